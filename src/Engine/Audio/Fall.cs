using System.Runtime.CompilerServices;

namespace SkyMech.Engine.Audio;

/// <summary>An exponential decay stepped once a sample: e^(-t/tau) without an exp per sample.</summary>
public struct Fall
{
    private readonly float factor;
    private float value;

    public Fall(float tau, float start = 1f)
    {
        factor = Dsp.Decay(tau);
        value = start;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float v = value;
        value *= factor;
        return v;
    }
}
