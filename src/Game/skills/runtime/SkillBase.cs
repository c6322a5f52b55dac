using GlimmerVigil.Host;
using GlimmerVigil.Player;

namespace GlimmerVigil.Skills;

/// <summary>
/// One skill the character owns: a component on a copy of the skill's template, a child of the
/// character, acting by itself on timers named on this component. The level numbers live in
/// <see cref="skillData"/>; the stats below only ever get their base values from the level record,
/// the character's own stats carry the buffs.
/// </summary>
public abstract class SkillBase : Component
{
    /// <summary>A skill began a cool-down: its identifier and the cool-down in seconds.</summary>
    public static event Action<Type_Skill, float>? OnSkillStartCD { add => OnSkillStartCDHandlers.Add(value); remove => OnSkillStartCDHandlers.Remove(value); }
    private static readonly HostEvent<Action<Type_Skill, float>> OnSkillStartCDHandlers = new(typeof(SkillBase), nameof(OnSkillStartCD));

    public PlayerBase? player;

    /// <summary>0 is one star; the highest is the level array length − 1; −1 until set.</summary>
    public int levelNumber = -1;

    public bool isActive;
    public Type_Skill type_Skill = Type_Skill.None;
    public SkillData skillData = new();

    /// <summary>The layers the skill hits.</summary>
    public int targetLayer;

    public CharacterStat sizeA = new(), sizeB = new(), damage = new(), coolDown = new(), bulletRate = new(),
        bulletSpeed = new(), numberOfBullet = new(), duration = new(), knockBackForce = new();

    /// <summary>Highest level number the data allows.</summary>
    public int MaxLevelNumber => (skillData.skillLevelDatas?.Length ?? 0) - 1;

    public abstract void ActiveSkill();
    public abstract void DeactiveSkill();
    public abstract void UpgradeSkill();

    /// <summary>The character's cool-down factor changed.</summary>
    public abstract void UpdateCountDown();

    /// <summary>The character's size factor changed.</summary>
    public virtual void UpdateScale() { }

    public virtual void SetData(PlayerBase player, int levelNumber)
    {
        this.player = player;
        this.levelNumber = levelNumber;
        LoadDataFromConfig(levelNumber);
    }

    public virtual void LoadDataFromConfig(int skillLevel)
    {
        var d = skillData.GetLevelSkillData(skillLevel);
        sizeA.BaseValue = d.sizeA;
        sizeB.BaseValue = d.sizeB;
        damage.BaseValue = d.damagePercent;
        coolDown.BaseValue = d.coolDown;
        bulletRate.BaseValue = d.bulletRate;
        numberOfBullet.BaseValue = d.bulletNumber;
        bulletSpeed.BaseValue = d.bulletSpeed;
        duration.BaseValue = d.duration;
        knockBackForce.BaseValue = d.knockBackForce;
    }

    // ---- the common numbers every spell derives the same way

    /// <summary>Seconds between volleys: the cool-down times the character's cool-down factor.</summary>
    public float Period => coolDown.Value * (player?.skillCountDown.Value ?? 1f);

    /// <summary>Seconds a body or effect lasts: the duration times the character's duration factor.</summary>
    public float Lifetime => duration.Value * (player?.skillDuration.Value ?? 1f);

    /// <summary>Scale of the skill's bodies: its size times the character's size factor.</summary>
    public float Size => sizeA.Value * (player?.skillSizeA.Value ?? 1f);

    /// <summary>One hit's damage before it is made whole; with <paramref name="withXDamage"/> also times the character's extra factor.</summary>
    public float HitDamage(bool withXDamage)
    {
        var p = player;
        if (p is null) return 0f;
        float v = p.damage.Value * damage.Value / 100f;
        return withXDamage ? v * p.XDamageValue : v;
    }

    /// <summary>Bodies per volley, as the schedule counts them.</summary>
    public int BulletCount => (int)numberOfBullet.Value;

    /// <summary>True when the collider's layer is one the skill hits.</summary>
    public static bool PassesTargetTest(int targetLayer, Collider2D? other) =>
        other is not null && (targetLayer & (1 << other.GameObject.Layer)) != 0;

    public static void RaiseSkillStartCD(Type_Skill type, float seconds) => OnSkillStartCDHandlers.Handlers?.Invoke(type, seconds);

    /// <summary>The standard level-up guard: not above the highest level, and only while acting.</summary>
    protected bool CanUpgrade => isActive && levelNumber < MaxLevelNumber;
}
