/*
 * Works out which characters the game needs a glyph for and which of them a font lacks. Gather
 * fills one dictionary keyed by codepoint from four sources in turn: the base set, the extra
 * characters, the content files and the C# literals. The first source to add a character wins, so
 * this order decides which place a report names. Files chooses the paths and ReadText drops what
 * is not text; FindMissing then compares the result with the font's codepoints.
 */
using System.Globalization;
using System.Text;

namespace SkyMech.Game.Tests.Fonts;

/// <summary>A character the game can show and the first place it was seen ("path:line").</summary>
internal readonly record struct UsedCharacter(int Codepoint, string Source)
{
    public override string ToString()
    {
        // A lone surrogate value is not a valid Rune and the constructor would throw, so it prints
        // as "?".
        var text = Rune.IsValid(Codepoint) ? new Rune(Codepoint).ToString() : "?";
        return $"U+{Codepoint:X4} '{text}' from {Source}";
    }
}

/// <summary>
/// Gathers the characters the game can draw, the same way tools/font/make_font.py does:
/// text files under src/Game/Content, C# string and char literals under src/,
/// tools/font/extra-chars.txt and the fixed base set.
/// </summary>
internal static class GameCharacters
{
    public const string FontPath = "src/Game/Content/Fonts/NotoSansSC-Subset.otf";

    // Same string as FULL_WIDTH in make_font.py.
    private const string FullWidth = "（），。！？：；、“”‘’《》【】—…·％＋－\u3000";

    /// <summary>
    /// Files with these extensions are left out by name, before they are read; the bundled font
    /// itself lies under the content folder.
    /// </summary>
    private static readonly HashSet<string> BinaryExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".otf", ".ttf", ".ttc", ".png", ".jpg", ".jpeg", ".wav", ".ogg", ".mp3", ".glb", ".bin",
    };

    private static readonly HashSet<string> SkipDirectories = new(StringComparer.Ordinal) { "bin", "obj", ".git" };

    /// <summary>
    /// Throws on bad bytes instead of replacing them with U+FFFD, which would otherwise be gathered
    /// as a used character.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string FindRepositoryRoot()
    {
        // Climbs from the test output folder; Parent is null at the drive root, which ends the
        // search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SkyMech.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("SkyMech.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Controls, format marks and whitespace other than space get no glyph.</summary>
    public static bool IsDrawable(int codepoint)
    {
        // The plain space is a SpaceSeparator too, so it has to be let through before the switch.
        if (codepoint == ' ')
        {
            return true;
        }

        return CharUnicodeInfo.GetUnicodeCategory(codepoint) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate => false,
            UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }

    public static IReadOnlyList<UsedCharacter> Gather(string root)
    {
        var found = new Dictionary<int, UsedCharacter>();

        // Skips the IsDrawable test, so the U+3000 in FullWidth is required here although Add
        // would drop it.
        foreach (var rune in BaseCharacters().EnumerateRunes())
        {
            found.TryAdd(rune.Value, new UsedCharacter(rune.Value, "base set"));
        }

        var extra = Path.Combine(root, "tools", "font", "extra-chars.txt");
        if (ReadText(extra) is { } extraText)
        {
            var lines = extraText.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                // Only a '#' in the first column marks a comment. Such lines still advance i, so
                // reported line numbers match the file.
                if (!lines[i].StartsWith('#'))
                {
                    Add(found, lines[i], $"{Relative(root, extra)}:{i + 1}");
                }
            }
        }

        var content = Path.Combine(root, "src", "Game", "Content");
        foreach (var path in Files(content, file => !BinaryExtensions.Contains(Path.GetExtension(file))))
        {
            if (ReadText(path) is { } text)
            {
                AddLines(found, text, Relative(root, path));
            }
        }

        foreach (var path in Files(Path.Combine(root, "src"), file => file.EndsWith(".cs", StringComparison.OrdinalIgnoreCase)))
        {
            if (ReadText(path) is { } text)
            {
                // Only literal text is taken, so characters in comments and identifiers need no
                // glyph. Every character of a multi-line literal gets the line where it starts.
                foreach (var (literal, line) in CSharpLiterals.Scan(text))
                {
                    Add(found, literal, $"{Relative(root, path)}:{line}");
                }
            }
        }

        // Sorted because a dictionary promises no order; this keeps failure lists the same from
        // run to run.
        return found.Values.OrderBy(c => c.Codepoint).ToList();
    }

    /// <summary>The used characters the font does not map, in input order.</summary>
    public static IReadOnlyList<UsedCharacter> FindMissing(IEnumerable<UsedCharacter> used, IReadOnlyList<int> fontCodepoints)
    {
        var covered = new HashSet<int>(fontCodepoints);
        return used.Where(c => !covered.Contains(c.Codepoint)).ToList();
    }

    internal static string BaseCharacters()
    {
        var text = new StringBuilder();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            text.Append((char)c);
        }

        text.Append(FullWidth);
        AppendRange(text, 0xFF10, 0xFF19); // full-width digits
        AppendRange(text, 0xFF21, 0xFF3A); // full-width capitals
        AppendRange(text, 0xFF41, 0xFF5A); // full-width small letters
        return text.ToString();
    }

    /// <summary>
    /// Surrogate pairs are joined into one codepoint. An unpaired surrogate is enumerated as
    /// U+FFFD, which passes IsDrawable and is recorded.
    /// </summary>
    internal static void Add(Dictionary<int, UsedCharacter> found, string text, string source)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsDrawable(rune.Value))
            {
                found.TryAdd(rune.Value, new UsedCharacter(rune.Value, source));
            }
        }
    }

    private static void AddLines(Dictionary<int, UsedCharacter> found, string text, string source)
    {
        // With CRLF endings a '\r' stays at the end of each line; it is a control character, so
        // Add drops it.
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            Add(found, lines[i], $"{source}:{i + 1}");
        }
    }

    /// <summary>
    /// Both ends are included. The cast to char limits the range to codepoints up to 0xFFFF.
    /// </summary>
    private static void AppendRange(StringBuilder text, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            text.Append((char)c);
        }
    }

    /// <summary>Strict UTF-8 text without BOM, or null for anything binary.</summary>
    private static string? ReadText(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var bytes = File.ReadAllBytes(path);
        // A zero byte marks the file as binary, whatever its extension; this also skips UTF-16
        // files that contain ASCII characters.
        if (Array.IndexOf(bytes, (byte)0) >= 0)
        {
            return null;
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }

        // GetString keeps the byte order mark. Left in, it would hide a '#' at the start of the
        // extra characters file, and that comment line would be gathered.
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    private static IEnumerable<string> Files(string dir, Func<string, bool> include)
    {
        if (!Directory.Exists(dir))
        {
            yield break;
        }

        // Ordinal sorting, with a folder's files before its subfolders, makes the first place a
        // character is seen the same on each machine.
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            if (include(file))
            {
                yield return file;
            }
        }

        foreach (var sub in Directory.EnumerateDirectories(dir).Order(StringComparer.Ordinal))
        {
            // Compares the bare folder name, so build output is skipped at any depth below the
            // starting folder.
            if (SkipDirectories.Contains(Path.GetFileName(sub)))
            {
                continue;
            }

            foreach (var file in Files(sub, include))
            {
                yield return file;
            }
        }
    }

    /// <summary>
    /// Forward slashes keep reported paths the same on Windows and elsewhere.
    /// </summary>
    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
