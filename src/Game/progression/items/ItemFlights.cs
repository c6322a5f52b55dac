using GlimmerVigil.Host;

namespace GlimmerVigil.Progression;

/// <summary>
/// Steps every item flying back to the character once per frame, at the end of the frame, in
/// one loop over one list. A timed sequence per item would cost an allocation per pickup; with a
/// magnet pulling in a field of droplets that is thousands at once. The first use in a host
/// registers the system there; a new host (a test) gets a fresh one.
/// </summary>
public sealed class ItemFlights : IHostSystem
{
    private readonly List<ItemBase?> _flying = new(256);
    private int _holes;

    public static ItemFlights Current => GameHost.Current.GetOrAddSystem(static host =>
    {
        var system = new ItemFlights();
        host.AddSystem(HostPhase.EndOfFrame, system);
        return system;
    });

    /// <summary>Items flying back now.</summary>
    public int Count => _flying.Count - _holes;

    internal void Add(ItemBase item)
    {
        if (item.flightSlot >= 0) return;
        item.flightSlot = _flying.Count;
        _flying.Add(item);
    }

    internal void Remove(ItemBase item)
    {
        int slot = item.flightSlot;
        if (slot < 0 || slot >= _flying.Count || !ReferenceEquals(_flying[slot], item)) return;
        _flying[slot] = null;
        item.flightSlot = -1;
        _holes++;
    }

    public void Run(HostPhase phase, float deltaTime)
    {
        if (phase != HostPhase.EndOfFrame || _flying.Count == 0) return;
        float now = Time.time;
        float dt = Time.deltaTime;
        // Items that start flying during this pass (a magnet collected) wait for the next frame.
        int n = _flying.Count;
        for (int i = 0; i < n; i++)
        {
            var item = _flying[i];
            if (item is null) continue;
            if (!item.IsAlive)
            {
                _flying[i] = null;
                _holes++;
                continue;
            }
            bool done;
            try
            {
                done = item.StepFlight(now, dt);
            }
            catch (Exception e)
            {
                Log.Error($"Item '{item.Name}' failed on its way back: {e.GetType().Name}: {e.Message}");
                done = true;
                item.flightSlot = -1;
            }
            if (done && ReferenceEquals(_flying[i], item))
            {
                _flying[i] = null;
                _holes++;
            }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _flying.Count; i++)
        {
            var item = _flying[i];
            if (item is null) continue;
            item.flightSlot = w;
            _flying[w++] = item;
        }
        _flying.RemoveRange(w, _flying.Count - w);
        _holes = 0;
    }
}
