/*
 * Checks the prize wheel from three sides: the chest bag that decides how many prizes a chest
 * spins for, the wheel screen, and the validation of its data file. Most screen tests use
 * WheelRig, which puts a fake skill registry and a recording pool into a test world, opens the
 * wheel with chosen chest kinds and drives it by mouse, keys, pad or the autoplay interface.
 * Granted skills come back through an event into the registry. The two run tests use
 * ScreensFixture, where the wheel competes with other screens. Time.timeScale is static and tells
 * the tests whether the run is held.
 */
using GlimmerVigil.Autoplay;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Offer;
using GlimmerVigil.Tests.UI.SelectSkill;
using GlimmerVigil.Tests.UI.Screens;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.UI.Wheel;

/// <summary>Counts the pool entries the wheel consumes.</summary>
internal sealed class CountingOffer : ISkillOffer
{
    /// <summary>
    /// Kept as a list in call order with duplicates, so comparing it with a one-element list proves
    /// that a skill was taken out of the pool exactly once.
    /// </summary>
    public readonly List<Type_Skill> Removed = new();
    public void Remove_Skill_From_Pool(Type_Skill type_Skill) => Removed.Add(type_Skill);
}

/// <summary>
/// The wheel on its own canvas in a 540 x 960 window with the real sprites, a character made of
/// a skill list that takes what is granted, and the player's mouse, keys and pad.
/// </summary>
internal sealed class WheelRig : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the generator that was
    /// in place before the constructor swaps in its own; Dispose depends on that.
    /// </summary>
    private readonly Random _savedShuffle = MyExtensions.Generator;

    public WheelRig(string owned = "SA003:1")
    {
        // A fixed seed makes the shuffles repeatable. A test that wants other shuffles must
        // replace the generator after building the rig and before Open.
        MyExtensions.Generator = new Random(5);
        W = new TestWorld();
        PreferenceStores.Install(W.Host, new MemoryPrefs(), new MemoryPrefs());
        W.Host.Render.Atlas = SelectSkillRig.Atlas;
        // DataSaved is reached through a static Instance, so one is built only when there is none
        // yet; the coin assertions read their total through it.
        if (DataSaved.Instance is null) W.Build(() => new GameObject("DataSaved").AddComponent<DataSaved>());
        Registry = new FakeRegistry(owned);
        // The registry and the pool are registered before the screen is built, so they are already
        // in the host when the wheel first looks for them.
        W.Host.RegisterService<ISkillRegistry>(Registry);
        W.Host.RegisterService<ISkillOffer>(Offer);
        var canvas = Ui.Canvas("Canvas");
        Wheel = W.Build(() => LuckyWheelScreen.Build(canvas.Transform));
        // The list records the order of grants, while Take makes the fake character really own the
        // skill. Without Take the registry would keep its starting levels and a four-star skill
        // could look as if it could still grow after its fifth star.
        Wheel.OnSkillGranted += t => { Granted.Add(t); Registry.Take(t); };
        W.Step();
    }

    public TestWorld W { get; }
    public FakeRegistry Registry { get; }
    public CountingOffer Offer { get; } = new();
    public UI_Lucky_Wheel Wheel { get; }
    public UI_Reward_Lucky_Wheel Reward => Wheel.m_UI_Reward_Lucky_Wheel!;
    public readonly List<Type_Skill> Granted = new();
    public InputState Input => W.Host.Input;

    /// <summary>
    /// Reads the reward screen's field at each call. With several chests, take the counts you need
    /// before pressing continue, since the next chest puts up its own prizes.
    /// </summary>
    public List<GlimmerVigil.Skills.Model_Item_Skill> Shown => Reward.m_Data_Rewards;

    public void Open(int chests, params Type_Total_Item_Spin[] kinds)
    {
        // The kinds are queued before opening because the first chest already needs its kind when
        // the screen opens; later chests take the following ones in order. Give one kind per chest
        // to keep a test off the random bag.
        Wheel.Force_Next_Kinds(kinds);
        Wheel.Open_UI(chests);
        W.Step(2);
    }

    public void Tap(Key k)
    {
        // The key is down for one whole frame and up for another, so the screen sees both the
        // press and the release. Setting both before a single step would leave no frame in which
        // the key is down.
        Input.SetKey(k, true);
        W.Step();
        Input.SetKey(k, false);
        W.Step();
    }

    public void Pad(PadButton b)
    {
        // Same two-frame pattern as a key tap, so consecutive presses of one button count as
        // separate presses.
        Input.SetPadButton(b, true);
        W.Step();
        Input.SetPadButton(b, false);
        W.Step();
    }

    public void Click(System.Numerics.Vector2 reference)
    {
        // Buttons are given in reference pixels but the input state holds window pixels, so the
        // point is converted first. The pointer must be in place before the button goes down, or
        // the press would land where the last click was.
        Input.SetMousePosition(Canvas.ReferenceToWindow(reference, Input.ScreenWidth, Input.ScreenHeight));
        Input.SetMouseButton(MouseButton.Left, true);
        W.Step();
        Input.SetMouseButton(MouseButton.Left, false);
        W.Step();
    }

    /// <summary>Spins and lets the wheel stop by itself and the prizes land (real time).</summary>
    public void Spin_To_Reward()
    {
        // Option 0 is the only answer used: it means spin, stop or continue depending on the
        // stage. Here the wheel must be open and not yet spun, otherwise the assertion fails
        // before any time passes.
        Assert.True(Wheel.TryChoose(0), "the wheel takes a spin");
        // Waits out the full automatic stop time, then three more seconds for the selectors to
        // slow down and the prizes to land. The wheel has to advance although Time.timeScale is 0
        // while it is open.
        W.StepSeconds(Wheel.m_Time_Auto_Stop_Spin + 3f);
        Assert.True(Reward.IsShown, "the prizes are on show");
    }

    public void Dispose()
    {
        // The generator is static, so leaving the seeded one behind would change the shuffles of
        // tests that run later.
        MyExtensions.Generator = _savedShuffle;
        W.Dispose();
    }
}

