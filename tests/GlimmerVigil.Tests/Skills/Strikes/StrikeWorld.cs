using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Skills.Strikes;

internal static class StrikeWorld
{
    /// <summary>A skill world with a main camera over the origin, so that "on screen" means ±10 units up and down.</summary>
    public static SkillWorld WithCamera()
    {
        var sw = new SkillWorld();
        sw.World.Build(() =>
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.Position = new Vector3(0, 0, -10);
            camGo.AddComponent<Camera>().orthographicSize = 10f;
            return 0;
        });
        sw.Step();
        return sw;
    }

    /// <summary>Every member of a pool, found by taking them all out once and giving them back.</summary>
    public static List<Poolable> Members(Pool pool)
    {
        if (!Cache.TryGetValue(pool, out var all))
        {
            all = new List<Poolable>();
            for (int i = 0; i < pool.defaultCapacity; i++) all.Add(pool.Get());
            foreach (var m in all) pool.Release(m);
            Cache.Add(pool, all);
        }
        return all;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Pool, List<Poolable>> Cache = new();

    /// <summary>Gives an aura skill a bare figure to show and hide.</summary>
    public static void TideFigure(TidalSkill t) => t.sonicEffect = Figure(t);

    public static void FlameFigure(HolyFlameSkill h) => h.holyFlameEffect = Figure(h);

    private static GameObject Figure(Component owner)
    {
        var go = new GameObject("Aura");
        go.Transform.SetParent(owner.Transform, false);
        go.SetActive(false);
        return go;
    }

    public static int Total(Dummy d) => d.Hits.Sum(h => h.damage);
}
