using System.Numerics;

namespace SkyMech.Engine;

/// <summary>The raw state a device reports each frame: held keys and buttons, the pointer, gamepad axes.</summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public readonly float[] GamepadAxes = new float[(int)GamepadAxis.Count];

    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    public Vector2 Pointer;

    public float Scroll;

    public bool GamepadConnected;

    /// <summary>A finger is on a touch screen (it also moves the pointer and holds Mouse0).</summary>
    public bool Touching;

    public void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        other.Pointer = Pointer;
        other.Scroll = Scroll;
        other.GamepadConnected = GamepadConnected;
        other.Touching = Touching;
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(GamepadAxes);
        Scroll = 0f;
        Touching = false;
    }
}

public interface IInputSource
{
    /// <summary>Writes the devices' current state into the frame.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Input set by hand: tests and the headless host press keys and move the pointer with it.</summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly InputFrame state = new();

    public void SetKey(KeyCode key, bool down)
    {
        state.Keys[(int)key] = down;
        if (down && InputDevices.IsGamepad(key))
        {
            state.GamepadConnected = true;
        }
    }

    public void SetPointer(Vector2 position) => state.Pointer = position;

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        state.GamepadConnected = true;
        state.GamepadAxes[(int)axis] = value;
    }

    public void SetScroll(float value) => state.Scroll = value;

    /// <summary>Connects or unplugs the gamepad; unplugging releases its buttons and sticks.</summary>
    public void SetGamepadConnected(bool connected)
    {
        state.GamepadConnected = connected;
        if (!connected)
        {
            Array.Clear(state.GamepadAxes);
            for (int i = (int)KeyCode.GamepadSouth; i < (int)KeyCode.Count; i++)
            {
                state.Keys[i] = false;
            }
        }
    }

    /// <summary>A finger down at a window point (held as the primary button), or lifted.</summary>
    public void SetTouch(bool down, Vector2 position)
    {
        state.Touching = down;
        state.Pointer = position;
        state.Keys[(int)KeyCode.Mouse0] = down;
    }

    public void ReleaseAll() => state.Clear();

    public void Poll(InputFrame frame)
    {
        state.CopyTo(frame);
        state.Scroll = 0f;
    }
}
