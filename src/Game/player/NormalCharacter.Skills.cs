/*
 * Grants the opening spell once the base Start has run.
 */
using GlimmerVigil.Core;
using GlimmerVigil.Skills;

namespace GlimmerVigil.Player;

public partial class NormalCharacter
{
    public const string StartingSpell = "SA003";

    partial void AddStartingSpell()
    {
        // A null Instance skips only this grant, not the pool removal.
        SkillSystem.Instance?.AddSkill(StartingSpell, this);
        RunSeams.Find<ISkillOffer>()?.Remove_Skill_From_Pool(Type_Skill.SA003);
    }
}
