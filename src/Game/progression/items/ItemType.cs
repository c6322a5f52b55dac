namespace GlimmerVigil.Progression;

/// <summary>Kind of pickup. The numbers are fixed: content and saves name kinds by them.</summary>
public enum ItemType
{
    EXP_Green_S = 0,
    EXP_Green_M = 1,
    EXP_Orange = 2,
    EXP_Violet = 3,
    Coin = 4,
    CoinThree = 5,
    CoinBag = 6,
    Chest_Wood = 7,
    Chest_Gold = 8,
    Bomb = 9,
    Blood = 10,
    Magnet = 11,
    ReviveCoin = 12,
}
