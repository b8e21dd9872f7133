using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Replays;

namespace GermGuard.Leaderboard.Replays;

/// <summary>
/// What a profile can hold when a level starts: meters from 0 to 100, the level the profile is
/// on, and supplies and coins from none to a ceiling. The game hands out coins without end (a
/// rewarded advert, the daily reward), so any count a patient player could gather stays in; the
/// ceiling refuses what no profile reaches: a negative count or one of millions.
/// </summary>
internal static class StartBounds
{
    public const int MaxMeter = 100;

    /// <summary>
    /// Most of one supply or of coins: a player earning an advert's 25 coins every half minute,
    /// all day, all year, spends them on the best pack's share of a supply, would need years.
    /// </summary>
    public const int MaxStock = 1_000_000;

    private static readonly string[] Stock =
    [
        ProfileKeys.COIN, ProfileKeys.ALCHOHOL, ProfileKeys.VACCINE, ProfileKeys.PROTEIN, ProfileKeys.SPRAY,
        ProfileKeys.SHIELD, ProfileKeys.LIGHTNING, ProfileKeys.MASK,
    ];

    private static readonly string[] Meters = [ProfileKeys.ENERGYLEVEL, ProfileKeys.IMMUNITETLEVEL];

    /// <summary>Why the header's start state is no profile's, or null when it could be.</summary>
    public static string? Refusal(ReplayHeader header)
    {
        if (header.Energy is < 0 or > MaxMeter || header.Immunity is < 0 or > MaxMeter)
            return ReplayTexts.Impossible("meters", $"energy {header.Energy} and immunity {header.Immunity}, where 0 to {MaxMeter} is all a meter holds");
        if (header.Level < 0)
            return ReplayTexts.Impossible("level", $"level {header.Level}");
        foreach (var entry in header.Profile)
        {
            var meter = Array.IndexOf(Meters, entry.Key) >= 0;
            var stock = Array.IndexOf(Stock, entry.Key) >= 0;
            if (!meter && !stock && entry.Key != ProfileKeys.LEVELNUM)
                continue;
            // The game keeps all of these as whole numbers.
            if (entry.Kind != PrefKind.Int)
                return ReplayTexts.Impossible("profile", $"{entry.Key} kept as something other than a whole number");
            if (meter && entry.Int is < 0 or > MaxMeter || stock && entry.Int is < 0 or > MaxStock)
                return ReplayTexts.Impossible("profile", $"{entry.Key} {entry.Int}");
            if (entry.Key == ProfileKeys.LEVELNUM && entry.Int != header.Level)
                return ReplayTexts.Impossible("level", $"the profile on level {entry.Int} and the header on {header.Level}");
        }
        return null;
    }

    /// <summary>The player name the recorded profile holds, or null for a player not yet registered.</summary>
    public static string? PlayerOf(ReplayHeader header)
    {
        foreach (var entry in header.Profile)
        {
            if (entry.Key == ProfileKeys.USERNAME && entry.Kind == PrefKind.Text && entry.Text.Length > 0)
                return entry.Text;
        }
        return null;
    }
}
