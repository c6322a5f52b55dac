using GlimmerVigil.Developer;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;

namespace GlimmerVigil.UI;

/// <summary>
/// Developer keys for looking at the level-up choice without earning a level (see DeveloperKeys):
/// one queues a level-up through the HUD as a real one would, one switches between English and
/// Vietnamese. Both do nothing outside developer mode.
/// </summary>
public sealed class SelectSkillDeveloperKeys : Component
{
    private static readonly DeveloperKey LevelUpKey = DeveloperKeys.One(DeveloperAction.LevelUp, DeveloperScene.Run);
    private static readonly DeveloperKey LanguageKey = DeveloperKeys.One(DeveloperAction.SwitchLanguage, DeveloperScene.Run);

    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        var input = GameHost.Current.Input;
        if (DeveloperKeys.Pressed(input, LevelUpKey)) GameplayUI.Instance?.On_Level_Up();
        if (DeveloperKeys.Pressed(input, LanguageKey))
        {
            var table = LocalizationTable.Current;
            table.CurrentLanguage = table.CurrentLanguage == "Vietnamese" ? "English" : "Vietnamese";
            Log.Info($"Language: {table.CurrentLanguage}.");
        }
    }
}
