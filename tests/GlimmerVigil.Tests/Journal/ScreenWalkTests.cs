using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Progression;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Journal;

/// <summary>
/// The home screen, its settings, the loading screen, the tutorial and the in-run screens as the
/// player meets them in the shipped scenes: each press is a press of the real button, and what
/// must follow is read from the run journal (sounds, screens, records).
/// </summary>
public sealed class ScreenWalkTests
{
    // ---- home and settings ------------------------------------------------------------------

    public static TheoryData<string, int, string[], string[], string[]> HomePresses => new()
    {
        { "settings", 0, ["settings"], ["sound Click 1/1", "UI_Setting open"], [] },
        { "revive coin without the coins", 499, ["revive"], ["sound Click 1/1", "Notice_Not_Enough_Coin open"], ["key_coin=", "key_revive_coin="] },
        { "revive coin", 500, ["revive"], ["sound Click 1/1", "key_coin=0", "key_revive_coin=1"], ["Notice_Not_Enough_Coin open"] },
        { "notice closed", 0, ["revive", "notice close"], ["Notice_Not_Enough_Coin open", "sound Click 1/1", "Notice_Not_Enough_Coin close"], [] },
        { "coins for a video", 120, ["revive", "video", "wait 12"],
            ["Notice_Not_Enough_Coin open", "sound Click 1/1", "ad video request", "HouseAd_Rewarded open", "key_coin=220", "Notice_Not_Enough_Coin close"], [] },
        { "skins tab", 0, ["tab 1", "tab 0"], ["TabMaps close", "TabSkins open", "TabSkins close", "TabMaps open"], [] },
        { "next map", 0, ["next", "wait 1.5"], ["sound Click 1/1", "key_loading_map_index=1"], [] },
        { "skin bought and worn", 1000, ["tab 1", "skin 1", "buy", "wear"],
            ["key_buy_skin_1=true", "key_coin=700", "Toast_Start_Pack open", "sound Click 1/1", "key_selecting_skin=1"], [] },
        { "skin too dear", 299, ["tab 1", "skin 1", "buy"], [], ["key_buy_skin_1=", "key_coin="] },
        { "start", 0, ["start"], ["sound Click 1/1", "key_loading_map_index=0", "TabMaps close", "UI_Home close", "UI_Navigation open"], [] },
        // The settings: music and sound switch and are kept; the click of the sound switch is
        // asked after the switch, so it is heard only when sound comes on.
        { "music off and on", 0, ["settings", "music", "music"],
            ["sound Click 1/1", "KEY_Status_Music=false", "sound Click 1/1", "KEY_Status_Music=true", "sound Music 1/1"], [] },
        { "sound off and on", 0, ["settings", "sound", "sound"],
            ["KEY_Status_Sound=false", "sound Click 1/0", "KEY_Status_Sound=true", "sound Click 1/1"], [] },
        { "language", 0, ["settings", "language", "vietnamese"],
            ["sound Click 1/1", "Language_Dropdown open", "sound Click 1/1", "Current_Language=Vietnamese", "sound Click 1/1", "Language_Dropdown close"], [] },
        { "settings closed", 0, ["settings", "close settings"], ["UI_Setting open", "sound Click 1/1", "UI_Setting close"], [] },
    };

    [Theory]
    [MemberData(nameof(HomePresses))]
    public void Home_presses_reach_the_player(string why, int coins, string[] presses, string[] expected, string[] absent)
    {
        using var rig = new GameRig();
        DataSaved.Set_Coin(coins, false);
        rig.Boot(HomeScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var home = rig.Find<UI_Home>()!;
        var maps = home.m_Tab_Home_Controller!.m_Layout_Map!;
        var shop = home.m_SkinUI!;
        var notice = UI_Notice_In_Home.Instance!.Get_Notice_Not_Enough_Coin()!;
        var settings = (UI_Setting)Canvas_Home.Instance!.Get_UI_Setting()!;
        int mark = rig.Mark();

        foreach (var press in presses)
        {
            var words = press.Split(' ');
            switch (words[0])
            {
                case "settings": rig.Press(home.settingButton!); break;
                case "revive": rig.Press(home.reviveButton!); break;
                case "notice": rig.Press(notice.m_Btn_Close!); break;
                case "video": rig.Press(notice.m_Btn_Ads_Coin!); break;
                case "tab": rig.Press(home.tabToggles[int.Parse(words[1])]!); rig.Seconds(0.3f); break;
                case "next": rig.Press(maps.m_Obj_Btn_Next!.GetComponent<Button>()!); break;
                case "skin": rig.Press(shop.skinItemToggles[int.Parse(words[1])]!); break;
                case "buy":
                    if (shop.buyButton!.interactable) rig.Press(shop.buyButton);
                    break;
                case "wear": rig.Press(shop.useButton!); break;
                case "start": rig.Press(maps.m_Start_Button!); rig.Seconds(0.5f); break;
                case "music": rig.Press(settings.musicButton!); break;
                case "sound": rig.Press(settings.soundButton!); break;
                case "language": rig.Press(settings.languageButton!); break;
                case "vietnamese": rig.Press(settings.m_Language_Dropdown!.vietnameseButton!); break;
                case "close": rig.Press(settings.closeButton!); break;
                case "wait": rig.Seconds(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException(press);
            }
        }

        var lines = rig.Lines(mark);
        GameRig.InOrder(lines, expected);
        foreach (var no in absent)
            Assert.DoesNotContain(lines, l => l.StartsWith(no, StringComparison.Ordinal));
        Assert.Empty(rig.W.Errors);
        _ = why;
    }
}
