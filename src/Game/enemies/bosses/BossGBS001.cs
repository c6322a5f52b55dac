using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The fire demon. Fire rain: four marked spots around the character take a fireball each and
/// burst 1.5 s later. Flame stream: ten flames 0.1 s apart, each aimed anew at the character.
/// Ground blast: a ring grows round the demon's feet for a second, then the ground bursts.
/// The tutorial's variant ends its fight, once badly hurt, with a blast nobody survives.
/// </summary>
public sealed class BossGBS001 : BossBase
{
    public const string SkillEndTrigger = "skillEnd";

    /// <summary>Damage of the tutorial blast: whatever the character's health, it is over.</summary>
    public const int TutorialBlastDamage = 9999999;

    public const float Skill1MarkerRadius = 4f;
    public const float Skill1BombRadius = 2f;
    public const float Skill1BombDelay = 1.5f;
    public const float Skill2FirstDelay = 0.8f;
    public const float Skill2Interval = 0.1f;
    public const int Skill2FlameCount = 10;

    /// <summary>
    /// A slot is null when no marker could be shown or once its spot has burst; both readers skip
    /// such slots.
    /// </summary>
    public readonly Poolable?[] dangerAreas = new Poolable?[4];
    public int skill1TargetLayer;
    public float skill1ShakeValue = 0.6f;
    public float skill1ShakeTime = 0.4f;
    public Transform? firePoint;
    public Transform? firePointSkill2;
    public int currentFireCount;
    public ParticleSystem? skill3Effect;
    public float skill3Range = 5f;

    /// <summary>Set on the tutorial map's variant: only there does the fight end with the tutorial blast.</summary>
    public bool isTutorialBoss;

    private Vector3 SkillOrigin(Transform? t) => t is not null ? t.Position : Center;
    private Vector3 BlastCentre => skill3Effect is not null ? skill3Effect.Transform.Position : Center;

    /// <summary>
    /// The float maximum keeps this from being an integer division, and the comparison is strict:
    /// at 0.2, 19 of 100 health is true and 20 of 100 is false. The first test avoids dividing by a
    /// zero maximum.
    /// </summary>
    public bool CheckBossHasLowerPercentHp(float percent) => maxHP.Value > 0f && currentHp / maxHP.Value < percent;

    /// <summary>The tutorial blast is due: the tutorial's variant, a player who has not finished the tutorial, and under 20 % health.</summary>
    public bool IsTutorialBlastDue => isTutorialBoss && !DataSaved.Get_Is_Complete_Tutorial() && CheckBossHasLowerPercentHp(0.2f);

    public void TurnOffCollider()
    {
        if (_collider is not null) _collider.Enabled = false;
    }

    // ---- skill 1: fire rain

    public void Skill1StartFire()
    {
        var p = player;
        if (p is null) return;
        var pool = Spawner.Instance?.dangerArea2;
        for (int i = 0; i < dangerAreas.Length; i++)
        {
            var spot = p.Transform.Position + new Vector3(Rng.insideUnitCircle * Skill1MarkerRadius, 0f);
            dangerAreas[i] = ShowDanger(pool, spot, 2f, Skill1BombDelay);
        }
        Invoke(nameof(Skill1SpawnBombs), Skill1BombDelay);
    }

    public void Skill1Fire()
    {
        var pool = Spawner.Instance?.GBS001_Skill1_FireBall_Pool;
        if (pool is not { IsInitialised: true } || pool.template is null) return;
        var from = SkillOrigin(firePoint);
        for (int i = 0; i < dangerAreas.Length; i++)
        {
            var marker = dangerAreas[i];
            if (marker is null) continue;
            var ball = pool.Get();
            ball.Transform.Position = from;
            if (ball is BossGBS001_Skill1_FireBall fireBall) fireBall.JumpTo(marker.Transform.Position);
        }
    }

