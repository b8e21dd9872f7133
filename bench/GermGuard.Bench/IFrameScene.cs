using GermGuard.Engine;

namespace GermGuard.Bench;

/// <summary>A scene whose frames are measured: built once, then stepped frame after frame.</summary>
public interface IFrameScene
{
    /// <summary>Short name shown in the tables.</summary>
    string Name { get; }

    /// <summary>Real seconds per frame (1/60 for the game's target rate).</summary>
    float FrameSeconds { get; }

    /// <summary>Builds the world and runs it to its steady state.</summary>
    World Build();
}
