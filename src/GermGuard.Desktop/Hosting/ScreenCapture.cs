using GermGuard.Engine;
using GermGuard.Game.Platform;
using Raylib_cs;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// Saves the next drawn frame as a PNG at an absolute path. The picture is read back from the
/// frame being drawn, before it is shown, so it is exactly what the player sees.
/// </summary>
internal sealed class ScreenCapture(Log log) : IScreenCapture
{
    private readonly Queue<string> _pending = new();

    public bool Save(string path, out string? problem)
    {
        problem = null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = e.Message;
            return false;
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { problem = "the file name must end in .png"; return false; }
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot make the folder: {e.Message}";
            return false;
        }
        _pending.Enqueue(full);
        return true;
    }

    /// <summary>True when a capture waits for this frame.</summary>
    public bool Wanted => _pending.Count > 0;

    /// <summary>Called after the frame is drawn and before it is shown.</summary>
    public void Take()
    {
        if (_pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            while (_pending.Count > 0)
            {
                var path = _pending.Dequeue();
                if (Raylib.ExportImage(image, path)) log.Info($"screenshot saved: {path}");
                else log.Warning($"screenshot {path} could not be written");
            }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
