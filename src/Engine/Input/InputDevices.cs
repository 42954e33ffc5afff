using System.Numerics;

namespace SkyMech.Engine;

/// <summary>The kind of device the player touched last; prompts follow it.</summary>
public enum InputDevice
{
    /// <summary>Keyboard and mouse (the default before anything is touched).</summary>
    KeyboardMouse,
    Gamepad,
    Touch,
}

/// <summary>
/// Follows the device the player used last, from what each frame's poll reports, and names keys and
/// gamepad buttons for on-screen prompts. Subscribers add to <see cref="changed"/> in OnEnable and remove
/// in OnDisable, like the game's other static events.
/// </summary>
public static class InputDevices
{
    /// <summary>A stick or trigger counts as used past this (above the dead zone, so drift never switches).</summary>
    public const float GamepadAxisThreshold = 0.5f;

    /// <summary>Window pixels the mouse must travel before it takes the prompts back from a gamepad.</summary>
    public const float PointerTravel = 8f;

    /// <summary>A pointer step longer than this in one frame is a jump (the window placing it), not a hand.</summary>
    private const float PointerJump = 250f;

    private static float pointerTravel;
    private static bool pointerKnown;

    public delegate void DeviceChanged(InputDevice device);

    /// <summary>Raised once when the last-used device changes, right after the poll that saw it.</summary>
    public static event DeviceChanged? changed;

    public static InputDevice last { get; private set; } = InputDevice.KeyboardMouse;

    public static bool gamepadLast => last == InputDevice.Gamepad;

    /// <summary>
    /// Of the keyboard and the mouse, the keyboard was pressed last (a key, not a mouse button): a screen that opens
    /// now can greet a keyboard player with key hints rather than pointer controls.
    /// </summary>
    public static bool keysLast { get; private set; }

    /// <summary>What a prompt for an action shows now: the key's name, the gamepad button's name, or
    /// empty on touch (the on-screen control is the prompt there) or when the action has no binding for the device.</summary>
    public static string Prompt(KeyCode key, KeyCode gamepad) => last switch
    {
        InputDevice.Gamepad => gamepad == KeyCode.None ? string.Empty : Name(gamepad),
        InputDevice.Touch => string.Empty,
        _ => key == KeyCode.None ? string.Empty : Name(key),
    };

    /// <summary>The short name printed on a key or gamepad button, e.g. "Esc", "Space", "A", "LB".</summary>
    public static string Name(KeyCode key) => key switch
    {
        KeyCode.None => string.Empty,
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.Backspace => "Bksp",
        KeyCode.Delete => "Del",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        KeyCode.Mouse0 => "LMB",
        KeyCode.Mouse1 => "RMB",
        KeyCode.Mouse2 => "MMB",
        KeyCode.GamepadSouth => "A",
        KeyCode.GamepadEast => "B",
        KeyCode.GamepadWest => "X",
        KeyCode.GamepadNorth => "Y",
        KeyCode.GamepadLeftShoulder => "LB",
        KeyCode.GamepadRightShoulder => "RB",
        KeyCode.GamepadLeftTrigger => "LT",
        KeyCode.GamepadRightTrigger => "RT",
        KeyCode.GamepadBack => "Back",
        KeyCode.GamepadStart => "Start",
        KeyCode.GamepadDpadUp => "D↑",
        KeyCode.GamepadDpadDown => "D↓",
        KeyCode.GamepadDpadLeft => "D←",
        KeyCode.GamepadDpadRight => "D→",
        KeyCode.GamepadLeftStick => "LS",
        KeyCode.GamepadRightStick => "RS",
        _ => key.ToString(),
    };

    public static bool IsGamepad(KeyCode key) => key is >= KeyCode.GamepadSouth and < KeyCode.Count;

    /// <summary>Takes a device as the last used, until another is used (a start-up choice, pictures of the prompts).</summary>
    public static void Assume(InputDevice device)
    {
        keysLast = device == InputDevice.KeyboardMouse;
        if (device != last)
        {
            last = device;
            pointerTravel = 0f;
            changed?.Invoke(device);
        }
    }

    internal static void Reset()
    {
        last = InputDevice.KeyboardMouse;
        keysLast = false;
        pointerTravel = 0f;
        pointerKnown = false;
        changed = null;
    }

    /// <summary>Called after every poll with this frame's and the last frame's state.</summary>
    internal static void Observe(InputFrame now, InputFrame before)
    {
        for (int i = 1; i < (int)KeyCode.GamepadSouth; i++)
        {
            if (now.Keys[i] && !before.Keys[i])
            {
                keysLast = (KeyCode)i is not (KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2);
            }
        }

        if (now.Touching)
        {
            keysLast = false;
        }

        var seen = Detect(now, before);
        if (seen is { } device && device != last)
        {
            Debug.LogDebug($"Prompts follow {device} now");
            last = device;
            pointerTravel = 0f;
            changed?.Invoke(device);
        }
    }

    private static InputDevice? Detect(InputFrame now, InputFrame before)
    {
        if (now.Touching)
        {
            // A touch also drives the pointer and the primary button: that is not the mouse.
            return InputDevice.Touch;
        }

        InputDevice? seen = null;
        for (int i = 1; i < (int)KeyCode.GamepadSouth; i++)
        {
            if (now.Keys[i] && !before.Keys[i])
            {
                seen = InputDevice.KeyboardMouse;
                break;
            }
        }

        float step = Vector2.Distance(now.Pointer, before.Pointer);
        if (!pointerKnown || step > PointerJump)
        {
            // The first polls find the pointer wherever it was, and a window can warp it: no hand moved it.
            pointerKnown = true;
        }
        else if (seen is null && last != InputDevice.KeyboardMouse && !before.Touching)
        {
            pointerTravel += step;
            if (pointerTravel >= PointerTravel || now.Scroll != 0f)
            {
                seen = InputDevice.KeyboardMouse;
            }
        }

        if (GamepadUsed(now, before))
        {
            seen = InputDevice.Gamepad;
        }
        else if (last == InputDevice.Gamepad && before.GamepadConnected && !now.GamepadConnected)
        {
            seen ??= InputDevice.KeyboardMouse;
        }

        return seen;
    }

    private static bool GamepadUsed(InputFrame now, InputFrame before)
    {
        if (!now.GamepadConnected)
        {
            return false;
        }

        for (int i = (int)KeyCode.GamepadSouth; i < (int)KeyCode.Count; i++)
        {
            if (now.Keys[i] && !before.Keys[i])
            {
                return true;
            }
        }

        for (int i = 0; i < now.GamepadAxes.Length; i++)
        {
            if (MathF.Abs(now.GamepadAxes[i]) >= GamepadAxisThreshold && MathF.Abs(before.GamepadAxes[i]) < GamepadAxisThreshold)
            {
                return true;
            }
        }

        return false;
    }
}
