/*
 * Ties the spawner to the static boss events, which would keep a destroyed spawner referenced if
 * its handlers were not removed.
 */
using System.Numerics;
using GlimmerVigil.Enemies;

namespace GlimmerVigil.Progression;

public partial class SpawnItemAroundScreen
{
    private Action? _onBossSpawn;
    private Action<Vector3>? _onBossDie;

    partial void SubscribeBossEvents()
    {
        // Creates each delegate once; unsubscribing passes the same ones.
        _onBossSpawn ??= OnBossSpawnHandle;
        _onBossDie ??= OnBossDieHandle;
        BossBase.OnBossSpawn += _onBossSpawn;
        BossBase.OnBossDie += _onBossDie;
    }

    partial void UnsubscribeBossEvents()
    {
        BossBase.OnBossSpawn -= _onBossSpawn;
        BossBase.OnBossDie -= _onBossDie;
    }
}
