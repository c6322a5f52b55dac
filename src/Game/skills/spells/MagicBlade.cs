using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// Spectral blades (SA008) slashing out from the character along its direction of travel; more
/// blades fan out evenly around it. They pierce: one blade can hit many enemies.
/// </summary>
public sealed class MagicBladeSkill : VolleySkill
{
    public const float Reach = 3f;
    public const float GrowSeconds = 0.4f;

    public MagicBladeController? magicBlade;
    public Vector3 defaultMagicBladeScale = new(2.5f, 1.5f, 2.5f);

    public int currentMagicBladeNumber { get => volleyNumber; set => volleyNumber = value; }

    protected override string SpawnOperation => nameof(SpawnMagicBlade);

    public void SpawnMagicBlade() => NextBody();

    protected override void MakeBody(PlayerBase p, int index)
    {
        SoundController.Play_Sounds(Type_Sound.Skill_SA008_Blade);
        magicBlade = SkillBodies.Take<MagicBladeController>(Spawner.Instance?.magicBladePool);
        if (magicBlade is null) return;
        magicBlade.SetData((int)HitDamage(withXDamage: false), targetLayer, knockBackForce.Value);
        var t = magicBlade.Transform;
        var from = Transform.Position;
        t.Position = from;
        int n = Math.Max(1, BulletCount);
        float angle = SkillBodies.RightTowards(p.MoveDirection) + 360f / n * index;
        t.Rotation = angle;
        // As good as nothing to see, but not zero: the physics refuses a shape of no size.
        t.LocalScale = new Vector3(0.001f, 0.001f, 1f);
        t.DOScale(defaultMagicBladeScale * Size, GrowSeconds).SetEase(Ease.OutSine);
        float rad = angle * (MathF.PI / 180f);
        var to = from + new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * Reach;
        magicBlade.Fly(to, GrowSeconds);
    }
}

/// <summary>One spectral blade: grows as it slashes outwards, hurts and pushes every enemy it passes, gone after its slash or 1 s.</summary>
public sealed class MagicBladeController : Poolable
{
    public static readonly Color SparkColor = new(0.5f, 1f, 0.95f);

    public int damage;
    public float moveSpeed;
    public int targetLayer;
    public float knockBackForce;
    public SpriteRenderer? _sprite;
    public Color tempColor;

    private Action? _arrived;

    protected override void Awake() => _arrived = DestroyByPool;

    public override void Init()
    {
        if (_sprite is null) return;
        tempColor = _sprite.color.WithAlpha(1f);
        _sprite.color = tempColor;
    }

    public void SetData(int damage, int targetLayer, float knockBackForce)
    {
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.knockBackForce = knockBackForce;
        CancelInvoke();
        Invoke(nameof(DestroyByPool), 1f);
    }

    /// <summary>The slash: out to <paramref name="to"/> in <paramref name="seconds"/>, easing off, then back to the pool.</summary>
    public void Fly(Vector3 to, float seconds) =>
        Transform.DOMove(to, seconds).SetEase(Ease.OutSine).OnComplete(_arrived);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!SkillBase.PassesTargetTest(targetLayer, other)) return;
        SkillBodies.Hit(RunTally.SkillSource(Type_Skill.SA008), other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        Transform.DOKill();
        SkillBodies.Release(Spawner.Instance?.magicBladePool, this);
    }
}
