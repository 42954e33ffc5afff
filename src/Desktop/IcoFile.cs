using SkyMech.Engine;

namespace SkyMech.Desktop;

/// <summary>
/// Writes pictures as a Windows icon file: one 32-bit entry per size, each a bottom-up BGRA bitmap with its
/// (unused, all-zero) transparency mask, as Explorer and the taskbar read them. The Windows build makes the
/// program's icon from <see cref="AppIcon"/> with this (tools/IconTool), so no picture is kept in the sources.
/// </summary>
internal static class IcoFile
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 256];

    public static byte[] Encode(IReadOnlyList<Texture2D> pictures)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pictures.Count);
        int offset = 6 + (16 * pictures.Count);
        var bodies = new List<byte[]>();
        foreach (var p in pictures)
        {
            var body = Bitmap(p);
            bodies.Add(body);
            w.Write((byte)(p.width >= 256 ? 0 : p.width));
            w.Write((byte)(p.height >= 256 ? 0 : p.height));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(body.Length);
            w.Write(offset);
            offset += body.Length;
        }

        foreach (var body in bodies)
        {
            w.Write(body);
        }

        w.Flush();
        return stream.ToArray();
    }

    private static byte[] Bitmap(Texture2D p)
    {
        int maskRow = ((p.width + 31) / 32) * 4;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(40);
        w.Write(p.width);
        w.Write(p.height * 2); // colour rows and mask rows
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);
        w.Write((p.width * p.height * 4) + (maskRow * p.height));
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        for (int y = p.height - 1; y >= 0; y--)
        {
            for (int x = 0; x < p.width; x++)
            {
                var c = p.pixels[(y * p.width) + x];
                w.Write(c.b);
                w.Write(c.g);
                w.Write(c.r);
                w.Write(c.a);
            }
        }

        w.Write(new byte[maskRow * p.height]);
        w.Flush();
        return stream.ToArray();
    }
}
