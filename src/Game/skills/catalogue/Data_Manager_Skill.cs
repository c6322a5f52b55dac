/*
 * Looks up the display entry for a skill value: the value picks one of three arrays or a reward
 * field, and its offset in the block (0, 100 or 200) picks the slot. Array position therefore
 * carries meaning, which Validate checks by comparing each entry's own identifier with the one its
 * slot stands for. A value that fits no block, or an empty array, yields an entry built from the
 * identifier itself. Compose and Add_Localization_Terms both walk the same sequence of entries;
 * composing changes the English texts that serve as terms, so terms added earlier keep the
 * uncomposed spelling.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;

namespace GlimmerVigil.Skills;

/// <summary>
/// The display catalogue of every skill and of the two special rewards, read from
/// content/data/skills/skill_texts.json and handed to the in-run screens by the scene's look-up pool.
/// </summary>
public sealed class Data_Manager_Skill : IValidatable
{
    public Data_Item_Skill m_Data_Item_Coin = new();
    public Data_Item_Skill m_Data_Item_Restore_HP = new();

    /// <summary>Spells by value (SA001 = 0).</summary>
    public Data_Item_Skill[] m_All_Data_Skill_Spells = [];

    /// <summary>Buffs by value − 100.</summary>
    public Data_Item_Skill[] m_All_Data_Skill_Buffs = [];

    /// <summary>Super spells by value − 200.</summary>
    public Data_Item_Skill[] m_All_Data_Skill_Supers = [];

    /// <summary>
    /// Tests the kind first and then subtracts the start of that block, so 103 reads slot 3 of the
    /// buffs and 203 slot 3 of the supers. Values of no known kind fall through to an entry that
    /// shows the identifier.
    /// </summary>
    public Data_Item_Skill Get_Data_Skill(Type_Skill type_Skill)
    {
        int v = (int)type_Skill;
        if (Utils.Check_Is_Skill_Spells(type_Skill)) return Wrap(m_All_Data_Skill_Spells, v, type_Skill);
        if (Utils.Check_Is_Skill_Buffs(type_Skill)) return Wrap(m_All_Data_Skill_Buffs, v - 100, type_Skill);
        if (type_Skill == Type_Skill.Restore_HP) return m_Data_Item_Restore_HP;
        if (type_Skill == Type_Skill.Coin) return m_Data_Item_Coin;
        if (Utils.Check_Is_Super(type_Skill)) return Wrap(m_All_Data_Skill_Supers, v - 200, type_Skill);
        return AsIdentifier(type_Skill);
    }

    /// <summary>The icon's sprite name of a skill or reward; empty when the catalogue has none.</summary>
    public string Get_Icon_Sprite(Type_Skill type_Skill) => Get_Data_Skill(type_Skill).icon_Sprite;

    private static Data_Item_Skill Wrap(Data_Item_Skill[] entries, int index, Type_Skill type)
    {
        // Only a catalogue that failed to load is empty; a card then shows the identifier.
        if (entries is null || entries.Length == 0) return AsIdentifier(type);
        // The remainder keeps the index inside an array shorter than its block: with 5 entries,
        // index 6 shows entry 1. It needs an index of zero or more, because a negative one stays
        // negative under %.
        return entries[index % entries.Length];
    }

    /// <summary>
    /// Builds a new entry on each call, with the identifier as both names and as the one
    /// description per language. Since descriptions wrap by level, that single text answers for all
    /// levels; the icon name stays empty.
    /// </summary>
    private static Data_Item_Skill AsIdentifier(Type_Skill type)
    {
        string id = type.ToString();
        var entry = new Data_Item_Skill { name_Skill_EN = id, name_Skill_VI = id, model_Item_Skill = new Model_Item_Spell(type, 0) };
        entry.descriptions_EN.Add(id);
        entry.descriptions_VI.Add(id);
        return entry;
    }

    /// <summary>A catalogue that shows every identifier as its own name: what the screens get when the file is bad.</summary>
    public static Data_Manager_Skill Create_Identifiers_Only()
    {
        var m = new Data_Manager_Skill
        {
            m_Data_Item_Coin = AsIdentifier(Type_Skill.Coin),
            m_Data_Item_Restore_HP = AsIdentifier(Type_Skill.Restore_HP),
            m_All_Data_Skill_Spells = new Data_Item_Skill[8],
            m_All_Data_Skill_Buffs = new Data_Item_Skill[8],
            m_All_Data_Skill_Supers = new Data_Item_Skill[8],
        };
        // Slot i must hold block start + i, the inverse of the subtraction in Get_Data_Skill;
        // another order would label cards with the wrong identifier.
        for (int i = 0; i < 8; i++)
        {
            m.m_All_Data_Skill_Spells[i] = AsIdentifier((Type_Skill)i);
            m.m_All_Data_Skill_Buffs[i] = AsIdentifier((Type_Skill)(100 + i));
            m.m_All_Data_Skill_Supers[i] = AsIdentifier((Type_Skill)(200 + i));
        }
        return m;
    }

    /// <summary>
    /// Teaches the localisation table every name and description, English text as the term, so the
    /// screens' translation of a title or description finds its Vietnamese. A term the table already
    /// has keeps its texts.
    /// </summary>
    public void Add_Localization_Terms(LocalizationTable table)
    {
        foreach (var entry in Entries())
        {
            AddTerm(table, entry.name_Skill_EN, entry.name_Skill_VI);
            // Texts are paired by position, so only the levels that both languages have become
            // terms: 5 English and 4 Vietnamese texts give 4 terms.
            int n = Math.Min(entry.descriptions_EN.Count, entry.descriptions_VI.Count);
            for (int i = 0; i < n; i++) AddTerm(table, entry.descriptions_EN[i], entry.descriptions_VI[i]);
        }
    }

    private static void AddTerm(LocalizationTable table, string en, string vi)
    {
        // The first entry to bring a term wins, whether it came from the table beforehand or from
        // an earlier entry in this walk.
        if (string.IsNullOrEmpty(en) || table.Contains(en)) return;
        table.Set(en, new Dictionary<string, string> { ["en"] = en, ["vi"] = vi });
    }

    /// <summary>Composes every text (NFC): the fonts carry only precomposed Vietnamese letters.</summary>
    internal void Compose()
    {
        foreach (var e in Entries())
        {
            e.name_Skill_EN = TextNormalizer.ToComposed(e.name_Skill_EN);
            e.name_Skill_VI = TextNormalizer.ToComposed(e.name_Skill_VI);
            for (int i = 0; i < e.descriptions_EN.Count; i++) e.descriptions_EN[i] = TextNormalizer.ToComposed(e.descriptions_EN[i]);
            for (int i = 0; i < e.descriptions_VI.Count; i++) e.descriptions_VI[i] = TextNormalizer.ToComposed(e.descriptions_VI[i]);
        }
    }

    /// <summary>
    /// Yields the rewards first, then spells, buffs and supers, and skips null slots so that a hole
    /// in an array does not stop the walk. This order decides which entry supplies a shared term.
    /// </summary>
    private IEnumerable<Data_Item_Skill> Entries()
    {
        yield return m_Data_Item_Coin;
        yield return m_Data_Item_Restore_HP;
        foreach (var e in m_All_Data_Skill_Spells) if (e is not null) yield return e;
        foreach (var e in m_All_Data_Skill_Buffs) if (e is not null) yield return e;
        foreach (var e in m_All_Data_Skill_Supers) if (e is not null) yield return e;
    }

    // ---- checks on load -------------------------------------------------------------------

    public void Validate(List<string> problems)
    {
        // The English texts are terms of one table: the same English must mean the same Vietnamese.
        var terms = new Dictionary<string, (string vi, string who)>(StringComparer.Ordinal);
        // A reward has no levels, so it needs exactly one description. The same terms dictionary
        // goes through all five checks, which lets a clash between, say, a spell and a buff show
        // up.
        CheckEntry(nameof(m_Data_Item_Coin), m_Data_Item_Coin, Type_Skill.Coin, 1, terms, problems);
        CheckEntry(nameof(m_Data_Item_Restore_HP), m_Data_Item_Restore_HP, Type_Skill.Restore_HP, 1, terms, problems);
        CheckKind(nameof(m_All_Data_Skill_Spells), m_All_Data_Skill_Spells, 0, terms, problems);
        CheckKind(nameof(m_All_Data_Skill_Buffs), m_All_Data_Skill_Buffs, 100, terms, problems);
        CheckKind(nameof(m_All_Data_Skill_Supers), m_All_Data_Skill_Supers, 200, terms, problems);
    }

    private static void CheckKind(string field, Data_Item_Skill[] entries, int first, Dictionary<string, (string, string)> terms, List<string> problems)
    {
        // A wrong length is reported but does not end the check, so the entries that are present
        // still get their own messages in the same pass.
        if (entries.Length != 8) problems.Add($"{field}: has {entries.Length} entries, needs 8 ({(Type_Skill)first} to {(Type_Skill)(first + 7)} in order)");
        for (int i = 0; i < entries.Length; i++)
        {
            var expected = (Type_Skill)(first + i);
            string where = $"{field}[{i}]";
            if (i >= 8)
            {
                problems.Add($"{where}: there is no skill at this position");
                continue;
            }
            // The number of descriptions required follows the level count of the skill this slot
            // stands for, not of the one the entry names.
            CheckEntry(where, entries[i], expected, SkillLevelUse.Level_Count(expected), terms, problems);
        }
    }

    private static void CheckEntry(string where, Data_Item_Skill? e, Type_Skill expected, int levels, Dictionary<string, (string vi, string who)> terms, List<string> problems)
    {
        if (e is null) { problems.Add($"{expected} ({where}): empty entry"); return; }
        // An entry without a model counts as None and so fails the comparison below.
        var type = e.model_Item_Skill?.type_Skill ?? Type_Skill.None;
        if (type != expected)
        {
            string named = Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString();
            problems.Add($"{where}: describes {named}, but this position is {expected}'s");
            // Stops here because the texts belong to some other skill; checking them against this
            // position's level count would only add misleading messages.
            return;
        }
        string who = $"{expected} ({where})";
        if (string.IsNullOrWhiteSpace(e.name_Skill_EN)) problems.Add($"{who}: name_Skill_EN is missing");
        if (string.IsNullOrWhiteSpace(e.name_Skill_VI)) problems.Add($"{who}: name_Skill_VI is missing");
        CheckTexts(who, nameof(e.descriptions_EN), e.descriptions_EN, levels, problems);
        CheckTexts(who, nameof(e.descriptions_VI), e.descriptions_VI, levels, problems);
        if (string.IsNullOrWhiteSpace(e.icon_Sprite)) problems.Add($"{who}: icon_Sprite is missing");
        else if (!File.Exists(Path.Combine(ContentPaths.Sprites, e.icon_Sprite + ".png")))
            problems.Add($"{who}: icon_Sprite '{e.icon_Sprite}' is not a sprite under content/sprites");

        SameMeaning(who, e.name_Skill_EN, e.name_Skill_VI, terms, problems);
        // Unequal counts were already reported by CheckTexts, so only the pairs that exist are
        // compared.
        int n = Math.Min(e.descriptions_EN.Count, e.descriptions_VI.Count);
        for (int i = 0; i < n; i++) SameMeaning(who, e.descriptions_EN[i], e.descriptions_VI[i], terms, problems);
    }

    private static void CheckTexts(string who, string field, List<string> texts, int levels, List<string> problems)
    {
        if (texts.Count != levels) problems.Add($"{who}: {field} has {texts.Count} texts, needs {levels} (one per level)");
        for (int i = 0; i < texts.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(texts[i])) problems.Add($"{who}: {field}[{i}] is empty");
        }
    }

    /// <summary>
    /// Remembers the first Vietnamese text and owner seen for each English text, and compares later
    /// uses with that first one. Repeating the same pair is fine; the same English with a different
    /// Vietnamese is a problem.
    /// </summary>
    private static void SameMeaning(string who, string en, string vi, Dictionary<string, (string vi, string who)> terms, List<string> problems)
    {
        // Missing texts are reported by the callers' own checks; as keys they would clash with one
        // another.
        if (string.IsNullOrEmpty(en)) return;
        if (!terms.TryGetValue(en, out var earlier)) { terms[en] = (vi, who); return; }
        // Both sides are composed first, so a letter written precomposed in one entry and as base
        // plus combining mark in another counts as equal.
        if (!string.Equals(TextNormalizer.ToComposed(earlier.vi), TextNormalizer.ToComposed(vi), StringComparison.Ordinal))
            problems.Add($"{who}: \"{en}\" is also used by {earlier.who} with another Vietnamese text; the screens look texts up by their English");
    }
}
