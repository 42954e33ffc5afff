/*
 * Checks the intro's stage by running the start-up in a GameHost and sampling it at chosen
 * moments. The first test follows one run in order: pieces landing, sparks, the power-up flash,
 * then a skip that hides the stage. The second skips at once and expects that no stage is built.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Scenes;

public sealed class IntroStageTests
{
    /// <summary>
    /// Two steps bring the start into the game scene. A missing SplashVideo throws here, while a
    /// missing intro comes back as null and fails at its first use.
    /// </summary>
    private static IntroSequence Boot(GameHost host)
    {
        GameBoot.Start();
        host.Step(2);
        return host.FindComponent<SplashVideo>()!.intro!;
    }

    [Fact]
    public void TheRobotAssemblesPieceByPieceUnderALitCameraAndTheStageLeavesWithTheIntro()
    {
        using var host = new GameHost();
        var intro = Boot(host);
        host.RunFor(0.9f);
        var stage = intro.stage!;
        Assert.NotNull(stage);
        var camera = stage.GetComponentInChildren<Camera>()!;
        Assert.True(camera.isActiveAndEnabled);
        Assert.Same(camera, Camera.main);
        Assert.True(RenderSettings.fog, "the stage sets its own night look");
        Assert.InRange(stage.Landed, 1, 5);
        Assert.Contains(stage.pieces, p => Vector3.Distance(p.part.localPosition, p.rest) > 0.5f);

        // Each part that locks in throws sparks; by power-up every part sits at its joint, upright.
        bool sparked = false;
        // Sparks may be gone again by the end of the assembly, so they are looked for on each
        // frame.
        while (intro.elapsed < IntroStage.PowerOn)
        {
            host.Step();
            sparked |= stage.sparks!.particleCount > 0;
        }

        Assert.True(sparked);
        Assert.Equal(6, stage.Landed);
        Assert.All(stage.pieces, p =>
        {
            Assert.True(Vector3.Distance(p.part.localPosition, p.rest) < 1e-3f, $"{p.part.gameObject.name} at {p.part.localPosition}, not {p.rest}");
            Assert.True(Quaternion.Dot(p.part.localRotation, Quaternion.Identity) > 0.9999f, $"{p.part.gameObject.name} still turned");
        });

        // The power-up flash lights the robot above its own colours, then settles back.
        host.Step();
        // White is 1 in each channel, so a red above 1.2 can only come from the flash.
        Assert.True(stage.pieces[0].renderer!.color.r > 1.2f);
        host.RunFor(IntroStage.PowerOnLength);
        Assert.Equal(Color.white, stage.pieces[0].renderer!.color);

        host.TapKey(KeyCode.Space);
        Assert.True(intro.finished);
        Assert.False(stage.gameObject.activeSelf);
        Assert.Equal(1f, intro.fade!.color.a);
    }

    [Fact]
    public void AnIntroSkippedOnItsFirstFrameNeverBuildsItsStage()
    {
        using var host = new GameHost();
        SplashVideo.introPending = true;
        host.LoadScene("GamePlay");
        var intro = host.FindComponent<SplashVideo>()!.intro!;
        // Pressed before the first step, so that the very first frame already sees the key.
        host.SetKey(KeyCode.Return, true);
        host.Step();
        Assert.True(intro.finished);
        host.RunFor(1f);
        Assert.Null(intro.stage);
        Assert.Null(host.Find(IntroPart.StageName));
    }
}
