using System.Reflection;

namespace GlimmerVigil.Host;

/// <summary>
/// Counts the handlers on the static events of some assemblies. A static event outlives every
/// scene, so a handler a destroyed object forgot to take off stays there and keeps the object
/// alive; over a long session the count must stay flat.
/// </summary>
public sealed class StaticEvents
{
    private readonly List<FieldInfo> _fields = new();

    public StaticEvents(params Assembly[] assemblies)
    {
        const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var e in type.GetEvents(Static))
                {
                    // A field-like event keeps its handlers in a field of its own name.
                    var field = type.GetField(e.Name, Static);
                    if (field is not null && typeof(Delegate).IsAssignableFrom(field.FieldType)) _fields.Add(field);
                }
            }
        }
    }

    /// <summary>Handlers on all the events now.</summary>
    public int CountListeners()
    {
        int n = 0;
        foreach (var f in _fields)
            if (f.GetValue(null) is Delegate d) n += d.GetInvocationList().Length;
        return n;
    }

    /// <summary>Each event with handlers on it and their count, for finding the one that grows.</summary>
    public Dictionary<string, int> ListenersByEvent()
    {
        var byEvent = new Dictionary<string, int>();
        foreach (var f in _fields)
            if (f.GetValue(null) is Delegate d) byEvent[$"{f.DeclaringType!.Name}.{f.Name}"] = d.GetInvocationList().Length;
        return byEvent;
    }
}
