/*
 * Turns a table of reminder texts into notifications scheduled with the host's local notification
 * service. When the controller wakes it finds the service, loads the table unless one was already
 * set, and makes the plan from the clock, the player's language and two stored keys. The first
 * launch plans the whole table; later calls move a stored counter on, cancel what was scheduled
 * and plan only the days still ahead. Each plan ends by repeating the table's last day, so
 * reminders go on for a player who stays away.
 */
using System.Globalization;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Services;

/// <summary>The reminder texts by day after the first launch, in English and Vietnamese.</summary>
public sealed class NotificationDataMulti : IValidatable
{
    public const string FileName = "notifications.json";

    /// <summary>
    /// The values match positions in list_LanguageTimes, where English is entry 0 and Vietnamese
    /// entry 1.
    /// </summary>
    public enum LanguageType { V_ENGLISH = 0, V_VIETNAM = 1 }

    public List<NotificationDayMulti> list_NotificationDays = new();

    /// <summary>
    /// The fallback is an empty table, which makes Push_Notification return before it touches the
    /// stored keys.
    /// </summary>
    public static NotificationDataMulti Load() =>
        DataFiles.LoadOr(FileName, "Reminder table not loaded, no reminders are planned", () => new NotificationDataMulti());

    public void Validate(List<string> problems)
    {
        if (list_NotificationDays is null) { problems.Add("list_NotificationDays: missing"); return; }
        for (int d = 0; d < list_NotificationDays.Count; d++)
        {
            var day = list_NotificationDays[d];
            // This one pattern catches a null day, a null language list and a list with fewer than
            // two entries.
            if (day?.list_LanguageTimes is not { Count: >= 2 } langs) { problems.Add($"list_NotificationDays[{d}]: needs an English and a Vietnamese entry"); continue; }
            for (int l = 0; l < langs.Count; l++)
            {
                var times = langs[l]?.list_Times;
                if (times is null) { problems.Add($"list_NotificationDays[{d}].list_LanguageTimes[{l}]: no list_Times"); continue; }
                for (int k = 0; k < times.Count; k++)
                {
                    var t = times[k];
                    string at = $"list_NotificationDays[{d}].list_LanguageTimes[{l}].list_Times[{k}]";
                    if (t is null) { problems.Add(at + ": empty"); continue; }
                    if (t.timePush < 0 || t.timePush > 23) problems.Add($"{at}.timePush must be an hour 0-23, not {t.timePush}");
                    // Titles and texts must match in number because Push_Notif uses a single index
                    // for both lists.
                    if (t.list_Title is not { Count: > 0 } || t.list_StrInfor is not { Count: > 0 }) problems.Add(at + ": needs at least one title and one text");
                    else if (t.list_Title.Count != t.list_StrInfor.Count) problems.Add(at + ": titles and texts must pair up (same count)");
                }
            }
            if (langs[0].list_Times.Count != langs[1].list_Times.Count)
                problems.Add($"list_NotificationDays[{d}]: English and Vietnamese must plan the same number of reminders");
        }
    }
}

public sealed class NotificationDayMulti
{
    /// <summary>
    /// Base number for this day's notification ids; the planner adds day and entry offsets to it.
    /// </summary>
    public int id;
    /// <summary>
    /// Chosen by position, not by TypeLanguage, so the order of the entries matters.
    /// </summary>
    public List<LanguageNotificationMulti> list_LanguageTimes = new();
}

public sealed class LanguageNotificationMulti
{
    public NotificationDataMulti.LanguageType TypeLanguage;
    public List<NotificationTimeMulti> list_Times = new();
}

public sealed class NotificationTimeMulti
{
    /// <summary>
    /// An hour of the day, except for the table's first day, where it is a delay in hours: 3 on a
    /// first launch at 10:00 fires at 13:00, while on later days it means 3:00 or 3:30.
    /// </summary>
    public int timePush;
    public List<string> list_Title = new();
    public List<string> list_StrInfor = new();
}

