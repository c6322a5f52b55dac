using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Core;

/// <summary>
/// Counts the run in whole seconds of game time and announces each one. Every schedule of the run
/// (waves, bosses, swarms, droplets, cages) and the run controller are driven by this one event, so
/// they all stand still together: during pauses (time scale 0) and from a boss's entry until the
/// end of its fight. The n-th tick shows and announces n - 1, so the first announced second is 0.
/// </summary>
public sealed class DigitalClock : Component
{
    /// <summary>Raised once per counted second with that second's number (0, 1, 2, ...), before the count advances.</summary>
    public static event Action<int>? OnTimeChangeBySecond { add => OnTimeChangeBySecondHandlers.Add(value); remove => OnTimeChangeBySecondHandlers.Remove(value); }
    private static readonly HostEvent<Action<int>> OnTimeChangeBySecondHandlers = new(typeof(DigitalClock), nameof(OnTimeChangeBySecond));

    private string timeText = FormatTime(0, 0);
    private int currentTime;
    private TimeSpan timeSpan;
    private bool stopped;
    private Action? _onBossSpawn, _onEndFight;

    /// <summary>The elapsed time as the in-run screen shows it, minutes and seconds ("01:05"); whole hours are not shown.</summary>
    public string TimeText => timeText;

    protected override void Start()
    {
        // Kept for the clock's whole life; removed when it goes with its scene.
        if (_onBossSpawn is null)
        {
            _onBossSpawn = OnBossSpawnHandle;
            BossBase.OnBossSpawn += _onBossSpawn;
        }
        currentTime = 0;
        ShowTime(0, 0);
        InvokeRepeating(nameof(UpdateTimeShow), 1f, 1f);
    }

    protected override void OnEnable()
    {
        if (_onEndFight is not null) return;
        _onEndFight = OnEndFightWithBossHandle;
        BossBarrier.OnEndFightWithBoss += _onEndFight;
    }

    protected override void OnDestroy()
    {
        if (_onBossSpawn is not null) BossBase.OnBossSpawn -= _onBossSpawn;
        if (_onEndFight is not null) BossBarrier.OnEndFightWithBoss -= _onEndFight;
        _onBossSpawn = null;
        _onEndFight = null;
    }

    /// <summary>One tick; runs only by schedule.</summary>
    public void UpdateTimeShow()
    {
        timeSpan = TimeSpan.FromSeconds(currentTime);
        ShowTime(timeSpan.Minutes, timeSpan.Seconds);
        var handlers = OnTimeChangeBySecondHandlers.Handlers;
        if (handlers is not null)
        {
            // A failing listener must not hold the count back: the next second would be announced twice.
            try { handlers(currentTime); }
            catch (Exception e) { Log.Error($"A listener of the run clock failed at second {currentTime}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        currentTime++;
    }

    /// <summary>Stops the ticking for good (the lose screen calls it as it fills in its content).</summary>
    public void Stop_Time()
    {
        stopped = true;
        CancelInvoke(nameof(UpdateTimeShow));
    }

    /// <summary>Seconds counted so far, which is also the number of the next second to announce.</summary>
    public int Get_Time_Played() => currentTime;

    /// <summary>A boss has entered: the clock freezes and keeps its count.</summary>
    public void OnBossSpawnHandle() => CancelInvoke();

    /// <summary>The last boss of the fight has died: counting resumes one second from now.</summary>
    public void OnEndFightWithBossHandle()
    {
        if (stopped) return;
        // Cancel first: a resume without a freeze before it (or a second end-of-fight signal) would
        // otherwise leave two repeating ticks and count two seconds per second.
        CancelInvoke(nameof(UpdateTimeShow));
        InvokeRepeating(nameof(UpdateTimeShow), 1f, 1f);
    }

    private void ShowTime(int minutes, int seconds) => timeText = FormatTime(minutes, seconds);

    // The shared helper keeps one text per second of the hour, so a tick formats nothing.
    private static string FormatTime(int minutes, int seconds) => MyExtensions.Time_Text(minutes * 60 + seconds);
}
