using System.Runtime.CompilerServices;

namespace GlimmerVigil.Host.Physics;

/// <summary>Contact bookkeeping: which pairs began, stayed and ended, and their delivery.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>An overlapping pair as the pair search finds it: proxy indices only, so the search writes no references.</summary>
    private struct PairHit
    {
        public ulong Key; // older shape id in the high half, younger in the low half
        public int A, B;  // proxies
        public bool Trigger;
    }

    /// <summary>A touching pair, kept sorted by key from step to step.</summary>
    private struct Contact
    {
        public ulong Key;
        public PhysicsShape A, B;
        public int GenA, GenB;
        public bool Trigger;
        public bool BeganA, BeganB; // whether each side has been told that the contact began
    }

    private struct PendingEvent
    {
        public ContactEventKind Kind;
        public int Record;          // in _contacts for begin and stay, in _oldContacts for end
    }

    private PairHit[] _hits = new PairHit[64];
    private int _hitPairCount;
    private Contact[] _contacts = new Contact[64];
    private int _contactCount;
    private Contact[] _oldContacts = new Contact[64];
    private int _oldContactCount;
    private PendingEvent[] _events = new PendingEvent[64];
    private int _eventCount;
    private int _listenerFailures;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddHit(int a, int b, bool trigger)
    {
        if (_hitPairCount == _hits.Length) Array.Resize(ref _hits, _hitPairCount * 2);
        ref PairHit h = ref _hits[_hitPairCount++];
        h.Key = ((ulong)(uint)_proxies[a].ShapeId << 32) | (uint)_proxies[b].ShapeId;
        h.A = a;
        h.B = b;
        h.Trigger = trigger;
    }

    /// <summary>Sorts the pairs found for one proxy (a handful) so the whole list stays in key order.</summary>
    private void SortHits(int from)
    {
        PairHit[] hits = _hits;
        for (int i = from + 1; i < _hitPairCount; i++)
        {
            PairHit h = hits[i];
            int j = i - 1;
            while (j >= from && hits[j].Key > h.Key)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    /// <summary>
    /// Compares this step's pairs with the last step's, both sorted by key, and queues the events
    /// in key order: a pair that ended (or changed from solid to trigger, or whose shape was
    /// switched off and on in between) ends before the new contact of the same pair begins.
    /// </summary>
    private void BuildEvents()
    {
        // This step's list is built into the older array; the last step's becomes the old one.
        (_oldContacts, _contacts) = (_contacts, _oldContacts);
        _oldContactCount = _contactCount;
        int cn = _hitPairCount;
        if (_contacts.Length < cn) _contacts = new Contact[Grow(_contacts.Length, cn)];
        Contact[] prev = _oldContacts;
        Contact[] cur = _contacts;
        PairHit[] hits = _hits;
        for (int k = 0; k < cn; k++)
        {
            ref PairHit h = ref hits[k];
            ref Contact c = ref cur[k];
            var sa = _proxies[h.A].Shape;
            var sb = _proxies[h.B].Shape;
            c.Key = h.Key;
            c.A = sa;
            c.B = sb;
            c.GenA = sa._generation;
            c.GenB = sb._generation;
            c.Trigger = h.Trigger;
            c.BeganA = c.BeganB = false;
        }
        _contactCount = cn;

        _eventCount = 0;
        int pn = _oldContactCount;
        if (_events.Length < pn + cn) _events = new PendingEvent[Grow(_events.Length, pn + cn)];
        PendingEvent[] events = _events;
        int ne = 0;
        int i = 0, j = 0;
        while (i < pn || j < cn)
        {
            if (j == cn || (i < pn && prev[i].Key < cur[j].Key))
            {
                if (prev[i].BeganA || prev[i].BeganB) events[ne++] = new PendingEvent { Kind = ContactEventKind.End, Record = i };
                i++;
            }
            else if (i == pn || cur[j].Key < prev[i].Key)
            {
                events[ne++] = new PendingEvent { Kind = ContactEventKind.Begin, Record = j };
                j++;
            }
            else
            {
                ref Contact p = ref prev[i];
                ref Contact c = ref cur[j];
                if (p.GenA == c.GenA && p.GenB == c.GenB && p.Trigger == c.Trigger && ReferenceEquals(p.A, c.A) && ReferenceEquals(p.B, c.B))
                {
                    c.BeganA = p.BeganA;
                    c.BeganB = p.BeganB;
                    events[ne++] = new PendingEvent { Kind = ContactEventKind.Stay, Record = j };
                }
                else
                {
                    // Nobody heard it begin, so nobody hears it end.
                    if (p.BeganA || p.BeganB) events[ne++] = new PendingEvent { Kind = ContactEventKind.End, Record = i };
                    events[ne++] = new PendingEvent { Kind = ContactEventKind.Begin, Record = j };
                }
                i++;
                j++;
            }
        }
        _eventCount = ne;
    }

    /// <summary>
    /// Delivers the queued events. Callbacks may change the world; the rules that keep begin and
    /// end paired are:
    /// - an end always reaches each side that heard the begin, even if the shape is gone by now;
    /// - a begin or stay reaches a side only while both shapes are still active and have not been
    ///   switched off meanwhile (a bullet pooled on its first hit hears nothing more this step);
    ///   a side that misses its begin is not told of the stay or the end either;
    /// - a shape or body switched off during the callbacks gets its end events in the next step,
    ///   and if it is back on and still overlapping by then, a fresh begin after them.
    /// </summary>
    private void Dispatch()
    {
        int count = _eventCount;
        _dispatching = true;
        try
        {
            for (int k = 0; k < count; k++)
            {
                PendingEvent e = _events[k];
                if (e.Kind == ContactEventKind.End)
                {
                    ref Contact old = ref _oldContacts[e.Record];
                    if (old.BeganA) Deliver(ContactEventKind.End, old.Trigger, old.A, old.B);
                    if (old.BeganB) Deliver(ContactEventKind.End, old.Trigger, old.B, old.A);
                    continue;
                }
                ref Contact c = ref _contacts[e.Record];
                if (Live(c.A, c.GenA) && Live(c.B, c.GenB))
                {
                    Deliver(c.BeganA ? e.Kind : ContactEventKind.Begin, c.Trigger, c.A, c.B);
                    c.BeganA = true;
                }
                if (Live(c.A, c.GenA) && Live(c.B, c.GenB))
                {
                    Deliver(c.BeganB ? e.Kind : ContactEventKind.Begin, c.Trigger, c.B, c.A);
                    c.BeganB = true;
                }
            }
        }
        finally
        {
            _dispatching = false;
            _eventCount = 0;
            // Let go of shapes that only the last step still knew.
            Array.Clear(_oldContacts, 0, _oldContactCount);
            _oldContactCount = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Live(PhysicsShape s, int generation) =>
        s._generation == generation && s._enabled && !s._destroyed &&
        s._body._enabled && s._body._simulated && !s._body._destroyed;

    private void Deliver(ContactEventKind kind, bool trigger, PhysicsShape self, PhysicsShape other)
    {
        var listener = ContactListener;
        if (listener == null) return;
        try
        {
            listener.OnContact(kind, trigger, self, other);
        }
        catch (Exception ex)
        {
            // A failing callback must not take the other contacts (or the frame) down with it.
            _listenerFailures++;
            if (_listenerFailures <= 8)
                Log.Error("Physics: a contact callback failed: " + ex.GetType().Name + ": " + ex.Message);
            if (_listenerFailures == 8)
                Log.Error("Physics: further contact callback failures are not logged");
        }
    }
}
