using System.Globalization;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;

namespace GlimmerVigil.Persistence;

/// <summary>
/// Every piece of progress and every setting the game keeps between launches. The records are
/// static and work without an instance; the live instance (kept across scenes by its base) only
/// carries the change channels the coin and kill displays listen on. Each write is saved when its frame closes.
/// </summary>
public sealed class DataSaved : Singleton<DataSaved>
{
    public const string KEY_COIN = "key_coin";
    public const string KEY_REVIVE_COIN = "key_revive_coin";
    public const string KEY_LOADING_MAP_INDEX = "key_loading_map_index";
    public const string KEY_IS_COMPLETE_TUTORIAL = "KEY_Is_Complete_Tutorial";
    public const string KEY_SELECTING_SKIN = "key_selecting_skin";
    public const string KEY_BUY_SKIN = "key_buy_skin_";
    public const string KEY_SUM_ENEMY_DIE = "key_Sum_Enemy_Die";
    public const string KEY_COIN_IN_GAME = "key_Coin_In_Game";
    public const string KEY_HIGHEST_TIME_SCORE = "KEY_Highest_Time_Score";
    public const string KEY_PLAY_GAME_TIME = "key_play_game_time";
    public const string KEY_PLAYER_WIN_MAP = "key_player_win_map_";
    public const string KEY_PLAYER_LOSE_IN_MAP = "key_player_lose_in_map_";
    public const string KEY_PLAYER_LOSE_IN_MAP_WAVE_INDEX = "key_player_lose_in_map_waveIndex_";
    public const string KEY_PLAYER_WIN_FAIL_TIME = "key_player_win_fail_time";
    /// <summary>The player's answer to the rating prompt: 1 to 5 stars, −1 for "later", 0 before any answer.</summary>
    public const string KEY_REVIEW_STARS = "key_review_stars";
    public const string KEY_STATUS_SOUND = "KEY_Status_Sound";
    public const string KEY_STATUS_MUSIC = "KEY_Status_Music";
    public const string KEY_CURRENT_LANGUAGE = "Current_Language";

    public const string Default_Language = "English";

    /// <summary>The wave a map was lost in, before any loss there.</summary>
    public const int No_Wave_Index = -1;

    private const string None = UtilGame.Child_None;

    /// <summary>Raised when the coin balance changes.</summary>
    public Bool_Global_Variable? m_Live_Data_Coin_Change = Live_Data_Channels.Coin_Change;

    /// <summary>Raised when the run's kill count changes.</summary>
    public Bool_Global_Variable? m_Live_Data_Sum_Enemy_Die = Live_Data_Channels.Sum_Enemy_Die;

    /// <summary>Raised when the run's coin count changes.</summary>
    public Bool_Global_Variable? m_Live_Data_Coin_In_Game = Live_Data_Channels.Coin_In_Game;

    // ---- coins

    public static int Get_Sum_Coin() => GetInt(KEY_COIN, 0);

    public static void Set_Coin(int value, bool isNotify)
    {
        SetInt(KEY_COIN, value);
        if (isNotify) Instance?.Notify_Data_Coin_Change();
    }

    public static void Increase_Coin(int value, bool isNotify)
    {
        if (value <= 0) return;
        Set_Coin(Sum(Get_Sum_Coin(), value), isNotify);
    }

    /// <summary>Spends coins; the balance never goes below zero.</summary>
    public static void Decrease_Coin(int value, bool isNotify) =>
        Set_Coin((int)Math.Clamp((long)Get_Sum_Coin() - value, 0L, int.MaxValue), isNotify);

    public static int Get_Revive_Coin() => GetInt(KEY_REVIVE_COIN, 0);

    public static void Set_Revive_Coin(int n) => SetInt(KEY_REVIVE_COIN, n);

    /// <summary>Adds revive coins; a revive pays with a negative amount.</summary>
    public static void Add_Revive_Coin(int n) => Set_Revive_Coin(Sum(Get_Revive_Coin(), n));

    // ---- map, tutorial, skins

    public static int Get_Loading_Map_Index() => GetInt(KEY_LOADING_MAP_INDEX, 0);

    public static void Set_Loading_Map_Index(int i) => SetInt(KEY_LOADING_MAP_INDEX, i);

    public static bool Get_Is_Complete_Tutorial() => GetBool(KEY_IS_COMPLETE_TUTORIAL, false);

    public static void Set_Is_Complete_Tutorial(bool b) => SetBool(KEY_IS_COMPLETE_TUTORIAL, b);

    public static int Get_Using_Skin() => GetInt(KEY_SELECTING_SKIN, 0);

    public static void Set_Using_Skin(int id) => SetInt(KEY_SELECTING_SKIN, id);

    public static bool Check_Buy_Skin(int id) => GetBool(Numbered(KEY_BUY_SKIN, id), false);

    public static void Set_Buy_Skin(int id) => SetBool(Numbered(KEY_BUY_SKIN, id), true);

    // ---- the run's kills and coins

    public static int Get_Sum_Enemy_Die() => GetInt(KEY_SUM_ENEMY_DIE, 0);

    public static void Set_Sum_Enemy_Die(int v, bool isNotify)
    {
        SetInt(KEY_SUM_ENEMY_DIE, v);
        if (isNotify) Instance?.Notify_Data_Sum_Enemy_Die();
    }

    public static void Increase_Sum_Enemy_Die(int v, bool isNotify)
    {
        if (v <= 0) return;
        Set_Sum_Enemy_Die(Sum(Get_Sum_Enemy_Die(), v), isNotify);
    }

