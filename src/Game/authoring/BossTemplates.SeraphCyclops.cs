using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>The seraph (GBS002) and the cyclops (GBS003): their bodies, their state machines and their pools.</summary>
public static partial class BossTemplates
{
    private static readonly Color AimWhite = new(1f, 0.97f, 0.75f, 0.95f);
    private static readonly Color LightBallGlow = new(1f, 0.95f, 0.6f, 0.55f);
    private static readonly Color LaserRed = new(1f, 0.3f, 0.25f);

    /// <summary>The seraph with the numbers of <paramref name="record"/>.</summary>
    public static Template Seraph(BossRecord record) => new($"Boss {record.code}", () => BuildGBS002(record));

    /// <summary>The cyclops with the numbers of <paramref name="record"/>.</summary>
    public static Template Cyclops(BossRecord record) => new($"Boss {record.code}", () => BuildGBS003(record));

    // ---- the seraph

    private static AnimatorController? _gbs002Controller;

    /// <summary>
    /// The seraph's states. Skill 1 goes aim → dash → aim... while "skill1Count" is under three
    /// and back to Idle after the third dash; the light ball and the summons go back to Idle when
    /// their animations end.
    /// </summary>
    public static AnimatorController GBS002Controller()
    {
        if (_gbs002Controller is not null) return _gbs002Controller;
        var b = StandardParameters("GBS002");
        b.AddInt(BossGBS002.Skill1CountParameter);
        b.AddState("Idle", 1f, loop: true).AddBehaviour<BossGBS002_Idle>();
        b.AddState("Run", 0.6f, loop: true).AddBehaviour<BossGBS002_Run>();
        // The line draws itself out over the first second; a breath on top to read where it points.
        b.AddState("Skill1_Start", 1.15f).AddBehaviour<BossGBS002_Skill1_Start>();
        // The dash lasts one second; the seraph stands a moment after it.
        b.AddState("Skill1_End", 1.2f).AddBehaviour<BossGBS002_Skill1_End>();
        b.AddState("Skill2", 1.2f).AddBehaviour<BossGBS002_Skill2>();
        b.AddState("Skill3", 1.4f).AddBehaviour<BossGBS002_Skill3>();
        b.AddState("Die", 3f);
        b.AddTransition("Idle", "Run").When(BossBase.IsMovingParameter, true);
        b.AddTransition("Run", "Idle").When(BossBase.IsMovingParameter, false);
        b.AddTransition("Idle", "Skill1_Start").WhenTrigger(BossBase.Skill1Trigger);
        b.AddTransition("Idle", "Skill2").WhenTrigger(BossBase.Skill2Trigger);
        b.AddTransition("Idle", "Skill3").WhenTrigger(BossBase.Skill3Trigger);
        b.AddTransition("Skill1_Start", "Skill1_End").ExitTime(1f);
        b.AddTransition("Skill1_End", "Skill1_Start").ExitTime(1f).When(BossGBS002.Skill1CountParameter, AnimatorConditionMode.Less, BossGBS002.Skill1Dashes);
        b.AddTransition("Skill1_End", "Idle").ExitTime(1f).When(BossGBS002.Skill1CountParameter, AnimatorConditionMode.Greater, BossGBS002.Skill1Dashes - 1);
        b.AddTransition("Skill2", "Idle").ExitTime(1f);
        b.AddTransition("Skill3", "Idle").ExitTime(1f);
        b.AddAnyStateTransition("Die").When(BossBase.IsDiedParameter, true);
        return _gbs002Controller = b.Build();
    }

    private static GameObject BuildGBS002(BossRecord record)
    {
        var (go, boss) = BossBody<BossGBS002>(record, GBS002Controller());
        boss.skill2Target = LayerSetup.PlayerMask;
        boss.skill2FirePoint = TemplateParts.Child(go, "Skill2FirePoint", new Vector3(0f, record.scale * 0.6f, 0f), sameLayer: false).Transform;
        boss.skill1AimSprite = AimLine(go, record.radius);
        return go;
    }

    /// <summary>A pale line from the seraph's feet, 15 units long along its parent's up axis; hidden until it aims.</summary>
    private static SpriteRenderer AimLine(GameObject go, float radius)
    {
        var pivot = new GameObject("Skill1Aim");
        pivot.Transform.SetParent(go.Transform, false);
        var line = new GameObject("AimSprite");
        line.Transform.SetParent(pivot.Transform, false);
        float length = BossGBS002.Skill1DashDistance;
        line.Transform.LocalPosition = new Vector3(0f, length * 0.5f, 0f);
        var r = line.AddComponent<SpriteRenderer>();
        // A soft disc stretched into a beam: tall enough in pixels for the reveal to run smoothly.
        var beam = GameHost.Current.Render.Atlas.Get("builtin/softdisc");
        r.sprite = beam;
        var unit = beam?.Size ?? Vector2.One;
        line.Transform.LocalScale = new Vector3(radius * 1.6f / unit.X, length / unit.Y, 1f);
        r.color = AimWhite;
        r.sortingLayerName = "Effects";
        r.sortingOrder = -18;
        pivot.SetActive(false);
        return r;
    }

    // ---- the cyclops

