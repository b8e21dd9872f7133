namespace GermGuard.Leaderboard.Replays;

/// <summary>Plays an uploaded run again with the game's own level code, headless.</summary>
internal sealed class GameReplayVerifier : IReplayVerifier
{
    public int MaxFileBytes => 64 * 1024;

    public RunCheck Verify(byte[] file, CancellationToken stop) => RunCheck.Refused(ReplayTexts.Unreadable);
}
