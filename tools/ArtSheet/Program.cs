/*
 * Measures the art catalogue stage by stage and then writes its contact sheets. Main opens a
 * hidden window, loads the catalogue and times the splash, the pictures drawn ahead, kids and a
 * flag on demand, and at last the full list of names. The order of stages matters, because a
 * picture made into a texture earlier no longer costs that step later. Make forces the step with a
 * tiny draw, and the waiting loops call Pump until the pictures are ready. Timings measures
 * software rendering apart from the textures.
 */
using System.Diagnostics;
using System.Numerics;
using GermGuard.Art;
using GermGuard.Desktop.Art;
using GermGuard.Game.Online;
using Raylib_cs;

namespace GermGuard.Tools.ArtSheet;

/// <summary>
/// Writes contact sheets of every picture of the art catalogue to PNG files, drawn through the
/// catalogue's own textures, and prints how long the catalogue takes to load and how much texture
/// memory it holds. Needs a display (run under xvfb-run on a headless machine).
/// Usage: ArtSheet [output folder] [--only PREFIX]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var outDir = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "out/artsheet";
        var only = Option(args, "--only");
        Directory.CreateDirectory(outDir);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag must be set before InitWindow to take effect. The window stays hidden but
        // provides the graphics context that textures need.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 200, "ArtSheet");

        var unknown = new List<string>();
        var art = new ArtCatalogue(unknown.Add);
        // This clock is never restarted, so the three times printed from it all count from just
        // before Load.
        var clock = Stopwatch.StartNew();
        art.Load();
        Console.WriteLine($"Load() returned after {clock.Elapsed.TotalMilliseconds:F1} ms");
        Make(art, "splash");
        Console.WriteLine($"first frame's picture (splash) a texture {clock.Elapsed.TotalMilliseconds:F0} ms after Load");
        while (!art.Settled) { art.Pump(); Thread.Sleep(1); }
        Console.WriteLine($"every picture drawn ahead done {clock.Elapsed.TotalMilliseconds:F0} ms after Load (background workers)");
        var ahead = ArtLibrary.DrawAheadOrder().ToList();
        var upload = Stopwatch.StartNew();
        foreach (var name in ahead) Make(art, name);
        Console.WriteLine($"{ahead.Count} pictures drawn ahead made textures in {upload.Elapsed.TotalMilliseconds:F0} ms: {art.TextureBytes / 1048576.0:F1} MB of textures");
        Memory("after the pictures drawn ahead");

        upload.Restart();
        art.Draw("boy4.sneeze", new Rectangle(0, 0, 32, 64), Vector2.Zero, 0, Color.White);
        // Only the call itself is timed here. The stopwatch runs on, so the later figure for the
        // kid's states includes this call and the frames drawn below.
        var call = upload.Elapsed.TotalMilliseconds;
        // A kid's other states are drawn ahead once it has been shown some frames in a row.
        for (int frame = 0; frame <= ArtCatalogue.KidStreak; frame++)
        {
            art.Draw("boy4.sneeze", new Rectangle(0, 0, 32, 64), Vector2.Zero, 0, Color.White);
            art.Pump();
        }
        // Readiness is judged by two of the kid's states, and the wait is given up after ten
        // seconds so that a picture that never arrives cannot hang the run.
        var patience = Stopwatch.StartNew();
        while ((!art.IsReady("boy4.sneeze") || !art.IsReady("boy4.fall")) && patience.Elapsed.TotalSeconds < 10) { art.Pump(); Thread.Sleep(1); }
        Console.WriteLine($"Draw of a kid not drawn yet returned in {call:F1} ms; it and its other states ready {upload.Elapsed.TotalMilliseconds:F0} ms later");
        upload.Restart();
        foreach (var state in Enum.GetValues<CharacterState>()) Make(art, "girl3" + CharacterArt.Suffix(state));
        Console.WriteLine($"one kid's five states on demand: {upload.Elapsed.TotalMilliseconds:F0} ms");
        upload.Restart();
        Make(art, "flag.5");
        Console.WriteLine($"one flag on demand: {upload.Elapsed.TotalMilliseconds:F1} ms");
        upload.Restart();
        // Names that are textures already add little here, so the time is mainly for the rest,
        // while the megabytes are the catalogue's total.
        foreach (var name in art.Names) Make(art, name);
        Console.WriteLine($"every picture ({art.Names.Count}) as textures: +{upload.Elapsed.TotalMilliseconds:F0} ms, {art.TextureBytes / 1048576.0:F1} MB of textures");
        Memory("with every picture a texture");
        // Timings and the sheets use the same prefix, but the measurements above run whatever was
        // asked for.
        Timings(only);

        var sheets = new Sheets(art, outDir);
        foreach (var (prefix, make) in sheets.All())
            if (only == null || prefix.StartsWith(only, StringComparison.Ordinal)) make();

        // Draws a name the catalogue lacks on purpose, so the list printed next shows that the
        // unknown.Add callback works, along with any name missed earlier.
        art.Draw("no.such.picture", new Rectangle(0, 0, 10, 10), Vector2.Zero, 0, Color.White);
        Console.WriteLine($"unknown names reported: {string.Join(", ", unknown)}");
        Console.WriteLine($"countries: {Countries.Count - 1} flags");
        // Textures belong to the window's graphics context, so they are released before it closes.
        art.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    // A picture becomes a texture when it is first drawn; a 1-pixel draw makes it one.
    private static void Make(ArtCatalogue art, string name) => art.Draw(name, new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, Color.White);

    /// <summary>
    /// Prints two readings: the first without forcing a collection, the second after a full one, so
    /// their difference is garbage and not art still held.
    /// </summary>
    private static void Memory(string when)
    {
        var managed = GC.GetTotalMemory(false) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"  memory {when}: resident {self.WorkingSet64 / 1048576.0:F0} MB, managed heap {managed:F0} MB");
        var live = GC.GetTotalMemory(true) / 1048576.0;
        // Process keeps the values it has read; without Refresh the second line would repeat the
        // old resident size.
        self.Refresh();
        Console.WriteLine($"  after a full collection: resident {self.WorkingSet64 / 1048576.0:F0} MB, managed heap {live:F0} MB");
    }

    /// <summary>
    /// Returns the argument after the name, or null when the name is absent or comes last: "out
    /// --only flag" gives "flag".
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // Software drawing time of each group of pictures, one thread, so slow routines stand out.
    private static void Timings(string? only)
    {
        // The key is the part before the first dot without its trailing digits, so "boy4.sneeze"
        // and "boy4.fall" both count under "boy", and "flag.5" under "flag".
        var groups = ArtLibrary.All.Values.GroupBy(d => d.Name.Split('.')[0].TrimEnd("0123456789".ToCharArray()));
        foreach (var g in groups.OrderBy(g => g.Key))
        {
            if (only != null && !g.Key.StartsWith(only, StringComparison.Ordinal)) continue;
            var clock = Stopwatch.StartNew();
            var slowest = ("", 0.0);
            foreach (var def in g)
            {
                // The group's clock runs on, so one picture's time is the difference between two
                // readings.
                var t = clock.Elapsed.TotalMilliseconds;
                def.Render();
                var took = clock.Elapsed.TotalMilliseconds - t;
                if (took > slowest.Item2) slowest = (def.Name, took);
            }
            Console.WriteLine($"  {g.Key,-12} {g.Count(),3} pictures {clock.Elapsed.TotalMilliseconds,8:F1} ms (slowest {slowest.Item1} {slowest.Item2:F1} ms)");
        }
    }
}
