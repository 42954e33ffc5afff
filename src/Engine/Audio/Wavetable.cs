using System.Runtime.CompilerServices;

namespace SkyMech.Engine.Audio;

/// <summary>
/// One band-limited cycle of a steady tone, built from its harmonics with a low-pass response already applied.
/// A filtered saw that never changes its filter is periodic, so reading this table costs a lookup where the
/// oscillator and filter would cost a dependent chain per sample.
/// </summary>
public sealed class Wavetable
{
    private const int Size = 1024;
    private readonly float[] table = new float[Size + 1];

    /// <summary>A tone of the given harmonic amplitudes (the first is the fundamental).</summary>
    public Wavetable(ReadOnlySpan<float> harmonics)
    {
        for (int k = 1; k <= harmonics.Length; k++)
        {
            AddHarmonic(k, harmonics[k - 1]);
        }

        table[Size] = table[0];
    }

    /// <summary>
    /// Saw and triangle in the given mix, through a low-pass of <paramref name="poles"/> (1 or 2) at <paramref name="cutoff"/>
    /// for a tone at <paramref name="hz"/>; harmonics stop before Nyquist at <paramref name="maxHz"/> and once inaudible.
    /// </summary>
    public Wavetable(float hz, float saw, float triangle, float cutoff, int poles, float q = 0.707f, float maxHz = 0f)
    {
        int top = (int)(0.45f * Dsp.Rate / MathF.Max(hz, maxHz));
        for (int k = 1; k <= top; k++)
        {
            float r = k * hz / cutoff;
            float response = poles == 1
                ? 1f / MathF.Sqrt(1f + (r * r))
                : 1f / MathF.Sqrt(((1f - (r * r)) * (1f - (r * r))) + ((r / q) * (r / q)));
            if (response * (MathF.Abs(saw) + MathF.Abs(triangle)) / k < 1e-4f)
            {
                break;
            }

            AddHarmonic(k, response * ((saw / k) + (k % 2 == 1 ? triangle * (k % 4 == 1 ? 1f : -1f) * 0.81f / (k * k) : 0f)));
        }

        table[Size] = table[0];
    }

    private void AddHarmonic(int k, float amp)
    {
        // sin(k * 2π j / Size) by rotation: exact enough in double over one cycle.
        double c = Math.Cos(2.0 * Math.PI * k / Size);
        double sn = Math.Sin(2.0 * Math.PI * k / Size);
        double x = 1.0;
        double y = 0.0;
        for (int j = 0; j < Size; j++)
        {
            table[j] += (float)(amp * y);
            double nx = (x * c) - (y * sn);
            y = (x * sn) + (y * c);
            x = nx;
        }
    }

    /// <summary>The table at <paramref name="phase"/> (0..1), which then moves on by <paramref name="hz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Read(ref float phase, float hz)
    {
        float p = phase * Size;
        int i = (int)p;
        float v = table[i] + ((table[i + 1] - table[i]) * (p - i));
        phase += hz * Dsp.Dt;
        if (phase >= 1f)
        {
            phase -= MathF.Floor(phase);
        }

        return v;
    }
}
