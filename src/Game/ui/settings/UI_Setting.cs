/*
 * Shows and edits the saved sound, volume and language choices, and leads to the display, credits,
 * accessibility and controls screens. Button and slider handlers store a change first, then call
 * an Update_UI method that reads the stored value back into the widgets. The language list is a
 * screen of its own: m_Is_Show_Dropdown_Lang says whether it should be open, and Language_Dropdown
 * reports a choice by calling back into UI_Setting, which closes it. Closing by button or by Esc
 * ends in _Btn_Close_OnClick, which raises OnSettingUIClose.
 */
using GlimmerVigil.App;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The settings: music and sound on or off with a volume for each, and the interface language,
/// kept across launches.
/// </summary>
public sealed class UI_Setting : Base_UI, ICancelHandler
{
    /// <summary>Raised when the settings close through their close button.</summary>
    public static event Action? OnSettingUIClose { add => OnSettingUICloseHandlers.Add(value); remove => OnSettingUICloseHandlers.Remove(value); }
    /// <summary>
    /// Static, so subscribers are told of a close whichever instance of the screen it came from.
    /// </summary>
    private static readonly HostEvent<Action> OnSettingUICloseHandlers = new(typeof(UI_Setting), nameof(OnSettingUIClose));

    public Bool_Global_Variable? m_Live_Data_Change_Language = Live_Data_Channels.Change_Language;
    /// <summary>
    /// The wanted state of the list; after changing it, call Update_UI_Dropdown_Lang to bring the
    /// list itself in line.
    /// </summary>
    public bool m_Is_Show_Dropdown_Lang;
    public GameObject? m_Ic_On_Music, m_Ic_Off_Music;
    public GameObject? m_Ic_On_Sound, m_Ic_Off_Sound;
    public Language_Dropdown? m_Language_Dropdown;
    public Text? m_Txt_Language;
    public Slider? musicVolumeSlider, soundVolumeSlider;
    public Text? m_Txt_Music_Volume, m_Txt_Sound_Volume;

    /// <summary>Real seconds between two clicks that let the player hear a new effect volume while dragging.</summary>
    public const float VolumePreviewGap = 0.15f;
    /// <summary>
    /// Starts at negative infinity so that the first preview passes the gap test whatever the clock
    /// says.
    /// </summary>
    private float _lastVolumePreview = float.NegativeInfinity;
    /// <summary>
    /// Set by a move of the effects slider and cleared only when the click plays, so a move that
    /// comes too soon is retried from Update.
    /// </summary>
    private bool _volumePreviewDue;

    public Button? musicButton, soundButton, languageButton, closeButton, displayButton, creditsButton, accessibilityButton, controlsButton;
    /// <summary>
    /// Where one of these is null, its button still clicks but opens nothing.
    /// </summary>
    public UI_Display_Setting? m_UI_Display_Setting;
    public UI_Credits? m_UI_Credits;
    public UI_Accessibility_Setting? m_UI_Accessibility_Setting;
    public UI_Controls_Setting? m_UI_Controls_Setting;
    public UiAnimator? m_Animator;

    protected override void Awake()
    {
        musicButton?.onClick.AddListener(_Btn_Music_OnClick);
        soundButton?.onClick.AddListener(_Btn_Sound_OnClick);
        languageButton?.onClick.AddListener(_Btn_Change_Language_OnClick);
        closeButton?.onClick.AddListener(_Btn_Close_OnClick);
        displayButton?.onClick.AddListener(_Btn_Display_OnClick);
        creditsButton?.onClick.AddListener(_Btn_Credits_OnClick);
        controlsButton?.onClick.AddListener(_Btn_Controls_OnClick);
        accessibilityButton?.onClick.AddListener(_Btn_Accessibility_OnClick);
        musicVolumeSlider?.onValueChanged.AddListener(v => Change_Volume(music: true, v));
        soundVolumeSlider?.onValueChanged.AddListener(v => Change_Volume(music: false, v));
    }

