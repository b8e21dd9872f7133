/*
 * Hands ReplayKeeper a replay recorded once and looks at the files it leaves in a temporary
 * folder, which Dispose removes after each test. Keep is called once for each level played, and
 * Flush comes after the last Keep and before any look at the folder.
 */
using GermGuard.Engine;
using GermGuard.Game.Replays;

namespace GermGuard.Game.Tests.Replays;

public sealed class ReplayKeeperTests : IDisposable
{
    private static readonly ReplayFile Won = ReplayFile.Parse(ReplayMaker.Level(1));
    private readonly string _dir = Directory.CreateTempSubdirectory("gg-keeper-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string[] Kept(string pattern) => Directory.GetFiles(Path.Combine(_dir, ReplayKeeper.FolderName), pattern);

    [Fact]
    public void The_folder_keeps_the_last_twenty_levels_and_the_best_one_won()
    {
        var keeper = new ReplayKeeper(_dir, new Log(), keepErrors: false);
        // Only the end record is changed, so the same recording counts as a lost level.
        var lost = Won with { End = Won.End with { Outcome = ReplayOutcome.Lost, LevelReached = Won.Header.Level } };
        keeper.Keep(Won, loggedError: false);
        // The win is followed by 24 losses, so it drops out of the last twenty and lives on only
        // under BestName. The errors reported here leave no error files, as keepErrors is off.
        for (int i = 0; i < 24; i++) keeper.Keep(lost, loggedError: true);
        keeper.Flush();

        var last = Kept("2*" + ReplayKeeper.Extension);
        Assert.Equal(ReplayKeeper.Kept, last.Length);
        Assert.All(last, static f => Assert.EndsWith("-level1-lost.ggreplay", f));
        Assert.Equal(Won.ToBytes(), File.ReadAllBytes(Path.Combine(_dir, ReplayKeeper.FolderName, ReplayKeeper.BestName)));
        Assert.Empty(Kept("error-*"));
        Assert.Empty(Kept("*.tmp"));
    }

    [Fact]
    public void With_developer_mode_a_level_that_logged_an_error_keeps_its_replay_and_the_log_names_it()
    {
        var log = new Log();
        var keeper = new ReplayKeeper(_dir, log, keepErrors: true);
        keeper.Keep(Won, loggedError: true);
        keeper.Flush();

        var kept = Assert.Single(Kept("error-*"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(kept, StringComparison.Ordinal));
        // The file named in the log must also play again with the recorded result.
        Assert.True(ReplaySimulation.Run(ReplayFile.Parse(File.ReadAllBytes(kept))).Matches);
    }
}
