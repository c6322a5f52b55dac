using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Run;

/// <summary>A pooled nothing: lets a test count what was taken from a pool and where it was put.</summary>
internal sealed class Token : Poolable
{
    public int inits;
    public override void Init() => inits++;
}

/// <summary>Stands in for the in-run screens and records what the run controller asked of them.</summary>
internal sealed class FakeScreens : IRunScreens
{
    public readonly List<string> Calls = new();

    public void OpenRevive(int playerReviveTimeLeft) => Calls.Add($"revive {playerReviveTimeLeft}");

    public void OpenResult(Status_Complete status) => Calls.Add($"result {status}");
    public void ShowFlashEffect() => Calls.Add("flash");
    public void OpenRevenge() => Calls.Add("revenge");
}

internal sealed class FakeSound : IRunSound
{
    public readonly List<string> Played = new();
    public void Play_Musics(string typeSound) => Played.Add("music " + typeSound);
    public void Play_Sound(string typeSound) => Played.Add(typeSound);
}

internal sealed class FakeAds : IRunAds
{
    public int SpawnDataMap1_10min { get; set; }
    public IReadOnlyList<int> ShowRateCounts { get; set; } = [];
    public readonly List<string> Shown = new();
    public void ShowInterstitial(bool isInGame, bool isWin, Action? callback) => Shown.Add($"interstitial win={isWin}");
}

/// <summary>
/// A test host set up as the game sets itself up (atlas, sorting and physics layers, memory
/// saves), with builders for the pieces of a run.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    public RunFixture(bool tutorialDone = true, int screenWidth = 540, int screenHeight = 960)
    {
        W = new TestWorld();
        PreferenceStores.Install(W.Host, new MemoryPrefs(), new MemoryPrefs());
        SortingLayers.Define(GameBoot.SortingLayerNames);
        W.Host.Render.Atlas = GameBoot.LoadAtlas();
        W.Host.Input.ScreenWidth = screenWidth;
        W.Host.Input.ScreenHeight = screenHeight;
        LayerSetup.Apply();
        DataSaved.Set_Is_Complete_Tutorial(tutorialDone);
    }

    public TestWorld W { get; }

    public Camera Camera { get; private set; } = null!;
    public FollowCamera Follow { get; private set; } = null!;
    public GameplayManager Manager { get; private set; } = null!;
    public PlayerBase Player { get; private set; } = null!;
    public Spawner Spawner { get; private set; } = null!;

    public static MapData OneMap(float winTime = 1200f) => new()
    {
        mapTiles = [new MapTileData { id = "t", floor = "dngn/floor/grass/grass0", variantCount = 0 }],
        maps = [new Map { mapName = "Test", mapTemplate = "t", cameraOrthoGraphicSize = 10f, winTime = winTime }],
    };

    public static Template TokenTemplate(string name) => new(name, () => new GameObject(name).AddComponent<Token>().GameObject);

    public static Pool MakePool(string name)
    {
        var pool = new GameObject(name).AddComponent<Pool>();
        pool.template = TokenTemplate(name);
        return pool;
    }

    /// <summary>
    /// A run without creeps or field: camera, follow camera, the character, the run controller and
    /// a spawner holding only the pickup pools the run controller takes from. Started and stepped once.
    /// </summary>
    public void BuildRun(MapData? mapData = null)
    {
        mapData ??= OneMap();
        W.Build(() =>
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.Position = new Vector3(0, 0, -10);
            Camera = camGo.AddComponent<Camera>();
            Camera.orthographicSize = 10f;
            Follow = new GameObject("Follow Camera").AddComponent<FollowCamera>();
            Follow.camera = Camera;
            Player = PlayerTemplates.Build(PlayerData.Load(), 0).GetComponent<PlayerBase>()!;
            Spawner = new GameObject("Spawner").AddComponent<Spawner>();
            Spawner.bombItemPool = MakePool("bombItemPool");
            Spawner.goldenBagItemPool = MakePool("goldenBagItemPool");
            Spawner.reviveCoinItemPool = MakePool("reviveCoinItemPool");
            Manager = new GameObject("GameplayManager").AddComponent<GameplayManager>();
            Manager.mainCamera = Camera;
            Manager.mapData = mapData;
            Manager.followCamera = Follow;
            Manager.Player = Player;
            return 0;
        });
        W.Step();
    }

    /// <summary>
    /// Unloads the test's scene before the host goes, so its components unsubscribe from the
    /// static events as they would when a run ends; a later test then starts with none of them.
    /// </summary>
    public void Dispose()
    {
        const int Empty = 99;
        W.Host.Scenes.Register(new SceneDefinition(Empty, "Empty", _ => { }));
        W.Host.Scenes.LoadSceneImmediate(Empty);
        GameplayManager.playerCharacter = null;
        W.Dispose();
    }
}
