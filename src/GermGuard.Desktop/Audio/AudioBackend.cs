using GermGuard.Engine;
using Raylib_cs;

namespace GermGuard.Desktop.Audio;

/// <summary>
/// Plays the world's logical audio through raylib. Synthesises the clips, opens the audio
/// device and loads them; with no device the game runs silent and says so once.
/// Call <see cref="Update"/> once a frame after the world's step; dispose at exit.
/// </summary>
public sealed class AudioBackend : IDisposable
{
    /// <summary>Voices per short clip: how many copies of one sound can overlap.</summary>
    public const int VoicesPerClip = 6;

    private readonly AudioMixer _mixer;
    private readonly RaylibVoices? _voices;
    private bool _disposed;

    /// <param name="bank">The clips; all are made here, before play starts.</param>
    /// <param name="log">Where the one line about a missing device (and unknown clip names) goes.</param>
    /// <param name="useDevice">False for headless runs: no device is opened at all.</param>
    public AudioBackend(SoundBank bank, Action<string> log, bool useDevice = true)
    {
        bank.MakeAll();
        if (useDevice)
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                // Larger stream buffers keep the music going through a slow frame; other streams keep the default.
                Raylib.SetAudioStreamBufferSizeDefault(8192);
                _voices = new RaylibVoices(bank, VoicesPerClip);
                Raylib.SetAudioStreamBufferSizeDefault(0);
                // the device keeps copies of its own; the game's timing needs only the lengths
                bank.KeepLengthsOnly();
            }
            else
            {
                log("audio: no sound device found, the game runs silent");
                bank.KeepLengthsOnly();
            }
        }
        _mixer = new AudioMixer(bank, _voices, log);
    }

    /// <summary>True when nothing will be heard (no device, or none asked for).</summary>
    public bool IsSilent => _voices is null;

    /// <summary>Voices sounding after the last update, music included.</summary>
    public int PlayingVoices => _mixer.PlayingCount;

    /// <summary>Plays and stops what the world asked for this frame and applies live volumes.</summary>
    public void Update(World world) => _mixer.Update(world);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_voices is null) return;
        _voices.Dispose();
        Raylib.CloseAudioDevice();
    }
}
