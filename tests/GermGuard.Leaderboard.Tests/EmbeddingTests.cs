/*
 * Checks the service as a part hosted inside another program: how it takes a port or runs without
 * one, how it fails to start, what it leaves behind when stopped and what it writes to its log.
 * Each case starts its own service on its own folder, so they share no state. Most go through
 * TestService; the busy-port case calls LeaderboardHost directly because no service comes up.
 */
using System.Net;
using System.Net.Sockets;

namespace GermGuard.Leaderboard.Tests;

public sealed class EmbeddingTests
{
    [Fact]
    public async Task Port_zero_takes_a_free_loopback_port_and_two_services_run_side_by_side()
    {
        await using var a = await TestService.StartAsync();
        await using var b = await TestService.StartAsync();
        Assert.NotEqual(a.Host.Port, b.Host.Port);
        Assert.Equal($"http://127.0.0.1:{a.Host.Port}/leaderboard/api", a.Host.BaseUrl);
        // A player registered in a must not show up in b, which proves that the two services share
        // no board within the process.
        await a.CreateAsync("only-in-a");
        Assert.Single(await a.TopAsync());
        Assert.Empty(await b.TopAsync());
    }

    [Fact]
    public async Task In_memory_the_service_answers_as_on_a_port_and_opens_none()
    {
        await using var memory = await TestService.StartAsync(inMemory: true);
        Assert.Equal(0, memory.Host.Port);
        Assert.IsType<Microsoft.AspNetCore.TestHost.TestServer>(memory.Host.Server);
        // A missing addresses feature and an empty address list both mean that nothing is
        // listening, so either one passes.
        Assert.Empty(memory.Host.Server.Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses ?? []);

        // the game's requests, answered the same: register, a better score, the place, the board
        var ana = await memory.CreateAsync("Ana", score: 3);
        var ben = await memory.CreateAsync("Ben", score: 5);
        Assert.Equal(7, (await memory.UpdateAsync(ana, 7)).GetProperty("score").GetInt32());
        // Ana's 7 has overtaken Ben's 5, so the places are 1 and 2 in the order of the tokens
        // passed.
        Assert.Equal(new long[] { 1, 2 }, await memory.RanksAsync(ana, ben));
        Assert.Equal(2, (await memory.TopAsync()).Count);
        // refusals keep their shape
        using (var missing = await memory.GetAsync("/no/such/path"))
        {
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
            Assert.Contains("There is no such path.", await missing.Content.ReadAsStringAsync());
        }
        using (var bad = await memory.GetAsync("/user/ranking", new string('x', 43)))
            Assert.Equal(HttpStatusCode.Unauthorized, bad.StatusCode);

        // and what it keeps is on disk: a restart over the same file still knows both players
        var again = await memory.RestartAsync();
        await using (again)
            Assert.Equal(new long[] { 1, 2 }, await again.RanksAsync(ana, ben));
    }

    [Fact]
    public async Task A_busy_port_fails_the_start()
    {
        // Port 0 lets the system choose a free port, and the listener holds it until the test
        // ends, so the service is sure to find it taken.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var folder = Directory.CreateTempSubdirectory("germguard-lb-").FullName;
        try
        {
            // ThrowsAny also accepts types derived from IOException, so the test isn't tied to the
            // exact exception the web server throws.
            await Assert.ThrowsAnyAsync<IOException>(() => LeaderboardHost.StartAsync(Path.Combine(folder, "x.db"), port));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task A_stopped_service_answers_no_more_and_leaves_one_database_file()
    {
        // There is no await using here: only the host is disposed, so the folder is still there to
        // inspect, and the test deletes it itself. Port and folder are read before the host stops.
        var service = await TestService.StartAsync();
        await service.CreateAsync("Ana", score: 3);
        var port = service.Host.Port;
        var folder = service.Folder;
        await service.Host.DisposeAsync();

        using var client = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync($"http://127.0.0.1:{port}/leaderboard/api/top/100"));
        // SQLite can keep -wal and -shm files beside an open database. Finding only the main file
        // shows that the database was closed properly.
        Assert.Equal(["leaderboard.db"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task The_log_names_each_request_but_never_a_token_or_a_form_value()
    {
        await using var service = await TestService.StartAsync();
        var token = await service.CreateAsync("SecretName", score: 3);
        await service.UpdateAsync(token, 4);
        await service.RankingAsync(token);
        // A refused request is logged as well, so this made-up token gives the checks below a 401
        // line to search. The empty block only disposes the reply.
        using (await service.GetAsync("/user/ranking", new string('x', 43))) { }

        string[] lines;
        // Server threads may add lines while the test reads, so the list is copied under its lock
        // and searched afterwards.
        lock (service.Log)
            lines = service.Log.ToArray();
        Assert.Contains(lines, l => l.Contains("POST /leaderboard/api/user/create 200"));
        Assert.Contains(lines, l => l.Contains("POST /leaderboard/api/user/update 200"));
        Assert.Contains(lines, l => l.Contains("GET /leaderboard/api/user/ranking 401"));
        Assert.All(lines, l => Assert.DoesNotContain(token, l));
        Assert.All(lines, l => Assert.DoesNotContain("SecretName", l));
        Assert.All(lines, l => Assert.DoesNotContain(new string('x', 43), l));
    }

    [Fact]
    public async Task Turning_the_request_log_off_leaves_only_start_lines()
    {
        await using var service = await TestService.StartAsync(o => o.RequestLog = false);
        await service.CreateAsync("Ana");
        // The registration above would have left a line with this path, so its absence shows that
        // request logging is off.
        lock (service.Log)
            Assert.DoesNotContain(service.Log, l => l.Contains("/user/create"));
    }
}
