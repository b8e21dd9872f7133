using Microsoft.Data.Sqlite;

namespace GermGuard.Leaderboard.Storage;

/// <summary>The boards beside the world one: around a player, per country, per week.</summary>
internal sealed partial class SqlitePlayerStore
{
    private readonly SqliteCommand _weekScoreOf;
    private readonly SqliteCommand _setWeekBest;

    private static void CreateBoardSchema(SqliteConnection db, SqliteTransaction tx)
    {
        Execute(db, "CREATE INDEX IF NOT EXISTS players_country ON players (flag, score DESC, reached_seq ASC)", tx);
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
        Execute(db, "CREATE INDEX IF NOT EXISTS week_board ON week_scores (week, score DESC, reached_seq ASC)", tx);
    }

    public IReadOnlyList<BoardRow> Around(int score, long reachedSequence, int count)
    {
        var rows = new List<(BoardRow Row, long Sequence)>(4 * count + 1);
        var session = RentReader();
        try
        {
            // One read transaction, so the four walks see the same moment.
            using var tx = session.BeginRead();
            foreach (var cmd in session.Around)
            {
                cmd.Transaction = tx;
                cmd.Parameters[0].Value = score;
                cmd.Parameters[1].Value = reachedSequence;
                cmd.Parameters[2].Value = count;
                using var r = cmd.ExecuteReader();
                while (r.Read())
                    rows.Add((new BoardRow(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3)), r.GetInt64(4)));
            }
            tx.Commit();
        }
        finally
        {
            ReturnReader(session);
        }
        // Four slices come back each in its own order; put them in board order and cut around the player.
        rows.Sort((a, b) => a.Row.Score != b.Row.Score ? b.Row.Score.CompareTo(a.Row.Score) : a.Sequence.CompareTo(b.Sequence));
        var self = rows.FindIndex(x => x.Row.Score == score && x.Sequence == reachedSequence);
        if (self < 0)
            return [];
        var first = Math.Max(0, self - count);
        var last = Math.Min(rows.Count - 1, self + count);
        return rows.GetRange(first, last - first + 1).ConvertAll(x => x.Row);
    }

    public IReadOnlyList<FlagScoreCount> CountByFlagAndScore()
    {
        using var cmd = _writer.CreateCommand();
        cmd.CommandText = "SELECT flag, score, COUNT(*) FROM players GROUP BY flag, score";
        using var reader = cmd.ExecuteReader();
        var counts = new List<FlagScoreCount>();
        while (reader.Read())
            counts.Add(new FlagScoreCount(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)));
        return counts;
    }

    public IReadOnlyList<BoardRow> TopOfCountry(int flag, int count) => ReadRows(s => s.TopOfCountry, flag, count);

    public IReadOnlyList<WeekScoreCount> CountByWeekAndScore(int firstWeek)
    {
        using var cmd = _writer.CreateCommand();
        cmd.CommandText = "SELECT week, score, COUNT(*) FROM week_scores WHERE week >= $week GROUP BY week, score";
        cmd.Parameters.AddWithValue("$week", firstWeek);
        using var reader = cmd.ExecuteReader();
        var counts = new List<WeekScoreCount>();
        while (reader.Read())
            counts.Add(new WeekScoreCount(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)));
        return counts;
    }

    public int? WeekScoreOf(int week, long id)
    {
        _weekScoreOf.Parameters[0].Value = week;
        _weekScoreOf.Parameters[1].Value = id;
        var value = _weekScoreOf.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToInt32(value);
    }

    public void SetWeekBest(int week, long id, int score, long reachedSequence, long reachedAtMs)
    {
        var p = _setWeekBest.Parameters;
        p[0].Value = week;
        p[1].Value = id;
        p[2].Value = score;
        p[3].Value = reachedSequence;
        p[4].Value = reachedAtMs;
        _setWeekBest.ExecuteNonQuery();
        NoteSequence(reachedSequence);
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

    public IReadOnlyList<BoardRow> TopOfWeek(int week, int count) => ReadRows(s => s.TopOfWeek, week, count);

    public void DropWeeksBefore(int firstKept)
    {
        using var cmd = _writer.CreateCommand();
        cmd.CommandText = "DELETE FROM week_scores WHERE week < $week";
        cmd.Parameters.AddWithValue("$week", firstKept);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Inserts bests of one week for many players in one transaction; for seeding a load test.</summary>
    public void BulkInsertWeek(int week, IEnumerable<(long Id, int Score, long Sequence)> rows) => InTransaction(() =>
    {
        foreach (var (id, score, sequence) in rows)
            SetWeekBest(week, id, score, sequence, 0);
    });

    private List<BoardRow> ReadRows(Func<ReadSession, SqliteCommand> pick, int key, int count)
    {
        var rows = new List<BoardRow>(count);
        Read(pick, p =>
        {
            p[0].Value = key;
            p[1].Value = count;
        }, r => rows.Add(new BoardRow(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetString(3))));
        return rows;
    }

    private void Read(Func<ReadSession, SqliteCommand> pick, Action<SqliteParameterCollection> bind, Action<SqliteDataReader> row)
    {
        var session = RentReader();
        try
        {
            var cmd = pick(session);
            bind(cmd.Parameters);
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
