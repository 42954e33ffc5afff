using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// A frame's immediate cubes, spheres and streaks turned into two flat-shaded triangle lists in GL space, one lit and one
/// unlit, so each goes to the GPU as one buffer update and one draw instead of a draw per shape. Shapes wholly out
/// of view are skipped, and spheres a few pixels across get a coarser tessellation. Buffers only grow, so a steady
/// frame allocates nothing. Lines are left to the caller.
/// </summary>
internal sealed class ShapeBatch
{
    /// <summary>Spheres whose radius covers fewer pixels than this on screen use the coarse tessellation.</summary>
    public const float CoarseBelowPixels = 10f;

    /// <summary>Below this many pixels of radius a sphere uses the middle tessellation, above it the fine one.</summary>
    public const float FineFromPixels = 40f;

    // Software GL shades vertices on one thread: a puff a few pixels across needs no 336 of them.
    private static readonly FacetedSphere Fine = FacetedSphere.Build(8, 8);
    private static readonly FacetedSphere Middle = FacetedSphere.Build(6, 6);
    private static readonly FacetedSphere Coarse = FacetedSphere.Build(4, 6);
    private static readonly (Vector3[] Corners, Vector3[] Normals) Box = BuildCube();

    public ShapeBatch()
    {
        Lit = new Buffer(true);
        Unlit = new Buffer(false);
    }

    /// <summary>Opaque shapes for the scene's lighting: positions, normals and colours (alpha 255).</summary>
    public Buffer Lit { get; }

    /// <summary>Shapes in their own colour, alpha included, in the order they were pushed.</summary>
    public Buffer Unlit { get; }

    /// <summary>Shapes left out because they were wholly outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Shapes written into either buffer.</summary>
    public int Shapes { get; private set; }

    public static int FineSphereVertices => Fine.Corners.Length;

    public static int MiddleSphereVertices => Middle.Corners.Length;

    public static int CoarseSphereVertices => Coarse.Corners.Length;

    public void Build(ReadOnlySpan<DrawItem> items, in CameraView view)
    {
        Lit.Clear();
        Unlit.Clear();
        Culled = Shapes = 0;

        // Pixels per metre of radius at one metre's distance.
        float pixelScale = view.Height * 0.5f / view.TanHalfY;
        foreach (ref readonly var item in items)
        {
            if (item.Shape == DrawShape.Line)
            {
                continue;
            }

            if (item.Shape == DrawShape.Streak)
            {
                if (AddStreak(item, view))
                {
                    Shapes++;
                }
                else
                {
                    Culled++;
                }

                continue;
            }

            var target = item.Lit ? Lit : Unlit;
            var color = item.Lit ? new Color32(item.Color.r, item.Color.g, item.Color.b, 255) : item.Color;
            if (item.Shape == DrawShape.Cube)
            {
                var half = item.Size * 0.5f;
                if (!view.IsSphereVisible(item.Position, half.Length()))
                {
                    Culled++;
                    continue;
                }

                target.Add(Box.Corners, Box.Normals, 1, GlSpace.Mirror(item.Position), half, color);
            }
            else
            {
                float radius = item.Size.X;
                if (!view.IsSphereVisible(item.Position, radius))
                {
                    Culled++;
                    continue;
                }

                float distance = MathF.Max(Vector3.Distance(item.Position, view.Position), view.Near);
                float pixels = radius * pixelScale / distance;
                var sphere = pixels < CoarseBelowPixels ? Coarse : pixels < FineFromPixels ? Middle : Fine;
                target.Add(sphere.Corners, sphere.Normals, 3, GlSpace.Mirror(item.Position), new Vector3(radius), color);
            }

            Shapes++;
        }
    }

    /// <summary>A tracer's camera-facing band into the unlit list, seen from either side, its colour fading head to tail.</summary>
    private bool AddStreak(in DrawItem item, in CameraView view)
    {
        Span<Vector3> q = stackalloc Vector3[4];
        if (!StreakQuad.Corners(view, item.Position, item.End, item.Size.X, q))
        {
            return false;
        }

        var a = GlSpace.Mirror(q[0]);
        var b = GlSpace.Mirror(q[1]);
        var c = GlSpace.Mirror(q[2]);
        var d = GlSpace.Mirror(q[3]);
        Color32 head = item.Color, tail = item.EndColor;
        Unlit.AddTriangle(a, head, b, head, c, tail);
        Unlit.AddTriangle(a, head, c, tail, d, tail);
        Unlit.AddTriangle(a, head, c, tail, b, head);
        Unlit.AddTriangle(a, head, d, tail, c, tail);
        return true;
    }

    /// <summary>One growing triangle list: xyz positions, xyz normals (lit only) and RGBA bytes per vertex.</summary>
    public sealed class Buffer
    {
        private readonly bool withNormals;
        private float[] positions = new float[3 * 1024];
        private float[] normals;
        private byte[] colors = new byte[4 * 1024];

        internal Buffer(bool withNormals)
        {
            this.withNormals = withNormals;
            normals = withNormals ? new float[3 * 1024] : Array.Empty<float>();
        }

        public int VertexCount { get; private set; }

        /// <summary>Grows whenever the arrays are replaced, so a GPU copy sized from them knows to follow.</summary>
        public int Capacity => positions.Length / 3;

