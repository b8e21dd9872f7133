namespace GermGuard.Game.Tests.Storage;

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "germguard-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Makes a FIFO named name in the folder (with the system's own mkfifo) and returns its path.</summary>
    public string Fifo(string name)
    {
        string path = File(name);
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", ["-m", "600", path]);
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new IOException($"mkfifo {path} failed");
        return path;
    }

    /// <summary>Names of the files in the folder, sorted.</summary>
    public string[] Names() =>
        Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    /// <summary>True when any file in the folder holds text, as UTF-8 bytes.</summary>
    public bool AnyFileContains(string text)
    {
        var needle = System.Text.Encoding.UTF8.GetBytes(text);
        return Directory.GetFiles(Path).Any(f => System.IO.File.ReadAllBytes(f).AsSpan().IndexOf(needle) >= 0);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
