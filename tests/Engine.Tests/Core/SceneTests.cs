/*
 * Checks scene loading, both queued and in steps, and what it leaves behind. Listener subscribes
 * to a static event while enabled, so the number of handlers shows whether unloaded objects were
 * really disabled. A load requested through SceneManager takes effect during a later Step, whereas
 * Host.LoadScene builds the scene at once.
 */
using System.Collections;

namespace SkyMech.Engine.Tests.Core;

[Collection("Runtime")]
public sealed class SceneTests : RuntimeTest
{
    [Fact]
    public void Load_keeps_survivors_and_leaves_no_static_handler_behind()
    {
        Host.Runtime.RegisterScene(new SceneDefinition("level", () =>
        {
            new GameObject("listener").AddComponent<Listener>();
            new GameObject("listener2", new GameObject("parent").transform).AddComponent<Listener>();
        }));
        Host.LoadScene("level");
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Listener>();
        EngineObject.DontDestroyOnLoad(keeper);
        // Two listeners come from the scene and one from the keeper. With the plain parent object
        // that makes the four objects counted at the end.
        Assert.Equal(3, Listener.HandlerCount);

        for (int i = 0; i < 100; i++)
        {
            SceneManager.LoadScene("level");
            Assert.NotNull(GameObject.Find("listener")); // takes effect at the end of the frame
            Host.Step();
        }

        Assert.Equal(3, Listener.HandlerCount);
        Assert.True(keeper.IsAlive());
        Assert.Single(EngineObject.FindObjectsOfType<Listener>(), l => l.gameObject == keeper);
        // One load through the host and 100 in the loop.
        Assert.Equal(101, SceneManager.GetActiveScene().loadCount);
        Assert.Equal(4, Host.Runtime.ObjectCount);
        // The event is static and would carry its handlers past the end of this test.
        Listener.Reset();
    }

    [Fact]
    public void Async_load_reports_progress_then_builds_and_can_wait_for_activation()
    {
        int built = 0;
        Host.Runtime.RegisterScene(new SceneDefinition("big", () => built++, Prepare));
        var op = SceneManager.LoadSceneAsync("big");
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Host.Step();
            seen.Add(op.progress);
        }

        Assert.Equal(0, built);
        // Each step takes one value from Prepare. Progress then stays at 0.9 while activation is
        // held back, and reaches 1 only once the scene is built.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0.9f, 0.9f }, seen.Take(5));
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        Host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, built);

        static IEnumerable<float> Prepare()
        {
            yield return 0.25f;
            yield return 0.5f;
            yield return 0.75f;
        }
    }

    [Fact]
    public void Disposing_a_headless_host_disables_survivors_too_so_no_handler_outlives_it()
    {
        // Opened while the base class's host still exists. The objects below belong to this newer
        // one, since disposing it ends them.
        var other = new SkyMech.Engine.Hosting.HeadlessHost();
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Listener>();
        EngineObject.DontDestroyOnLoad(keeper);
        new GameObject("plain").AddComponent<Listener>();
        Assert.Equal(2, Listener.HandlerCount);

        other.Dispose();

        Assert.Equal(0, Listener.HandlerCount);
        Assert.False(keeper.IsAlive());
    }

    [Fact]
    public void Unknown_scene_is_logged_not_thrown()
    {
        // An unknown name must end as an error entry that mentions it, with no exception from this
        // call or from the step.
        SceneManager.LoadScene("nowhere");
        Host.Step();
        Assert.True(Host.Log.Contains("nowhere", LogLevel.Error));
    }

    private sealed class Listener : Behaviour
    {
        public static event Action? Ping;

        /// <summary>
        /// An event without subscribers is null, which counts as zero.
        /// </summary>
        public static int HandlerCount => Ping?.GetInvocationList().Length ?? 0;

        public static void Reset() => Ping = null;

        protected internal override void OnEnable() => Ping += OnPing;

        /// <summary>
        /// Must mirror OnEnable: a listener dropped without this call stays in the count.
        /// </summary>
        protected internal override void OnDisable() => Ping -= OnPing;

        private void OnPing()
        {
        }
    }
}
