/*
 * Turns a local centre and radius into a world-space sphere: the setters store the value and then
 * call Invalidate, and BuildShape combines both fields with the transform.
 */
using System.Numerics;

namespace SkyMech.Engine;

/// <summary>A sphere around <see cref="center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 localCenter;
    private float localRadius = 0.5f;

    public Vector3 center
    {
        get => localCenter;
        set
        {
            localCenter = value;
            Invalidate();
        }
    }

    public float radius
    {
        get => localRadius;
        set
        {
            localRadius = value;
            Invalidate();
        }
    }

    private protected override WorldShape BuildShape()
    {
        var t = transform;
        var s = AbsScale(t);
        float scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // Abs gives a negative radius the same size; radius 0.5 under scale (1, 3, 2) becomes 1.5.
        return WorldShape.Sphere(t.TransformPoint(localCenter), MathF.Abs(localRadius) * scale);
    }
}
