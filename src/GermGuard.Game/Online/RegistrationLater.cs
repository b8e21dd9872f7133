using GermGuard.Engine;

namespace GermGuard.Game.Online;

/// <summary>
/// The player pressed "Later" in the registration popup: for the rest of this run they play
/// unregistered, and the ranking button is the way back to the popup. Held by the world, so a
/// reload of "Home" (back from washing, out of a level) does not ask again.
/// </summary>
public sealed class RegistrationLater
{
    public bool Chosen { get; private set; }

    /// <summary>Whether the player chose to play first in this run.</summary>
    public static bool IsChosen(World world) => world.Services.Get<RegistrationLater>()?.Chosen == true;

    public static void Choose(World world)
    {
        var later = world.Services.Get<RegistrationLater>();
        if (later is null) world.Services.Set(later = new RegistrationLater());
        later.Chosen = true;
    }
}
