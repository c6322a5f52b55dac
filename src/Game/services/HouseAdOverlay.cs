using System.Globalization;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.UI;

namespace GlimmerVigil.Services;

public enum HouseAdKind { Interstitial, Rewarded, AppOpen }

/// <summary>
/// A full-screen house advertisement. It counts down on real time; an interstitial or app-open ad
/// may be closed once its count is over, a rewarded video reports its reward at the end of its
/// count and may be skipped before, which forfeits the reward. While it is up a run stands still.
/// </summary>
public sealed class HouseAdOverlay : Component, ICancelHandler, IAutoplayChoice, IAutoplayCover
{
    public HouseAdKind Kind;
    public float Length;
    public float Elapsed;
    public bool Finished;
    public Text? countdown;
    public Button? closeButton;
    public Text? closeLabel;
    internal HouseAdNetwork? Network;
    internal HouseAppOpenAd? AppOpen;
    private bool _pausedRun;
    private int _shownSecond = -1;
    private float _autoplayWait;
    private Selectable? _behind;

    /// <summary>True once closing gives nothing away: the count is over.</summary>
    public bool MayClose => Elapsed >= Length;

    protected override void Start()
    {
        AutoplayChoices.Add(this);
        HoldRun();
        Refresh();
    }

    protected override void Update()
    {
        if (!IsAlive) return;
        HoldRun();
        if (!MayClose)
        {
            Elapsed += Time.unscaledDeltaTime;
            if (MayClose)
            {
                Finished = true;
                Network?.OnOverlayFinished(this);
            }
        }
        Refresh();
        // A bot playing from home or the loading screen has nobody to answer it: it waits out the count.
        if (MayClose && (GameHost.Current.GetService<BootOptions>()?.Autoplay ?? false))
        {
            _autoplayWait += Time.unscaledDeltaTime;
            if (_autoplayWait >= 1.5f) Close();
        }
    }

    private void HoldRun()
    {
        if (GameplayManager.Instance is null) return;
        if (!GameplayTime.isPausing) { GameplayTime.PauseGame(); _pausedRun = true; }
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(Math.Max(0f, Length - Elapsed));
        if (left == _shownSecond) return;
        _shownSecond = left;
        if (countdown is not null)
        {
            if (left > 0) countdown.SetTerm(Kind == HouseAdKind.Rewarded ? "HouseAd_Reward_In" : "HouseAd_Close_In", left.ToString(CultureInfo.InvariantCulture));
            else countdown.term = Kind == HouseAdKind.Rewarded ? "HouseAd_Reward_Done" : "HouseAd_Thanks";
        }
        if (closeButton is not null)
        {
            // An interstitial cannot be closed before its count; a video can, at the cost of its reward.
            closeButton.interactable = MayClose || Kind == HouseAdKind.Rewarded;
            if (closeButton.GetComponent<Image>() is { } face) face.color = closeButton.interactable ? ScreenKit.Steel : new Color(0.16f, 0.18f, 0.24f, 1f);
            if (closeLabel is not null) closeLabel.color = closeButton.interactable ? ScreenKit.Paper : ScreenKit.Muted;
            if (closeLabel is not null) closeLabel.term = !MayClose && Kind == HouseAdKind.Rewarded ? "HouseAd_Skip" : "HouseAd_Close";
            if (MayClose && !closeButton.IsSelected)
            {
                // The screen behind keeps its choice for when the advertisement goes.
                var behind = UiSystem.For(GameHost.Current).Selected;
                if (behind is not null && !ReferenceEquals(behind, closeButton)) _behind = behind;
                closeButton.Select();
            }
        }
    }

    /// <summary>The close button: before the count is over only a video lets go, without its reward.</summary>
    public void On_Close_Clicked()
    {
        if (!MayClose && Kind != HouseAdKind.Rewarded) return;
        Close();
    }

    /// <summary>A press on the advertisement itself.</summary>
    public void On_Ad_Clicked() => Network?.OnOverlayClicked(this);

    public bool OnCancel()
    {
        if (MayClose) Close();
        return true;
    }

    public void Close()
    {
        if (!IsAlive) return;
        AutoplayChoices.Remove(this);
        var network = Network;
        Network = null;
        if (_pausedRun && GameplayTime.isPausing && !RunScreenOpen()) GameplayTime.UnPauseGame();
        Log.Info($"House ad: {Kind} closed after {Elapsed:0.0} s{(Kind == HouseAdKind.Rewarded ? Finished ? ", reward earned" : ", skipped without reward" : "")}.");
        Objects.Destroy(GameObject);
        if (_behind is { IsAlive: true } b && b.GameObject.ActiveInHierarchy) b.Select();
        network?.OnOverlayClosed(this);
    }

    // A screen of the run that paused it behind the advertisement keeps it paused.
    private static bool RunScreenOpen()
    {
        var ui = GameplayUI.Instance;
        if (ui is null) return false;
        return Shown(ui.m_UI_Revive) || Shown(ui.m_UI_Retry_Revive) || Shown(ui.m_UI_Win_Lose) || Shown(ui.m_UI_Pause)
            || Shown(ui.m_UI_Select_Skill) || Shown(ui.m_UI_Lucky_Wheel) || Shown(ui.m_UI_Tutorial_Revenge);
    }

    private static bool Shown(Base_UI? s) => s is { IsShown: true };

    protected override void OnDestroy() => AutoplayChoices.Remove(this);

    // ---- the bot: it waits out every count and then closes.
    public bool Covers => IsAlive;
    public bool IsAwaitingChoice => IsAlive && MayClose;
    public AutoplayQuestion Question => AutoplayQuestion.Dismiss;
    public int OptionCount => 1;
    public string OptionId(int index) => "close";
    public bool TryChoose(int index)
    {
        if (!MayClose) return false;
        Close();
        return true;
    }
}
