using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// Developer keys (Shift and a digit, see DeveloperKeys): each takes (or upgrades) the chaos orb,
/// boomerang, spinner ring, one of their super spells or the blood river. A super spell taken this
/// way joins its spell instead of replacing it, so that both can be watched side by side.
/// </summary>
public sealed class OrbitDeveloperGrants : Component
{
    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        foreach (var row in DeveloperKeys.Of(DeveloperAction.TakeOrbit))
        {
            if (DeveloperKeys.Pressed(row)) Grant((Type_Skill)row.Arg);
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
