/*
 * Checks that a bool channel raises its event on each set, logs the value only with debugging on,
 * and drops back to its initial value in OnBeforeSerialize.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Persistence;

public sealed class BoolGlobalVariableTests
{
    [Fact]
    public void EverySetRaisesEvenToTheSameValueAndDebuggingWritesTheValue()
    {
        using var w = new PersistenceWorld();
        var channel = new Bool_Global_Variable();
        int raised = 0;
        channel.OnValueChanged += () => raised++;

        channel.Value = true;
        channel.Value = true;
        Assert.Equal(2, raised);
        Assert.Empty(w.Lines(LogLevel.Info));

        channel.m_EnableDebugging = true;
        channel.Value = false;
        Assert.Equal(3, raised);
        Assert.Equal(["Value was changed : False"], w.Lines(LogLevel.Info));
    }

    [Fact]
    public void BeforeWritingOutTheValueReturnsToItsInitialValue()
    {
        var channel = new Bool_Global_Variable { m_InitialValue = false };
        channel.Value = true;

        // The value is true here while the initial value is false, so the reset is visible.
        channel.OnBeforeSerialize();

        Assert.False(channel.Value);
    }
}
