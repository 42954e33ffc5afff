using System.Buffers;
using System.Globalization;
using SkyMech.Engine;

namespace SkyMech.Game.Audio;

/// <summary>A pitched voice with its rendered notes kept, so a note repeated through a loop is rendered once.</summary>
internal sealed class Instrument
{
    private readonly Func<float, float, float[]> render;
    private readonly Dictionary<long, float[]> notes = new();
    private readonly List<long> wanted = new();

    public Instrument(Func<float, float, float[]> render) => this.render = render;

    public float[] Note(int midi, int heldSamples)
    {
        long key = Key(midi, heldSamples);
        if (!notes.TryGetValue(key, out var note))
        {
            note = Render(key);
            notes[key] = note;
        }

        return note;
    }

    /// <summary>Asks for a note to be rendered by the next <see cref="RenderWanted"/>.</summary>
    public void Want(int midi, int heldSamples)
    {
        long key = Key(midi, heldSamples);
        if (!notes.ContainsKey(key) && !wanted.Contains(key))
        {
            wanted.Add(key);
        }
    }

    /// <summary>Renders every wanted note; the renders share nothing, so they run side by side.</summary>
    public static void RenderWanted(IReadOnlyList<Instrument> instruments)
    {
        var jobs = new List<(Instrument, long)>();
        foreach (var instrument in instruments)
        {
            foreach (long key in instrument.wanted)
            {
                jobs.Add((instrument, key));
            }

            instrument.wanted.Clear();
        }

        var rendered = new float[jobs.Count][];
        Parallel.For(0, jobs.Count, i => rendered[i] = jobs[i].Item1.Render(jobs[i].Item2));
        for (int i = 0; i < jobs.Count; i++)
        {
            jobs[i].Item1.notes[jobs[i].Item2] = rendered[i];
        }
    }

    private static long Key(int midi, int heldSamples) => ((long)midi << 32) | (uint)heldSamples;

    private float[] Render(long key) => render(Dsp.Hz((int)(key >> 32)), (int)(key & 0xFFFFFFFF) * Dsp.Dt);
}

/// <summary>
/// A music loop written as step patterns. Tokens: a note ("C4", "F#3") starts, "-" holds, "." rests, "C4+E4+G4"
/// is a chord; drum lines use "x" (hit), "X" (accent) and "o" (ghost). "|" only marks bars for the reader.
/// Everything is laid in with wrap-around and the echo and room run across the seam, so the loop has no join.
/// </summary>
internal sealed class Song
{
    private readonly double samplesPerBeat;
    private readonly float[] dry;
    private readonly float[] echoSend;
    private readonly float[] roomSend;
    private readonly List<NoteEvent> pending = new();
    private readonly List<Instrument> instruments = new();

    public Song(float bpm, int bars, int beatsPerBar = 4)
    {
        samplesPerBeat = 60.0 / bpm * Dsp.Rate;
        BeatsPerBar = beatsPerBar;
        int length = (int)Math.Round(bars * beatsPerBar * samplesPerBeat);
        dry = new float[length];
        echoSend = ArrayPool<float>.Shared.Rent(length);
        roomSend = ArrayPool<float>.Shared.Rent(length);
        Array.Clear(echoSend, 0, length);
        Array.Clear(roomSend, 0, length);
    }

    public int BeatsPerBar { get; }

    /// <summary>Samples in the loop.</summary>
    public int Length => dry.Length;

    public int Transpose { get; init; }

    public double BeatSeconds => samplesPerBeat / Dsp.Rate;

    public void Play(Instrument instrument, string pattern, int stepsPerBeat, double startBeat, float gain, float echo = 0f, float room = 0f)
    {
        if (!instruments.Contains(instrument))
        {
            instruments.Add(instrument);
        }

        var steps = Tokens(pattern);
        double stepSamples = samplesPerBeat / stepsPerBeat;
        for (int s = 0; s < steps.Length; s++)
        {
            string token = steps[s];
            if (token is "." or "-")
            {
                continue;
            }

            int held = 1;
            while (s + held < steps.Length && steps[s + held] == "-")
            {
                held++;
            }

            int heldSamples = (int)Math.Round(held * stepSamples);
            int at = Offset(startBeat, s, stepSamples);
            foreach (var name in token.Split('+'))
            {
                if (!Synth.TryParseNote(name, out int midi))
                {
                    throw new FormatException($"'{name}' is not a note");
                }

                instrument.Want(midi + Transpose, heldSamples);
                pending.Add(new NoteEvent(instrument, midi + Transpose, heldSamples, at, gain, echo, room));
            }
        }
    }

