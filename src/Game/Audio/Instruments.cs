/*
 * Renders single notes and drum hits into float sample buffers, one method per timbre. Each voice
 * takes a buffer from Dsp.Buffer, builds its oscillators, filters and envelopes as locals, then
 * fills the buffer in one pass, with time taken as the sample index times Dsp.Dt. Several pitched
 * voices shape their level through Adsr, which samples the curve in Instruments.Env; EPiano and
 * Bell go through Fm, Harp and Pizzicato through Pluck, and the two hats through Hat. Generators
 * advance on each call, so they must be stepped once per sample and in step with the loop.
 */
using System.Runtime.CompilerServices;
using SkyMech.Engine.Audio;

namespace SkyMech.Game.Audio;

/// <summary>Pitched voices: each renders one note of <c>held</c> seconds plus its own release tail.</summary>
internal static class Instruments
{
    /// <summary>
    /// Built once and read by each SubBass note. The read position lives in the caller's own phase
    /// variable, so notes do not disturb each other.
    /// </summary>
    private static readonly Wavetable SubBassTone = new([1f, 0.22f]);

    /// <summary>Attack, decay to sustain, hold, linear release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Env(float t, float held, float attack, float decay, float sustain, float release)
    {
        float level;
        // Stops the clock at the end of the hold, so the release starts from whatever level was
        // reached. With attack 0.035 and held 0.02, it falls from 0.57 rather than jumping to the
        // sustain level.
        float at = MathF.Min(t, held);
        // Strict comparisons keep a zero attack or zero decay from being divided by, since its
        // branch is then never entered.
        if (at < attack)
        {
            level = at / attack;
        }
        else if (at < attack + decay)
        {
            // Falls in a straight line from 1 to sustain. Halfway through a decay to 0.78 the
            // level is 0.89.
            level = 1f + ((sustain - 1f) * ((at - attack) / decay));
        }
        else
        {
            level = sustain;
        }

        if (t <= held)
        {
            return level;
        }

        // Runs from 1 at the end of the hold to 0 at the end of the release. It is multiplied in
        // twice, so halfway through the release a quarter of the level is left. The zero test
        // matters because a negative r would square to a rising level, and Adsr does ask for
        // points past the end.
        float r = 1f - ((t - held) / release);
        return r <= 0f ? 0f : level * r * r;
    }

    /// <summary>Two detuned saws and a sub square through an opening low-pass: an ensemble brass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Brass(float hz, float held)
    {
        const float release = 0.22f;
        var b = Dsp.Buffer(held + release);
        var o1 = new Osc(0.0);
        var o2 = new Osc(0.37);
        var o3 = new Osc(0.71);
        var filter = new Svf(hz, 0.8f);
        float vib = 1f;
        var env = new Adsr(held, 0.035f, 0.25f, 0.78f, release);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            // True at sample 0, so the filter is tuned before its first use, then again every 32
            // samples. The filter setting and vib hold still in between, which spares the
            // exponential and sine per sample.
            if ((i & 31) == 0)
            {
                // Climbs to 1 in 50 ms, then sinks towards 0.55; both branches meet at 1, so the
                // cutoff does not jump. For 440 Hz the cutoff peaks at 180 + 440 * 5.5 = 2600 and
                // settles near 1768.
                float bright = t < 0.05f ? t / 0.05f : 0.55f + (0.45f * MathF.Exp(-(t - 0.05f) / 0.3f));
                if (t > held)
                {
                    // Closes the filter along with the level, so the tail darkens as it fades,
                    // down to 180 + 1.3 * hz.
                    bright *= MathF.Max(0f, 1f - ((t - held) / release));
                }

                filter.Set(180f + (hz * (1.3f + (4.2f * bright))), 0.85f);
                // Vibrato is absent for the first 0.3 s and reaches its full 0.45 percent at 0.7
                // s, so short notes stay steady.
                float depth = Math.Clamp((t - 0.3f) / 0.4f, 0f, 1f) * 0.0045f;
                vib = 1f + (depth * MathF.Sin(Dsp.TwoPi * 5.1f * t));
            }

            float f = hz * vib;
            // The saws sit 0.35 percent either side of the pitch. At 440 Hz they are about 3 Hz
            // apart and beat at that rate, while the square adds weight an octave below.
            float x = o1.Saw(f * 1.0035f) + o2.Saw(f * 0.9965f) + (0.35f * o3.Square(f * 0.5f));
            b[i] = filter.Low(x) * env.Next() * 0.35f;
        }

