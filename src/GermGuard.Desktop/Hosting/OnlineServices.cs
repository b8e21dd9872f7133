using GermGuard.Engine;
using GermGuard.Game.Network;
using GermGuard.Game.Online;
using GermGuard.Game.Storage;
using GermGuard.Leaderboard;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// The leaderboard client and the network as the game reaches them: a shared service with
/// --server, no network with --offline, and otherwise the service run inside the program,
/// answering in memory (no port is opened), its database in the data folder. The built-in
/// service starts in the background; until it answers the client sends nothing, and if it cannot start the game plays
/// offline with one log line.
/// </summary>
internal sealed class OnlineServices : IAsyncDisposable
{
    public const string DatabaseFile = "leaderboard.db";

    private readonly Log _log;
    private readonly NetworkMainClass _client;
    private readonly FixedReachability? _fixed;
    private readonly IDisposable? _http;
    private Task<LeaderboardHost>? _starting;
    private LeaderboardHost? _host;

    private OnlineServices(World world, IHttp http, IReachability reachability, NetworkMainClass client)
    {
        _log = world.Log;
        _client = client;
        _fixed = reachability as FixedReachability;
        _http = http as IDisposable;
        world.Services.Set(http);
        world.Services.Set(reachability);
        world.Services.Set(client);
    }

    /// <summary>The built-in service's address once it answers.</summary>
    public string? LocalUrl => _host?.BaseUrl;

    public static OnlineServices Install(World world, string? server, bool offline, string? dataDir)
    {
        if (offline)
            return new OnlineServices(world, new OfflineHttp(), new FixedReachability(false), new NetworkMainClass(new OfflineHttp(), world.Prefs, world.Log));

        if (server is not null)
        {
            var remote = new HttpClientHttp();
            var online = new NetworkMainClass(remote, world.Prefs, world.Log) { url = server.TrimEnd('/') };
            return new OnlineServices(world, remote, new NetworkReachability(online.url), online);
        }

        // The built-in service answers in this program, through the handler it hands over once started.
        var builtIn = new BuiltInHandler(dataDir);
        var http = new HttpClientHttp(handler: builtIn);
        var client = new NetworkMainClass(http, world.Prefs, world.Log);

        var local = new OnlineServices(world, http, new FixedReachability(false), client);
        client.notSend = true;
        if (dataDir is null)
        {
            world.Log.Warning("leaderboard: no data folder for the built-in service; playing offline");
            return local;
        }
        var db = Path.Combine(dataDir, DatabaseFile);
        SetAsideWhatIsNoFile(db, world.Log);
        local._builtIn = builtIn;
        local._database = db;
        // Opening the board makes its journal files: on a disk short of room it waits, so that
        // the profile keeps what room there is.
        if (builtIn.ShortOfRoom) world.Log.Warning($"leaderboard: less than {BuiltInHandler.ReserveBytes / 1024} kB free in {dataDir}; the built-in service starts once there is room");
        else local.StartBuiltIn();
        return local;
    }

    private BuiltInHandler? _builtIn;
    private string? _database;
    private long _nextRoomCheck;

    private void StartBuiltIn()
    {
        var builtIn = _builtIn!;
        var db = _database!;
        _database = null;
        _starting = Task.Run(async () =>
        {
            var host = await LeaderboardHost.StartInMemoryAsync(db, new LeaderboardOptions { RequestLog = false, MaxFlag = GermGuard.Art.Countries.Count - 1 });
            builtIn.Service = new HttpMessageInvoker(host.Handler!, disposeHandler: false);
            await WarmUp(builtIn, host.BaseUrl);
            return host;
        });
    }

    /// <summary>
    /// A FIFO or a device under the board's name (or its journal's) would keep the built-in
    /// service from ever starting: it is set aside, one line each, and a new board begins.
    /// </summary>
    private static void SetAsideWhatIsNoFile(string db, Log log)
    {
        foreach (var path in new[] { db, db + "-wal", db + "-shm", db + "-journal" })
        {
            if (DataFolder.NotRegular(path) is not { } problem) continue;
            var aside = DataFolder.SetAside(path);
            log.Warning(aside is null
                ? $"leaderboard: {Path.GetFileName(path)} could not be used ({problem}) nor moved aside"
                : $"leaderboard: {Path.GetFileName(path)} could not be used ({problem}); kept it as {Path.GetFileName(aside)} and began a new board");
        }
    }

