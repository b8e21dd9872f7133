/*
 * Puts files of odd kinds, sizes and contents under the profile's name in a temporary folder,
 * opens a JsonFilePrefs on it and checks both the values it gives and the lines it logs. xunit
 * builds a new instance for each case, so no folder or log is shared between cases. Within one
 * case the log gathers the lines of several opens and saves, which is why it is cleared before a
 * later open is checked for quiet. The size cases are worked out from ProfileFile.MaxBytes and
 * move with it.
 */
using System.Globalization;
using System.Text;
using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

/// <summary>
/// What the store reads is bounded: only a regular file of at most the profile's size is read;
/// anything else under the name is set aside like a damaged file, at once, and the game starts
/// from the backup. And whatever loads can be saved again.
/// </summary>
public sealed class ProfileBoundsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StoreLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string ProfilePath => _folder.File(JsonFilePrefs.FileName);

    /// <summary>Opens the store on another thread, so that a read that blocks fails the test instead of hanging it.</summary>
    private JsonFilePrefs OpenWithin(TimeSpan limit)
    {
        // Opening a FIFO that has no writer can block for good. Wait then returns false and the
        // assertion fails, while the stuck pool thread, being a background one, does not keep the
        // process alive. An exception from Open comes out of Wait instead.
        var open = Task.Run(() => JsonFilePrefs.Open(_folder.Path, _log));
        Assert.True(open.Wait(limit), "opening the profile did not return");
        return open.Result;
    }

    /// <summary>
    /// The coins given here must differ from the 5 in ValidProfile: reading 77 then proves that the
    /// backup was used and not the oversized file.
    /// </summary>
    private void BackupWithCoins(int coins) =>
        File.WriteAllText(_folder.File("profile.json.bak"), $"{{\"version\":1,\"entries\":{{\"COIN\":{{\"int\":{coins}}}}}}}");

    /// <summary>A valid profile of about the given size, its bulk in one text.</summary>
    private static string ValidProfile(int bytes) =>
        $"{{\"version\":1,\"entries\":{{\"COIN\":{{\"int\":5}},\"NOTE\":{{\"text\":\"{new string('x', bytes)}\"}}}}}}";

    /// <summary>
    /// These names are also the switch labels in Make, and the test looks for "4 MB" in them to
    /// choose the expected message, so change them together. A name that matches no label falls to
    /// the default case, the link to a big file.
    /// </summary>
    public static TheoryData<string> NotProfiles => new()
    {
        "a FIFO", "a link to /dev/zero", "a folder", "a valid profile past 4 MB", "a link to a valid profile past 4 MB",
    };

    private void Make(string what)
    {
        switch (what)
        {
            case "a FIFO":
                _folder.Fifo(JsonFilePrefs.FileName);
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(ProfilePath, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(ProfilePath);
                break;
            case "a valid profile past 4 MB":
                // The text alone is one byte past the bound and the JSON around it adds more. The
                // content is valid, so size is the one reason to refuse it.
                File.WriteAllText(ProfilePath, ValidProfile(ProfileFile.MaxBytes + 1));
                break;
            default:
                // The link itself is tiny, so this case passes only if the size of its target is
                // what counts.
                string big = _folder.File("elsewhere.json");
                File.WriteAllText(big, ValidProfile(ProfileFile.MaxBytes + 1));
                File.CreateSymbolicLink(ProfilePath, big);
                break;
        }
    }

    [Theory, MemberData(nameof(NotProfiles))]
    public void Anything_but_a_small_regular_file_is_set_aside_at_once_and_the_backup_used(string what)
    {
        BackupWithCoins(77);
        Make(what);

        var prefs = OpenWithin(TimeSpan.FromSeconds(10));

        Assert.Equal(77, prefs.GetInt("COIN"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("backup", line);
        // A link is not refused for being a link: the one to /dev/zero is told as not a regular
        // file, the one to a big regular file as too large.
        Assert.Contains(what.Contains("4 MB") ? "more than" : "not a regular file", line);
        bool setAside = Directory.GetFileSystemEntries(_folder.Path, "profile.json.corrupt-*").Length == 1;
        if (what != "a folder") Assert.True(setAside, $"{what} was not set aside: {line}");

        // The next save puts a whole profile in place (a folder in the way may stay, and says so).
        prefs.SetInt("COIN", 78);
        prefs.EndOfFrameSaved();
        if (what == "a folder") return;
        // Drops the line of the first open, so that the check below speaks for the second one
        // alone.
        _log.Lines.Clear();
        Assert.Equal(78, OpenWithin(TimeSpan.FromSeconds(10)).GetInt("COIN"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_profile_at_the_bound_loads()
    {
        // The whole file at exactly the bound: the text fills what the rest leaves.
        string shell = ValidProfile(0);
        // The shell is 61 characters, so the text gets MaxBytes - 61. It is all ASCII and
        // WriteAllText adds no byte order mark, so characters equal bytes; the next assertion
        // guards that sum.
        File.WriteAllText(ProfilePath, ValidProfile(ProfileFile.MaxBytes - shell.Length));
        Assert.Equal(ProfileFile.MaxBytes, new FileInfo(ProfilePath).Length);

        var prefs = OpenWithin(TimeSpan.FromSeconds(10));
        Assert.Empty(_log.Lines);
        Assert.Equal(5, prefs.GetInt("COIN"));
    }

    public static TheoryData<string, string> LoadableEdges()
    {
        // The loop last appends at MaxBytes - 65 or less. An entry with a six-digit number takes
        // 20 characters and the closing COIN entry 18, which ends at MaxBytes - 27 at most, still
        // inside the bound.
        var many = new StringBuilder("{\"version\":1,\"entries\":{");
        // Written without indentation by hand, just under the bound: indented, it would pass it.
        for (int i = 0; many.Length < ProfileFile.MaxBytes - 64; i++) many.Append(CultureInfo.InvariantCulture, $"\"K{i}\":{{\"int\":1}},");
        many.Append("\"COIN\":{\"int\":5}}}");
        return new TheoryData<string, string>
        {
            { "many entries, no indentation, near the bound", many.ToString() },
            { "floats in their shortest written form", "{\"version\":1,\"entries\":{\"COIN\":{\"int\":5},\"F\":{\"float\":1e38},\"G\":{\"float\":1e-45}}}" },
            { "texts with escapes and letters beyond the first plane",
                "{\"version\":1,\"entries\":{\"COIN\":{\"int\":5},\"T\":{\"text\":\"\\u0001\\\"\\\\\\ud83d\\ude37 😷 \\u00e9\"}}}" },
        };
    }

    [Theory, MemberData(nameof(LoadableEdges))]
    public void A_profile_that_loads_is_saved_again_and_loads_the_same(string what, string content)
    {
        File.WriteAllText(ProfilePath, content);
        var prefs = OpenWithin(TimeSpan.FromSeconds(10));
        Assert.True(_log.Lines.Count == 0, $"{what}: {string.Join(" | ", _log.Lines)}");
        var before = Snapshot(prefs);

        // The change gives the store something to save, so the whole profile is written anew in
        // the store's own form.
        prefs.SetInt("COIN", 6);
        prefs.EndOfFrameSaved();
        Assert.True(_log.Lines.Count == 0, $"{what}: {string.Join(" | ", _log.Lines)}");
        // A save refused for size leaves this true, so false shows that the rewritten profile
        // still fits.
        Assert.False(prefs.HasUnsavedChanges);

        var again = OpenWithin(TimeSpan.FromSeconds(10));
        Assert.Empty(_log.Lines);
        Assert.Equal(6, again.GetInt("COIN"));
        before["COIN"] = "6";
        Assert.Equal(before, Snapshot(again));
    }

    [Fact]
    public void A_text_that_is_not_valid_unicode_is_set_aside_not_a_crash()
    {
        BackupWithCoins(77);
        // The escape is well-formed JSON, but it is half of a surrogate pair and stands for no
        // character, so the fault shows only when the text is decoded.
        File.WriteAllText(ProfilePath, "{\"version\":1,\"entries\":{\"NOTE\":{\"text\":\"\\ud800\"}}}");

        var prefs = OpenWithin(TimeSpan.FromSeconds(10));

        Assert.Equal(77, prefs.GetInt("COIN"));
        Assert.Contains("backup", Assert.Single(_log.Lines));
    }

    [Fact]
    public void A_lone_surrogate_written_by_the_game_is_saved_as_a_replacement_letter()
    {
        var prefs = OpenWithin(TimeSpan.FromSeconds(10));
        prefs.SetString("USERNAME", "ana\uD83D");
        // Read before the save: the letter is already replaced in memory, so the running game and
        // the next start see the same name.
        Assert.Equal("ana\uFFFD", prefs.GetString("USERNAME"));
        prefs.EndOfFrameSaved();

        Assert.Empty(_log.Lines);
        Assert.Equal("ana\uFFFD", OpenWithin(TimeSpan.FromSeconds(10)).GetString("USERNAME"));
    }

    [Fact]
    public void A_profile_grown_past_the_bound_is_not_written_and_the_file_on_disk_stays_loadable()
    {
        var prefs = OpenWithin(TimeSpan.FromSeconds(10));
        prefs.SetInt("COIN", 5);
        prefs.EndOfFrameSaved();

        prefs.SetString("NOTE", new string('x', ProfileFile.MaxBytes));
        prefs.EndOfFrameSaved();
        Assert.Contains("more than", Assert.Single(_log.Lines));
        // The refused save keeps its changes pending, so a later save can still write them.
        Assert.True(prefs.HasUnsavedChanges);

        // Back within the bound, the next save goes through.
        prefs.SetString("NOTE", "short");
        prefs.SetInt("COIN", 6);
        prefs.EndOfFrameSaved();
        Assert.False(prefs.HasUnsavedChanges);
        _log.Lines.Clear();
        var again = OpenWithin(TimeSpan.FromSeconds(10));
        Assert.Empty(_log.Lines);
        Assert.Equal(6, again.GetInt("COIN"));
        Assert.Equal("short", again.GetString("NOTE"));
    }

    /// <summary>
    /// Takes the keys from the file on disk and the values from the store, so call it only when the
    /// two agree, after an open or a save. If the file does not parse, COIN alone is compared.
    /// </summary>
    private static Dictionary<string, string> Snapshot(JsonFilePrefs prefs)
    {
        var entries = ProfileFile.TryRead(File.ReadAllBytes(prefs.FilePath), out var read, out _) ? read : new();
        // What the store holds, key by key, in one comparable form.
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        // Floats are compared by their bits, so 1e-45, which becomes the smallest float above zero
        // (bits 1), cannot pass for 0. The "text:" prefix keeps the text "6" apart from the number
        // 6.
        foreach (var key in entries.Keys.Concat(["COIN"]).Distinct())
            all[key] = prefs.KindOf(key) switch
            {
                GermGuard.Engine.PrefKind.Int => prefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
                GermGuard.Engine.PrefKind.Float => BitConverter.SingleToInt32Bits(prefs.GetFloat(key)).ToString(CultureInfo.InvariantCulture),
                GermGuard.Engine.PrefKind.Text => "text:" + prefs.GetString(key),
                _ => "none",
            };
        return all;
    }
}
