using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Trigger contacts of one world. After each physics step the live colliders are swept along x
/// (the order is kept from step to step, so re-sorting is nearly free), overlapping pairs with at
/// least one trigger are compared with the previous step's, and enter and exit are sent.
/// Colliders hold a slot while live; a contact is the pair of slots packed in a long. A slot is
/// given back only after its collider's contacts were forgotten, so keys never mix two colliders.
/// Everything is kept between steps: a steady step allocates nothing.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly World _world;
    private Collider?[] _slots = new Collider?[64];
    // Shapes by slot, side by side: placed every step, read only for pairs whose bounds meet.
    private WorldShape[] _shapes = new WorldShape[64];
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount;
    private Entry[] _entries = new Entry[64];
    private int _count;
    private readonly List<Collider> _arrived = new();
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    private readonly List<long> _entered = new();
    private readonly List<long> _exited = new();
    private readonly List<long> _forget = new();
    private readonly List<Behaviour> _recipients = new();
    private readonly Action<Behaviour> _enter;
    private readonly Action<Behaviour> _exit;
    private Collider? _other;

    public TriggerContacts(World world)
    {
        _world = world;
        // Made once: a lambda capturing the other collider per call would allocate every contact.
        _enter = b => b.OnTriggerEnter(_other!);
        _exit = b => b.OnTriggerExit(_other!);
    }

    /// <summary>Colliders waiting to join the sweep.</summary>
    public int ArrivingCount => _arrived.Count;

    /// <summary>Contacts standing after the last step.</summary>
    public int Count => _previous.Count;

    /// <summary>True when the two colliders are in contact now.</summary>
    public bool Touching(Collider a, Collider b) =>
        a.Slot >= 0 && b.Slot >= 0 && _previous.Contains(Key(a.Slot, b.Slot));

    /// <summary>A collider became live: it joins the sweep at the next step.</summary>
    public void Arrive(Collider c)
    {
        // Once in the queue is enough: while paused there are no steps to drain it.
        if (c.InBroadphase || c.Arriving) return;
        c.Arriving = true;
        _arrived.Add(c);
    }

    /// <summary>Ends every contact of a collider at once, without an exit.</summary>
    public void Forget(Collider c)
    {
        if (c.Slot < 0 || _previous.Count == 0) return;
        _forget.Clear();
        foreach (long key in _previous)
            if ((int)(key >> 32) == c.Slot || (int)key == c.Slot) _forget.Add(key);
        foreach (long key in _forget) _previous.Remove(key);
    }

    public void Step()
    {
        Refresh();
        Sweep();
        Diff();
        Dispatch();
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Refresh()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _slots[_entries[i].Slot]!;
            if (c.IsLive) _entries[kept++] = _entries[i];
            else Release(c);
        }
        _count = kept;
        foreach (var c in _arrived)
        {
            c.Arriving = false;
            if (c.InBroadphase || !c.IsLive) continue;
            if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
            _entries[_count++].Slot = Take(c);
        }
        _arrived.Clear();
        for (int i = 0; i < _count; i++)
        {
            int slot = _entries[i].Slot;
            var c = _slots[slot]!;
            ref var shape = ref _shapes[slot];
            c.PlaceShape(ref shape);
            var entry = new Entry(slot, shape.Min, shape.Max, c.IsTrigger);
            // Insertion sort: things move little between steps, so this is close to one pass.
            int j = i - 1;
            while (j >= 0 && _entries[j].Min.X > entry.Min.X)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = entry;
        }
    }

    private int Take(Collider c)
    {
        int slot;
        if (_freeSlots.Count > 0) slot = _freeSlots.Pop();
        else
        {
            if (_slotCount == _slots.Length)
            {
                Array.Resize(ref _slots, _slotCount * 2);
                Array.Resize(ref _shapes, _slotCount * 2);
            }
            slot = _slotCount++;
        }
        _slots[slot] = c;
        c.Slot = slot;
        c.InBroadphase = true;
        return slot;
    }

    private void Release(Collider c)
    {
        // Its contacts went when it stopped being live; forget again in case a path missed it.
        Forget(c);
        _slots[c.Slot] = null;
        _freeSlots.Push(c.Slot);
        c.Slot = -1;
        c.InBroadphase = false;
    }

    private void Sweep()
    {
        _current.Clear();
        var entries = _entries;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref readonly var a = ref entries[i];
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var b = ref entries[j];
                if (b.Min.X > a.Max.X) break;
                if (!a.Trigger && !b.Trigger) continue;
                if (b.Min.Y > a.Max.Y || a.Min.Y > b.Max.Y || b.Min.Z > a.Max.Z || a.Min.Z > b.Max.Z) continue;
                if (!ShapeQueries.Overlap(_shapes[a.Slot], _shapes[b.Slot]) || SameBody(_slots[a.Slot]!, _slots[b.Slot]!)) continue;
                _current.Add(Key(a.Slot, b.Slot));
            }
        }
    }

    // Parts of one body do not touch each other.
    private static bool SameBody(Collider a, Collider b)
    {
        // Two different root objects never share a body: spare the walk up the parents.
        if (a.GameObject != b.GameObject && a.GameObject.Parent is null && b.GameObject.Parent is null) return false;
        var body = a.AttachedRigidbody;
        return body is not null && ReferenceEquals(body, b.AttachedRigidbody);
    }

    private void Diff()
    {
        _entered.Clear();
        _exited.Clear();
        foreach (long key in _current)
            if (!_previous.Contains(key)) _entered.Add(key);
        foreach (long key in _previous)
            if (!_current.Contains(key)) _exited.Add(key);
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        // Hash order is not creation order: sort so that contacts are told in a fixed order.
        if (_entered.Count > 1) _entered.Sort();
        if (_exited.Count > 1) _exited.Sort();
    }

    private void Dispatch()
    {
        // Colliders of exits still hold their slots (a slot is released only in the next
        // refresh), so both sides can be named. A hook may switch colliders off as we go: an exit
        // still reaches a side that is live, an enter only while the contact stands.
        foreach (long key in _exited)
        {
            var (a, b) = Sides(key);
            if (a.IsLive) Send(a, b, _exit, "OnTriggerExit");
            if (b.IsLive) Send(b, a, _exit, "OnTriggerExit");
        }
        foreach (long key in _entered)
        {
            var (a, b) = Sides(key);
            if (_previous.Contains(key)) Send(a, b, _enter, "OnTriggerEnter");
            if (_previous.Contains(key)) Send(b, a, _enter, "OnTriggerEnter");
        }
        _entered.Clear();
        _exited.Clear();
    }

    // The collider made first speaks first.
    private (Collider, Collider) Sides(long key)
    {
        var x = _slots[(int)(key >> 32)]!;
        var y = _slots[(int)key]!;
        return x.Id < y.Id ? (x, y) : (y, x);
    }

    /// <summary>Tells the collider's object, then its nearest body's object if that is another one.</summary>
    private void Send(Collider self, Collider other, Action<Behaviour> hook, string name)
    {
        _recipients.Clear();
        var own = self.GameObject;
        Recipients.Collect(own, _recipients);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != own) Recipients.Collect(body.GameObject, _recipients);
        for (int i = 0; i < _recipients.Count; i++)
        {
            var b = _recipients[i];
            if (!b.IsLive || !b.Awoken) continue;
            _other = other;
            _world.Hooks.Run(b, hook, name);
        }
        _recipients.Clear();
    }

    /// <summary>A live collider's slot and bounds, in a flat array of plain values so the sweep stays in cache.</summary>
    private struct Entry(int slot, Vector3 min, Vector3 max, bool trigger)
    {
        public int Slot = slot;
        public Vector3 Min = min;
        public Vector3 Max = max;
        public bool Trigger = trigger;
    }
}
