using System.Buffers;
using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.Audio;

namespace SkyMech.Game.Audio;

/// <summary>
/// A pitched voice with its rendered notes kept, so a note repeated through a loop is rendered once. A voice
/// that renders whole chords (a pad) gets a chord token as one sound: one envelope and one buffer for all of it.
/// </summary>
internal sealed class Instrument
{
    private readonly Func<float, float, float[]>? note;
    private readonly Func<float[], float, float[]>? chord;
    private readonly Dictionary<long, float[]> notes = new();
    private readonly List<long> wanted = new();

    public Instrument(Func<float, float, float[]> note) => this.note = note;

    public Instrument(Func<float[], float, float[]> chord) => this.chord = chord;

    /// <summary>Threads a song's notes are rendered on (the song's own and helpers).</summary>
    public static int NoteThreads { get; set; } = 3;

    public bool PlaysChords => chord is not null;

    public float[] Note(int midi, int heldSamples) => Sound(Key([midi], heldSamples));

    /// <summary>The kept sound of <paramref name="key"/>, rendered now if it is not kept yet.</summary>
    public float[] Sound(long key)
    {
        if (!notes.TryGetValue(key, out var sound))
        {
            sound = Render(key);
            notes[key] = sound;
        }

        return sound;
    }

    /// <summary>Asks for a note or chord (up to four notes) to be rendered by the next <see cref="RenderWanted"/>; returns its key.</summary>
    public long Want(ReadOnlySpan<int> midis, int heldSamples)
    {
        long key = Key(midis, heldSamples);
        if (!notes.ContainsKey(key) && !wanted.Contains(key))
        {
            wanted.Add(key);
        }

        return key;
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
        Workers.Run(jobs.Count, i => rendered[i] = jobs[i].Item1.Render(jobs[i].Item2), NoteThreads);
        for (int i = 0; i < jobs.Count; i++)
        {
            jobs[i].Item1.notes[jobs[i].Item2] = rendered[i];
        }
    }

    // Up to four MIDI notes, a byte each (note + 1, so 0 is "none"), above the held sample count.
    private static long Key(ReadOnlySpan<int> midis, int heldSamples)
    {
        if (midis.Length is 0 or > 4)
        {
            throw new ArgumentException("A sound is one to four notes", nameof(midis));
        }

        long packed = 0;
        for (int i = 0; i < midis.Length; i++)
        {
            packed |= (long)((midis[i] + 1) & 0xFF) << (8 * i);
        }

        return (packed << 32) | (uint)heldSamples;
    }

    private float[] Render(long key)
    {
        float held = (int)(key & 0xFFFFFFFF) * Dsp.Dt;
        var hz = new List<float>(4);
        for (long packed = key >> 32; packed != 0; packed >>= 8)
        {
            hz.Add(Dsp.Hz((int)(packed & 0xFF) - 1));
        }

        return chord is not null ? chord(hz.ToArray(), held) : note!(hz[0], held);
    }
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
        int length = (int)Math.Round(bars * beatsPerBar * samplesPerBeat);
        dry = new float[length];
        echoSend = ArrayPool<float>.Shared.Rent(length);
        roomSend = ArrayPool<float>.Shared.Rent(length);
        Array.Clear(echoSend, 0, length);
        Array.Clear(roomSend, 0, length);
    }

    /// <summary>Samples in the loop.</summary>
    public int Length => dry.Length;

    public int Transpose { get; init; }

    public void Play(Instrument instrument, string pattern, int stepsPerBeat, double startBeat, float gain, float echo = 0f, float room = 0f)
    {
        if (!instruments.Contains(instrument))
        {
            instruments.Add(instrument);
        }

        var steps = StepPattern.Steps(pattern);
        double stepSamples = samplesPerBeat / stepsPerBeat;
        for (int s = 0; s < steps.Length; s++)
        {
            string token = steps[s];
            if (!StepPattern.Starts(token))
            {
                continue;
            }

            int held = StepPattern.Held(steps, s);

            int heldSamples = (int)Math.Round(held * stepSamples);
            int at = Offset(startBeat, s, stepSamples);
            var names = token.Split('+');
            var midis = new int[names.Length];
            for (int n = 0; n < names.Length; n++)
            {
                midis[n] = Synth.TryParseNote(names[n], out int midi) ? midi + Transpose : throw new FormatException($"'{names[n]}' is not a note");
            }

            if (instrument.PlaysChords)
            {
                pending.Add(new NoteEvent(instrument, instrument.Want(midis, heldSamples), at, gain, echo, room));
                continue;
            }

            foreach (int midi in midis)
            {
                pending.Add(new NoteEvent(instrument, instrument.Want([midi], heldSamples), at, gain, echo, room));
            }
        }
    }

    public void Hits(float[] hit, string pattern, int stepsPerBeat, double startBeat, float gain, float echo = 0f, float room = 0f)
    {
        var steps = StepPattern.Steps(pattern);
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
            Place(n.Instrument.Sound(n.Key), n.At, n.Gain, n.Echo, n.Room);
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
        Dsp.Normalize(output, 1f);
        Dsp.Drive(output, 1.25f);
        return Dsp.FinishLoop(output, peak);
    }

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
internal sealed record NoteEvent(Instrument Instrument, long Key, int At, float Gain, float Echo, float Room);
