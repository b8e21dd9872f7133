namespace GermGuard.Engine;

/// <summary>What a timed routine waits for before its next step.</summary>
public sealed class Wait
{
    internal enum Kind { Frame, Seconds, RealSeconds, Until }

    private Wait(Kind kind, double seconds, Func<bool>? predicate)
    {
        WaitKind = kind;
        Duration = seconds;
        Predicate = predicate;
    }

    internal Kind WaitKind { get; }
    internal double Duration { get; }
    internal Func<bool>? Predicate { get; }

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame { get; } = new(Kind.Frame, 0, null);

    /// <summary>Resume in the first frame in which at least s seconds of game time have passed.</summary>
    public static Wait Seconds(double s) => new(Kind.Seconds, Math.Max(0, s), null);

    /// <summary>Like <see cref="Seconds"/> but in frame time, which goes on during a pause.</summary>
    public static Wait RealSeconds(double s) => new(Kind.RealSeconds, Math.Max(0, s), null);

    /// <summary>Resume in the first later frame in which the predicate holds.</summary>
    public static Wait Until(Func<bool> predicate) => new(Kind.Until, 0, predicate);
}
