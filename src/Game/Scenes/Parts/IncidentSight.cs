using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The solid boxes of a built world, read before the world is switched on (so before physics knows them): what
/// an incident's camera can see from where, while the incident is still being set.
/// </summary>
internal sealed class IncidentSight
{
    private readonly List<(Matrix4x4 ToLocal, Vector3 Center, Vector3 Half)> boxes = new();

    public IncidentSight(GameObject world)
    {
        foreach (var box in world.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (!box.isTrigger)
            {
                boxes.Add((box.transform.worldToLocalMatrix, box.center, box.size * 0.5f));
            }
        }
    }

    /// <summary>The point lies within <paramref name="margin"/> metres of a solid box (or below the ground).</summary>
    public bool Inside(Vector3 point, float margin)
    {
        if (point.Y < margin)
        {
            return true;
        }

        foreach (var (toLocal, center, half) in boxes)
        {
            var q = Vector3.Abs(Vector3.Transform(point, toLocal) - center);
            if (q.X <= half.X + margin && q.Y <= half.Y + margin && q.Z <= half.Z + margin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A solid box stands between the two points.</summary>
    public bool Blocked(Vector3 from, Vector3 to)
    {
        foreach (var (toLocal, center, half) in boxes)
        {
            if (Crosses(Vector3.Transform(from, toLocal) - center, Vector3.Transform(to, toLocal) - center, half))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Slab test of the segment a-b against the box of half-extents <paramref name="half"/> round the origin.</summary>
    private static bool Crosses(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis], step = d[axis], h = half[axis];
            if (MathF.Abs(step) < 1e-6f)
            {
                if (MathF.Abs(start) > h)
                {
                    return false;
                }

                continue;
            }

            float t1 = (-h - start) / step, t2 = (h - start) / step;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }
}
