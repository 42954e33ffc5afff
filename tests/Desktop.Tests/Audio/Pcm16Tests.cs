/*
 * Checks the conversion of float samples to 16-bit PCM and the WAV bytes built from them. One test
 * feeds single values through ToSample; the other sizes a buffer with WavSize, fills it with
 * WriteWav and reads the header fields and samples back at fixed little-endian offsets.
 */
using System.Buffers.Binary;
using System.Text;
using SkyMech.Engine.Raylib;

namespace SkyMech.Desktop.Tests.Audio;

public sealed class Pcm16Tests
{
    /// <summary>
    /// The scale is symmetric: full level is 32767 on both sides, so -3 gives -32767 and not
    /// -32768. NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(3f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_scale_to_16_bit_and_clamp(float sample, short expected) =>
        Assert.Equal(expected, Pcm16.ToSample(sample));

    [Fact]
    public void The_wav_image_is_a_mono_16_bit_riff_file_of_the_samples()
    {
        var samples = new[] { 0f, 1f, -1f };
        var bytes = new byte[Pcm16.WavSize(samples.Length)];

        Pcm16.WriteWav(bytes, samples, 22050);

        // A 44-byte header plus 3 samples of 2 bytes gives 50.
        Assert.Equal(50, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own 8-byte tag and length: 50 - 8 = 42.
        Assert.Equal(42, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: 22050 samples of one channel at 2 bytes each.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(48)));
    }
}
