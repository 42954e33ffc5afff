/*
 * Checks that StaticMerger bakes mesh parts, given as a mesh, a world matrix and a tint, into a
 * few larger meshes without losing or altering triangles. The tests build small inputs from Box,
 * Primitives or Grid, pass them to Merge or MergeByCell, and compare positions, colours, normals,
 * names and counts with values worked out by hand. Where a chunk may renumber or duplicate
 * vertices, Triangles turns meshes into position triples that can be compared as sets. Box is
 * shared by the tests and only read, so its 24 vertices can serve as the unit for the vertex
 * limits.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Engine.Tests.Rendering;

public class StaticMergerTests
{
    /// <summary>
    /// A unit cube centred on the origin, so a translated copy spans its position plus and minus
    /// 0.5. Its colour channels differ, which lets a test tell a kept vertex colour from one
    /// replaced by the tint.
    /// </summary>
    private static readonly Mesh Box = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, new Color(1f, 0.5f, 0.2f)).Build("box");

    [Fact]
    public void Merge_keeps_counts_and_bakes_transforms_and_tints()
    {
        var sphere = Primitives.Sphere();
        var parts = new (Mesh, Matrix4x4, Color)[]
        {
            (Box, Matrix4x4.CreateTranslation(10, 0, 0), Color.white),
            (sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0, 0, -5), new Color(0.5f, 0.25f, 1f)),
        };

        var chunks = StaticMerger.Merge(parts, "block");

        var mesh = Assert.Single(chunks);
        Assert.Equal("block", mesh.name);
        mesh.Validate();
        Assert.Equal(Box.VertexCount + sphere.VertexCount, mesh.VertexCount);
        Assert.Equal(Box.TriangleCount + sphere.TriangleCount, mesh.TriangleCount);
        for (var i = 0; i < Box.VertexCount; i++)
        {
            MeshAssert.Near(Box.vertices[i] + new Vector3(10, 0, 0), mesh.vertices[i]);
            Assert.Equal(Box.colors[i], mesh.colors[i]);
        }

        var s = Box.VertexCount;
        // Row vectors apply the left matrix first, so the sphere is scaled before it is moved. In
        // the other order the offset would be doubled to -10. Its vertices start at s because
        // parts are appended in input order.
        MeshAssert.Near(sphere.vertices[5] * 2f + new Vector3(0, 0, -5), mesh.vertices[s + 5]);
        // The tint is stored as bytes: 0.5 * 255 = 127.5 rounds to 128 and 0.25 * 255 = 63.75
        // rounds to 64.
        Assert.Equal(new Color32(128, 64, 255, 255), mesh.colors[s]);
        // The sphere of radius 0.5 doubled to 1 sets the minimum, with z = -5 - 1. The maximum
        // takes x and z from the box (10 + 0.5 and 0.5) and y from the sphere.
        MeshAssert.Near(new Vector3(-1, -1, -6), mesh.BoundsMin);
        MeshAssert.Near(new Vector3(10.5f, 1, 0.5f), mesh.BoundsMax);
        MeshAssert.FlatNormalsMatchWinding(mesh);
    }

    [Fact]
    public void Merge_normals_follow_inverse_transpose_under_non_uniform_scale()
    {
        // A 45-degree slope squashed in Y must get a flatter normal, not the naively scaled one.
        var slope = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 0, -1), new(1, 1, -1), new(1, 1, 0)],
            normals = Enumerable.Repeat(Vector3.Normalize(new Vector3(-1, 1, 0)), 4).ToArray(),
            indices = [0, 3, 2, 0, 2, 1],
        };
        // The rotation after the squash makes the test fail if only the scale, or only the
        // rotation, reaches the normals.
        var world = Matrix4x4.CreateScale(1f, 0.25f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2);

        var mesh = Assert.Single(StaticMerger.Merge([(slope, world, Color.white)], "slope"));

        // The inverse transpose divides by the scale: (-1, 1) becomes (-1, 1 / 0.25) = (-1, 4),
        // the same direction as (-0.25, 1). Multiplying by the scale would give (-1, 0.25), a
        // steeper normal.
        var expected = Vector3.Normalize(Vector3.Transform(new Vector3(-0.25f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)));
        Assert.All(mesh.normals, n => MeshAssert.Near(expected, n));
        MeshAssert.FlatNormalsMatchWinding(mesh);
    }

    [Fact]
    public void Merge_mirrored_part_stays_front_facing()
    {
        // One negative axis gives a negative determinant, which turns each triangle's winding
        // around, so the merge has to reverse the index order to compensate.
        var mesh = Assert.Single(StaticMerger.Merge([(Primitives.Cone(), Matrix4x4.CreateScale(1f, -1f, 3f), Color.white)], "m"));
        MeshAssert.FlatNormalsMatchWinding(mesh);
        // Normals and winding could agree and still both point inward, so the outward check is
        // needed as well.
        MeshAssert.AllFacesOutward(mesh);
    }

    [Fact]
    public void Merge_starts_a_new_chunk_instead_of_splitting_a_part()
    {
        // 2731 boxes of 24 vertices are 9 vertices over the limit.
        var count = (Mesh.MaxVertices / Box.VertexCount) + 1;
        var parts = Enumerable.Range(0, count).Select(i => (Box, Matrix4x4.CreateTranslation(i * 2f, 0, 0), Color.white));

        var chunks = StaticMerger.Merge(parts, "city");

        Assert.Equal(2, chunks.Count);
        Assert.Equal(["city_0", "city_1"], chunks.Select(c => c.name));
        Assert.Equal((count - 1) * 24, chunks[0].VertexCount);
        Assert.Equal(24, chunks[1].VertexCount);
        Assert.Equal(count * 12, chunks.Sum(c => c.TriangleCount));
        // The second chunk holds just the last box, so its centre is that box's own translation,
        // 2730 * 2 = 5460.
        MeshAssert.Near(new Vector3((count - 1) * 2f, 0, 0), chunks[1].BoundsCenter);
        Assert.All(chunks, c => c.Validate());
    }

    [Fact]
    public void Merge_cuts_an_oversized_part_between_triangles_only()
    {
        // A shared-vertex grid (441 vertices, 800 triangles) against a 100-vertex limit.
        var grid = Grid(20);
        var small = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.white).Build("small");

        var chunks = StaticMerger.Merge([(small, Matrix4x4.Identity, Color.white), (grid, Matrix4x4.Identity, Color.white)], "terrain", 100);

        // 24 + 441 = 465 vertices need at least five chunks of 100. The count may be higher,
        // because a grid vertex used on both sides of a cut is stored in both chunks.
        Assert.True(chunks.Count >= 5);
        Assert.All(chunks, c => Assert.InRange(c.VertexCount, 3, 100));
        Assert.All(chunks, c => c.Validate());
        var expected = Triangles(small).Concat(Triangles(grid)).ToList();
        var actual = chunks.SelectMany(Triangles).ToList();
        // The expected triangles are all different, so an equal count together with equal sets
        // means that none was dropped, repeated or rewound. The sets alone would hide a repeated
        // triangle.
        Assert.Equal(expected.Count, actual.Count);
        Assert.Equal(expected.ToHashSet(), actual.ToHashSet());
        // The small part was packed first and the grid filled in after it.
        Assert.Equal(small.vertices, chunks[0].vertices.Take(small.VertexCount));
        Assert.True(chunks[0].VertexCount > small.VertexCount);
    }

    [Fact]
    public void Merge_of_nothing_is_empty_and_null_meshes_are_rejected()
    {
        Assert.Empty(StaticMerger.Merge([], "none"));
        // Assert.Throws matches the exact type, so a derived ArgumentNullException would fail
        // here.
        Assert.Throws<ArgumentException>(() => StaticMerger.Merge([(null!, Matrix4x4.Identity, Color.white)], "bad"));
    }

    [Fact]
    public void Merge_by_cell_groups_parts_by_the_cell_of_their_centre_and_keeps_wide_parts_apart()
    {
        // Cells of 10 m: the first two boxes share cell (0, 0); -2 lies in cell -1, not 0; the ground spans many cells.
        var ground = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(100f, 0.2f, 100f), Color.white).Build("ground");
        var at = (float x, float z) => Matrix4x4.CreateTranslation(x, 0, z);
        var parts = new (Mesh, Matrix4x4, Color)[]
        {
            (ground, Matrix4x4.Identity, Color.white),
            (Box, at(1, 1), Color.white),
            (Box, at(25, 1), Color.red),
            (Box, at(3, 2), Color.white),
            (Box, at(-2, 1), Color.white),
        };

        var chunks = StaticMerger.MergeByCell(parts, "town", 10f);

        // The chunks come in order of cell, not of input: x cell -1, then 0, then 2, with the wide
        // ground last although it was passed first. The index checks below depend on this order.
        Assert.Equal(["town_0", "town_1", "town_2", "town_3"], chunks.Select(c => c.name));
        // -2 / 10 = -0.2 has to round down to -1. Truncating to 0 would put this box in with the
        // two at x = 1 and x = 3.
        MeshAssert.Near(new Vector3(-2, 0, 1), chunks[0].BoundsCenter);
        Assert.Equal(2 * Box.VertexCount, chunks[1].VertexCount);
        // Two unit boxes at (1, 1) and (3, 2) span x from 0.5 to 3.5 and z from 0.5 to 2.5.
        MeshAssert.Near(new Vector3(2, 0, 1.5f), chunks[1].BoundsCenter);
        MeshAssert.Near(new Vector3(25, 0, 1), chunks[2].BoundsCenter);
        Assert.All(chunks[2].colors, c => Assert.Equal(Color32.FromColor(Color.red), c));
        Assert.Equal(ground.VertexCount, chunks[3].VertexCount);
        // Merging each part by itself runs the same transform arithmetic, so the positions can be
        // compared exactly, without a tolerance.
        var expected = parts.SelectMany(p => StaticMerger.Merge([p], "one").SelectMany(Triangles)).ToHashSet();
        Assert.Equal(expected, chunks.SelectMany(Triangles).ToHashSet());
        Assert.Equal(parts.Sum(p => p.Item1.TriangleCount), chunks.Sum(c => c.TriangleCount));
    }

    [Fact]
    public void Merge_by_cell_splits_a_full_cell_at_the_vertex_limit_and_names_a_single_chunk_plainly()
    {
        // Centres from x = 0 to 0.4 all fall in one cell, so only the limit of two boxes can split
        // them, into 2 + 2 + 1.
        var crowded = Enumerable.Range(0, 5).Select(i => (Box, Matrix4x4.CreateTranslation(i * 0.1f, 0, 0), Color.white));
        var chunks = StaticMerger.MergeByCell(crowded, "yard", 10f, 2 * Box.VertexCount);
        Assert.Equal([48, 48, 24], chunks.Select(c => c.VertexCount));

        var single = Assert.Single(StaticMerger.MergeByCell([(Box, Matrix4x4.Identity, Color.white)], "shed", 10f));
        Assert.Equal("shed", single.name);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain "size &lt;= 0" test would let it through, and
    /// infinity is positive. Both therefore need cases of their own.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Merge_by_cell_rejects_a_cell_size_that_is_not_a_positive_finite_length(float size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticMerger.MergeByCell([(Box, Matrix4x4.Identity, Color.white)], "x", size));
    }

    /// <summary>
    /// Yields corner positions in index order, so two meshes match even if their vertices are
    /// numbered differently, while a flipped triangle still counts as different.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        for (var t = 0; t < m.TriangleCount; t++)
        {
            yield return (m.vertices[m.indices[t * 3]], m.vertices[m.indices[(t * 3) + 1]], m.vertices[m.indices[(t * 3) + 2]]);
        }
    }

    /// <summary>
    /// Builds a flat grid whose neighbouring squares share vertices, (cells + 1) squared in all.
    /// The ushort indices allow at most 255 cells a side.
    /// </summary>
    private static Mesh Grid(int cells)
    {
        var vertices = new List<Vector3>();
        var indices = new List<ushort>();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                vertices.Add(new Vector3(x, 0, z));
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = (ushort)((z * (cells + 1)) + x);
                var below = (ushort)(i + cells + 1);
                // Two triangles facing +y. With 20 cells the first square gives 0, 21, 1 and 1,
                // 21, 22.
                indices.AddRange([i, below, (ushort)(i + 1), (ushort)(i + 1), below, (ushort)(below + 1)]);
            }
        }

        return new Mesh("grid") { vertices = vertices.ToArray(), indices = indices.ToArray() };
    }
}
