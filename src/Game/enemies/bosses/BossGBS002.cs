using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The seraph. Triple dash: a line draws itself out towards the character for a second, then the
/// seraph charges 15 units along it; three times, and only then does it cool down. Light ball: a
/// slow orb that homes on the character, turning at most 90° a second, and burns it twice a second
/// while they touch. Summons: six marks close round the character, and a second later six archers
/// stand on them.
/// </summary>
public sealed class BossGBS002 : BossBase
{
    public const string Skill1CountParameter = "skill1Count";
    public const int Skill1Dashes = 3;
    public const float Skill1AimTime = 1f;
    public const float Skill1DashDistance = 15f;
    public const float Skill1DashTime = 1f;
    public const float Skill2LightBallLife = 4f;
    public const float Skill2LightBallSpeed = 7f;
    public const float Skill3MarkerScale = 0.5f;
    public const float Skill3SummonDelay = 1f;
    public const float Skill3MinDistance = 2f;
    public const float Skill3MaxDistance = 3f;

    public Transform? skill2FirePoint;
    public int skill2Target;

    /// <summary>The aim line; its parent is what is shown and turned.</summary>
    public SpriteRenderer? skill1AimSprite;
    public float tmpClipUpValue;
    public string clipUpString = SpriteRenderer.ClipUvUpProperty;
    public readonly Vector3[] skill3SummonPositions = new Vector3[6];
    public DangerAreaBase? tempDangerArea;

    // The aim line's reveal, stepped by hand so that aiming costs nothing per frame.
    private float _aimRevealElapsed = -1f;

    // The dash in progress (elapsed below 0: none).
    private Vector3 _dashStart, _dashTarget;
    private float _dashTime, _dashElapsed = -1f;

    private Transform? AimLine => skill1AimSprite?.Transform.Parent;

    public bool IsDashing => _dashElapsed >= 0f;

    // ---- skill 1: triple aimed dash

    public void Skill1ShowAimPlayer()
    {
        var line = AimLine;
        if (line is null || skill1AimSprite is null) return;
        Skill1RotateAimPlayer();
        tmpClipUpValue = 1f;
        WriteClip();
        line.GameObject.SetActive(true);
        _aimRevealElapsed = 0f;
    }

    /// <summary>Turns the aim line's up axis onto the character and faces it.</summary>
    public void Skill1RotateAimPlayer()
    {
        var p = player;
        var line = AimLine;
        if (p is null || line is null) return;
        var to = p.Transform.Position - line.Position;
        if (new Vector2(to.X, to.Y).LengthSquared() > 1e-10f) line.Rotation = SkillBodies.UpTowards(to);
        LookAtPlayer();
    }

    public void Skill1HideAimPlayer()
    {
        _aimRevealElapsed = -1f;
        var line = AimLine;
        if (line is not null && line.GameObject.ActiveSelf) line.GameObject.SetActive(false);
    }

    public void Skill1Dash()
    {
        var line = AimLine;
        var up = line is not null ? line.Up : Vector2.UnitY;
        var here = Transform.Position;
        Skill1DashSequence(here + new Vector3(up * Skill1DashDistance, 0f), Skill1DashTime);
    }

    /// <summary>
    /// Moves the body from where it stands towards <paramref name="targetPoint"/> over
    /// <paramref name="time"/> seconds, one frame at a time; the last frame is the one before the
    /// time is up, with no snap onto the point.
    /// </summary>
    public void Skill1DashSequence(Vector3 targetPoint, float time)
    {
        _dashStart = Transform.Position;
        _dashTarget = new Vector3(targetPoint.X, targetPoint.Y, _dashStart.Z);
        _dashTime = MathF.Max(time, 1e-4f);
        _dashElapsed = 0f;
    }

    private void StepDash(float dt)
    {
        if (_dashElapsed < 0f) return;
        if (_dashElapsed >= _dashTime || isDied)
        {
            _dashElapsed = -1f;
            return;
        }
        var at = Vector3.Lerp(_dashStart, _dashTarget, _dashElapsed / _dashTime);
        if (_rigidbody2D is not null) _rigidbody2D.MovePosition(new Vector2(at.X, at.Y));
        else Transform.Position = at;
        _dashElapsed += dt;
    }

    private void WriteClip()
    {
        // The renderer keeps this share of the line from its root: what is still hidden is 1 − kept.
        skill1AimSprite?.SetFloat(clipUpString, 1f - tmpClipUpValue);
    }

    private void StepAimReveal(float dt)
    {
        if (_aimRevealElapsed < 0f) return;
        _aimRevealElapsed += dt;
        tmpClipUpValue = MathF.Max(0f, 1f - _aimRevealElapsed / Skill1AimTime);
        WriteClip();
        if (tmpClipUpValue <= 0f) _aimRevealElapsed = -1f;
    }

    // ---- skill 2: homing light ball

    public void Skill2CreateLightBall()
    {
        var p = player;
        var ball = SkillBodies.Take<BossGBS002_Skill2_Effect>(Spawner.Instance?.gb002_Skill2_LightBall_Pool);
        if (ball is null || p is null) return;
        var from = skill2FirePoint is not null ? skill2FirePoint.Position : Center;
        ball.Transform.Position = new Vector3(from.X, from.Y, 0f);
        ball.Transform.Rotation = SkillBodies.UpTowards(p.Transform.Position - from);
        ball.owner = this;
        ball.SetData((int)MathF.Ceiling(skill2Damage.Value), skill2Target, Skill2LightBallLife, Skill2LightBallSpeed);
    }

    // ---- skill 3: summon

