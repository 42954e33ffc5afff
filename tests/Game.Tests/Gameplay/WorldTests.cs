/*
 * Checks that world files become playable scenes: shipped levels are built and inspected, and
 * small inline JSON texts exercise one rule at a time. BuildScene runs a build inside a registered
 * scene on a headless GameHost, steps once and hands back the host with the BuiltWorld. The tests
 * then compare that object with what can be found in the scene by name, tag, collider, mesh or
 * ray. Refused texts skip the scene and go straight to WorldBuilder.Parse, with the outcome read
 * from the host's log. Distances are taken on the ground plane through Flat.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Gameplay.Worlds;

namespace SkyMech.Game.Tests.Gameplay;

public class WorldTests
{
    private const string Scene = "WorldTest";

    /// <summary>
    /// Yields one theory row per catalogue record, holding only its index, so a level added to the
    /// catalogue is tested without touching this class.
    /// </summary>
    public static TheoryData<int> Levels() => new(LevelCatalog.Load().Records.Select(r => r.Index));

    // The contracts that save two people show both waiting from the start.
    private static readonly Dictionary<int, int> SecondPersonLevels = new() { [14] = 1, [15] = 1, [16] = 1 };

    /// <summary>
    /// The build must run inside the scene callback, so it is passed as a delegate and its result
    /// captured in a local. That local stays null until the callback has run, which is why the load
    /// and the step come before the return. The caller owns the returned host and has to dispose
    /// it.
    /// </summary>
    private static (GameHost Host, BuiltWorld World) BuildScene(Func<BuiltWorld> build)
    {
        var host = new GameHost();
        BuiltWorld? world = null;
        host.Runtime.RegisterScene(new SceneDefinition(Scene, () => world = build()));
        host.LoadScene(Scene);
        host.Step();
        return (host, world!);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_builds_its_world_from_its_own_file(int level)
    {
        // Build also returns a world when the file is missing, so a finished world proves nothing
        // about the file. Loading the data separately shows that it exists and parses.
        var data = WorldBuilder.Load(level);
        Assert.NotNull(data);
        var (host, world) = BuildScene(() => WorldBuilder.Build(level));
        using (host)
        {
            // Build can survive trouble by logging it instead of throwing, so one entry at a level
            // other than Info fails the test.
            Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
            Assert.Same(world.StartPoint, host.Find(WorldBuilder.StartPointName)?.transform);
            var record = LevelCatalog.Shipped.Get(level)!;
            bool carries = record.CarriesPerson;
            // Compared both ways: a level that carries a person needs these points, and one that
            // does not must lack them.
            Assert.Equal(carries, host.Find(WorldBuilder.PickUpPointName) is not null);
            Assert.Equal(carries, host.Find(WorldBuilder.FinalSpotName) is not null);
            if (carries)
            {
                Assert.NotNull(host.Find("World/PickUpPoint/PickUpPerson"));
                Assert.NotNull(host.Find("World/FinalSpot/FinalSpotMarker"));
                // Measured without height, so a final spot high on a roof gains nothing from its
                // altitude. A start at (0, -40) and a final spot at (-20, 30) lie about 72.8 apart
                // and pass.
                Assert.True(Flat(world.FinalSpot!.position - world.StartPoint.position).Length() > 30f, "the final spot should be a trip away");
            }

            // Levels missing from the table read as 0, so an unexpected extra person on another
            // level fails as well.
            Assert.Equal(SecondPersonLevels.GetValueOrDefault(level), world.MorePickUps.Count);
            foreach (var extra in world.MorePickUps)
            {
                Assert.NotNull(extra.Find("PickUpPerson"));
                // Looking the extra up by its path under World must give back the very same
                // transform, which ties the returned list to the scene.
                Assert.Same(extra, host.Find($"World/{extra.gameObject.name}")?.transform);
            }

            var enemies = GameObject.FindGameObjectsWithTag(WorldBuilder.EnemyTag);
            int target = record.KillTarget;
            Assert.True(enemies.Length >= target, $"level {level}: {enemies.Length} enemies for a target of {target}");
            // Spare enemies beyond the target are allowed, but a level with no kill target must
            // have none at all.
            Assert.Equal(target > 0, enemies.Length > 0);
            foreach (var e in enemies)
            {
                Assert.NotNull(e.GetComponent<CapsuleCollider>());
                Assert.NotNull(e.transform.Find(WorldBuilder.FirePointName));
                Assert.True(Flat(e.transform.position - world.StartPoint.position).Length() > 15f, "an enemy stands on the start point");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Scenery_is_solid_merges_into_few_chunks_and_keeps_the_start_clear(int level)
    {
        var (host, world) = BuildScene(() => WorldBuilder.Build(level));
        using (host)
        {
            var render = host.Runtime.GetSystem<RenderWorld>();
            // Merging comes first because the triangle total needs its chunks. Renderers that stay
            // dynamic are added separately, and one without a mesh counts as 0.
            var chunks = render.MergeStatic();
            int triangles = chunks.Sum(c => c.TriangleCount) + render.DynamicRenderers.Sum(r => r.mesh?.TriangleCount ?? 0);
            Assert.InRange(chunks.Count, 1, 4);
            Assert.InRange(triangles, 1000, 60000);

            var solids = host.FindComponents<BoxCollider>();
            Assert.Contains(solids, b => b.gameObject.name == "Ground");
            // Covers the ground too: a box collider with any other tag fails here.
            Assert.All(solids, b => Assert.Equal(WorldBuilder.EnvironmentTag, b.gameObject.tag));
            Assert.True(solids.Count(b => b.gameObject.name is "building" or "hospital") >= 3, "a world needs buildings");

            var start = world.StartPoint.position;
            foreach (var b in solids.Where(b => b.gameObject.name != "Ground"))
            {
                var bounds = b.bounds;
                // Clamping a point to a box gives the box's nearest point, so this measures to the
                // edge and not to the centre. For a box spanning x 4 to 16 and z 5 to 15 and a
                // start at (0, -40), the nearest point is (4, 5), about 45.2 away. A start inside
                // the footprint gives 0 and fails.
                var nearest = Vector3.Clamp(start + new Vector3(0f, 1f, 0f), bounds.min, bounds.max);
                Assert.True(Flat(nearest - start).Length() > WorldBuilder.StartClearance, $"level {level}: a {b.gameObject.name} at {b.transform.position} blocks the start");
            }

            // Every waiting person can be reached: on the ground clear of solids, or standing on a roof.
            foreach (var person in new[] { world.PickUpPoint }.Concat(world.MorePickUps).OfType<Transform>())
            {
                var at = person.position;
                // Collects solids whose footprint covers the person or comes within 0.5 of them,
                // whatever their height. The ground is left out because it lies under everybody.
                // OfType in the loop has already dropped a null pick-up point.
                var inside = solids.Where(b => b.gameObject.name != "Ground" && Flat(Vector3.Clamp(at, b.bounds.min, b.bounds.max) - at).Length() < 0.5f).ToList();
                // Below 0.5 the person counts as standing on the ground, where a single nearby
                // solid is a failure. Higher up the same list must contain the roof that carries
                // them.
                if (at.Y < 0.5f)
                {
                    Assert.True(inside.Count == 0, $"level {level}: the person at {at} lies inside a {inside.FirstOrDefault()?.gameObject.name}");
                }
                else
                {
                    // The top of the box may rise up to 4 above the feet, since its bounds can
                    // include things standing on the roof. A person at 16.3 needs a top between
                    // 16.3 and 20.3.
                    Assert.Contains(inside, b => b.bounds.max.Y >= at.Y && b.bounds.max.Y - 4f <= at.Y);
                }
            }
        }
    }

    /// <summary>
    /// Rows pair a bad text with a fragment of the expected message. From the third row on the
    /// texts hold a valid start point, so the refusal comes from the part under test; keep that
    /// when adding a row.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "malformed")]
    [InlineData("{\"ground\": {\"size\": [100, 100]}}", "no start point")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"props\": [{\"kind\": \"castle\", \"at\": [1, 2]}]}", "unknown kind 'castle'")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"props\": [{\"kind\": \"building\", \"at\": [1, 2], \"floors\": 90}]}", "impossible size")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"gunners\": {\"fireRate\": 0}}", "gunners need")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"gunners\": {\"damage\": -2}}", "gunners need")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"props\": [{\"kind\": \"hill\", \"at\": [1, 2], \"h\": 0}]}", "a hill of an impossible size")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"props\": [{\"kind\": \"stands\", \"at\": [1, 2], \"floors\": 40}]}", "stands of 40 rows")]
    [InlineData("{\"points\": {\"start\": [0, 0], \"morePickUps\": [{\"at\": [3, 3]}]}}", "need a first one")]
    [InlineData("{\"points\": {\"start\": [0, 0], \"pickUp\": [1, 1], \"morePickUps\": [{\"height\": 3}]}}", "a point is not")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"airspace\": {\"size\": [5, 900]}}", "the airspace needs")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"airspace\": {\"size\": [600, 600], \"ceiling\": 10}}", "the airspace needs")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"planes\": [[10, 5, 10]]}", "a plane post is not")]
    [InlineData("{\"points\": {\"start\": [0, 0]}, \"planes\": [[10, 60]]}", "a plane post is not")]
    public void A_bad_world_file_logs_one_line_and_is_refused(string text, string reason)
    {
        using var host = new GameHost();
        Assert.Null(WorldBuilder.Parse(text, "bad.json"));
        // Single fails on no match and on two, so the file is named in exactly one entry. The
        // reason and the fallback must both stand in that same entry.
        var line = Assert.Single(host.Log.Entries, e => e.Message.Contains("bad.json", StringComparison.Ordinal));
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
        Assert.Contains("building a plain ground", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_world_file_still_gives_a_ground_and_a_start_point()
    {
        // Relies on there being no world file for level 99. Build must still return a usable
        // world, with the start at the origin and nobody in it.
        var (host, world) = BuildScene(() => WorldBuilder.Build(99));
        using (host)
        {
            Assert.Single(host.Log.Entries, e => e.Message.Contains("Worlds/level99.json", StringComparison.Ordinal) && e.Message.Contains("missing", StringComparison.Ordinal));
            Assert.NotNull(host.Find("World/Ground"));
            Assert.Equal(Vector3.Zero, world.StartPoint.position);
            Assert.Null(world.PickUpPoint);
            Assert.Empty(world.Enemies);
        }
    }

    [Fact]
    public void Repeated_props_step_along_and_the_rooftop_pick_up_sits_at_its_height()
    {
        const string text = """
            {"kind": "rescue",
             "points": {"start": [0, -40], "pickUp": [10, 10], "pickUpHeight": 16.3, "finalSpot": [-20, 30]},
             "props": [{"kind": "building", "at": [10, 10], "w": 12, "d": 10, "floors": 5, "repeat": 3, "step": [0, 20], "seed": 4},
                       {"kind": "tree", "at": [30, 0]}]}
            """;
        // Parse returns null for a refused text, so the null-forgiving mark holds only while this
        // inline text stays valid.
        var (host, world) = BuildScene(() => WorldBuilder.Build(WorldBuilder.Parse(text, "inline")!));
        using (host)
        {
            var buildings = host.FindComponents<BoxCollider>().Where(b => b.gameObject.name == "building").Select(b => b.transform.position).ToList();
            // Three copies stepping by (0, 20) from (10, 10) land at z 10, 30 and 50; the first
            // stays where the file puts it. The order of the list is checked too.
            Assert.Equal([new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 30f), new Vector3(10f, 0f, 50f)], buildings);
            Assert.Equal(16.3f, world.PickUpPoint!.position.Y, 3);

            // Trees are scenery without a collider; the pick-up stands on the roof, not inside it or above its clutter.
            Assert.DoesNotContain(host.FindComponents<BoxCollider>(), b => b.gameObject.name == "tree");
            // The first building is the one at (10, 10), directly under the pick-up, as the
            // position list above has established.
            var roof = host.FindComponents<BoxCollider>().First(b => b.gameObject.name == "building").bounds;
            Assert.InRange(world.PickUpPoint.position.Y, roof.max.Y - 4f, roof.max.Y);
        }
    }

    [Fact]
    public void Hills_are_solid_terrace_by_terrace_cranes_by_leg_and_ground_markings_not_at_all()
    {
        const string text = """
            {"points": {"start": [0, -60]},
             "props": [{"kind": "hill", "at": [0, 0], "w": 40, "d": 30, "h": 12, "seed": 3},
                       {"kind": "crane", "at": [60, 0]},
                       {"kind": "patch", "at": [-40, 0], "w": 20, "d": 20},
                       {"kind": "pitch", "at": [-40, 40], "w": 30, "d": 40}]}
            """;
        var (host, _) = BuildScene(() => WorldBuilder.Build(WorldBuilder.Parse(text, "inline")!));
        using (host)
        {
            // The summit stands where the hill is drawn, at its given height.
            var hill = host.FindComponents<MeshRenderer>().Single(r => r.gameObject.name == "hill");
            Assert.InRange(hill.mesh!.BoundsMax.Y, 12f, 12.1f);
            // Shot from 50 above with a length of 100, the ray passes through ground level, so a
            // miss would mean there is no collider. Together with the mesh bound, the hit shows
            // that the drawn and the solid summit agree within 0.2.
            Assert.True(Physics.Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out var top, 100f));
            Assert.InRange(top.point.Y, 11.9f, 12f);

            // The foot of the hill is its lowest terrace, not a box as tall as the summit.
            Assert.True(Physics.Raycast(new Vector3(-14f, 50f, 0f), -Vector3.UnitY, out var foot, 100f));
            // The hill is 40 wide, so x -14 lies 6 inside its edge. A single box for the whole
            // hill would answer about 12 here instead of a low terrace.
            Assert.InRange(foot.point.Y, 2.5f, 5.5f);

            // The robot walks between the crane's legs, not through them.
            Assert.False(Physics.Raycast(new Vector3(60f, 1f, -30f), Vector3.UnitZ, 60f));
            Assert.True(Physics.Raycast(new Vector3(65f, 1f, -30f), Vector3.UnitZ, 60f));

            Assert.DoesNotContain(host.FindComponents<BoxCollider>(), b => b.gameObject.name is "patch" or "pitch");
            Assert.All(host.FindComponents<BoxCollider>(), b => Assert.Equal(WorldBuilder.EnvironmentTag, b.gameObject.tag));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lamps_and_lit_windows_glow_only_at_night(bool night)
    {
        // With two dollar signs, single braces are plain JSON and only doubled ones insert a
        // value.
        string text = $$"""
            {"atmosphere": {"night": {{(night ? "true" : "false")}}},
             "points": {"start": [0, -40]},
             "props": [{"kind": "lamp", "at": [5, 0]}, {"kind": "building", "at": [20, 20], "w": 14, "d": 12, "floors": 6, "seed": 2}]}
            """;
        var (host, _) = BuildScene(() => WorldBuilder.Build(WorldBuilder.Parse(text, "inline")!));
        using (host)
        {
            foreach (var kind in new[] { "lamp", "building" })
            {
                var mesh = host.FindComponents<MeshRenderer>().Single(r => r.gameObject.name == kind).mesh!;
                // Glow is read from the vertex colours, where an alpha below 255 marks a lit
                // vertex. By day not one such vertex may remain.
                Assert.Equal(night, mesh.colors.Any(c => c.a < 255));
            }
        }
    }

    /// <summary>
    /// Drops the height and puts Z in the second component, so (3, 9, 4) has length 5.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
