using Microsoft.Data.Sqlite;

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
                var key = new OrderKey(r.GetInt32(2), r.GetInt64(3), r.GetInt64(0));
                world.Add(key);
                ListOf(countries, r.GetInt32(1)).Add(key);
            });
            return (World: BoardOrder.Of(world), Countries: countries.ToDictionary(c => c.Key, c => BoardOrder.Of(c.Value)));
        });
        var weeks = Task.Run(() =>
        {
            var lists = new Dictionary<int, List<OrderKey>>();
            Scan("SELECT week, player_id, score, reached_seq FROM week_scores",
                r => ListOf(lists, r.GetInt32(0)).Add(new OrderKey(r.GetInt32(2), r.GetInt64(3), r.GetInt64(1))));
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

        static List<OrderKey> ListOf(Dictionary<int, List<OrderKey>> lists, int key)
        {
            if (!lists.TryGetValue(key, out var list))
                lists[key] = list = [];
            return list;
        }
    }

    private void Scan(string sql, Action<SqliteDataReader> row)
    {
        using var db = new SqliteConnection(_connectionString);
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            row(reader);
    }

    /// <summary>A player of country <paramref name="flag"/> moved from <paramref name="old"/> (null: new) to <paramref name="now"/>.</summary>
    private void NoteMove(int flag, OrderKey? old, OrderKey now) => _moves.Add(() =>
    {
        Move(_world, old, now);
        Move(OrderOf(_countries, flag), old, now);
    });

    private void NoteWeekMove(int week, OrderKey? old, OrderKey now) => _moves.Add(() => Move(OrderOf(_weeks, week), old, now));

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

    private static BoardOrder OrderOf(Dictionary<int, BoardOrder> orders, int key)
    {
        if (!orders.TryGetValue(key, out var order))
            orders[key] = order = new BoardOrder();
        return order;
    }

    /// <summary>The rows of <paramref name="keys"/>, in their order, each with the key's score; read at one moment of the file.</summary>
    private List<BoardRow> RowsOf(List<OrderKey> keys)
    {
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
                    rows.Add(new BoardRow(r.GetString(0), r.GetInt32(1), key.Score, r.GetString(2)));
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
