namespace GermGuard.Engine;

public enum AudioEventKind { Play, PlayOneShot, Stop }

/// <summary>One request of a source, for the host to play.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, string Clip, float Volume);

/// <summary>
/// The world's logical audio: requests queue up for the host, which drains them every frame;
/// the listener volume scales everything (a pause sets it to 0).
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioEvent> _pending = new();
    private readonly Dictionary<string, Slot<double>> _lengths = new(StringComparer.Ordinal);
    private float _listenerVolume = 1f;

    internal AudioSystem(World world) => _world = world;

    /// <summary>Global volume 0..1 over every source.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Real seconds the audio clock has run (sound plays on during a pause).</summary>
    public double Now { get; private set; }

    /// <summary>Requests since the host last drained them.</summary>
    public IReadOnlyList<AudioEvent> PendingEvents => _pending;

    /// <summary>Every request ever posted, for tests; capped.</summary>
    public int PostedCount { get; private set; }

    public void DrainEvents(List<AudioEvent> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }

    /// <summary>Sources whose main clip is playing now, for live volume changes.</summary>
    public IEnumerable<AudioSource> PlayingSources
    {
        get
        {
            foreach (var c in _world.Tracked<AudioSource>())
            {
                var s = (AudioSource)c;
                if (!s.GameObject.IsDestroyed && s.IsPlaying) yield return s;
            }
        }
    }

    public void SetClipLength(string clip, double seconds) => _lengths[clip] = new Slot<double>(Math.Max(0, seconds));

    /// <summary>Length of a clip as the host reported it; 1 s when unknown.</summary>
    public double ClipLength(string clip) => _lengths.TryGetValue(clip, out var s) ? s.Value : 1.0;

    /// <summary>Every length the host reported, by clip name (a source plays as long as its clip, and the game waits for some).</summary>
    public IReadOnlyList<(string Clip, double Seconds)> ClipLengths() =>
        _lengths.OrderBy(static p => p.Key, StringComparer.Ordinal).Select(static p => (p.Key, p.Value.Value)).ToArray();

    /// <summary>Sets the audio clock, for a replay that starts where a recorded level began.</summary>
    public void RestoreNow(double now) => Now = double.IsFinite(now) && now >= 0 ? now : 0;

    internal void Post(AudioEvent e)
    {
        PostedCount++;
        // A host that never drains (headless) must not grow memory without end.
        if (_pending.Count >= 4096) _pending.RemoveRange(0, 1024);
        _pending.Add(e);
    }

    internal void Advance(float realSeconds) => Now += realSeconds;
}
