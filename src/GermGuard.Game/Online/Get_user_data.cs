using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Platform;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Online;

/// <summary>
/// Fetches and holds the top list and the player's place, and uploads the level number as the
/// player's score. Both records exist from creation, empty, so readers never see null.
/// </summary>
public sealed partial class Get_user_data : Behaviour
{
    public LeaderboardRoot root = new();
    public Rank_ing rank = new();
    /// <summary>A top-list reply was read; cleared by a failed top-list request.</summary>
    public bool loaded;
    /// <summary>The same for the place.</summary>
    public bool rank_load;

    private NetworkMainClass? Client => NetworkMainClass.Of(World);

    private bool _asked;

    /// <summary>A registered player's lists and place are fetched as soon as the home scene runs (unless already asked).</summary>
    public override void Start()
    {
        if (!_asked && Prefs.GetInt(ProfileKeys.LOGIN) == 1) Get_List();
    }

    /// <summary>Starts the two fetches at once, top list first, and returns without waiting.</summary>
    public void Get_List()
    {
        var client = Client;
        if (client is null) return;
        _asked = true;
        StartRoutine(client.GetJsonFromServer("/top/100", OnTopList, e =>
        {
            Log.Info("Error getting leaderboard data: " + e);
            loaded = false;
        }));
        StartRoutine(client.GetJsonFromServer("/user/ranking", OnRank, e =>
        {
            Log.Info("Error: " + e);
            rank_load = false;
        }));
    }

    private void OnTopList(string body)
    {
        var next = new LeaderboardRoot();
        if (!Json.TryFill(body, next)) return;
        root = next;
        loaded = true;
    }

    private void OnRank(string body)
    {
        Log.Info(body);
        var next = new Rank_ing();
        if (!Json.TryFill(body, next)) return;
        rank = next;
        Log.Info(rank.ranking.ToString(CultureInfo.InvariantCulture));
        rank_load = true;
    }

    /// <summary>Uploads "LEVELNUM" as the player's score; the reply is not read.</summary>
    public void Send_User_Info()
    {
        var client = Client;
        if (client is null) return;
        var form = new List<KeyValuePair<string, string>>
        {
            new("score", Prefs.GetInt(ProfileKeys.LEVELNUM).ToString(CultureInfo.InvariantCulture)),
        };
        StartRoutine(client.SendJsonToServer("/user/update", form, static _ => { }, static _ => { }));
    }
}

/// <summary>A top-list reply.</summary>
public sealed class LeaderboardRoot
{
    public LeaderboardUser[] list = [];
}

/// <summary>One row of a top list.</summary>
public sealed class LeaderboardUser
{
    public string username = "";
    public int flag;
    public int score;
    public string game_data = "";
    /// <summary>The place on the board the row came from; the world list has none (0), its place is the row's position.</summary>
    public int ranking;
}

/// <summary>The player's place.</summary>
public sealed class Rank_ing
{
    public int ranking;
}
