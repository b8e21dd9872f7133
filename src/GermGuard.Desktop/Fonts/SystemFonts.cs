/*
 * Finds fonts by running fontconfig's fc-match and by listing font folders on disk. Match and Sort
 * each pass Run an output format and split the text it returns back into those fields; a null from
 * Run becomes no match or an empty sequence. Bundled and FontFiles read folders directly, so they
 * need no fontconfig. Nothing is cached: each query starts a process or walks the folders again.
 */
using System.Diagnostics;

namespace GermGuard.Desktop.Fonts;

/// <summary>The real system: fc-match with a short time-out, and the usual font folders.</summary>
internal sealed class SystemFonts : IFontSystem
{
    private static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(2);

    public (string File, string Charset)? Match(string pattern)
    {
        var lines = Run(pattern, "%{file}\n%{charset}\n", sort: false)?.Split('\n');
        if (lines is null) return null;
        var file = lines[0].Trim();
        return file.Length == 0 ? null : (file, lines.Length > 1 ? lines[1] : "");
    }

    public IEnumerable<SortedFont> Sort(string pattern)
    {
        // As an iterator, this starts fc-match only when the result is enumerated, and again on
        // each new enumeration.
        var text = Run(pattern, "%{file}\t%{index}\t%{color}\t%{charset}\n", sort: true);
        if (text is null) yield break;
        foreach (var line in text.Split('\n'))
        {
            var f = line.Split('\t');
            // The newline after the last font leaves an empty final piece, which has one field and
            // is skipped here.
            if (f.Length < 4 || f[0].Length == 0) continue;
            yield return new SortedFont(f[0], int.TryParse(f[1], out int i) ? i : 0, f[2].Equals("true", StringComparison.OrdinalIgnoreCase), f[3]);
        }
    }

    private static string? Run(string pattern, string format, bool sort)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            if (sort) psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Both pipes are drained while fc-match runs; a full one would block it until the
            // time-out.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeOut))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            // Output can still be arriving after the exit, so it gets its own wait: a call may
            // take about 2 + 2 = 4 seconds.
            return p.ExitCode != 0 || !output.Wait(TimeOut) ? null : output.Result;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }

    public IEnumerable<string> Bundled()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "fonts");
        // Ordinal order keeps the list the same whatever the file system or culture.
        try { return Directory.Exists(dir) ? Directory.GetFiles(dir).Order(StringComparer.Ordinal).ToArray() : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    public IEnumerable<string> FontFiles()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] roots =
        [
            Path.Combine(AppContext.BaseDirectory, "fonts"), "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
        ];
        foreach (var root in roots.Where(r => r.Length > 0).Distinct())
        {
            IEnumerable<string> files;
            try
            {
                if (!Directory.Exists(root)) continue;
                // ToList finishes the walk inside the try, since a lazy one would throw in the
                // yield loop below. Depth 4 reaches files up to four folders beneath the root, of
                // any extension.
                files = Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 }).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var f in files) yield return f;
        }
    }

    public bool Exists(string path) => File.Exists(path);
}
