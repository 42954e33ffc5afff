/*
 * Serves promotion lists, icons and event counters over plain GET. Map registers a list route and
 * an icon route for both folders, plus the counter route, which writes to MediationStore. Lists
 * and icons both go through Promoted, so a package that is not listed has no icon either. When an
 * entry has no usable picture file, GeneratedIcon paints RGBA pixels and packs them as a PNG
 * through Chunk and Crc32.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace SkyMech.MediationServer;

/// <summary>
/// The promoted-games list, the icons and the impression and click counters: plain GETs, as the banner
/// asks for them. Packages come from the seed ("crossPromotion": "3d" and "2d" lists).
/// </summary>
public static partial class CrossPromotion
{
    public const string Base3D = "/sugarvale/CrossPromotion/";
    public const string Base2D = "/sugarvale/CrossPromotion/2D/";
    public const string StatsPath = "/ads_mgmt/controllers/set_ads_stats.php";

    public static void Map(WebApplication app)
    {
        foreach (var (folder, kind) in new[] { (Base3D, "3d"), (Base2D, "2d") })
        {
            // One package per line with a closing newline; an empty list gives a lone newline.
            app.MapGet(folder + "Android/Settings/crossPromo.txt", (SeedSource seed) =>
                Results.Text(string.Join("\n", Promoted(seed.Current, kind).Select(p => p.package)) + "\n", "text/plain"));
            app.MapGet(folder + "Android/icons/{file}", (string file, SeedSource seed) => Icon(file, kind, seed));
        }

        app.MapGet(StatsPath, (HttpContext context, MediationStore store) =>
        {
            var query = context.Request.Query;
            var package = query["package_id"].ToString();
            if (!IsPackageName(package) || query["click"] is not { Count: 1 } click || query["impression"] is not { Count: 1 } impression)
            {
                return Results.Text("package_id, click and impression are required", statusCode: StatusCodes.Status400BadRequest);
            }

            // Just two pairs pass: click=1 with impression=0, and click=0 with impression=1. Both
            // 1, both 0 or other text is refused, so one call counts one event.
            bool isClick = click == "1" && impression == "0";
            if (!isClick && !(click == "0" && impression == "1"))
            {
                return Results.Text("one of click and impression is 1", statusCode: StatusCodes.Status400BadRequest);
            }

            store.CountPromotion(package, isClick);
            return Results.Text("ok");
        });
    }

    public static bool IsPackageName(string? text) => text is { Length: > 0 and <= 128 } && PackagePattern().IsMatch(text);

    /// <summary>
    /// A missing list counts as empty; items that are not objects or lack a valid package name are
    /// dropped.
    /// </summary>
    private static IEnumerable<(string package, JsonObject entry)> Promoted(JsonObject seed, string kind) =>
        (seed["crossPromotion"]?[kind] as JsonArray ?? [])
            .OfType<JsonObject>()
            .Select(e => (package: MediationServerApp.Text(e, "package"), entry: e))
            .Where(e => IsPackageName(e.package));

    private static IResult Icon(string file, string kind, SeedSource seed)
    {
        if (!file.EndsWith(".png", StringComparison.Ordinal))
        {
            return Results.NotFound();
        }

        var package = file[..^4];
        var data = seed.Current;
        // No match yields the default tuple, whose entry is null. Of duplicate packages the first
        // decides.
        var entry = Promoted(data, kind).FirstOrDefault(p => p.package == package).entry;
        if (entry is null)
        {
            return Results.NotFound();
        }

        // An operator's own picture next to the seed, else a plain generated one in the entry's colour.
        if (MediationServerApp.Text(entry, "icon") is { Length: > 0 } name && IsPackageName(Path.GetFileNameWithoutExtension(name)) &&
            Path.GetFileName(name) == name && File.Exists(Path.Combine(seed.Directory, "icons", name)))
        {
            return Results.File(Path.Combine(seed.Directory, "icons", name), "image/png");
        }

        return Results.Bytes(GeneratedIcon(MediationServerApp.Text(entry, "color"), MediationServerApp.Text(entry, "label")), "image/png");
    }

    /// <summary>A 128 × 128 icon: a rounded tile in the colour with a lighter band and a letter-free mark.</summary>
    public static byte[] GeneratedIcon(string color, string label)
    {
        const int size = 128;
        uint rgb = color.Length == 7 && color[0] == '#' && uint.TryParse(color.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var c) ? c : 0x3A7BD5;
        int seed = label.Length > 0 ? label[0] : 7;
        // Each row is a filter byte, left 0 for no filter, then 128 RGBA pixels: 513 bytes, 65,664
        // in all.
        var raw = new byte[size * ((size * 4) + 1)];
        for (int y = 0; y < size; y++)
        {
            int row = y * ((size * 4) + 1);
            for (int x = 0; x < size; x++)
            {
                // Distance outside the range 18 to 109, zero within it. At (0, 0) both are 18, and
                // 324 + 324 exceeds 324, so the corner is transparent; at (0, 64) dy is 0 and the
                // pixel stays opaque.
                int dx = Math.Max(0, Math.Max(18 - x, x - 109)), dy = Math.Max(0, Math.Max(18 - y, y - 109));
                bool inside = (dx * dx) + (dy * dy) <= 18 * 18;
                float shade = 0.75f + (0.35f * (size - y) / size);
                // A diamond, shifted and sized by the label's first character. For "A" (65) the
                // shift is -2 and the limit 32, so it centres on y = 62; an empty label gives 0
                // and 30.
                bool mark = Math.Abs(x - 64) + Math.Abs(y - 64 - ((seed % 5) - 2)) < 30 + (seed % 7);
                float k = mark ? 1.25f : shade;
                int p = row + 1 + (x * 4);
                raw[p] = (byte)Math.Min(255, ((rgb >> 16) & 0xFF) * k);
                raw[p + 1] = (byte)Math.Min(255, ((rgb >> 8) & 0xFF) * k);
                raw[p + 2] = (byte)Math.Min(255, (rgb & 0xFF) * k);
                raw[p + 3] = inside ? (byte)255 : (byte)0;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        // Eight bits per channel and colour type 6, RGBA; the three bytes after them stay 0.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var deflated = new MemoryStream())
        {
            // Closing this stream writes the last block and the checksum, so it must end before
            // ToArray.
            using (var z = new ZLibStream(deflated, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }

            Chunk(png, "IDAT", deflated.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes a PNG chunk: length, type, data, checksum. The length leaves out the four type bytes,
    /// but the checksum covers them, hence the joined array.
    /// </summary>
    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        output.Write(four);
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG requires: start from all ones, invert at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int i = 0; i < 8; i++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>
    /// Needs a leading letter and at least one dot with a segment after it: com.example2 passes,
    /// game does not. Slashes do not match, which also limits icon file names.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z0-9_]+)+$")]
    private static partial Regex PackagePattern();
}
