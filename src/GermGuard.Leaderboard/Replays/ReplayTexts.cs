namespace GermGuard.Leaderboard.Replays;

/// <summary>What a player reads when an upload's replay is refused (the field "replay").</summary>
internal static class ReplayTexts
{
    public const string Field = "replay";

    public const string NotEncoded = "The replay must be the file in base64url.";
    public const string TooLarge = "The replay is larger than any level's run.";
    public const string Unreadable = "The replay could not be read.";
    public const string TooSlow = "The replay took too long to check.";
    public const string Busy = "Many replays are being checked right now. Try again in a moment.";
    public const string NotWon = "The replay does not win its level.";
    public const string Required = "Update the game to upload this level.";
    public const string RequiredAtRegistration = "A new player starts at level 0 here: each level counts with its replay, uploaded once registered.";
    public const string OthersRun = "This replay is another player's run: upload your own.";
    public const string Edited = "The replay does not play again as it was recorded: it was changed.";

    /// <summary>A start state no profile holds.</summary>
    public static string Impossible(string what, string detail) =>
        $"The replay starts from {what} no player can have ({detail}).";

    /// <summary>A won run whose level is not the score sent with it.</summary>
    public static string OtherLevel(int reached) =>
        $"The replay wins level {reached}, not the level uploaded.";
}
