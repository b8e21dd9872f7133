
using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

/// <summary>Frames of the real store that a test reads from the disk after: the writer's save awaited.</summary>
internal static class SavedFrames
{
    /// <summary>Ends a frame, waits for the writer, and lets the store tell what the writer met.</summary>
    public static void EndOfFrameSaved(this JsonFilePrefs prefs)
    {
        prefs.EndOfFrame();
        Assert.True(prefs.WaitForSaves(TimeSpan.FromSeconds(30)), "the writer did not finish");
        // Nothing changed since: this hand-over is empty and only passes on a failure line.
        prefs.EndOfFrame();
    }

    /// <summary>A world frame on the real store, with its save awaited.</summary>
    public static void StepSaved(this GermGuard.Engine.World world, JsonFilePrefs store, float seconds)
    {
        world.Step(seconds);
        Assert.True(store.WaitForSaves(TimeSpan.FromSeconds(30)), "the writer did not finish");
    }
}
