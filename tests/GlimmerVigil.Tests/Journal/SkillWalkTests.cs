/*
 * Checks skills, level-ups and pickups by causing them in a live run and reading the journal lines
 * that follow. StartRun gives a test a run half a second old with advertisements closed; the test
 * then takes a skill, grants XP or spawns an item on the character, and advances time until the
 * effect shows. A level-up choice stops the run until a card is pressed, so a test must answer it
 * or prevent it. Creeps keep fighting meanwhile, which is why the health checks accept a range.
 */
using GlimmerVigil.Core;
using GlimmerVigil.Persistence;
using GlimmerVigil.Progression;
using GlimmerVigil.Skills;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Journal;

/// <summary>Skills, level-ups and pickups in the shipped run, read from what the player hears, sees and keeps.</summary>
public sealed class SkillWalkTests
{
    /// <summary>
    /// The caller owns the rig and disposes of it, hence the "using var" at the calls. Static
    /// handles such as GameplayManager.playerCharacter are to be read after this returns.
    /// </summary>
    private static GameRig StartRun()
    {
        var rig = new GameRig().Run(0);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        return rig;
    }

    public static TheoryData<string, string, bool> SkillCues => new()
    {
        // skill, the sound the player hears from it, whether its cool-down shows on the bar
        { "SA001", "Skill_SA001_Lightning", true },
        { "SA002", "Skill_SA002_Fireball_Shot", true },
        { "SA003", "Skill_SA003_Dan_Thang", true },
        { "SA004", "Skill_SA004_Aura", true },
        { "SA005", "Skill_SA005_Bat_Nay", true }, // at each hit
        { "SA006", "Skill_SA006_Boomerang", true },
        { "SA007", "Skill_SA007_Spinner", true },
        { "SA008", "Skill_SA008_Blade", true },
        { "SSA01", "Skill_SSA01_Lightning_Super", true },
        { "SSA02", "Skill_SSA02_Bombard", true }, // at each landing
        { "SSA03", "Enemy_Hit", false }, // the rays are silent: what is heard is what they hit
        { "SSA04", "Skill_SSA04_Aura_Super", false },
        { "SSA05", "Skill_SSA05_Bat_Nay_Super", true },
        { "SSA06", "Skill_SSA06_Boomerang_Super", true },
        { "SSA07", "Skill_SSA07_Spinner_Super", true },
        { "SSA08", "Skill_SSA08_Bloodriver", true },
    };

    [Theory]
    [MemberData(nameof(SkillCues))]
    public void Each_spell_taken_is_heard_and_shows_its_cool_down(string id, string sound, bool showsCoolDown)
    {
        using var rig = StartRun();
        var player = GameplayManager.playerCharacter!;
        // Nothing picked up: a level-up choice would hold the run before the skill is heard.
        player.itemPicker!.GameObject.SetActive(false);
        var type = Utils.Get_Type_Skill_By_Id(id);
        // Taken before the upgrade, so the SkillTaken event falls inside the lines checked below.
        int mark = rig.Mark();
        // SA003 is held from the start of the run. Nothing is taken for it, and the SkillTaken
        // check further down leaves it out for the same reason.
        if (id != "SA003") SkillSystem.Instance!.Upgrade_Skill(type); // a super replaces its spell, SSA03 the starting flare
        var bar = rig.Find<SkillCDBar>()!.ItemOf(type)!;
        bool shown = false;
        Assert.True(rig.Until(() =>
        {
            // Latched, because the cool-down may be over again by the time the sound is counted;
            // seen once, it stays seen.
            shown |= bar.GameObject.ActiveSelf && bar.isRunningCountDown;
            // The count covers the whole journal and not only the lines since the mark, so a cast
            // of SA003 from before the mark is enough. For a skill without a cool-down, one
            // sighting on the bar makes this condition impossible, and the test fails after 15 s.
            return rig.Journal.SoundsAsked(sound) > 0 && shown == showsCoolDown;
        }, 15f), $"{id}: heard {rig.Journal.SoundsAsked(sound)} × {sound}, cool-down shown {shown}");
        if (id != "SA003") GameRig.InOrder(rig.Lines(mark), $"event SkillTaken {id} 1");
        if (!showsCoolDown)
        {
            rig.Seconds(3f);
            Assert.False(shown);
        }
        Assert.Empty(rig.W.Errors);
    }

