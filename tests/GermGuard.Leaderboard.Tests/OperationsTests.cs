/*
 * Starts the leaderboard service, mostly as separate dotnet processes, and judges it by what comes
 * out: replies, exit codes, log lines and metrics text. Metrics text goes through Samples, which
 * splits it with two generated regexes; Sum and Buckets then filter the samples by label and add
 * them up. Quantile works out a p99 from those buckets so that a real Prometheus can be checked
 * against it. Nodes report through polling, so a test waits with Processes.WaitUntilAsync before
 * it asserts on something that settles later. Temporary folders and processes belong to the test
 * that made them and go when it ends, whether it passes or fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace GermGuard.Leaderboard.Tests;

/// <summary>What an operator sees: metrics where they asked for them, health paths, JSON logs, a real Prometheus.</summary>
[Collection("Shared servers")]
public sealed partial class OperationsTests
{
    /// <summary>
    /// Serves both as the request path and as the expected http_route label, so counts are found
    /// only while the service reports the route in exactly this form.
    /// </summary>
    private const string TopRoute = "/leaderboard/api/top/100";

    [Theory]
    // Metrics on an address of their own (the default path, or one chosen), on the public
    // address when it is named, and nowhere when not asked.
    [InlineData("own", "/metrics")]
    [InlineData("own", "/ops/scrape")]
    [InlineData("public", "/metrics")]
    [InlineData("none", "/metrics")]
    public async Task Metrics_are_served_only_where_asked_and_count_the_requests(string where, string path)
    {
        var folder = Directory.CreateTempSubdirectory("germguard-metrics-").FullName;
        // Picked for all cases, but only "own" passes it on; the other two leave the port unused.
        var metricsPort = Processes.FreePort();
        // In the "public" case {port} is literal text, as that string is not interpolated. The
        // test learns the node's port only from node.Port after the start, so it cannot write the
        // number here itself.
        string[] args = where switch
        {
            "own" => ["--metrics-urls", $"http://127.0.0.1:{metricsPort}", "--metrics-path", path],
            "public" => ["--metrics-urls", "http://127.0.0.1:{port}", "--metrics-path", path],
            _ => [],
        };
        await using var node = await NodeProcess.StartSqliteAsync(Path.Combine(folder, "board.db"), args);
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var publicRoot = $"http://127.0.0.1:{node.Port}";
            // For "public" and "none" both roots are the same address, and Distinct below then
            // checks the health paths once instead of twice.
            var metricsRoot = where == "own" ? $"http://127.0.0.1:{metricsPort}" : publicRoot;
            // Seven is the figure the metrics must show further down, so no other successful
            // request to this route may be added to the test.
            for (var i = 0; i < 7; i++)
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(publicRoot + TopRoute)).StatusCode);

            // The health paths answer on every address.
            foreach (var root in new[] { publicRoot, metricsRoot }.Distinct())
            {
                Assert.Equal("ok\n", await http.GetStringAsync(root + "/healthz"));
                Assert.Equal("ready\n", await http.GetStringAsync(root + "/readyz"));
            }
            // With no metrics address there is nothing to read, so the case ends once the path
            // answers 404; the finally block still runs on this return.
            if (where == "none")
            {
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(publicRoot + path)).StatusCode);
                return;
            }
            // Only this case has two addresses to keep apart. In the "public" case the board and
            // the metrics share one, and these 404s would not hold.
            if (where == "own")
            {
                // Neither leaks into the other: no metrics publicly, no board on the metrics port.
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(publicRoot + path)).StatusCode);
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(metricsRoot + TopRoute)).StatusCode);
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(metricsRoot + "/")).StatusCode);
            }
            var text = await http.GetStringAsync(metricsRoot + path);
            // The status filter keeps the board request that was refused on the metrics port out
            // of the sum, so exactly the seven good ones count.
            Assert.Equal(7, Sum(text, "http_server_request_duration_seconds_count", ("http_route", TopRoute), ("http_response_status_code", "200")));
            Assert.Equal(0, Sum(text, "germguard_leaderboard_uploads_total"));
            // Only the presence of the name is checked here, not a value.
            Assert.Contains("germguard_leaderboard_writer_queue", text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_games_own_service_serves_no_metrics()
    {
        var folder = Directory.CreateTempSubdirectory("germguard-embedded-").FullName;
        try
        {
            // The inner block disposes the host before the second one starts and before the
            // finally block deletes the folder with its database.
            await using (var board = await LeaderboardHost.StartAsync(Path.Combine(folder, "board.db")))
            {
                using var http = new HttpClient();
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(board.BaseUrl + "/top/100")).StatusCode);
                // BaseUrl already leads into the board's API, while metrics and health paths sit
                // at the root, so these addresses are built from the port.
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync($"http://127.0.0.1:{board.Port}/metrics")).StatusCode);
                Assert.Equal("ready\n", await http.GetStringAsync($"http://127.0.0.1:{board.Port}/readyz"));
            }
            await using (var inMemory = await LeaderboardHost.StartInMemoryAsync(Path.Combine(folder, "memory.db")))
            {
                // The in-memory host is reached through its handler, not through a port. The host
                // keeps ownership of that handler, so disposing the client must not dispose it
                // too.
                using var http = new HttpClient(inMemory.Handler!, disposeHandler: false);
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(LeaderboardHost.InMemoryOrigin + "/metrics")).StatusCode);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The bad values in order: a metrics address without a port, with https, with a path; a
    /// metrics path inside the board's API, equal to a health path, without its leading slash; and
    /// an unknown log format.
    /// </summary>
    [Theory]
    [InlineData("--metrics-urls", "http://127.0.0.1")]
    [InlineData("--metrics-urls", "https://127.0.0.1:9181")]
    [InlineData("--metrics-urls", "http://127.0.0.1:9181/x")]
    [InlineData("--metrics-path", "/leaderboard/api/metrics")]
    [InlineData("--metrics-path", "/readyz")]
    [InlineData("--metrics-path", "metrics")]
    [InlineData("--log-format", "xml")]
    public async Task Bad_operator_options_stop_the_start_with_a_line_that_names_them(string option, string value)
    {
        var folder = Directory.CreateTempSubdirectory("germguard-options-").FullName;
        try
        {
            // A valid metrics address is always given first, so that in the --metrics-path cases
            // the path is the only thing wrong. In the --metrics-urls cases the option appears
            // twice, and the bad second value must still stop the start.
            var (code, output) = await Processes.RunAsync("dotnet", NodeProcess.ServiceDll, "--urls", $"http://127.0.0.1:{Processes.FreePort()}",
                "--db", Path.Combine(folder, "board.db"), "--metrics-urls", $"http://127.0.0.1:{Processes.FreePort()}", option, value);
            // Code 2 sets a refused option apart from a normal end, which gives 0, and from a
            // crash on an unhandled exception, which gives another code.
            Assert.Equal(2, code);
            Assert.Contains(option, output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Json_logs_are_one_object_a_line_and_never_carry_a_token()
    {
        var folder = Directory.CreateTempSubdirectory("germguard-json-").FullName;
        var port = Processes.FreePort();
        // Started directly rather than through NodeProcess, so the test holds the raw lines of
        // both streams. Redirecting them requires UseShellExecute to be false.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { NodeProcess.ServiceDll, "--urls", $"http://127.0.0.1:{port}", "--db", Path.Combine(folder, "board.db"),
                     "--log-format", "json", "--fair-play", "false" })
            info.ArgumentList.Add(arg);
        var lines = new List<string>();
        // Declared outside the try block because the leak check at the end needs it after the
        // process is gone.
        var token = "";
        using var process = Process.Start(info)!;
        // The handlers run on other threads, and the two streams can deliver at once, so the list
        // is guarded by a lock. Data is null when a stream ends. Both handlers are attached before
        // reading begins, so that no early line is lost.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/leaderboard/api/") };
            await Processes.WaitUntilAsync(async () => (await http.GetAsync("datetime")).IsSuccessStatusCode, TimeSpan.FromSeconds(30), "node");
            using var created = await http.PostAsync("user/create", new StringContent(
                TestService.Form(("username", "jsonlog"), ("flag", "1"), ("score", "0")), null, "application/x-www-form-urlencoded"));
            token = (await TestService.OkJsonAsync(created)).GetProperty("token").GetString()!;
            // The token travels in two places, the query string and the Authorization header, so a
            // log that copied either one would give it away below.
            using var request = new HttpRequestMessage(HttpMethod.Get, "user/ranking?secret=" + token);
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
            (await http.SendAsync(request)).Dispose();
            // The log line can reach this process after the reply does. Killing the node without
            // this wait could lose the very line the test is about.
            await Processes.WaitUntilAsync(() =>
            {
                lock (lines) return Task.FromResult(lines.Any(l => l.Contains("/user/ranking")));
            }, TimeSpan.FromSeconds(10), "the request's log line");
        }
        finally
        {
            process.Kill();
            // Waiting for the exit also drains the redirected output, so the list is complete
            // afterwards, and the process no longer uses the folder when it is deleted.
            await process.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
        string[] seen;
        // The copy is taken under the lock; from here on the checks read it without one.
        lock (lines) seen = [.. lines];
        // Without this, a node that logged nothing would pass the loop below.
        Assert.NotEmpty(seen);
        foreach (var line in seen)
        {
            // Parse throws unless the line is exactly one JSON value, so a record spread over
            // several lines, or a plain text line on either stream, fails the test.
            using var entry = JsonDocument.Parse(line);
            Assert.True(entry.RootElement.TryGetProperty("Message", out _), line);
        }
        // Single also demands that one request leaves just one line that names its path; a second
        // one would throw.
        var served = seen.Single(l => l.Contains("/user/ranking"));
        Assert.Contains("\"Status\":200", served);
        // The query's key and the header's scheme are looked for as well as the token, so a line
        // such as secret=*** would fail too: the parts must be left out, not masked.
        Assert.DoesNotContain("secret", string.Join('\n', seen));
        Assert.DoesNotContain("Bearer", string.Join('\n', seen));
        Assert.DoesNotContain(token, string.Join('\n', seen));
    }

    [SkippableFact]
    public async Task A_node_whose_redis_is_gone_is_not_ready_counts_the_errors_and_shows_the_rebuild_when_it_is_back()
    {
        TestServers.Require();
        await using var store = await SharedStore.NewAsync();
        // A Redis of its own, because the test kills it; the one that comes with the store is left
        // alone.
        using var redis = new PrivateRedis();
        await redis.StartAsync();
        var metricsPort = Processes.FreePort();
        await using var node = await NodeProcess.StartAsync(store, redis.Address, "--metrics-urls", $"http://127.0.0.1:{metricsPort}");
        // This client talks to the metrics address, where the health paths answer too. Calls to
        // the board itself go through node.Http.
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{metricsPort}"), Timeout = TimeSpan.FromSeconds(10) };
        await Processes.WaitUntilAsync(async () => (await http.GetAsync("/readyz")).IsSuccessStatusCode, TimeSpan.FromSeconds(20), "ready");
        const int players = 3;
        // Three registrations are the known quantity: the rebuild must later report three players,
        // and the registration counter must still stand at three.
        for (var i = 0; i < players; i++)
        {
            using var created = await node.Http.PostAsync("user/create", new StringContent(
                TestService.Form(("username", "r" + i), ("flag", "1"), ("score", "0")), null, "application/x-www-form-urlencoded"));
            Assert.Equal(HttpStatusCode.OK, created.StatusCode);
        }
        var metrics = await http.GetStringAsync("/metrics");
        // A generation of zero or more means the index is whole; -1, awaited further down, means
        // it is lost.
        Assert.True(Sum(metrics, "germguard_leaderboard_index_generation") >= 0, "the index generation once whole");
        Assert.True(Sum(metrics, "germguard_leaderboard_postgres_duration_seconds_count", ("operation", "index_generation")) > 0);

        redis.Kill();
        await Processes.WaitUntilAsync(async () => (await http.GetAsync("/readyz")).StatusCode == HttpStatusCode.ServiceUnavailable,
            TimeSpan.FromSeconds(20), "not ready without Redis");
        Assert.Equal("not ready: Redis cannot be reached\n", await (await http.GetAsync("/readyz")).Content.ReadAsStringAsync());
        // The process itself still runs, so its liveness stays ok while readiness fails.
        Assert.Equal("ok\n", await http.GetStringAsync("/healthz"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await node.Http.GetAsync("top/100")).StatusCode);
        metrics = await http.GetStringAsync("/metrics");
        Assert.True(Sum(metrics, "germguard_leaderboard_redis_errors_total") > 0, "Redis errors counted");
        // The repair loop notices on its next tick.
        await Processes.WaitUntilAsync(async () => Sum(await http.GetStringAsync("/metrics"), "germguard_leaderboard_index_generation") == -1,
            TimeSpan.FromSeconds(10), "the index generation shown as lost");

        // Redis comes back empty: the node rebuilds the index from the record and is ready again.
        await redis.StartAsync();
        // The node was not restarted and still uses the address it was given, so the second Redis
        // has to answer there. Readiness is awaited before the metrics are read, since the figures
        // below describe a finished rebuild.
        await Processes.WaitUntilAsync(async () => (await http.GetAsync("/readyz")).IsSuccessStatusCode, TimeSpan.FromSeconds(20), "ready again");
        metrics = await http.GetStringAsync("/metrics");
        Assert.Equal(players, Sum(metrics, "germguard_leaderboard_index_rebuild_players"));
        Assert.Equal(0, Sum(metrics, "germguard_leaderboard_index_rebuilding"));
        Assert.True(Sum(metrics, "germguard_leaderboard_index_generation") >= 0);
        // Putting players back into the index must not count as registering them, so the total
        // stays at 3 and does not become 6.
        Assert.Equal(players, Sum(metrics, "germguard_leaderboard_registrations_total"));
    }

    /// <summary>
    /// Debian's Prometheus scrapes three nodes; after a known load its own query API tells the
    /// request count of a path and its p99, the same figure the nodes' histograms give.
    /// </summary>
    [SkippableFact]
    public async Task Prometheus_reads_the_request_count_and_p99_of_a_path_from_three_nodes()
    {
        TestServers.Require();
        var prometheus = new[] { "/usr/bin/prometheus", "/usr/sbin/prometheus" }.FirstOrDefault(File.Exists);
        if (prometheus is null)
        {
            // On CI an absent Prometheus is a failure, so that this check cannot quietly drop out
            // of the build; on other machines it is only a skip.
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException("CI=true but prometheus is not installed");
            throw new SkipException("prometheus is not installed: test skipped (apt-get install prometheus)");
        }
        await using var store = await SharedStore.NewAsync();
        var nodes = new List<NodeProcess>();
        var metricsPorts = new List<int>();
        var folder = Directory.CreateTempSubdirectory("germguard-prometheus-").FullName;
        // Stays null when a node fails to start first; the finally block passes it to the clean-up
        // either way.
        Process? server = null;
        try
        {
            for (var i = 0; i < 3; i++)
            {
                metricsPorts.Add(Processes.FreePort());
                // Node i keeps its port at index i of metricsPorts; the per-node check below
                // relies on that pairing. The three nodes share one store and one Redis.
                nodes.Add(await NodeProcess.StartAsync(store, store.Redis, "--metrics-urls", $"http://127.0.0.1:{metricsPorts[i]}"));
            }
            var port = Processes.FreePort();
            var targets = string.Join(", ", metricsPorts.Select(p => $"'127.0.0.1:{p}'"));
            // The indentation of the closing quotes is cut from each line, which leaves "global:"
            // at column 0 as YAML needs. The one-second interval lets the load show up well within
            // the wait below.
            File.WriteAllText(Path.Combine(folder, "prometheus.yml"), $"""
                global:
                  scrape_interval: 1s
                scrape_configs:
                  - job_name: germguard
                    static_configs:
                      - targets: [{targets}]
                """);
            server = Processes.Start(prometheus, "--config.file=" + Path.Combine(folder, "prometheus.yml"),
                "--storage.tsdb.path=" + Path.Combine(folder, "data"), "--web.listen-address=127.0.0.1:" + port);
            using var api = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(10) };
            await Processes.WaitUntilAsync(async () => (await api.GetAsync("-/ready")).IsSuccessStatusCode, TimeSpan.FromSeconds(30), "prometheus");

            // The known load: 40, 60 and 80 lists from the three nodes.
            const int perNodeBase = 40;
            // Node i gets 40 + 20 * i requests, which makes 40 + 60 + 80 = 180. The amounts differ
            // so that figures swapped between nodes would be noticed.
            var sent = 0;
            for (var i = 0; i < 3; i++)
            {
                for (var n = 0; n < perNodeBase + 20 * i; n++, sent++)
                    Assert.Equal(HttpStatusCode.OK, (await nodes[i].Http.GetAsync("top/100")).StatusCode);
            }
            Assert.Equal(180, sent);

            async Task<JsonElement[]> QueryAsync(string query)
            {
                var body = await api.GetStringAsync("api/v1/query?query=" + Uri.EscapeDataString(query));
                using var doc = JsonDocument.Parse(body);
                Assert.Equal("success", doc.RootElement.GetProperty("status").GetString());
                // The elements are cloned because the document they point into is disposed when
                // this function returns.
                return [.. doc.RootElement.GetProperty("data").GetProperty("result").EnumerateArray().Select(r => r.Clone())];
            }
            // Prometheus gives a sample as a pair of timestamp and value, with the value as a
            // string, hence index 1 and the parse with the invariant culture.
            static double Value(JsonElement sample) => double.Parse(sample.GetProperty("value")[1].GetString()!, CultureInfo.InvariantCulture);

            var count = $"sum(http_server_request_duration_seconds_count{{job=\"germguard\",http_route=\"{TopRoute}\"}})";
            double seen = 0;
            await Processes.WaitUntilAsync(async () =>
            {
                var result = await QueryAsync(count);
                // A sum over no series is an empty result, not a zero, so until the first scrape
                // of the load the count is taken as 0.
                seen = result.Length == 1 ? Value(result[0]) : 0;
                return seen >= sent;
            }, TimeSpan.FromSeconds(30), "Prometheus to scrape the load");
            // The wait ends at 180 or more; equality then rules out requests counted twice or
            // coming from elsewhere.
            Assert.Equal(sent, seen);
            // Prometheus sets the instance label to the target's host and port, which is how a
            // figure is traced back to its node.
            var perNode = (await QueryAsync($"sum by (instance) (http_server_request_duration_seconds_count{{http_route=\"{TopRoute}\"}})"))
                .ToDictionary(r => r.GetProperty("metric").GetProperty("instance").GetString()!, Value);
            for (var i = 0; i < 3; i++)
                Assert.Equal(perNodeBase + 20 * i, perNode[$"127.0.0.1:{metricsPorts[i]}"]);

            // The p99 from Prometheus is the one the nodes' own buckets give (nothing more runs on
            // that path now, so a last scrape of each node holds the same counts).
            var p99 = (await QueryAsync(
                $"histogram_quantile(0.99, sum by (le) (http_server_request_duration_seconds_bucket{{http_route=\"{TopRoute}\"}}))")).Single();
            // Adds the three nodes' counts bound by bound, as "sum by (le)" does in the query, so
            // both sides compute from the same totals.
            var buckets = new Dictionary<double, double>();
            foreach (var metricsPort in metricsPorts)
            {
                using var http = new HttpClient();
                var text = await http.GetStringAsync($"http://127.0.0.1:{metricsPort}/metrics");
                foreach (var (le, value) in Buckets(text, "http_server_request_duration_seconds_bucket", ("http_route", TopRoute)))
                    buckets[le] = buckets.GetValueOrDefault(le) + value;
            }
            var expected = Quantile(0.99, buckets);
            // The two sides do the same arithmetic in floating point, perhaps in a different
            // order, so a relative difference of one in a million is allowed.
            Assert.InRange(Value(p99), expected * 0.999999, expected * 1.000001);
            // Two zeros would agree above; this demands a real duration, from a microsecond to ten
            // seconds.
            Assert.InRange(Value(p99), 1e-6, 10);
        }
        finally
        {
            await Processes.StopAsync(server, nodes, folder);
        }
    }

    /// <summary>Prometheus's own rule: the bucket that holds the rank, linear within it; past the last finite bound, that bound.</summary>
    private static double Quantile(double q, Dictionary<double, double> cumulative)
    {
        var bounds = cumulative.Keys.Order().ToList();
        // Bucket counts are cumulative, so the infinite one holds the total. It must be present,
        // or this lookup throws.
        var total = cumulative[double.PositiveInfinity];
        var rank = q * total;
        double lower = 0, below = 0;
        foreach (var bound in bounds)
        {
            var count = cumulative[bound];
            // The first bucket whose count reaches the rank holds it. With 180 requests the rank
            // is 178.2; if 170 lie up to 0.005 and 180 up to 0.01, the result is 0.005 + 0.005 *
            // 8.2 / 10 = 0.0091. Earlier buckets fell short of the rank, so for a total above zero
            // the divisor is above zero.
            if (count >= rank)
            {
                // Nothing can be interpolated towards infinity, so the last finite bound, second
                // from the end of the sorted list, is the answer.
                if (double.IsPositiveInfinity(bound))
                    return bounds[^2];
                return lower + (bound - lower) * (rank - below) / (count - below);
            }
            lower = bound;
            below = count;
        }
        // For q up to 1 the rank does not exceed the total, so the infinite bucket ends the loop
        // at the latest.
        throw new InvalidOperationException("no bucket");
    }

    /// <summary>
    /// One sample line of the metrics text. Multiline lets ^ match at each line; the # lines do not
    /// fit the name and drop out. The label block may be absent, and the value ends at the next
    /// white space.
    /// </summary>
    [GeneratedRegex("""^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(\{(?<labels>[^}]*)\})? (?<value>\S+)""", RegexOptions.Multiline)]
    private static partial Regex Sample();

    /// <summary>
    /// One label pair. A backslash takes the next character with it, so an escaped quote does not
    /// end the value; the escapes stay in the captured text as they are.
    /// </summary>
    [GeneratedRegex("""(?<key>[a-zA-Z_][a-zA-Z0-9_]*)="(?<value>(?:[^"\\]|\\.)*)""")]
    private static partial Regex Label();

    /// <summary>
    /// The name must match in full, so the _count and _bucket series of one histogram stay apart. A
    /// sample without labels gets an empty dictionary, and an unknown name gives no samples, which
    /// Sum turns into 0. The text's +Inf is rewritten because double.Parse knows it as Infinity.
    /// </summary>
    private static IEnumerable<(Dictionary<string, string> Labels, double Value)> Samples(string text, string name) =>
        Sample().Matches(text).Where(m => m.Groups["name"].Value == name).Select(m => (
            Label().Matches(m.Groups["labels"].Value).ToDictionary(l => l.Groups["key"].Value, l => l.Groups["value"].Value),
            double.Parse(m.Groups["value"].Value.Replace("+Inf", "Infinity"), CultureInfo.InvariantCulture)));

    /// <summary>The sum of a metric's samples whose labels hold every pair given.</summary>
    private static double Sum(string text, string name, params (string Key, string Value)[] match) =>
        Samples(text, name).Where(s => match.All(m => s.Labels.GetValueOrDefault(m.Key) == m.Value)).Sum(s => s.Value);

    /// <summary>
    /// Samples that differ in other labels, such as the status code, are merged per bound; sums of
    /// cumulative counts are cumulative again, as Quantile needs. A metric without an "le" label
    /// throws here, so this is for _bucket series only.
    /// </summary>
    private static IEnumerable<(double Le, double Value)> Buckets(string text, string name, params (string Key, string Value)[] match) =>
        Samples(text, name).Where(s => match.All(m => s.Labels.GetValueOrDefault(m.Key) == m.Value))
            .GroupBy(s => s.Labels["le"])
            .Select(g => (g.Key == "+Inf" ? double.PositiveInfinity : double.Parse(g.Key, CultureInfo.InvariantCulture), g.Sum(s => s.Value)));
}
