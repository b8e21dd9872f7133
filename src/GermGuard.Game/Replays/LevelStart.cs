using GermGuard.Engine;

namespace GermGuard.Game.Replays;

/// <summary>What watches levels begin: the recorder in the game, the simulation when one is played again.</summary>
public interface ILevelTap
{
    /// <summary>The seed the next level must use (a replay's), or null for a fresh one.</summary>
    int? FixedSeed { get; }

    /// <summary>A level began, in the start button's click, with this seed.</summary>
    void Started(World world, int seed);
}

/// <summary>
/// The start button's first step: the level gets random numbers of its own, seeded afresh (or
/// from the replay), so nothing the menus drew before the press changes the level.
/// </summary>
public static class LevelStart
{
    public static void Begin(World world)
    {
        var tap = world.Services.Get<ILevelTap>();
        int seed = tap?.FixedSeed ?? world.Random.Range(int.MinValue, int.MaxValue);
        world.Random.Reseed(seed);
        tap?.Started(world, seed);
    }
}
