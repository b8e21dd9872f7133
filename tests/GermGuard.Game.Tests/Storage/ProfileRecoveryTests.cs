
/*
 * Damages, removes or blocks what a JsonFilePrefs needs on disk, then opens the store as a new
 * start of the game would and checks the values, the files left in the folder and the number of
 * log lines. Most cases lean on the backup being one save behind the file: 77 in the backup
 * against 78 in the file tells which was read. All stores of a test write to the same log, so a
 * single line at the end also means that the earlier steps were quiet. The last tests cover
 * leftover temporary files and two stores saving at once.
 */
using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

/// <summary>Damaged profile files and folders that cannot be written: the game always starts.</summary>
public sealed class ProfileRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StoreLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call reads the disk anew, which stands for a restart; nothing passes from one store to
    /// the next but the files.
    /// </summary>
    private JsonFilePrefs Open() => JsonFilePrefs.Open(_folder.Path, _log);

    private const string Good = "{\"version\":1,\"entries\":{\"COIN\":{\"int\":77}}}";

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // Says 78, like most of the damaged texts below, so a reader that salvaged part of it
        // would not give the backup's 77.
        var whole = System.Text.Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"entries\": {\n    \"COIN\": {\n      \"int\": 78\n    }\n  }\n}\n");
        // The text ends in a brace and a newline, so two bytes must go: cutting one would leave
        // valid JSON.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut in the middle", whole[..(whole.Length / 2)] },
            { "cut before the last brace", whole[..^2] },
            { "binary noise", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x7B] },
        };
        // These parse as JSON but break the profile's form: a wrong root, a version that is
        // missing, not 1 or not a number, or an entry without exactly one value of a known kind.
        // 3000000000 is a whole number but past the int limit of 2147483647.
        foreach (var text in new[]
        {
            "[]", "null", "42", "\"profile\"",
            "{\"entries\":{}}",
            "{\"version\":2,\"entries\":{}}",
            "{\"version\":\"1\",\"entries\":{}}",
            "{\"version\":1}",
            "{\"version\":1,\"entries\":[]}",
            "{\"version\":1,\"entries\":{\"COIN\":78}}",
            "{\"version\":1,\"entries\":{\"COIN\":{\"int\":\"78\"}}}",
            "{\"version\":1,\"entries\":{\"COIN\":{\"int\":3000000000}}}",
            "{\"version\":1,\"entries\":{\"COIN\":{\"int\":7.5}}}",
            "{\"version\":1,\"entries\":{\"COIN\":{\"int\":1,\"float\":2}}}",
            "{\"version\":1,\"entries\":{\"COIN\":{}}}",
            "{\"version\":1,\"entries\":{\"COIN\":{\"blob\":1}}}",
            "{\"version\":1,\"entries\":{\"USERNAME\":{\"text\":5}}}",
            "{\"version\":1,\"entries\":{\"VOLUMEMUSIC\":{\"float\":\"loud\"}}}",
        })
            data.Add(text, System.Text.Encoding.UTF8.GetBytes(text));
        return data;
    }

    /// <summary>A profile whose file says COIN 78 and whose backup says COIN 77.</summary>
    private JsonFilePrefs SaveTwice()
    {
        var prefs = Open();
        prefs.SetInt("COIN", 77);
        prefs.EndOfFrameSaved();
        // The second save is what makes the backup: it keeps the 77 of the first, while the file
        // gets 78.
        prefs.SetInt("COIN", 78);
        prefs.EndOfFrameSaved();
        return prefs;
    }

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_one_line_and_the_backup_is_used(string what, byte[] damaged)
    {
        SaveTwice();
        File.WriteAllBytes(_folder.File("profile.json"), damaged);

        var prefs = Open();

        Assert.Equal(77, prefs.GetInt("COIN"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("profile.json.corrupt-", line);
        Assert.Contains("backup", line);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "profile.json.corrupt-*"));
        // Compared byte for byte, so the damaged file must be kept as it was and not written out
        // again.
        Assert.True(damaged.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), $"{what}: the file set aside is not the damaged one");
        // The name ends in eight digits, a dash and six digits. The end anchor allows nothing
        // after them when the name is not yet taken.
        Assert.Matches(@"profile\.json\.corrupt-\d{8}-\d{6}$", aside);

        // The next frame puts a whole file back, and that one opens quietly.
        prefs.EndOfFrameSaved();
        // Nothing was set since the open, yet the save must have written a file: had it not, the
        // next open would fall back to the backup and log a line.
        _log.Lines.Clear();
        Assert.Equal(77, Open().GetInt("COIN"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_damaged_file_with_no_backup_starts_a_fresh_profile()
    {
        File.WriteAllText(_folder.File("profile.json"), "{\"version\":1,\"entries\":{\"COIN\":");

        var prefs = Open();

        // HasKey tells a missing coin from a stored 0, which GetInt would not.
        Assert.False(prefs.HasKey("COIN"));
        Assert.Contains("fresh profile", Assert.Single(_log.Lines));
        Assert.Single(Directory.GetFiles(_folder.Path, "profile.json.corrupt-*"));
    }

    [Fact]
    public void A_damaged_file_and_a_damaged_backup_are_both_kept_and_one_line_tells_it()
    {
        File.WriteAllText(_folder.File("profile.json"), "{");
        File.WriteAllText(_folder.File("profile.json.bak"), "[]");

        var prefs = Open();

        Assert.False(prefs.HasKey("COIN"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("backup", line);
        Assert.Contains("fresh profile", line);
        // This pattern does not match the backup's name, which has ".bak" before ".corrupt-", so
        // the two checks count separate files.
        Assert.Single(Directory.GetFiles(_folder.Path, "profile.json.corrupt-*"));
        Assert.Single(Directory.GetFiles(_folder.Path, "profile.json.bak.corrupt-*"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_starts_from_the_backup()
    {
        File.WriteAllText(_folder.File("profile.json.bak"), Good);

        var prefs = Open();

        Assert.Equal(77, prefs.GetInt("COIN"));
        // A missing file is told as well, though there is nothing to set aside.
        Assert.Contains("backup", Assert.Single(_log.Lines));
    }

    [Fact]
    public void Setting_aside_twice_in_the_same_second_keeps_both_files()
    {
        // The names are only exact to the second and the two opens mostly fall within one, so the
        // second file needs another name or it would replace the first.
        File.WriteAllText(_folder.File("profile.json"), "first");
        Open();
        File.WriteAllText(_folder.File("profile.json"), "second");
        Open();

        // Sorted, because the order in which a folder lists its files is not fixed.
        var kept = Directory.GetFiles(_folder.Path, "profile.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    public static TheoryData<string> UnusableFolders => new() { "file in place of the folder", "folder below a file" };

    [Theory, MemberData(nameof(UnusableFolders))]
    public void A_folder_that_cannot_be_made_keeps_the_profile_in_memory_with_one_line(string how)
    {
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        // The blocker is either the folder itself or its parent; a directory can be made in
        // neither place.
        string folder = how == "file in place of the folder" ? blocker : Path.Combine(blocker, "germguard");

        var prefs = JsonFilePrefs.Open(folder, _log);
        prefs.SetInt("COIN", 250);
        prefs.SetString("token", "secret-in-memory");
        // Repeated saves and a flush, to show that the one log line is not repeated with each
        // frame.
        for (int frame = 0; frame < 5; frame++) prefs.EndOfFrameSaved();
        prefs.Flush();

        Assert.True(prefs.InMemoryOnly);
        Assert.Equal(250, prefs.GetInt("COIN"));
        Assert.Equal("secret-in-memory", prefs.GetString("token"));
        Assert.Single(_log.Lines);
        // The store must neither change nor replace the file that stands in its way, nor leave
        // files beside it.
        Assert.Equal("not a folder", File.ReadAllText(blocker));
        Assert.Equal(["blocker"], _folder.Names());
    }

    [Fact]
    public void A_folder_that_stops_taking_writes_costs_one_line_and_the_next_change_saves_once_it_is_back()
    {
        // A folder below the temporary one, so that the test can swap it for a file and back.
        string folder = Path.Combine(_folder.Path, "data");
        var prefs = JsonFilePrefs.Open(folder, _log);
        prefs.SetInt("COIN", 1);
        prefs.EndOfFrameSaved();

        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "in the way");
        // Five changes, each with a save that cannot succeed; the last value, 6, must survive in
        // memory.
        for (int frame = 2; frame <= 6; frame++)
        {
            prefs.SetInt("COIN", frame);
            prefs.EndOfFrameSaved();
        }
        prefs.Flush();
        Assert.Equal(6, prefs.GetInt("COIN"));
        Assert.Contains("kept in memory", Assert.Single(_log.Lines));
        Assert.True(prefs.HasUnsavedChanges);

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // A new change goes with the save here, so the test shows recovery on the next change and
        // does not tell whether a save without one would retry.
        prefs.SetInt("COIN", 7);
        prefs.EndOfFrameSaved();
        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal(7, JsonFilePrefs.Open(folder, _log).GetInt("COIN"));
        // Still the line of the first failure: neither the recovery nor the reopening added
        // another.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void Temporary_files_of_killed_runs_are_ignored_and_old_ones_removed()
    {
        SaveTwice();
        string old = _folder.File("profile.json.tmp-999999");
        string fresh = _folder.File("profile.json.tmp-999998");
        File.WriteAllText(old, "{\"version\":1,\"entr");
        // Must follow the write, which would set the time to now. The two names differ only in
        // their number, so age is what separates them.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "{\"version\":1,\"entr");

        var prefs = Open();
        Assert.Equal(78, prefs.GetInt("COIN"));
        prefs.SetInt("COIN", 79);
        prefs.EndOfFrameSaved();

        Assert.Empty(_log.Lines);
        Assert.Equal(79, Open().GetInt("COIN"));
        // Checked after two opens and a save, so the test does not fix which of them removes the
        // file.
        Assert.False(File.Exists(old));
        // A fresh one may be another copy of the game in the middle of a save.
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public async Task Two_stores_on_one_folder_never_write_a_mixed_file()
    {
        // Both stores live in one process, so a process id alone would not keep their temporary
        // files apart.
        var a = Open();
        var b = Open();
        var writers = new[] { a, b }.Select((store, i) => Task.Run(() =>
        {
            for (int n = 0; n < 200; n++)
            {
                // One store writes only "a", the other only "b". The length swings between 100 and
                // 599 (n = 13 gives 581, n = 14 gives 118), so a short text written over a longer
                // one would leave a tail of the other letter.
                store.SetString("NOTE", new string((char)('a' + i), 100 + n * 37 % 500));
                store.EndOfFrameSaved();
            }
        })).ToArray();
        await Task.WhenAll(writers);

        Assert.True(_log.Lines.Count == 0, string.Join("\n", _log.Lines));
        string note = Open().GetString("NOTE");
        Assert.Empty(_log.Lines);
        // Either store may have saved last, so the letter is left open; an empty note would fail
        // too, with a count of 0.
        Assert.True(note.Distinct().Count() == 1, "the file mixes two saves");
    }
}
