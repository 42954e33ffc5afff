/*
 * Synthesises the game's sound effects as arrays of float samples, computed in code rather than
 * loaded. A typical effect allocates a buffer for its full length, writes or mixes its layers into
 * it, optionally drives the sum, and hands it to a finishing call with a target level. The layer
 * helpers lower down add to the caller's buffer at a start time in seconds and stop at its end, so
 * layers may overlap, but a loop that assigns samples has to run before them. Looping effects
 * instead wrap tails around the seam and use tones that fit the loop. No state is shared between
 * calls: each builds its own oscillators, filters and constant-seeded generators.
 */
using System.Runtime.CompilerServices;
using SkyMech.Engine.Audio;

namespace SkyMech.Game.Audio;

/// <summary>The one-shot and looping effects. Times are seconds, frequencies Hz.</summary>
internal static class Effects
{
    /// <summary>
    /// The attribute has the JIT compile the method fully optimised on its first call instead of
    /// starting in a slower tier, which matters for a loop that may run only once but covers
    /// thousands of samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ButtonClick()
    {
        var b = Dsp.Buffer(0.09f);
        var body = new Osc(0.0);
        var over = new Osc(0.0);
        var rng = new Rng(11);
        var soft = new OnePole(5000f);
        var pitchFall = new Fall(0.008f);
        var overtoneFall = new Fall(0.01f);
        var toneFall = new Fall(0.02f);
        var tickFall = new Fall(0.0012f);
        for (int i = 0; i < b.Length; i++)
        {
            // The pitch settles on 1150 Hz as the 450 Hz term dies away. Each Next call steps its
            // decay by one sample, so it has to be called exactly once per pass; a second call
            // would make that decay run twice as fast.
            float f = 1150f + (450f * pitchFall.Next());
            float tone = (body.Sine(f) + (0.3f * over.Sine(f * 2.7f) * overtoneFall.Next())) * toneFall.Next();
            float tick = soft.Low(rng.Next()) * tickFall.Next() * 0.6f;
            b[i] = tone + tick;
        }

        return Dsp.Finish(b, 0.5f);
    }

    /// <summary>A soft rising bubble pop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] DialogueBox()
    {
        var b = Dsp.Buffer(0.14f);
        var o = new Osc(0.0);
        var o2 = new Osc(0.0);
        var riseFall = new Fall(0.02f);
        var popFall = new Fall(0.035f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            // Subtracting the decay from 1 turns a fall into a rise, so the pitch climbs towards
            // 280 + 620 = 900 Hz, fast at first and then levelling off.
            float f = 280f + (620f * (1f - riseFall.Next()));
            // The 3 ms linear attack starts the wave from silence, while popFall shortens the
            // sound to a pop.
            float env = MathF.Min(1f, t / 0.003f) * popFall.Next();
            b[i] = (o.Sine(f) + (0.12f * o2.Sine(f * 2f))) * env;
        }

        return Dsp.Finish(b, 0.5f);
    }

    /// <summary>Two bright chime notes, B5 then a ringing E6.</summary>
    public static float[] Coin()
    {
        var b = Dsp.Buffer(0.75f);
        // The first note is cut at 0.08 s and gone by 0.09 s, so it overlaps the second, which
        // starts at 0.075 s, by just 15 ms. The join has no gap and the two pitches do not ring
        // together.
        Chime(b, 0f, 987.77f, 0.08f, 0.7f);
        Chime(b, 0.075f, 1318.5f, 0.7f, 1f);
        return Dsp.Finish(b, 0.6f);
    }

    /// <summary>
    /// Three layers start together: a falling sine for weight, a dull noise below 900 Hz for the
    /// body and a 50 ms bright noise for the contact. The drive comes after the mixing, so it
    /// shapes the sum and not each layer alone.
    /// </summary>
    public static float[] Stamp()
    {
        var b = Dsp.Buffer(0.4f);
        Thud(b, 0f, 120f, 48f, 0.09f, 1f);
        Noise(b, 0f, 0.2f, 0.001f, 0.025f, 900f, 60f, 0.6f, 21);
        Noise(b, 0f, 0.05f, 0.0005f, 0.005f, 9000f, 2500f, 0.25f, 22);
        Dsp.Drive(b, 1.4f);
        return Dsp.Finish(b, 0.85f);
    }

