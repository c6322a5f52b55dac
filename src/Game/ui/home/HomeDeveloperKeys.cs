using GlimmerVigil.Developer;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// Developer keys on the home screen for looking at the shop and the locks without playing for
/// them (see DeveloperKeys): more total play, coins, the other language. All do nothing outside
/// developer mode.
/// </summary>
public sealed class HomeDeveloperKeys : Component
{
    private static readonly DeveloperKey PlayTimeKey = DeveloperKeys.One(DeveloperAction.AddPlayTime, DeveloperScene.Home);
    private static readonly DeveloperKey CoinsKey = DeveloperKeys.One(DeveloperAction.AddCoins, DeveloperScene.Home);
    private static readonly DeveloperKey LanguageKey = DeveloperKeys.One(DeveloperAction.SwitchLanguage, DeveloperScene.Home);

    public Layout_Map? layout;

    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        var input = GameHost.Current.Input;
        if (DeveloperKeys.Pressed(input, PlayTimeKey))
        {
            DataSaved.Increase_Play_Game_Time(600);
            Log.Info($"Developer: total play is now {DataSaved.Get_Play_Game_Time()} s.");
            layout?.Lay_Out();
        }
        if (DeveloperKeys.Pressed(input, CoinsKey))
        {
            DataSaved.Increase_Coin(1000, true);
            Log.Info($"Developer: {DataSaved.Get_Sum_Coin()} coins.");
        }
        if (DeveloperKeys.Pressed(input, LanguageKey))
        {
            var table = LocalizationTable.Current;
            table.CurrentLanguage = table.CurrentLanguage == "Vietnamese" ? "English" : "Vietnamese";
            Log.Info($"Language: {table.CurrentLanguage}.");
        }
    }
}
