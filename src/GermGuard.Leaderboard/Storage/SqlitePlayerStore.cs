using System.Collections.Concurrent;
using System.Globalization;
using GermGuard.Leaderboard.Ranking;
using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Storage;

/// <summary>
/// Players in one SQLite file (WAL journal). One connection writes; readers take a connection with
/// prepared statements from a small pool, so reads never wait on a write. The boards' order (world,
/// country, week) is kept in memory, read from the file at start and brought up to every commit:
/// the file has no index on scores, which a new best would rewrite at three random places.
/// </summary>
internal sealed partial class SqlitePlayerStore : IPlayerStore
{
    private const int SchemaVersion = 6;
    private const int UniqueConstraint = 2067;

    /// <summary>Page size of a database file this service creates; files made before keep theirs.</summary>
    internal const int NewFilePageSize = 1024;

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _placeOf;
    private readonly SqliteCommand _setBest;
    private readonly SqliteCommand _setGameData;
    private readonly SqliteCommand _setLastSequence;
    private readonly ConcurrentBag<ReadSession> _readers = new();
    private readonly JournalFolder _journal;

    // A second descriptor of the database file, for the journal's flushes. Closed last: closing
    // one drops every lock SQLite holds on the file in this process.
    private readonly FileStream _file;
    private volatile bool _disposed;

