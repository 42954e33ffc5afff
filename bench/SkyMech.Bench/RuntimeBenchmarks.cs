/*
 * Times three engine costs on a headless host: one frame tick, a scene's build and teardown, and a
 * static event reaching its listeners. Each benchmark has its own setup, bound to it by Target,
 * which fills the shared host field before measuring starts; the one cleanup disposes whichever
 * host that was. The nested behaviours are the load that the setups place in the scenes.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;

namespace SkyMech.Bench;

/// <summary>The frame loop's own costs: routines, updates, static events, scene build and teardown.</summary>
[MemoryDiagnoser]
public class RuntimeBenchmarks
{
    /// <summary>
    /// One instance serves all the loops, so a routine's wait adds no allocation of its own to the
    /// measured frame. At 1/60 s a tick, 0.05 s spans about three ticks.
    /// </summary>
    private static readonly WaitForSeconds ShortWait = new(0.05f);

    private HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(FrameWith200UpdatesAnd200Routines))]
    public void SetupFrame()
    {
        host = new HeadlessHost();
        host.Runtime.RegisterScene(new SceneDefinition("routines", () =>
        {
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("r" + i);
                go.AddComponent<Spinner>();
                go.AddComponent<Looper>();
            }
        }));
        host.LoadScene("routines");
        // Gets past the first frames, so that Start and the launch of the coroutines stay out of
        // the measurement.
        host.Step(10);
    }

    [GlobalSetup(Target = nameof(BuildAndTearDown1000Objects))]
    public void SetupScene()
    {
        host = new HeadlessHost();
        host.Runtime.RegisterScene(new SceneDefinition("big", () =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // Each tenth object is a root and the others hang under the last entry of Objects.
                // With the newest object last, o0 to o9 form one chain ten deep and o10 begins the
                // next, giving 100 chains.
                var parent = i % 10 == 0 ? null : host.Runtime.Objects[^1].transform;
                var go = new GameObject("o" + i, parent);
                go.AddComponent<Spinner>();
            }
        }));
        host.Runtime.RegisterScene(new SceneDefinition("empty", () => { }));
    }

    [GlobalSetup(Target = nameof(RaiseStaticEvent))]
    public void SetupEvent()
    {
        host = new HeadlessHost();
        for (int i = 0; i < 8; i++)
        {
            new GameObject("l" + i).AddComponent<Listener>();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame: 200 behaviours update and 200 routines resume (half of them from waits).</summary>
    [Benchmark]
    public void FrameWith200UpdatesAnd200Routines() => host.Runtime.Tick(1f / 60f);

    [Benchmark]
    public void BuildAndTearDown1000Objects()
    {
        host.LoadScene("big");
        // Loading the empty scene removes the thousand objects inside the measured call, and the
        // next call again starts from nothing.
        host.LoadScene("empty");
    }

    [Benchmark]
    public void RaiseStaticEvent() => Listener.Raise();

    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() => transform.Rotate(System.Numerics.Vector3.UnitY, 1f);
    }

    private sealed class Looper : Behaviour
    {
        protected internal override void Start() => StartCoroutine(Loop());

        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return ShortWait;
            }
        }
    }

    private sealed class Listener : Behaviour
    {
        public delegate void PingHandler(int value);

        /// <summary>
        /// Being static, the event outlives any host; a listener that did not unsubscribe in
        /// OnDisable would stay reachable and go on being called.
        /// </summary>
        public static event PingHandler? Ping;

        public int Sum;

        public static void Raise() => Ping?.Invoke(1);

        protected internal override void OnEnable() => Ping += OnPing;

        protected internal override void OnDisable() => Ping -= OnPing;

        private void OnPing(int value) => Sum += value;
    }
}
