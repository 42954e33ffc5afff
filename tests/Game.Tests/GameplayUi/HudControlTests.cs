/*
 * Drives the HUD controls through keys, pointer, touch and direct calls, and checks the time
 * scale, dialogs, events and fill bars that result. Most tests open a HudScene and call Start on
 * it before the HUD reacts to play. GpUiManager's events are static, so tests that subscribe keep
 * the delegate in a local and remove it in a finally block, or it would also count in later tests.
 * The last test needs no HUD and turns a bare camera rig on its own host.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.GameplayUi;

public sealed class HudControlTests
{
    [Fact]
    public void Pause_almost_stops_time_and_resume_restores_it()
    {
        using var scene = HudScene.Open();
        scene.Start();
        Assert.False(scene.Hud.isGamePaused);

        scene.Host.TapKey(KeyCode.Escape);
        Assert.Equal(GpUiManager.PauseTimeScale, Time.timeScale);
        // Pins the number itself, since the line above would still pass if the constant changed.
        // Pausing leaves a sliver of time running, unlike the revive offer, which sets exactly 0.
        Assert.Equal(0.00001f, Time.timeScale);
        Assert.True(scene.Shows("Dialogs/PauseDialog"));
        Assert.True(scene.Hud.isGamePaused);
        Assert.True(scene.Host.Log.Contains("changeState10"));

        scene.Host.ClickControl("Dialogs/PauseDialog/Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(scene.Shows("Dialogs/PauseDialog"));
        Assert.False(scene.Hud.isGamePaused);

        // Escape on the open dialog resumes as well.
        scene.Host.ClickControl("Canvas/GamePlayUI/Pause");
        Assert.Equal(0.00001f, Time.timeScale);
        scene.Host.TapKey(KeyCode.Escape);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(scene.Shows("Dialogs/PauseDialog"));
    }

    [Fact]
    public void The_revive_offer_appears_once_per_attempt()
    {
        using var scene = HudScene.Open(HudScene.RewardsOn);
        scene.Start();

        // Half health must not bring the offer and 0.15 must, so the trigger lies somewhere
        // between the two.
        scene.Hud.UpdateHealthBar(0.5f);
        Assert.False(scene.Shows("Dialogs/ReviveDialog"));
        scene.Hud.UpdateHealthBar(0.15f);
        Assert.True(scene.Shows("Dialogs/ReviveDialog"));
        Assert.True(scene.Shows("Canvas/GamePlayUI/Glow"));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(scene.Host.Log.Contains("changeState9"));

        // Health is set just before the click so the reward can be checked: 150 becomes 950.
        scene.Robot.healthLeft = 150f;
        scene.Host.ClickControl("Dialogs/ReviveDialog/Watch");
        Assert.Equal(950f, scene.Robot.healthLeft);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(scene.Shows("Dialogs/ReviveDialog"));

        // Lower than the value that raised the offer, yet nothing appears, because this attempt's
        // offer is spent.
        scene.Hud.UpdateHealthBar(0.1f);
        Assert.False(scene.Shows("Dialogs/ReviveDialog"));

        // Loading the scene again begins a new attempt and brings the offer back. Turning it down
        // with Escape uses it up just as watching does.
        scene.Load();
        scene.Start();
        scene.Hud.UpdateHealthBar(0.1f);
        Assert.True(scene.Shows("Dialogs/ReviveDialog"));
        scene.Host.TapKey(KeyCode.Escape);
        Assert.False(scene.Shows("Dialogs/ReviveDialog"));
        Assert.Equal(1f, Time.timeScale);
        scene.Hud.UpdateHealthBar(0.05f);
        Assert.False(scene.Shows("Dialogs/ReviveDialog"));
    }

    [Fact]
    public void Without_rewarded_videos_the_offer_stays_armed()
    {
        using var scene = HudScene.Open(HudScene.RewardsOff);
        scene.Start();
        scene.Hud.UpdateHealthBar(0.1f);

        Assert.False(scene.Shows("Dialogs/ReviveDialog"));
        // The flag stays true because an offer that could not be shown does not count as used, and
        // time keeps running.
        Assert.True(scene.Hud.bRevive);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Health_at_zero_kills_the_robot_with_reason_one()
    {
        // Rewarded videos are off, which keeps the revive offer out of this test.
        using var scene = HudScene.Open(HudScene.RewardsOff);
        int died = 0;
        GpUiManager.RobotDied onDied = () => died++;
        GpUiManager.OnRobotDied += onDied;
        try
        {
            // Empty health before Start must not kill the robot; the same call after Start raises
            // the event once.
            scene.Hud.UpdateHealthBar(0f);
            Assert.Equal(0, died);

            scene.Start();
            scene.Hud.UpdateHealthBar(0f);
            Assert.Equal(1, died);
            Assert.Equal(1, GameConstants.reasonOfFailure);
            Assert.True(scene.Hud.isGamePaused);
            Assert.Equal(0f, scene.Hud.healthBarFiller!.fillAmount);
        }
        finally
        {
            GpUiManager.OnRobotDied -= onDied;
        }
    }

    [Fact]
    public void The_rocket_button_waits_for_the_launcher_and_shows_the_cooldown()
    {
        using var scene = HudScene.Open();
        int shots = 0;
        // Stands in for the launcher: it counts the shot and disables the button, which brings up
        // the cooldown overlay.
        GpUiManager.RocketFirePressed onFire = () =>
        {
            shots++;
            scene.Hud.setRocketLauncherButton(false);
        };
        GpUiManager.OnRocketFirePressed += onFire;
        try
        {
            scene.Start();
            scene.RobotForm();
            scene.Host.Step();
            var button = scene.Hud.rocketLauncherButton!;
            // The overlay is found as the button's first child, so the order of children in the
            // HUD matters here.
            var overlay = button.transform.GetChild(0).gameObject.GetComponent<SkyMech.Engine.UI.Image>()!;

            scene.Host.TapKey(KeyCode.R);
            Assert.Equal(1, shots);
            Assert.False(button.interactable);
            Assert.True(overlay.gameObject.activeSelf);

            scene.Host.RunFor(9.95f);
            // The button is still disabled, so this press must not reach the handler and the count
            // stays at 1.
            scene.Host.TapKey(KeyCode.R);
            Assert.Equal(1, shots);
            Assert.Equal(0.8f, overlay.fillAmount, 3);

            // The launcher gives the button back 10 s after the shot.
            scene.Host.RunFor(0.05f);
            // The handler only takes the button away, so the test itself gives it back. That
            // enables the button and hides the overlay.
            scene.Hud.setRocketLauncherButton(true);
            Assert.True(button.interactable);
            Assert.False(overlay.gameObject.activeSelf);

            // The R presses put the key-hint bar up; a touch brings the on-screen buttons back.
            scene.Host.InputSource.SetTouch(true, System.Numerics.Vector2.Zero);
            scene.Host.Step();
            scene.Host.InputSource.SetTouch(false, System.Numerics.Vector2.Zero);
            scene.Host.Step();
            scene.Host.ClickControl("Canvas/GamePlayUI/RobotControls/Rocket");
            Assert.Equal(2, shots);

            // The shot disabled it once more; a second disable only hides the overlay.
            Assert.True(overlay.gameObject.activeSelf);
            scene.Hud.setRocketLauncherButton(false);
            Assert.False(overlay.gameObject.activeSelf);
        }
        finally
        {
            GpUiManager.OnRocketFirePressed -= onFire;
        }
    }

    [Fact]
    public void Desktop_keys_pointer_and_gamepad_drive_the_controls()
    {
        using var scene = HudScene.Open();
        var seen = new List<string>();
        GpUiManager.FlyPressed fly = () => seen.Add("fly");
        GpUiManager.EquipWeaponPressed equip = () => seen.Add("equip");
        GpUiManager.PickUpPressed pick = () => seen.Add("pick");
        GpUiManager.OnFlyPressed += fly;
        GpUiManager.OnEquipWeaponPressed += equip;
        GpUiManager.OnPickUpPressed += pick;
        try
        {
            scene.Start();
            scene.RobotForm();
            // The pick-up control is switched on before the keys are tapped, and the step lets the
            // HUD take that in.
            scene.Hud.rescueControls[0].SetActive(true);
            scene.Host.Step();

            scene.Host.TapKey(FlyControl.ToggleKey);
            scene.Host.TapKey(KeyCode.GamepadNorth);
            scene.Host.TapKey(KeyCode.E);

            // One list gathers the three events, so a missing, doubled or misrouted key shows up
            // as well as a wrong order.
            Assert.Equal(["fly", "equip", "pick"], seen);
            Assert.False(scene.Shows("Canvas/GamePlayUI/RobotControls/PickUp"));
            Assert.True(scene.Host.Log.Contains("flyButtonPressed"));
        }
        finally
        {
            GpUiManager.OnFlyPressed -= fly;
            GpUiManager.OnEquipWeaponPressed -= equip;
            GpUiManager.OnPickUpPressed -= pick;
        }
    }

    [Fact]
    public void Without_subscribers_a_control_does_nothing_but_pick_up_still_hides()
    {
        // Opened without the hub, so nobody listens to the events. Both handlers are called
        // directly: neither logs its press, but the pick-up control hides all the same.
        using var scene = HudScene.Open(withHub: false);
        scene.Start();
        scene.Hud.rescueControls[0].SetActive(true);
        scene.Hud.flyButtonPressed();
        scene.Hud.pickUpButtonPressed();

        Assert.False(scene.Host.Log.Contains("flyButtonPressed"));
        Assert.False(scene.Host.Log.Contains("pickUpButtonPressed"));
        Assert.False(scene.Hud.rescueControls[0].activeSelf);
    }

    [Fact]
    public void Stamina_drains_in_flight_and_stops_the_flight()
    {
        using var scene = HudScene.Open();
        int stopped = 0;
        GpUiManager.StopFlying onStop = () => stopped++;
        GpUiManager.StopRobotFlying += onStop;
        try
        {
            // At a drain of 1 a full bar is empty within the 1.05 seconds below. The stop event
            // must come once, not again on the steps after the bar runs out.
            scene.Hud.staminaDecreaseAmount = 1f;
            scene.Start();
            scene.Hud.SetFlying(true);
            scene.Host.RunFor(1.05f);

            Assert.Equal(1, stopped);
            Assert.False(scene.Hud.isFlying);
            scene.Hud.staminaIncreaseAmount = 0.3f;
            // One step adds 0.005, which fits 0.3 a second at sixty steps a second, and gives
            // 0.99. The next step would reach only 0.995 by that sum, but the bar snaps to exactly
            // 1.
            scene.Hud.staminaFiller!.fillAmount = 0.985f;
            scene.Host.Step();
            Assert.Equal(0.99f, scene.Hud.staminaFiller.fillAmount, 4);
            scene.Host.Step();
            Assert.Equal(1f, scene.Hud.staminaFiller.fillAmount);
        }
        finally
        {
            GpUiManager.StopRobotFlying -= onStop;
        }
    }

    [Fact]
    public void The_touch_camera_turns_forty_degrees_per_second_at_full_deflection_and_keeps_going()
    {
        using var host = new GameHost();
        var rig = new GameObject("Rig").AddComponent<screenRotation>();
        host.Step();
        host.SetAxis("Horizontal_Touch", 1f);
        host.RunFor(1f);
        Assert.Equal(40f, rig.angleH, 1);

        // Letting go of the axis must leave the angle where it is, without drifting on or
        // springing back.
        host.SetAxis("Horizontal_Touch", 0f);
        host.Step(5);
        Assert.Equal(40f, rig.angleH, 1);
        // The rig turns by the negative of angleH about the vertical axis.
        Assert.Equal(MathUtil.Euler(0f, -40f, 0f).Y, rig.transform.rotation.Y, 3);

        // An axis of 3 counts as full deflection: 9 seconds at 40 degrees add 360 to the earlier
        // 40. Unclamped it would reach 1120, and an angle wrapped at 360 would read 40.
        host.SetAxis("Horizontal_Touch", 3f);
        host.RunFor(9f);
        Assert.Equal(400f, rig.angleH, 0);
    }
}
