namespace GermGuard.Engine;

/// <summary>
/// Frame and game time. Real frame time is capped at <see cref="MaxFrameTime"/> so a stall never
/// turns into a burst of catch-up; game time is real time times <see cref="TimeScale"/>.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private bool _smoothSeeded;

    /// <summary>Game seconds since the world started; stands still at time scale 0.</summary>
    public double Time { get; private set; }

    /// <summary>Real (frame) seconds since the world started, after the cap.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time of this frame; during a physics step, the step's length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game time of this frame, whatever phase is running.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real frame time, capped, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>A smoothed game frame time (exponential average), for steady motion.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Multiplies real time into game time; 0 pauses physics and routine waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the current or last physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>True while physics-step hooks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host should aim for; -1 means the host's own choice.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Upper bound on one frame's real time.</summary>
    public float MaxFrameTime { get; set; } = 1f / 3f;

    internal double PhysicsAccumulator;

    /// <summary>Everything the clock carries from one frame to the next, for a replay to start from.</summary>
    public ClockState Save() => new(Time, RealTime, FixedTime, PhysicsAccumulator, SmoothDeltaTime, _smoothSeeded, _timeScale, FrameCount, FixedDeltaTime, MaxFrameTime);

    /// <summary>Puts the clock back where <see cref="Save"/> found it.</summary>
    public void Restore(in ClockState s)
    {
        Time = s.Time;
        RealTime = s.RealTime;
        FixedTime = s.FixedTime;
        PhysicsAccumulator = s.PhysicsAccumulator;
        SmoothDeltaTime = s.SmoothDeltaTime;
        _smoothSeeded = s.SmoothSeeded;
        TimeScale = s.TimeScale;
        FrameCount = s.FrameCount;
        FixedDeltaTime = s.FixedDeltaTime;
        MaxFrameTime = s.MaxFrameTime;
    }

    internal void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        float real = MathF.Min(realSeconds, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = real;
        RealTime += real;
        FrameDeltaTime = real * _timeScale;
        Time += FrameDeltaTime;
        if (!_smoothSeeded) { SmoothDeltaTime = FrameDeltaTime; _smoothSeeded = true; }
        else SmoothDeltaTime += (FrameDeltaTime - SmoothDeltaTime) * 0.2f;
        PhysicsAccumulator += FrameDeltaTime;
    }
}

/// <summary>The clock's carried state between frames (see <see cref="Clock.Save"/>).</summary>
public readonly record struct ClockState(
    double Time, double RealTime, double FixedTime, double PhysicsAccumulator, float SmoothDeltaTime, bool SmoothSeeded,
    float TimeScale, long FrameCount, float FixedDeltaTime, float MaxFrameTime);
