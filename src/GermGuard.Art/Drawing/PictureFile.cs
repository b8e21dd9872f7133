using Microsoft.Win32.SafeHandles;

namespace GermGuard.Art;

/// <summary>
/// Where packed pictures wait on disk rather than in memory: one scratch file in a folder of the
/// game's own, written by whoever packs a picture and read when a screen first shows it (from
/// the system's file cache, a few microseconds for a picture). The file has no name once open
/// (on Windows it goes when closed), so nothing is left behind, not even after a crash.
/// </summary>
public sealed class PictureFile : IDisposable
{
    private readonly SafeFileHandle _file;
    private long _end;

    private PictureFile(SafeFileHandle file) => _file = file;

    /// <summary>Bytes written to the file so far.</summary>
    public long Length => Interlocked.Read(ref _end);

    /// <summary>A new scratch file in <paramref name="folder"/>, or null when none can be made there.</summary>
    public static PictureFile? Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"pictures-{Guid.NewGuid():N}.tmp");
            var file = File.OpenHandle(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, FileOptions.DeleteOnClose);
            // unnamed at once where the system allows it: a crash leaves nothing in the folder
            if (!OperatingSystem.IsWindows())
            {
                try { File.Delete(path); }
                catch (IOException) { /* goes when closed */ }
            }
            return new PictureFile(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes <paramref name="data"/> at the end; its place in the file, or null when it could not be written.</summary>
    public long? Append(ReadOnlySpan<byte> data)
    {
        var at = Interlocked.Add(ref _end, data.Length) - data.Length;
        try
        {
            RandomAccess.Write(_file, data, at);
            return at;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads <paramref name="into"/>'s length of bytes from <paramref name="at"/>; throws an IOException when the file cannot give them.</summary>
    public void Read(long at, Span<byte> into)
    {
        while (!into.IsEmpty)
        {
            var read = RandomAccess.Read(_file, into, at);
            if (read <= 0) throw new EndOfStreamException("The picture file ended early.");
            into = into[read..];
            at += read;
        }
    }

    public void Dispose() => _file.Dispose();
}
