/*
 * Builds the two visible forms of a house advertisement from a HouseCreative: a full-screen
 * overlay and a slim banner. HouseAdNetwork picks the creative, calls one of the builders and
 * keeps the returned component to track or hide it. The overlay builder only lays out the widgets
 * and connects them; from then on HouseAdOverlay runs the count, rewrites the countdown and close
 * button, and reports back to the network. The banner has no behaviour of its own. Positions are
 * measured downwards from the top of the reference column.
 */
using System.Globalization;
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.UI;
using GlimmerVigil.UI;

namespace GlimmerVigil.Services;

/// <summary>A text argument that is itself a term: formatted in the language of the moment.</summary>
internal sealed class TermArg(string term)
{
    /// <summary>
    /// Passing the translated string instead would fix the banner's name in the language it was
    /// built in.
    /// </summary>
    public override string ToString() => LocalizationTable.Current.Get(term);
}

/// <summary>The slim house line at the bottom of the screen that asked for a banner.</summary>
public sealed class HouseBanner : Component
{
}

/// <summary>Builds the house advertisements in the game's look.</summary>
public static class HouseAdViews
{
    public const float BannerHeight = 110f;
    /// <summary>
    /// Negated when the strip is placed, since y grows downwards and the strip is anchored to the
    /// bottom edge.
    /// </summary>
    public const float BannerAbove = 190f;

    /// <summary>
    /// The length is in seconds of unscaled time. Only an app-open advertisement passes appOpen,
    /// which the network uses to raise that advertisement's Closed event.
    /// </summary>
    internal static HouseAdOverlay BuildOverlay(HouseCreative c, HouseAdKind kind, float length, HouseAdNetwork network, HouseAppOpenAd? appOpen = null)
    {
        var canvas = Ui.Canvas("HouseAd_" + kind, HouseAdOrder.Overlay);
        // Lets the count and the closing report survive a scene change; the banner is not marked
        // this way.
        Objects.DontDestroyOnLoad(canvas.GameObject);
        JournalScreen.On(canvas.GameObject);
        // The backdrop covers the whole window; the advertisement itself keeps the reference
        // column in the middle, as every menu does.
        canvas.fillWindow = true;
        var overlay = canvas.GameObject.AddComponent<HouseAdOverlay>();
        // Kind and Length must be set before the overlay first updates: with Length still 0,
        // MayClose would be true at once.
        overlay.Kind = kind;
        overlay.Length = length;
        overlay.Network = network;
        overlay.AppOpen = appOpen;
        Log.Info($"House ad: {kind} for {c.NameTerm}, {length:0.#} s.");

        var back = Ui.Image(canvas.Transform, "Back", null, new Color(0.03f, 0.03f, 0.06f, 1f));
        back.rectTransform.Stretch();
        var column = Ui.Element("Column", canvas.Transform);
        column.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(OverlayList.ReferenceWidth, OverlayList.ReferenceHeight));
        var root = column.Transform;

        ScreenKit.Label(root, "Tag", "HouseAd_Tag", 40f, "bold", new Vector2(0f, 60f), new Vector2(900f, 60f), ScreenKit.Muted);
        ScreenKit.Label(root, "Title", c.TitleTerm, 84f, "display", new Vector2(0f, 170f), new Vector2(980f, 130f), ScreenKit.Gold);

