/*
 * Checks the bank's clips as plain 16-bit samples at 44100 a second, with no audio device: which
 * names exist, how long each clip runs, its peak, offset, loudness and edges, and how the music
 * joins its own start. Tests that only read share one static bank, while those that empty a bank
 * or compare two makings build their own. The theories take their names from the bank through
 * static members, so a new clip falls under the general rules without a new row here.
 */
using GermGuard.Desktop.Audio;

namespace GermGuard.Desktop.Tests;

public sealed class AudioSoundBankTests
{
    // One bank for the whole class: the music takes a moment to make.
    private static readonly SoundBank Bank = new();

    private const int MinusOneDbfs = 29204; // 32767 x 10^(-1/20)

    public static TheoryData<string> AllNames() => new(new SoundBank().Names);

    [Fact]
    public void A_bank_without_a_device_lets_go_of_its_samples_and_keeps_every_length()
    {
        // A bank of its own, because dropping the samples of the shared one would pull them from
        // under the other tests.
        var bank = new SoundBank();
        bank.MakeAll();
        // Taken while the samples are still held, so the loop below compares each length before
        // and after the drop, exactly and without tolerance.
        var lengths = bank.Names.ToDictionary(n => n, bank.Length);
        Assert.True(bank.SampleBytes > 1_000_000, $"{bank.SampleBytes} bytes of samples");
        bank.KeepLengthsOnly();
        Assert.Equal(0, bank.SampleBytes);
        foreach (var (name, seconds) in lengths) Assert.Equal(seconds, bank.Length(name));
        // Checked a second time because asking for a length must not bring the samples back.
        Assert.Equal(0, bank.SampleBytes);
    }

    /// <summary>
    /// Loops are left out: their ends must meet each other, where a one-shot has to fade to
    /// silence.
    /// </summary>
    public static TheoryData<string> OneShots() => new(new SoundBank().Names.Where(n => !new SoundBank().IsLoop(n)));

    [Theory]
    // The menu's clips, by the names the game asks for.
    [InlineData("click")]
    [InlineData("background")]
    [InlineData("buy_coin")]
    [InlineData("level_up")]
    [InlineData("game_over")]
    [InlineData("progress")]
    [InlineData("mask_error")]
    [InlineData("mask_complete")]
    [InlineData("tap_error")]
    [InlineData("refuse")]
    [InlineData("spray")]
    [InlineData("shield")]
    [InlineData("lightning")]
    [InlineData("alert")]
    [InlineData("coin")]
    // Virus and character voices.
    [InlineData("virus.smash")]
    [InlineData("virus.burst")]
    [InlineData("virus.hit")]
    [InlineData("virus.idle1")]
    [InlineData("virus.idle7")]
    [InlineData("sneeze.girl")]
    [InlineData("sneeze.boy")]
    [InlineData("fall")]
    [InlineData("dizzy")]
    [InlineData("scared")]
    public void The_game_finds_every_clip_it_names(string name)
    {
        Assert.Contains(name, Bank.Names);
        Assert.True(Bank.Contains(name));
    }

    [Fact]
    public void An_unknown_name_is_reported_not_invented()
    {
        Assert.False(Bank.Contains("virus.idle8"));
        // An unknown name gets a plain false here, while asking for its samples throws.
        Assert.False(Bank.IsLoop("nothing"));
        Assert.Throws<KeyNotFoundException>(() => Bank.Samples("nothing"));
    }

