using System.Numerics;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;
using GlimmerVigil.UI;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The gameplay scene (build index 2): one run. Objects are made in the order their start steps
/// must run: the character first (the run controller hands it to the camera as it starts, and the
/// tiles and creeps read it), then the run controller, the spawner with its pools, the creep
/// waves and the clock, and last the field, whose first tile needs the spawner's tile pool.
/// </summary>
public static class GameplayScene
{
    public const int BuildIndex = 2;
    public const string Name = "Gameplay";

    public static readonly Color ClearColor = new(0.05f, 0.05f, 0.07f);

    /// <summary>The scene to register with the scene manager.</summary>
    public static SceneDefinition Definition => new(BuildIndex, Name, Build);

    /// <summary>
    /// Makes map <paramref name="index"/> the one the next run plays (the loading-map index of
    /// the saves). Returns null when done, or the message to show when the table has no such map.
    /// </summary>
    public static string? SelectMap(int index)
    {
        var error = MapData.Load().CheckMapIndex(index);
        if (error is null) DataSaved.Set_Loading_Map_Index(index);
        return error;
    }

    public static void Build(Scene scene) => BuildRun(tutorial: false);

    /// <summary>
    /// The run's objects; the tutorial run plays the tutorial character on the tutorial's creep
    /// scenario. Returns the in-run interface.
    /// </summary>
    internal static GameplayUI BuildRun(bool tutorial)
    {
        RunRecorder.Add(tutorial);
        LayerSetup.Apply();
        var mapData = MapData.Load();
        var map = mapData.GetCurrentMapData();
        var atlas = GameHost.Current.Render.Atlas;

        // Camera and its rig: the rig frames the character with the map's dead zone and owns the size.
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = map.cameraOrthoGraphicSize > 0f ? map.cameraOrthoGraphicSize : 10f;
        cam.backgroundColor = ClearColor;

        var background = TemplateParts.Child(camGo, "Background", new Vector3(0f, 0f, 10f), sameLayer: false);
        var backgroundRenderer = background.AddComponent<SpriteRenderer>();
        backgroundRenderer.sprite = atlas.Get("builtin/white")?.With(pixelsPerUnit: 4f);
        backgroundRenderer.drawMode = SpriteDrawMode.Tiled;
        backgroundRenderer.color = ClearColor;
        backgroundRenderer.sortingLayerName = "Background";
        backgroundRenderer.sortingOrder = -100;
        background.AddComponent<FillScreenBackground>().backgroundSprite = backgroundRenderer;

        var box = TemplateParts.Child(camGo, "CameraBox", sameLayer: false);
        box.Layer = LayerSetup.CameraBox;
        var boxBody = box.AddComponent<Rigidbody2D>();
        boxBody.bodyType = RigidbodyType2D.Kinematic;
        var boxCollider = box.AddComponent<BoxCollider2D>();
        boxCollider.isTrigger = true;
        var cameraBox = box.AddComponent<CameraBox>();
        cameraBox.camera = cam;
        cameraBox.cameraBox = boxCollider;
        // The largest creep is drawn about 0.4 units wider than its body on each side.
        cameraBox.margin = 0.5f;
        cameraBox.UpdateBoxSizeAuto();

        var rig = new GameObject("Follow Camera");
        var follow = rig.AddComponent<FollowCamera>();
        follow.camera = cam;
        var framing = rig.AddComponent<CameraFraming>();
        framing.xDamping = 0.35f;
        framing.yDamping = 0.35f;
        framing.softZoneWidth = 0.6f;
        framing.softZoneHeight = 0.6f;
        var noise = rig.AddComponent<CameraNoise>();
        noise.amplitude = 0.08f;
        noise.frequency = 0.2f;
        var shake = rig.AddComponent<CameraShake>();
        shake.followCamera = follow;
        shake.noiseChannel = noise;
        var autoScale = rig.AddComponent<CameraAutoScale>();
        autoScale.virtualCamera = follow;
        autoScale.mapData = mapData;
        autoScale.wholePixelScaling = DisplaySettings.Current.PixelPerfect;
        autoScale.artPixelsPerUnit = GameHost.Current.Render.Atlas.DefaultPixelsPerUnit;
        autoScale.OnUpdateCameraSize += cameraBox.UpdateBoxSize;

        // Before the character: its starting spell is owned from the first frame.
        RunTally.Add();
        var spawnPlayer = new GameObject("SpawnPlayer").AddComponent<SpawnPlayer>();
        spawnPlayer.playerTemplates = PlayerTemplates.CreateAll(tutorial);

        var spawnScreen = new GameObject("SpawnEnemyScreen").AddComponent<SpawnEnemyScreen>();
        spawnScreen.mainCamera = cam;
        spawnScreen.mapEdges = index =>
        {
            if (!mapData.IsValidMapIndex(index)) return null;
            var m = mapData.maps[index];
            return (m.isAllowSpawnTop, m.isAllowSpawnBottom, m.isAllowSpawnLeft, m.isAllowSpawnRight);
        };

        var manager = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        manager.mainCamera = cam;
        manager.mapData = mapData;
        manager.followCamera = follow;
        manager.spawnScreen = spawnScreen;
        manager.bombLayer = LayerSetup.BombMask;

        if (EnemyManager.Instance is null) new GameObject("EnemyManager").AddComponent<EnemyManager>();

        new GameObject("ShowDamage").AddComponent<ShowDamage>();

        // The look-up assets the run's screens share: skill icons, icon shapes, skill texts, highlight colours.
        var lookups = new GameObject("Pool_InGame").AddComponent<Pool_InGame>();
        lookups.m_Data_Sprite_Icon = Data_Sprite_Icon.Shipped;
        lookups.m_Data_Ratio = AuthoredLookups.Ratio();
        lookups.m_Data_Manager_Skill = Skills.SkillCatalogue.Texts;
        lookups.m_Data_Color = AuthoredLookups.Color();

        var spawner = SpawnerTemplates.Create(MapTemplates.CreateAll(mapData)).Instantiate().GetComponent<Spawner>();
        if (spawner is not null) spawner.spawnScreenOverride = spawnScreen;
        ItemTemplates.AddRunSpawners(spawnScreen);
        MinionTemplates.AddSpawnMinion(spawnScreen);

        var waves = new GameObject("SpawnByScenario").AddComponent<SpawnByScenario>();
        waves.spawnEnemyScreen = spawnScreen;
        waves.mapScenario = tutorial ? _ => (DataFiles.Load<SpawnScenarioData>(TutorialScene.ScenarioFile), false) : index => LoadScenario(mapData, index);

        var bosses = new GameObject("SpawnBossByScenario").AddComponent<SpawnBossByScenario>();
        bosses.spawnScreen = spawnScreen;
        bosses.bossTemplateByTypes = BossTemplates.CreateAll();
        bosses.mapSchedule = index => LoadBossSchedule(mapData, index);
        bosses.testSchedule = () => LoadOptional<SpawnBossData>(mapData.spawnBossTestData);

        var miniBosses = new GameObject("SpawnMiniBossByScenario").AddComponent<SpawnMiniBossByScenario>();
        miniBosses.spawnEnemyScreen = spawnScreen;
        miniBosses.mapSchedule = index => mapData.IsValidMapIndex(index) ? LoadOptional<SpawnMiniBossData>(mapData.maps[index].spawnMiniBossData) : null;
        miniBosses.testSchedule = () => LoadOptional<SpawnMiniBossData>(mapData.spawnMiniBossTestData);

        // The tutorial run has no swarms: a first run learns to steer among creeps before
        // formations come crossing the screen.
        if (!tutorial)
        {
            var swarmGo = new GameObject("SpawnSwarmCreep");
            var swarms = swarmGo.AddComponent<SpawnSwarmCreep>();
            swarms.spawnScreen = spawnScreen;
            swarms.mapSchedule = index => LoadSwarmSchedule(mapData, index);
            swarms.testSchedule = () => string.IsNullOrEmpty(mapData.spawnSwarmCreepTestData) ? null : SpawnSwarmCreepData.Load(mapData.spawnSwarmCreepTestData);
            swarmGo.AddComponent<SwarmDeveloperKeys>().swarms = swarms;
        }

        if (!tutorial && GameHost.Current.GetService<BootOptions>()?.Crowd is int crowd)
            new GameObject("CrowdKeeper").AddComponent<CrowdKeeper>().target = crowd;

        var clock = new GameObject("DigitalClock").AddComponent<DigitalClock>();

        var field = new GameObject("MapLoopInfinity").AddComponent<MapLoopInfinity>();
        field.mapData = mapData;
        field.followCamera = follow;

        var ui = GameplayScreens.Build(cam, clock, mapData, spawner);
        RunFigures.Add();
        AutoplayBot.AddIfWanted();
        return ui;
    }

