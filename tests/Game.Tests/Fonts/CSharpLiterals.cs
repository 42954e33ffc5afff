/*
 * Walks the source with one index that the methods pass among themselves: each takes a position
 * and returns the one where its caller goes on. Scan starts Code at 0, and Code steps over
 * everything that is not a literal and hands quotes to CharLiteral or StringLiteral, which passes
 * raw strings to RawString. An interpolation hole calls back into Code, so literals nested inside
 * holes are found as well. Finished text goes through Emit into the shared list. Unterminated
 * input does not throw; the scan ends with the source.
 */
using System.Globalization;
using System.Text;

namespace SkyMech.Game.Tests.Fonts;

/// <summary>
/// Pulls the text of string and char literals out of C# source (regular, verbatim,
/// interpolated, raw), skipping code, comments and preprocessor lines.
/// Mirrors the scanner in tools/font/make_font.py.
/// </summary>
internal sealed class CSharpLiterals
{
    private readonly string s;
    /// <summary>
    /// Filled in the order in which literals end, so one inside a hole comes before the literal
    /// around it.
    /// </summary>
    private readonly List<(string Text, int Line)> found = new();

    /// <summary>
    /// Index of the first character of each line in ascending order, as the binary search in Emit
    /// requires.
    /// </summary>
    private readonly List<int> lineStarts = new() { 0 };

    private CSharpLiterals(string source)
    {
        s = source;
        for (var k = 0; k < s.Length; k++)
        {
            if (s[k] == '\n')
            {
                lineStarts.Add(k + 1);
            }
        }
    }

    /// <summary>Each literal's decoded text with the 1-based line it starts on.</summary>
    public static IReadOnlyList<(string Text, int Line)> Scan(string source)
    {
        var scanner = new CSharpLiterals(source);
        scanner.Code(0, inHole: false);
        return scanner.found;
    }

    /// <summary>
    /// Returns a NUL past the end, so callers can look ahead without a bounds check.
    /// </summary>
    private char Peek(int i) => i < s.Length ? s[i] : '\0';

    private int RunLength(int i, char c)
    {
        var j = i;
        while (j < s.Length && s[j] == c)
        {
            j++;
        }

        return j - i;
    }

    /// <summary>Skips code from i; inside a hole stops at the unmatched '}' and returns its index.</summary>
    private int Code(int i, bool inHole)
    {
        // Counts braces opened by code within the hole. In {new[] { 1 }.Length} the first closing
        // brace brings depth back to 0, and only the next one ends the hole.
        var depth = 0;
        var lineStart = true;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '\n')
            {
                lineStart = true;
                i++;
                continue;
            }

            if (c is ' ' or '\t' or '\r' or '\f' or '\v')
            {
                i++;
                continue;
            }

            // A # starts a directive only as the first non-blank character of a line. Its line is
            // skipped because an apostrophe or quote in it would otherwise open a literal.
            if (c == '#' && lineStart && !inHole)
            {
                i = SkipLine(i);
                continue;
            }

