using System.Diagnostics;
using GermGuard.Game.Network;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// Runs the world with no window: fixed 1/60 s frames, one after the other, as fast as they go —
/// except while a request is out, when frames keep real time, so that a reply takes as many
/// frames as it would in a window and a scenario's bounds mean what they say. A frame waits for
/// the reply at most until its time is up: once the reply is in, the next frame (the one a
/// window would handle it in) starts at once.
/// </summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameSession session)
    {
        var world = session.World;
        var http = world.Services.Get<IHttp>();
        // Esc pauses here too, so a scenario's `key Escape` means the same with or without a window.
        var shortcuts = new HostShortcuts(static () => { });
        var clock = Stopwatch.StartNew();
        var compiledBefore = System.Runtime.JitInfo.GetCompilationTime();
        long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        long frames = 0, waitFrames = 0;
        double waitMs = 0;
        while (session.BeforeFrame())
        {
            double t0 = clock.Elapsed.TotalMilliseconds;
            session.Recorder?.BeforeStep(FrameSeconds);
            world.Step(FrameSeconds);
            shortcuts.AfterFrame(world);
            session.Recorder?.AfterStep();
            session.FileLog?.Flush();
            double ms = clock.Elapsed.TotalMilliseconds - t0;
            session.Stats.Record(ms, 0, ms);
            if (http is { InFlight: > 0 })
            {
                double w0 = clock.Elapsed.TotalMilliseconds;
                WaitForReplies(http, clock, t0 + FrameSeconds * 1000);
                waitMs += clock.Elapsed.TotalMilliseconds - w0;
                waitFrames++;
            }
            if (session.AtFrameLimit(++frames)) break;
        }
        if (session.Options.Stats)
        {
            double seconds = clock.Elapsed.TotalSeconds;
            Console.Error.Write(session.Stats.Report(drawn: false));
            // What the speed below includes besides the game: frames kept at real time while a
            // reply was out, and code compiled as it was first run (all threads).
            Console.Error.WriteLine($"waiting for replies: {waitMs:F0} ms in {waitFrames} frames");
            Console.Error.WriteLine($"compiled while running: {System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore} methods, "
                + $"{(System.Runtime.JitInfo.GetCompilationTime() - compiledBefore).TotalMilliseconds:F0} ms");
            Console.Error.WriteLine($"simulated {frames * FrameSeconds:F1} s in {seconds:F2} s: {frames * FrameSeconds / Math.Max(1e-9, seconds):F0} x real time");
        }
        return session.ExitCode;
    }

    /// <summary>Sleeps until no request is out or the frame's real time (ending at endMs) has passed.</summary>
    internal static void WaitForReplies(IHttp http, Stopwatch clock, double endMs)
    {
        while (http.InFlight > 0)
        {
            double left = endMs - clock.Elapsed.TotalMilliseconds;
            if (left <= 0) return;
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Min(left, 1)));
        }
    }
}
