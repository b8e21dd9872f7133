using System.Reflection;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// The build folders of the programs the tests start as processes (the build writes them into
/// this assembly): each program runs from its own folder, with the files laid out as its build
/// laid them out, in Debug and in Release alike.
/// </summary>
internal static class Programs
{
    /// <summary>The folder of the game (GermGuard.dll and its apphost).</summary>
    public static string Game => Folder("GermGuard");

    /// <summary>The folder of the standalone leaderboard service.</summary>
    public static string Service => Folder("GermGuard.Leaderboard");

    private static string Folder(string assembly) =>
        typeof(Programs).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ProgramFolder:" + assembly)?.Value
        ?? throw new InvalidOperationException($"the build named no folder for {assembly}");
}
