using System.Collections.Concurrent;
using System.Text.Json;
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Storage;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// The boards beside the world one. Each country and each kept week has its own score counts, kept
/// in step by the writer like the world's, so a place on any board costs the same O(log S).
/// </summary>
internal sealed partial class PlayerBoard
{
    private const int KeptWeeks = IsoWeek.KeptWeeks;

    private readonly bool _fairPlay;
    private readonly ConcurrentDictionary<int, ScoreCounts> _countries = new();
    private readonly ConcurrentDictionary<int, TopCache> _countryTops = new();
    private readonly ConcurrentDictionary<int, ScoreCounts> _weeks = new();
    private readonly ConcurrentDictionary<int, TopCache> _weekTops = new();
    private int _week;

    /// <summary>The running ISO week by the service's clock.</summary>
    public int CurrentWeek => IsoWeek.Of(_time.GetUtcNow());

    public Task<PlayerRow?> PlayerAsync(HttpContext http) => Task.FromResult(PlayerLookup.Of(http));

    Task<IReadOnlyList<PlacedRow>> IBoard.AroundAsync(PlayerRow player, int count) => Task.FromResult(Around(player, count));

    public Task<Standing?> CountryStandingAsync(PlayerRow player) => Task.FromResult(CountryStanding(player));

    public Task<Standing?> WeekStandingAsync(PlayerRow player, int week) => Task.FromResult(WeekStanding(player, week));

    public Task<byte[]> CountryTopJsonAsync(int flag, int count) => Task.FromResult(CountryTopJson(flag, count));

    public Task<byte[]> WeekTopJsonAsync(int week, int count) => Task.FromResult(WeekTopJson(week, count));

    public Task<IReadOnlyList<PlacedRow>> WorldTopAsync(int count) => Task.FromResult(WorldTop(count));

    public Task<IReadOnlyList<PlacedRow>> CountryTopAsync(int flag, int count) => Task.FromResult(CountryTop(flag, count));

    public Task<IReadOnlyList<PlacedRow>> WeekTopAsync(int week, int count) => Task.FromResult(WeekTop(week, count));

    /// <summary>The player of <paramref name="token"/>, or null.</summary>
    public PlayerRow? Lookup(string token) => _store.FindByTokenHash(Tokens.Hash(token));

    /// <summary>The player's row with up to <paramref name="count"/> rows above and below, best first.</summary>
    public IReadOnlyList<PlacedRow> Around(PlayerRow player, int count)
    {
        var rows = _store.Around(player.Score, player.ReachedSequence, count);
        if (rows.Count == 0 && Lookup(player) is { } moved)
            rows = _store.Around(moved.Score, moved.ReachedSequence, count); // the best rose meanwhile
        return rows.Select(r => new PlacedRow(_counts.PlaceOf(r.Score), r)).ToList();
    }

    /// <summary>The player's standing within the country; null for a player without one.</summary>
    public Standing? CountryStanding(PlayerRow player) =>
        player.Flag == 0 ? null : new Standing(player.Username, player.Flag, player.Score, CountryCounts(player.Flag).PlaceOf(player.Score), player.Verified);

    /// <summary>The player's standing on the board of <paramref name="week"/>; null when the player has no level there.</summary>
    public Standing? WeekStanding(PlayerRow player, int week) =>
        _store.FindWeekBest(week, player.Id) is { } best
            ? new Standing(player.Username, player.Flag, best.Score, WeekCounts(week).PlaceOf(best.Score), best.Score == player.VerifiedScore)
            : null;

    /// <summary>The JSON of the country's best <paramref name="count"/>, each row with its place in the country.</summary>
    public byte[] CountryTopJson(int flag, int count) =>
        _countryTops.GetOrAdd(flag, f => new TopCache(rows => JsonSerializer.SerializeToUtf8Bytes(
                new RankedReply(Ranked(rows, CountryCounts(f))), JsonContext.Default.RankedReply)))
            .Get(count, n => _store.TopOfCountry(flag, n));

    /// <summary>The JSON of the week's best <paramref name="count"/>, each row with its place that week.</summary>
    public byte[] WeekTopJson(int week, int count) =>
        _weekTops.GetOrAdd(week, w => new TopCache(rows => JsonSerializer.SerializeToUtf8Bytes(
                new WeekReply(IsoWeek.Label(w), Ranked(rows, WeekCounts(w))), JsonContext.Default.WeekReply)))
            .Get(count, n => _store.TopOfWeek(week, n));