        return b;
    }

    /// <summary>
    /// Slow, warm chord pad: per note detuned saws and a triangle under a fixed low-pass (as tables), the whole
    /// chord under one envelope.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pad(float[] chord, float held)
    {
        const float release = 0.9f;
        var b = Dsp.Buffer(held + release);
        foreach (float hz in chord)
        {
            // Three times the pitch, held at 2200 from about 733 Hz upwards so high chord notes do
            // not turn bright.
            float cutoff = MathF.Min(hz * 3f, 2200f);
            var body = new Wavetable(hz, 0.5f, 0.6f, cutoff, 2, 0.7f, hz * 1.01f);
            var chorus = new Wavetable(hz, 0.5f, 0f, cutoff, 2, 0.7f, hz * 1.01f);
            // Start positions come from the pitch, so chord notes begin at different points of
            // their cycle while repeated renders still match. For 261.63 Hz the first is 3.401 % 1
            // = 0.401.
            float p1 = (hz * 0.013f) % 1f;
            float p2 = (hz * 0.058f) % 1f;
            for (int i = 0; i < b.Length; i++)
            {
                // Adds to what earlier chord notes left in the buffer. The sum is not divided by
                // the note count, so larger chords come out louder.
                b[i] += body.Read(ref p1, hz * 0.994f) + chorus.Read(ref p2, hz * 1.006f);
            }
        }

        // Created after the notes are summed because it steps once per sample; sharing it inside
        // the chord loop would use it up on the first note.
        var env = new Adsr(held, 0.4f, 0.6f, 0.8f, release);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] *= env.Next() * 0.3f;
        }

        return b;
    }

    /// <summary>Plucked synth bass: saw and square with a snapping filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PluckBass(float hz, float held)
    {
        const float release = 0.06f;
        var b = Dsp.Buffer(held + release);
        var o1 = new Osc(0.0);
        var o2 = new Osc(0.25);
        var filter = new Svf(hz * 4f, 1.1f);
        float amp = 1f;
        float fall = Dsp.Decay(0.35f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 15) == 0)
            {
                // The sweep falls quickly, hence the shorter 16-sample interval. At 65.4 Hz the
                // cutoff starts near 2105 and is about 840 after 60 ms.
                filter.Set((hz * 1.6f) + (2000f * MathF.Exp(-t / 0.06f)), 1.15f);
            }

            // The floor of 0.45 turns the decay into a sustain, so a long bass note keeps sounding
            // until its release.
            amp = MathF.Max(0.45f, amp * fall);
            float x = o1.Saw(hz) + (0.6f * o2.Square(hz));
            // A 3 ms ramp from zero avoids a click at the start; rel does the same at the end by
            // reaching zero over the tail.
            float attack = MathF.Min(1f, t / 0.003f);
            float rel = t <= held ? 1f : MathF.Max(0f, 1f - ((t - held) / release));
            b[i] = filter.Low(x) * amp * attack * rel * 0.5f;
        }

        return b;
    }

    /// <summary>Round sine bass with a touch of second harmonic.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SubBass(float hz, float held)
    {
        const float release = 0.25f;
        var b = Dsp.Buffer(held + release);
        // Read moves this forward by reference, so it must outlive the loop body for the wave to
        // stay continuous.
        float phase = 0f;
        var env = new Adsr(held, 0.02f, 0.8f, 0.7f, release);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = SubBassTone.Read(ref phase, hz) * env.Next() * 0.55f;
        }

        return b;
    }

    /// <summary>Singing lead: pulse and saw, delayed vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Lead(float hz, float held)
    {
        const float release = 0.16f;
        var b = Dsp.Buffer(held + release);
        var o1 = new Osc(0.0);
        var o2 = new Osc(0.5);
        var filter = new Svf(3000f, 0.8f);
        float vib = 1f;
        var env = new Adsr(held, 0.012f, 0.18f, 0.72f, release);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 31) == 0)
            {
                // Vibrato enters at 0.15 s and is full at 0.4 s, sooner and slightly deeper than
                // in Brass.
                float depth = Math.Clamp((t - 0.15f) / 0.25f, 0f, 1f) * 0.006f;
                vib = 1f + (depth * MathF.Sin(Dsp.TwoPi * 5.6f * t));
                // At 440 Hz the cutoff opens at 4480 and settles towards 2280, giving a bright
                // start to each note.
                filter.Set(1400f + (hz * 2f) + (2200f * MathF.Exp(-t / 0.12f)), 0.9f);
            }

            float f = hz * vib;
            float x = (0.55f * o1.Square(f, 0.3f)) + (0.45f * o2.Saw(f * 1.002f));
            b[i] = filter.Low(x) * env.Next() * 0.4f;
        }

        return b;
    }

    /// <summary>Two-operator FM electric piano: a soft bell-like attack that mellows as it rings.</summary>
    public static float[] EPiano(float hz, float held) => Fm(hz, held, ratio: 1f, index: 1.7f, indexTau: 0.35f, ringTau: 1.2f, tail: 0.6f);

    /// <summary>Glassy FM chime: chimes, sparkles, coins. High notes get less modulation so their sidebands stay below Nyquist.</summary>
    public static float[] Bell(float hz, float held) => Fm(hz, held, ratio: 2f, index: 1.4f * MathF.Min(1f, 1000f / hz), indexTau: 0.18f, ringTau: 0.7f, tail: 0.5f);

    /// <summary>Plucked string (Karplus-Strong with a fractional delay), a soft harp.</summary>
    public static float[] Harp(float hz, float held) => Pluck(hz, MathF.Max(held, 0.1f) + 1.1f, 0.9965f);

    /// <summary>Short, damped pluck: pizzicato.</summary>
    public static float[] Pizzicato(float hz, float held) => Pluck(hz, 0.45f, 0.982f);

    /// <summary>
    /// Feeds a short noise burst into a delay line whose length sets the pitch, then lets it
    /// circulate. Damping is the gain per trip: after 100 trips 0.9965 leaves about 70 percent,
    /// 0.982 about 16 percent, which separates Harp from Pizzicato.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pluck(float hz, float seconds, float damping)
    {
        var b = Dsp.Buffer(seconds);
        // The size must stay a power of two, because indexes wrap with the mask 2047, and must
        // exceed the longest delay of 2000.
        var line = new float[2048];
        // The two-point average in the loop adds half a sample of delay, so that much is taken off
        // to keep the pitch true. The lower limit of 2 ensures that both samples used for
        // interpolation have already been written.
        float delay = Math.Clamp((Dsp.Rate / hz) - 0.5f, 2f, 2000f);
        int period = (int)MathF.Ceiling(delay) + 1;
        // Seeding from the pitch makes the same note render identically, and setting the low bit
        // keeps the seed from being zero. For 440 Hz it is 429880 | 1 = 429881.
        var rng = new Rng((uint)(hz * 977f) | 1u);
        var soft = new OnePole(MathF.Min(hz * 4f, 3500f));
        int write = 0;
        float previous = 0f;
        // Callers must ask for more than 0.2 s, so that the fade starts inside the buffer. Harp
        // gives at least 1.2 s and Pizzicato 0.45 s.
        int fadeFrom = b.Length - Dsp.Samples(0.2f);
        for (int i = 0; i < b.Length; i++)
        {
            float excite = i < period ? soft.Low(rng.Next()) : 0f;
            float readPos = write - delay;
            // Wraps a read that falls before the start of the line: write 10 with delay 100.5
            // gives -90.5, which becomes 1957.5, halfway between samples 1957 and 1958.
            if (readPos < 0f)
            {
                readPos += line.Length;
            }

            int r0 = (int)readPos;
            float frac = readPos - r0;
            float r = line[r0 & 2047] + ((line[(r0 + 1) & 2047] - line[r0 & 2047]) * frac);
            // Averaging neighbouring samples weakens high harmonics on each trip, so the string
            // mellows as it rings.
            float y = excite + (damping * 0.5f * (r + previous));
            previous = r;
            line[write] = y;
            write = (write + 1) & 2047;
            float fade = i < fadeFrom ? 1f : (b.Length - i) / (float)(b.Length - fadeFrom);
            b[i] = y * 0.5f * fade;
        }

        return b;
    }

    /// <summary>Short square pluck for fast arpeggios.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SquarePluck(float hz, float held)
    {
        // Here held only sets the length; the level falls from the first sample whether or not the
        // note is still held.
        var b = Dsp.Buffer(held + 0.12f);
        var o = new Osc(0.0);
        var filter = new Svf(4000f, 1.2f);
        float amp = 1f;
        float fall = Dsp.Decay(0.11f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 15) == 0)
            {
                filter.Set(700f + (hz * 1.5f) + (3500f * MathF.Exp(-t / 0.04f)), 1.3f);
            }

            amp *= fall;
            b[i] = filter.Low(o.Square(hz, 0.25f)) * amp * MathF.Min(1f, t / 0.002f) * 0.35f;
        }

        return b;
    }

    /// <summary>Root, fifth and octave saws, driven: a rock power-chord stab.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] PowerStab(float hz, float held)
    {
        const float release = 0.08f;
        var b = Dsp.Buffer(held + release);
        var o1 = new Osc(0.0);
        var o2 = new Osc(0.3);
        var o3 = new Osc(0.6);
        var filter = new Svf(3000f, 0.9f);
        var env = new Adsr(held, 0.004f, 0.12f, 0.7f, release);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 15) == 0)
            {
                filter.Set(700f + (3200f * MathF.Exp(-t / 0.09f)), 0.9f);
            }

            // 1.4983 is the equal-tempered fifth, and 2.003 is an octave set slightly sharp so
            // that it beats against the root.
            float x = o1.Saw(hz) + (0.8f * o2.Saw(hz * 1.4983f)) + (0.6f * o3.Saw(hz * 2.003f));
            // Clipping comes before the envelope, so the drive stays the same while the note fades
            // instead of cleaning up with it.
            float y = Dsp.SoftClip(filter.Low(x) * 1.6f);
            b[i] = y * env.Next() * 0.35f;
        }

        return b;
    }

    /// <summary>
    /// One sine shifts the phase of another; ratio sets the modulator's pitch and index how far it
    /// pushes. Bell lowers its index above 1000 Hz, for instance to 0.7 at 2000 Hz.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Fm(float hz, float held, float ratio, float index, float indexTau, float ringTau, float tail)
    {
        var b = Dsp.Buffer(held + tail);
        var carrier = new Osc(0.0);
        var modulator = new Osc(0.0);
        float amp = 1f;
        float ring = Dsp.Decay(ringTau);
        float damp = Dsp.Decay(0.12f);
        float ix = index;
        float ixFall = Dsp.Decay(indexTau);
        float cPhaseStep = hz * Dsp.Dt;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            // The fixed 0.2 remains after ix has died away, so the tone never becomes a plain
            // sine. EPiano starts at 1.9 and settles towards 0.2.
            float m = modulator.Sine(hz * ratio) * (0.2f + ix);
            ix *= ixFall;
            float turns = carrier.phase + (m / Dsp.TwoPi);
            // Taking off the floor brings the phase into one turn even when modulation makes it
            // negative: -0.1 becomes 0.9.
            float v = Dsp.SinTurns(turns - MathF.Floor(turns));
            // The carrier is advanced by hand because its own Sine is never called. One
            // subtraction is enough to wrap it while hz stays below the sample rate.
            carrier.phase += cPhaseStep;
            if (carrier.phase >= 1f)
            {
                carrier.phase -= 1f;
            }

            // Only the rate of fall changes at the end of the hold, so the level passes from ring
            // to damp without a step.
            amp *= t <= held ? ring : damp;
            b[i] = v * amp * MathF.Min(1f, t / 0.002f) * 0.4f;
        }

        return b;
    }
}

