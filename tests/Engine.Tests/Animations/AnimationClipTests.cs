/*
 * Tests animation data without any playback: curves are evaluated at chosen times, and a clip is
 * sampled onto a small object tree. The curve tests cover key order, replacement, interpolation
 * and holding beyond the ends. The clip tests cover how paths find child objects, how the length
 * is derived and how events are ordered.
 */
using System.Numerics;
using SkyMech.Engine.Tests.Core;

namespace SkyMech.Engine.Tests.Animations;

[Collection("Runtime")]
public sealed class AnimationClipTests : RuntimeTest
{
    public static TheoryData<float, Vector3> PositionSamples => new()
    {
        { -1f, new Vector3(0f, 0f, 0f) },
        { 0f, new Vector3(0f, 0f, 0f) },
        { 0.25f, new Vector3(1f, 2f, 0f) },
        { 0.5f, new Vector3(2f, 4f, 0f) },
        { 1.25f, new Vector3(2f, 4f, 3f) },
        { 2f, new Vector3(2f, 4f, 6f) },
        { 5f, new Vector3(2f, 4f, 6f) },
    };

    [Theory]
    [MemberData(nameof(PositionSamples))]
    public void Position_is_linear_between_keys_and_held_outside(float time, Vector3 expected)
    {
        // Keys are added out of order, so the curve has to sort them. Time 1.25 is halfway from
        // 0.5 to 2, which gives Z = 3 while X and Y stay at 2 and 4.
        var curve = new Vector3Curve()
            .AddKey(2f, new Vector3(2f, 4f, 6f))
            .AddKey(0f, Vector3.Zero)
            .AddKey(0.5f, new Vector3(2f, 4f, 0f));

        var v = curve.Evaluate(time);

        Assert.Equal(expected.X, v.X, 4);
        Assert.Equal(expected.Y, v.Y, 4);
        Assert.Equal(expected.Z, v.Z, 4);
    }

    [Fact]
    public void A_key_at_an_existing_time_replaces_it()
    {
        var curve = new Vector3Curve().AddKey(0f, Vector3.Zero).AddKey(1f, Vector3.One).AddKey(1f, new Vector3(3f));

        Assert.Equal(2, curve.keyCount);
        // Halfway from 0 to the replacing value 3 is 1.5; the replaced key would have given 0.5.
        Assert.Equal(1.5f, curve.Evaluate(0.5f).X, 4);
    }

    [Theory]
    [InlineData(0.25f, 40f)] // constant angular speed, not a normalised lerp (which gives about 34.5)
    [InlineData(0.5f, 80f)]
    [InlineData(1.5f, 175f)] // 160 to -170 goes through 180, not back through 0
    [InlineData(1.75f, 182.5f)]
    public void Rotation_slerps_the_short_way_round(float time, float expectedYaw)
    {
        var curve = new QuaternionCurve()
            .AddKey(0f, Quaternion.Identity)
            .AddKey(1f, MathUtil.Euler(0f, 160f, 0f))
            .AddKey(2f, MathUtil.Euler(0f, -170f, 0f));

        var q = curve.Evaluate(time);

        // Compares the angle between rotations, because 182.5 and -177.5 degrees of yaw are the
        // same pose. At 1.75 the turn from 160 to 190 is three quarters done: 160 + 22.5 = 182.5.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(0f, expectedYaw, 0f)) < 0.1f, $"yaw was {MathUtil.ToEuler(q).Y}");
    }

    [Fact]
    public void Sampling_poses_children_by_path_and_skips_missing_ones()
    {
        var root = new GameObject("Robot");
        var arm = new GameObject("Arm", root.transform);
        var hand = new GameObject("Hand", arm.transform);
        var clip = new AnimationClip("wave")
            .AddScaleKey("Arm/Hand", 0f, Vector3.One)
            .AddScaleKey("Arm/Hand", 1f, new Vector3(3f))
            .AddRotationKey("Arm", 1f, new Vector3(0f, 90f, 0f))
            .AddPositionKey("Leg", 0f, Vector3.One);

        // Hand is halfway from scale 1 to 3. Arm has a single key at 1 s, which is held backwards,
        // so it already shows the full 90 degrees. No child is called Leg, and its key must not
        // fall on the root instead.
        clip.SampleAnimation(root, 0.5f);

        Assert.Equal(new Vector3(2f), hand.transform.localScale);
        Assert.True(MathUtil.Angle(arm.transform.localRotation, MathUtil.Euler(0f, 90f, 0f)) < 0.01f);
        Assert.Equal(Vector3.Zero, root.transform.localPosition);
        Assert.Equal(Vector3.One, root.transform.localScale);
    }

    [Fact]
    public void Length_covers_the_last_key_and_event_unless_set_longer()
    {
        // The position key ends at 0.8 and the event at 1.2, so the later one sets the length. An
        // empty path means the sampled object itself.
        var clip = new AnimationClip("c").AddPositionKey("", 0.8f, Vector3.One).AddEvent(1.2f, "Hit");
        Assert.Equal(1.2f, clip.length, 5);

        clip.length = 3f;
        Assert.Equal(3f, clip.length, 5);
    }

    [Fact]
    public void Events_stay_sorted_and_keep_insertion_order_at_equal_times()
    {
        var clip = new AnimationClip("c").AddEvent(0.5f, "b").AddEvent(0.1f, "a").AddEvent(0.5f, "c");

        // The two events at 0.5 keep the order they were added in, so receivers can rely on it.
        Assert.Equal(new[] { "a", "b", "c" }, clip.events.Select(e => e.functionName));
    }
}
