using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// Developer keys for the strikes and auras (Ctrl and a digit, see DeveloperKeys): each takes
/// (or upgrades) one. A super spell taken this way joins its spell instead of replacing it, so
/// that both can be watched side by side.
/// </summary>
public sealed class StrikeDeveloperKeys : Component
{
    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        foreach (var row in DeveloperKeys.Of(DeveloperAction.TakeStrike))
        {
            if (DeveloperKeys.Pressed(row)) Grant((Type_Skill)row.Arg);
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
