using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Core;

public class ListenerListTests
{
    [Fact]
    public void Listeners_are_called_as_a_multicast_delegate_calls_them()
    {
        var list = new ListenerList();
        var heard = new List<string>();
        Action a = () => heard.Add("a"), c = () => heard.Add("c"), late = () => heard.Add("late");
        Action b = null!;
        b = () =>
        {
            heard.Add("b");
            list.Remove(c);   // leaves during the call: still called this time
            list.Add(late);   // joins during the call: waits for the next one
        };
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Add(a);          // twice, like a += twice
        list.Invoke();
        Assert.Equal(new[] { "a", "b", "c", "a" }, heard);

        heard.Clear();
        list.Remove(b);
        list.Remove(a);       // the last one joined goes
        list.Invoke();
        Assert.Equal(new[] { "a", "late" }, heard);
        Assert.Equal(2, list.Count);

        // Many leaving and joining keep the order of those still in.
        var many = new Action[200];
        for (int i = 0; i < many.Length; i++) { int k = i; many[i] = () => heard.Add("m" + k); list.Add(many[i]); }
        for (int i = 0; i < many.Length; i++) if (i % 50 != 7) list.Remove(many[i]);
        list.Add(c);          // packs the holes first
        heard.Clear();
        list.Invoke();
        Assert.Equal(new[] { "a", "late", "m7", "m57", "m107", "m157", "c" }, heard);
        Assert.Equal(7, list.Count);
    }

    [Fact]
    public void The_leak_census_counts_the_handlers_of_events_kept_in_a_listener_list()
    {
        var census = new StaticEvents(typeof(GameplayManager).Assembly);
        int before = census.ListenersByEvent().GetValueOrDefault("GameplayManager.OnWinGame");
        Action handler = () => { };
        GameplayManager.OnWinGame += handler;
        try
        {
            Assert.Equal(before + 1, census.ListenersByEvent()["GameplayManager.OnWinGame"]);
        }
        finally { GameplayManager.OnWinGame -= handler; }
        Assert.Equal(before, census.ListenersByEvent().GetValueOrDefault("GameplayManager.OnWinGame"));
    }
}
