/*
 * Tests how renderers, cameras and UI callbacks register with the render world of a running test
 * host. Spawn creates a renderer in the static or the dynamic set, and the tests then change,
 * merge or destroy it and inspect the world's lists, its static version and the log. Destroying an
 * object takes effect when the host steps, so those tests call Host.Step before checking. The last
 * test loads two scenes to see what is reset between them.
 */
using System.Numerics;
using SkyMech.Engine.Tests.Core;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.Rendering;

[Collection("Runtime")]
public sealed class RenderWorldTests : RuntimeTest
{
    /// <summary>
    /// Shared by the spawned renderers, so tests assign a different mesh to a renderer instead of
    /// editing this one.
    /// </summary>
    private static readonly Mesh Box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.white).Build("box");

    private RenderWorld World => Host.Runtime.GetSystem<RenderWorld>();

    [Fact]
    public void Only_changes_to_the_static_set_bump_the_static_version()
    {
        var moving = Spawn("moving", isStatic: false);
        var v0 = World.StaticVersion;
        // Tint, mesh and position changes on a moving object must leave the static version alone,
        // or the merged geometry would be rebuilt needlessly.
        moving.color = Color.red;
        moving.mesh = Primitives.Sphere();
        moving.transform.position = new Vector3(5, 0, 0);
        Assert.Equal(v0, World.StaticVersion);
        Assert.Contains(moving, World.DynamicRenderers);

        var wall = Spawn("wall", isStatic: true);
        Assert.True(wall.isMergedStatic);
        Assert.Equal(new[] { wall }, World.StaticRenderers);
        // The order matters: each step starts from the state left by the one before, so enabling
        // follows disabling, and destroying comes last because it ends the renderer's membership.
        var steps = new (string what, Action change)[]
        {
            ("tint", () => wall.color = Color.gray),
            ("mesh", () => wall.mesh = Primitives.Cube()),
            ("disable", () => wall.enabled = false),
            ("enable", () => wall.enabled = true),
            ("deactivate object", () => wall.gameObject.SetActive(false)),
            ("activate object", () => wall.gameObject.SetActive(true)),
            ("destroy", () =>
            {
                EngineObject.Destroy(wall.gameObject);
                Host.Step();
            }),
        };

        foreach (var (what, change) in steps)
        {
            // Read again for each step, so that one change cannot hide behind the increase caused
            // by an earlier one.
            var before = World.StaticVersion;
            change();
            Assert.True(World.StaticVersion > before, $"{what} did not bump the version");
        }

        Assert.Empty(World.StaticRenderers);
        var settled = World.StaticVersion;
        wall.color = Color.red; // a destroyed renderer no longer belongs to the set
        Assert.Equal(settled, World.StaticVersion);
        Assert.Equal(new[] { moving }, World.DynamicRenderers);
    }

    [Fact]
    public void Merge_bakes_world_transforms_and_tints_of_the_static_set_only()
    {
        // A unit box at x = 10 reaches 10.5 and one at z = -10 reaches -10.5, which gives the
        // joint bounds checked below. Positions are set after spawning, so the merge must use the
        // transforms as they are when it runs.
        var a = Spawn("a", isStatic: true);
        a.transform.position = new Vector3(10, 0, 0);
        var b = Spawn("b", isStatic: true);
        b.transform.position = new Vector3(0, 0, -10);
        b.color = new Color(1f, 0f, 0f);
        Spawn("moving", isStatic: false);

        var mesh = Assert.Single(World.MergeStatic());

        // Two boxes' worth of vertices shows that the moving one was left out.
        Assert.Equal(Box.VertexCount * 2, mesh.VertexCount);
        MeshAssert.Near(new Vector3(-0.5f, -0.5f, -10.5f), mesh.BoundsMin);
        MeshAssert.Near(new Vector3(10.5f, 0.5f, 0.5f), mesh.BoundsMax);
        Assert.Contains(new Color32(255, 0, 0, 255), mesh.colors);
        Assert.Contains(Color32.white, mesh.colors);
    }

    [Fact]
    public void A_broken_static_mesh_is_reported_and_left_out_of_the_merge()
    {
        Spawn("good", isStatic: true);
        var broken = Spawn("broken", isStatic: true);
        // Index 7 points past the three vertices. The merge must skip this renderer without
        // failing, and the log must name the object, not the mesh.
        broken.mesh = new Mesh("bad") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], indices = [0, 1, 7] };

        var mesh = Assert.Single(World.MergeStatic());

        Assert.Equal(Box.VertexCount, mesh.VertexCount);
        Assert.True(Host.Log.Contains("'broken'", LogLevel.Error));
    }

    [Fact]
    public void Instantiated_copies_register_on_their_own()
    {
        GameObject template;
        // Objects created inside this scope are templates: their components stay out of the
        // world's lists, and only the instantiated copies register.
        using (GameObject.BuildTemplates())
        {
            template = new GameObject("rock") { isStatic = true };
            template.AddComponent<MeshRenderer>().mesh = Box;
            new GameObject("cam", template.transform).AddComponent<Camera>();
        }

        Assert.Empty(World.StaticRenderers);
        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);

        Assert.Equal(2, World.StaticRenderers.Count);
        Assert.Equal(2, World.Cameras.Count);
        EngineObject.Destroy(one);
        Host.Step();
        Assert.Same(two.GetComponent<MeshRenderer>(), Assert.Single(World.StaticRenderers));
        // The camera of the destroyed copy must be gone, which leaves the second copy's child
        // camera as the main one.
        Assert.Same(two.GetComponentInChildren<Camera>(), Camera.main);
    }

    [Fact]
    public void Ui_drawers_run_in_order_and_one_failure_does_not_stop_the_rest()
    {
        var calls = new List<string>();
        // Kept in variables because unsubscribing below needs the same delegate. None of the
        // handlers touches the painter, so null can be passed to DrawUi.
        Action<IUiPainter> first = _ => calls.Add("first");
        Action<IUiPainter> broken = _ => throw new InvalidOperationException("boom");
        Action<IUiPainter> last = _ => calls.Add("last");
        World.UiDrawers += first;
        World.UiDrawers += broken;
        World.UiDrawers += last;

        World.DrawUi(null!);
        Assert.Equal(new[] { "first", "last" }, calls);
        Assert.True(Host.Log.Contains("boom", LogLevel.Error));

        // The throwing handler stays subscribed, so the second draw again proves that the one
        // after it still runs.
        World.UiDrawers -= first;
        calls.Clear();
        World.DrawUi(null!);
        Assert.Equal(new[] { "last" }, calls);
    }

    [Fact]
    public void Render_settings_return_to_defaults_when_the_scene_is_unloaded()
    {
        Host.Runtime.RegisterScene(new SceneDefinition("foggy", () =>
        {
            RenderSettings.fog = true;
            RenderSettings.fogColor = Color.red;
            new GameObject("r").AddComponent<MeshRenderer>();
        }));
        // This scene sets nothing, so the defaults seen after loading it must come from unloading
        // the foggy one. The foggy scene's renderer has to leave the world as well.
        Host.Runtime.RegisterScene(new SceneDefinition("plain", () => { }));
        Host.LoadScene("foggy");
        Assert.True(RenderSettings.fog);

        Host.LoadScene("plain");

        Assert.False(RenderSettings.fog);
        Assert.NotEqual(Color.red, RenderSettings.fogColor);
        Assert.Empty(World.DynamicRenderers);
    }

    /// <summary>
    /// Sets isStatic before adding the renderer, so the flag is already in place when the component
    /// joins the world.
    /// </summary>
    private static MeshRenderer Spawn(string name, bool isStatic)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Box;
        return r;
    }
}