    /// <summary>The creep scenario and ring flag of a map; throws for a map outside the table or a bad scenario file.</summary>
    private static (SpawnScenarioData, bool) LoadScenario(MapData mapData, int index)
    {
        if (!mapData.IsValidMapIndex(index)) throw new ArgumentOutOfRangeException(nameof(index), $"map {index} is not in the map table");
        var m = mapData.maps[index];
        if (string.IsNullOrEmpty(m.spawnCreepData)) throw new InvalidOperationException($"map {index} ({m.mapName}) has no creep scenario");
        return (DataFiles.Load<SpawnScenarioData>(m.spawnCreepData), m.isSpawnByCircle);
    }

    /// <summary>A map's boss fights and arena; no fights for a map without a schedule. Throws for a bad schedule file.</summary>
    private static (SpawnBossData?, Template?) LoadBossSchedule(MapData mapData, int index)
    {
        if (!mapData.IsValidMapIndex(index)) return (null, null);
        var m = mapData.maps[index];
        var schedule = LoadOptional<SpawnBossData>(m.spawnBossData);
        var barrier = BossTemplates.Barrier(m.bossBarrier);
        if (schedule is not null && barrier is null)
            throw new InvalidOperationException($"map {index} ({m.mapName}) has boss fights but no arena: bossBarrier \"{m.bossBarrier}\" is not one of {string.Join(", ", BossTemplates.BarrierNames)}");
        return (schedule, barrier);
    }

    private static T? LoadOptional<T>(string file) where T : class => string.IsNullOrEmpty(file) ? null : DataFiles.Load<T>(file);

    /// <summary>The swarm schedule of a map, or null when its record names none; throws for a map outside the table or a bad file.</summary>
    private static SpawnSwarmCreepData? LoadSwarmSchedule(MapData mapData, int index)
    {
        if (!mapData.IsValidMapIndex(index)) throw new ArgumentOutOfRangeException(nameof(index), $"map {index} is not in the map table");
        var file = mapData.maps[index].spawnSwarmCreepData;
        return string.IsNullOrEmpty(file) ? null : SpawnSwarmCreepData.Load(file);
    }

}
