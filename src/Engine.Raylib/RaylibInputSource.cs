/*
 * Fills an engine input frame from raylib's current device state. Poll walks two key tables built
 * once at type load, then writes the mouse slots, and hands the same frame to PollGamepad for
 * buttons, sticks and triggers. Keys, mouse buttons and pad buttons share one array indexed by
 * KeyCode, so each stage writes its own slots. The only state kept between polls is whether each
 * trigger has moved, which belongs to the instance and is reset when the pad is absent.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;

namespace SkyMech.Engine.Raylib;

/// <summary>Keyboard, mouse and the first gamepad, read from raylib once per frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    public const int Gamepad = 0;
    /// <summary>
    /// Compared on the 0..1 scale with a strict greater-than, so a trigger at exactly 0.5 does not
    /// count as pressed by its axis.
    /// </summary>
    public const float TriggerButtonThreshold = 0.5f;

    private static readonly KeyboardKey[] Primary = BuildPrimary();
    private static readonly KeyboardKey[] Secondary = BuildSecondary();
    private static readonly (KeyCode Code, GamepadButton Button)[] PadButtons =
    [
        (KeyCode.GamepadSouth, GamepadButton.RightFaceDown),
        (KeyCode.GamepadEast, GamepadButton.RightFaceRight),
        (KeyCode.GamepadWest, GamepadButton.RightFaceLeft),
        (KeyCode.GamepadNorth, GamepadButton.RightFaceUp),
        (KeyCode.GamepadLeftShoulder, GamepadButton.LeftTrigger1),
        (KeyCode.GamepadRightShoulder, GamepadButton.RightTrigger1),
        (KeyCode.GamepadLeftTrigger, GamepadButton.LeftTrigger2),
        (KeyCode.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (KeyCode.GamepadBack, GamepadButton.MiddleLeft),
        (KeyCode.GamepadStart, GamepadButton.MiddleRight),
        (KeyCode.GamepadDpadUp, GamepadButton.LeftFaceUp),
        (KeyCode.GamepadDpadDown, GamepadButton.LeftFaceDown),
        (KeyCode.GamepadDpadLeft, GamepadButton.LeftFaceLeft),
        (KeyCode.GamepadDpadRight, GamepadButton.LeftFaceRight),
        (KeyCode.GamepadLeftStick, GamepadButton.LeftThumb),
        (KeyCode.GamepadRightStick, GamepadButton.RightThumb),
    ];

    // Some drivers report an untouched trigger as 0 (half-pressed on raylib's -1..1 scale) until it first moves.
    private readonly bool[] triggerMoved = new bool[2];

    /// <summary>The raylib key behind each engine key code (Null where none), for mapping checks.</summary>
    internal static ReadOnlySpan<KeyboardKey> KeyMap => Primary;

    internal static ReadOnlySpan<(KeyCode Code, GamepadButton Button)> GamepadMap => PadButtons;

    public void Poll(InputFrame frame)
    {
        var keys = frame.Keys;
        // Slot 0 is never written here, and codes without a raylib key are skipped, not cleared,
        // which leaves the mouse and gamepad slots to the steps below.
        for (int i = 1; i < Primary.Length; i++)
        {
            var key = Primary[i];
            if (key == KeyboardKey.Null)
            {
                continue;
            }

            // The alternative is consulted only for codes that have a primary key; an entry in
            // Secondary alone would have no effect.
            var alt = Secondary[i];
            keys[i] = Rl.IsKeyDown(key) || (alt != KeyboardKey.Null && Rl.IsKeyDown(alt));
        }

        keys[(int)KeyCode.Mouse0] = Rl.IsMouseButtonDown(MouseButton.Left);
        keys[(int)KeyCode.Mouse1] = Rl.IsMouseButtonDown(MouseButton.Right);
        keys[(int)KeyCode.Mouse2] = Rl.IsMouseButtonDown(MouseButton.Middle);
        frame.Pointer = Rl.GetMousePosition();
        frame.Scroll = Rl.GetMouseWheelMove();
        PollGamepad(frame);
    }

    /// <summary>raylib's trigger axis runs -1 (released) to 1 (pressed); the engine wants 0..1.</summary>
    internal static float TriggerValue(float raw, ref bool moved)
    {
        // The flag latches on the first non-zero reading. Before that a raw 0 gives 0; afterwards
        // -1 gives 0, 0 gives 0.5 and 1 gives 1, so a genuine half press is still reported.
        moved |= raw != 0f;
        return moved ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    private void PollGamepad(InputFrame frame)
    {
        var keys = frame.Keys;
        var axes = frame.GamepadAxes;
        frame.GamepadConnected = Rl.IsGamepadAvailable(Gamepad);
        if (!frame.GamepadConnected)
        {
            // Clears buttons and axes explicitly, so a pad unplugged with a button held does not
            // leave it down in the frame. Forgetting the trigger movement makes a reconnected pad
            // prove itself again.
            foreach (var (code, _) in PadButtons)
            {
                keys[(int)code] = false;
            }

            Array.Clear(axes);
            triggerMoved[0] = triggerMoved[1] = false;
            return;
        }

        // Plain assignment must come before the trigger lines at the end, which only OR into these
        // slots and would otherwise keep an earlier press.
        foreach (var (code, button) in PadButtons)
        {
            keys[(int)code] = Rl.IsGamepadButtonDown(Gamepad, button);
        }

        // Stick values are passed on as raylib reports them, with no dead zone or sign change.
        axes[(int)GamepadAxis.LeftX] = Rl.GetGamepadAxisMovement(Gamepad, RlAxis.LeftX);
        axes[(int)GamepadAxis.LeftY] = Rl.GetGamepadAxisMovement(Gamepad, RlAxis.LeftY);
        axes[(int)GamepadAxis.RightX] = Rl.GetGamepadAxisMovement(Gamepad, RlAxis.RightX);
        axes[(int)GamepadAxis.RightY] = Rl.GetGamepadAxisMovement(Gamepad, RlAxis.RightY);
        float lt = TriggerValue(Rl.GetGamepadAxisMovement(Gamepad, RlAxis.LeftTrigger), ref triggerMoved[0]);
        float rt = TriggerValue(Rl.GetGamepadAxisMovement(Gamepad, RlAxis.RightTrigger), ref triggerMoved[1]);
        axes[(int)GamepadAxis.LeftTrigger] = lt;
        axes[(int)GamepadAxis.RightTrigger] = rt;
        // Either source is enough: the driver's digital trigger button or an axis past the
        // threshold.
        keys[(int)KeyCode.GamepadLeftTrigger] |= lt > TriggerButtonThreshold;
        keys[(int)KeyCode.GamepadRightTrigger] |= rt > TriggerButtonThreshold;
    }

    private static KeyboardKey[] BuildPrimary()
    {
        // Entries not set below stay at the enum's zero value, Null, which Poll skips.
        // KeyCode.Count sets the length, so it must exceed every mapped code.
        var map = new KeyboardKey[(int)KeyCode.Count];
        // The three loops need both enums to number these runs consecutively and in the same
        // order: i = 2 pairs C with C, Alpha2 with Two, and F3 with F3.
        for (int i = 0; i < 26; i++)
        {
            map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        }

        for (int i = 0; i < 10; i++)
        {
            map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        }

        for (int i = 0; i < 12; i++)
        {
            map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        }

        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.Insert] = KeyboardKey.Insert;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    private static KeyboardKey[] BuildSecondary()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
        // Makes the keypad's Enter report as Return, alongside the main key.
        map[(int)KeyCode.Return] = KeyboardKey.KpEnter;
        return map;
    }
}
