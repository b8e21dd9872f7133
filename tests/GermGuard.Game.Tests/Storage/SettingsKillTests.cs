using System.Diagnostics;
using System.Globalization;
using GermGuard.Game.Storage;
using Xunit.Abstractions;

namespace GermGuard.Game.Tests.Storage;

/// <summary>
/// The settings under kill: a child saves the window's place again and again and prints each
/// number once its save returned; killed at random moments, the next start must read the
/// settings quietly, with the last acknowledged number or a later one, a whole backup beside
/// them, and no temporary file of the dead writer left behind.
/// </summary>
public sealed class SettingsKillTests(ITestOutputHelper output)
{
    [Fact]
    public void Settings_killed_at_random_moments_keep_their_backup_and_leave_no_temporary_file()
    {
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("GERMGUARD_KILL_SECONDS"),
            NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 12;
        var random = new Random(Environment.TickCount);
        using var folder = new TempFolder();
        string file = folder.File(SettingsFile.FileName);
        int kills = 0, missingBackups = 0, tempsLeft = 0, badLoads = 0, lost = 0, torn = 0, acked = 0;
        var notes = new List<string>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && kills < 200)
        {
            int lastAck = RunAndKill(folder.Path, random, out string errors);
            if (errors.Length > 0) notes.Add("child: " + errors);
            kills++;
            acked = Math.Max(acked, lastAck);
            // The backup is checked before anything reads (and so repairs) the folder.
            if (acked >= 2 && !File.Exists(file + ".bak")) missingBackups++;

            var log = new List<string>();
            var settings = SettingsFile.Load(folder.Path, log.Add);
            if (log.Count > 0) { badLoads++; notes.Add(string.Join(" | ", log)); }
            int n = settings.Window.X ?? 0;
            if (n < acked) { lost++; notes.Add($"holds {n}, {acked} was acknowledged"); }
            if (settings.Window.Y != -n && n > 0) torn++;
            int left = Directory.GetFiles(folder.Path, SettingsFile.FileName + ".tmp-*").Length;
            if (left > 0) { tempsLeft++; notes.Add($"{left} temporary files left after a start"); }
        }

        output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F1} s, last acknowledged {acked}; backup missing {missingBackups}, " +
            $"temporary files left {tempsLeft}, loads that complained {badLoads}, lost {lost}, torn {torn}");
        foreach (var note in notes.Take(10)) output.WriteLine("  " + note);
        Assert.True(kills >= 20 && acked >= 20, $"the loop hardly ran: {kills} kills, {acked} saves");
        Assert.Equal((0, 0, 0, 0, 0), (missingBackups, tempsLeft, badLoads, lost, torn));
    }

    private static int RunAndKill(string folder, Random random, out string errors)
    {
        using var child = KillHostChild.Start("--settings", folder);
        child.FirstAck.Wait(TimeSpan.FromSeconds(15));
        // Saves follow one another without a pause: most kills land inside one.
        long until = Stopwatch.GetTimestamp() + random.Next(0, 20_000) * Stopwatch.Frequency / 1_000_000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
        child.Kill();
        errors = child.ErrorText;
        return Volatile.Read(ref child.LastAck);
    }
}