/// <summary>
/// <see cref="Instruments.Env"/> stepped once a sample: evaluated every 16 samples and ramped in between, which
/// is far below what an ear can tell and far cheaper than the full shape per sample.
/// </summary>
internal struct Adsr
{
    private const int Block = 16;
    private readonly float held;
    private readonly float attack;
    private readonly float decay;
    private readonly float sustain;
    private readonly float release;
    /// <summary>
    /// These fields change on each Next, and the type is a struct, so a copy would run on
    /// separately. Keep it in one mutable local per note.
    /// </summary>
    private float level;
    private float step;
    private int left;
    private int index;

    public Adsr(float held, float attack, float decay, float sustain, float release)
    {
        this.held = held;
        this.attack = attack;
        this.decay = decay;
        this.sustain = sustain;
        this.release = release;
        level = step = 0f;
        // With nothing left in the block, the first call to Next computes a real level before
        // returning anything.
        left = index = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (left == 0)
        {
            // Recomputed from the curve at each block, so rounding from the repeated additions
            // cannot build up over a long note.
            level = Instruments.Env(index * Dsp.Dt, held, attack, decay, sustain, release);
            // Slope towards the level one block ahead: from 0.2 to 0.36 the step is 0.01. A corner
            // of the curve inside a block is cut straight across.
            step = (Instruments.Env((index + Block) * Dsp.Dt, held, attack, decay, sustain, release) - level) / Block;
            left = Block;
        }

        float v = level;
        level += step;
        left--;
        index++;
        return v;
    }
}

