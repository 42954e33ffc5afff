/*
 * Generates one sample per call: each waveform method reads the current phase, then Step advances
 * it by hz * Dsp.Dt. The waveforms share that phase, so calling two on one instance in the same
 * sample moves it twice.
 */
using System.Runtime.CompilerServices;

namespace SkyMech.Engine.Audio;

/// <summary>Phase accumulator with band-limited saw and square (polyBLEP), so bright notes do not alias into hiss.</summary>
public struct Osc
{
    /// <summary>0..1 of a cycle.</summary>
    public float phase;

    public Osc(double phase) => this.phase = (float)(phase - Math.Floor(phase));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sine(float hz)
    {
        float v = Dsp.SinTurns(phase);
        Step(hz * Dsp.Dt);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Saw(float hz)
    {
        float dt = hz * Dsp.Dt;
        float v = (2f * phase) - 1f - Blep(phase, dt);
        Step(dt);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Square(float hz, float duty = 0.5f)
    {
        float dt = hz * Dsp.Dt;
        float v = phase < duty ? 1f : -1f;
        v += Blep(phase, dt);
        // The falling edge sits at duty, so its distance is measured from there and wrapped into
        // the cycle: phase 0.25 with duty 0.5 gives -0.25, then 0.75.
        float shifted = phase - duty;
        if (shifted < 0f)
        {
            shifted += 1f;
        }

        v -= Blep(shifted, dt);
        Step(dt);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Triangle(float hz)
    {
        float v = (4f * MathF.Abs(phase - 0.5f)) - 1f;
        Step(hz * Dsp.Dt);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Step(float dt)
    {
        phase += dt;
        // Floor drops all whole cycles, so a step longer than one cycle still lands below 1.
        if (phase >= 1f)
        {
            phase -= MathF.Floor(phase);
        }
    }

    /// <summary>
    /// Correction around an upward jump at t = 0: it climbs from 0 to 1 over the last dt of the
    /// cycle, restarts at -1 and returns to 0 at t = dt.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }
}
