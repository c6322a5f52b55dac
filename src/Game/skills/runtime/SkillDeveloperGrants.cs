using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// Developer keys that take (or upgrade) a skill: the rows of <see cref="action"/> in the
/// developer key table (Ctrl and a digit for the strikes and auras, Shift and a digit for the orbs,
/// thrown blades, rings and the blood river). A super spell taken this way joins its spell instead
/// of replacing it, so that both can be watched side by side.
/// </summary>
public sealed class SkillDeveloperGrants : Component
{
    public DeveloperAction action = DeveloperAction.TakeStrike;

    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        foreach (var row in DeveloperKeys.Of(action))
        {
            if (DeveloperKeys.Pressed(row)) Grant((Type_Skill)row.Arg);
        }
    }

    public static void Grant(Type_Skill skill)
    {
        var registry = SkillSystem.Instance;
        if (registry is null || GameplayManager.playerCharacter is not { IsAlive: true } p) return;
        string id = skill.ToString();
        if (Utils.Check_Is_Super(skill) && !p.CheckPlayerHasSkill(id)) registry.AddSkill(id, p);
        else registry.Upgrade_Skill(skill);
        Log.Info($"Developer grant: {id}");
    }
}
