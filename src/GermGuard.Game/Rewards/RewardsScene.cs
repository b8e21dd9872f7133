using GermGuard.Game.Scenes;

namespace GermGuard.Game.Rewards;

/// <summary>This subsystem's part of "Home".</summary>
public static class RewardsScene
{
    /// <summary>Makes the objects and behaviours, lays them out, fills the fields it owns.</summary>
    public static void Build(HomeContext ctx) { }

    /// <summary>Fills references into other subsystems, once every builder has run.</summary>
    public static void Wire(HomeContext ctx) { }
}
