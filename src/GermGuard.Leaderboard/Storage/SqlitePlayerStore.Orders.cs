using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GermGuard.Leaderboard.Storage;

/// <summary>The boards' order in memory: read at start, changed after each commit, read by the lists.</summary>
internal sealed partial class SqlitePlayerStore
{
    // Guards the orders below: the writer changes them after a commit, request threads read them.
    private readonly Lock _orders = new();
    private BoardOrder _world = new();
    private readonly Dictionary<int, BoardOrder> _countries = new();
    private readonly Dictionary<int, BoardOrder> _weeks = new();

    // Order changes of the open transaction, made only once it has committed.
    private readonly List<Action> _moves = [];

    /// <summary>
    /// Reads the boards' order from the file: the players and the weeks at once, each on a
    /// connection of its own (nothing writes yet), since each is a full scan of its table.
    /// </summary>
    private void LoadOrders()
    {
        var players = Task.Run(() =>
        {
            var world = new List<OrderKey>();
            var countries = new Dictionary<int, List<OrderKey>>();
            Scan("SELECT id, flag, score, reached_seq FROM players", r =>
            {
                var key = new OrderKey(raw.sqlite3_column_int(r, 2), raw.sqlite3_column_int64(r, 3), raw.sqlite3_column_int64(r, 0));
                world.Add(key);
                Entry(countries, raw.sqlite3_column_int(r, 1)).Add(key);
            });
            return (World: BoardOrder.Of(world), Countries: countries.ToDictionary(c => c.Key, c => BoardOrder.Of(c.Value)));
        });
        var weeks = Task.Run(() =>
        {
            var lists = new Dictionary<int, List<OrderKey>>();
            Scan("SELECT week, player_id, score, reached_seq FROM week_scores", r => Entry(lists, raw.sqlite3_column_int(r, 0))
                .Add(new OrderKey(raw.sqlite3_column_int(r, 2), raw.sqlite3_column_int64(r, 3), raw.sqlite3_column_int64(r, 1))));
            return lists.ToDictionary(w => w.Key, w => BoardOrder.Of(w.Value));
        });
        var (worldOrder, countryOrders) = players.GetAwaiter().GetResult();
        var weekOrders = weeks.GetAwaiter().GetResult();
        lock (_orders)
        {
            _world = worldOrder;
            foreach (var (flag, order) in countryOrders)
                _countries[flag] = order;
            foreach (var (week, order) in weekOrders)
                _weeks[week] = order;
        }
    }

    // A full scan reads a million rows at start: straight from SQLite, without a data reader's
    // checks and conversions on every value.
    private void Scan(string sql, Action<sqlite3_stmt> row)
    {
        using var db = new SqliteConnection(_connectionString);
        db.Open();
        var rc = raw.sqlite3_prepare_v2(db.Handle, sql, out var stmt);
        SqliteException.ThrowExceptionForRC(rc, db.Handle);
        using (stmt)
        {
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
                row(stmt);
            if (rc != raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, db.Handle);
        }
    }

    /// <summary>A player of country <paramref name="flag"/> moved from <paramref name="old"/> (null: new) to <paramref name="now"/>.</summary>
    private void NoteMove(int flag, OrderKey? old, OrderKey now) => _moves.Add(() =>
    {
        Move(_world, old, now);
        Move(Entry(_countries, flag), old, now);
    });

    private void NoteWeekMove(int week, OrderKey? old, OrderKey now) => _moves.Add(() => Move(Entry(_weeks, week), old, now));

    private void ApplyMoves()
    {
        lock (_orders)
        {
            foreach (var move in _moves)
                move();
        }
    }

    private static void Move(BoardOrder order, OrderKey? old, OrderKey now)
    {
        if (old is { } from)
            order.Remove(from);
        order.Add(now);
    }

    /// <summary>The value under <paramref name="key"/>, made empty when there is none.</summary>
    private static T Entry<T>(Dictionary<int, T> entries, int key) where T : class, new() =>
        CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out _) ??= new T();

    /// <summary>
    /// The rows of the keys <paramref name="pick"/> takes from the orders (under their lock), in
    /// that order, each with its key's score; read at one moment of the file.
    /// </summary>
    private List<BoardRow> RowsOf(Func<List<OrderKey>> pick)
    {
        List<OrderKey> keys;
        lock (_orders)
            keys = pick();
        var rows = new List<BoardRow>(keys.Count);
        if (keys.Count == 0)
            return rows;
        var session = RentReader();
        try
        {
            using var tx = session.BeginRead();
            var cmd = session.RowById;
            cmd.Transaction = tx;
            foreach (var key in keys)
            {
                cmd.Parameters[0].Value = key.Id;
                using var r = cmd.ExecuteReader();
                if (r.Read())
                    rows.Add(new BoardRow(r.GetString(0), r.GetInt32(1), key.Score, r.GetString(2), r.GetInt32(3)));
            }
            tx.Commit();
        }
        finally
        {
            ReturnReader(session);
        }
        return rows;
    }
}
