using GermGuard.Engine;

namespace GermGuard.Game.Replays;

/// <summary>How a recorded level ended.</summary>
public enum ReplayOutcome : byte { Won, Lost, Left }

/// <summary>A profile entry as the level began with it: an int, a float or a text.</summary>
public readonly record struct ProfileEntry(string Key, PrefKind Kind, int Int, float Float, string Text)
{
    public static ProfileEntry Of(IPrefs prefs, string key) => prefs.KindOf(key) switch
    {
        PrefKind.Int => new(key, PrefKind.Int, prefs.GetInt(key), 0f, ""),
        PrefKind.Float => new(key, PrefKind.Float, 0, prefs.GetFloat(key), ""),
        _ => new(key, PrefKind.Text, 0, 0f, prefs.GetString(key)),
    };

    public void WriteTo(IPrefs prefs)
    {
        switch (Kind)
        {
            case PrefKind.Int: prefs.SetInt(Key, Int); break;
            case PrefKind.Float: prefs.SetFloat(Key, Float); break;
            default: prefs.SetString(Key, Text); break;
        }
    }
}

/// <summary>
/// Everything a level read when it began: the game that played it, the level's seed, the
/// profile (every entry but the sealed ones: level, meters, supplies, the chosen character, mask
/// and skin among them), the screen, the display options, and the clock and input as they stood
/// at the start of the frame the start button was pressed in, and the sounds' clock and lengths.
/// </summary>
public sealed record ReplayHeader
{
    public required string GameVersion { get; init; }
    public required int Seed { get; init; }
    /// <summary>Levels won when the level began (LEVELNUM): the level played is one more.</summary>
    public required int Level { get; init; }
    public required int Energy { get; init; }
    public required int Immunity { get; init; }
    public required int ScreenWidth { get; init; }
    public required int ScreenHeight { get; init; }
    public required string Language { get; init; }
    public required float TextScale { get; init; }
    public required bool ReduceFlashing { get; init; }
    public required ClockState Clock { get; init; }
    /// <summary>The input's carried state (<see cref="InputState.Save"/>), opaque here.</summary>
    public required byte[] Input { get; init; }
    public required IReadOnlyList<ProfileEntry> Profile { get; init; }
    /// <summary>The id of the last object made before the press (ids seed a copy's particles).</summary>
    public long LastObjectId { get; init; }
    /// <summary>The audio clock at the press (sounds are timed by it).</summary>
    public double AudioNow { get; init; }
    /// <summary>The clip lengths the host reported: a virus leaves the scene once its sound is over.</summary>
    public IReadOnlyList<(string Clip, double Seconds)> ClipLengths { get; init; } = [];

    /// <summary>A profile entry's int, 0 when absent (supplies, choices).</summary>
    public int ProfileInt(string key)
    {
        foreach (var e in Profile)
            if (e.Key == key && e.Kind == PrefKind.Int) return e.Int;
        return 0;
    }
}

/// <summary>One frame: its real time in seconds and the raw input fed before it.</summary>
public sealed record ReplayFrame(float FrameTime, IReadOnlyList<InputEvent> Events);

/// <summary>
/// How the recorded run ended: the outcome, the levels won after it (LEVELNUM), the digest of
/// the final state and one digest per simulated second, so a divergence is found to the second.
/// </summary>
public sealed record ReplayEnd(ReplayOutcome Outcome, int LevelReached, ulong FinalDigest, IReadOnlyList<ulong> SecondDigests);

/// <summary>A recorded level: header, frames from the start button's press to the level's end, and its end.</summary>
public sealed record ReplayFile(ReplayHeader Header, IReadOnlyList<ReplayFrame> Frames, ReplayEnd End)
{
    /// <summary>The file's bytes (<see cref="ReplayFormat"/>).</summary>
    public byte[] ToBytes() => ReplayFormat.Write(this);

    /// <summary>Reads a file; throws <see cref="ReplayFormatException"/> for anything but a sound one.</summary>
    public static ReplayFile Parse(ReadOnlySpan<byte> bytes) => ReplayFormat.Read(bytes);
}

/// <summary>A replay file that cannot be read: damaged, truncated, too big, of an unknown version, or longer than its level can last.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
