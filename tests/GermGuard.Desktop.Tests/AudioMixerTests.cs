/*
 * Runs the mixer against a real world and a fake output that records what it is told. A test makes
 * sources, asks them to play, calls Frame, and then reads the fake's starts, stops and volumes.
 * Time alone ends no clip in the fake; a test calls Finish to let one run out. xUnit builds a new
 * instance for each test, so world, voices and log start fresh while the sound bank is shared.
 */
using GermGuard.Desktop.Audio;
using GermGuard.Engine;

namespace GermGuard.Desktop.Tests;

public sealed class AudioMixerTests
{
    private static readonly SoundBank Bank = new();

    private readonly World _world = new(seed: 1);
    /// <summary>
    /// Three voices for each clip; the test of overlapping coins counts on this number.
    /// </summary>
    private readonly FakeVoices _voices = new(voices: 3);
    private readonly List<string> _log = new();
    private readonly AudioMixer _mixer;

    /// <summary>
    /// The mixer is made here because a field initializer cannot refer to the instance fields it
    /// needs.
    /// </summary>
    public AudioMixerTests() => _mixer = new AudioMixer(Bank, _voices, _log.Add);

    private AudioSource Source(string name, string? clip = null)
    {
        var s = _world.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// The world steps before the mixer updates, so requests made before the call are handled
    /// within this one frame.
    /// </summary>
    private void Frame(float seconds = 1f / 60)
    {
        _world.Step(seconds);
        _mixer.Update(_world);
    }

    [Fact]
    public void The_world_learns_the_real_length_of_every_clip()
    {
        Frame();
        foreach (var name in Bank.Names)
            Assert.Equal(Bank.Length(name), _world.Audio.ClipLength(name), 9);
    }

    /// <summary>
    /// Three coins over two frames fill the three voices. The fourth stops voice 0 and starts there
    /// again, so the number playing stays at 3 while the starts reach 4.
    /// </summary>
    [Fact]
    public void One_shots_overlap_and_the_oldest_voice_is_reused_when_all_are_busy()
    {
        var sound = Source("Sound");
        sound.PlayOneShot("coin", 0.5f);
        sound.PlayOneShot("coin", 0.5f);
        Frame();
        sound.PlayOneShot("coin", 0.5f);
        Frame();
        Assert.Equal(3, _voices.PlayingVoices("coin").Count);

        sound.PlayOneShot("coin", 0.5f);
        Frame();
        Assert.Equal(3, _voices.PlayingVoices("coin").Count);
        Assert.Equal(4, _voices.Starts.Count(s => s.Clip == "coin"));
        // The first coin's voice (0) was taken over, not a later one.
        Assert.Equal(0, _voices.Starts.Last().Voice);
        Assert.Contains(("coin", 0), _voices.Stops);
    }

    [Fact]
    public void Playing_a_source_again_cuts_off_what_it_was_playing()
    {
        var voice = Source("Character", "sneeze.boy");
        voice.Play();
        Frame();
        voice.Clip = "fall";
        voice.Play();
        Frame();
        Assert.Empty(_voices.PlayingVoices("sneeze.boy"));
        Assert.Single(_voices.PlayingVoices("fall"));
    }

    [Fact]
    public void Stop_and_destroy_silence_the_source()
    {
        var a = Source("A", "virus.smash");
        var b = Source("B", "virus.burst");
        a.Play();
        b.Play();
        Frame();
        a.Stop();
        _world.Destroy(b.GameObject);
        // The checks wait for two frames, so the test does not fix in which of them the voices
        // fall silent.
        Frame();
        Frame();
        Assert.Empty(_voices.PlayingVoices("virus.smash"));
        Assert.Empty(_voices.PlayingVoices("virus.burst"));
    }

    [Fact]
    public void Volumes_follow_the_source_and_the_listener_while_playing()
    {
        var music = Source("Music", "click");
        music.Loop = true;
        music.Volume = 0.8f;
        var sound = Source("Sound");
        music.Play();
        sound.PlayOneShot("alert", 0.5f);
        Frame();
        Assert.Equal(0.8f, _voices.VolumeOf("click", 0), 3);
        Assert.Equal(0.5f, _voices.VolumeOf("alert", 0), 3);

        music.Volume = 0.3f;           // the level lowers the music
        Frame();
        Assert.Equal(0.3f, _voices.VolumeOf("click", 0), 3);

        // Silencing must leave the voices running: VolumeOf throws for a voice that is not
        // playing, and the old volumes return below without another Play.
        _world.Audio.ListenerVolume = 0; // pause: everything silent
        Frame();
        Assert.Equal(0f, _voices.VolumeOf("click", 0));
        Assert.Equal(0f, _voices.VolumeOf("alert", 0));

        _world.Audio.ListenerVolume = 1;
        Frame();
        Assert.Equal(0.3f, _voices.VolumeOf("click", 0), 3);
        Assert.Equal(0.5f, _voices.VolumeOf("alert", 0), 3);
    }

    [Fact]
    public void The_music_fades_in_instead_of_starting_with_a_jump()
    {
        var music = Source("Music", "background");
        music.Loop = true;
        music.Play();
        Frame();
        // The volume recorded at the start shows the jump a listener would hear, before later
        // frames raise it.
        var first = _voices.Starts.Single(s => s.Clip == "background").Volume;
        Assert.InRange(first, 0f, 0.1f);
        for (var i = 0; i < 15; i++) Frame(); // a quarter of a second
        Assert.InRange(_voices.VolumeOf("background", 0), 0.35f, 0.75f);
        // With these, 46 frames or about 0.77 seconds have passed, by which time the fade must be
        // complete. Loop alone does not bring a fade: the looping "click" in the volume test is at
        // its 0.8 after one frame.
        for (var i = 0; i < 30; i++) Frame();
        Assert.Equal(1f, _voices.VolumeOf("background", 0), 3);
    }

    [Fact]
    public void A_looping_source_restarts_a_clip_that_ran_out_and_a_one_shot_is_let_go()
    {
        var loop = Source("Loop", "spray");
        loop.Loop = true;
        loop.Play();
        Source("Sound").PlayOneShot("coin");
        Frame();
        // Finish ends a voice without a Stop from the mixer, as when a clip reaches its end. The
        // mixer has to notice on its next update, then start the loop again and forget the coin.
        _voices.Finish("spray", 0);
        _voices.Finish("coin", 0);
        Frame();
        Assert.Equal(2, _voices.Starts.Count(s => s.Clip == "spray"));
        Assert.Single(_voices.PlayingVoices("spray"));
        Assert.Equal(1, _mixer.PlayingCount); // the coin is gone, the spray goes on
    }

    [Fact]
    public void An_unknown_clip_is_reported_once_and_nothing_plays()
    {
        var sound = Source("Sound");
        sound.PlayOneShot("kazoo");
        Frame();
        // The second request comes in a later frame, so the mixer must remember across updates
        // which names it has reported.
        sound.PlayOneShot("kazoo");
        Frame();
        Assert.Empty(_voices.Starts);
        Assert.Equal(["audio: no sound \"kazoo\""], _log);
    }

    [Fact]
    public void Without_a_device_requests_are_taken_and_dropped()
    {
        var silent = new AudioMixer(Bank, null, _log.Add);
        Source("Sound").PlayOneShot("click");
        _world.Step(1f / 60);
        silent.Update(_world);
        // Requests must be used up even with no device, or they would pile up frame after frame.
        // Clip lengths still reach the world, and a missing device is not logged.
        Assert.Empty(_world.Audio.PendingEvents);
        Assert.Equal(Bank.Length("background"), _world.Audio.ClipLength("background"), 9);
        Assert.Empty(_log);
    }

    /// <summary>A device that only remembers what it was told.</summary>
    private sealed class FakeVoices(int voices) : IVoiceOutput
    {
        /// <summary>
        /// A voice is playing exactly while its clip and number are a key here; the value is its
        /// latest volume.
        /// </summary>
        private readonly Dictionary<(string, int), float> _playing = new();

        public List<(string Clip, int Voice, float Volume)> Starts { get; } = new();
        public List<(string, int)> Stops { get; } = new();

        public int VoiceCount(string clip) => voices;

        public void Start(string clip, int voice, float volume)
        {
            Starts.Add((clip, voice, volume));
            _playing[(clip, voice)] = volume;
        }

        public void Stop(string clip, int voice)
        {
            Stops.Add((clip, voice));
            _playing.Remove((clip, voice));
        }

        /// <summary>
        /// A volume for a voice that is not playing is ignored, since storing it would make the
        /// voice count as playing.
        /// </summary>
        public void SetVolume(string clip, int voice, float volume)
        {
            if (_playing.ContainsKey((clip, voice))) _playing[(clip, voice)] = volume;
        }

        public bool IsPlaying(string clip, int voice) => _playing.ContainsKey((clip, voice));

        public void Tick() { }

        /// <summary>
        /// Leaves Stops untouched, so that list holds only what the mixer itself stopped.
        /// </summary>
        public void Finish(string clip, int voice) => _playing.Remove((clip, voice));

        /// <summary>
        /// Throws when the voice is not playing, so each volume check also proves that the voice is
        /// still running.
        /// </summary>
        public float VolumeOf(string clip, int voice) => _playing[(clip, voice)];

        public List<int> PlayingVoices(string clip) =>
            _playing.Keys.Where(k => k.Item1 == clip).Select(k => k.Item2).ToList();
    }
}
