/*
 * Sends out orbs in volleys and lets them roam until a timer ends them. The skill's repeating
 * timer calls SpawnChaosOrb, which launches one orb and passes the volley counter to
 * ContinueVolley. SetData gives the orb its heading and starts its lifetime timer; after that
 * Update bounces and moves it while trigger contacts deal the damage. Orbs already launched live
 * out their time even if the skill is deactivated.
 */
using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// Chaos orbs (SA005): slow vortices sent off in random directions that bounce around the screen
/// and cut through every enemy in their way until they fade.
/// </summary>
public sealed class ChaosOrbSkill : SkillBase
{
    public const string SpawnOperation = "SpawnChaosOrb";

    public int currentChaosOrbNumber;

    public override void ActiveSkill()
    {
        isActive = true;
        // Clears a count left by a volley that deactivation cut short, so the first orb counts as
        // the start of a new one.
        currentChaosOrbNumber = 0;
        InvokeRepeating(SpawnOperation, 0f, Period);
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
        // Drops the pending orb timers along with the old schedule. The volley counter is not
        // reset here, so a volley under way keeps its count.
        CancelInvoke();
        InvokeRepeating(SpawnOperation, 0f, Period);
    }

    public override void UpdateCountDown()
    {
        CancelInvoke(SpawnOperation);
        InvokeRepeating(SpawnOperation, Period, Period);
    }

    public void SpawnChaosOrb()
    {
        var p = player;
        if (p is null) return;
        // One cooldown per volley: later orbs find the counter above zero and skip this.
        if (currentChaosOrbNumber == 0) RaiseSkillStartCD(type_Skill, Period);
        var orb = SkillBodies.Take<ChaosOrbController>(Spawner.Instance?.ChaosOrbPool);
        if (orb is not null)
        {
            orb.Transform.Position = p.Transform.Position;
            orb.SetData(p.GetRanddomDirection(), bulletSpeed.Value, (int)HitDamage(withXDamage: false), Lifetime,
                targetLayer, knockBackForce.Value);
        }
        ContinueVolley(ref currentChaosOrbNumber, SpawnOperation);
    }
}

/// <summary>One chaos orb: wanders, bounces off the screen edges and passes through what it hurts.</summary>
public sealed class ChaosOrbController : Poolable
{
    public static readonly Color SparkColor = new(0.8f, 0.45f, 1f);

    public Vector3 direction;
    public int damage;
    public float moveSpeed;
    public int targetLayer;
    public float knockBackForce;
    public Vector3 topRightPosition, botLeftPosition;

    /// <summary>
    /// Nothing to reset, because SetData overwrites the heading, the hit values and the timer at
    /// each launch.
    /// </summary>
    public override void Init() { }

    public void SetData(Vector3 startDirection, float moveSpeed, int damage, float timeLife, int targetLayer, float knockBackForce)
    {
        direction = startDirection;
        this.moveSpeed = moveSpeed;
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.knockBackForce = knockBackForce;
        // A timer left from an earlier launch would end the new flight too soon, so it is cleared
        // before the new one is set.
        CancelInvoke();
        Invoke(nameof(DestroyByPool), timeLife);
    }

    protected override void Update()
    {
        // The corners are read again each frame, so the bounds follow the view. When none are
        // available the orb simply keeps its heading. The bounce comes before the move so that the
        // new heading already applies in this frame.
        if (OrbitBodies.ScreenCorners(out topRightPosition, out botLeftPosition))
            direction = OrbitBodies.Bounce(direction, Transform.Position, topRightPosition, botLeftPosition);
        OrbitBodies.Wander(Transform, direction, moveSpeed, Time.deltaTime);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!SkillBase.PassesTargetTest(targetLayer, other)) return;
        // Played for a collider that passes the target test, before Hit and whatever Hit returns.
        // The heading is not touched, so the orb goes on through.
        SoundController.Play_Sounds(Type_Sound.Skill_SA005_Bat_Nay);
        SkillBodies.Hit(other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        // Guards against a second release, since a body that is no longer active has already left
        // play.
        if (!GameObject.ActiveInHierarchy) return;
        CancelInvoke();
        SkillBodies.Release(Spawner.Instance?.ChaosOrbPool, this);
    }
}
