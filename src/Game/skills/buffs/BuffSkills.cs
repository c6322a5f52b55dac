using GlimmerVigil.Player;

namespace GlimmerVigil.Skills;

/// <summary>
/// A buff that changes one of the character's stats by a fraction that grows with its level. It
/// keeps the one modifier it placed so that exactly that one comes off again; buffs on the same
/// stat add up before they multiply.
/// </summary>
public abstract class ModifierBuffSkill<T> : SkillBase where T : struct, IBuffLevel
{
    /// <summary>The per-level fractions, indexed by level number.</summary>
    protected abstract T[] Levels { get; }

    /// <summary>The modifier this buff has on its stat, if any.</summary>
    protected abstract StatModifier? Placed { get; set; }

    /// <summary>The character's stat this buff changes.</summary>
    protected abstract CharacterStat? StatOf(PlayerBase player);

    /// <summary>The modifier's value for a level's fraction (a cut is negative).</summary>
    protected virtual float ModifierValue(float fraction) => fraction;

    /// <summary>Runs after the modifier went on; <paramref name="valueBefore"/> is the stat before the change.</summary>
    protected virtual void AfterAdding(PlayerBase player, float valueBefore) { }

    protected virtual void AfterRemoving(PlayerBase player) { }

    /// <summary>The fraction of a level, 0 outside the table.</summary>
    public float ValueAt(int level)
    {
        var levels = Levels;
        return levels is not null && (uint)level < (uint)levels.Length ? levels[level].Value : 0f;
    }

    public override void ActiveSkill()
    {
        isActive = true;
        var p = player;
        var stat = p is null ? null : StatOf(p);
        if (p is null || stat is null) return;
        float before = stat.Value;
        Place(stat);
        AfterAdding(p, before);
    }

    public override void UpgradeSkill()
    {
        if (!CanUpgrade) return;
        levelNumber++;
        var p = player;
        var stat = p is null ? null : StatOf(p);
        if (p is null || stat is null) return;
        float before = stat.Value;
        if (Placed is { } old) stat.RemoveModifier(old);
        Place(stat);
        AfterAdding(p, before);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        var p = player;
        var stat = p is null ? null : StatOf(p);
        if (p is null || stat is null || Placed is not { } old) return;
        stat.RemoveModifier(old);
        Placed = null;
        AfterRemoving(p);
    }

    public override void UpdateCountDown() { }
    public override void UpdateScale() { }

    private void Place(CharacterStat stat)
    {
        var mod = new StatModifier(ModifierValue(ValueAt(levelNumber)), StatModType.PercentAdd, this);
        Placed = mod;
        stat.AddModifier(mod);
    }
}

/// <summary>More maximum health; current health rises by what the maximum gained (it never falls when the buff goes).</summary>
public sealed class SaphireHeartSkill : ModifierBuffSkill<SaphireHeartSkillData>
{
    public SaphireHeartSkillData[] saphireHeartSkillDatas = [];
    public StatModifier? hpModifier;

    protected override SaphireHeartSkillData[] Levels => saphireHeartSkillDatas;
    protected override StatModifier? Placed { get => hpModifier; set => hpModifier = value; }
    protected override CharacterStat? StatOf(PlayerBase player) => player.maxHp;

    protected override void AfterAdding(PlayerBase player, float valueBefore)
    {
        int gained = (int)MathF.Ceiling(player.maxHp.Value - valueBefore);
        player.CurrentHp = player.currentHp + gained;
    }
}

/// <summary>Faster movement.</summary>
public sealed class SorcererBootSkill : ModifierBuffSkill<SorcererBootSkillData>
{
    public SorcererBootSkillData[] sorcererBootSkillDatas = [];
    public StatModifier? speedModifier;

    protected override SorcererBootSkillData[] Levels => sorcererBootSkillDatas;
    protected override StatModifier? Placed { get => speedModifier; set => speedModifier = value; }
    protected override CharacterStat? StatOf(PlayerBase player) => player.speed;
}

/// <summary>More damage for every skill.</summary>
public sealed class SacredFlameSkill : ModifierBuffSkill<DamageSkillData>
{
    public DamageSkillData[] sacredFlameSkillDatas = [];
    public StatModifier? damageModifier;

