using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// Developer shortcut for watching the mini-bosses: hold M and press 1 to 9 (0 for the tenth) to
/// summon that mini-boss a few steps from the character, taken from its pool as the schedule would.
/// Nothing outside developer mode.
/// </summary>
public sealed class MiniBossDeveloperKeys : Component
{
    /// <summary>How far from the character a summoned mini-boss appears: just outside most attack ranges.</summary>
    public float summonDistance = 6.5f;

    protected override void Update()
    {
        if (!Application.isDeveloperMode || !Input.GetKey(Key.M)) return;
        for (int i = 0; i < 10; i++)
        {
            var key = i == 9 ? Key.D0 : Key.D1 + i;
            if (Input.GetKeyDown(key)) Summon((MiniBossType)i, summonDistance);
        }
    }

    /// <summary>Takes a mini-boss of <paramref name="type"/> from its pool and puts it <paramref name="distance"/> from the character, on a side drawn at random.</summary>
    public static MiniBossBase? Summon(MiniBossType type, float distance)
    {
        var p = GameplayManager.playerCharacter;
        var pool = Spawner.Instance?.GetMiniBossPool(type);
        if (p is not { IsAlive: true } || pool is not { IsInitialised: true } || pool.Template is null) return null;
        if (pool.Get() is not MiniBossBase boss) return null;
        float angle = Rng.Range(0f, MathF.PI * 2f);
        var at = p.Transform.Position + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * distance;
        boss.Transform.Position = new Vector3(at.X, at.Y, 0f);
        boss.SetHpBonus(0f);
        Log.Info($"Summoned mini-boss {type} with {boss.maxHp.Value} health.");
        return boss;
    }
}
