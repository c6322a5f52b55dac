namespace GlimmerVigil.Host;

/// <summary>Numbers the kinds of host system, so a host finds its one of a kind by index.</summary>
internal static class HostSlots
{
    public const int Initial = 32;
    private static int _next = -1;

    public static class Of<T>
    {
        public static readonly int Id = Interlocked.Increment(ref _next);
    }
}

/// <summary>
/// One value kept per host, for the "the one X of the running game" that would otherwise be a
/// static: <c>GameHost.Current.GetOrAddSystem(static _ =&gt; new HostValue&lt;X&gt;()).Value</c>.
/// A new host starts from the default, and a disposed one takes its value with it. A host has one
/// per <typeparamref name="T"/>, so it suits a type only its own class keeps (a component's "the
/// one of the run"); anything else gets a small class of its own.
/// </summary>
public sealed class HostValue<T>
{
    public T Value = default!;
}

/// <summary>
/// The one <typeparamref name="T"/> of this thread's host (made on first use), or, on a thread
/// without a host, one of the thread's own: the home of game state that callers reach through a
/// static name.
/// </summary>
public static class PerHost<T> where T : class, new()
{
    [ThreadStatic] private static T? t_hostless;

    public static T Current => GameHost.CurrentOrNull is { } host ? host.GetOrAddSystem(static _ => new T()) : t_hostless ??= new T();
}