public class LuckyWheelTests
{
    // ---- the run's chest bag --------------------------------------------------------------

    [Fact]
    public void The_bag_holds_the_rates_share_of_each_kind_and_a_used_up_kind_is_never_drawn()
    {
        using var w = new TestWorld(seed: 9);
        // Declared after the world, so it is disposed first: the manager is destroyed while its
        // world still exists.
        using var m = new LoneManager(w);
        m.m_Chest_Datas = [Chest(Type_Total_Item_Spin.Total_1, 70), Chest(Type_Total_Item_Spin.Total_3, 20), Chest(Type_Total_Item_Spin.Total_5, 10)];
        m.m_Max_Chest_Number = 18;
        m.Init_Random_Type_Chest();
        // Shares are rounded down: 18 chests at 70, 20 and 10 per cent give 12.6, 3.6 and 1.8,
        // hence 12, 3 and 1 copies, 16 in all rather than 18. The five-prize copy stands first in
        // the list.
        Assert.Equal(Type_Total_Item_Spin.Total_5, m.m_List_Type_Chest[0]);
        Assert.Equal(1, m.m_List_Type_Chest.Count(k => k == Type_Total_Item_Spin.Total_5));
        Assert.Equal(3, m.m_List_Type_Chest.Count(k => k == Type_Total_Item_Spin.Total_3));
        Assert.Equal(12, m.m_List_Type_Chest.Count(k => k == Type_Total_Item_Spin.Total_1));

        var drawn = new List<Type_Total_Item_Spin>();
        // Sixty draws against sixteen copies: at least 44 of them must take the fall-back, so the
        // loop covers used-up kinds as well as a full bag.
        for (int i = 0; i < 60; i++)
        {
            int before = m.m_List_Type_Chest.Count;
            var kind = m.Get_Type_Chest();
            drawn.Add(kind);
            // Every draw takes one copy out, except the one-prize fall-back of an empty bag.
            Assert.True(m.m_List_Type_Chest.Count == before - 1 || (kind == Type_Total_Item_Spin.Total_1 && m.m_List_Type_Chest.Count == before));
        }
        Assert.True(drawn.Count(k => k == Type_Total_Item_Spin.Total_5) <= 1);
        Assert.True(drawn.Count(k => k == Type_Total_Item_Spin.Total_3) <= 3);
    }

