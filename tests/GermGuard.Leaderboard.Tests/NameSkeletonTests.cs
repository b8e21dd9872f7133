/*
 * Checks the upgrade of a board whose players were stored before names were compared by skeleton.
 * The test plants such players directly in the database, sets the schema version back and restarts
 * the service, so that the upgrade runs on real rows. Afterwards the old look-alikes must still
 * play, while new registrations that resemble a name on the board are refused. The two sealed
 * classes at the end run the case on SQLite and on the shared store.
 */
using System.Net;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Users;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace GermGuard.Leaderboard.Tests;

/// <summary>A board made before names were compared by skeleton, brought up to it at start.</summary>
public abstract class NameSkeletonTests : StoreModeCases
{
    // Players of the old rules, each with the key of then: "ﬁre" beside a "fire" registered
    // today, and two spellings of "fish" of which neither holds the skeleton yet.
    private static readonly (string Name, string Token)[] OldPlayers =
    [
        ("\uFB01re", new string('a', 43)),
        ("\uFB01sh", new string('b', 43)),
        ("\uFF46\uFF49\uFF53\uFF48", new string('c', 43)),
    ];

    [SkippableFact]
    public async Task Players_of_an_older_board_get_their_skeleton_and_look_alikes_that_were_there_keep_playing()
    {
        // Not an await using, because each restart puts a new service in this variable. The
        // finally block disposes whichever one is current.
        var service = await StartAsync();
        try
        {
            var fire = await service.CreateAsync("fire", score: 2);
            await PlantOldPlayersAsync(service);
            service = await service.RestartAsync();

            Assert.Equal(["fire", "\uFB01re", "\uFB01sh", "\uFF46\uFF49\uFF53\uFF48"], (await service.TopAsync()).Select(r => r.Name).Order(StringComparer.Ordinal));
            // All four players have score 2 and equal scores share a place, so each of them is
            // first.
            Assert.Equal(1, await service.RankingAsync(fire));
            foreach (var (_, token) in OldPlayers)
                Assert.Equal(1, await service.RankingAsync(token));
            // An old player whose skeleton clashes with another's can still upload with the old
            // token.
            Assert.Equal(4, (await service.UpdateAsync(OldPlayers[2].Token, 4)).GetProperty("score").GetInt32());

            // Every look-alike of a name on the board is taken now.
            foreach (var name in new[] { "FIRE", "\uFB01re", "fish", "FISH", "\uFF26\uFF29\uFF33\uFF28" })
            {
                using var reply = await service.PostAsync("/user/create", TestService.Form(("username", name), ("flag", "1"), ("score", "0")));
                Assert.Equal(NameRules.Taken, await TestService.AssertRefusedAsync(reply, HttpStatusCode.UnprocessableEntity));
            }
            Assert.Equal(4, (await service.TopAsync()).Count);

            // A second start finds nothing to change.
            service = await service.RestartAsync();
            // Still four: the refused names added nobody, and the repeated start neither lost nor
            // doubled a player.
            Assert.Equal(4, (await service.TopAsync()).Count);
            // Skeletons are compared whole, so a name that merely begins with a taken one stays
            // free.
            await service.CreateAsync("fisher");
        }
        finally
        {
            await service.DisposeAsync();
        }
    }

    /// <summary>
    /// Writes the old players past the service's own name rules, with the plain name as name_key,
    /// and then makes the schema look older so that the next start upgrades it.
    /// </summary>
    private async Task PlantOldPlayersAsync(TestService service)
    {
        const string insert = "INSERT INTO players (username, name_key, flag, score, reached_seq, reached_at, created_at, game_data, token_hash) VALUES ";
        if (Mode == StoreMode.Sqlite)
        {
            // The service still has the database open, so the timeout lets a command wait for a
            // lock. Without pooling the file is released as soon as the connection is disposed,
            // before the restart.
            using var db = new SqliteConnection($"Data Source={service.DatabasePath};Pooling=False;Default Timeout=10");
            db.Open();
            foreach (var (name, token) in OldPlayers)
            {
                using var cmd = db.CreateCommand();
                // Each row takes the next sequence number and the second statement moves the
                // counter on, so no two players share a reached_seq.
                cmd.CommandText = insert + "($name, $name, 1, 2, (SELECT last_seq + 1 FROM board_state), 0, 0, '', $hash);" +
                                  "UPDATE board_state SET last_seq = last_seq + 1;";
                cmd.Parameters.AddWithValue("$name", name);
                cmd.Parameters.AddWithValue("$hash", Tokens.Hash(token));
                cmd.ExecuteNonQuery();
            }
            using var version = db.CreateCommand();
            version.CommandText = "PRAGMA user_version = 4";
            version.ExecuteNonQuery();
            return;
        }
        await using var pg = new NpgsqlConnection(service.Shared!.Postgres);
        await pg.OpenAsync();
        foreach (var (name, token) in OldPlayers)
        {
            await using var cmd = new NpgsqlCommand(insert + "(@name, @name, 1, 2, nextval('board_reached'), 0, 0, '', @hash)", pg);
            cmd.Parameters.AddWithValue("name", name);
            cmd.Parameters.AddWithValue("hash", Tokens.Hash(token));
            await cmd.ExecuteNonQueryAsync();
        }
        // PostgreSQL keeps its versions as rows, so removing those from 4 on makes the next start
        // apply them again. The raised generation has the index rebuilt, since the planted players
        // are not in Redis yet.
        await using var back = new NpgsqlCommand("DELETE FROM schema_versions WHERE version >= 4; UPDATE index_state SET generation = generation + 1", pg);
        await back.ExecuteNonQueryAsync();
    }
}

public sealed class NameSkeletonTestsOnSqlite : NameSkeletonTests
{
    internal override StoreMode Mode => StoreMode.Sqlite;
}

public sealed class NameSkeletonTestsOnShared : NameSkeletonTests
{
    internal override StoreMode Mode => StoreMode.Shared;
}
