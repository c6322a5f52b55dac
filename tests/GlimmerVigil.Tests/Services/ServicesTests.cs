/*
 * Tests the run's analytics events, the reminder planner and the desktop versions of analytics and
 * notifications. xUnit builds a new ServicesTests for each test, so the constructor gives every
 * test its own world, preference store and recorders, registered before a component looks them up.
 * Reminder tests call Launch, which starts a controller on a small table with a fixed clock, then
 * read the launch counter from _plain and the reminders from _notes. Calling Launch twice imitates
 * a returning player, because the store and the recorder outlive the first controller. The last
 * two tests write real files to a temporary folder and delete it afterwards.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Services;

namespace GlimmerVigil.Tests.Services;

/// <summary>
/// Schedule does not replace an entry with the same id, so a planner that used one id twice would
/// leave two entries and break the Single lookups in the tests. CancelAll counts its calls so that
/// a test can tell a rebuilt plan from one left alone.
/// </summary>
internal sealed class RecordingNotifications : ILocalNotifications
{
    public readonly List<(int id, double delay, string title, string text)> Scheduled = new();
    public int CancelAllCount;
    public void Schedule(int id, double delaySeconds, string title, string text) => Scheduled.Add((id, delaySeconds, title, text));
    public void Cancel(int id) => Scheduled.RemoveAll(s => s.id == id);
    public void CancelAll() { CancelAllCount++; Scheduled.Clear(); }
}

public sealed class ServicesTests : IDisposable
{
    private readonly TestWorld _w = new(3);
    /// <summary>
    /// Kept in a field because tests read the launch counter from this store and overwrite it
    /// between launches.
    /// </summary>
    private readonly MemoryPrefs _plain = new();
    private readonly RecordingNotifications _notes = new();
    private readonly LocalAnalytics _analytics = new(null);

    public ServicesTests()
    {
        PreferenceStores.Install(_w.Host, new MemoryPrefs(), _plain);
        _w.Host.RegisterService<ILocalNotifications>(_notes);
        _w.Host.RegisterService<IAnalyticsService>(_analytics);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Run_reports_become_named_events()
    {
        var a = _w.Build(() => new GameObject("A").AddComponent<HandleFireBase>());
        _w.Step();
        a.LogPlayerStartMap(0);
        a.LogPlayerDie(2, 2); // a death at 61 s counts two started minutes
        a.LogPlayerDieLevel(0, 7);
        a.LogPlayerDieSkill(0, "SA003", 0);
        a.LogPlayerQuit(1, 3);
        a.LogPlayerRevive(4, 10);
        a.LogPlayerExit(9, 20);
        ((GlimmerVigil.UI.IScreenAnalytics)a).LogWin(3);
        ((GlimmerVigil.UI.IScreenAnalytics)a).LogLose(3);
        // Compares the whole sequence, so a missing, extra or reordered event fails. Numbers
        // appear in argument order: LogPlayerDieLevel(0, 7) gives PLAYER_DIE_0_LEVEL_7.
        Assert.Equal(
        [
            "LEVEL_PLAY_0_TOTAL", "PLAYER_2_DIE_2", "PLAYER_DIE_0_LEVEL_7", "PLAYER_DIE_0_SKILL_SA003_0",
            "PLAYER_QUIT_1_PAUSE_3", "PLAYER_4_REVIVE_10", "PLAYER_EXIT_9_GAME_20", "LEVEL_PLAY_3_TOTAL_WIN", "LEVEL_PLAY_3_TOTAL_FAIL",
        ], _analytics.Events);
        // The test does not register the component as IRunAnalytics itself, so this holds only if
        // building or stepping it did.
        Assert.Same(a, GameHost.Current.GetService<GlimmerVigil.Core.IRunAnalytics>());
    }

    /// <summary>
    /// Day ids run 100, 200, 300, and the text names the day, so a test can recognise a day from
    /// its reminder. Both languages share that text and differ only in title, which keeps
    /// assertions independent of the language chosen. The tests read timePush in two ways: 2 on day
    /// 0 means hours after the launch, while 19 on later days means an hour of the clock.
    /// </summary>
    private static NotificationDataMulti Table(int days)
    {
        var t = new NotificationDataMulti();
        for (int d = 0; d < days; d++)
        {
            var day = new NotificationDayMulti { id = 100 * (d + 1) };
            for (int l = 0; l < 2; l++)
            {
                var lang = new LanguageNotificationMulti { TypeLanguage = (NotificationDataMulti.LanguageType)l };
                lang.list_Times.Add(new NotificationTimeMulti { timePush = d == 0 ? 2 : 19, list_Title = ["T" + l], list_StrInfor = ["day " + d] });
                day.list_LanguageTimes.Add(lang);
            }
            t.list_NotificationDays.Add(day);
        }
        return t;
    }

    /// <summary>
    /// The table and the clock are set inside the Build callback, so the controller has both before
    /// it plans. Callers read the schedule as soon as this returns, without a Step.
    /// </summary>
    private SampleNotificationController Launch(DateTime at, int days = 3) => _w.Build(() =>
    {
        var c = new GameObject("N").AddComponent<SampleNotificationController>();
        c.notificationData = Table(days);
        c.now = () => at;
        return c;
    });

    [Fact]
    public void A_first_launch_late_at_night_plans_the_later_days_and_fifteen_repeats_but_not_tonight()
    {
        // Two hours after 22:00 is midnight, and the test expects day 0's reminder to be dropped
        // rather than sent then.
        Launch(new DateTime(2026, 12, 1, 22, 0, 0));
        Assert.Equal(1, _plain.GetInt(SampleNotificationController.KEY_NOTIFICATION_DAY));
        Assert.DoesNotContain(_notes.Scheduled, s => s.text == "day 0");
        // The fifteen repeats reuse the last day's text, so the matching entries are one for day
        // 1, one for day 2 and fifteen repeats: 17 - 15 = 2.
        Assert.Equal(2, _notes.Scheduled.Count(s => s.text == "day 1" || s.text == "day 2") - 15);
        Assert.Equal(1 + 1 + 15, _notes.Scheduled.Count);
        Assert.All(_notes.Scheduled, s => Assert.True(s.delay > 0));
        // Day 1 at 19:00 or 19:30 tomorrow.
        var day1 = _notes.Scheduled.Single(s => s.id == 200 + 1);
        // From 22:00 it is 21 hours to 19:00 the next day and 21.5 to 19:30; the planner may pick
        // either.
        Assert.Contains(day1.delay / 3600.0, new[] { 21.0, 21.5 });
    }

    [Fact]
    public void A_first_launch_by_day_plans_tonight_in_hours_from_now()
    {
        Launch(new DateTime(2026, 12, 1, 10, 0, 0));
        var day0 = _notes.Scheduled.Single(s => s.text == "day 0");
        // Day 0 keeps its table id unchanged, whereas day 1's id of 200 is planned as 201.
        Assert.Equal(100, day0.id);
        Assert.Equal(2 * 3600.0, day0.delay, 3);
    }

    [Fact]
    public void Without_native_preferences_consent_is_absent_and_nothing_logs_the_missing_plugin()
    {
        Assert.False(PlayerPrefsNative.HasPlatformPlugin);
        Assert.False(AdConsent.CheckConsent());
        // A missing plugin is an ordinary state here, so the consent check has to answer false
        // without logging an error.
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Planning_reminders_leaves_the_seeded_game_random_alone()
    {
        // The plan depends on the wall clock; drawing from the game's source would make a seeded
        // run play differently by the hour it was started.
        var reference = new GameRandom(3);
        float expected = reference.Value;
        // Reseeding just before the launch discards draws made while the world was set up.
        // Rng.value must then be the first number of seed 3; a single draw during planning would
        // move it on to the second.
        _w.Host.Random.InitState(3);
        Launch(new DateTime(2026, 12, 1, 10, 0, 0));
        Assert.Equal(expected, Rng.value);
    }

    [Fact]
    public void A_second_launch_the_same_day_keeps_the_plan_and_the_counter()
    {
        Launch(new DateTime(2026, 12, 1, 10, 0, 0));
        int planned = _notes.Scheduled.Count;
        Launch(new DateTime(2026, 12, 1, 18, 0, 0));
        Assert.Equal(planned, _notes.Scheduled.Count);
        // Equal counts alone could also come from clearing and rebuilding the same plan. A count
        // still at 1 shows that the 18:00 launch cancelled nothing.
        Assert.Equal(1, _notes.CancelAllCount);
        Assert.Equal(1, _plain.GetInt(SampleNotificationController.KEY_NOTIFICATION_DAY));
    }

    [Fact]
    public void Past_the_table_only_the_last_day_repeats()
    {
        Launch(new DateTime(2026, 12, 1, 10, 0, 0));
        // 3 is the number of days in the table, so the next launch finds no day of its own left to
        // plan.
        _plain.SetInt(SampleNotificationController.KEY_NOTIFICATION_DAY, 3);
        var day5 = new DateTime(2026, 12, 6, 9, 0, 0);
        Launch(day5);
        Assert.Equal(4, _plain.GetInt(SampleNotificationController.KEY_NOTIFICATION_DAY));
        // The recorder still held the first launch's reminders, so exactly 15 is reached only if
        // those were cancelled before the repeats were added.
        Assert.Equal(15, _notes.Scheduled.Count);
        Assert.All(_notes.Scheduled, s => Assert.Equal("day 2", s.text));
        // The first repeat comes r (1 or 2) days ahead, at 19:00 or 19:30.
        double firstHours = _notes.Scheduled.Min(s => s.delay) / 3600.0;
        // From 9:00 it is 34 hours to 19:00 tomorrow and 58 to 19:00 the day after; the half-hour
        // variant adds 0.5.
        Assert.Contains(firstHours, new[] { 34.0, 34.5, 58.0, 58.5 });
    }

    /// <summary>
    /// A negative counter starts again at 1, with a warning that quotes the bad value, and the next
    /// day's launch moves it to 2. int.MaxValue counts as being past the table instead: with three
    /// days it is held at 4, without a warning.
    /// </summary>
    [Theory]
    [InlineData(-5, 1, "was -5")]
    [InlineData(int.MinValue, 1, "was -2147483648")]
    [InlineData(int.MaxValue, 4, null)]
    public void A_broken_launch_counter_is_repaired_and_the_reminders_are_still_planned(int stored, int repaired, string? warning)
    {
        Launch(new DateTime(2026, 12, 1, 10, 0, 0));
        _plain.SetInt(SampleNotificationController.KEY_NOTIFICATION_DAY, stored);
        for (int day = 0; day < 2; day++)
        {
            // Emptied so that only reminders planned by the coming launch can satisfy the NotEmpty
            // check.
            _notes.Scheduled.Clear();
            Launch(new DateTime(2026, 12, 5 + day, 9, 0, 0));
            Assert.Equal(repaired + day, _plain.GetInt(SampleNotificationController.KEY_NOTIFICATION_DAY));
            Assert.NotEmpty(_notes.Scheduled);
            Assert.All(_notes.Scheduled, s => Assert.True(s.delay > 0));
            if (stored == int.MaxValue) break; // held past the table: stays there
        }
        Assert.Empty(_w.Errors);
        if (warning is null) Assert.Empty(_w.Warnings);
        else Assert.Contains(_w.Warnings, x => x.Contains(warning));
    }

    [Fact]
    public void The_shipped_reminders_load_and_a_bad_table_names_the_entry()
    {
        var shipped = NotificationDataMulti.Load();
        Assert.True(shipped.list_NotificationDays.Count >= 2);
        // A timePush of 25 is refused, and the message must carry the full indexed path so that
        // whoever edits the table can find the entry among days, languages and times.
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<NotificationDataMulti>(
            """{ "list_NotificationDays": [ { "id": 1, "list_LanguageTimes": [ { "TypeLanguage": "V_ENGLISH", "list_Times": [ { "timePush": 25, "list_Title": ["a"], "list_StrInfor": ["b"] } ] }, { "TypeLanguage": "V_VIETNAM", "list_Times": [] } ] } ] }""",
            "notifications.json"));
        Assert.Contains("list_NotificationDays[0].list_LanguageTimes[0].list_Times[0].timePush", e.Message);
    }

    [Fact]
    public void Desktop_stand_ins_keep_everything_on_the_machine()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gv-services-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The logs folder does not exist yet, so LocalAnalytics has to create it. The inner
            // using closes the log before it is read back.
            using (var local = new LocalAnalytics(Path.Combine(dir, "logs", "analytics.log")))
            {
                local.LogEvent("LEVEL_PLAY_0_TOTAL");
                // The parameters cover a fraction, an integer, a boolean and a string with a
                // non-ASCII letter and angle brackets, which must all survive the trip through
                // JSON unchanged.
                local.LogEvent("ad_impression", [new("value", 0.5), new("ad_source", "Ünity <house>"), new("count", 3), new("shown", true)]);
            }
            var lines = File.ReadAllLines(Path.Combine(dir, "logs", "analytics.log"));
            Assert.Equal(2, lines.Length);
            Assert.Contains("\"event\":\"ad_impression\"", lines[1]);
            // Each line is a JSON object of the event's time, name and parameters, values kept as their kinds.
            var line = System.Text.Json.JsonDocument.Parse(lines[1]).RootElement;
            Assert.True(DateTime.TryParse(line.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _));
            Assert.Equal(0.5, line.GetProperty("value").GetDouble());
            Assert.Equal("Ünity <house>", line.GetProperty("ad_source").GetString());
            Assert.Equal(3, line.GetProperty("count").GetInt32());
            Assert.True(line.GetProperty("shown").GetBoolean());

            var plan = new PlannedNotifications(Path.Combine(dir, "notifications.json"));
            plan.Schedule(5, 60, "t", "x");
            // A delay below zero lies in the past, so this reminder must be left out of both Plan
            // and the file, leaving only id 5.
            plan.Schedule(6, -1, "t", "x");
            plan.Flush();
            Assert.Single(plan.Plan);
            Assert.Contains("\"id\": 5", File.ReadAllText(Path.Combine(dir, "notifications.json")));
            var planned = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "notifications.json"))).RootElement;
            Assert.Equal(1, planned.GetArrayLength());
            Assert.Equal("t", planned[0].GetProperty("title").GetString());
            Assert.Equal("x", planned[0].GetProperty("text").GetString());
            // The expected text comes from the plan's own time, not from a second look at the
            // clock, so a minute turning over during the test cannot break it.
            Assert.Equal(plan.Plan[5].at.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), planned[0].GetProperty("at").GetString());

        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A first launch plans every reminder in one go: the plan file is written whole when that
    /// frame closes (not once per reminder), and a change after it is written when the game quits.
    /// </summary>
    [Fact]
    public void A_launch_writes_its_reminder_plan_when_its_frame_closes_and_a_later_change_at_quit()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gv-services-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Install puts PlannedNotifications in place of the recorder registered by the
            // constructor, so Launch below fills the real plan.
            using (DesktopServices.Install(_w.Host, dir, advertisements: false))
            {
                string file = Path.Combine(dir, "notifications.json");
                var plan = Assert.IsType<PlannedNotifications>(_w.Host.GetService<ILocalNotifications>());
                Launch(new DateTime(2026, 12, 1, 10, 0, 0));
                Assert.True(plan.Plan.Count > 15);
                Assert.False(File.Exists(file));
                _w.Step();
                // Each reminder writes one id key, so counting the keys counts the reminders in
                // the file.
                Assert.Equal(plan.Plan.Count, System.Text.RegularExpressions.Regex.Count(File.ReadAllText(file), "\"id\": "));

                // 100 is day 0's reminder, which a launch at 10:00 does plan. No Step follows, so
                // the change can reach the file only through NotifyQuit.
                plan.Cancel(100);
                _w.Host.NotifyQuit();
                string after = File.ReadAllText(file);
                Assert.Equal(plan.Plan.Count, System.Text.RegularExpressions.Regex.Count(after, "\"id\": "));
                // The comma keeps the search from matching a longer id that begins with 100.
                Assert.DoesNotContain("\"id\": 100,", after);
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