/// <summary>Drum hits, each rendered once and laid into patterns.</summary>
internal static class Drums
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Kick(float punch = 1f)
    {
        var b = Dsp.Buffer(0.45f);
        var o = new Osc(0.0);
        // A constant seed gives the same click on each render; the other drums do likewise with
        // their own seeds.
        var rng = new Rng(101);
        var click = new OnePole(3000f);
        var pitchFall = new Fall(0.032f);
        var bodyFall = new Fall(0.17f);
        var clickFall = new Fall(0.004f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            // Punch scales both this drop in pitch and the click below, so a kick at 0.5 is softer
            // as well as flatter in sweep. The pitch heads for 47 Hz either way.
            float f = 47f + (115f * punch * pitchFall.Next());
            float body = o.Sine(f) * bodyFall.Next() * MathF.Min(1f, t / 0.001f);
            float c = click.Low(rng.Next()) * clickFall.Next() * 0.4f * punch;
            b[i] = Dsp.SoftClip((body + c) * 1.5f) * 0.8f;
        }

        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Snare()
    {
        var b = Dsp.Buffer(0.32f);
        var o = new Osc(0.0);
        var rng = new Rng(202);
        var band = new Svf(2600f, 0.6f);
        var high = new OnePole(600f);
        var pitchFall = new Fall(0.012f);
        var toneFall = new Fall(0.05f);
        var noiseFall = new Fall(0.1f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            float tone = o.Triangle(185f * (1f + (0.25f * pitchFall.Next()))) * toneFall.Next() * 0.55f;
            // Drawn once and given to both filters, so they shape the same noise rather than two
            // unrelated streams.
            float n = rng.Next();
            float noise = (band.Band(n) + (0.35f * high.High(n))) * noiseFall.Next();
            b[i] = (tone + noise) * MathF.Min(1f, t / 0.0008f) * 0.7f;
        }

        return b;
    }

    public static float[] HatClosed() => Hat(0.1f, 0.022f, 303);

    public static float[] HatOpen() => Hat(0.45f, 0.15f, 404);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Shaker()
    {
        var b = Dsp.Buffer(0.13f);
        var rng = new Rng(505);
        var band = new Svf(5200f, 1.3f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            // Swells for 15 ms before falling, which gives a shake rather than a strike. Both
            // branches equal 1 where they meet.
            float env = t < 0.015f ? t / 0.015f : MathF.Exp(-(t - 0.015f) / 0.035f);
            b[i] = band.Band(rng.Next()) * env * 0.5f;
        }

        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crash()
    {
        var b = Dsp.Buffer(2.2f);
        var rng = new Rng(606);
        var high = new Svf(3800f, 0.7f);
        var band = new Svf(6200f, 2f);
        var ring = new Fall(0.6f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            float n = rng.Next();
            float env = ring.Next() * MathF.Min(1f, t / 0.002f);
            // The high-pass gives the broad wash and the band-pass stresses the region near 6200
            // Hz, both from the same noise sample.
            b[i] = ((0.7f * high.High(n)) + (0.5f * band.Band(n))) * env * 0.45f;
        }

        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tom(float hz)
    {
        var b = Dsp.Buffer(0.5f);
        var o = new Osc(0.0);
        var rng = new Rng(707);
        var lp = new OnePole(1200f);
        var pitchFall = new Fall(0.04f);
        var bodyFall = new Fall(0.2f);
        var stickFall = new Fall(0.012f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            // The pitch starts up to 55 percent sharp and drops to hz, so a 220 Hz tom can begin
            // near 341 Hz.
            float body = o.Sine(hz * (1f + (0.55f * pitchFall.Next()))) * bodyFall.Next();
            float stick = lp.Low(rng.Next()) * stickFall.Next() * 0.3f;
            b[i] = (body + stick) * MathF.Min(1f, t / 0.001f) * 0.7f;
        }

        return b;
    }

    /// <summary>Orchestral drum: a low membrane with its overtones and a soft mallet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Timpani(float hz)
    {
        var b = Dsp.Buffer(1.6f);
        var o1 = new Osc(0.0);
        var o2 = new Osc(0.0);
        var o3 = new Osc(0.0);
        var rng = new Rng(808);
        var lp = new OnePole(700f);
        var glideFall = new Fall(0.08f);
        var ring1 = new Fall(0.6f);
        var ring2 = new Fall(0.35f);
        var ring3 = new Fall(0.22f);
        var malletFall = new Fall(0.02f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            float glide = 1f + (0.04f * glideFall.Next());
            // The upper partials lie off the whole-number harmonics, as on a drum skin, and fade
            // sooner than the lowest. One glide value bends all three, so their spacing holds.
            float x = (o1.Sine(hz * glide) * ring1.Next())
                + (0.5f * o2.Sine(hz * 1.504f * glide) * ring2.Next())
                + (0.3f * o3.Sine(hz * 1.98f * glide) * ring3.Next());
            float mallet = lp.Low(rng.Next()) * malletFall.Next() * 0.6f;
            b[i] = (x + mallet) * MathF.Min(1f, t / 0.002f) * 0.6f;
        }

        return b;
    }

    /// <summary>
    /// Both hats are high-passed noise; tau separates the tight closed sound from the ringing open
    /// one, and seconds must leave room for it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Hat(float seconds, float tau, uint seed)
    {
        var b = Dsp.Buffer(seconds);
        var rng = new Rng(seed);
        var high = new Svf(7200f, 0.8f);
        var ring = new Fall(tau);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            b[i] = high.High(rng.Next()) * ring.Next() * MathF.Min(1f, t / 0.0005f) * 0.4f;
        }

        return b;
    }
}
