/*
 * Tests the run clock and the pause switch in game time. MakeClock starts a DigitalClock at time
 * 0, Run from PoolFixture moves the world in frames of 1/16 s, and Announcements records each
 * second the clock reports with the time it was heard. The clock and pause events are static, so
 * each test that listens must unsubscribe before it ends, or its listener would hear later tests
 * as well.
 */
using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Core;

/// <summary>Listens to the run clock for one test, with the game time of each announcement.</summary>
internal sealed class Announcements : IDisposable
{
    private readonly TestWorld _w;
    public readonly List<(int second, float at)> Heard = new();

    public Announcements(TestWorld w)
    {
        _w = w;
        DigitalClock.OnTimeChangeBySecond += OnSecond;
    }

    /// <summary>
    /// Fails on an empty list, so check Count first when no second may have passed yet.
    /// </summary>
    public int Last => Heard[^1].second;
    public int Count => Heard.Count;
    private void OnSecond(int s) => Heard.Add((s, _w.Now));
    public void Dispose() => DigitalClock.OnTimeChangeBySecond -= OnSecond;
}

public class DigitalClockTests
{
    private static DigitalClock MakeClock(TestWorld w)
    {
        var clock = w.Build(() => new GameObject("clock").AddComponent<DigitalClock>());
        // A frame of zero length lets the clock start without using up game time, so its first
        // tick falls at exactly 1 s.
        w.Step(1, 0f); // starts at game time 0
        return clock;
    }

    /// <summary>
    /// Each tick announces and shows the count so far and then raises it, so both run one behind
    /// the played time: after 61 s the last announcement is 60, the display 01:00 and the count 61.
    /// The value -1 stands for no announcement yet.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "00:00", -1, 0)]
    [InlineData(1, "00:00", 0, 1)]
    [InlineData(2, "00:01", 1, 2)]
    [InlineData(61, "01:00", 60, 61)]
    [InlineData(3601, "00:00", 3600, 3601)] // whole hours are not shown; the count keeps growing
    [InlineData(3662, "01:01", 3661, 3662)]
    public void The_display_and_the_announcements_follow_the_counted_seconds(float seconds, string shown, int lastAnnounced, int played)
    {
        using var w = new TestWorld();
        using var heard = new Announcements(w);
        var clock = MakeClock(w);

        w.Run(seconds);

        Assert.Equal(shown, clock.TimeText);
        Assert.Equal(lastAnnounced, heard.Count == 0 ? -1 : heard.Last);
        Assert.Equal(Enumerable.Range(0, played), heard.Heard.Select(h => h.second)); // every second once, in order
        Assert.Equal(played, clock.Get_Time_Played());
    }

    [Fact]
    public void Without_listeners_a_tick_still_shows_and_counts()
    {
        using var w = new TestWorld();
        var clock = MakeClock(w);
        w.Run(75);
        Assert.Equal("01:14", clock.TimeText);
        Assert.Equal(75, clock.Get_Time_Played());
    }

    [Fact]
    public void A_pause_of_any_length_adds_nothing()
    {
        using var w = new TestWorld();
        using var heard = new Announcements(w);
        var clock = MakeClock(w);
        // Ten ticks have passed, announcing 0 to 9, and the next one is half a second away.
        w.Run(10.5f);

        GameplayTime.PauseGame();
        w.Run(500);
        Assert.Equal((9, 10, "00:09"), (heard.Last, clock.Get_Time_Played(), clock.TimeText));

        GameplayTime.UnPauseGame();
        w.Run(0.5f);
        Assert.Equal(10, heard.Last); // the half second left before the pause comes first
        Assert.Equal(11, heard.Count);
    }

