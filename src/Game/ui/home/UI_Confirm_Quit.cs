/*
 * Asks before quitting, with stay as the answer that costs nothing. Build leaves the window
 * hidden, and UI_Home opens it when cancel is pressed on the maps tab; while it is shown, UI_Home
 * neither flips tabs nor handles cancel itself. Staying goes through the close handler inherited
 * from Base_UI, and only the quit button ends the game.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>"Quit the game?", asked when Esc or the pad's B reaches the home screen with nothing left to close.</summary>
public sealed class UI_Confirm_Quit : Base_UI, ICancelHandler
{
    public Button? quitButton, stayButton;
    public UiAnimator? m_Animator;

    protected override void Awake()
    {
        quitButton?.onClick.AddListener(_Btn_Quit_OnClick);
        stayButton?.onClick.AddListener(_Btn_Close_OnClick);
    }

    public override void OnReadyOpenUI()
    {
        Animations.Play_Animation(m_Animator, Animations.Open);
        // Staying is the safe answer to a stray press.
        stayButton?.Select();
    }

    public void _Btn_Quit_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        Log.Info("Quit from the home screen.");
        Host.Application.Quit();
    }

    public bool OnCancel()
    {
        // A second Esc means stay: it takes the stay button's path, so repeated presses cannot
        // quit.
        _Btn_Close_OnClick();
        return true;
    }

    public static UI_Confirm_Quit Build(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Confirm_Quit", new Vector2(820f, 460f));
        var s = go.AddComponent<UI_Confirm_Quit>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Quit_Title", 50f, size: 64f);
        s.stayButton = ScreenKit.Btn(w.Transform, "Stay", "Quit_No", true, new Vector2(190f, 250f), new Vector2(340f, 130f));
        s.quitButton = ScreenKit.Btn(w.Transform, "Quit", "Quit_Yes", false, new Vector2(-190f, 250f), new Vector2(340f, 130f));
        // Hidden until Open_UI.
        go.SetActive(false);
        return s;
    }
}
