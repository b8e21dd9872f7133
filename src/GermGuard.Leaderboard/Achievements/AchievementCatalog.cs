namespace GermGuard.Awards;

/// <summary>
/// One achievement as the game and the board both know it: its id, name, line and icon. A board-only
/// one is granted by the world board: the game never earns it alone, and the board refuses it from a player.
/// </summary>
internal sealed record AchievementInfo(string Id, string Name, string Line, string Icon, bool BoardOnly = false);

/// <summary>
/// The achievements, in the order the pages list them. The game adds how each is reached; the
/// board takes from here the ids it accepts and the names its page shows. This one file serves both.
/// </summary>
internal static class AchievementCatalog
{
    public static readonly AchievementInfo FirstWin = new("first_win", "First win", "Win your first level.", "icon.star");
    public static readonly AchievementInfo Levels10 = new("levels_10", "Ten levels", "Win 10 levels.", "icon.star");
    public static readonly AchievementInfo Levels50 = new("levels_50", "Fifty levels", "Win 50 levels.", "icon.star");
    public static readonly AchievementInfo Levels100 = new("levels_100", "A hundred levels", "Win 100 levels.", "icon.trophy");
    public static readonly AchievementInfo Levels200 = new("levels_200", "Two hundred levels", "Win 200 levels.", "icon.trophy");
    public static readonly AchievementInfo Smash100 = new("smash_100", "Germ buster", "Smash 100 viruses.", "icon.immunity");
    public static readonly AchievementInfo Smash1000 = new("smash_1000", "Virus hunter", "Smash 1,000 viruses.", "icon.immunity");
    public static readonly AchievementInfo Smash10000 = new("smash_10000", "Virus legend", "Smash 10,000 viruses.", "icon.immunity");
    public static readonly AchievementInfo NoHit = new("no_hit", "Untouchable", "Win a level without a hit.", "icon.shield");
    public static readonly AchievementInfo NoSupply = new("no_supply", "Bare hands", "Win a level with no supply used.", "icon.energy");
    public static readonly AchievementInfo AllSupplies = new("all_supplies", "Full kit", "Use every supply in one level.", "icon.vaccine");
    public static readonly AchievementInfo Run5 = new("run_5", "On a roll", "Win 5 levels in a row.", "icon.lightning");
    public static readonly AchievementInfo Masks50 = new("masks_50", "Mask master", "Put on 50 masks.", "icon.mask");
    public static readonly AchievementInfo Sneezes10 = new("sneezes_10", "Bless you", "Sneeze 10 times.", "icon.spray");
    public static readonly AchievementInfo Coins1000 = new("coins_1000", "Savings", "Earn 1,000 coins.", "icon.coin");
    public static readonly AchievementInfo Hour = new("hour", "Dedicated", "Play for an hour.", "icon.play");
    public static readonly AchievementInfo AllGirls = new("all_girls", "All the girls", "Unlock every girl.", "icon.girl");
    public static readonly AchievementInfo AllBoys = new("all_boys", "All the boys", "Unlock every boy.", "icon.boy");
    public static readonly AchievementInfo AllMasks = new("all_masks", "Mask collector", "Unlock every mask.", "icon.mask");
    public static readonly AchievementInfo AllViruses = new("all_viruses", "Virus collector", "Unlock every virus skin.", "icon.collection");
    public static readonly AchievementInfo Gifts7 = new("gifts_7", "Loyal", "Claim the daily gift 7 days in a row.", "icon.gift");
    public static readonly AchievementInfo Top100 = new("top_100", "World top 100", "Reach the top 100 of the world board.", "icon.ranking", BoardOnly: true);
    public static readonly AchievementInfo Top10 = new("top_10", "World top 10", "Reach the top 10 of the world board.", "icon.ranking", BoardOnly: true);
    public static readonly AchievementInfo Verified = new("verified", "Verified best", "Have your best score verified.", "icon.check", BoardOnly: true);

    public static readonly AchievementInfo[] All =
    [
        FirstWin, Levels10, Levels50, Levels100, Levels200, Smash100, Smash1000, Smash10000, NoHit, NoSupply,
        AllSupplies, Run5, Masks50, Sneezes10, Coins1000, Hour, AllGirls, AllBoys, AllMasks, AllViruses, Gifts7,
        Top100, Top10, Verified,
    ];

    /// <summary>The world places within which a player who has won a level holds the board's own achievements.</summary>
    public const int Top100Place = 100, Top10Place = 10;

    /// <summary>Its place in <see cref="All"/>, or -1 for an id nobody knows.</summary>
    public static int IndexOf(string id)
    {
        for (int i = 0; i < All.Length; i++)
            if (string.Equals(All[i].Id, id, StringComparison.Ordinal)) return i;
        return -1;
    }
}
