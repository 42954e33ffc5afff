/*
 * Holds the fire control down in level 1 until the looping minigun sound plays, ends the firing in
 * one of three ways, and checks that the loop is silent four seconds later.
 */
using SkyMech.Engine.Hosting;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Gameplay;

public sealed class MinigunLoopTests
{
    /// <summary>Fire held through the end of the level or the robot's death: the loop must not outlive it.</summary>
    [Theory]
    [InlineData("won")]
    [InlineData("robot died")]
    [InlineData("guns put away")]
    public void The_minigun_loop_stops_with_the_firing(string ending)
    {
        using var level = PlayedLevel.Start(1);
        level.DismissObjective();
        level.Hub.ShowWeaponary();
        level.Host.Step();
        // The press is not followed by a release, so the ending has to silence the loop while fire
        // is still held.
        level.Host.PressControl(PlayedLevel.Controls + "Fire");
        level.Host.RunFor(1.5f);
        var loop = SoundManager.Instance!.miniGunFireSound!;
        Assert.True(loop.isPlaying, "holding fire plays the loop");

        var hud = level.Hub.gpUiManager!;
        switch (ending)
        {
            case "won":
                hud.ShowLevelCompleteDialogue();
                break;
            case "robot died":
                hud.UpdateHealthBar(0f);
                break;
            // Serves "guns put away": both handlers' objects go inactive with the control still
            // down.
            default:
                level.Hub.miniGunFireHandler!.gameObject.SetActive(false);
                level.Hub.miniGunFireHandler2!.gameObject.SetActive(false);

                break;
        }

        level.Host.RunFor(4f);

        Assert.False(loop.isPlaying);
    }
}
