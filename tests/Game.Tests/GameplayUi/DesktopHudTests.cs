using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Tests.Gameplay;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.GameplayUi;

/// <summary>The HUD on a desktop: a key-hint bar for keys and pads, the touch set for touches, and only what the level uses.</summary>
public sealed class DesktopHudTests
{
    private const string Hud = "Canvas/GamePlayUI/";

    [Fact]
    public void The_hud_swaps_between_the_touch_set_and_the_key_hint_bar_as_the_device_changes()
    {
        using var level = PlayedLevel.Start(3, lang: "en");
        level.DismissObjective();
        var host = level.Host;
        var bar = host.FindComponent<KeyHintBar>()!;
        var stick = host.Find(PlayedLevel.Controls + "Stick")!;
        var rocket = host.FindControl<Button>(PlayedLevel.Controls + "Rocket")!;

        // Touch: the phone-style set is drawn and takes the pointer; no bar.
        host.InputSource.SetTouch(true, new Vector2(640f, 360f));
        host.Step();
        host.InputSource.SetTouch(false, new Vector2(640f, 360f));
        host.Step();
        Assert.False(bar.ShowsBar);
        Assert.False(host.IsActive(Hud + "KeyHints"));
        Assert.False(stick.GetComponent<UiConceal>()!.enabled);

        // A key: the bar stands in for the set, naming keys and captions; the set's controls still answer their keys.
        host.TapKey(KeyCode.W);
        host.Step();
        Assert.True(bar.ShowsBar);
        Assert.True(host.IsActive(Hud + "KeyHints"));
        Assert.True(stick.GetComponent<UiConceal>()!.enabled);
        Assert.Contains("[WASD] Move", bar.Text);
        Assert.Contains("[R] Rocket", bar.Text);
        Assert.Contains("[Q] Fly", bar.Text);
        Assert.True(rocket.gameObject.activeInHierarchy);
        var centre = rocket.GetComponent<RectTransform>()!.GetScreenRect().center;
        Assert.NotSame(rocket, host.Runtime.GetSystem<UiSystem>().HitTest(centre).selectable);
        host.TapKey(KeyCode.R);
        Assert.False(rocket.IsInteractable());

        // A gamepad: the same bar, with the pad's buttons (A took the robot up, so its control now lands).
        host.InputSource.SetGamepadConnected(true);
        host.TapKey(KeyCode.GamepadSouth);
        host.Step();
        Assert.True(bar.ShowsBar);
        Assert.Contains("[LS] Move", bar.Text);
        Assert.Contains("[A] Land", bar.Text);
        Assert.DoesNotContain("[Q]", bar.Text);

        // A touch brings the phone-style set back.
        host.InputSource.SetTouch(true, new Vector2(640f, 360f));
        host.Step();
        host.InputSource.SetTouch(false, new Vector2(640f, 360f));
        host.Step();
        Assert.False(bar.ShowsBar);
        Assert.False(host.IsActive(Hud + "KeyHints"));
        Assert.False(stick.GetComponent<UiConceal>()!.enabled);
    }

    [Theory]
    // the last thing pressed before the HUD came up, and whether it opens with the bar
    [InlineData(KeyCode.Return, true)]
    [InlineData(KeyCode.Mouse0, false)]
    public void The_hud_opens_with_the_bar_after_a_key_and_with_the_touch_set_after_a_click(KeyCode pressed, bool bar)
    {
        using var level = PlayedLevel.Start(3, lang: "en");
        level.DismissObjective();
        var host = level.Host;
        var hud = host.Find("Canvas/GamePlayUI")!;

        // As a restart builds the HUD afresh: it comes up after the briefing's key or click.
        hud.SetActive(false);
        host.TapKey(pressed);
        hud.SetActive(true);
        host.Step();
        Assert.Equal(bar, host.FindComponent<KeyHintBar>()!.ShowsBar);
        Assert.Equal(bar, host.IsActive(Hud + "KeyHints"));
    }

    [Fact]
    public void Holding_climb_never_lands_the_robot_and_the_bar_follows_the_captions_as_they_change()
    {
        using var level = PlayedLevel.Start(3, lang: "en");
        level.DismissObjective();
        var host = level.Host;
        var bar = host.FindComponent<KeyHintBar>()!;
        var hero = level.RobotBody.GetComponent<HeroCtrl>()!;
        var fly = host.Find(PlayedLevel.Controls + "Fly/Label")!.GetComponent<Text>()!;
        host.TapKey(KeyCode.W);
        Assert.Contains("[Q] Fly", bar.Text);

        // Space lifts off from the ground and climbs while held; letting go leaves the robot in the air.
        host.SetKey(KeyCode.Space, true);
        Assert.True(host.RunUntil(hero.PlayerState, 60), "Space did not take off");
        float lifted = level.RobotBody.position.Y;
        host.RunFor(1f);
        Assert.True(level.RobotBody.position.Y > lifted + 1f, "holding Space did not climb");
        host.SetKey(KeyCode.Space, false);
        host.TapKey(KeyCode.Space);
        host.RunFor(1f);
        Assert.True(hero.PlayerState() && !hero.isNotFlying, "letting go of Space landed the robot");
        Assert.Equal("Land", fly.text);
        Assert.Contains("[Q] Land", bar.Text);

        // The lock-on caption changes with no control coming or going: the bar still says so.
        Assert.Contains("[F] TargetUnlocked", bar.Text);
        host.TapKey(KeyCode.F);
        Assert.Contains("[F] TargetLocked", bar.Text);

        // The fly key lands.
        host.TapKey(FlyControl.ToggleKey);
        Assert.True(host.RunUntil(() => !hero.PlayerState(), 900), "the fly key did not land the robot");
        host.Step();
        Assert.Equal("Fly", fly.text);
        Assert.Contains("[Q] Fly", bar.Text);
    }

    [Theory]
    // level, kill counter and weapons shown, timer shown
    [InlineData(3, true, true)]
    [InlineData(1, false, true)]
    [InlineData(13, false, false)]
    public void The_hud_shows_only_what_the_level_uses(int index, bool shooting, bool timed)
    {
        using var level = PlayedLevel.Start(index);
        level.DismissObjective();
        level.Host.Step(2);
        Assert.Equal(shooting, level.Host.IsActive(Hud + "Kills"));
        Assert.Equal(shooting, level.Host.IsActive(PlayedLevel.Controls + "Fire"));
        Assert.Equal(shooting, level.Host.IsActive(PlayedLevel.Controls + "Rocket"));
        Assert.Equal(timed, level.Host.IsActive(Hud + "Meters/TimerTrack"));
        Assert.True(level.Host.IsActive(PlayedLevel.Controls + "Fly"));
    }
}
