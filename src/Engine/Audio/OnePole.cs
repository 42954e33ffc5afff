/*
 * Moves y a fraction of the way toward each input; High advances the same state through Low, so
 * call one of them once per sample.
 */
using System.Runtime.CompilerServices;

namespace SkyMech.Engine.Audio;

/// <summary>One-pole low-pass; the high-pass is what it takes out.</summary>
public struct OnePole
{
    private float a;
    private float y;

    public OnePole(float hz)
    {
        a = 0f;
        y = 0f;
        Set(hz);
    }

    /// <summary>
    /// Keeps y, so retuning mid-stream continues from the current level.
    /// </summary>
    public void Set(float hz) => a = 1f - MathF.Exp(-Dsp.TwoPi * MathF.Max(1f, hz) / Dsp.Rate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => y += a * (x - y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - Low(x);
}
