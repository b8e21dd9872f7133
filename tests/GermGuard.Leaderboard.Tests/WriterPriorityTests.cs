using System.Globalization;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Storage;
using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Tests;

// Reads the priority of every thread in the process: no other test's writer may run meanwhile.
[CollectionDefinition("Thread priorities", DisableParallelization = true)]
public sealed class ThreadPriorityCollection;

/// <summary>The writer's place ahead of the request threads on busy cores.</summary>
[Collection("Thread priorities")]
public sealed class WriterPriorityTests
{
    [Fact]
    public async Task The_writer_runs_ahead_of_the_request_threads_while_it_commits_where_the_system_allows()
    {
        if (!OperatingSystem.IsLinux())
            return;
        await WriterTests.InFreshFolderAsync(async folder =>
        {
            var path = Path.Combine(folder, "board.db");
            using var board = new PlayerBoard(SqlitePlayerStore.Open(path), TimeProvider.System);
            // Answers start request threads, which must not inherit the writer's priority.
            await Task.WhenAll(Enumerable.Range(0, 200).Select(i => board.CreateAsync($"W{i}", $"w{i}", 1, i, "")));
            using var other = new SqliteConnection($"Data Source={path};Pooling=False");
            other.Open();
            // Holding the write lock keeps the writer inside its commit.
            Exec(other, "BEGIN IMMEDIATE");
            var stalled = board.CreateAsync("Stalled", "stalled", 1, 1, "");
            await Task.Delay(200);
            // Only a privileged service may raise a thread's priority; any other keeps the usual one.
            var (committing, rest) = Nices();
            Exec(other, "COMMIT");
            await stalled;
            var (answered, after) = Nices();

            Assert.Contains(Environment.IsPrivilegedProcess ? PlayerBoard.WriterNice : 0, committing);
            Assert.All(answered.Concat(rest).Concat(after), nice => Assert.Equal(0, nice));
        });

        // The nice values of the writer threads and of every other thread in the process.
        static (List<int> Writer, List<int> Others) Nices()
        {
            var writer = new List<int>();
            var others = new List<int>();
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                if (ReadGone(Path.Combine(task, "stat")) is not { } stat)
                    continue;
                var name = ReadGone(Path.Combine(task, "comm"))?.Trim();
                (name == "leaderboard wri" ? writer : others).Add(NiceOf(stat));
            }
            return (writer, others);
        }
    }

    // The nice value is the 19th field of a task's stat line; the name before it may hold spaces.
    private static int NiceOf(string stat) => int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], CultureInfo.InvariantCulture);

    // Other tests' threads come and go while the tasks are listed.
    private static string? ReadGone(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
