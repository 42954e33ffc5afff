/*
 * Filters a stream through two integrator states, ic1 and ic2, which Run advances on each call.
 * The output methods all go through Run, so use one per sample on an instance. Set replaces only
 * the coefficients, so the cutoff can move without resetting the signal.
 */
using System.Runtime.CompilerServices;

namespace SkyMech.Engine.Audio;

/// <summary>Two-pole state-variable filter (trapezoidal), stable while its cutoff moves: low, band and high outputs.</summary>
public struct Svf
{
    private float k;
    private float a1;
    private float a2;
    private float a3;
    private float ic1;
    private float ic2;

    public Svf(float hz, float q)
    {
        k = a1 = a2 = a3 = ic1 = ic2 = 0f;
        Set(hz, q);
    }

    public void Set(float hz, float q)
    {
        // The upper clamp keeps the tangent's argument at 0.45π, short of its pole at π/2.
        float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, Dsp.Rate * 0.45f) / Dsp.Rate);
        // Damping is the inverse of q; the 0.1 floor avoids dividing by zero and caps k at 10.
        k = 1f / MathF.Max(0.1f, q);
        a1 = 1f / (1f + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Run(x, out _, out float v2);
        return v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Run(x, out float v1, out _);
        return v1;
    }

    /// <summary>Band-pass with unity gain at the centre, whatever the Q.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Peak(float x)
    {
        Run(x, out float v1, out _);
        return k * v1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Run(x, out float v1, out float v2);
        return x - (k * v1) - v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Run(float x, out float v1, out float v2)
    {
        float v3 = x - ic2;
        v1 = (a1 * ic1) + (a2 * v3);
        v2 = ic2 + (a2 * ic1) + (a3 * v3);
        // Both outputs must be computed from the old states before either is overwritten.
        ic1 = (2f * v1) - ic1;
        ic2 = (2f * v2) - ic2;
    }
}
