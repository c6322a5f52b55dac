/*
 * Fires single-target darts in volleys and returns each one to a shared pool. The schedule
 * inherited from VolleySkill calls SpawnMagicFlare by name, NextBody counts the volley, and
 * MakeBody takes a dart, places it on the character and aims it. SetData then starts the dart's
 * lifetime timer and straight flight. A hit, the end of the flight and the timer all lead to
 * DestroyByPool, where isDestroyed lets only the first of them act.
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
/// The starting spell (SA003): quick darts at the nearest enemy, each hitting one enemy with a
/// light push. The first volley waits one plain cool-down so a run does not open with a shot.
/// </summary>
public sealed class MagicFlareSkill : VolleySkill
{
    public const float Range = 10f;

    public MagicFlareController? straightBulletTmp;

    public int currentBulletNumber { get => volleyNumber; set => volleyNumber = value; }

    protected override string SpawnOperation => nameof(SpawnMagicFlare);
    /// <summary>
    /// The base class uses this delay after an upgrade too, so taking a level also restarts the
    /// wait.
    /// </summary>
    public override float FirstVolleyDelay => coolDown.Value;
    protected override bool CoolDownOnActivation => true;

    public void SpawnMagicFlare() => NextBody();

    protected override void MakeBody(PlayerBase p, int index)
    {
        SoundController.Play_Sounds(Type_Sound.Skill_SA003_Dan_Thang);
        // Rounds up before the cast, which alone would cut the fraction: 7.2 becomes 8, not 7.
        int hit = (int)MathF.Ceiling(HitDamage(withXDamage: true));
        straightBulletTmp = SkillBodies.Take<MagicFlareController>(Spawner.Instance?.straightBulletPool);
        // With no dart to take, NextBody still counts this body, so the volley ends one dart
        // short.
        if (straightBulletTmp is null) return;
        straightBulletTmp.Transform.Position = p.Transform.Position;
        var direction = p.GetClosestDirection(targetLayer, Range);
        straightBulletTmp.SetData(direction, targetLayer, hit, bulletSpeed.Value, knockBackForce.Value);
    }
}

/// <summary>One magic flare dart: flies straight, hits the first enemy it touches and goes back to its pool.</summary>
public sealed class MagicFlareController : Poolable
{
    public static readonly Color SparkColor = new(0.95f, 0.55f, 1f);

    public TrailRenderer? trailRenderer;
    public float timeLife = 3f;
    public Vector3 moveDirection;
    public float moveSpeed = 7f;
    public bool isDestroyed;
    public int targetLayer;
    public int damageAmount;
    public float knockBackForce;

    private Action? _arrived;

    protected override void Awake() => _arrived = DestroyByPool;

    public override void Init() { }

    public void SetData(Vector3 moveDirection, int targetLayer, int damage, float moveSpeed, float knockBackForce)
    {
        // A timer left from an earlier use of this pooled dart would otherwise end the new flight
        // early.
        CancelInvoke();
        Invoke(nameof(DestroyByPool), timeLife);
        this.moveDirection = SkillBodies.Normalised(moveDirection);
        this.targetLayer = targetLayer;
        damageAmount = damage;
        this.moveSpeed = moveSpeed;
        this.knockBackForce = knockBackForce;
        Transform.Rotation = SkillBodies.UpTowards(this.moveDirection);
        // Must be cleared on every reuse, or the dart would ignore enemies and DestroyByPool would
        // never release it.
        isDestroyed = false;
        SkillBodies.StraightFlight(Transform, this.moveDirection, moveSpeed, _arrived!);
        if (trailRenderer is not null)
        {
            trailRenderer.emitting = true;
            // The dart has just jumped to the character, so old trail points would draw a streak
            // across the screen.
            trailRenderer.Clear();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (isDestroyed || !SkillBase.PassesTargetTest(targetLayer, other) || !other.GameObject.ActiveInHierarchy) return;
        SkillBodies.Hit(RunTally.SkillSource(Type_Skill.SA003), other, damageAmount, knockBackForce, knockBack: true, SparkColor);
        DestroyByPool();
    }

    public void DestroyByPool()
    {
        if (isDestroyed || !GameObject.ActiveInHierarchy) return;
        isDestroyed = true;
        // Stops the flight tween, which would otherwise go on moving the pooled dart.
        Transform.DOKill();
        trailRenderer?.Clear();
        SkillBodies.Release(Spawner.Instance?.straightBulletPool, this);
    }
}