    private SqlitePlayerStore(string path, string connectionString, SqliteConnection writer, long journalPages, TimeSpan foldPeriod)
    {
        _file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
        try
        {
            _connectionString = connectionString;
            _writer = writer;
            _insert = Prepare(writer,
                "INSERT INTO players (username, name_key, flag, score, reached_seq, reached_at, created_at, game_data, token_hash) " +
                "VALUES ($username, $key, $flag, $score, $seq, $at, $created, $data, $hash) RETURNING id",
                "$username", "$key", "$flag", "$score", "$seq", "$at", "$created", "$data", "$hash");
            _placeOf = Prepare(writer, "SELECT score, reached_seq, flag FROM players WHERE id = $id", "$id");
            _setBest = Prepare(writer,
                "UPDATE players SET score = $score, reached_seq = $seq, reached_at = $at WHERE id = $id",
                "$score", "$seq", "$at", "$id");
            _setGameData = Prepare(writer, "UPDATE players SET game_data = $data WHERE id = $id", "$data", "$id");
            _setLastSequence = Prepare(writer, "UPDATE board_state SET last_seq = $seq WHERE id = 1", "$seq");
            _weekPlaceOf = Prepare(writer, "SELECT score, reached_seq FROM week_scores WHERE week = $week AND player_id = $id", "$week", "$id");
            _setWeekBest = Prepare(writer,
                "INSERT INTO week_scores (week, player_id, score, reached_seq, reached_at) VALUES ($week, $id, $score, $seq, $at) " +
                "ON CONFLICT (week, player_id) DO UPDATE SET score = excluded.score, reached_seq = excluded.reached_seq, reached_at = excluded.reached_at",
                "$week", "$id", "$score", "$seq", "$at");
            _runOwner = Prepare(writer, "SELECT player_id FROM replays WHERE run_hash = $hash", "$hash");
            _keepReplay = Prepare(writer,
                "INSERT INTO replays (player_id, score, run_hash, data, stored_at) VALUES ($id, $score, $hash, $data, $at) " +
                "ON CONFLICT (player_id) DO UPDATE SET score = excluded.score, run_hash = excluded.run_hash, data = excluded.data, stored_at = excluded.stored_at",
                "$id", "$score", "$hash", "$data", "$at");
            _setVerified = Prepare(writer, "UPDATE players SET verified_score = $score WHERE id = $id", "$score", "$id");
            _storedSequence = _sequence = LastSequence();
            LoadOrders();
            _journal = new JournalFolder(_file, connectionString, writer, journalPages, foldPeriod);
        }
        catch
        {
            _file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens (and if needed creates) the database file at <paramref name="path"/>; its journal
    /// starts afresh once about <paramref name="journalPages"/> pages long.
    /// </summary>
    public static SqlitePlayerStore Open(string path, long journalPages = JournalFolder.DefaultRestartPages) =>
        Open(path, journalPages, JournalFolder.DefaultPeriod);

    /// <summary>As above, the journal folded every <paramref name="foldPeriod"/> while short.</summary>
    internal static SqlitePlayerStore Open(string path, long journalPages, TimeSpan foldPeriod)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();
        var writer = new SqliteConnection(connectionString);
        writer.Open();
        try
        {
            WaitBriefly(writer);
            // A new file gets small pages: a new best rewrites a handful of pages at random places
            // (the player's row, the old places in the board indexes), and every one of them is
            // copied into the journal at each commit. Only a file not yet written takes it.
            Execute(writer, $"PRAGMA page_size = {NewFilePageSize}");
            Execute(writer, "PRAGMA journal_mode = WAL");
            // A killed process loses nothing in WAL mode with NORMAL; only a power cut may drop the
            // last commits, which a leaderboard can bear for the speed it buys.
            Execute(writer, "PRAGMA synchronous = NORMAL");
            CreateSchema(writer);
            return new SqlitePlayerStore(full, connectionString, writer, journalPages, foldPeriod);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    private static void CreateSchema(SqliteConnection db)
    {
        using var version = db.CreateCommand();
        version.CommandText = "PRAGMA user_version";
        var found = Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (found > SchemaVersion)
            throw new InvalidOperationException($"The leaderboard database has schema {found}; this service knows {SchemaVersion}.");
        using var tx = db.BeginTransaction();
        Execute(db, """
            CREATE TABLE IF NOT EXISTS players (
                id          INTEGER PRIMARY KEY,
                username    TEXT    NOT NULL,
                name_key    TEXT    NOT NULL UNIQUE,
                flag        INTEGER NOT NULL,
                score       INTEGER NOT NULL,
                reached_seq INTEGER NOT NULL,
                reached_at  INTEGER NOT NULL,
                created_at  INTEGER NOT NULL,
                game_data   TEXT    NOT NULL DEFAULT '',
                token_hash  BLOB    NOT NULL UNIQUE
            )
            """, tx);
        CreateBoardSchema(db, tx);
        CreateAchievementSchema(db, tx);
        // The last sequence is read at every start. A row of its own, rewritten once per batch,
        // costs less than an index on every player's sequence, which each new best rewrites at a
        // random place in the file.
        Execute(db, "CREATE TABLE IF NOT EXISTS board_state (id INTEGER PRIMARY KEY CHECK (id = 1), last_seq INTEGER NOT NULL)", tx);
        if (found < 3)
        {
            Execute(db, "INSERT OR REPLACE INTO board_state (id, last_seq) VALUES (1, " +
                        "MAX((SELECT COALESCE(MAX(reached_seq), 0) FROM players), (SELECT COALESCE(MAX(reached_seq), 0) FROM week_scores)))", tx);
            Execute(db, "DROP INDEX IF EXISTS players_reached", tx);
        }
        if (found < 4)
        {
            // The boards' order lives in memory now.
            Execute(db, "DROP INDEX IF EXISTS players_board", tx);
            Execute(db, "DROP INDEX IF EXISTS players_country", tx);
            Execute(db, "DROP INDEX IF EXISTS week_board", tx);
        }
        if (found < 5)
            RekeyNames(db, tx);
        CreateReplaySchema(db, tx, found);
        Execute(db, $"PRAGMA user_version = {SchemaVersion}", tx);
        tx.Commit();
    }

    /// <summary>Names are compared by skeleton from schema 5 on: the players already there get theirs.</summary>
    private static void RekeyNames(SqliteConnection db, SqliteTransaction tx)
    {
        var players = new List<(long, string, string, byte[])>();
        using (var read = db.CreateCommand())
        {
            read.Transaction = tx;
            read.CommandText = "SELECT id, username, name_key, token_hash FROM players ORDER BY id";
            using var reader = read.ExecuteReader();
            while (reader.Read())
                players.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2), (byte[])reader.GetValue(3)));
        }
        var (first, then, _) = Users.NameKeys.Plan(players);
        using var update = db.CreateCommand();
        update.Transaction = tx;
        update.CommandText = "UPDATE players SET name_key = $key WHERE id = $id";
        var key = update.Parameters.Add("$key", SqliteType.Text);
        var id = update.Parameters.Add("$id", SqliteType.Integer);
        foreach (var (playerId, newKey) in first.Concat(then))
        {
            key.Value = newKey;
            id.Value = playerId;
            update.ExecuteNonQuery();
        }
    }

