using System.Runtime;
using GermGuard.Desktop.Audio;
using GermGuard.Engine;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// Brings the sound up without holding back the first frame: the clips are synthesised on a
/// worker thread while the game already draws; once they are ready the audio device opens on
/// the main thread. Sounds asked for in the meantime are dropped, except a clip still playing
/// (the music), which starts then.
/// </summary>
internal sealed class SoundStarter(Action<string> log) : IDisposable
{
    private Task<SoundBank>? _making;
    private AudioBackend? _backend;
    private readonly List<AudioEvent> _stale = new();
    private bool _failed;

    /// <summary>The backend once it is up (silent when there is no device).</summary>
    public AudioBackend? Backend => _backend;

    /// <summary>True once <see cref="Start"/> was called.</summary>
    public bool Started { get; private set; }

    /// <summary>Starts making the clips on a worker; called once.</summary>
    public void Start() => (Started, _making) = (true, Task.Run(() =>
    {
        var bank = new SoundBank();
        bank.MakeAll();
        // Synthesis leaves a lot of large scratch arrays behind; give that memory back now.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return bank;
    }));

    /// <summary>Once a frame, after the world's step.</summary>
    public void Update(World world)
    {
        if (_backend is null)
        {
            if (_failed || _making is not { IsCompleted: true } task)
            {
                // Nothing can play yet (or ever); kept, these would all sound at once later.
                _stale.Clear();
                world.Audio.DrainEvents(_stale);
                return;
            }
            _making = null;
            if (!task.IsCompletedSuccessfully)
            {
                log($"audio: the sounds could not be made ({task.Exception?.GetBaseException().Message}); the game runs silent");
                _failed = true;
                return;
            }
            AlsaQuiet.Install();
            _backend = new AudioBackend(task.Result, log);
            // The bank's samples are copied to the device (or never needed): their arrays, the
            // biggest the game keeps, go now rather than at some later collection.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
            foreach (var source in world.Audio.PlayingSources.ToList()) source.Play();
        }
        _backend.Update(world);
    }

    // Clips still being made are left to the worker: it touches nothing but its own arrays.
    public void Dispose() => _backend?.Dispose();
}
