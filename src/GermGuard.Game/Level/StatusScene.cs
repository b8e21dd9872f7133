using GermGuard.Game.Scenes;

namespace GermGuard.Game.Level;

/// <summary>This part of "Home".</summary>
public static class StatusScene
{
    /// <summary>Makes the objects and behaviours, lays them out, fills the fields it owns.</summary>
    public static void Build(HomeContext ctx) { }

    /// <summary>Fills references into other subsystems, once every builder has run.</summary>
    public static void Wire(HomeContext ctx) { }
}
