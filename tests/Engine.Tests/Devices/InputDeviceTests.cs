/*
 * Checks how the engine picks the device the player used last, and how prompts on screen follow
 * that choice. The tests feed the scripted host with key taps, stick axes, pointer moves and
 * touches, let frames run so the input is read, and then look at the static InputDevices state.
 * The constructor subscribes a list to the change event, so a test can compare the order and
 * number of switches as well as the final device.
 */
using System.Numerics;
using SkyMech.Engine.Tests.UI;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.Devices;

[Collection("Runtime")]
public sealed class InputDeviceTests : UiTest
{
    private readonly List<InputDevice> changes = new();

    public InputDeviceTests()
    {
        InputDevices.changed += changes.Add;
        // Puts the pointer at a known place, from which the mouse rows in FromGamepad are
        // measured: (643, 362) is under 4 units away and counts as jitter, while (700, 360) is 60
        // away and counts as a move.
        MoveTo(640f, 360f);
    }

    [Fact]
    public void The_last_device_follows_keys_and_buttons_and_reports_each_change_once()
    {
        Assert.Equal(InputDevice.KeyboardMouse, InputDevices.last);

        Host.TapKey(KeyCode.GamepadSouth);
        Host.TapKey(KeyCode.GamepadDpadDown);
        Assert.Equal(InputDevice.Gamepad, InputDevices.last);
        Host.TapKey(KeyCode.Return);
        Host.TapKey(KeyCode.Mouse0);
        Host.SetTouch(true, new Vector2(100f, 100f));
        Host.Step(3);
        Host.SetTouch(false, new Vector2(100f, 100f));
        Host.Step();

        Assert.Equal(InputDevice.Touch, InputDevices.last);
        // Five inputs give three entries, because the second gamepad button and the mouse click
        // after Return stay on the device already in use.
        Assert.Equal(new[] { InputDevice.Gamepad, InputDevice.KeyboardMouse, InputDevice.Touch }, changes);
    }

    [Fact]
    public void Keys_last_tells_a_key_from_a_mouse_button_or_a_touch()
    {
        Assert.False(InputDevices.keysLast);
        Host.TapKey(KeyCode.Return);
        Assert.True(InputDevices.keysLast);
        Host.TapKey(KeyCode.Mouse0);
        Assert.False(InputDevices.keysLast);
        // Turns the flag back to true, so that the false checked after the touch must come from
        // the touch and not from the earlier click.
        Host.TapKey(KeyCode.W);
        Host.SetTouch(true, new Vector2(100f, 100f));
        Host.Step();
        Host.SetTouch(false, new Vector2(100f, 100f));
        Host.Step();
        Assert.False(InputDevices.keysLast);

        // A gamepad press leaves it as it was: it speaks of the keyboard and the mouse only.
        Host.TapKey(KeyCode.R);
        Host.TapKey(KeyCode.GamepadSouth);
        Assert.True(InputDevices.keysLast);
    }

    public static TheoryData<string, Action<ManualInputSource>, InputDevice> FromGamepad => new()
    {
        { "stick pushed", s => s.SetGamepadAxis(GamepadAxis.LeftY, -0.9f), InputDevice.Gamepad },
        { "mouse jitter", s => s.SetPointer(new Vector2(643f, 362f)), InputDevice.Gamepad },
        { "mouse moved", s => s.SetPointer(new Vector2(700f, 360f)), InputDevice.KeyboardMouse },
        { "wheel", s => s.SetScroll(1f), InputDevice.KeyboardMouse },
        { "unplugged", s => s.SetGamepadConnected(false), InputDevice.KeyboardMouse },
    };

    [Theory]
    [MemberData(nameof(FromGamepad))]
    public void After_the_gamepad_only_real_use_of_another_device_takes_the_prompts_back(string what, Action<ManualInputSource> act, InputDevice expected)
    {
        Host.TapKey(KeyCode.GamepadWest);
        act(Host.InputSource);
        Host.Step();
        Assert.True(expected == InputDevices.last, what);
    }

    [Fact]
    public void A_drifting_stick_leaves_the_keyboard_prompts_and_a_pushed_trigger_takes_them()
    {
        // An axis held at 0.3 for five frames causes no switch, while the trigger at 0.8 below
        // switches within one frame.
        Host.InputSource.SetGamepadAxis(GamepadAxis.LeftX, 0.3f);
        Host.Step(5);
        Assert.Empty(changes);
        Host.InputSource.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
        Host.Step();
        Assert.Equal(new[] { InputDevice.Gamepad }, changes);
    }

    [Fact]
    public void Prompts_name_the_key_or_the_gamepad_button_for_the_last_device()
    {
        var button = Ui.Button(Root, "Back", "Back", UiPlace.Box(100, 100, 200, 60), hotkey: KeyCode.Escape);
        button.altHotkey = KeyCode.GamepadEast;
        var label = Ui.Label(Root, "Hint", string.Empty, UiPlace.Box(100, 200, 200, 40));
        var prompt = label.gameObject.AddComponent<PromptText>();
        prompt.format = "{0} Back";
        prompt.Set(KeyCode.Escape, KeyCode.GamepadEast);

        var seen = new List<(string Prompt, string Corner, string Label)>();
        // Takes the direct prompt, the button's corner hint and the label text at the same moment,
        // so the final comparison shows that the three agree after each change of device.
        void Look() => seen.Add((InputDevices.Prompt(KeyCode.Escape, KeyCode.GamepadEast), button.currentHint, label.text));
        Look();
        Host.TapKey(KeyCode.GamepadNorth);
        Look();
        // The touch is not lifted before the look, and with touch as the last device the three
        // texts are expected to be empty.
        Host.SetTouch(true, new Vector2(10f, 10f));
        Host.Step();
        Look();

        Assert.Equal(new[] { ("Esc", "Esc", "Esc Back"), ("B", "B", "B Back"), (string.Empty, string.Empty, string.Empty) }, seen);
        Assert.Equal(string.Empty, InputDevices.Prompt(KeyCode.Tab, KeyCode.None));
    }
}
