/*
 * Turns engine colours, rectangles and matrices into the types raylib's calls take, holding no
 * state between calls.
 */
using System.Numerics;
using SkyMech.Engine.UI;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace SkyMech.Engine.Raylib;

internal static class RaylibConvert
{
    public static RlColor ToRl(Color c)
    {
        var b = Color32.FromColor(c);
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    public static RlColor ToRl(Color32 c) => new(c.r, c.g, c.b, c.a);

    public static RlRectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>raylib reads matrices column-major: a System.Numerics matrix goes over transposed.</summary>
    public static Matrix4x4 ToRl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Stays in floats instead of passing through bytes, so a scale can lift channels above 1;
    /// alpha is dropped.
    /// </summary>
    public static Vector3 Rgb(Color c, float scale = 1f) => new(c.r * scale, c.g * scale, c.b * scale);
}
