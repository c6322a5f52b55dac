/*
 * Builds the late bosses and what they fire or leave behind, all from code. A template holds a
 * delegate, and when that runs, a body builder fetches the boss kind's animator controller, hands
 * it to the common boss body, then hangs fire points, particles or a warning strip on the result.
 * The controllers are kept in static fields and shared by the bosses of a kind, while the objects
 * are made anew on each build. The projectiles and effects take a separate path: they are
 * registered as pools on the spawner, independently of the bodies. Builders that look up sprites
 * here read the atlas of the current host, so a host must exist by the time they run.
 */
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

// The late maps' bosses: the plague lord (GBS004), the storm lord (GBS005) and the shadow wyrm
// (GBS006), built like the fire demon, with the pooled pieces of their fights.
public static partial class BossTemplates
{
    private static readonly Color ToxicGreen = new(0.55f, 1f, 0.35f, 1f);
    private static readonly Color StormBlue = new(0.55f, 0.8f, 1f, 1f);
    private static readonly Color ShadowViolet = new(0.75f, 0.45f, 1f, 1f);

    /// <summary>
    /// The name is composed at once, but the object is built only when the delegate runs. The
    /// lambda keeps hold of the record and reads its scale at that later moment.
    /// </summary>
    public static Template PlagueLord(BossRecord record) => new($"Boss {record.code}", () => BuildGBS004(record));
    public static Template StormLord(BossRecord record) => new($"Boss {record.code}", () => BuildGBS005(record));
    public static Template ShadowWyrm(BossRecord record) => new($"Boss {record.code}", () => BuildGBS006(record));

    // ---- the state machines

    private static AnimatorController? _gbs004Controller, _gbs005Controller, _gbs006Controller;

    /// <summary>
    /// The plague lord: Idle and Run on "isMoving"; the fan fires at 80 % of its 1.5 s; the shells
    /// are aimed in Skill2_Start (their markers show 0.5 s) and thrown as Skill2 begins; the summon
    /// comes as Skill3 ends.
    /// </summary>
    public static AnimatorController GBS004Controller()
    {
        // Built on the first call and then shared: a change made to the returned controller would
        // reach the other plague lords too. The field is filled only after Build has returned, so
        // a build that throws leaves it null and the next call starts over.
        if (_gbs004Controller is not null) return _gbs004Controller;
        var b = StandardParameters("GBS004");
        b.AddState("Idle", 1f, loop: true).AddBehaviour<BossGBS004_Idle>();
        b.AddState("Run", 0.6f, loop: true).AddBehaviour<BossGBS004_Run>();
        // At 1.5 s, the 80 % mark at which the fan fires falls at 1.2 s, leaving 0.3 s before the
        // exit to Idle. Changing the length moves both.
        b.AddState("Skill1", 1.5f).AddBehaviour<BossGBS004_Skill1>();
        // This length is also the player's warning time: the state leaves at its full length, so
        // Skill2 begins 0.5 s after the aiming. The two states together take 0.5 + 1.2 = 1.7 s
        // before the boss is back in Idle.
        b.AddState("Skill2_Start", 0.5f).AddBehaviour<BossGBS004_Skill2_Start>();
        b.AddState("Skill2", 1.2f).AddBehaviour<BossGBS004_Skill2>();
        b.AddState("Skill3", 1.5f).AddBehaviour<BossGBS004_Skill3>();
        b.AddState("Die", 3f);
        b.AddTransition("Idle", "Run").When(BossBase.IsMovingParameter, true);
        b.AddTransition("Run", "Idle").When(BossBase.IsMovingParameter, false);
        // Skills are entered only from Idle. A boss in Run has no skill transition and must first
        // drop "isMoving" to get back to Idle.
        b.AddTransition("Idle", "Skill1").WhenTrigger(BossBase.Skill1Trigger);
        b.AddTransition("Idle", "Skill2_Start").WhenTrigger(BossBase.Skill2Trigger);
        b.AddTransition("Idle", "Skill3").WhenTrigger(BossBase.Skill3Trigger);
        b.AddTransition("Skill1", "Idle").ExitTime(1f);
        b.AddTransition("Skill2_Start", "Skill2").ExitTime(1f);
        b.AddTransition("Skill2", "Idle").ExitTime(1f);
        b.AddTransition("Skill3", "Idle").ExitTime(1f);
        // Death can interrupt a state at any point, mid-skill included. Die has no transition of
        // its own leading out, so removing the body is not the state machine's work.
        b.AddAnyStateTransition("Die").When(BossBase.IsDiedParameter, true);
        return _gbs004Controller = b.Build();
    }

