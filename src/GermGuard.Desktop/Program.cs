using System.Diagnostics;
using System.Runtime.InteropServices;
using GermGuard.Desktop.Cli;
using GermGuard.Desktop.Hosting;
using GermGuard.Game.Storage;

namespace GermGuard.Desktop;

/// <summary>The program: reads the command line, builds the game's world and runs it in a window or headless.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"GermGuard: {parsed.Error}");
            Console.Error.WriteLine("Try 'GermGuard --help' for the options.");
            return CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.Replay is not null)
        {
            if (options.Headless) return ReplayCheck.Run(options.Replay);
            Console.Error.WriteLine("GermGuard: a replay is played in a window only with a build that has the window playback; use --headless");
            return CommandLine.UsageExitCode;
        }

        // A headless run is over in a fraction of a second, most of it first compiles: the code the
        // last such run compiled is compiled again on a spare core meanwhile. A window's main screen
        // would hold about 3 MB more with it, for start-up time a player hardly sees.
        using var compiled = options.Headless ? CompileProfile.Start(DataFolder.CachePath(), CompileProfile.KindOf(options)) : null;
        using var session = GameSession.Start(options, out int exitCode);
        if (session is null) return exitCode;
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C ends the run cleanly (profile flushed); a second one is not held back.
            if (session.StopRequested) return;
            session.StopRequested = true;
            e.Cancel = true;
        };
        // A polite kill (SIGTERM) ends the run the same way, so the profile is written out.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            session.StopRequested = true;
        });
        return options.Headless ? HeadlessHost.Run(session) : WindowHost.Run(session, sinceStart);
    }
}
