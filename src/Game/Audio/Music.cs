/*
 * Composes the looping tracks as text patterns and renders them to samples, with Phrase as a
 * separate route for one-off note groups. Each loop method creates a Song with a tempo and bar
 * count, wraps voices from Instruments, lays melodic parts with Play and drums with Hits or Hit,
 * and calls Mix last to get the finished buffer. In the patterns a dash holds a note, a dot rests,
 * and bar marks take no time. The number after a pattern is its steps per beat, followed by the
 * starting beat; bars have four beats.
 */
using System.Text;
using SkyMech.Engine.Audio;

namespace SkyMech.Game.Audio;

/// <summary>The three music loops: main menu, selection screens and gameplay.</summary>
internal static class Music
{
    /// <summary>Heroic and uplifting: brass theme over a galloping bass, D major, 104 bpm, 8 bars.</summary>
    public static float[] MainMenu()
    {
        // Parts are written in C and raised two semitones to sound in D, so edit the note names
        // below in C.
        var song = new Song(104f, 8) { Transpose = 2 };
        var brass = new Instrument(Instruments.Brass);
        var pad = new Instrument(Instruments.Pad);
        var bass = new Instrument(Instruments.PluckBass);
        var harp = new Instrument(Instruments.Harp);

        // chords, roots and arps each hold one entry per bar and spell the same harmony, so a
        // chord change must be made in all three. Bar 6, for example, is D4+F4+Bb4, Bb1 and 62,
        // 65, 70.
        string[] chords = ["C4+E4+G4", "B3+D4+G4", "C4+E4+A4", "C4+F4+A4", "C4+E4+G4", "D4+F4+Bb4", "C4+F4+A4", "B3+D4+G4"];
        string[] roots = ["C2", "G1", "A1", "F1", "C2", "Bb1", "F1", "G1"];
        int[][] arps = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69], [60, 64, 67], [62, 65, 70], [60, 65, 69], [59, 62, 67]];

        // One step per beat: the chord and three holds fill a bar.
        song.Play(pad, string.Join(" | ", chords.Select(c => $"{c} - - -")), 1, 0, 0.6f, room: 0.5f);
        song.Play(brass, "G4 - C5 - - - D5 E5 | D5 - - - B4 - G4 - | A4 - C5 - E5 - - D5 | C5 - - - A4 - - - "
            + "| G4 - C5 - - - D5 E5 | F5 - - - D5 - Bb4 - | C5 - A4 - C5 - F5 - | D5 - - - - - B4 -", 2, 0, 0.85f, echo: 0.18f, room: 0.45f);

        // Heroic gallop: an eighth and two sixteenths on every beat.
        song.Play(bass, string.Join(" | ", roots.Select(r => Song.Repeat($"{r} - {r} {r}", 4))), 4, 0, 0.5f);

        // Harp arpeggio lifts the second half.
        var arp = new StringBuilder();
        // Covers only the last four bars, and must agree with the start beat of 16 passed to Play
        // below.
        for (int bar = 4; bar < 8; bar++)
        {
            int[] a = arps[bar];
            int[] order = [0, 1, 2, 3, 4, 3, 2, 1];
            // Spreads the triad over five rising notes an octave up: 60, 64, 67 becomes 72, 76,
            // 79, 84, 88. The order array walks up and back down them in eight eighth notes, one
            // bar.
            int[] notes = [a[0] + 12, a[1] + 12, a[2] + 12, a[0] + 24, a[1] + 24];
            arp.Append(string.Join(' ', order.Select(i => Song.Name(notes[i])))).Append(" | ");
        }

        song.Play(harp, arp.ToString(), 2, 16, 0.55f, echo: 0.2f, room: 0.5f);

        var kick = Drums.Kick();
        var snare = Drums.Snare();
        var hat = Drums.HatClosed();
        string kicks = Song.Repeat("x . . . . . . . x . x . . . . .", 8);
        // The last bar leaves out the backbeat on beat 31, which is where the tom fill begins.
        string snares = Song.Repeat(". . . . x . . . . . . . x . . .", 7) + " | . . . . x . . . . . . . . . . .";
        song.Hits(kick, kicks, 4, 0, 0.6f);
        song.Hits(snare, snares, 4, 0, 0.55f, room: 0.35f);
        song.Hits(hat, Song.Repeat("o . x . o . x . o . x . o . x .", 8), 4, 0, 0.22f);

        // Tom fill into the top of the loop, with a timpani and a crash on each phrase.
        var toms = new[] { Drums.Tom(220f), Drums.Tom(165f), Drums.Tom(123f), Drums.Tom(98f) };
        for (int i = 0; i < toms.Length; i++)
        {
            // Sixteenths at 31, 31.25, 31.5 and 31.75, running from high to low right up to the
            // loop point at 32.
            song.Hit(toms[i], 31 + (i * 0.25), 0.6f, room: 0.3f);
        }

        var timpani = Drums.Timpani(Dsp.Hz(38 + song.Transpose));
        var crash = Drums.Crash();
        // Beats 0 and 16 open the two four-bar phrases.
        foreach (double beat in new[] { 0.0, 16.0 })
        {
            song.Hit(timpani, beat, 0.5f, room: 0.4f);
            song.Hit(crash, beat, 0.45f, room: 0.3f);
        }

        // Mix needs the parts in place, so it stays last. An echo of 0.75 beat is about 0.43 s at
        // this tempo.
        return song.Mix(echoBeats: 0.75, echoFeedback: 0.3f, roomSize: 0.7f, roomGain: 0.5f, peak: 0.85f);
    }

    /// <summary>Calm and light: harp arpeggios, a soft pad and an electric-piano tune, G major, 88 bpm, 8 bars.</summary>
    public static float[] Selection()
    {
        var song = new Song(88f, 8);
        var harp = new Instrument(Instruments.Harp);
        var pad = new Instrument(Instruments.Pad);
        var bass = new Instrument(Instruments.SubBass);
        var keys = new Instrument(Instruments.EPiano);

        // Gmaj7 Em7 Cmaj7 D | Gmaj7 Bm7 Cmaj7 Am7-D
        int[][] voicings =
        [
            [55, 59, 62, 66, 71], [52, 55, 59, 62, 67], [48, 55, 59, 64, 67], [50, 57, 62, 66, 69],
            [55, 59, 62, 66, 71], [47, 54, 57, 62, 66], [48, 55, 59, 64, 67], [45, 52, 55, 60, 64],
        ];
        // Indexes run to 4, so each voicing needs five notes. The eight entries fill one bar of
        // eighths.
        int[] order = [0, 1, 2, 3, 4, 3, 2, 1];
        var arp = new StringBuilder();
        var chords = new StringBuilder();
        foreach (var v in voicings)
        {
            arp.Append(string.Join(' ', order.Select(i => Song.Name(v[i])))).Append(" | ");
            // Takes the second to fourth notes only, such as 59, 62 and 66 in the first bar,
            // leaving the low root to the bass and the top note to the harp.
            chords.Append(string.Join('+', v[1..4].Select(n => Song.Name(n)))).Append(" - - - | ");
        }

        song.Play(harp, arp.ToString(), 2, 0, 0.6f, echo: 0.15f, room: 0.55f);
        song.Play(pad, chords.ToString(), 1, 0, 0.32f, room: 0.6f);
        song.Play(bass, "G2 - - - | E2 - - - | C2 - - - | D2 - - - | G2 - - - | B1 - - - | C2 - - - | A1 - D2 -", 1, 0, 0.4f);
        song.Play(keys, "D5 - - - B4 - - - | A4 - B4 - G4 - - - | E5 - - - D5 - B4 - | A4 - - - - - . . "
            + "| D5 - - - B4 - D5 - | F#5 - - - E5 - D5 - | E5 - - - G5 - E5 - | D5 - - - - - . .", 2, 0, 0.65f, echo: 0.35f, room: 0.6f);

        // Half punch keeps the kick soft enough for the calm mood.
        var kick = Drums.Kick(0.5f);
        var shaker = Drums.Shaker();
        song.Hits(kick, Song.Repeat("x . . . o . . .", 8), 2, 0, 0.3f);
        song.Hits(shaker, Song.Repeat(". o . x . o . x", 8), 2, 0, 0.35f, room: 0.3f);

        return song.Mix(echoBeats: 0.75, echoFeedback: 0.35f, roomSize: 0.85f, roomGain: 0.6f, peak: 0.8f);
    }

    /// <summary>Driving action: sixteenth-note bass, rock beat and power stabs, lead from bar 5, A minor, 140 bpm, 12 bars.</summary>
    public static float[] Gameplay()
    {
        var song = new Song(140f, 12);
        var bass = new Instrument(Instruments.PluckBass);
        var stab = new Instrument(Instruments.PowerStab);
        var lead = new Instrument(Instruments.Lead);
        var arpVoice = new Instrument(Instruments.SquarePluck);

        // Am F G Em | Am F G Em | Dm Am F E
        int[] roots = [45, 41, 43, 40, 45, 41, 43, 40, 38, 45, 41, 40];
        // Semitones above each root: 3 in the middle makes a minor chord, 4 a major one. The last
        // bar is E major, whose G sharp the lead also plays.
        int[][] triads = [[0, 3, 7], [0, 4, 7], [0, 4, 7], [0, 3, 7], [0, 3, 7], [0, 4, 7], [0, 4, 7], [0, 3, 7], [0, 3, 7], [0, 3, 7], [0, 4, 7], [0, 4, 7]];
        var bassLine = new StringBuilder();
        var stabs = new StringBuilder();
        var arps = new StringBuilder();
        int[] arpOrder = [0, 1, 2, 3, 2, 1, 0, 1, 0, 1, 2, 3, 2, 3, 2, 1];
        for (int bar = 0; bar < roots.Length; bar++)
        {
            int r = roots[bar] - 12;
            for (int s = 0; s < 16; s++)
            {
                // The third sixteenth of each beat jumps an octave. For a root of 45 the beat is
                // 33, 33, 45, 33.
                bassLine.Append(Song.Name(r + (s % 4 == 2 ? 12 : 0))).Append(' ');
            }

            string c = Song.Name(roots[bar]);
            // Stabs land on steps 0, 3, 6 and 12 of 16, pushing against the steady kick. The marks
            // must still add up to 16 or later bars would slip.
            stabs.Append($"{c} - . {c} - . {c} - - - . . {c} - . . | ");
            // Two octaves above the root, closed by the root a further octave up: 45 with a minor
            // triad gives 69, 72, 76, 81.
            int[] chord = [roots[bar] + 24 + triads[bar][0], roots[bar] + 24 + triads[bar][1], roots[bar] + 24 + triads[bar][2], roots[bar] + 36];
            // The arpeggio drops out for bars 5 to 8, when the lead enters, then returns under it.
            // Silent bars are written as 16 rests so the following bars keep their place.
            bool arpBar = bar < 4 || bar >= 8;
            arps.Append(arpBar ? string.Join(' ', arpOrder.Select(i => Song.Name(chord[i]))) : string.Join(' ', Enumerable.Repeat(".", 16))).Append(" | ");
        }

        song.Play(bass, bassLine.ToString(), 4, 0, 0.45f);
        song.Play(stab, stabs.ToString(), 4, 0, 0.45f, room: 0.2f);
        song.Play(arpVoice, arps.ToString(), 4, 0, 0.35f, echo: 0.25f, room: 0.2f);
        // Starts at beat 16 and its eight bars of eighths end exactly at beat 48, the end of the
        // loop.
        song.Play(lead, "A4 - C5 - E5 - D5 C5 | C5 - A4 - - - G4 A4 | B4 - D5 - G5 - F#5 E5 | E5 - - - - - . . "
            + "| F5 - E5 - D5 - A4 - | C5 - B4 - A4 - E4 - | F4 - A4 - C5 - F5 - | E5 - - - G#4 - B4 -", 2, 16, 0.65f, echo: 0.25f, room: 0.3f);

        var kick = Drums.Kick();
        var snare = Drums.Snare();
        var hat = Drums.HatClosed();
        var open = Drums.HatOpen();
        var crash = Drums.Crash();
        const string Beat = "x . . . x . . . x . . . x . x .";
        const string Back = ". . . . x . . . . . . . x . . .";
        const string Fill = ". . . . x . . . . . . . x o x X";
        var snares = new StringBuilder();
        for (int bar = 0; bar < 12; bar++)
        {
            // Bars 4, 8 and 12 close a phrase and get the fill.
            snares.Append(bar % 4 == 3 ? Fill : Back).Append(" | ");
        }

        song.Hits(kick, Song.Repeat(Beat, 12), 4, 0, 0.7f);
        song.Hits(snare, snares.ToString(), 4, 0, 0.6f, room: 0.25f);
        // Rests on step 14, the one step where the open hat plays, so the two do not sound
        // together.
        song.Hits(hat, Song.Repeat("x o x o x o x o x o x o x o . o", 12), 4, 0, 0.22f);
        song.Hits(open, Song.Repeat(". . . . . . . . . . . . . . x .", 12), 4, 0, 0.15f);
        foreach (double beat in new[] { 0.0, 16.0, 32.0 })
        {
            song.Hit(crash, beat, 0.4f, room: 0.2f);
        }

        return song.Mix(echoBeats: 0.75, echoFeedback: 0.25f, roomSize: 0.5f, roomGain: 0.35f, peak: 0.85f);
    }

    /// <summary>Renders a chord progression of a few notes for stingers, without wrap.</summary>
    internal static float[] Phrase(float seconds, params (Instrument instrument, int midi, float start, float held, float gain)[] notes)
    {
        var b = Dsp.Buffer(seconds);
        foreach (var (instrument, midi, start, held, gain) in notes)
        {
            // Overlapping notes add up. Start and held are in seconds, and the caller must choose
            // a total length that leaves room for the tails; with no notes nothing is added to the
            // buffer.
            Dsp.Add(b, instrument.Note(midi, Dsp.Samples(held)), Dsp.Samples(start), gain);
        }

        return b;
    }
}
