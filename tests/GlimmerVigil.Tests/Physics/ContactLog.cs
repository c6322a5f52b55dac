using GlimmerVigil.Host.Physics;

namespace GlimmerVigil.Tests.Physics;

/// <summary>
/// Records contact events as short lines ("Begin T bullet>creep": kind, trigger or solid,
/// receiving side > other side) and checks, for every side of every pair, that begin, stay and
/// end come in a legal order. Shapes are named by their Owner string, or by id.
/// </summary>
internal sealed class ContactLog : IContactListener
{
    private readonly HashSet<(int self, int other, bool trigger)> _open = new();

    public List<string> Lines { get; } = new();
    public List<string> Violations { get; } = new();

    /// <summary>Runs after each event is recorded; tests use it to act from inside a callback.</summary>
    public Action<ContactEventKind, bool, PhysicsShape, PhysicsShape>? Then { get; set; }

    public int OpenCount => _open.Count;

    public void OnContact(ContactEventKind kind, bool isTrigger, PhysicsShape self, PhysicsShape other)
    {
        string line = $"{kind} {(isTrigger ? "T" : "S")} {Name(self)}>{Name(other)}";
        Lines.Add(line);
        var key = (self.Id, other.Id, isTrigger);
        switch (kind)
        {
            case ContactEventKind.Begin:
                if (!_open.Add(key)) Violations.Add("second begin: " + line);
                break;
            case ContactEventKind.Stay:
                if (!_open.Contains(key)) Violations.Add("stay without begin: " + line);
                break;
            case ContactEventKind.End:
                if (!_open.Remove(key)) Violations.Add("end without begin: " + line);
                break;
        }
        Then?.Invoke(kind, isTrigger, self, other);
    }

    /// <summary>The lines recorded since the last call.</summary>
    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }

    public static string Name(PhysicsShape s) => s.Owner as string ?? "#" + s.Id;
}
