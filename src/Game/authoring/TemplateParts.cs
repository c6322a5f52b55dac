using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.Authoring;

/// <summary>The pieces every template builder puts together: children under a parent, pools under a root.</summary>
internal static class TemplateParts
{
    /// <summary>An empty child of <paramref name="parent"/>, on the parent's layer when <paramref name="sameLayer"/>.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default, bool sameLayer = true)
    {
        var go = sameLayer ? new GameObject(name) { Layer = parent.Layer } : new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A child of <paramref name="root"/> carrying one component.</summary>
    public static T Child<T>(GameObject root, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>A kinematic trigger circle on <paramref name="layer"/>: what every body that only meets its targets is.</summary>
    public static GameObject TriggerBody(string name, float radius, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        circle.isTrigger = true;
        return go;
    }

    /// <summary>
    /// A pool of <typeparamref name="T"/> under <paramref name="root"/>, its object named like the
    /// spawner's field; <paramref name="warm"/> copies are made ahead of the first need.
    /// </summary>
    public static T Pool<T>(GameObject root, string field, Template? template, int capacity, int max, int warm = 0) where T : Pool, new()
    {
        var pool = Child<T>(root, field);
        pool.template = template;
        pool.defaultCapacity = capacity;
        pool.maxSize = max;
        pool.warmCount = warm;
        return pool;
    }

    /// <summary>A plain pool of <paramref name="template"/> under <paramref name="root"/>.</summary>
    public static Pool Pool(GameObject root, string field, Template? template, int capacity, int max, int warm = 0) =>
        Pool<Pool>(root, field, template, capacity, max, warm);

    /// <summary>A pool making <paramref name="name"/> bodies; the builder gets the pool so a body can find its way home.</summary>
    public static Pool Pool(GameObject root, string field, string name, Func<Pool, GameObject> build, int capacity, int max)
    {
        var pool = Pool<Pool>(root, field, null, capacity, max);
        pool.template = new Template(name, () => build(pool));
        return pool;
    }
}

/// <summary>One template per kind, made on the first ask; safe to ask from any thread.</summary>
internal sealed class TemplateCache<TKind>(string label, Func<TKind, GameObject> build) where TKind : struct, Enum
{
    private readonly Dictionary<TKind, Template> _made = new();

    public Template For(TKind kind)
    {
        lock (_made)
        {
            if (!_made.TryGetValue(kind, out var t)) _made[kind] = t = new Template($"{label} {kind}", () => build(kind));
            return t;
        }
    }
}
