using System.Diagnostics;
using GermGuard.Game.Platform;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// Runs the world with no window: fixed 1/60 s frames, one after the other, as fast as they go —
/// except while a request is out, when frames keep real time, so that a reply takes as many
/// frames as it would in a window and a scenario's bounds mean what they say.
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
        long frames = 0;
        while (session.BeforeFrame())
        {
            double t0 = clock.Elapsed.TotalMilliseconds;
            world.Step(FrameSeconds);
            shortcuts.AfterFrame(world);
            session.FileLog?.Flush();
            double ms = clock.Elapsed.TotalMilliseconds - t0;
            session.Stats.Record(ms, 0, ms);
            if (http is { InFlight: > 0 } && ms < FrameSeconds * 1000) Thread.Sleep(TimeSpan.FromMilliseconds(FrameSeconds * 1000 - ms));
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
