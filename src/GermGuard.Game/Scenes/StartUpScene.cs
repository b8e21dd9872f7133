using GermGuard.Engine;

namespace GermGuard.Game.Scenes;

/// <summary>The start-up scene: a splash while "Home" loads.</summary>
public static class StartUpScene
{
    public static void Build(World world)
    {
        var loader = world.CreateObject("Loader").AddComponent<LoadHomeAtStart>();
        _ = loader;
    }
}

/// <summary>Loads "Home" in its first frame (the splash fade replaces this later).</summary>
public sealed class LoadHomeAtStart : Behaviour
{
    public override void Start() => World.Scenes.Load(GameSetup.HomeScene);
}
