/*
 * Turns a local center and size into an oriented world box, which the base class caches and
 * rebuilds after a setter calls Invalidate or the transform changes.
 */
using System.Numerics;

namespace SkyMech.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 localCenter;
    private Vector3 localSize = Vector3.One;

    public Vector3 center
    {
        get => localCenter;
        set
        {
            localCenter = value;
            Invalidate();
        }
    }

    public Vector3 size
    {
        get => localSize;
        set
        {
            localSize = value;
            Invalidate();
        }
    }

    private protected override WorldShape BuildShape()
    {
        var t = transform;
        // Half extents stay non-negative under mirrored scale: size 2 at scale -3 gives 3.
        var half = Vector3.Abs(localSize) * 0.5f * AbsScale(t);
        return WorldShape.Box(t.TransformPoint(localCenter), t.rotation, half);
    }
}
