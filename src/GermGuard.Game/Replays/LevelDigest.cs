using GermGuard.Engine;
using GermGuard.Game.Level;
using GermGuard.Game.Profile;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Replays;

/// <summary>
/// A 64-bit digest (FNV-1a) of what a level is made of at one moment: game time, the meters and
/// the stock in the profile, the level controller's flags, the spawner's counts, and the place of
/// every virus in flight, each number by its exact bits. Two runs with the same digest every
/// second played the same level; a different one says in which second they parted.
/// </summary>
public static class LevelDigest
{
    private static readonly string[] Keys =
    [
        ProfileKeys.LEVELNUM, ProfileKeys.ENERGYLEVEL, ProfileKeys.IMMUNITETLEVEL, ProfileKeys.COIN,
        ProfileKeys.ALCHOHOL, ProfileKeys.VACCINE, ProfileKeys.PROTEIN, ProfileKeys.SPRAY, ProfileKeys.SHIELD,
        ProfileKeys.LIGHTNING, ProfileKeys.MASK, ProfileKeys.MASKDROPPED,
    ];

    public static ulong Of(World world)
    {
        var h = new Fnv();
        h.Add(BitConverter.DoubleToInt64Bits(world.Time.Time));
        foreach (var key in Keys) h.Add(world.Prefs.GetInt(key));
        if (world.FindByType<GamePlay_Control>() is { } gp)
        {
            h.Add(gp.energy);
            h.Add(gp.immunitet);
            h.Add((gp.vaccine ? 1 : 0) | (gp.protein ? 2 : 0) | (gp.spray ? 4 : 0) | (gp.shield ? 8 : 0) | (gp.lightning ? 16 : 0)
                  | (gp.booster ? 32 : 0) | (gp.gameover ? 64 : 0) | (gp.levelup ? 128 : 0) | (gp.tap_on_buttons ? 256 : 0));
        }
        if (world.FindByType<Virus_Smash>() is { } spawner)
        {
            h.Add(spawner.smashed);
            h.Add(spawner.VIRUS_TOTAL_COUNT);
            h.Add(spawner.current_count);
        }
        foreach (var b in world.BehavioursNamed(nameof(Moving)))
        {
            if (b.GameObject.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            var p = b.GameObject.Transform.Position;
            h.Add(BitConverter.SingleToInt32Bits(p.X));
            h.Add(BitConverter.SingleToInt32Bits(p.Y));
            h.Add(BitConverter.SingleToInt32Bits(p.Z));
        }
        return h.Value;
    }

    internal struct Fnv
    {
        public ulong Value = 14695981039346656037UL;

        public Fnv() { }

        public void Add(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                Value ^= (byte)(v >> (8 * i));
                Value *= 1099511628211UL;
            }
        }
    }
}

/// <summary>
/// Follows one level from its start, the same way while it is recorded and while it is played
/// again: a digest at each whole second of game time since the start, and how and when it ended
/// (won: the level was paid; lost: immunity ran out; left: the level is no longer in play).
/// Each digest also folds in a trace of every frame so far (its time, the meters, the count and
/// what the input showed the game), so a smash a frame later or a pixel off shows even when the
/// state a second later is the same.
/// </summary>
public sealed class LevelWatch(World world, int levelsWon)
{
    private readonly double _start = world.Time.Time;
    private readonly List<ulong> _seconds = new();
    private readonly GamePlay_Control? _gp = world.FindByType<GamePlay_Control>();
    private readonly Virus_Smash? _spawner = world.FindByType<Virus_Smash>();
    private LevelDigest.Fnv _trace = new();

    public IReadOnlyList<ulong> SecondDigests => _seconds;

    /// <summary>Game seconds since the level began.</summary>
    public double Seconds => world.Time.Time - _start;

    /// <summary>Called after every frame of the level; the outcome once it has ended, else null.</summary>
    public ReplayOutcome? AfterFrame()
    {
        Trace();
        while (Seconds >= _seconds.Count + 1) _seconds.Add(Digest());
        return Ended();
    }

    private void Trace()
    {
        var input = world.Input;
        _trace.Add(BitConverter.DoubleToInt64Bits(world.Time.Time));
        _trace.Add(((long)(_gp?.energy ?? 0) << 32) | (uint)(_gp?.immunitet ?? 0));
        _trace.Add(_spawner?.smashed ?? 0);
        _trace.Add(((long)BitConverter.SingleToInt32Bits(input.PointerPosition.X) << 32) | (uint)BitConverter.SingleToInt32Bits(input.PointerPosition.Y));
        foreach (var t in input.Touches)
            _trace.Add(((long)BitConverter.SingleToInt32Bits(t.Position.X) << 32) | (uint)BitConverter.SingleToInt32Bits(t.Position.Y));
    }

    private ulong Digest()
    {
        var h = new LevelDigest.Fnv();
        h.Add((long)LevelDigest.Of(world));
        h.Add((long)_trace.Value);
        return h.Value;
    }

    private ReplayOutcome? Ended()
    {
        if (world.Prefs.GetInt(ProfileKeys.LEVELNUM) > levelsWon) return ReplayOutcome.Won;
        if (_gp is null || _gp.GameObject.IsDestroyed) return ReplayOutcome.Left;
        if (_gp.gameover) return ReplayOutcome.Lost;
        return _gp.GameHub?.Progressing_Level is { canstartlevel: true } ? null : ReplayOutcome.Left;
    }

    /// <summary>The end record of a level that ended so (or was stopped, as left).</summary>
    public ReplayEnd End(ReplayOutcome outcome) =>
        new(outcome, world.Prefs.GetInt(ProfileKeys.LEVELNUM), Digest(), _seconds.ToArray());
}
