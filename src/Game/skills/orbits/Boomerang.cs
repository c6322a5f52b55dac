/*
 * Throws pooled projectiles on a repeating timer and steers them through a two-leg flight. The
 * skill's timer runs SpawnBoomerang, which takes a body from the pool, places it on the character,
 * hands it its flight values through SetData and only then sets its phase. From there the body
 * runs itself: Update moves it and counts movingTime, which decides both the turn and the return
 * to the pool. The skill keeps no reference to a thrown body, so deactivating it stops new throws
 * but leaves those in flight.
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
/// Boomerangs (SA006): thrown at the nearest enemy, they turn after a short flight towards where
/// the character stood and cut again on the way back, through everything in their path.
/// </summary>
public sealed class BoomerangSkill : SkillBase
{
    /// <summary>
    /// The timer finds the method by this text, so it has to match the name of SpawnBoomerang
    /// exactly.
    /// </summary>
    public const string SpawnOperation = "SpawnBoomerang";
    public const float Range = 10f;

    public int currentBoomerangNumber;
    public Vector3 defaultBoomerangScale = Vector3.One;

    public override void ActiveSkill()
    {
        isActive = true;
        InvokeRepeating(SpawnOperation, 0f, Period);
        RaiseSkillStartCD(type_Skill, Period);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        CancelInvoke();
    }

    /// <summary>
    /// The new level is loaded before the timer restarts, because Period is read when
    /// InvokeRepeating is called. The zero delay makes the upgraded skill throw at once instead of
    /// waiting out the old period.
    /// </summary>
    public override void UpgradeSkill()
    {
        if (!CanUpgrade) return;
        levelNumber++;
        LoadDataFromConfig(levelNumber);
        CancelInvoke();
        InvokeRepeating(SpawnOperation, 0f, Period);
    }

    public override void UpdateCountDown()
    {
        // Unlike an upgrade, this waits one full Period before the next throw; it only moves the
        // schedule over to the current Period.
        CancelInvoke(SpawnOperation);
        InvokeRepeating(SpawnOperation, Period, Period);
    }

    public void SpawnBoomerang()
    {
        var p = player;
        if (p is null) return;
        // The counter is zero only for the first throw of a volley, so follow-up throws do not
        // restart the cooldown display.
        if (currentBoomerangNumber == 0) RaiseSkillStartCD(type_Skill, Period);
        SoundController.Play_Sounds(Type_Sound.Skill_SA006_Boomerang);
        var boomerang = SkillBodies.Take<BoomerangController>(Spawner.Instance?.BoomerangPool);
        if (boomerang is not null)
        {
            var t = boomerang.Transform;
            t.Position = p.Transform.Position;
            t.LocalScale = defaultBoomerangScale * Size;
            // The cast drops the fraction, so a damage of 12.9 hits for 12.
            boomerang.SetData((int)HitDamage(withXDamage: false), p.GetClosestDirection(targetLayer, Range), bulletSpeed.Value, p,
                targetLayer, knockBackForce.Value);
            // SetData leaves the phase alone and a released body rests in None, where Update does
            // not move it, so without this line the boomerang would hang where it was placed.
            boomerang.movePhase = BoomerangController.MovePhase.MoveForward;
        }
        // Runs even when the pool gave no body, so a missing boomerang does not hold up the volley
        // count.
        ContinueVolley(ref currentBoomerangNumber, SpawnOperation);
    }
}

/// <summary>One boomerang: out along its throw, back past where the character was, gone 3 s after it left.</summary>
public sealed class BoomerangController : Poolable
{
    public enum MovePhase { None = 0, MoveForward = 1, MoveBack = 2 }

    public const float TurnAfter = 0.35f;
    /// <summary>
    /// Measured on the same clock as TurnAfter, not from the turn, so the way back lasts about 2.65
    /// seconds.
    /// </summary>
    public const float GoneAfter = 3f;
    public const float SecondsPerTurn = 0.5f;
    public static readonly Color SparkColor = new(1f, 0.85f, 0.55f);

    public Transform? boomerangTransform;
    public Vector3 targetRotate = new(0f, 0f, 360f);
    public int damage;
    public Vector3 currentDirection;
    public float moveSpeed;
    public int targetLayer;
    public MovePhase movePhase;
    public PlayerBase? player;
    public float movingTime;
    public float knockBackForce;
    public Tween tween;

    public override void Init()
    {
        movingTime = 0f;
        // The old spin is ended before a new one starts, so a reused body never has two spins
        // turning it at once.
        tween.Kill();
        if (boomerangTransform is not null)
            tween = OrbitBodies.Spin(boomerangTransform, SecondsPerTurn);
    }

    public void SetData(int damage, Vector3 direction, float moveSpeed, PlayerBase player, int targetLayer, float knockBackForce)
    {
        this.damage = damage;
        currentDirection = direction;
        this.moveSpeed = moveSpeed;
        this.player = player;
        this.targetLayer = targetLayer;
        this.knockBackForce = knockBackForce;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (movePhase)
        {
            case MovePhase.MoveForward:
                OrbitBodies.Wander(Transform, currentDirection, moveSpeed, dt);
                // Tested after the move and before the clock advances. With frames of 0.1 s the
                // clock reads 0, 0.1, 0.2, 0.3 and 0.4, so the turn comes at the end of the fifth
                // frame.
                if (movingTime > TurnAfter)
                {
                    // The way back is set now: to where the character stands, and on past it.
                    if (player is not null) currentDirection = SkillBodies.Normalised(player.Transform.Position - Transform.Position);
                    movePhase = MovePhase.MoveBack;
                }
                break;
            case MovePhase.MoveBack:
                if (movingTime > GoneAfter)
                {
                    DestroyByPool();
                    // Leaves at once so that a body already handed back to the pool is neither
                    // moved nor timed further.
                    return;
                }
                OrbitBodies.Wander(Transform, currentDirection, moveSpeed, dt);
                break;
        }
        movingTime += dt;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!SkillBase.PassesTargetTest(targetLayer, other)) return;
        // The result is ignored and the flight is left unchanged, which is what lets one boomerang
        // cut through several enemies.
        SkillBodies.Hit(other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        // An inactive body is taken as already released, so a repeated call cannot hand it back
        // twice.
        if (!GameObject.ActiveInHierarchy) return;
        movePhase = MovePhase.None;
        tween.Kill();
        SkillBodies.Release(Spawner.Instance?.BoomerangPool, this);
    }
}
