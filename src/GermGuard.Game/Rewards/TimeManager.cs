using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Network;
using GermGuard.Game.Online;

namespace GermGuard.Game.Rewards;

/// <summary>
/// The daily reward's clock: the leaderboard service's date and time, fetched with a plain GET
/// of "/datetime", never the device's. One per app run: it survives reloads of "Home".
/// </summary>
public sealed class TimeManager : Behaviour
{
    public const string DateTimePath = "/datetime";

    /// <summary>The service base URL followed by "/datetime".</summary>
    public string _url = "";
    /// <summary>The last reply text.</summary>
    public string _timeData = "";
    /// <summary>Date part of the last good reply, "YYYY-MM-DD".</summary>
    public string _currentDate = "";
    /// <summary>Time part of the last good reply, "HH:MM:SS".</summary>
    public string _currentTime = "";

    /// <summary>The instance that lives for the app run (held by the world, see <see cref="SharedInstance"/>).</summary>
    public TimeManager? sharedInstance => SharedInstance.Of<TimeManager>(World);

    /// <summary>Replies that set the date and time so far; a fetch that leaves it unchanged told nothing.</summary>
    public int Reads { get; private set; }

    /// <summary>The world's shared time source, or null when the scene has none.</summary>
    public static TimeManager? Of(World world) => SharedInstance.Of<TimeManager>(world);

    public override void Awake()
    {
        if (!SharedInstance.Claim(this)) return;
        // With no leaderboard client set up there is no service to ask: every fetch then fails.
        if (_url.Length == 0 && NetworkMainClass.Of(World) is { } client) _url = client.url + DateTimePath;
    }

    public override void Start()
    {
        if (!SharedInstance.Is(this)) return;
        Log.Info("TimeManager script is Ready.");
        StartRoutine(getTime());
    }

    /// <summary>
    /// Fetches the service's date and time. A reply that is not a date, "/", and a time of day
    /// (an error page, no connection) sets neither, so what an earlier fetch read stays.
    /// </summary>
    public IEnumerator<Wait> getTime()
    {
        Log.Info("connecting to php");
        HttpReply reply;
        if (_url.Length == 0 || World.Services.Get<IHttp>() is not { } http) reply = HttpReply.Failed("no service");
        else
        {
            var task = http.SendAsync(new HttpRequestSpec(HttpMethod.Get, _url));
            while (!task.IsCompleted) yield return Wait.Frame;
            reply = task.IsCompletedSuccessfully ? task.Result : HttpReply.Failed("request failed");
        }
        bool ok = !reply.IsNetworkError && reply.Status is >= 200 and < 300;
        Log.Info(ok ? "got the php information" : "Error");
        _timeData = reply.Body;
        if (!ok) yield break;
        var parts = _timeData.Trim().Split('/');
        if (parts.Length != 2 || DateNumber(parts[0]) is null || TimeOfDay(parts[1]) is null) yield break;
        Log.Info("The date is : " + parts[0]);
        Log.Info("The time is : " + parts[1]);
        _currentDate = parts[0];
        _currentTime = parts[1];
        Reads++;
    }

    /// <summary>The date number of the last fetch ("2025-03-14" reads 20250314); 0 before any.</summary>
    public int getCurrentDateNow() => DateNumber(_currentDate) ?? 0;

    /// <summary>The time text of the last fetch.</summary>
    public string getCurrentTimeNow() => _currentTime;

    /// <summary>A date's three parts joined and read as one decimal number; null unless it is year-month-day digits.</summary>
    public static int? DateNumber(string date)
    {
        var parts = date.Split('-');
        if (parts.Length != 3 || parts.Any(static p => p.Length == 0 || !p.All(char.IsAsciiDigit))) return null;
        return int.TryParse(string.Concat(parts), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>"H:M:S" on a 24-hour clock as a duration since midnight; null unless it is one.</summary>
    public static TimeSpan? TimeOfDay(string time)
    {
        var parts = time.Split(':');
        if (parts.Length != 3) return null;
        var n = new int[3];
        for (int i = 0; i < 3; i++)
            if (parts[i].Length == 0 || !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[0] > 23 || n[1] > 59 || n[2] > 59) return null;
        return new TimeSpan(n[0], n[1], n[2]);
    }
}
