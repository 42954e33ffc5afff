/*
 * Draws a badge texture for each listed age and registers it under the path PathFor builds, so
 * that Resources.Load can find it by that path. RegisterAll skips paths that already hold a
 * texture and calls Create for the rest. Create paints the rounded square first, then DrawLabel
 * blends a shadow and white text over it, and Apply comes last. The blending reads back pixels
 * already set, so this order matters.
 */
using SkyMech.Engine;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// The age-rating badges the age button shows (resource path "My/Textrues/" + age), drawn in code:
/// a rounded badge in the rating's colour with "8+", "12+" or "16+" in a small pixel font.
/// </summary>
public static class AgeBadges
{
    public const string PathPrefix = "My/Textrues/";
    public const int Size = 96;

    /// <summary>The ratings the channels report; 18 and above show no badge.</summary>
    public static readonly IReadOnlyList<int> Ages = new[] { 8, 12, 16 };

    /// <summary>
    /// Side in pixels of the square drawn for one lit glyph cell: a 5 x 7 glyph covers 20 x 28.
    /// </summary>
    private const int Scale = 4;
    private const int Radius = 20;
    /// <summary>
    /// Width in pixels of the white rim, measured inwards from the badge's edge.
    /// </summary>
    private const int Border = 5;

    // 5 x 7 glyphs, one string per row, '#' lit.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = new[] { " ### ", "#   #", "#  ##", "# # #", "##  #", "#   #", " ### " },
        ['1'] = new[] { "  #  ", " ##  ", "  #  ", "  #  ", "  #  ", "  #  ", " ### " },
        ['2'] = new[] { " ### ", "#   #", "    #", "   # ", "  #  ", " #   ", "#####" },
        ['3'] = new[] { " ### ", "#   #", "    #", "  ## ", "    #", "#   #", " ### " },
        ['4'] = new[] { "   # ", "  ## ", " # # ", "#  # ", "#####", "   # ", "   # " },
        ['5'] = new[] { "#####", "#    ", "#### ", "    #", "    #", "#   #", " ### " },
        ['6'] = new[] { "  ## ", " #   ", "#    ", "#### ", "#   #", "#   #", " ### " },
        ['7'] = new[] { "#####", "    #", "   # ", "  #  ", " #   ", " #   ", " #   " },
        ['8'] = new[] { " ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### " },
        ['9'] = new[] { " ### ", "#   #", "#   #", " ####", "    #", "   # ", " ##  " },
        ['+'] = new[] { "     ", "  #  ", "  #  ", "#####", "  #  ", "  #  ", "     " },
    };

    public static string PathFor(int age) => PathPrefix + age.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers every badge that is not registered yet; safe to call at every start.</summary>
    public static void RegisterAll()
    {
        foreach (int age in Ages)
        {
            string path = PathFor(age);
            if (Resources.Load<Texture2D>(path) is null)
            {
                Resources.Register(path, Create(age));
            }
        }
    }

    /// <summary>The badge for an age; the colours follow the usual rating scheme (green, blue, amber).</summary>
    public static Texture2D Create(int age)
    {
        // The arms are tried in order with exclusive limits, so 8 is green, 12 falls through to
        // blue and 16 to amber.
        var fill = age switch
        {
            < 12 => new Color32(46, 160, 67, 255),
            < 16 => new Color32(33, 118, 210, 255),
            _ => new Color32(230, 160, 20, 255),
        };
        var rim = new Color32(255, 255, 255, 255);
        var texture = new Texture2D(Size, Size, "AgeBadge" + age.ToString(System.Globalization.CultureInfo.InvariantCulture));

        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Signed distance to the rounded square, sampled at the pixel centre; the edge is smoothed over a pixel.
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f, Size / 2f, Radius);
                // Coverage of the pixel: d is negative inside, so d = -0.5 gives 1, d = 0 gives
                // 0.5 and d = 0.5 gives 0.
                float outer = Math.Clamp(0.5f - d, 0f, 1f);
                if (outer <= 0f)
                {
                    continue;
                }

                // The same ramp moved inwards by Border: 0 (all rim) down to d = -4.5, and 1 (all
                // fill) from d = -5.5.
                float inner = Math.Clamp(0.5f - (d + Border), 0f, 1f);
                var c = Mix(rim, Shade(fill, y), inner);
                // Mix returns an opaque colour, so the smoothed outer edge has to go into the
                // alpha here.
                texture.SetPixel(x, y, new Color32(c.r, c.g, c.b, (byte)(255 * outer)));
            }
        }

        DrawLabel(texture, age.ToString(System.Globalization.CultureInfo.InvariantCulture) + "+");
        texture.Apply();
        return texture;
    }

    private static void DrawLabel(Texture2D texture, string label)
    {
        int glyphW = 5 * Scale;
        int gap = Scale;
        // For "12+" this is 3 * 20 + 2 * 4 = 68, so left is 14; top is 34 for any label.
        int width = (label.Length * glyphW) + ((label.Length - 1) * gap);
        int left = (Size - width) / 2;
        int top = (Size - (7 * Scale)) / 2;
        var shadow = new Color32(0, 0, 0, 110);
        var ink = new Color32(255, 255, 255, 255);
        // The whole shadow is drawn first, shifted 2 pixels along both axes, so that the ink lies
        // on top of it.
        for (int pass = 0; pass < 2; pass++)
        {
            int offset = pass == 0 ? 2 : 0;
            var color = pass == 0 ? shadow : ink;
            for (int i = 0; i < label.Length; i++)
            {
                if (!Glyphs.TryGetValue(label[i], out var rows))
                {
                    // A character without a glyph is left as a blank space, because positions
                    // depend on i alone.
                    continue;
                }

                int gx = left + (i * (glyphW + gap)) + offset;
                for (int row = 0; row < rows.Length; row++)
                {
                    for (int col = 0; col < rows[row].Length; col++)
                    {
                        if (rows[row][col] == '#')
                        {
                            FillBlock(texture, gx + (col * Scale), top + offset + (row * Scale), color);
                        }
                    }
                }
            }
        }
    }

    private static void FillBlock(Texture2D texture, int x0, int y0, Color32 color)
    {
        for (int y = y0; y < y0 + Scale; y++)
        {
            for (int x = x0; x < x0 + Scale; x++)
            {
                // The cast turns a negative coordinate into a huge number, so one comparison
                // checks both ends. A long label needs it: "1000+" is 116 wide and starts at -10.
                if ((uint)x < Size && (uint)y < Size)
                {
                    texture.SetPixel(x, y, Over(texture.GetPixel(x, y), color));
                }
            }
        }
    }

    private static float RoundedBoxDistance(float x, float y, float half, float radius)
    {
        // With half 48 and radius 20, qx and qy are measured from an inner square reaching 28 from
        // the centre. The centre gives -28 - 20 = -48, the middle of a side 20 - 20 = 0, and the
        // outer corner 28.3 - 20 = 8.3, which is outside the rounding.
        float qx = MathF.Abs(x - half) - (half - radius);
        float qy = MathF.Abs(y - half) - (half - radius);
        float outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>A little lighter at the top, for some depth.</summary>
    private static Color32 Shade(Color32 c, int y)
    {
        // Falls from 1.18 at the top row to about 0.88 at the bottom, passing 1 near y = 58, so
        // the lower part is darker than the given colour.
        float k = 1.18f - (0.3f * y / Size);
        return new Color32(Clamp(c.r * k), Clamp(c.g * k), Clamp(c.b * k), c.a);
    }

    /// <summary>
    /// Returns a at t = 0 and b at t = 1, ignoring the alpha of both.
    /// </summary>
    private static Color32 Mix(Color32 a, Color32 b, float t) =>
        new(Clamp(a.r + ((b.r - a.r) * t)), Clamp(a.g + ((b.g - a.g) * t)), Clamp(a.b + ((b.b - a.b) * t)), 255);

    private static Color32 Over(Color32 under, Color32 top)
    {
        // The shadow's alpha of 110 gives t = 0.43, darkening a channel of 200 to 114; the ink's
        // 255 replaces the colour outright. The alpha underneath is kept, so text does not change
        // the badge's outline.
        float t = top.a / 255f;
        return new Color32(Clamp(under.r + ((top.r - under.r) * t)), Clamp(under.g + ((top.g - under.g) * t)), Clamp(under.b + ((top.b - under.b) * t)), under.a);
    }

    /// <summary>
    /// Limits the value before the cast, which could otherwise wrap: amber's red in the top row is
    /// 230 * 1.18 = 271, which becomes 255 and not 15.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
