/*
 * Checks the four corners StreakQuad.Corners writes for a streak between a head and a tail point,
 * seen through one fixed camera. Corners 0 and 1 lie at the head and 2 and 3 at the tail, so their
 * midpoints and differences give the quad's axis and width. The return value tells whether there
 * is anything to draw.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Engine.Tests.Rendering;

public sealed class StreakQuadTests
{
    // A camera at the origin looking down +z, 60° high, 1280 × 720.
    private static readonly CameraView View = new(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 1000f, 1280, 720);

    [Theory]
    // head, tail: across the view, slanting away, seen from above
    [InlineData(-2f, 0f, 10f, 2f, 0f, 10f)]
    [InlineData(1f, -1f, 5f, 1f, -1f, 40f)]
    [InlineData(0f, -3f, 20f, 0f, -3f, 12f)]
    public void The_quad_lies_along_the_streak_and_faces_the_camera(float hx, float hy, float hz, float tx, float ty, float tz)
    {
        var head = new Vector3(hx, hy, hz);
        var tail = new Vector3(tx, ty, tz);
        Span<Vector3> q = stackalloc Vector3[4];
        Assert.True(StreakQuad.Corners(View, head, tail, 0.2f, q));

        // The corners straddle the streak's ends; the width runs across both the streak and the line of sight.
        Assert.Equal(head, (q[0] + q[1]) / 2f, new VectorNear());
        Assert.Equal(tail, (q[2] + q[3]) / 2f, new VectorNear());
        var across = Vector3.Normalize(q[1] - q[0]);
        Assert.Equal(0f, Vector3.Dot(across, Vector3.Normalize(head - tail)), 3);
        Assert.Equal(0f, Vector3.Dot(across, Vector3.Normalize(((head + tail) / 2f) - View.Position)), 3);
        // A lower bound only, since a distant streak may be widened beyond the 0.2 asked for.
        Assert.True(Vector3.Distance(q[0], q[1]) >= 0.2f - 1e-4f);
    }

    [Fact]
    public void A_far_streak_keeps_a_few_pixels_of_width_and_a_near_one_its_own()
    {
        Span<Vector3> q = stackalloc Vector3[4];
        Assert.True(StreakQuad.Corners(View, new Vector3(0f, 0f, 300f), new Vector3(0f, 3f, 300f), 0.05f, q));
        // The streak is vertical at constant depth, so its width is purely horizontal on screen.
        // Unwidened, 0.05 at distance 300 would cover about 0.1 px.
        float pixels = View.WorldToScreenPoint(q[1]).X - View.WorldToScreenPoint(q[0]).X;
        Assert.InRange(MathF.Abs(pixels), StreakQuad.MinPixels - 0.01f, StreakQuad.MinPixels + 0.01f);

        Assert.True(StreakQuad.Corners(View, new Vector3(0f, 0f, 2f), new Vector3(0f, 3f, 2f), 0.05f, q));
        // At distance 2 the same 0.05 covers about 16 px, so it is left alone.
        Assert.Equal(0.05f, Vector3.Distance(q[0], q[1]), 4);
    }

    [Fact]
    public void Nothing_is_drawn_for_a_streak_without_length_or_behind_the_camera()
    {
        Span<Vector3> q = stackalloc Vector3[4];
        Assert.False(StreakQuad.Corners(View, new Vector3(1f, 0f, 5f), new Vector3(1f, 0f, 5f), 0.1f, q));
        Assert.False(StreakQuad.Corners(View, new Vector3(1f, 0f, -5f), new Vector3(1f, 0f, -9f), 0.1f, q));

        // Seen end-on it still covers a dot.
        Assert.True(StreakQuad.Corners(View, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 9f), 0.1f, q));
        Assert.True(Vector3.Distance(q[0], q[1]) > 0f);
    }

    private sealed class VectorNear : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
