using System.Numerics;

namespace SkyMech.Engine.Tests.PhysicsLite;

[Collection("Runtime")]
public sealed class TriggerTests : PhysicsTest
{
    /// <summary>
    /// Three units up, so the shapes in these tests stay clear of the ground plane at its default
    /// height of 0.
    /// </summary>
    private static readonly Vector3 Lane = new(0f, 3f, 0f);

    /// <summary>
    /// With the collider on a child, callbacks must reach both the child and the parent that owns
    /// the Rigidbody, while the zone is told the name of the child holding the collider.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Body_crossing_a_trigger_gets_enter_then_stays_then_exit(bool colliderOnChild)
    {
        var zone = Make("zone", Lane);
        AddBox(zone, new Vector3(2f), trigger: true);
        AddLog(zone);

        // 0.1 per step from x = -3.05: the sphere (r 0.5) overlaps the box (half 1) for x in [-1.5, 1.5], steps 16..45.
        var ball = Make("ball", Lane + new Vector3(-3.05f, 0f, 0f));
        AddBody(ball, gravity: false, velocity: new Vector3(5f, 0f, 0f));
        AddLog(ball);
        string hitName = "ball";
        if (colliderOnChild)
        {
            var hull = Make("hull", ball.transform.position, parent: ball.transform);
            AddSphere(hull, 0.5f);
            AddLog(hull);
            hitName = "hull";
        }
        else
        {
            AddSphere(ball, 0.5f);
        }

        Host.Step(60);

        // Step 16 puts the ball at x = -1.45, just inside, and step 46 at 1.55, just outside.
        // Range(17, 29) yields the frames 17 to 45. The odd start of -3.05 keeps the ball half a
        // step away from the exact boundary, where rounding could shift a frame.
        string[] Expected(string label, string other) =>
            new[] { $"{label}.Enter({other})@16" }
                .Concat(Enumerable.Range(17, 29).Select(f => $"{label}.Stay({other})@{f}"))
                .Append($"{label}.Exit({other})@46")
                .ToArray();

        Assert.Equal(Expected("zone", hitName), ContactLog.Of("zone"));
        Assert.Equal(Expected("ball", "zone"), ContactLog.Of("ball"));
        if (colliderOnChild)
        {
            Assert.Equal(Expected("hull", "zone"), ContactLog.Of("hull"));
        }
    }

    /// <summary>
    /// An object that was deactivated or destroyed hears no exit, but its partner does. Disabling
    /// only the collider leaves both objects live, so both get one.
    /// </summary>
    [Theory]
    [InlineData("deactivate zone", new[] { "E", "S", "S", "X" }, new[] { "E", "S", "S" })]
    [InlineData("disable zone collider", new[] { "E", "S", "S", "X" }, new[] { "E", "S", "S", "X" })]
    [InlineData("destroy zone", new[] { "E", "S", "S", "S", "X" }, new[] { "E", "S", "S", "S" })]
    [InlineData("deactivate ball", new[] { "E", "S", "S" }, new[] { "E", "S", "S", "X" })]
    public void Ending_an_overlap_by_switching_a_side_off_raises_exit_on_the_live_side(string action, string[] ball, string[] zone)
    {
        var zoneGo = Make("zone", Lane);
        var zoneCollider = AddBox(zoneGo, new Vector3(2f), trigger: true);
        AddLog(zoneGo);
        var ballGo = Make("ball", Lane);
        AddSphere(ballGo, 0.5f);
        AddBody(ballGo, gravity: false);
        AddLog(ballGo);
        // Three steps give the enter and two stays with which each expected list starts.
        Host.Step(3);

        switch (action)
        {
            case "deactivate zone":
                zoneGo.SetActive(false);
                break;
            case "disable zone collider":
                zoneCollider.enabled = false;
                break;
            case "destroy zone":
                // Destruction is deferred: the next step still reports one more stay, hence the
                // third S, before the pair ends.
                EngineObject.Destroy(zoneGo);
                break;
            case "deactivate ball":
                ballGo.SetActive(false);
                break;
        }

        Host.Step(5);
        static string Kind(string entry) => entry.Split('.')[1][..2] switch { "En" => "E", "St" => "S", _ => "X" };
        Assert.Equal(ball, ContactLog.Of("ball").Select(Kind));
        Assert.Equal(zone, ContactLog.Of("zone").Select(Kind));
        // The world must also drop the pair itself; a leftover would keep a dead collider
        // referenced.
        Assert.Equal(0, Physics.World.TriggerPairCount);
    }

    [Fact]
    public void Inactive_and_disabled_colliders_take_no_part_until_switched_on()
    {
        var asleep = Make("asleep", Lane);
        asleep.SetActive(false);
        // The collider is added while its object is already inactive, so it has to register later,
        // on activation.
        AddBox(asleep, new Vector3(2f), trigger: true);
        var off = Make("off", Lane);
        AddBox(off, new Vector3(2f), trigger: true).enabled = false;
        var ball = Make("ball", Lane);
        AddSphere(ball, 0.5f);
        AddBody(ball, gravity: false);
        AddLog(ball);

        Host.Step(3);
        Assert.Empty(ContactLog.Journal);
        // The switched-off triggers reach 1 unit from the centre and the ball only 0.5, so a ray
        // that still saw them would report one of them before the ball.
        Assert.True(Physics.Raycast(Lane + new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit, hitTriggers: true));
        Assert.Equal("ball", hit.collider.name);

        asleep.SetActive(true);
        off.GetComponent<BoxCollider>()!.enabled = true;
        Host.Step();
        // Three steps have passed, so the enters come on frame 4. Sorting hides the order of the
        // two, which is not under test.
        Assert.Equal(new[] { "ball.Enter(asleep)@4", "ball.Enter(off)@4" }, ContactLog.Journal.Order());
    }

