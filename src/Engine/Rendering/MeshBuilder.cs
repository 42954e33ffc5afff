using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// Appends flat-shaded, vertex-coloured faces: every face gets its own vertices carrying the face normal,
/// which is what gives the faceted low-poly look. Right-handed, Y up, counter-clockwise front faces.
/// Shapes are placed by their bounding-box centre and pass through the current transform
/// (<see cref="PushTransform"/>), whose inverse-transpose carries the normals.
/// </summary>
public sealed class MeshBuilder
{
    private const float DegenerateArea = 1e-12f;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color32> colors = new();
    private readonly List<int> indices = new();
    private readonly Stack<VertexTransform> transforms = new();
    private VertexTransform current = VertexTransform.Identity;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>The transform applied to everything added now (local to world of the builder).</summary>
    public Matrix4x4 Transform => current.Matrix;

    /// <summary>Nests <paramref name="local"/> inside the current transform, like a child in a hierarchy.</summary>
    public void PushTransform(Matrix4x4 local)
    {
        transforms.Push(current);
        current = new VertexTransform(local * current.Matrix);
    }

    public void PopTransform()
    {
        if (transforms.Count == 0)
        {
            throw new InvalidOperationException("PopTransform without a matching PushTransform.");
        }

        current = transforms.Pop();
    }

