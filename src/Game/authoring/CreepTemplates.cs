using GlimmerVigil.Core;
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Player;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The templates of the twelve ordinary creeps. A creep is a dynamic physics body with one solid
/// circle on the living-enemy layer (so creeps crowd each other and shove the character), with its
/// sprite on a child object that the frame table bobs, squashes and fades, drawn only while the
/// body touches the camera box. Looks and numbers come
/// from content/data/creeps.json and the frame table from content/data/animations.json.
/// </summary>
public static class CreepTemplates
{
    /// <summary>
    /// The gate for For: a kind missing here gets no template, even if AddCreep knows it.
    /// </summary>
    public static readonly EnemyType[] Kinds =
    {
        EnemyType.SCR001, EnemyType.SCR002, EnemyType.SCR003, EnemyType.SCR004,
        EnemyType.SCR005, EnemyType.SCR006, EnemyType.SCR007, EnemyType.SCR008,
        EnemyType.RCR01, EnemyType.RCR02, EnemyType.RCR03, EnemyType.RCR04,
    };

    private static readonly TemplateCache<EnemyType> Cache = new("Creep", Build);

    /// <summary>The template of a creep kind; null for the kinds that are not ordinary creeps.</summary>
    public static Template? For(EnemyType type)
    {
        if (Array.IndexOf(Kinds, type) < 0) return null;
        return Cache.For(type);
    }

    /// <summary>
    /// The last arm catches everything not named above it, which within Kinds means RCR04. A new
    /// kind needs an arm here as well as its entry in Kinds, or it would quietly become an
    /// RCR04Enemy.
    /// </summary>
    private static EnemyBase AddCreep(GameObject go, EnemyType type) => type switch
    {
        EnemyType.SCR001 => go.AddComponent<SCR001Enemy>(),
        EnemyType.SCR002 => go.AddComponent<SCR002Enemy>(),
        EnemyType.SCR003 => go.AddComponent<SCR003Enemy>(),
        EnemyType.SCR004 => go.AddComponent<SCR004Enemy>(),
        EnemyType.SCR005 => go.AddComponent<SCR005Enemy>(),
        EnemyType.SCR006 => go.AddComponent<SCR006Enemy>(),
        EnemyType.SCR007 => go.AddComponent<SCR007Enemy>(),
        EnemyType.SCR008 => go.AddComponent<SCR008Enemy>(),
        EnemyType.RCR01 => go.AddComponent<RCR01Enemy>(),
        EnemyType.RCR02 => go.AddComponent<RCR02Enemy>(),
        EnemyType.RCR03 => go.AddComponent<RCR03Enemy>(),
        _ => go.AddComponent<RCR04Enemy>(),
    };

    private static GameObject Build(EnemyType type)
    {
        var record = CreepContent.Creeps.Find(type);
        if (record is null) LogMissingOnce(type);
        var go = Body(type, record, 0.35f, out var body, out var circle);
        var enemy = AddCreep(go, type);
        Stats(enemy, type, record, body, circle, hp: 10f, speed: 1.5f, damage: 1f,
            AnimationIndex(record?.runAnimation, type), AnimationIndex(record?.dieAnimation, type));
        var renderer = Visual(go, enemy, record, 1f, sortingOrder: 0);
        var culling = go.AddComponent<EnemyRenderOcclusionCulling>();
        culling.renderer = renderer;
        culling.enemy = enemy;
        return go;
    }

    /// <summary>
    /// What creeps and swarm enemies are alike in: a dynamic body with one circle on the living-enemy
    /// layer; <paramref name="radius"/> stands where the record gives none.
    /// </summary>
    internal static GameObject Body(EnemyType type, CreepRecord? record, float radius, out Rigidbody2D body, out CircleCollider2D circle)
    {
        var go = new GameObject(type.ToString()) { Layer = EnemyBase.defaultLayerIndex, Tag = "Enemy" };
        body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = record?.mass ?? 1f;
        circle = go.AddComponent<CircleCollider2D>();
        circle.radius = record?.radius ?? radius;
        return go;
    }

