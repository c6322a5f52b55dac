using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;

namespace GlimmerVigil.UI;

/// <summary>
/// Developer shortcuts for looking at the level-up choice without earning a level: F9 queues a
/// level-up through the HUD as a real one would, F10 switches between English and Vietnamese.
/// Both do nothing outside developer mode.
/// </summary>
public sealed class SelectSkillDeveloperKeys : Component
{
    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        var input = GameHost.Current.Input;
        if (input.GetKeyDown(Key.F9)) GameplayUI.Instance?.On_Level_Up();
        if (input.GetKeyDown(Key.F10))
        {
            var table = LocalizationTable.Current;
            table.CurrentLanguage = table.CurrentLanguage == "Vietnamese" ? "English" : "Vietnamese";
            Log.Info($"Language: {table.CurrentLanguage}.");
        }
    }
}
