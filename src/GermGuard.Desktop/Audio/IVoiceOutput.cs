namespace GermGuard.Desktop.Audio;

/// <summary>
/// What the mixer needs from a sound device: a fixed set of voices per clip that can be
/// started, stopped and turned up or down. The raylib device is one; tests use a fake.
/// </summary>
internal interface IVoiceOutput
{
    /// <summary>How many voices the clip has (0 for a clip the device could not load).</summary>
    int VoiceCount(string clip);

    /// <summary>Starts the voice from the beginning at the volume (0..1).</summary>
    void Start(string clip, int voice, float volume);

    void Stop(string clip, int voice);

    void SetVolume(string clip, int voice, float volume);

    bool IsPlaying(string clip, int voice);

    /// <summary>Once a frame: keeps streamed voices fed.</summary>
    void Tick();
}
