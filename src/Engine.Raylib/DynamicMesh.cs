using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace SkyMech.Engine.Raylib;

/// <summary>
/// GPU buffers refilled every frame from one of a <see cref="ShapeBatch"/>'s lists and drawn with one call. They
/// are sized to the list's capacity and rebuilt only when it grows.
/// </summary>
internal sealed unsafe class DynamicMesh : IDisposable
{
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;

    private readonly bool withNormals;
    private RlMesh mesh;
    private int capacity;

    public DynamicMesh(bool withNormals)
    {
        this.withNormals = withNormals;
    }

    /// <summary>Uploads the list and draws it in world space (the current 3D mode's camera) with the material.</summary>
    public void Draw(ShapeBatch.Buffer list, Material material)
    {
        int n = list.VertexCount;
        if (n < 3)
        {
            return;
        }

        if (capacity < list.Capacity)
        {
            Allocate(list.Capacity);
        }

        // DrawMesh draws straight away: whatever the immediate batch holds must go first to keep the order.
        Rlgl.DrawRenderBatchActive();
        fixed (float* p = list.Positions)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, PositionBuffer, p, n * 3 * sizeof(float), 0);
        }

        if (withNormals)
        {
            fixed (float* p = list.Normals)
            {
                Raylib_cs.Raylib.UpdateMeshBuffer(mesh, NormalBuffer, p, n * 3 * sizeof(float), 0);
            }
        }

        fixed (byte* p = list.Colors)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, ColorBuffer, p, n * 4, 0);
        }

        var draw = mesh;
        draw.VertexCount = n;
        draw.TriangleCount = n / 3;
        Raylib_cs.Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        Release();
    }

    private void Allocate(int vertices)
    {
        Release();
        capacity = vertices;

        // UploadMesh creates a buffer only for the attributes it is given; the data itself comes each frame.
        var positions = new float[vertices * 3];
        var normals = withNormals ? new float[vertices * 3] : null;
        var colors = new byte[vertices * 4];
        fixed (float* p = positions)
        fixed (float* nrm = normals)
        fixed (byte* c = colors)
        {
            mesh = new RlMesh { VertexCount = vertices, TriangleCount = vertices / 3, Vertices = p, Normals = nrm, Colors = c };
            Raylib_cs.Raylib.UploadMesh(ref mesh, true);
            mesh.Vertices = null;
            mesh.Normals = null;
            mesh.Colors = null;
        }
    }

    private void Release()
    {
        if (mesh.VaoId != 0 || mesh.VboId != null)
        {
            Raylib_cs.Raylib.UnloadMesh(mesh);
        }

        mesh = default;
        capacity = 0;
    }
}
