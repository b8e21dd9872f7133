using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace GermGuard.Leaderboard.Tests;

/// <summary>Child processes the shared-mode tests start, stop and kill: servers and service nodes.</summary>
internal static class Processes
{
    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port. Closing the listener on return frees it
        // for the child process to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public static Process Start(string file, params string[] args) => Start(null, file, args);

    /// <summary>Starts <paramref name="file"/>; each line it prints goes to <paramref name="output"/> when given.</summary>
    public static Process Start(Action<string>? output, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, line) => { if (line.Data is not null) output?.Invoke(line.Data); };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) output?.Invoke(line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs a command to its end; its exit code and everything it printed.</summary>
    public static async Task<(int Code, string Output)> RunAsync(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Both streams are read while the command runs. Waiting for the exit first could hang,
        // with the child stuck on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output + await error);
    }

    /// <summary>Runs <paramref name="file"/> as the PostgreSQL owner when the tests run as root (it refuses root).</summary>
    public static Task<(int Code, string Output)> AsPostgresAsync(string file, params string[] args) =>
        Environment.UserName == "root" ? RunAsync("runuser", ["-u", "postgres", "--", file, .. args]) : RunAsync(file, args);

    /// <summary>Ends a test's helper server (a proxy, Prometheus) and its nodes, and deletes its folder.</summary>
    public static async Task StopAsync(Process? server, IEnumerable<NodeProcess> nodes, string folder)
    {
        if (server is { HasExited: false })
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
        foreach (var node in nodes)
            await node.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Polls every 50 ms until the check returns true. A false result and the usual errors of a
    /// server still starting lead to another try, while any other exception ends the wait at once.
    /// The time is looked at between tries, so a slow check can run past the limit.
    /// </summary>
    public static async Task WaitUntilAsync(Func<Task<bool>> ready, TimeSpan within, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            try
            {
                if (await ready())
                    return;
            }
            catch (Exception e) when (e is HttpRequestException or SocketException or IOException or TaskCanceledException)
            {
            }
            await Task.Delay(50);
        }
        throw new TimeoutException("Not ready in time: " + what);
    }
}

/// <summary>A Redis of one test's own, so stopping it disturbs no other test.</summary>
internal sealed class PrivateRedis : IDisposable
{
    /// <summary>
    /// Null while no server is running, which makes a second Kill do nothing.
    /// </summary>
    private Process? _process;

    public PrivateRedis()
    {
        // Chosen once and kept, so a Redis started again after Kill is found at the same address.
        Port = Processes.FreePort();
    }

    public int Port { get; }

    public string Address => $"127.0.0.1:{Port}";

    /// <summary>Starts it; <paramref name="settings"/> are more command-line settings (say "--maxmemory", "8mb").</summary>
    public async Task StartAsync(params string[] settings)
    {
        _process = Processes.Start("redis-server", ["--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", .. settings]);
        await Processes.WaitUntilAsync(async () =>
        {
            using var client = new TcpClient();
            await client.ConnectAsync(IPAddress.Loopback, Port);
            return true;
        }, TimeSpan.FromSeconds(10), "redis");
    }

    /// <summary>Kills it: an index without durability comes back empty.</summary>
    public void Kill()
    {
        if (_process is null)
            return;
        _process.Kill();
        // Waits until the process is gone, so that its port is free again for the next StartAsync.
        _process.WaitForExit();
        _process.Dispose();
        _process = null;
    }

    public void Dispose() => Kill();
}

/// <summary>A PostgreSQL cluster of one test's own (initdb in a temp folder), so restarting it disturbs no other test.</summary>
internal sealed class PrivatePostgres : IAsyncDisposable
{
    private readonly string _folder;
    private readonly string _bin;

    private PrivatePostgres(string folder, string bin, int port)
    {
        _folder = folder;
        _bin = bin;
        Port = port;
    }

    public int Port { get; }

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Timeout=3";

