/*
 * Answers achievement requests on a shared node by resolving the token to a player, or a score to
 * a place through the index, and leaves storage to a SharedAchievements built on first use.
 */
using GermGuard.Leaderboard.Achievements;
using GermGuard.Leaderboard.Ranking;

namespace GermGuard.Leaderboard.Cluster;

// Shared nodes' achievements: the record in PostgreSQL, the holders' counts in Redis.
internal sealed partial class ClusterBoard
{
    private SharedAchievements? _achievements;

    private SharedAchievements Achievements => _achievements ??= new SharedAchievements(_record.DataSource, _index);

    public async Task<IReadOnlyList<EarnedAchievement>?> RecordAsync(HttpContext http, string token, IReadOnlyList<EarnedAchievement> earned)
    {
        var (player, _) = await KnownPlayerAsync(Tokens.Hash(token));
        return player is null ? null : await Achievements.RecordAsync(player.Id, earned);
    }

    public Task<AchievementShares> SharesAsync() => Achievements.SharesAsync();

    public async Task<PlayerAchievements?> OfPlayerAsync(string nameKey)
    {
        if (await Achievements.FindAsync(nameKey) is not { } found)
            return null;
        var p = found.Player;
        // The place is one more than the players above, so two above gives 3. A null count throws
        // instead of showing a wrong place.
        var above = await _index.CountAboveAsync(p.Score) ?? throw NotWhole();
        return new PlayerAchievements(p.Username, p.Flag, p.Score, above + 1, found.Held);
    }
}
