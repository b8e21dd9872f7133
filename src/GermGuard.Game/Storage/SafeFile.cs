using System.Runtime.InteropServices;
using Mono.Unix;
using Mono.Unix.Native;

namespace GermGuard.Game.Storage;

/// <summary>File steps that survive the process being killed at any moment.</summary>
internal static class SafeFile
{
    /// <summary>
    /// Replaces the file at path with bytes so that a kill at any instant leaves either the old
    /// or the new file whole, never a mix: the bytes go to a temporary file in the same folder and
    /// reach the disk before it is renamed over the old one, which is kept at backupPath.
    /// </summary>
    /// <param name="beforeSync">Runs before each wait for the disk (benchmarks and tests stand in a slow disk with it).</param>
    public static void WriteAtomic(string path, string backupPath, string temp, ReadOnlySpan<byte> bytes, Action? beforeSync = null)
    {
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            // Data on the disk before the rename: otherwise a power cut could leave the new name
            // pointing at an empty file.
            beforeSync?.Invoke();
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
        beforeSync?.Invoke();
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>What a bounded read found.</summary>
    public enum ReadOutcome { Missing, Read, Refused }

    /// <summary>
    /// Reads a whole file of at most limit bytes, following links. Anything but a regular file (a
    /// FIFO, a device, a folder), or a file longer than limit, is refused with a short reason
    /// without reading it: a read never blocks and never takes more than limit bytes of memory.
    /// </summary>
    public static ReadOutcome ReadBounded(string path, int limit, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            return OperatingSystem.IsWindows() ? ReadBoundedPlain(path, limit, out bytes, out problem)
                : ReadBoundedUnix(path, limit, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Refused;
        }
    }

    private static ReadOutcome ReadBoundedUnix(string path, int limit, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        // Non-blocking, so that opening a FIFO returns at once instead of waiting for a writer;
        // the checks then go to what was opened, not to a name that might change in between.
        int fd = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC);
        if (fd < 0)
        {
            var errno = Stdlib.GetLastError();
            if (errno == Errno.ENOENT) return ReadOutcome.Missing;
            problem = UnixMarshal.GetErrorDescription(errno);
            return ReadOutcome.Refused;
        }
        using var stream = new UnixStream(fd, ownsHandle: true);
        if (Syscall.fstat(fd, out var stat) != 0)
        {
            problem = UnixMarshal.GetErrorDescription(Stdlib.GetLastError());
            return ReadOutcome.Refused;
        }
        var type = stat.st_mode & FilePermissions.S_IFMT;
        if (type != FilePermissions.S_IFREG)
        {
            problem = $"not a regular file but {KindName(type)}";
            return ReadOutcome.Refused;
        }
        return ReadAtMost(stream, stat.st_size, limit, out bytes, out problem);
    }

    private static ReadOutcome ReadBoundedPlain(string path, int limit, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (!File.Exists(path)) return Directory.Exists(path) ? Refuse("not a regular file but a folder", out problem) : ReadOutcome.Missing;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return ReadAtMost(stream, stream.Length, limit, out bytes, out problem);
    }

    private static ReadOutcome Refuse(string why, out string problem)
    {
        problem = why;
        return ReadOutcome.Refused;
    }

    private static ReadOutcome ReadAtMost(Stream stream, long size, int limit, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (size > limit) return Refuse($"{size} bytes, more than the {Size(limit)} it may have", out problem);
        // Room for one byte more than measured, so the end is seen in one pass; a file that grows
        // meanwhile is followed, never past one byte over the bound.
        var buffer = new byte[(int)size + 1];
        int got = 0;
        while (true)
        {
            if (got == buffer.Length)
            {
                if (got > limit) return Refuse($"more than the {Size(limit)} it may have", out problem);
                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, 2L * buffer.Length));
            }
            int n = stream.Read(buffer, got, buffer.Length - got);
            if (n <= 0) break;
            got += n;
        }
        bytes = buffer[..got];
        return ReadOutcome.Read;
    }

    /// <summary>A bound in the words a log line uses: "4 MB", or bytes below a MB.</summary>
    public static string Size(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    private static string KindName(FilePermissions type) => type switch
    {
        FilePermissions.S_IFDIR => "a folder",
        FilePermissions.S_IFIFO => "a FIFO",
        FilePermissions.S_IFCHR => "a character device",
        FilePermissions.S_IFBLK => "a block device",
        FilePermissions.S_IFSOCK => "a socket",
        _ => "a special file",
    };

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
