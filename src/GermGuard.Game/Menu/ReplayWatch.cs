using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>
/// A recorded run played again in a world of its own: its own profile in memory, built from the
/// file, no network, no adverts. Nothing it does reaches the player's profile, coins or board.
/// </summary>
public interface IReplayRun
{
    /// <summary>The world the run plays in; the window draws it while the run is watched.</summary>
    World World { get; }

    /// <summary>Recorded frames played so far, and in the file.</summary>
    int Frame { get; }

    /// <inheritdoc cref="Frame"/>
    int Frames { get; }

    /// <summary>Seconds of the run played so far, and in all, by the recorded frame times.</summary>
    double Seconds { get; }

    /// <inheritdoc cref="Seconds"/>
    double TotalSeconds { get; }

    /// <summary>Every recorded frame has been played.</summary>
    bool Finished { get; }

    /// <summary>What the run came to, in the game's words ("Level 12 won"), for its end.</summary>
    string Outcome { get; }

    /// <summary>Plays the next recorded frame: its input and its frame time.</summary>
    void StepFrame();
}

/// <summary>
/// The watching screen: over the game, which waits behind it as it was (a popup stays open), it
/// shows a run played again with a "Replay" banner, pause, 1x/2x/4x and skip to the end. Keys:
/// Space (or P) pauses, 1/2/4 or Left/Right set the speed, End skips, Esc comes back; on a pad,
/// Start pauses, left and right set the speed, Y skips and B comes back.
/// </summary>
public sealed class ReplayWatch : Behaviour
{
    public const string CannotPlay = "This replay cannot be played.";
    public const string NotHere = "Replays cannot be played here.";

    /// <summary>Recorded frames played per shown frame, slowest first.</summary>
    public static readonly int[] Speeds = [1, 2, 4];

    public GameObject Replay_Screen = null!;
    /// <summary>Fitted to the run's picture: the banner and the bar stand on it.</summary>
    public GameObject Replay_Frame = null!;
    public GameObject Replay_Banner = null!;
    public Text Replay_Title = null!;
    public GameObject Replay_Bar = null!;
    public GameObject Replay_Pause_But = null!, Replay_End_But = null!, Replay_Back_But = null!;
    /// <summary>1x, 2x and 4x, in the order of <see cref="Speeds"/>.</summary>
    public GameObject[] Replay_Speed_Buts = [];
    public Text Replay_Time = null!;
    /// <summary>Shown once the run is over: what it came to.</summary>
    public GameObject Replay_End_Note = null!;
    public Text Replay_Outcome = null!;

    /// <summary>The index of the speed in <see cref="Speeds"/>.</summary>
    public int speed;
    public bool paused;

    /// <summary>Turns a file's bytes into a run to watch; throws <see cref="InvalidDataException"/> with a readable reason for a file it cannot play.</summary>
    public Func<byte[], IReplayRun>? Open;

    /// <summary>The run shown, or null while nothing is watched.</summary>
    public IReplayRun? Run { get; private set; }

    /// <summary>Watching now: the window draws <see cref="Run"/>'s world under <see cref="Replay_Screen"/>.</summary>
    public bool Watching => Run is not null && Replay_Screen is { ActiveSelf: true, IsDestroyed: false };

    /// <summary>Times a run was watched to its end (for scenarios and tests).</summary>
    public int Ended { get; private set; }

    private byte[]? _bytes;
    private string _title = "";
    private Action? _back;
    private bool _endSeen;
    // The run's recorded seconds that the window's time has reached, speed times over.
    private double _due;

    /// <summary>Seconds of window time one shown frame may catch up after a hitch (then the run falls behind instead).</summary>
    public const float MostCatchUp = 0.25f;

    /// <summary>Recorded frames one shown frame plays at most (4x a quarter second at 1,000 frames a second).</summary>
    public const int MostFramesPerShownFrame = 1000;

    // Frame times summed in single and double precision differ in their last digits: a
    // millisecond's slack keeps one shown frame from playing the next recorded one early.
    private const double DueSlack = 0.001;

    /// <summary>The world's watching screen (the home scene has one); the window asks every frame.</summary>
    public static ReplayWatch? Of(World world) => world.Services.Get<ReplayWatch>();

    public override void Awake() => World.Services.Set(this);

    /// <summary>
    /// Starts watching the file's run over whatever is shown; back is called when the player comes
    /// back. False, with the reason, when the file cannot be played (nothing changes then).
    /// </summary>
    public bool Watch(byte[] replay, string title, out string problem, Action? back = null, bool nameIsTitle = false)
    {
        problem = "";
        if (Open is null)
        {
            problem = NotHere;
            return false;
        }
        IReplayRun run;
        try { run = Open(replay); }
        catch (InvalidDataException e)
        {
            // The reason is for the log (a bug report); the player is told in plain words.
            problem = CannotPlay;
            Log.Info("replay not played: " + e.Message);
            return false;
        }
        _bytes = replay;
        Show(run, title, back, nameIsTitle);
        return true;
    }

    /// <summary>Starts watching a run already made.</summary>
    public void Show(IReplayRun run, string title, Action? back = null, bool nameIsTitle = false)
    {
        // A player's name is shown as they wrote it; the game's own titles in the player's language.
        Replay_Title.Localize = !nameIsTitle;
        Run = run;
        _title = title;
        _back = back;
        _endSeen = false;
        _due = run.Seconds;
        paused = false;
        speed = 0;
        Replay_Screen.SetActive(true);
        Log.Info($"replay watched: {title}");
        Refresh();
    }

