using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using SkyMech.Engine;

namespace SkyMech.Game.Audio;

/// <summary>Sample-level helpers the bank's sounds are built from. Everything is seeded, so a sound renders the same every time.</summary>
internal static class Dsp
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
    internal static void Recur(Span<float> y, ReadOnlySpan<float> x, int d, float direct, float delayed, float feedback, bool wrap, bool damp = false)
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

/// <summary>
/// Runs independent jobs on a few plain threads plus the caller. Rendering happens once, in a cold process,
/// where the thread pool and the parallel library would first have to warm up themselves.
/// </summary>
internal static class Workers
{
    public static void Run(int count, Action<int> job, int threads)
    {
        int next = -1;
        Exception? failure = null;
        void Drain()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                try
                {
                    job(i);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            }
        }

        var helpers = new Thread[Math.Clamp(Math.Min(threads, count) - 1, 0, 64)];
        for (int t = 0; t < helpers.Length; t++)
        {
            helpers[t] = new Thread(Drain) { IsBackground = true, Name = "SoundBank render" };
            helpers[t].Start();
        }

        Drain();
        foreach (var helper in helpers)
        {
            helper.Join();
        }

        if (failure is not null)
        {
            throw new AggregateException(failure);
        }
    }
}

/// <summary>A pooled work buffer: big loop-length buffers are reused rather than freshly paged in each time.</summary>
internal ref struct Scratch
{
    private readonly float[] array;
    private readonly int length;

    public Scratch(int length, bool clear = true)
    {
        this.length = length;
        array = ArrayPool<float>.Shared.Rent(Math.Max(1, length));
        if (clear)
        {
            Array.Clear(array, 0, length);
        }
    }

    public readonly Span<float> Span => array.AsSpan(0, length);

    public readonly void Dispose() => ArrayPool<float>.Shared.Return(array);
}

/// <summary>xorshift noise with its own state, so sound design never draws from the game's random sequence.</summary>
internal struct Rng
{
    private uint state;

    public Rng(uint seed) => state = seed == 0 ? 0x6D2B79F5u : seed;

    /// <summary>-1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return ((state >> 8) * (2f / 16777216f)) - 1f;
    }

    /// <summary>0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    public float Range(float min, float max) => min + ((max - min) * Unit());
}

/// <summary>Phase accumulator with band-limited saw and square (polyBLEP), so bright notes do not alias into hiss.</summary>
internal struct Osc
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
        if (phase >= 1f)
        {
            phase -= MathF.Floor(phase);
        }
    }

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

/// <summary>
/// One band-limited cycle of a steady tone, built from its harmonics with a low-pass response already applied.
/// A filtered saw that never changes its filter is periodic, so reading this table costs a lookup where the
/// oscillator and filter would cost a dependent chain per sample.
/// </summary>
internal sealed class Wavetable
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

/// <summary>An exponential decay stepped once a sample: e^(-t/tau) without an exp per sample.</summary>
internal struct Fall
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

/// <summary>One-pole low-pass; the high-pass is what it takes out.</summary>
internal struct OnePole
{
    private float a;
    private float y;

    public OnePole(float hz)
    {
        a = 0f;
        y = 0f;
        Set(hz);
    }

    public void Set(float hz) => a = 1f - MathF.Exp(-Dsp.TwoPi * MathF.Max(1f, hz) / Dsp.Rate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => y += a * (x - y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - Low(x);
}

/// <summary>Two-pole state-variable filter (trapezoidal), stable while its cutoff moves: low, band and high outputs.</summary>
internal struct Svf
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
        float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, Dsp.Rate * 0.45f) / Dsp.Rate);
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
        ic1 = (2f * v1) - ic1;
        ic2 = (2f * v2) - ic2;
    }
}