    /// <summary>The record's numbers on the enemy, the given ones where the record has none, and its drops.</summary>
    internal static void Stats(EnemyBase enemy, EnemyType type, CreepRecord? record, Rigidbody2D body, CircleCollider2D circle,
        float hp, float speed, float damage, int runAnimation, int dieAnimation)
    {
        enemy.tallyKind = RunTally.KindOf(type);
        ItemTemplates.AddDropItem(enemy.GameObject, type.ToString());
        enemy._rigidbody2D = body;
        enemy._collider = circle;
        float maxHp = record?.maxHp ?? hp;
        enemy.maxHp = new CharacterStat(maxHp);
        enemy.currentHp = new CharacterStat(maxHp);
        enemy.speed = new CharacterStat(record?.speed ?? speed);
        enemy.damage = new CharacterStat(record?.damage ?? damage);
        enemy.attackSpeed = new CharacterStat(record?.attackSpeed ?? 1f);
        enemy.artFacesLeft = record?.artFacesLeft ?? false;
        enemy.runAnimationIndex = runAnimation;
        enemy.dieAnimationIndex = dieAnimation;
        enemy.currentAnimationIndex = enemy.runAnimationIndex;
    }

    /// <summary>The sprite on a child the frame table moves; a disc where the record names no art.</summary>
    internal static SpriteRenderer Visual(GameObject go, EnemyBase enemy, CreepRecord? record, float scale, int sortingOrder)
    {
        var visual = new GameObject("Sprite");
        visual.Transform.SetParent(go.Transform, false);
        var renderer = visual.AddComponent<SpriteRenderer>();
        var atlas = GameHost.Current.Render.Atlas;
        renderer.sprite = atlas.Has(record?.sprite ?? "") ? atlas.Get(record!.sprite!) : atlas.Get("builtin/disc");
        renderer.sortingLayerName = "Enemies";
        if (sortingOrder != 0) renderer.sortingOrder = sortingOrder;
        if (record?.tint is { Length: 4 } c) renderer.color = new Color(c[0], c[1], c[2], c[3]);
        float size = record?.scale ?? scale;
        visual.Transform.LocalScale = new Vector3(size, size, 1f);
        enemy.sprite = renderer;
        enemy.characterMeshRenderer = renderer;
        enemy.spriteTransform = visual.Transform;
        enemy.spriteBaseScale = size;
        return renderer;
    }

    /// <summary>
    /// Finds an animation's place in the frame table. A negative result is passed on to the creep;
    /// it is logged only when the record did give a name.
    /// </summary>
    private static int AnimationIndex(string? name, EnemyType type)
    {
        int index = CreepContent.IndexOf(name);
        if (index < 0 && name is not null) LogMissingAnimationOnce(type, name);
        return index;
    }

    /// <summary>
    /// Problems already reported, shared by both log methods; the "creep " and "animation "
    /// prefixes keep their keys apart.
    /// </summary>
    private static readonly HashSet<string> Logged = new();

    private static void LogMissingOnce(EnemyType type)
    {
        // Add returns false for a key already present, so repeated builds of the same kind log one
        // line. The lock is released before the log is written.
        lock (Logged) if (!Logged.Add("creep " + type)) return;
        Log.Error($"{CreepContent.CreepFileName}: no entry for creep {type}; it is drawn as a plain disc with default numbers.");
    }

    private static void LogMissingAnimationOnce(EnemyType type, string name)
    {
        // The key holds the animation name alone, so when two kinds ask for the same missing
        // animation, only the first is named in the log.
        lock (Logged) if (!Logged.Add("animation " + name)) return;
        Log.Error($"{CreepContent.AnimationFileName}: creep {type} asks for animation '{name}', which is not in the table.");
    }
}