    protected override DamageSkillData[] Levels => sacredFlameSkillDatas;
    protected override StatModifier? Placed { get => damageModifier; set => damageModifier = value; }
    protected override CharacterStat? StatOf(PlayerBase player) => player.damage;
}

/// <summary>Longer-lasting skill bodies and effects.</summary>
public sealed class SandClockSkill : ModifierBuffSkill<DurationSkillData>
{
    public DurationSkillData[] durationSkillDatas = [];
    public StatModifier? durationModifier;

    protected override DurationSkillData[] Levels => durationSkillDatas;
    protected override StatModifier? Placed { get => durationModifier; set => durationModifier = value; }
    protected override CharacterStat? StatOf(PlayerBase player) => player.skillDuration;
}

/// <summary>Bigger skills; every skill rescales what it has out at once, on taking and on losing it.</summary>
public sealed class SpaceCharmSkill : ModifierBuffSkill<SpaceCharmSkillData>
{
    public SpaceCharmSkillData[] spaceCharmSkillDatas = [];
    public StatModifier? scaleModifier;

    protected override SpaceCharmSkillData[] Levels => spaceCharmSkillDatas;
    protected override StatModifier? Placed { get => scaleModifier; set => scaleModifier = value; }
    protected override CharacterStat? StatOf(PlayerBase player) => player.skillSizeA;
    protected override void AfterAdding(PlayerBase player, float valueBefore) => player.UpdateAllSkillScale();
    protected override void AfterRemoving(PlayerBase player) => player.UpdateAllSkillScale();
}

/// <summary>Shorter cool-downs; the spells that follow the factor restart their schedules.</summary>
public sealed class WindCharmSkill : ModifierBuffSkill<CountDownData>
{
    public CountDownData[] countDownDatas = [];
    public StatModifier? cdModifier;

    protected override CountDownData[] Levels => countDownDatas;
    protected override StatModifier? Placed { get => cdModifier; set => cdModifier = value; }
    protected override CharacterStat? StatOf(PlayerBase player) => player.skillCountDown;
    protected override float ModifierValue(float fraction) => -fraction;
    protected override void AfterAdding(PlayerBase player, float valueBefore) => player.UpdateAllSkillCountDown();
}

/// <summary>Heals a share of maximum health every 3 s while hurt.</summary>
public sealed class RubyHeartSkill : SkillBase
{
    public const string HealOperation = "HealPlayer";
    public const float HealEvery = 3f;

    public RubyHeartSkillData[] rubyHeartSkillDatas = [];

    public float HealFraction => (uint)levelNumber < (uint)rubyHeartSkillDatas.Length ? rubyHeartSkillDatas[levelNumber].healIncreasePercent : 0f;

    public override void ActiveSkill()
    {
        isActive = true;
        InvokeRepeating(HealOperation, 0f, HealEvery);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        CancelInvoke();
    }

    public override void UpgradeSkill()
    {
        if (!CanUpgrade) return;
        levelNumber++;
        CancelInvoke();
        InvokeRepeating(HealOperation, 0f, HealEvery);
    }

    public void HealPlayer()
    {
        var p = player;
        if (p is null || p.currentHp >= p.maxHp.Value) return;
        p.CurrentHp = p.currentHp + (int)(p.maxHp.Value * HealFraction);
    }

    public override void UpdateCountDown() { }
    public override void UpdateScale() { }
}

/// <summary>A wider pick-up range; each level sets the range, it does not add to it.</summary>
public sealed class MagnetSkill : SkillBase
{
    public MagnetSkillData[] magnetSkillDatas = [];

    public float RangeFraction => (uint)levelNumber < (uint)magnetSkillDatas.Length ? magnetSkillDatas[levelNumber].increaseScalePercent : 0f;

    public override void ActiveSkill()
    {
        isActive = true;
        player?.IncreaseExpPickRange(RangeFraction);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        player?.IncreaseExpPickRange(0f);
    }

    public override void UpgradeSkill()
    {
        if (!CanUpgrade) return;
        levelNumber++;
        player?.IncreaseExpPickRange(RangeFraction);
    }

    public override void UpdateCountDown() { }
    public override void UpdateScale() { }
}
