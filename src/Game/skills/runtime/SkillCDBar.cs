using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Skills;

/// <summary>
/// The in-run row of cool-down indicators: one per spell and super spell, shown while its
/// cool-down runs. Very short cool-downs are not shown, they would only flicker.
/// </summary>
public sealed class SkillCDBar : Component
{
    public SkillCDItem? SA001_CDItem, SA002_CDItem, SA003_CDItem, SA004_CDItem, SA005_CDItem, SA006_CDItem, SA007_CDItem, SA008_CDItem;
    public SkillCDItem? SSA01_CDItem, SSA02_CDItem, SSA03_CDItem, SSA04_CDItem, SSA05_CDItem, SSA06_CDItem, SSA07_CDItem, SSA08_CDItem;

    /// <summary>Cool-downs shorter than this (seconds) are not shown.</summary>
    public float minCDAllow = 0.5f;

    private bool _subscribed;

    protected override void Start()
    {
        SkillBase.OnSkillStartCD += OnSkillStartCDHandle;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SkillBase.OnSkillStartCD -= OnSkillStartCDHandle;
        _subscribed = false;
    }

    public void OnSkillStartCDHandle(Type_Skill typeSkill, float cdTime)
    {
        if (cdTime < minCDAllow) return;
        var item = ItemOf(typeSkill);
        if (item is null) return;
        item.GameObject.SetActive(true);
        item.StartCountDown(cdTime);
    }

    /// <summary>The indicator of a spell or super spell; none for anything else.</summary>
    public SkillCDItem? ItemOf(Type_Skill type) => type switch
    {
        Type_Skill.SA001 => SA001_CDItem,
        Type_Skill.SA002 => SA002_CDItem,
        Type_Skill.SA003 => SA003_CDItem,
        Type_Skill.SA004 => SA004_CDItem,
        Type_Skill.SA005 => SA005_CDItem,
        Type_Skill.SA006 => SA006_CDItem,
        Type_Skill.SA007 => SA007_CDItem,
        Type_Skill.SA008 => SA008_CDItem,
        Type_Skill.SSA01 => SSA01_CDItem,
        Type_Skill.SSA02 => SSA02_CDItem,
        Type_Skill.SSA03 => SSA03_CDItem,
        Type_Skill.SSA04 => SSA04_CDItem,
        Type_Skill.SSA05 => SSA05_CDItem,
        Type_Skill.SSA06 => SSA06_CDItem,
        Type_Skill.SSA07 => SSA07_CDItem,
        Type_Skill.SSA08 => SSA08_CDItem,
        _ => null,
    };
}

/// <summary>One cool-down indicator: its icon fills from empty to full over the cool-down, then it hides.</summary>
public sealed class SkillCDItem : Component
{
    public Image? skillIcon;
    public float fillAmountValue;
    public bool isRunningCountDown;
    public float countDownTime;
    public float countDownTimeMax;

    public void StartCountDown(float time)
    {
        if (skillIcon is not null) skillIcon.fillAmount = 0f;
        countDownTime = 0f;
        countDownTimeMax = time;
        isRunningCountDown = true;
    }

    protected override void Update()
    {
        if (!isRunningCountDown) return;
        if (skillIcon is not null && countDownTimeMax > 0f) skillIcon.fillAmount = countDownTime / countDownTimeMax;
        countDownTime += Time.deltaTime;
        if (countDownTime >= countDownTimeMax)
        {
            isRunningCountDown = false;
            GameObject.SetActive(false);
        }
    }
}
