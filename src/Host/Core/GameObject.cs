using System.Numerics;

namespace GlimmerVigil.Host;

/// <summary>
/// A thing in a scene: a transform, a set of components, a layer and an active flag.
/// Objects made while a template or scene is being built stay unborn (no hooks) until the
/// build finishes, so authored values are in place before any component wakes up.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    // The components that override a contact hook, in component order: most objects have none or
    // one, and a crowd's contacts are looked up here thousands of times a step.
    private List<Component>? _contactListeners;
    private static readonly List<Component> NoListeners = new(0);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool Born;
    internal bool MarkedForDestroy;
    internal bool Destroyed;
    private int _layer;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        var host = GameHost.Current;
        Scene = host.Scenes.ActiveScene;
        Scene.AddRoot(this);
        host.Objects.OnCreated(this);
        // Made outside a build: alive at once, so components added next wake as they are added.
        if (!host.Objects.IsBuilding) Birth();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; private set; }

    /// <summary>Physics layer (0–31).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // A rejected value raises no event: with layer 3 set, assigning 32 logs a warning and
            // leaves 3.
            if (value < 0 || value > 31) { Log.Warning($"Layer {value} on '{Name}' is outside 0–31; kept {_layer}."); return; }
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so that bodies can follow.</summary>
    internal event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>False once destroyed (or marked for destruction at the end of the frame).</summary>
    public bool IsAlive => !MarkedForDestroy && !Destroyed;

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    /// <summary>The components that override a contact hook, in the order they were added.</summary>
    internal List<Component> ContactListeners => _contactListeners ?? NoListeners;

    public void SetActive(bool value)
    {
        if (Destroyed) return;
        if (_activeSelf == value) return;
        _activeSelf = value;
        // Before birth only the flag is stored; Birth applies it later, so an object switched off
        // during a build never wakes its components.
        if (Born) RefreshHierarchyActivity();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (Destroyed) { Log.Warning($"Added a {c.GetType().Name} to destroyed object '{Name}'."); return; }
        c.Bind(this);
        _components.Add(c);
        if (c.ContactHooks != ContactHookMask.None) (_contactListeners ??= new List<Component>(2)).Add(c);
        if (Born && _activeInHierarchy) c.HandleActivated();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            // The earliest added match wins. Destroyed components can still be in the list until
            // they are removed, so they are skipped.
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Matches are appended; the caller's list is not cleared first.
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active. Otherwise the search is depth first, the object itself before its children.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not its parent, and ignores whether objects are active.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        if (c.ContactHooks != ContactHookMask.None) _contactListeners?.Remove(c);
    }

    /// <summary>
    /// Expects the new parent to be set already; wasRoot says whether there was none before. It
    /// keeps a scene's root list to parentless objects.
    /// </summary>
    internal void OnParentChanged(bool wasRoot)
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            if (!wasRoot) Scene.AddRoot(this);
        }
        else
        {
            // Must come before the scene move, which overwrites Scene and would lose track of the
            // list that holds this root.
            if (wasRoot) Scene.RemoveRoot(this);
            if (parent.GameObject.Scene != Scene) MoveToScene(parent.GameObject.Scene, asRoot: false);
        }
        if (Born) RefreshHierarchyActivity();
    }

    internal void MoveToScene(Scene scene, bool asRoot)
    {
        if (Transform.Parent is null && asRoot)
        {
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Called once when the build that made this object ends.</summary>
    internal void Birth()
    {
        // Birth happens once. An object destroyed during its own build is still in the registry's
        // batch, and is ignored here.
        if (Born || Destroyed) return;
        Born = true;
        // Children born earlier (made before their parent) wake up through this pass too.
        RefreshHierarchyActivity();
    }

    internal void RefreshHierarchyActivity()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy;
        bool now = Born && _activeSelf && parentActive && !Destroyed;
        // Children depend only on this value, so the walk stops if it is unchanged. Example: under
        // an inactive parent, SetActive(true) stores the flag but the result stays false;
        // activating the parent later reaches this object and wakes it.
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                // A component's hook may deactivate this object, and that nested call has already
                // put the components to sleep, so the rest must not be woken.
                if (!_activeInHierarchy) break;
                _components[i].HandleActivated();
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].HandleDeactivated();
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshHierarchyActivity();
    }

    /// <summary>Tears the object and its children down now: disable, destroy hooks, leave the scene.</summary>
    internal void DestroyNow()
    {
        if (Destroyed) return;
        MarkedForDestroy = true;
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyNow();
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            for (int i = 0; i < _components.Count; i++) _components[i].HandleDeactivated();
        }
        for (int i = 0; i < _components.Count; i++) _components[i].HandleDestroyed();
        Destroyed = true;
        if (Transform.Parent is null) Scene.RemoveRoot(this);
        else Transform.Parent.Children.Remove(Transform);
        _components.Clear();
        _contactListeners?.Clear();
        GameHost.Current.Objects.OnDestroyed(this);
    }

    /// <summary>Creates an object at a world position, optionally under a parent.</summary>
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        // Set after parenting, so that the world position is resolved against the final parent.
        go.Transform.Position = position;
        return go;
    }

    public override string ToString() => Name;
}
