/*
 * Builds the skin shop's controls in code and wires them into a SkinUI, which does the work from
 * then on: it picks which button shows, fills in the texts and plays the preview's animations.
 * Build first settles how many skins are offered, then lays out the stage, the name, the buttons
 * and the grid, calling SkinItem for each cell. Looks, prices, names, toggles and captions are
 * matched by index, and that index is the skin id used in the save data.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Player;

namespace GlimmerVigil.UI;

/// <summary>
/// Builds the heroes tab of home: the chosen look on a glowing stage with its name, the buy, use
/// and in-use buttons, and the grid of looks with their prices.
/// </summary>
public static class SkinsTab
{
    /// <summary>
    /// Build centres the grid by subtracting 1 from the column number, which fits three columns
    /// only; change both together.
    /// </summary>
    public const int Columns = 3;

    public static SkinUI Build(Transform tab, HomeContent content, PlayerData player)
    {
        // SkinUI's Awake adds listeners only to the buttons and toggles already in its fields, so
        // those have to be filled before it runs.
        var shop = tab.GameObject.AddComponent<SkinUI>();
        // The shorter list wins: 7 looks with 5 prices offer skins 0 to 4, and the slices below
        // stay in range.
        int count = Math.Min(player.skins.Length, content.skinPrices.Length);
        if (count != player.skins.Length || count != content.skinPrices.Length)
            Log.Warning($"The skin shop has {content.skinPrices.Length} prices for {player.skins.Length} looks; it offers {count}.");
        shop.skinPrices = content.skinPrices[..count];
        // A short name list is kept whole, as slicing past its end would throw; SkinUI leaves the
        // name label unchanged for an id beyond it.
        shop.skinNames = content.skinNames.Length >= count ? content.skinNames[..count] : content.skinNames;
        var looks = new string[count];
        for (int i = 0; i < count; i++) looks[i] = player.skins[i].sprite;
        shop.characterForShowAnimDatas = looks;

        ScreenKit.Label(tab, "Heading", "Skin_Title", 44f, "semibold", new Vector2(0f, 290f), new Vector2(900f, 60f), ScreenKit.Muted);

        var stage = Ui.Image(tab, "Stage", null, ScreenKit.Rim);
        stage.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(640f, 560f));
        stage.raycastTarget = false;
        var stageInner = Ui.Image(stage.Transform, "Inner", null, HomeScreens.CardBack);
        stageInner.rectTransform.Stretch(8, 8, 8, 8);
        stageInner.raycastTarget = false;
        var halo = ScreenKit.Icon(stage.Transform, "Halo", "builtin/softdisc", new Vector2(0.5f), new Vector2(0f, -30f), new Vector2(520f, 520f), new Color(0.55f, 0.5f, 1f, 0.3f));
        halo.rectTransform.pivot = new Vector2(0.5f);
        ScreenKit.Pulse(halo.GameObject, "Glow", 3f, 0.92f, 1.05f, Ease.InOutSine);
        var pedestal = ScreenKit.Icon(stage.Transform, "Pedestal", "builtin/softdisc", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(360f, 90f), new Color(0f, 0f, 0f, 0.6f));
        pedestal.rectTransform.pivot = new Vector2(0.5f);

        // Skin 0 stands in until SkinUI's Start loads the worn one; the length check covers a shop
        // with no skins.
        var preview = ScreenKit.Icon(stage.Transform, "Preview", looks.Length > 0 ? looks[0] : "", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(384f, 384f));
        // Swap and Wear join Idle on one animator because SkinUI plays them by name and then
        // returns to Idle; a renamed state would be skipped without an error.
        var anim = ScreenKit.Pulse(preview.GameObject, Animations.Idle, 1.6f, 1f, 1.04f, Ease.InOutSine);
        anim.AddState("Swap", 0.3f).Scale(0.6f, 1f, Ease.OutBack).Alpha(0f, 1f, Ease.OutQuad);
        var wear = anim.AddState("Wear", 0.45f);
        // A hop of 60 units: up for 0.2 s, then a bouncing fall of 0.25 s, filling the state's
        // 0.45 s.
        wear.Move(Vector2.Zero, new Vector2(0f, -60f), Ease.OutQuad, 0f, 0.2f).Move(new Vector2(0f, -60f), Vector2.Zero, Ease.OutBounce, 0.2f, 0.25f);
        shop.characterAnimShow = preview;
        shop.characterAnimShowAnimator = anim;

        var skinName = ScreenKit.Label(tab, "SkinName", "", 56f, "display", new Vector2(0f, 940f), new Vector2(960f, 80f), ScreenKit.Paper);
        skinName.outlineColor = Color.black;
        skinName.outlineWidth = 3f;
        shop.m_Txt_Skin_Name = skinName;

        // Buy, Use and Using share one place and size, since SkinUI's Refresh_Buttons shows
        // exactly one of them at a time.
        var buy = ScreenKit.Btn(tab, "Buy", "", true, new Vector2(0f, 1040f), new Vector2(560f, 130f), "item/gold/19");
        var buyLabel = buy.GetComponentInChildren<Text>(includeInactive: true)!;
        // This label carries a price, written as plain text by Refresh_Buttons, so it has no text
        // term.
        buyLabel.term = null;
        buyLabel.font = "display";
        buyLabel.fontSize = 60f;
        shop.buyButton = buy;
        shop.buyButtonText = buyLabel;
        shop.useButton = ScreenKit.Btn(tab, "Use", "Skin_Use", true, new Vector2(0f, 1040f), new Vector2(560f, 130f));
        var using_ = ScreenKit.Btn(tab, "Using", "Skin_Using", false, new Vector2(0f, 1040f), new Vector2(560f, 130f), "gui/checkbox_check");
        using_.interactable = false;
        shop.usingButton = using_;

        var group = tab.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle?[count];
        var captions = new Text?[count];
        for (int i = 0; i < count; i++)
        {
            // Skin 4, for example, is in column 1 and row 1 (whole-number division), so x is 0 and
            // y is 1460.
            float x = (i % Columns - 1) * 320f;
            float y = 1200f + i / Columns * 260f;
            (toggles[i], captions[i]) = SkinItem(tab, group, i, looks[i], new Vector2(x, y));
        }
        shop.skinItemToggles = toggles;
        shop.skinItemCaptions = captions;
        return shop;
    }

    private static (Toggle, Text) SkinItem(Transform tab, ToggleGroup group, int id, string look, Vector2 pos)
    {
        var item = Ui.Image(tab, "Skin" + id, null, new Color(0.16f, 0.18f, 0.27f, 1f));
        item.rectTransform.Place(new Vector2(0.5f, 0f), pos, new Vector2(296f, 240f));
        var toggle = item.GameObject.AddComponent<Toggle>();
        toggle.group = group;
        var frame = Ui.Image(item.Transform, "Selected", null, ScreenKit.Rim);
        frame.rectTransform.Stretch(-6, -6, -6, -6);
        // The frame and its inner panel take no clicks, leaving them to the item that holds the
        // toggle.
        frame.raycastTarget = false;
        var inner = Ui.Image(frame.Transform, "Inner", null, new Color(0.2f, 0.2f, 0.32f, 1f));
        inner.rectTransform.Stretch(8, 8, 8, 8);
        inner.raycastTarget = false;
        toggle.graphic = frame;
        var figure = ScreenKit.Icon(item.Transform, "Look", look, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(160f, 160f));
        _ = figure;
        // Starts blank; SkinUI's Refresh_Items writes the price, owned or worn.
        var caption = ScreenKit.Label(item.Transform, "Caption", "", 40f, "display", new Vector2(0f, 172f), new Vector2(280f, 56f), ScreenKit.Gold);
        return (toggle, caption);
    }
}
