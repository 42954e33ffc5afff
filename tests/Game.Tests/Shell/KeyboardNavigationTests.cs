/*
 * Plays the real menus, dialogs and a level with key presses alone and checks after each press
 * which control holds the focus. A test builds a GameHost or a played level, sends keys with
 * TapKey, and lets frames pass with Step or RunUntil, because the focus on a newly opened screen
 * is read after a frame has run. Controls are named by their scene path, so a renamed object or a
 * changed layout shows up here as a different FocusedPath.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

/// <summary>The game played without a mouse: the focus ring, Enter / A, Escape / B, on the real screens.</summary>
public sealed class KeyboardNavigationTests
{
    private const string Menu = "Canvas/MainMenu";
    private const string Cards = "Canvas/LevelSelection/SimpleLevels/Cards";
    private const string Briefing = "Canvas/LevelSelection/Jiaocheng/Panel";

    /// <summary>The keys one device uses for: submit, back, right, down.</summary>
    public static TheoryData<string, KeyCode[]> Pads => new()
    {
        { "keyboard", [KeyCode.Return, KeyCode.Escape, KeyCode.RightArrow, KeyCode.DownArrow] },
        { "gamepad", [KeyCode.GamepadSouth, KeyCode.GamepadEast, KeyCode.GamepadDpadRight, KeyCode.GamepadDpadDown] },
    };

    [Theory]
    [MemberData(nameof(Pads))]
    public void A_level_is_started_from_the_main_menu_with_one_device_alone(string device, KeyCode[] keys)
    {
        // The array is read by position, so a new row in Pads must keep the order submit, back,
        // right, down.
        var (submit, back, right, down) = (keys[0], keys[1], keys[2], keys[3]);
        using var host = new GameHost();
        host.OpenMenu();
        Assert.Equal(Menu + "/Play", host.FocusedPath());

        // Into About and back out (back reloads the menu, which starts on Play again).
        host.TapKey(down);
        // Two steps down and one to the right from Play end on About, so this walk depends on how
        // the menu buttons are laid out.
        host.TapKey(down);
        host.TapKey(right);
        Assert.Equal(Menu + "/About", host.FocusedPath());
        host.TapKey(submit);
        host.Step();
        Assert.Equal("Dialogs/About/Back", host.FocusedPath());
        host.TapKey(back);
        host.Step(2);
        Assert.Equal(Menu + "/Play", host.FocusedPath());
        host.TapKey(submit);
        Assert.True(host.RunUntil(() => host.FocusedPath() == Cards + "/Card0", 30), $"level cards focus: {host.FocusedPath()}");
        host.TapKey(right);
        host.TapKey(right);
        // Right twice goes from card 0 to card 2, and down then lands on card 6, so a row holds
        // four cards (2 + 4 = 6). The card index is also the level number checked at the end.
        host.TapKey(down);
        Assert.Equal(Cards + "/Card6", host.FocusedPath());
        host.TapKey(submit);
        host.Step();
        Assert.Equal(Briefing + "/Start", host.FocusedPath());
        host.TapKey(submit);
        host.Step(2);

        Assert.True(host.Log.Contains("game set"), "the reloaded game scene started the level");
        Assert.Equal(6, GameConstants.currentLevel);
        // The keys sent come from a single row of Pads, so the last device seen must be the one
        // the row names.
        Assert.Equal(InputDevices.last, device == "gamepad" ? InputDevice.Gamepad : InputDevice.KeyboardMouse);
    }

    private static KeyCode Up(string device) => device == "gamepad" ? KeyCode.GamepadDpadUp : KeyCode.UpArrow;

    [Fact]
    public void Every_menu_screen_and_dialog_opens_on_a_sensible_control_and_tab_reaches_all_of_them()
    {
        using var host = new GameHost();
        host.OpenMenu();
        // Back from either reloads the menu, which then starts on Play again.
        var screens = new (string Open, string First, string After)[]
        {
            (Menu + "/Settings", "Dialogs/Settings/Music", Menu + "/Play"),
            (Menu + "/About", "Dialogs/About/Back", Menu + "/Play"),
        };
        foreach (var (open, first, after) in screens)
        {
            // Focus is set directly, so this test does not depend on where the button sits in the
            // menu.
            host.GetUi().Focus(host.FindControl(open));
            host.TapKey(KeyCode.Return);
            host.Step();
            Assert.Equal(first, host.FocusedPath());
            var targets = host.GetUi().NavigationTargets().Select(t => t.transform.GetPath()).ToList();
            // Cutting the path at its last slash gives the dialog, for example
            // "Dialogs/Settings/Music" becomes "Dialogs/Settings". A target outside it would mean
            // that the menu underneath can still be reached.
            Assert.All(targets, t => Assert.StartsWith(first[..first.LastIndexOf('/')], t, StringComparison.Ordinal));

            var seen = new HashSet<string>();
            // One Tab per target must go once round the ring. The control focused at the start is
            // recorded just by the last Tab, so the set comparison also proves that the ring
            // wraps.
            for (int i = 0; i < targets.Count; i++)
            {
                host.TapKey(KeyCode.Tab);
                seen.Add(host.FocusedPath()!);
            }

            Assert.Equal(targets.ToHashSet(), seen);
            host.TapKey(KeyCode.Escape);
            host.Step(2);
            Assert.Equal(after, host.FocusedPath());
        }
    }

    [Fact]
    public void The_settings_sliders_move_with_left_and_right_and_the_d_pad()
    {
        using var host = new GameHost();
        host.OpenMenu();
        host.TapKey(KeyCode.DownArrow);
        host.TapKey(KeyCode.Return);
        host.Step();

        host.TapKey(KeyCode.LeftArrow);
        host.TapKey(KeyCode.LeftArrow);
        host.TapKey(KeyCode.DownArrow);
        host.TapKey(KeyCode.GamepadDpadRight);

        var sound = SoundManager.Instance!;
        // Each press moves a slider by 0.1. Music goes from its default 0.6 down twice to 0.4, and
        // Sound from 0.8 up once to 0.9. Left and right change the value and leave the focus where
        // it is.
        Assert.Equal((0.4f, 0.9f), (sound.musicValue, sound.soundValue), new ApproxPair());
        Assert.Equal("Dialogs/Settings/Sound", host.FocusedPath());
    }

    [Fact]
    public void In_play_the_hud_takes_no_focus_so_b_converts_and_start_pauses_where_b_then_resumes()
    {
        using var level = Gameplay.PlayedLevel.Start(0);
        var host = level.Host;
        Assert.True(host.RunUntil(() => host.FocusedPath() == "Dialogs/ObjectiveDialog/Ok", 2000), "objective dialog focus");
        host.TapKey(KeyCode.GamepadSouth);
        host.Step(5);
        // With no control focused in play, the gamepad's east button is not taken as a UI "back".
        // The same button closes the pause dialog further down, where Resume has the focus.
        Assert.Null(host.FocusedPath());

        host.TapKey(KeyCode.GamepadEast);
        Assert.False(host.IsActive("Dialogs/PauseDialog"), "B in play is the robot's");
        host.TapKey(KeyCode.GamepadStart);
        host.Step();
        Assert.True(host.IsActive("Dialogs/PauseDialog"));
        Assert.Equal("Dialogs/PauseDialog/Resume", host.FocusedPath());
        host.TapKey(KeyCode.GamepadEast);
        host.Step();
        Assert.False(host.IsActive("Dialogs/PauseDialog"));
    }

    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        /// <summary>
        /// Adding 0.1 steps in floating point does not give exact decimals, so each half of the
        /// pair may be off by less than 0.01.
        /// </summary>
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 0.01f && MathF.Abs(x.Item2 - y.Item2) < 0.01f;

        /// <summary>
        /// Pairs that count as equal must share a hash code, and with a tolerance a constant is the
        /// simple way to guarantee it.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
