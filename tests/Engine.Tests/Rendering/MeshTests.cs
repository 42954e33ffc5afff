/*
 * Tests the mesh container itself: bounds, change version, derived counts, the vertex limit,
 * validation, normal calculation and cloning. Most cases fill a small mesh by hand, call one
 * operation and compare the result with values that can be worked out on paper. Bounds and normals
 * are recalculated by explicit calls, so those tests assign the arrays first.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Recalculate_bounds_covers_vertices_and_is_zero_when_empty()
    {
        var mesh = new Mesh("m") { vertices = [new(1, -2, 3), new(-4, 5, 0.5f), new(2, 0, -6)] };
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(-4, -2, -6), mesh.BoundsMin);
        Assert.Equal(new Vector3(2, 5, 3), mesh.BoundsMax);
        Assert.Equal(new Vector3(6, 7, 9), mesh.BoundsSize);

        // With no vertices the result must be zero, not the bounds left from the earlier call or
        // the extreme values of an empty search.
        mesh.vertices = [];
        mesh.RecalculateBounds();
        Assert.Equal(Vector3.Zero, mesh.BoundsMin);
        Assert.Equal(Vector3.Zero, mesh.BoundsMax);
    }

    [Fact]
    public void Version_changes_on_mark_changed_and_on_assignment()
    {
        var mesh = new Mesh();
        var v0 = mesh.Version;
        mesh.MarkChanged();
        var v1 = mesh.Version;
        // Assigning an array counts as a change even when it is empty; editing elements in place
        // needs MarkChanged.
        mesh.indices = [];
        Assert.True(v1 > v0);
        Assert.True(mesh.Version > v1);
    }

    [Fact]
    public void Counts_follow_arrays()
    {
        var mesh = new Mesh { vertices = new Vector3[4], indices = [0, 1, 2, 0, 2, 3] };
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(2, mesh.TriangleCount);
    }

    [Fact]
    public void Vertices_over_the_index_limit_are_refused()
    {
        var mesh = new Mesh();
        // Exactly the maximum is accepted and one more throws on assignment, before any Validate
        // call.
        mesh.vertices = new Vector3[Mesh.MaxVertices];
        Assert.Throws<ArgumentException>(() => mesh.vertices = new Vector3[Mesh.MaxVertices + 1]);
    }

    public static TheoryData<string> BrokenMeshes => new() { "normals", "colors", "partialTriangle", "indexPastEnd" };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void Validate_rejects_inconsistent_data(string fault)
    {
        var mesh = new Mesh { vertices = new Vector3[3], normals = new Vector3[3], colors = new Color32[3], indices = [0, 1, 2] };
        // Proves the mesh is valid at first, so the later exception can come only from the single
        // fault put in below.
        mesh.Validate();
        switch (fault)
        {
            case "normals": mesh.normals = new Vector3[2]; break;
            case "colors": mesh.colors = new Color32[4]; break;
            case "partialTriangle": mesh.indices = [0, 1, 2, 0]; break;
            // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
            case "indexPastEnd": mesh.indices = [0, 1, 3]; break;
        }

        Assert.Throws<InvalidOperationException>(mesh.Validate);
    }

    [Fact]
    public void Validate_accepts_missing_normals_and_colours()
    {
        new Mesh { vertices = new Vector3[3], indices = [0, 1, 2] }.Validate();
    }

    [Fact]
    public void Recalculate_normals_gives_unit_normals_along_winding()
    {
        // The last vertex belongs to no triangle, so it has no face to take a normal from, yet it
        // must still get one of unit length.
        var mesh = new Mesh { vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(5, 5, 5)], indices = [0, 1, 2] };
        mesh.RecalculateNormals();
        Assert.Equal(Vector3.UnitZ, mesh.normals[0]);
        Assert.Equal(Vector3.UnitZ, mesh.normals[2]);
        Assert.Equal(1f, mesh.normals[3].Length(), 5);
    }

    [Fact]
    public void Clone_is_deep()
    {
        var original = Primitives.Cube();
        var copy = original.Clone("copy");
        // The cube is a shared instance, so a shallow copy would let this write reach its other
        // users. BoundsMax still matches afterwards because bounds are not recalculated by an
        // element write.
        copy.vertices[0] = new Vector3(99, 99, 99);
        Assert.NotEqual(copy.vertices[0], original.vertices[0]);
        Assert.Equal("copy", copy.name);
        Assert.Equal(original.BoundsMax, copy.BoundsMax);
    }
}
