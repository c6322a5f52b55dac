using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Tests.Journal;

/// <summary>The first map played by the bot: what a fight sounds and looks like from outside.</summary>
public class CombatJournalTests
{
    [Fact]
    public void A_warned_wave_shows_its_warning_and_the_red_overlay_for_three_seconds_and_sounds_once()
    {
        using var rig = new GameRig(7, autoplay: true).Run(0);
        // The first map warns of its third wave, three seconds before the second ends at 60 s.
        Assert.True(rig.Until(() => rig.Journal.Count(JournalKind.Screen, "WarningEnemy") > 0, 240f));
        rig.Seconds(4f);

        var banner = rig.Journal.Of(JournalKind.Screen, "WarningEnemy");
        var overlay = rig.Journal.Of(JournalKind.Screen, "WarningScreen");
        Assert.Equal(new[] { "open", "close" }, banner.Select(e => e.Detail));
        Assert.Equal(new[] { "open", "close" }, overlay.Select(e => e.Detail));
        Assert.InRange(banner[1].Time - banner[0].Time, 2.98, 3.02);
        Assert.Equal(banner[0].Frame, overlay[0].Frame);

        var sound = Assert.Single(rig.Journal.Of(JournalKind.Sound, "Enemy_Warning"));
        Assert.Equal((1, 1, banner[0].Frame), (sound.Count, sound.Played, sound.Frame));
    }

    [Fact]
    public void With_sound_switched_off_a_run_asks_for_its_sounds_and_none_is_heard()
    {
        using var rig = new GameRig(4, autoplay: true);
        GlimmerVigil.Persistence.DataSaved.Set_Status_Sound(false);
        rig.Run(0);
        rig.Seconds(15f);
        GameplayManager.Instance!.Player!.LevelUpPlayer();
        rig.Seconds(15f);

        // The music has its own switch, still on.
        var asked = rig.Journal.Of(JournalKind.Sound).Where(e => e.Name != "Music").ToList();
        Assert.Contains(asked, e => e.Name == "Enemy_Hit");
        Assert.Contains(asked, e => e.Name == "Level_Up");
        Assert.All(asked, e => Assert.True(e.Played == 0, $"{e.Name} played at frame {e.Frame}"));
    }

    [Fact]
    public void A_crowd_hit_every_frame_is_heard_a_few_times_and_coins_collected_meanwhile_still_sound()
    {
        using var rig = new GameRig(3, autoplay: true).Run(0);
        rig.Seconds(5f);
        var spawner = Spawner.Instance!;
        var player = GameplayManager.playerCharacter!;
        var crowd = new List<EnemyBase>();
        for (int i = 0; i < 170; i++)
        {
            var e = (EnemyBase)spawner.enemySCR001Pool!.Get();
            e.SetHpBonus(1000f);   // they must outlive the hits
            e.Transform.Position = player.Transform.Position + new Vector3(6f + i % 10 * 0.3f, i / 10 * 0.3f - 2.5f, 0f);
            crowd.Add(e);
        }
        // Twenty coins on one spot beside the character: collected together, they land in one frame.
        for (int i = 0; i < 20; i++) spawner.coinItemPool!.Get().Transform.Position = player.Transform.Position + new Vector3(0.3f, 0f, 0f);

        int firstHitFrame = rig.Host.Time.frameCount;
        const int frames = 60;
        for (int f = 0; f < frames; f++)
        {
            foreach (var e in crowd) e.DealDamage(1);
            rig.Frames();
        }

        var hits = rig.Journal.Of(JournalKind.Sound, "Enemy_Hit").Where(e => e.Frame >= firstHitFrame).ToList();
        Assert.True(hits.Sum(e => e.Count) >= 170 * frames);
        Assert.All(hits, e => Assert.InRange(e.Played, 0, 2));   // at most the pool's voice and the main one
        Assert.InRange(hits.Sum(e => e.Played), 2, 2 * 11);   // one second: each route lets a hit through at most ten times

        // Lines of one frame split around the records the coins write; the frame is what counts.
        var coinFrame = Assert.Single(rig.Journal.Of(JournalKind.Sound, "Collect_Coin").GroupBy(e => e.Frame)
            .Select(g => (frame: g.Key, asked: g.Sum(e => e.Count), played: g.Sum(e => e.Played))), c => c.asked >= 20);
        Assert.InRange(coinFrame.played, 1, 2);
        Assert.Contains(hits, e => e.Frame == coinFrame.frame && e.Count >= 170);
    }
}

