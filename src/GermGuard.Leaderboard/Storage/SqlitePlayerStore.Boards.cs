/*
 * Weekly, country and neighbour lists take their keys from the in-memory orders under the
 * `_orders` lock, then `RowsOf` fetches the matching player rows from the file. Weekly writes go
 * the other way: they change `week_scores` on the writer's connection and queue the matching order
 * change in `_moves`, which `InTransaction` applies only after the commit. The writing methods
 * therefore belong inside `InTransaction`, which also clears the remembered week place before and
 * after the work.
 */
using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Storage;

/// <summary>The boards beside the world one: around a player, per country, per week.</summary>
internal sealed partial class SqlitePlayerStore
{
    private readonly SqliteCommand _weekPlaceOf;
    private readonly SqliteCommand _setWeekBest;

    /// <summary>
    /// The key leads with the week and the table is stored in key order, so finding one player's
    /// entry and deleting old weeks both go by the key.
    /// </summary>
    private static void CreateBoardSchema(SqliteConnection db, SqliteTransaction tx)
    {
        Execute(db, """
            CREATE TABLE IF NOT EXISTS week_scores (
                week        INTEGER NOT NULL,
                player_id   INTEGER NOT NULL REFERENCES players (id),
                score       INTEGER NOT NULL,
                reached_seq INTEGER NOT NULL,
                reached_at  INTEGER NOT NULL,
                PRIMARY KEY (week, player_id)
            ) WITHOUT ROWID
            """, tx);
    }

    public IReadOnlyList<BoardRow> Around(int score, long reachedSequence, int count) =>
        RowsOf(() => _world.Around(score, reachedSequence, count));

    public IReadOnlyList<FlagScoreCount> CountByFlagAndScore()
    {
        lock (_orders)
        {
            // The query is lazy, so `ToList` has to run inside the lock; otherwise the orders
            // would be walked while the writer changes them.
            return _countries.SelectMany(c => c.Value.CountByScore().Select(g => new FlagScoreCount(c.Key, g.Score, g.Players)))
                .ToList();
        }
    }

    /// <summary>
    /// A flag without an order gives no keys, and `RowsOf` then returns an empty list without
    /// renting a reader.
    /// </summary>
    public IReadOnlyList<BoardRow> TopOfCountry(int flag, int count) =>
        RowsOf(() => _countries.TryGetValue(flag, out var order) ? order.First(count) : []);

    public IReadOnlyList<WeekScoreCount> CountByWeekAndScore(int firstWeek)
    {
        lock (_orders)
        {
            return _weeks.Where(w => w.Key >= firstWeek)
                .SelectMany(w => w.Value.CountByScore().Select(g => new WeekScoreCount(w.Key, g.Score, g.Players)))
                .ToList();
        }
    }

    public int? WeekScoreOf(int week, long id) => WeekPlaceOf(week, id)?.Score;

    // As for the world board: the week's place read inside the transaction, for the write that follows.
    private (int Week, long Id, OrderKey? Key) _lastWeekPlace;

    private OrderKey? WeekPlaceOf(int week, long id)
    {
        // A missing entry is remembered too, as a null key, so `WeekScoreOf` followed by
        // `SetWeekBest` runs the select once even for a player new to the week.
        if (_lastWeekPlace.Id != id || _lastWeekPlace.Week != week)
        {
            _weekPlaceOf.Parameters[0].Value = week;
            _weekPlaceOf.Parameters[1].Value = id;
            using var reader = _weekPlaceOf.ExecuteReader();
            _lastWeekPlace = (week, id, reader.Read() ? new OrderKey(reader.GetInt32(0), reader.GetInt64(1), id) : null);
        }
        return _lastWeekPlace.Key;
    }

    public void SetWeekBest(int week, long id, int score, long reachedSequence, long reachedAtMs)
    {
        // Taken before the upsert, because the order can only drop the old key if its score and
        // sequence are known.
        var old = WeekPlaceOf(week, id);
        var p = _setWeekBest.Parameters;
        p[0].Value = week;
        p[1].Value = id;
        p[2].Value = score;
        p[3].Value = reachedSequence;
        p[4].Value = reachedAtMs;
        _setWeekBest.ExecuteNonQuery();
        NoteSequence(reachedSequence);
        var now = new OrderKey(score, reachedSequence, id);
        NoteWeekMove(week, old, now);
        // A second best in the same transaction must replace this one: going 50, 70, 90 queues 50
        // to 70, then 70 to 90.
        _lastWeekPlace = (week, id, now);
    }

    public WeekBest? FindWeekBest(int week, long id)
    {
        WeekBest? found = null;
        Read(s => s.WeekBest, p =>
        {
            p[0].Value = week;
            p[1].Value = id;
        }, r => found = new WeekBest(r.GetInt32(0), r.GetInt64(1)));
        return found;
    }

    public IReadOnlyList<BoardRow> TopOfWeek(int week, int count) =>
        RowsOf(() => _weeks.TryGetValue(week, out var order) ? order.First(count) : []);

    public void DropWeeksBefore(int firstKept)
    {
        using var cmd = _writer.CreateCommand();
        cmd.CommandText = "DELETE FROM week_scores WHERE week < $week";
        cmd.Parameters.AddWithValue("$week", firstKept);
        cmd.ExecuteNonQuery();
        // The remembered place may belong to a week just deleted.
        _lastWeekPlace = default;
        _moves.Add(() =>
        {
            // The keys are collected before any removal. With `firstKept` 10, weeks 8 and 9 go and
            // 10 stays.
            foreach (var week in _weeks.Keys.Where(w => w < firstKept).ToList())
                _weeks.Remove(week);
        });
    }

    /// <summary>Inserts bests of one week for many players in one transaction; for seeding a load test.</summary>
    public void BulkInsertWeek(int week, IEnumerable<(long Id, int Score, long Sequence)> rows) => InTransaction(() =>
    {
        foreach (var (id, score, sequence) in rows)
            SetWeekBest(week, id, score, sequence, 0);
    });

    private void Read(Func<ReadSession, SqliteCommand> pick, Action<SqliteParameterCollection> bind, Action<SqliteDataReader> row)
    {
        var session = RentReader();
        try
        {
            var cmd = pick(session);
            bind(cmd.Parameters);
            // Disposed on leaving the try block, before the session goes back to the pool, so the
            // next renter finds the statement free.
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                row(reader);
        }
        finally
        {
            ReturnReader(session);
        }
    }
}
