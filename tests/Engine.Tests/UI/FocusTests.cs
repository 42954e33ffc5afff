/*
 * Checks how keys, gamepad and pointer move the keyboard focus between controls, and what
 * activating the focused control does. A test lays out controls, calls Host.Step so the first one
 * gets the focus, then taps or holds keys and compares the focus path and the press, release and
 * click entries in Events. Input takes effect only when the host steps, so a key set with SetKey
 * needs a Step after it.
 */
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class FocusTests : UiTest
{
    /// <summary>
    /// Runs before each test and lets the first Host.Step pick a focus without any key being
    /// pressed.
    /// </summary>
    public FocusTests() => System.autoFocus = true;

    /// <summary>A 3 x 2 grid of cards "C0".."C5" (row-major), a Back button below and a volume slider.</summary>
    private void Grid()
    {
        for (int i = 0; i < 6; i++)
        {
            // Column is i % 3 and row is i / 3, so C4 is at column 1, row 1, that is x = 320 and y
            // = 260.
            Logged(Root, "C" + i, UiPlace.Box(100 + (i % 3 * 220), 100 + (i / 3 * 160), 200, 140));
        }

        Logged(Root, "Back", UiPlace.Box(320, 440, 200, 60));
        Ui.Slider(Root, "Volume", UiPlace.Box(320, 540, 400, 30), 0f, 10f, 5f, wholeNumbers: true);
    }

    /// <summary>
    /// Null while nothing has the focus. Only the default canvas prefix is dropped, so a control on
    /// another canvas keeps its full path.
    /// </summary>
    private string? Focus => Host.FocusedPath()?.Replace("Canvas/", string.Empty, StringComparison.Ordinal);

    /// <summary>
    /// Records the focus after each key, also when it did not move, so the result lines up with the
    /// keys one to one.
    /// </summary>
    private List<string?> Walk(params KeyCode[] keys)
    {
        var seen = new List<string?>();
        foreach (var k in keys)
        {
            Host.TapKey(k);
            seen.Add(Focus);
        }

        return seen;
    }

    [Fact]
    public void Arrows_move_through_a_grid_in_two_dimensions_and_wrap_at_a_row_end()
    {
        Grid();
        Host.Step();
        Assert.Equal("C0", Focus);

        var seen = Walk(KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow);
        // Right from C5 wraps to C3, the start of the same row, not to the next row. Down from C3
        // reaches Back although that button is not in its column.
        Assert.Equal(new[] { "C1", "C4", "C5", "C3", "C0", "C3", "Back", "Volume" }, seen);
    }

    /// <summary>
    /// Each entry holds a name for failure messages, an action that pushes right and one that lets
    /// go. The stick returns to 0.1 rather than 0, so a small leftover deflection must count as
    /// released.
    /// </summary>
    public static TheoryData<string, Action<ManualInputSource>, Action<ManualInputSource>> Devices => new()
    {
        { "d-pad", s => s.SetKey(KeyCode.GamepadDpadRight, true), s => s.SetKey(KeyCode.GamepadDpadRight, false) },
        { "stick", s => s.SetGamepadAxis(GamepadAxis.LeftX, 0.9f), s => s.SetGamepadAxis(GamepadAxis.LeftX, 0.1f) },
        { "arrow", s => s.SetKey(KeyCode.RightArrow, true), s => s.SetKey(KeyCode.RightArrow, false) },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void A_held_direction_steps_once_then_repeats(string device, Action<ManualInputSource> push, Action<ManualInputSource> letGo)
    {
        for (int i = 0; i < 5; i++)
        {
            Logged(Root, "B" + i, UiPlace.Box(40 + (i * 150), 100, 140, 60));
        }

        Host.Step();
        push(Host.InputSource);
        Host.Step();
        Assert.True(Focus == "B1", device);
        Host.RunFor(UiSystem.RepeatDelay - 0.05f);
        Assert.Equal("B1", Focus);
        // The hold now lasts 0.05 s longer than the delay plus one interval. That gives one repeat
        // at the end of the delay and one an interval later, from B1 to B3.
        Host.RunFor(0.1f + UiSystem.RepeatInterval);
        Assert.Equal("B3", Focus);
        letGo(Host.InputSource);
        Host.Step(3);
        Assert.Equal("B3", Focus);
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_shift_tab_back_both_wrapping()
    {
        Grid();
        Host.Step();
        var forward = Walk(KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab);
        // Eight controls and eight tabs, so the last one wraps back to C0. The backward walk below
        // starts there and wraps at once to Volume.
        Assert.Equal(new[] { "C1", "C2", "C3", "C4", "C5", "Back", "Volume", "C0" }, forward);

        Host.SetKey(KeyCode.LeftShift, true);
        Assert.Equal(new[] { "Volume", "Back" }, Walk(KeyCode.Tab, KeyCode.Tab));
    }

    [Fact]
    public void Enter_or_A_clicks_the_focused_control_only_and_a_return_hotkey_waits_for_no_focus()
    {
        Logged(Root, "Left", UiPlace.Box(100, 100, 200, 60));
        var start = Logged(Root, "Start", UiPlace.Box(400, 100, 200, 60));
        start.hotkey = KeyCode.Return;
        Host.Step();
        // The Return hotkey gives Start the first focus, although Left comes earlier in reading
        // order.
        Assert.Equal("Start", Focus);

        Host.TapKey(KeyCode.LeftArrow);
        // Return now works the focused Left and must not also trigger Start, whose hotkey it is.
        Host.TapKey(KeyCode.Return);
        Host.TapKey(KeyCode.GamepadSouth);
        Assert.Equal(new[] { "Left.press", "Left.release", "Left.click", "Left.press", "Left.release", "Left.click" }, Events);

        // With nothing focused the hotkey works again.
        Tap(900, 600);
        // The tap on empty space cleared the focus, which hands Return back to the hotkey.
        Assert.Null(Focus);
        Host.TapKey(KeyCode.Return);
        Assert.Equal("Start.click", Events[^1]);
    }

    [Fact]
    public void Moving_the_focus_while_enter_is_held_releases_without_a_click()
    {
        Logged(Root, "A", UiPlace.Box(100, 100, 200, 60));
        Logged(Root, "B", UiPlace.Box(400, 100, 200, 60));
        Host.Step();
        Host.SetKey(KeyCode.Return, true);
        Host.Step();
        Host.TapKey(KeyCode.RightArrow);
        Host.SetKey(KeyCode.Return, false);
        Host.Step();
        // A's press ends when the focus leaves it, and letting go of the key gives B neither a
        // press nor a click.
        Assert.Equal(new[] { "A.press", "A.release" }, Events);
    }

    [Fact]
    public void A_dialog_over_the_screen_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        Grid();
        Host.Step();
        Host.TapKey(KeyCode.RightArrow);
        Assert.Equal("C1", Focus);

        var top = Ui.Canvas("Dialogs", 50);
        var dim = Ui.Image(top, "Dim", UiPlace.Fill(), new Color(0f, 0f, 0f, 0.5f));
        Logged(dim, "Yes", UiPlace.Box(400, 300, 200, 60));
        var no = Logged(dim, "No", UiPlace.Box(700, 300, 200, 60));
        // Without the preference the first focus would follow the layout, where Yes comes first.
        no.preferredFocus = true;
        Host.Step();
        // The dialog is on its own canvas, so the full path is compared. The full-screen image
        // under its buttons shuts off the grid behind.
        Assert.Equal("Dialogs/Dim/No", Host.FocusedPath());

        // Arrows, Tab and Enter stay inside the dialog.
        Assert.Equal(new[] { "Dialogs/Dim/Yes", "Dialogs/Dim/No", "Dialogs/Dim/No", "Dialogs/Dim/Yes" }, Walk(KeyCode.LeftArrow, KeyCode.Tab, KeyCode.DownArrow, KeyCode.RightArrow));
        Events.Clear();
        Host.TapKey(KeyCode.Return);
        Assert.Equal("Yes.click", Events[^1]);

        dim.gameObject.SetActive(false);
        Host.Step();
        // The focus returns to C1, where it was before the dialog, not to the first control.
        Assert.Equal("C1", Focus);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_from_keys_and_d_pad_while_up_leaves_it()
    {
        Grid();
        var slider = System.FindControl<Slider>("Canvas/Volume")!;
        Host.Step();
        System.Focus(slider);
        Host.TapKey(KeyCode.RightArrow);
        Host.TapKey(KeyCode.GamepadDpadRight);
        Host.TapKey(KeyCode.LeftArrow);
        // Whole steps from 5: up to 6, up to 7, back to 6.
        Assert.Equal(6f, slider.value);
        Assert.Equal("Volume", Focus);
        Host.TapKey(KeyCode.UpArrow);
        Assert.Equal("Back", Focus);
    }

    [Fact]
    public void An_arrow_that_is_a_visible_buttons_hotkey_works_the_button_and_leaves_the_focus()
    {
        Logged(Root, "Buy", UiPlace.Box(400, 300, 200, 60));
        var next = Logged(Root, "Next", UiPlace.Box(700, 300, 100, 60));
        next.hotkey = KeyCode.RightArrow;
        Host.Step();
        Assert.Equal("Buy", Focus);
        Host.TapKey(KeyCode.RightArrow);
        // Next lies to the right of Buy, so ordinary navigation would have moved the focus there.
        Assert.Equal("Buy", Focus);
        Assert.Equal("Next.click", Events[^1]);
    }

    [Fact]
    public void Controls_under_a_no_navigation_root_are_never_focused()
    {
        var hud = Ui.Create(Root, "Hud", UiPlace.Fill());
        // The component sits on the parent, so the exclusion has to reach the controls beneath it,
        // for the automatic first focus as well as for keys.
        hud.gameObject.AddComponent<NoFocusNavigation>();
        Logged(hud, "Fire", UiPlace.Box(100, 100, 100, 100));
        Host.Step();
        Host.TapKey(KeyCode.Tab);
        Host.TapKey(KeyCode.DownArrow);
        Assert.Null(Focus);
    }

    [Fact]
    public void The_ring_shows_after_keys_and_the_gamepad_but_not_after_a_click()
    {
        Grid();
        var painter = new RecordingPainter();
        // Draws afresh and counts the outlines in the ring colour. The calls stay in the painter
        // afterwards, which the position check at the end relies on.
        int Rings()
        {
            painter.Calls.Clear();
            System.Draw(painter);
            return painter.Of("StrokeRect").Count(c => c.Color == System.focusRingColor);
        }

        Host.Step();
        Assert.Equal(1, Rings());
        Host.ClickControl("Canvas/C4");
        Assert.Equal("C4", Focus);
        // The click did move the focus to C4, and only the ring is hidden.
        Assert.Equal(0, Rings());
        Host.TapKey(KeyCode.GamepadDpadLeft);
        Assert.Equal(1, Rings());
        var ring = painter.Of("StrokeRect").Single(c => c.Color == System.focusRingColor).Rect;
        // Shows that the ring surrounds the newly focused card, not the one that was clicked.
        Assert.True(ring.Contains(Host.GetControlRect("Canvas/C3").center));
    }
}
