/*
 * Builds the mini-bosses and their projectiles in code and hands the pools to the spawner.
 * WireMiniBossPools fills the spawner's fields: boss pools take their template from the cache
 * behind For, while projectile pools call their Build methods directly. Build assembles one boss
 * from its content record, with fallback numbers where there is none, then adds the parts that
 * only some kinds need. SkeletonFor makes the clips, with strike times that have to agree with the
 * attack code of each kind.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The ten mini-bosses and what they throw. A mini-boss is a creep's body grown large: a dynamic
/// body with one solid circle on the living-enemy layer, a shadow, and its figure on a child that
/// a skeleton player poses (breathing, walking, each kind's own wind-up and strike, the fall).
/// Looks and numbers come from content/data/minibosses.json; the drops from drops.json.
/// </summary>
public static class MiniBossTemplates
{
    /// <summary>
    /// Sorting layer names, which decide what is drawn over what; the physics layers come from
    /// LayerSetup and are a separate matter.
    /// </summary>
    private const string EnemyLayer = "Enemies";
    private const string BodyLayer = "Projectiles";
    private const string EffectLayer = "Effects";

    public static readonly MiniBossType[] Kinds =
    {
        MiniBossType.MBS001, MiniBossType.MBS002, MiniBossType.MBS003, MiniBossType.MBS004, MiniBossType.MBS005,
        MiniBossType.MBS006, MiniBossType.MBS007, MiniBossType.MBS008, MiniBossType.MBS009, MiniBossType.MBS010,
    };

    /// <summary>
    /// Shared by the aim lines of MBS004 and MBS010. BlastColor is for the ring of MBS003, whose
    /// filling takes the same colour at a much lower alpha.
    /// </summary>
    public static readonly Color AimColor = new(1f, 0.12f, 0.08f, 0.6f);
    public static readonly Color BlastColor = new(1f, 0.35f, 0.15f, 0.8f);

    /// <summary>Puts the mini-boss pools, their projectiles' pools and the summoning keys under the spawner.</summary>
    public static void WireMiniBossPools(Spawner s, GameObject root)
    {
        // Each kind has its own field on the spawner, and the pool's name repeats the field's
        // name. A new kind needs a line here as well as a case in AddMiniBoss, or it ends up with
        // no pool or the wrong component.
        s.enemyMBS001Pool = MiniBossPool(root, "enemyMBS001Pool", MiniBossType.MBS001);
        s.enemyMBS002Pool = MiniBossPool(root, "enemyMBS002Pool", MiniBossType.MBS002);
        s.enemyMBS003Pool = MiniBossPool(root, "enemyMBS003Pool", MiniBossType.MBS003);
        s.enemyMBS004Pool = MiniBossPool(root, "enemyMBS004Pool", MiniBossType.MBS004);
        s.enemyMBS005Pool = MiniBossPool(root, "enemyMBS005Pool", MiniBossType.MBS005);
        s.enemyMBS006Pool = MiniBossPool(root, "enemyMBS006Pool", MiniBossType.MBS006);
        s.enemyMBS007Pool = MiniBossPool(root, "enemyMBS007Pool", MiniBossType.MBS007);
        s.enemyMBS008Pool = MiniBossPool(root, "enemyMBS008Pool", MiniBossType.MBS008);
        s.enemyMBS009Pool = MiniBossPool(root, "enemyMBS009Pool", MiniBossType.MBS009);
        s.enemyMBS010Pool = MiniBossPool(root, "enemyMBS010Pool", MiniBossType.MBS010);
        // Only the kinds that throw or leave something have a second pool. Their factories ignore
        // the argument they are given, so the copies of one projectile are all built alike.
        s.enemyMBS002Skill1BulletPool = TemplateParts.Pool(root, "enemyMBS002Skill1BulletPool", "Toxic ball", _ => BuildToxicBall(), 2, 12);
        s.enemyMBS002Skill1ToxicPuddlePool = TemplateParts.Pool(root, "enemyMBS002Skill1ToxicPuddlePool", "Toxic puddle", _ => BuildToxicPuddle(), 2, 12);
        s.enemyMBS003SkillEffectPool = TemplateParts.Pool(root, "enemyMBS003SkillEffectPool", "Slam dust", _ => BuildSlamDust(), 2, 12);
        s.enemyMBS005FirePool = TemplateParts.Pool(root, "enemyMBS005FirePool", "Flame", _ => BuildFlame(), 10, 60);
        s.enemyMBS007BulletPool = TemplateParts.Pool(root, "enemyMBS007BulletPool", "Returning blade", _ => BuildBlade(), 2, 12);
        s.enemyMBS008SnowBallPool = TemplateParts.Pool(root, "enemyMBS008SnowBallPool", "Snowball", _ => BuildSnowBall(), 2, 12);
        s.enemyMBS010WoodLogPool = TemplateParts.Pool(root, "enemyMBS010WoodLogPool", "Wood log", _ => BuildWoodLog(), 2, 12);

        TemplateParts.Child<MiniBossDeveloperKeys>(root, "MiniBossDeveloperKeys");
    }

    /// <summary>
    /// Goes through For rather than making a template of its own, so the pool and outside callers
    /// share one cache entry per kind.
    /// </summary>
    private static Pool MiniBossPool(GameObject root, string field, MiniBossType type) =>
        TemplateParts.Pool(root, field, For(type), 2, 12);

    /// <summary>
    /// Keyed by kind, with Build as the maker; Build must therefore depend on nothing but the kind
    /// and the loaded content.
    /// </summary>
    private static readonly TemplateCache<MiniBossType> Cache = new("Mini-boss", Build);

    public static Template For(MiniBossType type) => Cache.For(type);

    /// <summary>
    /// The last arm catches MBS010 and also any value not listed, so a kind forgotten here would
    /// quietly behave as MBS010 instead of failing.
    /// </summary>
    private static MiniBossBase AddMiniBoss(GameObject go, MiniBossType type) => type switch
    {
        MiniBossType.MBS001 => go.AddComponent<EnemyMBS001>(),
        MiniBossType.MBS002 => go.AddComponent<EnemyMBS002>(),
        MiniBossType.MBS003 => go.AddComponent<EnemyMBS003>(),
        MiniBossType.MBS004 => go.AddComponent<EnemyMBS004>(),
        MiniBossType.MBS005 => go.AddComponent<EnemyMBS005>(),
        MiniBossType.MBS006 => go.AddComponent<EnemyMBS006>(),
        MiniBossType.MBS007 => go.AddComponent<EnemyMBS007>(),
        MiniBossType.MBS008 => go.AddComponent<EnemyMBS008>(),
        MiniBossType.MBS009 => go.AddComponent<EnemyMBS009>(),
        _ => go.AddComponent<EnemyMBS010>(),
    };

    private static readonly Color MiniBossBarFill = new(1f, 0.62f, 0.18f);

    /// <summary>
    /// The content and the atlas must be ready before this runs. Components are added before the
    /// fields that point to them are set, and the boss component comes before its skill numbers,
    /// since those fall back to its own defaults.
    /// </summary>
    private static GameObject Build(MiniBossType type)
    {
        // A missing record is not fatal: the kind is logged once, and each read below uses a
        // fallback through the null checks, so the boss still appears and can be fought.
        var record = MiniBossContent.MiniBosses.Find(type);
        if (record is null) LogMissingOnce(type);
        var atlas = GameHost.Current.Render.Atlas;
        var go = new GameObject(type.ToString()) { Layer = EnemyBase.defaultLayerIndex, Tag = "Enemy" };

        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = record?.mass ?? 6f;
        // Kept in a local because MBS004 derives its second circle from it further down.
        float radius = record?.radius ?? 0.7f;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;

        var boss = AddMiniBoss(go, type);
        boss.tallyKind = RunTally.KindOf(type);
        ItemTemplates.AddDropItem(go, type.ToString());
        boss._rigidbody2D = body;
        boss._collider = circle;
        // Full and current health start equal but are two separate stat objects, so lowering one
        // leaves the other alone. Without a record both start at 40.
        boss.hpScaleValue = record?.hpScaleValue ?? 40f;
        boss.maxHp = new CharacterStat(boss.hpScaleValue);
        boss.currentHp = new CharacterStat(boss.hpScaleValue);
        boss.speed = new CharacterStat(record?.speed ?? 1.4f);
        boss.damage = new CharacterStat(record?.damage ?? 4f);
        boss.attackSpeed = new CharacterStat(record?.attackSpeed ?? 1f);
        boss.artFacesLeft = record?.artFacesLeft ?? false;
        // Without a record, the skill numbers keep what the kind's own component set, unlike the
        // body numbers above, which fall back to literals shared by all kinds.
        boss.skill1Range = record?.skill1Range ?? boss.skill1Range;
        boss.skill1CD = record?.skill1CD ?? boss.skill1CD;
        boss.skill1CastTime = record?.skill1CastTime ?? boss.skill1CastTime;
        boss.skill1Damage = record?.skill1Damage ?? boss.skill1Damage;
        boss.skillBulletSpeed = record?.skillBulletSpeed ?? boss.skillBulletSpeed;
        boss.skill1TargetLayer = LayerSetup.PlayerMask;

        // Scale sizes only the drawing; the collider's radius comes from the record on its own, so
        // a change of one does not carry over to the other. At the fallback scale of 2 the feet
        // are at -0.9, the shadow at -0.8 and the health bar at -0.9 + 2 + 0.2 = 1.3.
        float scale = record?.scale ?? 2f;
        float feet = -0.45f * scale;
        var shadow = TemplateParts.Child(go, "Shadow", new Vector3(0f, feet + 0.05f * scale, 0f));
        shadow.Transform.LocalScale = new Vector3(0.42f * scale, 0.14f * scale, 1f);
        var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
        shadowRenderer.sprite = atlas.Get("builtin/softdisc");
        shadowRenderer.color = new Color(0f, 0f, 0f, 0.45f);
        shadowRenderer.sortingLayerName = "Ground";

        // The depth holder takes the sorting depth; the figure under it takes the poses.
        var depth = TemplateParts.Child(go, "Skeleton", Vector3.Zero);
        depth.AddComponent<UpdateLayerSort>();
        // The scale sits on this child and not on the root, which would stretch the collider and
        // the health bar too. Placing it at the feet, with the sprite's pivot there as well, lets
        // poses squash and lean from the ground.
        var figure = TemplateParts.Child(depth, "Figure", new Vector3(0f, feet, 0f));
        figure.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var renderer = figure.AddComponent<SpriteRenderer>();
        // A sprite name the atlas does not know falls back to the plain disc. If even that is
        // missing the sprite stays null, and the boss is built without a picture.
        var art = atlas.Has(record?.sprite ?? "") ? atlas.Get(record!.sprite!) : atlas.Get("builtin/disc");
        var sprite = art is null ? null : CharacterVisual.FeetPivot(art);
        renderer.sprite = sprite;
        renderer.sortingLayerName = EnemyLayer;
        renderer.sortingOrder = 5;
        // The tint counts only when it has exactly four numbers, read as red, green, blue and
        // alpha; otherwise the renderer keeps its own colour.
        if (record?.tint is { Length: 4 } c) renderer.color = new Color(c[0], c[1], c[2], c[3]);
        var skeleton = depth.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = SkeletonFor(type, sprite);
        // The name comes from the component and has to match a clip added in SkeletonFor: idle,
        // move, die or attack.
        skeleton.startingAnimation = boss.moveAnimationName;
        boss.skeletonAnimation = skeleton;
        boss.characterMeshRenderer = renderer;
        // Over the head: a mini-boss takes a while to bring down, and the bar says how far along it is.
        boss.healthBar = PlayerTemplates.HealthBar(go, atlas, feet + scale + 0.2f, 0.55f * scale, 0.14f, MiniBossBarFill, PlayerTemplates.BarBack);

        // Chooses by the component that was added, which gives typed access to its fields. Kinds
        // without a case need nothing beyond the common parts.
        switch (boss)
        {
            case EnemyMBS003 m3:
                m3.playerLayer = LayerSetup.PlayerMask;
                m3.blastRing = Ring(go, BlastColor).Transform;
                break;
            case EnemyMBS004 m4:
                // A second, smaller circle beside the body's own: with the fallback radius of 0.7
                // it is 0.56. Both fields must point to this one and not to the body's circle.
                var bound = go.AddComponent<CircleCollider2D>();
                bound.radius = radius * 0.8f;
                m4.enemyBoundCollider = bound;
                m4._boundCollider = bound;
                m4.dashObstacleFilter = LayerSetup.WoodChestMask;
                // The reach is the dash's own distance constant, so the line shown beforehand
                // keeps matching the dash when that constant changes.
                m4.aimTranform = AimLine(go, EnemyMBS004.DashDistance);
                break;
            case EnemyMBS006 m6:
                m6.dashObstacleFilter = LayerSetup.WoodChestMask;
                m6.mapBoundLayer = LayerSetup.WoodChestMask;
                break;
            case EnemyMBS010 m10:
                // Here the line measures the flight of the log, not a movement of the boss, so its
                // reach comes from the projectile's class.
                m10.aimTranform = AimLine(go, MBS010_WoodLog.Distance);
                break;
        }
        return go;
    }

    // ---- figures --------------------------------------------------------------------------

    /// <summary>Idle, walk, the kind's attack timed to its strike, and the fall.</summary>
    private static SkeletonData SkeletonFor(MiniBossType type, Sprite? sprite)
    {
        var b = new SkeletonDataBuilder(type.ToString());
        b.Add(SkeletonMotion.Idle("idle", sprite, 1.4f, 0.06f));
        b.Add(SkeletonMotion.Run("move", sprite, 0.7f, 0.06f, 5f));
        b.Add(SkeletonMotion.Die("die", sprite, 0.75f, 0.2f));
        // A strike ends at wind-up + 0.12 s. MBS007 gets 0.88 + 0.12 = 1 s, and MBS003 subtracts
        // the 0.12 so that it ends exactly at BlastDelay. Values taken from constants follow a
        // change in the attack code; the literals must be changed by hand. The dashing kinds use
        // their dash time as the hold, so the forward lean lasts as long as the dash. Strike
        // repeats the forward pose to keep it still during that hold, before the 0.2 s return to
        // rest.
        b.Add(type switch
        {
            MiniBossType.MBS001 => Stomp("attack", sprite),
            // wind-up, strike, hold: the strike lands when the kind's attack leaves it
            MiniBossType.MBS002 => Strike("attack", sprite, 0.12f, 0.5f),
            MiniBossType.MBS003 => Strike("attack", sprite, EnemyMBS003.BlastDelay - 0.12f, 0.3f, rise: 0.35f),
            MiniBossType.MBS004 => Strike("attack", sprite, 0.04f, EnemyMBS004.DashTime),
            MiniBossType.MBS005 => Strike("attack", sprite, 0.38f, 1f),
            MiniBossType.MBS006 => Strike("attack", sprite, 0.04f, EnemyMBS006.DashTime),
            MiniBossType.MBS007 => Strike("attack", sprite, 0.88f, 0.6f),
            MiniBossType.MBS008 => Strike("attack", sprite, 0.58f, 0.4f, rise: 0.2f),
            MiniBossType.MBS010 => Strike("attack", sprite, 0.38f, 0.4f, rise: 0.15f),
            _ => Strike("attack", sprite, 0.3f, 0.3f),
        });
        return b.Build();
    }

    /// <summary>Leans back and swells for <paramref name="windUp"/> s, strikes forward in 0.12 s, holds, then settles.</summary>
    private static SkeletonClip Strike(string name, Sprite? sprite, float windUp, float hold, float rise = 0f) =>
        new(name, new[]
        {
            new SkeletonFrame(sprite, windUp, SkeletonPose.Rest),
            new SkeletonFrame(null, 0.12f, new SkeletonPose(-0.18f, rise, 0.9f, 1.14f, 14f)),
            new SkeletonFrame(null, hold, new SkeletonPose(0.3f, 0f, 1.18f, 0.88f, -12f)),
            new SkeletonFrame(null, 0.2f, new SkeletonPose(0.3f, 0f, 1.18f, 0.88f, -12f)),
            new SkeletonFrame(null, 0f, SkeletonPose.Rest),
        }, smooth: true);

    /// <summary>Hops and lands heavily, over and over (looped while it casts).</summary>
    private static SkeletonClip Stomp(string name, Sprite? sprite) =>
        new(name, new[]
        {
            new SkeletonFrame(sprite, 0.18f, new SkeletonPose(0f, 0f, 1.2f, 0.8f)),
            new SkeletonFrame(null, 0.2f, new SkeletonPose(0f, 0.45f, 0.9f, 1.12f)),
            new SkeletonFrame(null, 0.1f, new SkeletonPose(0f, 0.1f, 1f, 1f)),
        }, smooth: true);

    /// <summary>
    /// The aim line: a strip from the mini-boss's centre whose length at the aim's full stretch
    /// (y scale 9) is <paramref name="reach"/> units. Hidden until the aim shows it.
    /// </summary>
    private static Transform AimLine(GameObject owner, float reach)
    {
        var aim = TemplateParts.Child(owner, "Aim", Vector3.Zero);
        var strip = TemplateParts.Child(aim, "Strip", Vector3.Zero);
        // Dividing by 9 cancels the full stretch: a reach of 6 gives 0.667, and the parent's y
        // scale of 9 brings it back to 6. This relies on the strip's sprite being one unit tall at
        // 4 pixels per unit.
        strip.Transform.LocalScale = new Vector3(0.25f, reach / 9f, 1f);
        var r = strip.AddComponent<SpriteRenderer>();
        // The pivot at the bottom middle makes the strip grow outward from the boss; a centred
        // pivot would send half of it out behind.
        r.sprite = GameHost.Current.Render.Atlas.Get("builtin/white")?.With(pivot: new Vector2(0.5f, 0f), pixelsPerUnit: 4f);
        r.color = AimColor;
        r.sortingLayerName = "Ground";
        r.sortingOrder = 20;
        aim.SetActive(false);
        // The caller gets the parent and not the strip, so stretching and turning it leaves the
        // strip's own correction untouched.
        return aim.Transform;
    }

    /// <summary>A ground ring one unit in radius at scale 1 (the generated ring spans two units).</summary>
    private static GameObject Ring(GameObject owner, Color color)
    {
        var ring = TemplateParts.Child(owner, "BlastRing", Vector3.Zero);
        var r = ring.AddComponent<SpriteRenderer>();
        r.sprite = GameHost.Current.Render.Atlas.Get("builtin/ring");
        r.color = color;
        r.sortingLayerName = "Ground";
        r.sortingOrder = 20;
        // The filling is a child of the ring, so it grows and hides together with it. Its order of
        // 19 puts it just under the outline's 20.
        var fill = TemplateParts.Child(ring, "Fill", Vector3.Zero);
        var f = fill.AddComponent<SpriteRenderer>();
        f.sprite = GameHost.Current.Render.Atlas.Get("builtin/disc");
        f.color = color.WithAlpha(0.18f);
        f.sortingLayerName = "Ground";
        f.sortingOrder = 19;
        ring.SetActive(false);
        return ring;
    }

    // ---- projectiles and effects -------------------------------------------------------------

    private static Sprite? Art(string name) => GameHost.Current.Render.Atlas.Get(name);

    /// <summary>A kinematic trigger on the enemy projectile layer, which meets only the character.</summary>
    private static GameObject TriggerBody(string name, float radius) =>
        TemplateParts.TriggerBody(name, radius, LayerSetup.EnemyProjectile);

    /// <summary>
    /// The picture goes on a child so that its scale does not touch the root's collider. An object
    /// may have several of these, all with the same name, so callers keep the returned renderer and
    /// use the order to stack them.
    /// </summary>
    private static SpriteRenderer Figure(GameObject parent, Sprite? sprite, float scale, string layer, int order = 0)
    {
        var go = TemplateParts.Child(parent, "Sprite", Vector3.Zero);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static GameObject BuildToxicBall()
    {
        var go = TriggerBody("Toxic ball", 0.25f);
        go.AddComponent<MBS002Skill1Bullet>();
        // The arrow art points up; the ball's up axis points back from its target, so the art is turned round.
        var arrow = Figure(go, Art("effect/poison_arrow0"), 1.3f, BodyLayer, 2);
        arrow.Transform.LocalRotation = 180f;
        // Added after the arrow but drawn beneath it, because the order decides (1 against 2) and
        // not the sequence of calls.
        var glow = Figure(go, Art("builtin/softdisc"), 0.45f, BodyLayer, 1);
        glow.color = new Color(0.55f, 1f, 0.3f, 0.6f);
        return go;
    }

    private static GameObject BuildToxicPuddle()
    {
        // Built by hand and not through TriggerBody: it gets a trigger circle but no rigidbody
        // here, and its component needs the collider handed to it.
        var go = new GameObject("Toxic puddle") { Layer = LayerSetup.EnemyProjectile };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.9f;
        circle.isTrigger = true;
        var puddle = go.AddComponent<MBS002Skill1ToxicPuddle>();
        puddle._collider = circle;
        // Drawn at the puddle's usual scale of 2: the hurt circle is the collider's own radius.
        var pool = Figure(go, Art("builtin/softdisc"), circle.radius * 0.55f, "Ground", 18);
        pool.color = new Color(0.45f, 0.85f, 0.2f, 0.55f);
        var cloud = Figure(go, Art("effect/cloud_poison0"), circle.radius * 0.9f, "Ground", 19);
        cloud.color = new Color(1f, 1f, 1f, 0.85f);
        var frames = cloud.GameObject.AddComponent<SpriteFrames>();
        frames.target = cloud;
        // The first frame is the sprite the renderer already shows, so the animation starts
        // without a jump. Three frames at 5 a second make a pass of 0.6 s.
        frames.frames = new[] { Art("effect/cloud_poison0"), Art("effect/cloud_poison1"), Art("effect/cloud_poison2") };
        frames.framesPerSecond = 5f;
        return go;
    }

    /// <summary>
    /// Only a visual: it has no collider and no body, so it deals no damage by touch.
    /// </summary>
    private static GameObject BuildSlamDust()
    {
        var go = new GameObject("Slam dust");
        var effect = go.AddComponent<MBS003_Skill_Effect>();
        var ps = go.AddComponent<ParticleSystem>();
        // In world space, dust already thrown out stays where it is even if the pooled object is
        // moved.
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.loop = false;
        // Nothing plays until the effect component starts the system, which it receives below.
        // With a rate of 0 and no loop, all the dust comes from the single burst of 48 at time 0,
        // well within the limit of 80.
        ps.playOnAwake = false;
        ps.rateOverTime = 0f;
        ps.duration = 0.6f;
        ps.maxParticles = 80;
        ps.startLifetime = new ValueRange(0.3f, 0.55f);
        ps.startSpeed = new ValueRange(4f, 7f);
        ps.startSize = new ValueRange(0.5f, 0.9f);
        ps.startRotation = new ValueRange(0f, 360f);
        ps.startColor = new Color(0.85f, 0.7f, 0.5f);
        ps.shape.type = ParticleShapeType.Circle;
        ps.shape.radius = 0.5f;
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        ps.colorOverLifetime = ColorGradient.FadeOut(new Color(0.8f, 0.65f, 0.45f));
        ps.SetBursts(new ParticleBurst(0f, 48));
        var r = go.AddComponent<ParticleRenderer>();
        r.sprite = Art("effect/cloud_grey_smoke");
        r.sortingLayerName = EffectLayer;
        r.sortingOrder = 4;
        effect.effect = ps;
        return go;
    }

    private static GameObject BuildFlame()
    {
        var go = TriggerBody("Flame", 0.3f);
        go.AddComponent<MBS005_Fire>();
        var flame = Figure(go, Art("effect/flame0"), 1.5f, BodyLayer, 3);
        var frames = flame.GameObject.AddComponent<SpriteFrames>();
        frames.target = flame;
        // Three frames at 14 a second take about 0.21 s, quick enough to read as flicker.
        frames.frames = new[] { Art("effect/flame0"), Art("effect/flame1"), Art("effect/flame2") };
        frames.framesPerSecond = 14f;
        return go;
    }

    private static GameObject BuildBlade()
    {
        var go = TriggerBody("Returning blade", 0.4f);
        var blade = go.AddComponent<MBS007Bullet>();
        var figure = Figure(go, Art("effect/boomerang0"), 1.4f, BodyLayer, 3);
        figure.color = new Color(1f, 0.55f, 0.55f);
        // The component gets the picture's transform apart from the root's, so the picture can be
        // turned without turning the body that flies.
        blade.figure = figure.Transform;
        return go;
    }

    private static GameObject BuildSnowBall()
    {
        var go = TriggerBody("Snowball", 0.35f);
        go.AddComponent<MBS008_SnowBall>();
        // Three pictures stacked by order: the glow at the back, the ball over it and the frost on
        // top. Their scales are for looks only; the hit area is the 0.35 radius above.
        var glow = Figure(go, Art("builtin/softdisc"), 0.5f, BodyLayer, 1);
        glow.color = new Color(0.7f, 0.9f, 1f, 0.6f);
        var ball = Figure(go, Art("builtin/disc"), 0.32f, BodyLayer, 2);
        ball.color = new Color(0.95f, 0.98f, 1f);
        var frost = Figure(go, Art("effect/frost0"), 0.9f, BodyLayer, 3);
        frost.color = new Color(1f, 1f, 1f, 0.8f);
        return go;
    }

    private static GameObject BuildWoodLog()
    {
        var go = TriggerBody("Wood log", 0.5f);
        var log = go.AddComponent<MBS010_WoodLog>();
        var figure = Figure(go, Art("item/weapon/giant_club"), 1.6f, BodyLayer, 3);
        // As with the blade, the component is given the picture and not the root, so it can move
        // the two independently.
        log.figure = figure.Transform;
        return go;
    }

    /// <summary>
    /// Kinds already reported; it lasts as long as the process and is touched only under its own
    /// lock.
    /// </summary>
    private static readonly HashSet<string> Logged = new();

    /// <summary>
    /// Build runs for each copy, so without this check one missing entry would fill the log. Add
    /// returns false for a name already present, which ends the method; the lock keeps that true if
    /// two threads build at once, and the logging itself happens after it is released.
    /// </summary>
    private static void LogMissingOnce(MiniBossType type)
    {
        lock (Logged) if (!Logged.Add(type.ToString())) return;
        Log.Error($"{MiniBossContent.FileName}: no entry for mini-boss {type}; it is drawn as a plain disc with default numbers.");
    }
}
