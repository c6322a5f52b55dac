using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.UI;

namespace GlimmerVigil.Skills;

/// <summary>
/// Builds the in-run row of cool-down indicators under the top bar. Each spell has a fixed slot
/// (SA001 first), shared with the super spell that replaces it, so an icon never jumps about;
/// an indicator shows the skill's icon dimmed with a clock sweep filling it over the cool-down.
/// </summary>
public static class SkillCDBarBuilder
{
    public const float Slot = 104f;
    public const float IconSize = 92f;
    public const float Top = 236f;

    /// <summary>Seconds below which a cool-down is not shown.</summary>
    public const float MinShown = 0.5f;

    public static SkillCDBar Build(Transform hud)
    {
        var row = Ui.Element("SkillCDBar", hud);
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, Top), new Vector2(Slot * 8, Slot));
        // Only the cool-downs running are shown, packed side by side from the middle: a skill
        // without one leaves no hole in the row.
        var pack = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        pack.childAlignment = ChildAlignment.MiddleCenter;
        pack.spacing = Slot - IconSize;
        var bar = row.GameObject.AddComponent<SkillCDBar>();
        bar.minCDAllow = MinShown;
        var icons = Data_Sprite_Icon.Current;
        for (int i = 0; i < 8; i++)
        {
            var spell = (Type_Skill)i;
            var super = Utils.Get_Super_Skill(spell);
            Assign(bar, spell, Item(row.Transform, spell, i, icons.Get_Icon_Magic_Spell(spell)));
            Assign(bar, super, Item(row.Transform, super, i, icons.Get_Icon_Magic_Super(super)));
        }
        return bar;
    }

    private static SkillCDItem Item(Transform row, Type_Skill type, int slot, Sprite? icon)
    {
        var back = Ui.Image(row, type + "_CDItem", icon, new Color(0.35f, 0.35f, 0.4f, 0.75f));
        back.raycastTarget = false;
        // Half the spare width goes before the icon: slot 3 starts at 3 × 104 + (104 − 92) / 2 =
        // 318.
        back.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(slot * Slot + (Slot - IconSize) * 0.5f, 0f), new Vector2(IconSize, IconSize));
        var fill = Ui.Image(back.Transform, "Fill", icon, Color.white);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0f;
        var item = back.GameObject.AddComponent<SkillCDItem>();
        // The item drives only this bright copy; the dimmed one behind it stays whole.
        item.skillIcon = fill;
        // Starts hidden; the bar activates it when a cool-down begins, and the item deactivates
        // itself at the end.
        back.GameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// These pairs must match SkillCDBar.ItemOf. A type without a case is dropped silently, leaving
    /// an indicator that the bar cannot find and that stays hidden.
    /// </summary>
    private static void Assign(SkillCDBar bar, Type_Skill type, SkillCDItem item)
    {
        switch (type)
        {
            case Type_Skill.SA001: bar.SA001_CDItem = item; break;
            case Type_Skill.SA002: bar.SA002_CDItem = item; break;
            case Type_Skill.SA003: bar.SA003_CDItem = item; break;
            case Type_Skill.SA004: bar.SA004_CDItem = item; break;
            case Type_Skill.SA005: bar.SA005_CDItem = item; break;
            case Type_Skill.SA006: bar.SA006_CDItem = item; break;
            case Type_Skill.SA007: bar.SA007_CDItem = item; break;
            case Type_Skill.SA008: bar.SA008_CDItem = item; break;
            case Type_Skill.SSA01: bar.SSA01_CDItem = item; break;
            case Type_Skill.SSA02: bar.SSA02_CDItem = item; break;
            case Type_Skill.SSA03: bar.SSA03_CDItem = item; break;
            case Type_Skill.SSA04: bar.SSA04_CDItem = item; break;
            case Type_Skill.SSA05: bar.SSA05_CDItem = item; break;
            case Type_Skill.SSA06: bar.SSA06_CDItem = item; break;
            case Type_Skill.SSA07: bar.SSA07_CDItem = item; break;
            case Type_Skill.SSA08: bar.SSA08_CDItem = item; break;
        }
    }
}
