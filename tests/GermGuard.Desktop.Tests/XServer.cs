using System.Diagnostics;
using System.Runtime.InteropServices;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// A private virtual X display (Xvfb, with its default of resetting when the last client
/// leaves) for tests that need a real one, and a few Xlib calls to leave and read a mark on its
/// root window: a server that resets forgets its marks.
/// </summary>
internal sealed unsafe class XServer : IDisposable
{
    private const int XaString = 31;

    private readonly Process _process;

    private XServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The display name, ":N".</summary>
    public string Display { get; }

    /// <summary>True where a virtual X display can be tried at all (Linux); elsewhere such tests have nothing to check.</summary>
    public static bool Possible => OperatingSystem.IsLinux();

    /// <summary>Starts Xvfb on a free display number (the server picks it and says which).</summary>
    public static XServer Start(string screen = "1280x720x24")
    {
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("Xvfb is needed for this test (Debian: apt-get install xvfb)");
        // -displayfd 1: the chosen number is written to standard output once the server listens
        var info = new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {screen} -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }
        return new XServer(process, ":" + line.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    /// <summary>Connects, writes <paramref name="value"/> into a property of the root window, waits for the server to take it and leaves.</summary>
    public void Mark(string value)
    {
        var x = Open();
        try
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(value);
            fixed (byte* data = bytes)
                ((delegate* unmanaged<nint, nuint, nuint, nuint, int, int, nint, int, int>)Export("XChangeProperty"))(x, Root(x), Atom(x), XaString, 8, 0, (nint)data, bytes.Length);
            ((delegate* unmanaged<nint, int, int>)Export("XSync"))(x, 0);
        }
        finally { ((delegate* unmanaged<nint, int>)Export("XCloseDisplay"))(x); }
    }

    /// <summary>The root window's mark, or null when there is none (the server has reset since).</summary>
    public string? ReadMark()
    {
        var x = Open();
        try
        {
            nuint type, items, after;
            int format;
            byte* prop = null;
            var get = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)Export("XGetWindowProperty");
            if (get(x, Root(x), Atom(x), 0, 1024, 0, XaString, &type, &format, &items, &after, &prop) != 0 || prop == null) return null;
            var text = Marshal.PtrToStringAnsi((nint)prop, (int)items);
            ((delegate* unmanaged<nint, int>)Export("XFree"))((nint)prop);
            return text;
        }
        finally { ((delegate* unmanaged<nint, int>)Export("XCloseDisplay"))(x); }
    }

    // A connection, asked again for a moment: one that arrives while the server resets is refused.
    private nint Open()
    {
        var name = Marshal.StringToCoTaskMemUTF8(Display);
        try
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                var x = ((delegate* unmanaged<nint, nint>)Export("XOpenDisplay"))(name);
                if (x != 0) return x;
                if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException($"the X display {Display} does not answer");
                Thread.Sleep(50);
            }
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    private static nuint Root(nint x) => ((delegate* unmanaged<nint, nuint>)Export("XDefaultRootWindow"))(x);

    private static nuint Atom(nint x)
    {
        var name = Marshal.StringToCoTaskMemUTF8("GERMGUARD_TEST_MARK");
        try { return ((delegate* unmanaged<nint, nint, int, nuint>)Export("XInternAtom"))(x, name, 0); }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    private static nint _lib;

    private static nint Export(string name)
    {
        if (_lib == 0) _lib = NativeLibrary.Load("libX11.so.6");
        return NativeLibrary.GetExport(_lib, name);
    }
}
