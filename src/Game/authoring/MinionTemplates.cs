/*
 * Builds in code the game objects behind the run's cages, butterfly minions and butterfly bullets.
 * AddSpawnMinion is the entry point for the first two: it loads the minion data once and gives the
 * spawner a template for each, while BulletPool sets up the bullets separately. The templates and
 * the pool hold builder delegates, and those builders assemble the children, colliders and
 * controllers. BuildCage puts CaptiveFlutter on the caged butterfly, and AddSpawnMinion puts
 * MinionDeveloperKeys on the spawner, which it calls back to place a cage. The butterflies share
 * one cached set of flutter clips.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The minions of a run: the butterfly's bullet pool, the cage (a caged butterfly behind iron
/// bars, with a pale glow so it reads on every floor), the butterfly minion with its flutters, and
/// the cage spawner. The pictures are tiles; the bars are drawn from plain white quads.
/// </summary>
public static class MinionTemplates
{
    private const string BodyLayer = "Projectiles";
    /// <summary>
    /// Shown by the captive in the cage and by the minion's figure before its clips take over. The
    /// first row of Flutters spells the same path out again, so change both together.
    /// </summary>
    public const string ButterflySprite = "mon/animals/butterfly";

    /// <summary>The flutters a level may loop, by name, and the tile each shows.</summary>
    public static readonly (string name, string sprite, float period)[] Flutters =
    {
        ("Idle_Red", "mon/animals/butterfly", 0.34f),
        ("Idle_Sun", "mon/animals/sun_moth", 0.3f),
        ("Idle_Ghost", "mon/animals/ghost_moth", 0.26f),
    };

    private static readonly Color Iron = new(0.55f, 0.58f, 0.64f);
    private static readonly Color IronDark = new(0.22f, 0.23f, 0.27f);
    private static readonly Color CageGlow = new(0.55f, 0.9f, 1f, 0.85f);

    /// <summary>The butterfly bullets' pool under the spawner.</summary>
    public static Pool BulletPool(GameObject root) =>
        TemplateParts.Pool(root, "butterFlyBullet", "Butterfly bullet", BuildBullet, 16, 96);

    /// <summary>Adds the run's cage spawner; the first cage comes when the character reaches level 5.</summary>
    public static SpawnMinion AddSpawnMinion(SpawnEnemyScreen? spawnScreen)
    {
        var data = MinionData.Load();
        var spawner = new GameObject("SpawnMinion").AddComponent<SpawnMinion>();
        // May be null; it is passed on unchecked.
        spawner.spawnScreen = spawnScreen;
        spawner.minionCageTemplate = Cage();
        spawner.minionTemplate = Butterfly(data);
        // The keys component sits on the spawner's own object and does nothing until this back
        // reference is set.
        spawner.GameObject.AddComponent<MinionDeveloperKeys>().spawnMinion = spawner;
        return spawner;
    }

    public static Template Cage() => new("Minion cage", BuildCage);

    /// <summary>
    /// The lambda captures the loaded data, so building another butterfly does not load it again.
    /// </summary>
    public static Template Butterfly(MinionData data) => new("Butterfly minion", () => BuildButterfly(data));

    // ---- cage

    private static GameObject BuildCage()
    {
        var go = new GameObject("MinionCage") { Layer = LayerSetup.Cage };
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = 0.6f;
        var cage = go.AddComponent<CageController>();
        cage.playerLayer = LayerSetup.PlayerMask;

        // A missing picture leaves this null, and the cage is still built with all its parts, only
        // without their sprites.
        var white = SkillTemplates.Art("builtin/white")?.With(pixelsPerUnit: 4f);
        // The disc is two units across, so this scale gives a shadow about 1.1 wide and 0.36 high.
        // It lies on the Ground layer and stays out of the parts list below.
        var shadow = Quad(go, "Shadow", SkillTemplates.Art("builtin/softdisc"), new Vector3(0f, -0.5f, 0f), new Vector2(0.55f, 0.18f), new Color(0f, 0f, 0f, 0.5f), "Ground");
        _ = shadow;

        // Quad sets no sorting order, so the depth inside the cage is carried by these numbers:
        // back -2, captive -1, bars 1, top rail and ring 2. A new piece needs a number that fits
        // this stack.
        var parts = new List<(SpriteRenderer, int)>();
        parts.Add((Quad(go, "Back", white, new Vector3(0f, 0f, 0f), new Vector2(0.86f, 0.9f), new Color(0.06f, 0.08f, 0.12f, 0.75f), "Pickups"), -2));
        var captive = Quad(go, "Butterfly", SkillTemplates.Art(ButterflySprite), new Vector3(0f, 0.02f, 0f), new Vector2(0.7f, 0.7f), new Color(1f, 1f, 1f, 0.95f), "Pickups");
        parts.Add((captive, -1));
        // Bars in front of the captive, rails over their ends.
        for (int i = 0; i < 5; i++)
        {
            // Five bars spaced 0.2 apart and centred on the cage: i = 0 gives -0.4, i = 2 gives 0,
            // i = 4 gives 0.4.
            float x = -0.4f + 0.2f * i;
            parts.Add((Quad(go, "Bar " + i, white, new Vector3(x, 0f, 0f), new Vector2(0.055f, 0.9f), Iron, "Pickups"), 1));
        }
        parts.Add((Quad(go, "Top", white, new Vector3(0f, 0.46f, 0f), new Vector2(0.96f, 0.1f), IronDark, "Pickups"), 2));
        var bottom = Quad(go, "Bottom", white, new Vector3(0f, -0.46f, 0f), new Vector2(0.96f, 0.12f), IronDark, "Pickups");
        // The bottom rail goes to the controller as its main renderer and is the one Pickups quad
        // left out of layeredParts.
        cage.spriteRenderer = bottom;
        parts.Add((Quad(go, "Ring", white, new Vector3(0f, 0.56f, 0f), new Vector2(0.12f, 0.14f), Iron, "Pickups"), 2));
        cage.layeredParts = parts.ToArray();
        captive.GameObject.AddComponent<CaptiveFlutter>();
        BuildGlow(go);
        return go;
    }

    private static void BuildGlow(GameObject parent)
    {
        var glow = new GameObject("Glow") { Layer = parent.Layer };
        glow.Transform.SetParent(parent.Transform, false);
        var ps = glow.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1f;
        ps.maxParticles = 24;
        // Nine particles a second living at most 1.2 seconds means about 11 alive at once, well
        // under the cap of 24. Raise the cap too if the rate or lifetime grows much.
        ps.rateOverTime = 9f;
        ps.startLifetime = new ValueRange(0.7f, 1.2f);
        ps.startSpeed = new ValueRange(0.2f, 0.5f);
        ps.startSize = new ValueRange(0.14f, 0.28f);
        ps.startColor = CageGlow;
        ps.colorOverLifetime = ColorGradient.FadeOut(CageGlow);
        ps.shape.type = ParticleShapeType.Circle;
        ps.shape.radius = 0.5f;
        var pr = glow.AddComponent<ParticleRenderer>();
        pr.sortingLayerName = "Effects";
    }

    // ---- minion

    private static SkeletonData? _flutterData;

    /// <summary>The butterfly's flutters: the wings close and open while the body bobs.</summary>
    public static SkeletonData FlutterData()
    {
        // Built on the first call and then shared by every butterfly, so a change made to the
        // returned data would show on all of them.
        if (_flutterData is not null) return _flutterData;
        var builder = new SkeletonDataBuilder("Butterfly");
        foreach (var (name, sprite, period) in Flutters)
        {
            var s = SkillTemplates.Art(sprite);
            // Two frames share one period: Idle_Red with 0.34 gives each frame 0.17.
            float h = period / 2f;
            // Both frames show the same tile; the beat comes only from the two poses, with the
            // width-like value going from 1 to 0.55 and back.
            builder.Add(new SkeletonClip(name, new[]
            {
                new SkeletonFrame(s, h, new SkeletonPose(0f, 0.06f, 1f, 1f, 4f)),
                new SkeletonFrame(s, h, new SkeletonPose(0f, -0.04f, 0.55f, 1.04f, -4f)),
            }, smooth: true));
        }
        return _flutterData = builder.Build();
    }

    private static GameObject BuildButterfly(MinionData data)
    {
        // The nesting is root, Model, Figure: the controller is given Model as its transform, the
        // skeleton sits on Model, and the renderer sits on Figure beneath it.
        var go = new GameObject("ButterflyMinion");
        var minion = go.AddComponent<ButterFlyMinionController>();
        minion.minionData = data;
        minion.attackRange = data.attackRange;
        minion.moveSpeed = data.moveSpeed;
        minion.enemyLayer = LayerSetup.EnemyMask;

        var shadow = Quad(go, "Shadow", SkillTemplates.Art("builtin/softdisc"), new Vector3(0f, -0.55f, 0f), new Vector2(0.3f, 0.1f), new Color(0f, 0f, 0f, 0.35f), "Ground");
        _ = shadow;
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        minion.minionTransform = model.Transform;
        var figure = new GameObject("Figure");
        figure.Transform.SetParent(model.Transform, false);
        var renderer = figure.AddComponent<SpriteRenderer>();
        renderer.sprite = SkillTemplates.Art(ButterflySprite);
        renderer.sortingLayerName = "Player";
        renderer.sortingOrder = 5;
        minion.meshRenderer = renderer;
        var skeleton = model.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = FlutterData();
        // Taken from the same table the clips are built from, so the name is sure to exist.
        // Reordering Flutters changes which flutter a new minion starts with.
        skeleton.startingAnimation = Flutters[0].name;
        minion.skeletonAnimation = skeleton;
        return go;
    }

    // ---- bullet

    private static GameObject BuildBullet(Pool pool)
    {
        // Uses the same trigger body as the skills, which puts the bullet on the player's
        // projectile layer.
        var go = SkillTemplates.TriggerBody("Butterfly bullet", 0.22f);
        var bullet = go.AddComponent<ButterFlyBullet>();
        bullet.pool = pool;
        // The five colours are only stored on the bullet; the renderer made below is given no
        // sprite here.
        bullet.whiteSprite = SkillTemplates.Art("effect/bolt07");
        bullet.greenSprite = SkillTemplates.Art("effect/bolt02");
        bullet.blueSprite = SkillTemplates.Art("effect/bolt01");
        bullet.purpleSprite = SkillTemplates.Art("effect/bolt05");
        bullet.yellowSprite = SkillTemplates.Art("effect/bolt06");
        var sprite = new GameObject("Sprite");
        sprite.Transform.SetParent(go.Transform, false);
        // The scale is on the child, so the collider radius of 0.22 on the root is not shrunk with
        // the picture.
        sprite.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        var r = sprite.AddComponent<SpriteRenderer>();
        r.sortingLayerName = BodyLayer;
        r.sortingOrder = 2;
        bullet.spriteRenderer = r;
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.14f;
        trail.startWidth = 0.2f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.08f;
        trail.maxPoints = 24;
        trail.sortingLayerName = BodyLayer;
        // One below the sprite's order on the same layer, so the bullet is drawn over its own
        // trail.
        trail.sortingOrder = 1;
        bullet.trailRenderer = trail;
        return go;
    }

    private static SpriteRenderer Quad(GameObject parent, string name, Sprite? sprite, Vector3 at, Vector2 size, Color color, string layer)
    {
        var go = TemplateParts.Child(parent, name, at);
        // The size is applied as a scale, so it equals world units only for a sprite that is one
        // unit across.
        go.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        r.sortingLayerName = layer;
        return r;
    }
}

/// <summary>The caged butterfly beats its wings against the bars.</summary>
public sealed class CaptiveFlutter : Component
{
    /// <summary>
    /// Seconds for one full beat. Update divides by it, so it must not be zero.
    /// </summary>
    public float period = 0.5f;
    private Vector3 _rest;
    private float _t;

    /// <summary>
    /// The scale set by the builder is the open-wing pose. Update rewrites the scale from this
    /// value every frame, so later changes made elsewhere are lost.
    /// </summary>
    protected override void Start() => _rest = Transform.LocalScale;

    protected override void Update()
    {
        _t += Time.deltaTime;
        // Runs between 1 and 0 along a cosine. With a period of 0.5, k is 1 at the start and 0
        // after 0.25 seconds, which takes a rest width of 0.7 down to 0.42.
        float k = 0.5f + 0.5f * MathF.Cos(_t * (MathF.PI * 2f / period));
        Transform.LocalScale = new Vector3(_rest.X * (0.6f + 0.4f * k), _rest.Y, _rest.Z);
    }
}

/// <summary>Developer key (see DeveloperKeys): a minion cage a few steps from the character.</summary>
public sealed class MinionDeveloperKeys : Component
{
    private static readonly DeveloperKey CageKey = DeveloperKeys.One(DeveloperAction.MinionCage, DeveloperScene.Run);

    public SpawnMinion? spawnMinion;

    protected override void Update()
    {
        if (!Application.isDeveloperMode || spawnMinion is null || !DeveloperKeys.Pressed(CageKey)) return;
        var p = GameplayManager.playerCharacter;
        // The pattern rejects both a missing character and a dead one.
        if (p is not { IsAlive: true }) return;
        // A character standing still has no direction to normalize, and dividing by a zero length
        // would give NaN, so the cage then goes to the right.
        var facing = p.MoveDirection.LengthSquared() > 1e-6f ? Vector2.Normalize(p.MoveDirection) : Vector2.UnitX;
        // Three units ahead: from (2, 5) facing up, the cage lands at (2, 8).
        spawnMinion.SpawnCageAt(p.Transform.Position + new Vector3(facing * 3f, 0f));
        Log.Info("Developer key: a minion cage beside the character.");
    }
}
