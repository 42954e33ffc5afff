using System.Numerics;

namespace SkyMech.Engine;

/// <summary>A position matrix with its normal matrix and handedness, computed once per transform.</summary>
internal readonly struct VertexTransform
{
    public readonly Matrix4x4 Matrix;
    public readonly Matrix4x4 NormalMatrix;

    /// <summary>True when the transform mirrors, so triangle order must be reversed to stay front-facing.</summary>
    public readonly bool Mirrors;

    public VertexTransform(Matrix4x4 matrix)
    {
        Matrix = matrix;
        var det = Determinant3(matrix);
        Mirrors = det < 0f;
        if (det != 0f && Matrix4x4.Invert(matrix, out var inverse))
        {
            NormalMatrix = Matrix4x4.Transpose(inverse);
        }
        else
        {
            // A flattening transform has no inverse; the cofactor matrix still gives the surviving directions.
            NormalMatrix = Cofactor3(matrix);
        }
    }

    public static VertexTransform Identity { get; } = new(Matrix4x4.Identity);

    public Vector3 Point(Vector3 p) => Vector3.Transform(p, Matrix);

    /// <summary>Transformed unit normal; falls back to the input when the transform crushes it.</summary>
    public Vector3 Normal(Vector3 n)
    {
        var t = Vector3.TransformNormal(n, NormalMatrix);
        var lengthSquared = t.LengthSquared();
        if (!(lengthSquared > 1e-24f) || !float.IsFinite(lengthSquared))
        {
            return n;
        }

        return t / MathF.Sqrt(lengthSquared);
    }

    private static float Determinant3(in Matrix4x4 m) =>
        (m.M11 * ((m.M22 * m.M33) - (m.M23 * m.M32)))
        - (m.M12 * ((m.M21 * m.M33) - (m.M23 * m.M31)))
        + (m.M13 * ((m.M21 * m.M32) - (m.M22 * m.M31)));

    private static Matrix4x4 Cofactor3(in Matrix4x4 m)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var c0 = Vector3.Cross(r1, r2);
        var c1 = Vector3.Cross(r2, r0);
        var c2 = Vector3.Cross(r0, r1);
        return new Matrix4x4(
            c0.X, c0.Y, c0.Z, 0f,
            c1.X, c1.Y, c1.Z, 0f,
            c2.X, c2.Y, c2.Z, 0f,
            0f, 0f, 0f, 1f);
    }
}
