/*
 * Takes run reports from GameplayManager, which skips them when no implementation is found.
 */
namespace GlimmerVigil.Core;

/// <summary>The run's analytics reports.</summary>
public interface IRunAnalytics
{
    void LogPlayerStartMap(int mapID);
    /// <summary>
    /// The caller rounds minutes up, so 61 seconds reports 2.
    /// </summary>
    void LogPlayerDie(int mapID, int minutes);
    void LogPlayerDieLevel(int mapID, int level);
    void LogPlayerDieSkill(int mapID, string skill, int level);
    void LogPlayerExit(int mapID, int minutes);
}