    public void StartSkill3()
    {
        var p = player;
        if (p is null) return;
        var pool = Spawner.Instance?.dangerArea;
        var centre = p.Transform.Position;
        for (int i = 0; i < skill3SummonPositions.Length; i++)
        {
            var d = Rng.insideUnitCircle;
            float length = d.Length();
            d = length < 1e-5f ? Vector2.Zero : d / length;
            float distance = Rng.Range(Skill3MinDistance, Skill3MaxDistance);
            skill3SummonPositions[i] = new Vector3(centre.X + d.X * distance, centre.Y + d.Y * distance, 0f);
            tempDangerArea = ShowDanger(pool, skill3SummonPositions[i], Skill3MarkerScale, Skill3SummonDelay);
        }
        Invoke(nameof(SkillSpawnCreep), Skill3SummonDelay);
    }

    public void SkillSpawnCreep()
    {
        if (isDied) return;
        var pool = Spawner.Instance?.enemyRCR02Pool;
        if (pool is not { IsInitialised: true } || pool.template is null) return;
        for (int i = 0; i < skill3SummonPositions.Length; i++) pool.Get().Transform.Position = skill3SummonPositions[i];
    }

    // ---- frame and death

    protected override void Update()
    {
        base.Update();
        float dt = Time.deltaTime;
        StepAimReveal(dt);
        StepDash(dt);
    }

    public override void DoDie()
    {
        // What was still to come of a skill dies with the seraph.
        CancelInvoke(nameof(SkillSpawnCreep));
        _dashElapsed = -1f;
        base.DoDie();
        Skill1HideAimPlayer();
    }
}

/// <summary>
/// The seraph's light ball: drifts forward along its up axis and bends towards the character at
/// most 90° a second, so a character that keeps moving sideways can lose it. It is not used up by
/// hits; it burns what it touches every half second until its time is up or the seraph falls.
/// </summary>
public sealed class BossGBS002_Skill2_Effect : Poolable
{
    public const float TurnRate = 90f;

    public int damage;
    public int targetLayer;
    public float moveSpeed = 7f;
    public float cd = 0.5f;
    public bool isReadyDealDamge = true;
    public PlayerBase? player;
    public Vector3 directToPlayer;
    public float zAngle;
    public float desiredRotation;

    /// <summary>The boss that cast it: the ball goes out with it.</summary>
    public BossBase? owner;

    public override void Init()
    {
        isReadyDealDamge = true;
    }

    public void SetData(int damage, int targetLayer, float timeLife, float moveSpeed)
    {
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.moveSpeed = moveSpeed;
        player = GameplayManager.playerCharacter;
        isReadyDealDamge = true;
        CancelInvoke(nameof(DestroyByPool));
        Invoke(nameof(DestroyByPool), timeLife);
    }

    protected override void Update()
    {
        if (owner is not null && (owner.IsDied || !owner.IsAlive))
        {
            DestroyByPool();
            return;
        }
        float dt = Time.deltaTime;
        var t = Transform;
        var up = t.Up;
        t.Position += new Vector3(up * (moveSpeed * dt), 0f);
        var p = player;
        if (p is null) return;
        directToPlayer = p.Transform.Position - t.Position;
        if (directToPlayer.X == 0f && directToPlayer.Y == 0f) return;
        zAngle = MathF.Atan2(directToPlayer.Y, directToPlayer.X) * (180f / MathF.PI) - 90f;
        desiredRotation = zAngle;
        t.Rotation = RotateTowards(t.Rotation, desiredRotation, TurnRate * dt);
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> (degrees) the short way round, by at most <paramref name="maxStep"/>.</summary>
    public static float RotateTowards(float from, float to, float maxStep)
    {
        float delta = to - from;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        if (MathF.Abs(delta) <= maxStep) return from + delta;
        return from + MathF.Sign(delta) * maxStep;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!isReadyDealDamge || (targetLayer & (1 << other.GameObject.Layer)) == 0) return;
        var target = other.GetComponent<IDamageable>();
        if (target is null) return;
        RunTally.Hurter = RunTally.HurtBoss;
        target.DealDamage(damage);
        isReadyDealDamge = false;
        Invoke(nameof(MakeReadyDealDamage), cd);
    }

    public void MakeReadyDealDamage() => isReadyDealDamge = true;

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        owner = null;
        SkillBodies.Release(Spawner.Instance?.gb002_Skill2_LightBall_Pool, this);
    }
}

// ---- the seraph's states

public sealed class BossGBS002_Idle : BossIdleState
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        base.OnStateEnter(animator, stateInfo);
        animator.SetInteger(BossGBS002.Skill1CountParameter, 0);
    }
}

public sealed class BossGBS002_Run : BossRunState { }

/// <summary>The aim before a dash. The cast spans all the dashes: only the last dash's end ends it.</summary>
public sealed class BossGBS002_Skill1_Start : BossTimedState<BossGBS002>
{
    protected override void Enter(BossGBS002 boss)
    {
        boss.CastSkill();
        boss.Skill1ShowAimPlayer();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (boss is { IsDied: false } b) b.Skill1RotateAimPlayer();
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        animator.SetInteger(BossGBS002.Skill1CountParameter, animator.GetInteger(BossGBS002.Skill1CountParameter) + 1);
    }
}

public sealed class BossGBS002_Skill1_End : BossTimedState<BossGBS002>
{
    protected override void Enter(BossGBS002 boss)
    {
        boss.Skill1HideAimPlayer();
        boss.Skill1Dash();
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (boss is not null && animator.GetInteger(BossGBS002.Skill1CountParameter) > BossGBS002.Skill1Dashes - 1) boss.OnEndCastSkill();
    }
}

public sealed class BossGBS002_Skill2() : BossCastState<BossGBS002>(0.7f, act: b => b.Skill2CreateLightBall());

public sealed class BossGBS002_Skill3() : BossCastState<BossGBS002>(0.7f, act: b => b.StartSkill3());