/// <summary>
/// Plans the reminders of the coming days on every launch that falls on a new calendar day: the
/// table's days one by one from the launch counter, then the last day repeated fifteen times.
/// </summary>
public sealed class SampleNotificationController : Component
{
    public const string KEY_NOTIFICATION_DAY_FIRST = "KEY_NOTIFICATION_DAY_FIRST_CONNECTED";
    public const string KEY_NOTIFICATION_DAY = "KEY_NOTIFICATION_DAY_LANTERN_CONNECTED";
    /// <summary>
    /// Used both to write and to parse the first launch time. A changed format would leave stored
    /// values unreadable, and the first-day check would no longer stop a second plan.
    /// </summary>
    private const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public NotificationDataMulti? notificationData;
    public bool isTestNotify;

    /// <summary>The clock the plan is made by (tests set it).</summary>
    public Func<DateTime> now = () => DateTime.Now;

    /// <summary>
    /// Stays null when no service is found; scheduling and cancelling then do nothing, though the
    /// stored keys still move on.
    /// </summary>
    private ILocalNotifications? _service;

    // Its own draws: the plan depends on the wall clock, and taking from the game's seeded source
    // would make a seeded run play differently depending on the hour it was started.
    private readonly Random _random = new();

    protected override void Awake()
    {
        _service = RunSeams.Find<ILocalNotifications>();
        notificationData ??= NotificationDataMulti.Load();
        // Must come last, since planning needs both the service and the table.
        Push_Notification();
    }

    protected override void Start()
    {
        if (isTestNotify) ScheduleCustom(1, 5, "Test Notication", "Glimmer Vigil");
    }

    public NotificationDataMulti.LanguageType GetLanguage() =>
        DataSaved.Is_Vietnamese_Lang() ? NotificationDataMulti.LanguageType.V_VIETNAM : NotificationDataMulti.LanguageType.V_ENGLISH;

    /// <summary>
    /// The delay is in seconds. The text comes before the title here, while Schedule takes the
    /// title first.
    /// </summary>
    public void ScheduleCustom(int id, double timeDelay, string Message, string title_notif)
    {
        Log.Info("ASSIGN_KEY_NOTIFICATION_DAY_LANTERN_CONNECTED " + id.ToString(CultureInfo.InvariantCulture) + "\nINFOR: " + Message);
        _service?.Schedule(id, timeDelay, title_notif, Message);
    }

    public void CancelAll() => _service?.CancelAll();

    public void Cancel_ID(int id) => _service?.Cancel(id);

