/*
 * Checks what the service refuses and accepts in registrations, uploads and bearer tokens, down to
 * the exact text a player sees. The cases sit in an abstract class that two sealed classes run,
 * one per store mode. Refusal tests share the fixture's service, whose board holds one player,
 * Keeper, with flag 1 and score 5, and most of them end by checking that this row is still alone.
 * Tests that store a player start a service of their own, so the shared board stays as the others
 * expect it.
 */
using System.Globalization;
using System.Net;
using System.Text;
using GermGuard.Leaderboard.Users;

namespace GermGuard.Leaderboard.Tests;

public abstract class ValidationTests(ServiceFixture fixture)
{
    /// <summary>
    /// A valid flag and score, so that in a row built with it the refusal can come only from the
    /// other fields.
    /// </summary>
    private const string Ok = "flag=1&score=0";

    /// <summary>
    /// Escapes the name as UTF-8 bytes, for example U+0301 as %CC%81. Rows that need bytes which
    /// are not valid UTF-8 write the escapes by hand.
    /// </summary>
    private static string Name(string name) => "username=" + Uri.EscapeDataString(name);

    /// <summary>
    /// The service's wording for a repeated field, spelled out here so that a change of the text
    /// shown breaks a test.
    /// </summary>
    private static string Repeated(string field) => $"The field \"{field}\" was sent more than once.";

