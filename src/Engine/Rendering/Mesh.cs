using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// CPU-side triangle mesh. Arrays are exposed directly (no copies); after editing one in place call
/// <see cref="MarkChanged"/> so the renderer re-uploads it. Assigning an array marks the mesh changed too.
/// </summary>
public sealed class Mesh
{
    /// <summary>16-bit indices; 0xFFFF stays free so no backend ever mistakes it for a restart index.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] vertexArray = [];
    private Vector3[] normalArray = [];
    private Color32[] colorArray = [];
    private ushort[] indexArray = [];

    public Mesh(string name = "Mesh")
    {
        this.name = name;
    }

    public string name { get; set; }

    public Vector3[] vertices
    {
        get => vertexArray;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length > MaxVertices)
            {
                throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, got {value.Length}; merge through StaticMerger to split.", nameof(value));
            }

            vertexArray = value;
            MarkChanged();
        }
    }

    /// <summary>One per vertex, or empty.</summary>
    public Vector3[] normals
    {
        get => normalArray;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            normalArray = value;
            MarkChanged();
        }
    }

    /// <summary>One per vertex, or empty (drawn white).</summary>
    public Color32[] colors
    {
        get => colorArray;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            colorArray = value;
            MarkChanged();
        }
    }

    /// <summary>Triangle list, counter-clockwise front faces.</summary>
    public ushort[] indices
    {
        get => indexArray;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            indexArray = value;
            MarkChanged();
        }
    }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Bumped on every change; the GPU side compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertexArray.Length;

    public int TriangleCount => indexArray.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>Bounds of the vertices themselves (zero for an empty mesh).</summary>
    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            BoundsMin = Vector3.Zero;
            BoundsMax = Vector3.Zero;
            return;
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in vertexArray)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' normals.</summary>
    public void RecalculateNormals() => normals = ComputeSmoothNormals(vertexArray, indexArray);

    internal static Vector3[] ComputeSmoothNormals(Vector3[] positions, ushort[] triangles)
    {
        var result = new Vector3[positions.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            var n = Vector3.Cross(positions[i1] - positions[i0], positions[i2] - positions[i0]);
            result[i0] += n;
            result[i1] += n;
            result[i2] += n;
        }

        for (var i = 0; i < result.Length; i++)
        {
            var lengthSquared = result[i].LengthSquared();
            result[i] = lengthSquared > 0f ? result[i] / MathF.Sqrt(lengthSquared) : Vector3.UnitY;
        }

        return result;
    }

    /// <summary>Throws if the arrays disagree in length or an index points past the vertices.</summary>
    public void Validate()
    {
        if (normalArray.Length != 0 && normalArray.Length != vertexArray.Length)
        {
            throw new InvalidOperationException($"Mesh '{name}' has {normalArray.Length} normals for {vertexArray.Length} vertices.");
        }

        if (colorArray.Length != 0 && colorArray.Length != vertexArray.Length)
        {
            throw new InvalidOperationException($"Mesh '{name}' has {colorArray.Length} colours for {vertexArray.Length} vertices.");
        }

        if (indexArray.Length % 3 != 0)
        {
            throw new InvalidOperationException($"Mesh '{name}' has {indexArray.Length} indices, not a whole number of triangles.");
        }

        foreach (var i in indexArray)
        {
            if (i >= vertexArray.Length)
            {
                throw new InvalidOperationException($"Mesh '{name}' index {i} is past its {vertexArray.Length} vertices.");
            }
        }
    }

    /// <summary>Deep copy, for editing a shared mesh without touching the original.</summary>
    public Mesh Clone(string? newName = null)
    {
        var copy = new Mesh(newName ?? name)
        {
            vertexArray = (Vector3[])vertexArray.Clone(),
            normalArray = (Vector3[])normalArray.Clone(),
            colorArray = (Color32[])colorArray.Clone(),
            indexArray = (ushort[])indexArray.Clone(),
            BoundsMin = BoundsMin,
            BoundsMax = BoundsMax,
        };
        return copy;
    }

    public override string ToString() => $"Mesh '{name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
