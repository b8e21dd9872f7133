using System.Globalization;
using GermGuard.Awards;
using GermGuard.Engine;
using GermGuard.Game.Profile;

using C = GermGuard.Awards.AchievementCatalog;

namespace GermGuard.Game.Achievements;

/// <summary>One goal: its id, name, line and icon (shared with the board) and how far the player is.</summary>
public sealed class Achievement
{
    internal Achievement(AchievementInfo info, int target, Func<IPrefs, int> progress)
    {
        Id = info.Id;
        Name = info.Name;
        Line = info.Line;
        Icon = info.Icon;
        Offline = !info.BoardOnly;
        Target = target;
        Progress = progress;
        Key = AchievementList.Key(info.Id);
    }

    public string Id { get; }
    public string Name { get; }
    public string Line { get; }
    public string Icon { get; }

    /// <summary>The goal is reached when <see cref="Progress"/>, the player's figure, reaches it.</summary>
    public int Target { get; }
    public Func<IPrefs, int> Progress { get; }

    /// <summary>False for goals only the world board can grant: never earned by the game alone.</summary>
    public bool Offline { get; }

    /// <summary>Goals with one step (won, or not yet) show no "n of m".</summary>
    public bool Counted => Target > 1;

    /// <summary>Its profile key, made once: the goals are looked at every frame.</summary>
    public string Key { get; }

    public bool Reached(IPrefs prefs) => Offline && Progress(prefs) >= Target;
}

/// <summary>The achievements, and which of them the profile has earned and when.</summary>
public static class AchievementList
{
    /// <summary>"ACHxxx": the date (yyyy-MM-dd) the achievement was earned; absent while locked.</summary>
    public static string Key(string id) => "ACH" + id.ToUpperInvariant();

    /// <summary>Set once the profile's earlier play has been looked at (the first start with achievements).</summary>
    public const string Started = "ACHSTARTED";

    // The ids, names and icons are the board's too (AchievementCatalog): here is how each is reached.
    public static readonly Achievement[] All =
    [
        new(C.FirstWin, 1, Levels),
        new(C.Levels10, 10, Levels),
        new(C.Levels50, 50, Levels),
        new(C.Levels100, 100, Levels),
        new(C.Levels200, 200, Levels),
        new(C.Smash100, 100, Stat(Stats.Smashed)),
        new(C.Smash1000, 1000, Stat(Stats.Smashed)),
        new(C.Smash10000, 10000, Stat(Stats.Smashed)),
        new(C.NoHit, 1, Stat(Stats.Flawless)),
        new(C.NoSupply, 1, Stat(Stats.NoSupplyWins)),
        new(C.AllSupplies, 1, Stat(Stats.AllSupplyLevels)),
        new(C.Run5, 5, Stat(Stats.BestWinRun)),
        new(C.Masks50, 50, Stat(Stats.MasksOn)),
        new(C.Sneezes10, 10, Stat(Stats.Sneezes)),
        new(C.Coins1000, 1000, Stat(Stats.CoinsEarned)),
        new(C.Hour, 60, p => p.GetInt(Stats.Seconds) / 60),
        new(C.AllGirls, 7, p => Unlocked(p, ProfileKeys.Character, 1, 7)),
        new(C.AllBoys, 7, p => Unlocked(p, ProfileKeys.Character, 8, 7)),
        new(C.AllMasks, 7, p => Unlocked(p, ProfileKeys.MaskDesign, 1, 7)),
        new(C.AllViruses, 7, p => Unlocked(p, ProfileKeys.VirusSkin, 1, 7)),
        new(C.Gifts7, 7, Stat(Stats.BestGiftRun)),
        // Granted by the world board only.
        new(C.Top100, 1, static _ => 0),
        new(C.Top10, 1, static _ => 0),
        new(C.Verified, 1, static _ => 0),
    ];

    /// <summary>What a restore of the profile from its backup must never lower: the growing statistics and the achievements.</summary>
    public static IEnumerable<string> KeptByRestore => Stats.Growing.Concat(All.Select(static a => a.Key)).Append(Started);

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
