using GermGuard.Engine;
using GermGuard.Game.Options;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Replays;

/// <summary>
/// Records every level played in a world, from the start button's press to the level's end
/// (won, lost or left). The host taps it around each frame: <see cref="BeforeStep"/> with the
/// frame's time once the frame's input is fed, <see cref="AfterStep"/> after the step. Outside a
/// level it keeps only the clock and input of the frame about to run (a few hundred bytes), in
/// case that frame's click starts one.
/// </summary>
public sealed class ReplayRecorder : ILevelTap, IDisposable
{
    private readonly World _world;
    private readonly List<InputEvent> _pending = new();
    private readonly MemoryStream _inputBefore = new();
    private ClockState _clockBefore;
    private double _audioBefore;
    private long _objectsBefore;
    private float _frameTime;
    private bool _hadFocus;
    private int _width, _height;
    private ReplayHeader? _header;
    private List<ReplayFrame>? _frames;
    private LevelWatch? _watch;
    private bool _startedThisFrame;

    public ReplayRecorder(World world)
    {
        _world = world;
        world.Services.Set<ILevelTap>(this);
        world.Input.Fed = _pending.Add;
        world.Log.AddSink(line => { if (line.Level == LogLevel.Error && Recording) ErrorLogged = true; });
        _hadFocus = world.HasFocus;
        (_width, _height) = (world.ScreenWidth, world.ScreenHeight);
    }

    /// <summary>A level is being recorded.</summary>
    public bool Recording => _frames is not null;

    /// <summary>The level being recorded has logged an error.</summary>
    public bool ErrorLogged { get; private set; }

    /// <summary>A level's record is complete; errors says whether it logged one.</summary>
    public event Action<ReplayFile, bool>? Finished;

    int? ILevelTap.FixedSeed => null;

    /// <summary>Called with the frame's time once its input is fed, right before the world steps.</summary>
    public void BeforeStep(float frameTime)
    {
        if (_world.HasFocus != _hadFocus) _pending.Add(new InputEvent(InputEventKind.Focus, _world.HasFocus ? 1 : 0));
        if (_world.ScreenWidth != _width || _world.ScreenHeight != _height)
            _pending.Add(new InputEvent(InputEventKind.Screen, Ids: [_world.ScreenWidth, _world.ScreenHeight]));
        _hadFocus = _world.HasFocus;
        (_width, _height) = (_world.ScreenWidth, _world.ScreenHeight);
        _frameTime = frameTime;
        if (_frames is not null)
        {
            _frames.Add(new ReplayFrame(frameTime, _pending.Count == 0 ? [] : _pending.ToArray()));
            _pending.Clear();
            return;
        }
        // What the fed input did is in the saved input; only what comes after it is a frame's.
        _pending.Clear();
        _clockBefore = _world.Time.Save();
        _audioBefore = _world.Audio.Now;
        _objectsBefore = _world.LastObjectId;
        _inputBefore.SetLength(0);
        using var w = new BinaryWriter(_inputBefore, System.Text.Encoding.UTF8, leaveOpen: true);
        _world.Input.Save(w);
    }

    void ILevelTap.Started(World world, int seed)
    {
        if (world != _world) return;
        if (_frames is not null) Finish(ReplayOutcome.Left);
        _startedThisFrame = true;
        var prefs = world.Prefs;
        var profile = new List<ProfileEntry>();
        foreach (var key in prefs.Keys())
            if (!ProfileKeys.Protected.Contains(key)) profile.Add(ProfileEntry.Of(prefs, key));
        var display = world.Services.Get<DisplayOptions>();
        _header = new ReplayHeader
        {
            GameVersion = GameVersion.Text,
            Seed = seed,
            Level = prefs.GetInt(ProfileKeys.LEVELNUM),
            Energy = prefs.GetInt(ProfileKeys.ENERGYLEVEL),
            Immunity = prefs.GetInt(ProfileKeys.IMMUNITETLEVEL),
            ScreenWidth = world.ScreenWidth,
            ScreenHeight = world.ScreenHeight,
            Language = Localization.Languages.Code(display?.Language ?? Localization.Language.English),
            TextScale = display?.TextScale ?? 1f,
            ReduceFlashing = display?.ReduceFlashing ?? false,
            Clock = _clockBefore,
            Input = _inputBefore.ToArray(),
            Profile = profile,
            LastObjectId = _objectsBefore,
            AudioNow = _audioBefore,
            ClipLengths = world.Audio.ClipLengths(),
        };
    }

    /// <summary>Called after every step.</summary>
    public void AfterStep()
    {
        if (_startedThisFrame)
        {
            _startedThisFrame = false;
            ErrorLogged = false;
            // The press frame carries the window's focus and size, so a replay starts from both.
            _frames = [new ReplayFrame(_frameTime, [
                new InputEvent(InputEventKind.Focus, _world.HasFocus ? 1 : 0),
                new InputEvent(InputEventKind.Screen, Ids: [_header!.ScreenWidth, _header.ScreenHeight]),
            ])];
            _watch = new LevelWatch(_world, _header.Level);
        }
        if (_watch?.AfterFrame() is { } outcome) Finish(outcome);
    }

    /// <summary>The run ends (the window closed): a level in play is recorded as left.</summary>
    public void Stop()
    {
        if (_frames is not null) Finish(ReplayOutcome.Left);
    }

    /// <summary>Stops listening to the world's input.</summary>
    public void Dispose()
    {
        if (_world.Input.Fed == (Action<InputEvent>)_pending.Add) _world.Input.Fed = null;
        _inputBefore.Dispose();
    }

    private void Finish(ReplayOutcome outcome)
    {
        var file = new ReplayFile(_header!, _frames!, _watch!.End(outcome));
        bool errors = ErrorLogged;
        _frames = null;
        _watch = null;
        _header = null;
        ErrorLogged = false;
        Finished?.Invoke(file, errors);
    }
}

/// <summary>The game's version as recorded in replays.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute a, ..] ? a.InformationalVersion.Split('+')[0] : "0";
}
