/*
 * Checks the spells that send bodies out from the player: fire ball, magic flare, sage beam, magic
 * blade, boomerang and dead star. Tests author a spell with level figures, place dummies, give the
 * spell and step the world, then compare dummy hits, pool counts and recorded cool-downs with
 * times worked out from those figures. Player stats are set before the spell is given when they
 * should shape its first shot. The damage tests use a base of 1.234 so that the percentage leaves
 * a fraction and shows how the spell rounds.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Skills.Spells;

public sealed class ProjectileSpellTests
{
    private static readonly SkillLevelData Ball = new()
    {
        sizeB = 1f, damagePercent = 900, coolDown = 2f, bulletSpeed = 10f, bulletRate = 0.3f, bulletNumber = 2,
    };

    private static readonly SkillLevelData Blade = new()
    {
        sizeA = 1f, damagePercent = 700, coolDown = 2f, bulletRate = 0.15f, bulletNumber = 4, knockBackForce = 2f,
    };

    private static readonly SkillLevelData Beam = new()
    {
        sizeA = 1.3f, damagePercent = 2000, bulletSpeed = 20f, bulletRate = 0.25f, knockBackForce = 3.5f,
    };

    /// <summary>
    /// The table gives the expected schedule before any buff. SA002 and SA008 fire as soon as they
    /// are taken, while SA003 waits one cool-down first. The same figures, halved, then give the
    /// schedule after a 50 % cut.
    /// </summary>
    [Theory]
    // spell, first volley at (s), period (s), bodies per volley
    [InlineData("SA002", 0f, 2f, 2)]
    [InlineData("SA003", 1.2f, 1.2f, 3)]
    [InlineData("SA008", 0f, 2f, 4)]
    public void Volleys_start_on_time_and_the_cool_down_buff_shortens_the_period(string id, float first, float period, int count)
    {
        using var sw = new SkillWorld();
        switch (id)
        {
            case "SA002": sw.Author<FireBallSkill>(id, Ball); break;
            case "SA003": sw.Author<MagicFlareSkill>(id, new SkillLevelData { damagePercent = 600, coolDown = 1.2f, bulletSpeed = 14f, bulletRate = 0.1f, bulletNumber = 3 }); break;
            default: sw.Author<MagicBladeSkill>(id, Blade with { bulletRate = 0.1f }); break; // all four out before the first is back
        }
        var cds = sw.RecordCoolDowns();
        var pool = id switch { "SA002" => sw.Spawner.fireBallPool!, "SA003" => sw.Spawner.straightBulletPool!, _ => sw.Spawner.magicBladePool! };
        float t0 = sw.Now;
        var skill = sw.Give<SkillBase>(id);

        // Bodies are counted as they go out; none comes back inside one volley.
        int most = 0;
        // The window closes 0.7 s after the first volley starts, well before a second one is due,
        // so the highest count seen is the size of a single volley.
        while (sw.Now < t0 + first + 0.7f) { sw.Step(); most = Math.Max(most, pool.GetActiveCount()); }
        Assert.Equal(count, most);
        // SA003 also reports a cool-down when it is taken, which is no volley, so reports at t0
        // are dropped for it. For the spells that fire at once, the report at t0 is the volley
        // itself and must stay.
        var volleyStarts = cds.Where(c => c.time > t0 + 1e-3f || first == 0f).Select(c => c.time).ToList();
        Assert.InRange(volleyStarts[^1] - t0, first - 0.01f, first + 0.05f);

        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.5f, StatModType.PercentAdd));
        sw.Player.UpdateAllSkillCountDown();
        float tc = sw.Now;
        // Two halved periods plus a small margin hold exactly two volleys. For SA003 they fall 0.6
        // and 1.2 s after the change and the wait ends at 1.25 s.
        sw.StepUntil(tc + period * 0.5f * 2 + 0.05f);
        var after = cds.Where(c => c.time > tc).ToList();
        Assert.Equal(2, after.Count);
        Assert.InRange(after[0].time - tc, period * 0.5f - 0.01f, period * 0.5f + 0.05f);
        Assert.InRange(after[1].time - after[0].time, period * 0.5f - 0.03f, period * 0.5f + 0.03f);
        Assert.All(after, c => Assert.Equal(period * 0.5f, c.seconds, 3));
        Assert.Equal(skill.type_Skill, after[0].type);
    }

    [Fact]
    public void A_fire_ball_bursts_once_on_touch_and_hurts_every_enemy_in_the_blast_without_a_push()
    {
        using var sw = new SkillWorld();
        sw.Player.damage.BaseValue = 1.234f; // 900 % is 11.106
        sw.Author<FireBallSkill>("SA002", Ball with { bulletNumber = 1 });
        // Two touched in the same step, one untouched but inside the blast, one outside it.
        var a = sw.PlaceDummy(new Vector3(2f, 0.3f, 0f));
        var b = sw.PlaceDummy(new Vector3(2f, -0.3f, 0f));
        var behind = sw.PlaceDummy(new Vector3(2.2f, 0f, 0f), 0.05f);
        var beyond = sw.PlaceDummy(new Vector3(4.5f, 0f, 0f));
        sw.Give<FireBallSkill>("SA002");
        sw.StepSeconds(1f);

        // A one-element list checks two things: the ball burst once although it touched two
        // enemies in the same step, and 11.106 became 11, so the ball does not round up as the
        // flare does.
        Assert.Equal(new[] { 11 }, a.Hits.Select(h => h.damage));
        Assert.Equal(new[] { 11 }, b.Hits.Select(h => h.damage));
        Assert.Single(behind.Hits);
        Assert.Empty(beyond.Hits);
        Assert.Empty(a.Pushes);
        Assert.Equal(1, sw.Spawner.fireBallExplosionFXPool!.GetAllCount()); // one burst, played and back by now
        Assert.Equal(0, sw.Spawner.fireBallPool!.GetActiveCount());
    }

    [Fact]
    public void A_fire_ball_that_meets_nothing_bursts_at_the_end_of_its_flight()
    {
        using var sw = new SkillWorld();
        var ball = (FireballController)sw.Spawner.fireBallPool!.Get();
        ball.SetData(Vector3.UnitX, 5, LayerSetup.EnemyMask, 40f, 1f); // 20 units in 1 s
        // The two waits bracket the end of the flight: still out after 0.9 s, gone after 1.1 s
        // with its burst showing instead.
        sw.StepSeconds(0.9f);
        Assert.True(ball.GameObject.ActiveSelf);
        sw.StepSeconds(0.2f);
        Assert.False(ball.GameObject.ActiveSelf);
        var fx = sw.Spawner.fireBallExplosionFXPool!;
        Assert.Equal(1, fx.GetActiveCount());
        sw.StepSeconds(1f); // the cloud has played and gone back
        Assert.Equal(0, fx.GetActiveCount());
        Assert.Empty(sw.World.Warnings);
    }

    /// <summary>
    /// The beam's interval comes from bulletRate alone, so the 50 % cut taken beforehand must not
    /// change the count, and no cool-down is ever reported to the recorder.
    /// </summary>
    [Fact]
    public void The_sage_beam_holds_fire_with_nobody_near_and_then_streams_whatever_the_cool_down_buffs()
    {
        using var sw = new SkillWorld();
        sw.Author<SageBeamSkill>("SSA03", Beam);
        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.5f, StatModType.PercentAdd));
        var cds = sw.RecordCoolDowns();
        var far = sw.PlaceDummy(new Vector3(7.6f, 0f, 0f));
        sw.Give<SageBeamSkill>("SSA03");
        sw.StepSeconds(1f);
        Assert.Equal(0, sw.Spawner.sageBeamPool!.GetActiveCount());

        var near = sw.PlaceDummy(new Vector3(5f, 0f, 0f));
        sw.Player.UpdateAllSkillCountDown();
        // Rays leave at 0, 0.25 and so on up to 1.75 s, which makes eight. Stopping just short of
        // 2 s keeps the first ray in flight and the ninth unfired; an interval halved by the buff
        // would put about twice as many in the air.
        sw.StepSeconds(1.99f);
        Assert.Equal(8, sw.Spawner.sageBeamPool!.GetActiveCount()); // one every 0.25 s, 2 s of flight each
        Assert.Empty(cds);
        Assert.NotEmpty(near.Hits);
    }

    [Fact]
    public void A_sage_ray_pierces_ten_enemies_and_ends_on_the_first_boss()
    {
        using var sw = new SkillWorld();
        sw.Player.damage.BaseValue = 1.234f; // 2000 % is 24.68
        int bossLayer = LayerSetup.WoodChest; // any layer the rays meet stands in for the bosses' one
        // Layer masks are bit sets, hence the shifts. The layer has to be in targetLayer as well
        // as bossLayer, or the ray would not meet the boss at all. An interval of 10 s leaves a
        // single ray for the whole test, so the hit counts belong to that one ray.
        sw.Author<SageBeamSkill>("SSA03", b => { b.bossLayer = 1 << bossLayer; b.targetLayer |= 1 << bossLayer; }, Beam with { bulletRate = 10f });
        var line = Enumerable.Range(0, 10).Select(i => sw.PlaceDummy(new Vector3(1f + 0.5f * i, 0f, 0f), 0.2f)).ToList();
        var boss = sw.PlaceDummy(new Vector3(7f, 0f, 0f));
        boss.GameObject.Layer = bossLayer;
        var past = sw.PlaceDummy(new Vector3(8.5f, 0f, 0f));
        sw.Give<SageBeamSkill>("SSA03");
        // The wait outlasts a ray's 2 s of flight, so the pool must be empty by the end.
        sw.StepSeconds(2.5f);

        // 24.68 becomes 25, which rules out truncation. The ten dummies stand half a unit apart
        // from x = 1 to 5.5, all in front of the boss.
        Assert.All(line, d => Assert.Equal(new[] { 25 }, d.Hits.Select(h => h.damage)));
        Assert.All(line, d => Assert.Equal(new[] { (3.5f, 0.5f) }, d.Pushes));
        Assert.Single(boss.Hits);
        Assert.Empty(past.Hits);
        Assert.Equal(0, sw.Spawner.sageBeamPool!.GetActiveCount());
    }

    [Fact]
    public void Four_blades_fan_out_at_quarter_turns_from_the_way_the_character_goes_one_every_interval()
    {
        using var sw = new SkillWorld();
        sw.Author<MagicBladeSkill>("SA008", Blade);
        // Facing straight up is 90°, so quarter turns from there give 90, 180, 270 and 360, which
        // wraps to 0. The vector is not unit length, as only its direction counts.
        sw.Player.Face(new Vector2(0f, 3f));
        var blade = sw.Give<MagicBladeSkill>("SA008");
        var seen = new List<(float time, float angle)>();
        int last = -1;
        // Forty frames of 1/50 s are 0.8 s, enough for four blades 0.15 s apart, and the cap ends
        // the loop if a blade never comes.
        for (int i = 0; i < 40 && seen.Count < 4; i++)
        {
            // The blade number changes when another blade goes out, so comparing it with the last
            // one seen records each blade once. Starting from -1 lets the first one through.
            if (blade.currentMagicBladeNumber != last && blade.magicBlade is { } b)
            {
                // The remainder keeps the sign of the angle in C#, so a turn is added before the
                // second remainder: -90 becomes 270.
                seen.Add((sw.Now, ((b.Transform.Rotation % 360f) + 360f) % 360f));
                last = blade.currentMagicBladeNumber;
            }
            sw.Step();
        }
        // The second remainder is needed after rounding, since 359.7 would round to 360 and miss
        // the expected 0.
        Assert.Equal(new[] { 90f, 180f, 270f, 0f }, seen.Select(s => MathF.Round(s.angle) % 360f));
        Assert.Equal(0.15f * 3, seen[3].time - seen[0].time, 1);
    }

    [Fact]
    public void A_blade_truncates_its_damage_and_cuts_through_everything_on_its_way()
    {
        using var sw = new SkillWorld();
        sw.Player.damage.BaseValue = 1.234f; // 700 % is 8.638
        sw.Author<MagicBladeSkill>("SA008", Blade with { bulletNumber = 1 });
        var first = sw.PlaceDummy(new Vector3(1f, 0f, 0f), 0.2f);
        var second = sw.PlaceDummy(new Vector3(2.2f, 0f, 0f), 0.2f);
        sw.Give<MagicBladeSkill>("SA008");
        sw.StepSeconds(0.6f);
        // 8.638 would round to 9 either to nearest or upwards, so 8 shows truncation. The same hit
        // on the second dummy shows that the first one did not stop the blade.
        Assert.Equal(new[] { 8 }, first.Hits.Select(h => h.damage));
        Assert.Equal(new[] { 8 }, second.Hits.Select(h => h.damage));
        Assert.Equal(new[] { (2f, 0.5f) }, second.Pushes);
        Assert.Equal(0, sw.Spawner.magicBladePool!.GetActiveCount());
    }

    [Theory]
    [InlineData("SA002")]
    [InlineData("SA003")]
    [InlineData("SA006")]
    [InlineData("SSA06")]
    public void With_nobody_in_range_aimed_shots_leave_the_way_the_character_faces_far_from_the_origin_too(string id)
    {
        using var sw = new SkillWorld();
        var level = new SkillLevelData
        {
            sizeA = 1f, damagePercent = 100, coolDown = 5f, bulletSpeed = 8f, bulletRate = 0.1f, bulletNumber = 1, duration = 2f,
        };
        switch (id)
        {
            case "SA002": sw.Author<FireBallSkill>(id, level); break;
            // The flare waits one cool-down before its first volley, so with the shared 5 s
            // nothing would be in flight when the test looks at 0.2 s.
            case "SA003": sw.Author<MagicFlareSkill>(id, level with { coolDown = 0.1f }); break;
            case "SA006": sw.Author<BoomerangSkill>(id, level); break;
            default: sw.Author<DeadStarSkill>(id, level); break;
        }
        // Away from the origin, a direction wrongly taken from a world position shows up. The way
        // to the origin from here is about (-0.85, 0.53), while the facing is about (-0.45, 0.89).
        sw.Player.Transform.Position = new Vector3(400f, -250f, 0f);
        var facing = Vector2.Normalize(new Vector2(-1f, 2f));
        sw.Player.Face(new Vector2(-1f, 2f));
        var skill = sw.Give<SkillBase>(id);
        sw.StepSeconds(0.2f);

        Vector3 left = id switch
        {
            "SA002" => Active<FireballController>(sw.Spawner.fireBallPool!).moveDirection,
            "SA003" => Active<MagicFlareController>(sw.Spawner.straightBulletPool!).moveDirection,
            "SA006" => Active<BoomerangController>(sw.Spawner.boomerangPool!).currentDirection,
            _ => ((DeadStarSkill)skill).direction, // the stars then turn ±60° from it
        };
        Assert.Equal(facing.X, left.X, 3);
        Assert.Equal(facing.Y, left.Y, 3);
    }

    /// <summary>
    /// Searches the root objects of the active scene for one that is active and carries the
    /// component, so bodies resting in the pool are passed over. The pool argument serves the error
    /// message. With several bodies out the first root found wins, which is why the caller authors
    /// a single one, and finding none throws instead of returning null.
    /// </summary>
    private static T Active<T>(GlimmerVigil.Core.Pool pool) where T : Component
    {
        var roots = new List<GameObject>();
        GameHost.Current.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots) if (r.ActiveInHierarchy && r.GetComponent<T>() is T body) return body;
        throw new InvalidOperationException($"no {typeof(T).Name} in flight (pool has {pool.GetActiveCount()} out)");
    }
}
