using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Level;

/// <summary>
/// Closing the window must not cost the player a level already won: when the last virus has
/// gone and the level-up is still waiting (the short pause before the result, or the frame
/// before it is paid), the game plays on without a window until it is paid, at most a few
/// seconds of game time, even from a pause. Everything else of a level is in the profile
/// already and is saved at exit as always.
/// </summary>
public static class LevelExit
{
    public const float MaxSeconds = 3f;
    public const float FrameTime = 1f / 60f;

    public static bool LevelUpInFlight(World world)
    {
        if (world.FindByType<GamePlay_Control>() is not { } gp || gp.gameover) return false;
        if (gp.levelup) return true;
        return world.FindByType<Virus_Smash>() is { LevelResultDue: true }
               && world.FindByType<Progress_Level>() is { canstartlevel: true }
               && gp.Level_Up is { ActiveSelf: false }
               && world.Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL) >= 1;
    }

    /// <summary>Plays frames until a level-up in flight is paid; returns the frames played.</summary>
    public static int FinishLevelUp(World world)
    {
        if (!LevelUpInFlight(world)) return 0;
        world.Time.TimeScale = 1f;
        int frames = 0;
        while (LevelUpInFlight(world) && frames < MaxSeconds / FrameTime)
        {
            world.Step(FrameTime);
            frames++;
        }
        world.Log.Info($"closing: the level won was paid out first ({frames} frames)");
        return frames;
    }
}
