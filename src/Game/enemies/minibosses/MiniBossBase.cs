using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Skills;

namespace GlimmerVigil.Enemies;

/// <summary>
/// A tougher pooled enemy with one special attack. It chases the character every physics step
/// like a creep, and whenever the character is within <see cref="skill1Range"/> and the attack has
/// cooled down it stops and casts it. Its health is set by the character's level as it enters;
/// it is animated by a skeleton player, steps itself (it is not on the enemy manager's list),
/// ignores knock-back and is never removed for straying far from the character.
/// </summary>
public abstract class MiniBossBase : EnemyBase
{
    public string skillAnimationName = "attack";
    public float skill1Range = 4f;
    public float skill1CD = 3f;
    public float skill1CastTime = 1f;
    public int skill1TargetLayer;
    public int skill1Damage = 5;
    public float skillBulletSpeed = 10f;
    public SkeletonAnimation? skeletonAnimation;
    public bool isSkill1Ready = true;
    public bool isSkillCasting;
    /// <summary>The bar over its head; full each time it leaves its pool.</summary>
    public Player.PlayerHealthBar? healthBar;

    // Aim line of the kinds that aim before they strike: tracked at the end of each frame.
    private Transform? _aimTracked;
    private float _aimEndTime;

    /// <summary>Health from the character's level, then the reset every enemy gets.</summary>
    public override void Init()
    {
        player ??= GameplayManager.Instance?.Player ?? GameplayManager.playerCharacter;
        maxHp.BaseValue = hpScaleValue * (player?.Level ?? 1);
        if (skeletonAnimation is not null)
        {
            skeletonAnimation.timeScale = 1f;
            skeletonAnimation.Replay(0, moveAnimationName, true);
        }
        // A mini-boss pooled in the middle of a cast lost its pending MakeSkill1Ready and
        // MakeSkill1FinishCasting with the deactivation; without this it would stand still for good.
        isSkill1Ready = true;
        isSkillCasting = false;
        _aimTracked = null;
        base.Init();
        healthBar?.UpdateHealthBar(currentHp.Value, maxHp.Value);
    }

    public override void DealDamage(int damageNumber)
    {
        base.DealDamage(damageNumber);
        healthBar?.UpdateHealthBar(Math.Max(0f, currentHp.Value), maxHp.Value);
    }

    protected override void FixedUpdate() => UpdateEnemy();

    /// <summary>The chase-and-cast step.</summary>
    public override void UpdateEnemy()
    {
        if (isSkillCasting || isDied || isKnockBack) return;
        var p = player;
        if (p is null || !p.IsAlive || p.IsDied) return;
        ChaseStep(p);

        if (distanceToPlayerSquared <= skill1Range * skill1Range && isSkill1Ready)
        {
            isSkill1Ready = false;
            isSkillCasting = true;
            Invoke(nameof(MakeSkill1Ready), skill1CD + skill1CastTime);
            Invoke(nameof(MakeSkill1FinishCasting), skill1CastTime);
            StartSkill();
        }
    }

    /// <summary>The kind's attack; the cycle has already marked the cast.</summary>
    public abstract void StartSkill();

    public void MakeSkill1Ready() => isSkill1Ready = true;

    public virtual void MakeSkill1FinishCasting()
    {
        isSkillCasting = false;
        PlayLoop(moveAnimationName);
    }

    // The run's hit flash is stepped by the enemy manager for creeps; mini-bosses are not on its list.
    protected override void Update()
    {
        if (IsFlashing) StepHitEffect(Time.deltaTime);
    }

    protected override void LateUpdate()
    {
        var aim = _aimTracked;
        if (aim is null) return;
        if (Time.time >= _aimEndTime) { _aimTracked = null; return; }
        var p = player;
        if (p is not null && p.IsAlive) aim.Rotation = SkillBodies.UpTowards(p.Transform.Position - Transform.Position);
    }

    /// <summary>
    /// Shows the aim line at <paramref name="startScale"/>, stretches it to 9 along its up axis over
    /// 0.5 s and keeps it turned at the character for 0.5 s; <paramref name="finish"/> (a method of
    /// the kind, by name) runs when the aim ends.
    /// </summary>
    protected void AimPlayerSequence(Transform? aim, Vector3 startScale, string finish)
    {
        if (aim is not null)
        {
            aim.GameObject.SetActive(true);
            aim.DOKill();
            aim.LocalScale = startScale;
            aim.DOScaleY(9f, 0.5f);
            _aimTracked = aim;
            _aimEndTime = Time.time + 0.5f;
            var p = player;
            if (p is not null) aim.Rotation = SkillBodies.UpTowards(p.Transform.Position - Transform.Position);
        }
        Invoke(finish, 0.5f);
    }

    protected void HideAim(Transform? aim)
    {
        _aimTracked = null;
        if (aim is null) return;
        aim.DOKill();
        aim.GameObject.SetActive(false);
    }

    protected void PlayOnce(string animation)
    {
        if (skeletonAnimation is not null) skeletonAnimation.Replay(0, animation, false);
    }

    protected void PlayLoop(string animation)
    {
        if (skeletonAnimation is not null) skeletonAnimation.Replay(0, animation, true);
    }

    protected void StopBody()
    {
        if (_rigidbody2D is not null) _rigidbody2D.velocity = Vector2.Zero;
    }

    /// <summary>Unit vector from the mini-boss to the character on the field plane; zero when they meet.</summary>
    protected Vector3 DirectionToPlayer()
    {
        var p = player;
        if (p is null) return Vector3.Zero;
        return SkillBodies.Normalised(p.Transform.Position - Transform.Position);
    }

    public override void DoDie()
    {
        base.DoDie();
        if (skeletonAnimation is null) return;
        skeletonAnimation.timeScale = 0.5f;
        skeletonAnimation.Replay(0, dieAnimationName, false);
    }

    public override void OnBossPrepareSpawnHandle() => ClearForBossFight();

    /// <summary>Mini-bosses follow the character anywhere: the kill zone does not take them.</summary>
    public override void AutoDestroyByDistanceToPlayer() { }

    /// <summary>Mini-bosses stand their ground.</summary>
    public override void KnockBack(float strength, float time) { }

    /// <summary>Hands the mini-boss back to its pool if it is still out; without a pool it is only switched off.</summary>
    protected void ReleaseToPool(Pool? pool)
    {
        if (!GameObject.ActiveSelf) return;
        _aimTracked = null;
        if (pool is { IsInitialised: true }) pool.Release(this);
        else GameObject.SetActive(false);
    }

    /// <summary>What a contact hurts: the damage contract on the collider's object or its body's.</summary>
    internal static IDamageable? DamageableOf(Collider2D? c)
    {
        if (c is null) return null;
        return c.GetComponent<IDamageable>() ?? c.attachedRigidbody?.GetComponent<IDamageable>();
    }

    internal static bool InMask(int layer, int mask) => layer >= 0 && layer < 32 && (mask & (1 << layer)) != 0;
}
