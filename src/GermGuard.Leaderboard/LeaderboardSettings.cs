using Microsoft.Extensions.Configuration;

namespace GermGuard.Leaderboard;

/// <summary>The settings one running service uses: its database file and its options.</summary>
internal sealed record LeaderboardSettings(string DatabasePath, LeaderboardOptions Options)
{
    public int MaxFlag => Options.MaxFlag;

    /// <summary>Where the database lives when no path is given: the game's data folder.</summary>
    public static string DefaultDatabasePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(root, "germguard", "leaderboard.db");
    }

    /// <summary>Reads the "Leaderboard" section (command line, environment, settings files).</summary>
    public static LeaderboardSettings From(IConfiguration configuration)
    {
        var section = configuration.GetSection("Leaderboard");
        var options = new LeaderboardOptions();
        section.Bind(options);
        var db = section["Db"];
        return new LeaderboardSettings(string.IsNullOrWhiteSpace(db) ? DefaultDatabasePath() : db, options);
    }

    /// <summary>Refuses settings that cannot work, with a line that says which.</summary>
    public void Validate()
    {
        if (MaxFlag < 0)
            throw new ArgumentException("MaxFlag must be 0 or more.");
        if (Options.CreatePermitsPerMinute < 0 || Options.UpdatePermitsPerMinute < 0)
            throw new ArgumentException("Rate limits must be 0 (off) or more.");
        if (string.IsNullOrWhiteSpace(DatabasePath))
            throw new ArgumentException("The database path is empty.");
    }
}
