using GermGuard.Leaderboard.Achievements;
using GermGuard.Leaderboard.Http;

namespace GermGuard.Leaderboard.Ranking;

// The SQLite board's achievements: written by the one writer like every other change, their
// holders counted in memory once committed (read from the file at start).
internal sealed partial class PlayerBoard
{
    private readonly long[] _holders;

    public async Task<IReadOnlyList<EarnedAchievement>?> RecordAsync(HttpContext http, string token, IReadOnlyList<EarnedAchievement> earned)
    {
        if (PlayerLookup.Of(http, token) is not { } player)
            return null;
        var held = new List<EarnedAchievement>();
        var fresh = new List<int>();
        // Run again alone when its batch failed: it starts from nothing each time.
        var write = PendingWrite.Other(
            () =>
            {
                fresh.Clear();
                held = _store.AddAchievements(player.Id, earned, fresh);
            },
            () =>
            {
                foreach (var index in fresh)
                    Interlocked.Increment(ref _holders[index]);
            });
        await QueueAsync(write);
        return held;
    }

    public Task<AchievementShares> SharesAsync()
    {
        var holders = new long[_holders.Length];
        for (var i = 0; i < holders.Length; i++)
            holders[i] = Volatile.Read(ref _holders[i]);
        return Task.FromResult(new AchievementShares(Players, holders));
    }

    public Task<PlayerAchievements?> OfPlayerAsync(string nameKey)
    {
        if (_store.FindWithAchievements(nameKey) is not { } found)
            return Task.FromResult<PlayerAchievements?>(null);
        var p = found.Player;
        return Task.FromResult<PlayerAchievements?>(new PlayerAchievements(p.Username, p.Flag, p.Score, _counts.PlaceOf(p.Score), found.Held));
    }
}
