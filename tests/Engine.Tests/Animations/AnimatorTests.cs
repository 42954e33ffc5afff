/*
 * Tests the Animator's state machine: entry state, transitions on bools, triggers and exit time,
 * clip events, and swapping controllers at run time. Robot and Jet build two small controllers,
 * and Make puts one on an object together with an EventRecorder. Tests set parameters, step the
 * Host in frames of 0.02 s, then read the state name and position. The pose clips hold different X
 * values (Idle 1, Jump 3, Cruise 5), so the position shows which state's clip was really applied.
 */
using SkyMech.Engine.Tests.Core;

namespace SkyMech.Engine.Tests.Animations;

[Collection("Runtime")]
public sealed class AnimatorTests : RuntimeTest
{
    /// <summary>Idle and Walk on a bool, a Jump on a trigger from anywhere that returns to Idle when it has played.</summary>
    private static AnimatorController Robot()
    {
        // Only Firing is added explicitly. Walking and Jump are named just by the transition
        // conditions below.
        var c = new AnimatorController("robot").AddBool("Firing");
        var idle = c.AddState("Idle", Clips.Pose("idle", 1f));
        // This clip carries an event but no position key, so entering Walk leaves X where it was.
        var walk = c.AddState("Walk", Clips.Marks("walk", WrapMode.Loop, 0.5f, (0.25f, "step")));
        var jump = c.AddState("Jump", Clips.Pose("jump", 3f, WrapMode.Once));
        idle.AddTransition("Walk").When("Walking");
        walk.AddTransition("Idle").When("Walking", false);
        // Starts from any state, so a jump needs no separate transition out of Idle and Walk.
        c.AddAnyStateTransition("Jump").OnTrigger("Jump");
        jump.AddTransition("Idle").AfterExitTime();
        return c;
    }

    /// <summary>
    /// Shares Firing and Jump with Robot but knows nothing of Walking, and no transition uses its
    /// Jump trigger. The tests for carried, dropped and undeclared parameters depend on these
    /// differences.
    /// </summary>
    private static AnimatorController Jet()
    {
        var c = new AnimatorController("jet").AddBool("Firing").AddTrigger("Jump");
        c.AddState("Cruise", Clips.Pose("cruise", 5f));
        c.entryState = "Cruise";
        return c;
    }

    private (GameObject go, Animator animator, EventRecorder log) Make(AnimatorController controller)
    {
        var go = new GameObject("mech");
        var log = go.AddComponent<EventRecorder>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (go, animator, log);
    }

