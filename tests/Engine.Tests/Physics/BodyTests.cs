/*
 * Checks how rigid bodies move and collide by building small scenes, stepping the host and
 * comparing positions, velocities and logged contacts with hand-computed values. Scenes are
 * assembled through the PhysicsTest helpers: an object first, then its collider, then a Rigidbody,
 * and a ContactLog where callbacks matter. Host.Step(n) then advances n fixed steps, and the
 * expected numbers rest on a step of 0.02 seconds. Physics settings such as gravity and ground
 * height are static, so a test changes them before it steps.
 */
using System.Numerics;

namespace SkyMech.Engine.Tests.PhysicsLite;

/// <summary>
/// Puts the class in the xUnit collection that the other physics test classes name too, so they run
/// one after another. They share static state (the Physics settings and ContactLog.Journal) that
/// parallel runs would mix up.
/// </summary>
[Collection("Runtime")]
public sealed class BodyTests : PhysicsTest
{
    /// <summary>Adds the named shape to the body and returns the distance from its centre down to its bottom.</summary>
    private static float AddShape(GameObject go, string shape)
    {
        // The returned distance must match the shape's lowest point, because callers add it to the
        // surface height to get the expected resting centre.
        switch (shape)
        {
            case "box":
                AddBox(go, Vector3.One);
                return 0.5f;
            case "tilted box":
                // Turned 45 degrees about Z, the unit cube stands on an edge, so its bottom is
                // half a face diagonal away: sqrt(0.5), about 0.707. The landing test expects that
                // height to hold, so contact must not tip the box onto a face.
                go.transform.rotation = MathUtil.Euler(0f, 0f, 45f);
                AddBox(go, Vector3.One);
                return MathF.Sqrt(0.5f);
            case "sphere":
                AddSphere(go, 0.5f);
                return 0.5f;
            case "capsule":
                AddCapsule(go, 0.5f, 2f);
                // Height 2 includes both round caps, so the bottom is 1 below the centre.
                return 1f;
            // "lying capsule" ends up here, as would a misspelt name. Direction 0 lays the axis
            // along X, leaving only the radius of 0.5 below the centre.
            default:
                AddCapsule(go, 0.5f, 2f, direction: 0);
                return 0.5f;
        }
    }

    /// <summary>
    /// Each shape lands once on the bare ground and once on a static block. A box on the block, for
    /// example, must rest at 1.5 + 0.5 = 2.
    /// </summary>
    [Theory]
    [InlineData("box", false)]
    [InlineData("tilted box", false)]
    [InlineData("sphere", false)]
    [InlineData("capsule", false)]
    [InlineData("lying capsule", false)]
    [InlineData("box", true)]
    [InlineData("tilted box", true)]
    [InlineData("sphere", true)]
    [InlineData("capsule", true)]
    [InlineData("lying capsule", true)]
    public void Falling_body_lands_once_and_rests_without_jitter(string shape, bool onBlock)
    {
        // Height of whatever the body lands on: 0 for the ground, or 1.5 for the block, whose
        // centre is at 1 and whose height is 1.
        float surface = 0f;
        ContactLog? blockLog = null;
        if (onBlock)
        {
            var block = Make("block", new Vector3(0f, 1f, 0f));
            AddBox(block, new Vector3(4f, 1f, 4f));
            blockLog = AddLog(block);
            surface = 1.5f;
        }

        // The start is off centre in X and Z so that a sideways push during landing shows up in
        // the drift check below.
        var body = Make("body", new Vector3(0.3f, 5f, 0.2f));
        float bottom = AddShape(body, shape);
        var rb = AddBody(body);
        var log = AddLog(body);

        // These 120 steps (2.4 s) cover the fall and the settling. The next 30 are sampled one at
        // a time, since a body bouncing by tiny amounts could look right at a single final
        // reading.
        Host.Step(120);
        var heights = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            heights.Add(body.transform.position.Y);
        }

        Assert.Equal(surface + bottom, body.transform.position.Y, 1e-3f);
        Assert.True(heights.Max() - heights.Min() < 1e-4f, $"rest heights wander by {heights.Max() - heights.Min()}");
        Assert.True(rb.velocity.Length() < 1e-3f, $"still moving at {rb.velocity}");
        // Y is zeroed on a copy, which leaves only horizontal drift to compare.
        AssertNear(new Vector3(0.3f, 0f, 0.2f), body.transform.position with { Y = 0f });

