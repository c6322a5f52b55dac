/*
 * Edits the shared DisplaySettings through a column of buttons and shows the result. Build makes
 * the screen hidden and fills in its references, and Awake ties each row to a small edit. A press
 * hands that edit to Change, which applies it, saves and calls Refresh. The screen keeps no copy
 * of the settings, so Refresh reads them again on opening and after each press.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The window and display settings, opened from the settings: full screen, vertical sync, the
/// frame cap, whole-pixel art and whether the run pauses and goes quiet behind other windows.
/// Every press is saved at once to the settings file and applied by the window.
/// </summary>
public sealed class UI_Display_Setting : Base_UI, ICancelHandler
{
    public Button? fullScreenButton, vsyncButton, frameCapButton, wholePixelButton, focusButton, closeButton;
    public GameObject? m_Ic_FullScreen, m_Ic_VSync, m_Ic_WholePixel, m_Ic_Focus;
    public Text? m_Txt_Frame_Cap;
    public UiAnimator? m_Animator;

    /// <summary>
    /// A button that is still null here gets no listener and stays dead, so the references have to
    /// be set before this runs.
    /// </summary>
    protected override void Awake()
    {
        fullScreenButton?.onClick.AddListener(() => Change(s => s.FullScreen = !s.FullScreen));
        vsyncButton?.onClick.AddListener(() => Change(s => s.VSync = !s.VSync));
        frameCapButton?.onClick.AddListener(() => Change(s => s.FrameCap = s.NextFrameCap()));
        wholePixelButton?.onClick.AddListener(() => Change(s => s.PixelPerfect = !s.PixelPerfect));
        focusButton?.onClick.AddListener(() => Change(s => s.PauseWhenUnfocused = !s.PauseWhenUnfocused));
        closeButton?.onClick.AddListener(_Btn_Close_OnClick);
    }

    public override void OnReadyOpenUI()
    {
        Refresh();
        Animations.Play_Animation(m_Animator, Animations.Open);
        fullScreenButton?.Select();
    }

    /// <summary>
    /// The edit comes before Save so that the new value is what gets written, and Refresh comes
    /// last so that the marks show it.
    /// </summary>
    private void Change(Action<DisplaySettings> change)
    {
        ScreenServices.Play_Sound_Click();
        var s = DisplaySettings.Current;
        change(s);
        s.Save();
        Refresh();
    }

    /// <summary>
    /// The frame cap row has words instead of a mark: a cap of 60 fills the number into its term,
    /// while 0 or less picks the term for no cap.
    /// </summary>
    public void Refresh()
    {
        var s = DisplaySettings.Current;
        m_Ic_FullScreen?.SetActive(s.FullScreen);
        m_Ic_VSync?.SetActive(s.VSync);
        m_Ic_WholePixel?.SetActive(s.PixelPerfect);
        m_Ic_Focus?.SetActive(s.PauseWhenUnfocused);
        if (m_Txt_Frame_Cap is not null)
        {
            if (s.FrameCap > 0) m_Txt_Frame_Cap.SetTerm("Display_Frame_Cap", s.FrameCap);
            else m_Txt_Frame_Cap.SetTerm("Display_Frame_Cap_None");
        }
    }

    public bool OnCancel()
    {
        _Btn_Close_OnClick();
        return true;
    }

    /// <summary>Builds the screen, hidden, under <paramref name="root"/>.</summary>
    public static UI_Display_Setting Build(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Display_Setting", new Vector2(900f, 1080f));
        var s = go.AddComponent<UI_Display_Setting>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Display_Title", 40f, size: 72f);
        s.fullScreenButton = ScreenKit.SwitchRow(w.Transform, "FullScreen", "Display_Full_Screen", 190f, out s.m_Ic_FullScreen);
        s.vsyncButton = ScreenKit.SwitchRow(w.Transform, "VSync", "Display_VSync", 330f, out s.m_Ic_VSync);
        // Made with an empty label because the wording depends on the cap; Refresh sets it through
        // the text found here. Rows sit 140 apart, from 190 to 750.
        s.frameCapButton = ScreenKit.Btn(w.Transform, "FrameCap", "", false, new Vector2(0f, 470f), new Vector2(720f, 120f));
        s.m_Txt_Frame_Cap = s.frameCapButton.GetComponentInChildren<Text>(includeInactive: true);
        s.wholePixelButton = ScreenKit.SwitchRow(w.Transform, "WholePixel", "Display_Whole_Pixels", 610f, out s.m_Ic_WholePixel);
        s.focusButton = ScreenKit.SwitchRow(w.Transform, "Focus", "Display_Pause_Unfocused", 750f, out s.m_Ic_Focus);
        s.closeButton = ScreenKit.Btn(w.Transform, "Close", "Settings_Close", true, new Vector2(0f, 910f), new Vector2(640f, 120f));
        go.SetActive(false);
        return s;
    }
}
