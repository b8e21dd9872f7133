/*
 * Turns a recorded level into bytes and back. Write serialises header, frames and end into one
 * plain body, compresses it and puts the preamble in front; Read checks the preamble, unpacks the
 * body under the declared limit and parses the three parts in the same order. The body has no
 * field names or tags, so each writing method and its reading partner must agree on order, width
 * and encoding. Frame times and points are stored as differences, so writer and reader each carry
 * running state that has to change at the same steps. Frames therefore can't be read out of order
 * or skipped.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using GermGuard.Engine;
using GermGuard.Game.Localization;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Replays;

/// <summary>
/// The `.ggreplay` file: a 14-byte preamble ("GGRP", the version, the compression, the body's
/// compressed and plain lengths) and a Brotli body holding the header, the frames and the end.
/// The layout is written out in README.md beside this file. Reading is strict and bounded: every
/// length and count is checked before it is used, and anything wrong throws one
/// <see cref="ReplayFormatException"/> with a reason a person can read.
/// </summary>
public static class ReplayFormat
{
    public const uint Magic = 0x50524747; // "GGRP" read as a little-endian number
    /// <summary>
    /// Read accepts this one number and refuses others, so a change to the layout needs a new one;
    /// otherwise files with the former layout would be parsed with their fields shifted.
    /// </summary>
    public const ushort Version = 1;
    public const byte Brotli = 1;
    /// <summary>
    /// Offsets: 0 to 3 magic, 4 to 5 version, 6 compression, 8 to 11 compressed length, 12 to 13
    /// plain length in blocks. Offset 7 isn't written and stays zero.
    /// </summary>
    public const int PreambleBytes = 14;

    /// <summary>The biggest file read (compressed) and the biggest body it may unpack to.</summary>
    public const int MaxFileBytes = 256 * 1024, MaxBodyBytes = 8 * 1024 * 1024;

    /// <summary>Frames a run may hold: an hour at 240 frames a second, paused levels included.</summary>
    public const int MaxFrames = 864_000;

    /// <summary>Frame time a run may hold in all, in seconds (a level may stand paused, not for ever).</summary>
    public const double MaxRunSeconds = 3600;

    /// <summary>
    /// The reader checks counts against these before it allocates or loops. MaxText is in
    /// characters: ReadText allows four bytes for each, so 1024 admits 4096 bytes.
    /// </summary>
    public const int MaxEventsPerFrame = 256, MaxPoints = 256, MaxText = 1024, MaxProfileEntries = 4096, MaxInputBytes = 16 * 1024, MaxClips = 1024;

    /// <summary>Frame times that are whole multiples of this (window frames are rounded so) are written as small deltas.</summary>
    public const float FrameTimeUnit = 1f / 16384f;

    /// <summary>
    /// Game seconds a level can last at most: its pairs' release, the last ones' flight and the
    /// pause before the result, with room to spare. A run that claims more is no run of that level.
    /// </summary>
    public static double LevelMaxSeconds(int levelsWon) =>
        Virus_Smash.PairsFor(levelsWon) * (double)Virus_Smash.PairPause(levelsWon) + 60.0;

    /// <summary>Rounds a window's frame time to <see cref="FrameTimeUnit"/>, so it records in a byte or two.</summary>
    public static float RoundFrameTime(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? MathF.Round(seconds / FrameTimeUnit) * FrameTimeUnit : seconds;

    // ---- writing ----

    public static byte[] Write(ReplayFile file)
    {
        var body = new MemoryStream();
        // Disposing the writer flushes it into the body, and leaveOpen keeps the stream usable for
        // the compression step after it.
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            WriteHeader(w, file.Header);
            WriteFrames(w, file.Frames);
            WriteEnd(w, file.End);
        }
        var packed = new MemoryStream();
        // The compressor emits its last block when it is disposed, so packed.Length is complete
        // once this using has ended. GetBuffer returns the stream's whole backing array, which can
        // be longer than its content; that is why the length is passed along.
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            brotli.Write(body.GetBuffer(), 0, (int)body.Length);
        // A body of 1000 bytes gives (1000 + 255) / 256 = 4 blocks below, which the reader takes
        // as a limit of 1024 bytes. A body too big for the two-byte field is capped at 65535
        // blocks, far above MaxBodyBytes, so Read refuses it instead of seeing a wrapped, small
        // number.
        var result = new byte[PreambleBytes + packed.Length];
        BitConverter.TryWriteBytes(result.AsSpan(0, 4), Magic);
        BitConverter.TryWriteBytes(result.AsSpan(4, 2), Version);
        result[6] = Brotli;
        BitConverter.TryWriteBytes(result.AsSpan(8, 4), (int)packed.Length);
        // The plain length in 256-byte blocks, so a reader bounds what it unpacks before it starts.
        BitConverter.TryWriteBytes(result.AsSpan(12, 2), (ushort)Math.Min((body.Length + 255) / 256, ushort.MaxValue));
        packed.GetBuffer().AsSpan(0, (int)packed.Length).CopyTo(result.AsSpan(PreambleBytes));
        return result;
    }

    /// <summary>
    /// Field order is the format: ReadHeader consumes these values in this sequence. Texts go out
    /// with the 7-bit byte length that BinaryWriter puts before them, which ReadText expects.
    /// </summary>
    private static void WriteHeader(BinaryWriter w, ReplayHeader h)
    {
        w.Write(h.GameVersion);
        w.Write(h.Seed);
        w.Write(h.Level);
        w.Write(h.Energy);
        w.Write(h.Immunity);
        w.Write(h.ScreenWidth);
        w.Write(h.ScreenHeight);
        w.Write(h.Language);
        w.Write(h.TextScale);
        w.Write(h.ReduceFlashing);
        var c = h.Clock;
        w.Write(c.Time); w.Write(c.RealTime); w.Write(c.FixedTime); w.Write(c.PhysicsAccumulator);
        w.Write(c.SmoothDeltaTime); w.Write(c.SmoothSeeded); w.Write(c.TimeScale); w.Write(c.FrameCount);
        w.Write(c.FixedDeltaTime); w.Write(c.MaxFrameTime);
        w.Write7BitEncodedInt(h.Input.Length);
        w.Write(h.Input);
        w.Write7BitEncodedInt(h.Profile.Count);
        // The kind byte comes before the value because it tells the reader how many bytes follow:
        // four for an int or a float, a length-prefixed text otherwise.
        foreach (var e in h.Profile)
        {
            w.Write(e.Key);
            w.Write((byte)e.Kind);
            switch (e.Kind)
            {
                case PrefKind.Int: w.Write(e.Int); break;
                case PrefKind.Float: w.Write(e.Float); break;
                default: w.Write(e.Text); break;
            }
        }
        w.Write(h.LastObjectId);
        w.Write(h.AudioNow);
        w.Write7BitEncodedInt(h.ClipLengths.Count);
        foreach (var (clip, seconds) in h.ClipLengths)
        {
            w.Write(clip);
            w.Write(seconds);
        }
    }

    /// <summary>
    /// Each frame starts with a flag byte. Its low two bits say how the time is stored: 0 repeats
    /// the previous frame's, 1 is a difference in FrameTimeUnit steps, 2 is the raw float. Bit 4
    /// says that an event count and events follow.
    /// </summary>
    private static void WriteFrames(BinaryWriter w, IReadOnlyList<ReplayFrame> frames)
    {
        w.Write7BitEncodedInt(frames.Count);
        var state = new PointState();
        // NaN equals no finite time, so a first frame with a finite time is written out in full
        // and never as a repeat, which the reader would refuse.
        float lastDt = float.NaN;
        int lastUnits = 0;
        foreach (var f in frames)
        {
            float dt = f.FrameTime;
            // The unit is a power of two, so the division keeps the time's bits and the whole test
            // is exact. Below 1 << 24 a float holds each integer exactly, so the cast to int loses
            // nothing.
            float scaled = dt / FrameTimeUnit;
            bool whole = scaled == MathF.Round(scaled) && MathF.Abs(scaled) < 1 << 24;
            int mode = dt.Equals(lastDt) ? 0 : whole ? 1 : 2;
            w.Write((byte)(mode | (f.Events.Count > 0 ? 4 : 0)));
            // At 60 frames a second a rounded time is 273 units. The first frame stores ZigZag(273
            // - 0) = 546 in two bytes; a following frame of 274 units stores ZigZag(1) = 2 in one.
            if (mode == 1) w.Write7BitEncodedInt((int)ZigZag((int)scaled - lastUnits));
            else if (mode == 2) w.Write(dt);
            // The base is the last time that was whole, not simply the last frame's: a raw time in
            // between leaves it alone. ReadFrames follows the same rule, or later differences
            // would decode to wrong times.
            if (whole) lastUnits = (int)scaled;
            lastDt = dt;
            if (f.Events.Count == 0) continue;
            w.Write7BitEncodedInt(f.Events.Count);
            // The point state outlives the frame, so a frame's first point is a difference from
            // the last one of an earlier frame.
            foreach (var e in f.Events) WriteEvent(w, e, state);
        }
    }

    /// <summary>
    /// The kind byte decides the payload. Kinds without a case here, such as CancelTouches and
    /// ReleaseAll, are the kind byte alone. A new kind also needs a case in ReadEvent, which
    /// refuses kinds it does not list.
    /// </summary>
    private static void WriteEvent(BinaryWriter w, InputEvent e, PointState points)
    {
        w.Write((byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.Mouse:
                w.Write((byte)e.Code);
                points.Write(w, e.At);
                break;
            case InputEventKind.Key or InputEventKind.TapKey or InputEventKind.PadButton or InputEventKind.TapPad:
                w.Write7BitEncodedInt(e.Code);
                break;
            case InputEventKind.TouchScreen or InputEventKind.PadConnected or InputEventKind.Focus:
                w.Write((byte)e.Code);
                break;
            case InputEventKind.Text: w.Write(e.Text ?? ""); break;
            case InputEventKind.Scroll: w.Write(e.At.X); break;
            case InputEventKind.Stick: w.Write(e.At.X); w.Write(e.At.Y); break;
            case InputEventKind.TapAt: points.Write(w, e.At); break;
            case InputEventKind.Stroke:
                // Points must be set for a stroke. They pass through the shared state in path
                // order, so each costs just the step from the one before.
                w.Write7BitEncodedInt(e.Points!.Count);
                foreach (var p in e.Points) points.Write(w, p);
                break;
            case InputEventKind.Touches:
                w.Write7BitEncodedInt(e.Points!.Count);
                // Ids runs parallel to Points and needs an entry for each point. Zigzag keeps a
                // small negative id short; as a plain 7-bit integer it would take five bytes.
                for (int i = 0; i < e.Points.Count; i++)
                {
                    w.Write7BitEncodedInt((int)ZigZag(e.Ids![i]));
                    points.Write(w, e.Points[i]);
                }
                break;
            case InputEventKind.Screen:
                // A screen event carries its width and height in the first two Ids, in that order.
                w.Write7BitEncodedInt(e.Ids![0]);
                w.Write7BitEncodedInt(e.Ids[1]);
                break;
        }
    }

    /// <summary>
    /// The digest count comes before the digests; each is a fixed eight bytes, as hashes gain
    /// nothing from a variable length.
    /// </summary>
    private static void WriteEnd(BinaryWriter w, ReplayEnd end)
    {
        w.Write((byte)end.Outcome);
        w.Write(end.LevelReached);
        w.Write(end.FinalDigest);
        w.Write7BitEncodedInt(end.SecondDigests.Count);
        foreach (var d in end.SecondDigests) w.Write(d);
    }

    // ---- reading ----

    public static ReplayFile Read(ReadOnlySpan<byte> bytes)
    {
        // The cheap checks run first, on the raw bytes, so an oversized, foreign or cut-off file
        // is refused before any unpacking. The length test must precede the slices below, which
        // need all 14 bytes.
        if (bytes.Length > MaxFileBytes) throw Bad($"the file is {bytes.Length} bytes, more than the {MaxFileBytes} a replay may be");
        if (bytes.Length < PreambleBytes) throw Bad("the file is too short to be a replay");
        if (BitConverter.ToUInt32(bytes[..4]) != Magic) throw Bad("the file is not a replay (its first bytes are not GGRP)");
        ushort version = BitConverter.ToUInt16(bytes[4..6]);
        if (version != Version) throw Bad($"the replay is of version {version}; this game reads version {Version}");
        if (bytes[6] != Brotli) throw Bad($"the replay's body is packed in an unknown way ({bytes[6]})");
        int packed = BitConverter.ToInt32(bytes[8..12]);
        // The length must match exactly: a file cut short and one with bytes added both fail here.
        if (packed != bytes.Length - PreambleBytes) throw Bad($"the replay is truncated or padded: its body should be {packed} bytes, the file holds {bytes.Length - PreambleBytes}");
        // The block count is rounded up, so this limit may exceed the real body by up to 255
        // bytes. The largest value, 65535 * 256 = 16776960, still fits an int.
        int plainLimit = BitConverter.ToUInt16(bytes[12..14]) * 256;
        if (plainLimit > MaxBodyBytes) throw Bad($"the replay's body would unpack to {plainLimit} bytes, more than {MaxBodyBytes}");
        var body = Unpack(bytes[PreambleBytes..].ToArray(), plainLimit);
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        try
        {
            var header = ReadHeader(r);
            var frames = ReadFrames(r);
            var end = ReadEnd(r, header);
            // Leftover bytes mean that the parts were not read as they were written, even if each
            // value passed its own check.
            if (r.BaseStream.Position != r.BaseStream.Length) throw Bad("the replay has bytes after its end");
            return new ReplayFile(header, frames, end);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or InvalidDataException or ArgumentException or DecoderFallbackException)
        {
            // Exceptions of the stream and text readers become the format's own here. Those made
            // by Bad are not among the filtered types, so they pass through with their more
            // precise reason.
            throw Bad(e is EndOfStreamException ? "the replay's body ends too early" : $"the replay's body is damaged ({e.Message})");
        }
    }

    private static byte[] Unpack(byte[] packed, int limit)
    {
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(packed), CompressionMode.Decompress);
            // One byte more than the limit is enough to tell a body that fits from one that is too
            // long, without unpacking the rest. With a limit of 1024, reading 1025 bytes proves
            // the excess.
            var buffer = new byte[limit + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                // A decompressing stream may hand over fewer bytes than asked for, so the loop
                // goes on until it returns 0 or the buffer is full.
                int n = brotli.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > limit) throw Bad($"the replay's body unpacks to more than the {limit} bytes it declares");
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or InvalidOperationException)
        {
            // The decoder says "invalid data" in more than one way.
            throw Bad("the replay's body is not valid Brotli data");
        }
    }

    private static ReplayHeader ReadHeader(BinaryReader r)
    {
        // The limit counts characters, so 64 allows up to 256 bytes.
        string version = ReadText(r, 64);
        int seed = r.ReadInt32();
        int level = r.ReadInt32();
        if (level < 0) throw Bad($"the replay's level {level} is below 0");
        int energy = r.ReadInt32(), immunity = r.ReadInt32();
        int width = r.ReadInt32(), height = r.ReadInt32();
        if (width is < 1 or > 16384 || height is < 1 or > 16384) throw Bad($"the replay's screen {width} x {height} is no screen");
        string language = ReadText(r, 16);
        if (Languages.FromCode(language) is null) throw Bad($"the replay's language '{language}' is unknown");
        float textScale = r.ReadSingle();
        // Written as a negated range so that NaN, which matches no range, is refused too.
        if (!(textScale is >= 0.5f and <= 4f)) throw Bad($"the replay's text size {textScale} is out of range");
        bool reduceFlashing = r.ReadBoolean();
        // Arguments are evaluated left to right, so these reads follow the order in which
        // WriteHeader wrote the clock. Reordering ClockState's parameters would mean changing both
        // sides.
        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadSingle(), r.ReadBoolean(),
            r.ReadSingle(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle());
        CheckClock(clock);
        int inputLength = ReadCount(r, MaxInputBytes, "input bytes");
        var input = r.ReadBytes(inputLength);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // shortfall is raised here and reported like any other early end.
        if (input.Length != inputLength) throw new EndOfStreamException();
        int entries = ReadCount(r, MaxProfileEntries, "profile entries");
        var profile = new List<ProfileEntry>(entries);
        for (int i = 0; i < entries; i++)
        {
            string key = ReadText(r, 128);
            var kind = (PrefKind)r.ReadByte();
            // An unknown kind can't be skipped, since nothing tells how long its value is; reading
            // on would misplace all that follows.
            profile.Add(kind switch
            {
                PrefKind.Int => new ProfileEntry(key, kind, r.ReadInt32(), 0f, ""),
                PrefKind.Float => new ProfileEntry(key, kind, 0, r.ReadSingle(), ""),
                PrefKind.Text => new ProfileEntry(key, kind, 0, 0f, ReadText(r, 4096)),
                _ => throw Bad($"the replay's profile entry '{key}' is of an unknown kind"),
            });
        }
        long lastObject = r.ReadInt64();
        if (lastObject is < 0 or > 1L << 48) throw Bad($"the replay's object count {lastObject} is out of range");
        double audioNow = r.ReadDouble();
        if (!double.IsFinite(audioNow) || audioNow < 0) throw Bad("the replay's audio clock holds no time");
        int clips = ReadCount(r, MaxClips, "clip lengths");
        var lengths = new (string, double)[clips];
        for (int i = 0; i < clips; i++)
        {
            string clip = ReadText(r, 128);
            double seconds = r.ReadDouble();
            if (!double.IsFinite(seconds) || seconds < 0 || seconds > 3600) throw Bad($"the replay's clip '{clip}' lasts {seconds} s");
            lengths[i] = (clip, seconds);
        }
        return new ReplayHeader
        {
            GameVersion = version, Seed = seed, Level = level, Energy = energy, Immunity = immunity,
            ScreenWidth = width, ScreenHeight = height, Language = language, TextScale = textScale, ReduceFlashing = reduceFlashing,
            Clock = clock, Input = input, Profile = profile, LastObjectId = lastObject, AudioNow = audioNow, ClipLengths = lengths,
        };
    }

    // A clock that would make a frame loop for ever (no physics step length) or read nonsense.
    private static void CheckClock(in ClockState c)
    {
        // Infinity passes a bare lower bound, hence IsFinite on the three clock times. The fields
        // with a range on both sides need no such test: NaN and infinity fail the pattern.
        bool ok = double.IsFinite(c.Time) && c.Time >= 0 && double.IsFinite(c.RealTime) && c.RealTime >= 0
                  && double.IsFinite(c.FixedTime) && c.FixedTime >= 0
                  && c.PhysicsAccumulator is >= -1e-3 and < 1.0 && float.IsFinite(c.SmoothDeltaTime)
                  && c.TimeScale is >= 0f and <= 100f && c.FrameCount >= 0
                  && c.FixedDeltaTime is >= 0.001f and <= 1f && c.MaxFrameTime is > 0f and <= 10f;
        if (!ok) throw Bad("the replay's clock holds values no game clock has");
    }

    private static List<ReplayFrame> ReadFrames(BinaryReader r)
    {
        int count = ReadCount(r, MaxFrames, "frames");
        // The count is so far just a claim by the file, so the memory reserved up front is capped;
        // the list grows if the frames really come.
        var frames = new List<ReplayFrame>(Math.Min(count, 65536));
        var points = new PointState();
        float lastDt = float.NaN;
        int lastUnits = 0;
        double total = 0;
        for (int i = 0; i < count; i++)
        {
            int flags = r.ReadByte();
            int mode = flags & 3;
            // The known flags fill the lowest three bits, and 3 is no time mode. Refusing the rest
            // catches a reader that has lost its place.
            if ((flags & ~7) != 0 || mode == 3) throw Bad($"frame {i} has unknown flags {flags}");
            // Mode 0 on the first frame has nothing to repeat and is refused. Mode 1 adds to the
            // running unit count: 546 decodes to 273, giving 273 / 16384, about 0.01666 s; a 2
            // after it makes 274.
            float dt = mode switch
            {
                0 when i > 0 => lastDt,
                0 => throw Bad("the first frame has no frame time"),
                1 => (lastUnits += UnZigZag((uint)r.Read7BitEncodedInt())) * FrameTimeUnit,
                _ => r.ReadSingle(),
            };
            if (!float.IsFinite(dt) || dt < 0f || dt > 10f) throw Bad($"frame {i} lasts {dt} s");
            float scaled = dt / FrameTimeUnit;
            // A raw time that happens to be whole moves the base as well, in keeping with the
            // writer's rule. Mode 1 has already moved it, and a repeat leaves it as it was.
            if (mode == 2 && scaled == MathF.Round(scaled) && MathF.Abs(scaled) < 1 << 24) lastUnits = (int)scaled;
            lastDt = dt;
            total += dt;
            // The sum is tested at each frame, so a run that is too long stops the parse at once.
            // A zero frame time is allowed and is bounded by the frame count instead.
            if (total > MaxRunSeconds) throw Bad($"the run lasts more than {MaxRunSeconds} s of frame time, longer than a level can last");
            IReadOnlyList<InputEvent> events = [];
            if ((flags & 4) != 0)
            {
                int n = ReadCount(r, MaxEventsPerFrame, "input events in a frame");
                var list = new InputEvent[n];
                for (int k = 0; k < n; k++) list[k] = ReadEvent(r, points);
                events = list;
            }
            frames.Add(new ReplayFrame(dt, events));
        }
        return frames;
    }

    /// <summary>
    /// Reads exactly the bytes WriteEvent wrote for the kind and checks codes and sizes before they
    /// reach the input. Points must be taken from the shared state in file order, even for an event
    /// a caller would ignore.
    /// </summary>
    private static InputEvent ReadEvent(BinaryReader r, PointState points)
    {
        var kind = (InputEventKind)r.ReadByte();
        switch (kind)
        {
            case InputEventKind.Mouse:
            {
                int held = r.ReadByte();
                if (held > 1) throw Bad("a mouse event has an unknown button state");
                return new InputEvent(kind, held, points.Read(r));
            }
            case InputEventKind.Key or InputEventKind.TapKey:
            {
                int code = r.Read7BitEncodedInt();
                // A Key code holds the key above its lowest bit, a TapKey code is the key itself:
                // 11 as Key means key 5 with the low bit set. The event keeps the whole code. A
                // 7-bit integer can decode to a negative number, so the sign is tested as well.
                int key = kind == InputEventKind.Key ? code >> 1 : code;
                if (!Enum.IsDefined((Key)key) || code < 0) throw Bad($"an input event names key {key}, which the game does not know");
                return new InputEvent(kind, code);
            }
            case InputEventKind.PadButton or InputEventKind.TapPad:
            {
                int code = r.Read7BitEncodedInt();
                // Pad codes are packed like key codes: shifted for PadButton, plain for TapPad.
                int button = kind == InputEventKind.PadButton ? code >> 1 : code;
                if (!Enum.IsDefined((PadButton)button) || code < 0) throw Bad($"an input event names pad button {button}, which the game does not know");
                return new InputEvent(kind, code);
            }
            case InputEventKind.TouchScreen or InputEventKind.PadConnected or InputEventKind.Focus:
            {
                int flag = r.ReadByte();
                return flag <= 1 ? new InputEvent(kind, flag) : throw Bad($"an input event of kind {kind} holds {flag}");
            }
            case InputEventKind.Text: return new InputEvent(kind, Text: ReadText(r, MaxText));
            // The writer stores just X for a scroll, so Y is set to 0.
            case InputEventKind.Scroll: return new InputEvent(kind, At: new Vector2(Finite(r.ReadSingle()), 0f));
            case InputEventKind.Stick: return new InputEvent(kind, At: new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle())));
            case InputEventKind.TapAt: return new InputEvent(kind, At: points.Read(r));
            case InputEventKind.CancelTouches or InputEventKind.ReleaseAll: return new InputEvent(kind);
            case InputEventKind.Stroke:
            {
                int n = ReadCount(r, MaxPoints, "points in a drag");
                var path = new Vector2[n];
                for (int i = 0; i < n; i++) path[i] = points.Read(r);
                return new InputEvent(kind, Points: path);
            }
            case InputEventKind.Touches:
            {
                int n = ReadCount(r, MaxPoints, "touches");
                var at = new Vector2[n];
                var ids = new int[n];
                for (int i = 0; i < n; i++)
                {
                    // The id comes before its point, as written; swapping the two reads would feed
                    // ids into the point differences.
                    ids[i] = UnZigZag((uint)r.Read7BitEncodedInt());
                    at[i] = points.Read(r);
                }
                return new InputEvent(kind, Points: at, Ids: ids);
            }
            case InputEventKind.Screen:
            {
                int w = r.Read7BitEncodedInt(), h = r.Read7BitEncodedInt();
                if (w is < 1 or > 16384 || h is < 1 or > 16384) throw Bad($"an input event sizes the screen {w} x {h}");
                return new InputEvent(kind, Ids: [w, h]);
            }
            default: throw Bad($"an input event is of unknown kind {(int)kind}");
        }
    }

    private static ReplayEnd ReadEnd(BinaryReader r, ReplayHeader header)
    {
        int outcome = r.ReadByte();
        if (outcome > (int)ReplayOutcome.Left) throw Bad($"the replay's outcome {outcome} is unknown");
        int reached = r.ReadInt32();
        // One run plays one level, so the levels won either stay as they were or rise by one. From
        // 4, the end may say 4 or 5.
        if (reached < header.Level || reached > header.Level + 1) throw Bad($"the replay ends at level {reached}, from {header.Level} no level can");
        ulong final = r.ReadUInt64();
        // There is one digest for each whole second of game time, so the longest the level can
        // last bounds the digest count, and with it the array below.
        int limit = (int)Math.Ceiling(LevelMaxSeconds(header.Level));
        int seconds = r.Read7BitEncodedInt();
        if (seconds < 0 || seconds > limit) throw Bad($"the run lasts {seconds} s of game time, longer than level {header.Level + 1} can last ({limit} s)");
        var digests = new ulong[seconds];
        for (int i = 0; i < seconds; i++) digests[i] = r.ReadUInt64();
        return new ReplayEnd((ReplayOutcome)outcome, reached, final, digests);
    }

    private static int ReadCount(BinaryReader r, int max, string what)
    {
        // A damaged count can decode as negative, which would make an array allocation throw, so
        // both ends are tested before the caller uses the number.
        int n = r.Read7BitEncodedInt();
        return n >= 0 && n <= max ? n : throw Bad($"the replay holds {n} {what}, more than {max}");
    }

    private static string ReadText(BinaryReader r, int max)
    {
        // Reads the length prefix itself instead of calling ReadString, so the size is bounded
        // before any bytes are taken.
        int bytes = r.Read7BitEncodedInt();
        if (bytes < 0 || bytes > max * 4) throw Bad($"the replay holds a text of {bytes} bytes, more than {max * 4}");
        var raw = r.ReadBytes(bytes);
        if (raw.Length != bytes) throw new EndOfStreamException();
        // The strict decoder throws on malformed UTF-8 where the default would put in replacement
        // characters and quietly alter a key or a name. Read reports the exception as a damaged
        // body.
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(raw);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw Bad("the replay holds a number that is not finite");

    /// <summary>
    /// Builds the exception without throwing it, so callers can write throw inside switch arms and
    /// conditional expressions.
    /// </summary>
    private static ReplayFormatException Bad(string why) => new(why);

    /// <summary>
    /// Folds the sign into the lowest bit so that small steps either way stay small: 0, -1, 1, -2
    /// become 0, 1, 2, 3. Without it a step of -1 would fill all five bytes of a 7-bit integer.
    /// </summary>
    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    /// <summary>
    /// Undoes ZigZag: for 3, the upper bits give 1 and the set low bit gives the mask -1, and 1 ^
    /// -1 = -2.
    /// </summary>
    private static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    /// <summary>
    /// Points (pixels) as deltas from the last point in quarter pixels when they are whole
    /// quarters, else the two floats as they are; both sides keep the same last point.
    /// </summary>
    private sealed class PointState
    {
        /// <summary>
        /// The last quarter-pixel point, in quarters, starting at 0, 0. Points stored as raw floats
        /// leave it unchanged on both sides.
        /// </summary>
        private int _x, _y;

        public void Write(BinaryWriter w, Vector2 p)
        {
            float qx = p.X * 4f, qy = p.Y * 4f;
            // NaN fails the equality and infinity fails the size test, so both take the raw path.
            // The size bound also keeps the shifted difference below from overflowing.
            bool fixedPoint = qx == MathF.Round(qx) && qy == MathF.Round(qy) && MathF.Abs(qx) < 1 << 24 && MathF.Abs(qy) < 1 << 24;
            if (!fixedPoint)
            {
                // The head 1 marks raw floats. It can't be mistaken for a difference, because
                // those are shifted left by one and so are even.
                w.Write7BitEncodedInt(1);
                w.Write(p.X);
                w.Write(p.Y);
                return;
            }
            int x = (int)qx, y = (int)qy;
            // From 0, 0 the point 100, 50 is 400, 200 in quarters, and X is stored as ZigZag(400)
            // << 1 = 1600. Moving on to 100.25, 50 then stores 4 and 0, one byte each.
            w.Write7BitEncodedInt((int)(ZigZag(x - _x) << 1));
            w.Write7BitEncodedInt((int)ZigZag(y - _y));
            _x = x;
            _y = y;
        }

        public Vector2 Read(BinaryReader r)
        {
            uint head = (uint)r.Read7BitEncodedInt();
            if (head == 1) return new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
            if ((head & 1) != 0) throw Bad("a point in the replay is damaged");
            // Reverses the example in Write: a head of 4 becomes 2, then a step of +1, so 400
            // turns into 401 and X into 100.25.
            _x += UnZigZag(head >> 1);
            _y += UnZigZag((uint)r.Read7BitEncodedInt());
            // This is the writer's own bound. Within it the conversion to float is exact, so the
            // point comes back with the value that was recorded.
            if (Math.Abs(_x) >= 1 << 24 || Math.Abs(_y) >= 1 << 24) throw Bad("a point in the replay is off any screen");
            return new Vector2(_x / 4f, _y / 4f);
        }
    }
}
