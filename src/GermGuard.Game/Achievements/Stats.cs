using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Achievements;

/// <summary>
/// The player's statistics, kept as ints in the profile like every other entry. Each only grows
/// (a run's current length aside).
/// </summary>
public static class Stats
{
    public const string Played = "STATPLAYED", Won = "STATWON", Lost = "STATLOST", Left = "STATLEFT";
    public const string Smashed = "STATSMASHED", Sneezes = "STATSNEEZES", MasksOn = "STATMASKSON";
    public const string CoinsEarned = "STATCOINSEARNED", CoinsSpent = "STATCOINSSPENT";
    public const string Seconds = "STATSECONDS";
    public const string WinRun = "STATWINRUN", BestWinRun = "STATBESTWINRUN";
    public const string Gifts = "STATGIFTS", GiftRun = "STATGIFTRUN", BestGiftRun = "STATBESTGIFTRUN", GiftDay = "STATGIFTDAY";
    // Levels won in a particular way.
    public const string Flawless = "STATFLAWLESS", NoSupplyWins = "STATNOSUPPLYWINS", AllSupplyLevels = "STATALLSUPPLIES";

    /// <summary>The supplies counted one by one, by their stock keys.</summary>
    public static readonly string[] Supplies =
    [
        ProfileKeys.ALCHOHOL, ProfileKeys.VACCINE, ProfileKeys.PROTEIN, ProfileKeys.SPRAY,
        ProfileKeys.SHIELD, ProfileKeys.LIGHTNING, ProfileKeys.MASK,
    ];

    /// <summary>The supplies a level itself can spend (alcohol goes before it, at the washing).</summary>
    public static readonly string[] LevelSupplies = Supplies[1..];

    private static readonly string[] UsedKeys = Supplies.Select(static s => "STATUSED" + s).ToArray();

    /// <summary>"STATUSEDx": how many of supply x were used.</summary>
    public static string Used(string supply) => UsedKeys[Array.IndexOf(Supplies, supply)];

    /// <summary>Every statistic that only grows: the ones a restore must never lower.</summary>
    public static readonly string[] Growing =
    [
        Played, Won, Lost, Left, Smashed, Sneezes, MasksOn, CoinsEarned, CoinsSpent, Seconds,
        BestWinRun, Gifts, BestGiftRun, Flawless, NoSupplyWins, AllSupplyLevels, .. UsedKeys,
    ];

    public static void Add(IPrefs prefs, string key, int n = 1)
    {
        if (n <= 0) return;
        long sum = (long)prefs.GetInt(key) + n;
        prefs.SetInt(key, (int)Math.Min(sum, int.MaxValue));
    }

    /// <summary>A level won: the run of wins grows and its best with it.</summary>
    public static void LevelWon(IPrefs prefs)
    {
        Add(prefs, Won);
        Add(prefs, WinRun);
        RaiseTo(prefs, BestWinRun, prefs.GetInt(WinRun));
    }

    /// <summary>A level lost or left: the run of wins is over.</summary>
    public static void RunBroken(IPrefs prefs) => prefs.SetInt(WinRun, 0);

    /// <summary>A daily gift claimed on day (days since year 1): the run of days grows, or starts again after a gap.</summary>
    public static void GiftClaimed(IPrefs prefs, int day)
    {
        int last = prefs.GetInt(GiftDay);
        Add(prefs, Gifts);
        if (day == last) return;
        prefs.SetInt(GiftRun, last > 0 && day == last + 1 ? prefs.GetInt(GiftRun) + 1 : 1);
        prefs.SetInt(GiftDay, day);
        RaiseTo(prefs, BestGiftRun, prefs.GetInt(GiftRun));
    }

    public static void RaiseTo(IPrefs prefs, string key, int value)
    {
        if (value > prefs.GetInt(key)) prefs.SetInt(key, value);
    }
}
