/*
 * Assembles the tab's controls and stores them in the fields of a Layout_Map, which does the work
 * afterwards: it places the cards, pages them and swaps the start button for the locked hint.
 * Layout_Map's Awake reads the arrows and cards, and its Start the rest, so the fields must be
 * filled when those run. BuildCard makes each card with an Item_Map and hands it the parts that
 * change with the map. Positions count downward from the top, and children added later lie over
 * earlier ones, so the order of building matters.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Player;

namespace GlimmerVigil.UI;

/// <summary>
/// Builds the maps tab of home: the heading and the map's title, a carousel of three map cards
/// (the map's floor, the chosen hero standing on it, the lock and the unlock bar, the record),
/// the arrows that page it and the start button.
/// </summary>
public static class MapsTab
{
    public static Layout_Map Build(Transform tab, PlayerData player)
    {
        var layout = tab.GameObject.AddComponent<Layout_Map>();
        ScreenKit.Label(tab, "Heading", "Home_Choose_Map", 44f, "semibold", new Vector2(0f, 290f), new Vector2(900f, 60f), ScreenKit.Muted);
        // Left empty here; Layout_Map.Write_Title fills it with the number and name of the centre
        // map.
        var mapTitle = ScreenKit.Label(tab, "MapTitle", "", 64f, "display", new Vector2(0f, 350f), new Vector2(1000f, 100f), ScreenKit.Paper);
        mapTitle.outlineColor = Color.black;
        mapTitle.outlineWidth = 3f;
        layout.m_Txt_Title = mapTitle;

        // The cards slide two screen widths; the viewport keeps them off the letterbox.
        var viewport = Ui.Element("Carousel", tab);
        // As wide as Layout_Map.screenWidth, 1080. Neighbouring cards stand 2160 from the centre
        // one, so at rest they lie wholly outside the mask.
        viewport.Place(new Vector2(0.5f, 0f), new Vector2(0f, 470f), new Vector2(1080f, 900f));
        viewport.GameObject.AddComponent<RectMask>();
        // The index is the role: Layout_Map takes slot 0 as left, 1 as centre and 2 as right. The
        // cards all start in the same spot until Place_Cards spreads them.
        for (int i = 0; i < 3; i++) layout.m_All_Item_Maps[i] = BuildCard(viewport.Transform, "Card" + i, player);

        // At 474 from the middle and 112 wide, an arrow spans 418 to 530, between the card's edge
        // at 380 and the screen's at 540.
        layout.m_Obj_Btn_Prev = Arrow(tab, "Prev", "<", -474f).GameObject;
        layout.m_Obj_Btn_Next = Arrow(tab, "Next", ">", 474f).GameObject;

        var start = ScreenKit.Btn(tab, "Start", "Home_Start", true, new Vector2(0f, 1400f), new Vector2(620f, 160f));
        var label = start.GetComponentInChildren<Text>(includeInactive: true)!;
        label.font = "display";
        label.fontSize = 76f;
        start.firstSelected = true;
        ScreenKit.Pulse(start.GameObject, "Pulse", 1.6f, 1f, 1.04f, Ease.InOutSine);
        layout.m_Start_Button = start;

        // Stands at the same height as the start button. It begins hidden, and Update_Start_Button
        // then shows one or the other by the centre map's lock.
        var hint = Ui.Image(tab, "LockedHint", null, new Color(0.12f, 0.13f, 0.2f, 1f));
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 1400f), new Vector2(760f, 160f));
        hint.raycastTarget = false;
        var hintText = ScreenKit.Label(hint.Transform, "Text", "Home_Locked_Hint", 44f, "semibold", Vector2.Zero, new Vector2(720f, 150f), ScreenKit.Muted);
        // Replaces the size given above: 760 less 20 on each side leaves 720 for the text.
        hintText.rectTransform.Stretch(20, 0, 20, 0);
        hint.GameObject.SetActive(false);
        layout.m_Obj_Locked_Hint = hint.GameObject;
        return layout;
    }

    private static Button Arrow(Transform tab, string name, string glyph, float x)
    {
        var b = Ui.Button(tab, name, null, glyph, 84f, ScreenKit.Steel);
        b.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(x, 830f), new Vector2(112f, 180f));
        var t = b.GetComponentInChildren<Text>(includeInactive: true)!;
        t.font = "display";
        t.color = ScreenKit.Paper;
        return b;
    }

    /// <summary>
    /// The floor is the card's width less the 8 unit rim on both sides: 760 - 16 = 744. Change them
    /// together.
    /// </summary>
    private const float CardWidth = 760f, FloorSize = 744f;
    private const int FloorTiles = 6;

    private static Item_Map BuildCard(Transform viewport, string name, PlayerData player)
    {
        var rim = Ui.Image(viewport, name, null, ScreenKit.Rim);
        rim.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(CardWidth, 900f));
        rim.raycastTarget = false;
        var card = rim.GameObject.AddComponent<Item_Map>();
        var inner = Ui.Image(rim.Transform, "Inner", null, HomeScreens.CardBack);
        inner.rectTransform.Stretch(8, 8, 8, 8);
        inner.raycastTarget = false;

        var floor = Ui.Element("Floor", rim.Transform);
        floor.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(FloorSize, FloorSize));
        float tile = FloorSize / FloorTiles;
        // One short of the 36 tiles, because the first is kept apart as m_Icon_Map.
        var tiles = new Image?[FloorTiles * FloorTiles - 1];
        for (int i = 0; i < FloorTiles * FloorTiles; i++)
        {
            var img = Ui.Image(floor.Transform, "Tile" + i, null);
            img.raycastTarget = false;
            // Column by remainder, row by integer division, which must come before the
            // multiplication by tile. With tiles of 124, tile 8 is column 2, row 1, so it sits at
            // (248, 124) and is stored as tiles[7].
            img.rectTransform.Place(Vector2.Zero, new Vector2(i % FloorTiles * tile, i / FloorTiles * tile), new Vector2(tile, tile));
            if (i == 0) card.m_Icon_Map = img; else tiles[i - 1] = img;
        }
        card.m_Floor_Tiles = tiles;
        // Shade toward the edges so the figure in the middle stands out.
        var shade = ScreenKit.Icon(floor.Transform, "Shade", "builtin/softdisc", new Vector2(0.5f), Vector2.Zero, new Vector2(1100f, 1100f), new Color(0f, 0f, 0f, 0f));
        shade.rectTransform.pivot = new Vector2(0.5f);
        // An even quarter-dark layer over the whole floor; the warm light added after it lifts
        // only the middle again.
        var edge = Ui.Image(floor.Transform, "Edge", null, new Color(0f, 0f, 0f, 0.25f));
        edge.rectTransform.Stretch();
        edge.raycastTarget = false;
        var light = ScreenKit.Icon(floor.Transform, "Light", "builtin/softdisc", new Vector2(0.5f), Vector2.Zero, new Vector2(640f, 640f), new Color(1f, 0.95f, 0.8f, 0.18f));
        light.rectTransform.pivot = new Vector2(0.5f);

        // One figure per skin, all on the same spot. Index i is the same hero as player.skins[i],
        // so the order must be kept.
        var figures = new RectTransform?[player.skins.Length];
        for (int i = 0; i < figures.Length; i++) figures[i] = Figure(floor.Transform, "Figure" + i, player.skins[i].sprite, 224f);
        card.characterTransforms = figures;

        // Added after the figures so that it covers them: the disc is 420 wide, a figure 224.
        var lockBack = ScreenKit.Icon(floor.Transform, "Lock", "builtin/softdisc", new Vector2(0.5f), Vector2.Zero, new Vector2(420f, 420f), new Color(0f, 0f, 0f, 0.6f));
        lockBack.rectTransform.pivot = new Vector2(0.5f);
        Padlock(lockBack.Transform);
        var lockLabel = ScreenKit.Label(lockBack.Transform, "Label", "Home_Locked", 48f, "display", new Vector2(0f, 300f), new Vector2(400f, 70f), ScreenKit.Paper);
        lockLabel.outlineColor = Color.black;
        lockLabel.outlineWidth = 3f;
        card.lockImage = lockBack.GameObject;

        card.m_Txt_Record = ScreenKit.Label(rim.Transform, "Record", "", 42f, "bold", new Vector2(0f, 762f), new Vector2(720f, 60f), ScreenKit.Paper);
        card.m_Txt_Record_Defeats = ScreenKit.Label(rim.Transform, "Defeats", "", 38f, "semibold", new Vector2(0f, 824f), new Vector2(720f, 50f), ScreenKit.Muted);
        // Spans 834 to 868, inside the defeats line's 824 to 874, so the two would overlap if
        // shown together.
        card.m_Unlock_Bar = ScreenKit.Bar(rim.Transform, "UnlockBar", "gui/skills/focused-fg", ScreenKit.Gold, new Vector2(0.5f, 0f), new Vector2(0f, 834f), new Vector2(640f, 34f));
        return card;
    }

    // A padlock from the plain shapes: a ring for the shackle over a gold body with a keyhole.
    private static void Padlock(Transform parent)
    {
        // The ring reaches from -131 to 19 and the body starts at -41, so the body, added later,
        // hides the ring's lowest 60 units and leaves an arch.
        var shackle = ScreenKit.Icon(parent, "Shackle", "builtin/ring", new Vector2(0.5f), new Vector2(0f, -56f), new Vector2(130f, 150f), ScreenKit.Rim);
        shackle.rectTransform.pivot = new Vector2(0.5f);
        var body = Ui.Image(parent, "Body", null, ScreenKit.Gold);
        body.raycastTarget = false;
        body.rectTransform.Place(new Vector2(0.5f), new Vector2(0f, 34f), new Vector2(190f, 150f));
        body.rectTransform.pivot = new Vector2(0.5f);
        var hole = ScreenKit.Icon(body.Transform, "Keyhole", "builtin/disc", new Vector2(0.5f), new Vector2(0f, -10f), new Vector2(40f, 40f), ScreenKit.Ink);
        hole.rectTransform.pivot = new Vector2(0.5f);
        // Reaches from -1 to 45 and overlaps the disc, which ends at 10, so the two read as one
        // keyhole.
        var slot = Ui.Image(body.Transform, "Slot", null, ScreenKit.Ink);
        slot.raycastTarget = false;
        slot.rectTransform.Place(new Vector2(0.5f), new Vector2(0f, 22f), new Vector2(16f, 46f));
        slot.rectTransform.pivot = new Vector2(0.5f);
    }

    /// <summary>A standing figure: a soft shadow at its feet and the tile, breathing on real time.</summary>
    private static RectTransform Figure(Transform parent, string name, string sprite, float size)
    {
        var holder = Ui.Element(name, parent);
        holder.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        holder.pivot = new Vector2(0.5f);
        // Anchored to the holder's bottom edge and scaled with the figure: at size 224 it is 168
        // wide and about 54 high. It is a sibling of the sprite, so it stays on the ground while
        // the sprite moves.
        var shadow = ScreenKit.Icon(holder.Transform, "Shadow", "builtin/softdisc", new Vector2(0.5f, 1f), new Vector2(0f, -size * 0.02f), new Vector2(size * 0.75f, size * 0.24f), new Color(0f, 0f, 0f, 0.5f));
        shadow.rectTransform.pivot = new Vector2(0.5f);
        var img = ScreenKit.Icon(holder.Transform, "Look", sprite, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size, size));
        var anim = img.GameObject.AddComponent<UiAnimator>();
        var idle = anim.AddState(Animations.Idle, 1.4f);
        // Up 10 units in the first 0.7 seconds and back in the next 0.7, filling the state's 1.4.
        // It ends where it began, so the loop has no jump.
        idle.Move(Vector2.Zero, new Vector2(0f, -10f), Ease.InOutSine, 0f, 0.7f).Move(new Vector2(0f, -10f), Vector2.Zero, Ease.InOutSine, 0.7f, 0.7f);
        idle.Loop = true;
        img.GameObject.AddComponent<PlayOnEnable>().state = Animations.Idle;
        return holder;
    }
}