    /// <summary>
    /// The storm lord. Skill2 is 4 s long so that its 45 % mark (1.8 s) comes before the sixth
    /// bomb's call at 3 s, which is what releases the frozen animator.
    /// </summary>
    public static AnimatorController GBS005Controller()
    {
        if (_gbs005Controller is not null) return _gbs005Controller;
        var b = StandardParameters("GBS005");
        b.AddState("Idle", 1f, loop: true).AddBehaviour<BossGBS005_Idle>();
        b.AddState("Run", 0.6f, loop: true).AddBehaviour<BossGBS005_Run>();
        b.AddState("Skill1", 1.4f).AddBehaviour<BossGBS005_Skill1>();
        // Two timings hang on this length: the mark is a share of it (0.45 × 4 = 1.8 s), while the
        // bomb calls run on seconds. At 7 s the mark would fall at 3.15 s, after the sixth call,
        // and the animator would freeze with that release already past.
        b.AddState("Skill2", 4f).AddBehaviour<BossGBS005_Skill2>();
        b.AddState("Skill3", 1.2f).AddBehaviour<BossGBS005_Skill3>();
        b.AddState("Die", 3f);
        b.AddTransition("Idle", "Run").When(BossBase.IsMovingParameter, true);
        b.AddTransition("Run", "Idle").When(BossBase.IsMovingParameter, false);
        b.AddTransition("Idle", "Skill1").WhenTrigger(BossBase.Skill1Trigger);
        b.AddTransition("Idle", "Skill2").WhenTrigger(BossBase.Skill2Trigger);
        b.AddTransition("Idle", "Skill3").WhenTrigger(BossBase.Skill3Trigger);
        b.AddTransition("Skill1", "Idle").ExitTime(1f);
        b.AddTransition("Skill2", "Idle").ExitTime(1f);
        b.AddTransition("Skill3", "Idle").ExitTime(1f);
        b.AddAnyStateTransition("Die").When(BossBase.IsDiedParameter, true);
        return _gbs005Controller = b.Build();
    }

    /// <summary>
    /// The shadow wyrm. It stands in Idle for 2.5 s, deciding whenever a skill is ready; if none
    /// came it sinks (StartMove, 0.8 s) and rises under the character (EndMove, 0.8 s).
    /// </summary>
    public static AnimatorController GBS006Controller()
    {
        if (_gbs006Controller is not null) return _gbs006Controller;
        var b = StandardParameters("GBS006");
        // Not looped, unlike the Idle of the other two bosses, because here its end matters: the
        // exit at full length is what starts a move.
        b.AddState("Idle", 2.5f).AddBehaviour<BossGBS006_Idle>();
        b.AddState("StartMove", 0.8f).AddBehaviour<BossGBS006_StartMove>();
        b.AddState("EndMove", 0.8f).AddBehaviour<BossGBS006_EndMove>();
        b.AddState("Skill1", 1.2f).AddBehaviour<BossGBS006_Skill1>();
        b.AddState("Skill2", 1.2f).AddBehaviour<BossGBS006_Skill2>();
        b.AddState("Skill3Start", 1f).AddBehaviour<BossGBS006_Skill3Start>();
        b.AddState("Skill3End", 1f).AddBehaviour<BossGBS006_Skill3End>();
        b.AddState("Die", 3f);
        b.AddTransition("Idle", "Skill1").WhenTrigger(BossBase.Skill1Trigger);
        b.AddTransition("Idle", "Skill2").WhenTrigger(BossBase.Skill2Trigger);
        b.AddTransition("Idle", "Skill3Start").WhenTrigger(BossBase.Skill3Trigger);
        // The way to move when no skill trigger came within the 2.5 s. "isMoving" plays no part in
        // this controller; a move is the fixed chain StartMove, EndMove, Idle, 1.6 s in total
        // before the next wait.
        b.AddTransition("Idle", "StartMove").ExitTime(1f);
        b.AddTransition("StartMove", "EndMove").ExitTime(1f);
        b.AddTransition("EndMove", "Idle").ExitTime(1f);
        b.AddTransition("Skill1", "Idle").ExitTime(1f);
        b.AddTransition("Skill2", "Idle").ExitTime(1f);
        // The third skill is a chain of two 1 s states, so the boss is away from Idle for 2 s.
        b.AddTransition("Skill3Start", "Skill3End").ExitTime(1f);
        b.AddTransition("Skill3End", "Idle").ExitTime(1f);
        b.AddAnyStateTransition("Die").When(BossBase.IsDiedParameter, true);
        return _gbs006Controller = b.Build();
    }

    // ---- the bodies

