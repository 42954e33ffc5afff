/*
 * Checks ray, sphere and overlap queries, collider bounds and the ground query against a fixed
 * scene. The constructor builds that scene for each test case in lanes 10 units apart along X, so
 * a query down one lane does not meet the shapes of another. Most rays run along +Z, and the
 * expected distances follow from the positions and sizes set there. No test here steps the host,
 * so queries have to see colliders as soon as they are added or changed.
 */
using System.Numerics;

namespace SkyMech.Engine.Tests.PhysicsLite;

[Collection("Runtime")]
public sealed class QueryTests : PhysicsTest
{
    /// <summary>
    /// The square root of 2: how far a corner of the 2-unit box lies from its centre once it is
    /// turned 45 degrees.
    /// </summary>
    private const float Diag = 1.41421356f;
    /// <summary>
    /// Layer masks hold one bit per layer, so layer 3 is the value 8 and ~Layer3 accepts all the
    /// others.
    /// </summary>
    private const int Layer3 = 1 << 3;

    public QueryTests()
    {
        // Lane x = 0: a trigger, then a box hiding a sphere; a hidden and a disabled box sit in front of them all.
        AddBox(Make("trigger", new Vector3(0f, 0f, 2f)), Vector3.One, trigger: true);
        // The front face is at z = 4.5. The trigger before it starts at 1.5 and the sphere behind
        // it at 9, which are the distances the tests expect from the origin.
        AddBox(Make("box", new Vector3(0f, 0f, 5f)), Vector3.One);
        AddSphere(Make("sphere", new Vector3(0f, 0f, 10f)), 1f);
        var hidden = Make("hidden", new Vector3(0f, 0f, 1f));
        AddBox(hidden, Vector3.One);
        // Both boxes at z = 1 would be hit first, at 0.5, if an inactive object or a disabled
        // collider still took part in queries.
        hidden.SetActive(false);
        AddBox(Make("disabled", new Vector3(0f, 0f, 1f)), Vector3.One).enabled = false;

        // With a 45 degree yaw an edge faces the ray, at z = 5 - 1.414 = 3.586.
        AddBox(Make("tilted", new Vector3(10f, 0f, 5f), MathUtil.Euler(0f, 45f, 0f)), new Vector3(2f));
        AddCapsule(Make("capsule", new Vector3(20f, 0f, 5f)), 0.5f, 2f);
        AddCapsule(Make("lying", new Vector3(30f, 0f, 5f)), 0.5f, 2f, direction: 2);

        var layered = Make("layered", new Vector3(40f, 0f, 5f));
        // The layered sphere hides the far box, so masking out layer 3 shows up as a hit on "far".
        layered.layer = 3;
        AddSphere(layered, 1f);
        AddBox(Make("far", new Vector3(40f, 0f, 8f)), Vector3.One);

        var scaled = Make("scaled", new Vector3(50f, 0f, 5f));
        // Scale 2 turns the radius of 0.5 into 1, which puts the front at z = 4 instead of 4.5.
        scaled.transform.localScale = new Vector3(2f);
        AddSphere(scaled, 0.5f);
    }

