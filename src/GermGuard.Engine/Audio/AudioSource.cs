namespace GermGuard.Engine;

/// <summary>
/// A logical sound source: the host plays what it asks for. One-shots overlap freely; the main
/// clip plays (and loops) one at a time.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Clip played by <see cref="Play"/>.</summary>
    public string? Clip;

    /// <summary>0 to 1; for the main clip the host follows changes while it plays.</summary>
    public float Volume = 1f;

    public bool Loop;

    /// <summary>Play the clip when the object becomes live.</summary>
    public bool PlayOnAwake;

    internal double PlayingUntil;

    /// <summary>Every clip this source was asked to play, oldest first (kept short).</summary>
    public IReadOnlyList<string> History => _history;

    private List<string> _history = new();

    /// <summary>True while the main clip plays.</summary>
    public bool IsPlaying => _playing && (Loop || World.Audio.Now < PlayingUntil);

    private bool _playing;

    public void Play()
    {
        if (Clip is null || !IsLive) return;
        _playing = true;
        PlayingUntil = World.Audio.Now + World.Audio.ClipLength(Clip);
        Remember(Clip);
        World.Audio.Post(new AudioEvent(AudioEventKind.Play, this, Clip, Volume));
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        World.Audio.Post(new AudioEvent(AudioEventKind.Stop, this, Clip ?? "", 0f));
    }

    /// <summary>Plays a clip once, overlapping whatever plays, at Volume times volumeScale.</summary>
    public void PlayOneShot(string clip, float volumeScale = 1f)
    {
        if (string.IsNullOrEmpty(clip) || GameObject.IsDestroyed) return;
        Remember(clip);
        World.Audio.Post(new AudioEvent(AudioEventKind.PlayOneShot, this, clip, Math.Clamp(Volume * volumeScale, 0f, 1f)));
    }

    private void Remember(string clip)
    {
        if (_history.Count >= 64) _history.RemoveAt(0);
        _history.Add(clip);
    }

    internal override void OnActivated()
    {
        if (PlayOnAwake) Play();
    }

    internal override void OnDeactivated() => Stop();

    protected internal override void OnCopied(Component original)
    {
        _history = new List<string>();
        _playing = false;
    }
}
