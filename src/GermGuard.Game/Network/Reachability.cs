using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace GermGuard.Game.Network;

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

/// <summary>
/// A shared service: reachable while the machine has a network interface other than loopback
/// that is up, or else while the service itself accepts a connection (a machine with loopback
/// alone and the service on it). Asked every frame by the menu; the interfaces are looked at
/// twice a second at most, and the service is knocked on off the main thread.
/// </summary>
public sealed class NetworkReachability : IReachability
{
    /// <summary>How long a look at the interfaces holds.</summary>
    public const long RefreshMs = 500;

    /// <summary>How long a knock on the service holds, and how long one may take.</summary>
    public const long ProbeMs = 2000;

    private readonly Func<bool> _interfacesUp;
    private readonly Func<long> _clock;
    private readonly (string Host, int Port)? _server;
    private bool _interfaces;
    private bool _answered;
    private long _nextLook;
    private long _nextProbe;
    private Task<bool>? _probe;

    /// <param name="serverUrl">The service's base URL, knocked on when no interface is up; null for none.</param>
    /// <param name="interfacesUp">The look at the interfaces (tests replace it).</param>
    /// <param name="clock">Milliseconds, ever rising (tests replace it).</param>
    public NetworkReachability(string? serverUrl = null, Func<bool>? interfacesUp = null, Func<long>? clock = null)
    {
        _interfacesUp = interfacesUp ?? AnyInterfaceUp;
        _clock = clock ?? (static () => Environment.TickCount64);
        if (Uri.TryCreate(serverUrl, UriKind.Absolute, out var uri) && uri.Port > 0) _server = (uri.DnsSafeHost, uri.Port);
        // The first question always looks: no time stamp from before can make it wait.
        _nextLook = _nextProbe = long.MinValue;
    }

    public bool IsReachable
    {
        get
        {
            long now = _clock();
            if (now >= _nextLook)
            {
                _nextLook = now + RefreshMs;
                _interfaces = _interfacesUp();
            }
            if (_interfaces) return true;
            Knock(now);
            return _answered;
        }
    }

    private void Knock(long now)
    {
        if (_server is not { } server) return;
        if (_probe is { IsCompleted: true } done)
        {
            _answered = done.IsCompletedSuccessfully && done.Result;
            _probe = null;
        }
        if (_probe is not null || now < _nextProbe) return;
        _nextProbe = now + ProbeMs;
        _probe = Task.Run(() => Accepts(server.Host, server.Port));
    }

    private static async Task<bool> Accepts(string host, int port)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(ProbeMs));
        using var socket = new TcpClient();
        try
        {
            await socket.ConnectAsync(host, port, cts.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
        {
            return false;
        }
    }

    /// <summary>True when an interface other than loopback is up (the platform's own test counts loopback out too).</summary>
    private static bool AnyInterfaceUp()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }
}
