/*
 * Checks a posted form's content type and declared length, then reads the body into a pooled
 * buffer and hands the bytes to FormFields.Parse. Exactly one half of the returned pair is
 * non-null: the form or the refusal. Cancellation through RequestAborted is not turned into a
 * refusal and reaches the caller as an exception.
 */
using System.Buffers;
using Microsoft.Net.Http.Headers;

namespace GermGuard.Leaderboard.Http;

/// <summary>Reads a posted URL-encoded form, turning every way a body can be wrong into a 4xx refusal.</summary>
internal static class FormReader
{
    /// <summary>Largest form body accepted; a 24-character name needs a few hundred bytes at most.</summary>
    public const int MaxBodyBytes = 32 * 1024;

    private const string FormType = "application/x-www-form-urlencoded";

    /// <summary>The form, or the refusal to send instead; a body over <paramref name="maxBytes"/> is refused.</summary>
    public static async Task<(FormFields? Form, ErrorResult? Refusal)> ReadAsync(HttpRequest request, int maxBytes = MaxBodyBytes)
    {
        // Only the media type is compared, so a charset parameter is accepted; a missing header
        // fails to parse and is refused.
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals(FormType, StringComparison.OrdinalIgnoreCase))
        {
            return (null, Refused(StatusCodes.Status415UnsupportedMediaType, "Send the fields as a URL-encoded form."));
        }
        // A chunked body has a null length, which compares false here and is left to the read
        // loop.
        if (request.ContentLength > maxBytes)
            return (null, Refused(StatusCodes.Status413PayloadTooLarge, "The form is too large."));

        // The extra byte tells a full body from an oversized one: with 32768 allowed, reaching
        // 32769 means refusal. Rent may return a longer array, so limits come from maxBytes, not
        // buffer.Length.
        var buffer = ArrayPool<byte>.Shared.Rent(maxBytes + 1);
        try
        {
            var length = 0;
            while (length <= maxBytes)
            {
                var read = await request.Body.ReadAsync(buffer.AsMemory(length, maxBytes + 1 - length), request.HttpContext.RequestAborted);
                if (read == 0)
                    break;
                length += read;
            }
            if (length > maxBytes)
                return (null, Refused(StatusCodes.Status413PayloadTooLarge, "The form is too large."));
            // Parse decodes into new strings, so the form outlives the buffer returned below.
            var form = FormFields.Parse(buffer.AsSpan(0, length));
            return form is null
                ? (null, Refused(StatusCodes.Status400BadRequest, "The form has too many fields."))
                : (form, null);
        }
        catch (BadHttpRequestException e)
        {
            return e.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? (null, Refused(StatusCodes.Status413PayloadTooLarge, "The form is too large."))
                : (null, Refused(StatusCodes.Status400BadRequest, "The form could not be read."));
        }
        catch (IOException)
        {
            return (null, Refused(StatusCodes.Status400BadRequest, "The form could not be read."));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static ErrorResult Refused(int status, string text) =>
        ErrorResult.Single(status, "The request was refused.", "form", text);
}
