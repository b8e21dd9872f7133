/*
 * Checks what OnlineServices.Install registers in a World for three set-ups: offline, a given
 * server address, or neither, where a built-in board runs from the data folder. The tests fetch
 * the services from the world and look at the client's url and notSend. The built-in board may
 * become ready only after Install returns, so tests that depend on its start call WaitUntilReady
 * first. Each test's await using shuts the services down before Dispose deletes their folder.
 */
using GermGuard.Desktop.Hosting;
using GermGuard.Engine;
using GermGuard.Game.Network;
using GermGuard.Game.Online;

namespace GermGuard.Desktop.Tests;

public sealed class OnlineServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-online-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Offline_means_no_network_and_no_reachability()
    {
        var world = new World(1);
        await using var online = OnlineServices.Install(world, server: null, offline: true, _dir);
        Assert.IsType<OfflineHttp>(world.Services.Get<IHttp>());
        Assert.False(world.Services.Get<IReachability>()!.IsReachable);
        // The client is registered even when offline, so looking it up still works; what changes
        // is the transport behind it.
        Assert.NotNull(world.Services.Get<NetworkMainClass>());
        Assert.False(File.Exists(Path.Combine(_dir, OnlineServices.DatabaseFile)));
    }

    [Fact]
    public async Task A_shared_service_is_used_as_given()
    {
        var world = new World(1);
        await using var online = OnlineServices.Install(world, "https://scores.example.org/api/", offline: false, _dir);
        var client = world.Services.Get<NetworkMainClass>()!;
        // The trailing slash is dropped, so paths such as "/top/100" can be appended without
        // doubling it. No request is sent, so the host need not exist.
        Assert.Equal("https://scores.example.org/api", client.url);
        Assert.False(client.notSend);
        Assert.IsType<NetworkReachability>(world.Services.Get<IReachability>());
        Assert.Null(online.LocalUrl);
    }

    [Fact]
    public async Task Without_a_server_the_built_in_service_answers_in_memory()
    {
        var world = new World(1);
        await using var online = OnlineServices.Install(world, null, offline: false, _dir);
        var client = world.Services.Get<NetworkMainClass>()!;
        online.WaitUntilReady(TimeSpan.FromSeconds(30));
        Assert.NotNull(online.LocalUrl);
        // The client was fetched before the wait, so this also shows that the registered object
        // itself carries the address once the board is up.
        Assert.Equal(online.LocalUrl, client.url);
        Assert.False(client.notSend);
        Assert.True(world.Services.Get<IReachability>()!.IsReachable);
        var reply = await world.Services.Get<IHttp>()!.SendAsync(new HttpRequestSpec(HttpMethod.Get, client.url + "/top/100", null, null));
        Assert.Null(reply.NetworkError);
        Assert.Equal(200, reply.Status);
        // The scores are stored in a file in the data folder; "in memory" in the test's name does
        // not extend to them.
        Assert.True(File.Exists(Path.Combine(_dir, OnlineServices.DatabaseFile)));
    }

    [Fact]
    public async Task A_built_in_service_that_cannot_start_leaves_the_game_offline_with_one_line()
    {
        var world = new World(1);
        // A regular file that is no database: the service refuses it (and it is kept as it is).
        File.WriteAllText(Path.Combine(_dir, OnlineServices.DatabaseFile), new string('x', 4096));
        await using var online = OnlineServices.Install(world, null, offline: false, _dir);
        // Returns without throwing although the start fails; the failure shows in notSend, the
        // reachability and the log.
        online.WaitUntilReady(TimeSpan.FromSeconds(30));
        var client = world.Services.Get<NetworkMainClass>()!;
        Assert.True(client.notSend);
        Assert.False(world.Services.Get<IReachability>()!.IsReachable);
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("leaderboard: the built-in service could not start", StringComparison.Ordinal));
    }
}
