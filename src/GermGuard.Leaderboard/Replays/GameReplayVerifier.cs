using GermGuard.Game.Replays;

namespace GermGuard.Leaderboard.Replays;

/// <summary>
/// Plays an uploaded run again with the game's own level code, headless and in a sandbox world
/// (<see cref="ReplaySimulation"/>): the file is read strictly, its start state checked against
/// what a profile can hold, and the outcome and level taken from the simulation, never from the
/// file. A file whose recorded end or digests differ from what the simulation reaches was edited.
/// </summary>
internal sealed class GameReplayVerifier(TimeSpan budget) : IReplayVerifier
{
    public int MaxFileBytes => ReplayFormat.MaxFileBytes;

    public RunCheck Verify(byte[] file, CancellationToken stop)
    {
        ReplayFile run;
        try
        {
            run = ReplayFile.Parse(file);
        }
        catch (ReplayFormatException e)
        {
            return RunCheck.Refused(ReplayTexts.Unreadable + " " + Sentence(e.Message));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            // What the framework's Brotli and binary readers throw at some damaged bodies.
            return RunCheck.Refused(ReplayTexts.Unreadable + " Its body is damaged.");
        }
        if (StartBounds.Refusal(run.Header) is { } impossible)
            return RunCheck.Refused(impossible);
        stop.ThrowIfCancellationRequested();
        var result = ReplaySimulation.Run(run, new ReplayBudget(MaxWallTime: budget));
        if (result.Problem is { } problem)
            return RunCheck.Refused("The replay could not be played to its end: " + Sentence(problem));
        if (!result.Matches)
            return RunCheck.Refused(ReplayTexts.Edited);
        if (result.Outcome != ReplayOutcome.Won)
            return RunCheck.Refused(ReplayTexts.NotWon);
        return new RunCheck(result.LevelReached, null, StartBounds.PlayerOf(run.Header));
    }

    // The game's reasons are phrases ("the file is 12 bytes, ..."): one sentence for a player.
    private static string Sentence(string reason) =>
        reason.Length == 0 ? "" : char.ToUpperInvariant(reason[0]) + reason[1..].TrimEnd('.') + ".";
}
