using GermGuard.Engine;

namespace GermGuard.Game.Rewards;

/// <summary>
/// The one instance of a behaviour that lives for the whole app run and survives every load of
/// "Home". An app run is one <see cref="World"/>, so the world holds the instance, not a static:
/// tests run many worlds side by side.
/// </summary>
public static class SharedInstance
{
    private sealed class Holder<T> where T : Behaviour
    {
        public T? Value;
    }

    /// <summary>The world's shared instance of T, or null before one has registered (or once it is gone).</summary>
    public static T? Of<T>(World world) where T : Behaviour =>
        world.Services.Get<Holder<T>>()?.Value is { GameObject.IsDestroyed: false } shared ? shared : null;

    /// <summary>
    /// The creation step of a kept behaviour. The first one becomes the shared instance and its
    /// object survives scene loads; a later copy, made by a reload of the scene, switches its own
    /// object off at once (so it never starts) and destroys it. True when behaviour is the shared one.
    /// </summary>
    public static bool Claim<T>(T behaviour) where T : Behaviour
    {
        var world = behaviour.World;
        var shared = Of<T>(world);
        if (shared is null)
        {
            var holder = world.Services.Get<Holder<T>>() ?? new Holder<T>();
            holder.Value = behaviour;
            world.Services.Set(holder);
            behaviour.GameObject.KeepAcrossLoads();
            return true;
        }
        if (ReferenceEquals(shared, behaviour)) return true;
        behaviour.GameObject.SetActive(false);
        world.Destroy(behaviour.GameObject);
        return false;
    }

    /// <summary>True when behaviour is its world's shared instance.</summary>
    public static bool Is<T>(T behaviour) where T : Behaviour => ReferenceEquals(Of<T>(behaviour.World), behaviour);
}
