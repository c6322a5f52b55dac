using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Skills;

/// <summary>
/// Chooses the cards of one level-up: up to three, from the run's spell pool and buff pool (one
/// entry per level still to take), with the super spells that have become available taking the
/// first positions. A fixed table of eight rows, used in turn, says whether each position prefers
/// a spell or a buff. Once the character holds six spells (super spells included) or six buffs,
/// that pool is cut down to what it owns, once per run. When nothing is left the offer is coins
/// then healing. The level-up screen owns one offer for the whole run.
/// </summary>
public sealed class SkillOffer
{
    /// <summary>Row r, column i: position i prefers a spell (true) or a buff (false) at the r-th offer of a cycle.</summary>
    public static readonly bool[,] skillLearnTree =
    {
        { true, true, true },
        { true, true, false },
        { true, true, true },
        { true, true, false },
        { true, false, false },
        { true, true, true },
        { true, true, false },
        { false, false, false },
    };

    public const int Rows = 8;
    public const int Cards = 3;

    public List<Type_Skill> m_Skill_A_Pool = new();
    public List<Type_Skill> m_Skill_B_Pool = new();
    public int skillLearnTreeIndex;
    public bool isCleanedDontUseSpell;
    public bool isCleanedDontUseBuff;

    public readonly List<Type_Skill> m_All_Magic_Spell_Player = new();
    public readonly List<Type_Skill> m_All_Magic_Spell_And_Super_Player = new();
    public readonly List<Type_Skill> m_All_Magic_Buff_Player = new();

    public readonly List<Type_Skill> tmpSkillAList = new();
    public readonly List<Type_Skill> tmpSkillBList = new();
    public readonly List<Type_Skill> tmpSkillSAList = new();

    /// <summary>The offer: the cards in position order.</summary>
    public readonly List<Model_Item_Skill> m_All_Item_Skill = new();

    /// <summary>The character's skills; when unset, the scene's registry is looked up at each use.</summary>
    public ISkillRegistry? registry;

    /// <summary>
    /// Whether the run can make a skill. A super spell the runtime cannot make is never offered,
    /// however ready its spell is; unset means every skill can be made.
    /// </summary>
    public Func<Type_Skill, bool>? canCreate;

    private ISkillRegistry? Registry => registry ?? RunSeams.Find<ISkillRegistry>();

    /// <summary>A fresh offer with copies of the authored pools (the pools shrink during a run).</summary>
    public static SkillOffer From_Pools(SkillPools pools) => new()
    {
        m_Skill_A_Pool = pools.Expand_Skill_A_Pool(),
        m_Skill_B_Pool = pools.Expand_Skill_B_Pool(),
    };

    /// <summary>Drops every pool entry the run cannot make, saying once per skill which were dropped.</summary>
    public void Remove_Skills_Cannot_Create(Func<Type_Skill, bool> can)
    {
        Drop(m_Skill_A_Pool, can);
        Drop(m_Skill_B_Pool, can);
    }

