using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// The quad a streak (a tracer, a smoke trail) is drawn as: it lies along the streak and turns its face to the
/// camera, so it has the same width seen from any side, and it never gets thinner on screen than
/// <see cref="MinPixels"/>, so a round fired from the far end of a street still shows.
/// </summary>
public static class StreakQuad
{
    /// <summary>The narrowest a streak is drawn, in pixels of the view's height.</summary>
    public const float MinPixels = 2.5f;

    /// <summary>
    /// Writes the four corners (head left, head right, tail right, tail left) into <paramref name="corners"/>;
    /// false when the streak has no length or lies behind the camera, and nothing is to be drawn.
    /// </summary>
    public static bool Corners(in CameraView view, Vector3 head, Vector3 tail, float width, Span<Vector3> corners)
    {
        var axis = head - tail;
        if (axis.LengthSquared() < 1e-8f || (Depth(view, head) <= view.Near && Depth(view, tail) <= view.Near))
        {
            return false;
        }

        // Across the streak and across the line of sight: the quad then faces the eye.
        var side = Vector3.Cross(axis, ((head + tail) * 0.5f) - view.Position);
        if (side.LengthSquared() < 1e-10f)
        {
            // Seen end-on: any side will do, it covers a dot.
            side = Vector3.Cross(axis, view.Up);
            if (side.LengthSquared() < 1e-10f)
            {
                side = view.Right;
            }
        }

        side = Vector3.Normalize(side);
        var h = side * HalfWidth(view, head, width);
        var t = side * HalfWidth(view, tail, width);
        corners[0] = head - h;
        corners[1] = head + h;
        corners[2] = tail + t;
        corners[3] = tail - t;
        return true;
    }

    /// <summary>Half the width at a point: the streak's own, or the least that still covers the minimum pixels there.</summary>
    public static float HalfWidth(in CameraView view, Vector3 at, float width)
    {
        float metresPerPixel = 2f * MathF.Max(Depth(view, at), view.Near) * view.TanHalfY / view.Height;
        return MathF.Max(width, MinPixels * metresPerPixel) * 0.5f;
    }

    private static float Depth(in CameraView view, Vector3 at) => Vector3.Dot(at - view.Position, view.Forward);
}
