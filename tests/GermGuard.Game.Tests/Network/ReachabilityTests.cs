/*
 * Checks how NetworkReachability decides that the game is online, either from the state of the
 * network interfaces or from a service on loopback that accepts connections. The interface check
 * and the clock are passed in as functions, so caching can be tested without waiting. The loopback
 * tests use real sockets and poll through Eventually.
 */
using System.Net.Sockets;
using System.Net;
using GermGuard.Game.Network;

namespace GermGuard.Game.Tests.Network;

public class ReachabilityTests
{
    /// <summary>
    /// At clock 0 or 1 a last look stored as 0 would seem fresh and hide the first look. At
    /// long.MaxValue / 2, subtracting a hugely negative start value would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(123_456_789L)]
    [InlineData(long.MaxValue / 2)]
    public void An_interface_that_is_up_counts_from_the_first_question(long now)
    {
        var reach = new NetworkReachability(null, interfacesUp: () => true, clock: () => now);
        Assert.True(reach.IsReachable);
    }

    [Fact]
    public void The_interfaces_are_looked_at_again_once_the_last_look_is_old()
    {
        long now = 10_000;
        bool up = false;
        int looks = 0;
        var reach = new NetworkReachability(null, interfacesUp: () => { looks++; return up; }, clock: () => now);
        Assert.False(reach.IsReachable);
        up = true;
        // The first look was at 10,000. One millisecond short of RefreshMs the old answer still
        // holds; at exactly RefreshMs a second look is made, hence two looks in all.
        now += NetworkReachability.RefreshMs - 1;
        Assert.False(reach.IsReachable);
        now += 1;
        Assert.True(reach.IsReachable);
        Assert.Equal(2, looks);
    }

    [Fact]
    public void With_loopback_alone_a_service_on_loopback_counts_while_it_accepts_connections()
    {
        // Port 0 lets the system pick a free port, which can be read only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var reach = new NetworkReachability($"http://127.0.0.1:{port}/leaderboard/api", interfacesUp: () => false);
        Assert.True(Eventually(() => reach.IsReachable), "a listening service was never reachable");

        listener.Stop();
        Assert.True(Eventually(() => !reach.IsReachable), "a stopped service stayed reachable");
    }

    [Fact]
    public void With_loopback_alone_and_no_service_listening_nothing_is_reachable()
    {
        // Opening and closing a listener yields a port that nothing should be listening on.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var reach = new NetworkReachability($"http://127.0.0.1:{port}/leaderboard/api", interfacesUp: () => false);
        Assert.False(Eventually(() => reach.IsReachable, TimeSpan.FromSeconds(1)));
        Assert.False(new NetworkReachability(null, interfacesUp: () => false).IsReachable);
    }

    /// <summary>
    /// Returns at the first success, polling about every 20 ms. A false result means that no poll
    /// succeeded within the limit, so the negative test takes its full second.
    /// </summary>
    private static bool Eventually(Func<bool> holds, TimeSpan? within = null)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed < (within ?? TimeSpan.FromSeconds(10)))
        {
            if (holds()) return true;
            Thread.Sleep(20);
        }
        return false;
    }
}
