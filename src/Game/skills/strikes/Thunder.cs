using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// Lightning (SA001): volleys of strikes on the screen, the first on the nearest enemy, the rest on
/// random ones; each strike hurts everything within its radius.
/// </summary>
public sealed class ThunderSkill : VolleySkill
{
    public static readonly Color SparkColor = new(0.6f, 0.85f, 1f);

    public float thunderDamage;

    public int currentThunderNumber { get => volleyNumber; set => volleyNumber = value; }

    protected override string SpawnOperation => nameof(SpawnThunder);
    protected override bool CoolDownOnActivation => true;
    protected override float FirstVolleyAfterCountDownChange => coolDown.Value;

    public void SpawnThunder() => NextBody();

    protected override void MakeBody(PlayerBase p, int index)
    {
        var at = index == 0 ? p.GetClosestTarget() : p.GetRamdomTargetPositionOnScreen();
        thunderDamage = HitDamage(withXDamage: true);
        ThunderEffect.Strike(Spawner.Instance?.thunderEffectPool, at, sizeB.Value);
        SoundController.Play_Sounds(Type_Sound.Skill_SA001_Lightning);
        StrikeArea.Hit(RunTally.SkillSource(Type_Skill.SA001), at, sizeB.Value, targetLayer, (int)thunderDamage, SparkColor);
    }
}

/// <summary>
/// Thor's hand (SSA01), the super spell of lightning: heavier volleys, every strike on a random
/// enemy on screen.
/// </summary>
public sealed class ThorsHandSkill : VolleySkill
{
    public static readonly Color SparkColor = new(1f, 0.9f, 0.45f);

    public float thunderDamage;

    public int currentThunderNumber { get => volleyNumber; set => volleyNumber = value; }

    protected override string SpawnOperation => nameof(SpawnThunder);
    protected override bool Leveled => false;
    protected override float FirstVolleyAfterCountDownChange => coolDown.Value;

    public void SpawnThunder() => NextBody();

    protected override void MakeBody(PlayerBase p, int index)
    {
        var at = p.GetRamdomTargetPositionOnScreen();
        thunderDamage = HitDamage(withXDamage: true);
        ThunderEffect.Strike(Spawner.Instance?.thorsHandEffectPool, at, sizeB.Value);
        SoundController.Play_Sounds(Type_Sound.Skill_SSA01_Lightning_Super);
        StrikeArea.Hit(RunTally.SkillSource(Type_Skill.SSA01), at, sizeB.Value, targetLayer, (int)thunderDamage, SparkColor);
    }
}

/// <summary>
/// One lightning strike as seen: the bolt coming down on the point and a flash on the ground the
/// size of the strike, fading while the bolt plays. Back to its pool when the bolt has played.
/// </summary>
public sealed class ThunderEffect : Poolable
{
    /// <summary>The pool this effect belongs to (lightning or Thor's hand).</summary>
    public Pool? home;
    public SpriteFrames? bolt;
    public SpriteRenderer? ground;
    public SpriteRenderer? flash;
    public Color groundColor = Color.white;
    public float fadeSeconds = 0.35f;

    private float _age;

    protected override void Awake()
    {
        if (bolt is not null) bolt.onFinished = DestroyByPool;
    }

    protected override void OnEnable() => _age = 0f;

    public override void Init() { }

    /// <summary>Shows a strike from <paramref name="pool"/> at <paramref name="at"/>; nothing when the run has no such effect.</summary>
    public static void Strike(Pool? pool, Vector3 at, float radius)
    {
        if (pool is not { IsInitialised: true } || pool.template is null) return;
        var body = pool.Get();
        body.Transform.Position = new Vector3(at.X, at.Y, 0f);
        if (body is ThunderEffect effect) effect.Show(radius);
    }

    private void Show(float radius)
    {
        _age = 0f;
        if (ground is null) return;
        // The ring art spans two units: scaled by the radius it covers the strike.
        float d = MathF.Max(radius, 0.25f);
        ground.Transform.LocalScale = new Vector3(d, d, 1f);
        ground.color = groundColor;
        if (flash is not null) flash.Transform.LocalScale = new Vector3(d * 0.7f, d * 0.7f, 1f);
    }

    protected override void Update()
    {
        if (ground is null) return;
        _age += Time.deltaTime;
        float a = 1f - MathF.Min(_age / MathF.Max(fadeSeconds, 0.01f), 1f);
        ground.color = groundColor.WithAlpha(groundColor.a * a);
        if (flash is not null) flash.color = Color.white.WithAlpha(0.9f * a * a);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        SkillBodies.Release(home ?? Spawner.Instance?.thunderEffectPool, this);
    }
}
