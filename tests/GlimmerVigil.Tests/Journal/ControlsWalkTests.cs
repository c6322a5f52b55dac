/*
 * Drives the menus and the run with taps, clicks and pad presses, then compares the journal lines
 * written since a mark, and the focus, with what was expected. ControlsWalkTests feeds a table of
 * short scripts to one interpreter and adds tests of the crash notice and the hint line.
 * RebindingWalkTests binds keys through the rows of the controls screen and checks the live
 * bindings, the texts shown and the plain store, then a second launch from the same file and the
 * loading of bad stored values.
 */
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Progression;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Journal;

/// <summary>
/// Every screen driven by keys and the pad alone, in the shipped scenes: where the focus lands
/// and which screen opens or closes after each press, read from the journal.
/// </summary>
public sealed class ControlsWalkTests
{
    // scene, presses, screens opened/closed in order, focus after (null: nothing reachable has it), lines that must not appear
    public static TheoryData<string, string, string[], string[], string?, string[]> Walks => new()
    {
        // Home: Esc / B asks before quitting; staying puts the focus back on Start.
        { "home Esc asks", "home", ["key Escape"], ["UI_Confirm_Quit open"], "Stay", [] },
        { "home B asks", "home", ["pad B"], ["UI_Confirm_Quit open"], "Stay", [] },
        { "asking, Esc stays", "home", ["key Escape", "key Escape"], ["UI_Confirm_Quit open", "UI_Confirm_Quit close"], "Start", ["quit"] },
        { "asking, Quit quits", "home", ["key Escape", "key Left", "key Enter"], ["UI_Confirm_Quit open", "quit"], "Quit", [] },
        { "asking, Tab stays in the question", "home", ["key Escape", "key Tab"], ["UI_Confirm_Quit open"], "Quit", ["TabSkins open"] },
        { "home Tab flips to the heroes", "home", ["key Tab"], ["TabMaps close", "TabSkins open"], "Skin0", [] },
        { "RB flips to the heroes", "home", ["pad RightShoulder"], ["TabMaps close", "TabSkins open"], "Skin0", [] },
        { "Tab twice to the runs, with none yet", "home", ["key Tab", "key Tab"], ["TabSkins close", "TabRuns open"], "TabRunsButton", [] },
        { "heroes, Right to the next hero", "home", ["key Tab", "key Right"], ["TabSkins open"], "Skin1", [] },
        { "heroes, Esc back to the maps", "home", ["key Tab", "key Escape"], ["TabSkins open", "TabSkins close", "TabMaps open"], "Start", ["UI_Confirm_Quit open"] },
        { "home Up reaches the revive coin", "home", ["key Up"], [], "BuyReviveCoin", [] },
        // F7 (developer) opens map 2 by ten minutes of play.
        { "the next map, then Down to Start", "home", ["dev", "key F7", "key Right", "key Enter", "key Down"], ["key_loading_map_index=1"], "Start", [] },
        // The settings and their own screens: arrows and Tab move, Esc goes back one screen at a time.
        { "settings Down reaches the music volume", "home", ["click settings", "key Down"], ["UI_Setting open"], "MusicVolume", [] },
        { "settings Down, Down past a volume", "home", ["click settings", "key Down", "key Down"], ["UI_Setting open"], "Sound", [] },
        { "settings Tab", "home", ["click settings", "key Tab", "key Tab", "key Tab", "key Tab"], ["UI_Setting open"], "Language", [] },
        { "settings Esc", "home", ["click settings", "key Escape"], ["UI_Setting open", "UI_Setting close"], "Settings", ["UI_Confirm_Quit open"] },
        { "language list Esc", "home", ["click settings", "click language", "key Escape"], ["Language_Dropdown open", "Language_Dropdown close"], "Language", ["UI_Setting close"] },
        { "controls Esc", "home", ["click settings", "click controls", "key Escape"], ["UI_Controls_Setting open", "UI_Controls_Setting close"], "Controls", ["UI_Setting close"] },
        { "display B", "home", ["click settings", "click display", "pad B"], ["UI_Display_Setting open", "UI_Display_Setting close"], "Display", ["UI_Setting close"] },
        { "notice Esc", "home", ["click revive", "key Escape"], ["Notice_Not_Enough_Coin open", "Notice_Not_Enough_Coin close"], null, ["UI_Confirm_Quit open"] },
        // A run: Esc, B, Start and the pause key pause; back in order from the screens over the pause.
        { "run Esc pauses", "run", ["key Escape"], ["UI_Pause open"], "Continue", [] },
        { "run B pauses", "run", ["pad B"], ["UI_Pause open"], "Continue", [] },
        { "run Start pauses and resumes", "run", ["pad Start", "pad Start"], ["UI_Pause open", "UI_Pause close"], null, [] },
        { "run P pauses and resumes", "run", ["key P", "key P"], ["UI_Pause open", "UI_Pause close"], null, [] },
        { "pause Esc resumes", "run", ["key Escape", "key Escape"], ["UI_Pause open", "UI_Pause close"], null, [] },
        { "pause to settings and back", "run", ["key Escape", "key Down", "key Enter", "key Escape"],
            ["UI_Pause open", "UI_Setting open", "UI_Setting close"], "Settings", ["UI_Pause close"] },
        { "the pause key leaves the settings over the pause alone", "run", ["key Escape", "key Down", "key Enter", "key P"],
            ["UI_Pause open", "UI_Setting open"], "Music", ["UI_Pause close", "UI_Setting close"] },
        { "leave-the-run question, Esc stays", "run", ["key Escape", "key Tab", "key Tab", "key Tab", "key Enter", "key Escape"],
            ["UI_Pause open", "UI_Confirm_Back_Home open", "UI_Confirm_Back_Home close"], "Home", ["UI_Pause close"] },
        { "an unplugged pad pauses", "run", ["pad plugged", "pad unplugged"], ["UI_Pause open"], "Continue", [] },
        // A choice waits for its answer: Esc neither closes it nor pauses behind it. The droplets
        // make two levels, so a second choice opens with the focus on its first card.
        { "level-up Esc", "run", ["xp", "key Escape"], ["UI_Select_Skill open"], "Card0", ["UI_Pause open", "UI_Select_Skill close"] },
        // The end of a run: the revive offer waits for its answer; the result goes home on Esc.
        { "revive Esc", "run", ["die", "key Escape"], ["UI_Revive open"], "ReviveByVideo", ["UI_Revive close", "UI_Pause open"] },
        { "result Esc goes home", "run", ["die", "click decline", "wait 3", "ads", "key Escape"], ["UI_Win_Lose open", "UI_Win_Lose close", "UI_Home open"], "Start", [] },
        { "result Tab opens the breakdown and Esc closes it", "run", ["die", "click decline", "wait 3", "ads", "key Tab", "key Escape"],
            ["UI_Win_Lose open", "UI_Run_Breakdown open", "UI_Run_Breakdown close"], "OK", ["UI_Win_Lose close"] },
        // The tutorial's hints go by Esc, Enter or A.
        { "tutorial hint Esc", "tutorial", ["wait 1.5", "key Escape"], ["UI_Tutorial_MoveAround open", "UI_Tutorial_MoveAround close"], null, ["UI_Pause open"] },
        { "tutorial hint A", "tutorial", ["wait 1.5", "pad A"], ["UI_Tutorial_MoveAround open", "UI_Tutorial_MoveAround close"], null, ["UI_Pause open"] },
        // The launch advertisement closes by Esc once it may.
        { "launch advertisement Esc", "home ad", ["wait 2.5", "key Escape"], ["HouseAd_AppOpen close"], "Start", [] },
        { "level-up Right moves along the cards", "run", ["xp", "key Right", "key Enter", "wait 1.5"], ["UI_Select_Skill open", "event SkillTaken *", "UI_Select_Skill close"], "Card0", [] },
    };

