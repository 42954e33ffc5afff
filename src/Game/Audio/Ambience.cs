using System.Runtime.CompilerServices;
using SkyMech.Engine;
using SkyMech.Engine.Audio;

namespace SkyMech.Game.Audio;

/// <summary>
/// The cut-scene beds: 4-second loops (two bars at 120 bpm) that run under a scripted scene until it ends.
/// Continuous layers use whole cycles per loop and seam-warmed filters, so every bed loops without a join.
/// </summary>
internal static class Ambience
{
    private const float Bpm = 120f;
    private const int Bars = 2;
    private const float Loop = 4f;

    /// <summary>Street accident: traffic rumble, a low fifth drone, a heartbeat and a thin high tone.</summary>
    public static float[] CutScene1()
    {
        var song = new Song(Bpm, Bars);
        Layer(song, b => Swell(Rumble(b, 1, 300f), 0.25f, 0.3f), 0.3f);
        Layer(song, b => Drone(b, 500f, (55f, 0.5f), (55.5f, 0.4f), (82.5f, 0.35f)), 0.45f, room: 0.3f);
        var lub = Drums.Tom(82f);
        var dub = Drums.Tom(70f);
        for (int k = 0; k < 6; k++)
        {
            double beat = k * (8.0 / 6.0);
            song.Hit(lub, beat, 0.8f);
            song.Hit(dub, beat + 0.44, 0.55f);
        }

        Layer(song, b => Swell(Tone(b, 1318.5f), 0.5f, 0.6f), 0.08f, room: 0.6f);
        return song.Mix(echoBeats: 0.75, echoFeedback: 0.3f, roomSize: 0.8f, roomGain: 0.5f, peak: 0.65f);
    }

    /// <summary>Petrol-pump fire: roaring flames, crackles and pops, an ominous low cluster and a deep boom.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CutScene2()
    {
        var song = new Song(Bpm, Bars);
        Layer(
            song,
            roar =>
            {
                Rumble(roar, 2, 650f);
                Dsp.LoopHighPass(roar, 80f);
                for (int i = 0; i < roar.Length; i++)
                {
                    float t = i * Dsp.Dt;
                    roar[i] *= 0.65f + (0.2f * MathF.Sin((Dsp.TwoPi * 0.75f * t) + 1f)) + (0.15f * MathF.Sin(Dsp.TwoPi * 1.75f * t));
                }
            },
            0.6f);
        var rng = new Rng(2002);
        for (int k = 0; k < 48; k++)
        {
            uint seed = 2100u + (uint)k;
            float gain = rng.Range(0.15f, 0.6f);
            bool pop = rng.Unit() < 0.25f;
            var crack = Hit(0.05f, b =>
            {
                Effects.Noise(b, 0f, 0.03f, 0.0003f, 0.003f, 7000f, 1500f, gain, seed);
                if (pop)
                {
                    Effects.Thud(b, 0f, 320f, 160f, 0.01f, gain * 0.8f);
                }
            });
            song.Hit(crack, rng.Unit() * 8.0, 1f);
        }

        Layer(song, b => Drone(b, 350f, (36.75f, 0.6f), (73.5f, 0.3f), (77.75f, 0.18f)), 0.45f, room: 0.3f);
        song.Hit(Drums.Timpani(36.75f), 0, 0.9f, room: 0.6f);
        return song.Mix(echoBeats: 1, echoFeedback: 0.2f, roomSize: 0.9f, roomGain: 0.5f, peak: 0.7f);
    }

    /// <summary>Urgent rescue: a driving staccato string ostinato, timpani and a D minor pad above.</summary>
    public static float[] CutScene3()
    {
        var song = new Song(Bpm, Bars);
        var strings = new Instrument(Staccato);
        var pad = new Instrument(Instruments.Pad);
        song.Play(strings, "D2 D2 D2 D2 D2 D2 F2 E2 | D2 D2 D2 D2 D2 D2 Bb1 C2", 2, 0, 0.6f, room: 0.3f);
        song.Play(strings, "D3 D3 D3 D3 D3 D3 F3 E3 | D3 D3 D3 D3 D3 D3 Bb2 C3", 2, 0, 0.5f, room: 0.3f);
        song.Play(pad, "D4+F4+A4 - - - - - - -", 1, 0, 0.5f, room: 0.6f);
        var timpani = Drums.Timpani(Dsp.Hz(38));
        song.Hit(timpani, 0, 0.8f, room: 0.5f);
        song.Hit(timpani, 4, 0.6f, room: 0.5f);
        song.Hit(Drums.Snare(), 7.5, 0.3f, room: 0.5f);
        return song.Mix(echoBeats: 0.75, echoFeedback: 0.2f, roomSize: 0.8f, roomGain: 0.5f, peak: 0.7f);
    }

