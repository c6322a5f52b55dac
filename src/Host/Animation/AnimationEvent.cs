using System.Linq.Expressions;
using System.Reflection;

namespace GlimmerVigil.Host.Animation;

/// <summary>A named moment of a state's animation, with the values it hands to its receiver.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, int intParameter = 0, float floatParameter = 0f, string? stringParameter = null)
    {
        this.time = time;
        this.functionName = functionName;
        this.intParameter = intParameter;
        this.floatParameter = floatParameter;
        this.stringParameter = stringParameter;
    }

    /// <summary>Normalised time within one pass of the animation (0 = start, 1 = end).</summary>
    public float time { get; }
    public string functionName { get; }
    public int intParameter { get; }
    public float floatParameter { get; }
    public string? stringParameter { get; }

    public override string ToString() => $"{functionName}@{time}";
}

/// <summary>A component that takes every animation event of its object's animator itself.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(Animator animator, AnimationEvent animationEvent);
}

/// <summary>
/// Delivers an event by name the way animation clips call into game code: to every component of
/// the animator's object with a method of that name taking nothing, an int, a float, a string, a
/// bool (the int parameter, non-zero is true) or the event itself. Methods are looked up once per
/// type and name and called through compiled delegates.
/// </summary>
internal static class AnimationEventMethods
{
    private static readonly Dictionary<(Type, string), Action<Component, AnimationEvent>?> Cache = new();

    public static Action<Component, AnimationEvent>? Resolve(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var d)) return d;
            d = Build(type, name);
            Cache[(type, name)] = d;
            return d;
        }
    }

    private static Action<Component, AnimationEvent>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var mi in t.GetMethods(flags))
            {
                if (mi.Name != name || mi.IsGenericMethodDefinition) continue;
                var ps = mi.GetParameters();
                if (ps.Length > 1) continue;
                var c = Expression.Parameter(typeof(Component), "c");
                var e = Expression.Parameter(typeof(AnimationEvent), "e");
                Expression? arg = null;
                if (ps.Length == 1)
                {
                    var pt = ps[0].ParameterType;
                    if (pt == typeof(int)) arg = Expression.Property(e, nameof(AnimationEvent.intParameter));
                    else if (pt == typeof(float)) arg = Expression.Property(e, nameof(AnimationEvent.floatParameter));
                    else if (pt == typeof(string)) arg = Expression.Property(e, nameof(AnimationEvent.stringParameter));
                    else if (pt == typeof(bool)) arg = Expression.NotEqual(Expression.Property(e, nameof(AnimationEvent.intParameter)), Expression.Constant(0));
                    else if (pt == typeof(AnimationEvent)) arg = e;
                    else continue;
                }
                var call = Expression.Call(Expression.Convert(c, type), mi, arg is null ? Array.Empty<Expression>() : new[] { arg });
                return Expression.Lambda<Action<Component, AnimationEvent>>(call, c, e).Compile();
            }
        }
        return null;
    }
}
