/*
 * Answers collision questions about spheres, oriented boxes and capsules held as WorldShape
 * values: penetration depth with a push-out direction, nearest points, ray hits and swept-sphere
 * hits. The WorldShape factories fill in the fields, and the ShapeMath entry points then branch on
 * Kind. Spheres and capsules are handled as segments with a radius, while boxes use clamping in
 * box space or separating-axis tests that share TryAxis. SphereCast grows the target by the cast
 * radius and reuses the ray tests. No state is kept between calls, and ray directions must be unit
 * length for t to be a distance.
 */
using System.Numerics;

namespace SkyMech.Engine;

internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>A collider's shape in world space, rebuilt only when its transform or settings change.</summary>
internal struct WorldShape
{
    /// <summary>
    /// Decides which other fields count: Half stays zero for spheres and capsules, Radius stays
    /// zero for boxes.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// The axes are perpendicular and of unit length, which lets ToLocal undo the rotation with
    /// plain dot products.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Box half extents along its axes.</summary>
    public Vector3 Half;

    /// <summary>Capsule segment ends (both the centre for a sphere).</summary>
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            P0 = center,
            P1 = center,
            Radius = radius,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Min = center - r,
            Max = center + r,
        };
    }

    /// <summary>
    /// The rotation has to be a unit quaternion, or the axes and the projections onto them would be
    /// scaled.
    /// </summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Each world extent adds up what the three rotated half edges contribute. Half extents of
        // 1 turned 45 degrees about Z reach 0.707 + 0.707 = 1.414 along X and Y, and still 1 along
        // Z.
        var e = (Vector3.Abs(ax) * half.X) + (Vector3.Abs(ay) * half.Y) + (Vector3.Abs(az) * half.Z);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            P0 = center,
            P1 = center,
            Min = center - e,
            Max = center + e,
        };
    }

    /// <summary>
    /// Coinciding ends are allowed and act as a sphere. Center must be the midpoint, because
    /// CapsuleBox measures half the segment to either side of it.
    /// </summary>
    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    public readonly Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };
}

