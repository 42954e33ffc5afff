using System.Numerics;
using System.Runtime.CompilerServices;

namespace SkyMech.Engine.Audio;

/// <summary>Sample-level building blocks of synthesised sound. Everything is seeded, so a sound renders the same every time.</summary>
public static class Dsp
{
    public const int Rate = Synth.DefaultSampleRate;
    public const float Dt = 1f / Rate;
    public const float TwoPi = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Synth.SampleCount(seconds, Rate)];

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Hz(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    /// <summary>Per-sample factor that falls to 1/e in <paramref name="tau"/> seconds.</summary>
    public static float Decay(float tau) => MathF.Exp(-Dt / tau);

    /// <summary>A frequency with a whole number of cycles in <paramref name="loopSeconds"/>, so a loop of it has no seam.</summary>
    public static float LoopHz(float hz, float loopSeconds) => MathF.Max(1f, MathF.Round(hz * loopSeconds)) / loopSeconds;

    /// <summary>sin(2π·<paramref name="turns"/>) for turns in [0, 1), by a folded odd polynomial (error below 4e-6).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SinTurns(float turns)
    {
        float t = turns < 0.5f ? turns : turns - 1f;
        if (t > 0.25f)
        {
            t = 0.5f - t;
        }
        else if (t < -0.25f)
        {
            t = -0.5f - t;
        }

        float x = t * TwoPi;
        float x2 = x * x;
        return x * (1f + (x2 * (-1f / 6f + (x2 * ((1f / 120f) + (x2 * ((-1f / 5040f) + (x2 * (1f / 362880f)))))))));
    }

    /// <summary>Smooth saturation: close to linear below 1, never past ±1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x >= 3f)
        {
            return 1f;
        }

        if (x <= -3f)
        {
            return -1f;
        }

        float x2 = x * x;
        return x * (27f + x2) / (27f + (9f * x2));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drive(Span<float> samples, float gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = SoftClip(samples[i] * gain);
        }
    }

    /// <summary>Short fades at both ends, normalised: a one-shot ready for a clip.</summary>
    public static float[] Finish(float[] samples, float peak)
    {
        int fadeIn = Math.Min(samples.Length / 4, Samples(0.0015f));
        int fadeOut = Math.Min(samples.Length / 4, Samples(0.012f));
        for (int i = 0; i < fadeIn; i++)
        {
            samples[i] *= i / (float)fadeIn;
        }

        for (int i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        }

        Normalize(samples, peak);
        return samples;
    }

    /// <summary>A loop keeps its seam: only DC is taken out and the level set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FinishLoop(float[] samples, float peak)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s;
        }

        float dc = (float)(sum / Math.Max(1, samples.Length));
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] -= dc;
        }

        Normalize(samples, peak);
        return samples;
    }

    /// <summary>Adds <paramref name="source"/> from <paramref name="offset"/>; what runs past the end is dropped.</summary>
    public static void Add(Span<float> destination, ReadOnlySpan<float> source, int offset, float gain)
    {
        if (offset < 0)
        {
            source = source[Math.Min(source.Length, -offset)..];
            offset = 0;
        }

        if (offset >= destination.Length)
        {
            return;
        }

        int n = Math.Min(source.Length, destination.Length - offset);
        AddScaled(destination.Slice(offset, n), source[..n], gain);
    }

    /// <summary>Adds <paramref name="source"/> from <paramref name="offset"/>; what runs past the end continues at the start (loops).</summary>
    public static void AddWrapped(Span<float> destination, ReadOnlySpan<float> source, int offset, float gain)
    {
        int length = destination.Length;
        if (length == 0)
        {
            return;
        }

        int at = ((offset % length) + length) % length;
        int done = 0;
        while (done < source.Length)
        {
            int n = Math.Min(source.Length - done, length - at);
            AddScaled(destination.Slice(at, n), source.Slice(done, n), gain);
            done += n;
            at = 0;
        }
    }

    /// <summary>destination += source * gain, over the shorter of the two.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(Span<float> destination, ReadOnlySpan<float> source, float gain)
    {
        int n = Math.Min(destination.Length, source.Length);
        int i = 0;
        int w = Vector<float>.Count;
        var g = new Vector<float>(gain);
        for (; i <= n - w; i += w)
        {
            (new Vector<float>(destination[i..]) + (new Vector<float>(source[i..]) * g)).CopyTo(destination[i..]);
        }

        for (; i < n; i++)
        {
            destination[i] += source[i] * gain;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> samples)
    {
        int i = 0;
        int w = Vector<float>.Count;
        var max = Vector<float>.Zero;
        for (; i <= samples.Length - w; i += w)
        {
            max = Vector.Max(max, Vector.Abs(new Vector<float>(samples[i..])));
        }

        float peak = 0f;
        for (int k = 0; k < w; k++)
        {
            peak = MathF.Max(peak, max[k]);
        }

        for (; i < samples.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        return peak;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        float max = Peak(samples);
        if (max > 1e-9f)
        {
            Scale(samples, peak / max);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> samples, float gain)
    {
        int i = 0;
        int w = Vector<float>.Count;
        var g = new Vector<float>(gain);
        for (; i <= samples.Length - w; i += w)
        {
            (new Vector<float>(samples[i..]) * g).CopyTo(samples[i..]);
        }

        for (; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    /// <summary>One-pole low-pass over a loop; the filter is first run over the loop's tail, so its state matches across the seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LoopLowPass(Span<float> samples, float hz)
    {
        var lp = new OnePole(hz);
        foreach (float s in samples[WarmStart(samples.Length, hz)..])
        {
            lp.Low(s);
        }

        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = lp.Low(samples[i]);
        }
    }

    /// <summary>One-pole high-pass over a loop, seamless as <see cref="LoopLowPass"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LoopHighPass(Span<float> samples, float hz)
    {
        var lp = new OnePole(hz);
        foreach (float s in samples[WarmStart(samples.Length, hz)..])
        {
            lp.Low(s);
        }

        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] -= lp.Low(samples[i]);
        }
    }

    /// <summary>
    /// Feedback echo of <paramref name="send"/> added into <paramref name="destination"/>. With <paramref name="wrap"/>
    /// the repeats of the end fall on the start, so a loop echoes across its seam.
    /// </summary>
    public static void Echo(ReadOnlySpan<float> send, Span<float> destination, int delay, float feedback, bool wrap)
    {
        int n = send.Length;
        if (delay <= 0 || delay >= n)
        {
            return;
        }

        using var wet = new Scratch(n, clear: false);
        Recur(wet.Span, send, delay, 0f, feedback, feedback, wrap);
        AddInto(destination, wet.Span);
    }

    /// <summary>A small room (parallel combs into two all-passes) of <paramref name="send"/>, added into <paramref name="destination"/>.</summary>
    public static void Reverb(ReadOnlySpan<float> send, Span<float> destination, float size, float gain, bool wrap)
    {
        int n = send.Length;
        ReadOnlySpan<int> combs = [1116, 1188, 1277, 1356];
        using var wetBuffer = new Scratch(n);
        using var combBuffer = new Scratch(n, clear: false);
        var wet = wetBuffer.Span;
        var comb = combBuffer.Span;
        float feedback = Math.Clamp(0.7f + (0.25f * size), 0f, 0.95f);
        foreach (int c in combs)
        {
            int d = (int)(c * 0.5f * (0.8f + (0.4f * size)));
            if (d >= n)
            {
                continue;
            }

            Recur(comb, send, d, 0f, 1f, feedback, wrap, damp: true);
            AddInto(wet, comb);
        }

        // Diffusion.
        foreach (int d in (ReadOnlySpan<int>)[225, 341])
        {
            if (d < n)
            {
                wet.CopyTo(comb);
                Recur(wet, comb, d, -0.5f, 1f, 0.5f, wrap);
            }
        }

        AddScaled(destination, wet, gain * 0.25f);
    }

    /// <summary>
    /// y[i] = direct * x[i] + delayed * x[i - d] + feedback * y[i - d]: combs, echoes and all-passes; with
    /// <paramref name="damp"/> the feedback takes the mean of y[i - d] and y[i - d - 1], so each repeat is darker.
    /// Each output depends only on ones a whole delay back, so it runs a vector at a time. With
    /// <paramref name="wrap"/> the signal is a loop: the tail is computed first, long enough for the feedback
    /// to die away, so the start reads a settled tail across the seam.
    /// </summary>
    public static void Recur(Span<float> y, ReadOnlySpan<float> x, int d, float direct, float delayed, float feedback, bool wrap, bool damp = false)
    {
        int n = x.Length;
        int head = Math.Min(d + 1, n);
        bool seam = wrap && d + 1 < n;
        if (seam)
        {
            // Round trips until the feedback has fallen below -60 dB.
            int trips = feedback <= 1e-3f ? 1 : (int)MathF.Ceiling(6.9f / -MathF.Log(MathF.Min(feedback, 0.999f)));
            int warm = Math.Max(n - d - (trips * d), d + 1);
            y[warm..].Clear();
            Run(y, x, d, direct, delayed, feedback, damp, warm + d + 1, n);
        }

        for (int i = 0; i < head; i++)
        {
            int j = i - d;
            if (j < 0 && !seam)
            {
                y[i] = direct * x[i];
                continue;
            }

            if (j < 0)
            {
                j += n;
            }

            int j1 = j - 1;
            if (j1 < 0)
            {
                j1 = seam ? j1 + n : -1;
            }

            float back = damp ? 0.5f * (y[j] + (j1 >= 0 ? y[j1] : 0f)) : y[j];
            y[i] = (direct * x[i]) + (delayed * x[j]) + (feedback * back);
        }

        Run(y, x, d, direct, delayed, feedback, damp, head, n);
    }

    public static void AddInto(Span<float> destination, ReadOnlySpan<float> source) => AddScaled(destination, source, 1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Run(Span<float> y, ReadOnlySpan<float> x, int d, float direct, float delayed, float feedback, bool damp, int from, int to)
    {
        int i = from;
        int w = Vector<float>.Count;
        float fb = damp ? feedback * 0.5f : feedback;
        if (d > w)
        {
            var vd = new Vector<float>(direct);
            var vx = new Vector<float>(delayed);
            var vf = new Vector<float>(fb);
            for (; i <= to - w; i += w)
            {
                var back = new Vector<float>(y[(i - d)..]);
                if (damp)
                {
                    back += new Vector<float>(y[(i - d - 1)..]);
                }

                var v = (vd * new Vector<float>(x[i..])) + (vx * new Vector<float>(x[(i - d)..])) + (vf * back);
                v.CopyTo(y[i..]);
            }
        }

        for (; i < to; i++)
        {
            float back = damp ? y[i - d] + y[i - d - 1] : y[i - d];
            y[i] = (direct * x[i]) + (delayed * x[i - d]) + (fb * back);
        }
    }

    /// <summary>Where a one-pole filter must start on a loop's tail to forget its zero state (about 10 time constants).</summary>
    private static int WarmStart(int n, float hz)
    {
        int need = (int)MathF.Ceiling(10f * Rate / (TwoPi * MathF.Max(1f, hz))) + 64;
        return Math.Max(0, n - need);
    }
}
