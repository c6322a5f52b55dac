using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The spawner of a run with every pool under it, one child object per pool named like its field.
/// Each family of templates wires its own pools (creeps, mini-bosses, bosses, skills, pickups...).
/// </summary>
public static class SpawnerTemplates
{
    /// <summary>
    /// Idle copies kept by the pools that answer every hit (numbers, blood). A crowd under every
    /// super spell lands over a thousand hits a second, so the number out swings by hundreds
    /// between frames; a smaller store would destroy and remake copies all fight long.
    /// </summary>
    private const int HitRatePoolSize = 800;

    /// <summary>
    /// A spawner template. <paramref name="tiles"/> are the map tile templates with the identifier
    /// their tiles carry, one tile pool each, in order.
    /// </summary>
    public static Template Create(IReadOnlyList<(Template template, string guid)>? tiles = null, int spawnInterval = 2) =>
        new("Spawner", () => Build(tiles, spawnInterval));

    private static GameObject Build(IReadOnlyList<(Template template, string guid)>? tiles, int spawnInterval)
    {
        var root = new GameObject("Spawner");
        var s = root.AddComponent<Spawner>();
        s.spawnInterval = spawnInterval;
        s.enemySCR001Pool = Creeps(root, "enemySCR001Pool", EnemyType.SCR001);
        s.enemySCR002Pool = Creeps(root, "enemySCR002Pool", EnemyType.SCR002);
        s.enemySCR003Pool = Creeps(root, "enemySCR003Pool", EnemyType.SCR003);
        s.enemySCR004Pool = Creeps(root, "enemySCR004Pool", EnemyType.SCR004);
        s.enemySCR005Pool = Creeps(root, "enemySCR005Pool", EnemyType.SCR005);
        s.enemySCR006Pool = Creeps(root, "enemySCR006Pool", EnemyType.SCR006);
        s.enemySCR007Pool = Creeps(root, "enemySCR007Pool", EnemyType.SCR007);
        s.enemySCR008Pool = Creeps(root, "enemySCR008Pool", EnemyType.SCR008);
        s.enemySCR009Pool = SwarmCreeps(root, "enemySCR009Pool", EnemyType.SCR009);
        s.enemySCR011Pool = SwarmCreeps(root, "enemySCR011Pool", EnemyType.SCR011);
        s.enemySCR012Pool = SwarmCreeps(root, "enemySCR012Pool", EnemyType.SCR012);
        s.enemyRCR01Pool = Creeps(root, "enemyRCR01Pool", EnemyType.RCR01);
        s.enemyRCR02Pool = Creeps(root, "enemyRCR02Pool", EnemyType.RCR02);
        s.enemyRCR03Pool = Creeps(root, "enemyRCR03Pool", EnemyType.RCR03);
        s.enemyRCR04Pool = Creeps(root, "enemyRCR04Pool", EnemyType.RCR04);
        MiniBossTemplates.WireMiniBossPools(s, root);
        BossTemplates.WireLateBossPools(s, root);
        (s.damagePopupPool, s.hitBloodEffect) = FeedbackTemplates.WirePools(root, HitRatePoolSize);
        BossTemplates.WireBossPools(s, root);
        SkillTemplates.WireSkillPools(s, root);
        StrikeTemplates.WireStrikePools(s, root);
        OrbitTemplates.WireOrbitPools(s, root);
        s.butterFlyBullet = MinionTemplates.BulletPool(root);
        ItemTemplates.WirePickupPools(s, root);

        int n = tiles?.Count ?? 0;
        s.mapPools = new Pool[n];
        for (int i = 0; i < n; i++)
        {
            var pool = TemplateParts.Child<MapTilePool>(root, "mapPools " + i);
            pool.template = tiles![i].template;
            pool.templateGuid = tiles[i].guid;
            pool.defaultCapacity = 12;
            pool.maxSize = 40;
            s.mapPools[i] = pool;
        }
        return root;
    }

    private static CreepPool Creeps(GameObject root, string field, EnemyType type) =>
        TemplateParts.Pool<CreepPool>(root, field, CreepTemplates.For(type), 64, 400);

    private static CreepPool SwarmCreeps(GameObject root, string field, EnemyType type) =>
        TemplateParts.Pool<CreepPool>(root, field, SwarmTemplates.For(type), 32, 200);
}
