namespace SkyMech.Engine;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>Random steps at the voice's frequency (or every sample when it is 0); higher sounds brighter.</summary>
    Noise,
}

/// <summary>Attack, decay and release in seconds; sustain is a level 0..1 held until the note is released.</summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Almost no shaping: a few milliseconds in and out to avoid clicks.</summary>
    public static Envelope Flat => new(0.002f, 0f, 1f, 0.005f);

    public static Envelope Pluck => new(0.002f, 0.15f, 0.2f, 0.1f);

    public static Envelope Pad => new(0.15f, 0.2f, 0.7f, 0.4f);

    /// <summary>Level at <paramref name="t"/> seconds of a note held for <paramref name="held"/> seconds.</summary>
    public float Evaluate(float t, float held)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < held)
        {
            return Hold(t);
        }

        if (release <= 0f)
        {
            return 0f;
        }

        float r = 1f - ((t - held) / release);
        return r <= 0f ? 0f : Hold(held) * r;
    }

    private float Hold(float t)
    {
        if (t < attack)
        {
            return t / attack;
        }

        t -= attack;
        if (t < decay)
        {
            return 1f + ((sustain - 1f) * (t / decay));
        }

        return sustain;
    }
}

/// <summary>One synthesised sound: an oscillator, its pitch (optionally swept), an envelope and a filter.</summary>
public struct SynthVoice
{
    public Waveform waveform;

    /// <summary>Hz at the start.</summary>
    public float frequency;

    /// <summary>Hz reached at the end of <see cref="duration"/>, swept exponentially; 0 keeps the pitch.</summary>
    public float endFrequency;

    /// <summary>Seconds the note is held; the release comes after.</summary>
    public float duration;

    public float volume;

    public Envelope envelope;

    /// <summary>High fraction of a square's period, 0..1.</summary>
    public float dutyCycle;

    /// <summary>One-pole low-pass cutoff in Hz; 0 is off.</summary>
    public float lowPass;

    /// <summary>Seeds the noise so a sound renders the same every time.</summary>
    public uint seed;

    public SynthVoice(Waveform waveform, float frequency, float duration, float volume = 0.5f)
    {
        this.waveform = waveform;
        this.frequency = frequency;
        this.duration = duration;
        this.volume = volume;
        endFrequency = 0f;
        envelope = Envelope.Flat;
        dutyCycle = 0.5f;
        lowPass = 0f;
        seed = 0x9E3779B9u;
    }

    /// <summary>Held time plus release, in seconds.</summary>
    public readonly float length => MathF.Max(0f, duration) + MathF.Max(0f, envelope.release);
}

/// <summary>Makes the game's sounds in code: oscillators, envelopes, sweeps, a filter and mixing into float buffers.</summary>
public static class Synth
{
    public const int DefaultSampleRate = 22050;

    public static int SampleCount(float seconds, int sampleRate) => Math.Max(0, (int)MathF.Ceiling(seconds * sampleRate));

    /// <summary>A clip of one voice, exactly as long as the voice with its release.</summary>
    public static AudioClip Tone(string name, in SynthVoice voice, int sampleRate = DefaultSampleRate)
    {
        var data = new float[SampleCount(voice.length, sampleRate)];
        Render(data, 0, voice, sampleRate, wrap: false);
        Limit(data);
        return AudioClip.Create(name, data, sampleRate);
    }

    /// <summary>
    /// Adds the voice into <paramref name="destination"/> from <paramref name="offset"/>. With <paramref name="wrap"/>
    /// whatever runs past the end continues at the start, so a loop's last note rings into its first.
    /// </summary>
    public static void Render(Span<float> destination, int offset, in SynthVoice voice, int sampleRate, bool wrap)
    {
        int n = SampleCount(voice.length, sampleRate);
        if (destination.Length == 0 || n == 0)
        {
            return;
        }

        float held = MathF.Max(0f, voice.duration);
        double f0 = MathF.Max(0f, voice.frequency);
        double f1 = voice.endFrequency > 0f ? voice.endFrequency : f0;
        bool sweep = f1 != f0 && f0 > 0.0 && held > 0f;
        double ratio = sweep ? f1 / f0 : 1.0;
        float alpha = voice.lowPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * voice.lowPass / sampleRate) : 1f;
        uint noise = voice.seed == 0 ? 1u : voice.seed;
        float noiseValue = NextNoise(ref noise);
        float duty = voice.dutyCycle is > 0f and < 1f ? voice.dutyCycle : 0.5f;
        double phase = 0.0;
        float filtered = 0f;
        float dt = 1f / sampleRate;

        for (int i = 0; i < n; i++)
        {
            int index = offset + i;
            if (index >= destination.Length)
            {
                if (!wrap)
                {
                    break;
                }

                index %= destination.Length;
            }

            float t = i * dt;
            double freq = sweep ? f0 * Math.Pow(ratio, Math.Min(t, held) / held) : f0;
            float raw;
            if (voice.waveform == Waveform.Noise)
            {
                if (freq <= 0.0)
                {
                    noiseValue = NextNoise(ref noise);
                }

                raw = noiseValue;
            }
            else
            {
                raw = Oscillate(voice.waveform, phase, duty);
            }

            phase += freq * dt;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (voice.waveform == Waveform.Noise)
                {
                    noiseValue = NextNoise(ref noise);
                }
            }

