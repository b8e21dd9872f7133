using System.Diagnostics;
using System.Globalization;
using GermGuard.Leaderboard.Cluster;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Users;
using Npgsql;
using NpgsqlTypes;

namespace GermGuard.Leaderboard.Bench;

/// <summary>
/// Fills an empty shared-mode record with N players by binary COPY, several streams at once:
/// names made of two words and a number, countries skewed (a few large, many small), each player
/// a best spread like real play and a best in one of the last few weeks. The secondary indexes
/// are dropped for the copy and built again after it from their own definitions; the record then
/// asks for a new index, which the nodes rebuild themselves.
/// </summary>
internal static class PostgresSeeder
{
    private const int Chunk = 100_000;

    private static readonly string[] Firsts =
    [
        "Red", "Blue", "Swift", "Lucky", "Shadow", "Silent", "Happy", "Brave", "Tiny", "Mega", "Super", "Dark", "Golden",
        "Silver", "Iron", "Crazy", "Sneaky", "Fuzzy", "Wild", "Cool", "Frosty", "Sunny", "Stormy", "Rapid", "Mighty",
        "Sleepy", "Grumpy", "Jolly", "Clever", "Bold", "Quiet", "Noisy", "Funky", "Magic", "Cosmic", "Turbo", "Hyper",
        "Pixel", "Neon", "Crimson", "Amber", "Jade", "Ruby", "Onyx", "Ivory", "Coral", "Misty", "Rusty", "Dusty", "Lazy",
        "Fierce", "Gentle", "Wise", "Epic", "Royal", "Lone", "Night", "Dawn", "Star", "Moon", "Sun", "Sky", "Ocean",
        "River", "Forest", "Desert", "Arctic", "Thunder", "Lightning", "Fire", "Ice", "Stone", "Steel", "Glass", "Paper",
        "Candy", "Sugar", "Spicy", "Salty", "Sour", "Sweet", "Bitter", "Minty", "Cocoa", "Lemon", "Cherry", "Berry",
        "Mango", "Peach", "Plum", "Olive", "Pepper", "Ginger", "Honey", "Maple", "Cedar", "Pine", "Oak", "Willow",
        "Doctor", "Captain", "Agent", "Major", "Sir", "Lady", "Little", "Big", "Old", "Young", "Kid", "Mister", "Miss",
        "Germ", "Virus", "Microbe", "Soap", "Bubble", "Clean", "Fresh", "Sparkle", "Scrub", "Splash", "Foam", "Shiny",
    ];

    private static readonly string[] Seconds =
    [
        "Fox", "Wolf", "Bear", "Tiger", "Lion", "Eagle", "Hawk", "Owl", "Raven", "Crow", "Shark", "Whale", "Dolphin",
        "Otter", "Badger", "Panda", "Koala", "Lynx", "Puma", "Cobra", "Viper", "Dragon", "Phoenix", "Griffin", "Unicorn",
        "Knight", "Ninja", "Pirate", "Wizard", "Ranger", "Hunter", "Rider", "Runner", "Gamer", "Player", "Master",
        "Hero", "Legend", "Ghost", "Spirit", "Storm", "Blaze", "Frost", "Spark", "Flash", "Bolt", "Comet", "Rocket",
        "Pilot", "Sailor", "Scout", "Guard", "Keeper", "Slayer", "Buster", "Crusher", "Smasher", "Zapper", "Blaster",
        "Cat", "Dog", "Duck", "Goose", "Frog", "Toad", "Newt", "Mouse", "Rabbit", "Bunny", "Hamster", "Ferret", "Mole",
        "Beetle", "Bee", "Wasp", "Moth", "Ant", "Spider", "Crab", "Lobster", "Squid", "Octopus", "Turtle", "Gecko",
        "Panther", "Jaguar", "Falcon", "Sparrow", "Robin", "Finch", "Heron", "Swan", "Pelican", "Penguin", "Walrus",
        "Muffin", "Cookie", "Waffle", "Pancake", "Noodle", "Dumpling", "Taco", "Burrito", "Nugget", "Pickle", "Potato",
        "Sprout", "Bean", "Pea", "Carrot", "Radish", "Turnip", "Melon", "Apple", "Banana", "Kiwi", "Lime", "Grape",
        "Mop", "Sponge", "Towel", "Brush", "Broom", "Bucket", "Soap", "Suds", "Wipe", "Shield", "Patrol", "Medic",
    ];

