/*
 * Prepares and tears down the world shared by the item and droplet tests. The constructor sets up
 * the host first, then builds the camera, character and spawner in one Build call, and runs one
 * step so that tests start from a settled state. Tests then take items through Spawn, count them
 * with Active and advance time through W. Dispose undoes the static state as well as the world.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Progression.Items;

/// <summary>
/// A camera, the character (with an XP receiver) at the origin and a spawner holding the real
/// pickup and droplet pools, in a host set up as the game sets itself up.
/// </summary>
internal sealed class ItemRig : IDisposable
{
    public ItemRig()
    {
        W = new TestWorld();
        PreferenceStores.Install(W.Host, new MemoryPrefs(), new MemoryPrefs());
        SortingLayers.Define(GameBoot.SortingLayerNames);
        W.Host.Render.Atlas = GameBoot.LoadAtlas();
        W.Host.Input.ScreenWidth = 540;
        W.Host.Input.ScreenHeight = 960;
        LayerSetup.Apply();
        W.Host.RegisterService<IRunSound>(Sound);
        W.Build(() =>
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.Position = new Vector3(0, 0, -10);
            Camera = camGo.AddComponent<Camera>();
            Camera.orthographicSize = 10f;
            Player = PlayerTemplates.Build(PlayerData.Load(), 0).GetComponent<PlayerBase>()!;
            // The search includes inactive children, so a receiver that comes with the template is
            // reused and one is added only when none is found.
            Receiver = Player.GetComponentInChildren<XPReceiver>(true) ?? Player.GameObject.AddComponent<XPReceiver>();
            Receiver.canReceiveXPSet ??= new CanReceiveXPRuntimeSet();
            // A flat and very high cost per level keeps small test grants from completing a level,
            // so AcquiredXP can be compared with plain sums of droplet values.
            Receiver.xpCalculationMethod = new DataXPReceiveNormal
            {
                name = "Test",
                maxLevel = 100,
                selectedXPFormula = new DataXPFormulaFlat { xpPerLevel = 100_000 },
            };
            var root = new GameObject("Spawner");
            Spawner = root.AddComponent<Spawner>();
            ItemTemplates.WirePickupPools(Spawner, root);
            return 0;
        });
        // This reference is static, so it must be set before the first step for code that looks
        // the character up, and cleared again in Dispose.
        GameplayManager.playerCharacter = Player;
        Receiver.ResetXP();
        W.Step();
    }

    public TestWorld W { get; }
    public FakeSound Sound { get; } = new();
    public Camera Camera { get; private set; } = null!;
    public PlayerBase Player { get; private set; } = null!;
    public XPReceiver Receiver { get; private set; } = null!;
    public Spawner Spawner { get; private set; } = null!;

    /// <summary>
    /// Yields null, not an exception, when the spawned item is not a T; the mistake then shows at
    /// the first use of the result.
    /// </summary>
    public T Spawn<T>(ItemType type, Vector3 at) where T : class => (ItemPools.Spawn(type, at) as T)!;

    /// <summary>
    /// A missing pool gives -1, so an assertion expecting 0 cannot pass just because the pool was
    /// never wired.
    /// </summary>
    public static int Active(Pool? pool) => pool?.GetActiveCount() ?? -1;

    public void Dispose()
    {
        // Loading an empty scene clears the objects while the host still works; the static
        // character reference and the world itself go after that.
        const int Empty = 99;
        W.Host.Scenes.Register(new SceneDefinition(Empty, "Empty", _ => { }));
        W.Host.Scenes.LoadSceneImmediate(Empty);
        GameplayManager.playerCharacter = null;
        W.Dispose();
    }
}
