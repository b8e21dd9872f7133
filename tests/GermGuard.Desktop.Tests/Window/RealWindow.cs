using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace GermGuard.Desktop.Tests.Window;

/// <summary>
/// A real, hidden game window in this test process, on the display there is or else a private
/// virtual screen, with every graphics call run on the one thread that owns its context.
/// </summary>
public sealed partial class RealWindow : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly XServer? _screen;

    public RealWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _screen = XServer.Start();
        var ready = new TaskCompletionSource();
        _thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.None);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                // The window library reads the display from the process's own environment, which
                // .NET neither writes nor reads back: set there only while the window opens, so
                // the other tests (and the programs they start) still see no display.
                if (_screen is not null) SetEnv("DISPLAY", _screen.Display, 1);
                try { Raylib.InitWindow(640, 360, "GermGuard tests"); }
                finally { if (_screen is not null) UnsetEnv("DISPLAY"); }
                if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened on " + (_screen?.Display ?? Environment.GetEnvironmentVariable("DISPLAY")));
                ready.SetResult();
            }
            catch (Exception e) { ready.SetException(e); return; }
            foreach (var job in _work.GetConsumingEnumerable()) job();
            Raylib.CloseWindow();
        }) { IsBackground = true, Name = "test window" };
        _thread.Start();
        ready.Task.GetAwaiter().GetResult();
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

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        _screen?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class RealWindowCollection : ICollectionFixture<RealWindow>
{
    public const string Name = "real window";
}