    public void Skill1SpawnBombs()
    {
        var fx = Spawner.Instance?.fireBallExplosionFXPool;
        int damage = (int)skill1Damage.Value;
        for (int i = 0; i < dangerAreas.Length; i++)
        {
            var marker = dangerAreas[i];
            if (marker is null) continue;
            var at = marker.Transform.Position;
            if (fx is { IsInitialised: true } && fx.template is not null && fx.Get() is FireBallExplosionEffect burst) burst.Show(at, Skill1BombRadius);
            HurtFirstIn(at, Skill1BombRadius, skill1TargetLayer, damage);
            dangerAreas[i] = null;
        }
    }

    // ---- skill 2: flame stream

    public void Skill2Fire()
    {
        // SpawnSkill2Fire stops itself by this count, so it must be back at 0 before the first
        // flame is scheduled.
        currentFireCount = 0;
        LookAtPlayer();
        SoundController.Play_Sounds(Type_Sound.Boss001_Fire);
        Invoke(nameof(SpawnSkill2Fire), Skill2FirstDelay);
    }

    public void SpawnSkill2Fire()
    {
        if (isDied) return;
        var pool = Spawner.Instance?.GBS001_Skill2_Fire_Pool;
        var p = player;
        if (pool is { IsInitialised: true } && pool.template is not null && p is not null)
        {
            var body = pool.Get();
            body.Transform.Position = SkillOrigin(firePointSkill2);
            var aim = p.Transform.Position - SkillOrigin(firePoint);
            if (body is BossGBS001_Skill2_Fire flame)
                flame.SetData((int)MathF.Ceiling(skill2Damage.Value / 10f), playerLayer, 10f, new Vector2(aim.X, aim.Y));
        }
        currentFireCount++;
        if (currentFireCount <= Skill2FlameCount - 1) Invoke(nameof(SpawnSkill2Fire), Skill2Interval);
    }

    // ---- skill 3: ground blast (and the tutorial's version of it)

    public void Skill3_ShowDanger() => GrowDanger(skill3Range);

    public void SkillEnd_ShowDanger() => GrowDanger(3f * skill3Range);

    private void GrowDanger(float size)
    {
        var marker = ShowDanger(Spawner.Instance?.dangerArea2, BlastCentre, 0f, 2f);
        marker?.Transform.DOScale(new Vector3(size, size, size), 1f);
    }

    public void Skill1Shaking() => CameraShake.Instance?.ShakeCamera(skill1ShakeValue, skill1ShakeTime);

    public void PlaySkill3Effect()
    {
        skill3Effect?.Play();
        SoundController.Play_Sounds(Type_Sound.Boss001_Grao);
    }

    /// <summary>
    /// The distance is tested at this moment, so a character that has left the circle by now is not
    /// hurt.
    /// </summary>
    public void Skill3_DealDamge() => HurtFirstIn(BlastCentre, skill3Range, playerLayer, (int)MathF.Ceiling(skill3Damage.Value));

    public void SkillEnd_DealDamge() { RunTally.Hurter = RunTally.HurtBoss; player?.DealDamage(TutorialBlastDamage); }

    /// <summary>The ground bursts: the camera shakes, the blast shows and hurts what is in its ring.</summary>
    public void Skill3Burst()
    {
        Skill1Shaking();
        PlaySkill3Effect();
        Skill3_DealDamge();
    }

    /// <summary>The tutorial's burst: as the ground blast, but nobody survives it.</summary>
    public void SkillEndBurst()
    {
        Skill1Shaking();
        PlaySkill3Effect();
        SkillEnd_DealDamge();
    }

    public override void DoDie()
    {
        // The body stays on the field for DestroyDelay seconds after death, long enough for these
        // timers to fire; cancelling them stops a dead demon from attacking.
        CancelInvoke(nameof(SpawnSkill2Fire));
        CancelInvoke(nameof(Skill1SpawnBombs));
        base.DoDie();
    }
}

/// <summary>A fireball of the fire rain: hops from the demon's hand onto its marker, then goes back.</summary>
public sealed class BossGBS001_Skill1_FireBall : Poolable
{
    public const float JumpHeight = 3f;
    public const float JumpTime = 0.5f;

    private Action? _onLanded;

    public override void Init() { }

