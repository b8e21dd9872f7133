using System.Text;
using GermGuard.Leaderboard.Replays;

namespace GermGuard.Leaderboard.Tests;

/// <summary>
/// A test fixture in place of the game's verifier, for the service's own rules (marks, keeping,
/// serving, queueing): a file "won:N" wins level N, "lost" is a loss, anything else unreadable.
/// With a gate, every run waits for it first, so the queue can be filled.
/// </summary>
internal sealed class FixtureVerifier(SemaphoreSlim? gate = null) : IReplayVerifier
{
    public int MaxFileBytes => 4096;

    public int Runs;

    /// <summary>Runs a worker has begun (and, with a gate, waits in).</summary>
    public int Started;

    public static string Won(int level, string salt = "") => Encode("won:" + level + (salt.Length > 0 ? ":" + salt : ""));

    public static string Encode(string file) => System.Buffers.Text.Base64Url.EncodeToString(Encoding.ASCII.GetBytes(file));

    public RunCheck Verify(byte[] file, CancellationToken stop)
    {
        Interlocked.Increment(ref Started);
        gate?.Wait(stop);
        Interlocked.Increment(ref Runs);
        var text = Encoding.ASCII.GetString(file).Split(':');
        return text switch
        {
            ["won", var n, ..] when int.TryParse(n, out var level) => new RunCheck(level, null),
            ["lost"] => RunCheck.Refused(ReplayTexts.NotWon),
            _ => RunCheck.Refused(ReplayTexts.Unreadable),
        };
    }
}
