using System.Net.NetworkInformation;

namespace GermGuard.Game.Platform;

/// <summary>Whether the device reports any internet reachability (carrier or local network).</summary>
public interface IReachability
{
    bool IsReachable { get; }
}

/// <summary>A fixed answer: `--offline` reports none; the embedded service is always reachable.</summary>
public sealed class FixedReachability(bool reachable) : IReachability
{
    public bool IsReachable { get; set; } = reachable;
}

/// <summary>A shared service: reachable while the machine has a network interface that is up.</summary>
public sealed class NetworkReachability : IReachability
{
    private bool _last;
    private long _checkedAt = long.MinValue;

    // Asked every frame by the menu; the answer is refreshed twice a second at most.
    public bool IsReachable
    {
        get
        {
            long now = Environment.TickCount64;
            if (now - _checkedAt < 500) return _last;
            _checkedAt = now;
            try { _last = NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { _last = false; }
            return _last;
        }
    }
}
