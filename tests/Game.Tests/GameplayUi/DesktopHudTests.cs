using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.GameplayUi;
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
        Assert.Contains("[Space] Fly", bar.Text);
        Assert.True(rocket.gameObject.activeInHierarchy);
        var centre = rocket.GetComponent<RectTransform>()!.GetScreenRect().center;
        Assert.NotSame(rocket, host.Runtime.GetSystem<UiSystem>().HitTest(centre).selectable);
        host.TapKey(KeyCode.R);
        Assert.False(rocket.IsInteractable());

        // A gamepad: the same bar, with the pad's buttons.
        host.InputSource.SetGamepadConnected(true);
        host.TapKey(KeyCode.GamepadSouth);
        host.Step();
        Assert.True(bar.ShowsBar);
        Assert.Contains("[LS] Move", bar.Text);
        Assert.Contains("[A] Fly", bar.Text);
        Assert.DoesNotContain("[Space]", bar.Text);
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
