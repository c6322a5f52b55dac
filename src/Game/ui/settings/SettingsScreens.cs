/*
 * Builds the settings screen's object tree in code and hands its controls to the UI_Setting
 * component on it. Build lays the window out from top to bottom, using Switch and Volume for the
 * music and sound rows, and BuildDropdown, which calls Choice for each language, for the list. No
 * click handlers are attached here; the helpers only create objects and fill fields. The screens
 * for display, accessibility, controls and credits are then built under the same root, and each is
 * given the button that takes the focus back.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>Builds the settings screen with its language list, hidden, under a canvas.</summary>
public static class SettingsScreens
{
    /// <summary>
    /// Positions count down from the top of the window, so a taller or extra row means moving all
    /// those below it. The close button starts at 1176 and is 110 high: it ends at 1286, leaving 44
    /// of the window's 1330 units.
    /// </summary>
    public static UI_Setting Build(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Setting", new Vector2(900f, 1330f));
        var s = go.AddComponent<UI_Setting>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Settings_Title", 30f, size: 88f);

        // Each switch has its volume under it; the rows are a little lower than the buttons of
        // other screens so the whole list still clears the banner at the bottom.
        s.musicButton = Switch(w.Transform, "Music", "Settings_Music", 156f, out var musicOn, out var musicOff);
        s.m_Ic_On_Music = musicOn;
        s.m_Ic_Off_Music = musicOff;
        s.musicVolumeSlider = Volume(w.Transform, "MusicVolume", 262f, out s.m_Txt_Music_Volume);
        s.soundButton = Switch(w.Transform, "Sound", "Settings_Sound", 366f, out var soundOn, out var soundOff);
        s.m_Ic_On_Sound = soundOn;
        s.m_Ic_Off_Sound = soundOff;
        s.soundVolumeSlider = Volume(w.Transform, "SoundVolume", 472f, out s.m_Txt_Sound_Volume);

        ScreenKit.Label(w.Transform, "LanguageLabel", "Language", 38f, "semibold", new Vector2(0f, 576f), new Vector2(700f, 42f), ScreenKit.Muted);
        // The button's own text child is handed to UI_Setting, so the language is written on the
        // button itself. The search includes inactive objects, so it finds the label even while
        // that is hidden.
        var lang = ScreenKit.Btn(w.Transform, "Language", "", false, new Vector2(0f, 618f), new Vector2(640f, 100f));
        s.m_Txt_Language = lang.GetComponentInChildren<Text>(includeInactive: true);
        s.languageButton = lang;

        s.displayButton = ScreenKit.Btn(w.Transform, "Display", "Settings_Display", false, new Vector2(0f, 732f), new Vector2(640f, 96f));
        s.accessibilityButton = ScreenKit.Btn(w.Transform, "Accessibility", "Settings_Accessibility", false, new Vector2(0f, 840f), new Vector2(640f, 96f));
        s.controlsButton = ScreenKit.Btn(w.Transform, "Controls", "Settings_Controls", false, new Vector2(0f, 948f), new Vector2(640f, 96f));
        s.creditsButton = ScreenKit.Btn(w.Transform, "Credits", "Settings_Credits", false, new Vector2(0f, 1056f), new Vector2(640f, 96f));
        s.closeButton = ScreenKit.Btn(w.Transform, "Close", "Settings_Close", true, new Vector2(0f, 1176f), new Vector2(640f, 110f));
        // Made after the buttons because it lies over them: it spans 728 to 1028, across Display,
        // Accessibility and most of Controls.
        s.m_Language_Dropdown = BuildDropdown(w.Transform, s);
        go.SetActive(false);
        // These go under root and not under the window, so hiding the settings does not hide them
        // too. Each has to exist before its returnFocus can be set.
        s.m_UI_Display_Setting = UI_Display_Setting.Build(root);
        s.m_UI_Accessibility_Setting = UI_Accessibility_Setting.Build(root);
        s.m_UI_Controls_Setting = UI_Controls_Setting.Build(root);
        s.m_UI_Accessibility_Setting.returnFocus = s.accessibilityButton;
        s.m_UI_Credits = UI_Credits.Build(root);
        s.m_UI_Display_Setting.returnFocus = s.displayButton;
        s.m_UI_Controls_Setting.returnFocus = s.controlsButton;
        s.m_UI_Credits.returnFocus = s.creditsButton;
        return s;
    }

    /// <summary>
    /// Returns the whole row as one button and gives back the two marks separately, so the caller
    /// can show the one that fits the state.
    /// </summary>
    private static Button Switch(Transform parent, string name, string term, float y, out GameObject on, out GameObject off)
    {
        var b = ScreenKit.Btn(parent, name, term, false, new Vector2(0f, y), new Vector2(640f, 100f));
        var label = b.GetComponentInChildren<Text>(includeInactive: true)!;
        // The label is inset instead of filling the button, since the box added next shares the
        // button with it.
        label.rectTransform.Stretch(120f, 0f, 24f, 0f);
        var box = ScreenKit.CheckBox(b.Transform, name, out on);
        // A child of the same box as the on mark, so the two belong in one place and only one
        // should be active at a time.
        off = ScreenKit.Icon(box.Transform, name + "Off", "gui/prompt_no", new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f)).GameObject;
        return b;
    }

    /// <summary>
    /// A volume: its name and percentage over a bar from 0 to 100 % with a round handle. A click or
    /// a drag on the bar sets it; Left and Right (keys, pad or stick) step it by 5 % while it has
    /// the focus, and Up and Down move on as from any button.
    /// </summary>
    private static Slider Volume(Transform parent, string name, float y, out Text? label)
    {
        label = ScreenKit.Label(parent, name + "Label", "", 34f, "semibold", new Vector2(0f, y), new Vector2(640f, 40f), ScreenKit.Paper);
        var s = Ui.Slider(parent, name, null, null, ScreenKit.Sprite("builtin/disc"), new Vector2(56f, 56f));
        // The bar starts 4 units under the 40 high label. For music, the label takes 262 to 302
        // and the bar 306 to 346, which leaves 20 before the sound switch at 366.
        s.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y + 44f), new Vector2(600f, 40f));
        s.GetComponent<Image>()!.color = new Color(0.05f, 0.05f, 0.08f, 0.85f);
        s.fillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Stretch(4, 4, 4, 4);
        if (s.fillRect?.GameObject.GetComponent<Image>() is { } fill) fill.color = ScreenKit.Gold;
        if (s.handleRect?.GameObject.GetComponent<Image>() is { } handle)
        {
            handle.color = ScreenKit.Paper;
            // The handle takes no pointer hits of its own, so a press on it reaches the bar
            // behind.
            handle.raycastTarget = false;
        }
        s.minValue = 0f;
        s.maxValue = VolumeSettings.Full;
        s.wholeNumbers = true;
        s.keyboardStep = 5f;
        // Set after the range, so the value already lies inside it, and without notifying, so
        // building the row does not count as a change of volume by the player.
        s.SetValueWithoutNotify(VolumeSettings.Full);
        return s;
    }

    /// <summary>Two choices over the lower half of the settings, the chosen one rimmed in gold.</summary>
    private static Language_Dropdown BuildDropdown(Transform window, UI_Setting owner)
    {
        var panel = Ui.Image(window, "Language_Dropdown", null, ScreenKit.Rim);
        panel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 728f), new Vector2(680f, 300f));
        var inner = Ui.Image(panel.Transform, "Panel", null, ScreenKit.PanelColor);
        inner.rectTransform.Stretch(6, 6, 6, 6);
        // Only decoration: the panel behind it, which shows as a 6 unit rim, is left to take the
        // pointer.
        inner.raycastTarget = false;
        var d = panel.GameObject.AddComponent<Language_Dropdown>();
        d.m_UI_Setting = owner;
        d.englishButton = Choice(panel.Transform, "English", "Language_Own_English", 24f, out var enBg);
        d.vietnameseButton = Choice(panel.Transform, "Vietnamese", "Language_Own_Vietnamese", 156f, out var viBg);
        d.m_Bg_Btn_English = enBg;
        d.m_Bg_Btn_Vietnamese = viBg;
        panel.GameObject.SetActive(false);
        return d;
    }

    private static Button Choice(Transform parent, string name, string term, float y, out GameObject selected)
    {
        // Made before the button so that it lies behind it. At 612 by 132 against 600 by 120, and
        // 6 units higher, it shows as an even 6 unit border. The rims of the two choices, at 18 to
        // 150 and 150 to 282, just touch.
        var rim = Ui.Image(parent, name + "Selected", null, ScreenKit.Gold);
        rim.raycastTarget = false;
        rim.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y - 6f), new Vector2(612f, 132f));
        selected = rim.GameObject;
        var b = ScreenKit.Btn(parent, name, term, false, new Vector2(0f, y), new Vector2(600f, 120f));
        return b;
    }
}