    /// <summary>
    /// Some rows also pin which rule wins. An empty form breaks every field rule yet reports the
    /// name. The letter a with 30 marks is too long, while z with 23 marks is exactly 24
    /// characters, passes the length rule and fails on marks. Limits are tested one step outside:
    /// 25 characters, 5 marks on a letter, flag Countries.Count, score 2147483648. AcceptedNames
    /// holds the matching values just inside for names and flags. The rows expecting Taken rely on
    /// the fixture's Keeper, matched after trimming and folding case and width.
    /// </summary>
    public static TheoryData<string, string, string> RefusedRegistrations => new()
    {
        // label, form, text the game shows
        { "spaces only", "username=%20%20%20&" + Ok, NameRules.Empty },
        { "empty name", "username=&" + Ok, NameRules.Empty },
        { "5,000 characters", Name(new string('a', 5000)) + "&" + Ok, NameRules.TooLong },
        { "25 characters", Name(new string('b', 25)) + "&" + Ok, NameRules.TooLong },
        { "a pile of combining marks", Name("a" + new string('\u0301', 30)) + "&" + Ok, NameRules.TooLong },
        { "z with 23 combining marks", Name("z" + string.Concat(Enumerable.Range(0x300, 23).Select(c => (char)c))) + "&" + Ok, NameRules.TooManyMarks },
        { "5 marks on one letter", Name("Ana x\u0300\u0301\u0302\u0303\u0304") + "&" + Ok, NameRules.TooManyMarks },
        { "Cyrillic a in a Latin name", Name("p\u0430ypal") + "&" + Ok, NameRules.MixedScripts },
        { "Greek omicron in a Latin name", Name("R\u03BFbert") + "&" + Ok, NameRules.MixedScripts },
        { "Cyrillic and Greek", Name("\u0414\u03A9") + "&" + Ok, NameRules.MixedScripts },
        { "Hebrew and Arabic", Name("\u05D3\u05E0\u0639\u0644") + "&" + Ok, NameRules.MixedScripts },
        { "a Latin and a Cyrillic word", Name("Ivan \u0418\u0432\u0430\u043D") + "&" + Ok, NameRules.MixedScripts },
        { "fullwidth name of a player already there", Name("\uFF2B\uFF45\uFF45\uFF50\uFF45\uFF52") + "&" + Ok, NameRules.Taken },
        { "game data with a right-to-left override", "username=g3&" + Ok + "&game_data=a%E2%80%AEb", PlayerFields.BadGameData },
        { "game data with bytes that are not UTF-8", "username=g4&" + Ok + "&game_data=a%FFb", PlayerFields.BadGameData },
        { "emoji joined by zero-width joiners", Name("\U0001F468\u200D\U0001F469\u200D\U0001F467") + "&" + Ok, NameRules.BadCharacters },
        { "right-to-left override", Name("\u202Eevil") + "&" + Ok, NameRules.BadCharacters },
        { "right-to-left mark", Name("\u200Fali") + "&" + Ok, NameRules.BadCharacters },
        { "zero-width space", Name("An\u200Ba") + "&" + Ok, NameRules.BadCharacters },
        { "braille blank", Name("\u2800") + "&" + Ok, NameRules.Invisible },
        { "three braille blanks", Name("\u2800\u2800\u2800") + "&" + Ok, NameRules.Invisible },
        { "hangul filler", Name("\u3164") + "&" + Ok, NameRules.Invisible },
        { "hangul choseong and jungseong fillers", Name("\u115F\u1160") + "&" + Ok, NameRules.Invisible },
        { "halfwidth hangul filler", Name("\uFFA0") + "&" + Ok, NameRules.Invisible },
        { "fillers around a space", Name("\u3164 \u2800") + "&" + Ok, NameRules.Invisible },
        { "fillers around an ideographic space", Name("\u2800\u3000\u3164") + "&" + Ok, NameRules.Invisible },
        { "combining grapheme joiner", Name("\u034F") + "&" + Ok, NameRules.Invisible },
        { "variation selectors", Name("\uFE0F\uFE0E") + "&" + Ok, NameRules.Invisible },
        { "khmer inherent vowels", Name("\u17B4\u17B5") + "&" + Ok, NameRules.Invisible },
        { "mongolian free variation selector", Name("\u180B") + "&" + Ok, NameRules.Invisible },
        { "supplementary variation selector", Name("\U000E0100") + "&" + Ok, NameRules.Invisible },
        { "bell control", Name("a\u0007b") + "&" + Ok, NameRules.BadCharacters },
        { "line feed inside", "username=a%0Ab&" + Ok, NameRules.BadCharacters },
        { "private use", Name("x\uE000") + "&" + Ok, NameRules.BadCharacters },
        { "bytes that are not UTF-8", "username=%FF%FEab&" + Ok, NameRules.BadCharacters },
        { "an encoded lone surrogate", "username=a%ED%A0%80&" + Ok, NameRules.BadCharacters },
        { "flag -1", "username=n1&flag=-1&score=0", PlayerFields.NoCountry },
        { "flag 9999", "username=n2&flag=9999&score=0", PlayerFields.UnknownCountry },
        { "flag one past the game's countries", "username=n3&flag=" + GermGuard.Art.Countries.Count + "&score=0", PlayerFields.UnknownCountry },
        { "flag abc", "username=n4&flag=abc&score=0", PlayerFields.NoCountry },
        { "flag 1.5", "username=n5&flag=1.5&score=0", PlayerFields.NoCountry },
        { "flag +3", "username=n6&flag=%2B3&score=0", PlayerFields.NoCountry },
        { "flag empty", "username=n7&flag=&score=0", PlayerFields.NoCountry },
        { "score abc", "username=s1&flag=1&score=abc", PlayerFields.BadScore },
        { "score 2^40", "username=s2&flag=1&score=1099511627776", PlayerFields.BadScore },
        { "score int max + 1", "username=s3&flag=1&score=2147483648", PlayerFields.BadScore },
        { "score -1", "username=s4&flag=1&score=-1", PlayerFields.BadScore },
        { "score 1e3", "username=s5&flag=1&score=1e3", PlayerFields.BadScore },
        { "score with a space", "username=s6&flag=1&score=%205", PlayerFields.BadScore },
        { "score empty", "username=s7&flag=1&score=", PlayerFields.BadScore },
        { "no username", Ok, NameRules.Empty },
        { "no flag", "username=m1&score=0", PlayerFields.NoCountry },
        { "no score", "username=m2&flag=1", PlayerFields.BadScore },
        { "empty form", "", NameRules.Empty },
        { "username twice", "username=r1&username=r2&" + Ok, Repeated("username") },
        { "flag twice", "username=r3&flag=1&flag=2&score=0", Repeated("flag") },
        { "score twice", "username=r4&flag=1&score=1&score=2", Repeated("score") },
        { "field names are exact", "Username=Cap&" + Ok, NameRules.Empty },
        { "game data with a control character", "username=g2&" + Ok + "&game_data=a%09b", PlayerFields.BadGameData },
        { "game data too long", "username=g1&" + Ok + "&game_data=" + new string('g', 257), PlayerFields.BadGameData },
        { "name of a player already there, other case", "username=KEEPER&" + Ok, NameRules.Taken },
        { "name already there, spaces around", "username=%20Keeper%20&" + Ok, NameRules.Taken },
    };

