/*
 * Starts a leaderboard service on a database in a temporary folder, posts registrations it must
 * refuse, and looks each refusal up in the Spanish and German tables.
 */
using System.Text.Json;
using GermGuard.Game.Localization;
using GermGuard.Leaderboard;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// The registration popup shows the first text of a refusal: each text a real service answers a
/// refused name or level with reads in the player's language.
/// </summary>
public sealed class ServiceRefusalTextsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-refusals-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Every_refusal_of_a_registration_is_in_every_languages_table()
    {
        await using var service = await LeaderboardHost.StartAsync(Path.Combine(_dir, "board.db"), port: 0,
            new LeaderboardOptions { RequestLog = false, FairPlay = true, CreatePermitsPerMinute = 0 });
        using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl + "/") };
        // Gives the first message of the first refused field. An accepted registration gives an
        // empty text, which the count below then catches.
        async Task<string> Shown(string name, int score = 0)
        {
            using var reply = await http.PostAsync("user/create", new FormUrlEncodedContent(
                [new("username", name), new("flag", "1"), new("score", score.ToString())]));
            var body = await reply.Content.ReadAsStringAsync();
            if (reply.IsSuccessStatusCode) return "";
            return JsonDocument.Parse(body).RootElement.GetProperty("errors").EnumerateObject().First().Value[0].GetString()!;
        }

        // Registered first, so that the name is taken when its full-width spelling is posted next.
        Assert.Equal("", await Shown("Ana"));
        var texts = new[]
        {
            await Shown("ＡＮＡ"), await Shown("p\u0430ypal"), await Shown("x" + new string('\u0301', 5)),
            await Shown(new string('a', 25)), await Shown("a\u202Eb"), await Shown("\u2800"), await Shown(" "),
            await Shown("Bo", score: 12),
        };
        // Doubles and empty texts both lower the count: eight refusals must give eight different
        // texts, so one accepted name or one shared message leaves seven and fails.
        Assert.Equal(texts.Length, texts.Distinct().Count(t => t.Length > 0));
        foreach (var language in new[] { Language.Spanish, Language.German })
        {
            var localizer = new Localizer(language);
            foreach (var text in texts)
                Assert.NotEqual(text, localizer.Display(text));
            // The localizer records lookups it has no entry for; none may be left after the texts
            // were displayed.
            Assert.Empty(localizer.Misses);
        }
    }
}
