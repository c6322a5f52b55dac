namespace GlimmerVigil.Player;

/// <summary>How a modifier combines with a stat; the number is also its default order.</summary>
public enum StatModType
{
    Flat = 100,
    PercentAdd = 200,
    PercentMult = 300,
}

/// <summary>One change to a stat. Percent values are fractions (0.1 = +10 %).</summary>
public sealed record StatModifier(float Value, StatModType Type, int Order, object? Source)
{
    public StatModifier(float value, StatModType type) : this(value, type, (int)type, null) { }
    public StatModifier(float value, StatModType type, int order) : this(value, type, order, null) { }
    public StatModifier(float value, StatModType type, object? source) : this(value, type, (int)type, source) { }
}

/// <summary>
/// A number that buffs and bonuses change without losing the authored base: health, speed, damage
/// and the skill multipliers of the character and of enemies. The value is worked out again only
/// after a change, so reading it every frame costs nothing.
/// </summary>
public sealed class CharacterStat
{
    private float _baseValue;
    private float _lastBaseValue = float.NaN;
    private bool _dirty = true;
    private float _value;
    private readonly List<StatModifier> _modifiers = new();

    public CharacterStat() { }

    public CharacterStat(float baseValue) => _baseValue = baseValue;

    public float BaseValue
    {
        get => _baseValue;
        set { _baseValue = value; _dirty = true; }
    }

    /// <summary>Modifiers in order of application.</summary>
    public IReadOnlyList<StatModifier> StatModifiers => _modifiers;

    public float Value
    {
        get
        {
            if (_dirty || _baseValue != _lastBaseValue)
            {
                _lastBaseValue = _baseValue;
                _value = Calculate();
                _dirty = false;
            }
            return _value;
        }
    }

    public void AddModifier(StatModifier mod)
    {
        // Kept sorted on insertion, after any modifier of the same order, so equal orders apply
        // in the order they were added.
        int i = _modifiers.Count;
        while (i > 0 && _modifiers[i - 1].Order > mod.Order) i--;
        _modifiers.Insert(i, mod);
        _dirty = true;
    }

    public bool RemoveModifier(StatModifier mod)
    {
        for (int i = 0; i < _modifiers.Count; i++)
        {
            if (ReferenceEquals(_modifiers[i], mod))
            {
                _modifiers.RemoveAt(i);
                _dirty = true;
                return true;
            }
        }
        return false;
    }

    public bool RemoveAllModifiersFromSource(object source)
    {
        bool removed = false;
        for (int i = _modifiers.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_modifiers[i].Source, source))
            {
                _modifiers.RemoveAt(i);
                removed = true;
            }
        }
        if (removed) _dirty = true;
        return removed;
    }

    private float Calculate()
    {
        float final = _baseValue;
        float sumPercentAdd = 0f;
        for (int i = 0; i < _modifiers.Count; i++)
        {
            var mod = _modifiers[i];
            switch (mod.Type)
            {
                case StatModType.Flat:
                    final += mod.Value;
                    break;
                case StatModType.PercentAdd:
                    sumPercentAdd += mod.Value;
                    if (i + 1 >= _modifiers.Count || _modifiers[i + 1].Type != StatModType.PercentAdd)
                    {
                        final *= 1f + sumPercentAdd;
                        sumPercentAdd = 0f;
                    }
                    break;
                case StatModType.PercentMult:
                    final *= 1f + mod.Value;
                    break;
            }
        }
        return MathF.Round(final, 4);
    }
}