    /// <summary>Paper unrolling: a rising band of noise with a papery flutter and a few crinkles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scroll()
    {
        var b = Dsp.Buffer(0.65f);
        var rng = new Rng(31);
        var band = new Svf(900f, 0.9f);
        var soft = new OnePole(5000f);
        var flutter = new OnePole(45f);
        float grain = 1f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 15) == 0)
            {
                // The band rises exponentially from 900 Hz to 900 * 4.2 = 3780 Hz at 0.5 s and
                // then stays there. Retuning once per 16 samples avoids a Pow on every sample, in
                // steps small enough for a slow sweep.
                band.Set(900f * MathF.Pow(4.2f, MathF.Min(t / 0.5f, 1f)), 0.9f);
            }

            if (i % 260 == 0)
            {
                // A new random level is held for 260 samples. The 45 Hz low-pass applied to it
                // below rounds the steps, so the loudness flutters instead of jumping.
                grain = rng.Range(0.45f, 1f);
            }

            // Half a sine spans 0.62 s, and the clamp holds it at its end, where the sine is
            // practically zero, for the rest of the buffer. Squaring it softens both ends.
            float shape = MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.62f));
            float env = shape * shape * (0.5f + (0.5f * MathF.Min(1f, t / 0.15f)));
            b[i] = soft.Low(band.Peak(rng.Next())) * flutter.Low(grain) * env;
        }

        var crinkle = new Rng(32);
        for (int k = 0; k < 9; k++)
        {
            // Crinkles are added after the main loop because that loop assigns b[i] and would
            // erase them. Seeds 40 to 48 give each one different noise, and the draws for start
            // and gain are taken in argument order, so reordering them changes the sound.
            Noise(b, crinkle.Range(0.05f, 0.5f), 0.006f, 0.0003f, 0.0015f, 9000f, 3000f, crinkle.Range(0.15f, 0.35f), 40u + (uint)k);
        }

        return Dsp.Finish(b, 0.55f);
    }

    /// <summary>A struck steel bar: inharmonic modes, each a close pair that beats.</summary>
    public static float[] Metal()
    {
        var b = Dsp.Buffer(1.4f);
        // Clang already adds a noise tick of its own at the strike; the extra burst below reaches
        // higher, to 6000 Hz, and brightens the hit.
        Clang(b, 0f, 440f, 1f, 1f, 51);
        Noise(b, 0f, 0.03f, 0.0003f, 0.006f, 6000f, 1500f, 0.5f, 52);
        return Dsp.Finish(b, 0.8f);
    }

    /// <summary>Loop: crackling discharge, cracks in clusters, two buzzing zaps and a faint mains hum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Spark()
    {
        const float loop = 2f;
        var b = Dsp.Buffer(loop);
        var rng = new Rng(77);
        float t = 0f;
        // The time is tested only between clusters, so the last cracks of a cluster can start
        // beyond the 2 s loop. Those, and tails that cross the end, depend on being mixed with
        // AddWrapped.
        while (t < loop)
        {
            // About three times in ten a cluster has several cracks, otherwise one. A second draw
            // of 0.6 gives 3 + (int)2.4 = 5 cracks.
            int cluster = rng.Unit() < 0.3f ? 3 + (int)(rng.Unit() * 4f) : 1;
            for (int c = 0; c < cluster; c++)
            {
                float length = rng.Range(0.002f, 0.012f);
                // Three time constants are kept, by which point the crack has decayed to e^-3,
                // about 5% of its start.
                var crack = Dsp.Buffer(length * 3f);
                var high = new OnePole(2200f);
                // The seed comes from the crack's time and index, so each crack gets its own noise
                // while the whole loop still comes out the same on every call.
                var n = new Rng((uint)(1000 + (t * 9973f) + c));
                float gain = rng.Range(0.25f, 1f);
                for (int i = 0; i < crack.Length; i++)
                {
                    float s = i * Dsp.Dt;
                    crack[i] = high.High(n.Next()) * MathF.Exp(-s / length) * gain;
                }

                Dsp.AddWrapped(b, crack, Dsp.Samples(t), 1f);
                t += rng.Range(0.004f, 0.014f);
            }

            // The negative logarithm of a uniform draw gives irregular gaps averaging about 0.07
            // s: a draw of 0.5 gives 0.049 s. The floor of 1e-4 avoids the logarithm of zero and
            // caps a gap at about 0.64 s.
            t += -MathF.Log(MathF.Max(1e-4f, rng.Unit())) * 0.07f;
        }

        foreach (float at in new[] { 0.35f, 1.3f })
        {
            var zap = Dsp.Buffer(0.12f);
            var buzz = new Osc(0.0);
            var band = new Svf(2400f, 0.9f);
            var n = new Rng((uint)(at * 1000f));
            for (int i = 0; i < zap.Length; i++)
            {
                float s = i * Dsp.Dt;
                // The envelope rises over 10 ms and falls in a straight line to zero at 0.12 s,
                // which is the length of the zap's buffer, so it ends in silence.
                float env = MathF.Min(1f, s / 0.01f) * MathF.Max(0f, 1f - (s / 0.12f));
                zap[i] = band.Peak(buzz.Square(140f) * (0.5f + (0.5f * n.Next()))) * env * 0.6f;
            }

            Dsp.AddWrapped(b, zap, Dsp.Samples(at), 1f);
        }

        var hum = new Osc(0.0);
        var hum2 = new Osc(0.0);
        // A loop tone needs a whole number of cycles or it jumps at the seam. At 120 Hz, 2 s hold
        // 240 cycles, and the octave above then fits as well.
        float f = Dsp.LoopHz(120f, loop);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] += ((hum.Sine(f) * 0.04f) + (hum2.Sine(f * 2f) * 0.02f));
        }

        return Dsp.FinishLoop(b, 0.7f);
    }

    /// <summary>Loop: a soft high-low double beep once a second, rounded so it warns without grating.</summary>
    public static float[] WarningBeep()
    {
        var b = Dsp.Buffer(1f);
        // The second beep is over by 0.2 + 0.16 + 0.12 = 0.48 s. The silent remainder sets the
        // one-second rhythm, and nothing has to wrap around the seam.
        Beep(b, 0f, 987.77f, 0.13f);
        Beep(b, 0.2f, 783.99f, 0.16f);
        return Dsp.FinishLoop(b, 0.55f);
    }

    /// <summary>Machine winding down: a falling buzz whose flutter slows with it, then a relay clunk.</summary>
    public static float[] RobotOff()
    {
        var b = Dsp.Buffer(1.5f);
        PowerDown(b, 0f, 1.25f, 600f, 40f, 0.4f, 0.8f);
        // The clunk lands at 1.2 s, under the last 50 ms of the buzz's fade, so no gap opens
        // between the motor dying and the relay.
        Thud(b, 1.2f, 90f, 50f, 0.06f, 0.6f);
        Noise(b, 1.2f, 0.02f, 0.0003f, 0.002f, 9000f, 2000f, 0.3f, 61);
        return Dsp.Finish(b, 0.75f);
    }

    /// <summary>Crunch, zap, a driven power-down and a heavy final clunk.</summary>
    public static float[] RobotDeath()
    {
        var b = Dsp.Buffer(2.6f);
        // The effect has three stages: the crunch at 0 s, the zap and falling buzz from 0.05 and
        // 0.15 s, and the clunk at 1.9 s. The buzz ends at 0.15 + 1.85 = 2 s, so the clunk covers
        // its end; move these times together.
        Clang(b, 0f, 230f, 0.8f, 0.5f, 71);
        Noise(b, 0f, 0.5f, 0.001f, 0.12f, 2500f, 150f, 0.7f, 72);
        Thud(b, 0f, 100f, 40f, 0.25f, 0.9f);
        Zap(b, 0.05f, 0.45f, 110f, 0.5f, 73);
        PowerDown(b, 0.15f, 1.85f, 330f, 30f, 0.55f, 0.7f);
        Clang(b, 1.9f, 120f, 0.6f, 0.35f, 74);
        Thud(b, 1.9f, 70f, 35f, 0.2f, 0.8f);
        Noise(b, 1.9f, 0.4f, 0.001f, 0.08f, 1800f, 200f, 0.4f, 75);
        Dsp.Drive(b, 1.3f);
        return Dsp.Finish(b, 0.92f);
    }

    /// <summary>Explosion: a bright crack, a noise body whose low-pass sweeps down, deep rumble, a sub thump and debris.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Blast()
    {
        var b = Dsp.Buffer(2.4f);
        var rng = new Rng(81);
        var body = new Svf(3500f, 0.8f);
        var rumbleLp = new Svf(120f, 0.7f);
        var crackLp = new OnePole(6000f);
        float brown = 0f;
        var crackFall = new Fall(0.012f);
        var roarFall = new Fall(0.55f);
        var rumbleFall = new Fall(0.9f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 31) == 0)
            {
                // The cutoff falls from 3500 Hz towards 150 Hz and is near 1380 Hz after 0.25 s.
                // It is refreshed every 32 samples to keep the exponential out of the per-sample
                // work.
                body.Set(150f + (3350f * MathF.Exp(-t / 0.25f)), 0.8f);
            }

            float n = rng.Next();
            // Summing the noise with a slight leak favours low frequencies. The factor of 0.995
            // keeps the sum bounded; at 1 it would wander off without limit. The same draw n also
            // feeds the crack and the roar.
            brown = (brown * 0.995f) + (n * 0.1f);
            float crack = crackLp.Low(n) * crackFall.Next() * 0.8f;
            float roar = body.Low(n) * MathF.Min(1f, t / 0.004f) * roarFall.Next();
            float rumble = rumbleLp.Low(brown) * MathF.Min(1f, t / 0.02f) * rumbleFall.Next() * 2.2f;
            b[i] = crack + roar + rumble;
        }

        Thud(b, 0f, 60f, 32f, 0.35f, 0.9f);
        var debris = new Rng(82);
        for (int k = 0; k < 26; k++)
        {
            // Multiplying two draws crowds the debris towards the start: two draws of 0.5 give 0.1
            // + 1.3 * 0.25 = 0.425 s. No piece starts after 1.4 s, where the gain factor (1.4 -
            // at) also reaches zero.
            float at = 0.1f + (1.3f * debris.Unit() * debris.Unit());
            Noise(b, at, 0.02f, 0.0005f, debris.Range(0.002f, 0.006f), 7000f, 1500f, debris.Range(0.05f, 0.2f) * (1.4f - at), 90u + (uint)k);
        }

        Dsp.Drive(b, 1.6f);
        return Dsp.Finish(b, 0.95f);
    }

    /// <summary>Short gunshot: a band-limited crack, a low body and a little room tail.</summary>
    public static float[] EnemyFire()
    {
        var b = Dsp.Buffer(0.32f);
        Noise(b, 0f, 0.05f, 0.0003f, 0.008f, 2600f, 1400f, 1f, 101);
        Noise(b, 0f, 0.02f, 0.0002f, 0.003f, 10000f, 3000f, 0.5f, 102);
        Thud(b, 0f, 160f, 70f, 0.04f, 0.8f);
        // The room tail starts 4 ms late and is darker and far longer than the crack. It ends at
        // 0.304 s, inside the 0.32 s buffer, so its own fade completes.
        Noise(b, 0.004f, 0.3f, 0.002f, 0.09f, 1200f, 100f, 0.35f, 103);
        Dsp.Drive(b, 2f);
        return Dsp.Finish(b, 0.9f);
    }

    /// <summary>A falling "uuagh" (saw through moving formants) and the body hitting the ground.</summary>
    public static float[] EnemyDie()
    {
        var b = Dsp.Buffer(0.9f);
        Voice(b, 0f, 0.6f, 170f, 95f, 750f, 450f, 1200f, 800f, 0.02f, 0.18f, 0.15f, 1f, 111);
        // The body lands at 0.45 s, while the 0.6 s voice is already well into its decay, so the
        // two overlap rather than follow each other.
        Thud(b, 0.45f, 95f, 45f, 0.09f, 0.7f);
        Noise(b, 0.45f, 0.15f, 0.002f, 0.04f, 1500f, 200f, 0.3f, 112);
        return Dsp.Finish(b, 0.85f);
    }

    /// <summary>A short "oof": a breathy onset, a rounded vowel and a soft "f".</summary>
    public static float[] Ouch()
    {
        var b = Dsp.Buffer(0.38f);
        Noise(b, 0f, 0.03f, 0.004f, 0.012f, 2200f, 800f, 0.12f, 121);
        Voice(b, 0.012f, 0.22f, 215f, 150f, 520f, 400f, 950f, 780f, 0.012f, 0.07f, 0.1f, 1f, 122);
        // This noise peaks at 0.2 + 0.02 = 0.22 s, just as the voice, which ends at 0.232 s,
        // enters its last 10 ms. The vowel thus turns into the "f" without a hole.
        Noise(b, 0.2f, 0.12f, 0.02f, 0.04f, 7000f, 2800f, 0.06f, 123);
        return Dsp.Finish(b, 0.8f);
    }

    /// <summary>Jet thrust rising: turbine whine climbing, roar opening up, low rumble, an ignition whoomp.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FlyTakeOff()
    {
        const float length = 2.4f;
        var b = Dsp.Buffer(length);
        var rng = new Rng(131);
        var roar = new Svf(300f, 1.2f);
        var rumbleLp = new OnePole(150f);
        var whine = new Osc(0.0);
        var whine2 = new Osc(0.0);
        float brown = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            float rise = MathF.Min(1f, t / 1.8f);
            if ((i & 31) == 0)
            {
                // The cutoff opens exponentially from 300 Hz to 300 * 15 = 4500 Hz over the 1.8 s
                // of the rise, which is heard as a steady climb.
                roar.Set(300f * MathF.Pow(15f, rise), 1.2f);
            }

            float n = rng.Next();
            brown = (brown * 0.996f) + (n * 0.08f);
            // Full level holds until 1.8 s and then falls linearly to zero at 2.4 s. The 1.8 and
            // 0.6 add up to the length constant, so a change to one needs the others adjusted.
            float outro = t < 1.8f ? 1f : MathF.Max(0f, 1f - ((t - 1.8f) / 0.6f));
            float swell = MathF.Min(1f, t / 0.6f);
            // The exponent rise * (2 - rise) climbs quickly and flattens at the top, like a
            // turbine reaching speed. Halfway it is 0.75, giving about 1620 Hz on the way from 500
            // to 2400 Hz.
            float wf = 500f * MathF.Pow(4.8f, rise * (2f - rise));
            float tone = (whine.Sine(wf) + (0.3f * whine2.Sine(wf * 1.5f))) * (0.08f + (0.14f * rise));
            b[i] = ((roar.Low(n) * 0.7f * swell) + (rumbleLp.Low(brown) * 1.5f * swell) + tone) * outro;
        }

        Thud(b, 0f, 80f, 40f, 0.15f, 0.6f);
        return Dsp.Finish(b, 0.85f);
    }

    /// <summary>Ignition pop and crack, then a whoosh whose band sweeps up and falls away, over a burning hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RocketFire()
    {
        var b = Dsp.Buffer(1.8f);
        var rng = new Rng(141);
        var whoosh = new Svf(600f, 1.5f);
        var hiss = new OnePole(4000f);
        var rumbleLp = new OnePole(250f);
        float brown = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 31) == 0)
            {
                // The two branches nearly meet at 0.22 s: the rise ends at 600 * 5.3 = 3180 Hz and
                // the fall starts at 700 + 2500 = 3200 Hz. Keep them close when tuning, or the
                // whoosh jumps in pitch.
                float centre = t < 0.22f ? 600f * MathF.Pow(5.3f, t / 0.22f) : 700f + (2500f * MathF.Exp(-(t - 0.22f) / 0.45f));
                whoosh.Set(centre, 1.5f);
            }

            float n = rng.Next();
            brown = (brown * 0.995f) + (n * 0.1f);
            float env = MathF.Min(1f, t / 0.08f) * MathF.Exp(-t / 0.6f);
            b[i] = (whoosh.Peak(n) * env * 1.1f) + (hiss.High(n) * 0.15f * MathF.Exp(-t / 0.4f)) + (rumbleLp.Low(brown) * 1.2f * env);
        }

        // The ignition layers go in after the loop, which assigns b[i], and before the drive, so
        // they are shaped together with the whoosh.
        Noise(b, 0f, 0.04f, 0.0003f, 0.01f, 4500f, 2000f, 0.8f, 142);
        Thud(b, 0f, 120f, 50f, 0.08f, 0.7f);
        Sweep(b, 0f, 0.08f, 700f, 200f, 0.03f, 0.4f);
        Dsp.Drive(b, 1.4f);
        return Dsp.Finish(b, 0.9f);
    }

    /// <summary>Loop: a rapid rattle, 25 rounds a second each a little different, over the barrel motor's whine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] MiniGun()
    {
        const float loop = 0.96f;
        const int rounds = 24;
        var b = Dsp.Buffer(loop);
        var vary = new Rng(151);
        for (int k = 0; k < rounds; k++)
        {
            // Rounds are 0.96 / 24 = 0.04 s apart but each lasts 0.05 s, so each tail overlaps the
            // next round, and the last one has to wrap onto the first.
            var shot = Dsp.Buffer(0.05f);
            var rng = new Rng(200u + (uint)k);
            var band = new Svf(vary.Range(1800f, 2600f), 0.9f);
            var body = new Osc(0.0);
            float gain = vary.Range(0.75f, 1f);
            float bodyHz = vary.Range(110f, 135f);
            for (int i = 0; i < shot.Length; i++)
            {
                float t = i * Dsp.Dt;
                float crack = band.Peak(rng.Next()) * MathF.Exp(-t / 0.006f);
                // The pitch starts at twice bodyHz, since the exponential is 1 at t = 0, and drops
                // to bodyHz within a few milliseconds, which gives the thump its knock.
                float thump = body.Sine(bodyHz * (1f + MathF.Exp(-t / 0.006f))) * MathF.Exp(-t / 0.012f) * 0.7f;
                shot[i] = (crack + thump) * gain * MathF.Min(1f, t / 0.0004f);
            }

            // Each position is worked out from k instead of by adding a rounded step, so rounding
            // errors do not build up and the spacing stays even across the seam.
            Dsp.AddWrapped(b, shot, (int)Math.Round(k * b.Length / (double)rounds), 1f);
        }

        var motor = new Osc(0.0);
        // At 350 Hz the 0.96 s loop holds 336 whole cycles, so the whine joins up with itself.
        float hz = Dsp.LoopHz(350f, loop);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] += motor.Sine(hz) * 0.02f;
        }

        Dsp.Drive(b, 1.5f);
        return Dsp.FinishLoop(b, 0.85f);
    }

    /// <summary>Starter motor cranking twice with a cough after each, then cranking slower and dying away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] IgnitionFailure()
    {
        var b = Dsp.Buffer(1.45f);
        var motor = new Osc(0.0);
        var gear = new Rng(161);
        var lp = new Svf(1200f, 0.8f);
        var gearBand = new Svf(1800f, 1.2f);
        double crank = 0.0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            bool on = t < 0.36f || (t > 0.44f && t < 0.8f) || t > 0.86f;
            // The third crank weakens from full strength at 0.86 s to nothing at 1.41 s. The same
            // value also lowers the cranking rate, the pitch and the level, so the motor slows as
            // it fades.
            float dying = t < 0.86f ? 1f : MathF.Max(0f, 1f - ((t - 0.86f) / 0.55f));
            float rate = 5.5f * (0.45f + (0.55f * dying));
            // The phase is accumulated because the rate changes; computing rate * t would make the
            // stroke jump whenever the rate moved. The rate goes from 5.5 down to 5.5 * 0.45,
            // about 2.5 turns a second.
            crank += rate * Dsp.Dt;
            float stroke = MathF.Sin((float)(crank * Dsp.TwoPi));
            float hz = 70f * (0.6f + (0.4f * dying)) * (1f + (0.22f * stroke));
            float am = 0.55f + (0.45f * stroke);
            // The gate only silences the output. Oscillators, filters and crank phase keep running
            // through the pauses, so the motor resumes in mid-motion.
            float gate = on ? 1f : 0f;
            float x = lp.Low(motor.Saw(hz)) + (gearBand.Peak(gear.Next()) * 0.35f);
            b[i] = x * am * gate * dying * 0.6f;
        }

        // The gate edges get a short ramp so the stops are not clicks.
        SmoothGate(b, 0.36f, 0.44f);
        SmoothGate(b, 0.8f, 0.86f);
        // The coughs must come after the gate ramps, which scale whatever is already in the
        // buffer. The cough at 0.37 s lasts until 0.49 s, so a later ramp at 0.44 s would cut a
        // notch in it.
        foreach (float at in new[] { 0.37f, 0.81f })
        {
            Noise(b, at, 0.12f, 0.002f, 0.03f, 600f, 60f, 0.8f, (uint)(170 + (at * 100)));
            Thud(b, at, 85f, 50f, 0.05f, 0.5f);
        }

        return Dsp.Finish(b, 0.8f);
    }

    /// <summary>Loop: idling engine, 30 firings a second with an uneven cylinder pattern over its harmonics.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CarEngine()
    {
        const float loop = 1f;
        const int firings = 30;
        var b = Dsp.Buffer(loop);
        var vary = new Rng(181);
        float[] cylinders = [1f, 0.8f, 0.9f, 0.72f];
        for (int k = 0; k < firings; k++)
        {
            var pulse = Dsp.Buffer(0.04f);
            var rng = new Rng(300u + (uint)k);
            var lp = new Svf(420f, 1.4f);
            // The four fixed levels repeat in turn to give the uneven idle, and the random factor
            // keeps the repeats from being identical.
            float gain = cylinders[k % 4] * vary.Range(0.88f, 1f);
            for (int i = 0; i < pulse.Length; i++)
            {
                float t = i * Dsp.Dt;
                // A single large first sample makes the low-pass ring, which forms the thump of
                // the firing; the noise only roughens it.
                float kick = i == 0 ? 4f : 0f;
                pulse[i] = lp.Low(kick + (rng.Next() * 0.5f)) * MathF.Exp(-t / 0.009f) * gain;
            }

            Dsp.AddWrapped(b, pulse, (int)Math.Round(k * b.Length / (double)firings), 1f);
        }

        float f0 = Dsp.LoopHz(30f, loop);
        float[] harmonics = [0.5f, 1f, 0.6f, 0.4f, 0.25f];
        // The elements are used without being constructed, which works because Osc is a value type
        // and starts zeroed. Calling through oscs[h] advances the stored oscillator; copying it to
        // a local first would lose its phase.
        var oscs = new Osc[harmonics.Length];
        var whine = new Osc(0.0);
        float whineHz = Dsp.LoopHz(480f, loop);
        for (int i = 0; i < b.Length; i++)
        {
            float sum = 0f;
            for (int h = 0; h < harmonics.Length; h++)
            {
                // The harmonics are whole multiples of f0, here 30 to 150 Hz, so they join at the
                // seam whenever f0 does.
                sum += oscs[h].Sine(f0 * (h + 1)) * harmonics[h];
            }

            b[i] += (sum * 0.12f) + (whine.Sine(whineHz) * 0.015f);
        }

        Dsp.LoopLowPass(b, 1400f);
        Dsp.Drive(b, 1.3f);
        return Dsp.FinishLoop(b, 0.7f);
    }

    /// <summary>Impact thud, crumpling metal, glass shattering, a few late clunks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CarCrash()
    {
        var b = Dsp.Buffer(2.2f);
        Thud(b, 0f, 80f, 35f, 0.3f, 1f);
        Noise(b, 0f, 0.4f, 0.001f, 0.08f, 500f, 40f, 0.9f, 191);
        Clang(b, 0f, 180f, 0.6f, 0.45f, 192);
        Clang(b, 0.06f, 262f, 0.5f, 0.4f, 193);
        Clang(b, 0.15f, 331f, 0.4f, 0.35f, 194);

        // Crumple: noise in short random grains.
        var rng = new Rng(195);
        var band = new Svf(1500f, 0.7f);
        int crumple = Dsp.Samples(0.7f);
        float grain = 0f;
        for (int i = 0; i < crumple && i < b.Length; i++)
        {
            if (i % 180 == 0)
            {
                // The product of two draws is mostly small, so most grains are quiet and a few
                // stand out, like metal giving way in bursts.
                grain = rng.Unit() * rng.Unit();
            }

            float t = i * Dsp.Dt;
            // This layer adds to the buffer instead of assigning, because the thud, noise and
            // clangs are already in it.
            b[i] += band.Peak(rng.Next()) * grain * MathF.Exp(-t / 0.25f) * 0.9f;
        }

        // Glass: high pings thinning out, over a bright burst.
        Noise(b, 0.05f, 0.3f, 0.001f, 0.06f, 10000f, 3500f, 0.35f, 196);
        var glass = new Rng(197);
        for (int k = 0; k < 40; k++)
        {
            float at = 0.05f + (1.2f * glass.Unit() * glass.Unit());
            // Later pings are quieter: the factor is about 1.27 at 0.05 s and 0.43 at 1.25 s. The
            // four random arguments are drawn in order, so adding or moving one alters all the
            // glass that follows.
            Ping(b, at, glass.Range(2500f, 7000f), glass.Range(0.02f, 0.06f), glass.Range(0.05f, 0.18f) * (1.3f - (at * 0.7f)));
        }

        Clang(b, 0.55f, 150f, 0.3f, 0.25f, 198);
        Clang(b, 0.85f, 210f, 0.2f, 0.2f, 199);
        Dsp.Drive(b, 1.3f);
        return Dsp.Finish(b, 0.92f);
    }

    /// <summary>Triumphant brass run up to a held C major chord, timpani and crash under it, bells on top.</summary>
    public static float[] LevelComplete()
    {
        var brass = new Instrument(Instruments.Brass);
        var bell = new Instrument(Instruments.Bell);
        var b = Music.Phrase(
            2.6f,
            (brass, 67, 0.00f, 0.10f, 0.7f),
            (brass, 72, 0.11f, 0.10f, 0.7f),
            (brass, 76, 0.22f, 0.10f, 0.7f),
            (brass, 79, 0.33f, 0.22f, 0.8f),
            (brass, 76, 0.60f, 0.11f, 0.7f),
            (brass, 72, 0.75f, 1.1f, 0.6f),
            (brass, 76, 0.75f, 1.1f, 0.6f),
            (brass, 79, 0.75f, 1.1f, 0.7f),
            (brass, 84, 0.75f, 1.1f, 0.6f),
            (brass, 60, 0.75f, 1.1f, 0.5f),
            (bell, 84, 0.75f, 0.1f, 0.25f),
            (bell, 88, 0.80f, 0.1f, 0.22f),
            (bell, 91, 0.85f, 0.1f, 0.2f),
            (bell, 96, 0.90f, 0.1f, 0.18f));
        // Timpani and crash share the 0.75 s start of the held chord; if the chord moves, these
        // two and the snare roll have to move with it.
        Dsp.Add(b, Drums.Timpani(Dsp.Hz(36)), Dsp.Samples(0.75f), 0.8f);
        Dsp.Add(b, Drums.Crash(), Dsp.Samples(0.75f), 0.35f);
        var snare = Drums.Snare();
        for (int k = 0; k < 6; k++)
        {
            // Six hits 50 ms apart, from 0.45 to 0.70 s, grow in gain from 0.15 to 0.40 and lead
            // into the chord. The snare is rendered once and mixed repeatedly.
            Dsp.Add(b, snare, Dsp.Samples(0.45f + (k * 0.05f)), 0.15f + (k * 0.05f));
        }

        return Finished(Room(b, 0.6f, 0.5f), 0.88f);
    }

    /// <summary>A sad descending reed line E-D-C-B-A over F, E and A minor.</summary>
    public static float[] LevelFail()
    {
        // Reed is passed as a method, so the phrase can render each note by pitch and length. The
        // pad chords start with the melody at 0, 0.96 and 1.40 s, so harmony and line change
        // together.
        var reed = new Instrument(Reed);
        var pad = new Instrument(Instruments.Pad);
        var b = Music.Phrase(
            3.4f,
            (reed, 76, 0.00f, 0.28f, 0.8f),
            (reed, 74, 0.32f, 0.28f, 0.8f),
            (reed, 72, 0.64f, 0.28f, 0.8f),
            (reed, 71, 0.96f, 0.40f, 0.8f),
            (reed, 69, 1.40f, 1.0f, 0.85f),
            (pad, 53, 0.00f, 0.85f, 0.5f),
            (pad, 57, 0.00f, 0.85f, 0.5f),
            (pad, 60, 0.00f, 0.85f, 0.5f),
            (pad, 52, 0.96f, 0.38f, 0.5f),
            (pad, 56, 0.96f, 0.38f, 0.5f),
            (pad, 59, 0.96f, 0.38f, 0.5f),
            (pad, 45, 1.40f, 1.0f, 0.5f),
            (pad, 52, 1.40f, 1.0f, 0.5f),
            (pad, 57, 1.40f, 1.0f, 0.5f),
            (pad, 60, 1.40f, 1.0f, 0.5f));
        return Finished(Room(b, 0.7f, 0.45f), 0.8f);
    }

    /// <summary>A sparkling bell run up two octaves with glitter and a soft chord swelling beneath.</summary>
    public static float[] ClaimReward()
    {
        var bell = new Instrument(Instruments.Bell);
        var pad = new Instrument(Instruments.Pad);
        var b = Music.Phrase(
            1.7f,
            (bell, 84, 0.00f, 0.1f, 0.6f),
            (bell, 88, 0.06f, 0.1f, 0.6f),
            (bell, 91, 0.12f, 0.1f, 0.6f),
            (bell, 96, 0.18f, 0.1f, 0.6f),
            (bell, 100, 0.24f, 0.3f, 0.55f),
            (pad, 72, 0.0f, 0.5f, 0.35f),
            (pad, 76, 0.0f, 0.5f, 0.35f),
            (pad, 79, 0.0f, 0.5f, 0.35f));
        var glitter = new Rng(211);
        for (int k = 0; k < 24; k++)
        {
            // The pings are mixed in before the Room call, so they receive the same reverb as the
            // bells.
            Ping(b, glitter.Range(0.1f, 0.9f), glitter.Range(3000f, 7500f), glitter.Range(0.03f, 0.08f), glitter.Range(0.05f, 0.12f));
        }

        return Finished(Room(b, 0.5f, 0.4f), 0.8f);
    }

    /// <summary>Clarinet-like: a square's odd harmonics, darkened, with a slow vibrato.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Reed(float hz, float held)
    {
        const float release = 0.25f;
        var b = Dsp.Buffer(held + release);
        var o = new Osc(0.0);
        // The cutoff follows the note at four times its pitch but stops at 2000 Hz, so notes above
        // 500 Hz lose more of their harmonics and do not turn shrill.
        var filter = new Svf(MathF.Min(hz * 4f, 2000f), 0.7f);
        float vib = 1f;
        var env = new Adsr(held, 0.05f, 0.2f, 0.85f, release);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i * Dsp.Dt;
            if ((i & 31) == 0)
            {
                // Vibrato waits 0.2 s and grows to its full 0.7% at 0.5 s, so short notes stay
                // nearly plain. It is slow enough, at 4.8 Hz, to refresh every 32 samples.
                vib = 1f + (Math.Clamp((t - 0.2f) / 0.3f, 0f, 1f) * 0.007f * MathF.Sin(Dsp.TwoPi * 4.8f * t));
            }

            b[i] = filter.Low(o.Square(hz * vib)) * env.Next() * 0.4f;
        }

        // The note is returned without a finishing call: it is one ingredient of a phrase, and
        // levelling it here would interfere with the balance set by the phrase's gains.
        return b;
    }

    /// <summary>
    /// Adds reverb in place. The input is a copy because b is also the destination; reading and
    /// writing one array would feed processed samples back in. The caller's array is changed and
    /// returned.
    /// </summary>
    private static float[] Room(float[] b, float size, float gain)
    {
        Dsp.Reverb(b.ToArray(), b, size, gain, wrap: false);
        return b;
    }

    /// <summary>
    /// Common ending for the musical effects: a light drive first, then levelling to the given
    /// peak, since the drive alters the level.
    /// </summary>
    private static float[] Finished(float[] b, float peak)
    {
        Dsp.Drive(b, 1.1f);
        return Dsp.Finish(b, peak);
    }

    /// <summary>
    /// Fades out over the 6 ms before the first time and in over the 6 ms after the second. The
    /// samples between are left alone, so the caller has to have silenced them. The guards skip
    /// ramp samples before the start or past the end of the buffer, and the first time itself must
    /// lie within the buffer.
    /// </summary>
    private static void SmoothGate(float[] b, float from, float to)
    {
        int ramp = Dsp.Samples(0.006f);
        int a = Dsp.Samples(from);
        int c = Dsp.Samples(to);
        for (int i = 0; i < ramp; i++)
        {
            float k = i / (float)ramp;
            if (a - ramp + i >= 0)
            {
                b[a - ramp + i] *= 1f - k;
            }

            if (c + i < b.Length)
            {
                b[c + i] *= k;
            }
        }
    }

    /// <summary>A bell-like chime note with harmonics that die faster than the fundamental; cut after <paramref name="ring"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Chime(float[] b, float at, float hz, float ring, float gain)
    {
        int start = Dsp.Samples(at);
        // The count is limited to what fits in the buffer. A start at or past the end gives zero
        // or less, so the loop does not run; the other helpers here clip in the same way.
        int n = Math.Min(b.Length - start, Dsp.Samples(ring + 0.01f));
        var o1 = new Osc(0.0);
        var o2 = new Osc(0.0);
        var o3 = new Osc(0.0);
        var o4 = new Osc(0.0);
        var ring1 = new Fall(0.3f);
        var ring2 = new Fall(0.15f);
        var ring3 = new Fall(0.08f);
        var ring5 = new Fall(0.04f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            // After the ring time the note drops linearly to zero over 10 ms, which is why n has
            // 0.01 s extra. With a ring of 0.08 s the factor is 0.5 at 0.085 s; a hard stop would
            // click.
            float cut = t < ring ? 1f : MathF.Max(0f, 1f - ((t - ring) / 0.01f));
            float x = (o1.Sine(hz) * ring1.Next())
                + (0.4f * o2.Sine(hz * 2f) * ring2.Next())
                + (0.2f * o3.Sine(hz * 3f) * ring3.Next())
                + (0.12f * o4.Sine(hz * 5.4f) * ring5.Next());
            b[start + i] += x * cut * gain * MathF.Min(1f, t / 0.001f);
        }
    }

    /// <summary>A sine whose pitch falls from <paramref name="high"/> to <paramref name="low"/> as it decays: kicks, thuds, bodies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Thud(float[] b, float at, float high, float low, float tau, float gain)
    {
        int start = Dsp.Samples(at);
        // Six time constants leave e^-6, about 0.25% of the level, so stopping there is inaudible.
        // A tau of 0.09 s asks for 0.54 s, which a 0.4 s buffer cuts short.
        int n = Math.Min(b.Length - start, Dsp.Samples(tau * 6f));
        var o = new Osc(0.0);
        // The pitch falls in less than a third of the body's time, so most of the decay is heard
        // near the low frequency, with the drop as the impact.
        var pitchFall = new Fall(tau * 0.3f);
        var bodyFall = new Fall(tau);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            float f = low + ((high - low) * pitchFall.Next());
            b[start + i] += o.Sine(f) * bodyFall.Next() * MathF.Min(1f, t / 0.001f) * gain;
        }
    }

    /// <summary>A sine sweeping exponentially over <paramref name="seconds"/>, decaying with <paramref name="tau"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Sweep(float[] b, float at, float seconds, float from, float to, float tau, float gain)
    {
        int start = Dsp.Samples(at);
        int n = Math.Min(b.Length - start, Dsp.Samples(seconds));
        var o = new Osc(0.0);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            // Equal times give equal pitch ratios: 700 to 200 Hz passes about 374 Hz halfway, not
            // 450. Both frequencies have to be above zero.
            float f = from * MathF.Pow(to / from, t / seconds);
            float end = MathF.Min(1f, (seconds - t) / 0.005f);
            b[start + i] += o.Sine(f) * MathF.Exp(-t / tau) * MathF.Min(1f, t / 0.001f) * end * gain;
        }
    }

    /// <summary>A noise burst between <paramref name="highPass"/> and <paramref name="lowPass"/> Hz with a linear attack and exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Noise(float[] b, float at, float seconds, float attack, float tau, float lowPass, float highPass, float gain, uint seed)
    {
        int start = Dsp.Samples(at);
        int n = Math.Min(b.Length - start, Dsp.Samples(seconds));
        // Callers pass neighbouring seeds such as 40 and 41; the multiplication, which wraps
        // within 32 bits, spreads them far apart before they reach the generator.
        var rng = new Rng(seed * 2654435761u);
        var lp = new Svf(lowPass, 0.707f);
        var hp = new OnePole(highPass);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            // An attack of zero skips the division and starts at full level. The last 4 ms always
            // ramp down, so a 6 ms burst begins to fade after 2 ms, whatever its tau.
            float env = (t < attack ? t / attack : MathF.Exp(-(t - attack) / tau)) * MathF.Min(1f, (seconds - t) / 0.004f);
            b[start + i] += hp.High(lp.Low(rng.Next())) * env * gain;
        }
    }

    /// <summary>A short high sine ping: glass, glitter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Ping(float[] b, float at, float hz, float tau, float gain)
    {
        int start = Dsp.Samples(at);
        // Five time constants take the ping below 1% of its level before it stops.
        int n = Math.Min(b.Length - start, Dsp.Samples(tau * 5f));
        var o = new Osc(0.0);
        var ring = new Fall(tau);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            b[start + i] += o.Sine(hz) * ring.Next() * MathF.Min(1f, t / 0.0007f) * gain;
        }
    }

    /// <summary>Struck metal: free-bar modes, each paired with a slightly detuned twin so it shimmers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Clang(float[] b, float at, float hz, float gain, float decay, uint seed)
    {
        ReadOnlySpan<float> ratios = [1f, 2.756f, 5.404f, 8.933f, 13.34f];
        ReadOnlySpan<float> amps = [1f, 0.6f, 0.4f, 0.25f, 0.15f];
        ReadOnlySpan<float> taus = [0.9f, 0.6f, 0.35f, 0.2f, 0.12f];
        int start = Dsp.Samples(at);
        int n = Math.Min(b.Length - start, Dsp.Samples(decay * 4f));
        var rng = new Rng(seed);
        for (int m = 0; m < ratios.Length; m++)
        {
            float f = hz * ratios[m];
            // Modes close to half the sample rate are dropped, as they would fold back as false
            // lower tones. The skip comes before the random draws, so a dropped mode uses none of
            // them.
            if (f > Dsp.Rate * 0.45f)
            {
                continue;
            }

            var o1 = new Osc(rng.Unit());
            var o2 = new Osc(rng.Unit());
            // The twin is 0.2 to 0.6% sharp, so at 440 Hz the pair beats roughly 0.9 to 2.6 times
            // a second.
            float detune = 1f + rng.Range(0.002f, 0.006f);
            float fall = Dsp.Decay(taus[m] * decay);
            float env = amps[m] * gain * 0.5f;

            // Each mode stops once it has rung down by 60 dB.
            int ring = Math.Min(n, Dsp.Samples(taus[m] * decay * 7f));
            for (int i = 0; i < ring; i++)
            {
                // The random phases mean a mode may start away from zero, so a ramp over the first
                // 20 samples removes the step.
                b[start + i] += (o1.Sine(f) + (0.6f * o2.Sine(f * detune))) * env * MathF.Min(1f, i / 20f);
                env *= fall;
            }
        }

        // A 30 ms noise tick stands for the hit itself; its offset seed keeps it apart from the
        // generator used for the modes.
        Noise(b, at, 0.03f, 0.0003f, 0.005f, 5000f, 1200f, gain * 0.5f, seed + 7u);
    }

    /// <summary>Electric zap: a buzzing square chopped by noise, in a band.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Zap(float[] b, float at, float seconds, float hz, float gain, uint seed)
    {
        int start = Dsp.Samples(at);
        int n = Math.Min(b.Length - start, Dsp.Samples(seconds));
        var buzz = new Osc(0.0);
        var band = new Svf(1800f, 0.8f);
        var rng = new Rng(seed);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            // The decay follows the length, reaching e^-2.5, about 8%, at the end, and the final
            // 10 ms ramp removes what is left.
            float env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t / (seconds * 0.4f)) * MathF.Min(1f, (seconds - t) / 0.01f);
            b[start + i] += band.Peak(buzz.Square(hz) * (0.5f + (0.5f * rng.Next()))) * env * gain;
        }
    }

    /// <summary>Falling buzz whose flutter slows with the pitch, fading out over its last third.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void PowerDown(float[] b, float at, float seconds, float from, float to, float tau, float gain)
    {
        int start = Dsp.Samples(at);
        int n = Math.Min(b.Length - start, Dsp.Samples(seconds));
        var saw = new Osc(0.0);
        var sq = new Osc(0.0);
        var lp = new Svf(2000f, 0.9f);
        double flutter = 0.0;
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            float f = to + ((from - to) * MathF.Exp(-t / tau));
            if ((i & 31) == 0)
            {
                lp.Set(250f + (6f * f), 0.9f);
            }

            // The flutter runs at a twelfth of the buzz's pitch: 50 Hz at 600 Hz, slowing to about
            // 3 Hz at 40 Hz. It is accumulated as a phase because the frequency keeps changing.
            flutter += f / 12f * Dsp.Dt;
            float am = 0.75f + (0.25f * MathF.Sin((float)(flutter * Dsp.TwoPi)));
            float fade = MathF.Min(1f, (seconds - t) / (seconds / 3f));
            // Clipping comes before the low-pass, so the harmonics it creates are filtered by the
            // falling cutoff and the tone darkens as the machine slows.
            float x = Dsp.SoftClip((saw.Saw(f) + (0.3f * sq.Square(f * 1.5f))) * 1.8f);
            b[start + i] += lp.Low(x) * am * fade * MathF.Min(1f, t / 0.005f) * gain;
        }
    }

    /// <summary>A pitched vocal sound: a jittered saw with breath, through two moving formants and a fixed third.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Voice(float[] b, float at, float seconds, float pitchFrom, float pitchTo, float f1From, float f1To, float f2From, float f2To, float attack, float tau, float breath, float gain, uint seed)
    {
        int start = Dsp.Samples(at);
        int n = Math.Min(b.Length - start, Dsp.Samples(seconds));
        var saw = new Osc(0.0);
        var rng = new Rng(seed);
        var f1 = new Svf(f1From, 6f);
        var f2 = new Svf(f2From, 8f);
        var f3 = new Svf(2600f, 8f);
        // The voice holds full level until a quarter of its length and then decays. The attack
        // should be shorter than that; otherwise the level would drop suddenly when the attack
        // ends.
        float hold = seconds * 0.25f;
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            float k = t / seconds;
            if ((i & 31) == 0)
            {
                f1.Set(f1From + ((f1To - f1From) * k), 6f);
                f2.Set(f2From + ((f2To - f2From) * k), 8f);
            }

            // The pitch glides by equal ratios, with a 1.2% wobble at 6.3 Hz to keep it from
            // sounding mechanical. Both end pitches have to be above zero.
            float pitch = pitchFrom * MathF.Pow(pitchTo / pitchFrom, k) * (1f + (0.012f * MathF.Sin(Dsp.TwoPi * 6.3f * t)));
            float src = saw.Saw(pitch) + (breath * rng.Next());
            float env = t < attack ? t / attack : t < hold ? 1f : MathF.Exp(-(t - hold) / tau);
            env *= MathF.Min(1f, (seconds - t) / 0.01f);
            // The formants filter the same source side by side and are summed; chained one after
            // another, each band would remove what the other lets through.
            float x = f1.Peak(src) + (0.7f * f2.Peak(src)) + (0.25f * f3.Peak(src));
            b[start + i] += x * env * gain;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Beep(float[] b, float at, float hz, float held)
    {
        int start = Dsp.Samples(at);
        // The extra 0.12 s holds the release, which by its end has fallen to e^-4.8, under 1%.
        int n = Math.Min(b.Length - start, Dsp.Samples(held + 0.12f));
        var o1 = new Osc(0.0);
        var o2 = new Osc(0.0);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.Dt;
            // The level rises in 6 ms, sags to roughly 0.75 by the end of the held part, and the
            // release carries on from 0.75, so the stages meet closely.
            float env = t < 0.006f ? t / 0.006f : t < held ? 1f - (0.25f * (t - 0.006f) / held) : 0.75f * MathF.Exp(-(t - held) / 0.025f);
            b[start + i] += (o1.Sine(hz) + (0.18f * o2.Sine(hz * 2f))) * env;
        }
    }
}
