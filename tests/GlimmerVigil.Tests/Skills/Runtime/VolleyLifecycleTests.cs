using GlimmerVigil.Autoplay;
using GlimmerVigil.Core;
using GlimmerVigil.Persistence;
using GlimmerVigil.Services;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Journal;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Skills.Runtime;

/// <summary>Every volley skill of the shipped game, through a death in the middle of a volley and a revive bought on the revive screen.</summary>
public sealed class VolleyLifecycleTests
{
    public static TheoryData<string> VolleySkills => new()
    {
        "SA001", "SA002", "SA003", "SA005", "SA006", "SA008", "SSA01", "SSA02", "SSA05", "SSA06",
    };

    // What the volley sends out, how many bodies one call makes, the sound of each call, and
    // whether waking up starts the cool-down display too (then a volley shows two starts).
    private static (Pool pool, int perCall, string? sound, bool cdOnWaking) Output(string id, Spawner s) => id switch
    {
        "SA001" => (s.thunderEffectPool!, 1, "Skill_SA001_Lightning", true),
        "SA002" => (s.fireBallPool!, 1, "Skill_SA002_Fireball_Shot", true),
        "SA003" => (s.straightBulletPool!, 1, "Skill_SA003_Dan_Thang", true),
        "SA005" => (s.chaosOrbPool!, 1, null, true),
        "SA006" => (s.boomerangPool!, 1, "Skill_SA006_Boomerang", true),
        "SA008" => (s.magicBladePool!, 1, "Skill_SA008_Blade", false),
        "SSA01" => (s.thorsHandEffectPool!, 1, "Skill_SSA01_Lightning_Super", false),
        "SSA02" => (s.meteorEffectPool!, 1, null, false),
        "SSA05" => (s.orbOfMadnessPool!, 1, null, false),
        "SSA06" => (s.deadStarBoomerangPool!, 2, "Skill_SSA06_Boomerang_Super", false),
        _ => throw new ArgumentOutOfRangeException(nameof(id)),
    };

    [Theory]
    [MemberData(nameof(VolleySkills))]
    public void After_a_death_mid_volley_and_a_revive_the_first_volley_is_whole_and_starts_its_cool_down(string id)
    {
        using var rig = new GameRig().Run(0);
        DataSaved.Add_Revive_Coin(1);
        Assert.True(Play(rig, () => GameplayManager.playerCharacter is not null && Advertisement() is null && !GameplayTime.isPausing, 5f));
        var player = GameplayManager.playerCharacter!;
        // Nothing picked up: a level-up choice would hold the run in the middle of what is counted.
        player.itemPicker!.GameObject.SetActive(false);
        var type = Utils.Get_Type_Skill_By_Id(id);
        if (!player.CheckPlayerHasSkill(id)) player.Upgrade_Skill(type);
        var skill = (VolleySkill)player.skills[id];
        while (skill.levelNumber < skill.MaxLevelNumber) player.Upgrade_Skill(type);
        var (pool, perCall, sound, cdOnWaking) = Output(id, Spawner.Instance!);
        int size = skill.VolleySize;

        // Killed with part of a volley still to come (a skill that casts once a period has no middle).
        int before = pool.TakenCount;
        Assert.True(Play(rig, () => size > 1 ? skill.volleyNumber > 0 : pool.TakenCount > before, 10f));
        player.DealDamage(1_000_000);
        Assert.True(player.IsDied);
        Assert.True(Play(rig, () => rig.Find<UI_Revive>() is { GameObject.ActiveInHierarchy: true } && Advertisement() is null, 8f),
            "the revive screen never opened");

        var cds = new List<Type_Skill>();
        Action<Type_Skill, float> record = (t, _) => { if (t == type) cds.Add(t); };
        SkillBase.OnSkillStartCD += record;
        try
        {
            int taken = pool.TakenCount;
            int heard = sound is null ? 0 : rig.Journal.SoundsAsked(sound);
            rig.Press(rig.Find<UI_Revive>()!.reviveByCoinButton!);
            Assert.False(player.IsDied);

            // Each wait inside a volley ends on a frame: up to one frame late per body.
            rig.Seconds(skill.FirstVolleyDelay + (skill.bulletRate.Value + 1f / 60f) * (size - 1) + 0.05f);

            Assert.Equal(size * perCall, pool.TakenCount - taken);
            if (sound is not null) Assert.Equal(size, rig.Journal.SoundsAsked(sound) - heard);
            Assert.Equal(cdOnWaking ? 2 : 1, cds.Count);
            var shown = rig.Find<SkillCDBar>()!.ItemOf(type)!;
            Assert.True(shown.GameObject.ActiveSelf && shown.isRunningCountDown);
            Assert.Equal(skill.Period, shown.countDownTimeMax, 3);
        }
        finally
        {
            SkillBase.OnSkillStartCD -= record;
        }
        Assert.Empty(rig.W.Errors);
    }

