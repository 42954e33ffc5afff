/*
 * Guards the tables that translate engine key codes to raylib keys and gamepad buttons, and the
 * conversion of raw trigger readings. The table tests walk ranges of the KeyCode enum, so a code
 * added inside a range without a mapping makes them fail.
 */
using Raylib_cs;
using SkyMech.Engine;
using SkyMech.Engine.Raylib;

namespace SkyMech.Desktop.Tests;

public class InputMapTests
{
    [Fact]
    public void Every_keyboard_key_code_maps_to_its_own_raylib_key()
    {
        var map = RaylibInputSource.KeyMap.ToArray();
        var seen = new Dictionary<KeyboardKey, KeyCode>();
        // Relies on the enum's numeric order: each value from A to F12 must be a keyboard key, and
        // the value is also the index into the map.
        for (var code = KeyCode.A; code <= KeyCode.F12; code++)
        {
            var key = map[(int)code];
            Assert.True(key != KeyboardKey.Null, $"{code} has no raylib key");
            Assert.True(seen.TryAdd(key, code), $"{code} and {seen.GetValueOrDefault(key)} share {key}");
        }

        // Being distinct does not prove the keys are right, so a few pairs are checked by name.
        Assert.Equal(KeyboardKey.Escape, map[(int)KeyCode.Escape]);
        Assert.Equal(KeyboardKey.Seven, map[(int)KeyCode.Alpha7]);
        Assert.Equal(KeyboardKey.Q, map[(int)KeyCode.Q]);
        Assert.Equal(KeyboardKey.F11, map[(int)KeyCode.F11]);
    }

    [Fact]
    public void Every_gamepad_key_code_maps_to_a_distinct_button()
    {
        var pad = RaylibInputSource.GamepadMap.ToArray();
        // Count is the end marker of the enum and is itself excluded.
        for (var code = KeyCode.GamepadSouth; code < KeyCode.Count; code++)
        {
            Assert.Single(pad, p => p.Code == code);
        }

        Assert.Equal(pad.Length, pad.Select(p => p.Button).Distinct().Count());
    }

    /// <summary>
    /// Raw readings run from -1 to 1 and map to (raw + 1) / 2, so -1 then 0 gives 0.5. A leading 0
    /// is reported as 0, not 0.5, until a non-zero reading shows that the trigger has moved.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f }, 0f)]
    [InlineData(new[] { -1f }, 0f)]
    [InlineData(new[] { -1f, 1f }, 1f)]
    [InlineData(new[] { -1f, 0f }, 0.5f)]
    [InlineData(new[] { 0f, 0f, 0.2f }, 0.6f)]
    public void Triggers_read_as_zero_to_one_once_they_have_moved(float[] readings, float expected)
    {
        // The caller keeps this flag between readings; TriggerValue updates it by reference.
        bool moved = false;
        float value = 0f;
        foreach (var raw in readings)
        {
            value = RaylibInputSource.TriggerValue(raw, ref moved);
        }

        Assert.Equal(expected, value, 4);
    }
}