    /// <summary>
    /// Columns: label, rates for Total_1, Total_3 and Total_5, the bag before, the kind expected
    /// and the bag after. With rates 0, 0, 100 and only a Total_3 in the bag, the draw lands on
    /// Total_5, finds no copy, runs off the end and gives Total_1. It does not wrap round to the
    /// Total_3.
    /// </summary>
    public static TheoryData<string, float[], string, Type_Total_Item_Spin, string> Draws => new()
    {
        // A draw landing on a used-up kind passes on to the next kind that has copies.
        { "passes on", [100, 0, 0], "Total_3", Type_Total_Item_Spin.Total_3, "" },
        // Past the last entry it is a one-prize chest and the bag is left as it was.
        { "falls back", [0, 0, 100], "Total_3", Type_Total_Item_Spin.Total_1, "Total_3" },
        { "empty bag", [70, 20, 10], "", Type_Total_Item_Spin.Total_1, "" },
        { "takes one copy", [0, 0, 100], "Total_5 Total_5", Type_Total_Item_Spin.Total_5, "Total_5" },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Drawing_a_kind(string why, float[] rates, string bag, Type_Total_Item_Spin expected, string bagAfter)
    {
        // The seed does not decide these rows: a rate of 100 fixes where the draw lands, and an
        // empty bag gives the fall-back wherever it lands.
        using var w = new TestWorld(seed: 3);
        using var m = new LoneManager(w);
        m.m_Chest_Datas = [Chest(Type_Total_Item_Spin.Total_1, rates[0]), Chest(Type_Total_Item_Spin.Total_3, rates[1]), Chest(Type_Total_Item_Spin.Total_5, rates[2])];
        // Clears whatever the manager put in its bag when it was built, so that only the row's
        // copies count.
        m.m_List_Type_Chest.Clear();
        foreach (var k in bag.Split(' ', StringSplitOptions.RemoveEmptyEntries)) m.m_List_Type_Chest.Add(Enum.Parse<Type_Total_Item_Spin>(k));
        Assert.True(expected == m.Get_Type_Chest(), why);
        Assert.Equal(bagAfter, string.Join(' ', m.m_List_Type_Chest));
    }

    /// <summary>
    /// A run controller on its own, destroyed at the end: left alive it would stay subscribed to
    /// the clock's static event and end a later test's run.
    /// </summary>
    private sealed class LoneManager : IDisposable
    {
        private readonly GameplayManager _m;
        public LoneManager(TestWorld w) => _m = w.Build(() => new GameObject("M").AddComponent<GameplayManager>());
        public ChestData[] m_Chest_Datas { get => _m.m_Chest_Datas; set => _m.m_Chest_Datas = value; }
        public int m_Max_Chest_Number { set => _m.m_Max_Chest_Number = value; }
        public List<Type_Total_Item_Spin> m_List_Type_Chest => _m.m_List_Type_Chest;
        public void Init_Random_Type_Chest() => _m.Init_Random_Type_Chest();
        public Type_Total_Item_Spin Get_Type_Chest() => _m.Get_Type_Chest();
        public void Dispose() => Objects.DestroyImmediate(_m.GameObject);
    }

    /// <summary>
    /// The rate is a percentage, not a fraction: 70 means seventy in a hundred.
    /// </summary>
    private static ChestData Chest(Type_Total_Item_Spin kind, float rate) => new() { chestType = kind, occurrenceRate = rate };

    // ---- the ring -------------------------------------------------------------------------

    public static TheoryData<string, string, string> Rings => new()
    {
        { "nothing owned", "", "Coin:16" },
        { "nothing left to grow", "SA003:5", "Coin:16" },
        { "every spell slot a super", "SSA01:1 SSA02:1 SSA03:1 SSA04:1 SSA05:1 SSA06:1 SB001:5", "Coin:16" },
        { "one candidate", "SA003:2", "SA003 2:16" },
        { "a super for a five-star spell with its buff", "SA003:5 SB002:3", "SB002 3:8|SSA03 5:8" },
        { "repeats from the start", "SA001:1 SA002:2 SA003:3", "SA001 1:6|SA002 2:5|SA003 3:5" },
    };

    /// <summary>
    /// Expected text is "skill level:slots" joined by bars. The 16 slots are filled by repeating
    /// the candidates in turn, so three candidates get 6, 5 and 5, and two get 8 each.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rings))]
    public void The_ring_holds_what_can_still_grow(string why, string owned, string expected)
    {
        using var rig = new WheelRig(owned);
        rig.Open(1, Type_Total_Item_Spin.Total_1);
        var counts = rig.Wheel.m_All_Item_Skill
            .GroupBy(m => m.type_Skill == Type_Skill.Coin ? "Coin" : $"{m.type_Skill} {m.level}")
            .Select(g => $"{g.Key}:{g.Count()}");
        // Ordinal sorting makes the comparison independent of ring order and of the machine's
        // culture; it puts SB002 before SSA03.
        Assert.True(expected == string.Join('|', counts.Order(StringComparer.Ordinal)), why);
        Assert.Equal(UI_Lucky_Wheel.Slots, rig.Wheel.m_All_Item_Skill.Count);
        // Each slot on screen must hold the very object of the ring list, not an equal copy, so
        // the picture under a selector and the prize paid out cannot drift apart.
        for (int i = 0; i < UI_Lucky_Wheel.Slots; i++)
            Assert.Same(rig.Wheel.m_All_Item_Skill[i], rig.Wheel.m_All_Item_Wheels[i]!.m_Model_Item_Skill);
    }

    // ---- spinning and granting --------------------------------------------------------------

    [Fact]
    public void Three_selectors_on_a_four_star_skill_grant_it_once_and_pay_coins_for_the_rest()
    {
        // With one skill at four stars the whole ring is SA003, so all three selectors land on it
        // wherever they stop. The first grant brings it to five stars and the other two have
        // nothing left to raise.
        using var rig = new WheelRig("SA003:4");
        rig.Open(1, Type_Total_Item_Spin.Total_3);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(3, rig.Wheel.m_Tottal_Item_Spin);
        Assert.True(rig.Wheel.m_Obj_Btn_Spin!.ActiveSelf);

        rig.Spin_To_Reward();
        Assert.Equal([Type_Skill.SA003], rig.Granted);
        Assert.Equal([Type_Skill.SA003], rig.Offer.Removed);
        // Selector order SA003, coin, coin shows as coin, SA003, coin.
        Assert.Equal("Coin 0, SA003 5, Coin 0", string.Join(", ", rig.Shown.Select(m => $"{m.type_Skill} {m.level}")));
        // The bonus is random, so it is read back rather than fixed. Each coin card pays 50 on top
        // of it: a bonus of 80 gives 2 * 50 + 80 = 180.
        int bonus = rig.Wheel.m_Coin_Reward;
        Assert.InRange(bonus, 50, 149);
        Assert.Equal("+" + bonus, rig.Wheel.m_Txt_Coin_Reward!.text);
        Assert.Equal(2 * 50 + bonus, DataSaved.Get_Coin_In_Game());
        // Showing the prizes does not release the run; only taking them does, as the check after
        // Enter shows.
        Assert.Equal(0f, Time.timeScale);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(rig.Reward.m_All_Item_Rewards[i]!.GameObject.ActiveSelf);
            Assert.False(string.IsNullOrEmpty(rig.Reward.m_All_Item_Rewards[i]!.Title));
        }
        Assert.False(rig.Reward.m_All_Item_Rewards[3]!.GameObject.ActiveSelf);

        rig.Tap(Key.Enter);
        Assert.False(rig.Wheel.IsShown);
        Assert.Equal(1f, Time.timeScale);
        // Nothing more is granted by a late press, and the coins stay as they were.
        rig.Tap(Key.Enter);
        rig.Tap(Key.Space);
        Assert.Single(rig.Granted);
        Assert.Equal(2 * 50 + bonus, DataSaved.Get_Coin_In_Game());
        Assert.Empty(rig.W.Errors);
    }

