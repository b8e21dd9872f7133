using System.Globalization;
using GermGuard.Awards;
using GermGuard.Engine;
using GermGuard.Game.Achievements;
using GermGuard.Game.Network;

namespace GermGuard.Game.Online;

/// <summary>One row of "/achievements": an achievement's holders and their share of the players, in percent.</summary>
public sealed class AchievementShare
{
    public string id = "";
    public long players;
    public double share;
}

/// <summary>The "/achievements" reply.</summary>
public sealed class AchievementShares
{
    public long players;
    public AchievementShare[] list = [];
}

/// <summary>One achievement the board holds for the player.</summary>
public sealed class HeldAchievement
{
    public string id = "";
    public string date = "";
}

/// <summary>The "/user/achievements" reply.</summary>
public sealed class HeldAchievements
{
    public HeldAchievement[] list = [];
}

// The achievements' side of the board: what the game earned goes with every upload (under the
// same pending mark, so an achievement earned offline is sent when the network comes back), and
// each one's share of the players is fetched for the achievements page.
public sealed partial class Get_user_data
{
    /// <summary>Each achievement's share of the players, in percent, by id; empty until the board answered.</summary>
    public readonly Dictionary<string, double> shares = new(StringComparer.Ordinal);

    /// <summary>Raised at every shares reply read, so the page knows to write them again.</summary>
    public int shares_version;

    /// <summary>Achievements the board granted (its world places) that the profile lacked; the keeper toasts them.</summary>
    public readonly Queue<Achievement> granted = new();

    private bool _achievementsSent;
    private int _placeAsked = int.MaxValue;

    /// <summary>Fetches every achievement's share of the players (the page shows them beside each).</summary>
    public void Get_Shares()
    {
        var client = Client;
        if (client is null) return;
        StartRoutine(client.GetJsonFromServer("/achievements", OnShares, e => Log.Info("Error getting achievement shares: " + e)));
    }

    private void OnShares(string body)
    {
        var reply = new AchievementShares();
        if (!Json.TryFill(body, reply) || reply.players <= 0) return;
        shares.Clear();
        foreach (var row in reply.list)
            if (row.id.Length > 0) shares[row.id] = row.share;
        shares_version++;
    }

    /// <summary>"first_win:2027-01-04,...": what the game itself earned (the board grants the rest).</summary>
    public static string EarnedForm(IPrefs prefs) => string.Join(",",
        AchievementList.Earned(prefs)
            .Where(static e => AchievementList.Find(e.Id)!.Offline)
            .Select(static e => e.Id + ":" + e.On.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));

    /// <summary>Profile key: the achievements the board last took ("first_win:2027-01-04,..."), so an unchanged list is not sent again.</summary>
    public const string AchievementsSentKey = "ACHUPLOADED";

    /// <summary>
    /// Whether to send the achievements after a score got through (its reply given): when the
    /// list changed since the board last took it, or when the place may earn one of the board's own.
    /// </summary>
    private bool AchievementsToSend(string updateReply)
    {
        if (EarnedForm(Prefs) != Prefs.GetString(AchievementsSentKey)) return true;
        var standing = new Rank_ing();
        var score = new LeaderboardUser();
        if (!Json.TryFill(updateReply, standing) || !Json.TryFill(updateReply, score) || score.score <= 0 || standing.ranking <= 0) return false;
        // Once per better place: a board that grants no places (the game's own) is not asked at every level.
        if (standing.ranking >= _placeAsked) return false;
        _placeAsked = standing.ranking;
        return standing.ranking <= AchievementCatalog.Top100Place && !AchievementList.IsEarned(Prefs, AchievementList.Find(AchievementCatalog.Top100.Id)!)
            || standing.ranking <= AchievementCatalog.Top10Place && !AchievementList.IsEarned(Prefs, AchievementList.Find(AchievementCatalog.Top10.Id)!);
    }

    /// <summary>
    /// After a score got through: the achievements. A list the board refused (a clock far ahead)
    /// is not sent again and again; no network, a full bucket or a failing board leave it pending.
    /// </summary>
    private IEnumerator<Wait> SendAchievements(NetworkMainClass client)
    {
        _achievementsSent = false;
        string list = EarnedForm(Prefs);
        var form = new List<KeyValuePair<string, string>> { new("achievements", list) };
        var send = client.SendJsonToServer("/user/achievements", form, body =>
        {
            Prefs.SetString(AchievementsSentKey, list);
            OnHeld(body);
        }, body =>
        {
            if (Json.Walk(body, "errors", "achievements", "") is not { } why) return;
            Log.Info("achievements refused: " + why);
            Prefs.SetString(AchievementsSentKey, list);
            _achievementsSent = true;
        });
        while (send.MoveNext()) yield return send.Current;
    }

    private void OnHeld(string body)
    {
        _achievementsSent = true;
        var reply = new HeldAchievements();
        if (!Json.TryFill(body, reply)) return;
        foreach (var held in reply.list)
        {
            if (AchievementList.Find(held.id) is not { Offline: false } a || AchievementList.IsEarned(Prefs, a)) continue;
            if (!DateOnly.TryParseExact(held.date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var on)) continue;
            Prefs.SetString(a.Key, on.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            Log.Info($"achievement granted: {a.Id}");
            granted.Enqueue(a);
        }
    }
}
