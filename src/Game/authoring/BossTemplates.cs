/*
 * Turns boss records into templates and builds the objects a boss fight needs. CreateAll loads the
 * boss file and pairs boss types with templates; a template only holds a delegate, so a body is
 * assembled when that delegate runs. For the demon this goes through BuildGBS001 into BossBody,
 * which adds physics, stats, animator, shadow and model, and then the demon's own fire points and
 * blast are added. WireBossPools fills the spawner's pool fields in the same deferred way, and
 * Barrier gives the arena. The animator controller is cached in a static field and shared between
 * bodies.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The bosses, their arena and the pooled pieces of their fights. A boss is a heavy physics body
/// on the boss layer (skills aim at it, bombs reach it, creeps do not crowd it) with its tile drawn
/// large on a child and a shadow under it; its animator carries the state behaviours that run its
/// skills. Looks and numbers come from content/data/bosses.json.
/// </summary>
public static partial class BossTemplates
{
    /// <summary>The arenas by the name a map record gives in its bossBarrier field.</summary>
    public static readonly string[] BarrierNames = { "stone" };

    /// <summary>
    /// The ring of a marker takes these colours as they are, while BuildMarker darkens them and
    /// replaces the alpha for the fill.
    /// </summary>
    private static readonly Color DangerRed = new(1f, 0.25f, 0.15f, 0.75f);
    private static readonly Color LandingGold = new(1f, 0.8f, 0.25f, 0.85f);

    /// <summary>Every boss that has a template, with it; the rest of the boss types are left out.</summary>
    public static BossTemplateByType[] CreateAll()
    {
        // Without a boss file the result is an empty array, not null, so a caller can loop over it
        // with no extra check.
        var file = BossFile.TryLoad();
        if (file is null) return Array.Empty<BossTemplateByType>();
        var list = new List<BossTemplateByType>();
        // Both demon entries use the same builder and differ by the flag, yet each looks up its
        // own record, so the tutorial's demon can have its own numbers.
        AddBoss(list, file, BossType.GBS001, r => Demon(r, tutorial: false));
        AddBoss(list, file, BossType.GBS001_Tutorial, r => Demon(r, tutorial: true));
        AddBoss(list, file, BossType.GBS002, Seraph);
        AddBoss(list, file, BossType.GBS003, Cyclops);
        AddBoss(list, file, BossType.GBS004, PlagueLord);
        AddBoss(list, file, BossType.GBS005, StormLord);
        AddBoss(list, file, BossType.GBS006, ShadowWyrm);
        return list.ToArray();
    }

    /// <summary>
    /// A type with no record is logged and skipped, so one missing entry costs that boss alone and
    /// the rest still get their templates.
    /// </summary>
    private static void AddBoss(List<BossTemplateByType> list, BossFile file, BossType type, Func<BossRecord, Template> make)
    {
        var record = file.Find(type);
        if (record is null)
        {
            Log.Error($"{BossFile.FileName}: no entry for boss {type}; it never lands.");
            return;
        }
        // No game object is made here: make wraps the record in a delegate, and the body built
        // later reads its numbers from that same record.
        list.Add(new BossTemplateByType { bossType = type, bossTemplate = make(record) });
    }

    /// <summary>The fire demon with the numbers of <paramref name="record"/>; the tutorial's variant ends its fight with the tutorial blast.</summary>
    public static Template Demon(BossRecord record, bool tutorial) => new($"Boss {record.code}", () => BuildGBS001(record, tutorial));

    /// <summary>The arena of a map; null when the name is not one of <see cref="BarrierNames"/>.</summary>
    public static Template? Barrier(string name) => name == "stone" ? new Template("Boss barrier stone", BuildStoneBarrier) : null;

    // ---- the fire demon

    private static AnimatorController? _gbs001Controller;

    /// <summary>
    /// The demon's states. Idle and Run swap on "isMoving"; the skill triggers lead from Idle into
    /// the skills, each of which goes back to Idle when its animation ends; any state dies.
    /// </summary>
    public static AnimatorController GBS001Controller()
    {
        // The demon and its tutorial variant receive this one instance, so nothing in the graph
        // can depend on a record. Per-boss differences belong on the component that BuildGBS001
        // fills in.
        if (_gbs001Controller is not null) return _gbs001Controller;
        var b = StandardParameters("GBS001");
        // This trigger is added on top of the standard ones for the tutorial's closing blast. The
        // normal demon has it too, because the two share the controller.
        b.AddTrigger(BossGBS001.SkillEndTrigger);
        b.AddState("Idle", 1f, loop: true).AddBehaviour<BossGBS001_Idle>();
        b.AddState("Run", 0.6f, loop: true).AddBehaviour<BossGBS001_Run>();
        b.AddState("Skill1", 2f).AddBehaviour<BossGBS001_Skill1>();
        // Ten flames from 0.8 s, 0.1 s apart: the stream is over at 1.7 s.
        b.AddState("Skill2", 2.1f).AddBehaviour<BossGBS001_Skill2>();
        // Skill 3 is split into a wind-up and a strike, so from trigger to Idle it takes 1 + 1.2 =
        // 2.2 s. The closing blast below is split the same way and takes 1 + 2 = 3 s.
        b.AddState("StartSkill3", 1f).AddBehaviour<BossGBS001_StartSkill3>();
        b.AddState("Skill3", 1.2f).AddBehaviour<BossGBS001_Skill3>();
        b.AddState("StartSkillEnd", 1f).AddBehaviour<BossGBS001_StartSkillEnd>();
        b.AddState("SkillEnd", 2f).AddBehaviour<BossGBS001_SkillEnd>();
        b.AddState("Die", 3f);
        // Skills start from Idle alone. A running demon has no direct way into one: isMoving must
        // turn false and bring it back to Idle first.
        b.AddTransition("Idle", "Run").When(BossBase.IsMovingParameter, true);
        b.AddTransition("Run", "Idle").When(BossBase.IsMovingParameter, false);
        b.AddTransition("Idle", "Skill1").WhenTrigger(BossBase.Skill1Trigger);
        b.AddTransition("Idle", "Skill2").WhenTrigger(BossBase.Skill2Trigger);
        b.AddTransition("Idle", "StartSkill3").WhenTrigger(BossBase.Skill3Trigger);
        b.AddTransition("Idle", "StartSkillEnd").WhenTrigger(BossGBS001.SkillEndTrigger);
        // The exit time is a fraction of the state's length, not seconds: 1 means the skill plays
        // through once before it leaves, here after 2 s.
        b.AddTransition("Skill1", "Idle").ExitTime(1f);
        b.AddTransition("Skill2", "Idle").ExitTime(1f);
        b.AddTransition("StartSkill3", "Skill3").ExitTime(1f);
        b.AddTransition("Skill3", "Idle").ExitTime(1f);
        b.AddTransition("StartSkillEnd", "SkillEnd").ExitTime(1f);
        b.AddTransition("SkillEnd", "Idle").ExitTime(1f);
        // Death has to cut into any skill or move, hence a transition from any state. Die has no
        // way out, so the machine stays there.
        b.AddAnyStateTransition("Die").When(BossBase.IsDiedParameter, true);
        // The field is set only once the build has succeeded, so a failed build leaves it null and
        // the next call tries again.
        return _gbs001Controller = b.Build();
    }

    /// <summary>
    /// BossBody supplies what bosses share; the lines after it set what only the demon's skills
    /// read.
    /// </summary>
    private static GameObject BuildGBS001(BossRecord record, bool tutorial)
    {
        var (go, boss) = BossBody<BossGBS001>(record, GBS001Controller());
        boss.isTutorialBoss = tutorial;
        // The same range goes to the boss here and to the blast's particles below. Change them
        // together, or the picture no longer matches the reach.
        boss.skill3Range = record.skill3Range;
        boss.skill1TargetLayer = LayerSetup.PlayerMask;
        // Fire points are set as fractions of the drawn scale so they stay on the same spot of the
        // picture: at scale 2 they sit 1.1 and 0.7 above the body's origin.
        boss.firePoint = TemplateParts.Child(go, "FirePoint", new Vector3(0f, record.scale * 0.55f, 0f), sameLayer: false).Transform;
        boss.firePointSkill2 = TemplateParts.Child(go, "FirePointSkill2", new Vector3(0f, record.scale * 0.35f, 0f), sameLayer: false).Transform;
        boss.skill3Effect = GroundBlast(go, record.skill3Range);
        return go;
    }

    /// <summary>The parameters every boss's state machine reads: moving, died and the three skill triggers.</summary>
    private static AnimatorControllerBuilder StandardParameters(string name)
    {
        // The default state is given by name before any state exists, so a controller built from
        // this must add one called "Idle".
        var b = new AnimatorControllerBuilder(name) { DefaultState = "Idle" };
        b.AddBool(BossBase.IsMovingParameter).AddBool(BossBase.IsDiedParameter)
            .AddTrigger(BossBase.Skill1Trigger).AddTrigger(BossBase.Skill2Trigger).AddTrigger(BossBase.Skill3Trigger);
        return b;
    }

    /// <summary>What every boss body has: physics, stats, drops, animator, shadow and model.</summary>
    private static (GameObject go, T boss) BossBody<T>(BossRecord record, AnimatorController controller) where T : BossBase, new()
    {
        var go = new GameObject(record.code.ToString()) { Layer = LayerSetup.Boss, Tag = "Enemy" };
        var body = go.AddComponent<Rigidbody2D>();
        // A dynamic body reacts to forces and collisions according to its mass, unlike the
        // kinematic projectiles below, which move only as their scripts tell them.
        body.bodyType = RigidbodyType2D.Dynamic;
        body.mass = record.mass;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = record.radius;
        var boss = go.AddComponent<T>();
        boss.tallyKind = RunTally.KindOf(record.code);
        Stats(boss, record);
        boss._rigidbody2D = body;
        boss._collider = circle;
        // When there is no drop component for this boss, dropItems keeps whatever value the
        // component started with.
        if (ItemTemplates.AddDropItem(go, record.code.ToString()) is { } drop) boss.dropItems = new IDropItem[] { drop };
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        boss.animator = animator;
        // The shadow is sized from the collider's radius and the model from the record's scale, so
        // changing one does not resize the other.
        AddShadow(go, record.radius);
        var model = Model(go, record);
        boss.modelTransform = model.Transform;
        boss.characterMeshRenderer = model;
        boss.artFacesLeft = record.artFacesLeft;
        // The tutorial's demon is the same demon to the player.
        boss.nameTerm = "Boss_Name_" + (record.code == BossType.GBS001_Tutorial ? BossType.GBS001 : record.code);
        return (go, boss);
    }

    /// <summary>
    /// Each body gets new CharacterStat objects, so a change to one boss's stats does not reach the
    /// record or another body.
    /// </summary>
    private static void Stats(BossBase boss, BossRecord r)
    {
        boss.hpScaleValue = r.hpScaleValue;
        // The health number is stored twice, as the plain scale value above and as the starting
        // maximum here; both begin equal.
        boss.maxHP = new CharacterStat(r.hpScaleValue);
        boss.attackDamage = new CharacterStat(r.attackDamage);
        boss.attackSpeed = new CharacterStat(r.attackSpeed);
        boss.moveSpeed = new CharacterStat(r.moveSpeed);
        boss.cd = new CharacterStat(r.cd);
        boss.skill1Damage = new CharacterStat(r.skill1Damage);
        boss.skill2Damage = new CharacterStat(r.skill2Damage);
        boss.skill3Damage = new CharacterStat(r.skill3Damage);
        boss.stopDistance = r.stopDistance;
        boss.playerLayer = LayerSetup.PlayerMask;
    }

    private static SpriteRenderer Model(GameObject go, BossRecord record)
    {
        var atlas = GameHost.Current.Render.Atlas;
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        // Feet on the body's centre line, so the shadow and the collider sit under the legs.
        model.Transform.LocalPosition = new Vector3(0f, record.scale * 0.3f, 0f);
        model.Transform.LocalScale = new Vector3(record.scale, record.scale, 1f);
        var r = model.AddComponent<SpriteRenderer>();
        // A missing sprite falls back to a plain disc, so the boss still shows and can be fought;
        // the error below is logged for each body built.
        r.sprite = atlas.Has(record.sprite) ? atlas.Get(record.sprite) : atlas.Get("builtin/disc");
        if (!atlas.Has(record.sprite)) Log.Error($"{BossFile.FileName}: boss {record.code} asks for sprite '{record.sprite}', which is not in the atlas.");
        r.sortingLayerName = "Enemies";
        // Within the "Enemies" layer the model at 50 covers its shadow at 49, and both cover the
        // arena's walls at 40.
        r.sortingOrder = 50;
        return r;
    }

    /// <summary>
    /// The disc is squashed to three times as wide as high and lowered a little: a radius of 0.5
    /// gives a scale of 1.2 by 0.4 at y = -0.275.
    /// </summary>
    private static void AddShadow(GameObject go, float radius)
    {
        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(go.Transform, false);
        shadow.Transform.LocalPosition = new Vector3(0f, -radius * 0.55f, 0f);
        shadow.Transform.LocalScale = new Vector3(radius * 2.4f, radius * 0.8f, 1f);
        var r = shadow.AddComponent<SpriteRenderer>();
        r.sprite = GameHost.Current.Render.Atlas.Get("builtin/disc");
        r.color = new Color(0f, 0f, 0f, 0.35f);
        r.sortingLayerName = "Enemies";
        r.sortingOrder = 49;
    }

    /// <summary>
    /// With no play on awake, no loop and no steady rate, nothing shows until the system is played;
    /// then one burst of 140 appears, within the cap of 160.
    /// </summary>
    private static ParticleSystem GroundBlast(GameObject go, float range)
    {
        var blast = new GameObject("Skill3Effect");
        blast.Transform.SetParent(go.Transform, false);
        var ps = blast.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.8f;
        ps.maxParticles = 160;
        ps.rateOverTime = 0f;
        ps.startLifetime = new ValueRange(0.35f, 0.7f);
        ps.startSpeed = new ValueRange(0.5f, 2.5f);
        ps.startSize = new ValueRange(0.7f, 1.4f);
        ps.startColor = new Color(1f, 0.6f, 0.25f);
        ps.colorOverLifetime = ColorGradient.FadeOut(new Color(0.9f, 0.25f, 0.05f));
        ps.shape.type = ParticleShapeType.Circle;
        // Particles start inside nine tenths of the range because they then travel on, by at most
        // 2.5 × 0.7 = 1.75 units. For a range of 4 they start within 3.6.
        ps.shape.radius = range * 0.9f;
        ps.SetBursts(new ParticleBurst(0f, 140));
        var pr = blast.AddComponent<ParticleRenderer>();
        pr.sortingLayerName = "Effects";
        var atlas = GameHost.Current.Render.Atlas;
        // There is no disc in place of a missing cloud tile here; the renderer then keeps its
        // default sprite.
        if (atlas.Has("effect/cloud_fire2")) pr.sprite = atlas.Get("effect/cloud_fire2");
        return ps;
    }

    // ---- the pooled pieces

    /// <summary>Puts the boss fights' pools under the spawner: markers, the death burst and the demon's fire.</summary>
    public static void WireBossPools(Spawner s, GameObject root)
    {
        // The last two numbers are the pool's capacity and its maximum. The component type sets a
        // marker's behaviour, while the look comes from the shared BuildMarker.
        s.dangerArea = Pool<DangerArea>(root, "dangerArea", DangerRed, 8, 40);
        s.dangerArea2 = Pool<DangerArea2>(root, "dangerArea2", DangerRed, 8, 40);
        s.dangerArea3 = Pool<DangerArea3>(root, "dangerArea3", DangerRed, 4, 20);
        s.bossSpawnDanger = Pool<BossSpawnDanger>(root, "bossSpawnDanger", LandingGold, 1, 4);
        s.bossDieEffectPool = TemplateParts.Pool(root, "bossDieEffectPool", new Template("Boss death burst", BuildDieEffect), 1, 6);
        s.GBS001_Skill1_FireBall_Pool = TemplateParts.Pool(root, "GBS001_Skill1_FireBall_Pool", new Template("GBS001 fireball", BuildFireBall), 4, 16);
        s.GBS001_Skill2_Fire_Pool = TemplateParts.Pool(root, "GBS001_Skill2_Fire_Pool", new Template("GBS001 flame", BuildFlame), 10, 30);
        // The other bosses' pools are wired from here, so the caller needs one call for them all.
        WireSeraphAndCyclopsPools(s, root);
    }

    /// <summary>
    /// The field name serves three times: for the pool, in the template's name and as the name of
    /// the marker objects.
    /// </summary>
    private static Pool Pool<T>(GameObject root, string field, Color color, int capacity, int max) where T : DangerAreaBase, new() =>
        TemplateParts.Pool(root, field, new Template("Marker " + field, () => BuildMarker<T>(field, color)), capacity, max);

    /// <summary>A red ring on the ground, radius 1 at scale 1, so its scale is the radius it warns of.</summary>
    private static GameObject BuildMarker<T>(string name, Color color) where T : DangerAreaBase, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        var atlas = GameHost.Current.Render.Atlas;
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(go.Transform, false);
        // The disc tile is one unit across, so doubling it gives radius 1. The root must stay at
        // scale 1 here for its later scale to equal the radius in units.
        fill.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var f = fill.AddComponent<SpriteRenderer>();
        f.sprite = atlas.Get("builtin/disc");
        // The fill is a deeper, fainter tone of the ring: DangerRed becomes (1, 0.15, 0.09) at
        // alpha 0.22, so the ground still shows through.
        f.color = new Color(color.r, color.g * 0.6f, color.b * 0.6f, 0.22f);
        f.sortingLayerName = "Effects";
        // Fill, ring and dashes stack at -20, -19 and -18. Being negative, they stay beneath
        // effects in this layer drawn at zero or above, such as the fireball at 60.
        f.sortingOrder = -20;
        var ring = new GameObject("Ring");
        ring.Transform.SetParent(go.Transform, false);
        // The ring tile draws its circle a little inside its 32 px square.
        ring.Transform.LocalScale = new Vector3(2.3f, 2.3f, 1f);
        var r = ring.AddComponent<SpriteRenderer>();
        r.sprite = atlas.Has("misc/halo_neutral") ? atlas.Get("misc/halo_neutral") : atlas.Get("builtin/disc");
        r.color = color;
        r.sortingLayerName = "Effects";
        r.sortingOrder = -19;
        // The colour-blind-safe look rims the danger in white dashes, so it reads without its red.
        ColourBlindMark.Add(go, "builtin/frame_dashed", 1.2f, Color.white.WithAlpha(0.85f), "Effects", -18);
        return go;
    }

    /// <summary>
    /// The two bursts make 80 + 30 = 110 particles, under the cap of 120, so the second is not cut
    /// short. The last can fade at 0.25 + 1.4 = 1.65 s, just after the 1.6 s duration.
    /// </summary>
    private static GameObject BuildDieEffect()
    {
        var go = new GameObject("BossDieEffect");
        var effect = go.AddComponent<BossDieEffect>();
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 1.6f;
        ps.maxParticles = 120;
        ps.rateOverTime = 0f;
        ps.startLifetime = new ValueRange(0.6f, 1.4f);
        ps.startSpeed = new ValueRange(1f, 4.5f);
        ps.startSize = new ValueRange(0.8f, 1.8f);
        ps.startColor = new Color(0.85f, 0.8f, 0.75f);
        ps.colorOverLifetime = ColorGradient.FadeOut(new Color(0.4f, 0.35f, 0.35f));
        ps.shape.type = ParticleShapeType.Circle;
        ps.shape.radius = 0.8f;
        ps.SetBursts(new ParticleBurst(0f, 80), new ParticleBurst(0.25f, 30));
        var pr = go.AddComponent<ParticleRenderer>();
        pr.sortingLayerName = "Effects";
        var atlas = GameHost.Current.Render.Atlas;
        if (atlas.Has("effect/cloud_grey_smoke")) pr.sprite = atlas.Get("effect/cloud_grey_smoke");
        // The system does not play on awake, so the component needs this reference to start it.
        effect.effect = ps;
        return go;
    }

    /// <summary>
    /// Unlike the flame, the fireball gets no body, collider or projectile layer from its builder;
    /// its flight and its hit cannot rely on trigger contacts set up here.
    /// </summary>
    private static GameObject BuildFireBall()
    {
        var go = new GameObject("GBS001 fireball");
        go.AddComponent<BossGBS001_Skill1_FireBall>();
        var r = Figure(go, "mon/nonliving/orb_of_fire", 1.1f);
        r.sortingOrder = 60;
        return go;
    }

    /// <summary>
    /// The trigger collider reports overlaps without pushing what it touches, and the kinematic
    /// body lets the flame move through the physics world without being pushed itself.
    /// </summary>
    private static GameObject BuildFlame()
    {
        var go = new GameObject("GBS001 flame") { Layer = LayerSetup.EnemyProjectile };
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.22f;
        circle.isTrigger = true;
        go.AddComponent<BossGBS001_Skill2_Fire>();
        Figure(go, "effect/cloud_fire1", 0.6f);
        return go;
    }

    /// <summary>
    /// The picture sits on a child so that its scale leaves the root's collider radius alone. The
    /// renderer is returned for callers to set colour, order or a new scale; an unknown sprite
    /// becomes a disc without a log entry.
    /// </summary>
    private static SpriteRenderer Figure(GameObject go, string sprite, float scale)
    {
        var atlas = GameHost.Current.Render.Atlas;
        var visual = new GameObject("Sprite");
        visual.Transform.SetParent(go.Transform, false);
        visual.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = visual.AddComponent<SpriteRenderer>();
        r.sprite = atlas.Has(sprite) ? atlas.Get(sprite) : atlas.Get("builtin/disc");
        r.sortingLayerName = "Effects";
        return r;
    }

    // ---- the arena

    private static GameObject BuildStoneBarrier()
    {
        var go = new GameObject("BossBarrier");
        var barrier = go.AddComponent<BossBarrier>();
        var walls = go.AddComponent<BossArenaWalls>();
        var atlas = GameHost.Current.Render.Atlas;

        // Walls and warnings hang under separate parents, so BossBarrier can address either group
        // as one object.
        var fences = new GameObject("Fences");
        fences.Transform.SetParent(go.Transform, false);
        var warnings = new GameObject("Warnings");
        warnings.Transform.SetParent(go.Transform, false);
        var stone = atlas.Has("dngn/wall/stone2_gray1") ? atlas.Get("dngn/wall/stone2_gray1") : atlas.Get("builtin/white");
        var white = atlas.Get("builtin/white");
        // Index i links a wall's collider, its renderer and its warning, so the three arrays must
        // keep the same order. They are written into, not created, and need room for four entries.
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("Wall " + i) { Layer = LayerSetup.BossBarrier };
            wall.Transform.SetParent(fences.Transform, false);
            walls.fenceColliders[i] = wall.AddComponent<BoxCollider2D>();
            var r = wall.AddComponent<SpriteRenderer>();
            r.sprite = stone;
            // Tiled drawing repeats the stone along a wall instead of stretching it. No size or
            // position is set here for walls or warnings.
            r.drawMode = SpriteDrawMode.Tiled;
            r.sortingLayerName = "Enemies";
            r.sortingOrder = 40;
            walls.fenceRenderers[i] = r;

            var warn = new GameObject("Warning " + i);
            warn.Transform.SetParent(warnings.Transform, false);
            var w = warn.AddComponent<SpriteRenderer>();
            w.sprite = white;
            w.color = new Color(1f, 0.2f, 0.15f, 0.5f);
            w.sortingLayerName = "Effects";
            walls.warningRenderers[i] = w;
            // Rimmed in white for the colour-blind-safe look (the white tile is an eighth of a unit).
            ColourBlindMark.Add(warn, "builtin/frame_square", 0.125f / 1.72f, Color.white.WithAlpha(0.85f), "Effects", 1);
        }
        barrier.fences = fences;
        barrier.warnings = warnings;
        // Both corners start at the arena's origin and so enclose no area until they are moved
        // apart.
        barrier.topLeftTransform = TemplateParts.Child(go, "TopLeft", Vector3.Zero, sameLayer: false).Transform;
        barrier.bottomRightTransform = TemplateParts.Child(go, "BottomRight", Vector3.Zero, sameLayer: false).Transform;
        return go;
    }
}
