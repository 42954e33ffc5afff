/*
 * Exercises the raylib audio device where no sound hardware is present. One test drives the device
 * directly and watches the log; the other installs it as the current device and steps a headless
 * host, so that an AudioSource runs on top of it. Both touch process-wide state, the log sinks and
 * AudioDevice.Current, and undo that in a finally block.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.Raylib;

namespace SkyMech.Desktop.Tests.Audio;

/// <summary>Runs on the build machine, which has no sound card: the device must come up silent and stay harmless.</summary>
[Collection("Raylib")]
public sealed class RaylibAudioDeviceTests
{
    private static readonly AudioClip Beep = Synth.Tone("beep", new SynthVoice(Waveform.Square, 440f, 0.1f), 8000);

    [Fact]
    public void Without_a_sound_card_it_is_not_ready_says_so_once_and_ignores_every_call()
    {
        // The sink must be registered before the device is constructed, because the message about
        // running silent is expected right after construction.
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            using var device = new RaylibAudioDevice();

            Assert.False(device.IsReady);
            Assert.Single(log.Entries, e => e.Message == "Audio: no audio device, running silent");

            int voice = device.CreateVoice(Beep);
            // Voice 0 is what a silent device hands out, and the calls below must accept it
            // without throwing.
            Assert.Equal(0, voice);
            device.SetLoop(voice, true);
            device.SetVolume(voice, 0.5f);
            device.SetPitch(voice, 2f);
            device.Play(voice);
            device.Pause(voice);
            device.Resume(voice);
            Assert.False(device.IsPlaying(voice));
            device.Stop(voice);
            device.DestroyVoice(voice);
            device.PlayOneShot(Beep, 1f, 1f);
            device.Update();
            device.MasterVolume = 0.4f;
            Assert.Equal(0.4f, device.MasterVolume);
            // Still one entry, so none of the calls above added a log line.
            Assert.Single(log.Entries);
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }

    [Fact]
    public void Sources_on_it_keep_their_engine_side_state()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        using var device = new RaylibAudioDevice();
        AudioDevice.Current = device;
        try
        {
            var source = new GameObject("speaker").AddComponent<AudioSource>();
            source.clip = Beep;

            host.Step(3);
            Assert.True(source.isPlaying);
            // Three steps of 0.02 s give 0.04, not 0.06: the first step does not advance the
            // clip's time.
            Assert.Equal(0.04f, source.time, 3);

            source.PlayOneShot(Beep);
            host.Step(5);
            // Five more steps would bring the time to 0.14 s, past the end of the beep, so the
            // source must stop by its own clock although nothing is audible.
            Assert.False(source.isPlaying);
        }
        finally
        {
            // The device is static state shared with other tests, so it is cleared before the
            // using declaration disposes it.
            AudioDevice.Current = null!;
        }
    }
}