    [Fact]
    public void With_a_super_spell_on_the_ring_the_first_selector_ends_on_it()
    {
        bool twice = false;
        // Six seeds vary the shuffle and the stopping places, so the rule is not proved by one
        // lucky spin. The rig is disposed at the end of each pass, before the next one is built.
        for (int seed = 0; seed < 6; seed++)
        {
            using var rig = new WheelRig("SA003:5 SB002:1 SA001:2");
            // Both random sources are seeded, after the rig has set its own generator and before
            // Open, which fills the ring.
            MyExtensions.Generator = new Random(seed);
            Rng.InitState(seed);
            rig.Open(1, Type_Total_Item_Spin.Total_5);
            Assert.Equal([Type_Skill.SSA03], rig.Wheel.m_All_Skill_Supers);
            rig.Spin_To_Reward();
            int head = rig.Wheel.m_Id_Item_Wheel_Selected[0];
            Assert.Equal(Type_Skill.SSA03, rig.Wheel.m_All_Item_Skill[head].type_Skill);
            Assert.True(rig.Wheel.m_All_Item_Wheels[head]!.m_Is_Selected);
            // The first selector's prize is also granted first, so the super spell leads the list.
            Assert.Equal(Type_Skill.SSA03, rig.Granted[0]);
            // However many selectors stop on it, the single-level super is given once and the rest pay coins.
            Assert.Single(rig.Shown, m => m.type_Skill == Type_Skill.SSA03 && m.level == 1);
            Assert.Single(rig.Granted, t => t == Type_Skill.SSA03);
            // Get_All_Reward still lists what each selector stands on, before repeats become
            // coins. The flag guards the test itself: without a double hit in some seed, the
            // granted-once checks above would prove nothing.
            twice |= rig.Wheel.Get_All_Reward().Count(m => m.type_Skill == Type_Skill.SSA03) > 1;
            // Taking the super spell replaces the five-star SA003 it grew from, and it enters the
            // registry at level 1 although its ring entry shows level 5.
            Assert.Contains((Type_Skill.SSA03, 1), rig.Registry.Skills);
            Assert.DoesNotContain(rig.Registry.Skills, s => s.type == Type_Skill.SA003);
        }
        Assert.True(twice, "some spin stops two selectors on the super spell");
    }

