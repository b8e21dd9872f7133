using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>In the start-up scene: marks the trailer as due and hands over to "Home".</summary>
public sealed class Trailer_Checker : Behaviour
{
    public override void Awake()
    {
        Prefs.SetInt(ProfileKeys.TRAILER, 1);
        // With the splash in the same scene, "Home" is already loading behind it and comes in
        // when the splash has faded; loading it here at once would cut the splash off.
        if (FindByType<Image_Fade>() is null) World.Scenes.Load(GameSetup.HomeScene);
    }
}
