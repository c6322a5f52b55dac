using GlimmerVigil.Core;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Skills;

/// <summary>
/// Stateless helpers that classify, link, filter and copy skill identifiers. The helpers that lay
/// out icons, linked icons and stars for the level-up and pause screens (<c>Updat_Icon</c>,
/// <c>Update_Connect_Skill_Icon</c>, <c>Update_Layout_Star</c>) join this class from the screens'
/// own folder, next to the views that use them.
/// </summary>
public static partial class Utils
{
    private const int Spell_First = 0, Spell_Last = 7;
    private const int Buff_First = 100, Buff_Last = 107;
    private const int Super_First = 200, Super_Last = 207;
    private const int Super_Offset = 200;

    /// <summary>The highest star count; a buff at it counts as complete.</summary>
    public const int Max_Star = 5;

    /// <summary>Slots of each bar of owned skills (spells with super spells, and buffs).</summary>
    public const int Bar_Slots = 6;

    // The buff that completes each spell, by spell value. Fixed by identifier: whatever behaviour
    // carries a buff's identifier, the pairing stays.
    private static readonly Type_Skill[] Buff_Of_Spell =
    [
        Type_Skill.SB007, // SA001
        Type_Skill.SB008, // SA002
        Type_Skill.SB002, // SA003
        Type_Skill.SB005, // SA004
        Type_Skill.SB006, // SA005
        Type_Skill.SB003, // SA006
        Type_Skill.SB004, // SA007
        Type_Skill.SB001, // SA008
    ];

    private static readonly Type_Skill[] Spell_Of_Buff = Invert(Buff_Of_Spell);

    private static readonly Dictionary<string, Type_Skill> Skill_By_Id = BuildIds();

    private static Type_Skill[] Invert(Type_Skill[] buffOfSpell)
    {
        var spellOfBuff = new Type_Skill[buffOfSpell.Length];
        for (int s = 0; s < buffOfSpell.Length; s++) spellOfBuff[(int)buffOfSpell[s] - Buff_First] = (Type_Skill)s;
        return spellOfBuff;
    }

    private static Dictionary<string, Type_Skill> BuildIds()
    {
        var ids = new Dictionary<string, Type_Skill>(24, StringComparer.Ordinal);
        foreach (var t in Enum.GetValues<Type_Skill>())
        {
            if (Check_Is_Skill_Spells(t) || Check_Is_Skill_Buffs(t) || Check_Is_Super(t)) ids.Add(t.ToString(), t);
        }
        return ids;
    }

    // ---- identifiers and kinds ------------------------------------------------------------

    /// <summary>
    /// The skill named exactly <paramref name="skill_id"/> (case matters). Only the 24 skills have
    /// identifiers: "Coin", "Restore_HP", "None" and anything else give <see cref="Type_Skill.None"/>.
    /// </summary>
    public static Type_Skill Get_Type_Skill_By_Id(string? skill_id) =>
        skill_id is not null && Skill_By_Id.TryGetValue(skill_id, out var t) ? t : Type_Skill.None;

    public static bool Check_Is_Skill_Spells(Type_Skill type_Skill) => (int)type_Skill is >= Spell_First and <= Spell_Last;

    public static bool Check_Is_Skill_Buffs(Type_Skill type_Skill) => (int)type_Skill is >= Buff_First and <= Buff_Last;

    public static bool Check_Is_Super(Type_Skill type_Skill) => (int)type_Skill is >= Super_First and <= Super_Last;

    public static bool Check_Is_Super(string? skill_id) => Check_Is_Super(Get_Type_Skill_By_Id(skill_id));

    /// <summary>The level-up pool that holds the skill's remaining levels.</summary>
    public static Type_Pool Get_Type_Pool(Type_Skill type_Skill)
    {
        if (Check_Is_Skill_Spells(type_Skill)) return Type_Pool.Skill_A;
        if (Check_Is_Skill_Buffs(type_Skill)) return Type_Pool.Skill_B;
        return Type_Pool.None;
    }

    // ---- links ----------------------------------------------------------------------------

    /// <summary>The buff that completes a spell; <see cref="Type_Skill.None"/> for anything that is not a spell.</summary>
    public static Type_Skill Get_TypeBuff_Connect_With_Spell(Type_Skill type_Skill) =>
        Check_Is_Skill_Spells(type_Skill) ? Buff_Of_Spell[(int)type_Skill] : Type_Skill.None;

    /// <summary>The spell a buff completes; <see cref="Type_Skill.None"/> for anything that is not a buff.</summary>
    public static Type_Skill Get_Spell_Connect_With_Buff(Type_Skill type_Skill) =>
        Check_Is_Skill_Buffs(type_Skill) ? Spell_Of_Buff[(int)type_Skill - Buff_First] : Type_Skill.None;

    /// <summary>The super spell that replaces a spell; a super spell gives itself; anything else none.</summary>
    public static Type_Skill Get_Super_Skill(Type_Skill type_Skill)
    {
        if (Check_Is_Skill_Spells(type_Skill)) return (Type_Skill)((int)type_Skill + Super_Offset);
        if (Check_Is_Super(type_Skill)) return type_Skill;
        return Type_Skill.None;
    }

