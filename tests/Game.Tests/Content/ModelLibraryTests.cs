/*
 * Checks the meshes that ModelLibrary builds in code. One theory runs over the Models table and
 * applies the same rules to each entry: valid data, a triangle budget, a size range, placement and
 * flat shading. The remaining tests cover what is special to the hero robots and jets, the
 * buildings and the person. Meshes are built anew by each call, so the tests share only the table
 * of builders and limits.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Content.Models;

namespace SkyMech.Game.Tests.Content;

public class ModelLibraryTests
{
    /// <summary>
    /// Upper limit per mesh, used for the table's models and for the largest building alike.
    /// </summary>
    private const int TriangleBudget = 1500;

    /// <summary>Each model with the size range (X, Y, Z) it must fit and whether it stands on y = 0.</summary>
    private static readonly Dictionary<string, (Func<Mesh> build, Vector3 min, Vector3 max, bool grounded)> Models = new()
    {
        ["HeroRobot0"] = (() => ModelLibrary.HeroRobot(0), new(1f, 1.8f, 0.6f), new(2f, 2.6f, 2f), true),
        ["HeroRobot1"] = (() => ModelLibrary.HeroRobot(1), new(1f, 1.8f, 0.6f), new(2f, 2.6f, 2f), true),
        ["HeroRobot2"] = (() => ModelLibrary.HeroRobot(2), new(1f, 1.8f, 0.6f), new(2f, 2.6f, 2f), true),
        ["HeroRobot3"] = (() => ModelLibrary.HeroRobot(3), new(1f, 1.8f, 0.6f), new(2f, 2.6f, 2f), true),
        ["HeroJet0"] = (() => ModelLibrary.HeroJet(0), new(2.5f, 0.5f, 3.5f), new(4.5f, 1.8f, 4.5f), false),
        ["HeroJet3"] = (() => ModelLibrary.HeroJet(3), new(2.5f, 0.5f, 3.5f), new(4.5f, 1.8f, 4.5f), false),
        ["Car"] = (() => ModelLibrary.Car(Color.FromHex("#3070C0")), new(1.6f, 1.2f, 3.6f), new(2.1f, 1.7f, 4.6f), true),
        ["Bus"] = (() => ModelLibrary.Bus(), new(2.3f, 2.8f, 10f), new(2.8f, 3.6f, 12.5f), true),
        ["Truck"] = (() => ModelLibrary.Truck(), new(2.2f, 3f, 7f), new(2.8f, 4f, 9f), true),
        ["Building"] = (() => ModelLibrary.Building(12f, 10f, 5, Color.FromHex("#C9B49A"), 3), new(12f, 16.3f, 10f), new(13f, 20f, 12.5f), true),
        ["Tree0"] = (() => ModelLibrary.Tree(0), new(0.8f, 2.8f, 0.8f), new(3.2f, 5f, 3.2f), true),
        ["Tree1"] = (() => ModelLibrary.Tree(1), new(0.8f, 2.8f, 0.8f), new(3.2f, 5f, 3.2f), true),
        ["Tree3"] = (() => ModelLibrary.Tree(3), new(0.8f, 2.8f, 0.8f), new(3.2f, 5f, 3.2f), true),
        ["StreetLamp"] = (() => ModelLibrary.StreetLamp(), new(0.2f, 4f, 1f), new(0.6f, 6f, 2f), true),
        ["Person"] = (() => ModelLibrary.Person(Color.FromHex("#D94F4F")), new(0.4f, 1.6f, 0.2f), new(0.8f, 1.85f, 0.5f), true),
        ["Soldier"] = (() => ModelLibrary.Soldier(), new(0.4f, 1.6f, 0.2f), new(0.9f, 1.95f, 1.4f), true),
        ["EnemyRobot"] = (() => ModelLibrary.EnemyRobot(), new(1.6f, 2.2f, 1f), new(2.6f, 3.2f, 2.4f), true),
        ["EnemyPlane"] = (() => ModelLibrary.EnemyPlane(), new(2.5f, 0.5f, 3.5f), new(4.5f, 1.8f, 5f), false),
        ["Crate"] = (() => ModelLibrary.Crate(), new(0.9f, 0.9f, 0.9f), new(1.1f, 1.1f, 1.1f), true),
        ["Barrier"] = (() => ModelLibrary.Barrier(), new(1.5f, 0.6f, 0.4f), new(2.5f, 1.1f, 0.8f), true),
        ["Hospital"] = (() => ModelLibrary.Hospital(), new(15f, 8f, 12f), new(22f, 14f, 20f), true),
        ["PetrolPump"] = (() => ModelLibrary.PetrolPump(), new(0.6f, 1.6f, 0.4f), new(1.6f, 2.4f, 1.2f), true),
        ["Ambulance"] = (() => ModelLibrary.Ambulance(), new(2f, 2.6f, 5f), new(2.4f, 3.2f, 6f), true),
        ["Container"] = (() => ModelLibrary.Container(Color.FromHex("#2E6DB4")), new(2.4f, 2.5f, 12f), new(2.6f, 2.7f, 12.4f), true),
        ["Crane"] = (() => ModelLibrary.Crane(Color.FromHex("#C8372D")), new(10f, 30f, 40f), new(13f, 38f, 48f), true),
        ["Hill"] = (() => ModelLibrary.Hill(40f, 30f, 12f, Color.FromHex("#6E9A4A"), 3), new(36f, 12f, 27f), new(40f, 12.2f, 30f), true),
        ["Stands"] = (() => ModelLibrary.Stands(60f, 10, Color.FromHex("#2C5FA8"), 1), new(60f, 12f, 16f), new(61f, 13f, 17.5f), true),
        ["Pitch"] = (() => ModelLibrary.Pitch(60f, 92f), new(60f, 2.4f, 92f), new(60.5f, 2.6f, 92.5f), true),
        ["Wall"] = (() => ModelLibrary.Wall(20f, 5f, Color.gray), new(20f, 5f, 1f), new(21f, 5.5f, 1.2f), true),
    };

    /// <summary>
    /// Only the names go to xUnit; the test looks up the delegate and limits itself, so a failing
    /// case shows a readable name.
    /// </summary>
    public static TheoryData<string> ModelNames => new(Models.Keys);

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void Model_is_valid_low_poly_and_plausibly_sized(string name)
    {
        var (build, min, max, grounded) = Models[name];
        var mesh = build();

        mesh.Validate();
        // The lower limit equals a plain box: six faces of two triangles.
        Assert.InRange(mesh.TriangleCount, 12, TriangleBudget);
        // Normals and colours run parallel to the vertices: one index reads all three arrays.
        Assert.Equal(mesh.VertexCount, mesh.normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.colors.Length);
        // Names the model and the vertex on failure. A NaN or infinite coordinate would otherwise
        // surface only as a puzzling size.
        Assert.All(mesh.vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{name}: {v}"));
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 3));
        // Full alpha: the models must be opaque.
        Assert.All(mesh.colors, c => Assert.Equal(255, c.a));

        var size = mesh.BoundsSize;
        Assert.True(size.X >= min.X && size.Y >= min.Y && size.Z >= min.Z, $"{name} too small: {size}");
        Assert.True(size.X <= max.X && size.Y <= max.Y && size.Z <= max.Z, $"{name} too big: {size}");
        if (grounded)
        {
            // The lowest point must be at y = 0 to two decimals, so a model placed at ground
            // height neither floats nor sinks.
            Assert.Equal(0f, mesh.BoundsMin.Y, 2);
            // Lets the centre be off by 15% of the width, so a model 2 units wide may be off by
            // just under 0.3. Z is not checked here.
            Assert.True(MathF.Abs(mesh.BoundsCenter.X) < 0.15f * size.X, $"{name} is off-centre in X: {mesh.BoundsCenter}");
        }
        else
        {
            // Measures the distance over all three axes, so small offsets on several of them add
            // up.
            Assert.True(mesh.BoundsCenter.Length() < 0.5f, $"{name} is not centred: {mesh.BoundsCenter}");
        }

        // Flat shading: every triangle carries its own face normal, wound counter-clockwise.
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.vertices[mesh.indices[t * 3]];
            // The cross product of the two edges from the first corner gives the face normal
            // implied by the corner order. Reversed corners point it the other way, a distance of
            // about 2. A triangle without area normalises to NaN, for which the comparison is
            // false, so it fails too. Only the first corner's stored normal is compared.
            var winding = Vector3.Normalize(Vector3.Cross(mesh.vertices[mesh.indices[(t * 3) + 1]] - a, mesh.vertices[mesh.indices[(t * 3) + 2]] - a));
            Assert.True(Vector3.Distance(winding, mesh.normals[mesh.indices[t * 3]]) < 1e-2f, $"{name} triangle {t}");
        }
    }

    [Fact]
    public void Hero_variants_have_distinct_colour_schemes()
    {
        // Reduces each variant to its set of distinct colours, so the number and order of the
        // vertices play no part. Two variants may share some colours but not all.
        var schemes = Enumerable.Range(0, ModelLibrary.HeroVariantCount)
            .Select(v => ModelLibrary.HeroRobot(v).colors.ToHashSet())
            .ToList();
        for (var i = 0; i < schemes.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a variant with itself.
            for (var j = i + 1; j < schemes.Count; j++)
            {
                Assert.False(schemes[i].SetEquals(schemes[j]), $"variants {i} and {j} share a colour scheme");
            }
        }

        Assert.NotEqual(ModelLibrary.HeroJet(0).colors.ToHashSet(), ModelLibrary.HeroJet(1).colors.ToHashSet());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Hero_variant_out_of_range_throws(int variant)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ModelLibrary.HeroRobot(variant));
        Assert.Throws<ArgumentOutOfRangeException>(() => ModelLibrary.HeroJet(variant));
    }

    [Fact]
    public void Hero_jet_points_its_nose_at_plus_Z()
    {
        var jet = ModelLibrary.HeroJet(0);
        // The nose is a single point in front; the tail is wide with fins and nozzles.
        var front = jet.vertices.Where(v => v.Z > jet.BoundsMax.Z - 0.3f).ToList();
        var back = jet.vertices.Where(v => v.Z < jet.BoundsMin.Z + 0.3f).ToList();
        Assert.True(front.Max(v => MathF.Abs(v.X)) < 0.2f);
        Assert.True(back.Max(v => MathF.Abs(v.X)) > 0.2f);
    }

    [Fact]
    public void Hero_robot_parts_rebuild_the_rest_pose_around_their_joints()
    {
        var parts = ModelLibrary.HeroRobotParts(1);
        var whole = ModelLibrary.HeroRobot(1);
        // Same triangle count as the whole robot, so splitting it into parts neither loses nor
        // doubles any geometry.
        Assert.Equal(whole.TriangleCount, parts.Placed().Sum(p => p.mesh.TriangleCount));

        // Starts at the opposite extremes, so the first part replaces both values.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, pivot) in parts.Placed())
        {
            // The joint sits inside (or right at) its own part.
            Assert.True(Inside(Vector3.Zero, mesh.BoundsMin - new Vector3(0.05f), mesh.BoundsMax + new Vector3(0.05f)), mesh.name);
            // Adding the pivot moves the part from joint space back to its place in the rest pose.
            // The joined bounds must then equal those of the whole robot exactly, without
            // tolerance.
            min = Vector3.Min(min, mesh.BoundsMin + pivot);
            max = Vector3.Max(max, mesh.BoundsMax + pivot);
        }

        Assert.Equal(whole.BoundsMin, min);
        Assert.Equal(whole.BoundsMax, max);
        // The foot is as far below the hip as the hip is above the ground, so the sole rests at y
        // = 0 in the rest pose.
        Assert.Equal(-parts.LeftHipPivot.Y, parts.LeftLeg.BoundsMin.Y, 3);
        Assert.True(parts.LeftShoulderPivot.X < 0f && parts.RightShoulderPivot.X > 0f, "right is +X when facing +Z in the left-handed world");
    }

    [Fact]
    public void Hero_robot_carries_the_minigun_forward_on_the_right_and_the_pod_on_the_left()
    {
        var parts = ModelLibrary.HeroRobotParts(0);
        // Both reaches are measured from the arm's own shoulder joint, since the pivots are not
        // added.
        Assert.True(parts.RightArm.BoundsMax.Z > parts.LeftArm.BoundsMax.Z + 0.4f, "minigun barrels reach forward");
        // Everything on the torso that rides above the shoulders is the pod, and it is all on the left.
        var aboveShoulders = parts.Torso.vertices.Where(v => v.Y + parts.TorsoPivot.Y > parts.LeftShoulderPivot.Y + 0.25f).ToList();
        // Needed because Assert.All passes on an empty list: without it, a missing pod would go
        // unnoticed.
        Assert.NotEmpty(aboveShoulders);
        Assert.All(aboveShoulders, v => Assert.True(v.X < -0.2f, $"{v} is not on the left shoulder"));
    }

    [Theory]
    [InlineData("Soldier")]
    [InlineData("EnemyRobot")]
    [InlineData("EnemyPlane")]
    [InlineData("Hospital")]
    public void Red_markings_show(string name)
    {
        var mesh = Models[name].build();
        // One clearly red vertex is enough. The test looks at the channel limits and not at an
        // exact shade, so the red may be tuned within them.
        Assert.Contains(mesh.colors, c => c.r > 180 && c.g < 80 && c.b < 80);
    }

    [Fact]
    public void Building_is_deterministic_per_seed_and_varies_across_seeds()
    {
        var wall = Color.FromHex("#B0A090");
        var a = ModelLibrary.Building(10f, 8f, 4, wall, 42);
        var b = ModelLibrary.Building(10f, 8f, 4, wall, 42);
        // The same seed must give the same arrays element by element, in the same order.
        Assert.Equal(a.vertices, b.vertices);
        Assert.Equal(a.colors, b.colors);
        var others = Enumerable.Range(0, 6).Select(s => ModelLibrary.Building(10f, 8f, 4, wall, s)).ToList();
        // Seeds may coincide now and then: at least four of the six must differ in the colours of
        // their first 2000 vertices.
        Assert.True(others.Select(m => string.Join(",", m.colors.Take(2000))).Distinct().Count() > 3);
    }

    [Theory]
    [InlineData(3f, 3f, 1)]
    [InlineData(8f, 30f, 2)]
    [InlineData(24f, 24f, 20)]
    [InlineData(30f, 30f, ModelLibrary.MaxFloors)]
    public void Building_stays_in_budget_and_stacks_floors(float width, float depth, int floors)
    {
        // The floor count doubles as the seed, so each case is repeatable.
        var mesh = ModelLibrary.Building(width, depth, floors, Color.gray, floors);
        Assert.InRange(mesh.TriangleCount, 12, TriangleBudget);
        // Top of the walls: a base of 0.3 plus the storeys. The roof may then end between 0.5 and
        // 4.1 above that.
        var walls = 0.3f + (floors * ModelLibrary.FloorHeight);
        // Parapet above the walls, roof clutter at most an antenna's height more.
        Assert.InRange(mesh.BoundsMax.Y, walls + 0.5f, walls + 4.1f);
        // The mesh is slightly wider than asked: a width of 8 must come out between 8.09 and 8.17.
        Assert.InRange(mesh.BoundsSize.X, width + 0.09f, width + 0.17f);
    }

    [Theory]
    [InlineData(2f, 10f, 3)]
    [InlineData(10f, float.NaN, 3)]
    [InlineData(10f, 10f, 0)]
    [InlineData(10f, 10f, ModelLibrary.MaxFloors + 1)]
    public void Building_rejects_impossible_sizes(float width, float depth, int floors)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ModelLibrary.Building(width, depth, floors, Color.gray, 0));
    }

    [Fact]
    public void Person_takes_the_shirt_colour()
    {
        var shirt = new Color32(12, 200, 90, 255);
        // The colour must appear unchanged, so no shading may be baked into all of the shirt's
        // vertices.
        Assert.Contains(shirt, ModelLibrary.Person(shirt).colors);
    }

    /// <summary>
    /// Both ends are inclusive, so a point on the surface of the box counts as inside.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
}
