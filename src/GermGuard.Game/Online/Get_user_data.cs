using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Achievements;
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
    /// <summary>Top lists read so far: a newer one replaces the rows the ranking popup shows.</summary>
    public int ListVersion { get; private set; }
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
        ListVersion++;
        NoteVerified(next);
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
        if (next.verified) NoteVerified();
    }

    /// <summary>The player's own row of a list, if it says the best is verified, counts as the board's word.</summary>
    internal void NoteVerified(LeaderboardRoot list)
    {
        var name = Prefs.GetString(ProfileKeys.USERNAME);
        if (name.Length > 0 && Array.Exists(list.list, r => r.verified && string.Equals(r.username, name, StringComparison.OrdinalIgnoreCase)))
            NoteVerified();
    }

    // "Verified best" is the board's to grant: its word on the player's own best grants it, as
    // the board's held achievements do (never sent back as one the game earned).
    private void NoteVerified()
    {
        if (AchievementList.Find(Awards.AchievementCatalog.Verified.Id) is not { } a || AchievementList.IsEarned(Prefs, a)) return;
        Prefs.SetString(a.Key, DateOnly.FromDateTime(DateTime.Now).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        Log.Info($"achievement granted: {a.Id}");
        granted.Enqueue(a);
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
    // The level whose run the board refused: sent without one from then on.
    private int _replayRefused = -1;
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
        StartRoutine(Send(client));
    }

    /// <summary>Frames an upload waits, at most, for the replay of the win it follows (the recorder hands it over at the level's end).</summary>
    public const int ReplayWaitFrames = 30;

    // The level and, when its run is kept, the replay of the win that reached it: the board
    // plays the run again and marks the best verified. A board of before replays ignores it.
    private IEnumerator<Wait> Send(NetworkMainClass client)
    {
        var replays = World.Services.Get<WinReplays>();
        int level = Prefs.GetInt(ProfileKeys.LEVELNUM);
        for (int i = 0; i < ReplayWaitFrames && replays is { Recording: true } && !replays.Holds(level); i++)
            yield return Wait.Frame;
        level = Prefs.GetInt(ProfileKeys.LEVELNUM);
        var form = new List<KeyValuePair<string, string>>
        {
            new("score", level.ToString(CultureInfo.InvariantCulture)),
        };
        bool withReplay = false;
        if (level != _replayRefused && replays?.For(level) is { } replay)
        {
            form.Add(new("replay", System.Buffers.Text.Base64Url.EncodeToString(replay)));
            withReplay = true;
        }
        string? reply = null;
        bool replayRefused = false;
        var send = client.SendJsonToServer("/user/update", form, body => reply = body, body =>
        {
            Log.Info("upload refused: " + body);
            replayRefused = withReplay && Json.Walk(body, "errors", "replay") is not null;
        });
        while (send.MoveNext()) yield return send.Current;
        bool through = reply is not null;
        if (through && AchievementsToSend(reply!))
        {
            // The achievements follow the score, under the same mark.
            var also = SendAchievements(client);
            while (also.MoveNext()) yield return also.Current;
            through = _achievementsSent;
        }
        _sending = false;
        // A run the board does not take (it plays differently there) must not hold the level
        // back: it goes again at once without it, counted as before replays.
        if (replayRefused)
        {
            _replayRefused = level;
            Upload();
            yield break;
        }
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
    /// <summary>The service played this best's run again and it reached the level; its replay can be watched.</summary>
    public bool verified;
}

/// <summary>The player's place.</summary>
public sealed class Rank_ing
{
    public int ranking;
    /// <summary>The player's best on that board is verified.</summary>
    public bool verified;
}