    [Fact]
    public void Exception_in_a_trigger_handler_is_logged_and_the_other_handlers_still_run()
    {
        var zone = Make("zone", Lane);
        AddBox(zone, new Vector3(2f), trigger: true);
        // Added ahead of the log on the same object, so the log's entries show that the throw did
        // not stop later handlers, nor the ball's side.
        zone.AddComponent<ThrowingHandler>();
        AddLog(zone);
        var ball = Make("ball", Lane);
        AddSphere(ball, 0.5f);
        AddBody(ball, gravity: false);
        AddLog(ball);

        Host.Step(2);

        Assert.True(Host.Log.Contains("Exception in ThrowingHandler.OnTriggerEnter on 'zone': InvalidOperationException: boom", LogLevel.Error));
        // The stay on frame 2 shows that the pair was kept as a normal overlap despite the
        // exception.
        Assert.Equal(new[] { "zone.Enter(ball)@1", "zone.Stay(ball)@2" }, ContactLog.Of("zone"));
        Assert.Equal(new[] { "ball.Enter(zone)@1", "ball.Stay(zone)@2" }, ContactLog.Of("ball"));
    }

    [Fact]
    public void Pickup_switching_itself_off_on_enter_ends_cleanly_for_every_body()
    {
        var pickup = Make("pickup", Lane);
        AddSphere(pickup, 1f, trigger: true);
        // The pickup switches itself off inside its own callback, while the world is still working
        // through the pairs of that step.
        AddLog(pickup).DeactivateOnEnter = true;
        for (int i = 0; i < 3; i++)
        {
            // The balls sit at x offsets -0.2, 0 and 0.2, all inside the pickup from the first
            // step. They overlap one another too, yet the exact logs below allow no collision
            // entries between them.
            var ball = Make("ball" + i, Lane + new Vector3(0.2f * (i - 1), 0f, 0f));
            AddSphere(ball, 0.3f);
            AddBody(ball, gravity: false);
            AddLog(ball);
        }

        Host.Step(3);

        // The pickup hears one enter; that body gets its enter and then its exit, and the bodies whose
        // enter never went out hear nothing at all.
        var pickupLog = ContactLog.Of("pickup");
        Assert.Single(pickupLog);
        // Takes the name between the brackets, so the test does not depend on which ball is
        // handled first.
        string taker = pickupLog[0].Split('(', ')')[1];
        for (int i = 0; i < 3; i++)
        {
            string label = "ball" + i;
            // Enter and exit share frame 1 because switching off ends the pair within the same
            // step.
            var expected = label == taker ? new[] { $"{label}.Enter(pickup)@1", $"{label}.Exit(pickup)@1" } : Array.Empty<string>();
            Assert.Equal(expected, ContactLog.Of(label));
        }
    }

    [Fact]
    public void Static_objects_overlap_a_trigger_without_rigidbodies_but_not_their_own_colliders()
    {
        // A trigger and a solid on one object never pair; a wall placed in a zone does.
        var door = Make("door", Lane);
        AddBox(door, new Vector3(1f));
        AddBox(door, new Vector3(3f), trigger: true);
        AddLog(door);
        // The wall spans 0.7 to 1.7 in X: inside the trigger's half width of 1.5, but clear of the
        // door's solid box, which ends at 0.5.
        var wall = Make("wall", Lane + new Vector3(1.2f, 0f, 0f));
        AddBox(wall, new Vector3(1f));

        Host.Step(2);

        // Pairing with its own solid would add a "door.Enter(door)" entry and break this exact
        // match.
        Assert.Equal(new[] { "door.Enter(wall)@1", "door.Stay(wall)@2" }, ContactLog.Of("door"));
    }

    [Fact]
    public void Instantiated_copies_take_part_on_their_own()
    {
        var zone = Make("zone", Lane);
        AddBox(zone, new Vector3(2f), trigger: true);
        AddLog(zone);
        var ball = Make("ball", Lane + new Vector3(0f, 0f, -0.5f));
        AddSphere(ball, 0.3f);
        AddBody(ball, gravity: false);
        Host.Step();

        // The copy starts 1 unit from the ball, so the two spheres of radius 0.3 do not touch,
        // while both lie inside the zone.
        var copy = EngineObject.Instantiate(ball, Lane + new Vector3(0f, 0f, 0.5f), Quaternion.Identity);
        // Renamed before the next step because the journal reads the name when a callback fires;
        // otherwise the two could not be told apart.
        copy.name = "copy";
        copy.GetComponent<Collider>()!.name = "copy";
        Host.Step();
        // Being deferred, the destroy still lets the ball take part in step 3, so its last stay
        // and its exit carry the same frame number.
        EngineObject.Destroy(ball);
        Host.Step(2);

        string[] With(string other) => ContactLog.Of("zone").Where(e => e.Contains($"({other})", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "zone.Enter(ball)@1", "zone.Stay(ball)@2", "zone.Stay(ball)@3", "zone.Exit(ball)@3" }, With("ball"));
        Assert.Equal(new[] { "zone.Enter(copy)@2", "zone.Stay(copy)@3", "zone.Stay(copy)@4" }, With("copy"));
        // Only the copy's body and the two live colliders may remain registered once the ball is
        // gone.
        Assert.Single(Physics.World.Bodies);
        Assert.Equal(new[] { "copy", "zone" }, Physics.World.Colliders.Select(c => c.name).Order());
    }
}
