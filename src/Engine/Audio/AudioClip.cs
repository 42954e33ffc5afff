namespace SkyMech.Engine;

/// <summary>Mono sound made of float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, float[] data, int frequency)
    {
        this.name = name;
        this.data = data;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int channels => 1;

    /// <summary>Number of samples.</summary>
    public int samples => data.Length;

    /// <summary>Seconds.</summary>
    public float length => data.Length / (float)frequency;

    public ReadOnlySpan<float> Data => data;

    /// <summary>A clip over <paramref name="samples"/>; the clip keeps the array, it does not copy it.</summary>
    public static AudioClip Create(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        return new AudioClip(name, samples, sampleRate);
    }

    public override string ToString() => $"{name} ({length:0.###}s @ {frequency} Hz)";
}