    /// <summary>
    /// The first expected line has a second role: it must still be missing two frames after the
    /// item is dropped. It therefore has to be something that the item's arrival brings about. A
    /// trailing star is cut off for that check, so "key_Coin_In_Game=*" rules out any stored
    /// amount.
    /// </summary>
    public static TheoryData<string, ItemType, string[]> Pickups => new()
    {
        { "coin", ItemType.Coin, ["key_Coin_In_Game=1", "sound Collect_Coin 1/1"] },
        { "three coins", ItemType.CoinThree, ["key_Coin_In_Game=3", "sound Collect_Coin 1/1"] },
        { "coin bag", ItemType.CoinBag, ["key_Coin_In_Game=*", "sound Collect_Coin 1/1"] },
        { "droplet", ItemType.EXP_Violet, ["sound Collect_Exp 1/1"] },
        { "magnet", ItemType.Magnet, ["sound Use_Magnet 1/1"] },
        { "bomb", ItemType.Bomb, ["Flash open", "sound Use_Bomb_Item 1/1", "Flash close"] },
        { "revive coin", ItemType.ReviveCoin, ["key_revive_coin=1"] },
        { "gold chest", ItemType.Chest_Gold, ["sound Open_Gold_Chest 1/1", "UI_Lucky_Wheel open"] },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_touched_pops_out_flies_back_and_is_heard_kept_or_opened_on_arrival(string why, ItemType type, string[] expected)
    {
        using var rig = StartRun();
        var player = GameplayManager.playerCharacter!;
        int mark = rig.Mark();
        ItemPools.Spawn(type, player.Transform.Position);
        // Two frames are enough for the picker to touch the item and too few for it to fly back.
        rig.Frames(2);
        // Popped out and not yet back: nothing is granted before the item arrives.
        Assert.DoesNotContain(rig.Lines(mark), l => l == expected[0] || (expected[0].EndsWith('*') && l.StartsWith(expected[0][..^1], StringComparison.Ordinal)));
        rig.Seconds(1.5f);
        GameRig.InOrder(rig.Lines(mark), expected);
        Assert.Empty(rig.W.Errors);
        _ = why;
    }

    [Fact]
    public void A_heal_pickup_restores_a_fifth_of_the_health()
    {
        using var rig = StartRun();
        var player = GameplayManager.playerCharacter!;
        // Low enough that the heal fits under the maximum and is not cut short by it.
        player.CurrentHp = 10;
        ItemPools.Spawn(ItemType.Blood, player.Transform.Position);
        rig.Seconds(1.5f);
        // A creep may have landed a blow meanwhile.
        int healed = (int)MathF.Ceiling(0.2f * player.maxHp.Value);
        // The heal is rounded up: a maximum of 100 gives 20 and accepts 25 to 30, and a maximum of
        // 101 gives 20.2, so 21, and accepts 26 to 31. The 5 is the room left for a blow.
        Assert.InRange(player.CurrentHp, 10 + healed - 5, 10 + healed);
    }

    [Fact]
    public void Three_levels_at_once_ring_once_and_give_three_choices_in_a_row_before_the_run_goes_on()
    {
        using var rig = StartRun();
        var player = GameplayManager.playerCharacter!;
        var xp = player.xPReceiver!;
        int mark = rig.Mark();
        int level = xp.Level;
        // The first grant goes one XP past the level, and the loop then fills exactly what is
        // missing until three levels are gained. No frame runs in between, so the game meets all
        // three at once.
        xp.ReceiveXP(xp.MissingXP + 1);
        while (xp.Level < level + 3) xp.ReceiveXP(xp.MissingXP);
        var screen = (UI_Select_Skill)GameplayUI.Instance!.m_UI_Select_Skill!;
        for (int pick = 0; pick < 3; pick++)
        {
            // The screen may still be active from the previous choice with its card already taken;
            // only with the flag clear is it a new offer that accepts a press.
            Assert.True(rig.Until(() => screen.GameObject.ActiveSelf && !screen.m_Is_Selected_Item, 2f), $"choice {pick + 1} never offered");
            // The run stands still while a choice is open, though the rig's frames go on and the
            // screen still answers.
            Assert.Equal(0f, rig.Host.Time.timeScale);
            rig.Press(screen.m_All_Item_Select_Skills[0]!.m_Button!);
        }
        Assert.True(rig.Until(() => !screen.GameObject.ActiveSelf, 2f));
        rig.Frames(2);
        // The time scale returns only after the third choice, so no part of the run plays between
        // the choices.
        Assert.Equal(1f, rig.Host.Time.timeScale);
        var lines = rig.Lines(mark);
        Assert.Equal(1, lines.Count(l => l == "sound Level_Up 1/1"));
        Assert.Equal(3, lines.Count(l => l == "UI_Select_Skill open"));
        Assert.Equal(3, lines.Count(l => l.StartsWith("event SkillTaken ", StringComparison.Ordinal)));
        // Each choice must close before the next one opens. The exact counts above rule out a
        // fourth choice or a second ring, which this order alone would let through.
        GameRig.InOrder(lines, "sound Level_Up 1/1", "UI_Select_Skill open", "sound Click 1/1", "event SkillTaken *", "UI_Select_Skill close",
            "UI_Select_Skill open", "sound Click 1/1", "event SkillTaken *", "UI_Select_Skill close",
            "UI_Select_Skill open", "sound Click 1/1", "event SkillTaken *", "UI_Select_Skill close");
        Assert.Empty(rig.W.Errors);
    }

    [Theory]
    [InlineData(0, "Coin")]
    [InlineData(1, "Restore_HP")]
    public void With_every_skill_taken_the_choice_is_coins_or_health_and_either_is_kept(int card, string reward)
    {
        using var rig = StartRun();
        var player = GameplayManager.playerCharacter!;
        var screen = (UI_Select_Skill)GameplayUI.Instance!.m_UI_Select_Skill!;
        // Emptying both pools leaves the screen no skill to offer, the same as having taken them
        // all, without playing that far.
        screen.m_Skill_A_Pool.Clear();
        screen.m_Skill_B_Pool.Clear();
        player.CurrentHp = 10;
        // Read before the level-up, since the reward is checked as an addition to what the run
        // already holds.
        int coins = DataSaved.Get_Coin_In_Game();
        int mark = rig.Mark();
        player.LevelUpPlayer();
        Assert.True(rig.Until(() => screen.GameObject.ActiveSelf, 2f));
        Assert.False(screen.m_All_Item_Select_Skills[2]!.GameObject.ActiveSelf); // two cards only
        rig.Press(screen.m_All_Item_Select_Skills[card]!.m_Button!);
        Assert.True(rig.Until(() => !screen.GameObject.ActiveSelf, 2f));
        var lines = rig.Lines(mark);
        GameRig.InOrder(lines, "UI_Select_Skill open", "sound Click 1/1", $"event SkillTaken {reward}", "UI_Select_Skill close");
        // The coin card adds 50, so a run holding 3 coins must store 53. The health card gives
        // three tenths of the maximum, rounded up: from 10 health with a maximum of 100, 35 to 40
        // is accepted.
        if (reward == "Coin") GameRig.InOrder(lines, $"key_Coin_In_Game={coins + 50}");
        else Assert.InRange(player.CurrentHp, 10 + (int)MathF.Ceiling(player.maxHp.Value * 3f / 10f) - 5, 10 + (int)MathF.Ceiling(player.maxHp.Value * 3f / 10f)); // less a blow a creep may have landed
    }
}
