/*
 * Encodes the application icon at each size into one ICO file and checks the directory entries,
 * the bitmap headers and one pixel per picture against the source drawings.
 */
namespace SkyMech.Desktop.Tests;

public sealed class IcoFileTests
{
    [Fact]
    public void The_windows_icon_holds_every_size_of_the_window_icons_drawing_bottom_up()
    {
        var pictures = IcoFile.Sizes.Select(AppIcon.Create).ToList();
        var bytes = IcoFile.Encode(pictures);

        // The header holds a reserved 0, type 1 for an icon, and the number of pictures.
        Assert.Equal((0, 1, IcoFile.Sizes.Length), (BitConverter.ToUInt16(bytes, 0), BitConverter.ToUInt16(bytes, 2), (int)BitConverter.ToUInt16(bytes, 4)));
        for (int i = 0; i < pictures.Count; i++)
        {
            // Directory entries are 16 bytes each and follow the 6-byte header.
            int entry = 6 + (16 * i);
            int size = pictures[i].width;
            // The width field is a single byte, so 256 is stored as 0.
            Assert.Equal(size >= 256 ? 0 : size, bytes[entry]);
            int length = BitConverter.ToInt32(bytes, entry + 8);
            int offset = BitConverter.ToInt32(bytes, entry + 12);
            Assert.True(offset + length <= bytes.Length);
            // An icon's bitmap header gives twice the real height, because the format counts the
            // colour rows and the mask rows together.
            Assert.Equal((40, size, size * 2), (BitConverter.ToInt32(bytes, offset), BitConverter.ToInt32(bytes, offset + 4), BitConverter.ToInt32(bytes, offset + 8)));

            // The top-left pixel of the picture is the last row of the bitmap; a centre pixel keeps its colour.
            var centre = pictures[i].GetPixel(size / 2, size / 4);
            // Skips the 40-byte header, then counts rows from the bottom. For size 16, the pixel
            // (8, 4) is in stored row 11, at (11 * 16 + 8) * 4 = 736 bytes into the pixels.
            int at = offset + 40 + ((((size - 1 - (size / 4)) * size) + (size / 2)) * 4);
            Assert.Equal((centre.b, centre.g, centre.r, centre.a), (bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]));
        }
    }
}