    [Fact]
    public void Waiting_chests_are_spun_in_turn_with_their_own_kind_and_the_run_resumes_after_the_last()
    {
        using var rig = new WheelRig("SA001:1 SB001:1");
        rig.Open(2, Type_Total_Item_Spin.Total_1, Type_Total_Item_Spin.Total_5);
        // The first queued kind gives one selector, and the chests-left label shows because
        // another chest is waiting. For the second and last chest the label is hidden.
        Assert.Equal(1, rig.Wheel.m_Tottal_Item_Spin);
        Assert.True(rig.Wheel.m_Txt_Chests_Left!.GameObject.ActiveSelf);
        rig.Spin_To_Reward();
        int prizes = rig.Shown.Count;
        int coinCards = rig.Shown.Count(m => m.type_Skill == Type_Skill.Coin);
        rig.Reward._Btn_Continue_OnClick();
        rig.W.Step();
        Assert.True(rig.Wheel.IsShown, "the next chest opens the wheel again");
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(5, rig.Wheel.m_Tottal_Item_Spin);
        // Reopening must clear the previous spin: the clicked flag and the lit slots would
        // otherwise carry over into the new chest.
        Assert.False(rig.Wheel.m_Is_Spin_Clicked);
        Assert.False(rig.Wheel.m_Txt_Chests_Left.GameObject.ActiveSelf);
        Assert.All(rig.Wheel.m_All_Item_Wheels, s => Assert.False(s!.m_Is_Selected));
        rig.Spin_To_Reward();
        prizes += rig.Shown.Count;
        coinCards += rig.Shown.Count(m => m.type_Skill == Type_Skill.Coin);
        // One prize from the first chest and five from the second. Granted keeps growing over both
        // spins, so it is compared with the coin cards of both.
        Assert.Equal(6, prizes);
        // Each prize is a skill given once or a bag of coins.
        Assert.Equal(6, rig.Granted.Count + coinCards);
        rig.Reward._Btn_Continue_OnClick();
        rig.W.Step();
        Assert.False(rig.Wheel.IsShown);
        Assert.Equal(1f, Time.timeScale);
    }

