using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>Fire balls (SA002) at the nearest enemy; each bursts on the first enemy it touches and hurts everything in the blast.</summary>
public sealed class FireBallSkill : VolleySkill
{
    public const float Range = 10f;

    public float damageAmount;

    public int currentFireballNumber { get => volleyNumber; set => volleyNumber = value; }

    protected override string SpawnOperation => nameof(SpawnFireBall);
    protected override bool CoolDownOnActivation => true;

    public void SpawnFireBall() => NextBody();

    protected override void MakeBody(PlayerBase p, int index)
    {
        var ball = SkillBodies.Take<FireballController>(Spawner.Instance?.fireBallPool);
        if (ball is null) return;
        ball.Transform.Position = p.Transform.Position;
        var direction = p.GetClosestDirection(targetLayer, Range);
        SoundController.Play_Sounds(Type_Sound.Skill_SA002_Fireball_Shot);
        damageAmount = HitDamage(withXDamage: true);
        ball.SetData(direction, (int)damageAmount, targetLayer, bulletSpeed.Value, sizeB.Value);
    }
}

/// <summary>One fire ball: flies straight and bursts once, on an enemy, at the end of its flight or after 10 s.</summary>
public sealed class FireballController : Poolable
{
    public static readonly Color SparkColor = new(1f, 0.6f, 0.2f);

    public int damage;
    public Vector3 moveDirection;
    public int targetLayer;
    public float moveSpeed;
    public bool isActive = true;
    public float timeLife = 10f;

    /// <summary>Radius of the burst.</summary>
    public float sizeB;

    /// <summary>What the last burst found.</summary>
    public readonly List<Collider2D> targetColliders = new(32);

    /// <summary>
    /// Made once in Awake so that flights share one delegate; SetData relies on it being there.
    /// </summary>
    private Action? _arrived;

    protected override void Awake() => _arrived = DestroyRocket;

    public override void Init()
    {
        isActive = true;
        // DestroyRocket leaves its timer pending, so an old one is cleared here before it could
        // cut a new flight short.
        CancelInvoke();
        Invoke(nameof(DestroyRocket), timeLife);
    }

    public void SetData(Vector3 moveDirection, int damage, int targetLayer, float moveSpeed, float sizeB)
    {
        this.moveDirection = SkillBodies.Normalised(moveDirection);
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.moveSpeed = moveSpeed;
        this.sizeB = sizeB;
        Transform.Rotation = SkillBodies.UpTowards(this.moveDirection);
        SkillBodies.StraightFlight(Transform, this.moveDirection, moveSpeed, _arrived!);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActive || !SkillBase.PassesTargetTest(targetLayer, other)) return;
        Physics2D.OverlapCircleAll(Transform.Position2, sizeB, targetColliders, targetLayer);
        for (int i = 0; i < targetColliders.Count; i++)
        {
            SkillBodies.Hit(RunTally.SkillSource(Type_Skill.SA002), targetColliders[i], damage, 0f, knockBack: false, SparkColor);
        }
        DestroyRocket();
    }

    public void DestroyRocket()
    {
        if (!isActive || !GameObject.ActiveInHierarchy) return;
        var spawner = Spawner.Instance;
        var burst = SkillBodies.Take<FireBallExplosionEffect>(spawner?.fireBallExplosionFXPool);
        if (burst is not null) burst.Show(Transform.Position, sizeB);
        isActive = false;
        Transform.DOKill();
        SkillBodies.Release(spawner?.fireBallPool, this);
    }
}

/// <summary>The burst of a fire ball (and of a meteor): a short cloud of fire the size of the blast, back to its pool when it has played.</summary>
public sealed class FireBallExplosionEffect : Poolable
{
    public SpriteFrames? frames;

    protected override void Awake()
    {
        if (frames is not null) frames.onFinished = DestroyEffect;
    }

    public override void Init() { }

    /// <summary>Places the cloud so that it covers a blast of <paramref name="radius"/>.</summary>
    public void Show(Vector3 position, float radius)
    {
        Transform.Position = new Vector3(position.X, position.Y, 0f);
        // Scale is the diameter, with the radius held to at least 0.5: radius 1.5 gives 3, radius
        // 0.2 gives 1. The floor affects the picture, not the damage circle.
        float s = MathF.Max(radius, 0.5f) * 2f;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    public void DestroyEffect()
    {
        if (!GameObject.ActiveInHierarchy) return;
        SkillBodies.Release(Spawner.Instance?.fireBallExplosionFXPool, this);
    }
}