    public static async Task<int> RunAsync(Args args)
    {
        var connection = args.Text("postgres");
        var players = args.Number("players", 1_000_000);
        var streams = args.Number("streams", 6);
        var weeksBack = args.Number("weeks", 4);
        var tokensFile = args.Text("tokens", "");
        var tokenCount = Math.Min(players, args.Number("token-count", 100_000));
        var watch = Stopwatch.StartNew();

        // The service's own schema, made or brought up to date as a node would.
        (await PostgresRecord.OpenAsync(connection, streams + 2)).Dispose();
        // Building an index over ten million rows takes longer than a statement's usual 30 s.
        await using var db = NpgsqlDataSource.Create(
            new NpgsqlConnectionStringBuilder(connection) { MaxPoolSize = streams + 4, CommandTimeout = 0 }.ConnectionString);
        if (await ScalarAsync(db, "SELECT count(*) FROM players") > 0)
        {
            Console.Error.WriteLine("the record already has players; seed an empty one");
            return 1;
        }

        var indexes = await DropSecondaryIndexesAsync(db);
        var now = DateTimeOffset.UtcNow;
        var plan = new Plan(players, IsoWeek.Of(now), weeksBack, now.ToUnixTimeMilliseconds(), Combos());
        var chunks = (players + Chunk - 1) / Chunk;
        var next = -1;
        var copyWatch = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, streams).Select(_ => Task.Run(async () =>
        {
            int chunk;
            while ((chunk = Interlocked.Increment(ref next)) < chunks)
                await CopyChunkAsync(db, plan, chunk);
        })));
        Console.WriteLine($"copied {players} players and their week bests in {copyWatch.Elapsed.TotalSeconds:0.0} s ({streams} streams)");

        var indexWatch = Stopwatch.StartNew();
        await Task.WhenAll(indexes.Select(async definition =>
        {
            await using var conn = await db.OpenConnectionAsync();
            await PostgresRecord.ExecAsync(conn, null, "SET maintenance_work_mem = '512MB'");
            await PostgresRecord.ExecAsync(conn, null, definition);
        }));
        Console.WriteLine($"built {indexes.Count} indexes in {indexWatch.Elapsed.TotalSeconds:0.0} s");

        await using (var conn = await db.OpenConnectionAsync())
        {
            // New players and raises take numbers after the seeded ones; the index is asked for again.
            await PostgresRecord.ExecAsync(conn, null, """
                SELECT setval(pg_get_serial_sequence('players', 'id'), (SELECT max(id) FROM players));
                SELECT setval('board_reached', GREATEST((SELECT max(reached_seq) FROM players), (SELECT max(reached_seq) FROM week_scores)));
                UPDATE index_state SET generation = generation + 1;
                """);
            await PostgresRecord.ExecAsync(conn, null, "VACUUM ANALYZE players");
            await PostgresRecord.ExecAsync(conn, null, "VACUUM ANALYZE week_scores");
        }
        Console.WriteLine($"seeded {players} players in {watch.Elapsed.TotalSeconds:0.0} s");

        if (tokensFile.Length > 0)
        {
            File.WriteAllLines(tokensFile, Enumerable.Range(0, tokenCount).Select(BenchTokens.Of));
            Console.WriteLine($"wrote {tokenCount} tokens to {tokensFile}");
        }
        return 0;
    }

    /// <summary>The definitions of the tables' indexes other than their keys, after dropping them.</summary>
    private static async Task<List<string>> DropSecondaryIndexesAsync(NpgsqlDataSource db)
    {
        var definitions = new List<(string Name, string Definition)>();
        await using (var cmd = db.CreateCommand("""
            SELECT indexname, indexdef FROM pg_indexes
            WHERE tablename IN ('players', 'week_scores')
              AND indexname NOT IN (SELECT conname FROM pg_constraint WHERE contype = 'p')
            """))
        await using (var reader = await cmd.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
                definitions.Add((reader.GetString(0), reader.GetString(1)));
        }
        foreach (var (name, _) in definitions)
        {
            await using var drop = db.CreateCommand($"DROP INDEX {name}");
            await drop.ExecuteNonQueryAsync();
        }
        return definitions.Select(d => d.Definition).ToList();
    }

    private static async Task<long> ScalarAsync(NpgsqlDataSource db, string sql)
    {
        await using var cmd = db.CreateCommand(sql);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>Pairs of words whose keys differ, so a pair and a number name one player only.</summary>
    private static string[] Combos()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var combos = new List<string>();
        foreach (var first in Firsts)
        {
            foreach (var second in Seconds)
            {
                if (first != second && seen.Add(NameRules.KeyOf(first + second)))
                    combos.Add(first + "\u0000" + second);
            }
        }
        var random = new Random(11);
        var shuffled = combos.ToArray();
        random.Shuffle(shuffled);
        return shuffled;
    }

    private sealed record Plan(int Players, int CurrentWeek, int WeeksBack, long NowMs, string[] Combos);

    /// <summary>
    /// Players of one chunk, the same for a given chunk whatever the number of streams. Player i
    /// has id i + 1, reached its best at sequence i + 1 and its week best at Players + i + 1.
    /// </summary>
    private static async Task CopyChunkAsync(NpgsqlDataSource db, Plan plan, int chunk)
    {
        var from = chunk * Chunk;
        var to = Math.Min(plan.Players, from + Chunk);
        var random = new Random(1000 + chunk);
        var rows = new List<(long Id, int Score, int Week, int WeekScore, long WeekAt)>(to - from);
        await using var conn = await db.OpenConnectionAsync();
        // Seeded rows are whole by construction: the key check per row is left out of the copy.
        await PostgresRecord.ExecAsync(conn, null, "SET session_replication_role = replica");
        await using (var writer = await conn.BeginBinaryImportAsync(
            "COPY players (id, username, name_key, flag, score, reached_seq, reached_at, created_at, game_data, token_hash) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = from; i < to; i++)
            {
                var name = NameOf(plan, i, random);
                var score = Score(random);
                var weekAgo = WeeksAgo(random, plan.WeeksBack);
                var weekScore = (int)(score * (0.4 + 0.6 * random.NextDouble()));
                var weekAt = plan.NowMs - (long)((weekAgo + random.NextDouble()) * 7 * 86_400_000);
                var created = weekAt - (long)(random.NextDouble() * 120 * 86_400_000);
                rows.Add((i + 1, score, plan.CurrentWeek - weekAgo, weekScore, weekAt));
                await writer.StartRowAsync();
                await writer.WriteAsync((long)i + 1, NpgsqlDbType.Bigint);
                await writer.WriteAsync(name, NpgsqlDbType.Text);
                await writer.WriteAsync(NameRules.KeyOf(name), NpgsqlDbType.Text);
                await writer.WriteAsync(Country(random), NpgsqlDbType.Integer);
                await writer.WriteAsync(score, NpgsqlDbType.Integer);
                await writer.WriteAsync((long)i + 1, NpgsqlDbType.Bigint);
                await writer.WriteAsync(weekAt, NpgsqlDbType.Bigint);
                await writer.WriteAsync(created, NpgsqlDbType.Bigint);
                await writer.WriteAsync("", NpgsqlDbType.Text);
                await writer.WriteAsync(Tokens.Hash(BenchTokens.Of(i)), NpgsqlDbType.Bytea);
            }
            await writer.CompleteAsync();
        }
        // A week best never beats the all-time best it is part of.
        await using (var writer = await conn.BeginBinaryImportAsync(
            "COPY week_scores (week, player_id, score, reached_seq, reached_at) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var (id, _, week, weekScore, weekAt) in rows)
            {
                await writer.StartRowAsync();
                await writer.WriteAsync(week, NpgsqlDbType.Integer);
                await writer.WriteAsync(id, NpgsqlDbType.Bigint);
                await writer.WriteAsync(weekScore, NpgsqlDbType.Integer);
                await writer.WriteAsync(plan.Players + id, NpgsqlDbType.Bigint);
                await writer.WriteAsync(weekAt, NpgsqlDbType.Bigint);
            }
            await writer.CompleteAsync();
        }
    }

    /// <summary>
    /// "SwiftOtter", "swift_otter27", "SWIFTOTTER_3": a pair of words and the pair's count so far,
    /// so no two players share a key (the pair's letters end where the digits start).
    /// </summary>
    private static string NameOf(Plan plan, int i, Random random)
    {
        var pair = plan.Combos[i % plan.Combos.Length].Split('\u0000');
        var number = i / plan.Combos.Length;
        var (first, second) = random.Next(10) switch
        {
            < 6 => (pair[0], pair[1]),
            < 8 => (pair[0].ToLowerInvariant(), "_" + pair[1].ToLowerInvariant()),
            < 9 => (pair[0].ToUpperInvariant(), pair[1].ToUpperInvariant()),
            _ => (pair[0], "_" + pair[1]),
        };
        return number == 0 ? first + second : string.Create(CultureInfo.InvariantCulture, $"{first}{second}{number}");
    }

    // Most players stop early and a few climb far, as the SQLite seeder has it: about 3% pass level 100.
    private static int Score(Random random) => (int)Math.Min(5000, -Math.Log(1 - random.NextDouble()) * 30);

    // Recent weeks hold more players: half of them played this week.
    private static int WeeksAgo(Random random, int weeksBack)
    {
        var ago = 0;
        while (ago < weeksBack - 1 && random.NextDouble() < 0.5)
            ago++;
        return ago;
    }

    private static readonly double[] CountryShares = CountryDistribution();

    // A few countries hold most players (a Zipf law over a shuffled country list), the rest a few each.
    private static double[] CountryDistribution()
    {
        var count = GermGuard.Art.Countries.Count - 1;
        var order = Enumerable.Range(1, count).ToArray();
        new Random(5).Shuffle(order);
        var weights = new double[count + 1];
        for (var rank = 0; rank < count; rank++)
            weights[order[rank]] = 1.0 / Math.Pow(rank + 1, 1.1);
        var total = weights.Sum();
        var cumulative = new double[count + 1];
        for (var flag = 1; flag <= count; flag++)
            cumulative[flag] = cumulative[flag - 1] + weights[flag] / total;
        return cumulative;
    }

    private static int Country(Random random)
    {
        var at = Array.BinarySearch(CountryShares, random.NextDouble());
        var flag = at >= 0 ? at : ~at;
        return Math.Clamp(flag, 1, CountryShares.Length - 1);
    }
}
