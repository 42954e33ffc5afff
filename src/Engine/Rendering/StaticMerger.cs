using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// Bakes static parts (mesh, world matrix, tint) into as few meshes as the 16-bit index limit allows, so a
/// whole block of scenery of any number of colours costs one draw call per chunk.
/// </summary>
public static class StaticMerger
{
    /// <summary>
    /// Merges in order. A part is never split across chunks unless it alone exceeds the vertex limit; then it is
    /// cut between triangles, duplicating the few vertices shared across the cut. Chunks are named
    /// <paramref name="name"/>, or name_0, name_1... when there are several.
    /// </summary>
    public static IReadOnlyList<Mesh> Merge(IEnumerable<(Mesh mesh, Matrix4x4 world, Color tint)> parts, string name) =>
        Merge(parts, name, Mesh.MaxVertices);

    /// <summary>
    /// Like <see cref="Merge(IEnumerable{ValueTuple{Mesh, Matrix4x4, Color}}, string)"/>, but each chunk holds only
    /// the parts whose world bounds are centred in one square cell of the ground (x, z), so a renderer can cull
    /// and order the chunks. Parts wider than a cell (ground, long roads) are merged apart from the cells, as they
    /// would stretch any cell's bounds over the whole map. Cells come out in row order, the wide parts last.
    /// </summary>
    public static IReadOnlyList<Mesh> MergeByCell(IEnumerable<(Mesh mesh, Matrix4x4 world, Color tint)> parts, string name, float cellSize) =>
        MergeByCell(parts, name, cellSize, Mesh.MaxVertices);

