using GermGuard.Engine;

namespace GermGuard.Game.Platform;

/// <summary>
/// The host's pause rules, read from the world's input after each frame: Esc pauses (it never
/// quits) and the window losing its focus pauses. Hosts and replays share them, so a level
/// played again pauses where the player's did.
/// </summary>
public sealed class HostPause
{
    // Unknown until the first frame: a window that opens behind another has lost nothing.
    private bool? _hadFocus;

    /// <summary>Takes the focus as it is now as the focus had, for a run that starts mid-way (a replay).</summary>
    public void Seen(World world) => _hadFocus = world.HasFocus;

    public void AfterFrame(World world)
    {
        var pause = world.Services.Get<IPauseControl>();
        if (world.Input.KeyDown(Key.Escape)) pause?.RequestPause();
        if (_hadFocus == true && !world.HasFocus) pause?.RequestPause();
        _hadFocus = world.HasFocus;
    }
}
