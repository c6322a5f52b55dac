using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// Base of the managers that live for the whole application (sound, saves, language, enemies...).
/// The first one created keeps the place and is carried across scene loads; any later copy, such
/// as the one placed in a scene that is loaded again, removes its whole object as it is created.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // The place belongs to the host (tests make one host after another, and run hosts side by
    // side): an instance of another host is not this application's manager.
    /// <summary>The live instance, or null before the first is created or once its object is destroyed.</summary>
    public static T? Instance
    {
        get => SingletonSupport.Slot<T>()?.Value is { IsAlive: true } i ? i : null;
        set => SingletonSupport.SetSlot(value);
    }

    /// <summary>True when this component found another instance at creation and is removing itself.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>Derived managers call this first and skip their own set-up when <see cref="IsDuplicate"/>.</summary>
    protected override void Awake()
    {
        var existing = Instance;
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            IsDuplicate = true;
            SingletonSupport.RemoveDuplicate(GameObject);
            return;
        }
        Instance = (T)this;
        Objects.DontDestroyOnLoad(GameObject);
    }
}

/// <summary>
/// Base of the managers that belong to one scene (the run controller, the spawner, the in-run
/// screens...). A second one created while the first lives removes its whole object; destroying
/// the registered one, usually with its scene, frees the place for the next scene's instance.
/// </summary>
public abstract class Singleton_One_Scene<T> : Component where T : Singleton_One_Scene<T>
{
    /// <summary>
    /// The instance of the current scene, or null. Read and written like a plain field; each host
    /// has its own, so one of an earlier host is never seen.
    /// </summary>
    public static T? Instance
    {
        get => SingletonSupport.Slot<T>()?.Value;
        set => SingletonSupport.SetSlot(value);
    }

    /// <summary>True when <see cref="Instance"/> refers to a live object.</summary>
    public static bool instanceExists => Instance is { IsAlive: true };

    /// <summary>True when this component found another instance at creation and is removing itself.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>Derived managers call this first and skip their own set-up when <see cref="IsDuplicate"/>.</summary>
    protected override void Awake()
    {
        if (instanceExists && !ReferenceEquals(Instance, this))
        {
            IsDuplicate = true;
            SingletonSupport.RemoveDuplicate(GameObject);
            return;
        }
        Instance = (T)this;
    }

    /// <summary>Derived managers that tear down their own things call this too.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(SingletonSupport.Slot<T>()?.Value, this)) Instance = null;
    }
}

internal static class SingletonSupport
{
    /// <summary>The place of a manager in its host.</summary>
    public sealed class Place<T> where T : class
    {
        public T? Value;
    }

    /// <summary>This thread's host's place for the one <typeparamref name="T"/>, or null when it has none yet.</summary>
    public static Place<T>? Slot<T>() where T : class => GameHost.CurrentOrNull?.FindSystem<Place<T>>();

    public static void SetSlot<T>(T? value) where T : class
    {
        if (GameHost.CurrentOrNull is { } host) host.GetOrAddSystem(static _ => new Place<T>()).Value = value;
    }

    /// <summary>
    /// Takes a duplicate manager's object out of the game at once: deactivating it first keeps its
    /// other components from waking up or subscribing before the end-of-frame destruction.
    /// </summary>
    public static void RemoveDuplicate(GameObject go)
    {
        go.SetActive(false);
        Objects.Destroy(go);
    }
}
