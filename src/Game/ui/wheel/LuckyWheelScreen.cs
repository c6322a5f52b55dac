/*
 * Lays out the lucky wheel and its reward screen once, hidden, and hands back the UI_Lucky_Wheel
 * that runs them. Build takes timings, trail colours and prize speeds from LuckyWheelData.Shipped,
 * creates sixteen Item_Wheel slots through Slot, then adds the middle box, the two buttons and the
 * reward screen. The wheel and the reward screen hold references to each other, and the reward
 * screen also gets a factory that calls Slot again for each flying prize. The position constants
 * serve both the layout and the public centre helpers, so the two stay in step. A separate
 * component beside the wheel listens for the developer key.
 */
using System.Numerics;
using GlimmerVigil.Developer;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>
/// Builds the lucky wheel in code, in reference pixels of the 1080 x 1920 canvas, in the look of
/// the level-up choice: a title with the chest's prize count, the ring of sixteen slots laid
/// round the edge of a five-by-five square (clockwise from the top left), the coin bonus in its
/// middle, the spin and stop buttons below; and the reward screen on top with up to five cards
/// drawn like the level-up cards (tinted title band, icon, stars, the level's text). The
/// smallest text is 34 reference pixels, 17 window pixels at 540 x 960.
/// </summary>
public static class LuckyWheelScreen
{
    /// <summary>
    /// These five must agree: two insets, four steps and one slot fill the ring exactly, 2 × 24 + 4
    /// × 190 + 172 = 980. The gap between neighbouring slots is SlotStep − SlotSize = 18. Changing
    /// one alone pushes the last column and row off the rim.
    /// </summary>
    public const float RingTop = 400f, RingSize = 980f, SlotSize = 172f, SlotStep = 190f, SlotInset = 24f;
    public const float SlotIconHeight = 112f;
    public const float ButtonTop = 1430f;
    /// <summary>
    /// CardStep leaves 20 pixels between cards. Five cards starting at 360 end at 360 + 4 × 240 +
    /// 220 = 1540, clear of the continue button at ContinueTop.
    /// </summary>
    public const float CardWidth = 960f, CardHeight = 220f, CardStep = 240f;
    public const float CardIconFrame = 136f, CardIconHeight = 104f;
    public const float ContinueTop = 1660f;

    /// <summary>
    /// The labels below name these terms by key, so a renamed key must change in both places. The
    /// {0} in Wheel_Chests_Left takes the count, in both languages.
    /// </summary>
    private static readonly (string term, string en, string vi)[] Terms =
    [
        ("Wheel_Title", "Lucky Wheel", "Vòng quay may mắn"),
        ("Wheel_Kind_1", "1 prize", "1 phần thưởng"),
        ("Wheel_Kind_3", "3 prizes", "3 phần thưởng"),
        ("Wheel_Kind_5", "5 prizes", "5 phần thưởng"),
        ("Wheel_Chests_Left", "Chests still waiting: {0}", "Rương còn chờ: {0}"),
        ("Wheel_Coin_Bonus", "Coin bonus", "Thưởng xu"),
        ("Wheel_Spin", "Spin", "Quay"),
        ("Wheel_Stop", "Stop", "Dừng"),
        ("Wheel_Hint", "Enter or Space: spin, stop and take", "Enter hoặc Space: quay, dừng và nhận"),
        ("Wheel_Reward_Title", "Your prizes!", "Phần thưởng của bạn!"),
        ("Wheel_Continue", "Continue", "Tiếp tục"),
    ];

    /// <summary>Column and row (0 … 4) of ring slot <paramref name="i"/>: clockwise round the square from the top left.</summary>
    public static (int col, int row) Slot_Cell(int i)
    {
        // The top row holds slots 0 to 4; each later side starts just past the corner the previous
        // one ended on, so no corner is counted twice.
        if (i < 5) return (i, 0);
        // Right side going down: slot 5 is (4, 1) and slot 8 is the bottom right corner, (4, 4).
        if (i < 9) return (4, i - 4);
        // Bottom row going left: slot 9 is (3, 4) and slot 12 is the bottom left corner, (0, 4).
        if (i < 13) return (12 - i, 4);
        // Left side going up: slot 13 is (0, 3) and slot 15 is (0, 1), just below slot 0. The
        // index is not checked, and 16 would land on slot 0's cell again.
        return (0, 16 - i);
    }

