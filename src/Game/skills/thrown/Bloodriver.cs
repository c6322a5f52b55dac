using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// The blood river (SSA08, in place of the magic blade): five blood blades thrown out in a star
/// from the way the character goes; if any of them draws blood the character heals a little.
/// </summary>
public sealed class BloodriverSkill : SkillBase
{
    public const string SpawnOperation = "SpawnBloodBlade";
    public const string HealOperation = "CheckBladeHitEnemyAndHeal";
    public const int Blades = 5;
    public const float StepDegrees = 72f;
    public const float Reach = 4f;
    public const float FlightSeconds = 1f;
    public const float GrowSeconds = 0.3f;
    public const float HealCheckAfter = 1f;

    public BloodBladeController? bloodBlade;
    public Vector3 defaultMagicBladeScale = new(2.5f, 1.5f, 2.5f);
    public int bladeHitEnemyNumber;

    private Action? _countHit;

    protected override void Start()
    {
        _countHit = CountHit;
        BloodBladeController.OnBladeHitEnemy += _countHit;
    }

    protected override void OnDestroy()
    {
        if (_countHit is not null) BloodBladeController.OnBladeHitEnemy -= _countHit;
    }

    private void CountHit() => bladeHitEnemyNumber++;

    public override void ActiveSkill()
    {
        isActive = true;
        InvokeRepeating(SpawnOperation, 0f, Period);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        CancelInvoke();
    }

    public override void UpgradeSkill() { }

    /// <summary>A cast at once and the new period from it. Nothing while asleep: waking starts its own schedule.</summary>
    public override void UpdateCountDown()
    {
        if (!isActive) return;
        CancelInvoke(SpawnOperation);
        InvokeRepeating(SpawnOperation, Period, Period);
        SpawnBloodBlade();
    }

    public void SpawnBloodBlade()
    {
        var p = player;
        if (p is null) return;
        RaiseSkillStartCD(type_Skill, Period);
        bladeHitEnemyNumber = 0;
        Invoke(HealOperation, HealCheckAfter);
        SoundController.Play_Sounds(Type_Sound.Skill_SSA08_Bloodriver);
        int hit = (int)HitDamage(withXDamage: false);
        var scale = defaultMagicBladeScale * Size;
        var from = Transform.Position;
        float facing = SkillBodies.RightTowards(p.MoveDirection);
        for (int i = 0; i < Blades; i++)
        {
            bloodBlade = SkillBodies.Take<BloodBladeController>(Spawner.Instance?.bloodBladePool);
            if (bloodBlade is null) continue;
            bloodBlade.SetData(hit, targetLayer, p, knockBackForce.Value);
            var t = bloodBlade.Transform;
            t.Position = from;
            float angle = facing + StepDegrees * i;
            t.Rotation = angle;
            // A speck rather than no size: the physics refuses a collider of size 0.
            t.LocalScale = new Vector3(0.001f, 0.001f, 1f);
            t.DOScale(scale, GrowSeconds).SetEase(Ease.OutSine);
            float rad = angle * (MathF.PI / 180f);
            bloodBlade.Fly(from + new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * Reach, FlightSeconds);
        }
    }

    /// <summary>Any blade that drew blood since the cast heals 2 % of the maximum, rounded up.</summary>
    public void CheckBladeHitEnemyAndHeal()
    {
        var p = player;
        if (p is null || bladeHitEnemyNumber <= 0) return;
        // × 2 ÷ 100 rather than × 0.02: 0.02 is a shade above itself in binary and would round 2 up to 3.
        p.CurrentHp = p.CurrentHp + (int)MathF.Ceiling(p.maxHp.Value * 2f / 100f);
    }
}

/// <summary>One blood blade: flies out 4 units through the crowd, each hit counting towards the next heal.</summary>
public sealed class BloodBladeController : Poolable
{
    public const float LifeSeconds = 1f;
    public static readonly Color SparkColor = new(1f, 0.2f, 0.2f);

    /// <summary>A blood blade hurt an enemy.</summary>
    public static event Action? OnBladeHitEnemy { add => OnBladeHitEnemyHandlers.Add(value); remove => OnBladeHitEnemyHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnBladeHitEnemyHandlers = new(typeof(BloodBladeController), nameof(OnBladeHitEnemy));

    public int damage;
    public float moveSpeed;
    public int targetLayer;
    public PlayerBase? player;
    public float knockBackForce;

    private Action? _arrived;

    protected override void Awake() => _arrived = DestroyByPool;

    public override void Init() { }

    public void SetData(int damage, int targetLayer, PlayerBase player, float knockBackForce)
    {
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.player = player;
        this.knockBackForce = knockBackForce;
        CancelInvoke();
        Invoke(nameof(DestroyByPool), LifeSeconds);
    }

    /// <summary>Out to <paramref name="to"/> in <paramref name="seconds"/>, easing off, then back to the pool.</summary>
    public void Fly(Vector3 to, float seconds) => Transform.DOMove(to, seconds).OnComplete(_arrived);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!SkillBase.PassesTargetTest(targetLayer, other)) return;
        if (!SkillBodies.Hit(RunTally.SkillSource(Type_Skill.SSA08), other, damage, knockBackForce, knockBack: true, SparkColor)) return;
        OnBladeHitEnemyHandlers.Handlers?.Invoke();
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        CancelInvoke();
        Transform.DOKill();
        SkillBodies.Release(Spawner.Instance?.bloodBladePool, this);
    }
}