    private static GameObject BuildGBS004(BossRecord record)
    {
        var (go, boss) = BossBody<BossGBS004>(record, GBS004Controller());
        // The height follows the record's scale, so the shots leave from the same part of the body
        // at any size: a scale of 2 puts the point at 0.9.
        boss.skill1FirePoint = TemplateParts.Child(go, "Skill1FirePoint", new Vector3(0f, record.scale * 0.45f, 0f), sameLayer: false).Transform;
        return go;
    }

    private static GameObject BuildGBS005(BossRecord record)
    {
        var (go, boss) = BossBody<BossGBS005>(record, GBS005Controller());
        boss.firePoint = TemplateParts.Child(go, "FirePoint", new Vector3(0f, record.scale * 0.5f, 0f), sameLayer: false).Transform;
        boss.skill3Effect = Particles(go, "Skill3Effect", "effect/zap0", StormBlue, 0.6f, 0.5f, loop: true);
        // Raised to the height of the fire point. The second effect is left where the child was
        // created.
        boss.skill3Effect.Transform.LocalPosition = new Vector3(0f, record.scale * 0.5f, 0f);
        boss.skill3Effect2 = Particles(go, "Skill3Effect2", "effect/zap2", StormBlue, 2.6f, 0.6f, loop: false);
        return go;
    }

    private static GameObject BuildGBS006(BossRecord record)
    {
        var (go, boss) = BossBody<BossGBS006>(record, GBS006Controller());
        boss.skill1FirePoint = TemplateParts.Child(go, "Skill1FirePoint", new Vector3(0f, record.scale * 0.4f, 0f), sameLayer: false).Transform;
        // The strip starts at the size the boss component itself declares, so that default lives
        // in one place.
        boss.dangerSprite = DangerStrip(go, boss.defaultDangerSpriteSize);
        return go;
    }

    /// <summary>The long warning strip: its art runs down from the boss, so with its up axis turned away from the character it lies towards it.</summary>
    private static Transform DangerStrip(GameObject go, Vector3 rest)
    {
        // Two objects on purpose: the outer one is the pivot that gets turned and stretched, the
        // inner one carries the art and its offset.
        var strip = new GameObject("DangerStrip");
        strip.Transform.SetParent(go.Transform, false);
        strip.Transform.LocalScale = rest;
        var visual = new GameObject("Sprite");
        visual.Transform.SetParent(strip.Transform, false);
        // The white tile is an eighth of a unit: this makes the strip one unit by one at scale 1.
        visual.Transform.LocalScale = new Vector3(8f, 8f, 1f);
        // Moves the strip's top edge onto the pivot, so stretching lengthens it away from the boss
        // only. With an outer y scale of 6 the centre lies at -3 and the strip covers 0 to -6;
        // without the offset it would reach 3 units behind the boss as well.
        visual.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var r = visual.AddComponent<SpriteRenderer>();
        r.sprite = GameHost.Current.Render.Atlas.Get("builtin/white");
        r.color = new Color(DangerRed.r, DangerRed.g * 0.6f, DangerRed.b * 0.6f, 0.35f);
        r.sortingLayerName = "Effects";
        r.sortingOrder = -20;
        // Rimmed in white for the colour-blind-safe look: the outline's edge is 1.72 units across at scale 1.
        var rim = ColourBlindMark.Add(strip, "builtin/frame_square", 1f / 1.72f, Color.white.WithAlpha(0.85f), "Effects", -19);
        // The same offset as the fill, or the outline would sit half a length away from it. Its
        // order of -19 draws it just above the fill's -20.
        rim.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // Hidden until the strip is activated; a new boss shows no warning.
        strip.SetActive(false);
        return strip.Transform;
    }

    private static ParticleSystem Particles(GameObject parent, string name, string sprite, Color color, float radius, float duration, bool loop)
    {
        var go = TemplateParts.Child(parent, name, sameLayer: false);
        var ps = go.AddComponent<ParticleSystem>();
        ConfigureBurst(ps, color, radius, duration, loop);
        var pr = go.AddComponent<ParticleRenderer>();
        pr.sortingLayerName = "Effects";
        var atlas = GameHost.Current.Render.Atlas;
        // With the sprite missing from the atlas, the renderer keeps its default and the build
        // goes on.
        if (atlas.Has(sprite)) pr.sprite = atlas.Get(sprite);
        return ps;
    }

    private static void ConfigureBurst(ParticleSystem ps, Color color, float radius, float duration, bool loop)
    {
        // Nothing is emitted until the system is started by code, so a freshly built boss or
        // pooled piece shows no effect by itself.
        ps.playOnAwake = false;
        ps.loop = loop;
        ps.duration = duration;
        ps.maxParticles = 120;
        // A looping effect is a steady stream, a single one is a burst and nothing after it. At 40
        // per second and a life of at most 0.6 s, about 24 particles are alive at once; the
        // burst's 90 also stay under the cap of 120.
        ps.rateOverTime = loop ? 40f : 0f;
        ps.startLifetime = new ValueRange(0.3f, 0.6f);
        ps.startSpeed = new ValueRange(0.4f, 2f);
        ps.startSize = new ValueRange(0.6f, 1.2f);
        ps.startColor = color;
        ps.colorOverLifetime = ColorGradient.FadeOut(color);
        ps.shape.type = ParticleShapeType.Circle;
        ps.shape.radius = radius;
        if (!loop) ps.SetBursts(new ParticleBurst(0f, 90));
    }

