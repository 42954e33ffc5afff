using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>
/// A label. Lines wrap to the rectangle's width; the painter measures them when drawing, and layout without
/// a painter (headless) estimates widths: CJK and other full-width characters about 1.0 x size, the rest 0.55 x size.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<string> lines = new();
    private readonly List<float> lineWidths = new();
    private string content = string.Empty;
    private string? laidText;
    private float laidWidth;
    private float laidSize;
    private IUiPainter? laidPainter;
    private bool laidUnbroken;
    private float laidWidest;

    /// <summary>In reference units.</summary>
    public float fontSize = 24f;

    public TextAlign alignment = TextAlign.UpperLeft;

    public bool wrap = true;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    /// <summary>Drawn under the text, offset by <see cref="shadowOffset"/>, to keep it readable over the game.</summary>
    public Color? shadowColor;

    public Vector2 shadowOffset = new(2f, 2f);

    /// <summary>Drawn around the text, <see cref="outlineWidth"/> reference units thick.</summary>
    public Color? outlineColor;

    public float outlineWidth = 1.5f;

    public Text()
    {
        // Labels sit on buttons and panels; they should not steal the pointer from them.
        raycastTarget = false;
    }

    public string text
    {
        get => content;
        set => content = value ?? string.Empty;
    }

    /// <summary>The text's lines wrapped to a width in reference units, measured by the painter when given.</summary>
    public IReadOnlyList<string> GetLines(float maxWidth, IUiPainter? painter = null) =>
        TextLayout.Wrap(content, wrap ? maxWidth : float.PositiveInfinity, Measurer(painter, fontSize));

    /// <summary>The size the text needs in reference units when wrapped to <paramref name="maxWidth"/>.</summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity, IUiPainter? painter = null)
    {
        var measure = Measurer(painter, fontSize);
        var wrapped = TextLayout.Wrap(content, wrap ? maxWidth : float.PositiveInfinity, measure);
        float w = 0f;
        foreach (var line in wrapped)
        {
            w = MathF.Max(w, measure(line));
        }

        return new Vector2(w, BlockHeight(wrapped.Count, fontSize));
    }

    protected internal override void Paint(IUiPainter painter, Rect screenRect, float scale)
    {
        var c = drawColor;
        if (content.Length == 0 || c.a <= 0f)
        {
            return;
        }

        float size = fontSize * scale;
        Layout(painter, wrap ? screenRect.width : float.PositiveInfinity, size);
        float lineHeight = size * lineSpacing;
        float blockHeight = BlockHeight(lines.Count, size);
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float y = row switch
        {
            0 => screenRect.y,
            1 => screenRect.y + ((screenRect.height - blockHeight) / 2f),
            _ => screenRect.yMax - blockHeight,
        };

        for (int i = 0; i < lines.Count; i++)
        {
            float w = lineWidths[i];
            float x = column switch
            {
                0 => screenRect.x,
                1 => screenRect.x + ((screenRect.width - w) / 2f),
                _ => screenRect.xMax - w,
            };

            // DrawText places the top-left corner of the line.
            var pos = new Vector2(x, y + (i * lineHeight));
            if (shadowColor is { } sc)
            {
                painter.DrawText(lines[i], pos + (shadowOffset * scale), size, sc.WithAlpha(sc.a * c.a));
            }

            if (outlineColor is { } oc)
            {
                float d = outlineWidth * scale;
                var faded = oc.WithAlpha(oc.a * c.a);
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4f;
                    painter.DrawText(lines[i], pos + new Vector2(MathF.Cos(angle) * d, MathF.Sin(angle) * d), size, faded);
                }
            }

            painter.DrawText(lines[i], pos, size, c);
        }
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        laidText = null;
        laidPainter = null;
    }

    private float BlockHeight(int lineCount, float size) =>
        lineCount == 0 ? 0f : ((lineCount - 1) * size * lineSpacing) + size;

    private static Func<string, float> Measurer(IUiPainter? painter, float size) =>
        painter is null ? s => TextLayout.EstimateWidth(s, size) : s => painter.MeasureText(s, size).X;

    /// <summary>Wraps again only when the text, width, size or painter changed since the last frame.</summary>
    private void Layout(IUiPainter painter, float width, float size)
    {
        if (string.Equals(laidText, content, StringComparison.Ordinal) && laidSize.Equals(size) && ReferenceEquals(laidPainter, painter))
        {
            // A rectangle that only grew or shrank (a pulsing button) keeps lines that were never broken and still fit.
            if (laidWidth.Equals(width) || (laidUnbroken && laidWidest <= width))
            {
                laidWidth = width;
                return;
            }
        }

        lines.Clear();
        lineWidths.Clear();
        float whole = painter.MeasureText(content, size).X;
        if (content.AsSpan().IndexOfAny('\n', '\r') >= 0 || whole > width)
        {
            var measure = Measurer(painter, size);
            lines.AddRange(TextLayout.Wrap(content, width, measure));
            laidWidest = 0f;
            foreach (var line in lines)
            {
                float w = measure(line);
                lineWidths.Add(w);
                laidWidest = MathF.Max(laidWidest, w);
            }
        }
        else
        {
            // One line that fits: the common label (a countdown among them), laid out with no split and no
            // measuring delegate, so a text that changes allocates nothing here.
            lines.Add(content);
            lineWidths.Add(whole);
            laidWidest = whole;
        }

        laidUnbroken = lines.Count == content.AsSpan().Count('\n') + 1;
        laidText = content;
        laidWidth = width;
        laidSize = size;
        laidPainter = painter;
    }
}

