/*
 * Checks that the in-run screens remove their event handlers when the gameplay scene is left. It
 * counts the handlers on six events before the scene loads, while it runs and after an empty scene
 * replaces it.
 */
using System.Reflection;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Progression;
using GlimmerVigil.Tests.Run;

namespace GlimmerVigil.Tests.UI.Screens;

public sealed class ScreenListenerTests
{
    /// <summary>
    /// Static events are looked up through StaticEvents; for an instance event, reflection reads
    /// the private field of the same name. A null delegate counts as zero.
    /// </summary>
    private static int Count(Type type, string name, object? instance = null)
    {
        if (instance is null) return StaticEvents.Find(type, name).Count;
        var flags = BindingFlags.NonPublic | BindingFlags.Instance;
        var field = type.GetField(name, flags) ?? throw new InvalidOperationException($"{type.Name}.{name} has no backing field");
        return (field.GetValue(instance) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    private static int[] All(UiSystem ui) =>
    [
        Count(typeof(GameplayTime), nameof(GameplayTime.OnJoystickSwitch)),
        Count(typeof(GoldenChestItem), nameof(GoldenChestItem.OnSpawnChest)),
        Count(typeof(GoldenChestItem), nameof(GoldenChestItem.OnDestroyChest)),
        Count(typeof(Bool_Global_Variable), nameof(Bool_Global_Variable.OnValueChanged), Live_Data_Channels.Coin_In_Game),
        Count(typeof(Bool_Global_Variable), nameof(Bool_Global_Variable.OnValueChanged), Live_Data_Channels.Sum_Enemy_Die),
        Count(typeof(UiSystem), nameof(UiSystem.CancelUnhandled), ui),
    ];

    [Fact]
    public void A_finished_run_leaves_none_of_its_screens_listening()
    {
        using var run = new RunFixture();
        run.W.Host.Scenes.Register(GameplayScene.Definition);
        run.W.Host.Scenes.Register(new SceneDefinition(9, "Empty", _ => { }));
        var ui = UiSystem.For(run.W.Host);
        // Other code may already be listening, so the counts must return to this baseline, not to
        // zero.
        var before = All(ui);
        // A second round shows that reloading works and that nothing piles up.
        for (int round = 0; round < 2; round++)
        {
            run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
            run.W.StepSeconds(1f);
            Assert.NotNull(RunSeams.Find<IRunScreens>());
            // Every count must rise first; otherwise the equality after unloading would prove
            // nothing.
            Assert.All(All(ui).Zip(before), p => Assert.True(p.First > p.Second));

            run.W.Host.Scenes.LoadSceneImmediate(9);
            run.W.Step();
            Assert.Equal(before, All(ui));
            Assert.Null(RunSeams.Find<IRunScreens>());
        }
        Assert.Empty(run.W.Errors);
    }
}