        // One entry after 150 steps shows that a resting contact does not raise the enter callback
        // again.
        var hit = Assert.Single(log.Collisions);
        Assert.Equal(onBlock ? "block" : "Ground", hit.collider.name);
        Assert.Equal(!onBlock, hit.isGround);
        AssertNear(Vector3.UnitY, hit.normal);
        // Relative velocity is the other side's minus the listener's own, taken before the impact
        // is resolved: a body falling at -v against something still reads +v. The block's log
        // below must show the mirrored sign and the opposite normal.
        Assert.True(hit.relativeVelocity.Y > 5f, $"impact speed {hit.relativeVelocity}");
        Assert.Equal(surface, hit.point.Y, 1e-3f);
        if (blockLog is not null)
        {
            // The block has a collider but no Rigidbody, and it still hears the collision.
            var other = Assert.Single(blockLog.Collisions);
            Assert.Same(body.GetComponent<Collider>(), other.collider);
            Assert.Same(rb, other.rigidbody);
            AssertNear(-Vector3.UnitY, other.normal);
            Assert.True(other.relativeVelocity.Y < -5f);
        }
    }

    /// <summary>
    /// The last two rows are the tunnelling cases: at speed 60 a body covers 1.2 units per step,
    /// twelve times the wall's thickness of 0.1.
    /// </summary>
    [Theory]
    [InlineData("sphere", 5f, 1f)]
    [InlineData("box", 5f, 1f)]
    [InlineData("capsule", 5f, 1f)]
    [InlineData("sphere", 40f, 0.2f)]
    [InlineData("box", 60f, 0.1f)]
    public void Body_driven_into_a_wall_stops_at_its_face_and_keeps_sliding_along_it(string shape, float speed, float thickness)
    {
        var wall = Make("wall", new Vector3(3f, 3f, 0f));
        AddBox(wall, new Vector3(thickness, 4f, 20f));
        var body = Make("body", new Vector3(0f, 3f, 0f));
        AddShape(body, shape);
        var rb = AddBody(body, gravity: false, velocity: new Vector3(speed, 0f, 2f));
        var log = AddLog(body);

        Host.Step(60);

        // Fast bodies cross many times their own size per step and must still not tunnel.
        var p = body.transform.position;
        // Wall centre, minus half its thickness, minus the 0.5 that each of these shapes reaches
        // sideways: a thickness of 0.2 gives 3 - 0.1 - 0.5 = 2.4.
        Assert.Equal(3f - (thickness * 0.5f) - 0.5f, p.X, 1e-3f);
        // Sliding is undamped, so Z is 2 units/s over 60 steps of 0.02 s. The impact may remove
        // only the X part of the velocity.
        Assert.Equal(2.4f, p.Z, 1e-3f);
        Assert.Equal(0f, rb.velocity.X, 1e-4f);
        Assert.Equal(2f, rb.velocity.Z, 1e-4f);
        var hit = Assert.Single(log.Collisions);
        AssertNear(-Vector3.UnitX, hit.normal);
    }

    /// <summary>
    /// NaN as the rest height marks the row without a ground, where the body has to keep falling.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(true, 2f, 2.5f)]
    [InlineData(false, 0f, float.NaN)]
    public void Ground_plane_height_and_switch(bool enabled, float height, float restY)
    {
        Physics.groundEnabled = enabled;
        Physics.groundHeight = height;
        var body = Make("body", new Vector3(0f, 4f, 0f));
        AddSphere(body, 0.5f);
        AddBody(body);

        Host.Step(100);

        if (float.IsNaN(restY))
        {
            // A loose bound is enough here: it only has to lie well below any height at which the
            // ground could have held the body.
            Assert.True(body.transform.position.Y < -5f);
        }
        else
        {
            Assert.Equal(restY, body.transform.position.Y, 1e-3f);
        }
    }

    /// <summary>
    /// With force 10, mass 2 and a step of 0.02, Force gives 10 / 2 * 0.02 = 0.1, Acceleration
    /// ignores mass and gives 0.2, Impulse ignores time and gives 5, and VelocityChange ignores
    /// both and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_modes_change_velocity_once_in_the_next_step(ForceMode mode, float expected)
    {
        var rb = AddBody(Make("body", new Vector3(0f, 5f, 0f)), gravity: false);
        rb.mass = 2f;
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        // AddForce only queues the change; velocity stays untouched until the next step applies
        // it.
        Assert.Equal(Vector3.Zero, rb.velocity);

        Host.Step();
        Assert.Equal(expected, rb.velocity.X, 1e-5f);
        Assert.Equal(expected * 0.02f, rb.position.X, 1e-5f);

        // A second step without a new AddForce must leave the velocity alone, which proves the
        // queued force was cleared after use. Position then grows by the same amount again.
        Host.Step();
        Assert.Equal(expected, rb.velocity.X, 1e-5f);
        Assert.Equal(expected * 0.04f, rb.position.X, 1e-5f);
    }

    [Fact]
    public void Gravity_setting_and_drag_shape_the_motion()
    {
        Physics.groundEnabled = false;
        Physics.gravity = new Vector3(0f, -1f, 0f);
        var falling = AddBody(Make("falling", new Vector3(0f, 5f, 0f)));
        var dragged = AddBody(Make("dragged", new Vector3(0f, 5f, 0f)), gravity: false, velocity: new Vector3(10f, 0f, 0f));
        // Drag scales velocity by 1 - drag * dt, here 0.98 per step, so 10 falls to about 3.64
        // after 50 steps.
        dragged.drag = 1f;

        Host.Step(50);

        // Velocity first, then position: y drops by dt² · (1 + 2 + ... + 50).
        Assert.Equal(-1f, falling.velocity.Y, 1e-4f);
        // The sum 1 to 50 is 1275, so the drop is 0.51 and the body ends at 4.49. Moving before
        // updating the velocity would sum 0 to 49 and miss the tolerance.
        Assert.Equal(5f - (0.0004f * 1275f), falling.position.Y, 1e-4f);
        Assert.Equal(10f * MathF.Pow(0.98f, 50), dragged.velocity.X, 1e-3f);
    }

    [Fact]
    public void Kinematic_body_ignores_forces_moves_on_request_and_carries_what_rests_on_it()
    {
        var platform = Make("platform", new Vector3(0f, 1f, 0f));
        AddBox(platform, new Vector3(4f, 1f, 4f));
        var lift = AddBody(platform);
        lift.isKinematic = true;
        var liftLog = AddLog(platform);
        var ball = Make("ball", new Vector3(0f, 4f, 0f));
        AddSphere(ball, 0.5f);
        var ballBody = AddBody(ball);
        var ballLog = AddLog(ball);

        // A velocity change of 100 would fling a dynamic body away; the kinematic platform must
        // stay at 1, with the ball at rest on its top at 1.5 + 0.5 = 2.
        lift.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        Host.Step(100);
        Assert.Equal(1f, platform.transform.position.Y, 1e-5f);
        Assert.Equal(2f, ball.transform.position.Y, 1e-3f);

        lift.MovePosition(new Vector3(0f, 1.05f, 0f));
        Host.Step();
        Assert.Equal(1.05f, platform.transform.position.Y, 1e-5f);
        // Each request raises the platform by 0.05 from 1.05 up to 2. One step follows each
        // request so that the ball is carried through every small move.
        for (int i = 2; i <= 20; i++)
        {
            lift.MovePosition(new Vector3(0f, 1f + (0.05f * i), 0f));
            Host.Step();
        }

        Host.Step(5);
        Assert.Equal(2f, platform.transform.position.Y, 1e-5f);
        Assert.Equal(3f, ball.transform.position.Y, 1e-3f);

        // Riding along for the whole lift must not count as new collisions, so each side still has
        // its single enter.
        Assert.Single(ballLog.Collisions);
        Assert.Same(lift, ballLog.Collisions[0].rigidbody);
        Assert.Same(ballBody, Assert.Single(liftLog.Collisions).rigidbody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Angular_velocity_turns_the_body_unless_rotation_is_frozen(bool frozen)
    {
        var rb = AddBody(Make("spinner", new Vector3(0f, 5f, 0f)), gravity: false);
        // Without angular drag the spin stays constant: pi radians per second over 25 steps (0.5
        // s) is a quarter turn.
        rb.angularDrag = 0f;
        rb.angularVelocity = new Vector3(0f, MathF.PI, 0f);
        rb.freezeRotation = frozen;

        Host.Step(25);

        // A quarter turn of positive yaw points forward along +X.
        AssertNear(frozen ? Vector3.UnitZ : Vector3.UnitX, rb.transform.forward, 1e-3f);
    }

    [Fact]
    public void Exception_in_a_collision_handler_is_logged_and_the_rest_still_hear_it()
    {
        var body = Make("body", new Vector3(0f, 1f, 0f));
        AddSphere(body, 0.5f);
        AddBody(body);
        // The throwing handler is added before the log, so the log shows whether a later component
        // on the same object still gets the callback.
        body.AddComponent<ThrowingHandler>();
        var log = AddLog(body);

        Host.Step(30);

        Assert.True(Host.Log.Contains("Exception in ThrowingHandler.OnCollisionEnter on 'body'", LogLevel.Error));
        Assert.Single(log.Collisions);
    }

    /// <summary>
    /// Covers a crowded but settled scene: static blocks, a body floating inside a trigger and a
    /// box at rest on a block.
    /// </summary>
    [Fact]
    public void Steady_state_step_allocates_nothing()
    {
        for (int i = 0; i < 20; i++)
        {
            AddBox(Make("block" + i, new Vector3(i * 3f, 0.5f, 10f)), Vector3.One);
        }

        var zone = Make("zone", new Vector3(0f, 3f, 0f));
        AddBox(zone, new Vector3(2f), trigger: true);
        // A counter is used in place of ContactLog, whose journal strings would themselves
        // allocate.
        var counter = zone.AddComponent<StayCounter>();
        var floater = Make("floater", new Vector3(0f, 3f, 0f));
        AddSphere(floater, 0.5f);
        AddBody(floater, gravity: false);
        var resting = Make("resting", new Vector3(3f, 3f, 10f));
        AddBox(resting, Vector3.One);
        AddBody(resting);

        // The warm-up lets the box land and one-time allocations happen before measuring starts.
        Host.Step(60);
        var world = Physics.World;
        int before = counter.Stays;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Steps the world directly so that allocations by the rest of the host stay out of the
            // count.
            world.FixedStep(0.02f);
        }

        // The difference is taken before the asserts, since they may allocate too.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // One stay per step proves that the measured loop really did trigger work, so zero bytes
        // is not the result of an idle world.
        Assert.Equal(200, counter.Stays - before);
        Assert.Equal(1.5f, resting.transform.position.Y, 1e-3f);
        Assert.Equal(0L, bytes);
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays;

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }
}
