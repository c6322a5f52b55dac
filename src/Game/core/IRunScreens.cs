namespace GlimmerVigil.Core;

/// <summary>
/// The in-run screens the run controller opens. The in-run interface registers itself as this
/// service of the host while it is alive; the run controller looks it up at every call.
/// </summary>
public interface IRunScreens
{
    /// <summary>The revive offer, with the number of revives still allowed in this run.</summary>
    void OpenRevive(int playerReviveTimeLeft);

    /// <summary>The win or lose screen; it pauses the run.</summary>
    void OpenResult(Status_Complete status);

    /// <summary>The white flash of a screen-wide bomb.</summary>
    void ShowFlashEffect();

    /// <summary>The tutorial's screen after the scripted death.</summary>
    void OpenRevenge();
}