    /// <summary>The centre of ring slot <paramref name="i"/> in reference pixels (for tests and scripts).</summary>
    public static Vector2 SlotCentre(int i)
    {
        // Repeats the sum Build uses to place a slot, plus the ring's own offset and half a slot.
        // Slot 0 gives x = 50 + 24 + 86 = 160 and y = 400 + 24 + 86 = 510; slot 6, in cell (4, 2),
        // gives (920, 890).
        var (c, r) = Slot_Cell(i);
        float left = (1080f - RingSize) * 0.5f;
        return new Vector2(left + SlotInset + c * SlotStep + SlotSize * 0.5f, RingTop + SlotInset + r * SlotStep + SlotSize * 0.5f);
    }

    /// <summary>The centre of the spin (and stop) button in reference pixels.</summary>
    public static Vector2 ButtonCentre => new(540f, ButtonTop + 70f);

    /// <summary>The centre of the reward screen's continue button in reference pixels.</summary>
    public static Vector2 ContinueCentre => new(540f, ContinueTop + 65f);

    public static UI_Lucky_Wheel Build(Transform parent)
    {
        // The screen's own words, and the skills' names and texts its cards show.
        ScreenKit.Teach_Terms(LocalizationTable.Current, Terms);
        // The cards take skill names and texts from the same table, so these terms go in along
        // with the screen's own.
        SkillCatalogue.Texts.Add_Localization_Terms(LocalizationTable.Current);
        var data = LuckyWheelData.Shipped;

        var wheel = ScreenKit.PopUp<UI_Lucky_Wheel>(parent, "UI_Lucky_Wheel", 0.5f, out var layout, out var anim);
        var dim = wheel.GameObject;
        // The timing array is handed over as it is, not copied here, so treat its entries as
        // read-only: they belong to the numbers the whole process shares. The colours below are
        // appended to lists the wheel already has.
        wheel.m_Model_Speed_Spin = data.m_Model_Speed_Spin;
        wheel.m_Time_Auto_Stop_Spin = data.m_Time_Auto_Stop_Spin;
        wheel.m_Status_Highlight_1_Item.AddRange(data.m_Status_Highlight_1_Item);
        wheel.m_Status_Highlight_3_Item.AddRange(data.m_Status_Highlight_3_Item);
        wheel.m_Status_Highlight_5_Item.AddRange(data.m_Status_Highlight_5_Item);

        wheel.m_Animator = anim;
        var root = layout.Transform;

        var title = ScreenKit.Label(root, "Title", "Wheel_Title", 96f, "display", new Vector2(0f, 150f), new Vector2(960f, 120f), ScreenKit.Gold);
        title.outlineColor = Color.black;
        title.outlineWidth = 4f;
        wheel.m_Txt_Kind = ScreenKit.Label(root, "Kind", "Wheel_Kind_1", 52f, "extrabold", new Vector2(0f, 268f), new Vector2(900f, 64f), ScreenKit.Paper);
        // Built with an empty term because its text depends on how many chests still wait.
        wheel.m_Txt_Chests_Left = ScreenKit.Label(root, "ChestsLeft", "", 38f, "semibold", new Vector2(0f, 334f), new Vector2(900f, 50f), ScreenKit.Muted);

        var ringRim = Ui.Image(root, "Ring", null, ScreenKit.Rim);
        ringRim.raycastTarget = false;
        ringRim.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, RingTop), new Vector2(RingSize, RingSize));
        var ring = Ui.Image(ringRim.Transform, "Panel", null, ScreenKit.PanelColor);
        ring.raycastTarget = false;
        ring.rectTransform.Stretch(8, 8, 8, 8);
        for (int i = 0; i < UI_Lucky_Wheel.Slots; i++)
        {
            var (c, r) = Slot_Cell(i);
            var slot = Slot(ringRim.Transform, "Slot" + i);
            // Slot has already placed the frame at the corner; this second Place moves it to its
            // cell. The position is relative to the rim, so RingTop does not appear.
            slot.GameObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(SlotInset + c * SlotStep, SlotInset + r * SlotStep), new Vector2(SlotSize, SlotSize));
            // The id, the array index and the cell all come from the same i, which matches the
            // clockwise order of LuckyWheelDraw.Ring. Lighting the right square depends on that
            // match.
            slot.m_Id = i;
            wheel.m_All_Item_Wheels[i] = slot;
        }
        Centre(ringRim.Transform, wheel);

        var spin = ScreenKit.Btn(root, "Spin", "Wheel_Spin", true, new Vector2(0f, ButtonTop), new Vector2(620f, 140f));
        spin.navigation = NavigationMode.None;
        spin.firstSelected = true;
        wheel.m_Btn_Spin = spin;
        wheel.m_Obj_Btn_Spin = spin.GameObject;
        // Stop takes exactly the place of Spin and starts inactive, so only one of the two is to
        // be active at a time. ButtonCentre therefore serves both.
        var stop = ScreenKit.Btn(root, "Stop", "Wheel_Stop", false, new Vector2(0f, ButtonTop), new Vector2(620f, 140f));
        stop.navigation = NavigationMode.None;
        wheel.m_Btn_Stop_Spin = stop;
        wheel.m_Obj_Btn_Stop_Spin = stop.GameObject;
        stop.GameObject.SetActive(false);
        ScreenKit.Label(root, "Hint", "Wheel_Hint", 38f, "semibold", new Vector2(0f, 1600f), new Vector2(960f, 56f), ScreenKit.Muted);

        // Hung on the dim itself, not on the layout, so that its stretched background covers the
        // whole wheel.
        wheel.m_UI_Reward_Lucky_Wheel = BuildReward(dim.Transform, wheel, data);

        // Added to the parent because the dim is switched off on the next line, and a component on
        // an inactive object gets no Update. On the dim, the key could not open a closed wheel.
        parent.GameObject.AddComponent<LuckyWheelDeveloperKeys>();
        dim.SetActive(false);
        return wheel;
    }

    /// <summary>A ring slot (or a flying copy of one): lit background, icon, and the gold corners of a won slot.</summary>
    public static Item_Wheel Slot(Transform parent, string name)
    {
        var frame = Ui.Image(parent, name, ScreenKit.Sprite("gui/skills/enabled-base"));
        frame.raycastTarget = false;
        frame.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(SlotSize, SlotSize));
        var light = Ui.Image(frame.Transform, "Light", null, new Color(0.29f, 0.29f, 0.36f, 1f));
        light.raycastTarget = false;
        light.rectTransform.Stretch(10, 10, 10, 10);
        var icon = Ui.Image(frame.Transform, "Icon", null);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(SlotIconHeight, SlotIconHeight));
        // The marker reaches 8 pixels past the slot on each side, so two won neighbours still keep
        // 2 of their 18 pixels apart. Its aspect is released below so that it fills that square.
        var won = ScreenKit.Icon(frame.Transform, "Won", "misc/cursor", new Vector2(0.5f), Vector2.Zero, new Vector2(SlotSize + 16f, SlotSize + 16f));
        won.preserveAspect = false;
        won.GameObject.SetActive(false);
        // The slot draws nothing until it has a model, from Set_Data or Set_Is_Item_Reward; both
        // rely on the references set here.
        var slot = frame.GameObject.AddComponent<Item_Wheel>();
        slot.m_BG_Hightlight = light;
        slot.m_Icon_Item = icon;
        slot.m_Rec_Icon = icon.rectTransform;
        slot.m_BG_Selected = won.GameObject;
        slot.m_Default_Height = SlotIconHeight;
        return slot;
    }

    // The middle of the square: the chest, the coin bonus counting up and its caption.
    private static void Centre(Transform ring, UI_Lucky_Wheel wheel)
    {
        // Three steps less one gap: 570 − 18 = 552. Starting at 214 the box ends at 766, which
        // leaves the usual 18 pixels before the last column at 784.
        float inner = 3f * SlotStep - (SlotStep - SlotSize);
        var box = Ui.Element("Centre", ring);
        box.Place(Vector2.Zero, new Vector2(SlotInset + SlotStep, SlotInset + SlotStep), new Vector2(inner, inner));
        var glow = ScreenKit.Icon(box.Transform, "Glow", "builtin/softdisc", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(300f, 300f), ScreenKit.Gold.WithAlpha(0.35f));
        ScreenKit.Pulse(glow.GameObject, "Pulse", 1.6f, 0.9f, 1.1f, Ease.InOutQuad);
        ScreenKit.Icon(box.Transform, "Chest", "dngn/vaults/sarcophagus_pedestal_left", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(220f, 220f));
        ScreenKit.Icon(box.Transform, "CoinIcon", "item/gold/10", new Vector2(0.5f, 0f), new Vector2(-150f, 320f), new Vector2(96f, 96f));
        var coin = ScreenKit.Label(box.Transform, "Coin", "", 84f, "display", new Vector2(40f, 312f), new Vector2(300f, 110f), ScreenKit.Gold);
        coin.outlineColor = Color.black;
        coin.outlineWidth = 4f;
        // Set as plain text after an empty term, since the amount is a number and not a translated
        // phrase.
        coin.text = "+0";
        wheel.m_Txt_Coin_Reward = coin;
        ScreenKit.Label(box.Transform, "CoinCaption", "Wheel_Coin_Bonus", 38f, "semibold", new Vector2(0f, 430f), new Vector2(inner - 40f, 56f), ScreenKit.Muted);
    }

    private static UI_Reward_Lucky_Wheel BuildReward(Transform wheelRoot, UI_Lucky_Wheel wheel, LuckyWheelData data)
    {
        var dim = Ui.Image(wheelRoot, "UI_Reward_Lucky_Wheel", null, new Color(0.02f, 0.02f, 0.04f, 0.9f));
        dim.rectTransform.Stretch();
        var reward = dim.GameObject.AddComponent<UI_Reward_Lucky_Wheel>();
        reward.m_UI_Lucky_Wheel = wheel;
        reward.m_Data_Delta_Speed = data.m_Data_Delta_Speed;
        reward.m_Speed_Move_Item_To_Center = 1600f;
        reward.m_Card_Step = CardStep;
        reward.m_Card_Height = CardHeight;
        reward.m_Cards_Centre_Y = 960f;
        reward.m_Card_Left = (1080f - CardWidth) * 0.5f;
        reward.m_Icon_Centre_In_Card = new Vector2(6f + 18f + CardIconFrame * 0.5f, 6f + 78f + CardIconFrame * 0.5f - 6f);

        var title = ScreenKit.Label(dim.Transform, "Title", "Wheel_Reward_Title", 92f, "display", new Vector2(0f, 170f), new Vector2(960f, 120f), ScreenKit.Gold);
        title.outlineColor = Color.black;
        title.outlineWidth = 4f;

        var cards = Ui.Element("Cards", dim.Transform).Stretch();
        var anim = cards.GameObject.AddComponent<UiAnimator>();
        // The idle states last no time and hold the cards invisible at 0.9 scale, until the
        // matching Play_Show state fades and scales them in.
        foreach (var idle in new[] { Animations.Idle_Show_1_Item, Animations.Idle_Show_3_Item, Animations.Idle_Show_5_Item })
            anim.AddState(idle, 0f).Alpha(0f, 0f).Scale(0.9f, 0.9f);
        anim.AddState(Animations.Play_Show_1_Item, 0.35f).Scale(0.6f, 1f, Ease.OutBack).Alpha(0f, 1f, Ease.OutQuad);
        anim.AddState(Animations.Play_Show_3_Item, 0.4f).Scale(0.8f, 1f, Ease.OutBack).Alpha(0f, 1f, Ease.OutQuad);
        anim.AddState(Animations.Play_Show_5_Item, 0.45f).Scale(0.3f, 1f, Ease.OutBack).Alpha(0f, 1f, Ease.OutQuad);
        reward.m_Animator = anim;
        for (int i = 0; i < UI_Reward_Lucky_Wheel.Cards; i++) reward.m_All_Item_Rewards[i] = Card(cards.Transform, i);

        var go = ScreenKit.Btn(dim.Transform, "Continue", "Wheel_Continue", true, new Vector2(0f, ContinueTop), new Vector2(600f, 130f));
        go.navigation = NavigationMode.None;
        go.firstSelected = true;
        reward.m_Btn_Continue = go;

        // Stretched over the whole screen and created after the cards and the button, so flying
        // prizes share one full-canvas coordinate space with their targets.
        var flights = Ui.Element("Flights", dim.Transform).Stretch();
        reward.m_Flight_Layer = flights.Transform;
        reward.m_Pref_Item_Wheel = layer =>
        {
            var copy = Slot(layer, "Prize");
            var rt = copy.GameObject.GetComponent<RectTransform>()!;
            // Item_Wheel.Update moves the anchored position straight to the target, which is a
            // centre. With the corner pivot left by Slot, a prize would land 86 pixels off in both
            // directions.
            rt.pivot = new Vector2(0.5f);
            return copy;
        };
        dim.GameObject.SetActive(false);
        return reward;
    }

    /// <summary>
    /// The text box is 960 − 12 − 198 = 750 wide; from 178 it ends at 928, inside the card's right
    /// edge.
    /// </summary>
    private static readonly CardLook Look = new(
        CardWidth, CardHeight, BandHeight: 70f, NameSize: 48f, NameLeft: 178f,
        FramePos: new Vector2(18f, 72f), FrameSize: new Vector2(CardIconFrame, CardIconFrame - 12f), CardIconHeight,
        StarTop: 80f, StarStep: 44f, StarSize: 40f,
        TextSize: 36f, TextPos: new Vector2(178f, 126f), TextBox: new Vector2(CardWidth - 12f - 198f, 84f));

    private static Item_Reward_Spin Card(Transform parent, int k)
    {
        var parts = ScreenKit.Card(parent, "Card" + k, 360f + k * CardStep, Look, pressable: false);
        var rim = parts.Rim;
        var card = rim.GameObject.AddComponent<Item_Reward_Spin>();
        card.m_Id = k;
        card.m_Default_Height = CardIconHeight;
        card.m_Bg_Title = parts.Band;
        card.m_Txt_Title = parts.Name;
        card.m_Icon_Item = parts.Icon;
        card.m_Rec_Icon = parts.Icon.rectTransform;
        // The card's star array must have room for as many stars as ScreenKit.Card makes.
        for (int s = 0; s < parts.Stars.Length; s++) card.m_Icon_Stars[s] = parts.Stars[s];
        card.m_Txt_Des = parts.Description;
        // Each card starts inactive, as a chest may give fewer prizes than there are cards.
        rim.GameObject.SetActive(false);
        return card;
    }
}

/// <summary>
/// Developer key for watching the wheel (see DeveloperKeys): it queues three gold chests as if collected
/// together, a one-prize, a three-prize and a five-prize one, opened in that order. Nothing
/// outside developer mode.
/// </summary>
public sealed class LuckyWheelDeveloperKeys : Component
{
    private static readonly DeveloperKey ChestsKey = DeveloperKeys.One(DeveloperAction.GoldChests, DeveloperScene.Run);

    protected override void Update()
    {
        if (!Application.isDeveloperMode || !DeveloperKeys.Pressed(ChestsKey)) return;

        var ui = GameplayUI.Instance;
        // With no GameplayUI the pattern fails on null too, so past this line both ui and wheel
        // are set.
        if (ui?.m_UI_Lucky_Wheel is not UI_Lucky_Wheel wheel) return;
        // The kinds are forced before the chests are collected, one for each call in the loop
        // below; keep the two counts equal.
        wheel.Force_Next_Kinds(Type_Total_Item_Spin.Total_1, Type_Total_Item_Spin.Total_3, Type_Total_Item_Spin.Total_5);
        for (int i = 0; i < 3; i++) ui.On_Collect_Chest();
        Log.Info("Developer: three gold chests, one of each kind.");
    }
}