    [Theory]
    // skill, window after the revive (in cycles of the skill), cool-down starts the player sees in it
    [InlineData("SA002", 2.5f, 4)] // waking, then volleys at 0, 1 and 2 periods
    [InlineData("SSA08", 2.5f, 3)] // casts at 0, 1 and 2 periods
    [InlineData("SA004", 1.1f, 1)] // the end of the first pulsing phase; the next rest outlasts the window
    public void A_revive_with_the_cool_down_buff_taken_first_wakes_each_skill_on_one_schedule(string id, float cycles, int expected)
    {
        using var rig = new GameRig().Run(0);
        DataSaved.Add_Revive_Coin(1);
        Assert.True(Play(rig, () => GameplayManager.playerCharacter is not null && Advertisement() is null && !GameplayTime.isPausing, 5f));
        var player = GameplayManager.playerCharacter!;
        // Nothing picked up: a level-up choice would hold the run in the middle of what is counted.
        player.itemPicker!.GameObject.SetActive(false);
        var type = Utils.Get_Type_Skill_By_Id(id);
        // Owned before the spell, the buff wakes first at the revive and re-times every skill.
        player.Upgrade_Skill(Type_Skill.SB005);
        player.Upgrade_Skill(type);
        var skill = player.skills[id];
        rig.Seconds(1f);
        player.DealDamage(1_000_000);
        Assert.True(Play(rig, () => rig.Find<UI_Revive>() is { GameObject.ActiveInHierarchy: true } && Advertisement() is null, 8f));

        var cds = new List<float>();
        Action<Type_Skill, float> record = (t, _) => { if (t == type) cds.Add(rig.W.Now); };
        SkillBase.OnSkillStartCD += record;
        try
        {
            rig.Press(rig.Find<UI_Revive>()!.reviveByCoinButton!);
            float cycle = id == "SA004" ? skill.Lifetime + skill.Period : skill.Period;
            rig.Seconds(cycle * cycles);
            Assert.Equal(expected, cds.Count);
        }
        finally
        {
            SkillBase.OnSkillStartCD -= record;
        }
    }

    [Fact]
    public void A_tide_that_dies_in_the_middle_of_a_phase_is_heard_again_when_it_wakes()
    {
        using var rig = new GameRig().Run(0);
        DataSaved.Add_Revive_Coin(1);
        Assert.True(Play(rig, () => GameplayManager.playerCharacter is not null && Advertisement() is null && !GameplayTime.isPausing, 5f));
        var player = GameplayManager.playerCharacter!;
        player.itemPicker!.GameObject.SetActive(false);
        player.Upgrade_Skill(Type_Skill.SA004);
        rig.Seconds(0.5f); // heard at the first pulse, still pulsing
        Assert.Equal(1, rig.Journal.SoundsAsked("Skill_SA004_Aura"));
        player.DealDamage(1_000_000);
        Assert.True(Play(rig, () => rig.Find<UI_Revive>() is { GameObject.ActiveInHierarchy: true } && Advertisement() is null, 8f));
        rig.Press(rig.Find<UI_Revive>()!.reviveByCoinButton!);
        rig.Seconds(0.2f);
        Assert.Equal(2, rig.Journal.SoundsAsked("Skill_SA004_Aura"));
    }

    // Steps like rig.Until, closing each advertisement as soon as it lets itself be closed, as a player would.
    private static bool Play(GameRig rig, Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < (int)(maxSeconds * 60f); i++)
        {
            if (done()) return true;
            if (Advertisement() is { MayClose: true, closeButton: { } close }) rig.Press(close);
            else rig.Frames();
        }
        return done();
    }

    private static HouseAdOverlay? Advertisement()
    {
        var open = AutoplayChoices.Current;
        for (int i = 0; i < open.Count; i++) if (open[i] is HouseAdOverlay ad) return ad;
        return null;
    }
}