            lineStart = false;
            if (c == '/' && Peek(i + 1) == '/')
            {
                i = SkipLine(i);
            }
            else if (c == '/' && Peek(i + 1) == '*')
            {
                var end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // An unclosed block comment swallows the rest of the source.
                i = end < 0 ? s.Length : end + 2;
            }
            else if (c == '\'')
            {
                i = CharLiteral(i + 1);
            }
            else if (c == '"')
            {
                i = StringLiteral(i, 0, verbatim: false);
            }
            else if (c == '@' && Peek(i + 1) == '"')
            {
                i = StringLiteral(i + 1, 0, verbatim: true);
            }
            else if (c == '@' && Peek(i + 1) == '$')
            {
                // The dollar count goes along because it decides how many braces open a hole in a
                // raw string.
                var dollars = RunLength(i + 1, '$');
                i = StringLiteral(i + 1 + dollars, dollars, verbatim: true);
            }
            else if (c == '$')
            {
                var dollars = RunLength(i, '$');
                var j = i + dollars;
                var verbatim = Peek(j) == '@';
                if (verbatim)
                {
                    j++;
                }

                // Without a quote after the dollars there is no literal, and scanning goes on
                // behind them.
                i = Peek(j) == '"' ? StringLiteral(j, dollars, verbatim) : j;
            }
            else if (c == '{' && inHole)
            {
                depth++;
                i++;
            }
            else if (c == '}' && inHole)
            {
                if (depth == 0)
                {
                    return i;
                }

                depth--;
                i++;
            }
            else
            {
                i++;
            }
        }

        return i;
    }

    private int SkipLine(int i)
    {
        var end = s.IndexOf('\n', i);
        // Stops on the line break, not after it, so that Code sees it and marks the start of a new
        // line.
        return end < 0 ? s.Length : end;
    }

    /// <summary>i points after the backslash.</summary>
    private int Escape(int i, StringBuilder buf)
    {
        var c = Peek(i);
        var simple = c switch
        {
            '\'' or '"' or '\\' => c,
            '0' => '\0',
            'a' => '\a',
            'b' => '\b',
            'e' => '\u001b',
            'f' => '\f',
            'n' => '\n',
            'r' => '\r',
            't' => '\t',
            'v' => '\v',
            _ => (char?)null,
        };
        if (simple is { } known)
        {
            buf.Append(known);
            return i + 1;
        }

        if (c is 'u' or 'U' or 'x')
        {
            // These are upper limits: fewer digits are accepted, so \x41 gives A.
            var limit = c == 'U' ? 8 : 4;
            var j = i + 1;
            while (j < s.Length && j - (i + 1) < limit && char.IsAsciiHexDigit(s[j]))
            {
                j++;
            }

            // No hex digit follows, so nothing is added and only the letter is skipped.
            if (j == i + 1)
            {
                return j;
            }

            var value = int.Parse(s.AsSpan(i + 1, j - i - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            if (c == 'U' && value > 0xFFFF)
            {
                // Code points above FFFF become a surrogate pair: 1F600 less 10000 is F600, whose
                // upper bits 3D give D83D and whose lower ten bits 200 give DE00. Values beyond
                // 10FFFF add nothing.
                if (value <= 0x10FFFF)
                {
                    value -= 0x10000;
                    buf.Append((char)(0xD800 + (value >> 10))).Append((char)(0xDC00 + (value & 0x3FF)));
                }

                return j;
            }

            buf.Append((char)value);
            return j;
        }

        // An unknown escape keeps its character without the backslash. At the end of the source
        // there is none to keep, and the index returned may lie past the end, which the callers'
        // loops allow for.
        if (i < s.Length)
        {
            buf.Append(c);
        }

        return i + 1;
    }

    /// <summary>
    /// i points after the opening quote here, whereas StringLiteral gets the quote itself. A line
    /// break ends the literal too, so a stray apostrophe costs at most one line.
    /// </summary>
    private int CharLiteral(int i)
    {
        var start = i;
        var buf = new StringBuilder();
        while (i < s.Length && s[i] != '\'' && s[i] != '\n')
        {
            if (s[i] == '\\')
            {
                i = Escape(i + 1, buf);
            }
            else
            {
                buf.Append(s[i]);
                i++;
            }
        }

        Emit(buf, start);
        return i + 1;
    }

    /// <summary>i points at the first quote; returns the index after the literal.</summary>
    private int StringLiteral(int i, int dollars, bool verbatim)
    {
        // Verbatim strings skip the quote count, because in @"""a""" the extra quotes are escaped
        // ones and not a raw delimiter.
        if (!verbatim)
        {
            var quotes = RunLength(i, '"');
            if (quotes >= 3)
            {
                return RawString(i + quotes, quotes, dollars);
            }

            // Exactly two quotes are an empty string, which has no text to report.
            if (quotes == 2)
            {
                return i + 2;
            }
        }

        var start = i;
        i++;
        var buf = new StringBuilder();
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '"')
            {
                if (verbatim && Peek(i + 1) == '"')
                {
                    buf.Append('"');
                    i += 2;
                    continue;
                }

                i++;
                break;
            }

            if (c == '\\' && !verbatim)
            {
                i = Escape(i + 1, buf);
                continue;
            }

            // A regular string cannot span lines, so an unclosed one ends here, and the line break
            // is left for Code.
            if (c == '\n' && !verbatim)
            {
                break;
            }

            if (dollars > 0 && c is '{' or '}')
            {
                if (Peek(i + 1) == c)
                {
                    buf.Append(c);
                    i += 2;
                    continue;
                }

                if (c == '{')
                {
                    // Code returns the index of the hole's closing brace and the 1 steps over it,
                    // so $"a{b}c" yields ac.
                    i = Code(i + 1, inHole: true) + 1;
                    continue;
                }
            }

            buf.Append(c);
            i++;
        }

        Emit(buf, start);
        return i;
    }

    private int RawString(int i, int quotes, int dollars)
    {
        var start = i;
        var delimiter = new string('"', quotes);
        var buf = new StringBuilder();
        // Backslashes have no meaning here, and line breaks and indentation are kept as they stand
        // in the source.
        while (i < s.Length)
        {
            if (string.CompareOrdinal(s, i, delimiter, 0, quotes) == 0)
            {
                i += quotes;
                break;
            }

            var c = s[i];
            if (dollars > 0 && c == '{')
            {
                var run = RunLength(i, '{');
                // With two dollars, {{{x}}} has one brace more than a hole needs: that one is
                // text, x is skipped as code, two closing braces end the hole and the third is
                // text again, giving {}.
                if (run >= dollars)
                {
                    buf.Append('{', run - dollars);
                    i = Code(i + run, inHole: true);
                    i += Math.Min(RunLength(i, '}'), dollars);
                    continue;
                }

                // A run shorter than the dollar count is plain text, so it is copied whole.
                buf.Append('{', run);
                i += run;
                continue;
            }

            buf.Append(c);
            i++;
        }

        Emit(buf, start);
        return i;
    }

    private void Emit(StringBuilder buf, int start)
    {
        // Empty text is dropped, which also covers an interpolated string made up of holes alone.
        if (buf.Length == 0)
        {
            return;
        }

        var index = lineStarts.BinarySearch(start);
        // A start between two entries yields the complement of the next entry's index, which is
        // already the 1-based line. With lines starting at 0, 10 and 20, position 15 gives 2,
        // while an exact hit on 10 has index 1 and needs the added 1.
        var line = index >= 0 ? index + 1 : ~index;
        found.Add((buf.ToString(), line));
    }
}
