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
        var go = new GameObject(type.ToString()) { Layer = EnemyBase.defaultLayerIndex, Tag = "Enemy" };

        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = record?.mass ?? 1f;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = record?.radius ?? 0.35f;

        var enemy = AddCreep(go, type);
        enemy.tallyKind = RunTally.KindOf(type);
        ItemTemplates.AddDropItem(go, type.ToString());
        enemy._rigidbody2D = body;
        enemy._collider = circle;
        float hp = record?.maxHp ?? 10f;
        enemy.maxHp = new CharacterStat(hp);
        enemy.currentHp = new CharacterStat(hp);
        enemy.speed = new CharacterStat(record?.speed ?? 1.5f);
        enemy.damage = new CharacterStat(record?.damage ?? 1f);
        enemy.attackSpeed = new CharacterStat(record?.attackSpeed ?? 1f);
        enemy.artFacesLeft = record?.artFacesLeft ?? false;
        enemy.runAnimationIndex = AnimationIndex(record?.runAnimation, type);
        enemy.dieAnimationIndex = AnimationIndex(record?.dieAnimation, type);
        enemy.currentAnimationIndex = enemy.runAnimationIndex;

        var visual = new GameObject("Sprite");
        visual.Transform.SetParent(go.Transform, false);
        var renderer = visual.AddComponent<SpriteRenderer>();
        var atlas = GameHost.Current.Render.Atlas;
        renderer.sprite = atlas.Has(record?.sprite ?? "") ? atlas.Get(record!.sprite!) : atlas.Get("builtin/disc");
        renderer.sortingLayerName = "Enemies";
        if (record?.tint is { Length: 4 } c) renderer.color = new Color(c[0], c[1], c[2], c[3]);
        float scale = record?.scale ?? 1f;
        visual.Transform.LocalScale = new Vector3(scale, scale, 1f);
        enemy.sprite = renderer;
        enemy.characterMeshRenderer = renderer;
        enemy.spriteTransform = visual.Transform;
        enemy.spriteBaseScale = scale;
        var culling = go.AddComponent<EnemyRenderOcclusionCulling>();
        culling.renderer = renderer;
        culling.enemy = enemy;
        return go;
    }

    private static int AnimationIndex(string? name, EnemyType type)
    {
        int index = CreepContent.IndexOf(name);
        if (index < 0 && name is not null) LogMissingAnimationOnce(type, name);
        return index;
    }

    private static readonly HashSet<string> Logged = new();

    private static void LogMissingOnce(EnemyType type)
    {
        lock (Logged) if (!Logged.Add("creep " + type)) return;
        Log.Error($"{CreepContent.CreepFileName}: no entry for creep {type}; it is drawn as a plain disc with default numbers.");
    }

    private static void LogMissingAnimationOnce(EnemyType type, string name)
    {
        lock (Logged) if (!Logged.Add("animation " + name)) return;
        Log.Error($"{CreepContent.AnimationFileName}: creep {type} asks for animation '{name}', which is not in the table.");
    }
}
