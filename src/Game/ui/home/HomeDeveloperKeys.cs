using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// Developer shortcuts on the home screen for looking at the shop and the locks without playing
/// for them: F7 adds ten minutes of total play, F8 gives 1000 coins, F10 switches between English
/// and Vietnamese. All do nothing outside developer mode.
/// </summary>
public sealed class HomeDeveloperKeys : Component
{
    public Layout_Map? layout;

    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        var input = GameHost.Current.Input;
        if (input.GetKeyDown(Key.F7))
        {
            DataSaved.Increase_Play_Game_Time(600);
            Log.Info($"Developer: total play is now {DataSaved.Get_Play_Game_Time()} s.");
            layout?.Lay_Out();
        }
        if (input.GetKeyDown(Key.F8))
        {
            DataSaved.Increase_Coin(1000, true);
            Log.Info($"Developer: {DataSaved.Get_Sum_Coin()} coins.");
        }
        if (input.GetKeyDown(Key.F10))
        {
            var table = LocalizationTable.Current;
            table.CurrentLanguage = table.CurrentLanguage == "Vietnamese" ? "English" : "Vietnamese";
            Log.Info($"Language: {table.CurrentLanguage}.");
        }
    }
}
