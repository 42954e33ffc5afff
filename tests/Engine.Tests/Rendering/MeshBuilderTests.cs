/*
 * Tests the mesh builder and the shared primitives by building small shapes and measuring the
 * resulting vertices, normals, colours and counts. The broadest test crosses a table of solids
 * with a table of transforms and hands each mesh to MeshAssert. The others pin down one rule each:
 * triangle counts, argument limits, the transform stack, dropped degenerate faces, appending and
 * the vertex limit. Each test makes its own builder, while the primitives are shared instances
 * that must not be modified.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Color Paint = new(0.2f, 0.6f, 0.4f);

    /// <summary>
    /// Shapes by test-case name. Each must be convex, because AllFacesOutward judges direction from
    /// a single inner point. The two prisms list the same outline in opposite directions, so the
    /// builder has to give outward faces for either order.
    /// </summary>
    private static readonly Dictionary<string, Action<MeshBuilder>> Solids = new()
    {
        ["box"] = b => b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 0.5f, 1), Paint),
        ["taperedBox"] = b => b.AddTaperedBox(Vector3.Zero, new Vector2(2, 1.5f), new Vector2(1, 0.5f), 1, Paint, new Vector2(0.2f, -0.3f)),
        ["pyramid"] = b => b.AddTaperedBox(Vector3.Zero, new Vector2(1, 1), Vector2.Zero, 1, Paint),
        ["cylinder"] = b => b.AddCylinder(new Vector3(0, 1, 0), 0.5f, 2, 7, Paint),
        ["cone"] = b => b.AddCone(Vector3.Zero, 1, 2, 6, Paint),
        ["frustum"] = b => b.AddFrustum(Vector3.Zero, 1, 0.4f, 1, 5, Paint),
        ["inverted frustum"] = b => b.AddFrustum(Vector3.Zero, 0.2f, 1, 1, 8, Paint),
        ["sphere"] = b => b.AddSphere(new Vector3(0, 0, -2), 1.5f, Paint),
        ["coarse sphere"] = b => b.AddSphere(Vector3.Zero, 1, Paint, rings: 3, segments: 4),
        ["capsule"] = b => b.AddCapsule(Vector3.Zero, 0.5f, 3, Paint),
        ["round capsule"] = b => b.AddCapsule(Vector3.Zero, 0.5f, 1, Paint, capRings: 2, segments: 5),
        ["gable wedge"] = b => b.AddWedge(Vector3.Zero, new Vector3(3, 1, 2), Paint),
        ["ramp wedge"] = b => b.AddWedge(Vector3.Zero, new Vector3(1, 1, 1), Paint, ridge: 0f),
        ["front ramp wedge"] = b => b.AddWedge(Vector3.Zero, new Vector3(1, 2, 1), Paint, ridge: 1f),
        ["ccw prism"] = b => b.AddPrism(Vector3.Zero, [new(0, 0), new(2, 0), new(1.5f, 1), new(0.5f, 1)], 0.3f, Paint),
        ["cw prism"] = b => b.AddPrism(Vector3.Zero, [new(0.5f, 1), new(1.5f, 1), new(2, 0), new(0, 0)], 0.3f, Paint),
        ["lathe"] = b => b.AddLathe(Vector3.Zero, [new(0.3f, 1), new(0.6f, 0.5f), new(0.5f, -0.5f), new(0, -1)], 6, Paint),
    };

    /// <summary>
    /// Each matrix breaks a different shortcut. The uneven scale and the shear stop normals from
    /// being transformed like positions: under the shear a top face ends up along (0, 1, -0.3),
    /// while its old normal would map to (0.8, 1, 0). The mirror has determinant -1, which reverses
    /// winding unless the builder swaps it back. Products apply left to right, so scaling comes
    /// before rotation and translation.
    /// </summary>
    private static readonly Dictionary<string, Matrix4x4> Transforms = new()
    {
        ["identity"] = Matrix4x4.Identity,
        ["rotated and squashed"] = Matrix4x4.CreateScale(3f, 0.5f, 1.5f)
            * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f)
            * Matrix4x4.CreateTranslation(5, -2, 1),
        ["mirrored"] = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(0.5f),
        ["sheared"] = new Matrix4x4(1, 0, 0, 0, 0.8f, 1, 0, 0, 0, 0.3f, 1, 0, 0, 0, 0, 1),
    };

    /// <summary>
    /// Pairs 17 solids with 4 transforms for 68 cases. Names are passed instead of delegates and
    /// matrices, so a failing case is readable in the test output and the test looks the values up
    /// again.
    /// </summary>
    public static TheoryData<string, string> SolidsUnderTransforms()
    {
        var data = new TheoryData<string, string>();
        foreach (var solid in Solids.Keys)
        {
            foreach (var transform in Transforms.Keys)
            {
                data.Add(solid, transform);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SolidsUnderTransforms))]
    public void Solids_face_outward_with_normals_matching_winding(string solid, string transform)
    {
        var builder = new MeshBuilder();
        // The transform applies to shapes while they are being added, so the scope can close
        // before Build.
        using (builder.WithTransform(Transforms[transform]))
        {
            Solids[solid](builder);
        }

        var mesh = builder.Build(solid);
        // Runs first because it rejects degenerate triangles, whose NaN normals would otherwise
        // show up below as a misleading report of an inward face.
        MeshAssert.FlatNormalsMatchWinding(mesh);
        MeshAssert.AllFacesOutward(mesh);
    }

    public static TheoryData<string> SharedPrimitives => new() { "Cube", "Sphere", "Cylinder", "Cone", "Capsule", "Wedge", "Plane", "Quad" };

    private static Mesh Primitive(string name) => name switch
    {
        "Cube" => Primitives.Cube(),
        "Sphere" => Primitives.Sphere(),
        "Cylinder" => Primitives.Cylinder(),
        "Cone" => Primitives.Cone(),
        "Capsule" => Primitives.Capsule(),
        "Wedge" => Primitives.Wedge(),
        "Plane" => Primitives.Plane(),
        "Quad" => Primitives.Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(SharedPrimitives))]
    public void Primitives_are_shared_unit_sized_and_wound_outward(string name)
    {
        var mesh = Primitive(name);
        // The second call goes through the factory again, so getting the same object back proves
        // that the primitive is cached.
        Assert.Same(mesh, Primitive(name));
        mesh.Validate();
        MeshAssert.FlatNormalsMatchWinding(mesh);
        var size = mesh.BoundsSize;
        // Sheets have no inside: their surface centroid lies in their own plane, so the outward
        // test cannot work and the facing direction is compared instead.
        var flat = name is "Plane" or "Quad";
        if (flat)
        {
            var facing = name == "Plane" ? Vector3.UnitY : Vector3.UnitZ;
            Assert.All(mesh.normals, n => MeshAssert.Near(facing, n));
        }
        else
        {
            MeshAssert.AllFacesOutward(mesh);
        }

        Assert.Equal(1f, size.X, 3);
        // Height is 2 for the capsule, 0 for the plane, which lies in XZ, and 1 for the rest,
        // including the upright quad.
        Assert.Equal(name == "Capsule" ? 2f : flat && name == "Plane" ? 0f : 1f, size.Y, 3);
        MeshAssert.Near(Vector3.Zero, mesh.BoundsCenter);
        Assert.All(mesh.colors, c => Assert.Equal(Color32.white, c));
    }

    [Fact]
    public void Box_has_six_faces_of_own_vertices()
    {
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Paint).Build("box");
        // Six faces with 4 vertices and 2 triangles each. Sharing the 8 corners would leave no
        // room for a separate normal per face.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(6, mesh.normals.Distinct().Count());
        Assert.All(mesh.colors, c => Assert.Equal(Color32.FromColor(Paint), c));
    }

    /// <summary>
    /// The expected count is 2 x segments x (rings - 1), since the rings at the two poles have one
    /// triangle per segment and the others two. For 4 rings and 6 segments that is 2 x 6 x 3 = 36.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 112)]
    [InlineData(4, 6, 36)]
    [InlineData(2, 3, 6)]
    public void Sphere_triangle_count_follows_rings_and_segments(int rings, int segments, int triangles)
    {
        var mesh = new MeshBuilder().AddSphere(Vector3.Zero, 1, Paint, rings, segments).Build("s");
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.All(mesh.vertices, v => Assert.Equal(1f, v.Length(), 4));
    }

    [Fact]
    public void Sphere_defaults_to_eight_by_eight()
    {
        Assert.Equal(112, new MeshBuilder().AddSphere(Vector3.Zero, 1, Paint).TriangleCount);
    }

    [Fact]
    public void Shapes_reject_too_few_segments()
    {
        // Each call is below a limit: 2 cylinder segments, 1 sphere ring, 0 plane cells. Two rings
        // are still accepted, as the sphere count test shows.
        var b = new MeshBuilder();
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddCylinder(Vector3.Zero, 1, 1, 2, Paint));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddSphere(Vector3.Zero, 1, Paint, rings: 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddPlane(Vector3.Zero, Vector2.One, 0, 1, Paint));
    }

    [Fact]
    public void Plane_with_height_is_faceted_and_faces_up()
    {
        // A grid of 4 x 2 cells gives 8 cells and 16 triangles. The height function's slopes stay
        // at or below about 0.4 along each axis, so the normals remain well inside the 60 degrees
        // from vertical that Y > 0.5 allows.
        var mesh = new MeshBuilder()
            .AddPlane(new Vector3(0, 1, 0), new Vector2(4, 2), 4, 2, Paint, (x, z) => MathF.Sin(x * 1.3f) * 0.3f + (z * z * 0.2f))
            .Build("terrain");
        Assert.Equal(16, mesh.TriangleCount);
        MeshAssert.FlatNormalsMatchWinding(mesh);
        Assert.All(mesh.normals, n => Assert.True(n.Y > 0.5f));
        Assert.Equal(-2f, mesh.BoundsMin.X, 4);
        Assert.Equal(1f, mesh.BoundsMax.Z, 4);
    }

    [Fact]
    public void Push_transform_nests_like_a_hierarchy()
    {
        var b = new MeshBuilder();
        // The inner transform applies first: x = 1 is scaled to 2, then moved to 12. The opposite
        // order would give 22. After one pop only the move is left, giving 11, and after the
        // second the point stays at 1.
        b.PushTransform(Matrix4x4.CreateTranslation(10, 0, 0));
        b.PushTransform(Matrix4x4.CreateScale(2f));
        b.AddTriangle(new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 0), Paint);
        b.PopTransform();
        b.AddTriangle(new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 0), Paint);
        b.PopTransform();
        b.AddTriangle(new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 0), Paint);
        var mesh = b.Build("t");
        // Each triangle adds three vertices of its own, so indices 0, 3 and 6 are the first
        // corners of the three triangles.
        MeshAssert.Near(new Vector3(12, 0, 0), mesh.vertices[0]);
        MeshAssert.Near(new Vector3(11, 0, 0), mesh.vertices[3]);
        MeshAssert.Near(new Vector3(1, 0, 0), mesh.vertices[6]);
        Assert.Equal(Matrix4x4.Identity, b.Transform);
        Assert.Throws<InvalidOperationException>(b.PopTransform);
    }

    [Fact]
    public void Transform_scopes_must_close_innermost_first()
    {
        var b = new MeshBuilder();
        var outer = b.WithTransform(Matrix4x4.CreateTranslation(1, 0, 0));
        var inner = b.WithTransform(Matrix4x4.CreateTranslation(0, 1, 0));
        Assert.Equal(new Vector3(1, 1, 0), b.Transform.Translation);
        // The refused Dispose must leave the stack and the outer scope intact, because both scopes
        // are then closed in the right order and have to end at identity.
        Assert.Throws<InvalidOperationException>(outer.Dispose);
        inner.Dispose();
        outer.Dispose();
        Assert.Equal(Matrix4x4.Identity, b.Transform);
    }

    [Fact]
    public void Degenerate_faces_are_dropped()
    {
        // The triangle's corners are collinear, so it vanishes. The quad repeats a corner, so
        // whichever diagonal splits it, one half has no area and one survives. Three vertices in
        // total means that dropped faces leave no orphans behind.
        var b = new MeshBuilder()
            .AddTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2, Paint)
            .AddQuad(Vector3.Zero, Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, Paint);
        Assert.Equal(1, b.TriangleCount);
        Assert.Equal(3, b.VertexCount);
    }

    [Fact]
    public void Flattening_transform_still_yields_unit_normals()
    {
        var b = new MeshBuilder();
        // Scaling Y by 0 collapses the box's sides and makes the matrix non-invertible, so normals
        // cannot come from its inverse. The top face still has area and must keep pointing up.
        using (b.WithTransform(Matrix4x4.CreateScale(1f, 0f, 1f)))
        {
            b.AddBox(Vector3.Zero, Vector3.One, Paint);
        }

        var mesh = b.Build("flat");
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Contains(mesh.normals, n => Vector3.Distance(n, Vector3.UnitY) < 1e-4f);
    }

    [Fact]
    public void Append_transforms_tints_and_keeps_mirrored_parts_front_facing()
    {
        var part = new MeshBuilder().AddWedge(Vector3.Zero, Vector3.One, new Color(1f, 0.5f, 1f)).Build("part");
        var b = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Paint);
        using (b.WithTransform(Matrix4x4.CreateTranslation(0, 5, 0)))
        {
            // The matrix argument and the open scope both apply to the part: it is mirrored and
            // doubled in X, then raised by 5. The tint multiplies the part's colour, so (1, 0.5,
            // 1) x (0.5, 1, 0) = (0.5, 0.5, 0), stored as 128, 128, 0.
            b.Append(part, Matrix4x4.CreateScale(-2f, 1f, 1f), new Color(0.5f, 1f, 0f));
        }

        var mesh = b.Build("merged");
        Assert.Equal(24 + part.VertexCount, mesh.VertexCount);
        Assert.Equal(12 + part.TriangleCount, mesh.TriangleCount);
        Assert.Equal(new Color32(128, 128, 0, 255), mesh.colors[^1]);
        // The box occupies vertices 0 to 23, so the appended part starts at 24.
        MeshAssert.Near(new Vector3(0, 5, 0), Centre(mesh, 24));
        Assert.Equal(2f, mesh.BoundsSize.X, 4);
        MeshAssert.FlatNormalsMatchWinding(mesh);
    }

    [Fact]
    public void Append_without_normals_or_colours_fills_them()
    {
        // This winding faces +Z, and the quarter turn about Y takes it to +X, so the filled-in
        // normal must follow the transform. With no tint given, the missing colours become white.
        var bare = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], indices = [0, 1, 2] };
        var mesh = new MeshBuilder().Append(bare, Matrix4x4.CreateRotationY(MathF.PI / 2)).Build("bare");
        Assert.All(mesh.normals, n => MeshAssert.Near(Vector3.UnitX, n));
        Assert.All(mesh.colors, c => Assert.Equal(Color32.white, c));
    }

    [Fact]
    public void Build_refuses_more_vertices_than_a_mesh_can_index()
    {
        var b = new MeshBuilder();
        // 130 x 130 cells x 4 vertices is past 65535.
        b.AddPlane(Vector3.Zero, Vector2.One * 10, 130, 130, Paint);
        // Adding past the limit is allowed; the count of 67,600 is refused in Build. Clear then
        // makes the same builder usable again, and building with no geometry is valid.
        Assert.Throws<InvalidOperationException>(() => b.Build("too big"));
        b.Clear();
        Assert.Equal(0, b.Build("empty").VertexCount);
    }

    /// <summary>
    /// Returns the middle of the bounding box around the vertices from the given index to the end,
    /// not their average. The index must be below the vertex count, or the starting extremes cancel
    /// out to zero.
    /// </summary>
    private static Vector3 Centre(Mesh mesh, int from)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = from; i < mesh.VertexCount; i++)
        {
            min = Vector3.Min(min, mesh.vertices[i]);
            max = Vector3.Max(max, mesh.vertices[i]);
        }

        return (min + max) / 2f;
    }
}
