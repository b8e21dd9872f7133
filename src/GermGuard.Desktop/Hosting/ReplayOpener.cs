using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Replays;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// A replay given on the command line (`--replay FILE`, or a bare `.ggreplay` path as a desktop
/// hands a double-clicked file): once the main screen is up, the watching screen plays it over
/// the game; Esc then leaves the player on the main screen. A file that cannot be played is said
/// in the log and the game goes on.
/// </summary>
internal sealed class ReplayOpener(string path)
{
    public bool Done { get; private set; }

    public void Poll(World world)
    {
        if (Done || ReplayWatch.Of(world) is not { } watch || world.FindByType<MainMenu>() is not { Screen_Buttons.ActiveInHierarchy: true }) return;
        Done = true;
        string name = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new FileNotFoundException("no such file");
            if (info.Length > ReplayFormat.MaxFileBytes) throw new InvalidDataException($"it is over {ReplayFormat.MaxFileBytes / 1024} kB");
            if (watch.Watch(File.ReadAllBytes(path), name, out var problem, nameIsTitle: true)) return;
            world.Log.Warning($"replay {path} cannot be played: {problem}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            world.Log.Warning($"replay {path} cannot be read: {e.Message}");
        }
    }
}