    // The service's first answers each compile their path through it; asked once here, in the
    // background, the menu's first lists and the clock come back at their usual speed.
    private static async Task WarmUp(HttpMessageHandler service, string baseUrl)
    {
        using var client = new HttpClient(service, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(2) };
        foreach (var path in new[] { "/datetime", "/top/100", "/user/ranking" })
        {
            try { using var _ = await client.GetAsync(baseUrl + path); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return; }
        }
        // The upload at a level's end too, with a token nobody holds: refused, and nothing stored.
        try
        {
            using var upload = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/user/update")
            {
                Content = new FormUrlEncodedContent([new("score", "0")]),
            };
            upload.Headers.TryAddWithoutValidation("Authorization", "Bearer warm-up");
            using var _ = await client.SendAsync(upload);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
    }

    /// <summary>Called once a frame on the main thread: points the client at the built-in service when it is up.</summary>
    public void Poll()
    {
        // Waiting for room: looked at every 2 s.
        if (_database is not null && Environment.TickCount64 >= _nextRoomCheck)
        {
            _nextRoomCheck = Environment.TickCount64 + 2000;
            if (!_builtIn!.ShortOfRoom) StartBuiltIn();
        }
        if (_starting is not { IsCompleted: true } task) return;
        _starting = null;
        if (task.IsCompletedSuccessfully)
        {
            _host = task.Result;
            _client.url = _host.BaseUrl;
            _client.notSend = false;
            if (_fixed is not null) _fixed.IsReachable = true;
            return;
        }
        var why = task.Exception?.GetBaseException().Message ?? "it stopped";
        _log.Warning($"leaderboard: the built-in service could not start ({why}); playing offline");
    }

    /// <summary>Waits (briefly) for the built-in service, for runs that need it from their first frame.</summary>
    public void WaitUntilReady(TimeSpan atMost)
    {
        try { _starting?.Wait(atMost); }
        catch (AggregateException) { /* reported by Poll */ }
        Poll();
    }

    public async ValueTask DisposeAsync()
    {
        if (_starting is not null)
        {
            try { _host = await _starting; }
            catch (Exception) { /* it never started */ }
        }
        if (_host is not null) await _host.DisposeAsync();
        _http?.Dispose();
    }
}

/// <summary>
/// The client's way to the built-in service: requests made before the service is up fail as a
/// network error (the client does not send any until then), later ones go to the service in memory.
/// A write is refused (507) while the data folder's disk has less than <see cref="ReserveBytes"/>
/// free: the board's journal never takes the room the profile's next save needs.
/// </summary>
internal sealed class BuiltInHandler(string? dataDir) : HttpMessageHandler
{
    /// <summary>
    /// Room kept for the profile: its save needs two copies of a file of a few kB at most; a
    /// board write takes a few journal pages. 256 kB is that many times over.
    /// </summary>
    public const long ReserveBytes = 256 * 1024;

    private volatile HttpMessageInvoker? _service;

    public HttpMessageInvoker? Service { get => _service; set => _service = value; }

    // The service's work (a database write among it) runs off the caller's thread, as it would
    // behind a socket: the frame that asks never waits for it.
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (_service is not { } service)
            return Task.FromException<HttpResponseMessage>(new HttpRequestException("The built-in leaderboard is not running."));
        if (request.Method != HttpMethod.Get && ShortOfRoom) return Task.FromResult(DiskFull());
        return Task.Run(() => service.SendAsync(request, cancellationToken), cancellationToken);
    }

    /// <summary>True while the data folder's disk has less than the reserve free.</summary>
    public bool ShortOfRoom => FreeBytes() is long free && free < ReserveBytes;

    private long? FreeBytes()
    {
        if (dataDir is null) return null;
        try { return new DriveInfo(dataDir).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    // The service's own shape of a refusal, so the registration popup shows its text.
    private static HttpResponseMessage DiskFull() => new((System.Net.HttpStatusCode)507)
    {
        Content = new StringContent(
            $"{{\"message\":\"{Game.Menu.DiskFullNotice.Message}\",\"errors\":{{\"disk\":[\"{Game.Menu.DiskFullNotice.Message}\"]}}}}",
            System.Text.Encoding.UTF8, "application/json"),
    };
}
