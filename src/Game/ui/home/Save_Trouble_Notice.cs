using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// One banner across the top of every screen, the home screen and the run alike, for as long as
/// progress is not reaching the disk: why, in the player's language, and (for a full disk) what to
/// do. It goes away by itself once saving works again. The game plays on either way; this is
/// only so nobody plays a long night believing it is kept.
/// </summary>
public sealed class Save_Trouble_Notice : Singleton<Save_Trouble_Notice>
{
    public const string BannerName = "Save_Trouble";
    // Above everything, advertisements included: it takes no clicks, so it hides nothing from the player's hands.
    public const int CanvasOrder = 1100;

    public GameObject? m_Banner;
    public Text? m_Text;
    private StoreTrouble _shown;

    /// <summary>The term that says <paramref name="trouble"/> to the player; null when there is nothing to say.</summary>
    public static string? TermFor(StoreTrouble trouble) => trouble switch
    {
        StoreTrouble.None => null,
        StoreTrouble.DiskFull => "Save_Trouble_Disk_Full",
        StoreTrouble.WriteFailing => "Save_Trouble_Write",
        StoreTrouble.CannotWrite => "Save_Trouble_Cannot_Write",
        StoreTrouble.KeyUnreadable => "Save_Trouble_Key",
        StoreTrouble.BadKeySetting => "Save_Trouble_Key_Setting",
        StoreTrouble.ForeignFile => "Save_Trouble_Foreign",
        _ => "Save_Trouble_Open",
    };

    public static Template Template() => new("Save_Trouble_Notice", () =>
    {
        var canvas = Ui.Canvas("Save_Trouble_Notice", CanvasOrder);
        var notice = canvas.GameObject.AddComponent<Save_Trouble_Notice>();
        var band = Ui.Image(canvas.Transform, BannerName, null, ScreenKit.Danger.WithAlpha(0.88f));
        band.raycastTarget = false;
        // Just below the run's top bar (the level bar, the counts and the pause button), which stay in sight.
        band.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1080f, 130f));
        var text = ScreenKit.Label(band.Transform, "Text", "", 40f, "extrabold", Vector2.Zero, new Vector2(1000f, 120f), ScreenKit.Paper);
        text.rectTransform.Stretch(40, 6, 40, 6);
        text.minFontSize = 26f;
        notice.m_Banner = JournalScreen.On(band.GameObject);
        notice.m_Text = text;
        band.GameObject.SetActive(false);
        return canvas.GameObject;
    });

    protected override void Update()
    {
        // A read of two fields under the store's lock; the banner only changes when the trouble does.
        var trouble = PreferenceStores.Current.Trouble;
        if (trouble == _shown) return;
        _shown = trouble;
        string? term = TermFor(trouble);
        if (term is null)
        {
            m_Banner?.SetActive(false);
            Log.Info("Progress is being saved again; the notice is gone");
            return;
        }
        if (m_Text is not null) m_Text.term = term;
        m_Banner?.SetActive(true);
        Log.Warning($"The player was told that progress is not being saved ({trouble})");
    }
}
