namespace GermGuard.Game.Platform;

/// <summary>How the device reaches the internet, as the platform reports it.</summary>
public enum Reachability
{
    NotReachable,
    ViaCarrier,
    ViaLocalNetwork,
}

/// <summary>The device's internet reachability; the host provides it (offline mode reports none).</summary>
public interface IReachability
{
    /// <summary>The current state; cheap enough to ask every frame.</summary>
    Reachability Current { get; }
}
