using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// Developer keys for watching the mini-bosses (M held with a digit, see DeveloperKeys): each
/// summons one mini-boss a few steps from the character, taken from its pool as the schedule would.
/// Nothing outside developer mode.
/// </summary>
public sealed class MiniBossDeveloperKeys : Component
{
    /// <summary>How far from the character a summoned mini-boss appears: just outside most attack ranges.</summary>
    public float summonDistance = 6.5f;

    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        foreach (var row in DeveloperKeys.Of(DeveloperAction.SummonMiniBoss))
        {
            if (DeveloperKeys.Pressed(row)) Summon((MiniBossType)row.Arg, summonDistance);
        }
    }

    /// <summary>Takes a mini-boss of <paramref name="type"/> from its pool and puts it <paramref name="distance"/> from the character, on a side drawn at random.</summary>
    public static MiniBossBase? Summon(MiniBossType type, float distance)
    {
        var p = GameplayManager.playerCharacter;
        var pool = Spawner.Instance?.GetMiniBossPool(type);
        if (p is not { IsAlive: true } || pool is not { IsInitialised: true } || pool.template is null) return null;
        if (pool.Get() is not MiniBossBase boss) return null;
        float angle = Rng.Range(0f, MathF.PI * 2f);
        var at = p.Transform.Position + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * distance;
        boss.Transform.Position = new Vector3(at.X, at.Y, 0f);
        boss.SetHpBonus(0f);
        Log.Info($"Summoned mini-boss {type} with {boss.maxHp.Value} health.");
        return boss;
    }
}
