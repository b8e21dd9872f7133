namespace GermGuard.Engine;

/// <summary>
/// Trigger contacts of one world. After each physics step the live colliders are swept along x
/// (the list stays sorted from step to step, so re-sorting is nearly free), overlapping pairs with
/// at least one trigger are compared with the previous step's, and enter and exit are sent.
/// Everything is kept between steps so that a steady step allocates nothing.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly World _world;
    private readonly List<Collider> _sorted = new();
    private Dictionary<long, ContactPair> _previous = new();
    private Dictionary<long, ContactPair> _current = new();
    private readonly List<ContactPair> _entered = new();
    private readonly List<ContactPair> _exited = new();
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

    /// <summary>Contacts standing after the last step.</summary>
    public int Count => _previous.Count;

    /// <summary>True when the two colliders are in contact now.</summary>
    public bool Touching(Collider a, Collider b) => _previous.ContainsKey(ContactPair.Of(a, b).Key);

    public void Step()
    {
        Refresh();
        Sweep();
        Diff();
        Dispatch();
    }

    /// <summary>Ends every contact of a collider at once, without an exit.</summary>
    public void Forget(Collider c)
    {
        if (_previous.Count == 0) return;
        _forget.Clear();
        foreach (var (key, pair) in _previous)
            if (pair.Involves(c)) _forget.Add(key);
        foreach (var key in _forget) _previous.Remove(key);
    }

    private void Refresh()
    {
        int kept = 0;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (c.IsLive) _sorted[kept++] = c;
            else c.InBroadphase = false;
        }
        _sorted.RemoveRange(kept, _sorted.Count - kept);
        var tracked = _world.Tracked<Collider>();
        for (int i = 0; i < tracked.Count; i++)
        {
            var c = (Collider)tracked[i];
            if (c.InBroadphase || !c.IsLive) continue;
            c.InBroadphase = true;
            _sorted.Add(c);
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            c.Shape = c.ComputeShape();
            // Insertion sort: things move little between steps, so this is close to one pass.
            int j = i - 1;
            float minX = c.Shape.Min.X;
            while (j >= 0 && _sorted[j].Shape.Min.X > minX)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
    }

    private void Sweep()
    {
        _current.Clear();
        int n = _sorted.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _sorted[i];
            ref readonly var sa = ref a.Shape;
            float maxX = sa.Max.X;
            for (int j = i + 1; j < n; j++)
            {
                var b = _sorted[j];
                ref readonly var sb = ref b.Shape;
                if (sb.Min.X > maxX) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!sa.BoundsOverlap(sb) || !ShapeQueries.Overlap(sa, sb)) continue;
                if (SameBody(a, b)) continue;
                var pair = ContactPair.Of(a, b);
                _current[pair.Key] = pair;
            }
        }
    }

    // Parts of one body do not touch each other.
    private static bool SameBody(Collider a, Collider b)
    {
        var body = a.AttachedRigidbody;
        return body is not null && ReferenceEquals(body, b.AttachedRigidbody);
    }

    private void Diff()
    {
        _entered.Clear();
        _exited.Clear();
        foreach (var (key, pair) in _current)
            if (!_previous.ContainsKey(key)) _entered.Add(pair);
        foreach (var (key, pair) in _previous)
            if (!_current.ContainsKey(key)) _exited.Add(pair);
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    private void Dispatch()
    {
        // A hook may switch colliders off as we go: an exit still reaches a side that is live, an
        // enter only while the contact stands (switching off ended it silently).
        foreach (var p in _exited)
        {
            if (p.A.IsLive) Send(p.A, p.B, _exit, "OnTriggerExit");
            if (p.B.IsLive) Send(p.B, p.A, _exit, "OnTriggerExit");
        }
        foreach (var p in _entered)
        {
            long key = p.Key;
            if (_previous.ContainsKey(key)) Send(p.A, p.B, _enter, "OnTriggerEnter");
            if (_previous.ContainsKey(key)) Send(p.B, p.A, _enter, "OnTriggerEnter");
        }
        _entered.Clear();
        _exited.Clear();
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
}
