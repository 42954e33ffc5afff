/*
 * Checks the camera's projection, its choice of main camera and its sphere culling against a 1280
 * by 720 window, with pixel (0, 0) at the top left and Y running down. The projection tests go
 * from pixel to ray and back, then from world point to pixel, and finally compare with fixed
 * directions, since a mirrored image could pass both round trips. Each test builds its cameras
 * through one helper, which adds them to the running scene that Camera.main searches.
 */
using System.Numerics;
using SkyMech.Engine.Tests.Core;

namespace SkyMech.Engine.Tests.Rendering;

/// <summary>
/// Camera.main is static and looks at all live cameras, so these tests must not run beside others
/// that create some; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Runtime")]
public sealed class CameraTests : RuntimeTest
{
    /// <summary>
    /// The last pose stops one degree short of straight down, close to where yaw and roll become
    /// hard to tell apart.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f },
        { new Vector3(3, 12, -20), new Vector3(25, 40, 0), 50f },
        { new Vector3(-7, 2, 5), new Vector3(-10, 200, 15), 90f },
        { new Vector3(0, 50, 0), new Vector3(89, 0, 0), 35f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_point_to_ray_and_back_lands_on_the_same_pixel(Vector3 position, Vector3 euler, float fov)
    {
        var cam = MakeCamera(position, euler, fov);
        var pixels = new[] { new Vector2(640, 360), new Vector2(0, 0), new Vector2(1279, 719), new Vector2(100, 650), new Vector2(1200, 30) };
        foreach (var pixel in pixels)
        {
            var ray = cam.ScreenPointToRay(pixel);
            Assert.True(MathF.Abs(ray.direction.Length() - 1f) < 1e-5f);
            // Distance 0 is the ray's origin. It must already lie on the near plane, as the depth
            // check below demands; an origin at the camera itself would have depth 0 and no pixel.
            foreach (var distance in new[] { 0f, 1f, 40f, 500f })
            {
                var back = cam.WorldToScreenPoint(ray.GetPoint(distance));
                Assert.True(MathF.Abs(back.X - pixel.X) < 0.05f && MathF.Abs(back.Y - pixel.Y) < 0.05f, $"{pixel} at {distance} came back as {back}");
                Assert.True(back.Z >= cam.nearClipPlane - 1e-4f, $"depth {back.Z} behind the near plane");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_point_projects_onto_the_ray_through_its_pixel(Vector3 position, Vector3 euler, float fov)
    {
        var cam = MakeCamera(position, euler, fov);
        var forward = cam.transform.forward;
        var right = cam.transform.right;
        var up = cam.transform.up;
        // 30 ahead, 4 right and 2.5 down. The screen Z must be 30, the depth along the camera's
        // forward axis, and not the straight distance of about 30.4.
        var point = position + (forward * 30f) + (right * 4f) - (up * 2.5f);

        var screen = cam.WorldToScreenPoint(point);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(30f, screen.Z, 3);
        // The ray direction has unit length, so this dot product is the distance to the ray's
        // closest point, which must coincide with the world point.
        var along = Vector3.Dot(point - ray.origin, ray.direction);
        MeshAssert.Near(point, ray.GetPoint(along), 1e-3f);
    }

    /// <summary>
    /// The factor 0.57735 is tan 30°: a camera pitched 30 degrees down sees the point 5.77 below
    /// and 10 ahead at its exact centre.
    /// </summary>
    public static TheoryData<Vector3, Vector3, string> Sides => new()
    {
        // Identity camera looks along +Z with +X to the right and +Y up.
        { Vector3.Zero, new Vector3(0, 0, 10), "centre" },
        { Vector3.Zero, new Vector3(4, 0, 10), "right" },
        { Vector3.Zero, new Vector3(-4, 0, 10), "left" },
        { Vector3.Zero, new Vector3(0, 3, 10), "up" },
        { Vector3.Zero, new Vector3(0, -3, 10), "down" },
        // A positive yaw turns right: at 90 degrees the camera looks along +X and -Z is on its right.
        { new Vector3(0, 90, 0), new Vector3(10, 0, 0), "centre" },
        { new Vector3(0, 90, 0), new Vector3(10, 0, -3), "right" },
        // Positive pitch looks down.
        { new Vector3(30, 0, 0), new Vector3(0, -10 * 0.57735f, 10), "centre" },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Points_land_on_the_expected_side_of_the_screen(Vector3 euler, Vector3 point, string side)
    {
        // With a 60-degree field of view one unit at depth 10 covers about 62 pixels, so the point
        // at X = 4 lands near 889 and the one at Y = 3 near 173, well past the limits used below.
        var cam = MakeCamera(Vector3.Zero, euler, 60f);
        var s = cam.WorldToScreenPoint(point);
        switch (side)
        {
            case "centre":
                Assert.True(MathF.Abs(s.X - 640f) < 0.1f && MathF.Abs(s.Y - 360f) < 0.1f, $"{s}");
                break;
            case "right":
                Assert.True(s.X > 700f && MathF.Abs(s.Y - 360f) < 0.1f, $"{s}");
                break;
            case "left":
                Assert.True(s.X < 580f, $"{s}");
                break;
            case "up":
                Assert.True(s.Y < 300f && MathF.Abs(s.X - 640f) < 0.1f, $"{s}");
                break;
            default:
                Assert.True(s.Y > 420f, $"{s}");
                break;
        }
    }

    [Fact]
    public void Field_of_view_is_vertical_and_maps_to_the_window_edges()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        // Half the field of view gives the half height: 10 * tan 30° = 5.77 at depth 10. The half
        // width is that times 1280 / 720, about 10.26.
        var tan = MathF.Tan(30f * MathUtil.Deg2Rad);
        var top = cam.WorldToScreenPoint(new Vector3(0, tan * 10f, 10f));
        var rightEdge = cam.WorldToScreenPoint(new Vector3(tan * 10f * 1280f / 720f, 0, 10f));
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(1280f, rightEdge.X, 2);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_then_the_first_enabled_one()
    {
        Assert.Null(Camera.main);
        // Creation order matters here: among untagged cameras the earliest one still usable is
        // expected.
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        var third = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        Assert.Same(first, Camera.main);

        tagged.tag = "MainCamera";
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(first, Camera.main);

        // Switching off the whole object must count like disabling the camera, so the choice moves
        // on to the third.
        first.gameObject.SetActive(false);
        Assert.Same(third, Camera.main);

        tagged.enabled = true;
        Assert.Same(tagged, Camera.main);

        EngineObject.Destroy(tagged.gameObject);
        EngineObject.Destroy(third.gameObject);
        // A frame is run so that the destroyed objects are gone. The first camera still exists but
        // is inactive, so null is the right answer.
        Host.Step();
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_deeper_camera_is_shown_over_the_tagged_one_while_it_is_on()
    {
        var player = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        player.tag = "MainCamera";
        var cutScene = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        var deeper = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        // Two cameras share depth 1. The earlier one wins until the other is tagged, so depth is
        // compared first, then the tag, then creation order.
        cutScene.depth = 1f;
        deeper.depth = 1f;
        Assert.Same(cutScene, Camera.main);

        deeper.tag = "MainCamera";
        Assert.Same(deeper, Camera.main);

        deeper.enabled = false;
        cutScene.enabled = false;
        Assert.Same(player, Camera.main);
    }

    /// <summary>
    /// The rows sit close to the edges. A sphere 1.5 past the right edge at depth 10 is only about
    /// 1.05 from the slanted side plane, so radius 2 still touches. At 1020 a radius of 50 reaches
    /// back to 970 and is kept; at 1200 it reaches only 1150 and is culled.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Spheres => new()
    {
        { new Vector3(0, 0, 10), 0.5f, true },
        { new Vector3(0, 0, -10), 0.5f, false },
        { new Vector3(0, 0, -0.5f), 1f, true },
        { new Vector3(40, 0, 10), 1f, false },
        { new Vector3(0, 40, 10), 1f, false },
        { new Vector3(10 * 0.57735f * 1280f / 720f + 1.5f, 0, 10), 2f, true },
        { new Vector3(0, 0, 1200), 50f, false },
        { new Vector3(0, 0, 1020), 50f, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Sphere_culling_keeps_anything_touching_the_view(Vector3 center, float radius, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        Assert.Equal(visible, cam.GetView(1280, 720).IsSphereVisible(center, radius));
    }

    /// <summary>
    /// Sets neither tag nor depth, so tests that depend on those assign them afterwards.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov)
    {
        var go = new GameObject("cam");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }
}
