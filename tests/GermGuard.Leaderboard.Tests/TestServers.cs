using Npgsql;

namespace GermGuard.Leaderboard.Tests;

/// <summary>Where a board keeps its players in a test.</summary>
public enum StoreMode
{
    /// <summary>One SQLite file, as the game embeds it.</summary>
    Sqlite,

    /// <summary>PostgreSQL for the record and Redis for places, as several nodes share them.</summary>
    Shared,
}

/// <summary>
/// The real PostgreSQL and Redis of the shared-mode tests, named by GERMGUARD_TEST_POSTGRES (a
/// connection string of a role that may create databases) and GERMGUARD_TEST_REDIS (HOST:PORT);
/// tools/test-servers.sh starts both and prints them. Without them a test is skipped, with a
/// message that says so, except under CI, where it fails.
/// </summary>
internal static class TestServers
{
    public static string? Postgres => Environment.GetEnvironmentVariable("GERMGUARD_TEST_POSTGRES") is { Length: > 0 } v ? v : null;

    public static string? Redis => Environment.GetEnvironmentVariable("GERMGUARD_TEST_REDIS") is { Length: > 0 } v ? v : null;

    public static string? PgBin => Environment.GetEnvironmentVariable("GERMGUARD_TEST_PG_BIN") is { Length: > 0 } v ? v : null;

    public static bool Ready => Postgres is not null && Redis is not null;

    public const string Missing =
        "GERMGUARD_TEST_POSTGRES and GERMGUARD_TEST_REDIS are not set: shared-mode test skipped (eval \"$(tools/test-servers.sh start /tmp/gg-servers)\" to run it)";

    /// <summary>Skips the calling test when the servers are not named; under CI that is a failure.</summary>
    public static void Require()
    {
        if (Ready)
            return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("CI=true but " + Missing);
        throw new SkipException(Missing);
    }

    /// <summary>A fresh, empty database on the test server; its connection string.</summary>
    public static async Task<string> NewDatabaseAsync()
    {
        Require();
        var name = "gg_" + Guid.NewGuid().ToString("N")[..16];
        await using (var admin = new NpgsqlConnection(Postgres))
        {
            await admin.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(Postgres) { Database = name, Pooling = true }.ConnectionString;
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(Postgres);
        await admin.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
        await cmd.ExecuteNonQueryAsync();
    }
}
