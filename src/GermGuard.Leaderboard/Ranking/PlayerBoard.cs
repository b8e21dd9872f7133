using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// The leaderboard's rules over the store: one writer at a time, best score kept with the moment it
/// was first reached, places from the in-memory score counts, top lists from the cache.
/// </summary>
internal sealed class PlayerBoard : IDisposable
{
    private readonly IPlayerStore _store;
    private readonly TimeProvider _time;
    private readonly ScoreCounts _counts = new();
    private readonly TopCache _top = new();
    private readonly Lock _writeGate = new();
    private long _sequence;

    public PlayerBoard(IPlayerStore store, TimeProvider time)
    {
        _store = store;
        _time = time;
        foreach (var group in store.CountByScore())
            _counts.Add(group.Score, group.Players);
        _sequence = store.LastSequence();
    }

    /// <summary>Number of registered players.</summary>
    public long Players => _counts.Total;

    /// <summary>Registers a player; null when the name key is taken. The token is returned once and never kept.</summary>
    public (Standing Standing, string Token)? Create(string username, string nameKey, int flag, int score, string gameData)
    {
        var token = Tokens.New();
        var hash = Tokens.Hash(token);
        lock (_writeGate)
        {
            var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
            var row = new PlayerRow(0, username, nameKey, flag, score, _sequence + 1, now, now, gameData, hash);
            if (!_store.TryInsert(row))
                return null;
            _sequence++;
            _counts.Add(score, 1);
            _top.NoteScore(score);
        }
        return (new Standing(username, flag, score, _counts.PlaceOf(score)), token);
    }

    /// <summary>The standing of the token's player, or null for an unknown token.</summary>
    public Standing? Find(string token)
    {
        var row = _store.FindByTokenHash(Tokens.Hash(token));
        return row is null ? null : new Standing(row.Username, row.Flag, row.Score, _counts.PlaceOf(row.Score));
    }

    /// <summary>
    /// Offers a score for the token's player: kept only when it beats the best, which then counts as
    /// reached now. <paramref name="gameData"/>, when given, replaces the player's text. Null for an
    /// unknown token.
    /// </summary>
    public Standing? Offer(string token, int score, string? gameData)
    {
        var row = _store.FindByTokenHash(Tokens.Hash(token));
        if (row is null)
            return null;
        var best = row.Score;
        if (score > best || gameData is not null)
        {
            lock (_writeGate)
            {
                // Read again under the gate: another request for the same player may have landed.
                best = _store.ScoreOf(row.Id) ?? best;
                if (score > best)
                {
                    var now = _time.GetUtcNow().ToUnixTimeMilliseconds();
                    _store.SetBest(row.Id, score, ++_sequence, now);
                    _counts.Move(best, score);
                    _top.NoteScore(score);
                    best = score;
                }
                if (gameData is not null && gameData != row.GameData)
                {
                    _store.SetGameData(row.Id, gameData);
                    _top.Clear();
                }
            }
        }
        return new Standing(row.Username, row.Flag, best, _counts.PlaceOf(best));
    }

    /// <summary>The JSON of the best <paramref name="count"/> players.</summary>
    public byte[] TopJson(int count) => _top.Get(count, _store.Top);

    public void Dispose() => _store.Dispose();
}
