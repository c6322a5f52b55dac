/*
 * Exercises what puts items on the map, and the bomb explosion that comes from the same spawner's
 * pools. The spawning tests build a small scene, trigger it through its handler methods and count
 * the active copies in the pool of the item they expect. The explosion tests take a blast straight
 * from its pool, where SetData is the step that arms it. Each test has its own ItemRig, so the
 * pool counts start afresh.
 */
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Progression;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Progression.Items;

public class ItemSpawnerTests
{
    [Fact]
    public void A_tile_point_already_covered_within_two_units_stays_as_it_is()
    {
        using var rig = new ItemRig();
        var (tile, points) = rig.W.Build(() =>
        {
            var go = new GameObject("Tile");
            go.Transform.Position = new Vector3(40f, 40f, 0f);
            var map = go.AddComponent<MapController2>();
            var spawner = go.AddComponent<SpawnItemOnMap>();
            // LayerSetup.Item is a layer number and has to be shifted into a bit, while
            // WoodChestMask is already a mask.
            spawner.itemLayer = (1 << LayerSetup.Item) | LayerSetup.WoodChestMask;
            spawner.spawnItemData = new SpawnItemOnMapData { spawnItemElements = new[] { new SpawnItemElement(ItemType.CoinThree, 100f) } };
            var markers = new Transform[3];
            for (int i = 0; i < 3; i++)
            {
                var m = new GameObject($"Point {i}");
                m.Transform.SetParent(go.Transform, false);
                // With the tile at (40, 40), the offsets -6, 0 and 6 put the points at X 34, 40
                // and 46.
                m.Transform.LocalPosition = new Vector3(-6f + 6f * i, 0f, 0f);
                markers[i] = m.Transform;
            }
            spawner.spawnPoints = markers;
            return (map, spawner);
        });
        // This coin lies 1.5 right of and 0.5 above the first point, about 1.58 units away, so
        // that point counts as covered. It belongs to a different pool from the three-coin items,
        // so the count of 2 covers the filled points alone.
        rig.Spawn<object>(ItemType.Coin, new Vector3(34f + 1.5f, 40.5f, 0f));
        rig.W.Step();
        points.DelaySpawnItems(tile);
        rig.W.StepSeconds(0.6f);
        Assert.Equal(2, ItemRig.Active(rig.Spawner.threeCoinItemPool));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_boss_entry_holds_the_around_screen_drops_only_when_the_spawner_may_change_state(bool canChange, int drops)
    {
        using var rig = new ItemRig();
        var spawner = rig.W.Build(() =>
        {
            var screen = new GameObject("Screen").AddComponent<GlimmerVigil.Spawning.SpawnEnemyScreen>();
            screen.mainCamera = rig.Camera;
            var s = new GameObject("Around").AddComponent<SpawnItemAroundScreen>();
            s.spawnScreen = screen;
            s.itemType = ItemType.Blood;
            // Equal times fix the interval at one second, so 2.1 s hold two drops. The number
            // range from 1 to 2 leaves out its upper end and gives one item per drop.
            s.minTime = s.maxTime = 1f;
            s.minItemNumber = 1;
            s.maxItemNumber = 2;
            s.isCanChangeState = canChange;
            return s;
        });
        rig.W.Step();
        spawner.OnBossSpawnHandle();
        // The wave start follows the boss entry on purpose: in the row that expects 0 drops it
        // must not lift the hold.
        spawner.OnWaveStartFilterHandle();
        rig.W.StepSeconds(2.1f);
        Assert.Equal(drops, ItemRig.Active(rig.Spawner.healItemPool));
        // The boss's death ends the hold, so both rows gain one drop in the next second.
        spawner.OnBossDieHandle(Vector3.Zero);
        rig.W.StepSeconds(1f);
        Assert.Equal(drops + 1, ItemRig.Active(rig.Spawner.healItemPool));
    }

    [Fact]
    public void A_bomb_explosion_hurts_a_boss_once_then_the_boss_is_immune()
    {
        using var rig = new ItemRig();
        var boss = rig.W.Build(() =>
        {
            var go = new GameObject("Boss") { Layer = LayerSetup.Enemy };
            go.Transform.Position = new Vector3(20f, 0f, 0f);
            go.AddComponent<CircleCollider2D>().radius = 0.5f;
            // With two colliders the blast can find the same boss twice, yet a single hit of 40 is
            // expected.
            var second = go.AddComponent<BoxCollider2D>();
            second.size = new Vector2(1f, 1f);
            return go.AddComponent<FakeBoss>();
        });
        var creep = rig.W.Build(() =>
        {
            var go = new GameObject("Creep") { Layer = LayerSetup.Enemy };
            go.Transform.Position = new Vector3(20.5f, 0.5f, 0f);
            go.AddComponent<CircleCollider2D>().radius = 0.3f;
            return go.AddComponent<FakeCreep>();
        });
        rig.W.Step();
        for (int i = 0; i < 2; i++)
        {
            var blast = (BombExplosionEffect)rig.Spawner.bombExplosionEffect!.Get();
            blast.Transform.Position = new Vector3(20f, 0f, 0f);
            // The position is set before SetData, so the blast is armed where it is meant to
            // strike.
            blast.SetData(40, LayerSetup.EnemyMask);
            rig.W.StepSeconds(0.15f);
        }
        // The first blast hurts the boss and marks it immune, so the second adds nothing. The
        // creep carries no such mark and takes 40 from both.
        Assert.Equal(new[] { 40 }, boss.hits);
        Assert.True(boss.IsImmuneWithBomb);
        Assert.Equal(new[] { 40, 40 }, creep.hits);
    }

    [Fact]
    public void An_explosion_taken_without_arming_only_shows_and_goes_back()
    {
        using var rig = new ItemRig();
        var blast = (BombExplosionEffect)rig.Spawner.bombExplosionEffect!.Get();
        // The effect plays as soon as the blast leaves the pool, before SetData or a world step.
        Assert.True(blast.effect!.isPlaying);
        rig.W.StepSeconds(blast.effect.duration + 0.1f);
        Assert.False(blast.GameObject.ActiveSelf);
    }

    private sealed class FakeCreep : Component, IDamageable
    {
        public readonly List<int> hits = new();
        public void DealDamage(int damageNumber) => hits.Add(damageNumber);
        public void KnockBack(float strength, float time) { }
    }

    /// <summary>
    /// DealDamage records hits without looking at the immunity, so a single entry proves that the
    /// explosion itself respects the flag.
    /// </summary>
    private sealed class FakeBoss : Component, IDamageable, IBombImmune
    {
        public readonly List<int> hits = new();
        public bool IsImmuneWithBomb { get; private set; }
        public void SetImmuneWithBomb() => IsImmuneWithBomb = true;
        public void DealDamage(int damageNumber) => hits.Add(damageNumber);
        public void KnockBack(float strength, float time) { }
    }
}
