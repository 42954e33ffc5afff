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

    public void CopyTo(InputFrame other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        other.Pointer = Pointer;
        other.Scroll = Scroll;
        other.GamepadConnected = GamepadConnected;
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(GamepadAxes);
        Scroll = 0f;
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

    public void SetKey(KeyCode key, bool down) => state.Keys[(int)key] = down;

    public void SetPointer(Vector2 position) => state.Pointer = position;

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        state.GamepadConnected = true;
        state.GamepadAxes[(int)axis] = value;
    }

    public void SetScroll(float value) => state.Scroll = value;

    public void ReleaseAll() => state.Clear();

    public void Poll(InputFrame frame)
    {
        state.CopyTo(frame);
        state.Scroll = 0f;
    }
}
