namespace GlimmerVigil.Skills;

/// <summary>
/// What the catalogue's helpers ask of the scene's skill registry: the character's skills and their
/// star counts. The registry registers itself as this service of the host while it lives
/// (<c>GameHost.Current.RegisterService&lt;ISkillRegistry&gt;(this)</c>); without one the character
/// owns nothing.
/// </summary>
public interface ISkillRegistry
{
    /// <summary>The character's level number of the skill + 1: 0 when it lacks it, 1 … 5 for one to five stars.</summary>
    int Get_Current_Level_Skill(string skillID);

    /// <summary>The identifiers of the character's skills in the order it took them; empty without a character.</summary>
    List<Type_Skill> Get_All_Type_Skill_Player();
}
