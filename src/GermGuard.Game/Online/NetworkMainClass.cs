using GermGuard.Engine;
using GermGuard.Game.Network;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Online;

/// <summary>
/// The one client of the leaderboard service. Each operation is a routine the calling behaviour
/// starts on itself: it sends the request, waits for the reply without blocking a frame, and
/// hands it to a success or an error handler on the main thread. One per world (the host puts it
/// in <see cref="World.Services"/>), so tests and runs never share settings.
/// </summary>
public sealed class NetworkMainClass(IHttp http, IPrefs prefs, Log log)
{
    /// <summary>Service base URL, ending without "/"; every path begins with "/".</summary>
    public string url = "http://127.0.0.1:5080/leaderboard/api";

    /// <summary>While true every operation ends at once: no request, no log line, no handler.</summary>
    public bool notSend;

    /// <summary>The world's client, or null when the host set none up.</summary>
    public static NetworkMainClass? Of(World world) => world.Services.Get<NetworkMainClass>();

    public IEnumerator<Wait> GetJsonFromServer(string uri, Action<string>? successCallback, Action<string>? errorCallback)
    {
        if (notSend) yield break;
        var token = prefs.GetString(ProfileKeys.token);
        log.Info($"<color=gray><b>LOG::GET_DATA_FROM_SERVER::</b> {url}{uri}</color>");
        var task = http.SendAsync(new HttpRequestSpec(HttpMethod.Get, url + uri, null, token));
        while (!task.IsCompleted) yield return Wait.Frame;
        var reply = Reply(task);
        if (reply.IsNetworkError) { log.Info($"<color=red>NETWORK ERROR::{reply.NetworkError}</color>"); yield break; }
        if (reply.Status == 200 && successCallback is not null) successCallback(reply.Body);
        else errorCallback?.Invoke("<color=red>Error:</color>" + url + uri + "  " + reply.Body);
    }

    public IEnumerator<Wait> SendJsonToServer(string uri, IReadOnlyList<KeyValuePair<string, string>> form,
        Action<string>? successCallback, Action<string>? errorCallback)
    {
        if (notSend) yield break;
        var token = prefs.GetString(ProfileKeys.token);
        log.Info($"<color=gray><b>LOG::SEND_DATA_TO_SERVER::</b> {url}{uri}</color>");
        var task = http.SendAsync(new HttpRequestSpec(HttpMethod.Post, url + uri, form, token));
        while (!task.IsCompleted) yield return Wait.Frame;
        var reply = Reply(task);
        if (reply.IsNetworkError) { log.Info($"<color=red>NETWORK ERROR::{reply.NetworkError}</color>"); yield break; }
        if (reply.Status == 200 && successCallback is not null) successCallback(reply.Body);
        else errorCallback?.Invoke(reply.Body);
    }

    /// <summary>Fetches a file from the service (a replay): the success handler receives its bytes.</summary>
    public IEnumerator<Wait> GetBytesFromServer(string uri, Action<byte[]> successCallback, Action<string> errorCallback)
    {
        if (notSend) yield break;
        log.Info($"<color=gray><b>LOG::GET_DATA_FROM_SERVER::</b> {url}{uri}</color>");
        var task = http.SendAsync(new HttpRequestSpec(HttpMethod.Get, url + uri, null, prefs.GetString(ProfileKeys.token)));
        while (!task.IsCompleted) yield return Wait.Frame;
        var reply = Reply(task);
        if (reply.IsNetworkError) errorCallback(reply.NetworkError!);
        else if (reply.Status == 200) successCallback(reply.Bytes);
        else errorCallback(reply.Body);
    }

    /// <summary>Fetches a picture by absolute URL; the action receives its encoded bytes.</summary>
    public IEnumerator<Wait> GetImageFromServer(string uri, Action<byte[]> action)
    {
        if (notSend) yield break;
        var task = http.SendAsync(new HttpRequestSpec(HttpMethod.Get, uri));
        while (!task.IsCompleted) yield return Wait.Frame;
        var reply = Reply(task);
        if (reply.IsNetworkError) { log.Info(reply.NetworkError!); yield break; }
        if (reply.Status >= 400) { log.Info($"HTTP/1.1 {reply.Status}"); yield break; }
        action(reply.Bytes);
    }

    private static HttpReply Reply(Task<HttpReply> task) =>
        task.IsCompletedSuccessfully ? task.Result : HttpReply.Failed(task.Exception?.GetBaseException().Message ?? "request failed");
}
