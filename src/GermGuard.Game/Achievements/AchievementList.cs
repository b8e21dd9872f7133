using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Achievements;

/// <summary>One goal: its id (as the board will know it), name, line, icon and how far the player is.</summary>
/// <param name="Progress">The player's figure; the goal is reached at <paramref name="Target"/>.</param>
/// <param name="Offline">False for goals only the world board can grant: never earned by the game alone.</param>
public sealed record Achievement(string Id, string Name, string Line, string Icon, int Target, Func<IPrefs, int> Progress, bool Offline = true)
{
    /// <summary>Goals with one step (won, or not yet) show no "n of m".</summary>
    public bool Counted => Target > 1;

    /// <summary>Its profile key, made once: the goals are looked at every frame.</summary>
    public string Key { get; } = AchievementList.Key(Id);

    public bool Reached(IPrefs prefs) => Offline && Progress(prefs) >= Target;
}

/// <summary>The achievements, and which of them the profile has earned and when.</summary>
public static class AchievementList
{
    /// <summary>"ACHxxx": the date (yyyy-MM-dd) the achievement was earned; absent while locked.</summary>
    public static string Key(string id) => "ACH" + id.ToUpperInvariant();

    /// <summary>Set once the profile's earlier play has been looked at (the first start with achievements).</summary>
    public const string Started = "ACHSTARTED";

    public static readonly Achievement[] All =
    [
        new("first_win", "First win", "Win your first level.", "icon.star", 1, Levels),
        new("levels_10", "Ten levels", "Win 10 levels.", "icon.star", 10, Levels),
        new("levels_50", "Fifty levels", "Win 50 levels.", "icon.star", 50, Levels),
        new("levels_100", "A hundred levels", "Win 100 levels.", "icon.trophy", 100, Levels),
        new("levels_200", "Two hundred levels", "Win 200 levels.", "icon.trophy", 200, Levels),
        new("smash_100", "Germ buster", "Smash 100 viruses.", "icon.immunity", 100, Stat(Stats.Smashed)),
        new("smash_1000", "Virus hunter", "Smash 1,000 viruses.", "icon.immunity", 1000, Stat(Stats.Smashed)),
        new("smash_10000", "Virus legend", "Smash 10,000 viruses.", "icon.immunity", 10000, Stat(Stats.Smashed)),
        new("no_hit", "Untouchable", "Win a level without a hit.", "icon.shield", 1, Stat(Stats.Flawless)),
        new("no_supply", "Bare hands", "Win a level with no supply used.", "icon.energy", 1, Stat(Stats.NoSupplyWins)),
        new("all_supplies", "Full kit", "Use every supply in one level.", "icon.vaccine", 1, Stat(Stats.AllSupplyLevels)),
        new("run_5", "On a roll", "Win 5 levels in a row.", "icon.lightning", 5, Stat(Stats.BestWinRun)),
        new("masks_50", "Mask master", "Put on 50 masks.", "icon.mask", 50, Stat(Stats.MasksOn)),
        new("sneezes_10", "Bless you", "Sneeze 10 times.", "icon.spray", 10, Stat(Stats.Sneezes)),
        new("coins_1000", "Savings", "Earn 1,000 coins.", "icon.coin", 1000, Stat(Stats.CoinsEarned)),
        new("hour", "Dedicated", "Play for an hour.", "icon.play", 60, p => p.GetInt(Stats.Seconds) / 60),
        new("all_girls", "All the girls", "Unlock every girl.", "icon.girl", 7, p => Unlocked(p, ProfileKeys.Character, 1, 7)),
        new("all_boys", "All the boys", "Unlock every boy.", "icon.boy", 7, p => Unlocked(p, ProfileKeys.Character, 8, 7)),
        new("all_masks", "Mask collector", "Unlock every mask.", "icon.mask", 7, p => Unlocked(p, ProfileKeys.MaskDesign, 1, 7)),
        new("all_viruses", "Virus collector", "Unlock every virus skin.", "icon.collection", 7, p => Unlocked(p, ProfileKeys.VirusSkin, 1, 7)),
        new("gifts_7", "Loyal", "Claim the daily gift 7 days in a row.", "icon.gift", 7, Stat(Stats.BestGiftRun)),
        // Granted by the world board only: kept here so the page and the board share one list.
        new("top_100", "World top 100", "Reach the top 100 of the world board.", "icon.ranking", 1, static _ => 0, Offline: false),
        new("top_10", "World top 10", "Reach the top 10 of the world board.", "icon.ranking", 1, static _ => 0, Offline: false),
        // The board's word too, kept by the game when the player's own best comes back verified.
        new("verified", "Verified best", "Have your best score verified.", "icon.check", 1, Stat(Stats.Verified)),
    ];

    public static Achievement? Find(string id) => Array.Find(All, a => a.Id == id);

    public static bool IsEarned(IPrefs prefs, Achievement a) => prefs.GetString(a.Key).Length > 0;

    /// <summary>The date it was earned, or null while locked.</summary>
    public static DateOnly? EarnedOn(IPrefs prefs, Achievement a) =>
        DateOnly.TryParseExact(prefs.GetString(a.Key), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>
    /// Every achievement earned, with its date: what the board is told. One place, so sending
    /// them needs nothing else from here.
    /// </summary>
    public static IReadOnlyList<(string Id, DateOnly On)> Earned(IPrefs prefs)
    {
        var list = new List<(string, DateOnly)>();
        foreach (var a in All)
            if (EarnedOn(prefs, a) is { } on) list.Add((a.Id, on));
        return list;
    }

    /// <summary>Marks every goal now reached and not yet earned as earned on day; returns them, in list order.</summary>
    public static List<Achievement> EarnNew(IPrefs prefs, DateOnly day)
    {
        var fresh = new List<Achievement>();
        EarnNew(prefs, () => day, fresh);
        return fresh;
    }

    /// <summary>As <see cref="EarnNew(IPrefs, DateOnly)"/>, adding to fresh: nothing is made while nothing is new (every frame).</summary>
    public static void EarnNew(IPrefs prefs, Func<DateOnly> today, List<Achievement> fresh)
    {
        foreach (var a in All)
        {
            if (IsEarned(prefs, a) || !a.Reached(prefs)) continue;
            prefs.SetString(a.Key, today().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            fresh.Add(a);
        }
    }

    /// <summary>"n of m" shown under a counted goal, with its figures capped at the goal.</summary>
    public static string ProgressText(IPrefs prefs, Achievement a) =>
        $"Progress {Math.Min(a.Progress(prefs), a.Target)} / {a.Target}";

    private static int Levels(IPrefs p) => Math.Max(p.GetInt(ProfileKeys.LEVELNUM), p.GetInt(Stats.Won));

    private static Func<IPrefs, int> Stat(string key) => p => p.GetInt(key);

    private static int Unlocked(IPrefs p, Func<int, string> key, int first, int count)
    {
        int n = 0;
        for (int i = first; i < first + count; i++)
            if (p.GetInt(key(i)) >= 1) n++;
        return n;
    }
}
