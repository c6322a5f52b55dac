using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>
/// The lucky wheel's prize draw, without its screen: the ring of sixteen prizes, the selectors'
/// places on it and what lies under them when the wheel stands. The screen times the spin and
/// lights the slots; the random numbers come from the caller, so a draw can be replayed.
/// </summary>
public sealed class LuckyWheelDraw
{
    public const int Slots = 16;

    /// <summary>The selectors step round the first fifteen slots; the super-spell search uses all sixteen.</summary>
    public const int HeadRing = 15;

    /// <summary>The prize of every slot, clockwise from the top left.</summary>
    public readonly List<Skills.Model_Item_Skill> Ring = new();

    /// <summary>The super spells the ring offers.</summary>
    public readonly List<Type_Skill> Supers = new();

    /// <summary>The slot under each selector.</summary>
    public readonly List<int> Heads = new();

    /// <summary>
    /// The sixteen slots: every owned spell or buff still below five stars, and the super spell of
    /// every five-star spell whose buff is owned, repeated round the ring and shuffled. With
    /// nothing left to grow (<paramref name="allAtFullStars"/>, or nothing owned) the ring is all
    /// coins. <paramref name="canCreate"/> says whether a super spell can be made at all.
    /// </summary>
    public void Fill(ISkillRegistry? registry, Func<bool> allAtFullStars, Func<Type_Skill, bool> canCreate)
    {
        Ring.Clear();
        Supers.Clear();
        var owned = registry is null ? new List<Type_Skill>() : OwnedSpellsAndBuffs(registry);
        if (allAtFullStars() || owned.Count == 0)
        {
            for (int i = 0; i < Slots; i++) Ring.Add(new Skills.Model_Item_Skill(Type_Skill.Coin, 0));
            return;
        }
        var all = registry!.Get_All_Type_Skill_Player();
        var candidates = new List<Skills.Model_Item_Skill>();
        for (int i = 0; i < owned.Count; i++)
        {
            var t = owned[i];
            int stars = registry.Get_Current_Level_Skill(t.ToString());
            if (stars <= Utils.Max_Star - 1)
            {
                candidates.Add(new Skills.Model_Item_Skill(t, stars));
                continue;
            }
            if (!Utils.Check_Is_Skill_Spells(t) || stars != Utils.Max_Star) continue;
            var super = Utils.Get_Super_Skill(t);
            if (super == Type_Skill.None || !all.Contains(Utils.Get_TypeBuff_Connect_With_Spell(t)) || !canCreate(super)) continue;
            candidates.Add(new Skills.Model_Item_Skill(super, stars));
            Supers.Add(super);
        }
        if (candidates.Count == 0) candidates.Add(new Skills.Model_Item_Skill(Type_Skill.Coin, 0));
        for (int i = 0; i < Slots; i++)
        {
            var c = candidates[i % candidates.Count];
            Ring.Add(new Skills.Model_Item_Skill(c.type_Skill, c.level));
        }
        Ring.Shuffle();
    }

    private static List<Type_Skill> OwnedSpellsAndBuffs(ISkillRegistry registry)
    {
        if (registry is SkillSystem system) return system.Get_All_Type_Skill_Player_Not_Include_Super();
        var all = registry.Get_All_Type_Skill_Player();
        var kept = new List<Type_Skill>(all.Count);
        for (int i = 0; i < all.Count; i++)
            if (Utils.Check_Is_Skill_Spells(all[i]) || Utils.Check_Is_Skill_Buffs(all[i])) kept.Add(all[i]);
        return kept;
    }

    /// <summary><paramref name="count"/> selectors, all on slot 0 until the spin places them.</summary>
    public void Reset(int count)
    {
        Heads.Clear();
        for (int i = 0; i < count; i++) Heads.Add(0);
    }

    /// <summary>Spreads the selectors evenly round the ring from <paramref name="first"/> (0 to <see cref="HeadRing"/> − 1).</summary>
    public void Place(int first)
    {
        int n = Heads.Count;
        for (int i = 0; i < n; i++) Heads[i] = (int)MathF.Floor((float)Slots / n * i + first) % HeadRing;
    }

    /// <summary>Moves selector <paramref name="k"/> one slot on and returns its new slot.</summary>
    public int Step(int k)
    {
        int head = (Heads[k] + 1) % HeadRing;
        Heads[k] = head;
        return head;
    }

    /// <summary>
    /// The wheel stands: while the ring offers super spells, each selector in turn moves on to the
    /// next super-spell slot after it, one selector for each super spell offered.
    /// </summary>
    public void Stand()
    {
        int supers = Supers.Count;
        for (int k = 0; k < Heads.Count && supers > 0; k++)
        {
            int head = Heads[k];
            for (int step = 1; step <= Slots; step++)
            {
                int slot = (head + step) % Slots;
                if (slot >= Ring.Count || !Utils.Check_Is_Super(Ring[slot].type_Skill)) continue;
                Heads[k] = slot;
                supers--;
                break;
            }
        }
    }

    /// <summary>The prizes under the selectors, in selector order (coins for a slot the ring lacks).</summary>
    public List<Skills.Model_Item_Skill> Prizes()
    {
        var list = new List<Skills.Model_Item_Skill>(Heads.Count);
        for (int k = 0; k < Heads.Count; k++)
        {
            int slot = Heads[k];
            list.Add(slot < Ring.Count ? Ring[slot] : new Skills.Model_Item_Skill(Type_Skill.Coin, 0));
        }
        return list;
    }
}
