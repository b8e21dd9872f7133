namespace GermGuard.Leaderboard.Http;

/// <summary>
/// Every reply a browser could be led to open (JSON, refusals, plain text) says what it is and
/// that nothing in it may run or frame it. The page sets its own, looser policy and keeps it.
/// </summary>
internal static class SafeReplies
{
    public const string Policy = "default-src 'none'; frame-ancestors 'none'";

    public static IApplicationBuilder UseSafeReplies(this IApplicationBuilder app) =>
        app.Use((http, next) =>
        {
            // Set as the reply starts: the error handler clears the headers of a failed request.
            var response = http.Response;
            response.OnStarting(() =>
            {
                var headers = response.Headers;
                headers.XContentTypeOptions = "nosniff";
                if (headers.ContentSecurityPolicy.Count == 0)
                    headers.ContentSecurityPolicy = Policy;
                return Task.CompletedTask;
            });
            return next(http);
        });
}
