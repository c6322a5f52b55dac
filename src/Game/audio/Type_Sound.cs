namespace GlimmerVigil.Audio;

/// <summary>
/// Every sound the game asks for. The number decides the route (see
/// <see cref="SoundController.Play_Sound(Type_Sound)"/>): 5 and 8 only on the general pool, 4 and
/// 9–16 on the general pool and the main source, 17–32 on the skill pool, the rest on the main
/// source; 0 is the music.
/// </summary>
public enum Type_Sound
{
    Music = 0,
    Click = 1,
    Win = 2,
    Lose = 3,
    Collect_Coin = 4,
    Collect_Exp = 5,
    Level_Up = 6,
    Player_Die = 7,
    Player_Hit = 8,
    Enemy_Hit = 9,
    Boss_Warning = 10,
    Enemy_Warning = 11,
    Use_Magnet = 12,
    Use_Bomb_Item = 13,
    Open_Gold_Chest = 14,
    Boss001_Grao = 15,
    Boss001_Fire = 16,
    Skill_SA001_Lightning = 17,
    Skill_SSA01_Lightning_Super = 18,
    Skill_SA002_Fireball_Shot = 19,
    Skill_SSA02_Bombard = 20,
    Skill_SA003_Dan_Thang = 21,
    Skill_SSA03_Repeater = 22,
    Skill_SA004_Aura = 23,
    Skill_SSA04_Aura_Super = 24,
    Skill_SA005_Bat_Nay = 25,
    Skill_SSA05_Bat_Nay_Super = 26,
    Skill_SA006_Boomerang = 27,
    Skill_SSA06_Boomerang_Super = 28,
    Skill_SA007_Spinner = 29,
    Skill_SSA07_Spinner_Super = 30,
    Skill_SA008_Blade = 31,
    Skill_SSA08_Bloodriver = 32,
}

/// <summary>The two exposed volume parameters of the mixer; their names are the parameter names.</summary>
public enum GameConstant
{
    MUSIC_PARAM = 0,
    SOUND_PARAM = 1,
}
