/*
 * Runs the desktop program as a separate process with a display and judges it by what it leaves
 * behind: exit code, screenshot, error output and the log in its profile folder. Each test makes a
 * temporary folder, passes paths inside it on the command line, and reads the picture back with
 * PngImage. The demo and game screens are checked by loose statistics such as colour counts and
 * mean colours, and the calibration scene by exact pixel positions. MeanColour and Distance do the
 * colour arithmetic for these checks.
 */
namespace SkyMech.Desktop.Tests;

/// <summary>
/// Joins the collection that has parallel running disabled, so these tests do not overlap with
/// others.
/// </summary>
[Collection("Raylib")]
public sealed class WindowTests
{
    private static readonly (byte R, byte G, byte B) Black = (0, 0, 0);

    [Fact]
    public void Demo_screenshot_is_a_lit_scene_with_sky_over_ground()
    {
        using var temp = new TempFolder();
        // The shots folder is not created here, so the run passes only if the program makes the
        // missing folder itself.
        var shot = Path.Combine(temp.Path, "shots", "shot.png");
        var profile = Path.Combine(temp.Path, "profile");

        var run = DesktopProcess.RunWithDisplay("--profile", profile, "--scene", "demo", "--screenshot", shot, "--frames", "30");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                // Packs the three channels into one 24-bit number, so two pixels count as the same
                // colour only when red, green and blue all match.
                colours.Add((r << 16) | (g << 8) | b);
                double lum = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
                sum += lum;
                sumSq += lum * lum;
            }
        }

        int n = image.Width * image.Height;
        // Standard deviation as the root of the mean square minus the squared mean, which needs
        // only the two running sums. A picture of one flat colour gives about 0, and one that is
        // half black and half white gives about 127.
        double stdDev = Math.Sqrt((sumSq / n) - ((sum / n) * (sum / n)));
        Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours: the picture is nearly blank");
        Assert.True(stdDev > 20, $"luminance varies by only {stdDev:0.0}: the picture is nearly flat");

        // At a height of 720 the sky sample is rows 0 to 89 and the ground sample rows 540 to 719.
        // The horizon region between them is left out, so its exact place does not matter.
        var sky = MeanColour(image, 0, image.Height / 8);
        var ground = MeanColour(image, image.Height * 3 / 4, image.Height);
        Assert.True(sky.B > sky.R + 40 && sky.B > sky.G, $"the top of the picture is not sky blue: {sky}");
        Assert.True(ground.G > ground.B, $"the bottom of the picture is not ground: {ground}");
        Assert.True(Distance(sky, ground) > 60, $"sky {sky} and ground {ground} hardly differ");

        var log = File.ReadAllText(Path.Combine(profile, "skymech.log"));
        Assert.Contains("Screenshot saved to " + shot, log, StringComparison.Ordinal);
        Assert.Contains("Frame time over the last 30 frames: median", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("menu", "--frames 520 --verbose", "主界面")]
    [InlineData("levels", "--frames 520 --open levels", "选关")]
    [InlineData("level in play", "--frames 700 --level 3 --open playing", "game set")]
    public void Game_screens_come_up_through_the_start_up_flow(string screen, string options, string logLine)
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "shot.png");
        var profile = Path.Combine(temp.Path, "profile");
        var args = new List<string> { "--profile", profile, "--screenshot", shot };
        // Options are split at each space, so a value in the inline data cannot itself contain
        // one.
        args.AddRange(options.Split(' '));

        var run = DesktopProcess.RunWithDisplay(args.ToArray());

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var image = PngImage.Load(shot);
        var colours = new HashSet<int>();
        // Every second pixel in both directions is enough for a colour count and reads only a
        // quarter of the picture.
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours on the {screen}: the picture is nearly blank");
        var log = File.ReadAllText(Path.Combine(profile, "skymech.log"));
        Assert.Contains(logLine, log, StringComparison.Ordinal);
        // A screen can still be drawn after an error was caught and logged, so the log is searched
        // as well as the exit code.
        Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is x, y, the expected colour and the message for a miss. Positions are screen
    /// pixels with y growing downwards, so world +Y lands at y 173, above the centre at 360. Many
    /// rows work in pairs around an edge: the stroke is coloured at x 302 but black at 296, and the
    /// circle is filled at y 330 but black 45 pixels higher. Moving anything in the calibration
    /// scene means moving its probes too.
    /// </summary>
    public static TheoryData<int, int, (byte, byte, byte), string> CalibrationProbes => new()
    {
        // World: the camera looks along +Z from the origin.
        { 827, 360, (255, 0, 0), "the static quad at +X is on the right" },
        { 453, 360, (255, 255, 0), "the moving quad at -X (turned half round) is on the left" },
        { 640, 173, (0, 255, 0), "the moving quad at +Y is at the top" },
        { 827, 560, (255, 0, 255), "the immediate cube at +X -Y is at the lower right" },
        { 640, 547, Black, "the quad facing away from the camera is culled" },
        { 640, 360, Black, "nothing is drawn at the centre" },

        // UI painter.
        { 90, 60, (255, 255, 255), "the clipped panel shows inside its clip" },
        { 30, 60, Black, "the clipped panel is cut on the left" },
        { 200, 60, Black, "the clipped panel is cut on the right" },
        { 425, 90, (255, 128, 0), "nested clips keep their intersection" },
        { 500, 90, Black, "nested clips cut what only the outer one holds" },
        { 425, 140, Black, "nested clips cut what only the inner one holds" },
        { 80, 200, (0, 255, 255), "a fan wound one way is filled" },
        { 200, 200, (0, 255, 255), "a fan wound the other way is filled" },
        { 302, 200, (128, 255, 128), "a rounded stroke lies along the inside of its edge" },
        { 296, 200, Black, "a rounded stroke does not spill outside its rect" },
        { 360, 200, Black, "a rounded stroke leaves the inside empty" },
        { 65, 305, (255, 0, 0), "texture row 0 is drawn at the top, column 0 on the left" },
        { 115, 305, (0, 255, 0), "texture top-right texel" },
        { 65, 355, (0, 0, 255), "texture bottom-left texel" },
        { 115, 355, (255, 255, 255), "texture bottom-right texel" },
        { 220, 330, (255, 0, 255), "the circle is filled" },
        { 220, 285, Black, "the circle keeps its radius" },
    };

    [Fact]
    public void Calibration_scene_lands_world_axes_culling_and_painter_output_where_expected()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "calibration.png");

        var run = DesktopProcess.RunWithDisplay("--profile", temp.Path, "--scene", "calibration", "--screenshot", shot, "--frames", "5");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var image = PngImage.Load(shot);
        // Misses are collected instead of asserted one by one, so a single run of the program
        // reports every probe that is off.
        var failures = new List<string>();
        foreach (var row in CalibrationProbes)
        {
            int x = (int)row[0], y = (int)row[1];
            // Unboxing needs the exact type, a tuple of three bytes. Black fits as well, because
            // tuple element names do not exist at run time.
            var expected = ((byte, byte, byte))row[2];
            var (r, g, b, _) = image[x, y];
            // The tolerance of 40 allows for blending and rounding: (230,20,20) is about 38 from
            // pure red and passes, while a different primary colour is hundreds away.
            if (Distance((r, g, b), expected) > 40)
            {
                failures.Add($"{row[3]}: pixel ({x},{y}) is ({r},{g},{b}), expected {expected}");
            }
        }

        int white = 0, total = 0;
        for (int y = 420; y < 470; y++)
        {
            for (int x = 40; x < 400; x++)
            {
                total++;
                var (r, g, b, _) = image[x, y];
                white += r > 200 && g > 200 && b > 200 ? 1 : 0;
            }
        }

        // The region holds 360 by 50, or 18000 pixels, so between 300 and 10800 must be white.
        // Fewer means the text is missing, and more means glyphs were drawn as solid blocks.
        if (white < 300 || white > total * 6 / 10)
        {
            failures.Add($"text: {white} of {total} pixels are white where 'SKYMECH 123' should be drawn");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_list_of_frames_writes_a_picture_of_each_moment()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "demo.png");

        // The frames are given out of order on purpose: both pictures must appear whichever number
        // comes first.
        var run = DesktopProcess.RunWithDisplay("--profile", temp.Path, "--scene", "demo", "--screenshot", shot, "--frames", "90,3");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        // With a list, the frame number goes into each file name, as in demo-3.png, and nothing is
        // written under the plain name.
        Assert.False(File.Exists(shot));
        var early = PngImage.Load(Path.Combine(temp.Path, "demo-3.png"));
        var late = PngImage.Load(Path.Combine(temp.Path, "demo-90.png"));
        int changed = 0;
        for (int y = 0; y < early.Height; y += 8)
        {
            for (int x = 0; x < early.Width; x += 8)
            {
                // Every eighth pixel is compared on all channels. At 1280 by 720 that is 14400
                // samples, of which more than 100 must differ.
                changed += early[x, y] == late[x, y] ? 0 : 1;
            }
        }

        // The demo moves between the two moments, so the early picture is not a copy of the last frame.
        Assert.True(changed > 100, $"only {changed} sampled pixels differ between frames 3 and 90");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_ends_with_its_own_exit_code()
    {
        using var temp = new TempFolder();
        // A plain file takes the place of the parent folder, so creating the folder or the picture
        // below it has to fail.
        var blocker = Path.Combine(temp.Path, "not-a-folder");
        File.WriteAllText(blocker, "a file where the screenshot's folder should be");

        var run = DesktopProcess.RunWithDisplay("--profile", temp.Path, "--scene", "calibration", "--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "2");

        // Code 3 sets this failure apart from a clean exit, and the message must reach the error
        // stream, not just the log.
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("Screenshot", run.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Averages each channel over whole rows, from fromRow up to but not including toRow. The range
    /// must hold at least one row, since an empty one divides zero by zero and yields NaN.
    /// </summary>
    private static (double R, double G, double B) MeanColour(PngImage image, int fromRow, int toRow)
    {
        double r = 0, g = 0, b = 0;
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var p = image[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }

        double n = (toRow - fromRow) * (double)image.Width;
        return (r / n, g / n, b / n);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));

    /// <summary>
    /// Widens the bytes and hands over to the overload above, so pixels and mean colours are
    /// measured on the same scale.
    /// </summary>
    private static double Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Distance(((double)a.R, (double)a.G, (double)a.B), ((double)b.R, (double)b.G, (double)b.B));
}
