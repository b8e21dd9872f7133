/*
 * Throws a seeded mix of valid and malformed requests at a running service and judges it by its
 * answers. RunAsync registers a few players for real tokens, has Build draw all the requests up
 * front, then sends them in parallel while tallying statuses. Afterwards it reads the top list
 * back to see whether a bad name, flag or score got stored. The exit code is 0 only with no 5xx
 * answer and no bad row; connection failures are printed but do not fail the run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace GermGuard.Leaderboard.Bench;

/// <summary>
/// Random methods, paths, headers and bodies at the service; counts the answers by status and
/// fails on any 5xx. At the end every listed name must still obey the name rules.
/// </summary>
internal static class Fuzzer
{
    /// <summary>
    /// Build draws evenly from this array, so repeating an entry raises its share: /user/create
    /// comes up 3 times in 18.
    /// </summary>
    private static readonly string[] Paths =
    [
        "/user/create", "/user/create", "/user/create", "/user/update", "/user/update", "/user/ranking",
        "/top/100", "/top/50", "/datetime", "/top/101", "/user", "/", "/user/create/", "/USER/CREATE",
        "/user/%00", "/top/%2e%2e/100", "/user/ranking?token=x", "/" + new string('a', 3000),
    ];

    /// <summary>
    /// Weighted by repetition like the paths. The null entry makes ToMessage send the body with no
    /// Content-Type header at all.
    /// </summary>
    private static readonly string?[] ContentTypes =
    [
        "application/x-www-form-urlencoded", "application/x-www-form-urlencoded", "application/x-www-form-urlencoded",
        "application/x-www-form-urlencoded; charset=utf-8", "APPLICATION/X-WWW-FORM-URLENCODED", "multipart/form-data; boundary=b",
        "application/json", "text/plain", "garbage", ";;;", null,
    ];

    private static readonly string[] Fields = ["username", "flag", "score", "game_data", "Username", "x", "", "token"];

    public static async Task<int> RunAsync(Args args)
    {
        var baseUrl = args.Text("base").TrimEnd('/');
        var count = args.Number("count", 10_000);
        // The same seed repeats the same draws, but the tokens registered below are new in each
        // run.
        var random = new Random(args.Number("seed", 1));
        var connections = args.Number("connections", 8);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };

        // A few real tokens, so some requests pass the token check and reach the form checks.
        var tokens = new List<string>();
        // A refused registration only leaves the list shorter; Build also copes with an empty one.
        // The name is cut to 20 characters, "fuzz" and 16 hex digits.
        for (var i = 0; i < 4; i++)
        {
            using var reply = await http.PostAsync(baseUrl + "/user/create",
                new FormUrlEncodedContent([new("username", $"fuzz{Guid.NewGuid():N}"[..20]), new("flag", "1"), new("score", "0")]));
            if (reply.IsSuccessStatusCode)
                tokens.Add(JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString()!);
        }

        var statuses = new SortedDictionary<int, int>();
        var failures = 0;
        var fiveHundreds = new List<string>();
        // ToList draws every request here, on one thread: Random is not thread-safe, and drawing
        // inside the parallel loop would also make the sequence depend on timing.
        var requests = Enumerable.Range(0, count).Select(_ => Build(random, baseUrl, tokens)).ToList();
        var watch = Stopwatch.StartNew();
        await Parallel.ForEachAsync(requests, new ParallelOptions { MaxDegreeOfParallelism = connections }, async (r, cancel) =>
        {
            using var request = r.ToMessage();
            int status;
            try
            {
                using var reply = await http.SendAsync(request, cancel);
                await reply.Content.ReadAsByteArrayAsync(cancel);
                status = (int)reply.StatusCode;
            }
            catch (HttpRequestException)
            {
                Interlocked.Increment(ref failures); // e.g. the server closing on an oversized body
                return;
            }
            // Guards both the tally and the list of 5xx samples, which the parallel sends share.
            // Samples stop at 20, while the tally keeps the full count.
            lock (statuses)
            {
                statuses[status] = statuses.GetValueOrDefault(status) + 1;
                if (status >= 500 && fiveHundreds.Count < 20)
                    fiveHundreds.Add($"{r.Method} {r.Path} [{r.ContentType}] {r.Body.Length} bytes");
            }
        });

        var serverErrors = statuses.Where(s => s.Key >= 500).Sum(s => s.Value);
        Console.WriteLine($"fuzz: {count} requests in {watch.Elapsed.TotalSeconds:0.0} s; statuses " +
                          string.Join(", ", statuses.Select(s => $"{s.Key}: {s.Value}")) + $"; connection failures {failures}");
        Console.WriteLine($"fuzz: 5xx answers: {serverErrors}");
        foreach (var line in fiveHundreds)
            Console.WriteLine("  5xx: " + line);

        // Runs after the last send, so names stored by the fuzzed requests can show up in the
        // list.
        var broken = await CheckListedNamesAsync(http, baseUrl);
        Console.WriteLine($"fuzz: listed names breaking the rules: {broken}");
        return serverErrors == 0 && broken == 0 ? 0 : 1;
    }

    /// <summary>
    /// Counts bad rows among those /top/100 returns. A row that breaks several rules counts once,
    /// and a null name is read as empty and so counts as bad.
    /// </summary>
    private static async Task<int> CheckListedNamesAsync(HttpClient http, string baseUrl)
    {
        var list = JsonDocument.Parse(await http.GetStringAsync(baseUrl + "/top/100")).RootElement.GetProperty("list");
        var broken = 0;
        foreach (var row in list.EnumerateArray())
        {
            var name = row.GetProperty("username").GetString() ?? "";
            var runes = name.EnumerateRunes().ToList();
            // Length is counted in runes, not chars: an emoji such as U+1F600 is two chars but one
            // of the 24 allowed.
            var bad = runes.Count is 0 or > 24 || name != name.Trim() || !name.IsNormalized(NormalizationForm.FormC)
                || runes.Any(r => Rune.GetUnicodeCategory(r) is System.Globalization.UnicodeCategory.Control
                    or System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.Surrogate)
                || row.GetProperty("flag").GetInt32() is < 0 or > 80 || row.GetProperty("score").GetInt32() < 0;
            if (bad)
                broken++;
        }
        return broken;
    }

    private static FuzzRequest Build(Random random, string baseUrl, List<string> tokens)
    {
        var path = Paths[random.Next(Paths.Length)];
        // The comparison is case-sensitive, so /user/create/ counts as posted, but /USER/CREATE
        // does not and mostly goes out as GET.
        var posted = path.StartsWith("/user/create", StringComparison.Ordinal) || path.StartsWith("/user/update", StringComparison.Ordinal);
        // Mostly the method the path takes, so most requests get past routing to the checks.
        var method = random.Next(10) switch { < 8 => posted ? "POST" : "GET", 8 => "PUT", _ => posted ? "GET" : "POST" };
        // The pattern "5 or _" matches any value, so with tokens at hand both 5 and 6 send a real
        // one, 2 draws in 7. Without tokens both fall through to the last arm.
        var authorization = random.Next(7) switch
        {
            0 => null,
            1 => "Bearer ",
            2 => "Bearer " + RandomAscii(random, random.Next(0, 80)),
            3 => "Basic " + RandomAscii(random, 20),
            4 => "Bearer " + new string('A', 43),
            5 or _ when tokens.Count > 0 => "Bearer " + tokens[random.Next(tokens.Count)],
            _ => RandomAscii(random, 30),
        };
        var contentType = ContentTypes[random.Next(ContentTypes.Length)];
        // One body in eight is raw bytes; the rest are forms, whatever content type was drawn.
        var body = random.Next(8) == 0 ? RandomBytes(random) : Encoding.UTF8.GetBytes(RandomForm(random));
        return new FuzzRequest(method, baseUrl + path, path, authorization, contentType, body);
    }

    private static string RandomForm(Random random)
    {
        var parts = new List<string>();
        // Gives 0 to 6 fields; with 0 the form is usually an empty body.
        var fields = random.Next(0, 7);
        for (var i = 0; i < fields; i++)
        {
            // A random key is not escaped, so it may itself hold "&", "=" or "%" and change how
            // the form splits.
            var key = random.Next(6) == 0 ? RandomAscii(random, 5) : Fields[random.Next(Fields.Length)];
            parts.Add(random.Next(15) == 0 ? key : key + "=" + RandomValue(random));
        }
        // One form in twenty gains 30 to 59 extra pairs, to press on the number of fields.
        if (random.Next(20) == 0)
            parts.AddRange(Enumerable.Repeat("a=1", random.Next(30, 60)));
        return string.Join(random.Next(20) == 0 ? "&&" : "&", parts);
    }

    /// <summary>
    /// Arms that call EscapeDataString deliver odd text in well-formed encoding; the others go out
    /// raw, so the percent signs and pluses reach the form decoder as they stand. A draw of 13
    /// takes the last arm, a plain number from 0 to 99.
    /// </summary>
    private static string RandomValue(Random random) => random.Next(14) switch
    {
        0 => random.Next().ToString(CultureInfo.InvariantCulture),
        1 => "-" + random.Next(),
        2 => random.NextInt64().ToString(CultureInfo.InvariantCulture),
        3 => "abc",
        4 => Uri.EscapeDataString(RandomUnicode(random, random.Next(1, 40))),
        5 => Uri.EscapeDataString(new string('x', random.Next(20, 6000))),
        6 => "%" + RandomAscii(random, 2),
        7 => "%ED%A0%80%FF%FE%C0%AF",
        8 => "%00%01%1B%7F",
        9 => Uri.EscapeDataString("\u202E\u200D\uFEFF\U0001F600\u0301\u0301"),
        10 => "",
        11 => "+++",
        12 => Uri.EscapeDataString(new string('\u0301', random.Next(1, 200))),
        _ => random.Next(0, 100).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Printable ASCII without the space: the upper bound is exclusive, so the last character is
    /// 0x7E.
    /// </summary>
    private static string RandomAscii(Random random, int length) =>
        new(Enumerable.Range(0, length).Select(_ => (char)random.Next(0x21, 0x7F)).ToArray());

    /// <summary>
    /// The length counts code points, so the string can have up to twice as many chars. The first
    /// four ranges are those that take one, two, three and four bytes in UTF-8.
    /// </summary>
    private static string RandomUnicode(Random random, int length)
    {
        var text = new StringBuilder();
        for (var i = 0; i < length; i++)
        {
            var c = random.Next(6) switch
            {
                0 => random.Next(0, 0x80),
                1 => random.Next(0x80, 0x800),
                2 => random.Next(0x800, 0x10000),
                3 => random.Next(0x10000, 0x110000),
                4 => random.Next(0xD800, 0xE000), // a lone half of a pair
                _ => random.Next(0x41, 0x7B),
            };
            // Tests the value rather than the arm, since the 0x800 to 0xFFFF range can also draw a
            // surrogate, and ConvertFromUtf32 throws on those.
            if (c is >= 0xD800 and < 0xE000)
                text.Append((char)c);
            else
                text.Append(char.ConvertFromUtf32(c));
        }
        return text.ToString();
    }

    private static byte[] RandomBytes(Random random)
    {
        // The inner draw picks the limit first: one time in three up to 39,999 bytes, otherwise up
        // to 299. Zero is possible in both.
        var bytes = new byte[random.Next(0, random.Next(3) == 0 ? 40_000 : 300)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Holds plain data so that requests can be drawn ahead and turned into messages only when
    /// sent. Path is kept beside Url for the 5xx lines.
    /// </summary>
    private sealed record FuzzRequest(string Method, string Url, string Path, string? Authorization, string? ContentType, byte[] Body)
    {
        public HttpRequestMessage ToMessage()
        {
            var message = new HttpRequestMessage(new HttpMethod(Method), Url);
            // Added without validation, because the client's own header parsing would otherwise
            // reject malformed values before they reached the service.
            if (Authorization is not null)
                message.Headers.TryAddWithoutValidation("Authorization", Authorization);
            // POST and PUT carry content even when the body is empty. A GET never does, so its
            // drawn body is dropped, though a 5xx line still prints that body's length.
            if (Method is "POST" or "PUT" || Body.Length > 0 && Method != "GET")
            {
                message.Content = new ByteArrayContent(Body);
                if (ContentType is not null)
                    message.Content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
            }
            return message;
        }
    }
}
