using System.Security.Cryptography;
using System.Text;

namespace GermGuard.Leaderboard.Bench;

/// <summary>Seeded players get tokens the load scripts can know: URL-safe base64 of SHA-256("seed:i").</summary>
internal static class BenchTokens
{
    public static string Of(int i)
    {
        var bytes = SHA256.HashData(Encoding.ASCII.GetBytes("seed:" + i));
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
