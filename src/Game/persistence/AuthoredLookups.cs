namespace GlimmerVigil.Persistence;

/// <summary>
/// The authored contents of the look-up assets until they move to content/data: every icon in
/// the atlas is a 32-pixel square, the wheel lights run round the colour circle, and each map
/// card shows the floor its map is laid with (content/data/maps.json).
/// </summary>
public static class AuthoredLookups
{
    public static Data_Ratio Ratio() => new()
    {
        m_Ratio_Bag_Coin = 1f,
        m_Ratio_Restore_HP = 1f,
        m_Ratio_H_W_Icon_Magic_Spells = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f],
        m_Ratio_H_W_Icon_Magic_Buffs = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f],
    };

    public static Data_Color Color() => new()
    {
        m_All_Color_Status_Highlighs =
        [
            Host.Rendering.Color.FromHex("#FF5A5A"), // Status_1 red
            Host.Rendering.Color.FromHex("#FF9F43"), // Status_2 orange
            Host.Rendering.Color.FromHex("#FFD93D"), // Status_3 yellow
            Host.Rendering.Color.FromHex("#6BCB77"), // Status_4 green
            Host.Rendering.Color.FromHex("#4D96FF"), // Status_5 blue
            Host.Rendering.Color.FromHex("#9B5DE5"), // Status_6 violet
            Host.Rendering.Color.FromHex("#F15BB5"), // Status_7 pink
            Host.Rendering.Color.FromHex("#00F5D4"), // Status_8 cyan
            Host.Rendering.Color.FromHex("#4A4A5C"), // None: a light that is off
        ],
    };

    public static Data_Sprite_Home Sprite_Home() => new()
    {
        m_All_Icon_Map =
        [
            "dngn/floor/grass/grass0",       // Whispering Meadow
            "dngn/floor/sand1",              // Sunscorch Dunes
            "dngn/floor/ice0",               // Frostbite Glacier
            "dngn/floor/demonic_red1",       // Ember Hells
            "dngn/floor/cobble_blood1",      // Bloodstone Crypt
            "dngn/floor/limestone0",         // Sunken Ruins
            "dngn/floor/swamp0",             // Mire of Mangroves
            "dngn/floor/crystal_floor0",     // Crystal Caverns
            "dngn/floor/white_marble0",      // Pale Temple
            "dngn/floor/pebble_brown0",      // Ashen Badlands
        ],
    };
}
