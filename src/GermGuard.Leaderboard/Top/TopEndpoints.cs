using GermGuard.Leaderboard.Ranking;

namespace GermGuard.Leaderboard.Top;

/// <summary>"/top/100" and "/top/50": open to all; a token sent along is ignored.</summary>
internal static class TopEndpoints
{
    public static IEndpointRouteBuilder MapTop(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/top/100", (IBoard board) => Top(board, 100));
        routes.MapGet("/top/50", (IBoard board) => Top(board, 50));
        return routes;
    }

    private static async Task<IResult> Top(IBoard board, int count) =>
        TypedResults.Bytes(await board.TopJsonAsync(count), "application/json; charset=utf-8");
}
