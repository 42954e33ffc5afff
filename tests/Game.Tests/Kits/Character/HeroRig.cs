/*
 * Builds a small scene for character tests: a building, a robot driven by HeroCtrl, a person for
 * it to carry and a main camera that follows it. The constructor wires these together, subscribes
 * to the static flight-stopped event and steps two frames, so a test receives a rig that is
 * already running. Tests then drive Ctrl, advance time through Host, and read Position, Stopped
 * and the RobotMessages recorder that sits beside the controller. The rig has to be disposed,
 * because the static event outlives it.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Game.Tests.Kits.Character;

/// <summary>Receives the messages the controller sends to the robot's own components.</summary>
public sealed class RobotMessages : Behaviour
{
    public readonly List<bool> FlyParticles = new();

    public int PickedUp;

    public int Landings;

    public void SetFlyParticles(bool on) => FlyParticles.Add(on);

    public void HasPickedUp() => PickedUp++;

    public void HandleLandingEffect() => Landings++;
}

/// <summary>Flat ground, one building, the robot with its controller and the orbit camera behind it.</summary>
public sealed class HeroRig : IDisposable
{
    public static readonly Vector3 BuildingCenter = new(0f, 5f, 20f);
    public static readonly Vector3 BuildingSize = new(6f, 10f, 2f);

    public HeroRig()
    {
        Host = new GameHost();
        // Activation is held back until this block ends, so the components wake with handPoint,
        // personToCarry, target and the camera references already assigned.
        using (Host.Runtime.DeferActivation())
        {
            var building = new GameObject("Building");
            building.transform.position = BuildingCenter;
            building.AddComponent<BoxCollider>().size = BuildingSize;

            Robot = new GameObject("Robot");
            Robot.tag = "Player";
            Hand = new GameObject("Hand").transform;
            Hand.SetParent(Robot.transform, false);
            Hand.localPosition = new Vector3(0.6f, 1.2f, 0.4f);
            Messages = Robot.AddComponent<RobotMessages>();
            Ctrl = Robot.AddComponent<HeroCtrl>();
            Ctrl.handPoint = Hand;

            Person = new GameObject("Person");
            Person.transform.position = new Vector3(0f, 0f, 1.5f);
            Ctrl.personToCarry = Person;

            var camObject = new GameObject("HeroCamera");
            camObject.tag = "MainCamera";
            camObject.AddComponent<Camera>();
            Camera = camObject.AddComponent<HeroCamera>();
            Camera.target = Robot.transform;
            Ctrl.heroCamera = Camera;
            Ctrl.cameraTransform = camObject.transform;
        }

        HeroCtrl.RobotFlyingStopped += OnStopped;
        Host.Step(2);
    }

    public GameHost Host { get; }

    public GameObject Robot { get; }

    public Transform Hand { get; }

    public GameObject Person { get; }

    public HeroCtrl Ctrl { get; }

    public HeroCamera Camera { get; }

    public RobotMessages Messages { get; }

    /// <summary>How many times the flight-stopped event has been raised.</summary>
    public int Stopped { get; private set; }

    public Vector3 Position => Robot.transform.position;

    public void Dispose()
    {
        // A handler left on the static event would keep this rig reachable and counting the
        // flights of later rigs.
        HeroCtrl.RobotFlyingStopped -= OnStopped;
        Host.Dispose();
    }

    /// <summary>Steps frames until the condition holds; the frame count, or -1 if it never did.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames)
    {
        // The condition is tested before each step, so 0 means it already held. With maxFrames 5
        // it is tested six times, and a failure leaves the host six frames further on.
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            Host.Step();
        }

        return -1;
    }

    /// <summary>Takes off and climbs clear of the ground.</summary>
    public void TakeOff()
    {
        Ctrl.StartFlying();
        Host.RunFor(0.5f);
        // Fails here if the robot is not flying, rather than in a later, less obvious assertion.
        Assert.True(Ctrl.PlayerState());
    }

    private void OnStopped() => Stopped++;
}
