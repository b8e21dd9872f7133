using System.Buffers.Binary;
using System.IO.Compression;

namespace GermGuard.Leaderboard.Tests;

/// <summary>
/// Damaged copies of real replays, the way files go wrong or are forged: bits flipped, cut short,
/// pieces of another run spliced in, the preamble's length fields changed, and the same done to
/// the unpacked body and packed again properly, so the damage reaches the reader's deeper steps
/// (counts, lengths, texts) and not only the unpacking. The benchmark's fuzz run uses it too.
/// </summary>
internal static class ReplayMutations
{
    private const int Preamble = 14;

    public static readonly string[] Kinds =
        ["bits", "cut", "splice", "lengths", "body bits", "body cut", "body splice", "body varint"];

    /// <summary>The <paramref name="kind"/>th mutation (of <see cref="Kinds"/>) of <paramref name="file"/>, with <paramref name="other"/> for splices.</summary>
    public static byte[] Mutate(byte[] file, byte[] other, int kind, Random random)
    {
        switch (kind)
        {
            case 0:
                return FlipBits(file, random);
            case 1:
                return file[..random.Next(file.Length)];
            case 2:
                return Splice(file, other, random);
            case 3:
            {
                var copy = (byte[])file.Clone();
                var at = random.Next(2) == 0 ? 8 : 12;
                var width = at == 8 ? 4 : 2;
                var value = random.Next(4) switch { 0 => 0L, 1 => -1L, 2 => random.Next(), _ => ReadLength(copy, at, width) + random.Next(-3, 4) };
                for (var i = 0; i < width; i++)
                    copy[at + i] = (byte)(value >> (8 * i));
                return copy;
            }
        }
        var body = Unpack(file);
        var damaged = kind switch
        {
            4 => FlipBits(body, random),
            5 => body[..random.Next(body.Length)],
            6 => Splice(body, Unpack(other), random),
            _ => Varint(body, random),
        };
        return Pack(file, damaged);
    }

    private static byte[] FlipBits(byte[] data, Random random)
    {
        var copy = (byte[])data.Clone();
        for (int i = 0, n = random.Next(1, 9); i < n; i++)
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }

    private static byte[] Splice(byte[] data, byte[] other, Random random)
    {
        var at = random.Next(data.Length);
        var from = random.Next(other.Length);
        var length = random.Next(1, Math.Min(256, other.Length - from) + 1);
        var cut = random.Next(2) == 0 ? length : random.Next(0, Math.Min(256, data.Length - at) + 1);
        return [.. data.AsSpan(0, at), .. other.AsSpan(from, length), .. data.AsSpan(Math.Min(data.Length, at + cut))];
    }

    // A count or length read as a varint turned huge, negative or zero.
    private static byte[] Varint(byte[] body, Random random)
    {
        byte[][] values = [[0xFF, 0xFF, 0xFF, 0xFF, 0x07], [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0x00], [0x80, 0x80, 0x80, 0x80, 0x80, 0x01], [0xFF, 0x7F]];
        var value = values[random.Next(values.Length)];
        var copy = (byte[])body.Clone();
        var at = random.Next(Math.Max(1, copy.Length - value.Length));
        value.CopyTo(copy.AsSpan(at, Math.Min(value.Length, copy.Length - at)));
        return copy;
    }

    private static long ReadLength(byte[] file, int at, int width) =>
        width == 4 ? BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at)) : BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at));

    private static byte[] Unpack(byte[] file)
    {
        using var brotli = new BrotliStream(new MemoryStream(file, Preamble, file.Length - Preamble), CompressionMode.Decompress);
        using var plain = new MemoryStream();
        brotli.CopyTo(plain);
        return plain.ToArray();
    }

    // The original preamble with its lengths made right for the new body.
    private static byte[] Pack(byte[] original, byte[] body)
    {
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            brotli.Write(body);
        var file = new byte[Preamble + packed.Length];
        original.AsSpan(0, Preamble).CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), (int)packed.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(12), (ushort)Math.Min(ushort.MaxValue, (body.Length + 255) / 256));
        packed.ToArray().CopyTo(file, Preamble);
        return file;
    }
}
