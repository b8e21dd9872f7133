using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GermGuard.Desktop.Tests.Window;

/// <summary>
/// A real, hidden game window on a private virtual screen (the display already set, else an Xvfb
/// started here), with every graphics call run on the one thread that owns its context.
/// </summary>
public sealed partial class RealWindow : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private Process? _xvfb;

    public RealWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) StartXvfb();
        var ready = new TaskCompletionSource();
        _thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.None);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(640, 360, "GermGuard tests");
                if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened on " + Environment.GetEnvironmentVariable("DISPLAY"));
                ready.SetResult();
            }
            catch (Exception e) { ready.SetException(e); return; }
            foreach (var job in _work.GetConsumingEnumerable()) job();
            Raylib.CloseWindow();
        }) { IsBackground = true, Name = "test window" };
        _thread.Start();
        ready.Task.GetAwaiter().GetResult();
        if (_xvfb is not null)
        {
            // The window has its connection; the display stays named only as long as that took,
            // so that other tests running alongside never send a program to a screen that this
            // fixture stops when its tests are done.
            UnsetEnv("DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", null);
        }
    }

    /// <summary>Runs f on the window's thread and returns what it returns.</summary>
    public T Run<T>(Func<T> f)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try { done.SetResult(f()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private void StartXvfb()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
        try { _xvfb = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("the window tests need Xvfb (apt-get install xvfb) or a display", e); }
        _ = _xvfb!.StandardError.ReadToEndAsync();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int display))
            throw new InvalidOperationException("Xvfb did not say which display it opened");
        // The window library reads the process's own environment, which .NET does not write to.
        SetEnv("DISPLAY", ":" + display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", ":" + display);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class RealWindowCollection : ICollectionFixture<RealWindow>
{
    public const string Name = "real window";
}
