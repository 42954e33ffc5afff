/*
 * Decodes PNG screenshots for tests without an image library. Decode walks the chunks, verifies
 * each CRC, gathers the compressed data and inflates it; Unfilter then undoes the per-row
 * prediction and widens the pixels to RGBA. Crc and Paeth are internal because the encoder in the
 * decoder's own tests uses them too.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SkyMech.Desktop.Tests;

/// <summary>Reads 8-bit RGB and RGBA PNGs (non-interlaced) into RGBA pixels, enough for screenshots.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Built once, since Crc looks up an entry for each byte it reads.
    /// </summary>
    private static readonly uint[] CrcTable = BuildCrcTable();

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row 0 at the top, four bytes per pixel.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Coordinates are not checked against the width: an x beyond the row reads from the next one,
    /// and only an index outside the array throws.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>
    /// Throws InvalidDataException for a bad signature, a truncated chunk, a CRC mismatch, a
    /// missing IHDR or an unknown filter, and NotSupportedException for pixel formats it does not
    /// read.
    /// </summary>
    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        bool ended = false;
        while (!ended)
        {
            // A chunk takes 12 bytes besides its data: 4 for the length, 4 for the type and 4 for
            // the CRC.
            if (pos + 12 > file.Length)
            {
                throw new InvalidDataException("PNG ends inside a chunk header");
            }

            // The length counts only the data. The checked cast throws for values above
            // int.MaxValue instead of turning them negative.
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file[pos..]));
            var type = file.Slice(pos + 4, 4);
            if (pos + 12 + length > file.Length)
            {
                throw new InvalidDataException("PNG chunk runs past the end of the file");
            }

            var data = file.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]);
            // The CRC covers the type and the data but not the length field.
            if (Crc(file.Slice(pos + 4, length + 4)) != crc)
            {
                throw new InvalidDataException($"bad CRC in chunk {System.Text.Encoding.ASCII.GetString(type)}");
            }

            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    width = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data));
                    height = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]));
                    byte depth = data[8], colorType = data[9], interlace = data[12];
                    // Colour type 2 is RGB and 6 is RGBA. Palette, grey, 16-bit and interlaced
                    // images are refused, because the code below assumes whole bytes and plain
                    // rows.
                    if (depth != 8 || (colorType != 2 && colorType != 6) || interlace != 0)
                    {
                        throw new NotSupportedException($"PNG depth {depth}, colour type {colorType}, interlace {interlace}");
                    }

                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The compressed stream may be split over several IDAT chunks at arbitrary
                    // points, so the pieces are joined before anything is inflated.
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            // Chunk types without a case above are stepped over once their CRC has passed.
            pos += 12 + length;
        }

        // The channel count is set only by IHDR, so zero means that chunk never came.
        if (channels == 0)
        {
            throw new InvalidDataException("PNG has no IHDR");
        }

        // Writing left the position at the end; without this rewind the inflater would see no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one filter byte in front of its pixels, hence stride + 1.
        var raw = new byte[height * (stride + 1)];
        // Throws if the stream holds fewer bytes than the header promised.
        z.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels));
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Rebuilds rows from top to bottom, since a filter may refer to the row above in its decoded
    /// form. Only two row buffers are needed, and they swap roles after each row.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var current = new byte[stride];
        // Starts as zeros, which is what the format prescribes as the row above the first one.
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            for (int i = 0; i < stride; i++)
            {
                int x = raw[row + 1 + i];
                // Neighbours are taken one whole pixel back, so red is predicted from red: a is
                // left, b above and c above left. Left of the first pixel they count as 0.
                int a = i >= channels ? current[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                // The sum is computed as int and the cast keeps the low 8 bits, as the filters
                // work modulo 256: 200 + 100 = 300 is stored as 44.
                current[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter} on row {y}"),
                });
            }

            for (int px = 0; px < width; px++)
            {
                int o = ((y * width) + px) * 4;
                rgba[o] = current[px * channels];
                rgba[o + 1] = current[(px * channels) + 1];
                rgba[o + 2] = current[(px * channels) + 2];
                // RGB images have no alpha, so their pixels become opaque.
                rgba[o + 3] = channels == 4 ? current[(px * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, so b is returned. The order of the comparisons is part of the
    /// format.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Precomputes the CRC-32 step for each byte value: eight shifts to the right, with the
    /// bit-reversed polynomial mixed in whenever a 1 drops out.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
