/*
 * Drives each widget through the host's pointer and keys and checks its value, its visible parts
 * and the callbacks it raised. Controls are found by path or hit at fixed coordinates, so the
 * boxes given at creation decide which widget a point lands on. Input is set first and takes
 * effect at the next Step, which MoveTo, Down, Up and Tap from UiTest include. Virtual axes are
 * the output of the joystick and the touch pad.
 */
using System.Numerics;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class WidgetTests : UiTest
{
    [Theory]
    [InlineData(false, 200f, 2.5f)]
    [InlineData(false, 40f, 0f)]
    [InlineData(false, 900f, 10f)]
    [InlineData(true, 232f, 3f)]
    [InlineData(true, 262f, 4f)]
    public void Dragging_a_slider_maps_the_pointer_onto_its_range(bool wholeNumbers, float dragToX, float expected)
    {
        var values = new List<float>();
        var slider = Ui.Slider(Root, "Volume", UiPlace.Box(100, 100, 400, 40), 0f, 10f, 5f, values.Add, wholeNumbers);

        // The press lands on the middle of the track, which is already the value 5, so it changes
        // nothing and raises no callback.
        Host.PressControl("Canvas/Volume");
        Assert.Equal(5f, slider.value);
        // y = 300 is well below the slider's box, which ends at 140: a drag that has begun keeps
        // following the pointer outside the control.
        MoveTo(dragToX, 300f);
        Host.SetKey(KeyCode.Mouse0, false);
        Host.Step();

        Assert.Equal(expected, slider.value, 4);
        Assert.Equal(slider.normalizedValue, slider.handleRect!.anchorMin.X, 4);
        Assert.Equal(slider.normalizedValue, slider.fillRect!.anchorMax.X, 4);
        // One entry only: neither the press on the current value nor the release may notify.
        Assert.Equal(new[] { expected }, values);
    }

    [Fact]
    public void A_focused_slider_steps_with_the_arrow_keys_and_clamps()
    {
        var slider = Ui.Slider(Root, "Count", UiPlace.Box(100, 100, 400, 40), 0f, 5f, 0f, wholeNumbers: true);
        // Nothing has focus yet, so the key must have no effect. The click below is what gives the
        // slider focus.
        Host.TapKey(KeyCode.RightArrow);
        Assert.Equal(0f, slider.value);

        // The click lands on the middle, 2.5, which rounds to 3; the arrow then steps by one.
        Host.ClickControl(slider);
        Assert.Equal(3f, slider.value);
        Host.TapKey(KeyCode.RightArrow);
        Assert.Equal(4f, slider.value);
        // Assigning from code obeys the same range: 7.6 ends at the maximum of 5.
        slider.value = 7.6f;
        Assert.Equal(5f, slider.value);
    }

    [Fact]
    public void A_toggle_flips_on_click_anywhere_on_its_row_and_shows_its_checkmark()
    {
        var changes = new List<bool>();
        var toggle = Ui.Toggle(Root, "Vibration", "Vibration", UiPlace.Box(100, 100, 300, 40), false, changes.Add);
        Assert.False(toggle.graphic!.enabled);

        Host.ClickControl("Canvas/Vibration");
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);
        // Near the left end of the row, which spans x 100..400, whereas the click before it went
        // through the control's path.
        Tap(115, 120);
        Assert.False(toggle.isOn);
        // Updates the state and the checkmark but skips the callback, so changes keeps just the
        // two entries from the clicks.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { true, false }, changes);
        Assert.True(toggle.graphic.enabled);
    }

    [Fact]
    public void A_dropdown_opens_on_top_picks_an_option_and_closes_on_a_press_outside()
    {
        var picks = new List<int>();
        var dropdown = Ui.Dropdown(Root, "Quality", UiPlace.Box(100, 100, 300, 40), new[] { "Low", "Medium", "High" }, 1, picks.Add);
        // Lies directly below the dropdown, where it can show whether a press meant for the open
        // list also reaches what is underneath.
        Logged(Root, "Behind", UiPlace.Box(100, 150, 300, 300));
        Assert.Equal("Medium", Host.ReadLabel("Canvas/Quality"));

        Host.ClickControl("Canvas/Quality");
        Assert.True(dropdown.isOpen);
        // The open list is addressed from its own root and not under "Canvas". Item numbers start
        // at 0, so "Item 2" is the third option.
        Assert.Equal("High", Host.ReadLabel("Quality List/Items/Item 2"));
        Host.ClickControl("Quality List/Items/Item 2");
        Assert.False(dropdown.isOpen);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("High", Host.ReadLabel("Canvas/Quality"));

        // The press outside lands on the list's blocker, not the button behind it.
        Host.ClickControl("Canvas/Quality");
        Tap(700, 600);
        Assert.False(dropdown.isOpen);
        // isOpen turns false at once, but the list object is only looked for after one more step.
        // Once it is gone, the next tap must reach the button.
        Host.Step();
        Assert.Null(Host.Find("Quality List"));
        Tap(200, 300);

        // Closing without a choice adds no pick. Events holds a single press, release and click,
        // so no tap before the last one got through to the button.
        Assert.Equal(new[] { 2 }, picks);
        Assert.Equal(new[] { "Behind.press", "Behind.release", "Behind.click" }, Events);
    }

    [Fact]
    public void A_joystick_writes_its_axes_while_held_and_zero_on_release()
    {
        var stick = Ui.Joystick(Root, "Stick", UiPlace.Box(100, 400, 200, 200));
        // An axis value written by someone else must survive a step while the stick is idle.
        Host.SetAxis("Horizontal", 0.3f);
        Host.Step();
        Assert.Equal(0.3f, Input.GetVirtualAxis("Horizontal"));

        // The centre is (200, 500) and full deflection is 100 units. Up is positive although
        // screen y grows downwards. Longer offsets are cut to length 1: (300, 600) is (100, 100)
        // from the centre, about 141 long, and becomes (0.7071, -0.7071).
        var cases = new (Vector2 pointer, float x, float y)[]
        {
            (new(200, 500), 0f, 0f),
            (new(250, 500), 0.5f, 0f),
            (new(200, 300), 0f, 1f),
            (new(300, 600), 0.7071f, -0.7071f),
        };
        Host.PressControl("Canvas/Stick");
        foreach (var (pointer, x, y) in cases)
        {
            MoveTo(pointer.X, pointer.Y);
            Assert.Equal(x, Input.GetVirtualAxis("Horizontal"), 3);
            Assert.Equal(y, Input.GetVirtualAxis("Vertical"), 3);
            // The combined axis sees the stick in the same frame the stick moved.
            Assert.Equal(x, Input.GetAxisRaw("Horizontal"), 3);
        }

        // Depends on the last case above: the knob sits at 0.7071 * 100 units, held to the same
        // circle as the axes.
        Assert.Equal(70.71f, stick.knob!.anchoredPosition.X, 1);
        Host.ReleaseControl("Canvas/Stick");
        Assert.Equal(0f, Input.GetVirtualAxis("Horizontal"));
        Assert.Equal(0f, Input.GetVirtualAxis("Vertical"));
        Assert.Equal(Vector2.Zero, stick.knob.anchoredPosition);
        // Release zeroes the virtual axes immediately, but the combined axis is checked only after
        // a step.
        Host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Releasing_a_held_joystick_centres_it_and_the_finger_left_down_no_longer_steers()
    {
        var stick = Ui.Joystick(Root, "Stick", UiPlace.Box(100, 400, 200, 200));
        Host.PressControl("Canvas/Stick");
        MoveTo(250, 500);
        Assert.Equal(0.5f, Input.GetVirtualAxis("Horizontal"), 3);

        // Called from code while the mouse key is still down. The later move to full deflection
        // must not revive the stick; steering needs a new press.
        stick.Release();
        Assert.False(stick.isPointerDown);
        Assert.Equal(0f, Input.GetVirtualAxis("Horizontal"));
        Assert.Equal(Vector2.Zero, stick.knob!.anchoredPosition);
        MoveTo(300, 500);
        Assert.Equal(0f, Input.GetVirtualAxis("Horizontal"));
        Assert.Equal(Vector2.Zero, stick.knob.anchoredPosition);

        // An idle stick is simply centred.
        stick.Release();
        Assert.Equal(0f, Input.GetVirtualAxis("Vertical"));
    }

    [Fact]
    public void A_touch_pad_writes_each_frames_drag_then_zero()
    {
        // Fills the canvas, so every point used below lies on the pad.
        var pad = Ui.TouchPad(Root, "Look", UiPlace.Fill(), sensitivity: 0.1f);
        pad.verticalAxis = "Vertical_Touch";

        // A press alone is no drag: the jump of the pointer to this point must not count as
        // movement.
        Down(600, 300);
        Assert.Equal(0f, Input.GetVirtualAxis("Horizontal_Touch"));
        // The axis is the movement in this frame times the sensitivity: 20 * 0.1 = 2. Moving up by
        // 10 gives +1, so y is flipped here as well.
        MoveTo(620, 290);
        Assert.Equal(2f, Input.GetVirtualAxis("Horizontal_Touch"), 4);
        Assert.Equal(1f, Input.GetVirtualAxis("Vertical_Touch"), 4);
        // The pointer rests for one frame, so the drag is 0. The value is the change per frame,
        // not the distance from where the press began.
        Host.Step();
        Assert.Equal(0f, Input.GetVirtualAxis("Horizontal_Touch"));
        MoveTo(610, 290);
        Assert.Equal(-1f, Input.GetVirtualAxis("Horizontal_Touch"), 4);
        Up(610, 290);
        Assert.Equal(0f, Input.GetVirtualAxis("Horizontal_Touch"));

        // Moving without a press leaves other writers of the axis alone.
        Host.SetAxis("Horizontal_Touch", 0.5f);
        MoveTo(700, 300);
        Assert.Equal(0.5f, Input.GetVirtualAxis("Horizontal_Touch"));
    }
}
