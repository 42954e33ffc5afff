/*
 * Plays one level through key taps, up with Space and down with the toggle key, and reads the
 * hub's dust object and camera shaker before and after touchdown.
 */
using SkyMech.Engine;
using SkyMech.Game.Gameplay;

namespace SkyMech.Game.Tests.Gameplay;

public sealed class LandingEffectTests
{
    [Fact]
    public void Landing_after_a_flight_raises_dust_and_shakes_the_camera()
    {
        using var level = PlayedLevel.Start(3);
        level.DismissObjective();
        var dust = level.Hub.dustParticles!;
        var shaker = level.Hub.camObj!;
        level.Host.TapKey(KeyCode.Space);
        level.Host.RunFor(1.5f);
        Assert.True(level.Hub.playerController!.PlayerState());
        // Both effects must be off in flight, otherwise the checks after landing could pass on
        // leftovers from take-off.
        Assert.False(dust.activeSelf);
        Assert.False(shaker.isShakeRunning);

        level.Host.TapKey(SkyMech.Game.GameplayUi.FlyControl.ToggleKey);
        // Touchdown has no fixed time, so the dust itself marks the moment at which the shake is
        // read.
        Assert.True(level.Host.RunUntil(() => dust.activeSelf, 300), "no dust on landing");
        Assert.True(shaker.isShakeRunning);
        Assert.Equal(GamePlayManager.LandingShake, shaker.shakeIntensity);

        // The dust settles after half a second and nothing raises it again while the robot stands.
        level.Host.RunFor(0.6f);
        Assert.False(dust.activeSelf);
        level.Host.RunFor(1f);
        Assert.False(dust.activeSelf);
    }
}
