/*
 * Exercises the level-up screen with simulated mouse, keyboard and pad input. SelectSkillRig
 * builds the screen in its own TestWorld over a fake registry, and the tests open it, send input
 * frame by frame and then check the picks, the pools and the drawn cards. A pick travels from the
 * input through the screen to OnSkillPicked, where the rig records it and hands it to the
 * registry. The rig replaces the shared shuffle generator while it lives, so it has to be
 * disposed; the sprite atlas is shared between rigs.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Offer;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.UI.SelectSkill;

/// <summary>
/// The level-up screen on its own canvas in a 540 x 960 window, with the real sprites, a character
/// that takes what is picked, and the player's mouse, keys and pad.
/// </summary>
internal sealed class SelectSkillRig : IDisposable
{
    private static SpriteAtlas? _atlas;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the generator that was in
    /// place before the rig swaps in its own.
    /// </summary>
    private readonly Random _savedShuffle = MyExtensions.Generator;

    /// <summary>
    /// The owned skills are written as code and level, separated by spaces: "SA003:5 SB003:1" is
    /// SA003 at level 5 and SB003 at level 1.
    /// </summary>
    public SelectSkillRig(string owned = "SA003:1")
    {
        // A fixed seed makes the shuffled offers the same on each run.
        MyExtensions.Generator = new Random(3);
        W = new TestWorld();
        // The atlas and the registry are set before the screen is built, so that both are there
        // when it looks for them.
        W.Host.Render.Atlas = Atlas;
        Registry = new FakeRegistry(owned);
        W.Host.RegisterService<ISkillRegistry>(Registry);
        var canvas = Ui.Canvas("Canvas");
        Screen = W.Build(() => SelectSkillScreen.Build(canvas.Transform));
        Screen.OnSkillPicked += t => { Picked.Add(t); Registry.Take(t); };
        W.Step();
    }

    public static SpriteAtlas Atlas
    {
        get
        {
            // Packing happens once, and later rigs reuse the result. The field is assigned only
            // after Pack succeeds, so a failed load is not cached.
            if (_atlas is not null) return _atlas;
            var a = new SpriteAtlas();
            a.AddBuiltins();
            a.AddDirectory(ContentPaths.Sprites);
            a.Pack();
            return _atlas = a;
        }
    }

    public TestWorld W { get; }
    public FakeRegistry Registry { get; }
    public UI_Select_Skill Screen { get; }
    public readonly List<Type_Skill> Picked = new();
    public InputState Input => W.Host.Input;

    public Item_Select_Skill Card(int k) => Screen.m_All_Item_Select_Skills[k]!;

    /// <summary>
    /// Builds a new list on each read, so a test can keep an offer's contents while the screen
    /// moves on.
    /// </summary>
    public List<Type_Skill> Offered => Screen.m_All_Item_Skill.Select(c => c.type_Skill).ToList();

    /// <summary>
    /// Counts both pools together, because a picked card may have come from either one.
    /// </summary>
    public int PoolEntries => Screen.m_Skill_A_Pool.Count + Screen.m_Skill_B_Pool.Count;

    /// <summary>
    /// Two frames bring up the cards but do not finish the opening animation.
    /// </summary>
    public void Open(int levels = 1)
    {
        Screen.Open_UI(levels);
        W.Step(2);
    }

    public void Frames(int n = 1) => W.Step(n);

    public void Click(int card)
    {
        // Card centres are in canvas units while the mouse works in window pixels, so the point is
        // converted first. Press and release fall in separate frames, as a click needs both.
        var p = Canvas.ReferenceToWindow(SelectSkillScreen.CardCentre(card), Input.ScreenWidth, Input.ScreenHeight);
        Input.SetMousePosition(p);
        Input.SetMouseButton(MouseButton.Left, true);
        Frames();
        Input.SetMouseButton(MouseButton.Left, false);
        Frames();
    }

    public void Tap(Key k)
    {
        Input.SetKey(k, true);
        Frames();
        Input.SetKey(k, false);
        Frames();
    }

    public void Pad(PadButton b)
    {
        Input.SetPadButton(b, true);
        Frames();
        Input.SetPadButton(b, false);
        Frames();
    }

    /// <summary>Lets the closing animation run out (real time; the run stands still meanwhile).</summary>
    public void WaitClosed() => W.StepSeconds(UI_Select_Skill.Close_Time + 0.1f);

    public void Dispose()
    {
        // The generator is static, so leaving the seeded one in place would affect whatever test
        // runs next.
        MyExtensions.Generator = _savedShuffle;
        W.Dispose();
    }
}

public class SelectSkillTests
{
    /// <summary>
    /// Focus starts on card 0 and wraps: "up enter" goes from 0 to 2, and three pad downs come back
    /// to 0. The second column is the index of the card that should be picked.
    /// </summary>
    public static TheoryData<string, int> Picks => new()
    {
        { "click 0", 0 }, { "click 2", 2 },
        { "key 1", 0 }, { "key 2", 1 }, { "key 3", 2 },
        { "down enter", 1 }, { "up enter", 2 }, { "right right enter", 2 },
        { "padDown padA", 1 }, { "padDown padDown padDown padA", 0 }, { "enter", 0 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_card_is_picked_by_mouse_keys_arrows_and_pad(string how, int card)
    {
        using var rig = new SelectSkillRig();
        rig.Open();
        Assert.True(Time.timeScale == 0f, "the run is paused while the choice is open");
        Assert.Equal(3, rig.Offered.Count);
        // Taken before any input, because the pick may change what the screen holds.
        var expected = rig.Offered[card];
        int entries = rig.PoolEntries;

        foreach (var step in how.Split(' '))
        {
            switch (step)
            {
                case "click": rig.Click(card); break;
                // The key comes from the card index, not from the number in the text: card 1 gives
                // D1 + 1, which is D2.
                case "key": rig.Tap(Key.D1 + card); break;
                case "down": rig.Tap(Key.Down); break;
                case "up": rig.Tap(Key.Up); break;
                case "right": rig.Tap(Key.Right); break;
                case "enter": rig.Tap(Key.Enter); break;
                case "padDown": rig.Pad(PadButton.DPadDown); break;
                case "padA": rig.Pad(PadButton.A); break;
                // The numbers in "click 2" or "key 3" arrive here as steps of their own and are
                // ignored; any other unknown word fails the test.
                default: Assert.True(int.TryParse(step, out _), step); break;
            }
        }

        Assert.Equal([expected], rig.Picked);
        // Only the picked card leaves the pools; the two cards that were turned down remain
        // available.
        Assert.Equal(entries - 1, rig.PoolEntries);
        for (int k = 0; k < 3; k++) Assert.Equal(k != card, rig.Card(k).m_Obj_Lock!.ActiveSelf);
        Assert.True(rig.Screen.IsShown, "the closing animation plays first");
        rig.WaitClosed();
        Assert.False(rig.Screen.IsShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Three_levels_give_three_fresh_offers_and_the_run_resumes_after_the_third()
    {
        using var rig = new SelectSkillRig();
        rig.Open(3);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(rig.Screen.IsShown);
            Assert.Equal(0f, Time.timeScale);
            // The tree index moves on by one for each offer, giving 1, 2 and 3 here, so a repeated
            // offer would be noticed.
            Assert.Equal((i + 1) % 8, rig.Screen.m_Offer.skillLearnTreeIndex);
            rig.Tap(Key.D1);
            rig.WaitClosed();
            // After the closing animation, these frames let the next waiting level open its offer.
            rig.Frames(2);
        }
        Assert.Equal(3, rig.Picked.Count);
        Assert.False(rig.Screen.IsShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Taps_after_the_pick_change_nothing_and_a_tap_before_the_opening_ends_counts()
    {
        using var rig = new SelectSkillRig();
        // Opens the screen directly and steps one frame, so that the click lands while the opening
        // animation is still running.
        rig.Screen.Open_UI(1);
        rig.Frames();
        Assert.False(rig.Screen.m_Is_Ready_Open_UI);
        rig.Click(1);
        Assert.Single(rig.Picked);
        int entries = rig.PoolEntries;
        // Tries another card, the same card again and a number key; neither the pick list nor the
        // pools may change.
        rig.Click(0);
        rig.Click(1);
        rig.Tap(Key.D3);
        Assert.Single(rig.Picked);
        Assert.Equal(entries, rig.PoolEntries);
    }

    [Fact]
    public void The_opening_end_is_announced_once_after_half_a_second_of_real_time()
    {
        using var rig = new SelectSkillRig();
        int raised = 0;
        // Kept in a variable so that the same delegate can be removed from the static event in the
        // finally block.
        Action count = () => raised++;
        UI_Select_Skill.OnEndAnimation += count;
        try
        {
            rig.Open();
            Assert.Equal(0, raised);
            rig.W.StepSeconds(0.6f);
            // The first wait passes the half second; the second shows that the event is not raised
            // again.
            rig.W.StepSeconds(0.6f);
            Assert.Equal(1, raised);
        }
        finally { UI_Select_Skill.OnEndAnimation -= count; }
    }

    [Fact]
    public void The_coin_and_heal_offer_hides_the_third_card_and_shows_no_stars()
    {
        using var rig = new SelectSkillRig();
        // Both pools are emptied before opening, because the offer is drawn then. With no skill
        // left, the screen falls back to coins and healing, which fill only two cards.
        rig.Screen.m_Skill_A_Pool.Clear();
        rig.Screen.m_Skill_B_Pool.Clear();
        rig.Open();
        Assert.Equal([Type_Skill.Coin, Type_Skill.Restore_HP], rig.Offered);
        Assert.False(rig.Card(2).GameObject.ActiveSelf);
        for (int k = 0; k < 2; k++)
        {
            Assert.All(rig.Card(k).m_Icon_Stars, s => Assert.False(s!.GameObject.ActiveSelf));
            Assert.False(rig.Card(k).m_Icon_Evolution!.GameObject.ActiveSelf);
        }
        Assert.Same(SelectSkillRig.Atlas.Get("item/gold/10"), rig.Card(0).m_Icon_Item!.sprite);
        rig.Tap(Key.D2);
        Assert.Equal([Type_Skill.Restore_HP], rig.Picked);
    }

    [Fact]
    public void A_super_card_shows_one_super_star_and_its_first_text_and_a_buff_card_its_spell()
    {
        using var rig = new SelectSkillRig("SA003:5 SB003:1");
        // Test mode replaces the drawn offer with this list, so each card's content is known in
        // advance.
        rig.Screen.m_Is_Test_Skill = true;
        rig.Screen.test_type_Skills = [Type_Skill.SSA03, Type_Skill.SB003, Type_Skill.SA002];
        rig.Open();
        var icons = Data_Sprite_Icon.Shipped;
        var catalogue = SkillCatalogue.Texts;

        var super = rig.Card(0);
        Assert.True(super.m_Icon_Stars[0]!.GameObject.ActiveSelf);
        Assert.All(super.m_Icon_Stars.Skip(1), s => Assert.False(s!.GameObject.ActiveSelf));
        Assert.Equal(icons.Get_Color_Star_Super(), super.m_Icon_Stars[0]!.color);
        Assert.Equal(catalogue.Get_Data_Skill(Type_Skill.SSA03).Get_Descriptions_EN(0), super.m_Txt_Des!.text);

        var buff = rig.Card(1);
        // SB003 is owned at level 1, so the card offers level 2. That gives the description at
        // index 1 and two stars in the active colour.
        Assert.Equal(2, rig.Screen.m_All_Item_Skill[1].level);
        Assert.True(buff.m_Icon_Evolution!.GameObject.ActiveSelf);
        Assert.Same(SelectSkillRig.Atlas.Get(catalogue.Get_Icon_Sprite(Type_Skill.SA006)), buff.m_Icon_Evolution.sprite);
        Assert.Equal(catalogue.Get_Data_Skill(Type_Skill.SB003).Get_Descriptions_EN(1), buff.m_Txt_Des!.text);
        Assert.Equal([true, true, false, false, false], buff.m_Icon_Stars.Select(s => s!.color == icons.Get_Color_Star_Active()));

        var spell = rig.Card(2);
        Assert.False(spell.m_Icon_Evolution!.GameObject.ActiveSelf);
        Assert.Same(SelectSkillRig.Atlas.Get(catalogue.Get_Icon_Sprite(Type_Skill.SA002)), spell.m_Icon_Item!.sprite);
        // The one-argument Vector2 sets both sides, so the icon's box is expected to be square.
        Assert.Equal(new Vector2(SelectSkillScreen.IconHeight), spell.m_Rec_Icon!.sizeDelta);
    }

    [Fact]
    public void The_bars_show_owned_skills_and_leave_empty_slots_blank()
    {
        using var rig = new SelectSkillRig("SA003:2 SB002:1 SSA08:1");
        rig.Open();
        // The super SSA08 joins the spell row straight after SA003, although SB002 stands between
        // them in the owned list. Unused slots hold None.
        Assert.Equal([Type_Skill.SA003, Type_Skill.SSA08, Type_Skill.None, Type_Skill.None, Type_Skill.None, Type_Skill.None],
            rig.Screen.m_All_Item_Spells.Select(m => m.type_Skill));
        Assert.Equal([true, true, false, false, false, false], rig.Screen.m_All_Item_Magic_Spells.Select(s => s!.m_Icon!.GameObject.ActiveSelf));
        Assert.Equal([true, false, false, false, false, false], rig.Screen.m_All_Item_Magic_Buffs.Select(s => s!.m_Icon!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Cards_follow_the_language()
    {
        using var rig = new SelectSkillRig();
        rig.Screen.m_Is_Test_Skill = true;
        rig.Screen.test_type_Skills = [Type_Skill.SA002];
        rig.Open();
        var entry = SkillCatalogue.Texts.Get_Data_Skill(Type_Skill.SA002);
        Assert.Equal(entry.name_Skill_EN, rig.Card(0).Title);
        // No reopening and no frame step follow: the open card must take on the new language as
        // soon as it changes.
        LocalizationTable.Current.CurrentLanguage = "Vietnamese";
        Assert.Equal(entry.name_Skill_VI, rig.Card(0).Title);
        Assert.Equal(entry.Get_Descriptions_VI(0), rig.Card(0).m_Txt_Des!.text);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Vietnamese")]
    public void The_level_up_and_pause_screens_name_the_skill_rows_alike(string language)
    {
        using var w = new TestWorld();
        w.Host.Render.Atlas = SelectSkillRig.Atlas;
        LocalizationTable.Install(w.Host, LocalizationTable.LoadDefault());
        w.Build(() => SelectSkillScreen.Build(Ui.Canvas("Canvas").Transform));
        LocalizationTable.Current.CurrentLanguage = language;
        // Compares the translations behind the two screens' keys, so a change to only one of them
        // fails in that language.
        Assert.Equal(LocalizationTable.Translate("Pause_Spells"), LocalizationTable.Translate("Select_Skill_Spells"));
        Assert.Equal(LocalizationTable.Translate("Pause_Buffs"), LocalizationTable.Translate("Select_Skill_Buffs"));
    }

    [Fact]
    public void The_screen_takes_the_starting_spell_out_of_the_pool_before_it_ever_opens()
    {
        using var rig = new SelectSkillRig();
        int before = rig.Screen.m_Skill_A_Pool.Count(t => t == Type_Skill.SA003);
        // Building the screen is enough for the offer service to answer; Open has not been called.
        // One copy of the spell goes, not all of them, hence the count of before minus one.
        GameHost.Current.GetService<ISkillOffer>()!.Remove_Skill_From_Pool(Type_Skill.SA003);
        Assert.Equal(before - 1, rig.Screen.m_Skill_A_Pool.Count(t => t == Type_Skill.SA003));
    }

    [Fact]
    public void The_shipped_icons_load_and_name_real_sprites()
    {
        using var w = new TestWorld();
        var icons = Data_Sprite_Icon.Load(SkillCatalogue.Texts);
        Assert.Empty(w.Errors);
        Assert.Equal(8, icons.m_All_Icon_Magic_Super.Length);
        // The input has two mistakes, a sprite name and a colour. Both must appear in the same
        // exception, so loading cannot stop at the first one.
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<Data_Sprite_Icon>("{ \"m_Star_Active\": \"no/such\", \"m_Color_Star_Active\": \"gold\" }", "skill_icons.json"));
        Assert.Contains("m_Star_Active: 'no/such'", e.Message);
        Assert.Contains("m_Color_Star_Active: 'gold'", e.Message);
    }
}
