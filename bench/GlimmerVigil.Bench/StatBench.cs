using BenchmarkDotNet.Attributes;
using GlimmerVigil.Player;

namespace GlimmerVigil.Bench;

/// <summary>
/// Working a stat out again after a change: the base moving (a level's health) and a buff coming
/// and going (the add, the remove and the recompute), with a character's worth of modifiers on it.
/// </summary>
[MemoryDiagnoser]
public class StatBench
{
    [Params(4, 16)]
    public int Modifiers;

    private CharacterStat _stat = null!;
    private StatModifier _buff = null!;
    private float _base = 100f;

    [GlobalSetup]
    public void Setup()
    {
        _stat = new CharacterStat(100f);
        for (int i = 0; i < Modifiers; i++)
        {
            var type = (i % 3) switch { 0 => StatModType.Flat, 1 => StatModType.PercentAdd, _ => StatModType.PercentMult };
            _stat.AddModifier(new StatModifier(0.05f * (i + 1), type, this));
        }
        _buff = new StatModifier(0.2f, StatModType.PercentAdd, this);
    }

    [Benchmark]
    public float BaseChanged()
    {
        _base = _base > 1000f ? 100f : _base + 1f;
        _stat.BaseValue = _base;
        return _stat.Value;
    }

    [Benchmark]
    public float BuffOnAndOff()
    {
        _stat.AddModifier(_buff);
        float on = _stat.Value;
        _stat.RemoveModifier(_buff);
        return on + _stat.Value;
    }

    /// <summary>What every frame's read costs when nothing changed.</summary>
    [Benchmark]
    public float UnchangedRead() => _stat.Value;
}
