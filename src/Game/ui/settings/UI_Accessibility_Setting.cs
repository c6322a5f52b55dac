/*
 * Lets the player change the accessibility options, with AccessibilitySettings.Current as the one
 * place their state is kept. Build creates the hidden screen and fills its fields, and Awake ties
 * each button to a small edit. A press passes that edit to Change, which applies it, saves, and
 * calls Refresh to redraw the marks and the shake label from the settings. Opening also runs
 * Refresh, so the screen starts from the current values.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The accessibility settings, opened from the settings: screen shake (full, half, off), reduced
/// flashes, hit numbers, the colour-blind-safe shapes and large HUD text. Every press is saved at
/// once to the settings file.
/// </summary>
public sealed class UI_Accessibility_Setting : Base_UI, ICancelHandler
{
    public Button? shakeButton, flashesButton, numbersButton, colourBlindButton, largeTextButton, closeButton;
    public GameObject? m_Ic_Flashes, m_Ic_Numbers, m_Ic_ColourBlind, m_Ic_LargeText;
    public Text? m_Txt_Shake;
    public UiAnimator? m_Animator;

    protected override void Awake()
    {
        // Shake steps through its values, while the four below flip between on and off. A button
        // still null when this runs gets no listener, so the fields must be filled first.
        shakeButton?.onClick.AddListener(() => Change(s => s.Shake = s.NextShake()));
        flashesButton?.onClick.AddListener(() => Change(s => s.ReducedFlashes = !s.ReducedFlashes));
        numbersButton?.onClick.AddListener(() => Change(s => s.DamageNumbers = !s.DamageNumbers));
        colourBlindButton?.onClick.AddListener(() => Change(s => s.ColourBlindSafe = !s.ColourBlindSafe));
        largeTextButton?.onClick.AddListener(() => Change(s => s.LargeHudText = !s.LargeHudText));
        closeButton?.onClick.AddListener(_Btn_Close_OnClick);
    }

    public override void OnReadyOpenUI()
    {
        Refresh();
        Animations.Play_Animation(m_Animator, Animations.Open);
        shakeButton?.Select();
    }

    /// <summary>
    /// The order matters: saving before the edit would store the old value, and refreshing before
    /// it would show the old one. The settings are looked up at each press, not kept from Awake.
    /// </summary>
    private void Change(Action<AccessibilitySettings> change)
    {
        ScreenServices.Play_Sound_Click();
        var s = AccessibilitySettings.Current;
        change(s);
        s.Save();
        Refresh();
    }

    public void Refresh()
    {
        var s = AccessibilitySettings.Current;
        m_Ic_Flashes?.SetActive(s.ReducedFlashes);
        m_Ic_Numbers?.SetActive(s.DamageNumbers);
        m_Ic_ColourBlind?.SetActive(s.ColourBlindSafe);
        m_Ic_LargeText?.SetActive(s.LargeHudText);
        // The key is put together from the current value, so each shake value needs its own
        // "Access_Shake_" entry in the table. The word is translated at this call, so a change of
        // language reaches it at the next Refresh.
        m_Txt_Shake?.SetTerm("Access_Shake", LocalizationTable.Translate("Access_Shake_" + s.Shake));
    }

    /// <summary>
    /// Closes as the button does, and returns true so that the key counts as handled.
    /// </summary>
    public bool OnCancel()
    {
        _Btn_Close_OnClick();
        return true;
    }

    /// <summary>Builds the screen, hidden, under <paramref name="root"/>.</summary>
    public static UI_Accessibility_Setting Build(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Accessibility_Setting", new Vector2(900f, 1080f));
        var s = go.AddComponent<UI_Accessibility_Setting>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Access_Title", 40f, size: 72f);
        // Rows are 140 apart, from 190 to 750; a sixth at 890 would run into the close button at
        // 910.
        s.shakeButton = ScreenKit.Btn(w.Transform, "Shake", "", false, new Vector2(0f, 190f), new Vector2(720f, 120f));
        s.m_Txt_Shake = s.shakeButton.GetComponentInChildren<Text>(includeInactive: true);
        s.flashesButton = ScreenKit.SwitchRow(w.Transform, "Flashes", "Access_Reduced_Flashes", 330f, out s.m_Ic_Flashes);
        s.numbersButton = ScreenKit.SwitchRow(w.Transform, "Numbers", "Access_Damage_Numbers", 470f, out s.m_Ic_Numbers);
        s.colourBlindButton = ScreenKit.SwitchRow(w.Transform, "ColourBlind", "Access_Colour_Blind", 610f, out s.m_Ic_ColourBlind);
        s.largeTextButton = ScreenKit.SwitchRow(w.Transform, "LargeText", "Access_Large_Hud", 750f, out s.m_Ic_LargeText);
        s.closeButton = ScreenKit.Btn(w.Transform, "Close", "Settings_Close", true, new Vector2(0f, 910f), new Vector2(640f, 120f));
        go.SetActive(false);
        return s;
    }
}
