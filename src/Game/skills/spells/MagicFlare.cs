/*
 * Shoots volleys of pooled darts that deal single-target damage. The skill's timer calls
 * SpawnMagicFlare, which takes a dart from StraightBulletPool, sets it at the player, aims it at
 * the closest target and starts it with SetData. A dart ends on its first valid hit, at the end of
 * its tween or when its timer runs out, and these paths meet in DestroyByPool. The isDestroyed
 * flag keeps one flight from ending twice, and SetData clears it for the next.
 */
using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// The starting spell (SA003): quick darts at the nearest enemy, each hitting one enemy with a
/// light push. The first volley waits one plain cool-down so a run does not open with a shot.
/// </summary>
public sealed class MagicFlareSkill : SkillBase
{
    public const string SpawnOperation = "SpawnMagicFlare";
    public const float Range = 10f;

    public int currentBulletNumber;
    public MagicFlareController? straightBulletTmp;

    public override void ActiveSkill()
    {
        isActive = true;
        // The first delay is the plain cool-down and later ones are Period: with 2 and 1.5
        // seconds, volleys start at 2, 3.5 and 5.
        InvokeRepeating(SpawnOperation, coolDown.Value, Period);
        RaiseSkillStartCD(type_Skill, Period);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        CancelInvoke();
    }

    public override void UpgradeSkill()
    {
        if (!CanUpgrade) return;
        levelNumber++;
        LoadDataFromConfig(levelNumber);
        CancelInvoke();
        InvokeRepeating(SpawnOperation, coolDown.Value, Period);
    }

    public override void UpdateCountDown()
    {
        CancelInvoke(SpawnOperation);
        InvokeRepeating(SpawnOperation, Period, Period);
    }

    public void SpawnMagicFlare()
    {
        var p = player;
        if (p is null) return;
        if (currentBulletNumber == 0) RaiseSkillStartCD(type_Skill, Period);
        SoundController.Play_Sounds(Type_Sound.Skill_SA003_Dan_Thang);
        // Rounds up, so a fraction counts as a full point: 12.1 hits for 13.
        int hit = (int)MathF.Ceiling(HitDamage(withXDamage: true));
        straightBulletTmp = SkillBodies.Take<MagicFlareController>(Spawner.Instance?.StraightBulletPool);
        if (straightBulletTmp is not null)
        {
            // Placed before SetData, which starts the flight from the current position and clears
            // the trail there.
            straightBulletTmp.Transform.Position = p.Transform.Position;
            var direction = p.GetClosestDirection(targetLayer, Range);
            straightBulletTmp.SetData(direction, targetLayer, hit, bulletSpeed.Value, knockBackForce.Value);
        }
        ContinueVolley(ref currentBulletNumber, SpawnOperation);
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
    /// <summary>
    /// True from the dart's return to the pool until the next SetData.
    /// </summary>
    public bool isDestroyed;
    public int targetLayer;
    public int damageAmount;
    public float knockBackForce;

    private Action? _arrived;

    protected override void Awake() => _arrived = DestroyByPool;

    public override void Init() { }

    public void SetData(Vector3 moveDirection, int targetLayer, int damage, float moveSpeed, float knockBackForce)
    {
        // A dart that hit early still has its timer pending; without this, it could end the reused
        // dart's new flight too soon.
        CancelInvoke();
        Invoke(nameof(DestroyByPool), timeLife);
        this.moveDirection = SkillBodies.Normalised(moveDirection);
        this.targetLayer = targetLayer;
        damageAmount = damage;
        this.moveSpeed = moveSpeed;
        this.knockBackForce = knockBackForce;
        Transform.Rotation = SkillBodies.UpTowards(this.moveDirection);
        // Reset before the flight starts, since DestroyByPool ignores calls while the flag is set
        // and the dart would not be returned.
        isDestroyed = false;
        SkillBodies.StraightFlight(Transform, this.moveDirection, moveSpeed, _arrived!);
        if (trailRenderer is not null)
        {
            trailRenderer.emitting = true;
            // Cleared after the dart has been moved, so that no streak is drawn from its last
            // position to the new one.
            trailRenderer.Clear();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The flag stops a dart touching two enemies at once from hitting both; the last test
        // skips targets that are already switched off.
        if (isDestroyed || !SkillBase.PassesTargetTest(targetLayer, other) || !other.GameObject.ActiveInHierarchy) return;
        SkillBodies.Hit(other, damageAmount, knockBackForce, knockBack: true, SparkColor);
        DestroyByPool();
    }

    public void DestroyByPool()
    {
        if (isDestroyed || !GameObject.ActiveInHierarchy) return;
        // Set before the release, so a late tween or timer call finds the dart already finished.
        isDestroyed = true;
        // Stops the flight, which would otherwise go on moving a dart that lies in the pool.
        Transform.DOKill();
        trailRenderer?.Clear();
        SkillBodies.Release(Spawner.Instance?.StraightBulletPool, this);
    }
}
