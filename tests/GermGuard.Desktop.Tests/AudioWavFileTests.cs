/*
 * Pins the bytes WavFile.Build returns: a 44-byte header, then the samples in little-endian order.
 */
using System.Buffers.Binary;
using System.Text;
using GermGuard.Desktop.Audio;

namespace GermGuard.Desktop.Tests;

public sealed class AudioWavFileTests
{
    [Fact]
    public void A_wav_image_carries_a_mono_16_bit_header_and_the_samples_unchanged()
    {
        // Holds both ends of the 16-bit range. Six samples make 12 data bytes and an image of 56.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        var wav = WavFile.Build(samples, 44100);

        Assert.Equal(44 + 2 * samples.Length, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own tag and size field, 8 bytes in all: 56 - 8 = 48 here.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        // Two neighbouring tags read at once: WAVE at 8 and the format chunk's name, padded with a
        // space, at 12.
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));     // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // 44100 samples of 2 bytes on one channel.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // bytes a second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(2 * samples.Length, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        for (var i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)));
    }
}
