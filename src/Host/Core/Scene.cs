namespace GlimmerVigil.Host;

/// <summary>A loaded scene: its build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(int buildIndex, string name) { BuildIndex = buildIndex; Name = name; }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => _roots.Count;
    public GameObject GetRoot(int index) => _roots[index];

    public void GetRootObjects(List<GameObject> results) => results.AddRange(_roots);

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>How a scene is made: its build index, name and a builder that lays out its objects in code.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(int buildIndex, string name, Action<Scene> build, Func<IEnumerable<float>>? preload = null)
    {
        BuildIndex = buildIndex; Name = name; Build = build; Preload = preload;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public Action<Scene> Build { get; }

    /// <summary>Optional work done across frames before activation in an asynchronous load; yields progress 0–1.</summary>
    public Func<IEnumerable<float>>? Preload { get; }
}

/// <summary>An asynchronous scene load: progress climbs to 0.9 while loading and waits there while activation is held.</summary>
public sealed class AsyncOperation
{
    internal IEnumerator<float>? Steps;
    internal readonly SceneDefinition Definition;

    internal AsyncOperation(SceneDefinition def) { Definition = def; }

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once the new scene is active.</summary>
    public event Action<AsyncOperation>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>
/// Loads scenes by build index. A load replaces every object of the current scene (objects moved to the
/// persistent scene survive) at the end of the frame in which it was asked for, so the frame's code never
/// sees half a scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private readonly GameHost _host;
    private SceneDefinition? _pendingSync;
    private AsyncOperation? _pendingAsync;
    private readonly List<GameObject> _scratch = new();

    internal SceneManager(GameHost host)
    {
        _host = host;
        Persistent = new Scene(-1, "Persistent") { IsLoaded = true };
        ActiveScene = new Scene(-2, "Untitled") { IsLoaded = true };
    }

    /// <summary>Holds objects that survive scene loads.</summary>
    public Scene Persistent { get; }
    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were torn down.</summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(SceneDefinition def) => _definitions[def.BuildIndex] = def;
    public bool IsRegistered(int buildIndex) => _definitions.ContainsKey(buildIndex);
    public int SceneCount => _definitions.Count;

    public void LoadScene(int buildIndex)
    {
        if (!_definitions.TryGetValue(buildIndex, out var def)) { Log.Error($"No scene with build index {buildIndex}."); return; }
        _pendingSync = def;
    }

    public AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        if (!_definitions.TryGetValue(buildIndex, out var def)) { Log.Error($"No scene with build index {buildIndex}."); return null; }
        var op = new AsyncOperation(def);
        op.Steps = (def.Preload?.Invoke() ?? Array.Empty<float>()).GetEnumerator();
        _pendingAsync = op;
        return op;
    }

    /// <summary>Loads now, outside the frame (start-up, tests).</summary>
    public void LoadSceneImmediate(int buildIndex)
    {
        if (!_definitions.TryGetValue(buildIndex, out var def)) { Log.Error($"No scene with build index {buildIndex}."); return; }
        Switch(def);
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        if (root.GameObject.Scene == Persistent) return;
        root.GameObject.MoveToScene(Persistent, asRoot: true);
    }

    /// <summary>
    /// Settle a new scene once its first frame is out: raise <see cref="Settling"/> (pools fill up
    /// to their floor there) and collect. Building a scene leaves the old scene and the building's
    /// scraps behind; collected then, where the pause cannot be seen, play starts with an empty
    /// nursery instead of paying for the load in the middle of a fight. The game turns it on;
    /// tests leave it off, so each builds only what it uses.
    /// </summary>
    public bool SettleAfterLoad { get; set; }

    /// <summary>Raised at the end of a new scene's first frame, just before the collection (with <see cref="SettleAfterLoad"/>).</summary>
    public event Action<Scene>? Settling;

    private bool _settleDue;

    /// <summary>End of frame: advance an asynchronous load or perform a pending one.</summary>
    internal void Process()
    {
        if (_settleDue)
        {
            _settleDue = false;
            try { Settling?.Invoke(ActiveScene); }
            catch (Exception e) { Log.Error($"Settling scene {ActiveScene.Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
        if (_pendingSync is not null)
        {
            var def = _pendingSync;
            _pendingSync = null;
            _pendingAsync = null;
            Switch(def);
            return;
        }
        var op = _pendingAsync;
        if (op is null) return;
        if (op.Steps is not null)
        {
            bool more;
            try { more = op.Steps.MoveNext(); }
            catch (Exception e) { Log.Error($"Loading scene {op.Definition.Name}: {e.Message}"); more = false; }
            if (more) { op.progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f; return; }
            op.Steps = null;
            op.progress = 0.9f;
            return; // activation at the earliest next frame, as players expect of a progress screen
        }
        if (!op.allowSceneActivation) return;
        _pendingAsync = null;
        Switch(op.Definition);
        op.progress = 1f;
        op.isDone = true;
        op.RaiseCompleted();
    }

    private void Switch(SceneDefinition def)
    {
        var old = ActiveScene;
        _scratch.Clear();
        old.GetRootObjects(_scratch);
        for (int i = 0; i < _scratch.Count; i++) _scratch[i].DestroyNow();
        _scratch.Clear();
        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);

        var scene = new Scene(def.BuildIndex, def.Name);
        ActiveScene = scene;
        scene.IsLoaded = true;
        _host.Objects.BeginBuild();
        try { def.Build(scene); }
        catch (Exception e) { Log.Error($"Building scene {def.Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { _host.Objects.EndBuild(); }
        _settleDue = SettleAfterLoad;
        SceneLoaded?.Invoke(scene);
    }
}