    public long LastSequence()
    {
        using var cmd = _writer.CreateCommand();
        cmd.CommandText = "SELECT last_seq FROM board_state WHERE id = 1";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    // The highest sequence written in the open transaction, and the one the file holds.
    private long _sequence;
    private long _storedSequence;

    private void NoteSequence(long sequence)
    {
        if (sequence > _sequence)
            _sequence = sequence;
    }

    public IReadOnlyList<ScoreCount> CountByScore()
    {
        lock (_orders)
            return _world.CountByScore().Select(c => new ScoreCount(c.Score, c.Players)).ToList();
    }

    public bool TryInsert(PlayerRow row)
    {
        try
        {
            Insert(row);
            return true;
        }
        catch (SqliteException e) when (e.SqliteExtendedErrorCode == UniqueConstraint && e.Message.Contains("name_key"))
        {
            return false;
        }
    }

    public void InTransaction(Action work)
    {
        using var tx = _writer.BeginTransaction();
        SetTransaction(tx);
        _moves.Clear();
        ForgetPlaces();
        try
        {
            work();
            if (_sequence > _storedSequence)
            {
                _setLastSequence.Parameters[0].Value = _sequence;
                _setLastSequence.ExecuteNonQuery();
            }
            WriteTrace.Worked = WriteTrace.Now();
            tx.Commit();
            _storedSequence = _sequence;
            ApplyMoves();
            WriteTrace.Committed = WriteTrace.Now();
        }
        finally
        {
            SetTransaction(null);
            _sequence = _storedSequence; // nothing of a failed transaction stays
            _moves.Clear();
            ForgetPlaces();
        }
        _journal.AfterCommit();
        WriteTrace.Restarted = WriteTrace.Now();
    }

    /// <summary>Inserts many players in one transaction; for seeding a load test.</summary>
    public void BulkInsert(IEnumerable<PlayerRow> rows) => InTransaction(() =>
    {
        foreach (var row in rows)
            Insert(row);
    });

    private void Insert(PlayerRow row)
    {
        Bind(_insert, row);
        var id = Convert.ToInt64(_insert.ExecuteScalar(), CultureInfo.InvariantCulture);
        NoteSequence(row.ReachedSequence);
        NoteMove(row.Flag, null, new OrderKey(row.Score, row.ReachedSequence, id));
    }

    private void SetTransaction(SqliteTransaction? tx)
    {
        _openTransaction = tx;
        _insert.Transaction = tx;
        _placeOf.Transaction = tx;
        _setBest.Transaction = tx;
        _setGameData.Transaction = tx;
        _setLastSequence.Transaction = tx;
        _weekPlaceOf.Transaction = tx;
        _setWeekBest.Transaction = tx;
        foreach (var cmd in ReplayCommands)
            cmd.Transaction = tx;
    }

    public PlayerRow? FindByTokenHash(byte[] tokenHash)
    {
        var session = RentReader();
        try
        {
            session.FindByToken.Parameters[0].Value = tokenHash;
            using var reader = session.FindByToken.ExecuteReader();
            if (!reader.Read())
                return null;
            return new PlayerRow(
                reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
                reader.GetInt32(4), reader.GetInt64(5), reader.GetInt64(6), reader.GetInt64(7),
                reader.GetString(8), tokenHash, reader.GetInt32(9));
        }
        finally
        {
            ReturnReader(session);
        }
    }

    public int? ScoreOf(long id) => PlaceOf(id).Key?.Score;

    // The writer reads a player's best and then sets the new one: the place read inside the
    // transaction is kept for that, so the row is read once.
    private (long Id, OrderKey? Key, int Flag) _lastPlace;

    private (OrderKey? Key, int Flag) PlaceOf(long id)
    {
        // Ids start at 1: the empty place (id 0) never stands for a player.
        if (_lastPlace.Id != id)
        {
            _placeOf.Parameters[0].Value = id;
            using var reader = _placeOf.ExecuteReader();
            _lastPlace = reader.Read()
                ? (id, new OrderKey(reader.GetInt32(0), reader.GetInt64(1), id), reader.GetInt32(2))
                : (id, null, 0);
        }
        return (_lastPlace.Key, _lastPlace.Flag);
    }

    private void ForgetPlaces()
    {
        _lastPlace = default;
        _lastWeekPlace = default;
    }

    public void SetBest(long id, int score, long reachedSequence, long reachedAtMs)
    {
        var (old, flag) = PlaceOf(id);
        _setBest.Parameters[0].Value = score;
        _setBest.Parameters[1].Value = reachedSequence;
        _setBest.Parameters[2].Value = reachedAtMs;
        _setBest.Parameters[3].Value = id;
        if (_setBest.ExecuteNonQuery() > 0)
        {
            var now = new OrderKey(score, reachedSequence, id);
            NoteMove(flag, old, now);
            _lastPlace = (id, now, flag);
        }
        NoteSequence(reachedSequence);
    }

    public void SetGameData(long id, string gameData)
    {
        _setGameData.Parameters[0].Value = gameData;
        _setGameData.Parameters[1].Value = id;
        _setGameData.ExecuteNonQuery();
    }

    public IReadOnlyList<BoardRow> Top(int count) => RowsOf(() => _world.First(count));

    /// <summary>Times the journal started afresh since the file was opened.</summary>
    internal long JournalRestarts => _journal.Restarts;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _journal.Dispose();
        while (_readers.TryTake(out var session))
            session.Dispose();
        _insert.Dispose();
        _placeOf.Dispose();
        _setBest.Dispose();
        _setGameData.Dispose();
        _setLastSequence.Dispose();
        _weekPlaceOf.Dispose();
        _setWeekBest.Dispose();
        foreach (var cmd in ReplayCommands)
            cmd.Dispose();
        // Folds the WAL back into the main file so a stopped service leaves one file behind.
        try { Execute(_writer, "PRAGMA wal_checkpoint(TRUNCATE)"); }
        catch (SqliteException) { }
        _writer.Dispose();
        _file.Dispose();
    }

