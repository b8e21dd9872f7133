using System.Runtime.InteropServices;
using Raylib_cs;

namespace GermGuard.Desktop.Art;

/// <summary>
/// A picture made a texture with its filter chosen before its pixels arrive. The window library
/// sets the filter only after the upload, and until then a new texture's filter asks for
/// mipmaps, so the driver sets aside room for a whole mipmap chain that is never filled (a
/// third more memory for every picture). Plain OpenGL 1.1 calls from the system's libGL, made
/// between frames; null when they cannot be had, and the window library's upload is used.
/// </summary>
internal static unsafe class GlTextures
{
    private const int Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Linear = 0x2601, ClampToEdge = 0x812F, UnpackAlignment = 0x0CF5;

    private static bool _looked;
    private static delegate* unmanaged<int, uint*, void> _gen;
    private static delegate* unmanaged<int, uint, void> _bind;
    private static delegate* unmanaged<int, int, int, void> _param;
    private static delegate* unmanaged<int, int, void> _store;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _image;

    public static Raylib_cs.Texture2D? Upload(byte* rgba, int width, int height)
    {
        if (!Ready()) return null;
        uint id = 0;
        _gen(1, &id);
        if (id == 0) return null;
        _bind(Texture2D, id);
        _param(Texture2D, MinFilter, Linear);
        _param(Texture2D, MagFilter, Linear);
        _param(Texture2D, WrapS, ClampToEdge);
        _param(Texture2D, WrapT, ClampToEdge);
        _store(UnpackAlignment, 1);
        _image(Texture2D, 0, Rgba, width, height, 0, Rgba, UnsignedByte, rgba);
        _bind(Texture2D, 0);
        return new Raylib_cs.Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static bool Ready()
    {
        if (_looked) return _image != null;
        _looked = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glGenTextures", out var gen) || !NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind)
            || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out var param) || !NativeLibrary.TryGetExport(gl, "glPixelStorei", out var store)
            || !NativeLibrary.TryGetExport(gl, "glTexImage2D", out var image))
            return false;
        _gen = (delegate* unmanaged<int, uint*, void>)gen;
        _bind = (delegate* unmanaged<int, uint, void>)bind;
        _param = (delegate* unmanaged<int, int, int, void>)param;
        _store = (delegate* unmanaged<int, int, void>)store;
        _image = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        return true;
    }
}
