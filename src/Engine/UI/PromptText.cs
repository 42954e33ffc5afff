namespace SkyMech.Engine.UI;

/// <summary>
/// Keeps a label on the prompt for one action: the key's glyph after keyboard or mouse, the gamepad
/// button after the gamepad, empty on touch. <see cref="format"/> wraps it, e.g. "{0} Jump". Sits beside a Text.
/// </summary>
public sealed class PromptText : Behaviour
{
    public KeyCode key;
    public KeyCode gamepad;
    public string format = "{0}";

    public void Set(KeyCode keyboardKey, KeyCode gamepadButton)
    {
        key = keyboardKey;
        gamepad = gamepadButton;
        Refresh();
    }

    protected internal override void OnEnable()
    {
        InputDevices.changed += OnDeviceChanged;
        Refresh();
    }

    protected internal override void OnDisable() => InputDevices.changed -= OnDeviceChanged;

    private void OnDeviceChanged(InputDevice device) => Refresh();

    private void Refresh()
    {
        var label = GetComponent<Text>();
        if (label is null)
        {
            return;
        }

        string glyph = InputDevices.Prompt(key, gamepad);
        label.text = glyph.Length == 0 ? string.Empty : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, glyph);
    }
}
