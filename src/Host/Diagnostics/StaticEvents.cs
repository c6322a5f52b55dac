using System.Reflection;

namespace GlimmerVigil.Host.Diagnostics;

/// <summary>
/// Counts the handlers on the static events of some assemblies, in this thread's host. A static
/// event outlives every scene, so a handler a destroyed object forgot to take off stays there (until
/// the host goes) and keeps the object alive; over a long session the count must stay flat.
/// </summary>
public sealed class StaticEvents
{
    private readonly List<FieldInfo> _fields = new();
    private readonly HashSet<Assembly> _assemblies;

    public StaticEvents(params Assembly[] assemblies)
    {
        _assemblies = new HashSet<Assembly>(assemblies);
        const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var e in type.GetEvents(Static))
                {
                    // A field-like event keeps its handlers in a field of its own name; one with many
                    // short-lived handlers keeps them in a ListenerList named after it.
                    var field = type.GetField(e.Name, Static);
                    if (field is not null && typeof(Delegate).IsAssignableFrom(field.FieldType)) _fields.Add(field);
                    else if (type.GetField(e.Name + "Listeners", Static) is { FieldType: var t } list && t == typeof(ListenerList)) _fields.Add(list);
                }
            }
        }
    }

    /// <summary>The static event <paramref name="name"/> of <paramref name="owner"/> whose handlers live with the host.</summary>
    public static IHostEvent Find(Type owner, string name)
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(owner.TypeHandle);
        string full = owner.Name + "." + name;
        foreach (var e in HostEventTable.Snapshot())
            if (e.Name == full && e.Assembly == owner.Assembly) return e;
        throw new ArgumentException($"{full} is not a static event kept by the host.", nameof(name));
    }

    /// <summary>Handlers on all the events now.</summary>
    public int CountListeners()
    {
        int n = 0;
        foreach (var f in _fields) n += Count(f);
        foreach (var e in HostEventTable.Snapshot())
            if (_assemblies.Contains(e.Assembly)) n += e.Count;
        return n;
    }

    /// <summary>Each event with handlers on it and their count, for finding the one that grows.</summary>
    public Dictionary<string, int> ListenersByEvent()
    {
        var byEvent = new Dictionary<string, int>();
        foreach (var f in _fields)
        {
            int n = Count(f);
            if (n > 0) byEvent[$"{f.DeclaringType!.Name}.{Name(f)}"] = n;
        }
        foreach (var e in HostEventTable.Snapshot())
        {
            if (!_assemblies.Contains(e.Assembly)) continue;
            int n = e.Count;
            if (n > 0) byEvent[e.Name] = n;
        }
        return byEvent;
    }

    private static int Count(FieldInfo f) => f.GetValue(null) switch
    {
        Delegate d => d.GetInvocationList().Length,
        ListenerList l => l.Count,
        _ => 0,
    };

    private static string Name(FieldInfo f) => f.FieldType == typeof(ListenerList) ? f.Name[..^"Listeners".Length] : f.Name;
}
