/*
 * Checks the life of objects and components: callback order, deferred and repeated activation,
 * destruction, cloning, lookup by name and tag, and what happens when a callback throws. Most
 * tests build objects directly, step the host from RuntimeTest, and then look at Probe.Journal or
 * at whether the objects are still alive. Adding a component to an active object wakes it at once,
 * so tests that need its fields set first wrap the creation in DeferActivation. Destruction takes
 * effect only when a later frame ends.
 */
using System.Collections;

namespace SkyMech.Engine.Tests.Core;

[Collection("Runtime")]
public sealed class LifecycleTests : RuntimeTest
{
    /// <summary>
    /// A first frame at 0.02 s holds one FixedUpdate, which comes after Start and before Update.
    /// </summary>
    private static readonly string[] OneFrame = { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" };

    /// <summary>
    /// Destroying between frames still allows one more full round of callbacks, because removal
    /// waits for the end of the next frame. A probe disabled before its first frame never gets
    /// Start, so that row stops at OnDisable.
    /// </summary>
    public static TheoryData<string, string[]> Orders => new()
    {
        { "one frame", OneFrame },
        { "destroyed after a frame", OneFrame.Concat(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }).ToArray() },
        { "created inactive, activated", OneFrame },
        { "disabled before first frame", new[] { "p.Awake", "p.OnEnable", "p.OnDisable" } },
        { "deactivated after a frame", OneFrame.Append("p.OnDisable").ToArray() },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Callbacks_run_in_engine_order(string scenario, string[] expected)
    {
        var go = new GameObject("go");
        // Done before the component is added, so in the inactive scenario closing the scope below
        // must not wake the probe.
        go.SetActive(scenario != "created inactive, activated");
        // Awake and OnEnable are held back until the scope closes. Without it they would be
        // journaled under the default label, before "p" is assigned.
        using (Host.Runtime.DeferActivation())
        {
            go.AddComponent<Probe>().Label = "p";
        }

        switch (scenario)
        {
            case "created inactive, activated":
                Assert.Empty(Probe.Journal);
                go.SetActive(true);
                Host.Step();
                break;
            case "disabled before first frame":
                go.GetComponent<Probe>()!.enabled = false;
                // The extra frames show that a disabled probe gets no further callbacks.
                Host.Step(2);
                break;
            case "destroyed after a frame":
                Host.Step();
                EngineObject.Destroy(go);
                // The first step runs the last round of callbacks and removes the object; the
                // second shows that nothing follows.
                Host.Step(2);
                break;
            case "deactivated after a frame":
                Host.Step();
                go.SetActive(false);
                Host.Step(2);
                break;
            default:
                Host.Step();
                break;
        }

        Assert.Equal(expected, Probe.Journal);
    }

    [Fact]
    public void Scene_build_defers_awake_until_fields_are_set()
    {
        // The builder opens no DeferActivation scope itself, so the label can reach Awake only if
        // scene loading defers activation around it. Start is absent from the journal because no
        // frame has run.
        Host.Runtime.RegisterScene(new SceneDefinition("s", () =>
        {
            var go = new GameObject("a");
            go.AddComponent<Probe>().Label = "built";
        }));
        Host.LoadScene("s");
        Assert.Equal(new[] { "built.Awake", "built.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Start_runs_once_before_first_update_even_after_reenable()
    {
        var go = new GameObject("go");
        using (Host.Runtime.DeferActivation())
        {
            go.AddComponent<Probe>().Label = "p";
        }

        Host.Step();
        // Switching off and on brings a second OnEnable but must not bring a second Start. Update
        // runs once in each of the two frames.
        go.SetActive(false);
        go.SetActive(true);
        Host.Step();
        Assert.Single(Probe.Journal, "p.Start");
        Assert.Equal(2, Probe.Journal.Count(j => j == "p.Update"));
    }

    [Fact]
    public void Destroyed_singleton_counts_as_empty()
    {
        var go = new GameObject("single");
        Probe instance = go.AddComponent<Probe>();
        Assert.True(instance.IsAlive());
        EngineObject.Destroy(go);
        Assert.True(instance.IsAlive()); // removal waits for the end of the frame
        Host.Step();
        Assert.False(instance.IsAlive());
        Assert.False(go.IsAlive());
        // IsAlive can be called on a null reference, so a field that was never set and one whose
        // object is gone give the same answer.
        Probe? none = null;
        Assert.False(none.IsAlive());
        Assert.Null(GameObject.Find("single"));
    }

    [Fact]
    public void Exception_in_one_callback_is_logged_with_object_name_and_others_still_run()
    {
        new GameObject("bad").AddComponent<Thrower>();
        using (Host.Runtime.DeferActivation())
        {
            new GameObject("good").AddComponent<Probe>().Label = "good";
        }

        // The thrower fails in each of the three frames, yet the other probe must still get its
        // three updates. The log entry names the component type, the callback and the object.
        Host.Step(3);
        Assert.True(Host.Log.Contains("Exception in Thrower.Update on 'bad'", LogLevel.Error));
        Assert.Equal(3, Probe.Journal.Count(j => j == "good.Update"));
    }

    [Fact]
    public void Delayed_destroy_waits_in_scaled_time()
    {
        var go = new GameObject("late");
        EngineObject.Destroy(go, 0.1f);
        // 0.1 s is about five frames, so the object must survive four and be gone after six, with
        // a frame of slack each way for rounding.
        Host.Step(4);
        Assert.True(go.IsAlive());
        Host.Step(2);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Instantiate_copies_fields_and_remaps_references_inside_the_copy()
    {
        GameObject template;
        // Objects made inside this scope are templates and stay out of searches, so the lookup of
        // "enemy" finds nothing until a copy exists.
        using (GameObject.BuildTemplates())
        {
            template = new GameObject("enemy");
            var child = new GameObject("gun", template.transform);
            var holder = template.AddComponent<Holder>();
            holder.Gun = child.transform;
            holder.Speed = 4f;
            holder.Parts = new List<Transform> { child.transform };
        }

        Assert.Null(GameObject.Find("enemy"));
        var copy = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal(4f, h.Speed);
        // The references must lead to the copy's own child, not the template's, both in a plain
        // field and inside a list. Otherwise moving the template's gun would affect its copies.
        Assert.Same(copy.transform.Find("gun"), h.Gun);
        Assert.Same(copy.transform.Find("gun"), h.Parts[0]);
        Assert.True(h.Awoken);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.transform.position);
        // The copy keeps the template's name unchanged, with no suffix.
        Assert.Same(copy, GameObject.Find("enemy"));
    }

    [Fact]
    public void Find_by_name_path_and_tag_only_sees_active_objects()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.transform) { tag = "Enemy" };
        Assert.Same(child, GameObject.Find("Root/Child"));
        Assert.Same(child, GameObject.FindWithTag("Enemy"));
        root.SetActive(false);
        Assert.Null(GameObject.Find("Child"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        // The host's own lookup also finds inactive objects, unlike GameObject.Find. The child
        // keeps activeSelf as true because only its parent was switched off.
        Assert.Same(child, Host.Find("Root/Child"));
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void Counting_by_tag_sees_the_active_objects_the_search_returns()
    {
        var root = new GameObject("Root");
        _ = new GameObject("A", root.transform) { tag = "Enemy" };
        _ = new GameObject("B") { tag = "Enemy" };
        _ = new GameObject("C") { tag = "Player" };
        Assert.Equal(2, GameObject.CountGameObjectsWithTag("Enemy"));
        // This hides A through its parent, so the count drops from 2 to 1 although A itself was
        // not changed. C has another tag and is not counted.
        root.SetActive(false);
        Assert.Equal(1, GameObject.CountGameObjectsWithTag("Enemy"));
        Assert.Equal(GameObject.FindGameObjectsWithTag("Enemy").Length, GameObject.CountGameObjectsWithTag("Enemy"));
    }

    [Fact]
    public void Renaming_an_object_renames_its_path()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Old", root.transform);
        // The path is looked up both ways after the rename, so neither GetPath nor Find may keep
        // the old name. A component takes its name from its object.
        child.name = "New";
        Assert.Equal("Root/New", child.transform.GetPath());
        Assert.Same(child, GameObject.Find("Root/New"));
        Assert.Equal("New", child.AddComponent<Probe>().name);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Holds one field of each kind that cloning has to handle: a reference into the hierarchy, a
    /// plain value and a list of references. Awoken shows that the copy was activated.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? Gun;
        public float Speed;
        public List<Transform> Parts = new();
        public bool Awoken;

        protected internal override void Awake() => Awoken = true;
    }
}
