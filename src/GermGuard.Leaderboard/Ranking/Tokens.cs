using System.Security.Cryptography;
using System.Text;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>Player tokens: 256 random bits, URL-safe base64 without padding (43 characters).</summary>
internal static class Tokens
{
    public const int Length = 43;

    /// <summary>A fresh token.</summary>
    public static string New()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>True when <paramref name="token"/> has the shape of a token we hand out.</summary>
    public static bool IsWellFormed(ReadOnlySpan<char> token)
    {
        if (token.Length != Length)
            return false;
        foreach (var c in token)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
                return false;
        }
        return true;
    }

    /// <summary>What is stored in place of the token: the SHA-256 of its text.</summary>
    public static byte[] Hash(string token) => SHA256.HashData(Encoding.ASCII.GetBytes(token));
}
