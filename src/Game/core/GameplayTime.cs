using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// The one place that pauses and resumes a run. Every screen that interrupts the run pauses it when
/// it has finished opening and resumes it when it starts closing. The time scale is only ever 0 or 1,
/// and nothing else sets it; schedules and timed sequences of the run wait while it is 0.
/// </summary>
public static class GameplayTime
{
    // The flag belongs to the host it was set in: a new host (a new process start, or the next
    // test) starts unpaused, as its time scale does.
    private sealed class Paused
    {
        public bool Value;
    }

    /// <summary>True between <see cref="PauseGame"/> and <see cref="UnPauseGame"/>.</summary>
    public static bool isPausing => GameHost.CurrentOrNull?.FindSystem<Paused>()?.Value ?? false;

    /// <summary>
    /// Shows (true) or hides (false) the virtual joystick while the run is paused. The in-run screen
    /// listens while it is enabled and switches its joystick.
    /// </summary>
    public static event Action<bool>? OnJoystickSwitch { add => JoystickSwitch.Add(value); remove => JoystickSwitch.Remove(value); }
    private static readonly HostEvent<Action<bool>> JoystickSwitch = new(typeof(GameplayTime), nameof(OnJoystickSwitch));

    public static void PauseGame()
    {
        Time.timeScale = 0f;
        SwitchJoystick(false);
        if (GameHost.CurrentOrNull is { } host) host.GetOrAddSystem(static _ => new Paused()).Value = true;
    }

    public static void UnPauseGame()
    {
        Time.timeScale = 1f;
        SwitchJoystick(true);
        if (GameHost.CurrentOrNull?.FindSystem<Paused>() is { } paused) paused.Value = false;
    }

    private static void SwitchJoystick(bool show)
    {
        try { JoystickSwitch.Handlers?.Invoke(show); }
        catch (Exception e) { Log.Error($"Joystick switch failed: {e.GetType().Name}: {e.Message}"); }
    }
}
