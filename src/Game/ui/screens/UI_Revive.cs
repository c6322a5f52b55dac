using System.Globalization;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The revive offer after a death. The first revive of a run costs 1 revive coin, the second 3,
/// and the third is offered only by video. With no video to be had, the video offer stays on
/// show but cannot be pressed, so the player sees why only "No thanks" is left.
/// </summary>
public sealed class UI_Revive : Base_UI, ICancelHandler
{
    public Button? reviveByAdButton;
    public Button? reviveByCoinButton;
    public Text? reviveByCoinText;
    public Button? cancelButton;
    /// <summary>Told under the video offer while no video can be had.</summary>
    public GameObject? noVideoHint;
    public UiAnimator? m_Animator;
    /// <summary>Opened when a video did not run to its end.</summary>
    public UI_Retry_Revive? m_UI_Retry_Revive;

    public int currentReviveCoin;
    public int reviveCoinNeed;
    public int playerReviveTimeLeft;

    protected override void Awake()
    {
        reviveByCoinButton?.onClick.AddListener(On_Revive_By_Coin_Button_Clicked);
        reviveByAdButton?.onClick.AddListener(On_Revive_By_Ad_Button_Clicked);
        cancelButton?.onClick.AddListener(On_Cancel_Revive_Button_Click);
    }

    /// <summary>Opens the offer for a death with <paramref name="playerReviveTimeLeft"/> revives still allowed.</summary>
    public override void Open_UI(int playerReviveTimeLeft)
    {
        this.playerReviveTimeLeft = playerReviveTimeLeft;
        Open_UI();
    }

    public override void OnReadyOpenUI()
    {
        GameplayTime.PauseGame();
        currentReviveCoin = DataSaved.Get_Revive_Coin();
        if (playerReviveTimeLeft >= 3 && currentReviveCoin >= 1) OfferByCoin(1);
        else if (playerReviveTimeLeft == 2 && currentReviveCoin >= 3) OfferByCoin(3);
        else OfferByVideo();
        Animations.Play_Animation(m_Animator, Animations.Open);
    }

    /// <summary>True while the revive is offered for coins (else for a video).</summary>
    public bool IsOfferByCoin => reviveByCoinButton is { IsAlive: true } b && b.GameObject.ActiveSelf;

    private void OfferByCoin(int cost)
    {
        reviveCoinNeed = cost;
        if (reviveByCoinText is not null)
            reviveByCoinText.text = currentReviveCoin.ToString(CultureInfo.InvariantCulture) + "/" + cost.ToString(CultureInfo.InvariantCulture);
        reviveByCoinButton?.GameObject.SetActive(true);
        reviveByAdButton?.GameObject.SetActive(false);
        noVideoHint?.SetActive(false);
        reviveByCoinButton?.Select();
    }

    private void OfferByVideo()
    {
        reviveByCoinButton?.GameObject.SetActive(false);
        if (reviveByAdButton is null) return;
        reviveByAdButton.GameObject.SetActive(true);
        var video = RunSeams.Find<IRewardedVideo>();
        reviveByAdButton.interactable = video is not null && video.IsAvailableVideo();
        noVideoHint?.SetActive(!reviveByAdButton.interactable);
        if (reviveByAdButton.interactable) reviveByAdButton.Select();
        else cancelButton?.Select();
    }

    public void On_Revive_By_Coin_Button_Clicked()
    {
        if (currentReviveCoin < reviveCoinNeed) return;
        ScreenServices.Play_Sound_Click();
        GameplayManager.Instance?.RevivePlayer();
        DataSaved.Add_Revive_Coin(-reviveCoinNeed);
        Close_UI();
    }

    public void On_Revive_By_Ad_Button_Clicked()
    {
        var video = RunSeams.Find<IRewardedVideo>();
        if (video is null || !video.IsAvailableVideo()) return;
        ScreenServices.Play_Sound_Click();
        video.ShowVideoReward(OnVideoFinished);
        Close_UI();
    }

    private void OnVideoFinished(bool success)
    {
        if (success)
        {
            GameplayManager.Instance?.RevivePlayer();
            RunSeams.Find<IScreenAnalytics>()?.LogRevive(DataSaved.Get_Loading_Map_Index(), ScreenServices.MinutesPlayed());
            return;
        }
        if (IsAlive && GameObject.ActiveSelf) Close_UI();
        m_UI_Retry_Revive?.Open_UI();
    }

    public void On_Cancel_Revive_Button_Click()
    {
        ScreenServices.Play_Sound_Click();
        Close_UI();
        GameplayManager.Instance?.OnPlayerCancelRevive();
    }

    public override void Perpare_Before_Close_UI() => GameplayTime.UnPauseGame();

    // Esc must not open the pause screen over the offer (closing it would resume a dead run), and
    // a stray Esc must not throw the revive away either: the player answers with a button.
    public bool OnCancel() => true;
}

/// <summary>A second chance after a video that did not run to its end.</summary>
public sealed class UI_Retry_Revive : Base_UI, ICancelHandler
{
    public Button? retryButton;
    public Button? cancelButton;
    public UiAnimator? m_Animator;

    protected override void Awake()
    {
        retryButton?.onClick.AddListener(On_Click_Retry_Button);
        cancelButton?.onClick.AddListener(On_Click_Cancel_Button);
    }

    public override void OnReadyOpenUI()
    {
        GameplayTime.PauseGame();
        var video = RunSeams.Find<IRewardedVideo>();
        if (retryButton is not null) retryButton.interactable = video is not null && video.IsAvailableVideo();
        if (retryButton is { interactable: true }) retryButton.Select(); else cancelButton?.Select();
        Animations.Play_Animation(m_Animator, Animations.Open);
    }

    public void On_Click_Retry_Button()
    {
        var video = RunSeams.Find<IRewardedVideo>();
        if (video is null || !video.IsAvailableVideo()) return;
        ScreenServices.Play_Sound_Click();
        video.ShowVideoReward(OnVideoFinished);
    }

    private void OnVideoFinished(bool success)
    {
        if (success)
        {
            GameplayManager.Instance?.RevivePlayer();
            RunSeams.Find<IScreenAnalytics>()?.LogRevive(DataSaved.Get_Loading_Map_Index(), ScreenServices.MinutesPlayed());
            Close_UI();
            return;
        }
        Close_UI();
        Open_UI();
    }

    public void On_Click_Cancel_Button()
    {
        ScreenServices.Play_Sound_Click();
        Close_UI();
        GameplayManager.Instance?.OnPlayerCancelRevive();
    }

    public override void Perpare_Before_Close_UI() => GameplayTime.UnPauseGame();

    public bool OnCancel() => true;
}
