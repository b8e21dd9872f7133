using GermGuard.Engine;

namespace GermGuard.Desktop.Audio;

/// <summary>
/// Turns the world's audio requests into voices: a source's own clip on one voice (a new play
/// cuts the old one off), one-shots on free voices of their clip so they overlap, the oldest
/// voice of a clip reused when all are busy. Volumes follow the sources and the listener live.
/// </summary>
internal sealed class AudioMixer
{
    /// <summary>Seconds over which a looping clip (the music) fades in when it starts.</summary>
    public const double LoopFadeIn = 0.5;

    private readonly SoundBank _bank;
    private readonly IVoiceOutput? _output;
    private readonly Action<string> _log;
    private readonly List<AudioEvent> _events = new();
    private readonly List<Playing> _playing = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private World? _world;

    private sealed class Playing
    {
        public required string Clip;
        public required int Voice;
        public AudioSource? Owner;      // set for a source's own clip, null for one-shots
        public float OneShotVolume;
        public double StartedAt;
        public bool FadesIn;
        public float LastVolume = -1;
    }

    /// <param name="output">The device, or null to run silent (requests are still taken and dropped).</param>
    public AudioMixer(SoundBank bank, IVoiceOutput? output, Action<string> log)
    {
        _bank = bank;
        _output = output;
        _log = log;
    }

    /// <summary>Voices sounding now (after the last update).</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>Takes the frame's requests from the world and plays them.</summary>
    public void Update(World world)
    {
        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            // The engine times a source's playing state by the clip's real length.
            foreach (var name in _bank.Names) world.Audio.SetClipLength(name, _bank.Length(name));
        }
        _events.Clear();
        world.Audio.DrainEvents(_events);
        if (_output is null) return;

        var now = world.Audio.Now;
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case AudioEventKind.Play:
                    StopOwned(e.Source);
                    Begin(e.Clip, e.Source, e.Volume, now);
                    break;
                case AudioEventKind.PlayOneShot:
                    Begin(e.Clip, null, e.Volume, now);
                    break;
                case AudioEventKind.Stop:
                    StopOwned(e.Source);
                    break;
            }
        }
        Follow(world.Audio.ListenerVolume, now);
        _output.Tick();
    }

    private void Begin(string clip, AudioSource? owner, float volume, double now)
    {
        var voices = _bank.Contains(clip) ? _output!.VoiceCount(clip) : 0;
        if (voices == 0)
        {
            if (_reportedMissing.Add(clip)) _log($"audio: no sound \"{clip}\"");
            return;
        }
        var voice = FreeVoice(clip, voices);
        var p = new Playing
        {
            Clip = clip,
            Voice = voice,
            Owner = owner,
            OneShotVolume = volume,
            StartedAt = now,
            FadesIn = owner is not null && _bank.IsLoop(clip),
        };
        _playing.Add(p);
        var v = VolumeOf(p, _world!.Audio.ListenerVolume, now);
        p.LastVolume = v;
        _output!.Start(clip, voice, v);
    }

    /// <summary>A voice of the clip nobody uses, else the one that started longest ago.</summary>
    private int FreeVoice(string clip, int voices)
    {
        for (var v = 0; v < voices; v++)
            if (!_playing.Exists(p => p.Clip == clip && p.Voice == v)) return v;
        var oldest = _playing.Where(p => p.Clip == clip).MinBy(p => p.StartedAt)!;
        _output!.Stop(clip, oldest.Voice);
        _playing.Remove(oldest);
        return oldest.Voice;
    }

    private void StopOwned(AudioSource source)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var p = _playing[i];
            if (!ReferenceEquals(p.Owner, source)) continue;
            _output!.Stop(p.Clip, p.Voice);
            _playing.RemoveAt(i);
        }
    }

    /// <summary>Drops finished voices, silences those of destroyed sources, and applies live volumes.</summary>
    private void Follow(float listener, double now)
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var p = _playing[i];
            if (p.Owner is { GameObject.IsDestroyed: true })
            {
                _output!.Stop(p.Clip, p.Voice);
                _playing.RemoveAt(i);
                continue;
            }
            if (!_output!.IsPlaying(p.Clip, p.Voice))
            {
                // A looping source keeps going even on a clip that was not made to loop.
                if (p.Owner is { Loop: true })
                {
                    p.StartedAt = now;
                    _output.Start(p.Clip, p.Voice, p.LastVolume = VolumeOf(p, listener, now));
                }
                else _playing.RemoveAt(i);
                continue;
            }
            var v = VolumeOf(p, listener, now);
            if (Math.Abs(v - p.LastVolume) < 1e-4f) continue;
            p.LastVolume = v;
            _output.SetVolume(p.Clip, p.Voice, v);
        }
    }

    private static float VolumeOf(Playing p, float listener, double now)
    {
        var own = p.Owner is null ? p.OneShotVolume : p.Owner.Volume;
        var fade = p.FadesIn ? (float)Math.Clamp((now - p.StartedAt) / LoopFadeIn, 0, 1) : 1f;
        return Math.Clamp(own, 0f, 1f) * Math.Clamp(listener, 0f, 1f) * fade;
    }
}
