/*
 * Tests how draw items become flat triangle lists for rendering, split into a lit and an unlit
 * list. Each test builds a batch from a few items against one fixed camera view and reads back
 * positions, normals, colours and counters. Positions come out in GL space, so expected points go
 * through GlSpace.Mirror before they are compared. Further tests cover culling, sphere detail
 * chosen by screen size, and reuse of the buffers between builds.
 */
using System.Numerics;

namespace SkyMech.Engine.Tests.Rendering;

public class ShapeBatchTests
{
    // Looking down +z from the origin, 1280 x 720, 60 degrees.
    private static readonly CameraView View = new(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 500f, 1280, 720);

    /// <summary>
    /// For a sphere Size holds the radius, while for a cube it holds full edge lengths, so a cube
    /// of (2, 4, 6) has its corners at (1, 2, 3) from the centre.
    /// </summary>
    private static DrawItem Sphere(Vector3 at, float radius, Color32 color, bool lit) =>
        new() { Shape = DrawShape.Sphere, Position = at, Size = new Vector3(radius), Color = color, Lit = lit };

    private static DrawItem Cube(Vector3 at, Vector3 size, Color32 color, bool lit) =>
        new() { Shape = DrawShape.Cube, Position = at, Size = size, Color = color, Lit = lit };

    [Fact]
    public void Shapes_land_in_GL_space_on_their_own_surface_with_outward_front_faces()
    {
        // Both shapes share one centre, so a single reference point serves to test the direction
        // of each triangle.
        var center = new Vector3(2f, 1f, 10f);
        var batch = new ShapeBatch();
        batch.Build(new[] { Sphere(center, 1.5f, Color.red, lit: true), Cube(center, new Vector3(2f, 4f, 6f), Color.blue, lit: true) }, View);

        var lit = batch.Lit;
        int sphereEnd = ShapeBatch.FineSphereVertices;
        // The sphere was passed first and fills the start of the list. The cube adds 6 faces x 2
        // triangles x 3 vertices = 36, with no shared vertices.
        Assert.Equal(sphereEnd + 36, lit.VertexCount);
        var gl = GlSpace.Mirror(center);
        for (int t = 0; t < lit.VertexCount / 3; t++)
        {
            var a = Vertex(lit.Positions, t * 3);
            var b = Vertex(lit.Positions, (t * 3) + 1);
            var c = Vertex(lit.Positions, (t * 3) + 2);
            var n = Vertex(lit.Normals, t * 3);
            var centroid = (a + b + c) / 3f;
            // Only the sign matters here, so the cross product is left unnormalized. Winding and
            // stored normal are checked separately, as either could be reversed alone.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid - gl) > 0f, $"triangle {t} winds inwards");
            Assert.True(Vector3.Dot(n, centroid - gl) > 0f, $"triangle {t}'s normal points inwards");
            if (t * 3 < sphereEnd)
            {
                Assert.Equal(1.5f, Vector3.Distance(a, gl), 3);
            }
            else
            {
                var d = Vector3.Abs(a - gl);
                Assert.Equal(new Vector3(1f, 2f, 3f), d);
            }
        }
    }

    [Fact]
    public void A_streak_joins_the_unlit_list_as_a_two_sided_band_fading_from_head_to_tail()
    {
        var batch = new ShapeBatch();
        var head = new Color32(255, 210, 90, 255);
        var tail = new Color32(255, 210, 90, 0);
        // Size.X carries the streak's width. The copy below lies entirely behind the camera and
        // should be counted as culled, not drawn.
        var streak = new DrawItem { Shape = DrawShape.Streak, Position = new Vector3(-1f, 0f, 10f), End = new Vector3(1f, 0f, 12f), Size = new Vector3(0.1f, 0f, 0f), Color = head, EndColor = tail };
        var behind = streak with { Position = new Vector3(0f, 0f, -10f), End = new Vector3(0f, 0f, -14f) };
        batch.Build(new[] { streak, behind }, View);

        Assert.Equal(0, batch.Lit.VertexCount);
        // Two triangles make the band, and each is present in both windings: 2 x 2 x 3 = 12
        // vertices.
        Assert.Equal(12, batch.Unlit.VertexCount);
        Assert.Equal(1, batch.Shapes);
        Assert.Equal(1, batch.Culled);

        // Each face once per winding, so culling keeps one of the two whichever side it is seen from.
        int towards = 0, away = 0;
        var eye = GlSpace.Mirror(View.Position);
        for (int t = 0; t < 4; t++)
        {
            var a = Vertex(batch.Unlit.Positions, t * 3);
            var n = Vector3.Cross(Vertex(batch.Unlit.Positions, (t * 3) + 1) - a, Vertex(batch.Unlit.Positions, (t * 3) + 2) - a);
            (Vector3.Dot(n, eye - a) > 0f ? ref towards : ref away)++;
        }

        Assert.Equal((2, 2), (towards, away));
        var colors = batch.Unlit.Colors;
        for (int v = 0; v < 12; v++)
        {
            // Mirroring a second time returns to the coordinates of the input, where the head is
            // at z = 10 and the tail at z = 12, so 11 separates the two ends. Colours take four
            // bytes per vertex, with alpha at offset 3.
            var p = GlSpace.Mirror(Vertex(batch.Unlit.Positions, v));
            Assert.Equal(p.Z < 11f ? head.a : tail.a, colors[(v * 4) + 3]);
        }
    }