    /// <summary>Back to the game as it was behind the replay.</summary>
    public void Back()
    {
        if (Run is null) return;
        Run = null;
        _bytes = null;
        Replay_Screen.SetActive(false);
        Log.Info("replay closed");
        var back = _back;
        _back = null;
        back?.Invoke();
    }

    public override void Update()
    {
        if (Run is not { } run || !Replay_Screen.ActiveSelf) return;
        Keys(run);
        if (Run is null) return;
        // The run keeps the screen it was recorded on (its input is in that screen's pixels); the
        // window fits that screen into itself.
        // 1x is the time the player lived: recorded frames are played as the window's time
        // reaches their recorded times, whatever either frame rate.
        if (paused || run.Finished) _due = run.Seconds;
        else
        {
            _due = Math.Min(_due + World.Time.UnscaledDeltaTime * Speeds[speed], run.Seconds + MostCatchUp * Speeds[speed]);
            // Bounded, so a run whose frames take no time (or that stands still) cannot hold the frame.
            for (int n = 0; n < MostFramesPerShownFrame && !run.Finished && run.Seconds < _due - DueSlack; n++) run.StepFrame();
        }
        Refresh();
    }

    private void Keys(IReplayRun run)
    {
        if (Press.Taken(World, Replay_Back_But)) { Back(); return; }
        if (Press.Taken(World, Replay_Pause_But) || Input.KeyDown(Key.Space) || Input.KeyDown(Key.P) || Input.PadDown(PadButton.Start))
            PauseOrAgain(run);
        if (Press.Taken(World, Replay_End_But) || Input.KeyDown(Key.End) || Input.PadDown(PadButton.Y)) SkipToEnd(run);
        for (int i = 0; i < Replay_Speed_Buts.Length; i++)
            if (Press.Taken(World, Replay_Speed_Buts[i])) speed = i;
        if (Input.KeyDown(Key.One) || Input.KeyDown(Key.Kp1)) speed = 0;
        if (Input.KeyDown(Key.Two) || Input.KeyDown(Key.Kp2)) speed = 1;
        if (Input.KeyDown(Key.Four) || Input.KeyDown(Key.Kp4)) speed = 2;
    }

    // At the end the pause button plays the run again from its start.
    private void PauseOrAgain(IReplayRun run)
    {
        if (!run.Finished) { paused = !paused; return; }
        if (_bytes is null || Open is null) return;
        try
        {
            var again = Open(_bytes);
            Run = again;
            _endSeen = false;
            _due = again.Seconds;
            paused = false;
        }
        catch (InvalidDataException e) { Log.Info("replay not played: " + e.Message); }
    }

    /// <summary>Plays the rest of the run at once, as fast as it goes, and shows its last frame.</summary>
    public void SkipToEnd(IReplayRun run)
    {
        if (run.Finished) return;
        while (!run.Finished) run.StepFrame();
    }

    /// <summary>A picture of w x h fitted whole into a window, centred: its window rectangle (top-left origin).</summary>
    public static (float X, float Y, float Width, float Height) Fit(int w, int h, int windowWidth, int windowHeight)
    {
        float k = MathF.Min(windowWidth / (float)Math.Max(1, w), windowHeight / (float)Math.Max(1, h));
        float fw = w * k, fh = h * k;
        return ((windowWidth - fw) / 2f, (windowHeight - fh) / 2f, fw, fh);
    }

    private void Refresh()
    {
        if (Run is not { } run) return;
        if (Replay_Frame?.RectTransform is { } frame && World.Canvas is { } canvas)
        {
            var (x, y, _, _) = Fit(run.World.ScreenWidth, run.World.ScreenHeight, World.ScreenWidth, World.ScreenHeight);
            frame.SizeDelta = new System.Numerics.Vector2(-2 * x, -2 * y) / canvas.ScaleFactor;
        }
        if (run.Finished && !_endSeen)
        {
            _endSeen = true;
            Ended++;
            Log.Info($"replay ended: {run.Outcome}");
        }
        Replay_Title.Value = _title;
        if (Replay_Bar?.RectTransform is { } bar)
            bar.AnchoredPosition = new System.Numerics.Vector2(0, run.Finished ? ReplayScene.EndBarY : ReplayScene.BarY);
        Replay_End_Note.SetActive(run.Finished);
        Replay_End_But.SetActive(!run.Finished);
        foreach (var b in Replay_Speed_Buts) b.SetActive(!run.Finished);
        if (run.Finished) Replay_Outcome.Value = run.Outcome;
        if (Replay_Pause_But.FindDescendant("Icon")?.GetComponent<Image>() is { } icon)
            icon.Picture = run.Finished ? "icon.restart" : paused ? "icon.play" : "icon.pause";
        for (int i = 0; i < Replay_Speed_Buts.Length; i++) Online.TabLook.Apply(Replay_Speed_Buts[i], i == speed);
        if (Replay_Screen.GetComponent<FocusScope>() is { } scope)
        {
            scope.Previous = Replay_Speed_Buts[Math.Max(0, speed - 1)];
            scope.Next = Replay_Speed_Buts[Math.Min(Replay_Speed_Buts.Length - 1, speed + 1)];
        }
        Replay_Time.Value = Clock(run.Seconds) + " / " + Clock(run.TotalSeconds);
    }

    /// <summary>"1:05": minutes and seconds of a run.</summary>
    public static string Clock(double seconds)
    {
        int s = (int)Math.Max(0, Math.Floor(seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
