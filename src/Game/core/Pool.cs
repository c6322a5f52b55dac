using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// The pool every pool field of the game holds. Its template, capacity and cap are authored when
/// the pool is built; it sets its store up as it is created, with double returns always refused,
/// so it can be used at once. Every object it hands out is active and freshly initialised.
/// </summary>
public class Pool : PoolerBase<Poolable>
{
    /// <summary>Template of the pooled kind; its root carries the <see cref="Poolable"/>.</summary>
    public Template? template;

    /// <summary>Room reserved in the store up front.</summary>
    public int defaultCapacity = 10;

    /// <summary>Most inactive objects kept after a burst; must be greater than 0.</summary>
    public int maxSize = 100;

    /// <summary>
    /// Copies made, switched off, once the scene's first frame is out (when the game settles its
    /// scenes): the floor of the kinds a night keeps making in hundreds, so they are not made in
    /// the middle of a fight. 0: none.
    /// </summary>
    public int warmCount;

    private Action<Scene>? _warm;

    protected override void Awake()
    {
        if (template is null) Log.Warning($"Pool '{Name}' has no template; taking from it will fail.");
        try
        {
            InitPool(template, defaultCapacity, maxSize, true);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Pool '{Name}': {e.Message} (max size {maxSize}).");
        }
        if (warmCount > 0 && template is not null)
        {
            _warm = Warm;
            GameHost.Current.Scenes.Settling += _warm;
        }
    }

    private void Warm(Scene scene)
    {
        StopWarming();
        if (IsAlive && IsInitialised && scene == GameObject.Scene) WarmTo(warmCount);
    }

    private void StopWarming()
    {
        if (_warm is null) return;
        GameHost.Current.Scenes.Settling -= _warm;
        _warm = null;
    }

    protected override void OnDestroy() => StopWarming();

    protected override void GetSetup(Poolable obj)
    {
        obj.GameObject.SetActive(true);
        obj.Init();
    }
}
