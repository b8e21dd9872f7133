namespace GermGuard.Engine;

/// <summary>Trigger contacts after each physics step, rays, and pointer events on colliders.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Moves bodies and reports trigger enter and exit for one step.</summary>
    internal void Step(float dt) { }

    /// <summary>Sends pointer down, drag and up to the collider the pointer went down on.</summary>
    internal void DispatchPointer() { }

    /// <summary>The nearest enabled collider on the ray (triggers included), if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return false;
    }
}
