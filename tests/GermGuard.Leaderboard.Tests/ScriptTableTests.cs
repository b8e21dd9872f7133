namespace GermGuard.Leaderboard.Tests;

public sealed class ScriptTableTests
{
    /// <summary>
    /// The table checked in is the one Unicode's files give. After a Unicode update run this test
    /// with GERMGUARD_WRITE_SCRIPT_TABLE=1: it writes the table afresh.
    /// </summary>
    [SkippableFact]
    public void The_checked_in_script_table_is_the_one_unicode_data_gives()
    {
        Skip.IfNot(ScriptTableSource.Available, "Unicode's data files are not installed (Debian: apt-get install unicode-data)");
        var path = Path.Combine(RepoRoot(), "src", "GermGuard.Leaderboard", "Users", "ScriptTable.Data.cs");
        var generated = ScriptTableSource.Generate();
        if (Environment.GetEnvironmentVariable("GERMGUARD_WRITE_SCRIPT_TABLE") == "1")
            File.WriteAllText(path, generated);
        Assert.True(generated == File.ReadAllText(path), path + " differs from what Unicode's files give: regenerate it");
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GermGuard.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
