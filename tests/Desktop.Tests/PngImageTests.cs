/*
 * Tests the PNG reader against files built in memory. Encode filters and compresses raw pixels and
 * wraps them with Chunk, so each test knows exactly what Decode must return. The encoder borrows
 * Crc and Paeth from PngImage, so an error inside either of them would cancel out here and not
 * show up.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SkyMech.Desktop.Tests;

public class PngImageTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Decodes_every_filter_type(int channels)
    {
        // Ten rows of a busy pattern, each row written with filter (row % 5), so all five filters are crossed.
        const int width = 7, height = 10;
        var pixels = new byte[width * height * channels];
        // The cast wraps the values so that neighbours differ irregularly. For i = 10 it is 370 ^
        // 11 = 377, stored as 121. A flat pattern would let wrong predictions pass.
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)((i * 37) ^ (i >> 3) * 11);
        }

        var image = PngImage.Decode(Encode(width, height, channels, pixels));

        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The source has 3 or 4 bytes per pixel, while the decoded image is always read as
                // RGBA.
                int s = ((y * width) + x) * channels;
                var expected = (pixels[s], pixels[s + 1], pixels[s + 2], channels == 4 ? pixels[s + 3] : (byte)255);
                Assert.Equal(expected, image[x, y]);
            }
        }
    }

    [Fact]
    public void Rejects_a_damaged_chunk()
    {
        // Twelve zero bytes are the 2 x 2 pixels at 3 channels.
        var file = Encode(2, 2, 3, new byte[12]);
        // The signature takes 8 bytes and the IHDR chunk 8 + 13 + 4 = 25, so IDAT starts at 33 and
        // its data at 41. The flip leaves length and type intact, and the CRC check must catch it.
        file[42] ^= 0x55; // inside the IDAT data
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(file));
    }

    /// <summary>
    /// Does the reverse of the decoder, for 3 or 4 channels at 8 bits.
    /// </summary>
    private static byte[] Encode(int width, int height, int channels, byte[] pixels)
    {
        int stride = width * channels;
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Row 0 uses no filter and row 5 uses it again, so with ten rows each filter meets a
            // non-empty row above at least once.
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                int x = pixels[(y * stride) + i];
                // The encoder can take its neighbours from the original pixels, because the
                // decoder will have restored those same values by then.
                int a = i >= channels ? pixels[(y * stride) + i - channels] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + i] : 0;
                int c = y > 0 && i >= channels ? pixels[((y - 1) * stride) + i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    _ => PngImage.Paeth(a, b, c),
                };
                // The cast wraps a negative difference: 10 - 20 is stored as 246, and adding 20 in
                // the decoder gives 266, which wraps back to 10.
                raw.WriteByte((byte)(x - predicted));
            }
        }

        var compressed = new MemoryStream();
        // The ZLibStream must be disposed before the result is read, as that writes the final
        // block and checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The bytes not set below stay 0: compression method, filter method and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC in that order. The length covers the data only.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // The type and the data are joined because Crc takes one contiguous span.
        var crcInput = new byte[4 + data.Length];
        head.AsSpan(4).CopyTo(crcInput);
        data.CopyTo(crcInput, 4);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngImage.Crc(crcInput));
        s.Write(crc);
    }
}
