/*
 * Runs three node processes behind a real nginx set up from the deploy folder's example, and
 * checks that players see one board even when a node is killed or loses its Redis. Each test
 * starts the store and the nodes first, because StartProxyAsync needs their ports to fill in the
 * configuration. Requests then go through the proxy, except where a test asks one node directly
 * about its own state. The finally blocks stop the proxy and the nodes together, so a failed check
 * leaves none of them running.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace GermGuard.Leaderboard.Tests;

/// <summary>The deploy folder's example: three nodes behind its reverse proxy configuration.</summary>
[Collection("Shared servers")]
public sealed class DeployTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries toward the root until the relative path exists,
    /// so the depth of the build output does not matter. Throws when no parent folder has the file.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException(relative);
    }

    private static string Nginx()
    {
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        if (nginx is not null)
            return nginx;
        // On a build server a missing nginx is an error, since a skipped test there would look
        // like a passing run. Elsewhere the test is skipped.
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("CI=true but nginx is not installed");
        throw new SkipException("nginx is not installed: proxy test skipped (apt-get install nginx-light)");
    }

    /// <summary>The example configuration in front of <paramref name="nodes"/>, on a free loopback port; the proxy and its client.</summary>
    private static async Task<(Process Proxy, HttpClient Http)> StartProxyAsync(string nginx, string folder, List<NodeProcess> nodes)
    {
        var port = Processes.FreePort();
        // Replace leaves the text unchanged when it finds no match, so "listen 8080;" and the node
        // addresses with ports 5081 to 5083 must stay written exactly like this in
        // deploy/nginx.conf.
        var config = File.ReadAllText(RepoFile("deploy/nginx.conf"))
            .Replace("listen 8080;", $"listen 127.0.0.1:{port};");
        for (var i = 0; i < 3; i++)
            config = config.Replace($"127.0.0.1:{5081 + i}", $"127.0.0.1:{nodes[i].Port}");
        File.WriteAllText(Path.Combine(folder, "nginx.conf"), config);
        // With "daemon off" nginx stays in the process started here, so stopping that process
        // stops the proxy. The pid file and error log go to the test's own folder, away from
        // system paths.
        var proxy = Processes.Start(nginx, "-p", folder, "-c", Path.Combine(folder, "nginx.conf"),
            "-g", $"daemon off; pid {folder}/nginx.pid; error_log {folder}/error.log;");
        // The base address ends in a slash, so relative paths such as "datetime" are added to it
        // instead of replacing its last part.
        var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/leaderboard/api/") };
        await Processes.WaitUntilAsync(async () => (await http.GetAsync("datetime")).IsSuccessStatusCode, TimeSpan.FromSeconds(10), "proxy");
        return (proxy, http);
    }

    /// <summary>
    /// Player i gets score i, so a later token ranks higher: of three, tokens[2] has place 1 and
    /// tokens[0] place 3.
    /// </summary>
    private static async Task<List<string>> RegisterAsync(HttpClient http, int count)
    {
        var tokens = new List<string>();
        for (var i = 0; i < count; i++)
        {
            using var created = await http.PostAsync("user/create", new StringContent(
                TestService.Form(("username", "n" + i), ("flag", "1"), ("score", i.ToString(CultureInfo.InvariantCulture))), null, "application/x-www-form-urlencoded"));
            tokens.Add((await TestService.OkJsonAsync(created)).GetProperty("token").GetString()!);
        }
        return tokens;
    }

    /// <summary>
    /// The token goes on the single request and not on the client, so one client can ask for many
    /// players in turn.
    /// </summary>
    private static async Task<long> PlaceAsync(HttpClient http, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "user/ranking");
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var reply = await http.SendAsync(request);
        return (await TestService.OkJsonAsync(reply)).GetProperty("ranking").GetInt64();
    }

    [SkippableFact]
    public async Task Three_nodes_behind_the_example_proxy_answer_as_one_board_and_outlive_a_killed_node()
    {
        TestServers.Require();
        var nginx = Nginx();
        await using var store = await SharedStore.NewAsync();
        var nodes = new List<NodeProcess>();
        var folder = Directory.CreateTempSubdirectory("germguard-proxy-").FullName;
        Process? proxy = null;
        try
        {
            for (var i = 0; i < 3; i++)
                nodes.Add(await NodeProcess.StartAsync(store, store.Redis, "--trusted-proxy", "127.0.0.1", "--create-limit", "2"));
            (proxy, var http) = await StartProxyAsync(nginx, folder, nodes);
            // The proxy went into the variable declared before the try, for the finally block to
            // stop; the client was declared on the line above and is disposed of through this one.
            using var _ = http;

            // Round robin: each request lands on the next node, and they all tell one board. Each
            // player registers from an address of its own: the nodes count the one the proxy forwards.
            var port = http.BaseAddress!.Port;
            var tokens = new List<string>();
            for (var i = 0; i < 6; i++)
            {
                using var player = ClientFrom(IPAddress.Parse($"127.0.1.{i + 1}"), port);
                using var created = await CreateAsync(player, "n" + i, i);
                tokens.Add((await TestService.OkJsonAsync(created)).GetProperty("token").GetString()!);
            }
            // The limit holds per player across the nodes, whatever the player claims to forward itself.
            using (var spoofer = ClientFrom(IPAddress.Parse("127.0.2.1"), port))
            {
                var statuses = new List<HttpStatusCode>();
                // Round robin spreads the three requests over three nodes, one each. Limits
                // counted per node would let them all pass, so the refused third shows that the
                // nodes share the count.
                for (var i = 0; i < 3; i++)
                {
                    // Each request claims another forwarded address. If the nodes believed the
                    // claim, each would count as a new player and none would be refused.
                    using var created = await CreateAsync(spoofer, "s" + i, 0, $"198.51.100.{i + 1}");
                    statuses.Add(created.StatusCode);
                }
                Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
            }
            // Player i has score i, so n5 has place 1 and n0 place 6. The spoofer's two players
            // tie with n0 at 0 and do not push it down.
            for (var i = 0; i < 6; i++)
                Assert.Equal(6 - i, await PlaceAsync(http, tokens[i]));

            nodes[0].Kill();
            // An address not used before, so a refusal here could not come from the registration
            // limit.
            using var next = ClientFrom(IPAddress.Parse("127.0.2.2"), port);
            using (var created = await CreateAsync(next, "m0", 0))
                Assert.Equal(HttpStatusCode.OK, created.StatusCode);
            // Three rounds of six places and one list make 21 requests, so the proxy gets to
            // choose a node many times after the kill.
            for (var round = 0; round < 3; round++)
            {
                for (var i = 0; i < 6; i++)
                    Assert.Equal(6 - i, await PlaceAsync(http, tokens[i]));
                using var top = await http.GetAsync("top/100");
                var list = (await TestService.OkJsonAsync(top)).GetProperty("list");
                // n0, s0, s1 and m0 all have score 0 and stand in the order they registered. The
                // spoofer's refused third, s2, must not appear.
                Assert.Equal(["n5", "n4", "n3", "n2", "n1", "n0", "s0", "s1", "m0"], list.EnumerateArray().Select(e => e.GetProperty("username").GetString()));
            }
        }
        finally
        {
            await Processes.StopAsync(proxy, nodes, folder);
        }
    }

    /// <summary>
    /// A node that is up but not ready (its Redis gone) answers 503 to the places and lists it
    /// cannot tell; the example configuration counts that as a failure, sends the request on to
    /// the next node and leaves the node out for a while, so no player sees the 503.
    /// </summary>
    [SkippableFact]
    public async Task A_node_that_is_not_ready_leaves_the_example_proxy_rotation_and_no_reply_shows_it()
    {
        TestServers.Require();
        var nginx = Nginx();
        await using var store = await SharedStore.NewAsync();
        // The first node gets a Redis of its own but shares the store with the others, so killing
        // this Redis makes that one node unready and leaves the rest alone.
        using var lost = new PrivateRedis();
        await lost.StartAsync();
        var nodes = new List<NodeProcess>();
        var folder = Directory.CreateTempSubdirectory("germguard-proxy-").FullName;
        Process? proxy = null;
        try
        {
            nodes.Add(await NodeProcess.StartAsync(store, lost.Address));
            for (var i = 1; i < 3; i++)
                nodes.Add(await NodeProcess.StartAsync(store, store.Redis));
            (proxy, var http) = await StartProxyAsync(nginx, folder, nodes);
            using var _ = http;
            // Registered on a node of the shared Redis, so its index holds them at once.
            var tokens = await RegisterAsync(nodes[1].Http, 3);
            // Waits for the node to be ready before its Redis is killed, so that the 503 seen
            // afterwards comes from the loss and not from starting up.
            await Processes.WaitUntilAsync(async () => (await nodes[0].Http.GetAsync("/readyz")).IsSuccessStatusCode,
                TimeSpan.FromSeconds(20), "the first node ready");

            lost.Kill();
            await Processes.WaitUntilAsync(async () => (await nodes[0].Http.GetAsync("/readyz")).StatusCode == HttpStatusCode.ServiceUnavailable,
                TimeSpan.FromSeconds(20), "the first node not ready");
            // Asked directly, the node does answer 503; this shows there is a failure for the
            // proxy to hide in the loop below.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await nodes[0].Http.GetAsync("top/100")).StatusCode);
            // Spread over several seconds, so the node comes back into rotation and is dropped again.
            for (var round = 0; round < 30; round++)
            {
                using var top = await http.GetAsync("top/100");
                Assert.Equal(HttpStatusCode.OK, top.StatusCode);
                // Round 0 expects place 1 for tokens[2], round 1 place 2 for tokens[1] and round 2
                // place 3 for tokens[0]; then it starts over.
                Assert.Equal(round % 3 + 1, await PlaceAsync(http, tokens[2 - round % 3]));
                // Thirty pauses of 100 ms stretch the loop over at least 3 seconds.
                await Task.Delay(100);
            }
        }
        finally
        {
            await Processes.StopAsync(proxy, nodes, folder);
        }
    }

    /// <summary>A client whose connections leave from <paramref name="local"/> (any 127.x address is this machine).</summary>
    private static HttpClient ClientFrom(IPAddress local, int port) =>
        new(new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Binding before connecting fixes the source address the proxy sees and
                    // forwards; port 0 lets the system pick a free one.
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // Until the stream is returned nothing else owns the socket, so a failed bind
                    // or connect has to release it here.
                    socket.Dispose();
                    throw;
                }
            },
        })
        { BaseAddress = new Uri($"http://127.0.0.1:{port}/leaderboard/api/") };

    /// <summary>
    /// Registers one player and returns the raw reply, because callers also expect refusals. When
    /// forwardedFor is null no such header is sent, and the nodes see what the proxy adds.
    /// </summary>
    private static Task<HttpResponseMessage> CreateAsync(HttpClient http, string name, int score, string? forwardedFor = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "user/create")
        {
            Content = new StringContent(TestService.Form(("username", name), ("flag", "1"), ("score", score.ToString(CultureInfo.InvariantCulture))), null,
                "application/x-www-form-urlencoded"),
        };
        if (forwardedFor is not null)
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        return http.SendAsync(request);
    }
}
