using System.Globalization;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// Told when the player cannot afford what was pressed: why, and free coins for a rewarded video.
/// With no video to be had the offer stays on show but cannot be pressed, as on the revive offer.
/// </summary>
public sealed class Notice_Not_Enough_Coin : Base_UI, ICancelHandler
{
    /// <summary>Raised when the notice is closed by its close button.</summary>
    public static event Action? OnNoticeNotEnoughCoinCloseUI { add => OnNoticeNotEnoughCoinCloseUIHandlers.Add(value); remove => OnNoticeNotEnoughCoinCloseUIHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnNoticeNotEnoughCoinCloseUIHandlers = new(typeof(Notice_Not_Enough_Coin), nameof(OnNoticeNotEnoughCoinCloseUI));

    public Type_Notification m_Type_Notification;
    public Text? m_Txt_Des_Notifications;
    public Text? m_Txt_Value_Coin_Rewards;
    public Button? m_Btn_Ads_Coin;
    public Button? m_Btn_Close;
    /// <summary>Told under the video button while no video can be had.</summary>
    public GameObject? m_Obj_No_Video;
    public int m_Number_Coin_Reward = 100;
    /// <summary>An authored note; the revive-coin purchase always asks 500.</summary>
    public int revive_Coin_Price = 500;
    public CoinEffect? m_CoinEffect;
    /// <summary>Where the reward's coins set off from (the coin icon of the offer).</summary>
    public RectTransform? m_Pos_Reward;
    public UiAnimator? m_Animator;

    protected override void Awake()
    {
        m_Btn_Ads_Coin?.onClick.AddListener(_Btn_Ads_Coin_OnClick);
        m_Btn_Close?.onClick.AddListener(_Btn_Close_OnClick);
    }

    public override void Open_UI(Type_Notification type_Notification)
    {
        m_Type_Notification = type_Notification;
        Open_UI();
    }

    public override void OnReadyOpenUI()
    {
        if (m_Txt_Value_Coin_Rewards is not null) m_Txt_Value_Coin_Rewards.text = "+" + m_Number_Coin_Reward.ToString(CultureInfo.InvariantCulture);
        if (m_Txt_Des_Notifications is not null && Pool_Home.Instance?.Get_Data_Notice_Text() is { } texts)
        {
            string term = texts.Get_Notice_Term(m_Type_Notification);
            if (term.Length > 0) m_Txt_Des_Notifications.term = term;
        }
        bool video = IsVideoAvailable();
        if (m_Btn_Ads_Coin is not null)
        {
            m_Btn_Ads_Coin.GameObject.SetActive(true);
            m_Btn_Ads_Coin.interactable = video;
        }
        m_Obj_No_Video?.SetActive(!video);
        if (video) m_Btn_Ads_Coin?.Select(); else m_Btn_Close?.Select();
        Animations.Play_Animation(m_Animator, Animations.Open);
    }

    private static bool IsVideoAvailable() => RunSeams.Find<IRewardedVideo>() is { } v && v.IsAvailableVideo();

    public void _Btn_Ads_Coin_OnClick()
    {
        var video = RunSeams.Find<IRewardedVideo>();
        if (video is null || !video.IsAvailableVideo()) return;
        ScreenServices.Play_Sound_Click();
        video.ShowVideoReward(On_Video_Result);
    }

    /// <summary>The video's end: on success the coins are added and counted up on the counter, then the notice closes.</summary>
    public void On_Video_Result(bool success)
    {
        if (!success || m_CoinEffect is null || m_CoinEffect.IsRunningEffect) return;
        int before = DataSaved.Get_Sum_Coin();
        DataSaved.Increase_Coin(m_Number_Coin_Reward, false);
        int after = DataSaved.Get_Sum_Coin();
        m_CoinEffect.AddCoins(before, after, () =>
        {
            Log.Info("TARGET COIN = " + after.ToString(CultureInfo.InvariantCulture));
            DataSaved.Instance?.Notify_Data_Coin_Change();
            if (IsAlive && GameObject.ActiveSelf) Close_UI();
        });
    }

    public override void _Btn_Close_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        Close_UI();
        OnNoticeNotEnoughCoinCloseUIHandlers.Handlers?.Invoke();
    }

    // Esc closes the notice like its close button; a count-up in flight finishes on its own.
    public bool OnCancel()
    {
        if (m_CoinEffect is { IsRunningEffect: true }) return true;
        _Btn_Close_OnClick();
        return true;
    }
}
