/*
 * Checks that the bundled font maps every character the game uses, and tests the helpers that
 * answer depends on: the character gatherer, the C# literal scanner and the cmap reader. The tests
 * of the real font start from Root and read the repository on disk; the others feed in strings or
 * fonts made in memory. SyntheticFont builds such a font from the inside out: a Format method
 * makes a subtable, WithCmap puts encoding records before it, and WithTables adds the file header
 * and table directory. Its numbers go through Put16 and Put32, because the format is big-endian.
 */
using System.Buffers.Binary;
using SkyMech.Engine.Fonts;

namespace SkyMech.Game.Tests.Fonts;

public class FontCoverageTests
{
    /// <summary>
    /// Found once, when the class is initialised. If no parent folder holds the solution file, the
    /// failure shows up as a TypeInitializationException.
    /// </summary>
    private static readonly string Root = GameCharacters.FindRepositoryRoot();

    private static IReadOnlyList<int> BundledFontCodepoints() =>
        OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(Path.Combine(Root, GameCharacters.FontPath)));

    [Fact]
    public void Every_character_the_game_uses_is_in_the_bundled_font()
    {
        var used = GameCharacters.Gather(Root);
        // Each missing entry keeps the place it was first seen, so the failure message can list
        // one "U+XXXX from path:line" per line.
        var missing = GameCharacters.FindMissing(used, BundledFontCodepoints());

        Assert.True(
            missing.Count == 0,
            $"{missing.Count} character(s) missing from {GameCharacters.FontPath}; run tools/font/make-font.sh:\n"
            + string.Join("\n", missing));
    }

    [Fact]
    public void Bundled_font_cmap_reads_as_expected()
    {
        var codepoints = BundledFontCodepoints();

        Assert.Contains('A', codepoints);
        Assert.Contains('机', codepoints);
        Assert.Contains('。', codepoints);
        // Checker_reports_characters_the_font_lacks uses this codepoint as one the font does not
        // have, so it would break too if the font gained it.
        Assert.DoesNotContain(0x2A6D6, codepoints);
        Assert.DoesNotContain(0, codepoints);
        // Pairs each codepoint with its successor; the strict comparison rules out duplicates as
        // well as disorder.
        Assert.True(codepoints.Zip(codepoints.Skip(1)).All(p => p.First < p.Second), "codepoints not strictly ascending");
    }

    [Fact]
    public void Checker_reports_characters_the_font_lacks()
    {
        var used = new[]
        {
            new UsedCharacter('A', "a.txt:1"),
            new UsedCharacter(0x2A6D6, "Level.cs:3"),
            new UsedCharacter('机', "b.json:2"),
            new UsedCharacter(0xE000, "c.lang:9"),
        };

        var missing = GameCharacters.FindMissing(used, BundledFontCodepoints());

        // 0x2A6D6 is larger than 0xE000 yet comes first, so this fails if FindMissing sorts its
        // result instead of keeping input order.
        Assert.Equal(new[] { 0x2A6D6, 0xE000 }, missing.Select(c => c.Codepoint));
        Assert.Equal("U+2A6D6 '\U0002A6D6' from Level.cs:3", missing[0].ToString());
    }

    [Fact]
    public void Gathering_skips_controls_and_odd_whitespace_but_keeps_space()
    {
        var found = new Dictionary<int, UsedCharacter>();

        // U+00A0 and U+3000 are space separators, U+200B and U+FEFF are format characters, and
        // U+0001 is a control. The last character is a surrogate pair and must count as one
        // codepoint.
        GameCharacters.Add(found, "a b\t\r\n\u00A0\u200B\u3000\uFEFF\u0001机\U0002A6D6", "x");

        Assert.Equal(new[] { ' ', 'a', 'b', '机', 0x2A6D6 }, found.Keys.Order());
    }

    /// <summary>
    /// Expected text joins the literals with "|" in the order they are reported. Literals nested in
    /// an interpolation hole come before the string around them, so the score row gives 是, 否, then
    /// 得分{括号}, without the F2 format and with doubled braces made single. In the $$ row one brace
    /// is text and two open a hole, so {{{z}}} leaves {}.
    /// </summary>
    [Theory]
    [InlineData("var a = \"机器\\\"人\";", "机器\"人")]
    [InlineData("x = @\"C:\\路径\"\"引号\"\"\";", "C:\\路径\"引号\"")]
    [InlineData("// \"注释\"\n/* \"块\" */ var b = \"有\";", "有")]
    [InlineData("#region 玩家's 设置\nvar c = 'x';\n#endregion", "x")]
    [InlineData("s = $\"得分 {score:F2} {{括号}} {(ok ? \"是\" : \"否\")}\";", "是|否|得分{括号}")]
    [InlineData("s = $\"{$\"内{1}\"}外\";", "内|外")]
    [InlineData("s = $@\"{a}号\"\"机\"\"\" + @$\"{b}舰\";", "号\"机\"|舰")]
    [InlineData("var r = \"\"\"\n    第一行 \"引\" \"\"\n    \"\"\";", "第一行\"引\"\"\"")]
    [InlineData("var r = $$\"\"\"{x}金{{y}}币{{{z}}}\"\"\";", "{x}金币{}")]
    [InlineData("var e = \"\\u673A\\U0001F680\\x41\" + '\\u4EBA' + '\\'';", "机\U0001F680A|人|'")]
    [InlineData("s = \"\" + \"好\" + \"金币\"u8.Length;", "好|金币")]
    public void Literal_scanner_finds_only_literal_text(string source, string expected)
    {
        var texts = CSharpLiterals.Scan(source)
            .Select(l => string.Concat(l.Text.Where(c => !char.IsWhiteSpace(c))));

        // An empty literal would leave a stray "|", so the row that starts with "" also checks
        // that none is reported.
        Assert.Equal(expected, string.Join("|", texts));
    }

    [Fact]
    public void Literal_scanner_reports_the_line_a_literal_starts_on()
    {
        var literals = CSharpLiterals.Scan("class A\n{\n    string s = \"一\";\n    char c =\n        '二';\n}\n");

        Assert.Equal(new[] { ("一", 3), ("二", 5) }, literals);
    }

    /// <summary>
    /// A codepoint counts as mapped only if its glyph is not 0. In the first font 0x41 + (1 - 0x41)
    /// gives glyph 1, while 0x4E01 has glyph 0 in its array and 0x2000 - 0x2000 is 0, so both are
    /// left out. In the last, 0x32 and 0x1F680 can come only from the format 12 table, and 0x60
    /// only from the ignored Mac one.
    /// </summary>
    public static TheoryData<byte[], int[]> CmapFixtures() => new()
    {
        {
            // Delta segment, glyph-array segment with a hole, a segment that lands on .notdef.
            SyntheticFont.WithCmap((3, 1, SyntheticFont.Format4(
                (0x41, 0x43, 1 - 0x41, null),
                (0x4E00, 0x4E02, 0, new ushort[] { 5, 0, 7 }),
                (0x2000, 0x2000, -0x2000, null)))),
            new[] { 0x41, 0x42, 0x43, 0x4E00, 0x4E02 }
        },
        {
            // Supplementary plane; first code of a group starting at glyph 0 is unmapped.
            SyntheticFont.WithCmap((3, 10, SyntheticFont.Format12((0x10, 0x11, 0), (0x20, 0x21, 1), (0x2A6D6, 0x2A6D7, 3)))),
            new[] { 0x11, 0x20, 0x21, 0x2A6D6, 0x2A6D7 }
        },
        {
            // The full-range table wins over BMP ones before and after it; Mac Roman and variation tables are ignored.
            SyntheticFont.WithCmap(
                (0, 3, SyntheticFont.Format4((0x30, 0x31, 1, null))),
                (0, 4, SyntheticFont.Format12((0x30, 0x32, 1), (0x1F680, 0x1F680, 4))),
                (0, 5, SyntheticFont.Format14()),
                (1, 0, SyntheticFont.Format4((0x60, 0x60, 1, null))),
                (3, 1, SyntheticFont.Format4((0x30, 0x31, 1, null)))),
            new[] { 0x30, 0x31, 0x32, 0x1F680 }
        },
    };

    [Theory]
    [MemberData(nameof(CmapFixtures))]
    public void Cmap_reader_decodes_subtables(byte[] font, int[] expected)
    {
        Assert.Equal(expected, OpenTypeCmap.ReadCodepoints(font));
    }

    /// <summary>
    /// Each row holds a name, the bytes and a fragment of the expected message. "segment count"
    /// overwrites the field at byte 6, which stores twice the count, so 400 claims 200 segments
    /// where two exist.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFonts() => new()
    {
        { "empty", Array.Empty<byte>(), "truncated" },
        { "collection", "ttcf\0\u0002\0\0\0\0\0\u0002"u8.ToArray(), "collections" },
        { "png", "\u0089PNG\r\n\u001a\n\0\0\0\0"u8.ToArray(), "not a TrueType/OpenType font" },
        { "no cmap", SyntheticFont.WithTables(), "no cmap table" },
        { "mac only", SyntheticFont.WithCmap((1, 0, SyntheticFont.Format4((0x41, 0x41, 1, null)))), "no Unicode cmap" },
        { "cmap past end", SyntheticFont.WithTables(("cmap", new byte[8]), lengthOverride: 4096), "outside the font file" },
        { "segment count", SyntheticFont.WithCmap((3, 1, SyntheticFont.Patched16(SyntheticFont.Format4((0x41, 0x41, 1, null)), 6, 400))), "truncated" },
        { "group count", SyntheticFont.WithCmap((3, 10, SyntheticFont.Format12Raw(numGroups: 1000, (0x41, 0x41, 1)))), "groups run past" },
    };

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void Cmap_reader_rejects_broken_input(string name, byte[] font, string message)
    {
        // Throws accepts only this exact type, so an index or range exception escaping from the
        // reader fails the test.
        var error = Assert.Throws<InvalidDataException>(() => OpenTypeCmap.ReadCodepoints(font));
        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{name}: {error.Message}");
    }
}

