/*
 * Tests the Animation component as the runtime drives it. Make builds an object with an
 * EventRecorder and an Animation, the Host inherited from RuntimeTest advances time, and the tests
 * then read the object's position, the playing state and the recorded event calls. Host.Step runs
 * frames of 0.02 s, while Host.Runtime.Tick runs one frame of a chosen length to cross several
 * events at once. The Slide clip moves 10 units in a second, so X divided by 10 is the clip time.
 */
using SkyMech.Engine.Tests.Core;

namespace SkyMech.Engine.Tests.Animations;

[Collection("Runtime")]
public sealed class AnimationPlaybackTests : RuntimeTest
{
    /// <summary>
    /// Everything is set before the caller steps the first frame, so automatic playback begins with
    /// the right clip. The recorder sits on the same object as the Animation, where events look for
    /// their receivers.
    /// </summary>
    private (GameObject go, Animation anim, EventRecorder log) Make(AnimationClip clip, bool autoPlay = true)
    {
        var go = new GameObject("anim");
        var log = go.AddComponent<EventRecorder>();
        var anim = go.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = autoPlay;
        anim.AddClip(clip);
        return (go, anim, log);
    }

    [Theory]
    [InlineData(WrapMode.Once, 10f, false)]
    [InlineData(WrapMode.Loop, 2f, true)]
    [InlineData(WrapMode.ClampForever, 10f, true)]
    public void Wrap_mode_decides_the_pose_and_playing_state_after_the_end(WrapMode mode, float expectedX, bool stillPlaying)
    {
        var (go, anim, _) = Make(Clips.Slide("slide", mode));

        Host.Step(60); // 1.2 s

        // At 1.2 s, Loop has wrapped to 0.2 s and X = 2. Once and ClampForever both rest on the
        // last key at 10 and differ only in whether they still count as playing.
        Assert.Equal(expectedX, go.transform.localPosition.X, 2);
        Assert.Equal(stillPlaying, anim.isPlaying);
        Assert.Equal(stillPlaying, anim.IsPlaying("slide"));
    }

    [Fact]
    public void Plays_on_scaled_time_and_reports_time_and_normalized_time()
    {
        var (go, anim, _) = Make(Clips.Slide("slide", WrapMode.Loop));
        Host.Step(10);
        Assert.Equal(2f, go.transform.localPosition.X, 2);

        // With time scale 0 frames still run, but the clip does not advance, so X stays at 2.
        Time.timeScale = 0f;
        Host.Step(10);
        Assert.Equal(2f, go.transform.localPosition.X, 2);

        Time.timeScale = 1f;
        anim["slide"]!.speed = 2f;
        Host.Step(10);
        // Ten frames at double speed add 0.4 s to the 0.2 s already played, giving 0.6 s and X =
        // 6.
        Assert.Equal(6f, go.transform.localPosition.X, 2);
        Assert.Equal(0.6f, anim["slide"]!.time, 3);

        Host.Step(30);
        // Thirty more frames add 1.2 s. For this one-second clip the normalized time is 1.8: it
        // counts finished passes and does not wrap at 1.
        Assert.Equal(1.8f, anim["slide"]!.normalizedTime, 3);
    }

    [Fact]
    public void Loop_events_fire_once_per_pass_in_order_with_time_zero_on_play()
    {
        var (_, _, log) = Make(Clips.Marks("m", WrapMode.Loop, 1f, (0.5f, "B"), (0f, "A")));

        Host.Step();
        // The event at time zero belongs to the first frame, although no earlier moment exists for
        // playback to cross.
        Assert.Equal(new[] { "A" }, log.Calls);

        Host.Step(59); // 1.2 s: the second pass has begun
        Assert.Equal(new[] { "A", "B", "A" }, log.Calls);

        Host.Step(20); // 1.6 s
        Assert.Equal(new[] { "A", "B", "A", "B" }, log.Calls);
    }