    /// <summary>
    /// Builds the cluster in order: folder, ownership, initdb, then the first start. The
    /// constructor is private, so a caller only ever gets a cluster that is already running.
    /// </summary>
    public static async Task<PrivatePostgres> CreateAsync()
    {
        TestServers.Require();
        var bin = TestServers.PgBin ?? throw new InvalidOperationException("GERMGUARD_TEST_PG_BIN is not set (tools/test-servers.sh prints it).");
        // The path is kept short because the server's Unix socket is placed here too, and systems
        // allow only about a hundred characters for a socket path.
        var folder = Path.Combine("/tmp", "gg-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        // As root, the tests create a folder that the postgres user could not write to, and initdb
        // runs as that user.
        if (Environment.UserName == "root")
            await Processes.RunAsync("chown", "postgres", folder);
        // Trust authentication goes with ConnectionString, which carries no password.
        var (code, output) = await Processes.AsPostgresAsync(Path.Combine(bin, "initdb"), "-D", folder + "/data", "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C.UTF-8");
        Assert.True(code == 0, "initdb: " + output);
        var pg = new PrivatePostgres(folder, bin, Processes.FreePort());
        await pg.StartAsync();
        return pg;
    }

    public async Task StartAsync()
    {
        // The -w option waits until the server is up, so callers can connect on return. The -l
        // option sends the server's output to a file; otherwise it would hold on to the command's
        // pipes, and RunAsync would wait for their end. Turning fsync off saves time and risks
        // data only if the whole machine goes down.
        var (code, output) = await Processes.AsPostgresAsync(Path.Combine(_bin, "pg_ctl"), "-D", _folder + "/data", "-l", _folder + "/log", "-w",
            "-o", $"-c listen_addresses=127.0.0.1 -p {Port} -k {_folder} -c fsync=off", "start");
        Assert.True(code == 0, "pg_ctl start: " + output);
    }

    public async Task StopAsync()
    {
        // An immediate stop skips the final checkpoint, much like a crash. The data folder stays,
        // and the next StartAsync recovers from the write-ahead log on the same port.
        var (code, output) = await Processes.AsPostgresAsync(Path.Combine(_bin, "pg_ctl"), "-D", _folder + "/data", "-m", "immediate", "-w", "stop");
        Assert.True(code == 0, "pg_ctl stop: " + output);
    }

    public async ValueTask DisposeAsync()
    {
        // The exit code is ignored, because a test may have stopped the server already. A folder
        // that cannot be deleted does not fail the test either.
        await Processes.AsPostgresAsync(Path.Combine(_bin, "pg_ctl"), "-D", _folder + "/data", "-m", "immediate", "-w", "stop");
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A standalone service node in a process of its own, so a test can kill -9 it.</summary>
internal sealed class NodeProcess : IAsyncDisposable
{
    private readonly Process _process;

    private readonly List<string> _output;

    private NodeProcess(Process process, int port, List<string> output)
    {
        _output = output;
        _process = process;
        Port = port;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/leaderboard/api/"), Timeout = TimeSpan.FromSeconds(10) };
    }

    public int Port { get; }

    public HttpClient Http { get; }

    /// <summary>The lines the node printed so far (its console log).</summary>
    public List<string> Output
    {
        get { lock (_output) return [.. _output]; }
    }

    public static string ServiceDll => Path.Combine(AppContext.BaseDirectory, "GermGuard.Leaderboard.dll");

    /// <summary>A node over <paramref name="store"/>; <paramref name="more"/> options override the defaults (limits off, no request log).</summary>
    public static Task<NodeProcess> StartAsync(SharedStore store, string redis, params string[] more) =>
        StartAsync(["--postgres", store.Postgres, "--redis", redis, "--redis-prefix", store.RedisPrefix, .. more]);

    /// <summary>A node over its own SQLite file at <paramref name="db"/>.</summary>
    public static Task<NodeProcess> StartSqliteAsync(string db, params string[] more) => StartAsync(["--db", db, .. more]);

    /// <summary>A node with <paramref name="store"/> arguments; "{port}" in them stands for its public port.</summary>
    private static async Task<NodeProcess> StartAsync(params string[] store)
    {
        var port = Processes.FreePort();
        store = [.. store.Select(a => a.Replace("{port}", port.ToString(CultureInfo.InvariantCulture)))];
        var output = new List<string>();
        // The defaults first: a later switch of the same name wins.
        var process = Processes.Start(line => { lock (output) output.Add(line); }, "dotnet", [ServiceDll, "--urls", $"http://127.0.0.1:{port}",
            "--create-limit", "0", "--update-limit", "0", "--request-log", "false", "--fair-play", "false", .. store]);
        var node = new NodeProcess(process, port, output);
        await Processes.WaitUntilAsync(async () => (await node.Http.GetAsync("datetime")).IsSuccessStatusCode, TimeSpan.FromSeconds(30), "node");
        return node;
    }

    /// <summary>SIGKILL: no shutdown, no flush, nothing finished.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
            _process.Kill();
        // Also reached when the process has already ended, so Kill may be called again, as
        // DisposeAsync does after a test's own Kill.
        _process.WaitForExit();
    }

    public ValueTask DisposeAsync()
    {
        // Has to come before the process object is disposed, since Kill still asks it whether the
        // process has exited.
        Kill();
        Http.Dispose();
        _process.Dispose();
        return ValueTask.CompletedTask;
    }
}