/// <summary>A boss fight on the first map, called at once with the developers' shortcut.</summary>
public class BossFightJournalTests
{
    [Fact]
    public void Creeps_dying_when_a_boss_fight_starts_leave_without_dropping_a_second_time()
    {
        using var rig = new GameRig(5, autoplay: true).Run(0);
        rig.Seconds(20f);
        var dying = EnemyManager.Instance!.enemies.Where(e => e.GameObject.ActiveSelf).ToList();
        Assert.True(dying.Count >= 5);
        foreach (var e in dying) e.DealDamage(1_000_000);
        int dropped = DropItem.Dropped;

        rig.Find<SpawnBossByScenario>()!.SummonNextFight();

        Assert.Equal(dropped, DropItem.Dropped);
        Assert.All(dying, e => Assert.False(e.GameObject.ActiveSelf));
        var warning = Assert.Single(rig.Journal.Of(JournalKind.Sound, "Boss_Warning"));
        Assert.Equal(1, warning.Played);
    }

    [Fact]
    public void A_boss_hit_shows_its_number_on_the_boss_and_the_warning_gives_way_to_the_boss()
    {
        using var rig = new GameRig(5, autoplay: true).Run(0);
        rig.Seconds(5f);
        rig.Find<SpawnBossByScenario>()!.SummonNextFight();
        Assert.True(rig.Until(() => rig.Find<BossBase>() is not null, 5f));
        rig.Frames();
        var boss = rig.Find<BossBase>()!;

        boss.DealDamage(123);

        var number = Assert.Single(DamagePopup.ShownNumbers, p => p.GameObject.ActiveSelf && p.damageText?.text == "123");
        Assert.Equal(boss.Center, number.Transform.Position);
        var banner = rig.Journal.Of(JournalKind.Screen, "WarningBoss");
        Assert.Equal(new[] { "open", "close" }, banner.Select(e => e.Detail));
        Assert.InRange(banner[1].Time - banner[0].Time, 1.9, 2.2);   // from the summons to the landing

        boss.DealDamage(boss.CurrentHp);
        rig.Seconds(0.5f);
        Assert.Equal(new[] { "BossFight GBS001", "BossFightEnded " }, rig.Journal.Of(JournalKind.Event)
            .Where(e => e.Name.StartsWith("BossFight", StringComparison.Ordinal)).Select(e => $"{e.Name} {e.Detail}"));
        Assert.Equal("close", rig.Journal.Of(JournalKind.Screen, "BossBar").Last().Detail);
    }

    [Theory]
    [InlineData(0, "Boss001_Fire", "Boss001_Grao")]   // the first boss's flame stream and its roar
    [InlineData(8, "Skill_SSA02_Bombard", null)]        // the bombardier's falling bombs and its charged blast
    public void A_boss_is_heard_casting_its_skills(int map, string sound, string? other)
    {
        using var rig = new GameRig(11, autoplay: true).Run(map);
        rig.Seconds(3f);
        rig.Find<SpawnBossByScenario>()!.SummonNextFight();
        Assert.True(rig.Until(() => rig.Find<BossBase>() is not null, 5f));
        var boss = rig.Find<BossBase>()!;
        // Tough enough to stand through the bot's skills while it casts.
        boss.maxHP.BaseValue = 10_000_000f;
        boss.CurrentHp = 10_000_000;

        Assert.True(rig.Until(() => rig.Journal.SoundsPlayed(sound) > 0 && (other is null || rig.Journal.SoundsPlayed(other) > 0), 90f));
    }
}
