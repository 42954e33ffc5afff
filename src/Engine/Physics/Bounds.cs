/*
 * Stores a box as its two corners and derives center, size and extents from them on demand. The
 * constructor and FromMinMax both order the corners, and the containment, overlap and clamping
 * tests rely on min not exceeding max.
 */
using System.Numerics;

namespace SkyMech.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        // Abs keeps the corners ordered for a negative size: center 0 and size -4 give -2 to 2.
        var e = Vector3.Abs(size) * 0.5f;
        min = center - e;
        max = center + e;
    }

    public Vector3 min { get; private init; }

    public Vector3 max { get; private init; }

    public Vector3 center => (min + max) * 0.5f;

    public Vector3 size => max - min;

    public Vector3 extents => (max - min) * 0.5f;

    /// <summary>
    /// Sorts per axis, so the two corners may arrive swapped.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) =>
        new() { min = Vector3.Min(min, max), max = Vector3.Max(min, max) };

    public bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X &&
        point.Y >= min.Y && point.Y <= max.Y &&
        point.Z >= min.Z && point.Z <= max.Z;

    public bool Intersects(Bounds other) =>
        min.X <= other.max.X && max.X >= other.min.X &&
        min.Y <= other.max.Y && max.Y >= other.min.Y &&
        min.Z <= other.max.Z && max.Z >= other.min.Z;

    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    public float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>
    /// Returns a new box. Growing from a default value keeps the origin inside, since both its
    /// corners are zero.
    /// </summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));

    /// <summary>Grows the box by <paramref name="amount"/> in total along every axis (half on each side).</summary>
    public Bounds Expand(float amount)
    {
        // An amount of 2 moves each face out by 1, so a side of 4 becomes 6.
        var h = new Vector3(amount * 0.5f);
        return FromMinMax(min - h, max + h);
    }

    /// <summary>Distance along a ray to the box; zero when the origin is inside.</summary>
    public bool IntersectRay(Vector3 origin, Vector3 direction, out float distance)
    {
        // Unit length makes the distance come out in world units; a zero vector is passed on as it
        // is because normalizing it would give NaN.
        var d = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : direction;
        return ShapeMath.RayAabb(origin, d, min, max, float.PositiveInfinity, out distance);
    }
}