    internal static IReadOnlyList<Mesh> MergeByCell(IEnumerable<(Mesh mesh, Matrix4x4 world, Color tint)> parts, string name, float cellSize, int maxVertices)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell must have a finite size above zero.");
        }

        var cells = new SortedDictionary<(long Z, long X), List<(Mesh, Matrix4x4, Color)>>();
        var wide = new List<(Mesh, Matrix4x4, Color)>();
        foreach (var part in parts)
        {
            if (part.mesh is null)
            {
                throw new ArgumentException("A merge part has no mesh.", nameof(parts));
            }

            var (min, max) = WorldBounds(part.mesh, part.world);
            var size = max - min;
            if (size.X > cellSize || size.Z > cellSize || !float.IsFinite(size.X + size.Z))
            {
                wide.Add(part);
                continue;
            }

            var key = ((long)MathF.Floor((min.Z + max.Z) * 0.5f / cellSize), (long)MathF.Floor((min.X + max.X) * 0.5f / cellSize));
            if (!cells.TryGetValue(key, out var list))
            {
                cells[key] = list = new List<(Mesh, Matrix4x4, Color)>();
            }

            list.Add(part);
        }

        var chunks = new List<Mesh>();
        foreach (var group in cells.Values.Append(wide))
        {
            chunks.AddRange(Merge(group, name, maxVertices));
        }

        for (var i = 0; i < chunks.Count; i++)
        {
            chunks[i].name = chunks.Count == 1 ? name : $"{name}_{i}";
        }

        return chunks;
    }

    internal static IReadOnlyList<Mesh> Merge(IEnumerable<(Mesh mesh, Matrix4x4 world, Color tint)> parts, string name, int maxVertices)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, Mesh.MaxVertices);
        var writer = new ChunkWriter(maxVertices);
        foreach (var (mesh, world, tint) in parts)
        {
            if (mesh is null)
            {
                throw new ArgumentException("A merge part has no mesh.", nameof(parts));
            }

            writer.Add(mesh, world, tint);
        }

        return writer.Finish(name);
    }

    /// <summary>The world box around the part's local box (its vertices may have changed since its bounds were taken).</summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(Mesh mesh, Matrix4x4 world)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        foreach (var v in mesh.vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
            p = Vector3.Transform(p, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    private sealed class ChunkWriter
    {
        private readonly int limit;
        private readonly List<Mesh> chunks = new();
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color32> colors = new();
        private readonly List<ushort> indices = new();

        public ChunkWriter(int limit)
        {
            this.limit = limit;
        }

        public void Add(Mesh mesh, Matrix4x4 world, Color tint)
        {
            mesh.Validate();
            if (mesh.TriangleCount == 0 && mesh.VertexCount == 0)
            {
                return;
            }

            var source = new Source(mesh, world, tint);
            if (mesh.VertexCount > limit)
            {
                AddByTriangle(source);
                return;
            }

            if (positions.Count + mesh.VertexCount > limit)
            {
                Flush();
            }

            var offset = positions.Count;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                Emit(source, i);
            }

            var tris = mesh.indices;
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                AddTriangle(source, offset + tris[t], offset + tris[t + 1], offset + tris[t + 2]);
            }
        }

        public IReadOnlyList<Mesh> Finish(string name)
        {
            Flush();
            for (var i = 0; i < chunks.Count; i++)
            {
                chunks[i].name = chunks.Count == 1 ? name : $"{name}_{i}";
            }

            return chunks.ToArray();
        }

        private void AddByTriangle(Source source)
        {
            // remap[i] is the chunk index of source vertex i, valid while stamp[i] == the current chunk number.
            var remap = new int[source.Mesh.VertexCount];
            var stamp = new int[source.Mesh.VertexCount];
            var chunkNumber = chunks.Count + 1;
            var tris = source.Mesh.indices;
            Span<int> mapped = stackalloc int[3];
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var fresh = 0;
                for (var k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    // A triangle repeating a vertex only needs it once.
                    if (stamp[v] != chunkNumber && (k == 0 || tris[t] != v) && (k < 2 || tris[t + 1] != v))
                    {
                        fresh++;
                    }
                }

                if (positions.Count + fresh > limit)
                {
                    Flush();
                    chunkNumber = chunks.Count + 1;
                }

                for (var k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (stamp[v] != chunkNumber)
                    {
                        stamp[v] = chunkNumber;
                        remap[v] = positions.Count;
                        Emit(source, v);
                    }

                    mapped[k] = remap[v];
                }

                AddTriangle(source, mapped[0], mapped[1], mapped[2]);
            }
        }

        private void Emit(Source source, int i)
        {
            positions.Add(source.Transform.Point(source.Mesh.vertices[i]));
            normals.Add(source.Transform.Normal(source.Normals[i]));
            var c = source.Mesh.colors.Length == source.Mesh.VertexCount ? source.Mesh.colors[i] : Color32.white;
            colors.Add(c.Tinted(source.Tint));
        }

        private void AddTriangle(Source source, int a, int b, int c)
        {
            indices.Add((ushort)a);
            indices.Add((ushort)(source.Transform.Mirrors ? c : b));
            indices.Add((ushort)(source.Transform.Mirrors ? b : c));
        }

        private void Flush()
        {
            if (positions.Count == 0)
            {
                return;
            }

            var mesh = new Mesh
            {
                vertices = positions.ToArray(),
                normals = normals.ToArray(),
                colors = colors.ToArray(),
                indices = indices.ToArray(),
            };
            mesh.RecalculateBounds();
            chunks.Add(mesh);
            positions.Clear();
            normals.Clear();
            colors.Clear();
            indices.Clear();
        }
    }

    private sealed class Source
    {
        public Source(Mesh mesh, Matrix4x4 world, Color tint)
        {
            Mesh = mesh;
            Transform = new VertexTransform(world);
            Tint = tint;
            Normals = mesh.normals.Length == mesh.VertexCount ? mesh.normals : Mesh.ComputeSmoothNormals(mesh.vertices, mesh.indices);
        }

        public Mesh Mesh { get; }

        public VertexTransform Transform { get; }

        public Color Tint { get; }

        public Vector3[] Normals { get; }
    }
}
