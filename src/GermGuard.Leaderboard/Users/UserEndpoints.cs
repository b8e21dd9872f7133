/*
 * Connects the player routes to the board: each handler turns a form or a bearer token into calls
 * on IBoard, and the board's answer into JSON or an error reply. The two POST handlers gather
 * field problems in one ErrorList and go on to create or offer a score only when it is empty. An
 * update that carries a replay also has it checked by the verifier pool before the score is
 * offered. No state is kept here between requests.
 */
using GermGuard.Leaderboard.Http;
using GermGuard.Leaderboard.Ranking;
using GermGuard.Leaderboard.Replays;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.HttpResults;

namespace GermGuard.Leaderboard.Users;

/// <summary>"/user/create", "/user/update" and "/user/ranking".</summary>
internal static class UserEndpoints
{
    public static IEndpointRouteBuilder MapUsers(this IEndpointRouteBuilder routes, LeaderboardSettings settings)
    {
        // The lambda hands CreateAsync the settings it needs; the other two handlers take only
        // parameters the framework can supply by itself.
        routes.MapPost("/user/create", (HttpContext http, IBoard board) =>
                CreateAsync(http, board, settings.MaxFlag, settings.Options.FairPlay, settings.Options.RequireReplays))
            .RequireRateLimiting(RateLimits.Create);
        routes.MapPost("/user/update", UpdateAsync).RequireRateLimiting(RateLimits.Update);
        routes.MapGet("/user/ranking", Ranking);
        return routes;
    }

    private static async Task<IResult> CreateAsync(HttpContext http, IBoard board, int maxFlag, bool fairPlay, bool requireReplays)
    {
        var (form, refusal) = await FormReader.ReadAsync(http.Request);
        if (refusal is not null)
            return refusal;
        var errors = new ErrorList();
        var name = PlayerFields.UserName(form!, errors);
        var flag = PlayerFields.Flag(form!, maxFlag, errors);
        var score = PlayerFields.Score(form!, errors);
        var gameData = PlayerFields.GameData(form!, errors);
        // A refused score field leaves score null, and comparing null gives false, so it gets no
        // second error. With replays required, 0 is the one score that passes.
        if (fairPlay && score > FairPlay.HighestAtRegistration)
            errors.Add("score", FairPlay.TooHighAtRegistration);
        // A registration carries no replay: with replays required, its levels come as uploads.
        else if (requireReplays && score > 0)
            errors.Add("score", ReplayTexts.RequiredAtRegistration);
        if (errors.Any)
            return errors.ToResult(StatusCodes.Status422UnprocessableEntity, "The registration was refused.");

        // The three readers return null only after adding an error, so an empty list means name,
        // flag and score have values. Game data may be null without an error, when it was not
        // sent.
        var created = await board.CreateAsync(name!.Value.Name, name.Value.Key, flag!.Value, score!.Value, gameData ?? "");
        if (created is not { } ok)
        {
            return ErrorResult.Single(StatusCodes.Status422UnprocessableEntity, "The registration was refused.",
                "username", NameRules.Taken);
        }
        var s = ok.Standing;
        return TypedResults.Json(new CreatedReply(ok.Token, s.Username, s.Flag, s.Score, s.Ranking, s.Verified), JsonContext.Default.CreatedReply);
    }

    private static async Task<IResult> UpdateAsync(HttpContext http, IBoard board, VerifierPool verifiers)
    {
        // Turned away before the body is read. Whether a player holds the token comes out later,
        // from NameOfAsync when a replay is sent, else from the offer.
        var token = Bearer.TokenOf(http.Request);
        if (token is null)
            return Bearer.Refusal();
        // The one path whose form may carry a replay: its body may be that much larger.
        var maxFile = verifiers.Verifier.MaxFileBytes;
        var maxBody = ReplayField.MaxBodyBytes(maxFile);
        // Must come before the form is read: the server makes the limit read-only once reading of
        // the body has begun.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = maxBody;
        var (form, refusal) = await FormReader.ReadAsync(http.Request, maxBody);
        if (refusal is not null)
            return refusal;
        var errors = new ErrorList();
        var score = PlayerFields.Score(form!, errors);
        var gameData = PlayerFields.GameData(form!, errors);
        var file = ReplayField.Read(form!, maxFile, errors);
        if (errors.Any)
            return errors.ToResult(StatusCodes.Status422UnprocessableEntity, "The score was refused.");

        // Stays null when no file was sent; the board then tells through NeedsReplay whether the
        // score needed one.
        VerifiedRun? run = null;
        if (file is not null)
        {
            // No worker plays a run for a token nobody holds.
            if (await board.NameOfAsync(http, token) is not { } uploader)
                return Bearer.Refusal();
            if (!verifiers.TryVerify(file, out var checking))
            {
                // Headers cannot change once the response has started, so this is set before the
                // result is returned.
                http.Response.Headers.RetryAfter = verifiers.RetryAfterSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
                return ErrorResult.Single(StatusCodes.Status429TooManyRequests, "Too many requests.", ReplayTexts.Field, ReplayTexts.Busy);
            }
            var check = await checking;
            if (!check.Won)
                return Refused(check.Refusal!);
            // The match must be exact: a claim of 12 is refused for a run that reached 11, and
            // equally for 13.
            if (check.Reached != score)
                return Refused(ReplayTexts.OtherLevel(check.Reached));
            // A run played by a registered player is that player's alone (one played before
            // registering names nobody: one run still backs one player's level, below).
            if (check.Player is { } player && !SamePlayer(player, uploader))
                return Refused(ReplayTexts.OthersRun);
            run = VerifiedRun.Of(score!.Value, file);
        }

        // Unlike at registration, unsent game data stays null, so the board can tell it from an
        // empty value.
        var offer = await board.OfferAsync(http, token, score!.Value, gameData, run);
        if (offer.TooFast)
            return ErrorResult.Single(StatusCodes.Status422UnprocessableEntity, "The score was refused.", "score", FairPlay.TooFast);
        if (offer.NeedsReplay)
            return Refused(ReplayTexts.Required);
        if (offer.OthersRun)
            return Refused(ReplayTexts.OthersRun);
        // With the three refusals above ruled out, a missing standing is answered as a bad token.
        return offer.Standing is { } standing ? Reply(standing) : Bearer.Refusal();
    }

    /// <summary>
    /// Compares keys, not spellings: "Fire" and "fire" both give "fire" and are one player. A name
    /// the rules refuse matches nobody.
    /// </summary>
    private static bool SamePlayer(string recorded, string uploader) =>
        NameRules.TryAccept(recorded, out _, out var a, out _) && NameRules.TryAccept(uploader, out _, out var b, out _) && a == b;

    private static ErrorResult Refused(string why) =>
        ErrorResult.Single(StatusCodes.Status422UnprocessableEntity, "The score was refused.", ReplayTexts.Field, why);

    /// <summary>
    /// A missing token and one the board does not find get the same refusal; without a token the
    /// board is not asked.
    /// </summary>
    private static async Task<IResult> Ranking(HttpContext http, IBoard board)
    {
        var token = Bearer.TokenOf(http.Request);
        var standing = token is null ? null : await board.FindAsync(token);
        return standing is null ? Bearer.Refusal() : Reply(standing);
    }

    internal static JsonHttpResult<StandingReply> Reply(Standing s) =>
        TypedResults.Json(new StandingReply(s.Username, s.Flag, s.Score, s.Ranking, s.Verified), JsonContext.Default.StandingReply);
}
