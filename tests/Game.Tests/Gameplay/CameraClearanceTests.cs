/*
 * Plays each level from 0 to 17 for 1500 frames, clicking the objective away whenever its button
 * is up, and tests the main camera after every step. The camera's own spot must be free of
 * colliders, and a second check depends on which component the camera carries: HeroCamera needs a
 * clear line to the robot, CutSceneLook one to its watched point.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Weapons;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The view a level opens with, through its destruction scene and into play, never sits inside a wall.</summary>
public sealed class CameraClearanceTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i <= 17; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_opening_leaves_the_camera_inside_geometry(int level)
    {
        using var played = PlayedLevel.Start(level);
        var host = played.Host;
        // Counts frames judged as real play, so that the line-of-sight check cannot pass merely by
        // never running; more than 60 are required at the end.
        int followed = 0;
        for (int frame = 0; frame < 25 * 60; frame++)
        {
            if (host.IsActive(PlayedLevel.Ok))
            {
                host.ClickControl(PlayedLevel.Ok);
            }

            host.Step();
            var cam = Camera.main;
            if (cam is null)
            {
                continue;
            }

            var at = cam.transform.position;
            Assert.False(Physics.CheckSphere(at, 0.05f), $"level {level}, frame {frame}: {cam.gameObject.name} inside {Inside(at)} at {at}");
            if (cam.GetComponent<HeroCamera>() is not null && played.RobotBody.gameObject.activeInHierarchy)
            {
                // In play: nothing stands between the view and the robot.
                var chest = played.RobotBody.position + new Vector3(0f, 1.2f, 0f);
                // The robot's own colliders may end the line, so a hit on the player does not
                // count as blocked. The hit is read only when Linecast returned true.
                bool blocked = Physics.Linecast(at, chest, out var hit) && !WeaponTags.IsOnPlayer(hit.collider.gameObject);
                // The message is built on every frame, even when nothing was hit, hence the
                // null-conditional on the collider.
                Assert.False(blocked, $"level {level}, frame {frame}: {hit.collider?.gameObject.name} between the camera at {at} and the robot");
                followed++;
            }
            else if (cam.GetComponent<CutSceneLook>() is { } look)
            {
                bool blocked = Physics.Linecast(at, look.Watched, out var hit);
                Assert.False(blocked, $"level {level}, frame {frame}: {hit.collider?.gameObject.name} hides what the opening shows");
            }
        }

        Assert.True(followed > 60, $"level {level}: the follow camera was on for only {followed} frames");
    }

    private static string Inside(Vector3 at) =>
        string.Join(", ", Physics.OverlapSphere(at, 0.05f).Select(c => c.gameObject.name));
}
