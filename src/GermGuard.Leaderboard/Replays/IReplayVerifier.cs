namespace GermGuard.Leaderboard.Replays;

/// <summary>
/// What playing a run again proved: the level its win reaches, or why it proves nothing; and the
/// player name the run's profile holds (null when it was played before registering).
/// </summary>
internal readonly record struct RunCheck(int Reached, string? Refusal, string? Player = null)
{
    /// <summary>The run was read, started from a state a profile can hold, and won.</summary>
    public bool Won => Refusal is null;

    public static RunCheck Refused(string why) => new(-1, why);
}

/// <summary>
/// Plays an uploaded run again with the game's own code. The file is untrusted: a bad one is a
/// refusal with a readable reason, never an exception, and the work stops once the token given
/// to <see cref="Verify"/> fires.
/// </summary>
internal interface IReplayVerifier
{
    /// <summary>Largest file (before the form's base64url) the verifier can read.</summary>
    int MaxFileBytes { get; }

    RunCheck Verify(byte[] file, CancellationToken stop);
}
