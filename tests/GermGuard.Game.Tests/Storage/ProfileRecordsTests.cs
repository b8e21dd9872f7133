using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

/// <summary>The records file: a restore of the profile from its backup never lowers a statistic or loses an achievement.</summary>
public sealed class ProfileRecordsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StoreLog _log = new();

    public void Dispose() => _folder.Dispose();

    private JsonFilePrefs Open() => JsonFilePrefs.Open(_folder.Path, _log);

    /// <summary>Two saves: the backup holds the first (50 smashed, 77 coins), the file the second (120, an achievement, 78).</summary>
    private void PlayOn()
    {
        var prefs = Open();
        prefs.SetInt("STATSMASHED", 50);
        prefs.SetInt("COIN", 77);
        prefs.EndOfFrameSaved();
        prefs.SetInt("STATSMASHED", 120);
        prefs.SetString("ACHSMASH_100", "2027-01-04");
        prefs.SetInt("COIN", 78);
        prefs.EndOfFrameSaved();
    }

    public static TheoryData<string, byte[]> Damage => new()
    {
        { "cut in the middle", "{\n  \"version\": 1,\n  \"entries\": {\n    \"STATSMASHED\": {"u8.ToArray() },
        { "binary noise", [0x00, 0xFF, 0x13, 0x37, 0x80, 0x7B] },
        { "emptied", [] },
    };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_profile_read_from_its_backup_keeps_the_statistics_and_achievements_it_had_reached(string what, byte[] damaged)
    {
        PlayOn();
        File.WriteAllBytes(_folder.File("profile.json"), damaged);

        var prefs = Open();

        Assert.True(120 == prefs.GetInt("STATSMASHED"), what);
        Assert.Equal("2027-01-04", prefs.GetString("ACHSMASH_100"));
        // Anything else is the backup's, as before: coins are spent as well as earned.
        Assert.Equal(77, prefs.GetInt("COIN"));
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("backup", _log.Lines[0]);
        Assert.Contains("2 raised back from records.json", _log.Lines[1]);

        // The next save puts a whole profile back with the figures reached, which opens quietly.
        prefs.EndOfFrameSaved();
        _log.Lines.Clear();
        var again = Open();
        Assert.Equal(120, again.GetInt("STATSMASHED"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void An_achievement_keeps_its_first_date_whichever_copy_holds_it()
    {
        var prefs = Open();
        prefs.SetString("ACHFIRST_WIN", "2027-01-02");
        prefs.SetString("ACHHOUR", "2027-01-03");
        prefs.EndOfFrameSaved();
        // A profile edited by hand (or an older copy put back) with a later date, and one lost.
        File.WriteAllText(prefs.FilePath, "{\"version\":1,\"entries\":{\"ACHFIRST_WIN\":{\"text\":\"2027-01-09\"},\"ACHHOUR\":{\"text\":\"2027-01-01\"}}}");

        var again = Open();
        Assert.Equal("2027-01-02", again.GetString("ACHFIRST_WIN"));
        Assert.Equal("2027-01-01", again.GetString("ACHHOUR"));
    }

    [Fact]
    public void A_damaged_records_file_is_told_and_its_own_backup_stands_in_for_it()
    {
        PlayOn();
        File.WriteAllText(_folder.File("records.json"), "{\"version\":1,\"entries\":{\"STATSMASHED\":");
        Assert.Equal(120, Open().GetInt("STATSMASHED"));
        Assert.Contains(_log.Lines, l => l.Contains("records.json is damaged", StringComparison.Ordinal));

        // Both copies of the profile lost as well: the records' backup (the first save) is what is left.
        File.WriteAllBytes(_folder.File("profile.json"), []);
        File.WriteAllBytes(_folder.File("profile.json.bak"), []);
        var prefs = Open();
        Assert.Equal(50, prefs.GetInt("STATSMASHED"));
        Assert.Equal(0, prefs.GetInt("COIN"));
    }

    [Fact]
    public void Wiping_the_profile_wipes_its_records_too_and_a_store_without_records_writes_none()
    {
        PlayOn();
        var prefs = Open();
        prefs.DeleteAll();
        prefs.EndOfFrameSaved();

        var again = Open();
        Assert.Equal(0, again.GetInt("STATSMASHED"));
        Assert.Equal("", again.GetString("ACHSMASH_100"));

        using var plain = new TempFolder();
        var store = new JsonFilePrefs(plain.Path);
        store.SetInt("STATSMASHED", 3);
        store.EndOfFrameSaved();
        Assert.Equal(["profile.json"], plain.Names());
    }
}
