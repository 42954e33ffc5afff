/*
 * Checks the rendered sound clips as plain sample data, with no audio device involved. The names
 * in the bank must match the audio source fields of the sound manager, found by reflection, so a
 * source added on one side alone fails. The per-clip theories take their cases from the bank's own
 * name list, so a new clip is covered without a change here. They test level, range and how a clip
 * begins and ends, while the last two tests check that clips differ and that rendering repeats
 * exactly.
 */
using System.Reflection;
using SkyMech.Engine;
using SkyMech.Game.Audio;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Sound;

public sealed class SoundBankTests
{
    public static TheoryData<string> Names => new(SoundBank.Names);

    [Fact]
    public void The_bank_has_exactly_one_clip_per_source_of_the_manager()
    {
        var sources = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioSource))
            .Select(f => f.Name);

        // Both sides are sorted, so order doesn't matter but a missing, extra or doubled name
        // does.
        Assert.Equal(sources.Order(), SoundBank.Names.Order());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_and_within_full_scale(string name)
    {
        var clip = SoundBank.Get(name);
        var data = clip.Data;

        Assert.Equal(name, clip.name);
        Assert.Equal(Synth.DefaultSampleRate, clip.frequency);
        Assert.InRange(clip.length, 0.05f, 25f);
        double sum = 0;
        foreach (float s in data)
        {
            Assert.True(float.IsFinite(s));
            Assert.InRange(s, -1f, 1f);
            sum += s * s;
        }

        // Root mean square over the whole clip, so a few loud samples in a long silence aren't
        // enough to pass.
        Assert.True(Math.Sqrt(sum / data.Length) > 0.03, $"{name} is too quiet");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void One_shots_start_and_end_in_silence_and_loops_run_on_into_their_start(string name)
    {
        var data = SoundBank.Get(name).Data;
        if (!SoundBank.Loops(name))
        {
            Assert.InRange(data[0], -0.01f, 0.01f);
            Assert.InRange(data[^1], -0.01f, 0.01f);
            return;
        }

        // The step across the seam looks like the steps around it: no click where the loop starts again.
        float seam = MathF.Abs(data[0] - data[^1]);
        float around = 0f;
        // Takes the largest step among the first 32 and the last 32 pairs of neighbours. At i = 0
        // these are data[1] - data[0] and data[^1] - data[^2].
        for (int i = 0; i < 32; i++)
        {
            around = MathF.Max(around, MathF.Abs(data[i + 1] - data[i]));
            around = MathF.Max(around, MathF.Abs(data[^(i + 1)] - data[^(i + 2)]));
        }

        // With a largest nearby step of 0.02 the seam may jump by 0.04. The added 0.01 leaves room
        // where the signal is almost flat.
        Assert.True(seam <= (1.5f * around) + 0.01f, $"{name}: seam step {seam} against {around} around it");
    }

    [Fact]
    public void Music_loops_last_sixteen_to_twenty_four_seconds_and_every_clip_is_its_own_sound()
    {
        foreach (var music in new[] { "mm", "ss", "gp" })
        {
            Assert.True(SoundBank.Loops(music));
            Assert.InRange(SoundBank.Get(music).length, 16f, 24f);
        }

        var fingerprints = SoundBank.Names.Select(n => Fingerprint(SoundBank.Get(n).Data)).ToList();
        Assert.Equal(fingerprints.Count, fingerprints.Distinct().Count());
    }

    [Fact]
    public void Clips_are_rendered_once_and_render_the_same_every_time()
    {
        SoundBank.Prepare();

        Assert.True(SoundBank.IsPrepared);
        Assert.Same(SoundBank.Get("coinSound"), SoundBank.Get("coinSound"));
        // Get hands out the stored clip while Render makes a new one, so equal samples show that
        // rendering has no random part.
        Assert.Equal(SoundBank.Get("coinSound").Data.ToArray(), SoundBank.Render("coinSound").Data.ToArray());
        Assert.Throws<ArgumentException>(() => SoundBank.Get("cutScene5"));
    }

    /// <summary>
    /// Hashes the exact bits of each 97th sample and pairs the result with the length, which is
    /// cheap even for a clip of 24 seconds.
    /// </summary>
    private static (int, long) Fingerprint(ReadOnlySpan<float> data)
    {
        long h = 17;
        for (int i = 0; i < data.Length; i += 97)
        {
            h = (h * 31) + BitConverter.SingleToInt32Bits(data[i]);
        }

        return (data.Length, h);
    }
}
