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
        var file = new byte[Base64Url.GetMaxDecodedLength(text.Length)];
        if (!Base64Url.TryDecodeFromChars(text, file, out var length))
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
}
