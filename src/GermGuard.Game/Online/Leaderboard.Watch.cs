using GermGuard.Engine;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Online;

// Watch on a verified row: the service sends that best's replay and the watching screen plays
// it over the popup, which is there again, as it was, when the player comes back.
public sealed partial class Leaderboard
{
    public const string WatchLoading = "Loading the replay...";
    public const string WatchFailed = "The replay could not be loaded. Try again later.";

    /// <summary>Seconds of frame time a word about Watch stays under the list.</summary>
    public const float WatchNoteTime = 4f;

    public ReplayWatch? Watcher;
    /// <summary>Under the list, in the scroll cue's place: a replay loading, or why it did not play.</summary>
    public GameObject? Watch_Note;
    /// <summary>A replay is being fetched; Watch waits for it.</summary>
    public bool fetching;

    private double _noteUntil;

    /// <summary>Fetches the verified best of the player called name and plays it.</summary>
    public void Watch(string name)
    {
        if (fetching || Watcher is null || NetworkMainClass.Of(World) is not { } client) return;
        fetching = true;
        Note(WatchLoading, float.PositiveInfinity);
        Log.Info("watch: " + name);
        StartRoutine(client.GetBytesFromServer("/replay?name=" + Uri.EscapeDataString(name), bytes =>
        {
            fetching = false;
            if (Watcher.Watch(bytes, name, out var problem, nameIsTitle: true)) Note("", 0);
            else Note(problem, WatchNoteTime);
        }, e =>
        {
            fetching = false;
            Log.Info("replay not fetched: " + e);
            Note(WatchFailed, WatchNoteTime);
        }));
    }

    // Closing the popup ends a fetch still out (its routine stops with the popup): the player
    // has gone on, and the next Watch starts afresh.
    public override void OnDisable()
    {
        fetching = false;
        Watch_Note?.SetActive(false);
    }

    private void Note(string text, float seconds)
    {
        _noteUntil = World.Time.RealTime + seconds;
        SetLabel(Watch_Note?.Child(0), text);
        Watch_Note?.SetActive(text.Length > 0);
    }

    private void ShowNote()
    {
        if (Watch_Note is { ActiveSelf: true } && World.Time.RealTime >= _noteUntil) Watch_Note.SetActive(false);
    }
}
