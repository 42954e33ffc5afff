/*
 * Paints two small textures pixel by pixel from fixed numbers, with no image file. The Sky and Jet
 * properties run their draw method on first read and keep the result, so later readers share one
 * texture and a change to it shows for all of them. Each draw method sets its pixels first and
 * calls Apply last.
 */
using SkyMech.Engine;

namespace SkyMech.Game.HostBridge;

/// <summary>The simulated host's placeholder advert, drawn in code once per process.</summary>
internal static class AdArt
{
    private static Texture2D? sky;
    private static Texture2D? jet;

    /// <summary>A dusk sky over a city skyline, 16:9.</summary>
    public static Texture2D Sky => sky ??= DrawSky();

    /// <summary>A small jet seen from above, nose to the right, on a transparent background.</summary>
    public static Texture2D Jet => jet ??= DrawJet();

    private static Texture2D DrawSky()
    {
        const int w = 160;
        const int h = 90;
        var t = new Texture2D(w, h, "AdSky");
        var top = new Color(0.12f, 0.16f, 0.42f);
        var bottom = new Color(0.98f, 0.56f, 0.3f);
        var sun = new Color(1f, 0.9f, 0.55f);
        var city = new Color(0.1f, 0.09f, 0.16f);
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes row 0 exactly the top colour and row 89 exactly the bottom
            // one.
            var row = Color.Lerp(top, bottom, y / (float)(h - 1));
            for (int x = 0; x < w; x++)
            {
                float dx = x - 118f;
                float dy = y - 58f;
                // Full sun within 3.2 pixels of the centre (1.2 - 3.2 / 16 = 1), fading to none at
                // 19.2.
                float glow = Math.Clamp(1.2f - (MathF.Sqrt((dx * dx) + (dy * dy)) / 16f), 0f, 1f);
                t.SetPixel(x, y, Color.Lerp(row, sun, glow));
            }
        }

        // Buildings: widths and heights from a fixed pattern so the picture is the same every run.
        int bx = 0;
        for (int i = 0; bx < w; i++)
        {
            // Widths stay within 8 to 16 and heights within 10 to 26; i = 1 gives 15 by 23.
            int bw = 8 + ((i * 7) % 9);
            int bh = 10 + ((i * 13) % 17);
            for (int y = h - bh; y < h; y++)
            {
                // Stopping at bw - 1 leaves a one-pixel gap before the next building, and Min cuts
                // the last one off at the picture's edge.
                for (int x = bx; x < Math.Min(w, bx + bw - 1); x++)
                {
                    bool window = (x - bx) % 3 == 1 && (y - (h - bh)) % 4 == 2 && ((x + y + i) % 5) != 0;
                    t.SetPixel(x, y, window ? new Color(1f, 0.85f, 0.45f) : city);
                }
            }

            bx += bw;
        }

        t.Apply();
        return t;
    }

    private static Texture2D DrawJet()
    {
        const int w = 48;
        const int h = 24;
        var t = new Texture2D(w, h, "AdJet");
        var body = new Color32(220, 226, 235, 255);
        var stripe = new Color32(210, 50, 50, 255);
        var glass = new Color32(70, 150, 230, 255);
        for (int y = 0; y < h; y++)
        {
            float off = MathF.Abs(y + 0.5f - (h / 2f));
            for (int x = 0; x < w; x++)
            {
                bool fuselage = x >= 3 && x <= 40 && off <= 2.6f;
                // Narrows to a tip: at x = 45 the limit is 0.74, which still takes the two middle
                // rows (off = 0.5); at x = 46 it is 0.37 and takes none.
                bool nose = x > 40 && off <= 2.6f * (47 - x) / 7f;
                bool wing = x >= 14 && x <= 30 && off <= (30 - x) * 0.7f;
                bool tail = x >= 2 && x <= 9 && off <= ((9 - x) * 0.8f) + 1.5f;
                if (!(fuselage || nose || wing || tail))
                {
                    continue;
                }

                var c = body;
                if (x >= 34 && x <= 38 && off <= 1.5f)
                {
                    c = glass;
                }
                else if (wing && off > 6f && off < 7.5f)
                {
                    // Since off runs 0.5, 1.5, 2.5 and so on, only 6.5 passes: one row on each
                    // wing.
                    c = stripe;
                }

                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }
}
