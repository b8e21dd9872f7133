using GermGuard.Engine;
using GermGuard.Game.Platform;

namespace GermGuard.Desktop.Hosting;

/// <summary>
/// The host's own keys, read from the world's input after each frame so a scenario's key presses
/// take the same road as the player's: Esc pauses (it never quits), F11 toggles full screen,
/// and the window losing focus pauses.
/// </summary>
internal sealed class HostShortcuts(Action toggleFullScreen)
{
    // Unknown until the first frame: a window that opens behind another has lost nothing.
    private bool? _hadFocus;

    public void AfterFrame(World world)
    {
        var pause = world.Services.Get<IPauseControl>();
        if (world.Input.KeyDown(Key.Escape)) pause?.RequestPause();
        if (world.Input.KeyDown(Key.F11)) toggleFullScreen();
        if (_hadFocus == true && !world.HasFocus) pause?.RequestPause();
        _hadFocus = world.HasFocus;
    }
}
