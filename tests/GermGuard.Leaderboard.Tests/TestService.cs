/*
 * Runs a leaderboard service for a test and speaks HTTP to it as the game would. StartAsync makes
 * or borrows a store (a folder, plus a SharedStore in shared mode), builds the settings, starts a
 * host and wraps all of it with an HttpClient. The request helpers go through PostAsync or
 * GetAsync, and the typed ones pass their replies through OkJsonAsync, so an unexpected status
 * fails the test with the body in its message. Two ownership flags decide what DisposeAsync
 * deletes, and RestartAsync hands them on to the service that takes over the store.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace GermGuard.Leaderboard.Tests;

/// <summary>
/// A real service on a loopback port, over a real SQLite file in a temp folder or over a fresh
/// database of the test PostgreSQL and keys of its own in the test Redis, and a client for it.
/// </summary>
internal sealed class TestService : IAsyncDisposable
{
    /// <summary>
    /// True when StartAsync made the temp folder itself. A folder passed in by the caller is left
    /// in place on disposal, unless RestartAsync copies the flag over.
    /// </summary>
    private bool _ownsFolder;
    private bool _ownsShared;

    private TestService(string folder, bool ownsFolder, LeaderboardHost host, List<string> log, SharedStore? shared)
    {
        Folder = folder;
        _ownsFolder = ownsFolder;
        Host = host;
        Log = log;
        Shared = shared;
        // An in-memory host supplies its own handler. The client must not dispose it, because the
        // handler belongs to the host, which is disposed after the client.
        Http = host.Handler is { } inMemory ? new HttpClient(inMemory, disposeHandler: false) : new HttpClient();
        Http.BaseAddress = new Uri(host.BaseUrl + "/");
    }

    /// <summary>The PostgreSQL database and Redis key prefix of a shared-mode service, or null.</summary>
    public SharedStore? Shared { get; }

    public string Folder { get; }

    /// <summary>
    /// Repeats the file name that StartAsync puts in the settings. Change both together, or a test
    /// that opens this path directly will look at a different file from the service.
    /// </summary>
    public string DatabasePath => Path.Combine(Folder, "leaderboard.db");

    public LeaderboardHost Host { get; }

    public HttpClient Http { get; }

    /// <summary>Every line the service logged.</summary>
    public List<string> Log { get; }

    /// <summary>Starts a service; rate limits are off unless <paramref name="configure"/> sets them.</summary>
    public static async Task<TestService> StartAsync(Action<LeaderboardOptions>? configure = null, string? folder = null,
        StoreMode mode = StoreMode.Sqlite, SharedStore? shared = null, bool inMemory = false, string? trustedProxy = null)
    {
        // Ownership is worked out before the next step fills in shared; afterwards a store made
        // here could not be told from one the caller passed. The folder below follows the same
        // order.
        var ownsShared = mode == StoreMode.Shared && shared is null;
        if (mode == StoreMode.Shared)
            shared ??= await SharedStore.NewAsync();
        var ownsFolder = folder is null;
        folder ??= Directory.CreateTempSubdirectory("germguard-lb-").FullName;
        var log = new List<string>();
        // The log callback locks the list because requests may log from several threads at once,
        // and List is not safe for concurrent adds.
        var options = new LeaderboardOptions
        {
            CreatePermitsPerMinute = 0,
            UpdatePermitsPerMinute = 0,
            Log = line => { lock (log) log.Add(line); },
        };
        // Runs after the defaults, so a test can replace any of them, and before the settings are
        // built from the options.
        configure?.Invoke(options);
        var settings = new LeaderboardSettings(Path.Combine(folder, "leaderboard.db"), options);
        if (trustedProxy is not null)
            settings = settings with { TrustedProxies = GermGuard.Leaderboard.Http.TrustedProxies.Parse(trustedProxy) };
        // Tests shared rather than mode, so a store that is passed in is used even if the mode was
        // left at its default.
        if (shared is not null)
            settings = settings with { Postgres = shared.Postgres, Redis = shared.Redis, RedisPrefix = shared.RedisPrefix, PostgresPool = 16 };
        var host = inMemory ? await LeaderboardHost.StartInMemoryAsync(settings) : await LeaderboardHost.StartAsync(settings, 0);
        return new TestService(folder, ownsFolder, host, log, shared) { _ownsShared = ownsShared };
    }

    /// <summary>Stops this service and starts a new one over the same database file.</summary>
    public async Task<TestService> RestartAsync(Action<LeaderboardOptions>? configure = null)
    {
        // The old host has to stop before the new one opens the same store. Only the store carries
        // over: options set by the first configure, and a trusted proxy, must be given again or
        // are lost.
        Http.Dispose();
        await Host.DisposeAsync();
        // Folder and Shared are passed in, so StartAsync marks both as borrowed. The two lines
        // after it restore the real ownership; without them nobody disposing only the new service
        // would clean up.
        var next = await StartAsync(configure, Folder, Shared is null ? StoreMode.Sqlite : StoreMode.Shared, Shared, inMemory: Host.Handler is not null);
        next._ownsFolder = _ownsFolder;
        next._ownsShared = _ownsShared;
        return next;
    }

    /// <summary>
    /// A call with just a path and a form binds here and not to the overload with headers, since C#
    /// prefers a method that needs no params expansion. The caller disposes the reply.
    /// </summary>
    public async Task<HttpResponseMessage> PostAsync(string path, string form, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new StringContent(form, null, "application/x-www-form-urlencoded"),
        };
        // Added without validation, so a malformed token reaches the service as written and is not
        // rejected by the client.
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return await Http.SendAsync(request);
    }

    /// <summary>A POST carrying more headers (say, the ones a proxy adds).</summary>
    public async Task<HttpResponseMessage> PostAsync(string path, string form, params (string Name, string Value)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
        {
            Content = new StringContent(form, null, "application/x-www-form-urlencoded"),
        };
        foreach (var (name, value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        return await Http.SendAsync(request);
    }

    /// <summary>The keys of this service's own Redis prefix that match <paramref name="pattern"/> (after the prefix).</summary>
    public async Task<List<string>> RedisKeysAsync(string pattern)
    {
        // Works only in shared mode, as Shared is null otherwise. It opens a connection of its
        // own, and the keys come back with the prefix still on them.
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(Shared!.Redis);
        var keys = new List<string>();
        await foreach (var key in redis.GetServers()[0].KeysAsync(pattern: Shared.RedisPrefix + pattern))
            keys.Add(key!);
        return keys;
    }

    public async Task<HttpResponseMessage> GetAsync(string path, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/'));
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Http.SendAsync(request);
    }

    /// <summary>Registers a player and gives back its token; fails the test on refusal.</summary>
    public async Task<string> CreateAsync(string name, int flag = 1, int score = 0)
    {
        var form = Form(("username", name), ("flag", flag.ToString(CultureInfo.InvariantCulture)), ("score", score.ToString(CultureInfo.InvariantCulture)));
        using var reply = await PostAsync("/user/create", form);
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"create {name}: {(int)reply.StatusCode} {body}");
        return JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
    }

    public async Task<JsonElement> UpdateAsync(string token, int score)
    {
        using var reply = await PostAsync("/user/update", "score=" + score, token);
        return await OkJsonAsync(reply);
    }

    public async Task<long> RankingAsync(string token)
    {
        using var reply = await GetAsync("/user/ranking", token);
        return (await OkJsonAsync(reply)).GetProperty("ranking").GetInt64();
    }

    /// <summary>
    /// Asks for one place at a time, in the order of the tokens, so the result is not a single
    /// snapshot if scores change meanwhile.
    /// </summary>
    public async Task<long[]> RanksAsync(params string[] tokens)
    {
        var ranks = new long[tokens.Length];
        for (var i = 0; i < tokens.Length; i++)
            ranks[i] = await RankingAsync(tokens[i]);
        return ranks;
    }

    /// <summary>The rows of a top list as (username, flag, score, game_data).</summary>
    public async Task<List<(string Name, int Flag, int Score, string GameData)>> TopAsync(int count = 100)
    {
        using var reply = await GetAsync($"/top/{count}");
        return TopRows(await OkJsonAsync(reply));
    }

    /// <summary>The rows of a top list reply's body.</summary>
    public static List<(string Name, int Flag, int Score, string GameData)> TopRows(string body) =>
        TopRows(JsonDocument.Parse(body).RootElement);

    private static List<(string Name, int Flag, int Score, string GameData)> TopRows(JsonElement reply)
    {
        var list = reply.GetProperty("list");
        return list.EnumerateArray()
            .Select(e => (e.GetProperty("username").GetString()!, e.GetProperty("flag").GetInt32(),
                e.GetProperty("score").GetInt32(), e.GetProperty("game_data").GetString()!))
            .ToList();
    }

    /// <summary>The rows of a board reply's "list" as (ranking, username, score).</summary>
    public async Task<List<(long Ranking, string Name, int Score)>> BoardAsync(string path, string? token = null)
    {
        using var reply = await GetAsync(path, token);
        var list = (await OkJsonAsync(reply)).GetProperty("list");
        return list.EnumerateArray()
            .Select(e => (e.GetProperty("ranking").GetInt64(), e.GetProperty("username").GetString()!, e.GetProperty("score").GetInt32()))
            .ToList();
    }

    /// <summary>
    /// Escapes names and values but keeps order and repeats: ("username", "A b&amp;c") becomes
    /// username=A%20b%26c. To send a deliberately odd encoding, pass a raw string to PostAsync.
    /// </summary>
    public static string Form(params (string Key, string Value)[] fields) =>
        string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));

    public static async Task<JsonElement> OkJsonAsync(HttpResponseMessage reply)
    {
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{(int)reply.StatusCode} {body}");
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        // Clone gives the element its own copy of the data, so it does not depend on the
        // JsonDocument it was parsed from.
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    /// <summary>Checks a refusal: the status, the error shape, and the text the game would show.</summary>
    public static async Task<string> AssertRefusedAsync(HttpResponseMessage reply, HttpStatusCode status)
    {
        var body = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.StatusCode == status, $"expected {(int)status}, got {(int)reply.StatusCode} {body}");
        var root = JsonDocument.Parse(body).RootElement;
        Assert.False(string.IsNullOrEmpty(root.GetProperty("message").GetString()));
        var errors = root.GetProperty("errors");
        Assert.Equal(JsonValueKind.Object, errors.ValueKind);
        // The game walks "errors" -> first member -> first element.
        var first = errors.EnumerateObject().First().Value;
        Assert.Equal(JsonValueKind.Array, first.ValueKind);
        var text = first.EnumerateArray().First().GetString();
        Assert.False(string.IsNullOrEmpty(text));
        return text!;
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the host, and the store last, so that nothing is still using
        // the database when it is dropped or the folder when it is deleted.
        Http.Dispose();
        await Host.DisposeAsync();
        if (_ownsShared)
            await Shared!.DropAsync();
        if (_ownsFolder)
        {
            // A file still in use leaves a temp folder behind instead of failing the test. A
            // folder already gone is covered too, since DirectoryNotFoundException is an
            // IOException; that happens when a service and its restarted successor are both
            // disposed.
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>A fresh PostgreSQL database and Redis key prefix, which several services (nodes) may share.</summary>
internal sealed class SharedStore(string postgres, string redisPrefix, string redis, bool ownDatabase = false) : IAsyncDisposable
{
    public string Postgres { get; } = postgres;

    public string RedisPrefix { get; } = redisPrefix;

    public string Redis { get; } = redis;

    /// <summary>
    /// NewDatabaseAsync is evaluated first and calls TestServers.Require, which skips or fails the
    /// test when a server is not named. Redis is therefore not null by the time it is read.
    /// </summary>
    public static async Task<SharedStore> NewAsync() =>
        new(await TestServers.NewDatabaseAsync(), NewPrefix(), TestServers.Redis!, ownDatabase: true);

    /// <summary>
    /// Twelve random hex digits keep parallel stores apart. The prefix holds no glob characters, so
    /// DropAsync can use it as a key pattern as it stands.
    /// </summary>
    public static string NewPrefix() => "gg-test:" + Guid.NewGuid().ToString("N")[..12] + ":";

    public ValueTask DisposeAsync() => new(DropAsync());

    public async Task DropAsync()
    {
        // A store built over a database made elsewhere has ownDatabase false and leaves that
        // database alone.
        if (ownDatabase)
            await TestServers.DropDatabaseAsync(Postgres);
        // Keys are cleaned up only on the named test server; for any other address no connection
        // is even tried.
        if (Redis != TestServers.Redis)
            return;
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(Redis);
        var server = redis.GetServers()[0];
        var db = redis.GetDatabase();
        await foreach (var key in server.KeysAsync(pattern: RedisPrefix + "*"))
            await db.KeyDeleteAsync(key);
    }
}
