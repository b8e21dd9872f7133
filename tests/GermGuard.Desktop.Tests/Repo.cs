/*
 * Finds the repository root by climbing from the test binaries' folder until a folder holds the
 * solution file, and throws if none does.
 */
namespace GermGuard.Desktop.Tests;

internal static class Repo
{
    /// <summary>The repository's root folder (the one with GermGuard.slnx).</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GermGuard.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
