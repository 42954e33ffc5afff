using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// Maps the left-handed engine world into OpenGL's right-handed space by mirroring X. Meshes are uploaded
/// mirrored with every triangle's winding reversed, so front faces stay counter-clockwise on screen;
/// a world matrix becomes S·M·S (S = mirror), which keeps its determinant and so the culling intact.
/// </summary>
internal static class GlSpace
{
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>The GL model matrix (System.Numerics row-vector layout) of an engine world matrix.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world)
    {
        var m = world;
        m.M12 = -m.M12;
        m.M13 = -m.M13;
        m.M14 = -m.M14;
        m.M21 = -m.M21;
        m.M31 = -m.M31;
        m.M41 = -m.M41;
        return m;
    }

    /// <summary>Right-handed look-at view of a camera pose given in engine space.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Vector3 forward, Vector3 up)
    {
        var eye = Mirror(position);
        return Matrix4x4.CreateLookAt(eye, eye + Mirror(forward), Mirror(up));
    }

    /// <summary>
    /// Writes a mesh in GL layout: mirrored positions and normals (3 floats each), RGBA bytes and indices with
    /// two corners of every triangle swapped. Missing normals are computed, missing colours are white.
    /// </summary>
    public static void WriteMesh(Mesh mesh, Span<float> positions, Span<float> normals, Span<byte> colors, Span<ushort> indices)
    {
        var v = mesh.vertices;
        var n = mesh.normals.Length == v.Length ? mesh.normals : Mesh.ComputeSmoothNormals(v, mesh.indices);
        var c = mesh.colors;
        for (var i = 0; i < v.Length; i++)
        {
            positions[(i * 3) + 0] = -v[i].X;
            positions[(i * 3) + 1] = v[i].Y;
            positions[(i * 3) + 2] = v[i].Z;
            normals[(i * 3) + 0] = -n[i].X;
            normals[(i * 3) + 1] = n[i].Y;
            normals[(i * 3) + 2] = n[i].Z;
            var rgba = c.Length == v.Length ? c[i] : Color32.white;
            colors[(i * 4) + 0] = rgba.r;
            colors[(i * 4) + 1] = rgba.g;
            colors[(i * 4) + 2] = rgba.b;
            colors[(i * 4) + 3] = rgba.a;
        }

        var tris = mesh.indices;
        var whole = tris.Length - (tris.Length % 3);
        for (var t = 0; t < whole; t += 3)
        {
            indices[t] = tris[t];
            indices[t + 1] = tris[t + 2];
            indices[t + 2] = tris[t + 1];
        }
    }
}
