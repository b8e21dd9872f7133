using System.Collections.Concurrent;
using System.Security.Cryptography;
using GermGuard.Art;

namespace GermGuard.Leaderboard.Page;

/// <summary>
/// The game's flags, medals and achievement badges as PNG files, each drawn once on first request and kept. Only
/// those pictures are served: a page has no business asking the service to draw anything else.
/// </summary>
internal static class ArtFiles
{
    private static readonly ConcurrentDictionary<string, Lazy<(byte[] Png, string Tag)>> Drawn = new();

    /// <summary>True when <paramref name="name"/> ("flag.12", "medal.1") is a picture the page may show.</summary>
    public static bool Serves(string name) =>
        (name.StartsWith("flag.", StringComparison.Ordinal) || name.StartsWith("medal.", StringComparison.Ordinal)
            || Achievements.AchievementPage.Shows(name))
        && ArtLibrary.All.ContainsKey(name);

    /// <summary>The PNG of <paramref name="name"/> and its entity tag; the caller checks <see cref="Serves"/>.</summary>
    public static (byte[] Png, string Tag) Get(string name) =>
        Drawn.GetOrAdd(name, n => new Lazy<(byte[], string)>(() =>
        {
            var png = Png.Encode(ArtLibrary.All[n].Render());
            return (png, "\"" + Convert.ToHexStringLower(SHA256.HashData(png).AsSpan(0, 12)) + "\"");
        })).Value;

    /// <summary>The flag picture of country <paramref name="flag"/>, or null when it has none.</summary>
    public static string? FlagOf(int flag) => flag > 0 && Serves("flag." + flag) ? "flag." + flag : null;
}
