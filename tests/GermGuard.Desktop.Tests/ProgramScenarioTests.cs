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
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-online-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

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
        bool offline = file.StartsWith("desktop/", StringComparison.Ordinal);
        Play(new Options { Headless = true, Offline = offline, DataDir = _dir, Script = Path.Combine(RepoRoot(), "scenarios", file) });
    }

    /// <summary>The README's shared board: the service on its own, the game pointed at it with --server.</summary>
    [Theory]
    [MemberData(nameof(OnlineFiles))]
    public async Task An_online_scenario_passes_against_a_standalone_service_through_server(string file)
    {
        await using var service = await LeaderboardHost.StartAsync(Path.Combine(_dir, "shared.db"), port: 0,
            new LeaderboardOptions { RequestLog = false, MaxFlag = GermGuard.Art.Countries.Count - 1 });
        var player = Directory.CreateDirectory(Path.Combine(_dir, "player")).FullName;
        Play(new Options { Headless = true, DataDir = player, Server = service.BaseUrl, Script = Path.Combine(RepoRoot(), "scenarios", file) });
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
        using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl + "/") };
        async Task<string> Shown(string name, int score = 0)
        {
            using var reply = await http.PostAsync("user/create", new FormUrlEncodedContent(
                [new("username", name), new("flag", "1"), new("score", score.ToString(CultureInfo.InvariantCulture))]));
            var body = await reply.Content.ReadAsStringAsync();
            if (reply.IsSuccessStatusCode) return "";
            return JsonDocument.Parse(body).RootElement.GetProperty("errors").EnumerateObject().First().Value[0].GetString()!;
        }

        Assert.Equal("", await Shown("Ana"));
        var texts = new[]
        {
            await Shown("ＡＮＡ"), await Shown("p\u0430ypal"), await Shown("x" + new string('\u0301', 5)),
            await Shown(new string('a', 25)), await Shown("a\u202Eb"), await Shown("\u2800"), await Shown(" "),
            await Shown("Bo", score: 12),
        };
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
