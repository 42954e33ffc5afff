/*
 * Checks when coroutines and delayed invokes run, by stepping a headless host a known number of
 * frames and reading what the routines left behind. Each test starts small iterator methods on a
 * Runner component, and these report through a list or a one-element array passed in. The host
 * from RuntimeTest advances 0.02 s a frame, so the expected frame counts are seconds divided by
 * 0.02. Starting a routine already runs its first part, before any Step.
 */
using System.Collections;

namespace SkyMech.Engine.Tests.Core;

[Collection("Runtime")]
public sealed class CoroutineTests : RuntimeTest
{
    /// <summary>
    /// At normal speed 1 s takes 1 / 0.02 = 50 frames, and at half speed 100; the 49 and 99 cases
    /// pin the exact frame. At scale 0.00001, 5000 frames add up to only 0.001 s, so the wait must
    /// still be pending.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 50, true)]
    [InlineData(1f, 1f, 49, false)]
    [InlineData(0f, 1f, 5000, false)]
    [InlineData(0.00001f, 1f, 5000, false)]
    [InlineData(0.5f, 1f, 100, true)]
    [InlineData(0.5f, 1f, 99, false)]
    public void Wait_completes_on_scaled_time(float scale, float seconds, int frames, bool done)
    {
        Time.timeScale = scale;
        var runner = new GameObject("r").AddComponent<Runner>();
        var flag = new bool[1];
        runner.StartCoroutine(WaitThenSet(seconds, flag));
        Host.Step(frames); // 0.02 s frames
        Assert.Equal(done, flag[0]);
    }

    [Fact]
    public void Body_runs_at_once_up_to_the_first_yield_then_after_updates()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartCoroutine(Steps(log));
        Assert.Equal(new[] { "a" }, log);
        // The log is attached only after the first check, so "a" stands alone there. In the next
        // frame "update" comes before "b", which shows that routines resume after Update.
        runner.Log = log;
        Host.Step();
        Assert.Equal(new[] { "a", "update", "b" }, log);
    }

    [Fact]
    public void Deactivation_stops_routines_but_disabling_does_not()
    {
        var go = new GameObject("r");
        var runner = go.AddComponent<Runner>();
        var count = new int[1];
        runner.StartCoroutine(Count(count));
        // Disabling the component leaves its routine running, hence the count of 3. Deactivating
        // the object ends the routine for good: reactivation does not restart it, so the count
        // stays put.
        runner.enabled = false;
        Host.Step(3);
        Assert.Equal(3, count[0]);
        go.SetActive(false);
        go.SetActive(true);
        Host.Step(3);
        Assert.Equal(3, count[0]);
        Assert.Equal(0, Host.Runtime.RunningCoroutines);
    }

    [Fact]
    public void Nested_routine_resumes_its_caller_when_it_ends_and_stop_by_handle_works()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartCoroutine(Outer(log));
        // The list is compared only after all three steps, so it pins the order of the entries and
        // not the frame each was written in.
        Host.Step(3);
        Assert.Equal(new[] { "outer", "inner1", "inner2", "outer-after" }, log);

        var count = new int[1];
        var handle = runner.StartCoroutine(Count(count));
        Host.Step(2);
        // Two frames raise the count to 2, and two more after the stop must leave it there. A
        // stopped routine reports isDone just as a finished one does.
        runner.StopCoroutine(handle);
        Host.Step(2);
        Assert.Equal(2, count[0]);
        Assert.True(handle.isDone);
    }

    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame_and_invoke_calls_by_name()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartCoroutine(EndOfFrame(log));
        // Read before stepping, because the routine resumes inside the next frame, whose number is
        // one higher.
        int frame = Time.frameCount;
        Host.Step();
        Assert.Equal(new[] { "eof@" + (frame + 1) }, log);

        runner.Invoke(nameof(Runner.Ping), 0.1f);
        Assert.True(runner.IsInvoking(nameof(Runner.Ping)));
        // 0.1 s is due after about five frames. Checking after four and again after six leaves a
        // frame of slack on either side, so rounding in the summed time does not matter.
        Host.Step(4);
        Assert.Equal(0, runner.Pings);
        Host.Step(2);
        Assert.Equal(1, runner.Pings);
        runner.Invoke(nameof(Runner.Ping), 0.1f);
        runner.CancelInvoke(nameof(Runner.Ping));
        Host.Step(10);
        Assert.Equal(1, runner.Pings);
    }

    [Fact]
    public void One_wait_yielded_again_with_a_new_length_waits_each_length_in_turn()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var at = new List<int>();
        runner.StartCoroutine(TwoSteps(at));
        Host.Step(60); // 0.02 s frames
        // 0.2 s is 10 frames and 0.4 s is 20 more, so the second entry is 30. Time left over from
        // the first wait must not leak into the second.
        Assert.Equal(new[] { 10, 30 }, at);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_a_log_line()
    {
        var go = new GameObject("off");
        var runner = go.AddComponent<Runner>();
        go.SetActive(false);
        // Refusal still returns a handle, already done, so callers need no null check.
        var handle = runner.StartCoroutine(Count(new int[1]));
        Assert.True(handle.isDone);
        Assert.True(Host.Log.Contains("inactive", LogLevel.Warning));
    }

    private static IEnumerator TwoSteps(List<int> at)
    {
        int start = Time.frameCount;
        // The zero length is replaced by Again before each yield, so one object serves both waits.
        var wait = new WaitForSeconds(0f);
        yield return wait.Again(0.2f);
        at.Add(Time.frameCount - start);
        yield return wait.Again(0.4f);
        at.Add(Time.frameCount - start);
    }

    /// <summary>
    /// An iterator cannot have ref or out parameters, so the result goes back through a one-element
    /// array.
    /// </summary>
    private static IEnumerator WaitThenSet(float seconds, bool[] flag)
    {
        yield return new WaitForSeconds(seconds);
        flag[0] = true;
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
    }

    /// <summary>
    /// It has no end of its own and stops only when the engine drops it. The increment follows the
    /// yield, so the count equals the number of frames resumed.
    /// </summary>
    private static IEnumerator Count(int[] count)
    {
        while (true)
        {
            yield return null;
            count[0]++;
        }
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner1");
        yield return null;
        log.Add("inner2");
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer");
        // The bare iterator is yielded, without a StartCoroutine call, and the engine must run it
        // to its end before going on here.
        yield return Inner(log);
        log.Add("outer-after");
    }

    private static IEnumerator EndOfFrame(List<string> log)
    {
        yield return WaitForEndOfFrame.Instance;
        log.Add("eof@" + Time.frameCount);
    }

    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Null until a test assigns it, and until then Update records nothing.
        /// </summary>
        public List<string>? Log;
        public int Pings;

        public void Ping() => Pings++;

        protected internal override void Update() => Log?.Add("update");
    }
}
