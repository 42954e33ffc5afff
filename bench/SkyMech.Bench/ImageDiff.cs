/*
 * Loads two image files and compares them pixel by pixel, printing the largest channel difference,
 * the count of pixels over a threshold and the box around them. With --crop and a path, that box
 * is also written out from both pictures by WriteCrops. The return value is 2 for missing
 * arguments, 1 for mismatched or unreadable images and 0 after a completed comparison, even when
 * pixels differ.
 */
using Rl = Raylib_cs.Raylib;

namespace SkyMech.Bench;

/// <summary>Compares two screenshots pixel by pixel, to check a rendering change keeps the picture.</summary>
public static class ImageDiff
{
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: SkyMech.Bench diff A.png B.png [threshold]");
            return 2;
        }

        // A third argument that is not a whole number, such as --crop itself, leaves the threshold
        // at 8.
        int threshold = args.Length > 2 && int.TryParse(args[2], out var t) ? t : 8;
        int cropAt = Array.IndexOf(args, "--crop");
        string? crop = cropAt >= 0 && cropAt + 1 < args.Length ? args[cropAt + 1] : null;
        var a = Rl.LoadImage(args[0]);
        var b = Rl.LoadImage(args[1]);
        try
        {
            // Two failed loads both give width 0 and would pass as equal sizes, hence the extra
            // test.
            if (a.Width != b.Width || a.Height != b.Height || a.Width == 0)
            {
                Console.WriteLine($"sizes differ or unreadable: {a.Width}x{a.Height} vs {b.Width}x{b.Height}");
                return 1;
            }

            int max = 0, over = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = 0; y < a.Height; y++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    var p = Rl.GetImageColor(a, x, y);
                    var q = Rl.GetImageColor(b, x, y);
                    // The largest of the red, green and blue gaps counts, not their sum; alpha is
                    // ignored.
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    max = Math.Max(max, d);
                    if (d > threshold)
                    {
                        over++;
                        (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                    }
                }
            }

            string box = over > 0 ? $", within x {x0}..{x1}, y {y0}..{y1}" : string.Empty;
            Console.WriteLine($"largest channel difference {max}; {over} of {a.Width * a.Height} pixels differ by more than {threshold}{box}");
            if (crop is not null && over > 0)
            {
                // Adds a 16 pixel margin clamped to the picture; x1 and y1 are inclusive, hence
                // 17. Columns 100 to 109 give x 84 and width 126 - 84 = 42.
                WriteCrops(a, b, new Raylib_cs.Rectangle(Math.Max(0, x0 - 16), Math.Max(0, y0 - 16), Math.Min(a.Width, x1 + 17) - Math.Max(0, x0 - 16), Math.Min(a.Height, y1 + 17) - Math.Max(0, y0 - 16)), crop);
            }

            return 0;
        }
        finally
        {
            Rl.UnloadImage(a);
            Rl.UnloadImage(b);
        }
    }

    /// <summary>The differing box of both pictures side by side, enlarged, to look at.</summary>
    private static void WriteCrops(Raylib_cs.Image a, Raylib_cs.Image b, Raylib_cs.Rectangle box, string path)
    {
        // Whole-number enlargement from 1 to 8: a longest side of 200 gives 3, and one of 1000
        // divides to 0 and is raised to 1.
        int scale = Math.Max(1, Math.Min(8, 600 / (int)Math.Max(box.Width, box.Height)));
        int w = (int)box.Width * scale, h = (int)box.Height * scale;
        var sheet = Rl.GenImageColor((w * 2) + 8, h, Raylib_cs.Color.Magenta);
        var dst = new Raylib_cs.Rectangle(0, 0, w, h);
        Rl.ImageDraw(ref sheet, a, box, dst, Raylib_cs.Color.White);
        dst.X = w + 8;
        Rl.ImageDraw(ref sheet, b, box, dst, Raylib_cs.Color.White);
        Rl.ExportImage(sheet, path);
        Rl.UnloadImage(sheet);
    }
}