    public void _Btn_Controls_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        m_UI_Controls_Setting?.Open_UI();
    }

    public void _Btn_Display_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        m_UI_Display_Setting?.Open_UI();
    }

    public void _Btn_Accessibility_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        m_UI_Accessibility_Setting?.Open_UI();
    }

    public void _Btn_Credits_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        m_UI_Credits?.Open_UI();
    }

    /// <summary>
    /// The list flag is cleared before Update_UI_Dropdown_Lang reads it, so the settings open with
    /// the list hidden.
    /// </summary>
    public override void OnReadyOpenUI()
    {
        Update_Label_Language();
        Update_UI_Music();
        Update_UI_Sound();
        Update_UI_Volume();
        m_Is_Show_Dropdown_Lang = false;
        Update_UI_Dropdown_Lang();
        Animations.Play_Animation(m_Animator, Animations.Open);
        musicButton?.Select();
    }

    /// <summary>
    /// Two-way test: whatever is not Vietnamese counts as English.
    /// </summary>
    public static bool Is_Eng_Lang() => !DataSaved.Is_Vietnamese_Lang();

    public void Update_Label_Language()
    {
        bool english = Is_Eng_Lang();
        Log.Info(" Update_Label_Language = " + (english ? "True" : "False"));
        if (m_Txt_Language is not null) m_Txt_Language.term = english ? "English" : "Vietnamese";
    }

    public void Update_UI_Music()
    {
        bool on = DataSaved.Get_Status_Music();
        m_Ic_On_Music?.SetActive(on);
        m_Ic_Off_Music?.SetActive(!on);
    }

    public void Update_UI_Sound()
    {
        bool on = DataSaved.Get_Status_Sound();
        m_Ic_On_Sound?.SetActive(on);
        m_Ic_Off_Sound?.SetActive(!on);
    }

    /// <summary>
    /// The sliders are set without notifying because Change_Volume calls this method; a notifying
    /// set would call back into Change_Volume. It also snaps the handle to the whole number that
    /// was stored.
    /// </summary>
    public void Update_UI_Volume()
    {
        var v = VolumeSettings.Current;
        musicVolumeSlider?.SetValueWithoutNotify(v.Music);
        soundVolumeSlider?.SetValueWithoutNotify(v.Effects);
        m_Txt_Music_Volume?.SetTerm("Settings_Music_Volume", v.Music);
        m_Txt_Sound_Volume?.SetTerm("Settings_Sound_Volume", v.Effects);
    }

    /// <summary>
    /// A volume slider moved: saved and heard at once. The effects one plays a click at its new
    /// level (not more often than every <see cref="VolumePreviewGap"/>), so the player can judge it.
    /// </summary>
    public void Change_Volume(bool music, float percent)
    {
        var v = VolumeSettings.Current;
        // Sliders report fractions but whole percents are stored: 62.6 becomes 63, and results
        // outside 0 to VolumeSettings.Full are pulled to the nearer end.
        int p = Math.Clamp((int)MathF.Round(percent), 0, VolumeSettings.Full);
        if (music) v.Music = p;
        else v.Effects = p;
        v.Save();
        Update_UI_Volume();
        // Music gets no preview click; only the effects level needs a sound to be judged by.
        if (music) return;
        _volumePreviewDue = true;
        Preview_Volume();
    }

    // A drag moves the level every frame; the last level it stops at is still heard, once the gap has passed.
    protected override void Update()
    {
        if (_volumePreviewDue) Preview_Volume();
    }

    /// <summary>
    /// With a click at 10.00 s, a move at 10.05 s returns early and leaves the flag set; Update
    /// then plays it on the first frame at least 0.15 s after the first click. Unscaled time keeps
    /// this working while game time is stopped.
    /// </summary>
    private void Preview_Volume()
    {
        float now = Time.unscaledTime;
        if (now - _lastVolumePreview < VolumePreviewGap) return;
        _lastVolumePreview = now;
        _volumePreviewDue = false;
        ScreenServices.Play_Sound_Click();
    }

    /// <summary>
    /// Three cases: open the list, close one that is showing, or, when it is not showing, just
    /// switch its object off without running a close.
    /// </summary>
    public void Update_UI_Dropdown_Lang()
    {
        if (m_Language_Dropdown is null) return;
        if (m_Is_Show_Dropdown_Lang) m_Language_Dropdown.Open_UI();
        else if (m_Language_Dropdown.IsShown) m_Language_Dropdown.Close_UI();
        else m_Language_Dropdown.GameObject.SetActive(false);
    }

    public void Notify_Change_Language()
    {
        if (m_Live_Data_Change_Language is not null) m_Live_Data_Change_Language.Value = true;
    }

    public void _Btn_Music_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        ScreenServices.Toggle_Music();
        Update_UI_Music();
    }

    public void _Btn_Sound_OnClick()
    {
        DataSaved.Set_Status_Sound(!DataSaved.Get_Status_Sound());
        // Played after the switch, so it is heard only when sound has just come on.
        ScreenServices.Play_Sound_Click();
        Update_UI_Sound();
    }

    /// <summary>
    /// Also called by OnCancel and by Language_Dropdown to shut the list. Focus returns to the
    /// language button only on closing, since on opening the list selects its own current choice.
    /// </summary>
    public void _Btn_Change_Language_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        m_Is_Show_Dropdown_Lang = !m_Is_Show_Dropdown_Lang;
        Update_UI_Dropdown_Lang();
        if (!m_Is_Show_Dropdown_Lang) languageButton?.Select();
        Notify_Change_Language();
    }

    /// <summary>
    /// The event comes after Close_UI, so handlers run once closing has been asked for. Calling
    /// Close_UI directly does not raise it.
    /// </summary>
    public override void _Btn_Close_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        Close_UI();
        OnSettingUICloseHandlers.Handlers?.Invoke();
    }

    /// <summary>
    /// Clears the flag together with the object, so the two still agree when the settings are next
    /// opened.
    /// </summary>
    public override void Perpare_Before_Close_UI()
    {
        m_Is_Show_Dropdown_Lang = false;
        m_Language_Dropdown?.GameObject.SetActive(false);
    }

    /// <summary>Esc closes the language list first, then the settings.</summary>
    public bool OnCancel()
    {
        if (m_Is_Show_Dropdown_Lang) _Btn_Change_Language_OnClick();
        else _Btn_Close_OnClick();
        return true;
    }
}