    // ---- the pooled pieces

    /// <summary>Puts the late bosses' bullets, shells and effects under the spawner.</summary>
    public static void WireLateBossPools(Spawner s, GameObject root)
    {
        // Each pool's name repeats the spawner field it is stored in, so the two should be renamed
        // together. The templates pass the builder methods themselves, and each call of one
        // returns a separate object.
        s.gb004_Skill1_Bullet_Pool = TemplateParts.Pool(root, "gb004_Skill1_Bullet_Pool", new Template("GBS004 bullet", BuildReflectingBullet), 16, 60);
        s.gb004_Skill2_Bullet_Pool = TemplateParts.Pool(root, "gb004_Skill2_Bullet_Pool", new Template("GBS004 shell", BuildShell), 6, 18);
        s.gb005_Skill1_Bullet_Pool = TemplateParts.Pool(root, "gb005_Skill1_Bullet_Pool", new Template("GBS005 bolt", BuildBolt), 10, 30);
        s.gb005_Skill3_Effect2_Pool = TemplateParts.Pool(root, "gb005_Skill3_Effect2_Pool", new Template("GBS005 blast", BuildBlast), 1, 4);
        s.gb006_Skill3_Effect_Pool = TemplateParts.Pool(root, "gb006_Skill3_Effect_Pool", new Template("GBS006 shockwave", BuildShockwave), 1, 4);
    }

    private static GameObject Projectile(string name, float radius) =>
        TemplateParts.TriggerBody(name, radius, LayerSetup.EnemyProjectile);

    private static GameObject BuildReflectingBullet()
    {
        var go = Projectile("GBS004 bullet", 0.25f);
        go.AddComponent<GBS004_Skill1_Bullet>();
        var r = Figure(go, "effect/poison_arrow0", 1.1f);
        r.color = ToxicGreen;
        return go;
    }

    private static GameObject BuildShell()
    {
        // A plain object without the trigger body that the bullet and the bolt get from
        // Projectile, so no collider is set up here for the shell to hit with.
        var go = new GameObject("GBS004 shell");
        go.AddComponent<GBS004_Skill2_Bullet>();
        var r = Figure(go, "effect/cloud_poison1", 1f);
        r.sortingOrder = 60;
        return go;
    }

    private static GameObject BuildBolt()
    {
        var go = Projectile("GBS005 bolt", 0.25f);
        go.AddComponent<BossGBS005_Skill1_Bullet>();
        Figure(go, "effect/magic_dart2", 1.1f);
        return go;
    }

    private static GameObject BuildBlast()
    {
        var go = new GameObject("GBS005 blast");
        var blast = go.AddComponent<BossGBS005_Skill3_Effect2>();
        // The system sits on the pooled object itself rather than on a child, which is why the
        // Particles helper is not used. The radius of 2.6 matches the boss's own second effect.
        var ps = go.AddComponent<ParticleSystem>();
        ConfigureBurst(ps, StormBlue, 2.6f, 0.8f, loop: false);
        var pr = go.AddComponent<ParticleRenderer>();
        pr.sortingLayerName = "Effects";
        var atlas = GameHost.Current.Render.Atlas;
        if (atlas.Has("effect/zap1")) pr.sprite = atlas.Get("effect/zap1");
        // Assigned after the component was added, so the effect is still null while AddComponent
        // runs.
        blast.effect = ps;
        return go;
    }

    private static GameObject BuildShockwave()
    {
        var go = new GameObject("GBS006 shockwave") { Layer = LayerSetup.EnemyProjectile };
        var body = go.AddComponent<Rigidbody2D>();
        // Kinematic and a trigger: the wave reports overlaps without being pushed about or
        // blocking what it meets.
        body.bodyType = RigidbodyType2D.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2.6f, 0.8f);
        box.isTrigger = true;
        go.AddComponent<BossGBS006_Skill3_Effect>();
        var r = Figure(go, "effect/polar_vortex2", 1f);
        // Sets the art's size apart from the 2.6 by 0.8 hit box above; when changing one, check
        // the other so that the picture still tells where the wave hits.
        r.Transform.LocalScale = new Vector3(3f, 1.2f, 1f);
        r.color = ShadowViolet;
        return go;
    }
}
