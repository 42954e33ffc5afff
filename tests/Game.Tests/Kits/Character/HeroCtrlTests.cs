/*
 * Checks the robot's controller in a running scene: ground movement, jumping, flight, the combat
 * stance and carrying a person. Each test builds a HeroRig, which holds the robot, its camera, a
 * person to pick up and counters for the messages and events the controller sends. Input comes
 * through host axes and keys or through the controller's own fields, and its effect is read after
 * some frames have run. Starting and stopping flight are requests: flags and camera limits change
 * at once, while the flight state follows on a later frame. That is why many tests check both
 * before and after stepping.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Game.Tests.Kits.Character;

public sealed class HeroCtrlTests
{
    /// <summary>
    /// Degrees with 0 along +Z and 90 along +X, hence X before Z in Atan2; height is ignored.
    /// </summary>
    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Input is turned by the camera yaw: forward at yaw 90 goes along +X, and left at yaw 90 along
    /// +Z. At -135 forward splits evenly into -0.707 on both axes.
    /// </summary>
    [Theory]
    // h, v, camera yaw, walk, expected direction x, z
    [InlineData(0f, 1f, 0f, false, 0f, 1f)]
    [InlineData(1f, 0f, 0f, false, 1f, 0f)]
    [InlineData(0f, -1f, 0f, false, 0f, -1f)]
    [InlineData(0f, 1f, 90f, false, 1f, 0f)]
    [InlineData(-1f, 0f, 90f, false, 0f, 1f)]
    [InlineData(0f, 1f, -135f, true, -0.70710677f, -0.70710677f)]
    public void WalksTheCameraRelativeWayAtItsSpeedAndFacesTheMove(float h, float v, float yaw, bool walk, float x, float z)
    {
        using var rig = new HeroRig();
        rig.Camera.angleH = yaw;
        rig.Ctrl.walk = walk;
        rig.Host.SetAxis("Horizontal", h);
        rig.Host.SetAxis("Vertical", v);

        // The first second is spent getting up to speed; only the next one is measured, so the
        // distance covered equals the speed.
        rig.Host.RunFor(1f);
        var from = rig.Position;
        rig.Host.RunFor(1f);

        float speed = walk ? rig.Ctrl.walkSpeed : rig.Ctrl.runSpeed;
        var dir = new Vector3(x, 0f, z);
        AssertNear(dir * speed, rig.Position - from, 0.1f * speed);
        // DeltaAngle takes the short way round, which matters for the backward case, where facing
        // 179 and -179 are only 2 degrees apart.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(Yaw(dir), Yaw(rig.Robot.transform.forward))), 0f, 2f);
        Assert.True(MathF.Abs(rig.Position.Y) < 0.01f, $"left the ground: {rig.Position}");
    }

    [Fact]
    public void Reads_the_games_inputs_when_the_device_is_off()
    {
        using var rig = new HeroRig();
        rig.Ctrl.readInputAxes = false;
        // The axis pushes backwards as a decoy: were it still read, Z would change and the check
        // below would fail.
        rig.Host.SetAxis("Vertical", -1f);
        rig.Ctrl.h = 1f;

        rig.Host.RunFor(1f);
        Assert.True(rig.Position.X > 3f && MathF.Abs(rig.Position.Z) < 0.01f, $"at {rig.Position}");

        // The hub's joystick-off zeroes the inputs and the robot comes to rest.
        rig.Ctrl.h = 0f;
        rig.Ctrl.v = 0f;
        rig.Host.RunFor(0.5f);
        var rest = rig.Position;
        rig.Host.RunFor(0.5f);
        AssertNear(rest, rig.Position, 1e-4f);
    }

    [Fact]
    public void Disabling_the_controller_stops_the_robot()
    {
        using var rig = new HeroRig();
        rig.Host.SetAxis("Vertical", 1f);
        rig.Host.RunFor(1f);

        // The Vertical axis stays held, so standing still can only come from the disabled
        // controller. One step lets that take effect before the position is noted.
        rig.Ctrl.enabled = false;
        rig.Host.Step();
        var stopped = rig.Position;
        rig.Host.RunFor(1f);

        AssertNear(stopped, rig.Position, 0.01f);
    }

    [Fact]
    public void A_building_stops_the_robot_without_jitter()
    {
        using var rig = new HeroRig();
        rig.Host.SetAxis("Vertical", 1f);

        // Four seconds is enough to reach the wall and lean on it; the input stays held, so the 30
        // traced frames show the robot still pushing.
        rig.Host.RunFor(4f);
        var pressed = rig.Position;
        var trace = new List<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Step();
            trace.Add(rig.Position);
        }

        float wall = HeroRig.BuildingCenter.Z - (HeroRig.BuildingSize.Z / 2f);
        float radius = rig.Robot.GetComponent<CapsuleCollider>()!.radius;
        // At contact the robot's centre is one capsule radius short of the wall face; it may stop
        // up to 0.05 early but sink in no more than 0.01.
        Assert.InRange(pressed.Z, wall - radius - 0.05f, wall - radius + 0.01f);
        Assert.All(trace, p => AssertNear(pressed, p, 0.005f));
        Assert.True(rig.Ctrl.IsGrounded);
    }

    [Fact]
    public void Jump_rises_and_lands_back_on_the_ground()
    {
        using var rig = new HeroRig();
        Assert.True(rig.Ctrl.IsGrounded);

        rig.Host.TapKey(KeyCode.Space);
        // Peak height is followed frame by frame, since by the end of the 120 frames the robot is
        // down again and its last position says nothing about the jump.
        float peak = 0f;
        for (int i = 0; i < 120; i++)
        {
            rig.Host.Step();
            peak = MathF.Max(peak, rig.Position.Y);
        }

        Assert.InRange(peak, 1f, 1.6f);
        Assert.True(MathF.Abs(rig.Position.Y) < 0.01f, $"at {rig.Position}");
        Assert.True(rig.Ctrl.IsGrounded);
        Assert.Equal(HeroCtrl.BaseState.Base, rig.Ctrl.baseState);
    }

    /// <summary>
    /// Holding the jump key must not turn into flight: gravity stays on and no flight event is
    /// raised.
    /// </summary>
    [Fact]
    public void Stays_on_the_ground_until_asked_to_fly()
    {
        using var rig = new HeroRig();
        rig.Host.SetKey(KeyCode.Space, true);
        rig.Host.RunFor(1f);
        rig.Host.SetKey(KeyCode.Space, false);
        rig.Host.RunFor(1.5f);

        Assert.False(rig.Ctrl.PlayerState());
        Assert.True(rig.Ctrl.Body.useGravity);
        Assert.Equal(0, rig.Stopped);
    }

    [Fact]
    public void Start_flying_takes_off_with_gravity_off_and_climbs_on_up_input()
    {
        using var rig = new HeroRig();
        rig.Ctrl.StartFlying();
        // The wide pitch range is set by the call itself, before any frame has run; the state,
        // gravity and animation checks need the steps below.
        Assert.Equal((-50, 60), (rig.Camera.minAngleY, rig.Camera.maxAngleY));

        rig.Host.Step(2);
        Assert.True(rig.Ctrl.PlayerState());
        Assert.Equal(HeroCtrl.BaseState.Fly, rig.Ctrl.baseState);
        Assert.True(rig.Ctrl.isFlying);
        Assert.False(rig.Ctrl.Body.useGravity);
        Assert.Same(rig.Ctrl.animCtrl.fly, rig.Ctrl.ActiveController);
        // Exactly one message, so the particles are switched on once and not on each flying frame.
        Assert.Equal([true], rig.Messages.FlyParticles);

        // With no climb input the robot holds its height: no gravity pulls it down.
        rig.Host.RunFor(1f);
        float hover = rig.Position.Y;
        rig.Host.RunFor(1f);
        // Height above 0.5 without any climb input shows that take-off itself lifts the robot; the
        // hover check then starts from there.
        Assert.True(hover > 0.5f, $"hover at {hover}");
        Assert.True(MathF.Abs(rig.Position.Y - hover) < 0.01f, $"drifted from {hover} to {rig.Position.Y}");

        rig.Host.SetKey(KeyCode.Space, true);
        rig.Host.RunFor(2f);
        // Space climbs in flight: two seconds gain 7 to 10 units.
        Assert.InRange(rig.Position.Y - hover, 7f, 10f);

        rig.Host.SetKey(KeyCode.Space, false);
        rig.Host.SetKey(KeyCode.LeftControl, true);
        float high = rig.Position.Y;
        rig.Host.RunFor(1.5f);
        Assert.True(rig.Position.Y < high - 2f, $"did not descend from {high}: {rig.Position.Y}");
        Assert.Equal(0, rig.Stopped);
    }

    [Fact]
    public void Stop_flying_lands_and_raises_the_event_only_once_landed()
    {
        using var rig = new HeroRig();
        rig.TakeOff();

        // The narrow limits and the request flag apply at once, but the event must wait until the
        // flight state has ended.
        rig.Ctrl.StopFlying();
        Assert.Equal((5, 5), (rig.Camera.minAngleY, rig.Camera.maxAngleY));
        Assert.True(rig.Ctrl.isNotFlying);
        Assert.Equal(0, rig.Stopped);

        // Counts the frames until the event fires: at least one, so it is not raised inside the
        // call, and at most twelve.
        int frames = rig.FramesUntil(() => rig.Stopped > 0, 60);
        Assert.InRange(frames, 1, 12);
        Assert.False(rig.Ctrl.PlayerState());
        Assert.True(rig.Ctrl.Body.useGravity);
        Assert.Same(rig.Ctrl.animCtrl.baseC, rig.Ctrl.ActiveController);
        Assert.False(rig.Messages.FlyParticles[^1]);

        rig.Host.RunFor(2f);
        // Still one event two seconds later, so touching the ground does not raise it again.
        Assert.Equal(1, rig.Stopped);
        Assert.True(MathF.Abs(rig.Position.Y) < 0.01f, $"at {rig.Position}");
        Assert.False(rig.Ctrl.PlayerState());
    }

    [Fact]
    public void Flight_cycle_repeats_and_redundant_requests_raise_the_event_at_once()
    {
        using var rig = new HeroRig();

        // Stopping on the ground answers at once.
        rig.Ctrl.StopFlying();
        Assert.Equal(1, rig.Stopped);

        for (int round = 0; round < 2; round++)
        {
            rig.TakeOff();

            // Starting again while airborne only reports that flight goes on.
            int before = rig.Stopped;
            rig.Ctrl.StartFlying();
            Assert.Equal(before + 1, rig.Stopped);
            rig.Host.RunFor(0.3f);
            Assert.True(rig.Ctrl.PlayerState());

            // Two stop requests in a row still land once.
            rig.Ctrl.StopFlying();
            rig.Ctrl.StopFlying();
            rig.Host.RunFor(1f);
            Assert.False(rig.Ctrl.PlayerState(), $"round {round}");
            Assert.Equal(before + 2, rig.Stopped);
        }
    }

    /// <summary>
    /// isFlying records the request and PlayerState the actual flight. With canFly off the first is
    /// set and the second stays false, so isFlying alone does not prove that the robot is airborne.
    /// </summary>
    [Fact]
    public void Cannot_fly_latches_without_taking_off()
    {
        using var rig = new HeroRig();
        rig.Ctrl.canFly = false;
        rig.Ctrl.StartFlying();
        rig.Host.RunFor(0.5f);

        Assert.True(rig.Ctrl.isFlying);
        Assert.False(rig.Ctrl.PlayerState());
        Assert.True(rig.Ctrl.Body.useGravity);
    }

    [Fact]
    public void Combat_pulse_enters_and_leaves_the_stance()
    {
        using var rig = new HeroRig();

        // One pulse flips the flag and flips it back, with time in between for the controller to
        // see both values. The pair must count as one change of stance, and the flag ends where it
        // began.
        void Pulse()
        {
            rig.Ctrl.doCombat = !rig.Ctrl.doCombat;
            rig.Host.RunFor(0.1f);
            rig.Ctrl.doCombat = !rig.Ctrl.doCombat;
            rig.Host.RunFor(0.1f);
        }

        Pulse();
        Assert.Equal(HeroCtrl.BaseState.Combat, rig.Ctrl.baseState);
        Assert.False(rig.Ctrl.PlayerState());

        // In the stance the robot moves at the walking pace.
        rig.Host.SetAxis("Vertical", 1f);
        rig.Host.RunFor(1f);
        var from = rig.Position;
        rig.Host.RunFor(1f);
        Assert.InRange((rig.Position - from).Length(), rig.Ctrl.walkSpeed * 0.95f, rig.Ctrl.walkSpeed * 1.05f);
        rig.Host.SetAxis("Vertical", 0f);

        Pulse();
        Assert.Equal(HeroCtrl.BaseState.Base, rig.Ctrl.baseState);

        // Taking off from the stance holsters the weapon; a pulse in flight changes nothing.
        Pulse();
        // The robot is in the stance when it takes off, so reaching Fly shows that flight
        // overrides Combat; the pulse after it must not bring the stance back.
        rig.TakeOff();
        Pulse();
        Assert.Equal(HeroCtrl.BaseState.Fly, rig.Ctrl.baseState);
    }

    [Fact]
    public void Pick_up_puts_the_person_in_the_hand_and_flies_with_them()
    {
        using var rig = new HeroRig();
        rig.Ctrl.PickUpPerson();
        // The flag is set as soon as the pick-up begins, but the person is attached to the hand
        // only after pickUpDuration has passed.
        Assert.True(rig.Ctrl.isPersonInHand);

        rig.Host.RunFor(rig.Ctrl.pickUpDuration + 0.1f);
        Assert.Same(rig.Hand, rig.Person.transform.parent);
        AssertNear(rig.Hand.position, rig.Person.transform.position, 1e-4f);
        Assert.Same(rig.Ctrl.animCtrl.baseCWithPersonInHand, rig.Ctrl.ActiveController);
        Assert.Equal(1, rig.Messages.PickedUp);

        // Already carrying: another press does nothing.
        rig.Ctrl.PickUpPerson();
        Assert.True(rig.Ctrl.isPersonInHand);

        // Flight and landing each swap the controller, and both must choose the carrying variant
        // while the person stays parented to the same hand.
        rig.TakeOff();
        Assert.Same(rig.Ctrl.animCtrl.flyWithPersonInHand, rig.Ctrl.ActiveController);
        rig.Ctrl.StopFlying();
        rig.Host.RunFor(1f);
        Assert.Same(rig.Ctrl.animCtrl.baseCWithPersonInHand, rig.Ctrl.ActiveController);
        Assert.Same(rig.Hand, rig.Person.transform.parent);
    }

    [Fact]
    public void Pick_up_while_flying_does_nothing()
    {
        using var rig = new HeroRig();
        rig.TakeOff();
        rig.Ctrl.PickUpPerson();
        // Waits as long as a real pick-up takes, so one that was merely delayed would be caught.
        rig.Host.RunFor(rig.Ctrl.pickUpDuration + 0.1f);

        Assert.False(rig.Ctrl.isPersonInHand);
        Assert.Null(rig.Person.transform.parent);
        Assert.Equal(0, rig.Messages.PickedUp);
    }

    [Fact]
    public void Goto_normal_mode_lands_and_puts_the_person_down()
    {
        using var rig = new HeroRig();
        rig.Ctrl.PickUpPerson();
        rig.Host.RunFor(rig.Ctrl.pickUpDuration + 0.1f);
        rig.TakeOff();

        // A single call must undo both states, flight and carrying. The person's parent goes back
        // to none, and the flight event is raised once.
        rig.Ctrl.GotoNormalMode();
        rig.Host.RunFor(2f);

        Assert.False(rig.Ctrl.PlayerState());
        Assert.False(rig.Ctrl.isPersonInHand);
        Assert.Null(rig.Person.transform.parent);
        Assert.Same(rig.Ctrl.animCtrl.baseC, rig.Ctrl.ActiveController);
        Assert.Equal(1, rig.Stopped);
    }

    [Fact]
    public void Drives_the_animator_when_there_is_one()
    {
        using var rig = new HeroRig();
        var animator = rig.Robot.AddComponent<Animator>();
        rig.Ctrl.animator = animator;
        // The replacement controller declares the pick-up parameter, so that it can be set and
        // read without the "not declared" log entry checked at the end.
        var ground = new AnimatorController("ground").AddBool(HeroCtrl.PickUpParameter);
        rig.Ctrl.animCtrl.baseC = ground;
        rig.Ctrl.GotoNormalMode();
        rig.Ctrl.GotoNormalMode();
        Assert.Same(ground, animator.runtimeAnimatorController);

        // With a duration of zero, five frames still leave the parameter set and the pick-up
        // unfinished: here the animation callbacks end it, not the timer.
        rig.Ctrl.pickUpDuration = 0f;
        rig.Ctrl.PickUpPerson();
        rig.Host.Step(5);
        Assert.True(animator.GetBool(HeroCtrl.PickUpParameter));

        // The animation's callbacks finish the pick-up.
        rig.Ctrl.SetPickUpAnimValue(false);
        rig.Ctrl.ChangeAnimator();
        Assert.False(animator.GetBool(HeroCtrl.PickUpParameter));
        Assert.Same(rig.Ctrl.animCtrl.baseCWithPersonInHand, animator.runtimeAnimatorController);
        Assert.Same(rig.Hand, rig.Person.transform.parent);
        Assert.False(rig.Host.Log.Contains("not declared"));
    }

    [Fact]
    public void The_end_of_a_flight_and_a_hard_fall_are_landings_but_a_jump_is_not()
    {
        using var rig = new HeroRig();
        // A jump from the ground comes down within these two seconds and must leave the landing
        // count at zero.
        rig.Host.TapKey(KeyCode.Space);
        rig.Host.RunFor(2f);
        Assert.Equal(0, rig.Messages.Landings);

        rig.TakeOff();
        rig.Host.RunFor(1f);
        Assert.Equal(0, rig.Messages.Landings);
        rig.Ctrl.StopFlying();
        // Here a positive frame count means the landing was seen within 180 frames. The extra
        // second afterwards shows that one flight counts as one landing.
        Assert.True(rig.FramesUntil(() => rig.Messages.Landings > 0, 180) > 0, "the flight ended without a landing");
        rig.Host.RunFor(1f);
        Assert.Equal(1, rig.Messages.Landings);

        // Dropped from a roof's height the robot meets the ground at well over the hard-landing speed.
        rig.Robot.transform.position = new Vector3(0f, 6f, 0f);
        rig.Host.RunFor(2f);
        Assert.Equal(2, rig.Messages.Landings);
    }
}
