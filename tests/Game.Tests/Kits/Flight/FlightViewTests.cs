/*
 * Checks how FlightView cycles between its own chase camera and views mounted on the plane. View 0
 * is the chase camera and registered objects follow in the order they were added; SwitchCameras
 * moves to the next and wraps round. The view's own transform and camera take on the pose of the
 * chosen mount, so the tests measure those rather than the mount's camera.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Tests.Kits.Flight;

public sealed class FlightViewTests
{
    [Fact]
    public void SwitchCameras_steps_from_the_chase_camera_through_the_registered_views_and_back()
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        var cockpit = new GameObject("Cockpit", plane.transform);
        cockpit.transform.localPosition = new Vector3(0f, 0.4f, 1f);
        var cockpitCam = cockpit.AddComponent<Camera>();
        cockpitCam.fieldOfView = 80f;
        var tail = new GameObject("Tail", plane.transform);
        tail.transform.localPosition = new Vector3(0f, 2f, -3f);
        var view = new GameObject("View").AddComponent<FlightView>();
        view.Target = plane.transform;
        view.AddCamera(cockpit);
        view.AddCamera(tail);
        // Adding the cockpit twice must not create a second entry: the count of 3 below is chase,
        // cockpit and tail.
        view.AddCamera(cockpit);
        f.Host.Step(30);

        // Chase: behind and above the plane, looking the way it flies.
        var cam = view.transform;
        Assert.Equal(3, view.ViewCount);
        // The mount's camera is switched off, yet its field of view of 80 is still expected on the
        // view's camera once the cockpit is selected.
        Assert.False(cockpitCam.enabled);
        Assert.True(cam.position.Z < plane.transform.position.Z - 5f && cam.position.Y > plane.transform.position.Y);
        Assert.True(Vector3.Dot(cam.forward, plane.transform.forward) > 0.9f);

        var seen = new List<(int, Vector3, float)>();
        for (int i = 0; i < 3; i++)
        {
            view.SwitchCameras();
            f.Host.Step();
            // Positions are stored in the plane's local space, so they compare directly with each
            // mount's localPosition although the plane keeps flying.
            seen.Add((view.CurrentView, plane.transform.InverseTransformPoint(cam.position), view.GetComponent<Camera>()!.fieldOfView));
        }

        Assert.Equal(1, seen[0].Item1);
        Assert.True(Vector3.Distance(seen[0].Item2, new Vector3(0f, 0.4f, 1f)) < 0.05f, $"cockpit at {seen[0].Item2}");
        Assert.Equal(80f, seen[0].Item3);
        Assert.Equal(2, seen[1].Item1);
        Assert.True(Vector3.Distance(seen[1].Item2, new Vector3(0f, 2f, -3f)) < 0.05f);
        Assert.Equal(0, seen[2].Item1);
        Assert.True(view.IsChase);
    }

    [Fact]
    public void A_view_whose_camera_object_is_gone_falls_back_to_the_chase_camera()
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        var cockpit = new GameObject("Cockpit", plane.transform);
        var view = new GameObject("View").AddComponent<FlightView>();
        view.Target = plane.transform;
        view.AddCamera(cockpit);
        view.SwitchCameras();
        f.Host.Step();

        // The cockpit is the current view when it is destroyed, which forces the fallback on the
        // following frames.
        EngineObject.Destroy(cockpit);
        f.Host.Step(2);

        Assert.True(view.IsChase);
        // With no mounted view left, another switch has to stay on the chase camera.
        view.SwitchCameras();
        Assert.True(view.IsChase);
    }
}
