/*
 * Checks the leaderboard's public HTML page, three times through headless Chromium and once
 * through a plain HttpClient for headers and raw markup. The cases live in the abstract PageTests,
 * and its two sealed subclasses supply only the store mode, so the same cases run against both
 * stores. A browser test starts the service, fills it with players, opens pages with Playwright,
 * compares the rendered text with the data it put in and leaves screenshots behind. Console errors
 * and script faults gather in a list per window size, which must be empty at the end of the
 * ordinary navigation.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Playwright;
using Xunit.Abstractions;

namespace GermGuard.Leaderboard.Tests;

/// <summary>The public page, in both store modes.</summary>
public abstract class PageTests(ITestOutputHelper output) : StoreModeCases
{
    /// <summary>
    /// As a name this would turn into a bold element and a picture request if the page wrote it out
    /// unescaped.
    /// </summary>
    private const string Markup = "<b>bold</b><img src=x>";

    // Names in several scripts, best first; the flag numbers are countries of the game's list.
    private static readonly (string Name, int Flag, int Score)[] Players =
    [
        ("李小龍", 13, 40),
        ("さくら", 38, 35),
        (Markup, 7, 33),
        ("김민준", 62, 30),
        ("محمد", 20, 28),
        ("דוד", 36, 25),
        ("अर्जुन", 32, 22),
        ("สมชาย", 73, 20),
        ("Zoë 🦠", 7, 18),
        ("Ana", 0, 10),
        ("Bea", 0, 10),
    ];

    [SkippableFact]
    public async Task The_page_reads_in_a_real_browser_with_medals_flags_and_every_name_as_text()
    {
        await using var service = await StartAsync();
        // Players is already sorted by falling score, so the page can be compared with the array
        // as it stands; Ana and Bea, tied at 10, are expected in array order too.
        foreach (var (name, flag, score) in Players)
            await service.CreateAsync(name, flag, score);
        var root = $"http://127.0.0.1:{service.Host.Port}/";

        using var playwright = await Playwright.CreateAsync();
        // Declared after playwright and therefore disposed before it, so the browser closes while
        // its driver still runs.
        await using var browser = await LaunchAsync(playwright);
        var folder = ShotFolder();

        // The steps only read from the service, so the second window size meets the same data as
        // the first.
        foreach (var (label, width, height) in new[] { ("desktop", 1280, 900), ("phone", 390, 844) })
        {
            var problems = new List<string>();
            // The listeners are attached before the first navigation, so faults during the initial
            // load are caught as well.
            var page = await NewPageAsync(browser, width, height, problems);

            var reply = await page.GotoAsync(root);
            Assert.Equal(200, reply!.Status);
            Assert.Equal(Players.Select(p => p.Name), await page.Locator("tbody bdi.name").AllInnerTextsAsync());
            // The level a player is on, as the game shows it: one more than the levels won.
            Assert.Equal(Players.Select(p => (p.Score + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                await page.Locator("tbody td.score").AllInnerTextsAsync());
            Assert.Equal(0, await page.Locator("tbody b").CountAsync()); // the markup name is text, not markup
            // The first three places are medal pictures with no text of their own, so the place is
            // read from their alt text; from the fourth row on it is plain text.
            Assert.Equal(["1", "2", "3"], await page.Locator("tbody td.place img").EvaluateAllAsync<string[]>("e => e.map(i => i.alt)"));
            // Players on one level share its place.
            Assert.Equal(["4", "5", "6", "7", "8", "9", "10", "10"], (await page.Locator("tbody td.place").AllInnerTextsAsync()).Skip(3));
            // A picture that failed to load has a natural width of 0, so the width shows that real
            // image data arrived.
            var flags = await page.Locator("tbody td.player img").EvaluateAllAsync<int[]>("e => e.map(i => i.complete ? i.naturalWidth : 0)");
            // Flag 0 means no picture: Ana and Bea have none, which leaves 9 pictures for the 11
            // players.
            Assert.Equal(Players.Count(p => p.Flag != 0), flags.Length);
            Assert.All(flags, w => Assert.True(w > 0));
            // Content wider than the window would make the document scroll sideways, most likely
            // on the 390 pixel phone.
            Assert.True(await page.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth"),
                $"the {label} page scrolls sideways");
            // Window size and store mode are part of the name, so the runs do not overwrite each
            // other in a kept folder.
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"world-{label}-{Mode}.png"), FullPage = true });

            // The country tab: a plain form, no script.
            await page.ClickAsync("text=By country");
            // Nothing is chosen yet, and the list says so.
            Assert.Equal("", await page.InputValueAsync("select#flag"));
            Assert.Equal("Choose a country", await page.EvalOnSelectorAsync<string>("select#flag", "s => s.options[s.selectedIndex].text"));
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"country-unchosen-{label}-{Mode}.png") });
            await page.SelectOptionAsync("select#flag", "7");
            await page.ClickAsync("button[type=submit]");
            // Two players carry flag 7, with scores 33 and 18, and the country list keeps them in
            // that order.
            Assert.Equal([Markup, "Zoë 🦠"], await page.Locator("tbody bdi.name").AllInnerTextsAsync());
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"country-{label}-{Mode}.png"), FullPage = true });

            await page.ClickAsync("text=This week");
            // The players were only created with a starting score and never updated, and that
            // alone must not put them on the weekly board.
            Assert.Contains("Nobody is on this board yet", await page.InnerTextAsync("main"));
            // Checked last, so the list covers the whole path through the tabs and not just the
            // first load.
            Assert.Empty(problems);
            await page.CloseAsync();
        }
    }

    [SkippableFact]
    public async Task A_verified_best_shows_a_check_mark_that_downloads_its_replay()
    {
        // A fixture takes the place of the real verifier, so a short made-up replay is enough to
        // earn the mark.
        await using var service = await StartAsync(o => o.Verifier = new FixtureVerifier());
        var ana = await service.CreateAsync("Ana", 3);
        // Bo reaches 4 without a replay and Ana 3 with one, so the mark has to follow the verified
        // replay and not the higher score.
        await service.UpdateAsync(await service.CreateAsync("Bo", 5), 4);
        using (var won = await service.PostAsync("/user/update", "score=3&replay=" + FixtureVerifier.Won(3), ana))
            await TestService.OkJsonAsync(won);

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium(),
            Headless = true,
            Args = ["--no-sandbox"],
        });
        // Downloads must be accepted here, or the file would not be available to the test.
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { AcceptDownloads = true, ViewportSize = new ViewportSize { Width = 390, Height = 600 } });
        await page.GotoAsync($"http://127.0.0.1:{service.Host.Port}/");
        // Only Ana's row has the mark, and it says what it is to a screen reader.
        Assert.Equal(["Ana"], await page.Locator("tbody tr:has(a.verified) bdi.name").AllInnerTextsAsync());
        // TextContent also returns text that is hidden by styling, which is how the words meant
        // for a screen reader can be read.
        Assert.Equal("\u2713 verified, download the replay", (await page.Locator("a.verified").TextContentAsync())?.Trim());
        var folder = Directory.CreateTempSubdirectory("germguard-page-").FullName;
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"verified-{Mode}.png"), FullPage = true });
        output.WriteLine("page screenshot: " + folder);

        // The wait is set up before the click runs, so even an immediate download is not missed.
        var download = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync("a.verified"));
        // The number in the file name is the score sent with the replay, 3, while the list shows
        // one more than the score.
        Assert.Equal("germguard-level-3.ggreplay", download.SuggestedFilename);
        Assert.Equal("won:3", await File.ReadAllTextAsync((await download.PathAsync())!));
    }

    [SkippableFact]
    public async Task The_achievements_tab_shows_each_shares_and_a_players_page_what_they_hold()
    {
        // A fixed clock keeps the dated achievements below independent of the day on which the
        // test runs.
        await using var service = await StartAsync(o => o.Time = new ManualClock(BoardTests.Christmas));
        // Tokens are added in the order of Players, so an index means the same player in both;
        // index 8 is Zoë.
        var tokens = new List<string>();
        foreach (var (name, flag, score) in Players)
            tokens.Add(await service.CreateAsync(name, flag, score));
        // Zoë holds three; the first win is held by four of the eleven players.
        await AchievementTests.SendAsync(service, tokens[8], "first_win:2026-12-01", "levels_10:2026-12-20", "smash_100:2026-12-24");
        // The first three players join Zoë, which makes four holders of the first win.
        foreach (var other in tokens.Take(3))
            await AchievementTests.SendAsync(service, other, "first_win:2026-12-02");
        var root = $"http://127.0.0.1:{service.Host.Port}/";

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await LaunchAsync(playwright);
        var folder = ShotFolder();
        foreach (var (label, width, height) in new[] { ("desktop", 1280, 900), ("phone", 390, 844) })
        {
            var problems = new List<string>();
            var page = await NewPageAsync(browser, width, height, problems);
            await page.GotoAsync(root);
            await page.ClickAsync("nav.tabs >> text=Achievements");
            // A locator is looked up again at each use, so it can be defined once and read
            // repeatedly while the page fills.
            var items = page.Locator("li.award");
            // The list shows the full catalogue, including achievements that nobody holds.
            Assert.Equal(GermGuard.Awards.AchievementCatalog.All.Length, await items.CountAsync());
            Assert.Equal("First win", await items.Nth(0).Locator("strong").InnerTextAsync());
            // 4 of 11 players is 36.36 percent, shown with one decimal; an achievement without
            // holders reads "0 %" with none.
            Assert.Equal("36.4 %", await items.Nth(0).Locator(".share b").InnerTextAsync());
            Assert.Equal("4 players", await items.Nth(0).Locator(".share small").InnerTextAsync());
            Assert.Equal("0 %", await items.Nth(8).Locator(".share b").InnerTextAsync());
            // Every badge and icon is a picture the service drew (drawn on first asking: they may
            // still be coming in when the list is up).
            await page.WaitForFunctionAsync("() => [...document.querySelectorAll('li.award img')].every(i => i.complete)",
                null, new PageWaitForFunctionOptions { Timeout = 30_000 });
            // A picture also counts as complete when its loading failed, so after the wait the
            // width is still needed to tell a drawn one from a broken one.
            var pictures = await page.Locator("li.award img").EvaluateAllAsync<int[]>("e => e.map(i => i.complete ? i.naturalWidth : 0)");
            Assert.All(pictures, w => Assert.True(w > 0));
            Assert.True(await page.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth"), $"the {label} list scrolls sideways");
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"achievements-{label}-{Mode}.png"), FullPage = true });

            // From the world list, a name leads to the player's page.
            await page.GotoAsync(root);
            await page.ClickAsync("tbody >> text=Zoë 🦠");
            Assert.Equal("Zoë 🦠", await page.InnerTextAsync("section.profile bdi.name"));
            // Eight players have higher scores, which gives place 9, and a score of 18 is shown as
            // level 19.
            Assert.Contains("Place 9 · Level 19", await page.InnerTextAsync("section.profile"));
            // Expected newest first, by the dates 24, 20 and 1 December, which is the reverse of
            // the order they were sent in. The inner :not(.earned) leaves out the date, which is
            // checked on its own.
            Assert.Equal(["Smash 100 viruses.", "Win 10 levels.", "Win your first level."],
                (await page.Locator("li.award:not(.locked) .what span:not(.earned)").AllInnerTextsAsync()).ToArray());
            Assert.Equal(["Earned 2026-12-24", "Earned 2026-12-20", "Earned 2026-12-01"], await page.Locator("li.award .earned").AllInnerTextsAsync());
            Assert.Equal(GermGuard.Awards.AchievementCatalog.All.Length - 3, await page.Locator("li.award.locked").CountAsync());
            Assert.True(await page.EvaluateAsync<bool>("() => document.documentElement.scrollWidth <= window.innerWidth"), $"the {label} player page scrolls sideways");
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, $"player-{label}-{Mode}.png"), FullPage = true });

            // A look-alike of a name finds its player; nobody's name answers 404 with the form again.
            var upper = await page.GotoAsync(root + "?player=ZOË%20%F0%9F%A6%A0");
            Assert.Equal(200, upper!.Status);
            // Must stay ahead of the next navigation: Chromium reports a 404 page as a console
            // error, which would land in this list.
            Assert.Empty(problems);
            var nobody = await page.GotoAsync(root + "?player=" + Uri.EscapeDataString("<b>nobody</b>"));
            Assert.Equal(404, nobody!.Status);
            // The inner text is what a reader sees, so finding the tags there letter by letter
            // shows that the name from the address was escaped.
            Assert.Contains("No player is called <b>nobody</b>.", await page.InnerTextAsync("main"));
            await page.CloseAsync();
        }
    }

    [SkippableFact]
    public async Task The_page_sends_a_strict_policy_escapes_names_and_serves_only_game_pictures()
    {
        await using var service = await StartAsync();
        await service.CreateAsync(Markup, 7, 3);
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{service.Host.Port}/") };

        using var page = await http.GetAsync("");
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        var policy = string.Join(";", page.Headers.GetValues("Content-Security-Policy"));
        // With default-src 'none', whatever no other directive opens is blocked; as script-src
        // must be absent too, scripts fall under that default and none may run.
        Assert.Contains("default-src 'none'", policy);
        Assert.DoesNotContain("script-src", policy);
        Assert.DoesNotContain("<b>bold", html);
        // The raw HTML is read here because a browser would already have turned the entities back
        // into characters.
        Assert.Contains("&lt;b&gt;bold&lt;/b&gt;&lt;img src=x&gt;", html);

        using var flag = await http.GetAsync("art/flag.7.png");
        Assert.Equal(HttpStatusCode.OK, flag.StatusCode);
        Assert.Equal("image/png", flag.Content.Headers.ContentType?.MediaType);
        // A reply without a max-age makes this comparison false, so the header has to be there as
        // well as long enough.
        Assert.True(flag.Headers.CacheControl?.MaxAge > TimeSpan.FromHours(1));
        var bytes = await flag.Content.ReadAsByteArrayAsync();
        // PNG files begin with these four bytes, so the body is checked and not just the declared
        // type.
        Assert.Equal([137, 80, 78, 71], bytes[..4]);

        // If-None-Match compares weakly: the tag itself, its weak form, a list holding it, "*".
        var tag = flag.Headers.ETag!.Tag;
        // The first four values match the picture's tag and must answer 304; the last two name
        // only other tags, so the picture is sent again. The tag already includes its quotes, so
        // putting W/ in front gives a well-formed weak tag.
        foreach (var (sent, status) in new[]
        {
            (tag, HttpStatusCode.NotModified), ("W/" + tag, HttpStatusCode.NotModified),
            ("\"other\", " + tag, HttpStatusCode.NotModified), ("*", HttpStatusCode.NotModified),
            ("\"other\"", HttpStatusCode.OK), ("W/\"other\", \"more\"", HttpStatusCode.OK),
        })
        {
            // A request message can be sent only once, so each case builds its own; the header is
            // added unvalidated to reach the service just as written.
            using var again = new HttpRequestMessage(HttpMethod.Get, "art/flag.7.png");
            again.Headers.TryAddWithoutValidation("If-None-Match", sent);
            using var cached = await http.SendAsync(again);
            // Assert.True with a message is used so that a failure names the header value that
            // caused it.
            Assert.True(status == cached.StatusCode, $"If-None-Match: {sent} answered {(int)cached.StatusCode}");
        }

        // The last path hides its slash as %2F, so the client does not resolve the two dots itself
        // and the service gets to see them.
        foreach (var path in new[] { "art/girl1.png", "art/flag.999.png", "art/..%2Fsecret.png" })
        {
            using var refused = await http.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        }
    }

    /// <summary>A page of the given size whose console errors and script faults land in problems.</summary>
    private static async Task<IPage> NewPageAsync(IBrowser browser, int width, int height, List<string> problems)
    {
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        // Only messages of type error count. Chromium also reports content blocked by the page's
        // own policy this way, so a resource the policy forbids fails the test.
        page.Console += (_, message) => { if (message.Type == "error") problems.Add(message.Text + " " + message.Location); };
        page.PageError += (_, error) => problems.Add(error);
        return page;
    }

    /// <summary>
    /// Chromium refuses to start as root with its sandbox on, which is common in containers, hence
    /// --no-sandbox. If no browser is found, Chromium() throws and the test fails rather than being
    /// skipped.
    /// </summary>
    private static Task<IBrowser> LaunchAsync(IPlaywright playwright) =>
        playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Chromium(), Headless = true, Args = ["--no-sandbox"] });

    /// <summary>Where the screenshots go: CI keeps what lands in GERMGUARD_ARTIFACTS; elsewhere a temp folder, printed.</summary>
    private string ShotFolder()
    {
        // An empty variable is treated like an unset one: both lead to a fresh temporary folder.
        var folder = Environment.GetEnvironmentVariable("GERMGUARD_ARTIFACTS") is { Length: > 0 } kept
            ? Directory.CreateDirectory(Path.Combine(kept, "leaderboard-page")).FullName
            : Directory.CreateTempSubdirectory("germguard-page-").FullName;
        output.WriteLine("page screenshots: " + folder);
        return folder;
    }

    /// <summary>The distribution's Chromium on PATH; Playwright's own browser downloads are not used.</summary>
    private static string Chromium()
    {
        // Entries are tried in PATH order, and within one folder "chromium" comes before
        // "chromium-browser"; the first existing file wins. An unset PATH yields no entries and
        // ends in the exception below.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path))
                    return path;
            }
        }
        throw new InvalidOperationException("chromium is not on PATH (Debian: apt-get install chromium)");
    }
}

/// <summary>
/// xUnit does not run an abstract class, so the inherited cases execute only through concrete types
/// such as this one.
/// </summary>
public sealed class PageTestsOnSqlite(ITestOutputHelper output) : PageTests(output)
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

public sealed class PageTestsOnShared(ITestOutputHelper output) : PageTests(output)
{
    /// <summary>
    /// Mode is the only difference from the SQLite run; it also ends up in the screenshot names,
    /// which keeps the two sets apart.
    /// </summary>
    internal override StoreMode Mode => StoreMode.Shared;
}
