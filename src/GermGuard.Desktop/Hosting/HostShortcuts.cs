using GermGuard.Engine;
using GermGuard.Game.Platform;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// The host's own keys, read from the world's input after each frame so a scenario's key presses
/// take the same road as the player's: the pause rules (<see cref="HostPause"/>: Esc, focus
/// lost) and F11, which toggles full screen.
/// </summary>
internal sealed class HostShortcuts(Action toggleFullScreen)
{
    private readonly HostPause _pause = new();

    public void AfterFrame(World world)
    {
        _pause.AfterFrame(world);
        if (world.Input.KeyDown(Key.F11)) toggleFullScreen();
    }
}
