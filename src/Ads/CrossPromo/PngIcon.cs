/*
 * Turns the bytes of a downloaded PNG into a texture. TryDecode is the way in: it has
 * TryReadHeader vet the size and kind, then hands the data to Decode, which gathers the chunks,
 * inflates the pixel data and rebuilds the picture row by row through Unfilter and Pixel. Decode
 * reads the header bytes again without checking them, so it must not run before TryReadHeader has
 * accepted the same data. Problems found while decoding are thrown as exceptions, which TryDecode
 * turns into false and a reason. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SkyMech.Engine;

namespace TamarCrossPromoSystem;

/// <summary>
/// Decodes a downloaded promotion icon. The bytes are outside data: the size, the signature and the header
/// are checked before anything is inflated, and inflating stops at the size the header promised.
/// </summary>
public static class PngIcon
{
    /// <summary>
    /// The limit is inclusive: 262144 bytes pass. The downloader uses the same constant as its
    /// response cap, so the two move together.
    /// </summary>
    public const int MaxBytes = 256 * 1024;
    /// <summary>
    /// Also bounds the memory Decode asks for: at 512 x 512 RGBA the inflated buffer is (512 * 4 +
    /// 1) * 512 = 1049088 bytes.
    /// </summary>
    public const int MaxSide = 512;

    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from a PNG header; false with a reason for anything else.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> data, out int width, out int height, out string reason)
    {
        // A refusal after the size was read leaves the refused numbers in width and height, so
        // callers must go by the return value.
        width = height = 0;
        if (data.Length > MaxBytes)
        {
            reason = $"icon of {data.Length} bytes is over the {MaxBytes} byte limit";
            return false;
        }

        // 33 bytes are the signature (8) and a whole IHDR chunk: length 4, type 4, body 13,
        // checksum 4. The length test has to stay first, because the slices after it would throw
        // on shorter data.
        if (data.Length < 33 || !data[..8].SequenceEqual(Signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8) ||
            BinaryPrimitives.ReadInt32BigEndian(data.Slice(8, 4)) != 13)
        {
            reason = "not a PNG picture";
            return false;
        }

        width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        // The sizes are read as signed numbers, so a stored value of 2^31 or more arrives negative
        // and fails the lower bound.
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
        {
            reason = $"icon of {width} x {height} is outside 1 to {MaxSide} pixels a side";
            return false;
        }

        byte depth = data[24], colour = data[25];
        // Bytes 24 to 28 are depth, colour type, compression, filter method and interlacing.
        // Fixing the depth at 8 lets Decode treat one sample as one byte; greyscale types 0 and 4
        // are refused.
        if (depth != 8 || colour is not (2 or 3 or 6) || data[26] != 0 || data[27] != 0 || data[28] != 0)
        {
            reason = "PNG kind not supported (8-bit RGB, RGBA or palette, not interlaced)";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// The texture is set when the result is true and null otherwise. On success the reason is the
    /// empty string left by TryReadHeader.
    /// </summary>
    public static bool TryDecode(byte[] data, out Texture2D? texture, out string reason)
    {
        texture = null;
        // A null array would convert to an empty span and be reported as "not a PNG picture"; this
        // gives it its own reason.
        if (data is null)
        {
            reason = "no data";
            return false;
        }

        if (!TryReadHeader(data, out int width, out int height, out reason))
        {
            return false;
        }

        // Pixel data that ends early surfaces as EndOfStreamException, an IOException, and a bad
        // slice as an ArgumentException, so both count as a broken picture. Exception types
        // outside the filter reach the caller.
        try
        {
            texture = Decode(data, width, height);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            reason = "broken PNG: " + e.Message;
            return false;
        }
    }

    private static Texture2D Decode(byte[] data, int width, int height)
    {
        byte colour = data[25];
        // Bytes per pixel: 3 for RGB, 4 for RGBA, 1 for a palette index. Unfilter needs the same
        // number to find the pixel to the left.
        int channels = colour switch { 2 => 3, 6 => 4, _ => 1 };
        using var idat = new MemoryStream();
        byte[]? palette = null;
        byte[]? alpha = null;
        int at = 8;
        // Each chunk has 12 bytes around its body: length, type and checksum. The walk starts
        // behind the signature, passes over IHDR and unknown types, and also ends when fewer than
        // 12 bytes remain.
        while (at + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            if (length < 0 || at + 12 + length > data.Length)
            {
                throw new InvalidDataException("chunk runs past the end");
            }

            var type = data.AsSpan(at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type.SequenceEqual("IDAT"u8))
            {
                // One compressed stream may be split over several IDAT chunks, so the bodies are
                // joined before inflating.
                idat.Write(body);
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                alpha = body.ToArray();
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            at += 12 + length;
        }

        // Pixel dereferences the palette without a null check and relies on this test.
        if (colour == 3 && palette is null)
        {
            throw new InvalidDataException("palette picture without a palette");
        }

        int stride = width * channels;
        // Every row is stored with one filter byte in front. A 4 x 2 RGB picture has a stride of
        // 12 and needs 26 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; without the rewind the inflater would find no
        // input.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Reads exactly the promised size: surplus output is left unread, and too little
            // throws.
            z.ReadExactly(raw);
        }

        var texture = new Texture2D(width, height, "CrossPromoIcon");
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, so the row just rebuilt becomes the one above.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            Unfilter(raw[start], raw.AsSpan(start + 1, stride), previous, line, channels);
            for (int x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, Pixel(line, x, colour, palette, alpha));
            }

            (previous, line) = (line, previous);
        }

        texture.Apply();
        return texture;
    }

    private static Color32 Pixel(byte[] line, int x, byte colour, byte[]? palette, byte[]? alpha)
    {
        switch (colour)
        {
            case 2:
                return new Color32(line[x * 3], line[(x * 3) + 1], line[(x * 3) + 2], 255);
            case 6:
                return new Color32(line[x * 4], line[(x * 4) + 1], line[(x * 4) + 2], line[(x * 4) + 3]);
            default:
                int i = line[x];
                // Index 5 uses palette bytes 15 to 17, so the palette must hold at least 18.
                if ((i * 3) + 2 >= palette!.Length)
                {
                    throw new InvalidDataException("palette index out of range");
                }

                // The alpha table may be shorter than the palette. With two entries, indexes 0 and
                // 1 take their alpha from it and index 2 onwards is opaque.
                return new Color32(palette[i * 3], palette[(i * 3) + 1], palette[(i * 3) + 2], alpha is not null && i < alpha.Length ? alpha[i] : (byte)255);
        }
    }

    /// <summary>
    /// Rebuilds one row by adding a prediction to each stored byte. The prediction uses bytes
    /// already rebuilt, so the loop must run left to right, and line and previous must be different
    /// arrays.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> source, byte[] previous, byte[] line, int bpp)
    {
        for (int i = 0; i < source.Length; i++)
        {
            // a is the same channel one pixel to the left, b the byte above, c the one above and
            // to the left. Left of the first pixel counts as 0.
            int a = i >= bpp ? line[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("unknown row filter " + filter),
            };
            // The cast keeps the low eight bits, as the format's modulo 256 sum requires: 250 + 10
            // gives 4.
            line[i] = (byte)(source[i] + predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 100, b = 50,
    /// c = 60 the estimate is 90, the distances are 10, 40 and 30, and a wins. Another tie order
    /// would decode to wrong colours.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
