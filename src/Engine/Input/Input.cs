/*
 * Answers per-frame questions about keys, pointer and named axes from two shared snapshots, the
 * current frame and the one before it. BeginFrame must run first in a frame: it saves the old
 * snapshot, polls the source into the new one and lets InputDevices compare them. On-screen
 * controls then write their virtual values, and UpdateAxes mixes all contributions into each axis.
 * GetAxis and GetAxisRaw hand back what the last UpdateAxes stored, so a value written afterwards
 * shows up a frame later.
 */
using System.Numerics;

namespace SkyMech.Engine;

/// <summary>A named axis fed by keys, a gamepad axis, the pointer and a virtual value set by on-screen controls.</summary>
public sealed class InputAxis
{
    public InputAxis(string name) => Name = name;

    public string Name { get; }

    public KeyCode[] Negative { get; init; } = Array.Empty<KeyCode>();

    public KeyCode[] Positive { get; init; } = Array.Empty<KeyCode>();

    public GamepadAxis? Gamepad { get; init; }

    public bool InvertGamepad { get; init; }

    /// <summary>Scale of the pointer's movement in pixels (0 = not fed by the pointer); 1 = x, 2 = y.</summary>
    public int PointerComponent { get; init; }

    public float PointerScale { get; init; } = 0.1f;

    /// <summary>How fast the key part ramps to its target, in units per second.</summary>
    public float Sensitivity { get; init; } = 6f;

    /// <summary>
    /// Ramped key contribution, carried from frame to frame; UpdateAxes moves it towards -1, 0 or
    /// 1.
    /// </summary>
    internal float keyValue;
    internal float virtualValue;
    internal float raw;
    internal float smoothed;
}

/// <summary>Keys, pointer and named axes for the current frame.</summary>
public static class Input
{
    public const float GamepadDeadZone = 0.2f;

    /// <summary>
    /// Both snapshots live as long as the program and are overwritten in place, so polling
    /// allocates no new frame.
    /// </summary>
    private static readonly InputFrame Now = new();
    private static readonly InputFrame Before = new();
    private static readonly Dictionary<string, InputAxis> Axes = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same axes as the dictionary, for iteration in UpdateAxes; AddAxis and Reset change
    /// both together.
    /// </summary>
    private static readonly List<InputAxis> AxisList = new();
    private static Vector2 pointerDelta;

    /// <summary>
    /// Field initializers run before this body, so Reset finds the frames and collections already
    /// created.
    /// </summary>
    static Input() => Reset();

    public static Vector2 mousePosition => Now.Pointer;

    public static Vector2 mouseDelta => pointerDelta;

    public static float mouseScroll => Now.Scroll;

    public static bool gamepadConnected => Now.GamepadConnected;

