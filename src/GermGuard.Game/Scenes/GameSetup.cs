using GermGuard.Engine;

namespace GermGuard.Game.Scenes;

/// <summary>Registers the game's scenes in a world; the host then loads <see cref="StartScene"/>.</summary>
public static class GameSetup
{
    /// <summary>The small start-up scene that loads "Home".</summary>
    public const string StartScene = "Start";

    /// <summary>The scene the whole game plays in.</summary>
    public const string HomeScene = "Home";

    public static void Register(World world)
    {
        world.Scenes.Register(StartScene, StartUpScene.Build);
        world.Scenes.Register(HomeScene, HomeScene_.Build);
    }
}