    /// <summary>
    /// The label serves only to name the failing row, which is why the status is asserted here
    /// before AssertRefusedAsync checks it again without a label.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(RefusedRegistrations))]
    public async Task Refused_registrations_answer_422_with_the_text_shown_and_store_nothing(string label, string form, string shown)
    {
        var service = fixture.Service;
        using var reply = await service.PostAsync("/user/create", form);
        Assert.True(reply.StatusCode == HttpStatusCode.UnprocessableEntity, label);
        Assert.Equal(shown, await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity));
        // Compares the whole list, so both an extra player and a changed Keeper would fail. A test
        // that altered the shared board would break this one for every row.
        Assert.Equal([("Keeper", 1, 5, "")], await service.TopAsync());
    }

    /// <summary>
    /// These bodies fail before any field rule applies, so the rows expect a status and the error
    /// shape but no particular text. The 40 fields and 40,000 characters lie beyond the service's
    /// limits without marking where those are.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string, string> UnreadableBodies => new()
    {
        { "JSON instead of a form", HttpStatusCode.UnsupportedMediaType, "application/json", "{\"username\":\"x\"}" },
        { "plain text", HttpStatusCode.UnsupportedMediaType, "text/plain", "username=x&flag=1&score=0" },
        { "a body over the size limit", HttpStatusCode.RequestEntityTooLarge, "application/x-www-form-urlencoded",
            "username=" + new string('z', 40_000) + "&flag=1&score=0" },
        { "too many fields", HttpStatusCode.BadRequest, "application/x-www-form-urlencoded",
            string.Join("&", Enumerable.Range(0, 40).Select(i => $"f{i}=1")) },
        { "multipart instead of URL-encoded", HttpStatusCode.UnsupportedMediaType, "multipart/form-data; boundary=xyz", "--xyz\r\nnonsense" },
        { "no content type", HttpStatusCode.UnsupportedMediaType, "", "username=x&flag=1&score=0" },
    };

    [SkippableTheory]
    [MemberData(nameof(UnreadableBodies))]
    public async Task Bodies_that_are_not_a_usable_form_answer_4xx_with_the_error_shape(string label, HttpStatusCode status,
        string contentType, string body)
    {
        var service = fixture.Service;
        // ByteArrayContent sets no Content-Type of its own, unlike StringContent, so the service
        // sees only what the row supplies.
        using var request = new HttpRequestMessage(HttpMethod.Post, "user/create")
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        using var reply = await service.Http.SendAsync(request);
        Assert.True(reply.StatusCode == status, $"{label}: {(int)reply.StatusCode}");
        await TestService.AssertRefusedAsync(reply, status);
        Assert.Single(await service.TopAsync());
    }

    /// <summary>
    /// The first rows show the two changes a name may undergo: outer spaces go, and e followed by
    /// U+0301 becomes the single character U+00E9. Others sit on a limit: 24 letters, or 4 marks on
    /// one x. Fillers and blanks refused on their own pass beside a visible character. Latin may be
    /// mixed with Arabic, Devanagari or Japanese, though RefusedRegistrations rejects it with
    /// Cyrillic or Greek. The flags include both ends of the range, 0 and Countries.Count - 1.
    /// </summary>
    public static TheoryData<string, string, int> AcceptedNames => new()
    {
        // typed, stored, flag
        { "  Ana Maria  ", "Ana Maria", 0 },
        { "Ame\u0301lie", "Am\u00e9lie", GermGuard.Art.Countries.Count - 1 },
        { "\U0001F600Ace", "\U0001F600Ace", 3 },
        { "\U0001F44D\U0001F3FD", "\U0001F44D\U0001F3FD", 4 },
        { "\u0639\u0644\u064A", "\u0639\u0644\u064A", 5 },
        { "\u05D3\u05E0\u05D9 2", "\u05D3\u05E0\u05D9 2", 6 },
        { "abcdefghijklmnopqrstuvwx", "abcdefghijklmnopqrstuvwx", 7 },
        { "\u674E\u5C0F\u9F99", "\u674E\u5C0F\u9F99", 8 },
        { "\u2800A\u2800", "\u2800A\u2800", 9 },
        { "\u3164\u00B7", "\u3164\u00B7", 10 },
        { "\u2764\uFE0F", "\u2764\uFE0F", 11 },
        { "x\u0300\u0301\u0302\u0303", "x\u0300\u0301\u0302\u0303", 12 },
        { "\u0414\u043C\u0438\u0442\u0440\u0438\u0439", "\u0414\u043C\u0438\u0442\u0440\u0438\u0439", 13 },
        { "Ali \u0639\u0644\u064A", "Ali \u0639\u0644\u064A", 14 },
        { "Taro \u5C71\u7530\u3055\u3093", "Taro \u5C71\u7530\u3055\u3093", 15 },
        { "\u30BF\u30ED\u30FC \u5C71\u7530", "\u30BF\u30ED\u30FC \u5C71\u7530", 16 },
        { "\u0928\u092E\u0938\u094D\u0924\u0947 Raj", "\u0928\u092E\u0938\u094D\u0924\u0947 Raj", 17 },
        { "\u03A3\u03BF\u03C6\u03AF\u03B1 2", "\u03A3\u03BF\u03C6\u03AF\u03B1 2", 18 },
    };

    [SkippableTheory]
    [MemberData(nameof(AcceptedNames))]
    public async Task Names_of_any_script_are_stored_trimmed_and_in_composed_form(string typed, string stored, int flag)
    {
        // A service per row lets the test expect a board of exactly one player. In shared mode,
        // StartAsync throws SkipException when the servers are not named, and the Skippable
        // attributes report that as a skip.
        await using var service = await TestService.StartAsync(mode: fixture.Mode);
        // The score is sent as 007 to show that leading zeros are accepted and read as 7.
        using var reply = await service.PostAsync("/user/create", TestService.Form(("username", typed), ("flag", flag.ToString(CultureInfo.InvariantCulture)), ("score", "007")));
        var json = await TestService.OkJsonAsync(reply);
        Assert.Equal(stored, json.GetProperty("username").GetString());
        Assert.Equal([(stored, flag, 7, "")], await service.TopAsync());
    }

    /// <summary>
    /// The fields are sent raw, because TestService.Form would escape the percent signs under test.
    /// In the 50% row the percent is followed directly by the &amp; of the next field, so the form
    /// must be split into fields before it is decoded. In the last row the extra ampersands make
    /// empty fields, which are ignored.
    /// </summary>
    [SkippableTheory]
    [InlineData("username=Ana+Maria", "Ana Maria")]
    [InlineData("username=100%25", "100%")]
    [InlineData("username=50%", "50%")]
    [InlineData("username=a%zz%4", "a%zz%4")]
    [InlineData("username=%41%62%63&&&", "Abc")]
    public async Task Forms_decode_plus_as_space_and_keep_a_percent_that_escapes_nothing(string field, string stored)
    {
        await using var service = await TestService.StartAsync(mode: fixture.Mode);
        using var reply = await service.PostAsync("/user/create", field + "&flag=1&score=0");
        Assert.Equal(stored, (await TestService.OkJsonAsync(reply)).GetProperty("username").GetString());
    }

    /// <summary>
    /// Lowercasing alone would not match all of these. The Greek pair ends in a final sigma,
    /// U+03C2, against a capital U+03A3, whose plain lowercase is U+03C3. The fi ligature, the
    /// fullwidth letters and the Roman numeral U+2162 need compatibility forms as well: Leo plus
    /// U+2162 expands to LeoIII, which equals LEOIII once case is ignored.
    /// </summary>
    [SkippableTheory]
    [InlineData("Am\u00e9lie", "Ame\u0301lie")]
    [InlineData("\u03C3\u03BF\u03C6\u03B9\u03B1\u03C2", "\u03A3\u039F\u03A6\u0399\u0391\u03A3")]
    [InlineData("straw", "STRAW")]
    [InlineData("fish", "\uFB01sh")]
    [InlineData("\uFF2D\uFF49\uFF41", "mia")]
    [InlineData("Leo\u2162", "LEOIII")]
    public async Task Names_are_unique_without_regard_to_case_or_composition(string first, string second)
    {
        await using var service = await TestService.StartAsync(mode: fixture.Mode);
        // CreateAsync asserts success, so the refusal that follows can only concern the second
        // spelling.
        await service.CreateAsync(first);
        using var reply = await service.PostAsync("/user/create", TestService.Form(("username", second), ("flag", "1"), ("score", "0")));
        Assert.Equal(NameRules.Taken, await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity));
        Assert.Single(await service.TopAsync());
    }

    /// <summary>
    /// 2147483647 is the largest score taken; RefusedRegistrations shows one more being refused.
    /// Asking for both places also checks that the extremes sort correctly, the highest score
    /// first.
    /// </summary>
    [SkippableFact]
    public async Task Scores_at_the_ends_of_the_range_are_accepted()
    {
        await using var service = await TestService.StartAsync(mode: fixture.Mode);
        var top = await service.CreateAsync("max", score: int.MaxValue);
        var zero = await service.CreateAsync("zero", score: 0);
        Assert.Equal(1, await service.RankingAsync(top));
        Assert.Equal(2, await service.RankingAsync(zero));
    }

    /// <summary>
    /// A well-formed token has 43 characters. The row with a bad character uses 42 letters and an
    /// equals sign, keeping the length right so that only the character is at fault. The row of 43
    /// Qs has the right form but belongs to no player.
    /// </summary>
    public static TheoryData<string, string?> BadBearers => new()
    {
        // label, raw Authorization header (null: none)
        { "no header", null },
        { "empty bearer", "Bearer " },
        { "bearer word alone", "Bearer" },
        { "malformed token", "Bearer abc" },
        { "token with a bad character", "Bearer " + new string('a', 42) + "=" },
        { "other scheme", "Basic " + new string('a', 43) },
        { "unknown well-formed token", "Bearer " + new string('Q', 43) },
        { "two spaces", "Bearer  " + new string('a', 43) },
    };

    [SkippableTheory]
    [MemberData(nameof(BadBearers))]
    public async Task Upload_and_place_without_a_valid_token_answer_401_and_change_nothing(string label, string? header)
    {
        var service = fixture.Service;
        foreach (var (method, path) in new[] { (HttpMethod.Post, "user/update"), (HttpMethod.Get, "user/ranking") })
        {
            // Built inside the loop because an HttpRequestMessage can be sent only once.
            using var request = new HttpRequestMessage(method, path);
            // 99 is above Keeper's 5, so an upload wrongly let through would show in the final
            // check of the board.
            if (method == HttpMethod.Post)
                request.Content = new StringContent("score=99", null, "application/x-www-form-urlencoded");
            if (header is not null)
                request.Headers.TryAddWithoutValidation("Authorization", header);
            using var reply = await service.Http.SendAsync(request);
            Assert.True(reply.StatusCode == HttpStatusCode.Unauthorized, $"{label} {path}: {(int)reply.StatusCode}");
            await TestService.AssertRefusedAsync(reply, HttpStatusCode.Unauthorized);
        }
        Assert.Equal([("Keeper", 1, 5, "")], await service.TopAsync());
    }

    [SkippableFact]
    public async Task Two_authorization_headers_answer_401()
    {
        var service = fixture.Service;
        using var request = new HttpRequestMessage(HttpMethod.Get, "user/ranking");
        // The same valid token is given twice. Either header alone would be accepted, so the
        // refusal comes from there being two.
        request.Headers.TryAddWithoutValidation("Authorization", ["Bearer " + fixture.KeeperToken, "Bearer " + fixture.KeeperToken]);
        using var reply = await service.Http.SendAsync(request);
        await TestService.AssertRefusedAsync(reply, HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// The token is valid, so these get past authorization and fail on the form. The last row pairs
    /// a good score, 6, with bad game data: the upload is refused as a whole and the better score
    /// is not kept.
    /// </summary>
    [SkippableTheory]
    [InlineData("score=abc", PlayerFields.BadScore)]
    [InlineData("score=1099511627776", PlayerFields.BadScore)]
    [InlineData("score=-3", PlayerFields.BadScore)]
    [InlineData("", PlayerFields.BadScore)]
    [InlineData("score=50&score=60", "The field \"score\" was sent more than once.")]
    [InlineData("score=6&game_data=%E2%80%AEevil", PlayerFields.BadGameData)]
    public async Task Refused_uploads_answer_422_and_keep_the_score(string form, string shown)
    {
        var service = fixture.Service;
        using var reply = await service.PostAsync("/user/update", form, fixture.KeeperToken);
        Assert.Equal(shown, await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity));
        Assert.Equal([("Keeper", 1, 5, "")], await service.TopAsync());
    }
}

/// <summary>
/// xUnit does not run the abstract class itself; each sealed class inherits all its cases.
/// IClassFixture creates one fixture for the class and shares it between the tests, which xUnit
/// runs one after another within a class.
/// </summary>
public sealed class ValidationTestsOnSqlite(SqliteServiceFixture fixture) : ValidationTests(fixture), IClassFixture<SqliteServiceFixture>;

/// <summary>
/// Has a fixture instance separate from the SQLite run, so the two runs do not see each other's
/// board.
/// </summary>
public sealed class ValidationTestsOnShared(SharedServiceFixture fixture) : ValidationTests(fixture), IClassFixture<SharedServiceFixture>;
