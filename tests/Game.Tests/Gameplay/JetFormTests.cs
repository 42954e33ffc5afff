/*
 * Checks the change from robot to jet and back in a running level, together with the jet's
 * altitude buttons, stick, weapons, keys, fail banner and on-screen controls. A swap runs in
 * stages: the hub hides the old body, shows a transforming model in its place, then brings up the
 * new body, and after a further delay offers the button back. Tests either follow those stages
 * with RunUntil and AssertForm, or call BecomeJet when they need just the finished jet. The
 * objective is dismissed before a test asks for a transformation itself, and many waits bracket a
 * delay, so their lengths belong together.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The robot turning into the jet and back in a running level, and the jet's own controls.</summary>
public sealed class JetFormTests
{
    private const int BankQuarter = 5;
    private const string RobotControls = "Canvas/GamePlayUI/RobotControls";
    private const string JetControls = "Canvas/GamePlayUI/JetControls";
    private const string Fail = "Dialogs/LevelFailDialog";

    /// <summary>
    /// What stands in the way of a transformation: the pause dialog, a dead robot, or a level
    /// already won or lost. The test's switch brings each one about.
    /// </summary>
    public enum Blocker
    {
        PauseDialog,
        RobotDead,
        LevelWon,
        LevelLost,
    }

    [Fact]
    public void Each_swap_leaves_one_body_one_camera_and_one_control_set_with_the_way_back_shown_2_s_after_the_new_body()
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.DismissObjective();
        // RunUntil reports whether the condition came true within the given number of frames, so a
        // button that never appears fails here and not later.
        Assert.True(run.Host.RunUntil(() => run.Host.IsActive(PlayedLevel.ToJet), 1000));
        var hub = run.Hub;
        var model = hub.transferRobo!;
        AssertForm(run, hub.myPlayer!, hub.playerCam!, RobotControls);

        // A heading other than the jet's own, with open sky ahead, so the jet has no reason to turn from it.
        float clear = new[] { 30f, 60f, 120f, 200f, 250f, 300f }.First(h =>
            !Physics.SphereCast(run.RobotBody.position + new Vector3(0f, 5f, 0f), 1.5f, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, h, 0f)), out _, GamePlayManager.ClearSkyDistance));
        run.RobotBody.rotation = MathUtil.Euler(0f, clear, 0f);
        run.Host.TapKey(KeyCode.T);

        // Mid-way: the model alone on screen, seen through its own camera, with neither mode button.
        var robotAt = run.RobotBody.localPosition;
        // The model appears 5 units above the robot, and the jet later takes over that same spot.
        Assert.Equal(robotAt + new Vector3(0f, 5f, 0f), model.transform.localPosition);
        Assert.True(model.GetComponent<Animator>()!.GetBool(GamePlayManager.DragonParameter));
        // The model carries its own camera, so it is passed as body and camera owner alike. Null
        // means that neither control set may show.
        AssertForm(run, model, model, null);
        Assert.False(run.Host.IsActive(PlayedLevel.ToJet));
        Assert.True(hub.boostSound!.isPlaying && hub.robotConversionSound!.isPlaying);

        Assert.True(run.Host.RunUntil(() => hub.isJetForm, 200));
        var jet = hub.jet!.transform;
        Assert.Equal(robotAt + new Vector3(0f, 5f, 0f), jet.localPosition);
        Assert.Equal(clear, jet.localEulerAngles.Y, 2);
        // The jet starts from rest at the moment of the swap.
        Assert.Equal(0f, hub.jet.GetComponent<FlightSystem>()!.Speed);
        Assert.Same(jet, hub.bl_MiniMaphandler!.player);
        AssertForm(run, hub.jet, hub.jetcam!, JetControls);
        // The two waits bracket the 2 s delay: at 1.95 s the button back must still be hidden, and
        // at 2.05 s it must show.
        run.Host.RunFor(1.95f);
        Assert.False(run.Host.IsActive(PlayedLevel.ToRobot));
        run.Host.RunFor(0.1f);
        Assert.True(run.Host.IsActive(PlayedLevel.ToRobot));

        // Back again, with the jet turned and banked: the model keeps only its heading, the robot its own rotation.
        jet.localPosition = new Vector3(10f, 30f, -6f);
        hub.jet.GetComponent<FlightSystem>()!.ResetAttitude(90f, 30f);
        // Holding the stick over for 20 frames banks the jet, so the checks below can tell a model
        // that takes the heading alone from one that copies the whole rotation.
        run.Host.SetAxis(PlayerController.PlaneHorizontal, 1f);
        run.Host.Step(20);
        run.Host.SetAxis(PlayerController.PlaneHorizontal, 0f);
        // Taken before the way back begins, because the robot must return with the rotation it had
        // when it left and not with the jet's.
        var robotTurn = run.RobotBody.localRotation;
        run.Host.TapKey(KeyCode.T);
        var turned = jet.localEulerAngles;
        // The sine makes 350 and -10 degrees count alike. A value above 0.1 means a bank of
        // roughly 6 degrees or more.
        Assert.True(MathF.Abs(MathF.Sin(turned.Z * MathUtil.Deg2Rad)) > 0.1f, $"the jet did not bank: {turned}");

        // The jet flew on for the key's two frames; the model takes its place where it folded away.
        var foldedAt = jet.localPosition;
        Assert.Equal(foldedAt, model.transform.localPosition);
        var heading = model.transform.localEulerAngles;
        Assert.Equal(turned.Y, heading.Y, 2);
        // Pitch and roll are compared through the sine as well, so an angle reported as just under
        // 360 still passes as level.
        Assert.Equal(0f, MathF.Sin(heading.X * MathUtil.Deg2Rad), 3);
        Assert.Equal(0f, MathF.Sin(heading.Z * MathUtil.Deg2Rad), 3);
        Assert.True(model.GetComponent<Animator>()!.GetBool(GamePlayManager.RobotParameter));
        Assert.False(model.GetComponent<Animator>()!.GetBool(GamePlayManager.DragonParameter));
        AssertForm(run, model, model, null);

        Assert.True(run.Host.RunUntil(() => hub.myPlayer!.activeSelf, 200));
        // The robot comes back where the jet folded away, but keeps its own earlier rotation.
        Assert.Equal(foldedAt, run.RobotBody.localPosition);
        Assert.Equal(robotTurn, run.RobotBody.localRotation);
        Assert.Same(run.RobotBody, hub.bl_MiniMaphandler!.player);
        AssertForm(run, hub.myPlayer!, hub.playerCam!, RobotControls);
        // The robot is back before its button is: the way to the jet is offered again only after a
        // further wait.
        Assert.False(run.Host.IsActive(PlayedLevel.ToJet));
        Assert.True(run.Host.RunUntil(() => run.Host.IsActive(PlayedLevel.ToJet), 200));
    }

    /// <summary>
    /// In the first level the way ahead is open and the heading must stay. In level 11 the robot
    /// faces an obstacle, so the jet must come out turned.
    /// </summary>
    [Theory]
    [InlineData(BankQuarter, false)]
    [InlineData(11, true)]
    public void The_jet_keeps_the_robots_heading_unless_a_building_stands_in_its_way(int level, bool turned)
    {
        using var run = PlayedLevel.Start(level);
        run.DismissObjective();
        Assert.True(run.Host.RunUntil(() => run.Host.IsActive(PlayedLevel.ToJet), 1000));
        float robotHeading = run.RobotBody.eulerAngles.Y;
        run.Hub.ConverToJet();
        Assert.True(run.Host.RunUntil(() => run.Hub.isJetForm, 200));

        var jet = run.Hub.jet!.transform;
        // DeltaAngle takes the shorter way round, so 359 and 1 degrees differ by 2 and not 358. Up
        // to 1 degree counts as the same heading.
        float off = MathF.Abs(MathUtil.DeltaAngle(robotHeading, jet.eulerAngles.Y));
        Assert.Equal(turned, off > 1f);
        // Repeats the search for open sky from the jet itself: a sphere of radius 1.5 swept along
        // its flattened forward direction must hit nothing within the clear distance.
        Assert.False(Physics.SphereCast(jet.position, 1.5f, jet.forward with { Y = 0f }, out _, GamePlayManager.ClearSkyDistance));
        var hull = run.Hub.jet.GetComponent<DamageManager>()!;
        run.Host.RunFor(1.5f);
        // Full health after 1.5 s of flight shows that the chosen heading did not run the jet into
        // anything.
        Assert.Equal(hull.HPmax, hull.HP);
    }

    [Theory]
    [InlineData(Blocker.PauseDialog)]
    [InlineData(Blocker.RobotDead)]
    [InlineData(Blocker.LevelWon)]
    [InlineData(Blocker.LevelLost)]
    public void Transforming_is_refused_while_paused_dead_or_after_the_level_ended(Blocker blocker)
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.DismissObjective();
        var ui = run.Host.FindComponent<GpUiManager>()!;
        switch (blocker)
        {
            case Blocker.PauseDialog:
                run.Host.ClickControl("Canvas/GamePlayUI/Pause");
                break;
            case Blocker.RobotDead:
                run.Robot.ApplyDamage(1e6f);
                break;
            case Blocker.LevelWon:
                ui.ShowLevelCompleteDialogue();
                break;
            case Blocker.LevelLost:
                ui.ShowLevelFailDialogue();
                break;
        }

        // One frame passes so that the blocker has taken effect before the hub is asked to
        // transform.
        run.Host.Step();
        run.Hub.ConverToJet();
        run.Host.RunFor(3f);

        Assert.False(run.Hub.isJetForm);
        // The hidden model shows that the change never began, as well as never finishing.
        Assert.False(run.Hub.transferRobo!.activeSelf);
        Assert.False(run.Host.IsActive(JetControls));
    }

    /// <summary>
    /// The transforming flag stays set from the call until the button back appears, not just until
    /// the jet is up. A request in that gap must leave the jet as it is, and the same request must
    /// work once the button shows.
    /// </summary>
    [Fact]
    public void A_call_for_the_way_back_before_its_button_shows_waits_for_the_running_transformation()
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.DismissObjective();
        Assert.True(run.Host.RunUntil(() => run.Host.IsActive(PlayedLevel.ToJet), 1000));
        run.Hub.ConverToJet();
        Assert.True(run.Hub.isTransforming);

        // The jet is up but the button back is not yet: a request now is ignored, not queued.
        Assert.True(run.Host.RunUntil(() => run.Hub.isJetForm, 200));
        run.Hub.ConverToRobot();
        // A request that had been accepted would have folded the jet into the model by now, as the
        // last lines of this test show for one that is.
        run.Host.Step();
        Assert.True(run.Hub.isJetForm);
        Assert.False(run.Hub.transferRobo!.activeSelf);

        Assert.True(run.Host.RunUntil(() => run.Host.IsActive(PlayedLevel.ToRobot), 200));
        Assert.False(run.Hub.isTransforming);
        run.Hub.ConverToRobot();
        run.Host.Step();
        Assert.False(run.Hub.isJetForm);
        Assert.True(run.Hub.transferRobo.activeSelf);
    }

    [Fact]
    public void The_rocket_button_comes_back_10_s_after_the_shot_though_the_robot_was_a_jet_meanwhile()
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.DismissObjective();
        Assert.True(run.Host.RunUntil(() => run.Host.IsActive(PlayedLevel.ToJet), 1000));
        // The button is fetched while the robot's controls are on screen, and this reference is
        // used further on to read its state while they are hidden.
        var rocket = run.Host.FindControl<Button>(PlayedLevel.Controls + "Rocket")!;

        run.Host.TapKey(KeyCode.R);
        Assert.False(rocket.interactable);
        run.Host.TapKey(KeyCode.T);
        Assert.True(run.Host.RunUntil(() => run.Hub.isJetForm, 200));

        // Two key taps of two frames each and the transformation have already used part of the
        // time, so they are taken off to land about 9.7 s after the shot. The next wait goes past
        // 10 s.
        run.Host.RunFor(9.7f - (4 * run.Host.FrameTime) - run.Hub.timeToTransform);
        Assert.False(rocket.interactable);
        run.Host.RunFor(0.4f);
        Assert.True(rocket.interactable);

        run.Host.TapKey(KeyCode.T);
        Assert.True(run.Host.RunUntil(() => run.Host.IsActive(PlayedLevel.Controls + "Rocket"), 300));
        run.Host.TapKey(KeyCode.R);
        Assert.False(rocket.interactable);
        // Two log lines show that both presses really fired, so the second shot was not swallowed
        // by a button that merely looked ready.
        Assert.Equal(2, run.Host.Log.Entries.Count(e => e.Message == "rocketFireButtonPressed"));
    }

    /// <summary>
    /// A frame climbs 0.4 or sinks 0.7, so ten frames take 100 to 104 or to 93. The limit stops
    /// further steps but does not clip the last one: 149.8 goes to 150.2 and stays, and 10.5 goes
    /// to 9.8 and stays.
    /// </summary>
    [Theory]
    [InlineData(true, 149.8f, 150.2f)]
    [InlineData(false, 10.5f, 9.8f)]
    [InlineData(true, 100f, 104f)]
    [InlineData(false, 100f, 93f)]
    public void An_altitude_button_held_moves_the_jet_a_step_a_frame_and_stops_at_its_limit(bool up, float from, float to)
    {
        using var run = PlayedLevel.Start(BankQuarter);
        // The jet is not flying here, since the level is still in robot form, so the height
        // changes through the buttons alone.
        var jet = run.Hub.jet!.transform;
        jet.position = new Vector3(1f, from, 2f);

        Press(run.Hub, up, true);
        run.Host.Step(10);
        Assert.Equal(to, jet.position.Y, 3);
        Press(run.Hub, up, false);
        run.Host.Step(3);
        Assert.Equal(to, jet.position.Y, 3);
        // This flag is set while either altitude button is held, the climb button included, so it
        // must be clear after a release in both directions.
        Assert.False(run.Hub.downCheck);
    }

    [Fact]
    public void Both_altitude_buttons_held_sink_the_jet_and_releasing_either_stops_both()
    {
        using var run = PlayedLevel.Start(BankQuarter);
        var jet = run.Hub.jet!.transform;
        jet.position = new Vector3(0f, 100f, 0f);

        run.Hub.upClicked(true);
        run.Hub.downClicked(true);
        run.Host.Step(10);
        // Both steps apply in the same frame, 0.4 up and 0.7 down, so ten frames lose 10 x 0.3 = 3
        // units.
        Assert.Equal(97f, jet.position.Y, 3);
        // The down button is still held, yet letting go of the up button ends the sinking too.
        run.Hub.upClicked(false);
        run.Host.Step(5);
        Assert.Equal(97f, jet.position.Y, 3);
    }

    /// <summary>
    /// The turn is halved once the vertical stick reaches 0.8 either way: -0.8 turns -0.6 into
    /// -0.3, while 0.79 leaves 0.6 alone. A turn that is not a number becomes 0, and 3 is cut to 1.
    /// The body is kinematic when the vertical axis is centred, even with a turn of 0.5 held.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.9f, 0.3f, false)]
    [InlineData(0.6f, 0.79f, 0.6f, false)]
    [InlineData(-0.6f, -0.8f, -0.3f, false)]
    [InlineData(0.5f, 0f, 0.5f, true)]
    [InlineData(float.NaN, 0.5f, 0f, false)]
    [InlineData(3f, 0.2f, 1f, false)]
    public void The_jet_controller_halves_the_turn_on_a_steep_stick_and_rests_kinematic_on_a_centred_one(float h, float v, float steered, bool kinematic)
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.BecomeJet();
        var controller = run.Hub.jet!.GetComponent<PlayerController>()!;

        run.Host.SetAxis(PlayerController.PlaneHorizontal, h);
        run.Host.SetAxis(PlayerController.PlaneVertical, v);
        run.Host.Step(2);

        Assert.Equal(steered, controller.horizontalAxisVal, 3);
        Assert.Equal(kinematic, run.Hub.jet.GetComponent<Rigidbody>()!.isKinematic);
        // The speed must be the cruising speed in all the cases, whatever the stick does.
        Assert.Equal(PlayerController.CruiseSpeed, run.Hub.jet.GetComponent<FlightSystem>()!.Speed);
    }

    [Fact]
    public void The_last_pressed_jet_weapon_fires_and_releasing_either_stops_all_jet_fire()
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.BecomeJet();
        var controller = run.Hub.jet!.GetComponent<PlayerController>()!;
        var weapons = run.Hub.jet.GetComponent<WeaponController>()!;
        // Read before any key goes down, so the check further on covers both presses and the
        // release.
        int wuchus = run.Wuchus;

        run.Host.SetKey(KeyCode.J, true);
        run.Host.Step();
        // J selects weapon 0 and R selects weapon 1. Comparing a pair checks the selection and the
        // trigger together.
        Assert.Equal((0, true), (weapons.CurrentWeapon, controller.shouldShoot));
        run.Host.SetKey(KeyCode.R, true);
        run.Host.Step();
        Assert.Equal((1, true), (weapons.CurrentWeapon, controller.shouldShoot));
        run.Host.SetKey(KeyCode.R, false);
        run.Host.Step();

        // J is still held at this point, but releasing R has stopped the gun as well.
        Assert.False(controller.shouldShoot);
        Assert.True(run.Host.IsActive(JetControls + "/Gun"));
        Assert.Equal(wuchus + 1, run.Wuchus);
        run.Host.SetKey(KeyCode.J, false);
        run.Host.Step();
    }

    [Fact]
    public void Space_climbs_and_left_ctrl_dives_while_held_in_jet_form()
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.BecomeJet();

        run.Host.SetKey(KeyCode.Space, true);
        run.Host.Step();
        // The hub sets this same flag for climbing and for diving, so it shows that an altitude
        // key is held but not which one.
        Assert.True(run.Hub.downCheck);
        run.Host.SetKey(KeyCode.Space, false);
        run.Host.Step();
        Assert.False(run.Hub.downCheck);

        run.Host.SetKey(KeyCode.LeftControl, true);
        run.Host.Step();
        Assert.True(run.Hub.downCheck);
        run.Host.SetKey(KeyCode.LeftControl, false);
        run.Host.Step();
        Assert.False(run.Hub.downCheck);
        // The robot must stay switched off: in jet form these keys act on the jet alone.
        Assert.False(run.Hub.myPlayer!.activeSelf);
    }

    [Fact]
    public void Shift_holds_the_afterburner_while_the_key_is_down()
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.BecomeJet();
        var flight = run.Hub.jet!.GetComponent<FlightSystem>()!;

        run.Host.SetKey(KeyCode.LeftShift, true);
        run.Host.Step(3);
        Assert.True(flight.Boosting);
        run.Host.SetKey(KeyCode.LeftShift, false);
        run.Host.Step(2);
        Assert.False(flight.Boosting);
    }

    /// <summary>
    /// A reason of 1 shows ReasonDestroyed and 0 shows ReasonTime. Rewriting the reason 1 s after
    /// the loss must change the banner, which shows that it is read late and not when the jet goes
    /// down.
    /// </summary>
    [Theory]
    [InlineData(false, "ReasonDestroyed")]
    [InlineData(true, "ReasonTime")]
    public void The_fail_banner_is_chosen_from_the_reason_as_it_stands_2_s_after_the_jet_went_down(bool reasonRewritten, string banner)
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.BecomeJet();
        var jet = run.Hub.jet!.GetComponent<DamageManager>()!;

        // Damage equal to the remaining health is enough to bring the jet down.
        jet.ApplyDamage(jet.HP, null);
        Assert.Equal(1, GameConstants.reasonOfFailure);
        run.Host.RunFor(1f);
        if (reasonRewritten)
        {
            GameConstants.reasonOfFailure = 0;
        }

        // At 1.9 s the dialog is already open but its banner is not. The next wait passes 2 s.
        run.Host.RunFor(0.9f);
        Assert.True(run.Host.IsActive(Fail));
        Assert.False(run.Host.IsActive(Fail + "/" + banner));
        run.Host.RunFor(0.15f);
        Assert.True(run.Host.IsActive(Fail + "/" + banner));
        // Exactly one of the two banners may be showing.
        Assert.Single(new[] { "ReasonDestroyed", "ReasonTime" }, b => run.Host.IsActive(Fail + "/" + b));
    }

    [Fact]
    public void The_jet_hud_shows_every_jet_control_with_its_key_and_no_two_overlap()
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.BecomeJet();
        var hud = run.Host.FindComponent<GpUiManager>()!;
        run.Host.Step();

        // False leaves out inactive objects, so the hidden robot controls are neither looked up
        // nor tested for overlap.
        var buttons = hud.GetComponentsInChildren<Button>(false).ToList();
        // ToDictionary throws on a repeated key, so two visible buttons with the same name fail
        // the test here.
        var keys = buttons.ToDictionary(b => b.gameObject.name, b => b.keyHint);
        foreach (var (name, key) in new[] { ("Gun", "J / LMB"), ("Rocket", "R"), ("Climb", "Space"), ("Dive", "Ctrl"), ("Camera", "C"), ("Boost", "Shift"), ("ToRobot", "T") })
        {
            Assert.Equal(key, keys[name]);
        }

        Assert.DoesNotContain("Fire", keys.Keys);
        Assert.DoesNotContain("JetVideo", keys.Keys);
        var rects = buttons.Select(b => (b.gameObject.name, rect: b.GetComponent<RectTransform>()!.GetReferenceRect())).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting after i compares each pair once and never a button with itself.
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].rect, rects[j].rect);
                // Two rectangles overlap when they cross on both axes. The comparisons are strict,
                // so buttons that merely share an edge pass: one ending at x = 10 does not overlap
                // one starting there.
                Assert.False(a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax, $"{rects[i].name} and {rects[j].name} overlap");
            }
        }
    }

    /// <summary>
    /// Passes the pressed or released state to the climb or the dive handler, so one theory can
    /// cover both buttons.
    /// </summary>
    private static void Press(GamePlayManager hub, bool up, bool down)
    {
        if (up)
        {
            hub.upClicked(down);
        }
        else
        {
            hub.downClicked(down);
        }
    }

    /// <summary>Exactly one body (or the model), one live camera and at most one control set on screen.</summary>
    private static void AssertForm(PlayedLevel run, GameObject body, GameObject cameraOwner, string? controls)
    {
        var hub = run.Hub;
        var bodies = new[] { hub.myPlayer!, hub.jet!, hub.transferRobo! };
        // Comparing the whole list of active bodies catches a second body left on as well as the
        // wrong one.
        Assert.Equal([body], bodies.Where(b => b.activeInHierarchy));
        var cameras = run.Host.FindComponents<Camera>(includeInactive: false).Where(c => c.isActiveAndEnabled).ToList();
        var camera = Assert.Single(cameras);
        // The camera may sit on the owner itself, as with a separate camera object, or anywhere
        // below it, as with the model's own.
        Assert.True(camera.gameObject == cameraOwner || camera.transform.IsChildOf(cameraOwner.transform), camera.gameObject.name);
        // Both sets are checked each time, so the one not named must be hidden, and a null hides
        // both.
        Assert.Equal(controls == RobotControls, run.Host.IsActive(RobotControls));
        Assert.Equal(controls == JetControls, run.Host.IsActive(JetControls));
    }
}