    [Fact]
    public void Only_the_music_loops()
    {
        // Compares the whole sequence, so a second loop fails just as a missing one does.
        Assert.Equal(["background"], Bank.Names.Where(Bank.IsLoop));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_has_sound_of_a_sensible_length(string name)
    {
        var samples = Bank.Samples(name);
        // Nine decimals is far finer than one sample (about 0.0000227 s), so a length off by a
        // single sample fails.
        Assert.Equal(samples.Length / 44100.0, Bank.Length(name), 9);
        if (Bank.IsLoop(name)) Assert.InRange(Bank.Length(name), 20, 40);
        else Assert.InRange(Bank.Length(name), 0.05, 2.0);
        // Widening to int first matters: Math.Abs on a short of -32768 throws, on an int it gives
        // 32768.
        Assert.True(samples.Max(s => Math.Abs((int)s)) > 3000, "clip is (nearly) silent");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Peak_stays_under_minus_one_dBFS_and_there_is_no_offset(string name)
    {
        var samples = Bank.Samples(name);
        Assert.InRange(samples.Max(s => Math.Abs((int)s)), 0, MinusOneDbfs);
        var mean = samples.Average(s => (double)s) / 32768;
        // 0.002 of full scale is about 65 sample steps either way.
        Assert.InRange(mean, -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_starts_and_ends_at_silence(string name)
    {
        var s = Bank.Samples(name);
        var peak = s.Max(v => Math.Abs((int)v));
        // 32 of 32768 is about -60 dBFS.
        Assert.InRange(Math.Abs((int)s[0]), 0, 32);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 32);
        // The edges rise and fall smoothly instead of jumping to full level: a click otherwise.
        Assert.InRange(s.Take(22).Max(v => Math.Abs((int)v)), 0, peak / 3);
        // The tail is held tighter and for longer than the start: 88 samples (2 ms) under a tenth
        // of the peak, against 22 (0.5 ms) under a third. A peak of 20000 allows 2000 here and
        // 6666 there.
        Assert.InRange(s.TakeLast(88).Max(v => Math.Abs((int)v)), 0, peak / 10);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Effects_sit_in_one_loudness_band(string name)
    {
        // Loudest 50 ms, in dBFS: a clip far outside the band would drown or vanish beside the others.
        var s = Bank.Samples(name);
        // 50 ms at 44100 a second. A clip shorter than this would get no window at all, leaving
        // best at 0 and its logarithm at minus infinity, which fails the band.
        var window = 2205;
        var best = 0.0;
        for (var from = 0; from + window <= s.Length; from += window / 4)
        {
            var sum = 0.0;
            for (var i = from; i < from + window; i++) sum += (double)s[i] * s[i];
            best = Math.Max(best, Math.Sqrt(sum / window) / 32768);
        }
        Assert.InRange(20 * Math.Log10(best), -21, -11);
    }

    [Fact]
    public void The_music_runs_from_its_last_sample_into_its_first_without_a_click()
    {
        var s = Bank.Samples("background");
        // A cut tail or a missing echo shows as one step at the joint far bigger than its neighbours.
        int Step(int i) => s[(i + s.Length) % s.Length] - s[(i - 1 + s.Length) % s.Length];
        // Step(0) is the first sample minus the last, since the index wraps round both ends of the
        // clip.
        var joint = Math.Abs(Step(0));
        var around = Enumerable.Range(1, 16).SelectMany(k => new[] { Math.Abs(Step(k)), Math.Abs(Step(-k)) }).Max();
        // The fixed 64 keeps a quiet joint from failing when its 32 neighbouring steps are nearly
        // flat; neighbours of at most 100 allow 264.
        Assert.InRange(joint, 0, 2 * around + 64);
    }

    [Fact]
    public void The_music_loop_is_a_whole_number_of_bars()
    {
        // 100 beats a minute, four beats a bar: the beat lands on the loop point.
        var beat = 44100 * 60 / 100;
        // A beat is 26460 samples and a bar 105840, or 2.4 s, so the 20 to 40 s allowed for a loop
        // means 9 to 16 bars.
        Assert.Equal(0, Bank.Samples("background").Length % (4 * beat));
    }

    [Fact]
    public void Every_clip_is_made_the_same_every_time()
    {
        var other = new SoundBank();
        foreach (var name in Bank.Names)
            Assert.True(Bank.Samples(name).AsSpan().SequenceEqual(other.Samples(name)), name);
    }

    [Fact]
    public void No_two_clips_are_the_same_sound()
    {
        var seen = new Dictionary<string, string>();
        foreach (var name in Bank.Names)
        {
            var s = Bank.Samples(name);
            // Length plus a rolling hash stands in for the samples, so no clip has to be compared
            // with each other one. Equal clips always give equal keys.
            var key = $"{s.Length}:{s.Aggregate(17L, (h, v) => h * 31 + v)}";
            Assert.False(seen.TryGetValue(key, out var twin), $"{name} is the same as {twin}");
            seen[key] = name;
        }
    }
}
