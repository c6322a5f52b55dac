namespace GlimmerVigil.World;

/// <summary>
/// The physics layers of a run and which of them meet. The numbers of living (7) and dying (16)
/// creeps are fixed because creep code sets them directly; the rest are ours. Everything that
/// is not listed as meeting is kept apart, which also keeps the broad phase cheap: the big tile
/// triggers and the camera box would otherwise pair with every creep on the field.
/// </summary>
public static class LayerSetup
{
    public const int Default = 0;
    public const int Player = 6;
    public const int Enemy = 7;
    public const int PlayerPickup = 8;
    public const int Item = 9;
    public const int MapTile = 10;
    public const int CameraBox = 11;
    public const int PlayerProjectile = 12;
    public const int EnemyProjectile = 13;
    public const int WoodChest = 14;
    public const int Boss = 15;
    public const int EnemyDie = 16;
    public const int BossBarrier = 17;
    public const int Cage = 18;

    private static readonly (int layer, string name)[] Names =
    {
        (Player, "Player"), (Enemy, "Enemy"), (PlayerPickup, "PlayerPickup"), (Item, "Item"),
        (MapTile, "MapTile"), (CameraBox, "CameraBox"), (PlayerProjectile, "PlayerProjectile"),
        (EnemyProjectile, "EnemyProjectile"), (WoodChest, "WoodChest"), (EnemyDie, "EnemyDie"),
        (Boss, "Boss"), (BossBarrier, "BossBarrier"), (Cage, "Cage"),
    };

    private static readonly (int a, int b)[] Meeting =
    {
        (Player, Enemy),               // creeps press on the character and hurt it on contact
        (Enemy, Enemy),                // crowding
        (Player, EnemyProjectile),
        (Player, MapTile),             // entering a tile lays its neighbours
        (PlayerPickup, Item),          // droplets and pickups
        (PlayerProjectile, Enemy),
        (PlayerProjectile, WoodChest),
        (Player, Cage),                // the character breaks a minion cage by walking into it
        (CameraBox, Enemy),            // render culling of creeps
        (CameraBox, EnemyDie),
        (CameraBox, Item),
        (Player, Boss),                // a boss hurts on contact too
        (Boss, Boss),                  // bosses of one fight do not stand in each other
        (PlayerProjectile, Boss),
        (Player, BossBarrier),         // the arena's fences hold the character and the bosses in
        (Boss, BossBarrier),
        (EnemyProjectile, BossBarrier), // boss bullets bounce off or burst on the fences
    };

    public static int PlayerMask => 1 << Player;
    public static int EnemyMask => 1 << Enemy;
    public static int BossMask => 1 << Boss;

    /// <summary>What the character's skills aim at and hurt: living creeps and bosses.</summary>
    public static int TargetMask => (1 << Enemy) | (1 << Boss);
    public static int MapTileMask => 1 << MapTile;
    public static int WoodChestMask => 1 << WoodChest;
    public static int CameraBoxMask => 1 << CameraBox;

    /// <summary>What a screen-wide bomb hits: living creeps, bosses and breakable crates.</summary>
    public static int BombMask => (1 << Enemy) | (1 << Boss) | (1 << WoodChest);

    /// <summary>Names the layers and sets the collision matrix of the current host's physics.</summary>
    public static void Apply()
    {
        for (int i = 0; i < Names.Length; i++) LayerMask.Define(Names[i].layer, Names[i].name);
        // Default keeps meeting everything; among our own layers only the listed pairs meet.
        for (int i = 0; i < Names.Length; i++)
        {
            for (int j = i; j < Names.Length; j++) Physics2D.IgnoreLayerCollision(Names[i].layer, Names[j].layer, true);
        }
        for (int i = 0; i < Meeting.Length; i++) Physics2D.IgnoreLayerCollision(Meeting[i].a, Meeting[i].b, false);
        // A crowd presses on itself thousands of times a step, and a creep's contact hooks only
        // act on the character: creeps push each other apart without telling anyone. A swarm
        // creep, which turns off whatever it bumps into, asks for its contacts itself.
        Physics2D.SetLayerContactReport(Enemy, Enemy, false);
    }
}
