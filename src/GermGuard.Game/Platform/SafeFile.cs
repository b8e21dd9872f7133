using System.Runtime.InteropServices;

namespace GermGuard.Game.Platform;

/// <summary>File steps that survive the process being killed at any moment.</summary>
internal static class SafeFile
{
    /// <summary>
    /// Replaces the file at path with bytes so that a kill at any instant leaves either the old
    /// or the new file whole, never a mix: the bytes go to a temporary file in the same folder and
    /// reach the disk before it is renamed over the old one, which is kept at backupPath.
    /// </summary>
    public static void WriteAtomic(string path, string backupPath, string temp, ReadOnlySpan<byte> bytes)
    {
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            // Data on the disk before the rename: otherwise a power cut could leave the new name
            // pointing at an empty file.
            fs.Flush(flushToDisk: true);
        }
        try
        {
            if (File.Exists(path)) File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
        }
        catch (IOException) when (File.Exists(temp))
        {
            // The backup step lost a race (another copy of the game saving): the rename alone
            // still installs the new file whole; the backup catches up at the next save.
            File.Move(temp, path, overwrite: true);
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// A temporary name for new versions of path, for one writer. Each writer takes its own, so
    /// two copies of the game on one folder never write into the same temporary file.
    /// </summary>
    public static string TempFor(string path) =>
        $"{path}.tmp-{Environment.ProcessId}-{Random.Shared.Next(0x100000, 0xFFFFFF):x}";

    /// <summary>
    /// Deletes temporary files of path left by runs that were killed mid-save. Only old ones: a
    /// fresh one may belong to another copy of the game saving right now.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        try
        {
            var cutoff = DateTime.UtcNow - TimeSpan.FromMinutes(1);
            foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".tmp-*"))
                if (File.GetLastWriteTimeUtc(file) < cutoff) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Moves a file out of the way under "name.label-YYYYMMDD-HHMMSS" (with a counter if taken)
    /// and returns the new name, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path, string label)
    {
        try
        {
            string stem = $"{path}.{label}-{DateTime.Now:yyyyMMdd-HHmmss}";
            string target = stem;
            for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{stem}-{n}";
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Asks the system to put the folder's entries (a rename just done) on the disk. .NET has no
    /// call for this, so on Unix it goes to the C library; a failure only costs durability
    /// against power loss, never correctness, so it is ignored.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(folder, 0);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
