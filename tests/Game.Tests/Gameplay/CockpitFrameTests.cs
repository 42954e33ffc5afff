/*
 * Turns the robot of level 5 into the jet and taps C twice, expecting the frame off, on, then off.
 * Two steps after each change let it take effect, and the middle check needs the parents active
 * too.
 */
using SkyMech.Engine;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The cockpit's dashboard and canopy bow belong to the cockpit view alone.</summary>
public sealed class CockpitFrameTests
{
    [Fact]
    public void The_frame_shows_in_the_cockpit_view_and_nowhere_else()
    {
        using var run = PlayedLevel.Start(5);
        var frame = run.Hub.jet!.transform.Find("CockpitCamera/CockpitFrame")!.gameObject;
        run.BecomeJet();
        run.Host.Step(2);
        Assert.False(frame.activeSelf);
        run.Host.TapKey(KeyCode.C);
        run.Host.Step(2);
        Assert.True(frame.activeInHierarchy);
        run.Host.TapKey(KeyCode.C);
        run.Host.Step(2);
        Assert.False(frame.activeSelf);
    }
}
