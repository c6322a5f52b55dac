using GlimmerVigil.Core;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;

namespace GlimmerVigil.Player;

public partial class PlayerBase
{
    /// <summary>The character's skills by identifier ("SA003", "SB001", …).</summary>
    public readonly Dictionary<string, SkillBase> skills = new(StringComparer.Ordinal);

    partial void DeactivateSkills()
    {
        foreach (var skill in skills.Values) skill.DeactiveSkill();
    }

    partial void ActivateSkills()
    {
        foreach (var skill in skills.Values) skill.ActiveSkill();
    }

    /// <summary>A choice of the level-up screen or the lucky wheel: a reward, an upgrade, a new skill, or a super spell in place of its spell.</summary>
    public void Upgrade_Skill(Type_Skill type_Skill)
    {
        switch (type_Skill)
        {
            case Type_Skill.Restore_HP:
                // × 3 ÷ 10 rather than × 0.3: 0.3 is a shade above itself in binary, and 30 % of 100
                // would come out as 30.000002 and round up to 31.
                CurrentHp = currentHp + (int)MathF.Ceiling(maxHp.Value * 3f / 10f);
                return;
            case Type_Skill.Coin:
                DataSaved.Increase_Coin_In_Game(50, true);
                return;
            case Type_Skill.None:
                return;
        }
        string skillID = type_Skill.ToString();
        if (skills.TryGetValue(skillID, out var owned))
        {
            owned.UpgradeSkill();
            RunTally.Instance?.SkillOwned(type_Skill, owned.levelNumber + 1);
            return;
        }
        if (Utils.Check_Is_Super(type_Skill))
        {
            string spellID = Utils.Get_Skill_Connect_With_Super(type_Skill).ToString();
            if (skills.TryGetValue(spellID, out var spell))
            {
                spell.DeactiveSkill();
                skills.Remove(spellID);
                RunTally.Instance?.SkillGone(Utils.Get_Skill_Connect_With_Super(type_Skill));
            }
        }
        SkillSystem.Instance?.AddSkill(skillID, this);
    }

    /// <summary>Registers a skill the registry made for this character.</summary>
    public void AddSkill(string skillID, SkillBase newSkill) => skills.Add(skillID, newSkill);

    public bool CheckPlayerHasSkill(string skillID) => skills.ContainsKey(skillID);

    /// <summary>The skill's level number, or −1 when the character lacks it.</summary>
    public int Get_Level_Skill(string skill_Id) => skills.TryGetValue(skill_Id, out var s) ? s.levelNumber : -1;

    public List<Type_Skill> Get_All_Type_Skill()
    {
        var list = new List<Type_Skill>(skills.Count);
        foreach (var id in skills.Keys) list.Add(Utils.Get_Type_Skill_By_Id(id));
        return list;
    }

    public void UpdateAllSkillCountDown()
    {
        foreach (var skill in skills.Values) skill.UpdateCountDown();
    }

    public void UpdateAllSkillScale()
    {
        foreach (var skill in skills.Values) skill.UpdateScale();
    }
}
