using System.Runtime.InteropServices;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// The C library's heap, where the software OpenGL driver keeps textures. glibc raises its
/// threshold for giving big blocks their own mapping after freeing one, so textures end up in
/// the main heap, and memory freed there stays with the process until it is trimmed.
/// </summary>
internal static unsafe class NativeHeap
{
    private static nint _trim = -1;

    /// <summary>Hands the heap's free pages back to the system (glibc's malloc_trim); does nothing elsewhere.</summary>
    public static void Trim()
    {
        if (_trim == -1)
            _trim = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var fn) ? fn : 0;
        if (_trim != 0) ((delegate* unmanaged<nuint, int>)_trim)(0);
    }
}
