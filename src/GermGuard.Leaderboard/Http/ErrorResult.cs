using System.Text.Json;

namespace GermGuard.Leaderboard.Http;

/// <summary>
/// Every refusal has one shape: {"message": "...", "errors": {"field": ["text", ...]}}. The game
/// shows the first text of the first field, so the field that matters most goes first.
/// </summary>
internal sealed class ErrorResult(int status, string message, ErrorList errors) : IResult
{
    public int StatusCode => status;

    public string Message => message;

    public Task ExecuteAsync(HttpContext httpContext) => WriteAsync(httpContext.Response, status, message, errors);

    /// <summary>A refusal with one text.</summary>
    public static ErrorResult Single(int status, string message, string field, string text) =>
        new(status, message, ErrorList.Of(field, text));

    /// <summary>Writes the refusal body (and status) to <paramref name="response"/>.</summary>
    public static async Task WriteAsync(HttpResponse response, int status, string message, ErrorList errors)
    {
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("message", message);
            json.WriteStartObject("errors");
            foreach (var (field, texts) in errors.Fields)
            {
                json.WriteStartArray(field);
                foreach (var text in texts)
                    json.WriteStringValue(text);
                json.WriteEndArray();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        response.ContentLength = buffer.Length;
        await response.Body.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length));
    }
}