/// <summary>Closest points, penetration and ray tests for spheres, oriented boxes and capsules.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with squared lengths, so it treats lengths under about 1e-6 as zero.
    /// </summary>
    private const float Tiny = 1e-12f;

    // Edge axes must beat a face axis by this much, so resting boxes keep a face normal.
    private const float EdgeBias = 1e-4f;

    /// <summary>
    /// Bounds that touch or lie up to margin apart pass: a gap of 0.05 passes with a margin of 0.1
    /// and fails with 0.01. A larger gap on one axis is enough to reject the pair.
    /// </summary>
    public static bool AabbOverlap(in WorldShape a, in WorldShape b, float margin) =>
        a.Min.X <= b.Max.X + margin && a.Max.X + margin >= b.Min.X &&
        a.Min.Y <= b.Max.Y + margin && a.Max.Y + margin >= b.Min.Y &&
        a.Min.Z <= b.Max.Z + margin && a.Max.Z + margin >= b.Min.Z;

    /// <summary>
    /// Rotates only: a direction goes in as it is, a point needs the box centre subtracted first.
    /// </summary>
    public static Vector3 ToLocal(in WorldShape box, Vector3 v) =>
        new(Vector3.Dot(v, box.AxisX), Vector3.Dot(v, box.AxisY), Vector3.Dot(v, box.AxisZ));

    public static Vector3 FromLocal(in WorldShape box, Vector3 l) =>
        box.Center + (box.AxisX * l.X) + (box.AxisY * l.Y) + (box.AxisZ * l.Z);

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Coinciding ends would make the division below 0 / 0, so the segment is taken as the
        // point a.
        if (len2 < Tiny)
        {
            return a;
        }

        // The projection is a fraction of the segment, clamped to stay between the ends. On one
        // axis with a = 0, b = 4 and p = 6, 24 / 16 = 1.5 becomes 1, which gives b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>
    /// Finds the fractions s and t, each held to 0..1, that bring the two points nearest. Segments
    /// without length are sorted out first so that a and e are not used as zero divisors.
    /// </summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = (a * e) - (b * b);
                // denom falls to zero as the segments become parallel, where many pairs can be
                // equally near, so s starts at 0 and t follows from it. Scaling the limit by a * e
                // makes it depend on the angle, not on the lengths.
                s = denom > 1e-9f * a * e ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                // The best t for the chosen s. If it lies off the second segment it is pinned to
                // that end and s is solved again, because the earlier s matched a point that is
                // not on the segment.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>
    /// Clamping in box space moves only the coordinates that stick out: with half extents of 1,
    /// local (3, 0.5, 0) becomes (1, 0.5, 0). A point on the surface is unchanged and counts as
    /// inside.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p, out bool inside)
    {
        var l = ToLocal(box, p - box.Center);
        var c = Vector3.Clamp(l, -box.Half, box.Half);
        inside = c == l;
        return FromLocal(box, c);
    }

    /// <summary>The nearest point of the solid shape; the point itself when it is inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return ClosestOnBox(s, p, out _);
            default:
                var q = s.Kind == ShapeKind.Sphere ? s.Center : ClosestOnSegment(p, s.P0, s.P1);
                var d = p - q;
                float d2 = d.LengthSquared();
                // A point outside is pulled back towards q until it is one radius away. The first
                // branch also takes d2 = 0, so the square root is not a zero divisor.
                return d2 <= s.Radius * s.Radius ? p : q + (d * (s.Radius / MathF.Sqrt(d2)));
        }
    }

    public static float DistanceSquared(in WorldShape s, Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(s, p));

    /// <summary>
    /// A box reaches below its centre by its half extents projected on Y. For round shapes the
    /// lower segment end decides, and a sphere has both ends at its centre.
    /// </summary>
    public static float LowestY(in WorldShape s) => s.Kind switch
    {
        ShapeKind.Box => s.Center.Y - ((MathF.Abs(s.AxisX.Y) * s.Half.X) + (MathF.Abs(s.AxisY.Y) * s.Half.Y) + (MathF.Abs(s.AxisZ.Y) * s.Half.Z)),
        _ => MathF.Min(s.P0.Y, s.P1.Y) - s.Radius,
    };

    /// <summary>
    /// How deep <paramref name="a"/> sinks into <paramref name="b"/> (negative: the gap between them) and the
    /// unit direction that moves <paramref name="a"/> out.
    /// </summary>
    public static float Penetration(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        float depth;
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Box, ShapeKind.Box):
                return BoxBox(a, b, out normal);
            case (ShapeKind.Box, ShapeKind.Sphere):
                depth = SphereBox(b.Center, b.Radius, a, out normal, out _);
                // SphereBox returns the way out for the sphere, but here the box is the shape to
                // move, so the direction is reversed.
                normal = -normal;
                return depth;
            case (ShapeKind.Box, ShapeKind.Capsule):
                depth = CapsuleBox(b, a, out normal);
                normal = -normal;
                return depth;
            case (ShapeKind.Sphere, ShapeKind.Box):
                return SphereBox(a.Center, a.Radius, b, out normal, out _);
            case (ShapeKind.Capsule, ShapeKind.Box):
                return CapsuleBox(a, b, out normal);
            default:
                // Sphere and capsule are both "points within a radius of a segment".
                ClosestBetweenSegments(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
                return SphereSphere(ca, a.Radius, cb, b.Radius, out normal);
        }
    }

    public static float SphereSphere(Vector3 p, float rp, Vector3 q, float rq, out Vector3 normal)
    {
        var d = p - q;
        float dist = d.Length();
        // Centres that nearly coincide give no direction to normalise, so up is chosen and the
        // depth is about rp + rq.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return rp + rq - dist;
    }

    public static float SphereBox(Vector3 p, float r, in WorldShape box, out Vector3 normal, out bool centreInside)
    {
        var l = ToLocal(box, p - box.Center);
        var h = box.Half;
        // What clamping removes is the offset from the box to the centre. A radius of 0.5 with the
        // centre 0.3 outside gives a depth of 0.2; 0.7 outside gives -0.2, a gap.
        var diff = l - Vector3.Clamp(l, -h, h);
        float d2 = diff.LengthSquared();
        if (d2 > Tiny)
        {
            centreInside = false;
            float dist = MathF.Sqrt(d2);
            var ln = diff / dist;
            normal = (box.AxisX * ln.X) + (box.AxisY * ln.Y) + (box.AxisZ * ln.Z);
            return r - dist;
        }

        // The centre is inside: leave through the nearest face, preferring up on a tie.
        centreInside = true;
        // The distance left to the nearer face on each axis. The sphere has to travel that far
        // plus its radius to clear the box: 0.1 below the top face with r = 0.5 gives 0.6.
        float dx = h.X - MathF.Abs(l.X);
        float dy = h.Y - MathF.Abs(l.Y);
        float dz = h.Z - MathF.Abs(l.Z);
        if (dy <= dx && dy <= dz)
        {
            normal = l.Y < 0f ? -box.AxisY : box.AxisY;
            return r + dy;
        }

        if (dx <= dz)
        {
            normal = l.X < 0f ? -box.AxisX : box.AxisX;
            return r + dx;
        }

        normal = l.Z < 0f ? -box.AxisZ : box.AxisZ;
        return r + dz;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be unit length.
    /// </summary>
    public static float BoxRadius(in WorldShape box, Vector3 axis) =>
        (MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X) +
        (MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y) +
        (MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z);

    /// <summary>
    /// Separating-axis test over 15 axes: three face directions of each box and nine cross products
    /// of their edges. It does not stop at the first gap, because the gap is returned as a negative
    /// depth; best ends as the smallest overlap found, with its axis as the normal.
    /// </summary>
    public static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal)
    {
        var d = a.Center - b.Center;
        float best = float.PositiveInfinity;
        normal = Vector3.UnitY;
        // The faces of b go first. TryAxis replaces only on a strictly smaller overlap, so a tie
        // keeps the normal on a face of b.
        for (int i = 0; i < 3; i++)
        {
            var axis = b.Axis(i);
            TryAxis(axis, d, BoxRadius(a, axis), b.Half[i], false, ref best, ref normal);
        }

        for (int i = 0; i < 3; i++)
        {
            var axis = a.Axis(i);
            TryAxis(axis, d, a.Half[i], BoxRadius(b, axis), false, ref best, ref normal);
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len2 = axis.LengthSquared();
                // Nearly parallel edges give a product too short to normalise, and the face axes
                // already cover that case.
                if (len2 < 1e-8f)
                {
                    continue;
                }

                axis /= MathF.Sqrt(len2);
                TryAxis(axis, d, BoxRadius(a, axis), BoxRadius(b, axis), true, ref best, ref normal);
            }
        }

        return best;
    }

    public static float CapsuleBox(in WorldShape cap, in WorldShape box, out Vector3 normal)
    {
        // The segment point nearest the box is first tested as a sphere, which settles contacts
        // where only the rounded skin touches. Once the segment itself enters, one point cannot
        // tell how far the whole capsule must move, so the axes are searched.
        float t = NearestOnSegmentToBox(cap.P0, cap.P1, box);
        var p = Vector3.Lerp(cap.P0, cap.P1, t);
        float depth = SphereBox(p, cap.Radius, box, out normal, out bool inside);
        if (!inside)
        {
            return depth;
        }

        // The segment itself crosses the box: separate along the best face or edge axis.
        var seg = cap.P1 - cap.P0;
        var d = cap.Center - box.Center;
        // Starting at infinity makes the first axis overwrite the normal that SphereBox left for
        // the single point.
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            // The capsule reaches half its projected segment plus the radius to each side of its
            // centre: length 2 along the axis with radius 0.5 gives 1.5.
            TryAxis(axis, d, (MathF.Abs(Vector3.Dot(seg, axis)) * 0.5f) + cap.Radius, box.Half[i], false, ref best, ref normal);
        }

        float segLen2 = seg.LengthSquared();
        // A segment without length has no direction to cross with the box edges, so the face axes
        // decide alone.
        if (segLen2 > Tiny)
        {
            var u = seg / MathF.Sqrt(segLen2);
            for (int i = 0; i < 3; i++)
            {
                var axis = Vector3.Cross(u, box.Axis(i));
                float len2 = axis.LengthSquared();
                if (len2 < 1e-8f)
                {
                    continue;
                }

                axis /= MathF.Sqrt(len2);
                TryAxis(axis, d, (MathF.Abs(Vector3.Dot(seg, axis)) * 0.5f) + cap.Radius, BoxRadius(box, axis), true, ref best, ref normal);
            }
        }

        return best;
    }

    /// <summary>Parameter of the segment point nearest the box (the distance is convex along the segment).</summary>
    public static float NearestOnSegmentToBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        if (Vector3.DistanceSquared(a, b) < Tiny)
        {
            return 0f;
        }

        // Golden-section search. As 1 - g equals g * g, one probe can be reused in each shorter
        // interval: from 0.382 and 0.618, keeping the lower part gives hi = 0.618, x2 = 0.382 and
        // a new x1 = 0.236, so a pass costs one distance.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - (g * (hi - lo));
        float x2 = lo + (g * (hi - lo));
        float f1 = BoxDistSq(box, Vector3.Lerp(a, b, x1));
        float f2 = BoxDistSq(box, Vector3.Lerp(a, b, x2));
        // 36 passes narrow the interval to about 3e-8 of the segment, close to the resolution of a
        // float.
        for (int i = 0; i < 36; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (g * (hi - lo));
                f1 = BoxDistSq(box, Vector3.Lerp(a, b, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (g * (hi - lo));
                f2 = BoxDistSq(box, Vector3.Lerp(a, b, x2));
            }
        }

        float t = (lo + hi) * 0.5f;
        float ft = BoxDistSq(box, Vector3.Lerp(a, b, t));
        float f0 = BoxDistSq(box, a);
        float fEnd = BoxDistSq(box, b);
        // The search approaches an end without reaching it, so both ends are measured directly and
        // win when strictly nearer.
        if (f0 < ft && f0 <= fEnd)
        {
            return 0f;
        }

        return fEnd < ft ? 1f : t;
    }

    // ---- rays (direction is unit length; a ray that starts inside a shape does not hit it) ----

    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (RaySphere(origin, dir, s.Center, s.Radius, out t))
                {
                    normal = Vector3.Normalize(origin + (dir * t) - s.Center);
                    return true;
                }

                normal = default;
                return false;
            case ShapeKind.Box:
                return RayBox(origin, dir, s, s.Half, out t, out normal);
            default:
                // RayCapsule itself rejects only starts inside an end ball. From the cylindrical
                // part between them a ray could hit a ball from within the capsule, so the whole
                // capsule is checked first.
                if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, s.P0, s.P1)) <= s.Radius * s.Radius)
                {
                    t = 0f;
                    normal = default;
                    return false;
                }

                return RayCapsule(origin, dir, s.P0, s.P1, s.Radius, out t, out normal);
        }
    }

    /// <summary>A sphere of radius <paramref name="r"/> swept along the ray; shapes it starts in are not hit.</summary>
    public static bool SphereCast(in WorldShape s, Vector3 origin, float r, Vector3 dir, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = default;
        point = default;
        t = 0f;
        // Besides refusing a sphere that already touches the shape, this ensures that the grown
        // shapes below are entered from outside.
        if (DistanceSquared(s, origin) <= r * r)
        {
            return false;
        }

        // Sweeping a sphere equals casting its centre against the shape grown by r, so t is how
        // far the centre travels.
        bool hit = s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(origin, dir, s.Center, s.Radius + r, out t),
            ShapeKind.Capsule => RayCapsule(origin, dir, s.P0, s.P1, s.Radius + r, out t, out _),
            _ => RayRoundedBox(origin, dir, s, r, out t),
        };
        if (!hit)
        {
            return false;
        }

        var c = origin + (dir * t);
        // The contact lies on the shape itself, not on the grown one, and the normal runs from it
        // to the stopped centre. With r near zero the two coincide, and the reversed ray direction
        // stands in.
        point = ClosestPoint(s, c);
        var n = c - point;
        normal = n.LengthSquared() > Tiny ? Vector3.Normalize(n) : -dir;
        return true;
    }

    /// <summary>
    /// Solves the quadratic for the distance to the surface; a unit dir makes its leading
    /// coefficient 1. From 5 in front of a sphere of radius 1, b = -5, c = 24, disc = 1 and t = 5 -
    /// 1 = 4.
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float r, out float t)
    {
        t = 0f;
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float c = Vector3.Dot(oc, oc) - (r * r);
        // c is zero or less for a start on or in the sphere, and b is positive when the ray leads
        // away. Past this check the smaller root is the entry, ahead of the origin.
        if (c <= 0f || b > 0f)
        {
            return false;
        }

        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        return true;
    }

    /// <summary>
    /// Cuts the ray with three slabs in box space; the hit is the latest entry if no exit comes
    /// before it. Entries at 2 and 3 with exits at 6 and 5 give t = 3. half is separate from the
    /// box so that RayRoundedBox can pass enlarged extents.
    /// </summary>
    public static bool RayBox(Vector3 origin, Vector3 dir, in WorldShape box, Vector3 half, out float t, out Vector3 normal)
    {
        var rel = origin - box.Center;
        var lo = ToLocal(box, rel);
        var ld = ToLocal(box, dir);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 1f;
        t = 0f;
        normal = default;
        for (int i = 0; i < 3; i++)
        {
            float o = lo[i], d = ld[i], h = half[i];
            // A ray parallel to the slab misses if it starts outside, and otherwise this axis sets
            // no limit.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(o) > h)
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / d;
            float t1 = (-h - o) * inv;
            float t2 = (h - o) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                // The entry face looks against the ray, so moving in the positive direction meets
                // the negative face.
                sign = d > 0f ? -1f : 1f;
            }

            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return false;
            }
        }

        // A negative entry means that the origin is inside or the box is behind it.
        if (axis < 0 || tmin < 0f)
        {
            return false;
        }

        t = tmin;
        normal = box.Axis(axis) * sign;
        return true;
    }

    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 p0, Vector3 p1, float r, out float t, out Vector3 normal)
    {
        float best = float.PositiveInfinity;
        normal = default;
        if (RaySphere(origin, dir, p0, r, out float tc))
        {
            best = tc;
            normal = Vector3.Normalize(origin + (dir * tc) - p0);
        }

        if (RaySphere(origin, dir, p1, r, out tc) && tc < best)
        {
            best = tc;
            normal = Vector3.Normalize(origin + (dir * tc) - p1);
        }

        var ba = p1 - p0;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Tiny)
        {
            // Entry into the side of the cylinder around the segment, kept when it lands between the caps.
            var oa = origin - p0;
            float bard = Vector3.Dot(ba, dir);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(dir, oa);
            float a = baba - (bard * bard);
            // a nears zero when the ray runs along the segment; it can then enter only through an
            // end ball, tested above.
            if (a > 1e-9f * baba)
            {
                float b = (baba * rdoa) - (baoa * bard);
                float c = (baba * Vector3.Dot(oa, oa)) - (baoa * baoa) - (r * r * baba);
                float h = (b * b) - (a * c);
                if (h >= 0f)
                {
                    float ts = (-b - MathF.Sqrt(h)) / a;
                    // Position along the segment, scaled by its squared length: for length 2 it
                    // runs from 0 to 4, and 1 is a quarter of the way. Beyond that range the end
                    // balls form the surface.
                    float y = baoa + (ts * bard);
                    if (ts >= 0f && y > 0f && y < baba && ts < best)
                    {
                        best = ts;
                        var hit = origin + (dir * ts);
                        normal = Vector3.Normalize(hit - (p0 + (ba * (y / baba))));
                    }
                }
            }
        }

        // A miss leaves infinity here, so t has meaning only together with a true result.
        t = best;
        return best < float.PositiveInfinity;
    }

    /// <summary>Ray against a box grown by <paramref name="r"/>: three slabs for the faces, capsules for the edges.</summary>
    private static bool RayRoundedBox(Vector3 origin, Vector3 dir, in WorldShape box, float r, out float t)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            // Growing one axis at a time covers the flat faces without filling the corners, which
            // must stay round. The vector is a copy, so the box keeps its extents.
            var half = box.Half;
            half[i] += r;
            if (RayBox(origin, dir, box, half, out float tb, out _) && tb < best)
            {
                best = tb;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            // j and k lie across edge direction i, and the two signs choose among its four
            // parallel edges, twelve in all. The end balls of these capsules also round the
            // corners.
            int j = (i + 1) % 3, k = (i + 2) % 3;
            var along = box.Axis(i) * box.Half[i];
            for (int sj = -1; sj <= 1; sj += 2)
            {
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    var mid = box.Center + (box.Axis(j) * (sj * box.Half[j])) + (box.Axis(k) * (sk * box.Half[k]));
                    if (RayCapsule(origin, dir, mid - along, mid + along, r, out float te, out _) && te < best)
                    {
                        best = te;
                    }
                }
            }
        }

        t = best;
        return best < float.PositiveInfinity;
    }

    /// <summary>Slab test against an axis-aligned box; the distance is zero when the origin is inside.</summary>
    public static bool RayAabb(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float maxDistance, out float t)
    {
        // Starting from 0 and maxDistance drops hits out of range and lets a start inside succeed
        // with t = 0, unlike RayBox.
        float tmin = 0f, tmax = maxDistance;
        t = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i])
                {
                    return false;
                }

                continue;
            }

            float inv = 1f / d;
            float t1 = (min[i] - o) * inv;
            float t2 = (max[i] - o) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return false;
            }
        }

        t = tmin;
        return true;
    }

    /// <summary>
    /// Zero throughout the inside. The search only compares distances, so the square root is not
    /// needed.
    /// </summary>
    private static float BoxDistSq(in WorldShape box, Vector3 p)
    {
        var l = ToLocal(box, p - box.Center);
        return (l - Vector3.Clamp(l, -box.Half, box.Half)).LengthSquared();
    }

    /// <summary>
    /// Overlap is the two reaches less the centre distance: ra = 1, rb = 0.5 and dist = -1.2 give
    /// 0.3. d runs from the second shape to the first, so the sign of dist picks the side that
    /// pushes the first one away.
    /// </summary>
    private static void TryAxis(Vector3 axis, Vector3 d, float ra, float rb, bool edge, ref float best, ref Vector3 normal)
    {
        float dist = Vector3.Dot(d, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (edge ? overlap < best - EdgeBias : overlap < best)
        {
            best = overlap;
            normal = dist < 0f ? -axis : axis;
        }
    }
}
