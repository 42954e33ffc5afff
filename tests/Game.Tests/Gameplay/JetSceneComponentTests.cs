/*
 * Runs three scene scripts in a GameHost and checks which objects are active at chosen moments of
 * simulated time. Each test builds its objects by hand, wires them into the script's public
 * fields, then advances with RunFor (seconds) or Step (a number of steps). Objects that a script
 * is meant to switch on start inactive, so an active flag seen later comes from the script and not
 * from the setup.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Jet;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The small scene scripts around the two bodies: the reveal, the conversion zones and the plain switcher.</summary>
public sealed class JetSceneComponentTests
{
    [Fact]
    public void The_reveal_swaps_the_jet_for_the_robot_5_s_after_it_starts()
    {
        using var host = new GameHost();
        var jet = new GameObject("Jet");
        var robot = new GameObject("Robot");
        robot.SetActive(false);
        var reveal = new GameObject("Reveal").AddComponent<CutSceneHandler>();
        reveal.jet = jet;
        reveal.robotransform = robot;

        // The two runs bracket the due time: at 4.95 s nothing may have changed, and at 5.05 s in
        // total both objects must have swapped. A delay that drifts either way fails one of the
        // asserts.
        host.RunFor(4.95f);
        Assert.Equal((true, false), (jet.activeSelf, robot.activeSelf));
        host.RunFor(0.1f);
        Assert.Equal((false, true), (jet.activeSelf, robot.activeSelf));
    }

    [Fact]
    public void A_conversion_zone_shows_its_buttons_only_while_something_tagged_conversion_is_inside()
    {
        using var host = new GameHost();
        var zone = new GameObject("Zone");
        var volume = zone.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(4f, 4f, 4f);
        var buttons = new GameObject("TransformButtons");
        buttons.SetActive(false);
        zone.AddComponent<JetToRobotConversionTriger>().transformButtons = buttons;
        // Both bodies wait at x = 20, far outside the 4-unit box at the origin, and differ only in
        // their tag.
        var carrier = Body("Carrier", JetToRobotConversionTriger.ConversionTag, 20f);
        var stranger = Body("Stranger", "Player", 20f);

        // The stranger goes in first and stays for the rest of the test, so the hidden buttons
        // after the carrier leaves also show that an untagged visitor does not keep them up.
        stranger.position = Vector3.Zero;
        host.Step(3);
        Assert.False(buttons.activeSelf);

        carrier.position = Vector3.Zero;
        host.Step(3);
        Assert.True(buttons.activeSelf);

        // Staying inside puts them back every step, even when something else switched them off.
        buttons.SetActive(false);
        host.Step(3);
        Assert.True(buttons.activeSelf);

        carrier.position = new Vector3(20f, 0f, 0f);
        host.Step(3);
        Assert.False(buttons.activeSelf);
        carrier.position = Vector3.Zero;
        host.Step(3);
        Assert.True(buttons.activeSelf);
    }

    [Fact]
    public void The_plain_switcher_moves_the_body_over_and_brings_it_up_after_4_s_leaving_rotations_and_effects()
    {
        using var host = new GameHost();
        var s = new GameObject("Switcher").AddComponent<PlayerPositionSwitching>();
        (s.robot, s.robotcam, s.jet, s.jetcam) = (new GameObject("Robot"), new GameObject("RobotCam"), new GameObject("Jet"), new GameObject("JetCam"));
        (s.robotToJet, s.jetToRobot) = (Inactive("RobotToJet"), Inactive("JetToRobot"));
        s.jet.SetActive(false);
        s.jetcam.SetActive(false);
        // The 45 degree yaw makes a copied rotation visible, since the jet is expected to keep its
        // identity rotation.
        s.robot.transform.SetPositionAndRotation(new Vector3(3f, 0f, 7f), MathUtil.Euler(0f, 45f, 0f));

        s.ConvertyToJet();
        // Checked before any time passes: the position is handed over inside the call itself, and
        // only the arrival of the other body waits.
        Assert.Equal(new Vector3(3f, 0f, 7f), s.jet.transform.position);
        Assert.Equal(Quaternion.Identity, s.jet.transform.rotation);
        Assert.Equal((false, false, true), (s.robot.activeSelf, s.robotcam.activeSelf, s.robotToJet.activeSelf));
        host.RunFor(3.95f);
        Assert.False(s.jet.activeSelf);
        host.RunFor(0.1f);
        Assert.Equal((true, true), (s.jet.activeSelf, s.jetcam.activeSelf));

        // A new spot, different from (3, 0, 7), so the robot can only match it by taking the jet's
        // current position.
        s.jet.transform.position = new Vector3(-5f, 40f, 2f);
        s.ConvertyToRobot();
        host.RunFor(4.05f);
        Assert.Equal(new Vector3(-5f, 40f, 2f), s.robot.transform.position);
        Assert.Equal((true, true, false, false), (s.robot.activeSelf, s.robotcam.activeSelf, s.jet.activeSelf, s.jetcam.activeSelf));
        Assert.True(s.robotToJet.activeSelf && s.jetToRobot.activeSelf);
    }

    private static Transform Body(string name, string tag, float x)
    {
        var body = new GameObject(name) { tag = tag };
        body.AddComponent<SphereCollider>().radius = 0.5f;
        body.transform.position = new Vector3(x, 0f, 0f);
        return body.transform;
    }

    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}
