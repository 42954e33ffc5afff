/*
 * Holds colours in two forms: four floats for arithmetic and four bytes for compact storage.
 * Operators and interpolation on the float form leave results unclamped, so values above 1 or
 * below 0 survive until a conversion to bytes. Conversion to bytes goes through one rounding
 * helper, which clamps and turns NaN into 0, and hex output takes the same route. Hex parsing runs
 * the other way, unpacking bytes and dividing them by 255. Both structs are immutable, and
 * implicit conversions link them in both directions.
 */
using System.Globalization;

namespace SkyMech.Engine;

/// <summary>Linear RGBA colour with float channels, nominally 0..1 (not clamped, so it can carry HDR tints).</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float r;
    public readonly float g;
    public readonly float b;
    public readonly float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92f, 0.016f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color orange => new(1f, 0.5f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Interpolates with <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Alpha is interpolated like the other channels. A t outside 0..1 extrapolates: from 0 to 1
    /// with t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.r + ((to.r - from.r) * t),
        from.g + ((to.g - from.g) * t),
        from.b + ((to.b - from.b) * t),
        from.a + ((to.a - from.a) * t));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        // Null takes the same path as malformed text, so it raises FormatException rather than
        // ArgumentNullException.
        if (!TryParseHex(hex, out var color))
        {
            throw new FormatException($"'{hex}' is not a #RRGGBB or #RRGGBBAA colour.");
        }

        return color;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // On failure the caller receives the default value, transparent black, not opaque black.
        color = default;
        if (hex is null)
        {
            return false;
        }

        var digits = hex.AsSpan().Trim();
        if (digits.StartsWith("#"))
        {
            digits = digits[1..];
        }

        // The length is tested first, so at most eight digits reach the parser and the value
        // always fits in a uint. Three-digit shorthand is rejected.
        if ((digits.Length != 6 && digits.Length != 8)
            || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (digits.Length == 6)
        {
            // Moves RGB up a byte and fills in opaque alpha, so both lengths unpack alike: FF8000
            // becomes FF8000FF.
            value = (value << 8) | 0xFF;
        }

        color = new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value).ToColor();
        return true;
    }

    /// <summary>"#RRGGBBAA" of the clamped colour.</summary>
    public string ToHex()
    {
        // Going through bytes loses precision: a channel of 0.5 is written as 80 and reads back as
        // 128/255, about 0.502.
        var c = Color32.FromColor(this);
        return $"#{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Alpha is scaled too, so halving an opaque colour also halves its alpha; use WithAlpha to set
    /// it back.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);

    public static Color operator *(float k, Color c) => c * k;

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Alpha is summed as well: two opaque colours give an alpha of 2, which stays until a byte
    /// conversion clamps it.
    /// </summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static Color Multiply(Color x, Color y) => x * y;

    public static Color Multiply(Color c, float k) => c * k;

    public static Color Add(Color x, Color y) => x + y;

    public static Color Subtract(Color x, Color y) => x - y;

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Lossy although implicit: assigning to a Color32 clamps and rounds without a cast showing it.
    /// </summary>
    public static implicit operator Color32(Color c) => Color32.FromColor(c);

    public Color32 ToColor32() => Color32.FromColor(this);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike the == operator on floats, so a colour with
    /// a NaN channel still equals itself.
    /// </summary>
    public bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// The invariant culture keeps the decimal separator a point whatever the machine's locale.
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}

/// <summary>8-bit RGBA colour, the per-vertex format meshes store and upload.</summary>
public readonly struct Color32 : IEquatable<Color32>
{
    public readonly byte r;
    public readonly byte g;
    public readonly byte b;
    public readonly byte a;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color32 white => new(255, 255, 255, 255);

    /// <summary>Clamps each channel to 0..1 and rounds to the nearest byte; NaN becomes 0.</summary>
    public static Color32 FromColor(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Multiplies by a tint, as the static merger bakes part tints into vertex colours.</summary>
    public Color32 Tinted(Color tint) => new(
        ToByte(r / 255f * tint.r),
        ToByte(g / 255f * tint.g),
        ToByte(b / 255f * tint.b),
        ToByte(a / 255f * tint.a));

    public static implicit operator Color(Color32 c) => c.ToColor();

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override bool Equals(object? obj) => obj is Color32 other && Equals(other);

    /// <summary>
    /// Each channel fills its own eight bits, so different colours never share a hash code.
    /// </summary>
    public override int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);

    public override string ToString() => $"RGBA32({r}, {g}, {b}, {a})";

    private static byte ToByte(float v)
    {
        // Written as a negated comparison because every comparison with NaN is false; v <= 0f
        // would let NaN through to the cast.
        if (!(v > 0f))
        {
            return 0;
        }

        // Values of 1 and above, infinity included, return before the cast, so the product stays
        // below the byte limit. MathF.Round sends ties to the even number: 0.5 gives 127.5, then
        // 128.
        return v >= 1f ? (byte)255 : (byte)MathF.Round(v * 255f);
    }
}
