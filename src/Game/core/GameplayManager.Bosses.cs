using System.Numerics;
using GlimmerVigil.Enemies;

namespace GlimmerVigil.Core;

public partial class GameplayManager
{
    private Action<Vector3>? _onBossDie;

    // Joined as the run starts and left as its scene goes, so a later run never pays twice.
    partial void SubscribeBossDeath()
    {
        if (_onBossDie is not null) return;
        _onBossDie = OnBossDieHandle;
        BossBase.OnBossDie += _onBossDie;
    }

    partial void UnsubscribeBossDeath()
    {
        if (_onBossDie is null) return;
        BossBase.OnBossDie -= _onBossDie;
        _onBossDie = null;
    }
}
