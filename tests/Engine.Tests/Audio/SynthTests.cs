/*
 * Checks sound synthesis by measuring rendered samples instead of comparing them with stored
 * audio: lengths, peaks and counts of zero crossings. The tests build a SynthVoice, render it
 * through Synth or StepSequencer at a low sample rate, and compare the result with figures worked
 * out from the inputs. Note parsing, note frequencies and the envelope curve are checked directly
 * against known values. No state is shared between tests.
 */
namespace SkyMech.Engine.Tests.Audio;

public sealed class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void A_tone_lasts_its_duration_plus_release_and_stays_in_range(Waveform waveform)
    {
        var voice = new SynthVoice(waveform, 440f, 0.2f, volume: 0.8f) { envelope = new Envelope(0.01f, 0.05f, 0.6f, 0.1f) };

        var clip = Synth.Tone("t", voice, 8000);

        // The release is added to the voice's duration: (0.2 s + 0.1 s) at 8000 samples a second
        // gives 2400. Attack and decay fall inside the 0.2 s and add nothing.
        Assert.Equal(2400, clip.samples);
        Assert.Equal(0.3f, clip.length, 4);
        Assert.InRange(Synth.Peak(clip.Data), 0.1f, 1f);
        Assert.Equal(0f, clip.Data[^1], 2);
    }

    [Fact]
    public void A_rising_sweep_crosses_zero_more_often_at_the_end()
    {
        var voice = new SynthVoice(Waveform.Sine, 200f, 1f) { endFrequency = 800f };

        var data = Synth.Tone("sweep", voice, 22050).Data;

        // A sine crosses zero twice a cycle, so a quarter second holds about 100 crossings at 200
        // Hz and 400 at 800 Hz. The ranges below lie between those limits, one near each end.
        int quarter = data.Length / 4;
        Assert.InRange(ZeroCrossings(data[..quarter]), 100, 140);
        Assert.InRange(ZeroCrossings(data[(3 * quarter)..]), 320, 400);
    }

    [Fact]
    public void Low_pass_takes_the_edge_off_a_fast_square()
    {
        var raw = Synth.Tone("raw", new SynthVoice(Waveform.Square, 4000f, 0.1f), 22050).Data.ToArray();
        // LowPass rewrites the array it is given, so it gets a copy and raw stays available for
        // the comparison.
        var filtered = raw.ToArray();

        Synth.LowPass(filtered, 200f, 22050);

        Assert.True(Synth.Peak(filtered) < 0.3f * Synth.Peak(raw));
    }

    [Fact]
    public void Mixing_limits_the_sum_to_full_scale()
    {
        var a = Synth.Tone("a", new SynthVoice(Waveform.Square, 100f, 0.1f, 0.9f), 8000);
        var b = Synth.Tone("b", new SynthVoice(Waveform.Square, 100f, 0.2f, 0.9f), 8000);

        // The two equal squares add up to about 1.8 where they overlap, which must come out as 1.
        // The mix is as long as the longer clip.
        var mix = Synth.Mix("ab", a, b);

        Assert.Equal(b.samples, mix.samples);
        Assert.Equal(1f, Synth.Peak(mix.Data), 4);
    }

    [Fact]
    public void The_sequencer_renders_whole_steps_with_notes_where_the_pattern_has_them()
    {
        // Frequency and duration are zero here, so the pitch and length of the lead come from the
        // pattern.
        var lead = new SynthVoice(Waveform.Triangle, 0f, 0f, 0.6f) { envelope = new Envelope(0.005f, 0f, 1f, 0.01f) };
        var kick = new SynthVoice(Waveform.Sine, 120f, 0.05f, 0.8f) { endFrequency = 40f };
        var seq = new StepSequencer(bpm: 120f, stepsPerBeat: 4, sampleRate: 8000)
            .AddTrack(lead, "C4 - . . E4 . . .")
            .AddTrack(kick, "x . . . . . . .");

        var clip = seq.Render("loop", repeats: 2);

        // One step is 60 / 120 / 4 = 0.125 s. Two passes of eight steps make 16,000 samples.
        int step = 1000; // 0.125 s at 8 kHz
        Assert.Equal(8, seq.stepCount);
        Assert.Equal(16 * step, clip.samples);
        Assert.InRange(Synth.Peak(clip.Data), 0.1f, 1f);
        // Step 1 is the "-" that holds C4. Step 3 is silent, one step clear of the release tail,
        // and step 12 is the E4 of the second pass (8 + 4).
        Assert.True(Synth.Peak(clip.Data.Slice(step, step)) > 0.2f, "held note");
        Assert.Equal(0f, Synth.Peak(clip.Data.Slice(3 * step, step)), 3);
        Assert.True(Synth.Peak(clip.Data.Slice(12 * step, step)) > 0.2f, "second pass");
    }

    [Fact]
    public void The_sequencer_rejects_unknown_tokens()
    {
        Assert.Throws<FormatException>(() => new StepSequencer(100f).AddTrack(new SynthVoice(Waveform.Sine, 0f, 0f), "C4 ? ."));
    }

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C, so F#3 is 48 + 6 = 54 and Bb2 is
    /// 36 + 10 = 46. Lower case and a negative octave are accepted.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    public void Notes_parse_to_midi_numbers(string text, int midi)
    {
        Assert.True(Synth.TryParseNote(text, out int parsed));
        Assert.Equal(midi, parsed);
    }

    /// <summary>
    /// The cases are empty text, a letter beyond G, a missing octave and an octave that is not a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void Bad_notes_do_not_parse(string text) => Assert.False(Synth.TryParseNote(text, out _));

    [Fact]
    public void Note_frequencies_double_per_octave()
    {
        Assert.Equal(440f, Synth.NoteFrequency(69), 3);
        Assert.Equal(261.626f, Synth.NoteFrequency(60), 2);
        Assert.Equal(880f, Synth.NoteFrequency(81), 2);
    }

    /// <summary>
    /// Halfway through the attack gives 0.5, and halfway through the decay gives 0.75, between 1
    /// and the sustain of 0.5. Release starts at 0.2 s, so 0.25 s is halfway from 0.5 to 0, and
    /// 0.35 s is past the end.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.06f, 0.75f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.35f, 0f)]
    public void Envelope_attacks_decays_sustains_and_releases(float t, float level)
    {
        var env = new Envelope(attack: 0.01f, decay: 0.1f, sustain: 0.5f, release: 0.1f);

        Assert.Equal(level, env.Evaluate(t, held: 0.2f), 3);
    }

    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Zero counts as positive, so a wave that touches zero and returns to the positive
            // side adds nothing. Spans of fewer than two samples give 0.
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                n++;
            }
        }

        return n;
    }
}
