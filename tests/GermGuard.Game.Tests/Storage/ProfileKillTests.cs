/*
 * Runs several lanes side by side, each with its own folder, in which it starts a child, kills it
 * and opens the profile left behind, round after round. The lanes share one Tally, whose counters
 * are changed through Interlocked and whose notes are guarded by a lock. The number found in one
 * round becomes the least the next may hold. The verdict comes after all lanes have ended, so a
 * failing run still prints its full figures first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using GermGuard.Game.Storage;
using Xunit.Abstractions;

namespace GermGuard.Game.Tests.Storage;

/// <summary>
/// Nothing lost: a child process writes numbered frames and acknowledges each one after its save
/// returned; it is killed at random moments, and every time the profile must load quietly, hold
/// at least the last acknowledged number, and hold one whole frame (no mix of two).
/// </summary>
public sealed class ProfileKillTests(ITestOutputHelper output)
{
    /// <summary>
    /// Tested before each round, so lanes already under way may pass it: with four lanes the count
    /// can end at 403.
    /// </summary>
    private const int KillTarget = 400;

    private sealed class Tally
    {
        /// <summary>
        /// Fields and not properties, because Interlocked needs a reference to them.
        /// </summary>
        public int Kills, KillsMidLoop, KillsMidSave, FailedLoads, LostWrites, TornFrames, ChildFaults;
        public long Acknowledged;
        public readonly List<string> Notes = new();

        public void Note(string text)
        {
            // Only the notes stop at 20; the counters go on.
            lock (Notes) if (Notes.Count < 20) Notes.Add(text);
        }
    }

    [Fact]
    public void A_profile_killed_at_random_moments_always_loads_with_every_acknowledged_write()
    {
        // Reading the property asserts that the host is there, before any lane starts.
        string hostDll = KillHostChild.HostDll;
        // Zero or less runs no round at all, and the test then fails on its minimum of kills.
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("GERMGUARD_KILL_SECONDS"),
            NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 20;
        // Half the processors, as each lane also keeps a child busy: 1 gives 1 lane, 6 give 3, 16
        // give 4.
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        int seed = Environment.TickCount;
        var tally = new Tally();
        var clock = Stopwatch.StartNew();

        // Random is not thread-safe, so each lane gets its own, seeded apart from the others.
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
            RunLane(hostDll, new Random(seed + lane), tally, () => clock.Elapsed.TotalSeconds < seconds && Volatile.Read(ref tally.Kills) < KillTarget));

        output.WriteLine($"kill loop: {tally.Kills} kills ({tally.KillsMidLoop} mid-loop, {tally.KillsMidSave} inside a save) in {clock.Elapsed.TotalSeconds:F1} s over {lanes} lanes, " +
            $"seed {seed}; {tally.Acknowledged} acknowledged writes; failed loads {tally.FailedLoads}, " +
            $"lost acknowledged writes {tally.LostWrites}, torn frames {tally.TornFrames}, child faults {tally.ChildFaults}");
        foreach (var note in tally.Notes) output.WriteLine("  " + note);

        Assert.Equal(0, tally.FailedLoads);
        Assert.Equal(0, tally.LostWrites);
        Assert.Equal(0, tally.TornFrames);
        Assert.Equal(0, tally.ChildFaults);
        // With no kills the four checks above would pass without having tested anything.
        Assert.True(tally.Kills >= 20, $"only {tally.Kills} kills: the loop did not run");
        Assert.True(tally.KillsMidLoop >= 10, $"only {tally.KillsMidLoop} kills landed while writing");
    }

    private static void RunLane(string hostDll, Random random, Tally tally, Func<bool> goOn)
    {
        // Kept for the whole lane: each child carries on from what the last kill left.
        using var folder = new TempFolder();
        int stored = 0;
        while (goOn())
        {
            int pid, lastAck;
            using (var child = KillHostChild.Start(folder.Path))
            {
                // Taken now, since the process object is disposed before the number is needed to
                // find its temporary files.
                pid = child.Process.Id;
                bool midLoop = random.NextDouble() >= 0.15;
                if (!midLoop)
                {
                    // Some kills land while the child is still opening the profile.
                    Thread.Sleep(random.Next(0, 120));
                }
                else if (!child.FirstAck.Wait(TimeSpan.FromSeconds(15)))
                {
                    Interlocked.Increment(ref tally.ChildFaults);
                    tally.Note("a child never acknowledged a write: " + child.Errors);
                }
                else
                {
                    // Sleep works in whole milliseconds; the spin spreads the kills over the
                    // fractions between them, so they land at different points of a save.
                    Thread.Sleep(random.Next(0, 30));
                    SpinFor(random.Next(0, 1000));
                }
                bool ranOut = child.Kill();
                Interlocked.Increment(ref tally.Kills);
                if (midLoop && child.Acks > 0) Interlocked.Increment(ref tally.KillsMidLoop);
                Interlocked.Add(ref tally.Acknowledged, child.Acks);
                // Kill has waited for the exit and for the output already sent, so this is final.
                // It is -1 if nothing was acknowledged, and Math.Max then keeps the stored number.
                lastAck = child.LastAck;
                if (ranOut || child.Errors.Length > 0)
                {
                    Interlocked.Increment(ref tally.ChildFaults);
                    tally.Note($"child exited by itself or complained (code {child.Process.ExitCode}): {child.Errors}");
                }
            }
            // A temporary file of this child left behind means the kill cut a save short before its rename.
            if (Directory.GetFiles(folder.Path, $"{JsonFilePrefs.FileName}.tmp-{pid}-*").Length > 0) Interlocked.Increment(ref tally.KillsMidSave);
            // With 120 stored and 135 acknowledged, the profile must hold 135 or more; 136 is
            // fine, saved but killed before it was acknowledged.
            stored = Check(folder.Path, Math.Max(stored, lastAck), tally);
        }
    }

    /// <summary>Opens the profile as the game would and returns the number it holds.</summary>
    private static int Check(string folder, int atLeast, Tally tally)
    {
        var log = new List<string>();
        JsonFilePrefs prefs;
        try
        {
            prefs = JsonFilePrefs.Open(folder, log.Add);
        }
        catch (Exception e)
        {
            Interlocked.Increment(ref tally.FailedLoads);
            tally.Note("open threw: " + e.Message);
            return atLeast;
        }
        if (log.Count > 0)
        {
            Interlocked.Increment(ref tally.FailedLoads);
            tally.Note("open said: " + string.Join(" | ", log));
        }
        int n = prefs.GetInt("COUNTER");
        if (n < atLeast)
        {
            Interlocked.Increment(ref tally.LostWrites);
            tally.Note($"profile holds {n}, {atLeast} was acknowledged");
        }
        string text = n.ToString(CultureInfo.InvariantCulture);
        // Frame 7 must hold "note-7", 3.5 and "tok-7". At 0 no frame was saved yet, so there is
        // nothing to compare.
        if (n > 0 && (prefs.GetString("NOTE") != "note-" + text || prefs.GetFloat("HALF") != n / 2f
            || prefs.GetString("token") != "tok-" + text))
        {
            Interlocked.Increment(ref tally.TornFrames);
            tally.Note($"frame {n} is not whole");
        }
        return n;
    }

    private static void SpinFor(int microseconds)
    {
        // Multiplying first keeps the precision: 500 microseconds at 10,000,000 ticks a second
        // give 5,000 ticks.
        long until = Stopwatch.GetTimestamp() + microseconds * Stopwatch.Frequency / 1_000_000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }
}
