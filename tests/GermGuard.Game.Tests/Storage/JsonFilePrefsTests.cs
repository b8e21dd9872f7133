/*
 * Pins down what JsonFilePrefs keeps in memory, what it writes to profile.json and when. A Set
 * call changes the value at once, EndOfFrameSaved or Flush writes pending changes, and a second
 * Open on the same folder shows what really reached the disk. Many tests therefore run the same
 * checks on the live store and on a reopened one. The log collects the store's messages, and an
 * empty log means that the file was written and read without complaint.
 */
using GermGuard.Engine;
using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

public sealed class JsonFilePrefsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Shared by the stores a test opens, so one check at the end covers both the writing and the
    /// reopening.
    /// </summary>
    private readonly StoreLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Gives a separate store over the same folder on each call, so it sees only saved values and
    /// not what an earlier store still holds in memory.
    /// </summary>
    private JsonFilePrefs Open() => JsonFilePrefs.Open(_folder.Path, _log);

    public static TheoryData<int> Ints => new() { 0, 1, -1, 250, int.MaxValue, int.MinValue };

    /// <summary>
    /// NaN and the infinities have no number form in JSON, and -0 and the smallest subnormal are
    /// easily lost in formatting, so these values test the encoding hardest.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 1f, 0.1f, 0.3f, -2.5e-7f, float.Epsilon, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    /// <summary>
    /// Covers characters that JSON must escape, letters outside ASCII, a surrogate pair, markup and
    /// a long text.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "", "Standby", "ana \"the\" \\ best\n\t", "Gülər Əliyeva", "😷 <b>&amp;</b>", new string('x', 5000),
    };

    [Theory, MemberData(nameof(Ints))]
    public void An_int_survives_a_reopen_as_an_int(int value)
    {
        var prefs = Open();
        prefs.SetInt("COIN", value);
        prefs.Flush();

        var again = Open();
        Assert.Equal(value, again.GetInt("COIN"));
        Assert.Equal(PrefKind.Int, again.KindOf("COIN"));
        Assert.Empty(_log.Lines);
    }

    [Theory, MemberData(nameof(Floats))]
    public void A_float_survives_a_reopen_bit_for_bit_and_stays_a_float(float value)
    {
        var prefs = Open();
        prefs.SetFloat("VOLUMEMUSIC", value);
        prefs.Flush();

        var again = Open();
        // Compares bits because 0f and -0f count as equal as numbers, so a lost sign would go
        // unnoticed. Their bit patterns differ: 0 against int.MinValue.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("VOLUMEMUSIC")));
        Assert.Equal(PrefKind.Float, again.KindOf("VOLUMEMUSIC"));
        // A float is not converted when read as an int: even 1f gives 0 here, which also shows
        // that a whole-numbered float did not come back as an int.
        Assert.Equal(0, again.GetInt("VOLUMEMUSIC"));
        Assert.Empty(_log.Lines);
    }

    [Theory, MemberData(nameof(Texts))]
    public void A_text_survives_a_reopen(string value)
    {
        var prefs = Open();
        prefs.SetString("USERNAME", value);
        prefs.Flush();

        var again = Open();
        Assert.Equal(value, again.GetString("USERNAME"));
        Assert.Equal(PrefKind.Text, again.KindOf("USERNAME"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Absent_keys_read_as_zero_and_empty_before_and_after_a_reopen()
    {
        var prefs = Open();
        prefs.SetInt("COIN", 5);
        prefs.Flush();
        // The reopened store is created after the flush, so both must give the same answers.
        foreach (var store in new[] { prefs, Open() })
        {
            Assert.Equal(0, store.GetInt("FIRSTENTER"));
            Assert.Equal(0f, store.GetFloat("VOLUMESOUND"));
            Assert.Equal("", store.GetString("_timer"));
            Assert.False(store.HasKey("FIRSTENTER"));
            Assert.True(store.HasKey("COIN"));
        }
    }

    public enum Kind { Int, Float, Text }

    /// <summary>
    /// The six ordered pairs of different kinds; reading a value as its own kind is covered by the
    /// reopen tests.
    /// </summary>
    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.Text)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.Text)]
    [InlineData(Kind.Text, Kind.Int)]
    [InlineData(Kind.Text, Kind.Float)]
    public void A_read_of_another_kind_gives_that_kinds_default_before_and_after_a_reopen(Kind written, Kind asked)
    {
        var prefs = Open();
        switch (written)
        {
            case Kind.Int: prefs.SetInt("K", 7); break;
            case Kind.Float: prefs.SetFloat("K", 7.5f); break;
            // Text that looks like a number is still not parsed: asked for as an int, "7" gives 0,
            // just as 7.5 gives 0 and not 7.
            default: prefs.SetString("K", "7"); break;
        }
        prefs.Flush();
        foreach (var store in new[] { prefs, Open() })
        {
            switch (asked)
            {
                case Kind.Int: Assert.Equal(0, store.GetInt("K")); break;
                case Kind.Float: Assert.Equal(0f, store.GetFloat("K")); break;
                default: Assert.Equal("", store.GetString("K")); break;
            }
            // A read of the wrong kind gives a default but must not remove the entry.
            Assert.True(store.HasKey("K"));
        }
    }

    [Fact]
    public void A_write_of_another_kind_replaces_the_kind()
    {
        var prefs = Open();
        prefs.SetFloat("K", 2.5f);
        prefs.SetInt("K", 3);
        prefs.Flush();

        var again = Open();
        Assert.Equal(3, again.GetInt("K"));
        // The old 2.5 is gone: one key holds one value of one kind, set by the last write.
        Assert.Equal(0f, again.GetFloat("K"));
    }

    [Fact]
    public void Keys_differing_only_in_case_or_by_a_digit_are_separate_entries()
    {
        var prefs = Open();
        prefs.SetInt("LEVELNUM", 12);
        prefs.SetInt("levelnum", 13);
        prefs.SetInt("MASK", 15);
        prefs.SetInt("MASK1", 1);
        // Rewritten after their near-twins are stored: a lookup that ignored case would now give
        // 14 for "levelnum" too. "Levelnum" is never written and must read as 0.
        prefs.SetInt("LEVELNUM", 14);
        prefs.SetInt("MASK", 14);
        prefs.Flush();

        foreach (var store in new[] { prefs, Open() })
        {
            Assert.Equal(14, store.GetInt("LEVELNUM"));
            Assert.Equal(13, store.GetInt("levelnum"));
            Assert.Equal(0, store.GetInt("Levelnum"));
            Assert.Equal(14, store.GetInt("MASK"));
            Assert.Equal(1, store.GetInt("MASK1"));
        }
    }

    [Fact]
    public void Writes_are_read_back_at_once_and_reach_the_file_once_per_frame()
    {
        var prefs = Open();
        prefs.SetInt("COIN", 1);
        Assert.Equal(1, prefs.GetInt("COIN"));
        prefs.SetInt("COIN", 2);
        prefs.SetFloat("VOLUMESOUND", 0.5f);
        // Three writes so far and still no file, because saving waits for the end of the frame.
        Assert.False(File.Exists(prefs.FilePath));

        prefs.EndOfFrameSaved();
        Assert.Equal(1, prefs.SaveCount);
        Assert.Equal(2, Open().GetInt("COIN"));

        // Nothing has changed since the save, so neither call writes and the count stays at 1.
        prefs.EndOfFrameSaved();
        prefs.Flush();
        Assert.Equal(1, prefs.SaveCount);
    }

    [Fact]
    public void Writing_back_the_value_already_held_costs_no_save()
    {
        var prefs = Open();
        prefs.SetInt("COIN", 250);
        prefs.SetFloat("VOLUMEMUSIC", float.NaN);
        prefs.SetString("_timer", "Standby");
        prefs.EndOfFrameSaved();

        prefs.SetInt("COIN", 250);
        // NaN is not equal to itself under ==, so a plain comparison would take this for a change
        // and save on each such write.
        prefs.SetFloat("VOLUMEMUSIC", float.NaN);
        prefs.SetString("_timer", "Standby");
        prefs.EndOfFrameSaved();
        Assert.Equal(1, prefs.SaveCount);

        // Replaces NaN, so there is something to save; both writes fall in one frame and add a
        // single save, taking the count from 1 to 2.
        prefs.SetFloat("VOLUMEMUSIC", 0f);
        prefs.SetFloat("VOLUMEMUSIC", -0f);
        prefs.EndOfFrameSaved();
        Assert.Equal(2, prefs.SaveCount);
    }

    [Fact]
    public void Flush_saves_what_the_last_frame_left_pending()
    {
        var prefs = Open();
        prefs.SetInt("COIN", 260);
        // No EndOfFrameSaved has run, so Flush alone has to bring the value to disk.
        prefs.Flush();
        Assert.Equal(260, Open().GetInt("COIN"));
    }

    [Fact]
    public void An_erased_profile_is_saved_as_empty()
    {
        var prefs = Open();
        prefs.SetInt("COIN", 250);
        prefs.SetString("USERNAME", "ana");
        prefs.EndOfFrameSaved();

        // Erasing has to count as a change, or the next save would be skipped. The save before it
        // may still exist as the backup, so the reopened store must accept an empty profile as
        // valid and not fall back to the old coins.
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("COIN"));
        prefs.EndOfFrameSaved();

        var again = Open();
        Assert.False(again.HasKey("COIN"));
        Assert.False(again.HasKey("USERNAME"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Each_save_keeps_the_one_before_as_the_backup()
    {
        var prefs = Open();
        prefs.SetInt("COIN", 1);
        prefs.EndOfFrameSaved();
        prefs.SetInt("COIN", 2);
        prefs.EndOfFrameSaved();

        // The exact list also shows that saving leaves no temporary file behind.
        Assert.Equal(["profile.json", "profile.json.bak"], _folder.Names());
        // With the main file gone only the backup is left, and it holds the first save: 1, not 2.
        File.Delete(prefs.FilePath);
        Assert.Equal(1, Open().GetInt("COIN"));
    }

    /// <summary>
    /// The rows cover a leading byte order mark, reordered fields with spaces and an unknown one,
    /// and a float written as the whole number 1.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"version\":1,\"entries\":{\"COIN\":{\"int\":9}}}")]
    [InlineData("{ \"entries\" : { \"COIN\" : { \"int\" : 9 } }, \"version\" : 1, \"written\": \"by hand\" }")]
    [InlineData("{\"version\":1,\"entries\":{\"COIN\":{\"int\":9},\"VOLUMEMUSIC\":{\"float\":1}}}")]
    public void Hand_edited_files_of_the_right_shape_are_read(string content)
    {
        File.WriteAllText(_folder.File("profile.json"), content);
        var prefs = Open();
        Assert.Equal(9, prefs.GetInt("COIN"));
        Assert.Empty(_log.Lines);
        // Opening only reads: it has not rewritten the file, made a backup or set the file aside
        // as damaged.
        Assert.Equal(["profile.json"], _folder.Names());
    }
}
