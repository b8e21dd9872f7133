using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace GermGuard.Game.Tests.Storage;

/// <summary>
/// A run of the kill tests' child process (GermGuard.ProfileKillHost, built next to the tests):
/// every number it prints is an acknowledged save; what it says on its error output is kept.
/// </summary>
internal sealed class KillHostChild : IDisposable
{
    public int LastAck = -1;
    public int Acks;
    public readonly ManualResetEventSlim FirstAck = new();
    public readonly StringBuilder Errors = new();

    private KillHostChild(Process process) => Process = process;

    public Process Process { get; }

    public static string HostDll
    {
        get
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "GermGuard.ProfileKillHost.dll");
            Assert.True(File.Exists(dll), $"missing {dll}");
            return dll;
        }
    }

    public static KillHostChild Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(HostDll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var child = new KillHostChild(new Process { StartInfo = start });
        child.Process.OutputDataReceived += (_, e) =>
        {
            if (!int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
            Volatile.Write(ref child.LastAck, n);
            Interlocked.Increment(ref child.Acks);
            child.FirstAck.Set();
        };
        child.Process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (child.Errors) child.Errors.AppendLine(e.Data);
        };
        child.Process.Start();
        child.Process.BeginOutputReadLine();
        child.Process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Kills it (if it still runs) and waits until it is gone; true when it had ended by itself.</summary>
    public bool Kill()
    {
        bool ranOut = Process.HasExited;
        try { Process.Kill(); }
        catch (InvalidOperationException) { }
        Process.WaitForExit();
        return ranOut;
    }

    public string ErrorText { get { lock (Errors) return Errors.ToString(); } }

    public void Dispose()
    {
        Process.Dispose();
        FirstAck.Dispose();
    }
}