    /// <summary>
    /// Boots the scene, plays the presses one by one and judges the journal afterwards. Take
    /// "asking, Quit quits": Escape opens the question with the focus on Stay, Left moves it to
    /// Quit and Enter presses that, so the lines hold "UI_Confirm_Quit open" and then "quit", and
    /// the focus ends on Quit. The expected lines need only come in that order; others may lie
    /// between them, as "TabMaps close" does in the walks that list just "TabSkins open".
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void Keys_and_the_pad_move_the_focus_and_go_back_one_screen(string why, string scene, string[] presses, string[] expected, string? focus, string[] absent)
    {
        using var rig = new GameRig(tutorialDone: scene != "tutorial");
        // The prefix takes in both "home" and "home ad"; the scenes that are neither home nor
        // tutorial start a run on map 0.
        if (scene.StartsWith("home", StringComparison.Ordinal)) rig.Boot(HomeScene.BuildIndex);
        else if (scene == "tutorial") rig.Boot(TutorialScene.BuildIndex);
        else rig.Run(0);
        rig.Seconds(0.5f);
        // The "home ad" walk needs the launch advertisement still open, since closing it by Esc is
        // what it tests. For the others it would stand in the way of the first press.
        if (scene != "home ad") rig.CloseAdvertisements();
        rig.Seconds(0.2f);
        // Marked only after the boot and the closing of advertisements, so the screens these
        // opened and closed are not taken for the effect of a press.
        int mark = rig.Mark();
        // Looked up once, before the presses, and used by the clicks on home and settings buttons.
        // Those clicks therefore belong in walks that start on the home scene; a run or tutorial
        // walk has to use keys or the pad instead.
        var home = rig.Find<UI_Home>();
        var settings = Canvas_Home.Instance?.Get_UI_Setting() as UI_Setting;
        foreach (var press in presses)
        {
            // The first word chooses the action and the second is its argument, so "key Escape"
            // taps Key.Escape and "wait 1.5" runs a second and a half. Key and button names must
            // be spelt as in their enums, or the parse throws and the walk fails.
            var words = press.Split(' ');
            switch (words[0])
            {
                case "key": rig.Tap(Enum.Parse<Key>(words[1])); break;
                // The two plug cases must stay above the plain "pad" case, which would try to read
                // "plugged" as a button name.
                case "pad" when words[1] == "plugged": rig.Host.Input.GamepadConnected = true; rig.Frames(2); break;
                case "pad" when words[1] == "unplugged": rig.Host.Input.GamepadConnected = false; rig.Frames(2); break;
                case "pad": rig.Tap(Enum.Parse<PadButton>(words[1])); break;
                case "click" when words[1] == "settings": rig.Press(home!.settingButton!); break;
                case "click" when words[1] == "revive": rig.Press(home!.reviveButton!); break;
                case "click" when words[1] == "language": rig.Press(settings!.languageButton!); break;
                case "click" when words[1] == "controls": rig.Press(settings!.controlsButton!); break;
                case "click" when words[1] == "display": rig.Press(settings!.displayButton!); break;
                case "xp":
                    // Dropped right on the player, so they are collected without moving. The wait
                    // that follows keeps the next press from arriving before the cards are there.
                    for (int i = 0; i < 6; i++) ItemPools.Spawn(ItemType.EXP_Violet, GameplayManager.Instance!.Player!.Transform.Position);
                    Assert.True(rig.Until(() => rig.Journal.Count(JournalKind.Screen, "UI_Select_Skill") > 0, 3f), "the level-up screen opens");
                    break;
                case "dev": rig.Host.Application.isDeveloperMode = true; break;
                case "die":
                    // The damage is far beyond the player's health, and the pause after it gives
                    // the revive offer time to open. Walks that want the result must still decline
                    // that offer with "click decline".
                    GameplayManager.playerCharacter!.DealDamage(1_000_000);
                    rig.Seconds(2.5f);
                    rig.CloseAdvertisements();
                    break;
                case "click" when words[1] == "decline": rig.Press(GameplayUI.Instance!.m_UI_Revive!.cancelButton!); break;
                case "ads": rig.CloseAdvertisements(); break;
                // Read with the invariant culture, so that "1.5" means the same on a machine whose
                // decimal sign is a comma.
                case "wait": rig.Seconds(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException(press);
            }
            // Gives the screens time to open or close before the next press. It also follows a
            // wait, so "wait 3" comes to about 3.4 seconds in all.
            rig.Seconds(0.4f);
        }
        var lines = rig.Lines(mark);
        // Quitting is read from a flag of the host and added as a last line, so a walk can expect
        // it after the screens or forbid it like any other line.
        if (rig.Host.Application.QuitRequested) lines.Add("quit");
        GameRig.InOrder(lines, expected);
        // These are compared as whole lines: forbidding "UI_Pause close" says nothing about
        // "UI_Pause open".
        foreach (var no in absent) Assert.DoesNotContain(no, lines);
        Assert.Equal(focus, rig.Focus);
        Assert.Empty(rig.W.Errors);
        // The text only names the case in the test results; the discard marks it as used.
        _ = why;
    }

    [Fact]
    public void The_last_crash_notice_holds_Tab_and_the_shoulder_buttons_until_it_is_closed()
    {
        using var rig = new GameRig();
        // The crash service has to be registered before the boot, so that the home scene finds it
        // when it starts.
        rig.Host.RegisterService(new LastSessionCrash("/tmp/crash-report.txt"));
        rig.Boot(HomeScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        rig.Seconds(0.2f);
        int mark = rig.Mark();
        rig.Tap(Key.Tab);
        rig.Tap(PadButton.RightShoulder);
        rig.Seconds(0.4f);
        Assert.DoesNotContain("TabSkins open", rig.Lines(mark));
        Assert.Equal("Close", rig.Focus);

        rig.Tap(Key.Escape);
        rig.Seconds(0.4f);
        rig.Tap(Key.Tab);
        rig.Seconds(0.4f);
        // Read from the same mark as before, so the lines cover both attempts: the heroes' tab may
        // open only after the notice has closed, once Tab is pressed again.
        GameRig.InOrder(rig.Lines(mark), ["Last_Crash_Notice close", "TabSkins open"]);
    }

    [Fact]
    public void The_hint_line_names_the_keys_or_the_pad_buttons_of_the_device_used_last_and_hides_for_the_mouse()
    {
        using var rig = new GameRig().Boot(HomeScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var hints = rig.FindPersistent<Button_Hints>()!;
        // No key or pad button has been used yet, so there is no device to give hints for.
        Assert.False(hints.IsShown);

        rig.Tap(Key.Up);
        Assert.True(hints.IsShown);
        Assert.Equal(InputDevice.Keyboard, hints.ShownFor);
        Assert.Contains("Esc", hints.m_Text!.Shown);
        // Space is the default confirm key, so the line is expected to name the bound key and not
        // just the fixed ones.
        Assert.Contains("Space", hints.m_Text.Shown);

        rig.Tap(PadButton.DPadDown);
        Assert.Equal(InputDevice.Gamepad, hints.ShownFor);
        Assert.Contains("(B)", hints.m_Text.Shown);

        // A click: the mouse player sees no hints and no focus frame.
        var input = rig.Host.Input;
        input.SetMousePosition(new System.Numerics.Vector2(10f, 500f));
        input.SetMouseButton(MouseButton.Left, true);
        // A frame runs between pressing and releasing, so that the click is seen as a press before
        // it ends.
        rig.Frames();
        input.SetMouseButton(MouseButton.Left, false);
        rig.Frames(2);
        Assert.False(hints.IsShown);
        Assert.False(UiSystem.For(rig.Host).HighlightVisible);
    }
}

public sealed class RebindingWalkTests
{
    /// <summary>
    /// Goes from home through the settings to the controls screen. A test that needs its bindings
    /// kept in a file passes its own store; the caller disposes the returned rig.
    /// </summary>
    private static (GameRig rig, UI_Controls_Setting controls) OpenControls(IPrefsStore? plain = null)
    {
        var rig = new GameRig(plain: plain);
        rig.Boot(HomeScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var settings = (UI_Setting)Canvas_Home.Instance!.Get_UI_Setting()!;
        rig.Press(rig.Find<UI_Home>()!.settingButton!);
        rig.Press(settings.controlsButton!);
        rig.Seconds(0.3f);
        return (rig, settings.m_UI_Controls_Setting!);
    }

    /// <summary>Presses the row of <paramref name="action"/> by keys (arrows to it, Enter) and then taps <paramref name="key"/>.</summary>
    private static void Rebind(GameRig rig, UI_Controls_Setting controls, BoundAction action, Key key)
    {
        // Select puts the focus straight on the row, whose index is the number of the action;
        // Enter then starts the wait for a key. The check of Waiting matters, because without it
        // the second tap could act as an ordinary menu key and the test would go on as if it had
        // been bound.
        controls.rowButtons[(int)action]!.Select();
        rig.Tap(Key.Enter);
        Assert.Equal(action, controls.Waiting);
        rig.Tap(key);
        rig.Frames();
    }

    /// <summary>
    /// The last column is the message of a refusal, or null where the key is accepted. P is refused
    /// for MoveUp because Pause holds it, yet accepted for Pause itself, since an action does not
    /// clash with its own key.
    /// </summary>
    public static TheoryData<string, BoundAction, Key, string?> Binds => new()
    {
        { "a free key", BoundAction.MoveUp, Key.I, null },
        { "the key of another action", BoundAction.MoveUp, Key.P, "P is already used for Pause" },
        { "an arrow the menus keep", BoundAction.MoveLeft, Key.Left, "Left is kept for the menus" },
        { "Tab the menus keep", BoundAction.Confirm, Key.Tab, "Tab is kept for the menus" },
        { "a digit that picks a level-up card", BoundAction.Confirm, Key.D2, "2 is kept for the menus" },
        { "its own key again", BoundAction.Pause, Key.P, null },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public void A_key_is_bound_unless_fixed_or_taken_and_a_refusal_says_why_and_changes_nothing(string why, BoundAction action, Key key, string? refusal)
    {
        var (rig, controls) = OpenControls();
        using var owned = rig;
        // Taken before the attempt, because a refusal must leave exactly this key in force.
        var before = KeyBindings.Current[action];
        int mark = rig.Mark();
        Rebind(rig, controls, action, key);
        // Accepted or refused, the attempt is over: the row does not go on waiting for a better
        // key.
        Assert.Null(controls.Waiting);
        var lines = rig.Lines(mark);
        // The key that was being bound neither closed the screen nor moved the focus.
        Assert.DoesNotContain("UI_Controls_Setting close", lines);
        Assert.Equal(action.ToString(), rig.Focus);
        if (refusal is null)
        {
            Assert.Equal(key, KeyBindings.Current[action]);
            Assert.Equal(KeyBindings.KeyName(key), controls.keyTexts[(int)action]!.Shown);
            // The store holds the enum name, such as "I" under bind_move_up, while the row shows
            // the text that KeyName makes of it.
            Assert.Equal(key.ToString(), rig.Plain.GetString(KeyBindings.StoreKey(action)));
            Assert.Equal("", controls.m_Txt_Message!.Shown);
        }
        else
        {
            Assert.Equal(before, KeyBindings.Current[action]);
            Assert.Equal(KeyBindings.KeyName(before), controls.keyTexts[(int)action]!.Shown);
            // The rig began with nothing stored for this action, so a refused key must leave no
            // entry at all, not even the old key written again.
            Assert.False(rig.Plain.HasKey(KeyBindings.StoreKey(action)));
            Assert.Equal(refusal, controls.m_Txt_Message!.Shown);
        }
        // Never in the progress store.
        foreach (var a in KeyBindings.Actions) Assert.False(rig.Prefs.HasKey(KeyBindings.StoreKey(a)));
        _ = why;
    }

    /// <summary>
    /// The same key does two things in turn: while a row waits, Esc only ends the wait, so Confirm
    /// stays on Space; pressed again with nothing waiting, it closes the screen.
    /// </summary>
    [Fact]
    public void Esc_while_waiting_keeps_the_old_key_and_the_screen_open()
    {
        var (rig, controls) = OpenControls();
        using var owned = rig;
        int mark = rig.Mark();
        Rebind(rig, controls, BoundAction.Confirm, Key.Escape);
        Assert.Equal(Key.Space, KeyBindings.Current[BoundAction.Confirm]);
        Assert.DoesNotContain("UI_Controls_Setting close", rig.Lines(mark));
        rig.Tap(Key.Escape);
        Assert.Contains("UI_Controls_Setting close", rig.Lines(mark));
    }

    [Fact]
    public void Rebound_keys_move_pause_and_confirm_and_reset_brings_the_defaults_back()
    {
        var (rig, controls) = OpenControls();
        using var owned = rig;
        Rebind(rig, controls, BoundAction.MoveUp, Key.I);
        Rebind(rig, controls, BoundAction.Pause, Key.O);
        Rebind(rig, controls, BoundAction.Confirm, Key.E);
        var input = rig.Host.Input;
        input.SetKey(Key.I, true);
        rig.Frames();
        Assert.True(input.KeyboardDirection.Y > 0.9f, "I moves up");
        input.SetKey(Key.I, false);
        input.SetKey(Key.W, true);
        rig.Frames();
        Assert.Equal(0f, input.KeyboardDirection.Y);
        input.SetKey(Key.W, false);
        // E presses the focused row as Enter would.
        controls.rowButtons[0]!.Select();
        rig.Tap(Key.E);
        Assert.Equal(BoundAction.MoveUp, controls.Waiting);
        // Gives the waiting row its present key, which is accepted, so the wait is over before the
        // reset. Otherwise the Enter below would be taken as the key to bind.
        rig.Tap(Key.I);

        controls.resetButton!.Select();
        // Confirm is on E at this point, and Enter still presses the focused button.
        rig.Tap(Key.Enter);
        Assert.True(KeyBindings.Current.IsDefault);
        for (int i = 0; i < KeyBindings.Actions.Length; i++)
        {
            // A reset writes the default names into the store, so the entries exist afterwards and
            // are not merely removed.
            Assert.Equal(KeyBindings.Defaults[i].ToString(), rig.Plain.GetString(KeyBindings.StoreKey(KeyBindings.Actions[i])));
            Assert.Equal(KeyBindings.KeyName(KeyBindings.Defaults[i]), controls.keyTexts[i]!.Shown);
        }
        Assert.Equal("The default keys are back", controls.m_Txt_Message!.Shown);
        // The movement input and the menus hold their keys apart from KeyBindings, so both are
        // asked whether the reset reached them. Index 0 is up.
        Assert.Equal(Key.W, input.MoveKey(0));
        Assert.Equal(Key.Space, UiSystem.For(rig.Host).ConfirmKey);
    }

    /// <summary>
    /// Two launches share one settings file. The first rig is disposed before the file is read, and
    /// the second gets a new store on the same path, so the keys have to come back through the
    /// file.
    /// </summary>
    [Fact]
    public void Bindings_written_to_settings_json_hold_at_the_next_launch_and_pause_the_run()
    {
        using var folder = new GlimmerVigil.Tests.Storage.StoreFolder();
        string file = folder.Settings;
        var (first, controls) = OpenControls(new PlainPrefs(file));
        using (first)
        {
            Rebind(first, controls, BoundAction.MoveLeft, Key.J);
            Rebind(first, controls, BoundAction.Pause, Key.K);
        }
        Assert.Contains("\"bind_pause\"", File.ReadAllText(file));

        using var next = new GameRig(plain: new PlainPrefs(file)).Run(0);
        next.Seconds(0.5f);
        next.CloseAdvertisements();
        Assert.Equal(Key.J, KeyBindings.Current[BoundAction.MoveLeft]);
        // Index 2 is left, so the input itself must have taken over the stored J.
        Assert.Equal(Key.J, next.Host.Input.MoveKey(2));
        int mark = next.Mark();
        // The old pause key comes first and must do nothing; only then does K open the pause, read
        // from the same mark.
        next.Tap(Key.P);
        Assert.DoesNotContain("UI_Pause open", next.Lines(mark));
        next.Tap(Key.K);
        next.Seconds(0.3f);
        Assert.Contains("UI_Pause open", next.Lines(mark));
    }

    /// <summary>
    /// Each row gives the stored entries, the key MoveUp should end with and whether a warning is
    /// due; W is its default. "3" is a case of its own because enum parsing in .NET also accepts
    /// numbers, and P clashes with the default key of Pause.
    /// </summary>
    public static TheoryData<string, string[], Key, bool> Stored => new()
    {
        { "good keys", ["bind_move_up=I", "bind_confirm=E"], Key.I, false },
        { "a key the menus keep", ["bind_move_up=Enter"], Key.W, true },
        { "not a key", ["bind_move_up=Banana"], Key.W, true },
        { "a number for a name", ["bind_move_up=3"], Key.W, true },
        { "one key twice", ["bind_move_up=P"], Key.W, true },
    };

    /// <summary>
    /// Loads straight from a store in memory, without booting a scene. The world is created before
    /// the load, so that it is there to collect the warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stored))]
    public void A_bad_stored_binding_reads_as_the_defaults_with_a_warning(string why, string[] stored, Key up, bool warned)
    {
        var store = new MemoryPrefs();
        foreach (var kv in stored)
        {
            var parts = kv.Split('=');
            store.SetString(parts[0], parts[1]);
        }
        using var w = new TestWorld();
        var b = KeyBindings.Load(store);
        Assert.Equal(up, b[BoundAction.MoveUp]);
        Assert.Equal(warned, w.Warnings.Count > 0);
        _ = why;
    }
}