    /// <summary>Pushes <paramref name="local"/> until the returned scope is disposed.</summary>
    public TransformScope WithTransform(Matrix4x4 local)
    {
        PushTransform(local);
        return new TransformScope(this, transforms.Count);
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
        transforms.Clear();
        current = VertexTransform.Identity;
    }

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        AddFace([a, b, c], color);
        return this;
    }

    /// <summary>A planar quad, corners counter-clockwise seen from its front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddFace([a, b, c, d], color);
        return this;
    }

    /// <summary>A planar convex polygon, corners counter-clockwise seen from its front.</summary>
    public MeshBuilder AddPolygon(ReadOnlySpan<Vector3> corners, Color color)
    {
        AddFace(corners, color);
        return this;
    }

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color)
    {
        return AddTaperedBox(center, new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), size.Y, color);
    }

    /// <summary>
    /// A box whose top face (size and centre offset in XZ) differs from its bottom: cabins, heads, hulls.
    /// </summary>
    public MeshBuilder AddTaperedBox(Vector3 center, Vector2 bottomSize, Vector2 topSize, float height, Color color, Vector2 topOffset = default)
    {
        var hy = height * 0.5f;
        var hb = bottomSize * 0.5f;
        var ht = topSize * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        // Corner index bits: 1 = +X, 2 = +Y, 4 = +Z.
        for (var i = 0; i < 8; i++)
        {
            var top = (i & 2) != 0;
            var half = top ? ht : hb;
            var offset = top ? topOffset : Vector2.Zero;
            c[i] = center + new Vector3(
                ((i & 1) != 0 ? half.X : -half.X) + offset.X,
                top ? hy : -hy,
                ((i & 4) != 0 ? half.Y : -half.Y) + offset.Y);
        }

        AddHexahedron(c, color);
        return this;
    }

    /// <summary>Cylinder along Y, centred on <paramref name="center"/>, capped both ends.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments, Color color) =>
        AddFrustum(center, radius, radius, height, segments, color);

    /// <summary>Cone along Y pointing up; <paramref name="center"/> is halfway between base and tip.</summary>
    public MeshBuilder AddCone(Vector3 center, float radius, float height, int segments, Color color) =>
        AddFrustum(center, radius, 0f, height, segments, color);

    /// <summary>Truncated cone along Y; either radius may be zero.</summary>
    public MeshBuilder AddFrustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments, Color color)
    {
        var hy = height * 0.5f;
        return AddLathe(center, [new Vector2(topRadius, hy), new Vector2(bottomRadius, -hy)], segments, color);
    }

    /// <summary>UV sphere; 8x8 is the budget for anything drawn often.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int rings = 8, int segments = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        Span<Vector2> profile = rings < 256 ? stackalloc Vector2[rings + 1] : new Vector2[rings + 1];
        for (var k = 0; k <= rings; k++)
        {
            var phi = MathF.PI * k / rings;
            profile[k] = new Vector2(k == 0 || k == rings ? 0f : MathF.Sin(phi) * radius, MathF.Cos(phi) * radius);
        }

        return AddLathe(center, profile, segments, color);
    }

    /// <summary>
    /// Capsule along Y; <paramref name="height"/> is the full length including both caps (at least 2 radii).
    /// <paramref name="capRings"/> rings per hemisphere.
    /// </summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color color, int capRings = 4, int segments = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        var half = MathF.Max(height * 0.5f - radius, 0f);
        Span<Vector2> profile = capRings < 128 ? stackalloc Vector2[(capRings + 1) * 2] : new Vector2[(capRings + 1) * 2];
        for (var k = 0; k <= capRings; k++)
        {
            var phi = MathF.PI * 0.5f * k / capRings;
            var r = k == 0 ? 0f : MathF.Sin(phi) * radius;
            var y = MathF.Cos(phi) * radius;
            profile[k] = new Vector2(r, half + y);
            profile[profile.Length - 1 - k] = new Vector2(r, -half - y);
        }

        // With no straight section the two equator rings coincide; the zero-height band between them is dropped.
        return AddLathe(center, profile, segments, color);
    }

    /// <summary>
    /// Surface of revolution about the Y axis through <paramref name="center"/>. <paramref name="profile"/> holds
    /// (radius, height) pairs running from top to bottom; a non-zero radius at either end gets a flat cap.
    /// </summary>
    public MeshBuilder AddLathe(Vector3 center, ReadOnlySpan<Vector2> profile, int segments, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(profile.Length, 2, nameof(profile));
        Span<Vector2> ring = segments <= 256 ? stackalloc Vector2[segments] : new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            // Increasing angle runs counter-clockwise seen from +Y: from +X towards -Z.
            var theta = MathF.Tau * i / segments;
            ring[i] = new Vector2(MathF.Cos(theta), -MathF.Sin(theta));
        }

        Span<Vector3> face = segments <= 256 ? stackalloc Vector3[segments] : new Vector3[segments];
        var first = profile[0];
        if (first.X > 0f)
        {
            for (var i = 0; i < segments; i++)
            {
                face[i] = RingPoint(center, ring[i], first);
            }

            AddFace(face, color);
        }

        var last = profile[^1];
        if (last.X > 0f)
        {
            for (var i = 0; i < segments; i++)
            {
                face[segments - 1 - i] = RingPoint(center, ring[i], last);
            }

            AddFace(face, color);
        }

        for (var k = 0; k + 1 < profile.Length; k++)
        {
            var top = profile[k];
            var bottom = profile[k + 1];
            for (var i = 0; i < segments; i++)
            {
                var j = (i + 1) % segments;
                var b0 = RingPoint(center, ring[i], bottom);
                var b1 = RingPoint(center, ring[j], bottom);
                var t0 = RingPoint(center, ring[i], top);
                var t1 = RingPoint(center, ring[j], top);
                if (top.X <= 0f)
                {
                    AddFace([b0, b1, t0], color);
                }
                else if (bottom.X <= 0f)
                {
                    AddFace([b0, t1, t0], color);
                }
                else
                {
                    AddFace([b0, b1, t1, t0], color);
                }
            }
        }

        return this;
    }

    /// <summary>
    /// Triangular prism: the triangle lies in the YZ plane (base at the bottom, ridge on top) and runs along X.
    /// <paramref name="ridge"/> places the ridge from the -Z edge (0) to the +Z edge (1); 0.5 is a gable roof.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color color, float ridge = 0.5f)
    {
        var h = size * 0.5f;
        var ridgeZ = -h.Z + (Math.Clamp(ridge, 0f, 1f) * size.Z);
        ReadOnlySpan<Vector3> profile =
        [
            center + new Vector3(-h.X, -h.Y, -h.Z),
            center + new Vector3(-h.X, -h.Y, h.Z),
            center + new Vector3(-h.X, h.Y, ridgeZ),
        ];
        AddConvexPrism(profile, new Vector3(size.X, 0f, 0f), color);
        return this;
    }

    /// <summary>
    /// Extrudes a convex outline (XY offsets from <paramref name="center"/>, either winding) along Z,
    /// <paramref name="depth"/> deep and centred: barrier profiles, wing planforms, fins.
    /// </summary>
    public MeshBuilder AddPrism(Vector3 center, ReadOnlySpan<Vector2> outline, float depth, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outline.Length, 3, nameof(outline));
        Span<Vector3> front = outline.Length <= 64 ? stackalloc Vector3[outline.Length] : new Vector3[outline.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            front[i] = center + new Vector3(outline[i].X, outline[i].Y, -depth * 0.5f);
        }

        AddConvexPrism(front, new Vector3(0f, 0f, depth), color);
        return this;
    }

    /// <summary>
    /// Flat grid facing +Y, <paramref name="size"/> in XZ. With <paramref name="height"/>(x, z) in local
    /// offsets each cell becomes two faceted triangles, the classic low-poly terrain.
    /// </summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, int cellsX, int cellsZ, Color color, Func<float, float, float>? height = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        Vector3 At(int ix, int iz)
        {
            var x = (-0.5f + ((float)ix / cellsX)) * size.X;
            var z = (-0.5f + ((float)iz / cellsZ)) * size.Y;
            return center + new Vector3(x, height?.Invoke(x, z) ?? 0f, z);
        }

        for (var iz = 0; iz < cellsZ; iz++)
        {
            for (var ix = 0; ix < cellsX; ix++)
            {
                var near0 = At(ix, iz + 1);
                var near1 = At(ix + 1, iz + 1);
                var far1 = At(ix + 1, iz);
                var far0 = At(ix, iz);
                if (height is null)
                {
                    AddFace([near0, near1, far1, far0], color);
                }
                else
                {
                    AddFace([near0, near1, far1], color);
                    AddFace([near0, far1, far0], color);
                }
            }
        }

        return this;
    }

    /// <summary>
    /// Copies another mesh through <paramref name="transform"/> (then the current transform), keeping its
    /// normals (or smooth ones if it has none) and multiplying its colours by <paramref name="tint"/>.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Validate();
        var xf = new VertexTransform(transform * current.Matrix);
        var source = mesh.vertices;
        var sourceNormals = mesh.normals.Length == source.Length ? mesh.normals : Mesh.ComputeSmoothNormals(source, mesh.indices);
        var sourceColors = mesh.colors;
        var offset = positions.Count;
        for (var i = 0; i < source.Length; i++)
        {
            positions.Add(xf.Point(source[i]));
            normals.Add(xf.Normal(sourceNormals[i]));
            var c = sourceColors.Length == source.Length ? sourceColors[i] : Color32.white;
            colors.Add(tint is { } t ? c.Tinted(t) : c);
        }

        var tris = mesh.indices;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            indices.Add(offset + tris[t]);
            indices.Add(offset + (xf.Mirrors ? tris[t + 2] : tris[t + 1]));
            indices.Add(offset + (xf.Mirrors ? tris[t + 1] : tris[t + 2]));
        }

        return this;
    }

    /// <summary>Copies what was added into a new mesh. The builder keeps its contents.</summary>
    public Mesh Build(string name)
    {
        if (positions.Count > Mesh.MaxVertices)
        {
            throw new InvalidOperationException(
                $"'{name}' has {positions.Count} vertices, over the {Mesh.MaxVertices} a mesh can index; split it or use StaticMerger.");
        }

        var index = new ushort[indices.Count];
        for (var i = 0; i < index.Length; i++)
        {
            index[i] = (ushort)indices[i];
        }

        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            indices = index,
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 RingPoint(Vector3 center, Vector2 direction, Vector2 profile) =>
        center + new Vector3(direction.X * profile.X, profile.Y, direction.Y * profile.X);

    private void AddHexahedron(ReadOnlySpan<Vector3> c, Color color)
    {
        AddFace([c[1], c[3], c[7], c[5]], color); // +X
        AddFace([c[0], c[4], c[6], c[2]], color); // -X
        AddFace([c[2], c[6], c[7], c[3]], color); // +Y
        AddFace([c[0], c[1], c[5], c[4]], color); // -Y
        AddFace([c[4], c[5], c[7], c[6]], color); // +Z
        AddFace([c[0], c[2], c[3], c[1]], color); // -Z
    }

    /// <summary>Caps and sides of a convex prism, each oriented away from its centroid so either winding works.</summary>
    private void AddConvexPrism(ReadOnlySpan<Vector3> front, Vector3 extrude, Color color)
    {
        var n = front.Length;
        var centroid = Vector3.Zero;
        foreach (var p in front)
        {
            centroid += p;
        }

        centroid = (centroid / n) + (extrude * 0.5f);
        Span<Vector3> cap = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        front.CopyTo(cap);
        AddOutwardFace(cap, centroid, color);
        for (var i = 0; i < n; i++)
        {
            cap[i] = front[i] + extrude;
        }

        AddOutwardFace(cap, centroid, color);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            AddOutwardFace([front[i], front[j], front[j] + extrude, front[i] + extrude], centroid, color);
        }
    }

    private void AddOutwardFace(Span<Vector3> corners, Vector3 interior, Color color)
    {
        var normal = NewellNormal(corners);
        var faceCenter = Vector3.Zero;
        foreach (var p in corners)
        {
            faceCenter += p;
        }

        if (Vector3.Dot(normal, (faceCenter / corners.Length) - interior) < 0f)
        {
            corners.Reverse();
        }

        AddFace(corners, color);
    }

    /// <summary>The one place vertices are emitted: transform, flat normal, fan triangulation.</summary>
    private void AddFace(ReadOnlySpan<Vector3> input, Color color)
    {
        // Collapsed edges (a cone tip, a tapered box to a point) would leave zero-area triangles.
        Span<Vector3> unique = input.Length <= 64 ? stackalloc Vector3[input.Length] : new Vector3[input.Length];
        var count = 0;
        for (var i = 0; i < input.Length; i++)
        {
            if (count == 0 || input[i] != unique[count - 1])
            {
                unique[count++] = input[i];
            }
        }

        while (count > 1 && unique[count - 1] == unique[0])
        {
            count--;
        }

        if (count < 3)
        {
            return;
        }

        ReadOnlySpan<Vector3> corners = unique[..count];
        var normal = NewellNormal(corners);
        var lengthSquared = normal.LengthSquared();
        if (!(lengthSquared > DegenerateArea))
        {
            return;
        }

        var worldNormal = current.Normal(normal / MathF.Sqrt(lengthSquared));
        var rgba = Color32.FromColor(color);
        var start = positions.Count;
        foreach (var p in corners)
        {
            positions.Add(current.Point(p));
            normals.Add(worldNormal);
            colors.Add(rgba);
        }

        for (var i = 1; i + 1 < corners.Length; i++)
        {
            indices.Add(start);
            indices.Add(start + (current.Mirrors ? i + 1 : i));
            indices.Add(start + (current.Mirrors ? i : i + 1));
        }
    }

    /// <summary>Area-weighted polygon normal; robust for slightly non-planar quads.</summary>
    private static Vector3 NewellNormal(ReadOnlySpan<Vector3> corners)
    {
        var n = Vector3.Zero;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }

        return n * 0.5f;
    }

    /// <summary>Pops the transform it was created with; disposing twice or out of order throws.</summary>
    public readonly struct TransformScope : IDisposable, IEquatable<TransformScope>
    {
        private readonly MeshBuilder? builder;
        private readonly int depth;

        internal TransformScope(MeshBuilder builder, int depth)
        {
            this.builder = builder;
            this.depth = depth;
        }

        public void Dispose()
        {
            if (builder is null)
            {
                return;
            }

            if (builder.transforms.Count != depth)
            {
                throw new InvalidOperationException("Transform scopes must be disposed innermost first, once each.");
            }

            builder.PopTransform();
        }

        public bool Equals(TransformScope other) => ReferenceEquals(builder, other.builder) && depth == other.depth;

        public override bool Equals(object? obj) => obj is TransformScope other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(builder, depth);

        public static bool operator ==(TransformScope left, TransformScope right) => left.Equals(right);

        public static bool operator !=(TransformScope left, TransformScope right) => !left.Equals(right);
    }
}