    /// <summary>
    /// Columns are scenario, origin, direction, max distance, layer mask, whether triggers count,
    /// expected collider (null for a miss), distance and normal. For "capsule cap", the ray at
    /// height 0.8 passes 0.3 above the cap's centre at 0.5; with radius 0.5 the surface there is
    /// sqrt(0.25 - 0.09) = 0.4 in front of the axis, giving distance 4.6 and normal (0, 0.6, -0.8).
    /// The rotated box rays run 0.5 beside the leading edge, and a 45 degree face recedes by that
    /// same 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float, Vector3> Rays => new()
    {
        { "nearest of several, sphere hidden", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, ~0, false, "box", 4.5f, -Vector3.UnitZ },
        { "direction need not be unit", Vector3.Zero, new Vector3(0f, 0f, 7f), float.PositiveInfinity, ~0, false, "box", 4.5f, -Vector3.UnitZ },
        { "trigger when asked", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, ~0, true, "trigger", 1.5f, -Vector3.UnitZ },
        { "short of max distance", Vector3.Zero, Vector3.UnitZ, 4.4f, ~0, false, null, 0f, default },
        { "exactly at max distance", Vector3.Zero, Vector3.UnitZ, 4.5f, ~0, false, "box", 4.5f, -Vector3.UnitZ },
        { "starting inside skips that shape", new Vector3(0f, 0f, 5f), Vector3.UnitZ, float.PositiveInfinity, ~0, false, "sphere", 4f, -Vector3.UnitZ },
        { "sphere from above", new Vector3(0f, 5f, 10f), -Vector3.UnitY, float.PositiveInfinity, ~0, false, "sphere", 4f, Vector3.UnitY },
        { "miss", new Vector3(0f, 3f, 0f), Vector3.UnitZ, float.PositiveInfinity, ~0, false, null, 0f, default },
        { "rotated box face", new Vector3(10.5f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity, ~0, false, "tilted", 5f - Diag + 0.5f, Vector3.Normalize(new Vector3(1f, 0f, -1f)) },
        { "rotated box other face", new Vector3(9.5f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity, ~0, false, "tilted", 5f - Diag + 0.5f, Vector3.Normalize(new Vector3(-1f, 0f, -1f)) },
        { "capsule side", new Vector3(20f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity, ~0, false, "capsule", 4.5f, -Vector3.UnitZ },
        { "capsule cap", new Vector3(20f, 0.8f, 0f), Vector3.UnitZ, float.PositiveInfinity, ~0, false, "capsule", 4.6f, new Vector3(0f, 0.6f, -0.8f) },
        { "capsule top", new Vector3(20f, 9f, 5f), -Vector3.UnitY, float.PositiveInfinity, ~0, false, "capsule", 8f, Vector3.UnitY },
        { "lying capsule side", new Vector3(30f, 5f, 5.2f), -Vector3.UnitY, float.PositiveInfinity, ~0, false, "lying", 4.5f, Vector3.UnitY },
        { "lying capsule along its axis", new Vector3(30f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity, ~0, false, "lying", 4f, -Vector3.UnitZ },
        { "all layers", new Vector3(40f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity, ~0, false, "layered", 4f, -Vector3.UnitZ },
        { "layer masked out", new Vector3(40f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity, ~Layer3, false, "far", 7.5f, -Vector3.UnitZ },
        { "only that layer", new Vector3(40f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity, Layer3, false, "layered", 4f, -Vector3.UnitZ },
        { "scale grows the sphere", new Vector3(50f, 0f, 0f), Vector3.UnitZ, float.PositiveInfinity, ~0, false, "scaled", 4f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_reports_the_nearest_accepted_hit(string scenario, Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, string? expected, float distance, Vector3 normal)
    {
        bool any = Physics.Raycast(origin, direction, out var hit, maxDistance, mask, triggers);
        Assert.True(any == (expected is not null), scenario);
        // The overload without hit details must agree with the full one on whether anything was
        // hit.
        Assert.Equal(any, Physics.Raycast(origin, direction, maxDistance, mask, triggers));
        if (expected is null)
        {
            // After a miss the contents of the hit are not checked, since there is no collider to
            // read.
            return;
        }

        Assert.Equal(expected, hit.collider.name);
        Assert.Same(hit.collider.gameObject, hit.gameObject);
        Assert.Same(hit.collider.transform, hit.transform);
        Assert.Equal(distance, hit.distance, 1e-4f);
        AssertNear(normal, hit.normal);
        // Distance is in world units even when the direction is not unit length, so the direction
        // is normalised before the point is rebuilt.
        AssertNear(origin + (Vector3.Normalize(direction) * distance), hit.point);
    }

    [Fact]
    public void RaycastAll_and_NonAlloc_list_hits_nearest_first()
    {
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hitTriggers: true);
        Assert.Equal(new[] { "trigger", "box", "sphere" }, all.Select(h => h.collider.name));
        // Rounding to four decimals removes float noise, because the array comparison is exact.
        Assert.Equal(new[] { 1.5f, 4.5f, 9f }, all.Select(h => MathF.Round(h.distance, 4)));

        // Three colliders are in line but the buffer holds two, so the nearest two must be kept
        // and not just any two.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, hitTriggers: true));
        Assert.Equal(new[] { "trigger", "box" }, two.Select(h => h.collider.name));
        // Triggers are off and the sphere at 9 lies beyond the limit of 8, which leaves the box.
        // Only the first entry belongs to this result; the second may be left from the call
        // before.
        Assert.Equal(1, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two, maxDistance: 8f));
        Assert.Equal("box", two[0].collider.name);
    }

    /// <summary>
    /// The box face is at z = 4.5, so a line ending at 4.4 falls short and one ending at 6 crosses
    /// it.
    /// </summary>
    [Theory]
    [InlineData(4.4f, null)]
    [InlineData(6f, "box")]
    public void Linecast_stops_at_the_end_point(float endZ, string? expected)
    {
        bool hit = Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, endZ), out var h);
        Assert.Equal(expected, hit ? h.collider.name : null);
    }

    /// <summary>
    /// Distance is how far the sphere's centre travels before touching. In the first row the centre
    /// passes 0.4 above the box edge at (0.5, 4.5), so with radius 0.5 it touches 0.3 before it, at
    /// 4.2. In the second it clears the box by 0.7 and meets the sphere when the centres are 1 +
    /// 0.5 apart: sqrt(2.25 - 1.44) = 0.9 before z = 10, at 9.1.
    /// </summary>
    [Theory]
    [InlineData("box edge", 0.9f, "box", 4.2f, 0f, 0.5f, 4.5f)]
    [InlineData("clears the box, grazes the sphere", 1.2f, "sphere", 9.1f, 0f, 0.8f, 9.4f)]
    public void SphereCast_reports_the_first_touch(string scenario, float height, string expected, float distance, float px, float py, float pz)
    {
        var origin = new Vector3(0f, height, 0f);
        Assert.True(Physics.SphereCast(origin, 0.5f, Vector3.UnitZ, out var hit), scenario);
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 1e-3f);
        var point = new Vector3(px, py, pz);
        AssertNear(point, hit.point, 1e-3f);
        // The normal points from the touch point to the centre of the cast sphere at the moment of
        // contact.
        AssertNear(Vector3.Normalize(origin + (Vector3.UnitZ * distance) - point), hit.normal, 1e-3f);
        // A thin ray on the same path meets nothing up to 4.4, so the box hit at 4.2 in the first
        // row is due to the radius alone.
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, 4.4f));
    }

    /// <summary>
    /// Radii sit just above and below the true gap. From z = 3.8 the box is 0.7 away and the
    /// trigger's back face 1.3; the tilted box's edge is 0.586 from z = 3. The capsule probe is 1
    /// from the cap's centre, so 0.5 from its surface, although it is only about 0.32 from the
    /// bounding box: a test against bounds alone would wrongly accept radius 0.45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3.8f, 0.75f, false, "box")]
    [InlineData(0f, 0f, 3.8f, 1.35f, false, "box")]
    [InlineData(0f, 0f, 3.8f, 1.35f, true, "box,trigger")]
    [InlineData(0f, 0f, 3.8f, 0.65f, false, "")]
    [InlineData(10f, 0f, 3f, 0.6f, false, "tilted")]
    [InlineData(10f, 0f, 3f, 0.55f, false, "")]
    [InlineData(20.6f, 1.3f, 5f, 0.55f, false, "capsule")]
    [InlineData(20.6f, 1.3f, 5f, 0.45f, false, "")]
    public void OverlapSphere_finds_colliders_within_reach(float x, float y, float z, float radius, bool triggers, string expected)
    {
        var center = new Vector3(x, y, z);
        // Names are sorted because the query's result order is not part of what is tested.
        var found = Physics.OverlapSphere(center, radius, hitTriggers: triggers).Select(c => c.name).Order();
        Assert.Equal(expected, string.Join(",", found));
        Assert.Equal(expected.Length > 0, Physics.CheckSphere(center, radius, hitTriggers: triggers));
    }

    [Fact]
    public void OverlapSphereNonAlloc_fills_up_to_the_buffer_and_honours_layers()
    {
        var one = new Collider[1];
        // Both the trigger and the box are in reach, so a count of 1 shows that the result is the
        // number written to the buffer, not the number found.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 3.5f), 2f, one, hitTriggers: true));
        var many = new Collider[8];
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 3.5f), 2f, many, hitTriggers: true));
        Assert.Equal(new[] { "far", "layered" }, Physics.OverlapSphere(new Vector3(40f, 0f, 6.5f), 1.6f).Select(c => c.name).Order());
        Assert.Equal(new[] { "far" }, Physics.OverlapSphere(new Vector3(40f, 0f, 6.5f), 1.6f, ~Layer3).Select(c => c.name));
    }

    [Fact]
    public void Bounds_enclose_the_transformed_shape()
    {
        var b = Physics.World.Colliders.First(c => c.name == "tilted").bounds;
        // The turned box widens to 1.414 on each side in X and Z, while its Y extent stays 1
        // because the rotation is about Y.
        AssertNear(new Vector3(10f - Diag, -1f, 5f - Diag), b.min);
        AssertNear(new Vector3(10f + Diag, 1f, 5f + Diag), b.max);

        var lying = Physics.World.Colliders.First(c => c.name == "lying").bounds;
        AssertNear(new Vector3(29.5f, -0.5f, 4f), lying.min);
        AssertNear(new Vector3(30.5f, 0.5f, 6f), lying.max);

        var arm = Make("arm", new Vector3(0f, 10f, 0f), MathUtil.Euler(0f, 0f, 90f));
        arm.transform.localScale = new Vector3(3f, 1f, 1f);
        var cap = AddCapsule(arm, 0.5f, 2f, direction: 0);
        // The local offset of 1 is scaled by 3 as well, so the capsule's middle sits at y = 13.
        // The radius stays 0.5 because the two axes across it have scale 1.
        cap.center = new Vector3(1f, 0f, 0f);

        // Local X (scaled 3) now points along world +Y: the capsule spans 6 units from y = 10.
        AssertNear(new Vector3(-0.5f, 10f, -0.5f), cap.bounds.min);
        AssertNear(new Vector3(0.5f, 16f, 0.5f), cap.bounds.max);
    }

    [Fact]
    public void Ground_is_reached_only_by_its_own_query()
    {
        // A ray straight down from above the ground must miss: Raycast reports colliders only, and
        // the ground plane is not one.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, -20f), -Vector3.UnitY));
        // Falling 5 units along a 45 degree slope also moves 5 units in X, from 3 to 8. The path
        // is 5 * sqrt(2), about 7.07 long, which is why the limit of 7 below just misses.
        Assert.True(Physics.RaycastGround(new Vector3(3f, 5f, -20f), new Vector3(1f, -1f, 0f), out var point));
        AssertNear(new Vector3(8f, 0f, -20f), point);
        Assert.False(Physics.RaycastGround(new Vector3(3f, 5f, -20f), new Vector3(1f, -1f, 0f), out _, maxDistance: 7f));
        // Pointing away from the plane is a miss, and so is pointing straight at it once the
        // ground is switched off.
        Assert.False(Physics.RaycastGround(new Vector3(3f, 5f, -20f), Vector3.UnitY, out _));
        Physics.groundEnabled = false;
        Assert.False(Physics.RaycastGround(new Vector3(3f, 5f, -20f), -Vector3.UnitY, out _));
    }
}
