using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>
/// Told on the first home screen after a session that crashed: that it did, that progress was
/// kept, and where the report is, so the player can send it. Once told, later visits stay quiet.
/// </summary>
public sealed class Last_Crash_Notice : Base_UI, ICancelHandler
{
    public const string ScreenName = "Last_Crash_Notice";

    public Text? m_Txt_Report;
    public Button? m_Btn_Close;
    public UiAnimator? m_Animator;

    /// <summary>Builds the notice under <paramref name="root"/>, shown when a crash is still to be told; null otherwise.</summary>
    public static Last_Crash_Notice? Build(Transform root)
    {
        if (GameHost.Current.GetService<LastSessionCrash>() is not { Told: false } crash) return null;
        crash.Told = true;
        var (go, w, anim) = ScreenKit.Screen(root, ScreenName, new Vector2(940f, 720f));
        var s = go.AddComponent<Last_Crash_Notice>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Crash_Last_Title", 50f, size: 62f);
        ScreenKit.Label(w.Transform, "Saved", "Crash_Last_Saved", 42f, "body", new Vector2(0f, 190f), new Vector2(820f, 110f), ScreenKit.Paper);
        ScreenKit.Label(w.Transform, "Where", "Crash_Report_At", 38f, "semibold", new Vector2(0f, 320f), new Vector2(820f, 60f), ScreenKit.Muted);
        var path = ScreenKit.Label(w.Transform, "Report", "", 30f, "body", new Vector2(0f, 384f), new Vector2(860f, 140f), ScreenKit.Gold);
        path.text = crash.Report;
        path.minFontSize = 18f;
        s.m_Txt_Report = path;
        s.m_Btn_Close = ScreenKit.Btn(w.Transform, "Close", "OK", true, new Vector2(0f, 560f), new Vector2(420f, 120f));
        Log.Info($"The player is told that the last session crashed ({crash.Report})");
        return s;
    }

    protected override void Awake() => m_Btn_Close?.onClick.AddListener(_Btn_Close_OnClick);

    public override void OnReadyOpenUI()
    {
        m_Btn_Close?.Select();
        Animations.Play_Animation(m_Animator, Animations.Open);
    }

    public bool OnCancel()
    {
        _Btn_Close_OnClick();
        return true;
    }
}
