using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using GermGuard.Game.Replays;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Replays;
using GermGuard.Leaderboard.Tests;

namespace GermGuard.Leaderboard.Bench;

/// <summary>
/// Uploaded replays: how long the service's verifier takes, what uploads with replays cost at a
/// steady rate beside uploads without, damaged runs through the upload path, and today's bot
/// (a level at a time at the fair-play pace, no replay) against boards with and without
/// replays required. Runs are made by the game's own bot (<see cref="ReplayMaker"/>).
/// </summary>
internal static class ReplayProbe
{
    private const string Api = "/leaderboard/api";

    /// <summary>A run of level L won, made once and kept in a file (the bot takes a while for high levels).</summary>
    private static byte[] Run(Args args, int level, int seed = 3)
    {
        var folder = args.Text("runs", Path.Combine(Path.GetTempPath(), "germguard-bench-runs"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"level-{level}-seed-{seed}.ggreplay");
        if (File.Exists(path))
            return File.ReadAllBytes(path);
        var clock = Stopwatch.StartNew();
        var file = ReplayMaker.Level(level, seed: seed);
        Console.WriteLine($"made a run of level {level} ({file.Length} bytes) in {clock.Elapsed.TotalSeconds:0.0} s");
        File.WriteAllBytes(path, file);
        return file;
    }

    /// <summary>"verify --level L --count N": the service's verifier, one run after another on this thread.</summary>
    public static int Verify(Args args)
    {
        var level = args.Number("level", 100);
        var count = args.Number("count", 20);
        var file = Run(args, level);
        var verifier = new GameReplayVerifier(TimeSpan.FromSeconds(60));
        var first = verifier.Verify(file, CancellationToken.None);
        if (!first.Won || first.Reached != level)
        {
            Console.Error.WriteLine($"the run did not verify: {first}");
            return 1;
        }
        var parsed = ReplayFile.Parse(file);
        var times = new List<double>(count);
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var check = verifier.Verify(file, CancellationToken.None);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (!check.Won)
                throw new InvalidOperationException("a run stopped verifying: " + check.Refusal);
        }
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
        times.Sort();
        var seconds = ReplaySimulation.Run(parsed).SimulatedSeconds;
        double At(double q) => times[Math.Min(count - 1, (int)(q * count))];
        Console.WriteLine($"level {level}: {file.Length} bytes, {parsed.Frames.Count} frames, {seconds:0.0} s of play; " +
                          $"verify p50 {At(0.5):0.0} ms, min {times[0]:0.0} ms, p10 {At(0.1):0.0} ms, p90 {At(0.9):0.0} ms, max {times[^1]:0.0} ms " +
                          $"({seconds * 1000 / times[count / 2]:0}x real time); " +
                          $"{count / wall.Elapsed.TotalSeconds:0.0} replays/s on this thread, CPU {cpu / count * 1000:0.0} ms a replay " +
                          $"= {count / cpu:0.0} replays per CPU second");
        return 0;
    }

    /// <summary>
    /// "load --base URL --rate R --seconds S --level L --replay true|false --players P [--run-seeds K]": uploads at
    /// a steady rate (each sent on its schedule, so a slow answer does not slow the sender), each
    /// of a player's level L, with its run or without; the time from its scheduled start.
    /// </summary>
    public static async Task<int> LoadAsync(Args args)
    {
        var baseUrl = args.Text("base").TrimEnd('/');
        var rate = args.Number("rate", 50);
        var seconds = args.Number("seconds", 20);
        var level = args.Number("level", 100);
        var withReplay = args.Text("replay", "true") == "true";
        var players = args.Number("players", 50);
        // One run backs one player's level: each player has a run of its own (the bot's seed).
        var seeds = args.Number("run-seeds", 1000);
        var replays = Enumerable.Range(0, players).Select(i => Base64Url.EncodeToString(Run(args, level, seed: seeds + i))).ToList();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(60) };
        var tokens = await RegisterAsync(http, baseUrl, players, "load");
        // Each player first reaches the level once, so every measured upload is alike.
        for (var i = 0; i < players; i++)
            await UploadAsync(http, baseUrl, tokens[i], level, withReplay ? replays[i] : null);