            filtered += alpha * (raw - filtered);
            destination[index] += filtered * voice.envelope.Evaluate(t, held) * voice.volume;
        }
    }

    /// <summary>One sample of a periodic waveform at <paramref name="phase"/> (0..1 of a cycle), in -1..1.</summary>
    public static float Oscillate(Waveform waveform, double phase, float dutyCycle = 0.5f) => waveform switch
    {
        Waveform.Sine => MathF.Sin((float)(phase * 2.0 * Math.PI)),
        Waveform.Square => phase < dutyCycle ? 1f : -1f,
        Waveform.Saw => (float)((2.0 * phase) - 1.0),
        Waveform.Triangle => (float)((4.0 * Math.Abs(phase - 0.5)) - 1.0),
        _ => 0f,
    };

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(Span<float> samples, float cutoffHz, int sampleRate)
    {
        if (cutoffHz <= 0f || samples.Length == 0)
        {
            return;
        }

        float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y += alpha * (samples[i] - y);
            samples[i] = y;
        }
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="destination"/> from <paramref name="offset"/>.</summary>
    public static void Mix(Span<float> destination, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        if (offset < 0 || offset >= destination.Length)
        {
            return;
        }

        int n = Math.Min(source.Length, destination.Length - offset);
        for (int i = 0; i < n; i++)
        {
            destination[offset + i] += source[i] * gain;
        }
    }

    /// <summary>A new clip of two clips laid over each other, as long as the longer one.</summary>
    public static AudioClip Mix(string name, AudioClip a, AudioClip b, float gainA = 1f, float gainB = 1f)
    {
        if (a.frequency != b.frequency)
        {
            throw new ArgumentException($"Cannot mix {a.frequency} Hz with {b.frequency} Hz", nameof(b));
        }

        var data = new float[Math.Max(a.samples, b.samples)];
        Mix(data, a.Data, gainA);
        Mix(data, b.Data, gainB);
        Limit(data);
        return AudioClip.Create(name, data, a.frequency);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> samples, float peak = 0.9f) => Audio.Dsp.Normalize(samples, peak);

    /// <summary>Scales down only if anything is past full scale, keeping every sample in -1..1.</summary>
    public static void Limit(Span<float> samples)
    {
        if (Peak(samples) > 1f)
        {
            Normalize(samples, 1f);
        }
    }

    public static float Peak(ReadOnlySpan<float> samples) => Audio.Dsp.Peak(samples);

    /// <summary>Hz of a MIDI note; 69 is A4 = 440 Hz.</summary>
    public static float NoteFrequency(int midiNote) => Audio.Dsp.Hz(midiNote);

    /// <summary>Reads "C4", "F#3", "Bb2" (C4 = 60).</summary>
    public static bool TryParseNote(string text, out int midiNote)
    {
        midiNote = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        int i = 1;
        if (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            semitone += text[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(text.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
        {
            return false;
        }

        midiNote = ((octave + 1) * 12) + semitone;
        return true;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return ((state >> 8) * (2f / 16777216f)) - 1f;
    }
}

/// <summary>
/// Renders a short music loop from step patterns: each track is an instrument voice and a line of steps
/// such as "C4 - . E4 G4 - - .", where a note starts, "-" holds the previous note, "." rests and "x" hits
/// at the instrument's own pitch and length (drums).
/// </summary>
public sealed class StepSequencer
{
    private readonly List<(SynthVoice voice, string[] steps)> tracks = new();

    public StepSequencer(float bpm, int stepsPerBeat = 4, int sampleRate = Synth.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(bpm, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(stepsPerBeat, 0);
        this.bpm = bpm;
        this.stepsPerBeat = stepsPerBeat;
        this.sampleRate = sampleRate;
    }

    public float bpm { get; }

    public int stepsPerBeat { get; }

    public int sampleRate { get; }

    public float stepDuration => 60f / bpm / stepsPerBeat;

    /// <summary>Length of the loop in steps: the longest track.</summary>
    public int stepCount { get; private set; }

    public StepSequencer AddTrack(in SynthVoice instrument, string pattern)
    {
        var steps = StepPattern.Steps(pattern);
        foreach (var s in steps)
        {
            if (s is not ("." or "-" or "x" or "X") && !Synth.TryParseNote(s, out _))
            {
                throw new FormatException($"'{s}' is not a note, '.', '-' or 'x'");
            }
        }

        tracks.Add((instrument, steps));
        stepCount = Math.Max(stepCount, steps.Length);
        return this;
    }

    /// <summary>Renders <paramref name="repeats"/> passes of the loop; release tails wrap to the start so it loops seamlessly.</summary>
    public AudioClip Render(string name, int repeats = 1)
    {
        int stepSamples = Math.Max(1, (int)MathF.Round(stepDuration * sampleRate));
        int passSamples = stepSamples * stepCount;
        var data = new float[passSamples * Math.Max(1, repeats)];
        for (int r = 0; r < Math.Max(1, repeats); r++)
        {
            foreach (var (voice, steps) in tracks)
            {
                for (int s = 0; s < steps.Length; s++)
                {
                    string token = steps[s];
                    if (!StepPattern.Starts(token))
                    {
                        continue;
                    }

                    int held = StepPattern.Held(steps, s);

                    var note = voice;
                    bool pitched = Synth.TryParseNote(token, out int midi);
                    if (pitched)
                    {
                        note.frequency = Synth.NoteFrequency(midi);
                        if (voice.endFrequency > 0f && voice.frequency > 0f)
                        {
                            note.endFrequency = voice.endFrequency * (note.frequency / voice.frequency);
                        }
                    }

                    // A hit keeps its instrument's own length; a note lasts as long as it is held.
                    note.duration = pitched || voice.duration <= 0f ? held * stepDuration : voice.duration;
                    Synth.Render(data, (r * passSamples) + (s * stepSamples), note, sampleRate, wrap: true);
                }
            }
        }

        Synth.Limit(data);
        return AudioClip.Create(name, data, sampleRate);
    }
}
