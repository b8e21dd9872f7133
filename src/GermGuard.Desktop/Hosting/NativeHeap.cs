using System.Runtime.InteropServices;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// The C library's heap, where the software OpenGL driver keeps textures. glibc raises its
/// threshold for giving big blocks their own mapping after freeing one, so textures end up in
/// the main heap, and memory freed there stays with the process until it is trimmed.
/// </summary>
internal static unsafe class NativeHeap
{
    private static nint _trim = -1, _info = -1;

    // glibc's mallinfo2: ten size_t counters (arena, ordblks, smblks, hblks, hblkhd, usmblks,
    // fsmblks, uordblks, fordblks, keepcost), read here on 64-bit systems only
    private struct MallInfo2
    {
        public fixed ulong Counters[10];
    }

    /// <summary>
    /// Bytes the C library's heap hands out now and bytes it holds free, or null where that
    /// cannot be asked (not glibc).
    /// </summary>
    public static (long InUse, long Free)? Usage()
    {
        if (_info == -1) _info = Environment.Is64BitProcess ? Glibc("mallinfo2") : 0;
        if (_info == 0) return null;
        var m = ((delegate* unmanaged<MallInfo2>)_info)();
        return ((long)(m.Counters[7] + m.Counters[4]), (long)m.Counters[8]);
    }

    /// <summary>Hands the heap's free pages back to the system (glibc's malloc_trim); does nothing elsewhere.</summary>
    public static void Trim()
    {
        if (_trim == -1) _trim = Glibc("malloc_trim");
        if (_trim != 0) ((delegate* unmanaged<nuint, int>)_trim)(0);
    }

    // A function of glibc, or 0 where there is none.
    private static nint Glibc(string name) =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, name, out var fn) ? fn : 0;
}
