/*
 * Tests the replay file format on one recorded win of level 1, first written and read back, then
 * spoiled in thirteen ways. BadFiles pairs the name of each form with part of the expected
 * message, and Make builds the bytes for that name, mostly through With, which overwrites bytes of
 * the good file, or Repacked, which changes the unpacked body and packs it again. A last test
 * holds a long level to a size limit.
 */
using System.IO.Compression;
using GermGuard.Game.Replays;

namespace GermGuard.Game.Tests.Replays;

public sealed class ReplayFormatTests
{
    private static readonly byte[] Good = ReplayMaker.Level(1, win: true, new FramePace(60f, 0.3f, Seed: 2));
    private static readonly ReplayFile GoodFile = ReplayFile.Parse(Good);

    [Fact]
    public void A_file_written_and_read_back_is_the_same_run()
    {
        var again = ReplayFile.Parse(GoodFile.ToBytes());
        // Comparing whole headers would compare their lists by reference, so the lists are emptied
        // on both sides here and compared by content below.
        Assert.Equal(GoodFile.Header with { Input = [], Profile = [], ClipLengths = [] }, again.Header with { Input = [], Profile = [], ClipLengths = [] });
        Assert.Equal(GoodFile.Header.ClipLengths, again.Header.ClipLengths);
        Assert.Equal(GoodFile.Header.Input, again.Header.Input);
        Assert.Equal(GoodFile.Header.Profile, again.Header.Profile);
        Assert.Equal(GoodFile.Frames.Select(static f => f.FrameTime), again.Frames.Select(static f => f.FrameTime));
        Assert.Equal(GoodFile.Frames.SelectMany(static f => f.Events).Select(Describe), again.Frames.SelectMany(static f => f.Events).Select(Describe));
        Assert.Equal(GoodFile.End.SecondDigests, again.End.SecondDigests);
        Assert.Equal(GoodFile.End with { SecondDigests = [] }, again.End with { SecondDigests = [] });
    }

    /// <summary>
    /// As text, events can be compared by content, with points and ids spelled out; a missing list
    /// reads the same as an empty one.
    /// </summary>
    private static string Describe(Engine.InputEvent e) =>
        $"{e.Kind} {e.Code} {e.At} {e.Text} {string.Join(";", e.Points ?? [])} {string.Join(";", e.Ids ?? [])}";

    // The body of a file re-packed after a change, with a consistent preamble.
    private static byte[] Repacked(Func<byte[], byte[]> change, int? declaredBlocks = null)
    {
        using var input = new BrotliStream(new MemoryStream(Good[ReplayFormat.PreambleBytes..]), CompressionMode.Decompress);
        var plain = new MemoryStream();
        input.CopyTo(plain);
        var body = change(plain.ToArray());
        var packed = new MemoryStream();
        // The Brotli stream is closed before packed.Length is read, since its last bytes are
        // written on closing; leaveOpen keeps the memory stream usable.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true)) brotli.Write(body);
        var file = new byte[ReplayFormat.PreambleBytes + packed.Length];
        Good.AsSpan(0, ReplayFormat.PreambleBytes).CopyTo(file);
        BitConverter.TryWriteBytes(file.AsSpan(8, 4), (int)packed.Length);
        // The body is declared in blocks of 256 bytes, rounded up: 256 bytes give 1 and 257 give
        // 2.
        BitConverter.TryWriteBytes(file.AsSpan(12, 2), (ushort)(declaredBlocks ?? (body.Length + 255) / 256));
        packed.ToArray().CopyTo(file, ReplayFormat.PreambleBytes);
        return file;
    }

    private static byte[] With(int offset, params byte[] bytes)
    {
        var copy = Good.ToArray();
        bytes.CopyTo(copy, offset);
        return copy;
    }

    // The seconds count of the end record, and the bytes after it: a run claimed longer than its level.
    private static byte[] LongerThanTheLevel(byte[] body)
    {
        int digests = GoodFile.End.SecondDigests.Count;
        // Each digest takes 8 bytes and the count before them one, which holds for fewer than 128
        // digests; with 50, the cut falls 401 bytes before the end.
        int start = body.Length - 8 * digests - 1;
        var head = body[..start];
        // One second past the limit rounded up: a limit of 60.5 s would give 62.
        int claimed = (int)Math.Ceiling(ReplayFormat.LevelMaxSeconds(GoodFile.Header.Level)) + 1;
        var w = new MemoryStream();
        using (var bw = new BinaryWriter(w, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            bw.Write(head);
            bw.Write7BitEncodedInt(claimed);
            for (int i = 0; i < claimed; i++) bw.Write(0UL);
        }
        return w.ToArray();
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "too short" },
        { "not a replay", "not a replay" },
        { "unknown version", "version 9" },
        { "unknown packing", "packed in an unknown way" },
        { "truncated", "truncated" },
        { "padded", "truncated or padded" },
        { "damaged body", "not valid Brotli" },
        { "oversized file", "more than the" },
        { "body bigger than declared", "more than the" },
        { "declared body too big", "would unpack to" },
        { "body cut short", "ends too early" },
        { "bytes after the end", "bytes after its end" },
        { "longer than the level", "longer than level 1 can last" },
    };

    /// <summary>
    /// Each form must get past the checks made before its own, or another message would appear;
    /// that is why Repacked keeps the preamble in step with the changed body. "body bigger than
    /// declared" leaves the body whole but declares one block, 256 bytes, and "declared body too
    /// big" claims 65535 blocks, 16,776,960 bytes.
    /// </summary>
    private static byte[] Make(string form) => form switch
    {
        "empty" => [],
        "not a replay" => With(0, (byte)'P', (byte)'K'),
        "unknown version" => With(4, 9, 0),
        "unknown packing" => With(6, 7),
        "truncated" => Good[..^10],
        "padded" => [.. Good, 0, 0],
        "damaged body" => With(ReplayFormat.PreambleBytes, Enumerable.Repeat((byte)0xFF, 40).ToArray()),
        "oversized file" => new byte[ReplayFormat.MaxFileBytes + 1],
        "body bigger than declared" => Repacked(static b => b, declaredBlocks: 1),
        "declared body too big" => With(12, 0xFF, 0xFF),
        "body cut short" => Repacked(static b => b[..(b.Length / 2)]),
        "bytes after the end" => Repacked(static b => [.. b, 1]),
        "longer than the level" => Repacked(LongerThanTheLevel),
        _ => throw new ArgumentException(form),
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_reason(string form, string reason)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(Make(form)));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_two_minute_level_at_144_frames_a_second_fits_in_32_kB()
    {
        // Level 227 releases its pairs for two minutes; frame times stray by a fifth.
        var bytes = ReplayMaker.Level(227, win: true, new FramePace(144f, 0.2f, Seed: 3));
        var file = ReplayFile.Parse(bytes);
        Assert.True(file.End.SecondDigests.Count >= 120, $"{file.End.SecondDigests.Count} s");
        // At 144 frames a second, 120 s are about 17,280 frames, so 32,768 bytes leave less than
        // two bytes for a frame.
        Assert.True(bytes.Length <= 32 * 1024, $"{bytes.Length} bytes");
    }
}