    [Fact]
    public void Starts_in_the_entry_state_and_follows_bool_transitions()
    {
        var (go, animator, _) = Make(Robot());
        Host.Step();
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(1f, go.transform.localPosition.X);

        animator.SetBool("Walking", true);
        Host.Step();
        // One frame is enough for the changed bool to move the state.
        Assert.Equal("Walk", animator.GetCurrentStateName());
        Assert.True(animator.GetBool("Walking"));

        animator.SetBool("Walking", false);
        Host.Step();
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Trigger_fires_one_transition_and_is_consumed_then_exit_time_returns()
    {
        var (go, animator, _) = Make(Robot());
        Host.Step();

        animator.SetTrigger("Jump");
        Host.Step();
        Assert.True(animator.IsInState("Jump"));
        // The new state's pose is applied in the same frame as the transition, so the old pose is
        // not shown for an extra frame.
        Assert.Equal(3f, go.transform.localPosition.X);
        // A trigger reads as a bool that the transition resets; left set, it would start the jump
        // again from any state.
        Assert.False(animator.GetBool("Jump"));

        Host.Step(20); // 0.4 s into the 0.5 s clip
        Assert.True(animator.IsInState("Jump"));

        // Thirty frames since entering make 0.6 s, past the end of the 0.5 s clip, so the exit
        // transition is taken.
        Host.Step(10);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void State_clip_events_call_methods_by_name()
    {
        var (_, animator, log) = Make(Robot());
        animator.SetBool("Walking", true);
        Host.Step(); // enters Walk at the end of this frame

        Host.Step(30); // 0.6 s of a 0.5 s loop with a step at 0.25

        Assert.Equal(new[] { "step" }, log.Calls);
        Host.Step(25);
        // Fifty-five frames are 1.1 s in the state. Steps fall at 0.25 and 0.75, and the next is
        // not due until 1.25.
        Assert.Equal(new[] { "step", "step" }, log.Calls);
    }

    [Fact]
    public void Swapping_controllers_enters_the_new_entry_state_and_carries_bools()
    {
        var (go, animator, _) = Make(Robot());
        animator.SetBool("Firing", true);
        animator.SetTrigger("Jump");
        Host.Step();
        Assert.True(animator.IsInState("Jump"));

        var jet = Jet();
        animator.runtimeAnimatorController = jet;
        // The trigger is left pending while controllers are swapped with no frame between. Jet has
        // no transition that could use it up, so reading false at the end shows that the swap
        // cleared it.
        animator.SetTrigger("Jump");
        animator.runtimeAnimatorController = Robot();
        animator.runtimeAnimatorController = jet;
        Host.Step();

        Assert.Same(jet, animator.runtimeAnimatorController);
        Assert.True(animator.IsInState("Cruise"));
        Assert.Equal(5f, go.transform.localPosition.X);
        // Firing was set under the first controller and survives all three swaps, unlike the
        // trigger.
        Assert.True(animator.GetBool("Firing"));
        Assert.False(animator.GetBool("Jump"));
    }

    [Fact]
    public void Play_jumps_to_a_state_and_a_missing_one_warns()
    {
        var (_, animator, _) = Make(Robot());
        Host.Step();

        Assert.True(animator.Play("Walk"));
        // Play changes the state at once, without waiting for a frame or for a transition to allow
        // it.
        Assert.True(animator.IsInState("Walk"));

        Assert.False(animator.Play("Fly"));
        Assert.True(Host.Log.Contains("'Fly'", LogLevel.Warning));
        // A failed Play leaves the current state untouched.
        Assert.True(animator.IsInState("Walk"));
    }

    [Fact]
    public void Undeclared_parameters_warn_once_and_are_kept_for_a_later_controller()
    {
        var (_, animator, _) = Make(Jet());

        animator.SetBool("Walking", true);
        animator.SetBool("Walking", true);

        // The name was set twice, but a call made every frame must not flood the log, so one
        // warning is expected.
        Assert.Single(Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Walking'", StringComparison.Ordinal));
        animator.runtimeAnimatorController = Robot();
        // The value given while Jet was active now satisfies Robot's Walking condition. Two frames
        // leave room to enter Idle and move on.
        Host.Step(2);
        Assert.True(animator.IsInState("Walk"));
    }

    [Fact]
    public void Exit_time_transition_waits_for_the_normalized_time()
    {
        var c = new AnimatorController("c");
        c.AddState("A", Clips.Pose("a", 0f)).AddTransition("B").AfterExitTime(0.5f).When("Go");
        c.AddState("B", Clips.Pose("b", 1f));
        var (_, animator, _) = Make(c);
        // The bool holds from the start, so only the exit time can keep the state in A: both
        // conditions have to be met.
        animator.SetBool("Go", true);

        Host.Step(10); // 0.2 s of 0.5 s: normalized 0.4
        Assert.True(animator.IsInState("A"));

        // Thirteen frames are 0.26 s of 0.5 s, a normalized time of 0.52, just past the required
        // 0.5.
        Host.Step(3);
        Assert.True(animator.IsInState("B"));
    }

    [Fact]
    public void Instantiated_copies_keep_their_own_parameters_and_state()
    {
        GameObject template;
        using (GameObject.BuildTemplates())
        {
            template = new GameObject("enemy");
            template.AddComponent<Animator>().runtimeAnimatorController = Robot();
        }

        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        // Set on one copy only. Both come from the same template, so a shared parameter or state
        // would make the other walk too.
        a.SetBool("Walking", true);
        Host.Step(2);

        Assert.True(a.IsInState("Walk"));
        Assert.True(b.IsInState("Idle"));
        Assert.False(b.GetBool("Walking"));
    }
}
