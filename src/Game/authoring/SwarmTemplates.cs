using GlimmerVigil.Core;
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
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
        var go = new GameObject(type.ToString()) { Layer = EnemyBase.defaultLayerIndex, Tag = "Enemy" };

        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = record?.mass ?? 1f;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = record?.radius ?? 0.3f;
        circle.isTrigger = record?.isTrigger ?? true;
        circle.reportAllContacts = true; // bounces off the creeps it bumps into

        var enemy = AddSwarm(go, type);
        enemy.tallyKind = RunTally.KindOf(type);
        ItemTemplates.AddDropItem(go, type.ToString());
        enemy._rigidbody2D = body;
        enemy._collider = circle;
        enemy.checkHitLayer = CheckHitLayer;
        float hp = record?.maxHp ?? 8f;
        enemy.maxHp = new CharacterStat(hp);
        enemy.currentHp = new CharacterStat(hp);
        enemy.speed = new CharacterStat(record?.speed ?? 220f);
        enemy.damage = new CharacterStat(record?.damage ?? 2f);
        enemy.attackSpeed = new CharacterStat(record?.attackSpeed ?? 1f);
        enemy.artFacesLeft = record?.artFacesLeft ?? false;
        enemy.runAnimationIndex = CreepContent.IndexOf(record?.runAnimation);
        enemy.dieAnimationIndex = CreepContent.IndexOf(record?.dieAnimation);
        enemy.currentAnimationIndex = enemy.runAnimationIndex;

        var visual = new GameObject("Sprite");
        visual.Transform.SetParent(go.Transform, false);
        var renderer = visual.AddComponent<SpriteRenderer>();
        var atlas = GameHost.Current.Render.Atlas;
        renderer.sprite = atlas.Has(record?.sprite ?? "") ? atlas.Get(record!.sprite!) : atlas.Get("builtin/disc");
        renderer.sortingLayerName = "Enemies";
        // Fliers draw over the creeps they pass.
        renderer.sortingOrder = 1;
        if (record?.tint is { Length: 4 } c) renderer.color = new Color(c[0], c[1], c[2], c[3]);
        float scale = record?.scale ?? 0.8f;
        visual.Transform.LocalScale = new Vector3(scale, scale, 1f);
        enemy.sprite = renderer;
        enemy.characterMeshRenderer = renderer;
        enemy.spriteTransform = visual.Transform;
        enemy.spriteBaseScale = scale;
        return go;
    }

    private static readonly HashSet<EnemyType> Logged = new();

    private static void LogMissingOnce(EnemyType type)
    {
        lock (Logged) if (!Logged.Add(type)) return;
        Log.Error($"{CreepContent.CreepFileName}: no entry for swarm kind {type}; it is drawn as a plain disc with default numbers.");
    }
}
