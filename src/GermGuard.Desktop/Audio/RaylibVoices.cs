using System.Runtime.InteropServices;
using Raylib_cs;

namespace GermGuard.Desktop.Audio;

/// <summary>
/// The clips loaded into raylib: each short clip as one sound plus aliases that share its
/// samples (one voice each), each looping clip as a music stream that wraps seamlessly.
/// Needs an initialised audio device.
/// </summary>
internal sealed unsafe class RaylibVoices : IVoiceOutput, IDisposable
{
    /// <summary>
    /// Slot 0 of each pool owns the samples; the later slots are aliases of it.
    /// </summary>
    private readonly Dictionary<string, Sound[]> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Music Music, nint Data)> _music = new(StringComparer.Ordinal);

    public RaylibVoices(SoundBank bank, int voicesPerClip)
    {
        foreach (var name in bank.Names)
        {
            if (bank.IsLoop(name)) LoadMusic(name, bank.Samples(name));
            else LoadSound(name, bank.Samples(name), voicesPerClip);
        }
    }

    private void LoadSound(string name, short[] samples, int voices)
    {
        Sound sound;
        fixed (short* data = samples)
        {
            // raylib copies the samples into its own buffer, so they only need pinning here.
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundBank.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        // A clip that fails to load is left out of the table, so VoiceCount reports 0 and the
        // playback calls do nothing for it.
        if (!Raylib.IsSoundValid(sound)) return;
        // A request for zero or fewer voices still leaves the one real sound.
        var pool = new Sound[Math.Max(1, voices)];
        pool[0] = sound;
        for (var i = 1; i < pool.Length; i++) pool[i] = Raylib.LoadSoundAlias(sound);
        _sounds[name] = pool;
    }

    private void LoadMusic(string name, short[] samples)
    {
        // The stream decodes from this memory for as long as it plays: kept outside the GC, and
        // written there directly rather than built as a managed file first.
        var size = WavFile.Size(samples.Length);
        var data = (nint)NativeMemory.Alloc((nuint)size);
        WavFile.Write(new Span<byte>((void*)data, size), samples);
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, size);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free((void*)data);
            return;
        }
        music.Looping = true;
        _music[name] = (music, data);
    }

    /// <summary>
    /// A looping clip counts as one voice, however many were asked for per clip.
    /// </summary>
    public int VoiceCount(string clip) =>
        _sounds.TryGetValue(clip, out var pool) ? pool.Length : _music.ContainsKey(clip) ? 1 : 0;

    public void Start(string clip, int voice, float volume)
    {
        if (_music.TryGetValue(clip, out var m))
        {
            // Stopping first rewinds the stream, so a restart begins at the top of the clip.
            Raylib.StopMusicStream(m.Music);
            Raylib.SetMusicVolume(m.Music, volume);
            Raylib.PlayMusicStream(m.Music);
        }
        else if (_sounds.TryGetValue(clip, out var pool))
        {
            Raylib.SetSoundVolume(pool[voice], volume);
            Raylib.PlaySound(pool[voice]);
        }
    }

    public void Stop(string clip, int voice)
    {
        if (_music.TryGetValue(clip, out var m)) Raylib.StopMusicStream(m.Music);
        else if (_sounds.TryGetValue(clip, out var pool)) Raylib.StopSound(pool[voice]);
    }

    public void SetVolume(string clip, int voice, float volume)
    {
        if (_music.TryGetValue(clip, out var m)) Raylib.SetMusicVolume(m.Music, volume);
        else if (_sounds.TryGetValue(clip, out var pool)) Raylib.SetSoundVolume(pool[voice], volume);
    }

    public bool IsPlaying(string clip, int voice)
    {
        if (_music.TryGetValue(clip, out var m)) return Raylib.IsMusicStreamPlaying(m.Music);
        return _sounds.TryGetValue(clip, out var pool) && Raylib.IsSoundPlaying(pool[voice]);
    }

    public void Tick()
    {
        foreach (var (music, _) in _music.Values)
            if (Raylib.IsMusicStreamPlaying(music)) Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        foreach (var pool in _sounds.Values)
        {
            // Aliases go before slot 0, because unloading that one frees the samples they share.
            for (var i = 1; i < pool.Length; i++) Raylib.UnloadSoundAlias(pool[i]);
            Raylib.UnloadSound(pool[0]);
        }
        _sounds.Clear();
        foreach (var (music, data) in _music.Values)
        {
            // The stream reads from this block, so it must be closed before the memory is freed.
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free((void*)data);
        }
        _music.Clear();
    }
}
