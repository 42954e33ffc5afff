/*
 * Checks how RaylibFont finds a 3 by 3 block of opaque white pixels in the bottom-right corner of
 * a font atlas. The theory hands generated images straight to FindWhiteCorner, while the fact goes
 * through WhiteCornerOfAtlas with the game's own font, which FindUp locates by climbing from the
 * test's output folder.
 */
using Raylib_cs;
using SkyMech.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace SkyMech.Desktop.Tests.Rendering;

public sealed class FontAtlasTests
{
    /// <summary>
    /// The block is the last three columns and rows, so in an 8 by 6 image it spans x 5 to 7 and y
    /// 3 to 5: grey at (5,5) spoils it, grey at (4,5) does not. A greyX of -1 leaves the image all
    /// white.
    /// </summary>
    public static TheoryData<string, int, int, PixelFormat, int, int, bool> Corners => new()
    {
        { "white grey-alpha atlas", 8, 6, PixelFormat.UncompressedGrayAlpha, -1, -1, true },
        { "a grey pixel inside the block", 8, 6, PixelFormat.UncompressedGrayAlpha, 5, 5, false },
        { "a grey pixel just outside it", 8, 6, PixelFormat.UncompressedGrayAlpha, 4, 5, true },
        { "not the atlas's pixel format", 8, 6, PixelFormat.UncompressedR8G8B8A8, -1, -1, false },
        { "too small to hold the block", 2, 2, PixelFormat.UncompressedGrayAlpha, -1, -1, false },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void The_white_block_is_found_only_where_all_nine_pixels_are_opaque_white(string what, int width, int height, PixelFormat format, int greyX, int greyY, bool found)
    {
        var image = Rl.GenImageColor(width, height, Color.White);
        try
        {
            if (greyX >= 0)
            {
                Rl.ImageDrawPixel(ref image, greyX, greyY, new Color(200, 200, 200, 255));
            }

            // Converted only after the grey pixel is drawn, so the search sees that pixel in the
            // format under test.
            Rl.ImageFormat(ref image, format);
            var rect = RaylibFont.FindWhiteCorner(image);

            Assert.True(found == rect.HasValue, what);
            if (rect is { } r)
            {
                // The block's middle pixel, so bilinear samples at its edges stay inside the block.
                Assert.Equal(new Rectangle(width - 2, height - 2, 1, 1), r);
            }
        }
        finally
        {
            // The pixels are in native memory that the garbage collector does not manage, so they
            // are released even when an assert throws.
            Rl.UnloadImage(image);
        }
    }

    [Fact]
    public void The_bundled_font_atlas_offers_shapes_a_white_block()
    {
        var font = FindUp(Path.Combine("src", "Game", "Content", "Fonts", "NotoSansSC-Subset.otf"));
        var codepoints = "SKYMECH 123 任务出发".EnumerateRunes().Select(r => r.Value).ToArray();

        var rect = RaylibFont.WhiteCornerOfAtlas(font, codepoints);

        Assert.NotNull(rect);
    }

    private static string FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        Assert.Fail($"{relative} not found above {AppContext.BaseDirectory}");
        // Assert.Fail throws, so this line only satisfies the compiler.
        return null!;
    }
}