    public static bool anyKeyDown
    {
        get
        {
            // Index 0 is left out. Mouse and gamepad buttons share this array with the keys, so
            // pressing one of them counts too.
            for (int i = 1; i < Now.Keys.Length; i++)
            {
                if (Now.Keys[i] && !Before.Keys[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    public static bool GetKey(KeyCode key) => Now.Keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => Now.Keys[(int)key] && !Before.Keys[(int)key];

    public static bool GetKeyUp(KeyCode key) => !Now.Keys[(int)key] && Before.Keys[(int)key];

    /// <summary>
    /// Relies on the mouse buttons having consecutive key codes: button 1 reads the entry right
    /// after Mouse0.
    /// </summary>
    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    public static float GetGamepadAxis(GamepadAxis axis) => Now.GamepadAxes[(int)axis];

    /// <summary>The axis value in -1..1, keys smoothed.</summary>
    public static float GetAxis(string axisName) => Axes.TryGetValue(axisName, out var a) ? a.smoothed : 0f;

    /// <summary>The axis value in -1..1 without smoothing.</summary>
    public static float GetAxisRaw(string axisName) => Axes.TryGetValue(axisName, out var a) ? a.raw : 0f;

    /// <summary>On-screen controls write their value here; it stays until they write again.</summary>
    public static void SetVirtualAxis(string axisName, float value)
    {
        // An unknown name gets a new axis without keys, gamepad or pointer, so a control can feed
        // an axis nobody registered. The value is stored unclamped; UpdateAxes limits the sum.
        if (!Axes.TryGetValue(axisName, out var a))
        {
            a = new InputAxis(axisName);
            AddAxis(a);
        }

        a.virtualValue = value;
    }

    public static float GetVirtualAxis(string axisName) => Axes.TryGetValue(axisName, out var a) ? a.virtualValue : 0f;

    public static void AddAxis(InputAxis axis)
    {
        // Registering a name again replaces its axis. The old one must leave the list as well, or
        // UpdateAxes would go on computing an axis no lookup can reach.
        if (Axes.TryGetValue(axis.Name, out var old))
        {
            AxisList.Remove(old);
        }

        Axes[axis.Name] = axis;
        AxisList.Add(axis);
    }

    internal static void Reset()
    {
        Now.Clear();
        Before.Clear();
        // Clear leaves the pointer alone, so both positions are zeroed here and must match.
        Now.Pointer = Before.Pointer = Vector2.Zero;
        pointerDelta = Vector2.Zero;
        InputDevices.Reset();
        Axes.Clear();
        AxisList.Clear();
        // Registers the default axes afresh, which drops axes added since and zeroes virtual and
        // ramped values.
        var horizontalNeg = new[] { KeyCode.A, KeyCode.LeftArrow };
        var horizontalPos = new[] { KeyCode.D, KeyCode.RightArrow };
        var verticalNeg = new[] { KeyCode.S, KeyCode.DownArrow };
        var verticalPos = new[] { KeyCode.W, KeyCode.UpArrow };
        AddAxis(new InputAxis("Horizontal") { Negative = horizontalNeg, Positive = horizontalPos, Gamepad = GamepadAxis.LeftX });
        AddAxis(new InputAxis("Vertical") { Negative = verticalNeg, Positive = verticalPos, Gamepad = GamepadAxis.LeftY, InvertGamepad = true });
        AddAxis(new InputAxis("PlaneHorizontal") { Negative = horizontalNeg, Positive = horizontalPos, Gamepad = GamepadAxis.LeftX });
        AddAxis(new InputAxis("PlaneVertical") { Negative = verticalNeg, Positive = verticalPos, Gamepad = GamepadAxis.LeftY, InvertGamepad = true });
        AddAxis(new InputAxis("Horizontal_Touch") { Gamepad = GamepadAxis.RightX });
        AddAxis(new InputAxis("Vertical_Touch") { Gamepad = GamepadAxis.RightY, InvertGamepad = true });
        AddAxis(new InputAxis("Mouse X") { PointerComponent = 1 });
        AddAxis(new InputAxis("Mouse Y") { PointerComponent = 2 });
    }

    internal static void BeginFrame(IInputSource source)
    {
        // Must come before the poll, which overwrites the current frame; otherwise no press,
        // release or pointer movement could be detected.
        Now.CopyTo(Before);
        source.Poll(Now);
        pointerDelta = Now.Pointer - Before.Pointer;
        InputDevices.Observe(Now, Before);
    }

    /// <summary>Combines keys, gamepad, pointer and the on-screen controls' values (written just before) into the axes.</summary>
    internal static void UpdateAxes(float unscaledDelta)
    {
        foreach (var a in AxisList)
        {
            // Each side counts once however many of its keys are held, so A with LeftArrow gives
            // -1, and A with D cancels to 0.
            float keys = 0f;
            foreach (var k in a.Negative)
            {
                if (Now.Keys[(int)k])
                {
                    keys -= 1f;
                    break;
                }
            }

            foreach (var k in a.Positive)
            {
                if (Now.Keys[(int)k])
                {
                    keys += 1f;
                    break;
                }
            }

            if (keys != 0f && MathF.Sign(keys) != MathF.Sign(a.keyValue))
            {
                // Reversing direction snaps through zero instead of ramping across it.
                a.keyValue = 0f;
            }

            // At the default sensitivity of 6 and a 1/60 s frame the step is 0.1, so a held key
            // takes ten frames to reach 1. Reversing from 0.8 goes to 0 and then -0.1 in the same
            // frame.
            a.keyValue = MathUtil.MoveTowards(a.keyValue, keys, a.Sensitivity * unscaledDelta);
            float pad = 0f;
            if (a.Gamepad is { } g)
            {
                pad = Now.GamepadAxes[(int)g];
                // The dead zone cuts without rescaling: 0.19 becomes 0, while 0.2 passes as 0.2.
                pad = MathF.Abs(pad) < GamepadDeadZone ? 0f : pad;
                if (a.InvertGamepad)
                {
                    pad = -pad;
                }
            }

            float pointer = a.PointerComponent switch
            {
                1 => pointerDelta.X * a.PointerScale,
                2 => -pointerDelta.Y * a.PointerScale,
                _ => 0f,
            };
            a.raw = Math.Clamp(keys + pad + a.virtualValue + pointer, -1f, 1f);
            // A pointer axis reports movement alone and unclamped: 30 pixels at scale 0.1 give 3
            // here but 1 in raw. Vertical movement is negated above because window y grows
            // downwards.
            a.smoothed = a.PointerComponent != 0 ? pointer : Math.Clamp(a.keyValue + pad + a.virtualValue, -1f, 1f);
        }
    }
}
