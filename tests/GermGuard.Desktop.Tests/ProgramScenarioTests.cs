/*
 * Plays scenario scripts through a headless GameSession inside the test process, and compares a
 * real leaderboard service's refusals with the game's language tables. Files and OnlineFiles list
 * the scripts by folder and name; the theories turn each name into Options and hand them to Play,
 * which starts the session, runs it and judges it by its result and its printed lines. Play swaps
 * the process-wide Console.Out for the length of a run and puts it back. Profiles, databases and
 * the generated script live in the instance's temporary folder.
 */
using System.Globalization;
using System.Text.Json;
using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;
using GermGuard.Game.Localization;
using GermGuard.Leaderboard;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// The scenarios that need the program itself, played headless through it: scenarios/online against
/// its built-in leaderboard service, scenarios/desktop (its own keys) offline.
/// </summary>
public sealed class ProgramScenarioTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each case, so a case starts on an empty folder and sees no
    /// profile or database left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-online-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each entry is folder and file name joined by "/", on every platform, because the theory
    /// reads the mode back from that prefix.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "online", "desktop" })
            foreach (var f in Directory.GetFiles(Path.Combine(Repo.Root(), "scenarios", folder), "*.scenario").OrderBy(static f => f))
                data.Add(folder + "/" + Path.GetFileName(f));
        return data;
    }

    public static TheoryData<string> OnlineFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(RepoRoot(), "scenarios", "online"), "*.scenario").OrderBy(static f => f))
            data.Add("online/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_program_scenario_passes_headless(string file)
    {
        // "desktop/x.scenario" gives Offline = true; "online/x.scenario" gives false and, with no
        // Server named, leaves the game to its own service.
        bool offline = file.StartsWith("desktop/", StringComparison.Ordinal);
        Play(new Options { Headless = true, Offline = offline, DataDir = _dir, Script = Path.Combine(RepoRoot(), "scenarios", file) });
    }

    /// <summary>The README's shared board: the service on its own, the game pointed at it with --server.</summary>
    [Theory]
    [MemberData(nameof(OnlineFiles))]
    public async Task An_online_scenario_passes_against_a_standalone_service_through_server(string file)
    {
        // Port 0 lets the system pick a free port, so the address is known only once the service
        // has started and must be read from BaseUrl. Country indexes start at 0, hence Count - 1
        // for the highest flag.
        await using var service = await LeaderboardHost.StartAsync(Path.Combine(_dir, "shared.db"), port: 0,
            new LeaderboardOptions { RequestLog = false, MaxFlag = GermGuard.Art.Countries.Count - 1 });
        // The game gets a folder of its own, apart from the service's shared.db one level up, so
        // the two meet only through the address.
        var player = Directory.CreateDirectory(Path.Combine(_dir, "player")).FullName;
        Play(new Options { Headless = true, DataDir = player, Server = service.BaseUrl, Script = Path.Combine(RepoRoot(), "scenarios", file) });
    }

    /// <summary>
    /// Registering against a service that is down, or one that takes the connection and never
    /// answers: Enter turns a spinner while the request is out, the popup ends it with its word
    /// within 10 s, and Later still lets the player in.
    /// </summary>
    [Theory]
    [InlineData(true, GermGuard.Game.Online.Ranking.NoAnswer)]
    [InlineData(false, GermGuard.Game.Online.Ranking.NotReached)]
    public void Registering_against_a_dead_service_ends_with_a_message_within_ten_seconds(bool listening, string said)
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // The port has to be read while the listener runs; once stopped it no longer reports the
        // port the system assigned.
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var held = new List<System.Net.Sockets.Socket>();
        // Stopping the listener leaves a port nobody answers on, so connecting fails. Otherwise
        // the accepted sockets are kept in the list, which holds the connections open and silent.
        if (!listening) listener.Stop();
        else _ = Task.Run(async () =>
        {
            // Takes every connection and says nothing.
            try { while (true) lock (held) held.Add(listener.AcceptSocket()); }
            catch (System.Net.Sockets.SocketException) { }
            await Task.CompletedTask;
        });
        var script = Path.Combine(_dir, "dead.scenario");
        // Only a held connection is sure to be still out after 30 frames. A refused one may end
        // sooner, so that case leaves the line blank and checks just the outcome.
        string whileOut = listening ? "frames 30\nexpect field Ranking.sending == true\nexpect active Ranking.Enter_Spinner" : "";
        File.WriteAllText(script, $"""
            until active MainMenu.LOGIN_popup within 30
            type Ranking.Username Ana
            select Ranking.Country 5
            click Ranking.Enter
            {whileOut}
            until field Ranking.sending == false within 10
            frames 1
            expect inactive Ranking.Enter_Spinner
            expect text Ranking.resp == "{said}"
            expect active MainMenu.LOGIN_popup
            click Ranking.Later
            expect inactive MainMenu.LOGIN_popup
            click MainMenu.Start_But
            until active MainMenu.WashHands_popup within 5
            """);
        try
        {
            // The ten-second limit is the script's own "within 10"; these 40 seconds of real time
            // bound the whole run, start-up included.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Play(new Options { Headless = true, DataDir = _dir, Server = $"http://127.0.0.1:{port}/leaderboard/api", Script = script });
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(40), $"took {watch.Elapsed}");
        }
        finally
        {
            // Stop must come before the lock: the accepting task holds the lock while it blocks in
            // AcceptSocket, and only stopping the listener makes that call throw and let go.
            listener.Stop();
            lock (held) foreach (var socket in held) socket.Dispose();
        }
    }

    /// <summary>
    /// The registration popup shows the first text of a refusal: each text a real service answers a
    /// refused name or level with reads in the player's language.
    /// </summary>
    [Fact]
    public async Task Every_refusal_of_a_registration_is_in_every_languages_table()
    {
        await using var service = await LeaderboardHost.StartAsync(Path.Combine(_dir, "board.db"), port: 0,
            new LeaderboardOptions { RequestLog = false, FairPlay = true, CreatePermitsPerMinute = 0 });
        // The closing slash matters: without it, resolving "user/create" would replace the last
        // segment of the base path instead of adding to it.
        using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl + "/") };
        // Gives "" for an accepted name, otherwise the first message of the first field under
        // "errors".
        async Task<string> Shown(string name, int score = 0)
        {
            using var reply = await http.PostAsync("user/create", new FormUrlEncodedContent(
                [new("username", name), new("flag", "1"), new("score", score.ToString(CultureInfo.InvariantCulture))]));
            var body = await reply.Content.ReadAsStringAsync();
            if (reply.IsSuccessStatusCode) return "";
            return JsonDocument.Parse(body).RootElement.GetProperty("errors").EnumerateObject().First().Value[0].GetString()!;
        }

        // Ana is registered before the full-width spelling of the same name is tried below.
        Assert.Equal("", await Shown("Ana"));
        var texts = new[]
        {
            await Shown("ＡＮＡ"), await Shown("p\u0430ypal"), await Shown("x" + new string('\u0301', 5)),
            await Shown(new string('a', 25)), await Shown("a\u202Eb"), await Shown("\u2800"), await Shown(" "),
            await Shown("Bo", score: 12),
        };
        // All eight must be refused, each with a different text: an accepted name yields "" and a
        // repeated text collapses, and either brings the count below 8.
        Assert.Equal(texts.Length, texts.Distinct().Count(t => t.Length > 0));
        foreach (var language in new[] { Language.Spanish, Language.German })
        {
            var localizer = new Localizer(language);
            foreach (var text in texts)
                Assert.NotEqual(text, localizer.Display(text));
            Assert.Empty(localizer.Misses);
        }
    }

    private static void Play(Options options)
    {
        var output = new StringWriter();
        var stdout = Console.Out;
        int result;
        // The session is declared inside the try, so it is disposed before the finally restores
        // the console, and what it prints while closing is captured too.
        Console.SetOut(output);
        try
        {
            using var session = GameSession.Start(options, out _);
            Assert.True(session is not null, output.ToString());
            result = HeadlessHost.Run(session!);
        }
        finally { Console.SetOut(stdout); }
        var lines = output.ToString().Split('\n');
        Assert.True(result == 0, string.Join("\n", lines.TakeLast(15)));
        Assert.Contains("scenario passed", lines.Select(l => l.Trim()));
    }

    internal static string RepoRoot() => Repo.Root();
}
