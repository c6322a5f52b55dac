/*
 * Throws pooled boomerangs and runs their flight out and back. MakeBody takes a body from the
 * pool, hands it the figures of the throw through SetData and then starts it by setting movePhase
 * to MoveForward. From there the boomerang runs itself in Update, with movePhase choosing the leg
 * and movingTime as the one clock for both, until DestroyByPool gives it back. Init clears that
 * clock and SetData does not, so Init has to run before each throw.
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
public sealed class BoomerangSkill : VolleySkill
{
    public const float Range = 10f;

    public Vector3 defaultBoomerangScale = Vector3.One;

    public int currentBoomerangNumber { get => volleyNumber; set => volleyNumber = value; }

    protected override string SpawnOperation => nameof(SpawnBoomerang);
    protected override bool CoolDownOnActivation => true;

    public void SpawnBoomerang() => NextBody();

    protected override void MakeBody(PlayerBase p, int index)
    {
        // Played before a body is taken, so the throw is heard even when there is none to launch.
        SoundController.Play_Sounds(Type_Sound.Skill_SA006_Boomerang);
        var boomerang = SkillBodies.Take<BoomerangController>(Spawner.Instance?.boomerangPool);
        if (boomerang is null) return;
        var t = boomerang.Transform;
        t.Position = p.Transform.Position;
        t.LocalScale = defaultBoomerangScale * Size;
        // The cast drops the fraction, so 12.9 damage hits for 12. Damage, speed and push are
        // copied here, and a boomerang already in flight keeps the values it left with.
        boomerang.SetData((int)HitDamage(withXDamage: false), p.GetClosestDirection(targetLayer, Range), bulletSpeed.Value, p,
            targetLayer, knockBackForce.Value);
        boomerang.movePhase = BoomerangController.MovePhase.MoveForward;
    }
}

/// <summary>One boomerang: out along its throw, back past where the character was, gone 3 s after it left.</summary>
public sealed class BoomerangController : Poolable
{
    public enum MovePhase { None = 0, MoveForward = 1, MoveBack = 2 }

    public const float TurnAfter = 0.35f;
    /// <summary>
    /// Counted from the throw, not from the turn: the way back lasts about 3 - 0.35 = 2.65 s.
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
        // Ends the spin of an earlier flight, so that two never turn the same transform.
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
                // Tested before this frame's time is added: with frames of 0.1 s the fifth update
                // sees 0.4 and turns, having still moved outwards. Without a player the phase
                // changes but the direction stays outward.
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
                    return;
                }
                OrbitBodies.Wander(Transform, currentDirection, moveSpeed, dt);
                break;
        }
        movingTime += dt;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // No list of enemies already hit is kept, so one that is entered again on the way back is
        // hurt again.
        if (!SkillBase.PassesTargetTest(targetLayer, other)) return;
        SkillBodies.Hit(RunTally.SkillSource(Type_Skill.SA006), other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        // With None, Update moves nothing, so the body stays put until a new throw sets its phase.
        movePhase = MovePhase.None;
        tween.Kill();
        SkillBodies.Release(Spawner.Instance?.boomerangPool, this);
    }
}
