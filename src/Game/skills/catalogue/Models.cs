namespace GlimmerVigil.Skills;

/// <summary>
/// One card of the level-up choice or one prize of the lucky wheel. <see cref="level"/> is the star
/// count the card shows: 0 for a super spell or a special reward.
/// </summary>
public sealed class Model_Item_Skill
{
    public Type_Skill type_Skill = Type_Skill.None;
    public int level;

    public Model_Item_Skill() { }

    public Model_Item_Skill(Type_Skill _type_Skill, int _level)
    {
        type_Skill = _type_Skill;
        level = _level;
    }
}

/// <summary>One slot of a bar of owned skills on a screen; <see cref="Type_Skill.None"/> is an empty slot.</summary>
public sealed class Model_Item_Spell
{
    public Type_Skill type_Skill = Type_Skill.None;
    public int level;

    public Model_Item_Spell() { }

    public Model_Item_Spell(Type_Skill _type_Skill, int _level)
    {
        type_Skill = _type_Skill;
        level = _level;
    }
}

/// <summary>The kinds of reward the result and wheel screens hand out.</summary>
public enum Type_Reward
{
    Coin = 0,
}

/// <summary>A reward shown on a screen: what it is and how much.</summary>
public sealed class Model_Reward
{
    public Type_Reward type_Reward;
    public int number;

    public Model_Reward() { }

    public Model_Reward(Type_Reward _type_Reward, int _number)
    {
        type_Reward = _type_Reward;
        number = _number;
    }
}
