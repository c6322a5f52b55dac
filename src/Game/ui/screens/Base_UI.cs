using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>Why a notice screen opened.</summary>
public enum Type_Notification
{
    Need_Coin_To_Revive = 0,
}

/// <summary>
/// Base of every screen. A screen is one interface object shown by activating it and hidden by
/// deactivating it. Its opening step (<see cref="OnReadyOpenUI"/>) runs exactly once per opening:
/// at once when the screen has been shown before, or from the first-activation hook the first time,
/// because a screen's own set-up (its Awake) has not run before its object first becomes active.
/// </summary>
public abstract class Base_UI : Component
{
    public bool isUIOpening;
    public bool isStart;

    /// <summary>Where the keyboard's focus goes back to when this screen closes (the button that opened it).</summary>
    public Selectable? returnFocus;

    /// <summary>Called after the first activation.</summary>
    public virtual void OnThemeChange() { }

    /// <summary>The opening step each screen fills in.</summary>
    public virtual void OnReadyOpenUI() { }

    /// <summary>Runs just before the screen is hidden.</summary>
    public virtual void Perpare_Before_Close_UI() { }

    public virtual void Open_UI(int total_Level_Up) { }

    public virtual void Open_UI(Action actionClose) { }

    public virtual void Open_UI(Type_Notification type_Notification) { }

    public virtual void Open_UI(Status_Complete status_Complete) { }

    public virtual void Remove_Ads_Success() { }

    // Every way a screen comes and goes (its own Open_UI, a parent shown or hidden, a scene ending)
    // passes through activation, so the journal hears it here.
    protected override void OnEnable() => GameHost.Current.Journal.ScreenOpened(GetType().Name);

    protected override void OnDisable() => GameHost.Current.Journal.ScreenClosed(GetType().Name);

    /// <summary>The first-activation hook.</summary>
    protected override void Start()
    {
        isStart = true;
        if (!isUIOpening)
        {
            isUIOpening = true;
            OnReadyOpenUI();
        }
        OnThemeChange();
    }

    public virtual void Open_UI()
    {
        isUIOpening = false;
        GameObject.SetActive(true);
        if (isStart)
        {
            isUIOpening = true;
            OnReadyOpenUI();
        }
    }

    public virtual void _Btn_Close_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        Close_UI();
    }

    /// <summary>Runs the opening step if it has not run for the current opening.</summary>
    public void OnReadyStart()
    {
        if (isUIOpening) return;
        isUIOpening = true;
        OnReadyOpenUI();
    }

    public void Close_UI()
    {
        Perpare_Before_Close_UI();
        GameObject.SetActive(false);
        if (returnFocus is { IsAlive: true } back && back.GameObject.ActiveInHierarchy) back.Select();
    }

    /// <summary>Whether the screen is on show now.</summary>
    public bool IsShown => IsAlive && GameObject.ActiveInHierarchy;
}

/// <summary>The animation-state names every screen uses.</summary>
public static class Animations
{
    public const string Play = "Play";
    public const string Die = "Die";
    public const string Idle = "Idle";
    public const string Open = "Open";
    public const string Close = "Close";
    public const string Play_Start_Lose = "Play_Start_Lose";
    public const string Play_Start_Win = "Play_Start_Win";
    public const string Name_Anim_Win = "win";
    public const string Name_Anim_Start = "start";
    public const string Name_Anim_Idle = "idle";
    public const string Play_Show_1_Item = "Play_Show_1_Item";
    public const string Play_Show_3_Item = "Play_Show_3_Item";
    public const string Play_Show_5_Item = "Play_Show_5_Item";
    public const string Idle_Show_1_Item = "Idle_Show_1_Item";
    public const string Idle_Show_3_Item = "Idle_Show_3_Item";
    public const string Idle_Show_5_Item = "Idle_Show_5_Item";

    /// <summary>Plays a state when there is an animator; nothing otherwise.</summary>
    public static void Play_Animation(UiAnimator? animator, string name)
    {
        if (animator is { IsAlive: true }) animator.Play(name);
    }

    public static void Play_Animation_Play(UiAnimator? animator) => Play_Animation(animator, Play);

    public static void Play_Animation_Idle(UiAnimator? animator) => Play_Animation(animator, Idle);

    public static void Play_Animation_Close(UiAnimator? animator) => Play_Animation(animator, Close);
}
