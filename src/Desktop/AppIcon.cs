/*
 * Builds the icon texture by evaluating a small picture function instead of loading an image.
 * Create walks the pixels and asks Shade for the colour at sixteen points inside each one, then
 * averages them. Shade works in unit-square coordinates, so the same shapes serve any size, and it
 * tests them from front to back: the first match wins, so reordering its tests changes what covers
 * what.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Desktop;

/// <summary>The window icon, drawn in code: a delta-wing jet with a robot visor on a round badge.</summary>
internal static class AppIcon
{
    private const int Samples = 4;

    private static readonly Color Badge = new(0.10f, 0.16f, 0.28f);
    private static readonly Color Rim = new(0.95f, 0.62f, 0.16f);
    private static readonly Color Wing = new(0.86f, 0.89f, 0.93f);
    private static readonly Color Body = new(0.55f, 0.60f, 0.68f);
    private static readonly Color Visor = new(0.25f, 0.90f, 1.00f);

    public static Texture2D Create(int size)
    {
        var icon = new Texture2D(size, size, "AppIcon");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Supersample each pixel so the edges come out smooth at any icon size.
                var sum = new Vector4();
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size);
                        var c = Shade(p);
                        // Colours are summed weighted by alpha, so clear samples outside the badge
                        // add no black to its rim.
                        sum += new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
                    }
                }

                sum /= Samples * Samples;
                var a = sum.W;
                // Dividing by the alpha undoes that weighting. With 8 of 16 samples on the rim the
                // pixel keeps the full rim colour at alpha 0.5; a pixel with no coverage skips the
                // division by zero.
                icon.SetPixel(x, y, a > 0f ? new Color(sum.X / a, sum.Y / a, sum.Z / a, a) : Color.clear);
            }
        }

        icon.Apply();
        return icon;
    }

    /// <summary>The emblem at a point of the unit square (y down).</summary>
    private static Color Shade(Vector2 p)
    {
        var d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.49f)
        {
            return Color.clear;
        }

        if (d > 0.44f)
        {
            return Rim;
        }

        // Delta wings, then the fuselage (pointed at the nose) over them, then the visor.
        bool body = MathF.Abs(p.X - 0.5f) < 0.075f * Math.Clamp((p.Y - 0.14f) / 0.16f, 0f, 1f) && p.Y < 0.84f;
        if (!body && InTriangle(p, new(0.5f, 0.14f), new(0.16f, 0.74f), new(0.84f, 0.74f)) && !InTriangle(p, new(0.5f, 0.62f), new(0.30f, 0.76f), new(0.70f, 0.76f)))
        {
            return Wing;
        }

        if (body)
        {
            // Scales the offset so that the visor's ellipse, 0.05 by 0.09 in half-size, becomes
            // the unit circle.
            var visor = new Vector2((p.X - 0.5f) / 0.05f, (p.Y - 0.36f) / 0.09f);
            return visor.LengthSquared() < 1f ? Visor : Body;
        }

        if (InTriangle(p, new(0.5f, 0.6f), new(0.43f, 0.84f), new(0.57f, 0.84f)))
        {
            return Body;
        }

        return Badge;
    }

    /// <summary>
    /// Accepts corners in either winding, since the three signs need only agree; points on an edge
    /// count as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
        float s0 = Side(p, a, b), s1 = Side(p, b, c), s2 = Side(p, c, a);
        return (s0 >= 0f && s1 >= 0f && s2 >= 0f) || (s0 <= 0f && s1 <= 0f && s2 <= 0f);
    }
}