        public ReadOnlySpan<float> Positions => positions.AsSpan(0, VertexCount * 3);

        /// <summary>Empty for the unlit list.</summary>
        public ReadOnlySpan<float> Normals => withNormals ? normals.AsSpan(0, VertexCount * 3) : ReadOnlySpan<float>.Empty;

        public ReadOnlySpan<byte> Colors => colors.AsSpan(0, VertexCount * 4);

        internal void Clear() => VertexCount = 0;

        /// <summary>
        /// Appends a unit shape scaled per axis and moved to a GL-space centre. The unit shape is symmetric, so
        /// mirroring the centre is mirroring the shape; one normal serves <paramref name="perNormal"/> corners.
        /// </summary>
        internal void Add(Vector3[] corners, Vector3[] unitNormals, int perNormal, Vector3 center, Vector3 scale, Color32 color)
        {
            int start = VertexCount;
            Reserve(start + corners.Length);
            var p = positions.AsSpan(start * 3, corners.Length * 3);
            var c = colors.AsSpan(start * 4, corners.Length * 4);
            for (int i = 0; i < corners.Length; i++)
            {
                var v = center + (corners[i] * scale);
                p[i * 3] = v.X;
                p[(i * 3) + 1] = v.Y;
                p[(i * 3) + 2] = v.Z;
                c[i * 4] = color.r;
                c[(i * 4) + 1] = color.g;
                c[(i * 4) + 2] = color.b;
                c[(i * 4) + 3] = color.a;
            }

            if (withNormals)
            {
                var n = normals.AsSpan(start * 3, corners.Length * 3);
                for (int i = 0; i < corners.Length; i++)
                {
                    var u = unitNormals[i / perNormal];
                    n[i * 3] = u.X;
                    n[(i * 3) + 1] = u.Y;
                    n[(i * 3) + 2] = u.Z;
                }
            }

            VertexCount = start + corners.Length;
        }

        /// <summary>Appends one triangle with a colour per corner (unlit shapes: no normals).</summary>
        internal void AddTriangle(Vector3 a, Color32 ca, Vector3 b, Color32 cb, Vector3 c, Color32 cc)
        {
            int start = VertexCount;
            Reserve(start + 3);
            Put(start, a, ca);
            Put(start + 1, b, cb);
            Put(start + 2, c, cc);
            if (withNormals)
            {
                normals.AsSpan(start * 3, 9).Clear();
            }

            VertexCount = start + 3;
        }

        private void Put(int vertex, Vector3 v, Color32 color)
        {
            positions[vertex * 3] = v.X;
            positions[(vertex * 3) + 1] = v.Y;
            positions[(vertex * 3) + 2] = v.Z;
            colors[vertex * 4] = color.r;
            colors[(vertex * 4) + 1] = color.g;
            colors[(vertex * 4) + 2] = color.b;
            colors[(vertex * 4) + 3] = color.a;
        }

        private void Reserve(int vertices)
        {
            if (vertices <= Capacity)
            {
                return;
            }

            int capacity = Math.Max(vertices, Capacity * 2);
            Array.Resize(ref positions, capacity * 3);
            Array.Resize(ref colors, capacity * 4);
            if (withNormals)
            {
                Array.Resize(ref normals, capacity * 3);
            }
        }
    }

    /// <summary>Unit sphere as a flat-shaded triangle list, counter-clockwise seen from outside (GL space).</summary>
    private sealed record FacetedSphere(Vector3[] Corners, Vector3[] Normals)
    {
        public static FacetedSphere Build(int rings, int segments)
        {
            var corners = new List<Vector3>();
            var normals = new List<Vector3>();
            Vector3 At(int ring, int seg)
            {
                float phi = MathF.PI * ring / rings;
                float theta = MathF.Tau * seg / segments;
                return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            }

            void Triangle(Vector3 a, Vector3 b, Vector3 c)
            {
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-12f)
                {
                    return;
                }

                if (Vector3.Dot(n, a + b + c) < 0f)
                {
                    (b, c) = (c, b);
                    n = -n;
                }

                corners.Add(a);
                corners.Add(b);
                corners.Add(c);
                normals.Add(Vector3.Normalize(n));
            }

            for (int k = 0; k < rings; k++)
            {
                for (int i = 0; i < segments; i++)
                {
                    var a = At(k, i);
                    var b = At(k, i + 1);
                    var c = At(k + 1, i);
                    var d = At(k + 1, i + 1);
                    Triangle(a, c, d);
                    Triangle(a, d, b);
                }
            }

            return new FacetedSphere(corners.ToArray(), normals.ToArray());
        }
    }

    /// <summary>Cube of half-size 1 with one normal per corner, counter-clockwise seen from outside (GL space).</summary>
    private static (Vector3[] Corners, Vector3[] Normals) BuildCube()
    {
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var side = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var u = Vector3.Cross(side, n);
            var v = Vector3.Cross(n, u);
            var a = n - u - v;
            var b = n + u - v;
            var c = n + u + v;
            var d = n - u + v;
            foreach (var corner in new[] { a, b, c, a, c, d })
            {
                corners.Add(corner);
                normals.Add(n);
            }
        }

        return (corners.ToArray(), normals.ToArray());
    }
}
