using System.Numerics;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// A hint of the tutorial: the whole screen is one button, so a tap, a click, Enter, Space, Esc or
/// the gamepad's confirm dismisses it. The bot dismisses it too.
/// </summary>
public abstract class UI_Tutorial_Hint : Base_UI, ICancelHandler, IAutoplayChoice
{
    public Button? tapButton;
    public UiAnimator? m_Animator;

    /// <summary>Whether closing the hint resumes the run.</summary>
    protected virtual bool ResumesOnClose => true;

    protected override void Awake()
    {
        tapButton?.onClick.AddListener(On_Tap_Screen);
        AutoplayChoices.Add(this);
    }

    protected override void OnDestroy() => AutoplayChoices.Remove(this);

    public override void OnReadyOpenUI()
    {
        GameplayTime.PauseGame();
        Animations.Play_Animation(m_Animator, Animations.Open);
        tapButton?.Select();
    }

    public virtual void On_Tap_Screen()
    {
        if (!IsShown) return;
        ScreenServices.Play_Sound_Click();
        Close_UI();
        if (ResumesOnClose) GameplayTime.UnPauseGame();
    }

    public bool OnCancel()
    {
        On_Tap_Screen();
        return true;
    }

    public bool IsAwaitingChoice => IsShown;
    public AutoplayQuestion Question => AutoplayQuestion.Dismiss;
    public int OptionCount => 1;
    public string OptionId(int index) => "close";

    public bool TryChoose(int index)
    {
        if (!IsShown) return false;
        On_Tap_Screen();
        return true;
    }
}

/// <summary>How to move; it holds the run until dismissed.</summary>
public sealed class UI_Tutorial_MoveAround : UI_Tutorial_Hint
{
}

/// <summary>How the level-up choice works, over the first level-up screen, which keeps the run held.</summary>
public sealed class UI_Tutorial_UpgradeSpell : UI_Tutorial_Hint
{
    protected override bool ResumesOnClose => false;
}

/// <summary>The end of the tutorial run: the player is sent home to start for real.</summary>
public sealed class UI_Tutorial_Revenge : UI_Tutorial_Hint
{
    /// <summary>For screens that want to react to the revenge button; the tutorial itself does not raise it.</summary>
#pragma warning disable CS0067 // part of the screen's surface, raised by nothing in this game
    public static event Action? OnRevengeButtonClick { add => OnRevengeButtonClickHandlers.Add(value); remove => OnRevengeButtonClickHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnRevengeButtonClickHandlers = new(typeof(UI_Tutorial_Revenge), nameof(OnRevengeButtonClick));
#pragma warning restore CS0067

    public const int HomeSceneIndex = 1;
    private bool _leaving;

    public override void On_Tap_Screen() => On_Revenge_Button_Click();

    public void On_Revenge_Button_Click()
    {
        if (_leaving || !IsShown) return;
        _leaving = true;
        ScreenServices.Play_Sound_Click();
        Close_UI();
        GameplayTime.UnPauseGame();
        DataSaved.Set_Is_Complete_Tutorial(true);
        GameHost.Current.Scenes.LoadSceneAsync(HomeSceneIndex);
    }
}

/// <summary>Builds the three tutorial screens, hidden, on top of the in-run screens.</summary>
public static class TutorialScreens
{
    public static void Build(GameplayUI ui)
    {
        var root = ui.screensRoot ?? ui.Transform;
        ui.m_UI_Tutorial_MoveAround = Hint<UI_Tutorial_MoveAround>(root, "UI_Tutorial_MoveAround",
            "Tutorial_Move_Title", "Tutorial_Move_Text", "Tutorial_Tap", null, 1180f);
        ui.m_UI_Tutorial_UpgradeSpell = Hint<UI_Tutorial_UpgradeSpell>(root, "UI_Tutorial_UpgradeSpell",
            "Tutorial_Upgrade_Title", "Tutorial_Upgrade_Text", "Tutorial_Tap", null, 190f);
        ui.m_UI_Tutorial_Revenge = Revenge(root);
    }

    /// <summary>A light dim with a card at <paramref name="y"/> (top of the card, reference units).</summary>
    private static T Hint<T>(Transform root, string name, string title, string text, string tap, string? icon, float y) where T : UI_Tutorial_Hint, new()
    {
        var dim = Ui.Button(root, name, null, "", 10f, new Color(0f, 0f, 0f, 0.35f));
        dim.rectTransform.Stretch();
        dim.transition = Transition.None;
        var s = dim.GameObject.AddComponent<T>();
        s.tapButton = dim;

        var rim = Ui.Image(dim.Transform, "Card", null, ScreenKit.Rim);
        rim.raycastTarget = false;
        rim.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(900f, 420f));
        var inner = Ui.Image(rim.Transform, "Panel", null, ScreenKit.PanelColor);
        inner.raycastTarget = false;
        inner.rectTransform.Stretch(8, 8, 8, 8);
        var anim = rim.GameObject.AddComponent<UiAnimator>();
        anim.AddScreenStates(0.28f, 0.18f);
        s.m_Animator = anim;

        ScreenKit.Label(rim.Transform, "Title", title, 64f, "display", new Vector2(0f, 30f), new Vector2(820f, 90f), ScreenKit.Gold);
        var body = ScreenKit.Label(rim.Transform, "Text", text, 44f, "semibold", new Vector2(0f, 130f), new Vector2(800f, 170f), ScreenKit.Paper);
        body.wrap = true;
        ScreenKit.Label(rim.Transform, "Tap", tap, 36f, "semibold", new Vector2(0f, 320f), new Vector2(800f, 60f), ScreenKit.Muted);
        if (icon is not null) ScreenKit.Icon(rim.Transform, "Icon", icon, new Vector2(0f, 0f), new Vector2(-40f, -40f), new Vector2(110f, 110f));
        dim.GameObject.SetActive(false);
        return s;
    }

    private static UI_Tutorial_Revenge Revenge(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Tutorial_Revenge", new Vector2(900f, 760f));
        var s = go.AddComponent<UI_Tutorial_Revenge>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Tutorial_Revenge_Title", 50f, ScreenKit.Danger, 88f);
        var body = ScreenKit.Label(w.Transform, "Text", "Tutorial_Revenge_Text", 46f, "semibold", new Vector2(0f, 200f), new Vector2(780f, 240f), ScreenKit.Paper);
        body.wrap = true;
        s.tapButton = ScreenKit.Btn(w.Transform, "Revenge", "Tutorial_Revenge_Button", true, new Vector2(0f, 540f), new Vector2(600f, 140f));
        go.SetActive(false);
        return s;
    }
}