/// <summary>Builds minimal sfnt files around hand-made cmap subtables.</summary>
internal static class SyntheticFont
{
    public static byte[] WithCmap(params (ushort Platform, ushort Encoding, byte[] Subtable)[] subtables)
    {
        var cmap = new List<byte>();
        Put16(cmap, 0);
        Put16(cmap, subtables.Length);
        // Subtable offsets count from the start of the cmap table: 4 header bytes plus 8 per
        // record, so with two subtables the first starts at 20.
        var offset = 4 + (8 * subtables.Length);
        foreach (var (platform, encoding, subtable) in subtables)
        {
            Put16(cmap, platform);
            Put16(cmap, encoding);
            Put32(cmap, (uint)offset);
            offset += subtable.Length;
        }

        // Must run in the same order as the loop above, which worked out the offsets from it.
        foreach (var (_, _, subtable) in subtables)
        {
            cmap.AddRange(subtable);
        }

        return WithTables(("cmap", cmap.ToArray()));
    }

    public static byte[] WithTables(params (string Tag, byte[] Data)[] tables) => WithTables(tables, lengthOverride: null);

    /// <summary>
    /// Lets a test state a false length in the directory; the data itself is written unchanged.
    /// </summary>
    public static byte[] WithTables((string Tag, byte[] Data) table, uint lengthOverride) => WithTables(new[] { table }, lengthOverride);