        var statuses = new SortedDictionary<int, int>();
        var times = new List<double>();
        var interval = Stopwatch.Frequency / (double)rate;
        var start = Stopwatch.GetTimestamp();
        var sends = new List<Task>();
        for (var i = 0; i < rate * seconds; i++)
        {
            var due = start + (long)(i * interval);
            while (Stopwatch.GetTimestamp() < due)
                await Task.Delay(TimeSpan.FromTicks(Math.Max(0, (due - Stopwatch.GetTimestamp()) * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
            var who = i % tokens.Count;
            sends.Add(Task.Run(async () =>
            {
                var status = await UploadAsync(http, baseUrl, tokens[who], level, withReplay ? replays[who] : null);
                var ms = Stopwatch.GetElapsedTime(due).TotalMilliseconds;
                lock (times)
                {
                    times.Add(ms);
                    statuses[status] = statuses.GetValueOrDefault(status) + 1;
                }
            }));
        }
        await Task.WhenAll(sends);
        var took = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Console.WriteLine($"/user/update {(withReplay ? "with a level-" + level + " replay" : "without a replay")} at {rate}/s: {Latency.Summary(times, took)}");
        Console.WriteLine("statuses: " + string.Join(", ", statuses.Select(s => $"{s.Key}: {s.Value}")));
        return statuses.Keys.All(s => s == 200) ? 0 : 1;
    }

    /// <summary>"fuzz --base URL --count N": damaged copies of real runs uploaded; counts the answers, fails on any 5xx.</summary>
    public static async Task<int> FuzzAsync(Args args)
    {
        var baseUrl = args.Text("base").TrimEnd('/');
        var count = args.Number("count", 10_000);
        var random = new Random(args.Number("seed", 1));
        var runs = new[] { Run(args, 1, 7), Run(args, 2), Run(args, 5) };
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(60) };
        var tokens = await RegisterAsync(http, baseUrl, 8, "fuzz");
        var byKind = new Dictionary<string, SortedDictionary<int, int>>();
        var reasons = new Dictionary<string, int>();
        var jobs = Enumerable.Range(0, count).Select(i =>
        {
            var kind = i % ReplayMutations.Kinds.Length;
            var a = runs[random.Next(runs.Length)];
            var b = runs[random.Next(runs.Length)];
            return (Kind: ReplayMutations.Kinds[kind], File: ReplayMutations.Mutate(a, b, kind, random), Token: tokens[i % tokens.Count],
                Level: ReplayFile.Parse(a).End.LevelReached);
        }).ToList();
        var clock = Stopwatch.StartNew();
        await Parallel.ForEachAsync(jobs, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (job, cancel) =>
        {
            using var reply = await PostAsync(http, baseUrl + Api + "/user/update",
                "score=" + job.Level.ToString(CultureInfo.InvariantCulture) + "&replay=" + Base64Url.EncodeToString(job.File), job.Token);
            var body = await reply.Content.ReadAsStringAsync(cancel);
            var reason = reply.StatusCode == HttpStatusCode.OK ? "accepted (the change did not matter to the run)"
                : (int)reply.StatusCode >= 500 ? "5xx " + body
                : FirstText(body) is { } text ? Shorten(text) : $"{(int)reply.StatusCode}";
            lock (byKind)
            {
                var statuses = byKind.TryGetValue(job.Kind, out var s) ? s : byKind[job.Kind] = new SortedDictionary<int, int>();
                statuses[(int)reply.StatusCode] = statuses.GetValueOrDefault((int)reply.StatusCode) + 1;
                reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
            }
        });
        var fiveHundreds = byKind.Values.Sum(s => s.Where(x => x.Key >= 500).Sum(x => x.Value));
        Console.WriteLine($"{count} damaged runs in {clock.Elapsed.TotalSeconds:0.0} s; 5xx: {fiveHundreds}");
        foreach (var (kind, statuses) in byKind.OrderBy(k => k.Key))
            Console.WriteLine($"  {kind,-12} " + string.Join(", ", statuses.Select(s => $"{s.Key}: {s.Value}")));
        Console.WriteLine("reasons (most common first):");
        foreach (var (reason, n) in reasons.OrderByDescending(r => r.Value).Take(args.Number("reasons", 25)))
            Console.WriteLine($"  {n,6}  {reason}");
        return fiveHundreds == 0 ? 0 : 1;
    }

    /// <summary>
    /// "bot --base URL[,URL] --levels N": today's bot, on each board at once: registers, then uploads
    /// one level more each time the fair-play bound lets it (no replay).
    /// </summary>
    public static async Task<int> BotAsync(Args args)
    {
        var bases = args.Text("base").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(b => b.TrimEnd('/')).ToArray();
        var levels = args.Number("levels", 3);
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        var tokens = new List<string>();
        foreach (var b in bases)
            tokens.Add((await RegisterAsync(http, b, 1, "bot"))[0]);
        var results = bases.Select(_ => new SortedDictionary<string, int>()).ToArray();
        for (var level = 1; level <= levels; level++)
        {
            // The shortest time the level before can be played in, with the fair-play margin, and a breath.
            await Task.Delay(TimeSpan.FromSeconds(FairPlay.ShortestLevelSeconds(level - 1) * FairPlay.Margin + 0.5));
            for (var i = 0; i < bases.Length; i++)
            {
                using var reply = await PostAsync(http, bases[i] + Api + "/user/update", "score=" + level, tokens[i]);
                var body = await reply.Content.ReadAsStringAsync();
                var answer = reply.StatusCode == HttpStatusCode.OK ? "200 level kept" : $"{(int)reply.StatusCode} {FirstText(body)}";
                results[i][answer] = results[i].GetValueOrDefault(answer) + 1;
            }
        }
        for (var i = 0; i < bases.Length; i++)
            Console.WriteLine($"{bases[i]}: {levels} levels uploaded: " + string.Join("; ", results[i].Select(r => $"{r.Value} x {r.Key}")));
        return 0;
    }

    private static async Task<List<string>> RegisterAsync(HttpClient http, string baseUrl, int count, string prefix)
    {
        var tokens = new List<string>();
        var tag = Guid.NewGuid().ToString("N")[..6];
        for (var i = 0; i < count; i++)
        {
            using var reply = await http.PostAsync(baseUrl + Api + "/user/create",
                new FormUrlEncodedContent([new("username", $"{prefix}{tag}{i}"), new("flag", "1"), new("score", "0")]));
            var body = await reply.Content.ReadAsStringAsync();
            if (!reply.IsSuccessStatusCode)
                throw new InvalidOperationException($"registration refused: {(int)reply.StatusCode} {body}");
            tokens.Add(JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!);
        }
        return tokens;
    }

    private static async Task<int> UploadAsync(HttpClient http, string baseUrl, string token, int score, string? replay)
    {
        var form = "score=" + score.ToString(CultureInfo.InvariantCulture) + (replay is null ? "" : "&replay=" + replay);
        try
        {
            using var reply = await PostAsync(http, baseUrl + Api + "/user/update", form, token);
            await reply.Content.ReadAsByteArrayAsync();
            return (int)reply.StatusCode;
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }

    private static async Task<HttpResponseMessage> PostAsync(HttpClient http, string url, string form, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(form, null, "application/x-www-form-urlencoded"),
        };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return await http.SendAsync(request);
    }

    private static string? FirstText(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.GetProperty("errors").EnumerateObject().First().Value[0].GetString();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    // Numbers in a reason vary run to run (frame numbers, sizes): one line per kind of reason.
    private static string Shorten(string text) => System.Text.RegularExpressions.Regex.Replace(text, "[0-9]+(\\.[0-9]+)?(E-?[0-9]+)?", "N");
}
