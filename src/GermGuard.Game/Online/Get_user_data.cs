using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Network;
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

    /// <summary>Place fetches started, and those that ended (read, unreadable or failed).</summary>
    public int RankFetches { get; private set; }

    /// <inheritdoc cref="RankFetches"/>
    public int RankReplies { get; private set; }

    private NetworkMainClass? Client => NetworkMainClass.Of(World);

    private bool _asked;

    /// <summary>
    /// A registered player's lists and place are fetched as soon as the home scene runs (unless a
    /// registration already asked for them), and a score that did not reach the service last time
    /// is sent again.
    /// </summary>
    public override void Start()
    {
        if (!_asked && Prefs.GetInt(ProfileKeys.LOGIN) == 1) Get_List();
        if (upload_pending) Upload();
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
        RankFetches++;
        StartRoutine(client.GetJsonFromServer("/user/ranking", OnRank, e =>
        {
            RankReplies++;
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
        RankReplies++;
        Log.Info(body);
        var next = new Rank_ing();
        if (!Json.TryFill(body, next)) return;
        rank = next;
        Log.Info(rank.ranking.ToString(CultureInfo.InvariantCulture));
        rank_load = true;
    }

    /// <summary>
    /// Uploads "LEVELNUM" as the player's score. The reply's body is not read, but an upload that
    /// is not answered with 200 (no network, 401, 429, 5xx...) leaves the score pending, and the
    /// latest level is sent again later: at the next level-up, the next start, when the network
    /// comes back, or after a wait that grows with each failure. The service keeps the best
    /// score, so sending the level again can never lower anything.
    /// </summary>
    public void Send_User_Info()
    {
        Prefs.SetInt(UploadPendingKey, 1);
        Upload();
    }

    /// <summary>Profile key: 1 while a level number (or an achievement) has not reached the service.</summary>
    public const string UploadPendingKey = "UPLOADPENDING";

    /// <summary>The first wait before a timed retry, in seconds of frame time; it doubles up to the longest.</summary>
    public const float FirstRetryWait = 30f, LongestRetryWait = 300f;

    /// <summary>A level number is waiting to reach the service; the rank badge says so.</summary>
    public bool upload_pending => Prefs.GetInt(UploadPendingKey) == 1;

    /// <summary>The rank badge's "not uploaded yet" mark, shown while <see cref="upload_pending"/>.</summary>
    public GameObject? upload_mark;

    private bool _sending;
    private bool _newerLevel;
    private double _retryAt;
    private float _retryWait = FirstRetryWait;
    private bool _wasReachable = true;

    public override void Update()
    {
        bool reachable = World.Services.Get<IReachability>()?.IsReachable ?? true;
        bool cameBack = reachable && !_wasReachable;
        _wasReachable = reachable;
        bool pending = upload_pending;
        if (upload_mark is not null && upload_mark.ActiveSelf != pending) upload_mark.SetActive(pending);
        if (pending && !_sending && reachable && (cameBack || World.Time.RealTime >= _retryAt)) Upload();
    }

    /// <summary>Sends the level a pending mark holds (a registration has just given the token for it).</summary>
    public void Send_Pending()
    {
        if (upload_pending) Upload();
    }

    // One upload at a time: a level-up during one is sent when it ends. Only a registered
    // player's score is sent: a player who chose to register later has no token yet, and
    // their level waits under the pending mark until the registration sends it.
    private void Upload()
    {
        if (_sending) { _newerLevel = true; return; }
        var client = Client;
        if (client is null || Prefs.GetInt(ProfileKeys.LOGIN) != 1) return;
        _sending = true;
        _newerLevel = false;
        var form = new List<KeyValuePair<string, string>>
        {
            new("score", Prefs.GetInt(ProfileKeys.LEVELNUM).ToString(CultureInfo.InvariantCulture)),
        };
        string? reply = null;
        StartRoutine(Await(client, client.SendJsonToServer("/user/update", form, body => reply = body, static _ => { }), () => reply));
    }

    private IEnumerator<Wait> Await(NetworkMainClass client, IEnumerator<Wait> send, Func<string?> reply)
    {
        while (send.MoveNext()) yield return send.Current;
        bool through = reply() is not null;
        if (through && AchievementsToSend(reply()!))
        {
            // The achievements follow the score, under the same mark.
            var also = SendAchievements(client);
            while (also.MoveNext()) yield return also.Current;
            through = _achievementsSent;
        }
        _sending = false;
        if (through)
        {
            _retryWait = FirstRetryWait;
            if (_newerLevel) Upload();
            else Prefs.SetInt(UploadPendingKey, 0);
            yield break;
        }
        _retryAt = World.Time.RealTime + _retryWait;
        _retryWait = MathF.Min(_retryWait * 2, LongestRetryWait);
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
    /// <summary>The place on the board the row came from; the world list has none (0): its rows share a place per level, counted from the top.</summary>
    public int ranking;
}

/// <summary>The player's place.</summary>
public sealed class Rank_ing
{
    public int ranking;
}
