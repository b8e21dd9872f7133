using System.Buffers.Text;
using GermGuard.Leaderboard.Http;

namespace GermGuard.Leaderboard.Replays;

/// <summary>The optional "replay" field of an upload: the run's file in base64url (padding allowed).</summary>
internal static class ReplayField
{
    /// <summary>
    /// Largest upload body on the path that takes a replay: the rest of the form, and the largest
    /// file the verifier reads in base64url (4 characters per 3 bytes).
    /// </summary>
    public static int MaxBodyBytes(int maxFileBytes) => FormReader.MaxBodyBytes + (maxFileBytes + 2) / 3 * 4;

    /// <summary>The decoded file; null when the field was not sent or was refused (then the error is in <paramref name="errors"/>).</summary>
    public static byte[]? Read(FormFields form, int maxFileBytes, ErrorList errors)
    {
        if (!form.TryGet(ReplayTexts.Field, out var values))
            return null;
        if (values.Count != 1)
        {
            errors.Add(ReplayTexts.Field, Users.PlayerFields.Repeated(ReplayTexts.Field));
            return null;
        }
        var text = values[0];
        if (text.Length == 0 || text.Length > (maxFileBytes + 2) / 3 * 4 + 2)
        {
            errors.Add(ReplayTexts.Field, text.Length == 0 ? ReplayTexts.NotEncoded : ReplayTexts.TooLarge);
            return null;
        }
        // Checked before decoding: the decoder skips white space and throws on some lengths.
        var data = text.TrimEnd('=');
        if (text.Length - data.Length > 2 || data.Length % 4 == 1 || !data.All(IsBase64Url))
        {
            errors.Add(ReplayTexts.Field, ReplayTexts.NotEncoded);
            return null;
        }
        var file = new byte[data.Length * 3 / 4];
        if (!Base64Url.TryDecodeFromChars(data, file, out var length))
        {
            errors.Add(ReplayTexts.Field, ReplayTexts.NotEncoded);
            return null;
        }
        if (length > maxFileBytes)
        {
            errors.Add(ReplayTexts.Field, ReplayTexts.TooLarge);
            return null;
        }
        return length == file.Length ? file : file[..length];
    }

    private static bool IsBase64Url(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_';
}
