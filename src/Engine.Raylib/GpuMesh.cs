using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace SkyMech.Engine.Raylib;

/// <summary>A mesh living in GPU buffers, converted to GL space, with the bounding sphere of its vertices.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RlMesh mesh;

    private GpuMesh(RlMesh mesh, int version, Vector3 center, float radius)
    {
        this.mesh = mesh;
        Version = version;
        Center = center;
        Radius = radius;
    }

    public RlMesh Handle => mesh;

    /// <summary>The <see cref="Mesh.Version"/> that was uploaded.</summary>
    public int Version { get; }

    /// <summary>Bounding sphere in the engine mesh's local space.</summary>
    public Vector3 Center { get; }

    public float Radius { get; }

    public int TriangleCount => mesh.TriangleCount;

    public bool IsEmpty => mesh.TriangleCount == 0;

    public static GpuMesh Upload(Mesh source)
    {
        var n = source.VertexCount;
        var indexCount = source.indices.Length - (source.indices.Length % 3);
        var (center, radius) = Bounds(source.vertices);
        var rl = new RlMesh { VertexCount = n, TriangleCount = indexCount / 3 };
        if (!IsValid(source))
        {
            // Kept as an empty entry for this version, so the error is reported once, not every frame.
            rl.TriangleCount = 0;
            return new GpuMesh(rl, source.Version, center, radius);
        }

        if (n == 0 || indexCount == 0)
        {
            rl.TriangleCount = 0;
            return new GpuMesh(rl, source.Version, center, radius);
        }

        rl.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rl.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rl.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        rl.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        GlSpace.WriteMesh(
            source,
            new Span<float>(rl.Vertices, n * 3),
            new Span<float>(rl.Normals, n * 3),
            new Span<byte>(rl.Colors, n * 4),
            new Span<ushort>(rl.Indices, indexCount));
        Raylib_cs.Raylib.UploadMesh(ref rl, false);

        // The GPU keeps its copy of the vertex data. The index array stays: DrawMesh only draws indexed
        // when the mesh still points at its indices (UnloadMesh frees them).
        Raylib_cs.Raylib.MemFree(rl.Vertices);
        Raylib_cs.Raylib.MemFree(rl.Normals);
        Raylib_cs.Raylib.MemFree(rl.Colors);
        rl.Vertices = null;
        rl.Normals = null;
        rl.Colors = null;
        return new GpuMesh(rl, source.Version, center, radius);
    }

    public void Dispose()
    {
        if (mesh.VaoId != 0 || mesh.VboId != null)
        {
            Raylib_cs.Raylib.UnloadMesh(mesh);
        }

        mesh = default;
    }

    private static bool IsValid(Mesh mesh)
    {
        try
        {
            mesh.Validate();
            return true;
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError($"Mesh '{mesh.name}' is not drawn: {e.Message}");
            return false;
        }
    }

    private static (Vector3 center, float radius) Bounds(Vector3[] vertices)
    {
        if (vertices.Length == 0)
        {
            return (Vector3.Zero, 0f);
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var center = (min + max) * 0.5f;
        var radius = 0f;
        foreach (var v in vertices)
        {
            radius = MathF.Max(radius, Vector3.DistanceSquared(v, center));
        }

        return (center, MathF.Sqrt(radius));
    }
}
