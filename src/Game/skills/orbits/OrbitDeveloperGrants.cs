using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// Developer shortcuts: Shift+1 to Shift+7 take (or upgrade) the chaos orb, boomerang, spinner
/// ring and their super spells, and the blood river. A super spell taken this way joins its spell
/// instead of replacing it, so that both can be watched side by side.
/// </summary>
public sealed class OrbitDeveloperGrants : Component
{
    private static readonly Type_Skill[] Grants =
    {
        Type_Skill.SA005, Type_Skill.SA006, Type_Skill.SA007,
        Type_Skill.SSA05, Type_Skill.SSA06, Type_Skill.SSA07, Type_Skill.SSA08,
    };

    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        if (!Input.GetKey(Key.LeftShift) && !Input.GetKey(Key.RightShift)) return;
        for (int i = 0; i < Grants.Length; i++)
        {
            if (Input.GetKeyDown(Key.D1 + i)) Grant(Grants[i]);
        }
    }

    private static void Grant(Type_Skill skill)
    {
        var registry = SkillSystem.Instance;
        if (registry is null || GameplayManager.playerCharacter is not { IsAlive: true } p) return;
        string id = skill.ToString();
        if (Utils.Check_Is_Super(skill) && !p.CheckPlayerHasSkill(id)) registry.AddSkill(id, p);
        else registry.Upgrade_Skill(skill);
        Log.Info($"Developer grant: {id}");
    }
}
