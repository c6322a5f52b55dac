using System.Text.Json.Nodes;
using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Host;
using GlimmerVigil.Player;

namespace GlimmerVigil.Skills;

/// <summary>How to make one skill: its level records and the factory of the object that carries it.</summary>
public sealed class SkillTemplate
{
    public SkillTemplate(SkillData skillData, Template template)
    {
        SkillData = skillData;
        Template = template;
    }

    public SkillData SkillData { get; }
    public Template Template { get; }
}

/// <summary>
/// What the level-up choice offers. The choice screen registers itself as this service of the
/// host while it lives; the character takes its starting spell out of the offer through it.
/// </summary>
public interface ISkillOffer
{
    void Remove_Skill_From_Pool(Type_Skill type_Skill);
}

/// <summary>
/// The run's registry of skill templates: it gives the character its skills, forwards the choices
/// of the level-up screen and the lucky wheel to the character, and answers level questions for
/// the screens (as the host's <see cref="ISkillRegistry"/> service while it lives).
/// </summary>
public sealed class SkillSystem : Singleton_One_Scene<SkillSystem>, ISkillRegistry
{
    /// <summary>One template per skill, found by the identifier of its level records.</summary>
    public SkillTemplate[] skillTemplates = [];

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        GameHost.Current.RegisterService<ISkillRegistry>(this);
        _lastOwned = null;
        var stats = GameHost.Current.GetService<RunStats>();
        if (stats is not null) stats.GameFigures["skillsOwned"] = SkillsOwnedFigure;
    }

    /// <summary>The run's character while it lives.</summary>
    private static PlayerBase? Character => GameplayManager.playerCharacter is { IsAlive: true } p ? p : null;

    // What the character owned when the run's scene went away: the summary is written after it.
    private static JsonObject? _lastOwned
    {
        get => PerHost<LastOwned>.Current.Skills;
        set => PerHost<LastOwned>.Current.Skills = value;
    }

    private sealed class LastOwned
    {
        public JsonObject? Skills;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) _lastOwned = OwnedNow() ?? _lastOwned;
        base.OnDestroy();
    }

    /// <summary>Identifier → star count of every skill the character owns.</summary>
    private static JsonObject? OwnedNow()
    {
        var p = Character;
        if (p is null) return null;
        var o = new JsonObject();
        foreach (var pair in p.skills) o[pair.Key] = pair.Value.levelNumber + 1;
        return o;
    }

    private static JsonNode? SkillsOwnedFigure() => OwnedNow() ?? _lastOwned?.DeepClone() ?? new JsonObject();

    // The developer keys that take skills (see DeveloperKeys). A super spell taken this way joins
    // its spell instead of replacing it, so that every projectile spell can be watched at once.
    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        foreach (var row in DeveloperKeys.Of(DeveloperAction.TakeSkill))
        {
            if (!DeveloperKeys.Pressed(row)) continue;
            var skill = (Type_Skill)row.Arg;
            var p = Character;
            if (p is not null && Utils.Check_Is_Super(skill) && !p.CheckPlayerHasSkill(skill.ToString())) AddSkill(skill.ToString(), p);
            else Upgrade_Skill(skill);
            // A level taken here is spent from the level-up offer as a chosen card's is, so the
            // next level-up never offers a level the character already has.
            GameHost.Current.GetService<ISkillOffer>()?.Remove_Skill_From_Pool(skill);
        }
    }

    /// <summary>Gives the character a new skill at its first level; nothing when it owns it or no template carries it.</summary>
    public void AddSkill(string skillID, PlayerBase player)
    {
        if (player is null || player.CheckPlayerHasSkill(skillID)) return;
        var template = FindSkillByID(skillID);
        if (template is null) return;
        var go = template.Template.Instantiate(player.Transform.Position, 0f, player.Transform);
        var skill = go.GetComponent<SkillBase>();
        if (skill is null)
        {
            Log.Error($"Skill template '{template.Template.Name}' has no skill on its root.");
            Objects.Destroy(go);
            return;
        }
        skill.SetData(player, 0);
        player.AddSkill(skillID, skill);
        RunTally.Instance?.SkillOwned(skill.type_Skill, skill.levelNumber + 1);
        skill.ActiveSkill();
        _lastOwned = OwnedNow();
    }

    /// <summary>A choice of skill or reward takes effect; nothing without a character.</summary>
    public void Upgrade_Skill(Type_Skill type_Skill)
    {
        var p = Character;
        if (p is null) return;
        p.Upgrade_Skill(type_Skill);
        _lastOwned = OwnedNow() ?? _lastOwned;
        // The icon bars show what was taken, the journal cannot see them: it gets the skill and its stars (none for a reward).
        int stars = p.Get_Level_Skill(type_Skill.ToString()) + 1;
        GameHost.Current.Journal.Event("SkillTaken", stars > 0 ? type_Skill + " " + stars : type_Skill.ToString());
    }

    public int Get_Current_Level_Skill(string skillID)
    {
        int level = (Character?.Get_Level_Skill(skillID) ?? -1) + 1;
        Log.Info(">>>>>> skill : Level = " + level);
        return level;
    }

    public int Get_Next_Level_Skill(string skillID)
    {
        int level = (Character?.Get_Level_Skill(skillID) ?? -1) + 2;
        Log.Info(">>>>>> skill : Level = " + level);
        return level;
    }

    public List<Type_Skill> Get_All_Type_Skill_Player() =>
        Character?.Get_All_Type_Skill() ?? new List<Type_Skill>();

    public List<Type_Skill> Get_All_Type_Skill_Player_Not_Include_Super()
    {
        var all = Get_All_Type_Skill_Player();
        var kept = new List<Type_Skill>(all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            if (Utils.Check_Is_Skill_Spells(all[i]) || Utils.Check_Is_Skill_Buffs(all[i])) kept.Add(all[i]);
        }
        return kept;
    }

    public SkillTemplate? FindSkillByID(string skillID)
    {
        var templates = skillTemplates;
        if (templates is null) return null;
        for (int i = 0; i < templates.Length; i++)
        {
            if (templates[i] is { } t && string.Equals(t.SkillData.skillID, skillID, StringComparison.Ordinal)) return t;
        }
        return null;
    }
}
