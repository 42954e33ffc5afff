/*
 * Turns a font file's bytes into the sorted list of Unicode code points that have a glyph. Control
 * runs one way: the table directory leads to the cmap table, one Unicode subtable is chosen from
 * it, and the reader for that subtable's format marks code points in a bitmap that is finally
 * scanned in order. Offsets after the first step count from the start of the cmap table, not the
 * file. Multi-byte reads go through two bounds-checked big-endian helpers, so truncated data ends
 * in InvalidDataException. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace SkyMech.Engine.Fonts;

/// <summary>
/// Reads which Unicode code points a TrueType/OpenType font maps to a glyph, so the
/// backend can rasterise exactly the characters the font has (no more, no fewer).
/// </summary>
public static class OpenTypeCmap
{
    private const uint TagCmap = 0x636D6170; // 'cmap'
    private const uint TrueTypeVersion = 0x00010000;
    private const uint CffVersion = 0x4F54544F; // 'OTTO'
    private const uint AppleTrueTypeVersion = 0x74727565; // 'true'
    private const uint CollectionTag = 0x74746366; // 'ttcf'
    private const int MaxCodepoint = 0x10FFFF;

    /// <summary>Code points mapped to a real glyph (not .notdef), ascending, without duplicates.</summary>
    /// <exception cref="InvalidDataException">Not a single-face font, no usable Unicode cmap, or truncated data.</exception>
    public static IReadOnlyList<int> ReadCodepoints(ReadOnlySpan<byte> fontFile)
    {
        var cmap = FindCmapTable(fontFile);
        var subtable = ChooseSubtable(cmap);
        // One bit per code point: (0x10FFFF + 64) / 64 gives 17408 words, exactly 0x110000 bits.
        // Marking a bit twice is harmless, so overlapping segments produce no duplicates.
        var seen = new ulong[(MaxCodepoint + 64) / 64];
        var format = U16(cmap, subtable);
        if (format == 4)
        {
            ReadFormat4(cmap, subtable, seen);
        }
        else
        {
            // ChooseSubtable returns only format 4 or 12, so anything else here is 12.
            ReadFormat12(cmap, subtable, seen);
        }

        var result = new List<int>();
        // Walking words upward and bits from lowest to highest gives ascending order without a
        // sort.
        for (var word = 0; word < seen.Length; word++)
        {
            var bits = seen[word];
            while (bits != 0)
            {
                var bit = System.Numerics.BitOperations.TrailingZeroCount(bits);
                result.Add((word * 64) + bit);
                // Clears the lowest set bit. With word 1 holding 0b1010, the passes add 65 and
                // then 67, and the loop ends.
                bits &= bits - 1;
            }
        }

        return result;
    }

    private static ReadOnlySpan<byte> FindCmapTable(ReadOnlySpan<byte> font)
    {
        var version = U32(font, 0);
        if (version == CollectionTag)
        {
            throw new InvalidDataException("font collections (.ttc) are not supported; extract one face");
        }

        if (version is not (TrueTypeVersion or CffVersion or AppleTrueTypeVersion))
        {
            throw new InvalidDataException($"not a TrueType/OpenType font (version 0x{version:X8})");
        }

        int numTables = U16(font, 4);
        for (var i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header; the table's offset and
            // length sit at bytes 8 and 12 of a record.
            var record = 12 + (16 * i);
            if (U32(font, record) != TagCmap)
            {
                continue;
            }

            var offset = U32(font, record + 8);
            var length = U32(font, record + 12);
            // Subtracting instead of adding offset and length keeps a huge length from wrapping
            // round uint. Passing also proves that both fit the int casts below.
            if (offset > (uint)font.Length || length > (uint)font.Length - offset)
            {
                throw new InvalidDataException("cmap table lies outside the font file");
            }

            return font.Slice((int)offset, (int)length);
        }

        throw new InvalidDataException("font has no cmap table");
    }

    /// <summary>Picks a Unicode subtable, full-range (format 12) over BMP-only (format 4).</summary>
    private static int ChooseSubtable(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + (8 * i);
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }

            var offset = U32(cmap, record + 4);
            // Reading the count at byte 2 has already proved at least 4 bytes, so this subtraction
            // cannot wrap.
            if (offset > (uint)cmap.Length - 2)
            {
                throw new InvalidDataException("cmap subtable lies outside the cmap table");
            }

            int format = U16(cmap, (int)offset);
            // The first format 12 wins wherever it stands; a format 4 is taken only while nothing
            // has been chosen. Other formats leave the choice unchanged.
            var better = (format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0);
            if (better)
            {
                best = (int)offset;
                bestFormat = format;
            }
        }

        return best >= 0 ? best : throw new InvalidDataException("font has no Unicode cmap subtable of format 4 or 12");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> cmap, int table, ulong[] seen)
    {
        var segCount = U16(cmap, table + 6) / 2;
        var endCodes = table + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var startCodes = endCodes + (2 * segCount) + 2;
        var deltas = startCodes + (2 * segCount);
        var rangeOffsets = deltas + (2 * segCount);
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(cmap, endCodes + (2 * s));
            int start = U16(cmap, startCodes + (2 * s));
            int delta = U16(cmap, deltas + (2 * s));
            var rangeOffsetAt = rangeOffsets + (2 * s);
            int rangeOffset = U16(cmap, rangeOffsetAt);
            // 0xFFFF is left out because the closing segment uses it as an end marker.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The mask makes the sum wrap at 16 bits, so a delta can act as negative: 0x41
                    // + 0xFFC4 = 0x10005, which becomes glyph 5.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // idRangeOffset counts from its own position into glyphIdArray.
                    glyph = U16(cmap, rangeOffsetAt + rangeOffset + (2 * (c - start)));
                    // A stored 0 means no glyph, so it must not be shifted by delta into a
                    // seemingly real one.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    Mark(seen, c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> cmap, int table, ulong[] seen)
    {
        var groups = U32(cmap, table + 12);
        // Bounds the group count by the 12-byte records that fit after the 16-byte header, before
        // it is cast to int and used in offsets.
        if (groups > (uint)(cmap.Length - table - 16) / 12)
        {
            throw new InvalidDataException("cmap format 12 groups run past the table");
        }

        for (var g = 0; g < (int)groups; g++)
        {
            var group = table + 16 + (12 * g);
            var start = U32(cmap, group);
            var end = U32(cmap, group + 4);
            var startGlyph = U32(cmap, group + 8);
            if (start > end || end > MaxCodepoint)
            {
                throw new InvalidDataException($"bad cmap group U+{start:X}..U+{end:X}");
            }

            for (var c = start; c <= end; c++)
            {
                // A group starting at glyph 0 has its first code point skipped, since that one
                // maps to .notdef.
                if (startGlyph + (c - start) != 0)
                {
                    Mark(seen, (int)c);
                }
            }
        }
    }

    private static void Mark(ulong[] seen, int codepoint)
    {
        // Surrogate halves are not characters, whatever a font claims.
        if (codepoint is >= 0xD800 and <= 0xDFFF)
        {
            return;
        }

        // The upper bits pick the word and the low six the bit: 65 sets bit 1 of word 1. Callers
        // must keep the code point within 0 to 0x10FFFF.
        seen[codepoint >> 6] |= 1UL << (codepoint & 63);
    }

    private static ushort U16(ReadOnlySpan<byte> data, int offset)
    {
        // Comparing with the length minus 2 avoids overflow in offset + 2, and also rejects spans
        // shorter than two bytes.
        if (offset < 0 || offset > data.Length - 2)
        {
            throw new InvalidDataException("font data is truncated");
        }

        return BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
    }

    private static uint U32(ReadOnlySpan<byte> data, int offset)
    {
        if (offset < 0 || offset > data.Length - 4)
        {
            throw new InvalidDataException("font data is truncated");
        }

        return BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
    }
}
