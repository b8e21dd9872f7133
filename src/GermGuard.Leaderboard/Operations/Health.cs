using GermGuard.Leaderboard.Ranking;

namespace GermGuard.Leaderboard.Operations;

/// <summary>
/// "/healthz": the process answers. "/readyz": the node can answer every path (shared mode:
/// PostgreSQL and Redis reachable and the index whole; a SQLite file: open, its order read).
/// Plain text, outside the API's base, on every address the service listens on.
/// </summary>
internal static class Health
{
    public const string Live = "/healthz";
    public const string Ready = "/readyz";

    public static void MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet(Live, () => Results.Text("ok\n"));
        app.MapGet(Ready, async (IBoard board) =>
            await board.NotReadyAsync() is { } why
                ? Results.Text("not ready: " + why + "\n", statusCode: StatusCodes.Status503ServiceUnavailable)
                : Results.Text("ready\n"));
    }
}