/// <summary>Line breaking shared by drawing and headless layout.</summary>
public static class TextLayout
{
    public const float WideFactor = 1.0f;
    public const float NarrowFactor = 0.55f;

    /// <summary>CJK ideographs, kana, hangul and full-width forms: drawn about one em wide, and a line may break around them.</summary>
    public static bool IsWide(char c) =>
        (c >= 0x1100 && c <= 0x115F)
        || (c >= 0x2E80 && c <= 0xA4CF)
        || (c >= 0xAC00 && c <= 0xD7A3)
        || (c >= 0xF900 && c <= 0xFAFF)
        || (c >= 0xFE30 && c <= 0xFE4F)
        || (c >= 0xFF00 && c <= 0xFF60)
        || (c >= 0xFFE0 && c <= 0xFFE6)
        || char.IsHighSurrogate(c);

    /// <summary>Estimated width of a string at a font size, for layout without a painter.</summary>
    public static float EstimateWidth(ReadOnlySpan<char> s, float size)
    {
        float w = 0f;
        foreach (char c in s)
        {
            if (char.IsLowSurrogate(c))
            {
                continue;
            }

            w += (IsWide(c) ? WideFactor : NarrowFactor) * size;
        }

        return w;
    }

    /// <summary>
    /// Splits at '\n', then wraps at spaces and around wide characters so no line is wider than
    /// <paramref name="maxWidth"/>; a word too long for a line is broken between characters.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var result = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            string paragraph = raw.TrimEnd('\r');
            if (float.IsPositiveInfinity(maxWidth) || measure(paragraph) <= maxWidth)
            {
                result.Add(paragraph);
                continue;
            }

            WrapParagraph(paragraph, maxWidth, measure, result);
        }

        return result;
    }

    private static void WrapParagraph(string p, float maxWidth, Func<string, float> measure, List<string> result)
    {
        string line = string.Empty;
        string pendingSpace = string.Empty;
        int i = 0;
        while (i < p.Length)
        {
            int j = i;
            if (p[i] == ' ')
            {
                while (j < p.Length && p[j] == ' ')
                {
                    j++;
                }

                // Spaces at a break vanish; spaces inside a line are kept.
                pendingSpace = line.Length > 0 ? p[i..j] : string.Empty;
                i = j;
                continue;
            }

            if (IsWide(p[i]))
            {
                j = i + (char.IsHighSurrogate(p[i]) && i + 1 < p.Length ? 2 : 1);
            }
            else
            {
                while (j < p.Length && p[j] != ' ' && !IsWide(p[j]))
                {
                    j++;
                }
            }

            string token = p[i..j];
            i = j;
            string candidate = line + pendingSpace + token;
            pendingSpace = string.Empty;
            if (line.Length == 0 || measure(candidate) <= maxWidth)
            {
                line = candidate;
            }
            else
            {
                result.Add(line);
                line = token;
            }

            while (line.Length > FirstCharLength(line) && measure(line) > maxWidth)
            {
                int fit = LongestFittingPrefix(line, maxWidth, measure);
                result.Add(line[..fit]);
                line = line[fit..];
            }
        }

        result.Add(line);
    }

    private static int LongestFittingPrefix(string s, float maxWidth, Func<string, float> measure)
    {
        int fit = FirstCharLength(s);
        for (int n = fit + 1; n < s.Length; n++)
        {
            if (char.IsHighSurrogate(s[n - 1]))
            {
                // Never split a surrogate pair.
                continue;
            }

            if (measure(s[..n]) > maxWidth)
            {
                break;
            }

            fit = n;
        }

        return fit;
    }

    private static int FirstCharLength(string s) => s.Length > 1 && char.IsHighSurrogate(s[0]) ? 2 : 1;
}
