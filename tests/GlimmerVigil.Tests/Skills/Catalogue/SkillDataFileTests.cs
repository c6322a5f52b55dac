/*
 * Checks the skill level file and the skill text file, both as shipped and after deliberate
 * damage. The shipped tests load them through DataFiles and compare them with the rules in code
 * and with each other. The broken-file tests turn a shipped file into a JSON tree, make the edit
 * named by the breakage string and pass the result to DataFiles.Parse, which must throw a
 * ContentException naming the file and the entry. The last test goes through SkillCatalogue, where
 * bad files are logged and replaced instead of thrown, and it must restore the static content root
 * and cache it changes.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Skills;

namespace GlimmerVigil.Tests.Skills.Catalogue;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters because the
/// last test points the static ContentPaths.Root at a temporary folder, and a test loading shipped
/// data at that moment would read the wrong files.
/// </summary>
[Collection(ProcessWide.Name)]
public class SkillDataFileTests
{
    /// <summary>
    /// A path relative to the data folder. It is also passed to DataFiles.Parse as the source name,
    /// which is why error messages are expected to begin with it.
    /// </summary>
    private const string Levels = SkillCatalogue.LevelFileName;
    private const string Texts = SkillCatalogue.TextFileName;

    /// <summary>
    /// Enum values without levels are left out, so the rewards Coin and Restore_HP are checked by
    /// name where they matter.
    /// </summary>
    private static readonly Type_Skill[] AllSkills = [.. Enum.GetValues<Type_Skill>().Where(t => SkillLevelUse.Level_Count(t) > 0)];

    /// <summary>
    /// Each call reads the file again and returns a separate tree, so one case's edits cannot leak
    /// into another. Comments and trailing commas have to be allowed here because JsonNode.Parse
    /// rejects both by default.
    /// </summary>
    private static JsonNode Shipped(string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentPaths.Data, file)), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;

    /// <summary>
    /// Returns the live node inside root, so editing it edits the tree. Single throws if the id is
    /// absent or repeated, which stops a case from damaging the wrong entry after the shipped data
    /// changes. Once a case has renamed an id, the old one can no longer be looked up.
    /// </summary>
    private static JsonObject Skill(JsonNode root, string id) =>
        root["skills"]!.AsArray().Single(s => (string?)s!["skillID"] == id)!.AsObject();

    private static JsonArray LevelsOf(JsonNode root, string id) => Skill(root, id)["skillLevelDatas"]!.AsArray();

    // ---- the shipped data --------------------------------------------------------------------

    [Fact]
    public void The_shipped_files_load_and_cover_every_skill_and_reward()
    {
        var levels = DataFiles.Load<SkillLevelFile>(Levels);
        var texts = DataFiles.Load<Data_Manager_Skill>(Texts);

        // Pins the number of skills. Without it, a skill whose Level_Count fell to 0 would drop
        // out of AllSkills and the loop would pass without looking at it.
        Assert.Equal(24, AllSkills.Length);
        foreach (var t in AllSkills)
        {
            var data = levels.Get_Skill_Data(t);
            Assert.NotNull(data);
            Assert.Equal(SkillLevelUse.Level_Count(t), data!.skillLevelDatas.Length);
            var entry = texts.Get_Data_Skill(t);
            Assert.Equal(t, entry.model_Item_Skill.type_Skill);
            // The texts must have one description per level, so this ties the two files together
            // as well as tying each to Level_Count.
            Assert.Equal(data.skillLevelDatas.Length, entry.descriptions_EN.Count);
        }
        Assert.Equal(Type_Skill.Coin, texts.Get_Data_Skill(Type_Skill.Coin).model_Item_Skill.type_Skill);
        Assert.Equal(Type_Skill.Restore_HP, texts.Get_Data_Skill(Type_Skill.Restore_HP).model_Item_Skill.type_Skill);
        // Get_Value counts from zero: index 4 is the fifth and last level, and index 5, past the
        // table, gives 0 instead of throwing.
        Assert.Equal(0.25f, levels.buffLevels.windCharmSkill.Get_Value(4));
        Assert.Equal(0f, levels.buffLevels.windCharmSkill.Get_Value(5));
    }

    [Fact]
    public void Shipped_spells_grow_with_every_level_and_each_super_outdoes_its_five_star_spell()
    {
        var levels = DataFiles.Load<SkillLevelFile>(Levels);
        for (int s = 0; s < 8; s++)
        {
            // Relies on the first eight values of Type_Skill being the ordinary spells; reordering
            // the enum would make this loop test something else.
            var spell = (Type_Skill)s;
            var l = levels.Get_Skill_Data(spell)!.skillLevelDatas;
            for (int i = 1; i < l.Length; i++)
            {
                string at = $"{spell} level {i + 1}";
                // Damage is the one number that must rise at each step. The others may stay level
                // but must not get worse, which for coolDown and bulletRate means not growing and
                // for the rest means not shrinking.
                Assert.True(l[i].damagePercent > l[i - 1].damagePercent, $"{at}: damage does not rise");
                Assert.True(l[i].coolDown <= l[i - 1].coolDown && l[i].bulletRate <= l[i - 1].bulletRate, $"{at}: slower than the level before");
                Assert.True(l[i].sizeA >= l[i - 1].sizeA && l[i].sizeB >= l[i - 1].sizeB && l[i].bulletSpeed >= l[i - 1].bulletSpeed
                    && l[i].bulletNumber >= l[i - 1].bulletNumber && l[i].duration >= l[i - 1].duration
                    && l[i].knockBackForce >= l[i - 1].knockBackForce, $"{at}: smaller than the level before");
            }
            // A super has a single level, at index 0, and it must beat index 4, the fifth level of
            // the spell it grows from.
            var super = levels.Get_Skill_Data(Utils.Get_Super_Skill(spell))!.GetLevelSkillData(0);
            Assert.True(super.damagePercent > l[4].damagePercent, $"{Utils.Get_Super_Skill(spell)} hits no harder than five-star {spell}");
        }

        var b = levels.buffLevels;
        float[][] buffs =
        [
            [.. b.rubyHeartSkill.levels.Select(v => v.Value)], [.. b.saphireHeartSkill.levels.Select(v => v.Value)],
            [.. b.sorcererBootSkill.levels.Select(v => v.Value)], [.. b.spaceCharmSkill.levels.Select(v => v.Value)],
            [.. b.windCharmSkill.levels.Select(v => v.Value)], [.. b.sandClockSkill.levels.Select(v => v.Value)],
            [.. b.magnetSkill.levels.Select(v => v.Value)], [.. b.sacredFlameSkill.levels.Select(v => v.Value)],
        ];
        // Buff values must rise strictly, so two equal neighbouring levels fail as well.
        foreach (var values in buffs)
            for (int i = 1; i < values.Length; i++) Assert.True(values[i] > values[i - 1]);
    }

    [Fact]
    public void Shipped_texts_agree_with_the_numbers_they_quote()
    {
        var levels = DataFiles.Load<SkillLevelFile>(Levels);
        var texts = DataFiles.Load<Data_Manager_Skill>(Texts);

        // A text that opens with a count names that level's bodies per volley.
        for (int s = 0; s < 8; s++)
        {
            var spell = (Type_Skill)s;
            var entry = texts.Get_Data_Skill(spell);
            var data = levels.Get_Skill_Data(spell)!;
            for (int i = 0; i < 5; i++)
            {
                foreach (var text in new[] { entry.descriptions_EN[i], entry.descriptions_VI[i] })
                {
                    // Only texts that open with a digit make a claim about the count; the others
                    // are skipped. Indexing the first character needs a non-empty text, which the
                    // loader guarantees by refusing empty descriptions.
                    if (!char.IsDigit(text[0])) continue;
                    // Reads the number up to the first space: "3 strikes per volley; more damage."
                    // gives 3, which must equal bulletNumber at the same level index.
                    Assert.True(int.Parse(text[..text.IndexOf(' ')]) == data.GetLevelSkillData(i).bulletNumber, $"{spell} level {i + 1}: \"{text}\"");
                }
            }
        }

        // A buff's texts quote its value at that level.
        var b = levels.buffLevels;
        (string id, float[] values)[] buffs =
        [
            (b.rubyHeartSkill.skillID, [.. b.rubyHeartSkill.levels.Select(v => v.Value)]),
            (b.saphireHeartSkill.skillID, [.. b.saphireHeartSkill.levels.Select(v => v.Value)]),
            (b.sorcererBootSkill.skillID, [.. b.sorcererBootSkill.levels.Select(v => v.Value)]),
            (b.spaceCharmSkill.skillID, [.. b.spaceCharmSkill.levels.Select(v => v.Value)]),
            (b.windCharmSkill.skillID, [.. b.windCharmSkill.levels.Select(v => v.Value)]),
            (b.sandClockSkill.skillID, [.. b.sandClockSkill.levels.Select(v => v.Value)]),
            (b.magnetSkill.skillID, [.. b.magnetSkill.levels.Select(v => v.Value)]),
            (b.sacredFlameSkill.skillID, [.. b.sacredFlameSkill.levels.Select(v => v.Value)]),
        ];
        foreach (var (id, values) in buffs)
        {
            var entry = texts.Get_Data_Skill(Utils.Get_Type_Skill_By_Id(id));
            for (int i = 0; i < values.Length; i++)
            {
                // Rounding removes float error before the value becomes text, so 0.25 is looked
                // for as "25%" in both languages.
                string percent = MathF.Round(values[i] * 100f) + "%";
                Assert.Contains(percent, entry.descriptions_EN[i]);
                Assert.Contains(percent, entry.descriptions_VI[i]);
            }
        }
    }

    [Fact]
    public void Shipped_Vietnamese_is_already_composed()
    {
        foreach (var file in new[] { Levels, Texts })
        {
            string raw = File.ReadAllText(Path.Combine(ContentPaths.Data, file));
            // Compares the whole raw file, comments included, so one character that ToComposed
            // would change is enough to fail.
            Assert.Equal(TextNormalizer.ToComposed(raw), raw);
        }
    }

    [Fact]
    public void The_catalogue_teaches_the_localisation_table_its_Vietnamese()
    {
        var texts = DataFiles.Load<Data_Manager_Skill>(Texts);
        var table = new LocalizationTable();
        // Entered before the catalogue adds its terms, to show that an existing translation is
        // kept and not overwritten.
        table.Set("Thunder", new Dictionary<string, string> { ["en"] = "Thunder", ["vi"] = "Sét (kept)" });

        texts.Add_Localization_Terms(table);
        table.CurrentLanguage = "Vietnamese";

        Assert.Equal("Sét (kept)", table.Get("Thunder"));
        var spin = texts.Get_Data_Skill(Type_Skill.SA007);
        // The English text itself is the lookup key. That is why the loader refuses one English
        // text with two different Vietnamese ones: the table could hold only one of them.
        Assert.Equal(spin.name_Skill_VI, table.Get(spin.name_Skill_EN));
        Assert.Equal(spin.Get_Descriptions_VI(2), table.Get(spin.Get_Descriptions_EN(2)));
        var heal = texts.Get_Data_Skill(Type_Skill.Restore_HP);
        Assert.Equal(heal.Get_Descriptions_VI(0), table.Get(heal.Get_Descriptions_EN(0)));
    }

    // ---- broken files ------------------------------------------------------------------------

    [Theory]
    [InlineData("missing level", "SA003: has 4 levels, needs 5")]
    [InlineData("negative cool-down", "SA002 level 3: coolDown must not be negative, not -1")]
    [InlineData("unknown identifier", "skills[4]: skillID 'SA009' is not a skill")]
    [InlineData("unknown identifier", "SA005: missing from skills")]
    [InlineData("identifier in lower case", "skills[0]: skillID 'sa001' is not a skill")]
    [InlineData("used number left out", "SA002 level 1: bulletSpeed is missing or 0, and the skill uses it")]
    [InlineData("super with two levels", "SSA04: has 2 levels, needs 1")]
    [InlineData("skill listed twice", "SA001: listed twice")]
    [InlineData("wrong link", "links SA001: buff SB001 does not complete SA001; its buff is SB007")]
    [InlineData("link to an unknown super", "links SA006: super 'SSA09' is not a super spell")]
    [InlineData("unknown buff identifier", "buffLevels.magnetSkill: skillID 'SB009' is not a buff")]
    [InlineData("buff table missing a level", "buffLevels.windCharmSkill (SB005): has 4 levels, needs 5")]
    [InlineData("cool-down cut of 100 %", "buffLevels.windCharmSkill (SB005) level 5: CDReducePercent must be below 1, not 1")]
    [InlineData("unknown field", "$.skills[0].skillLevelDatas[0].damage")]
    public void A_broken_level_file_is_refused_naming_the_file_and_the_entry(string breakage, string expected)
    {
        // The two "unknown identifier" rows make the same edit and expect different parts of the
        // message. Renaming SA005 to SA009 has to report both the unknown id at skills[4] and the
        // missing SA005, so checking must go on after the first fault.
        var root = Shipped(Levels);
        // There is no default branch, but a mistyped breakage name does not pass unnoticed: the
        // tree stays as shipped, parses cleanly, and Assert.Throws fails.
        switch (breakage)
        {
            case "missing level": LevelsOf(root, "SA003").RemoveAt(4); break;
            // JSON indexes count from zero while the messages count levels from one, so index 2 is
            // reported as level 3.
            case "negative cool-down": LevelsOf(root, "SA002")[2]!["coolDown"] = -1; break;
            case "unknown identifier": Skill(root, "SA005")["skillID"] = "SA009"; break;
            case "identifier in lower case": Skill(root, "SA001")["skillID"] = "sa001"; break;
            // A number left out is treated like 0, and either is an error only when the skill uses
            // that number.
            case "used number left out": LevelsOf(root, "SA002")[0]!.AsObject().Remove("bulletSpeed"); break;
            // The clone is required because a JsonNode can have only one parent; adding the
            // existing level a second time would throw.
            case "super with two levels": LevelsOf(root, "SSA04").Add(LevelsOf(root, "SSA04")[0]!.DeepClone()); break;
            case "skill listed twice": Skill(root, "SA004")["skillID"] = "SA001"; break;
            case "wrong link": root["links"]!.AsArray().Single(l => (string?)l!["spell"] == "SA001")!["buff"] = "SB001"; break;
            case "link to an unknown super": root["links"]!.AsArray().Single(l => (string?)l!["spell"] == "SA006")!["super"] = "SSA09"; break;
            case "unknown buff identifier": root["buffLevels"]!["magnetSkill"]!["skillID"] = "SB009"; break;
            case "buff table missing a level": root["buffLevels"]!["windCharmSkill"]!["levels"]!.AsArray().RemoveAt(0); break;
            // Index 4 is level 5. The value is a fraction, so 1 means a cut of 100 %, and the rule
            // demands less than that.
            case "cool-down cut of 100 %": root["buffLevels"]!["windCharmSkill"]!["levels"]![4]!["CDReducePercent"] = 1; break;
            case "unknown field": LevelsOf(root, "SA001")[0]!["damage"] = 3; break;
        }

        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SkillLevelFile>(root.ToJsonString(), Levels));
        Assert.StartsWith(Levels, e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// As with the level file, each row pairs an edit with the message it must cause. Entries are
    /// named by skill id plus list position, and the positions in brackets are the zero-based JSON
    /// indexes.
    /// </summary>
    [Theory]
    [InlineData("missing description", "SA002 (m_All_Data_Skill_Spells[1]): descriptions_EN has 4 texts, needs 5 (one per level)")]
    [InlineData("extra super description", "SSA03 (m_All_Data_Skill_Supers[2]): descriptions_VI has 2 texts, needs 1 (one per level)")]
    [InlineData("empty description", "SB006 (m_All_Data_Skill_Buffs[5]): descriptions_VI[3] is empty")]
    [InlineData("missing Vietnamese name", "Restore_HP (m_Data_Item_Restore_HP): name_Skill_VI is missing")]
    [InlineData("unknown identifier", "$.m_All_Data_Skill_Spells[0].model_Item_Skill.type_Skill")]
    [InlineData("entries out of order", "m_All_Data_Skill_Spells[0]: describes SA002, but this position is SA001's")]
    [InlineData("missing buff entry", "m_All_Data_Skill_Buffs: has 7 entries, needs 8")]
    [InlineData("unknown icon", "SSA06 (m_All_Data_Skill_Supers[5]): icon_Sprite 'gui/spells/no_such_icon' is not a sprite under content/sprites")]
    [InlineData("same English, other Vietnamese", "SA007 (m_All_Data_Skill_Spells[6]): \"3 strikes per volley; more damage.\" is also used by SA001 (m_All_Data_Skill_Spells[0])")]
    public void A_broken_text_file_is_refused_naming_the_file_and_the_entry(string breakage, string expected)
    {
        var root = Shipped(Texts);
        var spells = root["m_All_Data_Skill_Spells"]!.AsArray();
        switch (breakage)
        {
            case "missing description": spells[1]!["descriptions_EN"]!.AsArray().RemoveAt(4); break;
            case "extra super description": root["m_All_Data_Skill_Supers"]![2]!["descriptions_VI"]!.AsArray().Add("Thêm"); break;
            // A single space shows that a text of only white space counts as empty, not just one
            // of zero length.
            case "empty description": root["m_All_Data_Skill_Buffs"]![5]!["descriptions_VI"]![3] = " "; break;
            case "missing Vietnamese name": root["m_Data_Item_Restore_HP"]!["name_Skill_VI"] = ""; break;
            case "unknown identifier": spells[0]!["model_Item_Skill"]!["type_Skill"] = "SA010"; break;
            case "entries out of order":
                // Swaps the first two spells. Both are cloned because a node cannot be placed in
                // the array while it still has a parent, and the first is saved before its slot is
                // overwritten. Each entry stays valid by itself, so only the check of position
                // against skill can object.
                var first = spells[0]!.DeepClone();
                spells[0] = spells[1]!.DeepClone();
                spells[1] = first;
                break;
            case "missing buff entry": root["m_All_Data_Skill_Buffs"]!.AsArray().RemoveAt(7); break;
            case "unknown icon": root["m_All_Data_Skill_Supers"]![5]!["icon_Sprite"] = "gui/spells/no_such_icon"; break;
            case "same English, other Vietnamese":
                // Gives SA007's fourth level an English text that SA001 already uses, with another
                // Vietnamese text beside it, so the same key would need two translations.
                spells[6]!["descriptions_EN"]![3] = "3 strikes per volley; more damage.";
                spells[6]!["descriptions_VI"]![3] = "3 lưỡi dao; tăng sát thương.";
                break;
        }

        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<Data_Manager_Skill>(root.ToJsonString(), Texts));
        Assert.StartsWith(Texts, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Bad_files_on_disk_are_logged_and_replaced_by_safe_stand_ins()
    {
        string root = ContentPaths.Root;
        string temp = Directory.CreateTempSubdirectory("gv-skills-").FullName;
        // Created before the load because its Errors list is where the logged messages are read
        // from.
        using var w = new TestWorld();
        try
        {
            Directory.CreateDirectory(Path.Combine(temp, "data", "skills"));
            // Well-formed JSON with an invalid skill, so loading gets as far as the level check.
            // The text file is deliberately not written, which covers the missing-file path in the
            // same test.
            File.WriteAllText(Path.Combine(temp, "data", Levels), """{ "skills": [ { "skillID": "SA001", "skillName": "x", "skillLevelDatas": [] } ] }""");
            ContentPaths.Root = temp;
            // Cleared after the root changes; otherwise files cached by earlier tests could be
            // returned and the temporary folder never read.
            DataFiles.ClearCache();

            var levels = SkillCatalogue.LoadLevels();
            var texts = SkillCatalogue.LoadTexts();

            // The rejected file is not used in part: even SA001, which it does list, has no data
            // in the replacement. The replacement texts still have an entry for SB003, with the id
            // standing in for its name.
            Assert.Null(levels.Get_Skill_Data("SA001"));
            Assert.Equal("SB003", texts.Get_Data_Skill(Type_Skill.SB003).name_Skill_EN);
            Assert.Contains(w.Errors, m => m.Contains(Levels) && m.Contains("SA001: has 0 levels, needs 5"));
            Assert.Contains(w.Errors, m => m.Contains(Texts) && m.Contains("file not found"));
        }
        finally
        {
            // The root goes back before the cache is cleared and the catalogue reset, so that
            // whatever loads next reads the shipped files and not this test's replacements.
            ContentPaths.Root = root;
            DataFiles.ClearCache();
            SkillCatalogue.Reset();
            Directory.Delete(temp, true);
        }
    }
}
