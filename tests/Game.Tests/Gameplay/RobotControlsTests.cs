/*
 * Plays level 7 on a headless host and works the robot's controls by key and on-screen control,
 * then reads the outcome from the hub, the enemies and the labels. The tests each start their own
 * PlayedLevel, dismiss the objective first, and step the host so that input and game time take
 * effect. Signals to the host are checked as differences in level.Wuchus, so a baseline is read
 * before the control is used. Press, PressRocket and Work at the end hide how many frames an input
 * needs.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The robot's controls in a real level, worked through keys and the pointer as a player works them.</summary>
public sealed class RobotControlsTests
{
    // A dual level: its objective comes after 1 s and it never ends by kills, so the tests can kill freely.
    private const int Level = 7;

    /// <summary>
    /// The ways to work fire: Key is J, Button the on-screen Fire control, and Pad the on-screen
    /// look pad, not a gamepad. Press maps them.
    /// </summary>
    public enum Via
    {
        Key,
        Button,
        Pad,
    }

    /// <summary>
    /// The hold is counted in seconds from the press. Firing has to begin later than 0.6 s and no
    /// later than 1.5 s, while the barrels start opening at once.
    /// </summary>
    [Theory]
    [InlineData(Via.Key, 0.5f, false)]
    [InlineData(Via.Key, 1.5f, true)]
    [InlineData(Via.Button, 0.5f, false)]
    [InlineData(Via.Button, 1.5f, true)]
    [InlineData(Via.Pad, 1.5f, true)]
    public void Holding_fire_opens_the_barrels_then_fires_and_release_closes_them_and_stops(Via via, float hold, bool fires)
    {
        using var level = PlayedLevel.Start(Level);
        level.DismissObjective();
        level.Hub.ShowWeaponary();
        var enemy = level.EnemyAhead();
        level.Host.Step();
        var gun = level.Hub.miniGunFireHandler!;
        var barrels = level.Hub.Gun!;
        int signals = level.Wuchus;

        Press(level.Host, via, true);
        Assert.True(barrels.IsPlaying(GamePlayManager.BarrelOpen));
        Assert.Equal(GamePlayManager.BarrelSpeed, barrels[GamePlayManager.BarrelOpen]!.speed);
        level.Host.RunFor(0.6f);
        Assert.False(gun.gunStartFiring);
        Assert.Equal(100f, enemy.hitPoints);

        // With a hold of 1.5 this runs the remaining 0.9 s, by which time the enemy must have lost
        // some of its 100 hit points.
        level.Host.RunFor(hold - 0.6f);
        Assert.Equal(fires, gun.gunStartFiring);
        Assert.Equal(fires, enemy.hitPoints < 100f);

        Press(level.Host, via, false);
        Assert.False(gun.gunStartFiring);
        Assert.False(level.Hub.miniGunFireHandler2!.gunStartFiring);
        Assert.True(barrels.IsPlaying(GamePlayManager.BarrelClose));
        Assert.True(level.Hub.Gun1!.IsPlaying(GamePlayManager.BarrelClose));

        // One signal to the host for the press and one for the release, whichever way the control was worked.
        Assert.Equal(signals + 2, level.Wuchus);

        // Health is sampled after the release, so any bullet in the following second would show as
        // a difference.
        float left = enemy.hitPoints;
        level.Host.RunFor(1f);
        Assert.Equal(left, enemy.hitPoints);
    }

    [Theory]
    [InlineData("en", "TargetLocked", "TargetUnlocked")]
    [InlineData("zh", "锁定敌人", "取消锁定")]
    public void F_locks_the_nearest_enemy_and_a_second_press_releases_it_with_the_caption_on_the_button(string lang, string locked, string unlocked)
    {
        using var level = PlayedLevel.Start(Level, lang: lang);
        level.DismissObjective();
        var controller = level.Hub.playerController!;
        const string button = PlayedLevel.Controls + "LockOn";
        Assert.Equal(unlocked, level.Host.ReadLabel(button + "/Label"));

        // Someone a little to the side is nearer than anyone else on the map.
        var near = level.EnemyAhead(6f);
        // The sideways shift puts the enemy off the robot's heading, so the facing check below
        // passes only if locking really turned the body.
        near.transform.position += level.RobotBody.right * 4f;
        int signals = level.Wuchus;
        level.Host.TapKey(KeyCode.F);

        Assert.True(controller.isTargetLocked);
        Assert.Same(near.gameObject, controller.closestTarget);
        var toTarget = near.transform.position - level.RobotBody.position;
        // Height is dropped because only the heading matters. A dot product above 0.99 allows
        // about 8 degrees of error.
        toTarget.Y = 0f;
        Assert.True(System.Numerics.Vector3.Dot(level.RobotBody.forward, System.Numerics.Vector3.Normalize(toTarget)) > 0.99f);
        Assert.Equal(locked, level.Host.ReadLabel(button + "/Label"));
        Assert.Equal(signals + 1, level.Wuchus);

        // The release goes through the gamepad shoulder instead of F, which shows that both
        // bindings work the same toggle.
        level.Host.TapKey(KeyCode.GamepadLeftShoulder);
        Assert.False(controller.isTargetLocked);
        Assert.Null(controller.closestTarget);
        Assert.Equal(unlocked, level.Host.ReadLabel(button + "/Label"));
        Assert.Equal(signals + 2, level.Wuchus);

        // Both captions fit the button on one line.
        var caption = level.Host.Find(button + "/Label")!.GetComponent<Text>()!;
        // The label's text is overwritten from here on, so this has to come after the caption
        // checks above.
        float width = caption.rectTransform!.GetReferenceRect().width;
        foreach (var text in new[] { locked, unlocked })
        {
            caption.text = text;
            Assert.True(caption.GetPreferredSize().X <= width, $"'{text}' is wider than the button");
        }
    }

    [Fact]
    public void R_fires_a_homing_rocket_that_deals_2000_and_the_button_comes_back_exactly_ten_seconds_later()
    {
        using var level = PlayedLevel.Start(Level);
        level.DismissObjective();
        level.Hub.ShowWeaponary();
        // With 5000 hit points the target outlives one rocket, so the damage can be read exactly:
        // 5000 - 2000 = 3000.
        var tough = level.EnemyAhead(9f);
        tough.hitPoints = 5000f;
        level.Host.Step();
        var button = level.Host.FindControl<Button>(PlayedLevel.Controls + "Rocket")!;
        float firedAt = PressRocket(level);
        Assert.False(button.interactable);

        Assert.True(level.Host.RunUntil(() => tough.hitPoints < 5000f, 300), "the rocket never struck");
        Assert.Equal(3000f, tough.hitPoints);

        // Disabled all along, and back on the frame that ends the 10 s reload.
        Assert.True(level.Host.RunUntil(() => button.interactable, 1000));
        // The button can only change on a frame, so it may be late by up to one frame time. The
        // extra 1e-3 absorbs float rounding.
        Assert.InRange(Time.time - firedAt, 10f - 1e-3f, 10f + level.Host.FrameTime + 1e-3f);

        // Ready again, the next rocket kills a soldier outright and the kill is counted.
        tough.transform.position += tough.transform.forward * -200f;
        var soldier = level.EnemyAhead(9f, which: 1);
        level.Host.Step();
        string before = level.Host.ReadLabel("Canvas/GamePlayUI/Kills/Count");
        PressRocket(level);
        Assert.True(level.Host.RunUntil(() => soldier.isDead, 300), "the second rocket never killed");
        level.Host.Step();
        // The label has the form count/total, so only the part before the slash is compared, for
        // example 3 before and 4 after.
        Assert.Equal(int.Parse(before.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture) + 1, int.Parse(level.Host.ReadLabel("Canvas/GamePlayUI/Kills/Count").Split('/')[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(3000f, tough.hitPoints);
    }

    [Fact]
    public void Every_robot_control_tells_the_host_once_per_use()
    {
        using var level = PlayedLevel.Start(Level);
        level.DismissObjective();
        level.Hub.ShowWeaponary();
        // The pick-up control belongs to a rescue group that is switched on by hand here, since
        // the E row needs it.
        level.Hub.gpUiManager!.rescueControls[0].SetActive(true);
        level.Host.Step();
        var host = level.Host;
        // Controls that act on both press and release count 2, the others 1. The look pad counts 2
        // because it fires as well. The rows share one level and run in order, so state left by
        // one use carries into the next.
        var uses = new (string what, Action use, int signals)[]
        {
            ("stick", () => Work(host, PlayedLevel.Controls + "Stick"), 1),
            ("look pad", () => Work(host, "Canvas/GamePlayUI/LookPad"), 2),
            ("fire button", () => Work(host, PlayedLevel.Controls + "Fire"), 2),
            ("fire key", () => host.TapKey(KeyCode.J), 2),
            ("fly", () => host.TapKey(KeyCode.Space), 1),
            ("equip", () => host.TapKey(KeyCode.Tab), 1),
            ("rocket", () => host.TapKey(KeyCode.R), 1),
            ("lock-on", () => host.TapKey(KeyCode.F), 1),
            ("pick-up", () => host.TapKey(KeyCode.E), 1),
        };

        foreach (var (what, use, signals) in uses)
        {
            int before = level.Wuchus;
            use();
            // One more frame catches a signal raised just after the use, so it is charged to this
            // row and not to the next.
            host.Step();
            Assert.True(signals == level.Wuchus - before, $"{what}: {level.Wuchus - before} signals, expected {signals}");
        }
    }

    /// <summary>Taps R; the time of the frame on which the launcher took the shot.</summary>
    private static float PressRocket(PlayedLevel level)
    {
        // The launcher must be ready on entry. The key is down for one frame, then up to 3 more
        // are allowed for the reload to begin. Time.time on return is the start against which the
        // ten seconds are measured.
        var launcher = level.Hub.rocketLauncherHandler!;
        Assert.False(launcher.isReloading);
        level.Host.SetKey(KeyCode.R, true);
        level.Host.Step();
        level.Host.SetKey(KeyCode.R, false);
        Assert.True(level.Host.RunUntil(() => launcher.isReloading, 3));
        return Time.time;
    }

    private static void Work(HeadlessHost host, string path)
    {
        // Press and release come with no frame between them, so this is the shortest possible use
        // of a control.
        host.PressControl(path);
        host.ReleaseControl(path);
        host.Step();
    }

    /// <summary>
    /// A key change is followed by a frame so that the game can read it. Pressing an on-screen
    /// control adds no frame here, and the fire test expects the barrels to be opening as soon as
    /// this returns. Releases step once in all three cases.
    /// </summary>
    private static void Press(HeadlessHost host, Via via, bool down)
    {
        switch (via)
        {
            case Via.Key:
                host.SetKey(KeyCode.J, down);
                host.Step();
                break;
            case Via.Button when down:
                host.PressControl(PlayedLevel.Controls + "Fire");
                break;
            case Via.Button:
                host.ReleaseControl(PlayedLevel.Controls + "Fire");
                host.Step();
                break;
            case Via.Pad when down:
                host.PressControl("Canvas/GamePlayUI/LookPad");
                break;
            case Via.Pad:
                host.ReleaseControl("Canvas/GamePlayUI/LookPad");
                host.Step();
                break;
        }
    }
}
