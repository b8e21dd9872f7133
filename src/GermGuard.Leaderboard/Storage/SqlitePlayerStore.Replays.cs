/*
 * Keeps each player's winning run and answers who owns a run or what file a player has. Writes go
 * through commands prepared on the store's one writer connection and are meant to run inside
 * InTransaction, which hands them its transaction. ReplayOf reads on a pooled session instead, so
 * it sees only committed replays.
 */
using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Storage;

/// <summary>
/// The replays kept: one per player, the run behind the player's best verified level, and the
/// level it wins on the player's row ("verified_score") so lists show it without a second read.
/// </summary>
internal sealed partial class SqlitePlayerStore
{
    private readonly SqliteCommand _runOwner;
    private readonly SqliteCommand _keepReplay;
    private readonly SqliteCommand _setVerified;

    private static void CreateReplaySchema(SqliteConnection db, SqliteTransaction tx, int found)
    {
        // The players table is created without this column, so a new file (version 0) gains it
        // here too. SQLite's ADD COLUMN fails on an existing name, hence the check. With the
        // default -1, a player on score 0 doesn't count as verified.
        if (found < 6 && !HasColumn(db, tx, "players", "verified_score"))
            Execute(db, "ALTER TABLE players ADD COLUMN verified_score INTEGER NOT NULL DEFAULT -1", tx);
        // The run's hash is unique: one run backs one player's level.
        Execute(db, """
            CREATE TABLE IF NOT EXISTS replays (
                player_id INTEGER PRIMARY KEY REFERENCES players (id),
                score     INTEGER NOT NULL,
                run_hash  BLOB    NOT NULL UNIQUE,
                data      BLOB    NOT NULL,
                stored_at INTEGER NOT NULL
            )
            """, tx);
    }

    private static bool HasColumn(SqliteConnection db, SqliteTransaction tx, string table, string column)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT count(*) FROM pragma_table_info($table) WHERE name = $column";
        cmd.Parameters.AddWithValue("$table", table);
        cmd.Parameters.AddWithValue("$column", column);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// SetTransaction and Dispose loop over this list; a command left out would fail to run while a
    /// transaction is open.
    /// </summary>
    private SqliteCommand[] ReplayCommands => [_runOwner, _keepReplay, _setVerified];

    public long? RunOwner(byte[] runHash)
    {
        _runOwner.Parameters[0].Value = runHash;
        return _runOwner.ExecuteScalar() is long id ? id : null;
    }

    /// <summary>
    /// Replaces the player's earlier replay, even with a lower score. A hash held by another player
    /// still throws, since the upsert covers only player_id.
    /// </summary>
    public void KeepReplay(long id, int score, byte[] runHash, byte[] file, long nowMs)
    {
        var p = _keepReplay.Parameters;
        p[0].Value = id;
        p[1].Value = score;
        p[2].Value = runHash;
        p[3].Value = file;
        p[4].Value = nowMs;
        _keepReplay.ExecuteNonQuery();
        _setVerified.Parameters[0].Value = score;
        _setVerified.Parameters[1].Value = id;
        _setVerified.ExecuteNonQuery();
    }

    public KeptReplay? ReplayOf(string nameKey)
    {
        var session = RentReader();
        try
        {
            session.ReplayByName.Parameters[0].Value = nameKey;
            // Disposed before the finally block returns the session, so the next borrower finds
            // the command free.
            using var reader = session.ReplayByName.ExecuteReader();
            return reader.Read() ? new KeptReplay(reader.GetInt32(0), (byte[])reader.GetValue(1)) : null;
        }
        finally
        {
            ReturnReader(session);
        }
    }
}
