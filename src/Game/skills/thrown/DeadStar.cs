/*
 * Launches pairs of homing stars and steers them until their time runs out. Each MakeBody calls
 * Launch twice, for +60° and -60°, and Launch places, scales and turns a pooled star before
 * SetData gives it its figures and starts its lifetime timer. The star then steers itself in
 * Update, moving along its own up axis and turning towards the player's current position. Rotation
 * is therefore the only heading it has, and DestroyByPool, called by the timer, ends the flight.
 */
using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// The dead star (SSA06, in place of the boomerang): two stars thrown at ±60° from the nearest
/// enemy that keep curving back and swinging round the character for their lifetime.
/// </summary>
public sealed class DeadStarSkill : VolleySkill
{
    public const float Range = 10f;
    public const float SpreadDegrees = 60f;

    public Vector3 defaultBoomerangScale = Vector3.One;
    public DeadStarBoomerangController? tmpBoomerang, tmpBoomerang2;
    public Vector3 direction;

    protected override string SpawnOperation => nameof(SpawnBoomerang);
    protected override bool Leveled => false;

    /// <summary>Every cast is a volley of its own: two stars at once.</summary>
    public override int VolleySize => 1;

    public void SpawnBoomerang() => NextBody();

    protected override void MakeBody(PlayerBase p, int index)
    {
        SoundController.Play_Sounds(Type_Sound.Skill_SSA06_Boomerang_Super);
        tmpBoomerang = Launch(p, SpreadDegrees);
        tmpBoomerang2 = Launch(p, -SpreadDegrees);
    }

    private DeadStarBoomerangController? Launch(PlayerBase p, float angle)
    {
        var star = SkillBodies.Take<DeadStarBoomerangController>(Spawner.Instance?.deadStarBoomerangPool);
        if (star is null) return null;
        var t = star.Transform;
        t.Position = p.Transform.Position;
        t.LocalScale = defaultBoomerangScale * Size;
        direction = SkillBodies.Normalised(p.GetClosestDirection(targetLayer, Range));
        // The angle is added to the bearing of the nearest enemy, so the two stars leave 120°
        // apart with the enemy midway between them.
        t.Rotation = SkillBodies.UpTowards(direction) + angle;
        // Rounded up before the cast: 12.1 damage hits for 13, where the cast alone would give 12.
        star.SetData((int)MathF.Ceiling(HitDamage(withXDamage: false)), bulletSpeed.Value, p, targetLayer, Lifetime, knockBackForce.Value);
        return star;
    }
}

/// <summary>One dead star: flies along its facing and keeps turning towards the character, so it swings round it.</summary>
public sealed class DeadStarBoomerangController : Poolable
{
    public const float SecondsPerTurn = 0.2f;
    /// <summary>
    /// About 5.24 radians a second: a star at speed 10 turning at this rate traces a circle of some
    /// 1.9 units radius, and a faster one swings wider.
    /// </summary>
    public const float TurnDegreesPerSecond = 300f;
    public static readonly Color SparkColor = new(1f, 0.9f, 0.4f);

    public Transform? boomerangTransform;
    public Vector3 targetRotate = new(0f, 0f, 360f);
    public Tween tween;
    public int damage;
    public float moveSpeed;
    public int targetLayer;
    public PlayerBase? player;
    public float movingTime;
    public float knockBackForce;

    /// <summary>
    /// Fills the player in only when SetData has not already given one.
    /// </summary>
    protected override void Start() => player ??= GameplayManager.playerCharacter;

    public override void Init()
    {
        tween.Kill();
        if (boomerangTransform is not null)
            tween = OrbitBodies.Spin(boomerangTransform, SecondsPerTurn);
    }

    public void SetData(int damage, float moveSpeed, PlayerBase player, int targetLayer, float duration, float knockBackForce)
    {
        this.damage = damage;
        this.moveSpeed = moveSpeed;
        this.player = player;
        this.targetLayer = targetLayer;
        this.knockBackForce = knockBackForce;
        // Clears any return still pending before the new one is set; the other way round it would
        // cancel the new timer and the star would not come back by itself.
        CancelInvoke();
        Invoke(nameof(DestroyByPool), duration);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var up = Transform.Up;
        Transform.Position += new Vector3(up, 0f) * (moveSpeed * dt);
        // Without a player the star flies straight on until its timer ends.
        if (player is null) return;
        var to = player.Transform.Position - Transform.Position;
        // Exactly on the player there is no bearing to take, so the heading is kept for this
        // frame.
        if (to.X == 0f && to.Y == 0f) return;
        // Atan2 measures from the right while rotation 0 faces up, hence the 90° taken off: a
        // player straight to the right gives 0 - 90 = -90°.
        float wanted = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI) - 90f;
        Transform.Rotation = OrbitBodies.RotateTowards(Transform.Rotation, wanted, TurnDegreesPerSecond * dt);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!SkillBase.PassesTargetTest(targetLayer, other)) return;
        SkillBodies.Hit(RunTally.SkillSource(Type_Skill.SSA06), other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        // Drops the pending timer too, so an early return cannot cut short the next flight of the
        // same body.
        CancelInvoke();
        tween.Kill();
        SkillBodies.Release(Spawner.Instance?.deadStarBoomerangPool, this);
    }
}
