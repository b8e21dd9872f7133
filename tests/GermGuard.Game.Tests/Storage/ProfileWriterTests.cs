
using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

/// <summary>
/// No frame waits for the disk: the frame hands the profile to a writer and goes on; the writer
/// saves the newest copy once its previous save is done; exit waits for the last save.
/// </summary>
public sealed class ProfileWriterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StoreLog _log = new();
    // A disk that takes as long as the test says: every sync waits until the gate opens.
    private readonly ManualResetEventSlim _diskGate = new();
    private int _syncs;

    public void Dispose()
    {
        _diskGate.Set();
        _folder.Dispose();
    }

    private JsonFilePrefs OpenOnSlowDisk()
    {
        var prefs = JsonFilePrefs.Open(_folder.Path, _log);
        prefs.BeforeSync = () =>
        {
            Interlocked.Increment(ref _syncs);
            // Bounded, so that a frame that did wait for the disk fails the test instead of hanging it.
            _diskGate.Wait(TimeSpan.FromSeconds(20));
        };
        return prefs;
    }

    private int StoredCoins() => JsonFilePrefs.Open(_folder.Path).GetInt("COIN");

    [Fact]
    public void Frames_go_on_while_the_disk_is_stuck_and_the_newest_copy_is_what_lands()
    {
        var prefs = OpenOnSlowDisk();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int coins = 1; coins <= 10; coins++)
        {
            prefs.SetInt("COIN", coins);
            prefs.EndOfFrame();
        }
        // Ten frames were not held up by a disk that has not finished one sync.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "a frame waited for the disk");
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref _syncs) > 0, TimeSpan.FromSeconds(10)), "the writer never started");
        Assert.True(prefs.HasUnsavedChanges);
        Assert.Equal(0, prefs.SavedVersion);
        Assert.Equal(10, prefs.GetInt("COIN"));

        _diskGate.Set();
        Assert.True(prefs.WaitForSaves(TimeSpan.FromSeconds(20)));

        Assert.False(prefs.HasUnsavedChanges);
        Assert.Equal(prefs.Version, prefs.SavedVersion);
        Assert.Equal(10, StoredCoins());
        // At most the copy being written when the disk stuck, then only the newest of those handed over meanwhile.
        Assert.InRange(prefs.SaveCount, 1, 2);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_change_made_while_a_save_is_under_way_is_saved_after_it()
    {
        var prefs = OpenOnSlowDisk();
        prefs.SetInt("COIN", 1);
        prefs.EndOfFrame();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref _syncs) > 0, TimeSpan.FromSeconds(10)));
        long during = prefs.Version;

        prefs.SetString("USERNAME", "ana");
        prefs.EndOfFrame();
        _diskGate.Set();
        Assert.True(prefs.WaitForSaves(TimeSpan.FromSeconds(20)));

        Assert.True(prefs.SavedVersion > during);
        var stored = JsonFilePrefs.Open(_folder.Path);
        Assert.Equal(1, stored.GetInt("COIN"));
        Assert.Equal("ana", stored.GetString("USERNAME"));
    }

    [Fact]
    public async Task Exit_waits_for_the_last_save()
    {
        var prefs = OpenOnSlowDisk();
        prefs.SetInt("COIN", 1);
        prefs.EndOfFrame();
        prefs.SetInt("COIN", 2);
        // The disk comes free a while after exit began.
        var release = Task.Run(async () =>
        {
            await Task.Delay(300);
            _diskGate.Set();
        });

        Assert.True(prefs.Flush(TimeSpan.FromSeconds(20)));

        Assert.Equal(2, StoredCoins());
        Assert.False(prefs.HasUnsavedChanges);
        await release;
    }

    [Fact]
    public void Exit_on_a_disk_that_never_answers_gives_up_with_one_line()
    {
        var prefs = OpenOnSlowDisk();
        prefs.SetInt("COIN", 1);

        Assert.False(prefs.Flush(TimeSpan.FromMilliseconds(200)));

        Assert.Contains("did not finish", Assert.Single(_log.Lines));
        Assert.True(prefs.HasUnsavedChanges);
    }
}