    /// <summary>Someone walking into danger: tiptoeing pizzicato, a clock-like tick and a quiet street.</summary>
    public static float[] CutScene4()
    {
        var song = new Song(Bpm, Bars);
        var pizz = new Instrument(Instruments.Pizzicato);
        song.Play(pizz, "A3 . C4 . E4 . D#4 . | D4 . B3 . G#3 . B3 .", 2, 0, 0.8f, echo: 0.2f, room: 0.4f);
        song.Play(pizz, "A2 . . . . . . . | E2 . . . . . . .", 2, 0, 0.7f, room: 0.4f);
        song.Hits(Drums.HatClosed(), "x o x o x o x o | x o x o x o x o", 2, 0, 0.2f);
        Layer(song, b => Rumble(b, 4, 420f), 0.35f);
        return song.Mix(echoBeats: 0.75, echoFeedback: 0.3f, roomSize: 0.6f, roomGain: 0.45f, peak: 0.65f);
    }

    /// <summary>Suspense: tremolo strings on C minor and A flat, low doom notes and a faint high G.</summary>
    public static float[] CutScene6()
    {
        var song = new Song(Bpm, Bars);
        var tremolo = new Instrument(Tremolo);
        var bass = new Instrument(Instruments.SubBass);
        var pad = new Instrument(Instruments.Pad);
        song.Play(tremolo, "C4+D#4+G4 - - - | G#3+C4+D#4 - - -", 1, 0, 0.7f, room: 0.5f);
        song.Play(bass, "C2 - - - | G#1 - - -", 1, 0, 0.45f);
        song.Play(pad, "G5 - - - - - - -", 1, 0, 0.2f, room: 0.7f);
        var doom = Drums.Timpani(Dsp.Hz(36));
        song.Hit(doom, 0, 0.7f, room: 0.6f);
        song.Hit(doom, 4, 0.5f, room: 0.6f);
        return song.Mix(echoBeats: 1, echoFeedback: 0.25f, roomSize: 0.9f, roomGain: 0.55f, peak: 0.65f);
    }

    /// <summary>A police siren wailing in the distance over a low pulse and the city's hum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CutScene7()
    {
        var song = new Song(Bpm, Bars);
        Layer(
            song,
            siren =>
            {
                var o = new Osc(0.0);
                var o2 = new Osc(0.0);
                for (int i = 0; i < siren.Length; i++)
                {
                    // 800 Hz centre and a 2 s wail: whole cycles in the loop.
                    float t = i * Dsp.Dt;
                    float f = 800f + (150f * MathF.Sin(Dsp.TwoPi * 0.5f * t));
                    siren[i] = (o.Sine(f) * 0.8f) + (o2.Triangle(f) * 0.25f);
                }

                Dsp.LoopLowPass(siren, 2200f);
            },
            0.18f,
            echo: 0.5f,
            room: 0.9f);
        var pulse = new Instrument(Instruments.PluckBass);
        song.Play(pulse, "E1 E1 E1 E1 E1 E1 E1 E1 | E1 E1 E1 E1 G1 G1 F#1 F#1", 2, 0, 0.5f);
        Layer(song, b => Rumble(b, 7, 350f), 0.3f);
        Layer(song, b => Drone(b, 400f, (41.25f, 0.4f), (61.75f, 0.3f)), 0.35f);
        return song.Mix(echoBeats: 0.5, echoFeedback: 0.45f, roomSize: 0.9f, roomGain: 0.6f, peak: 0.65f);
    }

    /// <summary>Dark pulse: a sixteenth-note bass ostinato in E minor, a low chord, kick and a distant snare.</summary>
    public static float[] CutScene8()
    {
        var song = new Song(Bpm, Bars);
        var bass = new Instrument(Instruments.PluckBass);
        var pad = new Instrument(Instruments.Pad);
        song.Play(bass, "E1 E1 E2 E1 E1 G1 E1 E2 E1 E1 E2 E1 A1 G1 E1 D2 | E1 E1 E2 E1 E1 G1 E1 E2 E1 E1 E2 E1 B1 A1 G1 F#1", 4, 0, 0.6f);
        song.Play(pad, "E3+G3+B3 - - - - - - -", 1, 0, 0.55f, room: 0.5f);
        song.Hits(Drums.Kick(0.7f), "x . . . . . . . x . . . . . . . | x . . . . . . . x . . . . . . .", 4, 0, 0.6f);
        song.Hit(Drums.Snare(), 7, 0.45f, echo: 0.5f, room: 0.8f);
        return song.Mix(echoBeats: 0.75, echoFeedback: 0.4f, roomSize: 0.8f, roomGain: 0.5f, peak: 0.7f);
    }

