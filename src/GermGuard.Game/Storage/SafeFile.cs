using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace GermGuard.Game.Storage;

/// <summary>File steps that survive the process being killed at any moment.</summary>
internal static partial class SafeFile
{
    /// <summary>
    /// Replaces the file at path with bytes so that a kill at any instant leaves either the old
    /// or the new file whole, never a mix, and a whole backup beside it at every step: the bytes
    /// go to a temporary file in the same folder and reach the disk; the current file becomes
    /// the backup (a second name for it, swapped in over the old backup in one rename); then the
    /// temporary file is renamed over the current one. A failure on any step removes what the
    /// save made and throws.
    /// </summary>
    /// <param name="beforeSync">Runs before each wait for the disk (benchmarks and tests stand in a slow disk with it).</param>
    public static void WriteAtomic(string path, string backupPath, string temp, ReadOnlySpan<byte> bytes, Action? beforeSync = null)
    {
        string backupTemp = temp + ".bak";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Data on the disk before the rename: otherwise a power cut could leave the new name
                // pointing at an empty file.
                beforeSync?.Invoke();
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) KeepAsBackup(path, backupPath, temp, backupTemp);
            else File.Move(temp, path, overwrite: true);
        }
        catch
        {
            Remove(temp);
            Remove(backupTemp);
            throw;
        }
        beforeSync?.Invoke();
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    private static void KeepAsBackup(string path, string backupPath, string temp, string backupTemp)
    {
        if (OperatingSystem.IsWindows())
        {
            try { File.Replace(temp, path, backupPath, ignoreMetadataErrors: true); }
            // The backup step lost a race (another copy of the game saving): the rename alone
            // still installs the new file whole; the backup catches up at the next save.
            catch (IOException) when (File.Exists(temp)) { File.Move(temp, path, overwrite: true); }
            return;
        }
        try
        {
            // The old backup stays until the new one takes its name in one rename: a kill
            // between any two steps leaves a whole backup. A second name costs no room; where
            // the file system has none, a copy does.
            if (Native.link(path, backupTemp) != 0) File.Copy(path, backupTemp, overwrite: true);
            File.Move(backupTemp, backupPath, overwrite: true);
        }
        catch (IOException) when (File.Exists(temp))
        {
            // Another copy of the game saving at the same moment: the new file still goes in
            // whole; the backup catches up at the next save.
            Remove(backupTemp);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void Remove(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the folder may be gone */ }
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
        // The framework's own open has no such flag, hence the one call of our own.
        int fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Native.ENOENT) return ReadOutcome.Missing;
            return Refuse(Marshal.GetPInvokeErrorMessage(errno), out problem);
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        long size;
        switch (Native.Kind(handle, out size))
        {
            case FileKind.Regular: break;
            case FileKind.Unknown:
                // No way to ask what it is (not Linux, or an old kernel): read it as a stream,
                // which a FIFO opened non-blocking answers at once and a device answers with
                // at most one byte over the bound.
                size = 0;
                break;
            case var other: return Refuse($"not a regular file but {KindName(other)}", out problem);
        }
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadAtMost(stream, size, limit, out bytes, out problem);
    }

    /// <summary>
    /// Why what is under path is no regular file (a FIFO, a device, a folder...), or null when it
    /// is one or is missing. Never blocks: a FIFO is opened non-blocking and never read.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(path) ? "not a regular file but a folder" : null;
        int fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno == Native.ENOENT ? null : Marshal.GetPInvokeErrorMessage(errno);
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Native.Kind(handle, out _);
        return kind is FileKind.Regular or FileKind.Unknown ? null : $"not a regular file but {KindName(kind)}";
    }

    /// <summary>
    /// Opens path to append to it, creating it when missing (as FileStream would); null with a reason when
    /// it is anything but a regular file. Never blocks on a FIFO.
    /// </summary>
    public static FileStream? OpenAppend(string path, out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) { problem = "not a regular file but a folder"; return null; }
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        // Write-only and non-blocking: a FIFO without a reader refuses at once instead of waiting.
        int fd = Native.open(path, Native.O_WRONLY | Native.O_APPEND | Native.O_CREAT | Native.O_NONBLOCK | Native.O_CLOEXEC, 0x1B6);
        if (fd < 0)
        {
            // A FIFO with no reader answers "no such device": say what it is instead.
            string failed = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            problem = NotRegular(path) ?? failed;
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = Native.Kind(handle, out _);
        if (kind is not (FileKind.Regular or FileKind.Unknown))
        {
            handle.Dispose();
            problem = $"not a regular file but {KindName(kind)}";
            return null;
        }
        return new FileStream(handle, FileAccess.Write, bufferSize: 4096);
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

    private enum FileKind { Unknown, Regular, Folder, Fifo, CharacterDevice, BlockDevice, Socket, Other }

    private static string KindName(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    /// <summary>
    /// A temporary name for new versions of path, for one writer. Each writer takes its own, so
    /// two copies of the game on one folder never write into the same temporary file.
    /// </summary>
    public static string TempFor(string path) =>
        $"{path}.tmp-{Environment.ProcessId}-{Random.Shared.Next(0x100000, 0xFFFFFF):x}";

    /// <summary>
    /// Deletes temporary files of path left by runs that were killed mid-save: those whose
    /// writer (the process id in the name) is gone, and any older than a minute. A fresh one of
    /// a running process may belong to another copy of the game saving right now.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        try
        {
            var cutoff = DateTime.UtcNow - TimeSpan.FromMinutes(1);
            string prefix = Path.GetFileName(path) + ".tmp-";
            foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, prefix + "*"))
            {
                if (WriterGone(Path.GetFileName(file)[prefix.Length..]) || File.GetLastWriteTimeUtc(file) < cutoff) Remove(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool WriterGone(string pidAndTag)
    {
        int dash = pidAndTag.IndexOf('-');
        if (dash <= 0 || !int.TryParse(pidAndTag.AsSpan(0, dash), out int pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException) { return true; }
        catch (InvalidOperationException) { return true; }
    }

    /// <summary>True when an I/O failure is the disk (or the user's quota) being full.</summary>
    public static bool IsDiskFull(IOException e)
    {
        const int ENOSPC = 28, EDQUOT_LINUX = 122, ERROR_HANDLE_DISK_FULL = 39, ERROR_DISK_FULL = 112;
        // .NET carries the system's error number in HResult: errno on Unix, a Win32 code on Windows.
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is ERROR_HANDLE_DISK_FULL or ERROR_DISK_FULL;
        return e.HResult == ENOSPC || (OperatingSystem.IsLinux() && e.HResult == EDQUOT_LINUX);
    }

    /// <summary>
    /// Sets a file that could not be read aside as "name.corrupt-DATE-TIME" and says so in the
    /// words of a log line: "WHAT could not be read (PROBLEM); kept it as NAME".
    /// </summary>
    public static string SetAside(string path, string what, string problem)
    {
        var aside = MoveAside(path, "corrupt");
        return aside is null
            ? $"{what} could not be read ({problem}) nor moved aside"
            : $"{what} could not be read ({problem}); kept it as {Path.GetFileName(aside)}";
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
            // A folder under the name too (rename moves a link, never what it points to).
            if (Directory.Exists(path) && !File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint)) Directory.Move(path, target);
            else File.Move(path, target);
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

    /// <summary>The C library's calls that .NET does not offer: a non-blocking open, a file's kind, a folder's sync.</summary>
    private static partial class Native
    {
        public const int O_RDONLY = 0, O_WRONLY = 1;
        public static readonly int O_CREAT = OperatingSystem.IsLinux() ? 0x40 : 0x200;
        public static readonly int O_APPEND = OperatingSystem.IsLinux() ? 0x400 : 0x8;
        // Linux's values, else those of the BSD family (macOS).
        public static readonly int O_NONBLOCK = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        public static readonly int O_CLOEXEC = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;
        public const int ENOENT = 2;

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags);

        // The same call with the mode a new file gets (open takes it as its third argument).
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags, int mode);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int fsync(int fd);

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int link(string existing, string newName);

        [LibraryImport("libc")]
        public static partial int close(int fd);

        // statx keeps one layout on every Linux architecture (fstat's differs between them).
        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static unsafe partial int statx(SafeFileHandle fd, string path, int flags, uint mask, byte* buffer);

        private const int AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1, StatxSize = 0x200;
        private const int StatxBytes = 256, ModeAt = 28, SizeAt = 40;

        /// <summary>What the open file is, with its size when it is a regular one.</summary>
        public static unsafe FileKind Kind(SafeFileHandle handle, out long size)
        {
            size = 0;
            if (!OperatingSystem.IsLinux()) return FileKind.Unknown;
            byte* buffer = stackalloc byte[StatxBytes];
            try
            {
                if (statx(handle, "", AtEmptyPath, StatxType | StatxSize, buffer) != 0) return FileKind.Unknown;
            }
            catch (EntryPointNotFoundException) { return FileKind.Unknown; }
            var stat = new ReadOnlySpan<byte>(buffer, StatxBytes);
            if ((MemoryMarshal.Read<uint>(stat) & (StatxType | StatxSize)) != (StatxType | StatxSize)) return FileKind.Unknown;
            size = (long)MemoryMarshal.Read<ulong>(stat[SizeAt..]);
            return (MemoryMarshal.Read<ushort>(stat[ModeAt..]) & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                0x1000 => FileKind.Fifo,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
        }
    }
}
