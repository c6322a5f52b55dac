/*
 * Checks the credits in two stages: CreditsText.Parse turning marked-up text into typed lines, and
 * the credits screen showing and scrolling the shipped text. The first test feeds in a small
 * sample and compares the full list of lines. The second walks from the home screen through the
 * language choice to the credits, then measures scrolling by the position of the last heading, so
 * its steps build on each other and cannot be reordered freely.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Tests.Journal;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.UI.Screens;

public sealed class CreditsTests
{
    [Fact]
    public void The_file_reads_as_headings_notes_paragraphs_and_items_with_the_marks_taken_off()
    {
        const string md = "# Credits\n\n## Art\nTiles by `someone`,\nwrapped over two lines.\n\n## Fonts (OFL 1.1; see `fonts/`)\n- One: **bold** (https://x.y/z).\n- Two.\n## Odd heading\nLast.";
        var table = GlimmerVigil.Host.Localization.LocalizationTable.LoadDefault();
        // The '# Credits' title yields no line. A bracketed tail of a heading becomes a Note of
        // its own, wrapped lines are joined by a space, and the heading after '- Two.' needs no
        // blank line before it. A heading carries a key, such as 'Credits_Art', only when the
        // table has that term.
        var lines = CreditsText.Parse(md, table);
        Assert.Equal(new[]
        {
            new CreditLine(CreditLine.Kinds.Heading, "Art", "Credits_Art"),
            new CreditLine(CreditLine.Kinds.Paragraph, "Tiles by someone, wrapped over two lines."),
            new CreditLine(CreditLine.Kinds.Heading, "Fonts", "Credits_Fonts"),
            new CreditLine(CreditLine.Kinds.Note, "OFL 1.1; see fonts/"),
            new CreditLine(CreditLine.Kinds.Item, "• One: bold (https://x.y/z)."),
            new CreditLine(CreditLine.Kinds.Item, "• Two."),
            new CreditLine(CreditLine.Kinds.Heading, "Odd heading"), // no term: shown as written
            new CreditLine(CreditLine.Kinds.Paragraph, "Last."),
        }, lines);
    }

    [Fact]
    public void Credits_open_from_the_settings_in_the_players_language_and_scroll_by_keys_wheel_and_pad()
    {
        using var rig = new GameRig();
        rig.Boot(HomeScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var home = rig.Find<UI_Home>()!;
        var settings = (UI_Setting)Canvas_Home.Instance!.Get_UI_Setting()!;
        rig.Press(home.settingButton!);
        rig.Press(settings.languageButton!);
        rig.Press(settings.m_Language_Dropdown!.vietnameseButton!);
        rig.Press(settings.creditsButton!);
        rig.Seconds(0.5f);
        var credits = settings.m_UI_Credits!;
        Assert.True(credits.GameObject.ActiveInHierarchy);

        // Every section of the shipped file, its headings in Vietnamese, its credits as written.
        var shown = credits.m_Lines.Select(t => t.Shown).ToList();
        // Headings are told from other lines by their 'display' font; comparing the whole sequence
        // also fixes their order and number.
        Assert.Equal(new[] { "Hình ảnh", "Phông chữ", "Âm nhạc", "Hiệu ứng âm thanh" }, credits.m_Lines.Where(t => t.font == "display").Select(t => t.Shown));
        Assert.Contains("• Bungee: Copyright 2023 The Bungee Project Authors (https://github.com/djrrb/Bungee). SIL Open Font License 1.1.", shown);
        Assert.Contains(shown, s => s.StartsWith("• \"Hunting Grounds\" by Lincoln Domina", StringComparison.Ordinal));
        Assert.Contains("GHI CÔNG", Drawn(rig));

        // The last section starts below the visible area and each control brings it nearer.
        var last = credits.m_Lines.Last(t => t.font == "display");
        // Y grows downwards, so scrolling on makes Top smaller and scrolling back makes it larger;
        // each check compares with the position left by the step before.
        float Top() => last.rectTransform.WorldRect.Y;
        float start = Top();
        Assert.True(start > credits.m_Scroll!.viewport.WorldRect.YMax, "the end of the credits starts out of sight");

        Hold(rig, () => rig.Host.Input.SetKey(Key.Down, true), () => rig.Host.Input.SetKey(Key.Down, false));
        float afterKey = Top();
        Assert.True(afterKey < start - 50f, $"Down scrolls ({start} -> {afterKey})");

        Hold(rig, () => rig.Host.Input.SetPadButton(PadButton.DPadDown, true), () => rig.Host.Input.SetPadButton(PadButton.DPadDown, false));
        float afterPad = Top();
        Assert.True(afterPad < afterKey - 50f, $"the pad scrolls ({afterKey} -> {afterPad})");

        var view = credits.m_Scroll.viewport.WorldRect;
        // The mouse goes to the middle of the viewport before the wheel turns, converted from
        // reference units to window pixels.
        rig.Host.Input.SetMousePosition(Canvas.ReferenceToWindow(new Vector2(view.X + view.Width / 2, view.Y + view.Height / 2), rig.Host.Input.ScreenWidth, rig.Host.Input.ScreenHeight));
        rig.Host.Input.AddScroll(3f); // away from the player: back up
        rig.Frames(3);
        Assert.True(Top() > afterPad + 100f, $"the wheel scrolls back ({afterPad} -> {Top()})");

        // Esc goes back one screen: the settings are still there.
        rig.Host.Input.SetKey(Key.Escape, true);
        rig.Frames(1);
        rig.Host.Input.SetKey(Key.Escape, false);
        rig.Seconds(0.5f);
        Assert.False(credits.GameObject.ActiveInHierarchy);
        Assert.True(settings.GameObject.ActiveInHierarchy);
        Assert.Empty(rig.W.Errors);
    }

    private static void Hold(GameRig rig, Action down, Action up)
    {
        // A held control keeps scrolling, so it stays down for 0.4 s; the two frames after the
        // release let the game see it go up before the next control is tried.
        down();
        rig.Seconds(0.4f);
        up();
        rig.Frames(2);
    }

    private static List<string> Drawn(GameRig rig)
    {
        rig.Host.Render.BuildOverlay();
        var texts = new List<string>();
        foreach (var item in rig.Host.Render.Overlay.Items)
            if (item.Text is string t) texts.Add(t);
        return texts;
    }
}
