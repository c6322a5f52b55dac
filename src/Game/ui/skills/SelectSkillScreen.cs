using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>
/// Builds the level-up choice in code, in reference pixels of the 1080 x 1920 canvas: a title, the
/// two bars of six owned-skill icons, and three cards stacked down the screen, each a button with
/// a coloured title band, the icon in a frame with its key number, five stars, the level's text
/// and, for buffs, the spell they complete. The smallest text is 34 reference pixels, 17 window
/// pixels at 540 x 960.
/// </summary>
public static class SelectSkillScreen
{
    /// <summary>
    /// A card takes 350 + 20 = 370 pixels of the stack, so three cards start at 760, 1130 and 1500
    /// and the last ends at 1850, inside the 1920 canvas. A taller card or a wider gap soon pushes
    /// the last one off the bottom.
    /// </summary>
    public const float CardWidth = 960f, CardHeight = 350f, CardTop = 760f, CardGap = 20f;
    /// <summary>
    /// Each height is used twice, for the icon's first size and for the component's
    /// m_Default_Height, which is passed on whenever the icon is redrawn.
    /// </summary>
    public const float IconHeight = 150f, SlotIconHeight = 84f;

    // The screen's own words; the skill names and texts come from the skill catalogue.
    private static readonly (string term, string en, string vi)[] Terms =
    [
        ("Select_Skill_Title", "Level up!", "Lên cấp!"),
        ("Select_Skill_Hint", "Choose one: tap a card or press 1, 2, 3", "Chọn một: chạm vào thẻ hoặc nhấn 1, 2, 3"),
        ("Select_Skill_Evolution", "Evolves:", "Tiến hóa:"),
        ("Select_Skill_Spells", "Spells", "Phép thuật"),
        ("Select_Skill_Buffs", "Buffs", "Tăng cường"),
    ];

    /// <summary>The centre of card <paramref name="k"/> in reference pixels (for tests and scripts).</summary>
    public static Vector2 CardCentre(int k) => new(540f, CardTop + k * (CardHeight + CardGap) + CardHeight * 0.5f);