    private static void Drop(List<Type_Skill> pool, Func<Type_Skill, bool> can)
    {
        Type_Skill logged = Type_Skill.None;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (can(pool[i])) continue;
            if (pool[i] != logged) Log.Warning($"Level-up pool: no skill template makes {pool[i]}; it is left out of the offer.");
            logged = pool[i];
            pool.RemoveAt(i);
        }
    }

    /// <summary>Consumes one entry of a skill: from the spell pool, else the buff pool; super spells and rewards have none.</summary>
    public void Remove_Skill_From_Pool(Type_Skill type_Skill)
    {
        int i = m_Skill_A_Pool.IndexOf(type_Skill);
        if (i >= 0) { m_Skill_A_Pool.RemoveAt(i); return; }
        i = m_Skill_B_Pool.IndexOf(type_Skill);
        if (i >= 0) m_Skill_B_Pool.RemoveAt(i);
    }

    /// <summary>Fills the three owned lists from the character's skills, in the order it took them.</summary>
    public void Take_Snapshot_Owned_Skills()
    {
        m_All_Magic_Spell_Player.Clear();
        m_All_Magic_Spell_And_Super_Player.Clear();
        m_All_Magic_Buff_Player.Clear();
        var owned = Registry?.Get_All_Type_Skill_Player();
        if (owned is null) return;
        for (int i = 0; i < owned.Count; i++)
        {
            var t = owned[i];
            if (Utils.Check_Is_Skill_Spells(t))
            {
                m_All_Magic_Spell_Player.Add(t);
                m_All_Magic_Spell_And_Super_Player.Add(t);
            }
            else if (Utils.Check_Is_Super(t)) m_All_Magic_Spell_And_Super_Player.Add(t);
            else if (Utils.Check_Is_Skill_Buffs(t)) m_All_Magic_Buff_Player.Add(t);
        }
    }

    /// <summary>Super spells of the owned spells at five stars or more whose linked buff is owned too.</summary>
    public List<Type_Skill> Get_All_SA_Can_Upgrade()
    {
        var result = new List<Type_Skill>();
        var reg = Registry;
        if (reg is null) return result;
        var owned = reg.Get_All_Type_Skill_Player();
        for (int i = 0; i < owned.Count; i++)
        {
            var t = owned[i];
            if (!Utils.Check_Is_Skill_Spells(t)) continue;
            if (reg.Get_Current_Level_Skill(t.ToString()) < Utils.Max_Star) continue;
            if (!owned.Contains(Utils.Get_TypeBuff_Connect_With_Spell(t))) continue;
            var super = Utils.Get_Super_Skill(t);
            if (canCreate is not null && !canCreate(super)) continue;
            result.Add(super);
        }
        return result;
    }

    /// <summary>Builds the offer in <see cref="m_All_Item_Skill"/> and moves to the next row of the table.</summary>
    public void Init_Data_Item_Skill_By_Pool()
    {
        m_All_Item_Skill.Clear();
        tmpSkillAList.Clear();
        tmpSkillBList.Clear();
        tmpSkillSAList.Clear();

        if (!isCleanedDontUseSpell && m_All_Magic_Spell_And_Super_Player.Count >= Utils.Bar_Slots)
        {
            Keep_Only(m_Skill_A_Pool, m_All_Magic_Spell_Player);
            isCleanedDontUseSpell = true;
        }
        if (!isCleanedDontUseBuff && m_All_Magic_Buff_Player.Count >= Utils.Bar_Slots)
        {
            Keep_Only(m_Skill_B_Pool, m_All_Magic_Buff_Player);
            isCleanedDontUseBuff = true;
        }

        Distinct_Into(m_Skill_A_Pool, tmpSkillAList);
        tmpSkillAList.Shuffle();
        Distinct_Into(m_Skill_B_Pool, tmpSkillBList);
        tmpSkillBList.Shuffle();
        tmpSkillSAList.AddRange(Get_All_SA_Can_Upgrade());
        tmpSkillSAList.Shuffle();

        int r = skillLearnTreeIndex;
        if ((uint)r >= Rows) r = 0;
        for (int i = 0; i < Cards; i++)
        {
            if (tmpSkillSAList.Count > 0) AddSkillSATo3Cards();
            else if (skillLearnTree[r, i])
            {
                if (tmpSkillAList.Count > 0) AddSkillATo3Cards();
                else if (tmpSkillBList.Count > 0) AddSkillBTo3Cards();
            }
            else
            {
                if (tmpSkillBList.Count > 0) AddSkillBTo3Cards();
                else if (tmpSkillAList.Count > 0) AddSkillATo3Cards();
            }
        }
        skillLearnTreeIndex = r + 1 >= Rows ? 0 : r + 1;

        if (m_All_Item_Skill.Count == 0)
        {
            m_All_Item_Skill.Add(new Model_Item_Skill(Type_Skill.Coin, 0));
            m_All_Item_Skill.Add(new Model_Item_Skill(Type_Skill.Restore_HP, 0));
        }
    }

    public void AddSkillSATo3Cards()
    {
        if (tmpSkillSAList.Count == 0) return;
        m_All_Item_Skill.Add(new Model_Item_Skill(Take_Last(tmpSkillSAList), 0));
    }

    public void AddSkillATo3Cards() => Add_Leveled(tmpSkillAList);

    public void AddSkillBTo3Cards() => Add_Leveled(tmpSkillBList);

    private void Add_Leveled(List<Type_Skill> candidates)
    {
        if (candidates.Count == 0) return;
        var t = Take_Last(candidates);
        int level = (Registry?.Get_Current_Level_Skill(t.ToString()) ?? 0) + 1;
        m_All_Item_Skill.Add(new Model_Item_Skill(t, level));
    }

    private static Type_Skill Take_Last(List<Type_Skill> list)
    {
        var t = list[^1];
        list.RemoveAt(list.Count - 1);
        return t;
    }

    private static void Keep_Only(List<Type_Skill> pool, List<Type_Skill> owned)
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (!owned.Contains(pool[i])) pool.RemoveAt(i);
        }
    }

    private static void Distinct_Into(List<Type_Skill> pool, List<Type_Skill> into)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (!into.Contains(pool[i])) into.Add(pool[i]);
        }
    }
}
