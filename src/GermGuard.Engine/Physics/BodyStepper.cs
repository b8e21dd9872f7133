using System.Numerics;

namespace GermGuard.Engine;

/// <summary>
/// Moves the bodies that are not kinematic: gravity, then velocity. Flat bodies stay in their z
/// plane, turn by their angular velocity unless frozen, and a flat body whose own object carries
/// a solid sphere (its circle) is pushed out of solid colliders that no moving body carries,
/// bouncing and sliding by the two materials.
/// </summary>
internal sealed class BodyStepper
{
    // Slower impacts do not bounce, so a resting circle settles instead of trembling.
    private const float BounceThreshold = 0.5f;
    private readonly World _world;

    public BodyStepper(World world) => _world = world;

    public void Step(float dt)
    {
        var bodies = _world.Tracked<Rigidbody>();
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = (Rigidbody)bodies[i];
            if (body.IsKinematic || !body.IsLive) continue;
            var v = body.Velocity + _world.Physics.Gravity * (body.GravityScale * dt);
            if (body.Is2D) v.Z = 0f;
            body.Velocity = v;
            var t = body.Transform;
            t.Position += v * dt;
            if (!body.Is2D) continue;
            if (!body.FreezeRotation && body.AngularVelocity != 0f)
                t.Rotation = Rotations.Concatenate(t.Rotation, Rotations.AboutAxis(Vector3.UnitZ, body.AngularVelocity * dt * MathF.PI / 180f));
            var circle = body.GameObject.GetComponent<SphereCollider>();
            if (circle is not null && circle.IsLive && !circle.IsTrigger) Collide(body, circle);
        }
    }

    private void Collide(Rigidbody body, SphereCollider circle)
    {
        var colliders = _world.Tracked<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var other = (Collider)colliders[i];
            if (other == circle || other.IsTrigger || !other.IsLive) continue;
            var otherBody = other.AttachedRigidbody;
            if (otherBody is not null && (otherBody == body || !otherBody.IsKinematic)) continue;
            var me = circle.ComputeShape();
            var solid = other.ComputeShape();
            if (!Penetration(me.Center, me.Radius, solid, out var normal, out float depth)) continue;
            body.Transform.Position += normal * depth;
            var mine = circle.Material ?? PhysicsMaterial.Default;
            var theirs = other.Material ?? PhysicsMaterial.Default;
            body.Velocity = Bounce(body.Velocity, normal, MathF.Max(mine.Bounciness, theirs.Bounciness),
                MathF.Sqrt(MathF.Max(mine.Friction, 0f) * MathF.Max(theirs.Friction, 0f)));
        }
    }

    /// <summary>Velocity after meeting a surface: the normal part reflected and scaled, the rest slowed by friction.</summary>
    internal static Vector3 Bounce(Vector3 v, Vector3 normal, float bounciness, float friction)
    {
        float vn = Vector3.Dot(v, normal);
        if (vn >= 0f) return v;
        float e = -vn < BounceThreshold ? 0f : Math.Clamp(bounciness, 0f, 1f);
        var tangent = v - normal * vn;
        float tangentSpeed = tangent.Length();
        if (tangentSpeed > 0f)
        {
            float slow = MathF.Min(tangentSpeed, friction * (1f + e) * -vn);
            tangent *= 1f - slow / tangentSpeed;
        }
        return tangent - normal * (vn * e);
    }

    /// <summary>How far a circle in the xy plane sinks into a solid, and the way out (in that plane).</summary>
    internal static bool Penetration(Vector3 center, float radius, in WorldShape solid, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0f;
        // Flat bodies meet solids in their own plane, whatever the solid's depth.
        var p = center with { Z = solid.Center.Z };
        if (solid.Kind != ShapeKind.Box)
        {
            var d = p - ShapeQueries.ClosestPointSegment(p, solid.A, solid.B);
            d.Z = 0f;
            float len = d.Length();
            float reach = radius + solid.Radius;
            if (len >= reach) return false;
            if (len > 1e-6f) normal = d / len;
            depth = reach - len;
            return true;
        }
        var out_ = p - ShapeQueries.ClosestPointBox(p, solid);
        out_.Z = 0f;
        float dist = out_.Length();
        if (dist > 1e-6f)
        {
            if (dist >= radius) return false;
            normal = out_ / dist;
            depth = radius - dist;
            return true;
        }
        // Centre inside the box: leave by the nearest face that faces sideways in the plane.
        var rel = p - solid.Center;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var axis = solid.Axis(i);
            var flat = axis with { Z = 0f };
            if (flat.LengthSquared() < 1e-6f) continue;
            float proj = Vector3.Dot(rel, axis);
            float half = i == 0 ? solid.Half.X : i == 1 ? solid.Half.Y : solid.Half.Z;
            float pen = half - MathF.Abs(proj);
            if (pen >= best) continue;
            best = pen;
            normal = Vector3.Normalize(flat) * (proj < 0f ? -1f : 1f);
        }
        if (float.IsPositiveInfinity(best)) return false;
        depth = best + radius;
        return true;
    }
}