    private static byte[] WithTables((string Tag, byte[] Data)[] tables, uint? lengthOverride)
    {
        var font = new List<byte>();
        Put32(font, 0x4F54544F); // 'OTTO'
        Put16(font, tables.Length);
        Put16(font, 0);
        Put16(font, 0);
        Put16(font, 0);
        // Table offsets count from the start of the file: 12 header bytes plus 16 per directory
        // entry, so a single table starts at 28.
        var offset = 12 + (16 * tables.Length);
        foreach (var (tag, data) in tables)
        {
            // The tag must be four ASCII characters, or the 16-byte entry and the offsets after it
            // shift.
            font.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            Put32(font, 0);
            Put32(font, (uint)offset);
            Put32(font, lengthOverride ?? (uint)data.Length);
            // Moves on by the real size even when the stated length is overridden.
            offset += data.Length;
        }

        foreach (var (_, data) in tables)
        {
            font.AddRange(data);
        }

        return font.ToArray();
    }

    public static byte[] Patched16(byte[] data, int offset, ushort value)
    {
        // Works on a copy, so the caller's array stays as it was.
        var copy = (byte[])data.Clone();
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(offset), value);
        return copy;
    }

    /// <summary>Segments of (start, end, delta, glyph ids or null for a pure delta mapping); adds the 0xFFFF terminator.</summary>
    public static byte[] Format4(params (int Start, int End, int Delta, ushort[]? Glyphs)[] segments)
    {
        // The terminator's delta of 1 wraps 0xFFFF to glyph 0, so U+FFFF is not reported as
        // mapped.
        var all = segments.Append((0xFFFF, 0xFFFF, 1, null)).ToArray();
        var n = all.Length;
        var body = new List<byte>();
        Put16(body, 4);
        Put16(body, 0); // length, patched below
        Put16(body, 0);
        Put16(body, 2 * n);
        Put16(body, 0);
        Put16(body, 0);
        Put16(body, 0);
        // Format 4 stores parallel arrays, not records: the ends, a two-byte pad, the starts, the
        // deltas and the range offsets. Each loop must visit the segments in the same order.
        foreach (var s in all)
        {
            Put16(body, s.End);
        }

        Put16(body, 0);
        foreach (var s in all)
        {
            Put16(body, s.Start);
        }

        foreach (var s in all)
        {
            // The mask stores a negative delta modulo 65536: 1 - 0x41 becomes 0xFFC0, and adding
            // 0x41 wraps round to 1.
            Put16(body, s.Delta & 0xFFFF);
        }

        var glyphArray = new List<ushort>();
        // With n = 4, i = 1 and no glyphs stored yet, the offset is 6: slots 1 to 3 take two bytes
        // each, and the glyph array follows.
        for (var i = 0; i < n; i++)
        {
            if (all[i].Glyphs is { } glyphs)
            {
                // Bytes from this idRangeOffset slot to the segment's first glyph id.
                Put16(body, (2 * (n - i)) + (2 * glyphArray.Count));
                // Added only after the offset is written, since that counts just the glyphs of
                // earlier segments.
                glyphArray.AddRange(glyphs);
            }
            else
            {
                Put16(body, 0);
            }
        }

        foreach (var g in glyphArray)
        {
            Put16(body, g);
        }

        var bytes = body.ToArray();
        // The length is known only now; the field has 16 bits, so a table must stay under 64 KiB.
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(2), (ushort)bytes.Length);
        return bytes;
    }

    public static byte[] Format12(params (uint Start, uint End, uint StartGlyph)[] groups) => Format12Raw((uint)groups.Length, groups);

    /// <summary>
    /// The group count is written as given, while the length field follows the groups really
    /// passed, so a test can make the two disagree.
    /// </summary>
    public static byte[] Format12Raw(uint numGroups, params (uint Start, uint End, uint StartGlyph)[] groups)
    {
        var body = new List<byte>();
        Put16(body, 12);
        Put16(body, 0);
        Put32(body, (uint)(16 + (12 * groups.Length)));
        Put32(body, 0);
        Put32(body, numGroups);
        foreach (var (start, end, glyph) in groups)
        {
            Put32(body, start);
            Put32(body, end);
            Put32(body, glyph);
        }

        return body.ToArray();
    }

    /// <summary>An empty variation-sequence table.</summary>
    public static byte[] Format14()
    {
        var body = new List<byte>();
        Put16(body, 14);
        // The whole table: 2 bytes of format, 4 of length and 4 for a record count of zero.
        Put32(body, 10);
        Put32(body, 0);
        return body.ToArray();
    }

    /// <summary>
    /// High byte first; bits above the low 16 are dropped.
    /// </summary>
    private static void Put16(List<byte> to, int value)
    {
        to.Add((byte)(value >> 8));
        to.Add((byte)value);
    }

    private static void Put32(List<byte> to, uint value)
    {
        Put16(to, (int)(value >> 16));
        Put16(to, (int)(value & 0xFFFF));
    }
}
