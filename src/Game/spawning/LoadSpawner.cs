using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>
/// Gives every visit to the home screen a fresh spawner: whenever the scene with build index 1
/// has loaded, the spawner in place (if any) goes and a new one is made from the template, so no
/// pool or queue state of an earlier run is carried into the next.
/// </summary>
public class LoadSpawner : Component
{
    public Template? spawner;

    private const int HomeSceneIndex = 1;

    protected override void OnEnable() => GameHost.Current.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        if (GameHost.HasCurrent) GameHost.Current.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex != HomeSceneIndex) return;
        var current = Spawner.Instance;
        if (Spawner.instanceExists && current is not null)
        {
            // Cleared now so the fresh copy does not take itself for a duplicate and leave.
            Spawner.Instance = null;
            Objects.Destroy(current.GameObject);
        }
        spawner?.Instantiate();
    }
}