        // The art: the content's floor under the hero, framed in the gold rim.
        var rim = Ui.Image(root, "Frame", null, ScreenKit.Rim);
        rim.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(860f, 860f));
        var art = Ui.Button(rim.Transform, "Art", null, null, 40f, Color.white);
        art.rectTransform.Stretch(8, 8, 8, 8);
        // Keeps keyboard or pad selection off the picture, leaving it to the close button, which
        // the overlay selects when the count ends.
        art.navigation = NavigationMode.None;
        art.transition = Transition.None;
        art.onClick.AddListener(overlay.On_Ad_Clicked);
        const int n = 4;
        // 844 is the 860 frame less the 8 margin on both sides, so each of the four tiles in a row
        // is 211 wide.
        float tile = 844f / n;
        for (int i = 0; i < n * n; i++)
        {
            // A fixed pattern, so a creative looks the same each time: tiles 1, 4, 6, 9, 11 and 14
            // take a variant and the rest the base floor at index 0. With three variants, tile 1
            // gets index 1 + 5 % 3 = 3. The length test also prevents a remainder by zero when
            // there are no variants.
            string name = c.Floor.Length == 0 ? "" : (i * 7 + 3) % 5 < 2 && c.Floor.Length > 1 ? c.Floor[1 + (i * 5) % (c.Floor.Length - 1)] : c.Floor[0];
            var img = Ui.Image(art.Transform, "Tile" + i, ScreenKit.Sprite(name), c.Tint);
            img.raycastTarget = false;
            // Integer division gives the row: tile 6 is column 2, row 1, placed at (422, 211).
            img.rectTransform.Place(Vector2.Zero, new Vector2(i % n * tile, i / n * tile), new Vector2(tile, tile));
        }
        ScreenKit.Icon(art.Transform, "Glow", "builtin/softdisc", new Vector2(0.5f), Vector2.Zero, new Vector2(700f, 700f), new Color(1f, 0.95f, 0.8f, 0.22f));
        ScreenKit.Icon(art.Transform, "Hero", c.Sprite, new Vector2(0.5f), Vector2.Zero, new Vector2(420f, 420f));

        ScreenKit.Label(root, "Name", c.NameTerm, 64f, "extrabold", new Vector2(0f, 1250f), new Vector2(980f, 100f), ScreenKit.Paper);
        var body = ScreenKit.Label(root, "Body", "", 48f, "semibold", new Vector2(0f, 1360f), new Vector2(980f, 90f), ScreenKit.Muted);
        // The number is the price for a skin; for a map it is unlockTime divided by 60, rounded
        // up, so 61 gives 2.
        body.SetTerm(c.BodyTerm, c.Number.ToString(CultureInfo.InvariantCulture));

        // Left empty because the overlay's first Refresh fills it: its last shown second starts at
        // -1, which no count equals.
        overlay.countdown = ScreenKit.Label(root, "Countdown", "", 52f, "bold", new Vector2(0f, 1500f), new Vector2(900f, 80f), ScreenKit.Gold);
        var close = ScreenKit.Btn(root, "Close", "HouseAd_Close", false, new Vector2(0f, 1640f), new Vector2(560f, 130f));
        close.onClick.AddListener(overlay.On_Close_Clicked);
        overlay.closeButton = close;
        // Refresh recolours this caption and switches it between skip and close; if none is found,
        // it leaves the caption alone.
        overlay.closeLabel = close.GetComponentInChildren<Text>(includeInactive: true);
        return overlay;
    }

    internal static HouseBanner BuildBanner(HouseCreative c)
    {
        var canvas = Ui.Canvas("HouseBanner", HouseAdOrder.Banner);
        JournalScreen.On(canvas.GameObject);
        var banner = canvas.GameObject.AddComponent<HouseBanner>();
        var strip = Ui.Image(canvas.Transform, "Strip", null, ScreenKit.Rim);
        // Just above the home screen's tab bar, so no button of the screen is ever under it.
        strip.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -BannerAbove), new Vector2(1080f, BannerHeight));
        // The strip and its inner panel take no presses, so the banner cannot be clicked and has
        // no click report.
        strip.raycastTarget = false;
        var inner = Ui.Image(strip.Transform, "Inner", null, new Color(0.06f, 0.05f, 0.1f, 0.97f));
        inner.rectTransform.Stretch(0, 4, 0, 0);
        inner.raycastTarget = false;
        ScreenKit.Icon(inner.Transform, "Hero", c.Sprite, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(96f, 96f));
        var line = Ui.Text(inner.Transform, "Line", "", 40f, "bold", TextAlign.Left);
        line.color = ScreenKit.Paper;
        line.verticalAlignment = VerticalAlign.Middle;
        // Lets a long name shrink from 40 down to 28 to fit the line.
        line.bestFit = true;
        line.minFontSize = 28f;
        line.rectTransform.Stretch(200, 0, 110, 0);
        // The title term is what tells the kinds apart: anything but the skin title gets the map
        // line, so a third kind of creative needs its own case here.
        line.SetTerm(c.TitleTerm == "HouseAd_Skin_Title" ? "HouseAd_Banner_Skin" : "HouseAd_Banner_Map", new TermArg(c.NameTerm));
        var tag = Ui.Text(inner.Transform, "Tag", "", 30f, "bold", TextAlign.Right);
        tag.term = "HouseAd_Banner_Tag";
        tag.color = ScreenKit.Muted;
        tag.verticalAlignment = VerticalAlign.Middle;
        tag.rectTransform.Stretch(900, 0, 24, 0);
        return banner;
    }
}
