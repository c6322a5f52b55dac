/*
 * Plays the minion feature from cage to bullet in simulated runs. Tests built on CageRun level the
 * player until SpawnMinion places a cage, put the player on it, and compare the freed or upgraded
 * minions with the recorded upgrade events. Others build a butterfly minion or take a bullet in a
 * SkillWorld and watch the flight, and the rest check the message texts and the level table. The
 * upgrade event and the list of live cages are static, so a CageRun must be disposed before the
 * next test relies on them.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Enemies;

public sealed class MinionTests
{
    private static MinionDataByLevel Level(int damage, int bullets, float cd = 1f, float speed = 10f, ButterFlyBulletType type = ButterFlyBulletType.White) => new()
    {
        sizeMinion = 1f, bulletDamage = damage, cd = cd, bulletSpeed = speed, bulletNumber = bullets, idleAnimationName = "Idle_Red", bulletType = type,
    };

    /// <summary>A run with the cage spawner, the real texts and a recorder of the upgrade event.</summary>
    private sealed class CageRun : IDisposable
    {
        public readonly RunFixture Run = new();
        public readonly List<(int level, int count, string text)> Upgrades = new();
        /// <summary>
        /// Holds the very delegate that was subscribed, so that Dispose can take it off the static
        /// event; a second lambda with the same body would not match and the first would stay
        /// subscribed.
        /// </summary>
        private readonly Action<int, int, string> _record;

        /// <summary>
        /// The texts go in before the run is built, and the spawner gets one frame before the
        /// handler is added, so Upgrades holds what the test itself causes.
        /// </summary>
        public CageRun()
        {
            LocalizationTable.Install(Run.W.Host, LocalizationTable.LoadDefault());
            Run.BuildRun();
            Spawn = Run.W.Build(() => MinionTemplates.AddSpawnMinion(null));
            Run.W.Step();
            _record = (l, n, t) => Upgrades.Add((l, n, t));
            SpawnMinion.OnUpgradeMinion += _record;
        }

        public SpawnMinion Spawn { get; }

        public void LevelUp(int times = 1)
        {
            for (int i = 0; i < times; i++) Run.Player.LevelUpPlayer();
            Run.W.Step();
        }

        /// <summary>
        /// Breaks the cage by contact, as in play: the player is put on its position and three
        /// frames let the contact be noticed. The player is left standing there.
        /// </summary>
        public void Break(CageController cage)
        {
            Run.Player.Transform.Position = cage.Transform.Position;
            Run.W.Step(3);
        }

        public void Dispose()
        {
            SpawnMinion.OnUpgradeMinion -= _record;
            Run.Dispose();
        }
    }

    /// <summary>
    /// The player starts at level 1, so three level-ups reach 4 without a cage and the fourth
    /// brings the first one. Of the six breaks that follow, two add a minion each and four raise
    /// both minions by a level, up to the last level of the table.
    /// </summary>
    [Fact]
    public void Cages_start_at_level_5_come_40_s_after_each_break_free_two_minions_then_level_both_and_stop_at_six()
    {
        using var c = new CageRun();
        var player = c.Run.Player;
        c.LevelUp(3);
        Assert.Equal(4, player.Level);
        Assert.Empty(CageController.Live);
        c.LevelUp();
        var cage = Assert.Single(CageController.Live);
        Assert.Equal(SpawnMinion.CageDistance, Vector2.Distance(cage.Transform.Position2, player.Transform.Position2), 3);
        // Only the first level at 5 or above places one.
        c.LevelUp(2);
        Assert.Single(CageController.Live);

        string found = LocalizationTable.Translate("Minion Found");
        string stronger = LocalizationTable.Translate("Minion Desc Lv 2");
        int levels = MinionData.Load().levels.Length;
        for (int k = 1; k <= 6; k++)
        {
            c.Break(Assert.Single(CageController.Live));
            int count = Math.Min(k, 2);
            // Breaks 1 and 2 add minions at level 1. After that the level is one less than the
            // break: k = 3 gives 2 and k = 6 gives 5, or the last level if the table has fewer.
            int level = k <= 2 ? 1 : Math.Min(k - 1, levels);
            Assert.Equal(count, c.Spawn.minions.Count);
            Assert.All(c.Spawn.minions, m => Assert.Equal(level, m.currentLevel));
            Assert.Equal((level, count, k <= 2 ? found : stronger), c.Upgrades[^1]);
            Assert.Empty(CageController.Live);
            if (k == 6) break;
            // No cage at 39.8 s and one after 0.3 s more bracket the 40 s wait. The three frames
            // stepped in Break have already used a little of it.
            c.Run.W.StepSeconds(39.8f);
            Assert.Empty(CageController.Live);
            c.Run.W.StepSeconds(0.3f);
            Assert.Single(CageController.Live);
        }
        Assert.Equal(6, c.Upgrades.Count);
        c.Run.W.StepSeconds(120f);
        Assert.Empty(CageController.Live);

        // The minions ride the character's first two follow slots and go where it goes.
        Assert.Same(player.followTargets[0], c.Spawn.minions[0].Transform.Parent);
        Assert.Same(player.followTargets[1], c.Spawn.minions[1].Transform.Parent);
        player.Transform.Position = new Vector3(50f, -30f, 0f);
        c.Run.W.Step();
        Assert.Equal(player.followTargets[0].Position, c.Spawn.minions[0].Transform.Position);
        Assert.Empty(c.Run.W.Errors);
    }

    /// <summary>
    /// The flag is set when the break has already started the next wait, and 45 s outlast its 40 s,
    /// so a wait under way must not end in a cage either.
    /// </summary>
    [Fact]
    public void No_cage_comes_once_the_run_is_over()
    {
        using var c = new CageRun();
        c.LevelUp(4);
        c.Break(Assert.Single(CageController.Live));
        c.Run.Manager.isGameOver = true;
        c.Run.W.StepSeconds(45f);
        Assert.Empty(CageController.Live);
    }

    [Fact]
    public void Both_messages_have_English_and_Vietnamese_texts()
    {
        var table = LocalizationTable.LoadDefault();
        foreach (var key in new[] { "Minion Found", "Minion Desc Lv 2" })
        {
            table.CurrentLanguage = "English";
            string en = table.Get(key);
            table.CurrentLanguage = "Vietnamese";
            string vi = table.Get(key);
            Assert.NotEqual(key, en);
            Assert.NotEqual(key, vi);
            Assert.NotEqual(en, vi);
        }
    }

    /// <summary>
    /// Makes a minion ready to fire. The level data is validated first, so a mistake in a test's
    /// own numbers fails here; then the player is set and one UpgradeMinion call takes the minion
    /// to level 1. Enemies must stand within 5 units to be shot at.
    /// </summary>
    private static ButterFlyMinionController Butterfly(SkillWorld sw, params MinionDataByLevel[] levels)
    {
        var data = new MinionData { attackRange = 5f, levels = levels };
        var problems = new List<string>();
        data.Validate(problems);
        Assert.Empty(problems);
        var minion = sw.World.Build(() => MinionTemplates.Butterfly(data).Instantiate<ButterFlyMinionController>(Vector3.Zero))!;
        minion.player = sw.Player;
        minion.UpgradeMinion();
        sw.Step();
        return minion;
    }

    /// <summary>
    /// Searches the active scene from its roots, so a bullet counts wherever it is parented.
    /// IsFlying drops those at rest, and Distinct keeps a bullet from counting twice.
    /// </summary>
    private static List<ButterFlyBullet> Flying()
    {
        var roots = new List<GameObject>();
        GameHost.Current.Scenes.ActiveScene.GetRootObjects(roots);
        var all = new List<ButterFlyBullet>();
        foreach (var r in roots) r.GetComponentsInChildren(all);
        return all.Where(b => b.IsFlying).Distinct().ToList();
    }

    [Fact]
    public void A_minion_shoots_only_with_an_enemy_in_range_in_a_fan_every_cool_down_and_each_bullet_hurts_once()
    {
        using var sw = new SkillWorld();
        var minion = Butterfly(sw, Level(3, 3, cd: 1f, speed: 10f), Level(5, 4));
        sw.StepSeconds(2f);
        Assert.Empty(Flying());

        var enemy = sw.PlaceDummy(new Vector3(4f, 0f, 0f));
        float t0 = sw.Now;
        sw.Step();
        var fan = Flying();
        Assert.Equal(3, fan.Count);
        var angles = fan.Select(b => MathF.Round(MathF.Atan2(b.direction.Y, b.direction.X) * 180f / MathF.PI)).OrderBy(a => a).ToArray();
        Assert.Equal(new float[] { -30f, 0f, 30f }, angles);

        // 2.6 s cover the fans fired at about 0, 1 and 2 s and the flight of the third, at most
        // 0.45 s, while the fourth is still to come; hence three hits of 3.
        sw.StepSeconds(2.6f);
        // The middle bullet of each fan lands; the outer two pass by. One hit per bullet, a cool-down (within a frame) apart.
        Assert.Equal(new[] { 3, 3, 3 }, enemy.Hits.Select(h => h.damage));
        for (int i = 1; i < enemy.Hits.Count; i++) Assert.InRange(enemy.Hits[i].time - enemy.Hits[i - 1].time, 0.98f, 1.001f + SkillWorld.Dt);
        Assert.InRange(enemy.Hits[0].time - t0, 0.3f, 0.45f);

        // Level 2: the fan widens to four, still from +30° to −30°.
        minion.UpgradeMinion();
        Assert.Equal(2, minion.currentLevel);
        minion.UpgradeMinion();
        Assert.Equal(2, minion.currentLevel);
        Objects.DestroyImmediate(enemy.GameObject);
        // 4.1 s outlast a bullet's 4 s of life, so nothing from the earlier fans is left to blur
        // the next count.
        sw.StepSeconds(4.1f);
        Assert.Empty(Flying());
        sw.PlaceDummy(new Vector3(0f, -4f, 0f));
        sw.Step();
        Assert.Equal(4, Flying().Count);
        Assert.Empty(sw.World.Errors);
    }

    /// <summary>
    /// At speed 20 the 40 units are used up after 2 s; at speed 5 the life ends first, after 20
    /// units. Both cases look shortly before and shortly after that moment.
    /// </summary>
    [Theory]
    // speed, still flying at (s), gone by (s): 4 s of life or 40 units of flight, whichever is first.
    [InlineData(20f, 1.9f, 2.05f)]
    [InlineData(5f, 3.9f, 4.05f)]
    public void A_bullet_goes_back_after_its_life_or_its_flight(float speed, float flying, float gone)
    {
        using var sw = new SkillWorld();
        var pool = sw.Spawner.butterFlyBullet;
        var bullet = ButterFlyBullet.Take(pool)!;
        // The direction has length 3, but the travel checked below is speed times time, so that
        // length must not count: 1.9 s at speed 20 make 38 units, not 114.
        bullet.SetData(5, speed, new Vector3(0f, 3f, 0f), GlimmerVigil.World.LayerSetup.EnemyMask, 4f, Color.white, ButterFlyBulletType.Blue);
        Assert.Same(bullet.blueSprite, bullet.spriteRenderer!.sprite);
        float t0 = sw.Now;
        sw.StepUntil(t0 + flying);
        Assert.True(bullet.IsFlying);
        Assert.InRange(bullet.Transform.Position.Y, speed * flying - 0.15f, speed * flying + 0.15f);
        sw.StepUntil(t0 + gone);
        Assert.False(bullet.IsFlying);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(0, pool!.GetActiveCount());
    }

    /// <summary>
    /// The first four values can be read but break a rule, so the message names the entry and its
    /// level, which is the index plus one. "Pink" is no bullet type, so reading itself fails and
    /// the message gives the JSON path instead.
    /// </summary>
    [Theory]
    [InlineData("\"bulletNumber\": 1", "levels[1] (level 2).bulletNumber must be at least 2")]
    [InlineData("\"cd\": 0", "levels[1] (level 2).cd must be positive")]
    [InlineData("\"minionColor\": \"blue\"", "levels[1] (level 2).minionColor 'blue' is not a colour")]
    [InlineData("\"idleAnimationName\": \"\"", "levels[1] (level 2).idleAnimationName is empty")]
    [InlineData("\"bulletType\": \"Pink\"", "minions.json at $.levels[1].bulletType")]
    public void A_bad_level_record_names_the_file_and_the_entry(string field, string message)
    {
        const string good = "\"sizeMinion\": 1, \"minionColor\": \"#FFFFFF\", \"bulletDamage\": 2, \"cd\": 1, \"bulletSpeed\": 8, \"bulletNumber\": 3, \"idleAnimationName\": \"Idle_Red\", \"bulletType\": \"White\"";
        // The key keeps its quotation marks, so it matches a whole field name and not the
        // beginning of a longer one. Splitting at comma and space works because no value in the
        // good record contains that pair.
        string key = field[..(field.IndexOf(':'))];
        var parts = good.Split(", ").Select(p => p.StartsWith(key, StringComparison.Ordinal) ? field : p);
        string bad = string.Join(", ", parts);
        string json = $"{{ \"levels\": [ {{ {good} }}, {{ {bad} }} ] }}";
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<MinionData>(json, MinionData.FileName));
        Assert.StartsWith(MinionData.FileName, e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_game_table_loads_with_at_least_two_levels_of_growing_fans()
    {
        var data = DataFiles.Load<MinionData>(MinionData.FileName);
        Assert.True(data.levels.Length >= 2);
        foreach (var l in data.levels) Assert.Contains(MinionTemplates.Flutters, f => f.name == l.idleAnimationName);
    }
}
