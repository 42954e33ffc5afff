/*
 * Tests how AudioSource keeps its own playing state and position, and what it tells the audio
 * device. Most tests run on the silent device and step the Host, which shows that the source
 * counts time itself. Others install a RecordingAudioDevice and compare its list of calls.
 * AudioDevice.Current and the AudioListener settings are static, so the constructor resets them
 * before each test.
 */
using SkyMech.Engine.Tests.Core;

namespace SkyMech.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class AudioSourceTests : RuntimeTest
{
    // 0.1 s at 1 kHz; frames are 0.02 s.
    private static readonly AudioClip Beep = AudioClip.Create("beep", new float[100], 1000);

    /// <summary>
    /// xUnit creates a new instance for each test, so a device, volume or pause left by the
    /// previous one is undone here.
    /// </summary>
    public AudioSourceTests()
    {
        AudioDevice.Current = SilentAudioDevice.Instance;
        AudioListener.volume = 1f;
        AudioListener.pause = false;
    }

    private static AudioSource Make(AudioClip? clip = null, bool loop = false, float pitch = 1f)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        // Turned off so that a source made here plays only when the test calls Play.
        source.playOnAwake = false;
        source.clip = clip ?? Beep;
        source.loop = loop;
        source.pitch = pitch;
        return source;
    }

    [Theory]
    [InlineData(1f, 1f, false, 4, true)]
    [InlineData(1f, 1f, false, 6, false)]
    [InlineData(0f, 1f, false, 4, true)]
    [InlineData(0f, 1f, false, 6, false)]
    [InlineData(1f, 2f, false, 2, true)]
    [InlineData(1f, 2f, false, 3, false)]
    [InlineData(1f, 1f, true, 30, true)]
    public void Playing_ends_after_the_clip_length_over_pitch_in_unscaled_time(float timeScale, float pitch, bool loop, int frames, bool playing)
    {
        // Beep lasts 0.1 s, or five frames. Four frames are inside it and six are past it, which
        // keeps clear of the exact boundary. Pitch 2 halves it to 0.05 s, between two and three
        // frames. Time scale 0 gives the same results, since sound runs on unscaled time.
        var source = Make(loop: loop, pitch: pitch);
        Time.timeScale = timeScale;

        source.Play();
        Host.Step(frames);

        Assert.Equal(playing, source.isPlaying);
        if (!playing)
        {
            // A source that reached its end goes back to the start of the clip and does not stay
            // at its length.
            Assert.Equal(0f, source.time);
        }
    }

    [Fact]
    public void Looping_wraps_time_into_the_clip()
    {
        var source = Make(loop: true);
        source.Play();

        Host.Step(13); // 0.26 s

        Assert.True(source.isPlaying);
        // 0.26 s is two full passes of 0.1 s and 0.06 s of the third.
        Assert.Equal(0.06f, source.time, 3);
    }

    [Fact]
    public void Pause_keeps_the_position_and_unpause_carries_on()
    {
        var source = Make();
        source.Play();
        Host.Step(2);

        source.Pause();
        // Twenty frames are four times the clip's length, so a pause that let time run on would
        // end the sound.
        Host.Step(20);
        Assert.False(source.isPlaying);
        Assert.Equal(0.04f, source.time, 3);

        source.UnPause();
        Host.Step(2);
        Assert.True(source.isPlaying);
        Assert.Equal(0.08f, source.time, 3);

        // Two more frames bring the position to 0.12 s, past the end, so a resumed sound still
        // finishes normally.
        Host.Step(2);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Listener_pause_holds_sources_except_those_that_ignore_it()
    {
        var held = Make();
        var menu = Make();
        menu.ignoreListenerPause = true;
        held.Play();
        menu.Play();
        Host.Step();

        AudioListener.pause = true;
        Host.Step(3);
        // Both sources had played one frame. The held one stays at 0.02 s, while the other goes on
        // for three frames to 0.08 s.
        Assert.Equal(0.02f, held.time, 3);
        Assert.Equal(0.08f, menu.time, 3);

        AudioListener.pause = false;
        Host.Step();
        Assert.Equal(0.04f, held.time, 3);
    }

    [Fact]
    public void Stop_rewinds_and_play_on_awake_starts_on_the_first_frame()
    {
        // Built without Make, which would turn off the default play on awake that is tested here.
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = Beep;
        Assert.False(source.isPlaying);

        Host.Step(2);
        Assert.True(source.isPlaying);
        // The first frame starts the sound at zero and only the second moves it on, so two frames
        // give 0.02 s.
        Assert.Equal(0.02f, source.time, 3);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_one_shot_plays_over_the_main_clip_without_touching_it()
    {
        var device = new RecordingAudioDevice();
        AudioDevice.Current = device;
        var shot = AudioClip.Create("shot", new float[10], 1000);
        var source = Make(loop: true);
        source.volume = 0.8f;
        source.Play();
        Host.Step(2);
        // Remembers where the list ends, so that the calls from starting the main clip are left
        // out of the comparison.
        int before = device.Calls.Count;

        source.PlayOneShot(shot, 0.5f);
        Host.Step(2);

        // The volume is the source's 0.8 times the 0.5 given to the call. This single entry also
        // shows that the main voice was not restarted or adjusted.
        Assert.Equal(new[] { "OneShot(shot,0.4)" }, device.Calls.Skip(before));
        Assert.True(source.isPlaying);
        Assert.Equal(0.08f, source.time, 3);
    }

    [Fact]
    public void The_device_is_told_what_the_source_does()
    {
        var device = new RecordingAudioDevice();
        AudioDevice.Current = device;
        var source = Make(loop: true, pitch: 1.5f);

        source.volume = 0.5f;
        source.Play();
        source.mute = true;
        source.Pause();
        source.UnPause();
        source.Stop();
        EngineObject.Destroy(source);
        Host.Step();

        // The voice is created on Play, and the settings made earlier are sent just before it
        // starts. Muting sets the volume to 0 without stopping, so the position is kept.
        // Destroying the source sends a second Stop before it releases the voice, even though it
        // was already stopped.
        Assert.Equal(
            new[] { "Create(beep)", "Loop(1,True)", "Pitch(1,1.5)", "Volume(1,0.5)", "Play(1)", "Volume(1,0)", "Pause(1)", "Resume(1)", "Stop(1)", "Stop(1)", "Destroy(1)" },
            device.Calls);
    }

    /// <summary>
    /// NaN needs its own case because every comparison with it is false, so an ordinary range check
    /// would let it through to the device.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Listener_volume_is_clamped_and_reaches_the_device(float set, float expected)
    {
        var device = new RecordingAudioDevice();
        AudioDevice.Current = device;

        AudioListener.volume = set;

        Assert.Equal(expected, AudioListener.volume);
        Assert.Equal(expected, device.MasterVolume);
    }

    [Fact]
    public void A_new_device_gets_the_current_listener_volume()
    {
        AudioListener.volume = 0.3f;
        var device = new RecordingAudioDevice();

        // The volume was set before this device was installed, so installing it has to pass the
        // value on.
        AudioDevice.Current = device;

        Assert.Equal(0.3f, device.MasterVolume);
    }

    [Fact]
    public void The_silent_device_hands_out_no_voices_and_the_source_keeps_its_state()
    {
        Assert.False(AudioDevice.Current.IsReady);
        // Voice 0 means no voice. The source must accept that and still advance its time, so that
        // game code waiting for a sound to end works without audio.
        Assert.Equal(0, AudioDevice.Current.CreateVoice(Beep));
        var source = Make();

        source.Play();
        Host.Step(2);

        Assert.True(source.isPlaying);
        Assert.Equal(0.04f, source.time, 3);
    }
}
