using System.Buffers.Binary;

namespace GermGuard.Desktop.Audio;

/// <summary>Writes 16-bit mono PCM as a plain RIFF/WAVE file image.</summary>
public static class WavFile
{
    /// <summary>The bytes of a WAV file holding <paramref name="samples"/> at <paramref name="rate"/> Hz.</summary>
    public static byte[] Build(ReadOnlySpan<short> samples, int rate = SoundBank.SampleRate)
    {
        var bytes = new byte[Size(samples.Length)];
        Write(bytes, samples, rate);
        return bytes;
    }

    /// <summary>Bytes of the WAV file of <paramref name="samples"/> samples.</summary>
    public static int Size(int samples) => 44 + samples * 2;

    /// <summary>Writes the WAV file into <paramref name="s"/> (at least <see cref="Size"/> bytes), wherever that memory is.</summary>
    public static void Write(Span<byte> s, ReadOnlySpan<short> samples, int rate = SoundBank.SampleRate)
    {
        var dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);      // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);     // bits
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
    }
}