    /// <summary>The launch's plan, as the table and the two stored keys say.</summary>
    public void Push_Notification()
    {
        var data = notificationData;
        if (data is null || data.list_NotificationDays.Count == 0) return;
        var plain = PreferenceStores.Current.Plain;
        var days = data.list_NotificationDays;
        int D = days.Count;
        var t = now();
        // Gives 1 or 2, as the upper bound is excluded; it shifts the start of the repeated last
        // day.
        int r = _random.Next(1, 3);
        int lang = GetLanguage() == NotificationDataMulti.LanguageType.V_VIETNAM ? 1 : 0;

        if (!plain.HasKey(KEY_NOTIFICATION_DAY_FIRST))
        {
            plain.SetString(KEY_NOTIFICATION_DAY_FIRST, t.ToString(DateFormat, CultureInfo.InvariantCulture));
            // The first launch uses table index 0, so the next counted launch starts from 1.
            plain.SetInt(KEY_NOTIFICATION_DAY, 1);
            plain.Save();
            CancelAll();
            // Sums days and entries to offset the repeat's ids: 3 days of 2 entries give 9, so the
            // repeat starts at the last day's id plus 10.
            int T = D;
            var day0 = Times(days[0], lang);
            T += day0.Count;
            // First-day reminders are planned only for launches from 4:00 to 20:59; the later days
            // are planned regardless.
            if (t.Hour >= 4 && t.Hour <= 20)
                for (int k = 0; k < day0.Count; k++)
                    Push_Notif(days[0].id + k, t.AddHours(day0[k].timePush), day0[k], t);
            for (int d = 1; d < D; d++)
            {
                var list = Times(days[d], lang);
                T += list.Count;
                for (int k = 0; k < list.Count; k++) Push_Notif(days[d].id + d + k, OnDay(t, list[k], d), list[k], t);
            }
            // The repeat begins 9 or 10 days ahead.
            RepeatLast(days[D - 1], lang, t, r + 8, days[D - 1].id + (T + 1));
            return;
        }

        // Compares calendar dates, not elapsed hours: a launch at 9:00 the day after a 10:00 first
        // launch goes on to replan. A clock set back before the first date also stops here, and an
        // unreadable date does not.
        if (DateTime.TryParseExact(plain.GetString(KEY_NOTIFICATION_DAY_FIRST), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var first)
            && (t - first).TotalDays < 2 && first.Date >= t.Date)
            return; // still the first launch's day: its plan stands

        int c = plain.GetInt(KEY_NOTIFICATION_DAY, 0);
        if (c < 0)
        {
            Log.Warning($"{KEY_NOTIFICATION_DAY} in the settings was {c}; counting the reminders from the first day again.");
            c = 0;
        }
        // Past the table's days the counter only says "past the table"; holding it there keeps it
        // from running over.
        c = Math.Min(c, D);
        // With 5 table days the stored value stops at 6.
        plain.SetInt(KEY_NOTIFICATION_DAY, c + 1);
        plain.Save();
        CancelAll();
        // The table is used up, so only its last day repeats, from 1 or 2 days ahead.
        if (c >= D)
        {
            RepeatLast(days[D - 1], lang, t, r, days[D - 1].id);
            return;
        }
        int total = D;
        // Index c stands for today, so planning starts at the next one. With 5 days and c = 2,
        // index 3 falls tomorrow and index 4 the day after.
        for (int d = c + 1; d < D; d++)
        {
            var list = Times(days[d], lang);
            total += list.Count;
            for (int k = 0; k < list.Count; k++) Push_Notif(days[d].id + d + k, OnDay(t, list[k], d - c), list[k], t);
        }
        // Subtracting c keeps the repeat near the date the first launch gave it: c = 1 and r = 1
        // give 8 days ahead, one less than on the day before.
        RepeatLast(days[D - 1], lang, t, r - c + 8, days[D - 1].id + (total + 1));
    }

    /// <summary>
    /// Covers 15 days in a row, from firstOffset to firstOffset + 14.
    /// </summary>
    private void RepeatLast(NotificationDayMulti last, int lang, DateTime t, int firstOffset, int baseId)
    {
        var list = Times(last, lang);
        for (int i = 0; i < 15; i++)
            for (int k = 0; k < list.Count; k++)
                Push_Notif(baseId + i + k, OnDay(t, list[k], firstOffset + i), list[k], t);
    }

    /// <summary>
    /// A missing language entry gives an empty list, so that day plans nothing.
    /// </summary>
    private static List<NotificationTimeMulti> Times(NotificationDayMulti day, int lang) =>
        day.list_LanguageTimes.Count > lang ? day.list_LanguageTimes[lang].list_Times : new List<NotificationTimeMulti>();

    /// <summary>Today's date plus <paramref name="days"/>, at the entry's hour and minute 0 or 30.</summary>
    private DateTime OnDay(DateTime t, NotificationTimeMulti entry, int days)
    {
        // Six draws in ten give the full hour, the other four half past.
        int minute = _random.Next(0, 10) < 6 ? 0 : 30;
        return t.Date.AddDays(days).AddHours(entry.timePush).AddMinutes(minute);
    }

    /// <summary>Schedules one reminder at <paramref name="at"/>, with a title and text picked together.</summary>
    public void Push_Notif(int id, DateTime at, NotificationTimeMulti entry, DateTime t)
    {
        // The shorter list sets the range, so the index fits both; with either one empty, nothing
        // is scheduled.
        int n = Math.Min(entry.list_StrInfor.Count, entry.list_Title.Count);
        if (n == 0) return;
        int index = n < 2 ? 0 : _random.Next(0, n);
        ScheduleCustom(id, (at - t).TotalSeconds, entry.list_StrInfor[index], entry.list_Title[index]);
    }
}
