using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Bodies, trigger contacts, rays and pointer events on colliders. Each physics step moves the
/// bodies that are not kinematic, then compares the overlapping pairs (at least one a trigger)
/// with the previous step's and sends enter and exit, in that order of kinds: exits first. Only
/// live colliders take part (enabled, object active in hierarchy, not destroyed). Contact and
/// pointer hooks go to the enabled behaviours of the collider's object and of its nearest body's
/// object, once each, through <see cref="World.Hooks"/>; a behaviour hears them from its
/// creation on, even before its first frame.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly BodyStepper _bodies;
    private readonly TriggerContacts _contacts;
    private readonly PointerEvents _pointer;
    private int _nextColliderId;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _bodies = new BodyStepper(world);
        _contacts = new TriggerContacts(world);
        _pointer = new PointerEvents(world);
    }

    /// <summary>Acceleration of bodies per unit of gravity scale, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Trigger contacts standing after the last physics step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>True when the two colliders were in contact after the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => _contacts.Touching(a, b);

    /// <summary>The collider the pointer went down on and is still held over, if any.</summary>
    public Collider? PressedCollider => _pointer.Pressed;

    internal int NextColliderId() => ++_nextColliderId;

    /// <summary>Colliders waiting to join the sweep at the next step.</summary>
    internal int ArrivingCount => _contacts.ArrivingCount;

    /// <summary>Moves bodies and reports trigger enter and exit for one step.</summary>
    internal void Step(float dt)
    {
        _bodies.Step(dt);
        _contacts.Step();
    }

    /// <summary>Sends pointer down, drag and up to the collider the pointer went down on.</summary>
    internal void DispatchPointer() => _pointer.Dispatch();

    /// <summary>A collider became live (attached live, enabled, or its object activated).</summary>
    internal void Arrive(Collider c) => _contacts.Arrive(c);

    /// <summary>A collider stopped being live: its contacts and any press on it end silently.</summary>
    internal void Forget(Collider c)
    {
        _contacts.Forget(c);
        _pointer.Forget(c);
    }

    /// <summary>
    /// The nearest live collider on the ray within <paramref name="maxDistance"/>, triggers
    /// included. A ray that starts inside a collider hits it at distance 0. Ties go to the
    /// collider made first.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Unit(ray.Direction, out var d)) return false;
        float best = maxDistance;
        Collider? found = null;
        var colliders = _world.Tracked<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = (Collider)colliders[i];
            if (!c.IsLive) continue;
            var shape = c.ComputeShape();
            if (!RayHits.Hit(ray.Origin, d, shape, out float t) || t > best) continue;
            if (found is not null && t == best) continue;
            best = t;
            found = c;
        }
        if (found is null) return false;
        hit = new RaycastHit(found, best, ray.Origin + d * best);
        return true;
    }

    /// <summary>
    /// Every live collider on the ray within <paramref name="maxDistance"/>, nearest first, added
    /// to <paramref name="results"/> after clearing it. Returns how many.
    /// </summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity)
    {
        results.Clear();
        if (!Unit(ray.Direction, out var d)) return 0;
        var colliders = _world.Tracked<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = (Collider)colliders[i];
            if (!c.IsLive) continue;
            var shape = c.ComputeShape();
            if (RayHits.Hit(ray.Origin, d, shape, out float t) && t <= maxDistance)
                results.Add(new RaycastHit(c, t, ray.Origin + d * t));
        }
        results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    /// <summary>The first live collider (in creation order) that holds the world point.</summary>
    public Collider? OverlapPoint(Vector3 point)
    {
        var colliders = _world.Tracked<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = (Collider)colliders[i];
            if (c.IsLive && c.ContainsPoint(point)) return c;
        }
        return null;
    }

    /// <summary>
    /// The first live collider that holds the point (x, y) in its own z plane: the test flat
    /// bodies use, where depth does not matter.
    /// </summary>
    public Collider? OverlapPoint2D(Vector2 point)
    {
        var colliders = _world.Tracked<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = (Collider)colliders[i];
            if (!c.IsLive) continue;
            var shape = c.ComputeShape();
            if (ShapeQueries.SqDistanceToShape(new Vector3(point, shape.Center.Z), shape) <= 1e-10f) return c;
        }
        return null;
    }

    private static bool Unit(Vector3 v, out Vector3 unit)
    {
        float len = v.Length();
        unit = len > 1e-12f ? v / len : default;
        return len > 1e-12f && float.IsFinite(len);
    }
}
