/*
 * Reduces a capsule to a world-space segment between its two cap centers plus a radius. The
 * setters only store values and call Invalidate; BuildShape does the work when the base class next
 * needs the shape.
 */
using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> is end to end including the caps, along the
/// local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 localCenter;
    private float localRadius = 0.5f;
    private float localHeight = 2f;
    private int axis = 1;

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

    public float height
    {
        get => localHeight;
        set
        {
            localHeight = value;
            Invalidate();
        }
    }

    public int direction
    {
        get => axis;
        set
        {
            // Checked before storing, because BuildShape uses the axis as an index into the scale
            // vector.
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            }

            axis = value;
            Invalidate();
        }
    }

    private protected override WorldShape BuildShape()
    {
        var t = transform;
        var s = AbsScale(t);
        float along = s[axis];
        // The larger of the two cross-axis scales keeps the section round; for axis 1 the indices
        // are 2 and 0.
        float across = MathF.Max(s[(axis + 1) % 3], s[(axis + 2) % 3]);
        float r = MathF.Abs(localRadius) * across;
        // Never below the radius, so the offset cannot turn negative. At scale 1, height 2 and
        // radius 0.5 put the cap centers 0.5 from the middle; height 0.5 puts both at the middle,
        // leaving a sphere.
        float half = MathF.Max(MathF.Abs(localHeight) * along * 0.5f, r);
        var unit = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        var offset = Vector3.Transform(unit, t.rotation) * (half - r);
        var c = t.TransformPoint(localCenter);
        return WorldShape.Capsule(c - offset, c + offset, r);
    }
}
