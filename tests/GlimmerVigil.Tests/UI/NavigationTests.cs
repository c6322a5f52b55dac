/*
 * Checks keyboard and gamepad control of the UI: which element arrows select, what Enter and Esc
 * reach, and how covered or hidden elements are left out. A test builds its elements in a fresh
 * UiRig, runs a frame, then sends keys with Tap or holds them through rig.Input, and reads
 * rig.System.Selected or a log list filled by the handlers. Selection carries over from one key to
 * the next, so the steps inside a test depend on their order.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Tests.UI;

/// <summary>Answers Esc on a screen root and writes down that it did.</summary>
internal sealed class CancelProbe : Component, ICancelHandler
{
    /// <summary>
    /// May stay null, in which case the calls are simply not recorded.
    /// </summary>
    public List<string>? Log;
    /// <summary>
    /// The answer OnCancel gives: true ends the search for a handler, false lets the next one below
    /// be asked.
    /// </summary>
    public bool Take = true;
    public bool OnCancel()
    {
        // Written before the answer is given, so a probe that declines appears in the log as well.
        Log?.Add(Name);
        return Take;
    }
}

public class NavigationTests
{
    // A 2 x 2 grid of buttons:  a b
    //                           c d
    private static Dictionary<string, Button> Grid(UiRig rig, List<string> log, Transform? parent = null)
    {
        // The key is also the button's name, which is what a click adds to the log. Rows and
        // columns line up exactly, so every arrow has one obvious neighbour or none.
        var d = new Dictionary<string, Button>();
        d["a"] = rig.ButtonAt("a", 100, 100, log: log, parent: parent);
        d["b"] = rig.ButtonAt("b", 400, 100, log: log, parent: parent);
        d["c"] = rig.ButtonAt("c", 100, 300, log: log, parent: parent);
        d["d"] = rig.ButtonAt("d", 400, 300, log: log, parent: parent);
        return d;
    }

    [Fact]
    public void Arrows_pick_a_first_button_then_move_to_the_neighbour_and_Enter_clicks_it()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var g = Grid(rig, log);
        rig.Frame();

        rig.Tap(Key.Down); // nothing selected yet: the first in reading order
        Assert.Same(g["a"], rig.System.Selected);
        Assert.True(rig.System.HighlightVisible);

        // The repeated Right shows that the selection stays put at the edge and does not wrap
        // round to the other side.
        var moves = new (Key key, string expected)[]
        {
            (Key.Right, "b"), (Key.Right, "b"), (Key.Down, "d"), (Key.Left, "c"), (Key.Up, "a"),
        };
        foreach (var (key, expected) in moves)
        {
            rig.Tap(key);
            Assert.Same(g[expected], rig.System.Selected);
        }
        rig.Tap(Key.Right);
        rig.Tap(Key.Enter);
        Assert.Equal(new[] { "b" }, log);

        // The gamepad does the same with the D-pad and A.
        rig.Input.SetPadButton(PadButton.DPadDown, true);
        rig.Frame();
        rig.Input.SetPadButton(PadButton.DPadDown, false);
        // The D-pad has moved from b to d by now, so A must click d. The log still holds the
        // earlier "b".
        rig.Input.SetPadButton(PadButton.A, true);
        rig.Frame();
        rig.Input.SetPadButton(PadButton.A, false);
        rig.Frame();
        Assert.Equal(new[] { "b", "d" }, log);

        // A held arrow repeats after a short wait.
        rig.Tap(Key.Up);
        // Up has led from d to b; holding Down ends on d, the lowest button of that column.
        rig.Input.SetKey(Key.Down, true);
        rig.Frame(40);
        rig.Input.SetKey(Key.Down, false);
        Assert.Same(g["d"], rig.System.Selected);
    }

    [Fact]
    public void Buttons_covered_by_a_screen_on_top_are_out_of_reach_and_the_highlight_frames_the_selection()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var hud = Grid(rig, log);
        rig.Frame();
        rig.Tap(Key.Down);
        rig.Tap(Key.Right);
        Assert.Same(hud["b"], rig.System.Selected);

        // A pause screen over everything: a full-screen panel with two buttons of its own.
        var screen = rig.Box("pause", 0, 0, 1080, 1920);
        var resume = rig.ButtonAt("resume", 300, 800, 480, 120, screen.Transform, log);
        var home = rig.ButtonAt("home", 300, 1000, 480, 120, screen.Transform, log);
        // Makes this the preferred button although resume comes first in reading order, so the
        // next assertion can tell the two rules apart.
        home.firstSelected = true;
        rig.Frame();
        rig.Tap(Key.Down); // the old selection is covered: the screen's preferred button
        Assert.Same(home, rig.System.Selected);
        rig.Tap(Key.Up);
        Assert.Same(resume, rig.System.Selected);
        rig.Tap(Key.Up); // nothing of the screen above, and the HUD is out of reach
        Assert.Same(resume, rig.System.Selected);

        var items = rig.Draw();
        var r = resume.rectTransform.WorldRect;
        var gold = rig.System.HighlightColor;
        // Picks out the highlight bars by the blue part of their colour alone, so no other sprite
        // in this scene may come within 0.01 of it.
        var frame = items.Where(i => i.Kind == DrawKind.Sprite && MathF.Abs(i.Color.b - gold.b) < 0.01f).ToArray();
        Assert.Equal(4, frame.Length); // four bars, drawn after everything else
        Assert.Equal(items.Length - 4, Array.IndexOf(items, frame[0]));
        // The bars must lie outside the button: the first starts above it and runs past its right
        // side, the second reaches below its lower edge.
        Assert.True(frame[0].Dest.Y < r.Y && frame[0].Dest.XMax > r.XMax && frame[1].Dest.YMax > r.YMax);

        screen.GameObject.SetActive(false);
        rig.Frame();
        rig.Tap(Key.Enter); // the covered button is gone from reach; Enter does nothing until an arrow picks again
        // Neither the button on the closed screen nor the HUD button selected before it was
        // clicked.
        Assert.Empty(log);
        // The earlier selection b is not taken up again: the arrow picks the first button in
        // reading order, as on a fresh screen.
        rig.Tap(Key.Right);
        Assert.Same(hud["a"], rig.System.Selected);
    }

    [Fact]
    public void Esc_goes_to_the_top_most_cancel_handler_and_otherwise_raises_the_unhandled_event()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        int unhandled = 0;
        rig.System.CancelUnhandled += () => unhandled++;
        var hud = rig.Box("hud", 0, 0, 1080, 1920);
        hud.GameObject.AddComponent<CancelProbe>().Log = log;
        var popup = rig.Box("popup", 200, 600, 600, 600);
        var probe = popup.GameObject.AddComponent<CancelProbe>();
        probe.Log = log;
        rig.Frame();

        rig.Tap(Key.Escape);
        Assert.Equal(new[] { "popup" }, log);
        probe.Take = false; // declines: the next one down hears it
        rig.Tap(Key.Escape);
        // The popup appears a second time because it is asked first and declines, after which the
        // HUD below it is asked.
        Assert.Equal(new[] { "popup", "popup", "hud" }, log);
        // With both probes inactive no handler is left. B on the gamepad acts as Esc here, and the
        // count of exactly 1 also shows that the two handled presses did not raise the event.
        popup.GameObject.SetActive(false);
        hud.GameObject.SetActive(false);
        rig.Input.SetPadButton(PadButton.B, true);
        rig.Frame();
        rig.Input.SetPadButton(PadButton.B, false);
        rig.Frame();
        Assert.Equal(1, unhandled);
    }

    [Fact]
    public void Sliders_step_with_arrows_along_their_axis_and_pass_the_other_axis_on()
    {
        using var rig = new UiRig();
        var s = Ui.Slider(rig.Root, "music", null, null);
        s.rectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 60));
        s.maxValue = 20;
        // With whole numbers a key press moves the value by 1: from 19 to 20, held there by the
        // maximum, then twice down to 18.
        s.wholeNumbers = true;
        s.value = 19;
        var below = rig.ButtonAt("below", 100, 300);
        rig.Frame();
        s.Select();
        rig.Tap(Key.Right);
        Assert.Equal(20f, s.value);
        rig.Tap(Key.Right); // clamped
        Assert.Equal(20f, s.value);
        rig.Tap(Key.Left);
        rig.Tap(Key.Left);
        Assert.Equal(18f, s.value);
        // The slider lies horizontally and has no use for Down, so the key moves the selection on
        // to the button below.
        rig.Tap(Key.Down);
        Assert.Same(below, rig.System.Selected);
    }

    [Fact]
    public void A_dropdown_opens_with_Enter_keeps_the_keyboard_inside_its_list_and_closes_on_Esc()
    {
        using var rig = new UiRig();
        var dd = rig.Box("language", 200, 300, 400, 100).GameObject.AddComponent<Dropdown>();
        dd.AddOptions(new[] { "English", "Vietnamese" });
        var other = rig.ButtonAt("other", 200, 1600);
        rig.Frame();
        dd.Select();
        rig.Tap(Key.Enter);
        Assert.True(dd.IsExpanded);
        Assert.Equal("Item 0", rig.System.Selected!.Name);
        rig.Tap(Key.Down);
        Assert.Equal("Item 1", rig.System.Selected!.Name);
        rig.Tap(Key.Down); // the button far below is covered by the list's click catcher
        Assert.Equal("Item 1", rig.System.Selected!.Name);
        rig.Tap(Key.Enter);
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.value);
        // Choosing an item destroys nothing of the keyboard flow: the selection returns from the
        // list to the dropdown itself.
        Assert.Same(dd, rig.System.Selected);

        rig.Tap(Key.Enter);
        rig.Tap(Key.Up);
        // Esc closes the list without taking over the item the arrow moved to, so the value stays
        // 1.
        rig.Tap(Key.Escape);
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.value);
        Assert.Same(dd, rig.System.Selected);
        // With the list closed its click catcher no longer covers the far button, and the same key
        // that stopped at Item 1 now reaches it.
        rig.Tap(Key.Down);
        Assert.Same(other, rig.System.Selected);
    }

    [Fact]
    public void Moving_into_a_hidden_item_of_a_scroll_view_scrolls_it_into_sight()
    {
        using var rig = new UiRig();
        var view = rig.Box("view", 100, 100, 400, 300);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Element("content", view.Transform);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1, 0);
        content.pivot = Vector2.Zero;
        // The column grows to 8 * 100 = 800 inside a view of 300, so items 0 to 2 are in sight at
        // first and the rest lie below.
        content.GameObject.AddComponent<VerticalLayoutGroup>().fitContent = true;
        scroll.content = content;
        var items = new Button[8];
        for (int i = 0; i < items.Length; i++) items[i] = rig.ButtonAt("item" + i, 0, 0, 400, 100, content.Transform);
        rig.Frame();
        items[2].Select();
        rig.Tap(Key.Down);
        Assert.Same(items[3], rig.System.Selected);
        // Item 3 starts out at 400 to 500, just under the view's lower edge at 400. The list
        // scrolls by 100, just enough to show it whole.
        Assert.Equal(400f, items[3].rectTransform.WorldRect.YMax, 3);
        // Four presses reach the last item and the other six have nowhere to go. The end of the
        // content then rests on the view's lower edge and is not scrolled past it.
        for (int i = 0; i < 10; i++) rig.Tap(Key.Down);
        Assert.Same(items[7], rig.System.Selected);
        Assert.Equal(400f, content.WorldRect.YMax, 3);
    }

    [Fact]
    public void While_the_joystick_steers_the_arrows_do_not_navigate()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var g = Grid(rig, log);
        // Stretched over the whole root; while it is active, arrow keys belong to steering and
        // select nothing.
        var pad = Ui.Element("joystick", rig.Root).Stretch().GameObject.AddComponent<VirtualJoystick>();
        rig.Frame();
        rig.Tap(Key.Down);
        Assert.Null(rig.System.Selected);
        pad.GameObject.SetActive(false); // the run pauses and hides it
        // The same key now picks the first button, so deactivating the joystick's object is enough
        // to give the arrows back to navigation.
        rig.Tap(Key.Down);
        Assert.Same(g["a"], rig.System.Selected);
    }
}
