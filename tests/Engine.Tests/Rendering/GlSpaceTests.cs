/*
 * Checks the step from the engine's left-handed space to OpenGL's right-handed one, which negates
 * X. A mirror image turns every triangle's winding round, so the conversion must also swap
 * indices, or culling would remove the outer faces. The tests follow that through mesh data, model
 * matrices and the view matrix, and compare the result with the engine's own camera. Two helpers
 * do the shared work: one turns the raw converted buffers back into a mesh, the other applies the
 * front-face rule to a projected triangle.
 */
using System.Numerics;

namespace SkyMech.Engine.Tests.Rendering;

public class GlSpaceTests
{
    public static TheoryData<Vector3> Outward => new()
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
        Vector3.Normalize(new Vector3(1, 2, -3)),
    };

    [Theory]
    [MemberData(nameof(Outward))]
    public void Outward_faces_stay_front_facing_after_conversion(Vector3 outward)
    {
        // A quad built counter-clockwise around its outward normal, as MeshBuilder does.
        var side = Vector3.Normalize(Vector3.Cross(MathF.Abs(outward.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, outward));
        // Crossing in this order makes side × other equal outward, so the corners below run
        // counter-clockwise seen from outside. The side vector starts from X when outward is
        // nearly vertical, because crossing Y with itself gives zero, which cannot be normalized.
        var other = Vector3.Cross(outward, side);
        var center = new Vector3(2, 1, 6);
        var quad = new MeshBuilder()
            .AddQuad(center - side - other, center + side - other, center + side + other, center - side + other, Color.white)
            .Build("quad");
        // Confirms the starting point: if the quad itself faced the wrong way, the checks after
        // conversion would prove nothing.
        Assert.True(Vector3.Dot(quad.normals[0], outward) > 0.99f);

        var gl = Convert(quad);
        var front = center + (outward * 8f);
        var behind = center - (outward * 8f);

        for (var t = 0; t < gl.TriangleCount; t++)
        {
            var winding = MeshAssert.WindingNormal(gl, t, out _);
            // The difference of the two mirrored points is the outward direction in GL space, so a
            // positive dot product means the winding still faces out.
            Assert.True(Vector3.Dot(winding, GlSpace.Mirror(front) - GlSpace.Mirror(center)) > 0f, "winding normal turned away from the viewer");
            MeshAssert.Near(GlSpace.Mirror(outward), gl.normals[gl.indices[t * 3]]);
            Assert.True(CounterClockwiseOnScreen(gl, t, front, center), $"triangle {t} would be culled from the outside");
            // The opposite view must fail, or a test that called everything front-facing would
            // pass too.
            Assert.False(CounterClockwiseOnScreen(gl, t, behind, center), $"triangle {t} would be drawn from the inside");
        }
    }

    /// <summary>
    /// The last row has a negative scale, which mirrors the object itself and gives its matrix a
    /// negative determinant.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        { new Vector3(3, -2, 7), new Vector3(0, 35, 0), Vector3.One },
        { new Vector3(-1, 4, 2), new Vector3(20, -110, 45), new Vector3(2, 0.5f, 1.5f) },
        { Vector3.Zero, new Vector3(-80, 10, 170), new Vector3(1, 1, -1) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Model_matrix_moves_mirrored_points_where_the_world_matrix_moves_the_originals(Vector3 position, Vector3 euler, Vector3 scale)
    {
        // System.Numerics treats points as rows, so the product applies from left to right: scale,
        // rotation, then translation.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(position);
        var gl = GlSpace.ModelMatrix(world);
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-4, 0.5f, -2) })
        {
            // Moving a point and then mirroring it must equal mirroring it first and moving it
            // with the GL matrix.
            MeshAssert.Near(GlSpace.Mirror(Vector3.Transform(p, world)), Vector3.Transform(GlSpace.Mirror(p), gl));
        }

        // The mirror enters twice, before and after the world matrix, and -1 * -1 = 1, so the sign
        // stays. A changed sign would reverse the winding of every object drawn with the matrix.
        Assert.Equal(MathF.Sign(world.GetDeterminant()), MathF.Sign(gl.GetDeterminant()));
    }

    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(5, 8, -12), new Vector3(20, 30, 0) },
        { new Vector3(-3, 2, 40), new Vector3(10, 200, 25) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Gl_view_projects_mirrored_points_to_the_pixels_the_engine_camera_predicts(Vector3 position, Vector3 euler)
    {
        var rotation = MathUtil.Euler(euler);
        // Field of view, clip planes and aspect must match the projection below, or the two pixel
        // positions could not be compared.
        var camera = new CameraView(position, rotation, 60f, 0.3f, 1000f, 1280, 720);
        var view = GlSpace.ViewMatrix(position, camera.Forward, camera.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(60f * MathUtil.Deg2Rad, 1280f / 720f, 0.3f, 1000f);
        var points = new[] { camera.Forward * 10f, (camera.Forward * 10f) + (camera.Right * 3f), (camera.Forward * 25f) + (camera.Up * 4f) - (camera.Right * 6f) };
        foreach (var offset in points)
        {
            var world = position + offset;
            var clip = Vector4.Transform(new Vector4(GlSpace.Mirror(world), 1f), view * projection);
            // Dividing by W gives -1 to 1 on both axes. X maps to 0 to 1280; Y is turned over
            // because pixels count downwards, so 1 becomes row 0.
            var pixel = new Vector2(((clip.X / clip.W) + 1f) * 640f, (1f - (clip.Y / clip.W)) * 360f);
            var expected = camera.WorldToScreenPoint(world);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), pixel) < 0.05f, $"{world}: GL {pixel}, engine {expected}");
        }

        // The identity camera sees +X on the right half of the screen.
        if (euler == Vector3.Zero)
        {
            // X = 3 at depth 10 comes to about 3 / 10.26 = 0.29. The fixed sign catches a mirrored
            // image even if both cameras above agreed on it.
            var clip = Vector4.Transform(new Vector4(GlSpace.Mirror(new Vector3(3, 0, 10)), 1f), view * projection);
            Assert.True(clip.X / clip.W > 0.2f);
        }
    }

    [Fact]
    public void Conversion_fills_in_missing_normals_and_colours()
    {
        var bare = new Mesh { vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], indices = [0, 1, 2] };
        var gl = Convert(bare);
        // The last two corners change places to make up for the mirror.
        Assert.Equal(new ushort[] { 0, 2, 1 }, gl.indices);
        // The missing normal comes from the triangle: X × Y = +Z, which negating X leaves as it
        // was.
        MeshAssert.Near(new Vector3(0, 0, 1), gl.normals[1]);
        Assert.All(gl.colors, c => Assert.Equal(Color32.white, c));
        MeshAssert.Near(new Vector3(-1, 0, 0), gl.vertices[1]);
    }

    /// <summary>
    /// WriteMesh fills flat buffers supplied by the caller: three floats per position and normal,
    /// four bytes per colour. They are unpacked here into a mesh, so the mesh assertions can be
    /// used on them.
    /// </summary>
    private static Mesh Convert(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var positions = new float[n * 3];
        var normals = new float[n * 3];
        var colors = new byte[n * 4];
        var indices = new ushort[mesh.indices.Length];
        GlSpace.WriteMesh(mesh, positions, normals, colors, indices);
        var v = new Vector3[n];
        var nn = new Vector3[n];
        var c = new Color32[n];
        for (var i = 0; i < n; i++)
        {
            v[i] = new Vector3(positions[i * 3], positions[(i * 3) + 1], positions[(i * 3) + 2]);
            nn[i] = new Vector3(normals[i * 3], normals[(i * 3) + 1], normals[(i * 3) + 2]);
            c[i] = new Color32(colors[i * 4], colors[(i * 4) + 1], colors[(i * 4) + 2], colors[(i * 4) + 3]);
        }

        return new Mesh("gl") { vertices = v, normals = nn, colors = c, indices = indices };
    }

    /// <summary>GL's own rule: a triangle is front-facing when its window-space corners run counter-clockwise.</summary>
    private static bool CounterClockwiseOnScreen(Mesh gl, int triangle, Vector3 eye, Vector3 target)
    {
        var forward = Vector3.Normalize(target - eye);
        // Looking almost straight up or down, Y would be parallel to the view direction and could
        // not define the camera's roll, so Z takes its place.
        var up = MathF.Abs(forward.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        var view = GlSpace.ViewMatrix(eye, forward, up);
        // The angle and the square aspect are arbitrary, since only the sign of the area counts.
        // The triangle must lie in front of the eye, because a negative W would flip its points.
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.1f, 100f);
        Span<Vector2> ndc = stackalloc Vector2[3];
        for (var k = 0; k < 3; k++)
        {
            var clip = Vector4.Transform(new Vector4(gl.vertices[gl.indices[(triangle * 3) + k]], 1f), view * projection);
            ndc[k] = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }

        // Twice the signed area with Y pointing up: corners (0,0), (1,0), (0,1) give 1,
        // counter-clockwise, and swapping the last two gives -1. A triangle seen edge-on gives 0
        // and counts as not front-facing.
        var area = ((ndc[1].X - ndc[0].X) * (ndc[2].Y - ndc[0].Y)) - ((ndc[2].X - ndc[0].X) * (ndc[1].Y - ndc[0].Y));
        return area > 0f;
    }
}