    /// <summary>The spell a super spell replaces; <see cref="Type_Skill.None"/> for anything that is not a super spell.</summary>
    public static Type_Skill Get_Skill_Connect_With_Super(Type_Skill type_Skill) =>
        Check_Is_Super(type_Skill) ? (Type_Skill)((int)type_Skill - Super_Offset) : Type_Skill.None;

    // ---- filters --------------------------------------------------------------------------

    /// <summary>The spells of <paramref name="list"/>, in order, duplicates kept.</summary>
    public static List<Type_Skill> Convert_To_Type_Magic_Spell(IReadOnlyList<Type_Skill> list)
    {
        var result = new List<Type_Skill>(list.Count);
        for (int i = 0; i < list.Count; i++) if (Check_Is_Skill_Spells(list[i])) result.Add(list[i]);
        return result;
    }

    /// <summary>The spells and super spells of <paramref name="list"/>, in order.</summary>
    public static List<Type_Skill> Convert_To_Type_Magic_Spell_And_Super(IReadOnlyList<Type_Skill> list)
    {
        var result = new List<Type_Skill>(list.Count);
        for (int i = 0; i < list.Count; i++) if (Check_Is_Skill_Spells(list[i]) || Check_Is_Super(list[i])) result.Add(list[i]);
        return result;
    }

    /// <summary>The buffs of <paramref name="list"/>, in order.</summary>
    public static List<Type_Skill> Convert_To_Type_Magic_Buff(IReadOnlyList<Type_Skill> list)
    {
        var result = new List<Type_Skill>(list.Count);
        for (int i = 0; i < list.Count; i++) if (Check_Is_Skill_Buffs(list[i])) result.Add(list[i]);
        return result;
    }

    /// <summary>How many entries are spells or super spells.</summary>
    public static int Get_Sum_Spell(IReadOnlyList<Type_Skill> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (Check_Is_Skill_Spells(list[i]) || Check_Is_Super(list[i])) n++;
        return n;
    }

    // ---- copies ---------------------------------------------------------------------------

    public static Model_Item_Spell Clone_Item_Magic(Model_Item_Spell model) => new(model.type_Skill, model.level);

    public static Model_Item_Spell Clone_Item_Magic(Type_Skill type_Skill, int level) => new(type_Skill, level);

    public static Model_Item_Spell Clone_Item_Hide_Magic_Spell() => new(Type_Skill.None, 0);

    public static Model_Item_Spell Clone_Item_Hide_Magic_Buff() => new(Type_Skill.None, 0);

    /// <summary>
    /// A display entry the caller may change freely: the same names and icon, a copy of the model at
    /// <paramref name="level"/> and copies of both description lists.
    /// </summary>
    public static Data_Item_Skill Clone_Data_Item_Skill(Data_Item_Skill input, int level)
    {
        var copy = new Data_Item_Skill
        {
            name_Skill_EN = input.name_Skill_EN,
            name_Skill_VI = input.name_Skill_VI,
            model_Item_Skill = new Model_Item_Spell(input.model_Item_Skill.type_Skill, level),
            icon_Sprite = input.icon_Sprite,
        };
        copy.Add_Data_Des_EN(input.descriptions_EN);
        copy.Add_Data_Des_VI(input.descriptions_VI);
        return copy;
    }

    // ---- completion -----------------------------------------------------------------------

    /// <summary>
    /// True when the character has nothing left to grow: every owned buff at five stars and every
    /// spell slot holding a super spell. The lucky wheel then pays coins only.
    /// </summary>
    public static bool Check_Is_Full_Star_Skill()
    {
        var registry = RunSeams.Find<ISkillRegistry>();
        if (registry is null) return false;
        var owned = registry.Get_All_Type_Skill_Player();
        return Check_Is_Full_Star_Skill(Convert_To_Type_Magic_Buff(owned), Convert_To_Type_Magic_Spell_And_Super(owned), registry);
    }

    public static bool Check_Is_Full_Star_Skill(IReadOnlyList<Type_Skill> m_All_Magic_Buff_Player, IReadOnlyList<Type_Skill> m_All_Magic_Spell_And_Super_Player) =>
        Check_Is_Full_Star_Skill(m_All_Magic_Buff_Player, m_All_Magic_Spell_And_Super_Player, RunSeams.Find<ISkillRegistry>());

    /// <summary>The same test with the registry given; without one no buff has any stars.</summary>
    public static bool Check_Is_Full_Star_Skill(IReadOnlyList<Type_Skill> m_All_Magic_Buff_Player, IReadOnlyList<Type_Skill> m_All_Magic_Spell_And_Super_Player, ISkillRegistry? registry)
    {
        for (int i = 0; i < m_All_Magic_Buff_Player.Count; i++)
        {
            int stars = registry?.Get_Current_Level_Skill(m_All_Magic_Buff_Player[i].ToString()) ?? 0;
            if (stars < Max_Star) return false;
        }
        int supers = 0;
        for (int i = 0; i < m_All_Magic_Spell_And_Super_Player.Count; i++) if (Check_Is_Super(m_All_Magic_Spell_And_Super_Player[i])) supers++;
        return supers >= Bar_Slots;
    }

    // ---- rewards --------------------------------------------------------------------------

    /// <summary>Banks a coin reward into the saved coin total; other rewards bank nothing.</summary>
    public static void Save_Data_Item_Reward(Model_Reward model)
    {
        if (model.type_Reward == Type_Reward.Coin) DataSaved.Increase_Coin(model.number, true);
    }
}
