using Microsoft.AspNetCore.Http.Features;

namespace GermGuard.Leaderboard.Http;

/// <summary>Reads a posted form, turning every way a body can be wrong into a 4xx refusal.</summary>
internal static class FormReader
{
    /// <summary>Largest form body accepted; a 24-character name needs a few hundred bytes at most.</summary>
    public const int MaxBodyBytes = 32 * 1024;

    /// <summary>The form, or the refusal to send instead.</summary>
    public static async Task<(IFormCollection? Form, ErrorResult? Refusal)> ReadAsync(HttpRequest request)
    {
        if (!request.HasFormContentType)
        {
            return (null, ErrorResult.Single(StatusCodes.Status415UnsupportedMediaType, "The request was refused.",
                "form", "Send the fields as a URL-encoded form."));
        }
        try
        {
            var form = await request.ReadFormAsync(new FormOptions
            {
                ValueCountLimit = 32,
                KeyLengthLimit = 256,
                ValueLengthLimit = MaxBodyBytes,
                MultipartBodyLengthLimit = MaxBodyBytes,
                MultipartHeadersCountLimit = 8,
                MultipartHeadersLengthLimit = 4096,
            }, request.HttpContext.RequestAborted);
            return (form, null);
        }
        catch (BadHttpRequestException e)
        {
            var status = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? e.StatusCode : StatusCodes.Status400BadRequest;
            return (null, TooLargeOrBroken(status));
        }
        catch (InvalidDataException)
        {
            // Form limits (too many fields, a value too long) and broken multipart bodies.
            return (null, TooLargeOrBroken(StatusCodes.Status400BadRequest));
        }
        catch (IOException)
        {
            return (null, TooLargeOrBroken(StatusCodes.Status400BadRequest));
        }
    }

    private static ErrorResult TooLargeOrBroken(int status) =>
        ErrorResult.Single(status, "The request was refused.", "form",
            status == StatusCodes.Status413PayloadTooLarge ? "The form is too large." : "The form could not be read.");
}
