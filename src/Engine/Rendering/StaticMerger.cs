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