    /// <summary>The rows of a country board, for the page.</summary>
    public IReadOnlyList<PlacedRow> CountryTop(int flag, int count) =>
        _store.TopOfCountry(flag, count).Select(r => new PlacedRow(CountryCounts(flag).PlaceOf(r.Score), r)).ToList();

    /// <summary>The rows of a week board, for the page.</summary>
    public IReadOnlyList<PlacedRow> WeekTop(int week, int count) =>
        _store.TopOfWeek(week, count).Select(r => new PlacedRow(WeekCounts(week).PlaceOf(r.Score), r)).ToList();

    /// <summary>The rows of the world board, for the page.</summary>
    public IReadOnlyList<PlacedRow> WorldTop(int count) =>
        _store.Top(count).Select(r => new PlacedRow(_counts.PlaceOf(r.Score), r)).ToList();

    private PlayerRow? Lookup(PlayerRow player) => _store.FindByTokenHash(player.TokenHash);

    private static List<RankedEntry> Ranked(IReadOnlyList<BoardRow> rows, ScoreCounts counts) =>
        rows.Select(r => new RankedEntry(counts.PlaceOf(r.Score), r.Username, r.Flag, r.Score, r.GameData, r.Verified)).ToList();

    private ScoreCounts CountryCounts(int flag) => _countries.GetOrAdd(flag, _ => new ScoreCounts());

    private ScoreCounts WeekCounts(int week) => _weeks.GetOrAdd(week, _ => new ScoreCounts());

    private void CountBoards()
    {
        foreach (var group in _store.CountByFlagAndScore())
        {
            if (group.Flag != 0)
                CountryCounts(group.Flag).Add(group.Score, group.Players);
        }
        _week = CurrentWeek;
        _store.InTransaction(() => _store.DropWeeksBefore(_week - KeptWeeks));
        foreach (var group in _store.CountByWeekAndScore(_week - KeptWeeks))
            WeekCounts(group.Week).Add(group.Score, group.Players);
    }

    /// <summary>On the writer, before a batch: when a new week has begun, drops the weeks no longer kept.</summary>
    private void RollWeek()
    {
        var week = CurrentWeek;
        if (week <= _week)
            return;
        _week = week;
        foreach (var old in _weeks.Keys.Where(w => w < week - KeptWeeks))
        {
            _weeks.TryRemove(old, out _);
            _weekTops.TryRemove(old, out _);
        }
        try
        {
            _store.InTransaction(() => _store.DropWeeksBefore(week - KeptWeeks));
        }
        catch (Exception)
        {
            // Nothing reads those rows any more; the next new week drops them.
        }
    }

    private bool RaisesWeekBest(long id, int score, DateTimeOffset now) =>
        _store.FindWeekBest(IsoWeek.Of(now), id) is not { } best || score > best.Score;

    /// <summary>Inside the transaction: an offer counts on the board of the week it lands in.</summary>
    private void ApplyWeek(PendingWrite write, ref long sequence)
    {
        var now = _time.GetUtcNow();
        write.Week = IsoWeek.Of(now);
        write.WeekBefore = write.WeekAfter = _store.WeekScoreOf(write.Week, write.Id);
        if (write.WeekBefore is { } before && write.Score <= before)
            return;
        _store.SetWeekBest(write.Week, write.Id, write.Score, ++sequence, now.ToUnixTimeMilliseconds());
        write.WeekAfter = write.Score;
    }

    private void CountWeek(PendingWrite write)
    {
        if (write.WeekAfter is not { } after || write.WeekAfter == write.WeekBefore)
            return;
        var counts = WeekCounts(write.Week);
        if (write.WeekBefore is { } before)
            counts.Move(before, after);
        else
            counts.Add(after, 1);
        if (_weekTops.TryGetValue(write.Week, out var top))
            top.NoteScore(after);
    }

    private void CountCountry(int flag, int? before, int after)
    {
        if (flag == 0)
            return;
        var counts = CountryCounts(flag);
        if (before is { } from)
            counts.Move(from, after);
        else
            counts.Add(after, 1);
        if (_countryTops.TryGetValue(flag, out var top))
            top.NoteScore(after);
    }

    private void ClearLists()
    {
        _top.Clear();
        foreach (var top in _countryTops.Values)
            top.Clear();
        foreach (var top in _weekTops.Values)
            top.Clear();
    }
}