    private static AnimatorController? _gbs003Controller;

    /// <summary>
    /// The cyclops's states. Idle leads only into the leap or the summons. A leap is followed by a
    /// second one, and the second by the laser: the laser comes only after leaping, never from Idle.
    /// </summary>
    public static AnimatorController GBS003Controller()
    {
        if (_gbs003Controller is not null) return _gbs003Controller;
        var b = StandardParameters("GBS003");
        b.AddInt(BossGBS003.Skill1CountParameter);
        b.AddState("Idle", 1f, loop: true).AddBehaviour<BossGBS003_Idle>();
        b.AddState("Run", 0.6f, loop: true).AddBehaviour<BossGBS003_Run>();
        // Half a second crouched over the marker, then a second in the air: it has landed when the state ends.
        b.AddState("Skill1_Start", 1.6f).AddBehaviour<BossGBS003_Skill1_Start>();
        b.AddState("Skill1_End", 0.8f).AddBehaviour<BossGBS003_Skill1_End>();
        b.AddState("Skill2", 1.2f).AddBehaviour<BossGBS003_Skill2>();
        // The eye charges for 0.7 s of it, then sweeps.
        b.AddState("Skill3", 3f).AddBehaviour<BossGBS003_Skill3>();
        b.AddState("Die", 3f);
        b.AddTransition("Idle", "Run").When(BossBase.IsMovingParameter, true);
        b.AddTransition("Run", "Idle").When(BossBase.IsMovingParameter, false);
        b.AddTransition("Idle", "Skill1_Start").WhenTrigger(BossBase.Skill1Trigger);
        b.AddTransition("Idle", "Skill2").WhenTrigger(BossBase.Skill2Trigger);
        b.AddTransition("Skill1_Start", "Skill1_End").ExitTime(1f);
        b.AddTransition("Skill1_End", "Skill1_Start").ExitTime(1f).When(BossGBS003.Skill1CountParameter, AnimatorConditionMode.Less, 2);
        b.AddTransition("Skill1_End", "Skill3").ExitTime(1f).When(BossGBS003.Skill1CountParameter, AnimatorConditionMode.Greater, 1);
        b.AddTransition("Skill2", "Idle").ExitTime(1f);
        b.AddTransition("Skill3", "Idle").ExitTime(1f);
        b.AddAnyStateTransition("Die").When(BossBase.IsDiedParameter, true);
        return _gbs003Controller = b.Build();
    }

    private static GameObject BuildGBS003(BossRecord record)
    {
        var (go, boss) = BossBody<BossGBS003>(record, GBS003Controller());

        // The eye: the laser leaves from here, and glows while it charges.
        var eye = new GameObject("LaserFire");
        eye.Transform.SetParent(go.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0f, record.scale * 0.62f, 0f);
        var emitter = eye.AddComponent<BulletPatternEmitter>();
        var glow = new GameObject("Charge");
        glow.Transform.SetParent(eye.Transform, false);
        var g = glow.AddComponent<SpriteRenderer>();
        var atlas = GameHost.Current.Render.Atlas;
        g.sprite = atlas.Has("misc/halo_neutral") ? atlas.Get("misc/halo_neutral") : atlas.Get("builtin/disc");
        g.color = LaserRed;
        g.sortingLayerName = "Effects";
        g.sortingOrder = 70;
        g.Enabled = false;
        emitter.chargeGlow = g;
        boss.laserFire = emitter;
        return go;
    }

    // ---- the pools

    private static void WireSeraphAndCyclopsPools(Spawner s, GameObject root)
    {
        s.gb002_Skill2_LightBall_Pool = TemplateParts.Pool(root, "gb002_Skill2_LightBall_Pool", new Template("GBS002 light ball", BuildLightBall), 2, 8);
        s.gb003_Skill3_Laser_Pool = TemplateParts.Pool(root, "gb003_Skill3_Laser_Pool", new Template("GBS003 laser shot", BuildLaserShot), 30, 80);
    }

    private static GameObject BuildLightBall()
    {
        var go = new GameObject("GBS002 light ball") { Layer = LayerSetup.EnemyProjectile };
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.45f;
        circle.isTrigger = true;
        go.AddComponent<BossGBS002_Skill2_Effect>();
        var halo = Figure(go, "misc/halo_neutral", 1.9f);
        halo.color = LightBallGlow;
        halo.sortingOrder = 59;
        var ball = Figure(go, "mon/nonliving/ball_lightning", 1.3f);
        ball.sortingOrder = 60;
        return go;
    }

    private static GameObject BuildLaserShot()
    {
        var go = new GameObject("GBS003 laser shot") { Layer = LayerSetup.EnemyProjectile };
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.2f;
        circle.isTrigger = true;
        go.AddComponent<BossGBS003_Skill3_Laser>();
        var r = Figure(go, "builtin/softdisc", 1f);
        // A short bright dash along the right axis: a stream of them reads as a beam.
        var unit = r.sprite?.Size ?? Vector2.One;
        r.Transform.LocalScale = new Vector3(1.1f / unit.X, 0.4f / unit.Y, 1f);
        r.color = LaserRed;
        r.sortingOrder = 61;
        return go;
    }
}
