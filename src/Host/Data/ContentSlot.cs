namespace GlimmerVigil.Host.Data;

/// <summary>
/// One content file the game reads on first use and then keeps. A file that cannot be used is
/// logged once (<see cref="DataFiles.TryLoad{T}"/>: what the game does instead, then the file, the
/// field and the line) and the stand-in is kept in its place, so the game goes on without asking
/// again.
/// </summary>
public sealed class ContentSlot<T> where T : class
{
    private readonly string _instead;
    private readonly Func<T> _fallback;
    private readonly Action<T>? _prepare;
    private readonly bool _fresh;
    private T? _value;

    /// <param name="file">Path under content/data.</param>
    /// <param name="instead">What is lost and what the game does without it, for the log line.</param>
    /// <param name="fallback">The stand-in for a file that cannot be used.</param>
    /// <param name="prepare">Completes a record read from the file (not the stand-in) before anyone sees it.</param>
    /// <param name="fresh">Read the file anew rather than share the record <see cref="DataFiles.Load{T}"/> keeps (for a record <paramref name="prepare"/> changes).</param>
    public ContentSlot(string file, string instead, Func<T> fallback, Action<T>? prepare = null, bool fresh = false)
    {
        File = file;
        _instead = instead;
        _fallback = fallback;
        _prepare = prepare;
        _fresh = fresh;
        ContentSlots.Add(Forget);
    }

    public string File { get; }

    public T Value => _value ??= Load();

    /// <summary>Reads the file now, without keeping what it gives.</summary>
    public T Load()
    {
        var read = DataFiles.TryLoad<T>(File, _instead, _fresh);
        if (read is null) return _fallback();
        _prepare?.Invoke(read);
        return read;
    }

    /// <summary>The next use reads the file again.</summary>
    public void Forget() => _value = null;
}

/// <summary>Every slot made, so that <see cref="DataFiles.ClearCache"/> forgets them all at once.</summary>
internal static class ContentSlots
{
    private static readonly List<Action> Forgets = new();

    internal static void Add(Action forget)
    {
        lock (Forgets) Forgets.Add(forget);
    }

    internal static void ForgetAll()
    {
        lock (Forgets) foreach (var forget in Forgets) forget();
    }
}