    public void JumpTo(Vector3 target)
    {
        // The delegate is made once and kept, so a reused ball does not allocate a new one for
        // each jump.
        _onLanded ??= DestroyByPool;
        Transform.DOJump(new Vector3(target.X, target.Y, 0f), JumpHeight, 1, JumpTime).OnComplete(_onLanded);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        SkillBodies.Release(Spawner.Instance?.GBS001_Skill1_FireBall_Pool, this);
    }
}

/// <summary>One flame of the flame stream: flies straight, swelling, and burns what it touches for a second.</summary>
public sealed class BossGBS001_Skill2_Fire : BossShot
{
    public const float LifeTime = 1f;
    public const float GrowTime = 0.5f;
    public const float GrownScale = 3f;

    public float moveSpeed = 10f;
    private Vector3 _direction = Vector3.UnitX;
    private float _age;

    public override void Init()
    {
        // A reused flame still has the size and age of its last flight, so both are reset here.
        Transform.LocalScale = Vector3.One;
        _age = 0f;
        Invoke(nameof(DestroyByPool), LifeTime);
    }

    /// <summary>Arms the flame and turns its right axis along <paramref name="aim"/>.</summary>
    public void SetData(int damage, int targetLayer, float moveSpeed, Vector2 aim)
    {
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.moveSpeed = moveSpeed;
        // The angle is in degrees and is converted for Cos and Sin. The direction has length 1, so
        // the distance to the character does not change the speed; 90 degrees gives (0, 1).
        float angle = SkillBodies.RightTowards(aim);
        Transform.Rotation = angle;
        float rad = angle * (MathF.PI / 180f);
        _direction = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;
        // Scale runs from 1 to 3 over half a second, then holds: 2 at 0.25 s, 3 from 0.5 s on.
        float s = 1f + (GrownScale - 1f) * MathF.Min(_age / GrowTime, 1f);
        Transform.LocalScale = new Vector3(s, s, 1f);
        Transform.Position += _direction * (moveSpeed * dt);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        SkillBodies.Release(Spawner.Instance?.GBS001_Skill2_Fire_Pool, this);
    }
}

// ---- the demon's states

public sealed class BossGBS001_Idle : BossIdleState
{
    protected override bool OverrideChoice(Animator animator, BossBase boss)
    {
        if (boss is not BossGBS001 demon || !demon.IsTutorialBlastDue) return false;
        tmpRandomChoice = 4;
        // Ends body contact, and its contact damage, before the final blast.
        demon.TurnOffCollider();
        // A skill trigger still set could otherwise take the animator into an ordinary skill
        // instead of the blast.
        animator.ResetTrigger(BossBase.Skill1Trigger);
        animator.ResetTrigger(BossBase.Skill2Trigger);
        animator.ResetTrigger(BossBase.Skill3Trigger);
        animator.SetTrigger(BossGBS001.SkillEndTrigger);
        return true;
    }
}

public sealed class BossGBS001_Run : BossRunState { }

public sealed class BossGBS001_Skill1() : BossCastState<BossGBS001>(0.5f, start: b => b.Skill1StartFire(), act: b => b.Skill1Fire());

public sealed class BossGBS001_Skill2() : BossCastState<BossGBS001>(start: b => b.Skill2Fire());

/// <summary>
/// Shows the warning ring and leaves the cool-down to BossGBS001_Skill3.
/// </summary>
public sealed class BossGBS001_StartSkill3 : BossTimedState<BossGBS001>
{
    protected override void Enter(BossGBS001 boss) => boss.Skill3_ShowDanger();
}

public sealed class BossGBS001_Skill3() : BossCastState<BossGBS001>(0.2f, act: b => b.Skill3Burst());

public sealed class BossGBS001_StartSkillEnd : BossTimedState<BossGBS001>
{
    protected override void Enter(BossGBS001 boss) => boss.SkillEnd_ShowDanger();
}

public sealed class BossGBS001_SkillEnd() : BossCastState<BossGBS001>(0.2f, act: b => b.SkillEndBurst());