    [Fact]
    public void Once_events_fire_once_and_not_again_after_the_end()
    {
        var (_, anim, log) = Make(Clips.Marks("m", WrapMode.Once, 0.3f, (0.1f, "a"), (0.3f, "end")));

        Host.Step(50);

        // The second event lies exactly on the clip's end and must still fire before playback
        // finishes. The 50 frames run well past it, to show that nothing repeats.
        Assert.Equal(new[] { "a", "end" }, log.Calls);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_crosses_in_order()
    {
        var (_, _, log) = Make(Clips.Marks("m", WrapMode.Once, 0.3f, (0.25f, "c"), (0.1f, "a"), (0.2f, "b")));

        // One frame of 0.33 s passes all three events and the end of the clip. They were added out
        // of order and must fire by time.
        Host.Runtime.Tick(0.33f);

        Assert.Equal(new[] { "a", "b", "c" }, log.Calls);
    }

    [Fact]
    public void A_long_frame_over_several_short_loops_fires_each_pass()
    {
        var (_, _, log) = Make(Clips.Marks("m", WrapMode.Loop, 0.1f, (0.05f, "x")));

        // The fourth pass would fire at 0.35, just beyond the frame.
        Host.Runtime.Tick(0.33f); // passes at 0.05, 0.15, 0.25

        Assert.Equal(new[] { "x", "x", "x" }, log.Calls);
    }

    [Fact]
    public void Event_arguments_follow_the_receiver_signature()
    {
        var clip = new AnimationClip("args", WrapMode.Once, 0.1f)
            .AddEvent(0f, "Hit")
            .AddEvent(new AnimationEvent(0.01f, "Amount") { floatParameter = 2.5f })
            .AddEvent(new AnimationEvent(0.02f, "Count") { intParameter = 7 })
            .AddEvent(0.03f, "Whole")
            .AddEvent(0.04f, "Nobody");
        // The recorder's methods decide what is passed on: nothing, the float, the int or the
        // whole event. No component has a method called Nobody, so that event ends in a warning
        // and the others are unaffected.
        var (_, _, log) = Make(clip);

        Host.Step(5);

        Assert.Equal(new[] { "Hit", "Amount:2.5", "Count:7", "Whole@0.03" }, log.Calls);
        Assert.True(Host.Log.Contains("'Nobody'", LogLevel.Warning));
    }

    [Fact]
    public void Play_restarts_and_fires_time_zero_events_again()
    {
        var (_, anim, log) = Make(Clips.Marks("m", WrapMode.ClampForever, 0.2f, (0f, "start")));
        Host.Step(3);

        // The clip is still playing at 0.06 s. Playing it by name again goes back to zero, so its
        // first event is due a second time.
        anim.Play("m");
        Host.Step(3);

        Assert.Equal(new[] { "start", "start" }, log.Calls);
    }

    [Fact]
    public void Play_switches_clips_and_stop_halts_playback()
    {
        var (go, anim, _) = Make(Clips.Slide("slide", WrapMode.Loop));
        anim.AddClip(Clips.Pose("hold", -5f));
        Host.Step(10);

        Assert.True(anim.Play("hold"));
        Host.Step();
        Assert.Equal(-5f, go.transform.localPosition.X, 3);
        Assert.False(anim.IsPlaying("slide"));
        Assert.True(anim.IsPlaying("hold"));

        anim.Stop();
        // The position is moved by hand after stopping; if the clip were still applied, the next
        // frames would pull X back to -5.
        go.transform.localPosition = new(1f, 0f, 0f);
        Host.Step(5);
        Assert.False(anim.isPlaying);
        Assert.Equal(1f, go.transform.localPosition.X);
    }

    [Fact]
    public void Playing_a_missing_clip_returns_false_and_warns()
    {
        var (_, anim, _) = Make(Clips.Slide("slide", WrapMode.Loop), autoPlay: false);

        // A wrong name is reported by the return value and a warning, not by an exception, and
        // does not start the default clip.
        Assert.False(anim.Play("jump"));
        Assert.True(Host.Log.Contains("'jump'", LogLevel.Warning));
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Without_play_automatically_nothing_moves_until_play()
    {
        var (go, anim, _) = Make(Clips.Slide("slide", WrapMode.Loop), autoPlay: false);
        Host.Step(5);
        Assert.Equal(0f, go.transform.localPosition.X);

        // Without a name, Play uses the clip assigned to the component. Five frames are 0.1 s, so
        // X = 1.
        anim.Play();
        Host.Step(5);
        Assert.Equal(1f, go.transform.localPosition.X, 2);
    }

    [Fact]
    public void A_receiver_that_stops_the_animation_ends_the_frame_events()
    {
        var clip = Clips.Marks("m", WrapMode.Once, 0.3f, (0.1f, "a"), (0.2f, "b"));
        // Added after the event at the same time, so it fires after "a" and before "b". Stopping
        // there must drop "b", even though the same long frame has already crossed its time.
        clip.AddEvent(0.1f, "StopIt");
        var (go, anim, log) = Make(clip);
        go.AddComponent<Stopper>();

        Host.Runtime.Tick(0.33f);

        Assert.Equal(new[] { "a" }, log.Calls);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Instantiated_copies_play_independently()
    {
        GameObject template;
        // Objects made within this scope are templates, meant to be instantiated and not played
        // themselves.
        using (GameObject.BuildTemplates())
        {
            template = new GameObject("door");
            var anim = template.AddComponent<Animation>();
            anim.clip = Clips.Slide("slide", WrapMode.Loop);
            anim.AddClip(anim.clip);
        }

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        Host.Step(5);
        a.GetComponent<Animation>()!.Stop();
        Host.Step(5);

        // The first copy was stopped after five frames and stays at 1, while the second runs for
        // ten and reaches 2. Playback time therefore belongs to each copy.
        Assert.Equal(1f, a.transform.localPosition.X, 2);
        Assert.Equal(2f, b.transform.localPosition.X, 2);
        Assert.True(b.GetComponent<Animation>()!.IsPlaying("slide"));
    }

    /// <summary>
    /// Event receiver that stops the animation in the middle of its own event dispatch.
    /// </summary>
    private sealed class Stopper : Behaviour
    {
        public void StopIt() => GetComponent<Animation>()!.Stop();
    }
}