    public static int Get_Coin_In_Game() => GetInt(KEY_COIN_IN_GAME, 0);

    public static void Set_Coin_In_Game(int v, bool isNotify)
    {
        SetInt(KEY_COIN_IN_GAME, v);
        if (isNotify) Instance?.Notify_Data_Coin_In_Game();
    }

    public static void Increase_Coin_In_Game(int v, bool isNotify)
    {
        if (v <= 0) return;
        Set_Coin_In_Game(Sum(Get_Coin_In_Game(), v), isNotify);
    }

    // ---- results and play time

    public static int Get_Highest_Time_Score() => GetInt(KEY_HIGHEST_TIME_SCORE, 0);

    public static void Set_Highest_Time_Score(int t) => SetInt(KEY_HIGHEST_TIME_SCORE, t);

    public static int Get_Play_Game_Time() => GetInt(KEY_PLAY_GAME_TIME, 0);

    public static void Set_Play_Game_Time(int t) => SetInt(KEY_PLAY_GAME_TIME, t);

    public static void Increase_Play_Game_Time(int t) => Set_Play_Game_Time(Sum(Get_Play_Game_Time(), t));

    public static void Set_Player_Win_Map(int i) => SetBool(Numbered(KEY_PLAYER_WIN_MAP, i), true);

    public static bool Check_Player_Win_Map(int i) => GetBool(Numbered(KEY_PLAYER_WIN_MAP, i), false);

    public static int Get_Player_Lose_In_Map(int i) => GetInt(Numbered(KEY_PLAYER_LOSE_IN_MAP, i), 0);

    public static void Increase_Player_Lose_In_Map(int i, int v)
    {
        string key = Numbered(KEY_PLAYER_LOSE_IN_MAP, i);
        SetInt(key, Sum(GetInt(key, 0), v));
    }

    public static int Get_Player_Lose_In_Map_WaveIndex(int i) => GetInt(Numbered(KEY_PLAYER_LOSE_IN_MAP_WAVE_INDEX, i), No_Wave_Index);

    public static void Set_Player_Lose_In_Map_WaveIndex(int i, int w) => SetInt(Numbered(KEY_PLAYER_LOSE_IN_MAP_WAVE_INDEX, i), w);

    public static int Get_Player_Win_Fail_Time() => GetInt(KEY_PLAYER_WIN_FAIL_TIME, 0);

    public static void Set_Player_Win_Fail_Time(int n) => SetInt(KEY_PLAYER_WIN_FAIL_TIME, n);

    public static void Increase_Player_Win_Fail_Time(int n) => Set_Player_Win_Fail_Time(Sum(Get_Player_Win_Fail_Time(), n));

    public static int Get_Review_Stars() => GetInt(KEY_REVIEW_STARS, 0);

    public static void Set_Review_Stars(int stars) => SetInt(KEY_REVIEW_STARS, stars);

    // ---- settings

    public static bool Get_Status_Sound() => GetBool(KEY_STATUS_SOUND, true);

    public static void Set_Status_Sound(bool b) => SetBool(KEY_STATUS_SOUND, b);

    public static bool Get_Status_Music() => GetBool(KEY_STATUS_MUSIC, true);

    public static void Set_Status_Music(bool b) => SetBool(KEY_STATUS_MUSIC, b);

    /// <summary>True unless both music and sound are off.</summary>
    public static bool Get_Status_All_Sound() => Get_Status_Music() || Get_Status_Sound();

    public static string Get_Current_Language() => UtilGame.GetDataString(KEY_CURRENT_LANGUAGE, Default_Language, None);

    public static void Set_Current_Language(string name) => UtilGame.SetDataString(KEY_CURRENT_LANGUAGE, name, None);

    public static bool Get_Is_Remove_Ads() => GetBool(UtilGame.KEY_REMOVEADS, false);

    public static void Set_Is_Remove_Ads(bool b) => SetBool(UtilGame.KEY_REMOVEADS, b);

    /// <summary>Whether the interface is in Vietnamese right now; asks the language table, not a record.</summary>
    public static bool Is_Vietnamese_Lang()
    {
        if (!GameHost.HasCurrent) return false;
        return string.Equals(LocalizationTable.Current.CurrentLanguage, "vietnamese", StringComparison.OrdinalIgnoreCase);
    }

    // ---- notifications

    public void Notify_Data_Coin_Change()
    {
        if (m_Live_Data_Coin_Change is not null) m_Live_Data_Coin_Change.Value = true;
    }

    public void Notify_Data_Sum_Enemy_Die()
    {
        if (m_Live_Data_Sum_Enemy_Die is not null) m_Live_Data_Sum_Enemy_Die.Value = true;
    }

    public void Notify_Data_Coin_In_Game()
    {
        if (m_Live_Data_Coin_In_Game is not null) m_Live_Data_Coin_In_Game.Value = true;
    }

    // ---- plumbing

    private static int GetInt(string key, int defaultValue) => UtilGame.GetDataInt(key, defaultValue, None);

    private static void SetInt(string key, int value) => UtilGame.SetDataInt(key, value, None);

    private static bool GetBool(string key, bool defaultValue) => UtilGame.GetDataBool(key, defaultValue, None);

    private static void SetBool(string key, bool value) => UtilGame.SetDataBool(key, value, None);

    /// <summary>A per-skin or per-map key: the number in decimal, no leading zeros.</summary>
    private static string Numbered(string key, int number) => key + number.ToString(CultureInfo.InvariantCulture);

    // Totals stop at the ends of an int instead of wrapping round to a negative balance.
    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
