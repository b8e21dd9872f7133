
/*
 * Checks that the profile store keeps the entry named "token" sealed on disk while the game reads
 * it in clear. Most tests write through a JsonFilePrefs on a fresh folder, wait for the save with
 * Flush or EndOfFrameSaved, then look at the raw files and open a second store to see what a
 * restart would see. The rest call AesGcmProtectedStorage directly to test sealing and the
 * profile.key file. Stores opened through Open share one log, so a count of its lines covers the
 * whole test.
 */
using GermGuard.Game.Network;
using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

/// <summary>The leaderboard token: sealed on disk, plain to the game, never in a file or log in clear.</summary>
public sealed class ProtectedTokenTests : IDisposable
{
    /// <summary>
    /// Letters, digits, dots and hyphens need no JSON escaping, so a byte search finds this text if
    /// it was written in clear.
    /// </summary>
    private const string Secret = "eyJhbGciOiJIUzI1NiJ9.player-42.s1gn";
    private readonly TempFolder _folder = new();
    private readonly StoreLog _log = new();

    public void Dispose() => _folder.Dispose();

    private JsonFilePrefs Open() => JsonFilePrefs.Open(_folder.Path, _log);

    /// <summary>
    /// Goes past the store and reads entries, token, text from profile.json. The entry must have
    /// been saved before, since GetProperty throws when a name is missing.
    /// </summary>
    private string StoredToken()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(_folder.File("profile.json")));
        return doc.RootElement.GetProperty("entries").GetProperty("token").GetProperty("text").GetString()!;
    }

    /// <summary>
    /// Searches the bytes of each file directly in the folder, backup and key file included, and
    /// then the lines logged so far. Call it after the saves under test.
    /// </summary>
    private void AssertNoSecretAnywhere(string secret)
    {
        Assert.False(_folder.AnyFileContains(secret), "the token is in a file in clear");
        Assert.DoesNotContain(_log.Lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void The_token_is_sealed_on_disk_and_reads_back_plain()
    {
        var prefs = Open();
        prefs.SetString("token", Secret);
        Assert.Equal(Secret, prefs.GetString("token"));
        prefs.EndOfFrameSaved();
        // A change to another entry forces a second save, so the token has to stay sealed when the
        // file is rewritten and not just when it is first set.
        prefs.SetInt("COIN", 1);
        prefs.EndOfFrameSaved();

        Assert.StartsWith("enc1:", StoredToken());
        AssertNoSecretAnywhere(Secret);
        Assert.Equal(Secret, Open().GetString("token"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Other_texts_are_stored_as_they_are()
    {
        var prefs = Open();
        prefs.SetString("USERNAME", "ana");
        prefs.Flush();
        Assert.True(_folder.AnyFileContains("\"ana\""));
        // A profile without a token creates no key file.
        Assert.DoesNotContain("profile.key", _folder.Names());
    }

    [Fact]
    public void A_token_stored_in_clear_is_read_and_sealed_at_the_next_save_backup_included()
    {
        File.WriteAllText(_folder.File("profile.json"),
            $"{{\"version\":1,\"entries\":{{\"token\":{{\"text\":\"{Secret}\"}},\"COIN\":{{\"int\":300}}}}}}");

        var prefs = Open();
        Assert.Equal(Secret, prefs.GetString("token"));
        // No setter was called: meeting a clear token is enough to mark the profile as changed,
        // which gives the next frame something to save.
        Assert.True(prefs.HasUnsavedChanges);
        prefs.EndOfFrameSaved();

        Assert.StartsWith("enc1:", StoredToken());
        AssertNoSecretAnywhere(Secret);
        var again = Open();
        Assert.Equal(Secret, again.GetString("token"));
        Assert.Equal(300, again.GetInt("COIN"));
        // Once the token is sealed, opening the file no longer counts as a change, so later starts
        // do not rewrite it for nothing.
        Assert.False(again.HasUnsavedChanges);
    }

    [Fact]
    public void A_clear_token_in_a_file_read_from_the_backup_is_sealed_in_both_files()
    {
        // There is no profile.json here, so the store has to take the clear token from the backup,
        // and the save must not leave that backup in clear.
        File.WriteAllText(_folder.File("profile.json.bak"), $"{{\"version\":1,\"entries\":{{\"token\":{{\"text\":\"{Secret}\"}}}}}}");

        var prefs = Open();
        prefs.EndOfFrameSaved();

        Assert.Equal(Secret, Open().GetString("token"));
        AssertNoSecretAnywhere(Secret);
    }

    [Fact]
    public void An_altered_token_reads_empty_with_one_line_that_does_not_show_it()
    {
        var prefs = Open();
        prefs.SetString("token", Secret);
        prefs.Flush();
        string stored = StoredToken();
        // The prefix has 5 characters, so this is index 25. The letter there becomes 'A', or 'B'
        // if it was 'A' already: the length stays the same and the text stays base64, so it is the
        // seal's own check that must refuse it.
        int at = "enc1:".Length + 20;
        string altered = stored[..at] + (stored[at] == 'A' ? 'B' : 'A') + stored[(at + 1)..];
        File.WriteAllText(_folder.File("profile.json"), File.ReadAllText(_folder.File("profile.json")).Replace(stored, altered));

        var again = Open();

        Assert.Equal("", again.GetString("token"));
        Assert.Contains("\"token\"", Assert.Single(_log.Lines));
        AssertNoSecretAnywhere(Secret);
    }

    [Fact]
    public void A_token_under_a_lost_key_reads_empty_but_stays_on_disk_until_the_key_is_back()
    {
        var prefs = Open();
        prefs.SetString("token", Secret);
        prefs.Flush();
        string keyFile = _folder.File("profile.key");
        byte[] key = File.ReadAllBytes(keyFile);
        File.Delete(keyFile);

        var lost = Open();
        Assert.Equal("", lost.GetString("token"));
        Assert.Single(_log.Lines);
        // Two saves without the key, so the sealed text has to be carried through a rewrite twice
        // although this store could not open it.
        lost.SetInt("COIN", 5);
        lost.EndOfFrameSaved();
        lost.SetInt("COIN", 6);
        lost.EndOfFrameSaved();

        File.WriteAllBytes(keyFile, key);
        var back = Open();
        Assert.Equal(Secret, back.GetString("token"));
        // The change made while the key was gone is kept along with the token.
        Assert.Equal(6, back.GetInt("COIN"));
    }

    [Fact]
    public void A_new_token_replaces_the_old_one_and_an_empty_token_clears_it()
    {
        var prefs = Open();
        prefs.SetString("token", "first-token-value");
        prefs.EndOfFrameSaved();
        prefs.SetString("token", Secret);
        prefs.EndOfFrameSaved();
        Assert.Equal(Secret, Open().GetString("token"));
        AssertNoSecretAnywhere("first-token-value");

        // An empty token is a normal value: it reads back empty without a log line, unlike one
        // that cannot be opened.
        prefs.SetString("token", "");
        prefs.EndOfFrameSaved();
        Assert.Equal("", Open().GetString("token"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Sealing_uses_a_fresh_nonce_and_binds_the_value_to_its_name()
    {
        var storage = new AesGcmProtectedStorage(_folder.Path, _log);
        string a = storage.Seal("token", Secret)!;
        string b = storage.Seal("token", Secret)!;

        // The same name and text give two different results, which holds only if the nonce changes
        // between calls.
        Assert.NotEqual(a, b);
        Assert.True(storage.TryOpen("token", a, out var plain));
        Assert.Equal(Secret, plain);
        // The name takes part in the check, so a value moved to another entry does not open, and
        // the out value is empty then.
        Assert.False(storage.TryOpen("USERNAME", a, out plain));
        Assert.Equal("", plain);
        // Three malformed inputs must return false instead of throwing: text that is not base64,
        // base64 of just three bytes, and a text without the prefix.
        Assert.False(storage.TryOpen("token", "enc1:not base64!", out _));
        Assert.False(storage.TryOpen("token", "enc1:AAAA", out _));
        Assert.False(storage.TryOpen("token", Secret, out _));
    }

    [Fact]
    public void Another_install_key_cannot_open_the_token()
    {
        var prefs = Open();
        prefs.SetString("token", Secret);
        prefs.Flush();

        using var other = new TempFolder();
        File.Copy(_folder.File("profile.json"), Path.Combine(other.Path, "profile.json"));
        // Sealing anything creates a key in the other folder, so the copied token meets a
        // different key rather than a missing one.
        new AesGcmProtectedStorage(other.Path).Seal("token", "x");

        Assert.Equal("", JsonFilePrefs.Open(other.Path, _log).GetString("token"));
        Assert.Single(_log.Lines);
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void The_key_file_is_made_private_to_its_owner()
    {
        var prefs = Open();
        prefs.SetString("token", Secret);
        prefs.Flush();

        string keyFile = _folder.File("profile.key");
        // 32 bytes are 256 bits, the longest key AES takes.
        Assert.Equal(32, new FileInfo(keyFile).Length);
        if (!OperatingSystem.IsWindows()) Assert.Equal(OwnerOnly, File.GetUnixFileMode(keyFile));
        Assert.DoesNotContain("profile.key.tmp", _folder.Names());
    }

    [Fact]
    public void A_key_file_opened_by_others_is_closed_again_when_read()
    {
        if (OperatingSystem.IsWindows()) return;
        var storage = new AesGcmProtectedStorage(_folder.Path);
        string sealedToken = storage.Seal("token", Secret)!;
        string keyFile = _folder.File("profile.key");
        File.SetUnixFileMode(keyFile, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // A new instance has to read the key from the file, and that read is what puts the mode
        // back to owner only.
        Assert.True(new AesGcmProtectedStorage(_folder.Path).TryOpen("token", sealedToken, out _));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(keyFile));
    }

    [Fact]
    public void A_damaged_key_file_is_kept_aside_and_a_new_key_seals_the_next_token()
    {
        // Three bytes cannot be a key, which has 32.
        File.WriteAllBytes(_folder.File("profile.key"), [1, 2, 3]);
        var storage = new AesGcmProtectedStorage(_folder.Path, _log);

        Assert.False(storage.TryOpen("token", "enc1:" + Convert.ToBase64String(new byte[40]), out _));
        string sealedToken = storage.Seal("token", Secret)!;

        // Opening through a separate instance proves that the new key reached the disk. That
        // instance is given no log, so the single line below comes from the first one.
        Assert.True(new AesGcmProtectedStorage(_folder.Path).TryOpen("token", sealedToken, out var plain));
        Assert.Equal(Secret, plain);
        Assert.Single(_log.Lines);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder.Path, "profile.key.corrupt-*"))));
    }
}
