namespace GlimmerVigil.Core;

/// <summary>
/// A shared list of live participants (for example everything that can receive experience). One
/// instance is handed by reference to every scene object that joins or reads the set, so members
/// register themselves instead of being searched for.
/// </summary>
public class RuntimeSet<T>
{
    /// <summary>Members in order of addition.</summary>
    public List<T> Items = new();

    /// <summary>Adds <paramref name="thing"/> unless it is already a member.</summary>
    public void Add(T thing)
    {
        if (!Items.Contains(thing)) Items.Add(thing);
    }

    /// <summary>Removes <paramref name="thing"/> if it is a member.</summary>
    public void Remove(T thing)
    {
        Items.Remove(thing);
    }

    public void ClearAll()
    {
        if (Items.Count > 0) Items.Clear();
    }
}
