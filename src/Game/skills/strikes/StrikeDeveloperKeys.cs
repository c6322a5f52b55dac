using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// Developer shortcuts for the strikes and auras: Ctrl+1 to Ctrl+5 take (or upgrade) lightning,
/// Thor's hand, the tide, the holy flame and the meteor. A super spell taken this way joins its
/// spell instead of replacing it, so that both can be watched side by side.
/// </summary>
public sealed class StrikeDeveloperKeys : Component
{
    private static readonly Type_Skill[] Grants =
        { Type_Skill.SA001, Type_Skill.SSA01, Type_Skill.SA004, Type_Skill.SSA04, Type_Skill.SSA02 };

    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        if (!Input.GetKey(Key.LeftControl) && !Input.GetKey(Key.RightControl)) return;
        for (int i = 0; i < Grants.Length; i++)
        {
            if (Input.GetKeyDown(Key.D1 + i)) Grant(Grants[i]);
        }
    }

    public static void Grant(Type_Skill skill)
    {
        var system = SkillSystem.Instance;
        var p = GameplayManager.playerCharacter;
        if (system is null || p is not { IsAlive: true }) return;
        string id = skill.ToString();
        if (Utils.Check_Is_Super(skill) && !p.CheckPlayerHasSkill(id)) system.AddSkill(id, p);
        else system.Upgrade_Skill(skill);
    }
}
