using GlimmerVigil.Host;

namespace GlimmerVigil.Progression;

/// <summary>
/// The droplets lying on the field, so a magnet reaches them all through one listener. A
/// listener per droplet would rebuild the event's invocation list each time a droplet falls or
/// is collected, thousands of times a minute; here the one listener is on the magnet's event
/// exactly while at least one droplet is out, and off again when the field is empty. Each host
/// keeps its own field.
/// </summary>
public sealed class FieldDroplets
{
    private readonly List<ExpDroplet> _droplets = new(512);
    private ExpDroplet[] _snapshot = new ExpDroplet[512];
    private bool _listening;
    private readonly Action _onMagnetUse;

    private FieldDroplets() => _onMagnetUse = OnMagnetUse;

    private static FieldDroplets Field => GameHost.Current.GetOrAddSystem(static _ => new FieldDroplets());

    public static int Count => GameHost.CurrentOrNull?.FindSystem<FieldDroplets>()?._droplets.Count ?? 0;

    public static ExpDroplet Get(int index) => Field._droplets[index];

    internal static void Add(ExpDroplet d) => Field.AddDroplet(d);

    internal static void Remove(ExpDroplet d) => GameHost.CurrentOrNull?.FindSystem<FieldDroplets>()?.RemoveDroplet(d);

    private void AddDroplet(ExpDroplet d)
    {
        d.fieldSlot = _droplets.Count;
        _droplets.Add(d);
        if (!_listening)
        {
            _listening = true;
            MagnetItem.OnMagnetUse += _onMagnetUse;
        }
    }

    private void RemoveDroplet(ExpDroplet d)
    {
        int slot = d.fieldSlot;
        d.fieldSlot = -1;
        if (slot < 0 || slot >= _droplets.Count || !ReferenceEquals(_droplets[slot], d)) return;
        int last = _droplets.Count - 1;
        if (slot != last)
        {
            var moved = _droplets[last];
            _droplets[slot] = moved;
            moved.fieldSlot = slot;
        }
        _droplets.RemoveAt(last);
        if (_droplets.Count == 0 && _listening)
        {
            _listening = false;
            MagnetItem.OnMagnetUse -= _onMagnetUse;
        }
    }

    private void OnMagnetUse()
    {
        int n = _droplets.Count;
        if (_snapshot.Length < n) _snapshot = new ExpDroplet[Math.Max(n, _snapshot.Length * 2)];
        _droplets.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var d = _snapshot[i];
            _snapshot[i] = null!;
            if (d.IsAlive) d.OnMagnetUseHandle();
        }
    }
}
