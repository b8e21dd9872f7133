using System.Diagnostics;

namespace GermGuard.Desktop.Hosting;

/// <summary>Runs the world with no window: fixed 1/60 s frames, one after the other, as fast as they go.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameSession session)
    {
        var world = session.World;
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (session.BeforeFrame())
        {
            double t0 = clock.Elapsed.TotalMilliseconds;
            world.Step(FrameSeconds);
            session.FileLog?.Flush();
            double ms = clock.Elapsed.TotalMilliseconds - t0;
            session.Stats.Record(ms, 0, ms);
            if (session.AtFrameLimit(++frames)) break;
        }
        if (session.Options.Stats)
        {
            double seconds = clock.Elapsed.TotalSeconds;
            Console.Error.Write(session.Stats.Report(drawn: false));
            Console.Error.WriteLine($"simulated {frames * FrameSeconds:F1} s in {seconds:F2} s: {frames * FrameSeconds / Math.Max(1e-9, seconds):F0} x real time");
        }
        return session.ExitCode;
    }
}