    public void Hits(float[] hit, string pattern, int stepsPerBeat, double startBeat, float gain, float echo = 0f, float room = 0f)
    {
        var steps = Tokens(pattern);
        double stepSamples = samplesPerBeat / stepsPerBeat;
        for (int s = 0; s < steps.Length; s++)
        {
            float velocity = steps[s] switch
            {
                "x" => 1f,
                "X" => 1.3f,
                "o" => 0.45f,
                "." => 0f,
                _ => throw new FormatException($"'{steps[s]}' is not a hit"),
            };
            if (velocity > 0f)
            {
                Place(hit, Offset(startBeat, s, stepSamples), gain * velocity, echo, room);
            }
        }
    }

    public void Hit(float[] hit, double beat, float gain, float echo = 0f, float room = 0f) =>
        Place(hit, (int)Math.Round(beat * samplesPerBeat), gain, echo, room);

    /// <summary>Lays in a texture made as a loop of its own (as long as the song, or it wraps).</summary>
    public void Layer(ReadOnlySpan<float> loop, float gain, float echo = 0f, float room = 0f) => Place(loop, 0, gain, echo, room);

    /// <summary>Sums the buses: echo every <paramref name="echoBeats"/>, the room, a gentle limiter; peak at <paramref name="peak"/>.</summary>
    public float[] Mix(double echoBeats, float echoFeedback, float roomSize, float roomGain, float peak)
    {
        Instrument.RenderWanted(instruments);
        foreach (var n in pending)
        {
            Place(n.Instrument.Note(n.Midi, n.Held), n.At, n.Gain, n.Echo, n.Room);
        }

        pending.Clear();
        // The song is done with once mixed: the dry bus becomes the output and the sends go back to the pool.
        var output = dry;
        var echoes = echoSend.AsSpan(0, Length);
        var space = roomSend.AsSpan(0, Length);
        int delay = (int)Math.Round(echoBeats * samplesPerBeat);
        Dsp.Echo(echoes, output, delay, echoFeedback, wrap: true);

        // The echoes share the room too, so they sit in the same space.
        Dsp.Echo(echoes, space, delay, echoFeedback * 0.5f, wrap: true);
        Dsp.Reverb(space, output, roomSize, roomGain, wrap: true);
        ArrayPool<float>.Shared.Return(echoSend);
        ArrayPool<float>.Shared.Return(roomSend);
        // Nothing below the lowest bass note is wanted; taking it out leaves headroom for what is heard.
        Dsp.LoopHighPass(output, 35f);
        Dsp.Normalize(output, 1f);
        Dsp.Drive(output, 1.25f);
        return Dsp.FinishLoop(output, peak);
    }

    private static string[] Tokens(string pattern) =>
        pattern.Replace('|', ' ').Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    private int Offset(double startBeat, int step, double stepSamples) =>
        (int)Math.Round((startBeat * samplesPerBeat) + (step * stepSamples));

    private void Place(ReadOnlySpan<float> sound, int at, float gain, float echo, float room)
    {
        Dsp.AddWrapped(dry, sound, at, gain);
        if (echo > 0f)
        {
            Dsp.AddWrapped(echoSend.AsSpan(0, Length), sound, at, gain * echo);
        }

        if (room > 0f)
        {
            Dsp.AddWrapped(roomSend.AsSpan(0, Length), sound, at, gain * room);
        }
    }

    /// <summary>Repeats a bar pattern.</summary>
    public static string Repeat(string bar, int times) => string.Join(" | ", Enumerable.Repeat(bar, times));

    /// <summary>A note name, for patterns built in code.</summary>
    public static string Name(int midi)
    {
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        return names[((midi % 12) + 12) % 12] + ((midi / 12) - 1).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A note waiting to be laid into a song once its sound is rendered.</summary>
internal sealed record NoteEvent(Instrument Instrument, int Midi, int Held, int At, float Gain, float Echo, float Room);
