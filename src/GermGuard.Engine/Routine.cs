namespace GermGuard.Engine;

/// <summary>A running timed routine; ends by itself, by <see cref="Stop"/> or with its object.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;
    internal long WaitFrame;
    internal double ResumeAt;
    internal Wait? Current;

    internal Routine(Behaviour owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Behaviour Owner { get; }

    /// <summary>Finished or stopped.</summary>
    public bool Done { get; private set; }

    /// <summary>Ends the routine; it runs no further step.</summary>
    public void Stop()
    {
        if (Done) return;
        Done = true;
        Owner.Routines.Remove(this);
        _steps.Dispose();
    }

    /// <summary>Runs one step; false when the routine is over.</summary>
    internal bool Step(Clock clock)
    {
        bool more;
        try { more = _steps.MoveNext(); }
        catch (Exception e)
        {
            Stop();
            Owner.World.Hooks.Report(Owner, "routine", e);
            return false;
        }
        if (Done) return false;
        if (!more) { Stop(); return false; }
        Current = _steps.Current ?? Wait.Frame;
        WaitFrame = clock.FrameCount;
        ResumeAt = Current.WaitKind switch
        {
            Wait.Kind.Seconds => clock.Time + Current.Duration,
            Wait.Kind.RealSeconds => clock.RealTime + Current.Duration,
            _ => 0,
        };
        return true;
    }

    internal bool Ready(Clock clock)
    {
        // Every wait lasts at least until the next frame; time comparisons allow for the rounding
        // of summed frame times, so 0.5 s at 60 frames a second resumes after exactly 30 frames.
        const double slack = 1e-6;
        if (clock.FrameCount <= WaitFrame || Current is null) return false;
        return Current.WaitKind switch
        {
            Wait.Kind.Frame => true,
            Wait.Kind.Seconds => clock.Time + slack >= ResumeAt,
            Wait.Kind.RealSeconds => clock.RealTime + slack >= ResumeAt,
            Wait.Kind.Until => SafePredicate(),
            _ => true,
        };
    }

    private bool SafePredicate()
    {
        try { return Current!.Predicate!(); }
        catch (Exception e)
        {
            Stop();
            Owner.World.Hooks.Report(Owner, "routine wait", e);
            return false;
        }
    }
}