    public static TheoryData<string> Ways => new() { "mouse", "enter", "space", "pad" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Spin_stop_and_take_by_mouse_keys_and_pad(string way)
    {
        using var rig = new WheelRig("SA002:1");
        rig.Open(1, Type_Total_Item_Spin.Total_1);
        void Press(System.Numerics.Vector2 at)
        {
            switch (way)
            {
                case "mouse": rig.Click(at); break;
                case "enter": rig.Tap(Key.Enter); break;
                case "space": rig.Tap(Key.Space); break;
                default: rig.Pad(PadButton.A); break;
            }
        }
        // The spin and stop presses go to the same spot, as one button serves both. Only the mouse
        // case uses the position; keys and pad ignore it.
        Press(LuckyWheelScreen.ButtonCentre);
        Assert.True(rig.Wheel.m_Is_Spinning, "spun");
        // Half a second is well inside the spin, so the stop that follows comes from the player's
        // press.
        rig.W.StepSeconds(0.5f);
        Press(LuckyWheelScreen.ButtonCentre);
        Assert.True(rig.Wheel.m_Is_Stop_Spin, "stopping before the automatic stop");
        rig.W.StepSeconds(3f);
        Assert.True(rig.Reward.IsShown);
        // The skill is already granted while the prizes are on show; the continue press only
        // closes the screen.
        Assert.Equal([Type_Skill.SA002], rig.Granted);
        Press(LuckyWheelScreen.ContinueCentre);
        Assert.False(rig.Wheel.IsShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Esc_stops_a_spin_and_takes_the_prizes_but_never_throws_a_chest_away()
    {
        using var rig = new WheelRig("SA002:1");
        rig.Open(1, Type_Total_Item_Spin.Total_1);
        // Before the spin Esc must do nothing, since closing here would lose the chest. After
        // Space it stops the wheel, and once the prizes have landed it takes them.
        rig.Tap(Key.Escape);
        Assert.True(rig.Wheel.IsShown);
        Assert.False(rig.Wheel.m_Is_Spin_Clicked);
        rig.Tap(Key.Space);
        rig.Tap(Key.Escape);
        Assert.True(rig.Wheel.m_Is_Stop_Spin);
        rig.W.StepSeconds(3f);
        rig.Tap(Key.Escape);
        Assert.False(rig.Wheel.IsShown);
        Assert.Single(rig.Granted);
    }

    [Fact]
    public void The_bot_spins_stops_and_takes_through_the_choice_list()
    {
        using var rig = new WheelRig("SA002:1");
        Assert.False(rig.Wheel.IsAwaitingChoice);
        rig.Open(1, Type_Total_Item_Spin.Total_3);
        IAutoplayChoice choice = rig.Wheel;
        // The wheel must be findable in the shared list, because that is where a bot looks for
        // open questions.
        Assert.Contains(choice, Enumerable.Range(0, AutoplayChoices.Current.Count).Select(i => AutoplayChoices.Current[i]));
        Assert.Equal(AutoplayQuestion.Wheel, choice.Question);
        Assert.Equal("spin", choice.OptionId(0));
        Assert.True(choice.TryChoose(0));
        Assert.Equal("stop", choice.OptionId(0));
        // Stop is accepted at once, with no frame stepped since the spin. From then until the
        // prizes land there is no open question.
        Assert.True(choice.TryChoose(0));
        Assert.False(choice.IsAwaitingChoice, "nothing to answer while the wheel slows down");
        rig.W.StepSeconds(3f);
        Assert.True(choice.IsAwaitingChoice);
        Assert.Equal("continue", choice.OptionId(0));
        Assert.True(choice.TryChoose(0));
        Assert.False(rig.Wheel.IsShown);
        Assert.False(choice.TryChoose(0));
    }

    // ---- in the run ---------------------------------------------------------------------------

    [Fact]
    public void Two_chests_collected_together_open_one_wheel_spun_twice_with_kinds_from_the_bag()
    {
        using var f = new ScreensFixture();
        var wheel = Assert.IsType<UI_Lucky_Wheel>(f.Ui.m_UI_Lucky_Wheel);
        int bag = f.Manager.m_List_Type_Chest.Count;
        // The same rounding down as in the bag test leaves 16 copies here.
        Assert.Equal(16, bag);
        // Collecting does not open the wheel at once. The second chest arrives 0.05 s later, still
        // in time to join the first, so one screen opens with a total of two.
        f.Ui.On_Collect_Chest();
        f.W.StepSeconds(0.05f);
        f.Ui.On_Collect_Chest();
        f.W.StepSeconds(0.2f);
        Assert.True(wheel.IsShown);
        Assert.Equal(2, wheel.m_Total_Chest);
        Assert.Equal(0f, Time.timeScale);
        for (int i = 0; i < 2; i++)
        {
            // The first choice spins and the one after the wait takes the prizes. For the second
            // chest the wheel is open again after the step.
            wheel.TryChoose(0);
            f.W.StepSeconds(wheel.m_Time_Auto_Stop_Spin + 3f);
            Assert.True(wheel.TryChoose(0));
            f.Step();
        }
        Assert.False(wheel.IsShown);
        Assert.Equal(1f, Time.timeScale);
        // A lower bound, because a draw that falls back to the one-prize chest leaves the bag
        // untouched: two chests remove two copies at most.
        Assert.True(f.Manager.m_List_Type_Chest.Count >= bag - 2);
        Assert.Empty(f.W.Errors);
    }

    [Fact]
    public void The_wheel_waits_for_a_level_up_on_show_and_never_resumes_the_run_under_another_screen()
    {
        using var f = new ScreensFixture();
        var wheel = (UI_Lucky_Wheel)f.Ui.m_UI_Lucky_Wheel!;
        var select = (UI_Select_Skill)f.Ui.m_UI_Select_Skill!;
        select.Open_UI(1);
        f.Step(2);
        f.Ui.On_Collect_Chest();
        // Called directly to ask for the wheel while the level-up is open. The request is refused
        // but not lost: the waiting count stays at 1 and the wheel opens later by itself.
        f.Ui.On_Ready_Open_Lucky_Wheel();
        Assert.False(wheel.IsShown, "the level-up holds the run");
        Assert.Equal(1, f.Ui.m_Sum_Lucky_Wheel_Waiting);
        select.m_All_Item_Select_Skills[0]!._Btn_Item_OnClick();
        // The level-up closes with an animation, so Close_Time has to pass before it counts as
        // closed; the wheel follows within a further 0.2 s.
        f.W.StepSeconds(UI_Select_Skill.Close_Time + 0.05f);
        Assert.False(select.IsShown);
        f.W.StepSeconds(0.2f);
        Assert.True(wheel.IsShown, "the chest opens once the run goes on");
        Assert.Equal(0f, Time.timeScale);
        // A level-up due in the same frame waits for the wheel in turn.
        f.Ui.On_Level_Up();
        f.Ui.On_Ready_Open_Level_Complete();
        Assert.False(select.IsShown);
        Assert.Equal(1, f.Ui.m_Sum_Level_Waiting);

        // A screen that came up in the same frame still holds the run when the wheel closes.
        f.Pause.Open_UI();
        // Pause now lies over the wheel. When the wheel closes, the time scale must stay 0 because
        // pause still holds the run; it returns to 1 only when pause is left, and then the waiting
        // level-up gets its turn.
        f.Step();
        wheel.TryChoose(0);
        f.W.StepSeconds(wheel.m_Time_Auto_Stop_Spin + 3f);
        wheel.TryChoose(0);
        f.Step();
        Assert.False(wheel.IsShown);
        Assert.Equal(0f, Time.timeScale);
        f.Pause._Btn_Continue_OnClick();
        Assert.Equal(1f, Time.timeScale);
        f.W.StepSeconds(0.2f);
        Assert.True(select.IsShown, "the waiting level-up opens once the run goes on");
    }
}

public class LuckyWheelDataTests
{
    /// <summary>
    /// Each row pairs a file text with part of the message it must cause. Rows may leave out other
    /// settings, and the error still names the one at fault. The last row is a misspelt key, which
    /// must be reported rather than ignored. 1e39 is above the largest single-precision number,
    /// about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "m_Chest_Datas": [ { "chestType": "Total_3", "occurrenceRate": 70 }, { "chestType": "Total_1", "occurrenceRate": 20 }, { "chestType": "Total_5", "occurrenceRate": 10 } ] }""", "m_Chest_Datas[0]: must describe Total_1" },
        { """{ "m_Chest_Datas": [ { "chestType": "Total_1", "occurrenceRate": -5 }, { "chestType": "Total_3", "occurrenceRate": 20 }, { "chestType": "Total_5", "occurrenceRate": 10 } ] }""", "rate -5 is not a percentage" },
        { """{ "m_Status_Highlight_3_Item": [] }""", "m_Status_Highlight_3_Item: needs at least the head's colour" },
        { """{ "m_Status_Highlight_1_Item": [ "Status_1", "None" ] }""", "m_Status_Highlight_1_Item[1]: None is the unlit colour" },
        { """{ "m_Model_Speed_Spin": [ { "speed_Spin": 0.5, "time_Stop": 0.4 }, {}, {} ] }""", "m_Model_Speed_Spin[0]: time_Stop must be above speed_Spin" },
        { """{ "m_Time_Auto_Stop_Spin": 0 }""", "line 1: m_Time_Auto_Stop_Spin: must be positive seconds up to 600, not 0" },
        { """{ "m_Data_Delta_Speed": [0, 200, 1e39] }""", "line 1: m_Data_Delta_Speed[2] is \"1e39\", beyond what the game can use" },
        { """{ "m_Data_Delta_Speed": [0, 200, -150] }""", "line 1: m_Data_Delta_Speed[2] must be within 0..10000, not -150" },
        { """{ "m_Chest_Data": [] }""", "m_Chest_Data" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_wheel_file_names_its_fault(string json, string message)
    {
        // The message must hold both the file name and the fault, so that someone editing the data
        // can find the place from the error alone.
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<LuckyWheelData>(json, LuckyWheelData.FileName));
        Assert.Contains(LuckyWheelData.FileName, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_shipped_file_loads_with_the_three_kinds_in_order()
    {
        var data = LuckyWheelData.Load();
        // Order matters: the loader rejects a file whose first entry is not Total_1, so the kinds
        // are compared as a sequence and not as a set.
        Assert.Equal([Type_Total_Item_Spin.Total_1, Type_Total_Item_Spin.Total_3, Type_Total_Item_Spin.Total_5], data.m_Chest_Datas.Select(c => c.chestType));
        Assert.Equal(3, data.m_Model_Speed_Spin.Length);
    }
}
