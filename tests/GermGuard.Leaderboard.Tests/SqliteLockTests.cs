using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Tests;

public sealed class SqliteLockTests
{
    [Fact]
    public async Task An_upload_that_meets_a_lock_held_for_a_moment_waits_only_that_moment()
    {
        await using var service = await TestService.StartAsync();
        var token = await service.CreateAsync("Ana", score: 1);
        await service.UpdateAsync(token, 2);

        var best = TimeSpan.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            // Another connection holds the write lock for 20 ms, as a checkpoint or a reader
            // taking its snapshot may for a moment.
            using var other = new SqliteConnection($"Data Source={service.DatabasePath};Pooling=False");
            other.Open();
            using (var begin = other.CreateCommand())
            {
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            var release = Task.Run(async () =>
            {
                await Task.Delay(20);
                using var commit = other.CreateCommand();
                commit.CommandText = "COMMIT";
                commit.ExecuteNonQuery();
            });
            var clock = Stopwatch.StartNew();
            var reply = await service.UpdateAsync(token, 10 + round);
            clock.Stop();
            await release;
            Assert.Equal(10 + round, reply.GetProperty("score").GetInt32());
            if (clock.Elapsed < best)
                best = clock.Elapsed;
        }
        // The driver's own retry sleeps 150 ms every time; SQLite's busy handler polls within a few
        // milliseconds. The quickest round is taken, so a busy machine does not decide the case.
        Assert.True(best < TimeSpan.FromMilliseconds(120), $"an upload waited at least {best.TotalMilliseconds:F0} ms for a 20 ms lock");
    }
}