    [Fact]
    public void Lit_shapes_are_opaque_and_unlit_ones_keep_their_alpha_and_order()
    {
        var batch = new ShapeBatch();
        var smoke = new Color32(90, 90, 90, 100);
        var spark = new Color32(255, 200, 40, 30);
        batch.Build(
            new[]
            {
                Sphere(new Vector3(0f, 0f, 10f), 0.5f, smoke, lit: false),
                Sphere(new Vector3(0f, 0f, 12f), 0.5f, new Color32(10, 20, 30, 60), lit: true),
                Cube(new Vector3(1f, 0f, 10f), new Vector3(0.2f), spark, lit: false),
                new DrawItem { Shape = DrawShape.Line, Position = Vector3.Zero, End = Vector3.One, Color = Color.white },
            },
            View);

        // The line is not counted, as this batch builds no triangles for it. The lit sphere's
        // alpha of 60 becomes 255, and smoke at the start with spark at the end shows that the
        // unlit list keeps the input order.
        Assert.Equal(3, batch.Shapes);
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, batch.Lit.Colors[..4].ToArray());
        Assert.Equal(new byte[] { 90, 90, 90, 100 }, batch.Unlit.Colors[..4].ToArray());
        Assert.Equal(new byte[] { 255, 200, 40, 30 }, batch.Unlit.Colors[^4..].ToArray());
        Assert.True(batch.Unlit.Normals.IsEmpty);
    }

    [Fact]
    public void Shapes_out_of_view_are_skipped_and_spheres_get_coarser_as_they_shrink_on_screen()
    {
        var batch = new ShapeBatch();
        batch.Build(
            new[]
            {
                Sphere(new Vector3(0f, 0f, -20f), 1f, Color.white, lit: false), // behind the camera
                Cube(new Vector3(400f, 0f, 10f), Vector3.One, Color.white, lit: false), // far to the side
                Sphere(new Vector3(0f, 0f, 300f), 0.2f, Color.white, lit: false), // a speck
                Sphere(new Vector3(0f, 0f, 15f), 0.5f, Color.white, lit: false), // about 20 pixels
                Sphere(new Vector3(0.6f, 0f, -0.5f), 1f, Color.white, lit: false), // the camera inside it
            },
            View);

        // The first two items are dropped and the other three each use a different detail level.
        // The last sphere's centre is behind the camera, about 0.78 away, but its radius of 1
        // surrounds the eye, so testing the centre alone would wrongly cull it.
        Assert.Equal(2, batch.Culled);
        Assert.Equal(ShapeBatch.CoarseSphereVertices + ShapeBatch.MiddleSphereVertices + ShapeBatch.FineSphereVertices, batch.Unlit.VertexCount);
        Assert.True(ShapeBatch.CoarseSphereVertices < ShapeBatch.MiddleSphereVertices && ShapeBatch.MiddleSphereVertices < ShapeBatch.FineSphereVertices);
    }

    [Fact]
    public void A_steady_frame_reuses_its_buffers()
    {
        var items = new DrawItem[400];
        for (int i = 0; i < items.Length; i++)
        {
            // Lays out a 20 x 20 grid at depth 15 and alternates lit and unlit, so that both lists
            // are filled.
            items[i] = Sphere(new Vector3(i % 20, i / 20, 15f), 0.5f, Color.white, lit: (i & 1) == 0);
        }

        var batch = new ShapeBatch();
        batch.Build(items, View);
        int vertices = batch.Lit.VertexCount + batch.Unlit.VertexCount;
        // The first build has already grown the buffers, so the same input must now allocate
        // nothing. The counter covers this thread alone, which keeps tests running in parallel
        // from disturbing it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        batch.Build(items, View);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(vertices, batch.Lit.VertexCount + batch.Unlit.VertexCount);

        // A much smaller build must reset both counts even though the larger buffers are kept. The
        // single item is lit, so the unlit list has to be empty.
        batch.Build(items.AsSpan(0, 1), View);
        Assert.Equal(ShapeBatch.MiddleSphereVertices, batch.Lit.VertexCount);
        Assert.Equal(0, batch.Unlit.VertexCount);
    }

    /// <summary>
    /// Positions and normals are packed as three floats per vertex, so vertex 2 is read from
    /// elements 6, 7 and 8.
    /// </summary>
    private static Vector3 Vertex(ReadOnlySpan<float> xyz, int i) => new(xyz[i * 3], xyz[(i * 3) + 1], xyz[(i * 3) + 2]);
}
