using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace GermGuard.Leaderboard.Tests;

/// <summary>The deploy folder's example: three nodes behind its reverse proxy configuration.</summary>
[Collection("Shared servers")]
public sealed class DeployTests
{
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

    [SkippableFact]
    public async Task Three_nodes_behind_the_example_proxy_answer_as_one_board_and_outlive_a_killed_node()
    {
        TestServers.Require();
        var nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);
        if (nginx is null)
        {
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("CI=true but nginx is not installed");
            throw new SkipException("nginx is not installed: proxy test skipped (apt-get install nginx-light)");
        }
        await using var store = await SharedStore.NewAsync();
        var nodes = new List<NodeProcess>();
        var folder = Directory.CreateTempSubdirectory("germguard-proxy-").FullName;
        Process? proxy = null;
        try
        {
            for (var i = 0; i < 3; i++)
                nodes.Add(await NodeProcess.StartAsync(store, store.Redis));
            var port = Processes.FreePort();
            var config = File.ReadAllText(RepoFile("deploy/nginx.conf"))
                .Replace("listen 8080;", $"listen 127.0.0.1:{port};");
            for (var i = 0; i < 3; i++)
                config = config.Replace($"127.0.0.1:{5081 + i}", $"127.0.0.1:{nodes[i].Port}");
            File.WriteAllText(Path.Combine(folder, "nginx.conf"), config);
            proxy = Processes.Start(nginx, "-p", folder, "-c", Path.Combine(folder, "nginx.conf"),
                "-g", $"daemon off; pid {folder}/nginx.pid; error_log {folder}/error.log;");
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/leaderboard/api/") };
            await Processes.WaitUntilAsync(async () => (await http.GetAsync("datetime")).IsSuccessStatusCode, TimeSpan.FromSeconds(10), "proxy");

            // Round robin: each request lands on the next node, and they all tell one board.
            var tokens = new List<string>();
            for (var i = 0; i < 6; i++)
            {
                using var created = await http.PostAsync("user/create", new StringContent(
                    TestService.Form(("username", "n" + i), ("flag", "1"), ("score", i.ToString(CultureInfo.InvariantCulture))), null, "application/x-www-form-urlencoded"));
                tokens.Add((await TestService.OkJsonAsync(created)).GetProperty("token").GetString()!);
            }
            async Task<long> PlaceAsync(string token)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, "user/ranking");
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
                using var reply = await http.SendAsync(request);
                return (await TestService.OkJsonAsync(reply)).GetProperty("ranking").GetInt64();
            }
            for (var i = 0; i < 6; i++)
                Assert.Equal(6 - i, await PlaceAsync(tokens[i]));

            nodes[0].Kill();
            for (var round = 0; round < 3; round++)
            {
                for (var i = 0; i < 6; i++)
                    Assert.Equal(6 - i, await PlaceAsync(tokens[i]));
                using var top = await http.GetAsync("top/100");
                var list = (await TestService.OkJsonAsync(top)).GetProperty("list");
                Assert.Equal(["n5", "n4", "n3", "n2", "n1", "n0"], list.EnumerateArray().Select(e => e.GetProperty("username").GetString()));
            }
        }
        finally
        {
            if (proxy is { HasExited: false })
            {
                proxy.Kill(entireProcessTree: true);
                await proxy.WaitForExitAsync();
            }
            foreach (var node in nodes)
                await node.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }
}
