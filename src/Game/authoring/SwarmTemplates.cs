using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The templates of the three swarm kinds. Built like the creeps (one circle on the living-enemy
/// layer, the sprite on a child the frame table moves, looks and numbers from
/// content/data/creeps.json), but a swarm enemy's body is a trigger when its record says so: it
/// flies over the crowd and stings in passing. A solid one shoves through and glances off the
/// creeps and crates it meets.
/// </summary>
public static class SwarmTemplates
{
    public static readonly EnemyType[] Kinds = { EnemyType.SCR009, EnemyType.SCR011, EnemyType.SCR012 };

    /// <summary>What a solid swarm enemy bounces off: the crowd and the breakable crates.</summary>
    public static int CheckHitLayer => LayerSetup.EnemyMask | LayerSetup.WoodChestMask;

    private static readonly TemplateCache<EnemyType> Cache = new("Swarm", Build);

    /// <summary>The template of a swarm kind; null for every other kind.</summary>
    public static Template? For(EnemyType type)
    {
        if (Array.IndexOf(Kinds, type) < 0) return null;
        return Cache.For(type);
    }

    private static EnemySwarmBase AddSwarm(GameObject go, EnemyType type) => type switch
    {
        EnemyType.SCR009 => go.AddComponent<SCR009Enemy>(),
        EnemyType.SCR011 => go.AddComponent<SCR011Enemy>(),
        _ => go.AddComponent<SCR012Enemy>(),
    };

    private static GameObject Build(EnemyType type)
    {
        var record = CreepContent.Creeps.Find(type);
        if (record is null) LogMissingOnce(type);
        var go = CreepTemplates.Body(type, record, 0.3f, out var body, out var circle);
        circle.isTrigger = record?.isTrigger ?? true;
        circle.reportAllContacts = true; // bounces off the creeps it bumps into

        var enemy = AddSwarm(go, type);
        enemy.checkHitLayer = CheckHitLayer;
        CreepTemplates.Stats(enemy, type, record, body, circle, hp: 8f, speed: 220f, damage: 2f,
            CreepContent.IndexOf(record?.runAnimation), CreepContent.IndexOf(record?.dieAnimation));
        // Fliers draw over the creeps they pass.
        CreepTemplates.Visual(go, enemy, record, 0.8f, sortingOrder: 1);
        return go;
    }

    private static readonly HashSet<EnemyType> Logged = new();

    private static void LogMissingOnce(EnemyType type)
    {
        lock (Logged) if (!Logged.Add(type)) return;
        Log.Error($"{CreepContent.CreepFileName}: no entry for swarm kind {type}; it is drawn as a plain disc with default numbers.");
    }
}