    private ReadSession RentReader()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _readers.TryTake(out var session) ? session : new ReadSession(_connectionString);
    }

    private void ReturnReader(ReadSession session)
    {
        // A pool bigger than the busiest moment is pointless; extra sessions just close.
        if (_disposed || _readers.Count >= 64)
            session.Dispose();
        else
            _readers.Add(session);
    }

    private static void Bind(SqliteCommand insert, PlayerRow row)
    {
        var p = insert.Parameters;
        p[0].Value = row.Username;
        p[1].Value = row.NameKey;
        p[2].Value = row.Flag;
        p[3].Value = row.Score;
        p[4].Value = row.ReachedSequence;
        p[5].Value = row.ReachedAtMs;
        p[6].Value = row.CreatedAtMs;
        p[7].Value = row.GameData;
        p[8].Value = row.TokenHash;
    }

    internal static SqliteCommand Prepare(SqliteConnection db, string sql, params string[] names)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var name in names)
            cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
        return cmd;
    }

    /// <summary>
    /// Lets SQLite itself wait for a lock another connection holds for a moment, polling every
    /// millisecond or so. Without it the driver answers a busy database by sleeping 150 ms
    /// before it tries again, and a write batch that meets a reader taking its snapshot stalls.
    /// </summary>
    internal static void WaitBriefly(SqliteConnection db) => Execute(db, "PRAGMA busy_timeout = 10000");

    internal static void Execute(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }
}
