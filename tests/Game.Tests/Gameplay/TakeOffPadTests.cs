using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The take-off pads of the plane levels: standing on one puts a large take-off button on the HUD.</summary>
public sealed class TakeOffPadTests
{
    private const string TakeOff = "Canvas/GamePlayUI/TransformButtons/TakeOff";

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(11)]
    public void Standing_on_a_pad_offers_take_off_only_while_the_to_jet_button_is_up(int level)
    {
        using var run = PlayedLevel.Start(level);
        var pads = run.Host.FindComponents<JetToRobotConversionTriger>(includeInactive: true).ToList();
        Assert.True(pads.Count >= 3, $"level {level} has {pads.Count} pads");
        var pad = pads.OrderBy(p => Vector3.Distance(p.transform.position, run.RobotBody.position)).First();
        Assert.InRange(Vector3.Distance(pad.transform.position, run.RobotBody.position), WorldBuilder.PadRadius + 2f, 25f);

        // On the pad during the opening: no to-jet button yet, so no take-off either.
        run.RobotBody.position = pad.transform.position;
        run.Host.Step(5);
        Assert.False(run.Host.IsActive(TakeOff));

        run.DismissObjective();
        Assert.True(run.Host.RunUntil(() => run.Host.IsActive(PlayedLevel.ToJet), 1000));
        run.RobotBody.position = pad.transform.position;
        run.Host.Step(5);
        Assert.True(run.Host.IsActive(TakeOff));

        // Walking off hides it; the small button stays.
        run.RobotBody.position = pad.transform.position + new Vector3(WorldBuilder.PadRadius + 3f, 0f, 0f);
        run.Host.Step(5);
        Assert.False(run.Host.IsActive(TakeOff));
        Assert.True(run.Host.IsActive(PlayedLevel.ToJet));

        // Back on it, the button takes off, and it is gone while the robot is away.
        run.RobotBody.position = pad.transform.position;
        run.Host.Step(5);
        run.Host.ClickControl(TakeOff);
        Assert.True(run.Host.RunUntil(() => run.Hub.isJetForm, 200));
        Assert.False(run.Host.IsActive(TakeOff));
    }

    [Fact]
    public void The_industrial_park_opens_on_a_jet_landing_that_becomes_a_robot_and_leaves_nothing_in_play()
    {
        using var run = PlayedLevel.Start(JetPart.RevealLevel);
        var reveal = run.Host.FindComponents<CutSceneHandler>(includeInactive: true).Single();
        var (jet, robot) = (reveal.jet!, reveal.robotransform!);
        run.Host.RunFor(2f);
        Assert.Equal((true, false), (jet.activeInHierarchy, robot.activeInHierarchy));
        Assert.True(run.Host.RunUntil(() => robot.activeInHierarchy, 60 * 5));
        Assert.False(jet.activeInHierarchy);

        // The opening hands the camera back and takes the stand-in robot with it.
        Assert.True(run.Host.RunUntil(() => !robot.activeInHierarchy, 60 * 10));
        Assert.True(run.Hub.playerCam!.GetComponent<Camera>()!.enabled);
    }
}
