using System.Numerics;

namespace GlimmerVigil.Host;

/// <summary>
/// A template is a factory: it knows how to build a fresh object tree with its components and
/// authored values. Every copy is built anew, so copies share nothing but what the builder
/// deliberately shares (read-only data).
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>A copy of the template at the origin of the active scene.</summary>
    public GameObject Instantiate() => Instantiate(Vector3.Zero, 0f, null);

    public GameObject Instantiate(Transform? parent) => Instantiate(parent?.Position ?? Vector3.Zero, 0f, parent);

    /// <summary>A copy placed at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var objects = GameHost.Current.Objects;
        objects.BeginBuild();
        GameObject root;
        try
        {
            root = _build();
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally { objects.EndBuild(); }
        return root;
    }

    /// <summary>
    /// A copy built with its root switched off: nothing in it wakes (no Awake, no colliders in the
    /// world, no renderers drawn) until it is switched on, when it wakes as a fresh copy would. A
    /// pool fills up with these at a loading moment and hands them out later for nothing.
    /// </summary>
    public GameObject InstantiateInactive()
    {
        var objects = GameHost.Current.Objects;
        objects.BeginBuild();
        GameObject root;
        try
        {
            root = _build();
            root.SetActive(false);
        }
        finally { objects.EndBuild(); }
        return root;
    }

    /// <summary>A copy, returned as the component of type T on its root (templates of pooled kinds).</summary>
    public T? Instantiate<T>(Vector3 position, Transform? parent = null) where T : class
    {
        var go = Instantiate(position, 0f, parent);
        var c = go.GetComponent<T>();
        if (c is null) Log.Error($"Template '{Name}' has no {typeof(T).Name} on its root.");
        return c;
    }

    public override string ToString() => Name;
}

/// <summary>Creation and destruction helpers, in the shape game code expects.</summary>
public static class Objects
{
    /// <summary>Destroys the object at the end of the frame (or after a delay of game time).</summary>
    public static void Destroy(GameObject? go, float delay = 0f)
    {
        if (go is null || !go.IsAlive) return;
        if (delay > 0f) { GameHost.Current.DestroyLater(go, delay); return; }
        GameHost.Current.Objects.QueueDestroy(go, null);
    }

    public static void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        GameHost.Current.Objects.QueueDestroy(c.GameObject, c);
    }

    /// <summary>Destroys now; for tear-down code outside the frame.</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go is null || go.Destroyed) return;
        go.DestroyNow();
    }

    public static void DontDestroyOnLoad(GameObject go) => GameHost.Current.Scenes.DontDestroyOnLoad(go);

    /// <summary>Runs <paramref name="build"/> as one build: nothing it makes wakes up before it returns.</summary>
    public static T Build<T>(Func<T> build)
    {
        var objects = GameHost.Current.Objects;
        objects.BeginBuild();
        try { return build(); }
        finally { objects.EndBuild(); }
    }

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(this Component? c) => c is not null && c.IsAlive;
    public static bool Exists(this GameObject? go) => go is not null && go.IsAlive;
}
