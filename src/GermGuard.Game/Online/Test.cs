using GermGuard.Engine;
using GermGuard.Game.Network;

namespace GermGuard.Game.Online;

/// <summary>Diagnostic: fetches the time service once and logs what it says.</summary>
public sealed class Test : Behaviour
{
    /// <summary>Where the time service lives; only its path is fixed. Empty: on the leaderboard's host.</summary>
    public string timeServiceUrl = "";

    public override void Start()
    {
        if (timeServiceUrl.Length == 0 && NetworkMainClass.Of(World) is { } client
            && Uri.TryCreate(client.url, UriKind.Absolute, out var service))
            timeServiceUrl = service.GetLeftPart(UriPartial.Authority) + "/gettime.php";
        if (timeServiceUrl.Length == 0) return;
        if (World.Services.Get<IHttp>() is { } http) StartRoutine(Fetch(http));
    }

    private IEnumerator<Wait> Fetch(IHttp http)
    {
        var task = http.SendAsync(new HttpRequestSpec(HttpMethod.Get, timeServiceUrl));
        while (!task.IsCompleted) yield return Wait.Frame;
        var reply = task.IsCompletedSuccessfully ? task.Result : HttpReply.Failed("request failed");
        Log.Info("Time on the server is now: " + (reply.IsNetworkError ? reply.NetworkError : reply.Body));
    }
}
