/*
 * Compares the sprite names in the hero, creep, mini-boss and boss data, so that no enemy can be
 * mistaken for a playable hero.
 */
using GlimmerVigil.Enemies;
using GlimmerVigil.Player;

namespace GlimmerVigil.Tests.Enemies;

public sealed class EnemyLookTests
{
    [Fact]
    public void No_creep_mini_boss_or_boss_wears_the_sprite_of_a_hero()
    {
        // The heroes of the shop; the tutorial plays one of them.
        var heroes = PlayerData.Load().skins.Select(s => s.sprite).ToHashSet();
        // Also fails if the tutorial's index points outside the skin list.
        Assert.Contains(PlayerData.Load().skins[GlimmerVigil.Player.SpawnPlayer.TutorialSkin].sprite, heroes);

        var enemies = new List<(string who, string sprite)>();
        enemies.AddRange(DataFiles.Load<CreepFile>(CreepContent.CreepFileName).creeps.Select(c => ($"creep {c.code}", c.sprite ?? "")));
        enemies.AddRange(MiniBossContent.Load().miniBosses.Select(m => ($"mini-boss {m.code}", m.sprite ?? "")));
        enemies.AddRange(DataFiles.Load<BossFile>(BossFile.FileName).bosses.Select(b => ($"boss {b.code}", b.sprite)));
        // Without this floor, lists that came back empty would let the clash check pass with
        // nothing compared.
        Assert.True(enemies.Count >= 30, $"only {enemies.Count} enemies read");

        // Keeps the enemy's code beside the sprite, so a failure names the entry to change.
        var clashes = enemies.Where(e => heroes.Contains(e.sprite)).Select(e => $"{e.who}: {e.sprite}").ToList();
        Assert.Empty(clashes);
    }
}
