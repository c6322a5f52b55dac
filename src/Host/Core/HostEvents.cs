using System.Reflection;
using System.Runtime.CompilerServices;

namespace GlimmerVigil.Host;

/// <summary>
/// Where the handlers of the static events are kept: in this thread's host, or, on a thread with
/// no host (a tool, a test that needs none, the start of the program), in a table of the thread.
/// A host made on a thread starts with the handlers the thread joined before it, so a listener
/// that came first (a test's, joined before its world) hears the host's events too.
/// </summary>
internal static class HostEventTable
{
    public const int Initial = 64;
    private static readonly object Gate = new();
    private static readonly List<IHostEvent> All = new();
    [ThreadStatic] private static object?[]? t_hostless;

    public static int Register(IHostEvent e)
    {
        lock (Gate)
        {
            All.Add(e);
            return All.Count - 1;
        }
    }

    public static IHostEvent[] Snapshot()
    {
        lock (Gate) return All.ToArray();
    }

    /// <summary>The place of event <paramref name="id"/>'s handlers on this thread, made when missing.</summary>
    public static ref object? Slot(int id)
    {
        if (GameHost.CurrentOrNull is { } host) return ref host.EventSlot(id);
        return ref Hostless(id);
    }

    public static ref object? Hostless(int id)
    {
        var table = t_hostless ??= new object?[Initial];
        if (id >= table.Length)
        {
            Array.Resize(ref table, Math.Max(id + 1, table.Length * 2));
            t_hostless = table;
        }
        return ref table[id];
    }

    /// <summary>What event <paramref name="id"/> holds on this thread now, without making room.</summary>
    public static object? Peek(int id)
    {
        if (GameHost.CurrentOrNull is { } host) return host.PeekEvent(id);
        return PeekHostless(id);
    }

    public static object? PeekHostless(int id) => t_hostless is { } t && id < t.Length ? t[id] : null;

    /// <summary>A new host's table: what this thread joined before there was a host.</summary>
    public static object?[] NewHostTable()
    {
        var table = new object?[Math.Max(Initial, t_hostless?.Length ?? 0)];
        if (t_hostless is not { } own) return table;
        // Delegates never change; a listener list does, so the host gets a copy of its own.
        for (int i = 0; i < own.Length; i++) table[i] = own[i] is ListenerList list ? list.Copy() : own[i];
        return table;
    }
}

/// <summary>A static event whose handlers live with the host, seen by the leak census.</summary>
public interface IHostEvent
{
    /// <summary>"Type.Event", as the census names it.</summary>
    string Name { get; }
    Assembly Assembly { get; }
    /// <summary>Handlers on it in this thread's host now.</summary>
    int Count { get; }
    /// <summary>The handlers as one delegate, when it keeps delegates; null otherwise or when there are none.</summary>
    Delegate? Joined { get; }
}

/// <summary>
/// The handlers of a static event, kept by the host the code runs in: the class declares
/// <c>public static event Action X { add => _x.Add(value); remove => _x.Remove(value); }</c> and
/// raises with <c>_x.Handlers?.Invoke()</c>. Two hosts on two threads never hear each other, and a
/// handler a destroyed object forgot goes with its host instead of outliving it. Raising reads one
/// slot and allocates nothing; joining and leaving cost what a field-like event's do.
/// </summary>
public sealed class HostEvent<T> : IHostEvent where T : Delegate
{
    private readonly int _id;

    public HostEvent(Type owner, string name)
    {
        Name = owner.Name + "." + name;
        Assembly = owner.Assembly;
        _id = HostEventTable.Register(this);
    }

    public string Name { get; }
    public Assembly Assembly { get; }

    /// <summary>The handlers in this thread's host (or the thread's own table when it has no host), or null.</summary>
    public T? Handlers
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Unsafe.As<T?>(HostEventTable.Peek(_id));
    }

    public int Count => Handlers?.GetInvocationList().Length ?? 0;

    Delegate? IHostEvent.Joined => Handlers;

    public void Add(T? handler)
    {
        if (handler is null) return;
        ref var slot = ref HostEventTable.Slot(_id);
        slot = Delegate.Combine(Unsafe.As<T?>(slot), handler);
    }

    /// <summary>Takes the handler off this host's list, and off the thread's own one when it joined before there was a host.</summary>
    public void Remove(T? handler)
    {
        if (handler is null) return;
        ref var slot = ref HostEventTable.Slot(_id);
        slot = Delegate.Remove(Unsafe.As<T?>(slot), handler);
        if (!GameHost.HasCurrent || HostEventTable.PeekHostless(_id) is null) return;
        ref var own = ref HostEventTable.Hostless(_id);
        own = Delegate.Remove(Unsafe.As<T?>(own), handler);
    }
}

/// <summary>
/// A static event with many short-lived listeners, kept per host in a <see cref="ListenerList"/>
/// (joining and leaving copy nothing), as <see cref="HostEvent{T}"/> keeps delegates.
/// </summary>
public sealed class HostListeners : IHostEvent
{
    private readonly int _id;

    public HostListeners(Type owner, string name)
    {
        Name = owner.Name + "." + name;
        Assembly = owner.Assembly;
        _id = HostEventTable.Register(this);
    }

    public string Name { get; }
    public Assembly Assembly { get; }

    public int Count => (HostEventTable.Peek(_id) as ListenerList)?.Count ?? 0;

    Delegate? IHostEvent.Joined => null;

    public void Add(Action? listener)
    {
        if (listener is null) return;
        ref var slot = ref HostEventTable.Slot(_id);
        var list = slot as ListenerList;
        if (list is null) slot = list = new ListenerList();
        list.Add(listener);
    }

    public void Remove(Action? listener)
    {
        if (listener is null) return;
        (HostEventTable.Peek(_id) as ListenerList)?.Remove(listener);
        if (GameHost.HasCurrent && HostEventTable.PeekHostless(_id) is ListenerList own) own.Remove(listener);
    }

    /// <summary>Calls this host's listeners in the order they joined.</summary>
    public void Invoke() => (HostEventTable.Peek(_id) as ListenerList)?.Invoke();
}