/// <summary>The language list under the settings' language button.</summary>
public sealed class Language_Dropdown : Base_UI
{
    /// <summary>
    /// Used to refresh the settings' label and to close the list; when null, a choice still takes
    /// effect but the list stays open.
    /// </summary>
    public UI_Setting? m_UI_Setting;
    public GameObject? m_Bg_Btn_Vietnamese, m_Bg_Btn_English;
    public Button? englishButton, vietnameseButton;

    protected override void Awake()
    {
        englishButton?.onClick.AddListener(_Btn_English_OnCLick);
        vietnameseButton?.onClick.AddListener(_Btn_Vietnamese_OnCLick);
    }

    public override void OnReadyOpenUI()
    {
        Update_All_BG_Btn();
        m_UI_Setting?.Update_Label_Language();
        (Is_Eng_Lang() ? englishButton : vietnameseButton)?.Select();
    }

    public static bool Is_Eng_Lang() => UI_Setting.Is_Eng_Lang();

    /// <summary>
    /// Exactly one of the two backgrounds is lit, following the stored language.
    /// </summary>
    public void Update_All_BG_Btn()
    {
        bool english = Is_Eng_Lang();
        m_Bg_Btn_English?.SetActive(english);
        m_Bg_Btn_Vietnamese?.SetActive(!english);
    }

    public void _Btn_English_OnCLick() => Choose(vietnamese: false);

    public void _Btn_Vietnamese_OnCLick() => Choose(vietnamese: true);

    /// <summary>
    /// The language is switched first, because the marks and the label below are read back from the
    /// saved choice.
    /// </summary>
    private void Choose(bool vietnamese)
    {
        ScreenServices.Play_Sound_Click();
        var manager = Language_Manager.Instance;
        if (manager is not null)
        {
            if (vietnamese) manager.UseVietNamese();
            else manager.UseEnglish();
        }
        else
        {
            // No manager (a test scene): switch the table and store the choice directly.
            var table = Host.Localization.LocalizationTable.Current;
            table.CurrentLanguage = vietnamese ? "Vietnamese" : Language_Manager.English;
            // Saves the name read back from the table, so the stored choice matches the language
            // in use.
            DataSaved.Set_Current_Language(table.CurrentLanguage);
        }
        Update_All_BG_Btn();
        m_UI_Setting?.Update_Label_Language();
        // This is a toggle, so it closes the list only because the flag is true while a choice can
        // be made; with the flag false it would open the list. It also sends the language change
        // notice.
        m_UI_Setting?._Btn_Change_Language_OnClick();
    }
}