    /// <summary>
    /// The screen, hidden, with the run's offer from the shipped pools. It answers the starting
    /// spell's and the wheel's pool questions from the moment it is built, before it first opens.
    /// </summary>
    public static UI_Select_Skill Build(Transform parent)
    {
        // The screen's own words, and the skills' names and texts its cards show.
        ScreenKit.Teach_Terms(LocalizationTable.Current, Terms);
        SkillCatalogue.Texts.Add_Localization_Terms(LocalizationTable.Current);

        var screen = ScreenKit.PopUp<UI_Select_Skill>(parent, "UI_Select_Skill", UI_Select_Skill.Open_Time, out var layout, out var anim);
        var dim = screen.GameObject;
        screen.m_Offer = SkillOffer.From_Pools(SkillPools.Load());
        if (GameHost.HasCurrent) GameHost.Current.RegisterService<ISkillOffer>(screen);
        anim.AddState(Animations.Close, UI_Select_Skill.Close_Time).Scale(1f, 0.9f, Ease.InQuad, 0.15f, 0.3f).Alpha(1f, 0f, Ease.InQuad, 0.15f, 0.3f);
        screen.m_Anim_Layout = anim;
        var root = layout.Transform;

        var title = ScreenKit.Label(root, "Title", "Select_Skill_Title", 96f, "display", new Vector2(0f, 210f), new Vector2(900f, 120f), ScreenKit.Gold);
        title.outlineColor = Color.black;
        title.outlineWidth = 4f;
        ScreenKit.Label(root, "Hint", "Select_Skill_Hint", 38f, "semibold", new Vector2(0f, 326f), new Vector2(960f, 56f), ScreenKit.Paper);

        Bar(root, "Spells", "Select_Skill_Spells", 400f, screen.m_All_Item_Magic_Spells);
        Bar(root, "Buffs", "Select_Skill_Buffs", 570f, screen.m_All_Item_Magic_Buffs);

        var cards = new Item_Select_Skill[SkillOffer.Cards];
        for (int k = 0; k < cards.Length; k++) cards[k] = Card(root, k);
        for (int k = 0; k < cards.Length; k++)
        {
            // Up/left and down/right walk the stack; the ends wrap so the pad never gets stuck.
            var b = cards[k].m_Button!;
            b.navigation = NavigationMode.Explicit;
            b.selectOnUp = b.selectOnLeft = cards[(k + cards.Length - 1) % cards.Length].m_Button;
            b.selectOnDown = b.selectOnRight = cards[(k + 1) % cards.Length].m_Button;
            screen.m_All_Item_Select_Skills[k] = cards[k];
        }
        cards[0].m_Button!.firstSelected = true;

        // On the HUD's object, which stays active while the screen is hidden.
        parent.GameObject.AddComponent<SelectSkillDeveloperKeys>();
        dim.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Creates one slot for each element of the given array and writes it back there, so the length
    /// of the screen's array sets the number of slots.
    /// </summary>
    private static void Bar(Transform parent, string name, string term, float y, Item_Magic?[] slots)
    {
        var row = Ui.Element(name, parent);
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(980f, 150f));
        var label = Ui.Text(row.Transform, "Label", "", 36f, "bold", TextAlign.Left);
        label.term = term;
        label.color = ScreenKit.Muted;
        label.verticalAlignment = VerticalAlign.Middle;
        label.bestFit = true;
        label.minFontSize = 28f;
        label.rectTransform.Place(Vector2.Zero, new Vector2(0f, 0f), new Vector2(200f, 44f));
        for (int i = 0; i < slots.Length; i++)
        {
            var frame = Ui.Image(row.Transform, "Slot" + i, null, new Color(0.1f, 0.11f, 0.17f, 0.95f));
            frame.raycastTarget = false;
            // Slots are 150 wide and 166 apart, leaving gaps of 16. Six of them end at 5 * 166 +
            // 150 = 980, exactly the row's width, so a seventh would stick out. The 48 pixels on
            // top leave room for the label, which is 44 high.
            frame.rectTransform.Place(Vector2.Zero, new Vector2(i * 166f, 48f), new Vector2(150f, 100f));
            var rim = Ui.Image(frame.Transform, "Rim", null, ScreenKit.Rim.WithAlpha(0.35f));
            rim.raycastTarget = false;
            // Anchored at the bottom centre, this makes a thin line along the slot's lower edge.
            rim.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(150f, 4f));
            var icon = Ui.Image(frame.Transform, "Icon", null);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(SlotIconHeight, SlotIconHeight));
            var slot = frame.GameObject.AddComponent<Item_Magic>();
            slot.m_Icon = icon;
            slot.m_Rec_Icon = icon.rectTransform;
            slot.m_Default_Height = SlotIconHeight;
            // Hidden until Item_Magic draws a real skill, so an unused slot shows only its frame.
            icon.GameObject.SetActive(false);
            slots[i] = slot;
        }
    }

    private static readonly CardLook Look = new(
        CardWidth, CardHeight, BandHeight: 84f, NameSize: 54f, NameLeft: 236f,
        FramePos: new Vector2(24f, 104f), FrameSize: new Vector2(196f, 196f), IconHeight,
        StarTop: 100f, StarStep: 52f, StarSize: 48f,
        TextSize: 40f, TextPos: new Vector2(240f, 164f), TextBox: new Vector2(CardWidth - 12f - 264f, 170f));

    private static Item_Select_Skill Card(Transform parent, int k)
    {
        var parts = ScreenKit.Card(parent, "Card" + k, CardTop + k * (CardHeight + CardGap), Look, pressable: true);
        var rim = parts.Rim;
        var button = rim.GameObject.AddComponent<Button>();
        button.colors = new ColorBlock(Color.white, new Color(1f, 0.93f, 0.7f), new Color(0.8f, 0.7f, 0.5f), new Color(1f, 0.93f, 0.7f), new Color(0.6f, 0.6f, 0.6f, 0.6f));
        var panel = parts.Panel;

        var card = rim.GameObject.AddComponent<Item_Select_Skill>();
        card.m_Button = button;
        card.m_Id = k;
        card.m_Default_Height = IconHeight;
        card.m_Bg_Title = parts.Band;
        card.m_Txt_Title = parts.Name;
        card.m_Icon_Item = parts.Icon;
        card.m_Rec_Icon = parts.Icon.rectTransform;
        card.m_Txt_Des = parts.Description;

        var keyDisc = ScreenKit.Icon(panel.Transform, "Key", "builtin/disc", Vector2.Zero, new Vector2(8f, 88f), new Vector2(56f, 56f), ScreenKit.Gold);
        var keyText = ScreenKit.Label(keyDisc.Transform, "Number", "", 38f, "display", Vector2.Zero, new Vector2(56f, 56f), ScreenKit.Ink);
        keyText.rectTransform.Stretch();
        keyText.text = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

        for (int s = 0; s < parts.Stars.Length; s++)
        {
            var a = parts.Stars[s].GameObject.AddComponent<UiAnimator>();
            a.AddState(Animations.Idle, 0f).Scale(1f, 1f);
            var play = a.AddState(Animations.Play, 0.9f);
            play.Scale(0.2f, 1.5f, Ease.OutBack, 0.25f, 0.35f).Scale(1.5f, 1f, Ease.OutQuad, 0.6f, 0.3f);
            card.m_Icon_Stars[s] = parts.Stars[s];
            card.m_Anim_Stars[s] = a;
        }

        var evo = Ui.Text(panel.Transform, "Evolution", "", 34f, "semibold", TextAlign.Right);
        evo.term = "Select_Skill_Evolution";
        evo.color = ScreenKit.Muted;
        evo.verticalAlignment = VerticalAlign.Middle;
        evo.bestFit = true;
        evo.minFontSize = 28f;
        evo.rectTransform.Place(Vector2.Zero, new Vector2(520f, 98f), new Vector2(330f, 56f));
        card.m_Txt_Evolution = evo;
        var evoIcon = Ui.Image(panel.Transform, "EvolutionIcon", null);
        evoIcon.raycastTarget = false;
        evoIcon.preserveAspect = true;
        evoIcon.rectTransform.Place(Vector2.Zero, new Vector2(862f, 94f), new Vector2(Utils.Connect_Icon_Height, Utils.Connect_Icon_Height));
        card.m_Icon_Evolution = evoIcon;

        var lockImg = Ui.Image(rim.Transform, "Lock", null, new Color(0f, 0f, 0f, 0.62f));
        lockImg.raycastTarget = false;
        lockImg.rectTransform.Stretch();
        lockImg.GameObject.SetActive(false);
        card.m_Obj_Lock = lockImg.GameObject;
        return card;
    }
}