    /// <summary>Waiting: a ticking clock, a dissonant low drone and a bell now and then.</summary>
    public static float[] CutScene9()
    {
        var song = new Song(Bpm, Bars);
        var tick = Hit(0.06f, b =>
        {
            Effects.Ping(b, 0f, 2100f, 0.01f, 0.6f);
            Effects.Noise(b, 0f, 0.02f, 0.0002f, 0.002f, 8000f, 2000f, 0.3f, 9001);
        });
        var tock = Hit(0.06f, b =>
        {
            Effects.Ping(b, 0f, 1500f, 0.012f, 0.6f);
            Effects.Noise(b, 0f, 0.02f, 0.0002f, 0.002f, 6000f, 1500f, 0.3f, 9002);
        });
        for (int beat = 0; beat < 8; beat++)
        {
            song.Hit(beat % 2 == 0 ? tick : tock, beat, 0.6f, room: 0.3f);
        }

        Layer(song, b => Drone(b, 300f, (55f, 0.5f), (58.25f, 0.35f), (110f, 0.2f)), 0.4f, room: 0.4f);
        var bell = new Instrument(Instruments.Bell);
        song.Play(bell, "E6 . . . B5 . . .", 1, 0, 0.45f, echo: 0.4f, room: 0.7f);
        return song.Mix(echoBeats: 1.5, echoFeedback: 0.35f, roomSize: 0.9f, roomGain: 0.55f, peak: 0.65f);
    }

    /// <summary>Bowed strings with a fast tremolo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Tremolo(float[] chord, float held)
    {
        const float release = 0.5f;
        var b = Dsp.Buffer(held + release);
        foreach (float hz in chord)
        {
            var strings = new Wavetable(hz, 1f, 0f, MathF.Min(hz * 4f, 1800f), 2, 0.7f, hz * 1.01f);
            float p1 = (hz * 0.01f) % 1f;
            float p2 = (hz * 0.06f) % 1f;
            for (int i = 0; i < b.Length; i++)
            {
                b[i] += strings.Read(ref p1, hz * 1.004f) + strings.Read(ref p2, hz * 0.996f);
            }
        }

        var trem = new Osc(0.0);
        var env = new Adsr(held, 0.3f, 0.2f, 0.9f, release);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] *= (0.55f + (0.45f * trem.Sine(7.5f))) * env.Next() * 0.3f;
        }

        return b;
    }

    /// <summary>Short bowed strokes for ostinati.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Staccato(float hz, float held)
    {
        const float release = 0.06f;
        var b = Dsp.Buffer(held + release);
        var o1 = new Osc(0.0);
        var o2 = new Osc(0.4);
        var filter = new Svf(MathF.Min(hz * 8f, 1400f), 0.8f);
        var env = new Adsr(held * 0.8f, 0.008f, 0.08f, 0.55f, release);
        for (int i = 0; i < b.Length; i++)
        {
            float x = o1.Saw(hz * 1.003f) + o2.Saw(hz * 0.997f);
            b[i] = filter.Low(x) * env.Next() * 0.35f;
        }

        return b;
    }

    private static float[] Hit(float seconds, Action<float[]> draw)
    {
        var b = Dsp.Buffer(seconds);
        draw(b);
        return b;
    }

    private delegate void Fill(Span<float> loop);

    /// <summary>A texture made as a whole loop in a pooled buffer, laid into the song.</summary>
    private static void Layer(Song song, Fill fill, float gain, float echo = 0f, float room = 0f)
    {
        using var scratch = new Scratch(song.Length);
        fill(scratch.Span);
        song.Layer(scratch.Span, gain, echo, room);
    }

    /// <summary>Low-passed noise (two poles, warmed across the seam).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Span<float> Rumble(Span<float> b, uint seed, float lowPass)
    {
        var rng = new Rng(seed * 7919u);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] = rng.Next();
        }

        Dsp.LoopLowPass(b, lowPass);
        Dsp.LoopLowPass(b, lowPass);
        Dsp.Normalize(b, 1f);
        return b;
    }

    /// <summary>Saws at frequencies with whole cycles in the loop, low-passed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Drone(Span<float> b, float lowPass, params (float hz, float gain)[] voices)
    {
        foreach (var (hz, gain) in voices)
        {
            float f = Dsp.LoopHz(hz, Loop);
            // A critically damped two-pole: the response of two one-pole stages in a row.
            var saw = new Wavetable(f, gain, 0f, lowPass, 2, 0.5f);
            float phase = 0f;
            for (int i = 0; i < b.Length; i++)
            {
                b[i] += saw.Read(ref phase, f);
            }
        }

        Dsp.Normalize(b, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Span<float> Tone(Span<float> b, float hz)
    {
        var o = new Osc(0.0);
        float f = Dsp.LoopHz(hz, Loop);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] += o.Sine(f);
        }

        return b;
    }

    /// <summary>Slow swell by a whole number of cycles per loop: 1 - depth + depth * sine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Swell(Span<float> b, float hz, float depth)
    {
        float f = Dsp.LoopHz(hz, Loop);
        for (int i = 0; i < b.Length; i++)
        {
            b[i] *= 1f - depth + (depth * MathF.Sin(Dsp.TwoPi * f * i * Dsp.Dt));
        }
    }
}
