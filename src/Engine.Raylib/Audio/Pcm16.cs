using System.Buffers.Binary;

namespace SkyMech.Engine.Raylib;

/// <summary>Float samples to the 16-bit PCM raylib loads, as raw samples or as a mono WAV file image.</summary>
internal static class Pcm16
{
    public const int WavHeaderBytes = 44;

    /// <summary>Clamped to -1..1 and scaled symmetrically; NaN is silence.</summary>
    public static short ToSample(float v)
    {
        if (float.IsNaN(v))
        {
            return 0;
        }

        return (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
    }

    public static short[] Convert(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = ToSample(samples[i]);
        }

        return pcm;
    }

    public static int WavSize(int sampleCount) => WavHeaderBytes + (sampleCount * 2);

    /// <summary>Writes a mono 16-bit WAV of the samples into <paramref name="destination"/> (at least <see cref="WavSize"/> bytes).</summary>
    public static void WriteWav(Span<byte> destination, ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        "RIFF"u8.CopyTo(destination);
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 16);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataBytes);
        var body = destination[WavHeaderBytes..];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], ToSample(samples[i]));
        }
    }
}