    /// <summary>
    /// The lengths cover a fight shorter than one tick, one that ends between whole seconds and a
    /// long one. In each case the next number is 301, so the fight's seconds are not made up
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(47.5f)]
    [InlineData(900)]
    public void A_boss_fight_freezes_the_clock_and_counting_resumes_one_second_after_it(float fightLength)
    {
        using var w = new TestWorld();
        using var heard = new Announcements(w);
        var clock = MakeClock(w);
        w.Run(301); // announced 300
        Assert.Equal(300, heard.Last);

        clock.OnBossSpawnHandle();
        w.Run(fightLength);
        Assert.Equal(300, heard.Last);
        Assert.Equal(301, clock.Get_Time_Played());

        clock.OnEndFightWithBossHandle();
        float endedAt = w.Now;
        w.Run(1);
        // Exact equality of times works because 1/16 s frames add up without rounding.
        Assert.Equal((301, endedAt + 1f), heard.Heard[^1]);
    }

    [Fact]
    public void Repeated_resumes_never_make_the_clock_tick_twice_a_second()
    {
        using var w = new TestWorld();
        using var heard = new Announcements(w);
        var clock = MakeClock(w);
        w.Run(5.5f);

        // A resume that started a second count beside the running one would show up below as gaps
        // of less than a second or as too many announcements.
        clock.OnEndFightWithBossHandle(); // an end of fight with no freeze before it
        w.Run(3);
        clock.OnBossSpawnHandle();
        w.Run(2);
        clock.OnEndFightWithBossHandle();
        clock.OnEndFightWithBossHandle(); // the signal heard twice
        w.Run(10);

        var seconds = heard.Heard.Select(h => h.second).ToList();
        Assert.Equal(Enumerable.Range(0, seconds.Count), seconds);
        for (int i = 1; i < heard.Count; i++)
            Assert.True(heard.Heard[i].at - heard.Heard[i - 1].at >= 1f, $"seconds {i - 1} and {i} came less than a second apart");
        // Five ticks in the first 5.5 s, three before the freeze, none in the 2 s fight and ten
        // after it make 18, numbered 0 to 17.
        Assert.Equal(5 + 3 + 10, heard.Count);
    }

    [Fact]
    public void Stop_time_ends_the_count_for_good()
    {
        using var w = new TestWorld();
        using var heard = new Announcements(w);
        var clock = MakeClock(w);
        w.Run(3);

        clock.Stop_Time();
        // The end of a fight normally resumes the count, so this signal shows that Stop_Time
        // outranks it.
        clock.OnEndFightWithBossHandle();
        w.Run(10);

        Assert.Equal((2, 3), (heard.Last, clock.Get_Time_Played()));
    }

    [Fact]
    public void A_failing_listener_does_not_hold_the_count_back()
    {
        using var w = new TestWorld();
        // Kept in a variable because unsubscribing needs this same delegate; writing the lambda
        // again would remove nothing.
        Action<int> failing = _ => throw new InvalidOperationException("listener broke");
        DigitalClock.OnTimeChangeBySecond += failing;
        try
        {
            var clock = MakeClock(w);
            w.Run(3);
            Assert.Equal(3, clock.Get_Time_Played());
            // One logged error for each of the three ticks shows that the listener was called each
            // time and that its exception did not end the counting.
            Assert.Equal(3, w.Errors.Count(e => e.Contains("listener broke")));
        }
        finally { DigitalClock.OnTimeChangeBySecond -= failing; }
    }
}

public class GameplayTimeTests
{
    [Fact]
    public void Pausing_stops_game_time_and_hides_the_joystick_until_resumed()
    {
        var switched = new List<bool>();
        Action<bool> listener = switched.Add;
        GameplayTime.OnJoystickSwitch += listener;
        try
        {
            // The block disposes this world before the next one is built. It is left paused on
            // purpose, to show that the static pause state does not carry over.
            using (var w = new TestWorld())
            {
                GameplayTime.PauseGame();
                Assert.True(GameplayTime.isPausing);
                Assert.Equal(0f, Time.timeScale);
                float before = w.Now;
                w.Run(3);
                Assert.Equal(before, w.Now);

                GameplayTime.UnPauseGame();
                Assert.False(GameplayTime.isPausing);
                Assert.Equal(1f, Time.timeScale);
                // The listener hears false on pausing and true on resuming. The later pause comes
                // after this check and so is not in the list.
                Assert.Equal(new[] { false, true }, switched);

                GameplayTime.PauseGame();
            }
            // A new host starts unpaused, like its clock.
            using var next = new TestWorld();
            Assert.False(GameplayTime.isPausing);
        }
        finally { GameplayTime.OnJoystickSwitch -= listener; }
    }
}
