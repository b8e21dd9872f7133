namespace GermGuard.Desktop.Audio;

/// <summary>
/// Every sound of the game, synthesised by code: 16-bit mono PCM at 44,100 Hz. The same build
/// always gives the same samples. Clips are made on first use and kept; the bank is safe to
/// share between threads.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Sample rate of every clip.</summary>
    public const int SampleRate = Dsp.Rate;

    /// <summary>The highest sample any clip reaches, as a fraction of full scale (about -1.2 dBFS).</summary>
    public const double PeakLimit = 0.87;

    // Loudness targets in dBFS: for short effects the loudest 50 ms, for loops the whole clip.
    // Sounds that repeat a lot (clicks, coins, bursts) sit lower than the big moments.
    private static readonly (string Name, Func<float[]> Make, double Loudness, bool Loop)[] Recipes =
    [
        Clip("click", EffectClips.Click, -17),
        ("background", MusicLoop.Render, -21, true),
        Clip("buy_coin", EffectClips.BuyCoin, -14),
        Clip("level_up", EffectClips.LevelUp, -13),
        Clip("game_over", EffectClips.GameOver, -13),
        Clip("progress", EffectClips.Progress, -15),
        Clip("mask_error", EffectClips.MaskError, -15),
        Clip("mask_complete", EffectClips.MaskComplete, -15),
        Clip("tap_error", EffectClips.TapError, -17),
        Clip("refuse", EffectClips.Refuse, -19),
        Clip("spray", BoosterClips.Spray, -15),
        Clip("shield", BoosterClips.Shield, -14),
        Clip("lightning", BoosterClips.Lightning, -13),
        Clip("alert", EffectClips.Alert, -15),
        Clip("coin", EffectClips.Coin, -17),
        Clip("virus.smash", CreatureClips.Smash, -15),
        Clip("virus.burst", CreatureClips.Burst, -17),
        Clip("virus.hit", CreatureClips.Hit, -15),
        Clip("virus.idle1", () => CreatureClips.Idle(1), -18),
        Clip("virus.idle2", () => CreatureClips.Idle(2), -18),
        Clip("virus.idle3", () => CreatureClips.Idle(3), -18),
        Clip("virus.idle4", () => CreatureClips.Idle(4), -18),
        Clip("virus.idle5", () => CreatureClips.Idle(5), -18),
        Clip("virus.idle6", () => CreatureClips.Idle(6), -18),
        Clip("virus.idle7", () => CreatureClips.Idle(7), -18),
        Clip("sneeze.girl", () => CharacterClips.Sneeze(girl: true), -14),
        Clip("sneeze.boy", () => CharacterClips.Sneeze(girl: false), -14),
        Clip("scared", CharacterClips.Scared, -15),
        Clip("fall", CharacterClips.Fall, -14),
        Clip("dizzy", CharacterClips.Dizzy, -17),
    ];

    // A short clip is made in double precision, then mastered in single like the music (whose
    // buses would take 40 MB more in double): 24 bits carried, 16 bits out.
    private static (string, Func<float[]>, double, bool) Clip(string name, Func<double[]> make, double loudness) =>
        (name, () => Array.ConvertAll(make(), x => (float)x), loudness, false);

    private readonly Dictionary<string, (Func<float[]> Make, double Loudness, bool Loop)> _recipes;
    private readonly Dictionary<string, short[]> _made = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _lengths = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public SoundBank()
    {
        _recipes = new(StringComparer.Ordinal);
        foreach (var r in Recipes) _recipes.Add(r.Name, (r.Make, r.Loudness, r.Loop));
        Names = Recipes.Select(r => r.Name).ToArray();
    }

    /// <summary>Every clip name, in a fixed order.</summary>
    public IReadOnlyCollection<string> Names { get; }

    /// <summary>True when the bank has a clip of this name.</summary>
    public bool Contains(string name) => _recipes.ContainsKey(name);

    /// <summary>The clip's samples (shared: do not write to them). Throws for an unknown name.</summary>
    public short[] Samples(string name)
    {
        lock (_lock)
        {
            if (_made.TryGetValue(name, out var done)) return done;
            if (!_recipes.TryGetValue(name, out var recipe))
                throw new KeyNotFoundException($"no sound called '{name}'");
            var samples = Master(recipe.Make(), recipe.Loudness, recipe.Loop);
            _made.Add(name, samples);
            return samples;
        }
    }

    /// <summary>Length of the clip in seconds (known without the samples once they were made and let go).</summary>
    public double Length(string name)
    {
        lock (_lock)
            if (_lengths.TryGetValue(name, out var seconds)) return seconds;
        return (double)Samples(name).Length / SampleRate;
    }

    /// <summary>Bytes of samples the bank holds now.</summary>
    public long SampleBytes
    {
        get
        {
            lock (_lock) return _made.Values.Sum(s => s.LongLength * sizeof(short));
        }
    }

    /// <summary>
    /// Lets go of every clip's samples and keeps only their lengths (which the game's timing
    /// needs): with no sound device nothing will ever play them.
    /// </summary>
    public void KeepLengthsOnly()
    {
        lock (_lock)
        {
            foreach (var (name, samples) in _made) _lengths[name] = (double)samples.Length / SampleRate;
            _made.Clear();
        }
    }

    /// <summary>True for clips made to repeat seamlessly (the music).</summary>
    public bool IsLoop(string name) => _recipes.TryGetValue(name, out var r) && r.Loop;

    /// <summary>Makes every clip now, so nothing is synthesised later in the middle of play.</summary>
    public void MakeAll()
    {
        foreach (var name in Names) Samples(name);
    }

    // Works in place: every recipe hands over a buffer of its own.
    private static short[] Master(float[] x, double loudnessDb, bool loop)
    {
        if (loop) RemoveMean(x);
        else
        {
            BlockDc(x);
            Fade(x, Dsp.Samples(0.001), Dsp.Samples(0.015));
        }
        var loudness = loop ? Rms(x, 0, x.Length) : MaxWindowRms(x, Dsp.Samples(0.05));
        var peak = 0.0;
        foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
        var gain = loudness > 0 ? Dsp.Db(loudnessDb) / loudness : 1;
        if (peak * gain > PeakLimit) gain = PeakLimit / peak;
        var pcm = new short[x.Length];
        for (var i = 0; i < x.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(x[i] * gain * 32767), -32767, 32767);
        return pcm;
    }

    /// <summary>A gentle high-pass (about 14 Hz) so no clip carries an offset.</summary>
    private static void BlockDc(float[] x)
    {
        double x1 = 0, y1 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var y = x[i] - x1 + 0.998 * y1;
            x1 = x[i];
            y1 = y;
            x[i] = (float)y;
        }
    }

    private static void RemoveMean(float[] x)
    {
        var sum = 0.0;
        foreach (var v in x) sum += v;
        var mean = x.Length > 0 ? sum / x.Length : 0;
        for (var i = 0; i < x.Length; i++) x[i] = (float)(x[i] - mean);
    }

    /// <summary>Smooth fades at both ends: a clip always starts and stops at silence, without a click.</summary>
    private static void Fade(float[] x, int fadeIn, int fadeOut)
    {
        for (var i = 0; i < fadeIn && i < x.Length; i++) x[i] *= (float)Dsp.Smooth((double)i / fadeIn);
        for (var i = 0; i < fadeOut && i < x.Length; i++) x[x.Length - 1 - i] *= (float)Dsp.Smooth((double)i / fadeOut);
    }

    private static double Rms(float[] x, int from, int count)
    {
        var sum = 0.0;
        for (var i = from; i < from + count; i++) sum += (double)x[i] * x[i];
        return count > 0 ? Math.Sqrt(sum / count) : 0;
    }

    private static double MaxWindowRms(float[] x, int window)
    {
        if (x.Length <= window) return Rms(x, 0, x.Length);
        var best = 0.0;
        for (var from = 0; from + window <= x.Length; from += window / 4)
            best = Math.Max(best, Rms(x, from, window));
        return best;
    }
}
