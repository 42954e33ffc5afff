/*
 * Drives the robot through a small built street and measures where obstacles and the world's edge
 * stop it. Rig builds the world, robot and camera inside a registered scene, and Drive steers by
 * turning the camera and holding the stick forward. The stick stays held after Drive returns, so
 * later RunFor and Step calls keep pushing in the same direction. Expected positions are taken
 * from the colliders and the WorldEdge found in the scene rather than written out as numbers.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The robot in a built world: what the world file makes solid holds it, on foot and in the air.</summary>
public sealed class SolidWorldTests
{
    private const string Scene = "SolidWorld";

    // A wall across the street 15 m ahead and a bus parked 15 m to the right, on a 100 m square.
    private static WorldData Street() => new()
    {
        Name = "street",
        Ground = new GroundData { Size = [100f, 100f] },
        Points = new PointsData { Start = [0f, 0f, 0f] },
        Props =
        [
            new PropData { Kind = "wall", At = [0f, 15f], W = 20f, D = 2f, H = 6f },
            new PropData { Kind = "bus", At = [15f, 0f], Rot = 0f },
        ],
    };

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The scene callback fills World, Robot, Ctrl and Camera, so these properties are null
        /// until LoadScene has run it. The camera and controller need references to each other,
        /// which is why both are wired here before the first steps.
        /// </summary>
        public Rig(WorldData data)
        {
            Host = new GameHost();
            Host.Runtime.RegisterScene(new SceneDefinition(Scene, () =>
            {
                World = WorldBuilder.Build(data);
                Robot = new GameObject("Robot") { tag = "Player" };
                Ctrl = Robot.AddComponent<HeroCtrl>();
                var cam = new GameObject("Camera") { tag = "MainCamera" };
                cam.AddComponent<Camera>();
                Camera = cam.AddComponent<HeroCamera>();
                Camera.target = Robot.transform;
                Ctrl.heroCamera = Camera;
                Ctrl.cameraTransform = cam.transform;
            }));
            Host.LoadScene(Scene);
            Host.Step(2);
        }

        public GameHost Host { get; }

        public BuiltWorld World { get; private set; } = null!;

        public GameObject Robot { get; private set; } = null!;

        public HeroCtrl Ctrl { get; private set; } = null!;

        public HeroCamera Camera { get; private set; } = null!;

        public Vector3 Position => Robot.transform.position;

        /// <summary>Moves with the stick held towards <paramref name="yaw"/> (degrees, 0 = +Z) for the given time.</summary>
        public void Drive(float yaw, float seconds, bool fly)
        {
            if (fly)
            {
                // Flight starts with 0.6 s of climbing, then upDown is zeroed so the robot heads
                // for the obstacle without rising over it. The assertion stops a flying case from
                // passing on foot.
                Ctrl.StartFlying();
                Host.RunFor(0.6f);
                Ctrl.upDown = 0f;
                Assert.True(Ctrl.PlayerState());
            }

            Camera.angleH = yaw;
            Host.SetAxis("Vertical", 1f);
            Host.RunFor(seconds);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // heading, flying, what stops it: the near face of the obstacle on that heading
    [InlineData(0f, false, "wall")]
    [InlineData(0f, true, "wall")]
    [InlineData(90f, false, "bus")]
    [InlineData(90f, true, "bus")]
    public void The_robot_stops_at_a_wall_and_a_parked_bus_walking_and_flying(float yaw, bool fly, string obstacle)
    {
        using var rig = new Rig(Street());
        rig.Drive(yaw, 6f, fly);

        var solid = rig.Host.Find($"World/Scenery/{obstacle}")!.GetComponent<BoxCollider>()!;
        var face = yaw == 0f ? solid.bounds.min.Z : solid.bounds.min.X;
        float reached = yaw == 0f ? rig.Position.Z : rig.Position.X;
        float radius = rig.Robot.GetComponent<CapsuleCollider>()!.radius;
        // The robot's centre rests one capsule radius short of the face. It may halt up to 0.3 m
        // early, but may sink in by no more than 0.02 m.
        Assert.InRange(reached, face - radius - 0.3f, face - radius + 0.02f);

        // Held against it, the robot stays put rather than creeping through.
        var pressed = rig.Position;
        rig.Host.RunFor(1f);
        Assert.True(Vector3.Distance(Flat(pressed), Flat(rig.Position)) < 0.05f, $"moved from {pressed} to {rig.Position}");
    }

    [Fact]
    public void Pushing_into_a_wall_at_an_angle_slides_along_it()
    {
        using var rig = new Rig(Street());
        rig.Drive(0f, 2.5f, fly: false);
        // The first drive brings the robot up to the wall; this one turns it 45 degrees towards -X
        // while still pressing on +Z.
        rig.Drive(-45f, 1f, fly: false);
        var touching = rig.Position;
        rig.Host.RunFor(1f);

        // Half the run speed or more survives along the wall; none of it goes through.
        float face = rig.Host.Find("World/Scenery/wall")!.GetComponent<BoxCollider>()!.bounds.min.Z;
        // X falls as the robot slides. At 45 degrees about 0.71 of the run speed points along the
        // wall, so requiring half leaves room for friction-like losses.
        Assert.True(touching.X - rig.Position.X > rig.Ctrl.runSpeed * 0.5f, $"stuck at {rig.Position}");
        Assert.InRange(rig.Position.Z, face - 1f, face - 0.45f);
    }

    [Theory]
    [InlineData(180f, false)]
    [InlineData(-90f, false)]
    [InlineData(-90f, true)]
    public void The_edge_of_the_world_slows_the_robot_and_holds_it_behind_the_fence(float yaw, bool fly)
    {
        using var rig = new Rig(Street());
        var edge = rig.Host.FindComponent<WorldEdge>()!;
        Assert.NotNull(rig.Host.Find("World/EdgeFence")?.GetComponent<MeshRenderer>());
        var speeds = new List<float>();
        // The headings used here, -Z and -X, have no wall or bus in the way, so the edge is what
        // stops the robot.
        rig.Drive(yaw, 4f, fly);
        for (int i = 0; i < 600; i++)
        {
            var before = rig.Position;
            rig.Host.Step();
            speeds.Add(Vector3.Distance(Flat(before), Flat(rig.Position)) / rig.Host.FrameTime);
        }

        var p = rig.Position;
        // The larger of the two offsets is the one along the heading. Comparing it with
        // halfExtents.X for both headings works because the ground is square.
        float reached = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));
        Assert.InRange(reached, edge.halfExtents.X - 0.5f, edge.halfExtents.X + 0.01f);
        Assert.True(reached < 50f - 1f, "the robot should stop before the fence at the ground's rim");

        // Soft: it has slowed to a stop rather than hitting an invisible wall at full speed.
        Assert.True(speeds[^1] < 0.05f, $"still moving at {speeds[^1]} m/s");
        // A sample between 0.5 m/s and 60% of run speed has to exist, which an abrupt stop from
        // full speed would not leave behind.
        Assert.Contains(speeds, s => s > 0.5f && s < rig.Ctrl.runSpeed * 0.6f);
    }

    [Fact]
    public void The_edge_holds_movers_that_are_not_physics_bodies()
    {
        using var rig = new Rig(Street());
        var inside = new Vector3(10f, 30f, -5f);
        Assert.Equal(inside, WorldEdge.Contain(inside));
        // Both coordinates are out of range, so each is clamped with its sign kept: 400 becomes
        // half.X and -900 becomes -half.Y. The Y of halfExtents bounds world Z, and the height of
        // 30 passes through unchanged.
        var held = WorldEdge.Contain(new Vector3(400f, 30f, -900f));
        var half = rig.Host.FindComponent<WorldEdge>()!.halfExtents;
        Assert.Equal(new Vector3(half.X, 30f, -half.Y), held);
    }

    /// <summary>
    /// Drops the height, so bobbing or settling does not count as movement along the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
