using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SkyMech.Engine.Raylib;

/// <summary>
/// A font atlas rendered once at <see cref="BaseSize"/> pixels and scaled (bilinear) to any size. Glyphs are looked up
/// through a dictionary and drawn as quads here rather than by raylib's text functions, which search the glyph list
/// linearly for every character; with thousands of CJK glyphs that search would dominate the UI pass.
/// </summary>
public sealed unsafe class RaylibFont : IDisposable
{
    public const int DefaultBaseSize = 48;
    private const int MinBaseSize = 16;
    private const int Padding = 4;

    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineHeight = 1.25f;

    private readonly Dictionary<int, int> glyphIndex = new();
    private Task<Atlas?>? pending;
    private string pendingPath = string.Empty;
    private Font font;
    private bool ownsFont;
    private bool ready;
    private Rectangle[] recs = [];
    private float[] offsetX = [];
    private float[] offsetY = [];
    private float[] advance = [];
    private int fallbackGlyph;
    private float spacingUnits;
    private int spaceGlyph = -1;

    private RaylibFont()
    {
    }

    public int BaseSize { get; private set; }

    /// <summary>True when text is drawn with raylib's small built-in font (Latin only).</summary>
    public bool IsFallback { get; private set; }

    public int GlyphCount => recs.Length;

    /// <summary>
    /// A pixel of the atlas inside a solid white block, if it has one: shapes drawn through it share the text's
    /// texture, so a HUD of panels and labels stays one draw instead of one per switch between them.
    /// </summary>
    internal Rectangle? WhitePixel { get; private set; }

    internal Raylib_cs.Texture2D Texture => font.Texture;

    /// <summary>raylib's built-in font; needs no file.</summary>
    public static RaylibFont BuiltIn() => new() { IsFallback = true };

    /// <summary>
    /// Starts rasterising the font's glyphs on a worker thread (no window needed yet); the atlas is uploaded the
    /// first time text is measured or drawn. A missing or unreadable file falls back to the built-in font.
    /// </summary>
    public static RaylibFont Load(string path, IReadOnlyList<int> codepoints, int baseSize = DefaultBaseSize, bool background = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(codepoints);
        if (!File.Exists(path))
        {
            Debug.LogWarning($"Font file '{path}' is missing; text falls back to raylib's built-in font (Latin only).");
            return BuiltIn();
        }

        // The worker's atlas warnings must reach our log callback to be counted.
        RaylibLog.Install();
        var cps = Clean(codepoints);
        var f = new RaylibFont { pendingPath = path };
        f.pending = background
            ? Task.Run(() => Rasterise(path, cps, baseSize))
            : Task.FromResult(Rasterise(path, cps, baseSize));
        return f;
    }

    /// <summary>Finishes loading now (uploading the atlas); otherwise this happens on first use.</summary>
    public void EnsureReady()
    {
        if (ready)
        {
            return;
        }

        ready = true;
        Atlas? atlas = null;
        if (pending is not null)
        {
            try
            {
                atlas = pending.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"Loading font '{pendingPath}' failed");
            }

            pending = null;
        }

        if (atlas is null)
        {
            IsFallback = true;
            font = Rl.GetFontDefault();
            ownsFont = false;
            spacingUnits = 1f;
        }
        else
        {
            var texture = Rl.LoadTextureFromImage(atlas.Image);
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            WhitePixel = FindWhiteCorner(atlas.Image);
            Rl.UnloadImage(atlas.Image);
            font = new Font
            {
                BaseSize = atlas.Size,
                GlyphCount = atlas.Count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = atlas.Recs,
                Glyphs = atlas.Glyphs,
            };
            ownsFont = true;
            spacingUnits = 0f;
            Debug.Log($"Font '{Path.GetFileName(pendingPath)}': {atlas.Count} glyphs at {atlas.Size}px in a {texture.Width}x{texture.Height} atlas");
        }

        BuildTables();
    }

    /// <summary>Width of the widest line and the height of all lines, in pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        EnsureReady();
        float scale = fontSize / BaseSize;
        float spacing = spacingUnits * scale;
        float line = 0f;
        float widest = 0f;
        int lines = 1;
        bool lineStart = true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lineStart = true;
                lines++;
                continue;
            }

            if (rune.Value == '\r')
            {
                continue;
            }

            line += (lineStart ? 0f : spacing) + (Advance(rune.Value) * scale);
            lineStart = false;
        }

        widest = MathF.Max(widest, line);
        return new Vector2(widest, fontSize + ((lines - 1) * fontSize * LineHeight));
    }

    /// <summary>Draws with the top-left of the first line at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, Raylib_cs.Color tint)
    {
        EnsureReady();
        float scale = fontSize / BaseSize;
        float spacing = spacingUnits * scale;
        float pad = font.GlyphPadding;
        var origin = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        float x = 0f;
        float y = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                x = 0f;
                y += fontSize * LineHeight;
                continue;
            }

            if (cp == '\r')
            {
                continue;
            }

            if (cp != ' ' && cp != '\t')
            {
                int g = Glyph(cp);
                var r = recs[g];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
                var dst = new Rectangle(
                    origin.X + x + ((offsetX[g] - pad) * scale),
                    origin.Y + y + ((offsetY[g] - pad) * scale),
                    src.Width * scale,
                    src.Height * scale);
                Rl.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }

            x += (Advance(cp) * scale) + spacing;
        }
    }

    public void Dispose()
    {
        if (pending is not null)
        {
            // Never leave a worker writing into memory nobody frees.
            try
            {
                pending.GetAwaiter().GetResult()?.Free();
            }
            catch (Exception e)
            {
                Debug.LogException(e, "Font worker failed");
            }

            pending = null;
        }

        if (ownsFont)
        {
            Rl.UnloadFont(font);
            ownsFont = false;
        }

        font = default;
    }

    private float Advance(int codepoint)
    {
        if (codepoint == '\t')
        {
            return 4f * (spaceGlyph >= 0 ? AdvanceOf(spaceGlyph) : BaseSize * 0.3f);
        }

        return AdvanceOf(Glyph(codepoint));
    }

    private float AdvanceOf(int g) => advance[g] != 0f ? advance[g] : recs[g].Width;

    private int Glyph(int codepoint) => glyphIndex.TryGetValue(codepoint, out var g) ? g : fallbackGlyph;

    private void BuildTables()
    {
        int n = font.GlyphCount;
        BaseSize = Math.Max(1, font.BaseSize);
        recs = new Rectangle[n];
        offsetX = new float[n];
        offsetY = new float[n];
        advance = new float[n];
        glyphIndex.Clear();
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            recs[i] = font.Recs[i];
            offsetX[i] = g.OffsetX;
            offsetY[i] = g.OffsetY;
            advance[i] = g.AdvanceX;
            // raylib keeps an empty slot for a requested character the font lacks; let it fall back to '?'.
            bool missing = g.AdvanceX == 0 && recs[i].Width <= 0f && g.Value != ' ';
            if (!missing)
            {
                glyphIndex.TryAdd(g.Value, i);
            }
        }

        fallbackGlyph = glyphIndex.TryGetValue('?', out var q) ? q : 0;
        spaceGlyph = glyphIndex.TryGetValue(' ', out var s) ? s : -1;
        if (n == 0)
        {
            // A font with no glyphs still needs one slot to index.
            recs = [default];
            offsetX = offsetY = advance = [0f];
        }
    }

    /// <summary>raylib's atlas builder leaves a 3 × 3 white block in the bottom-right corner; checked, not assumed.</summary>
    internal static Rectangle? FindWhiteCorner(Image image)
    {
        if (image.Data == null || image.Width < 3 || image.Height < 3 || image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            return null;
        }

        var pixels = (byte*)image.Data;
        for (int y = image.Height - 3; y < image.Height; y++)
        {
            for (int x = image.Width - 3; x < image.Width; x++)
            {
                int i = ((y * image.Width) + x) * 2;
                if (pixels[i] != 255 || pixels[i + 1] != 255)
                {
                    return null;
                }
            }
        }

        // The middle pixel: bilinear samples at its edges still read only white.
        return new Rectangle(image.Width - 2, image.Height - 2, 1, 1);
    }

    private static int[] Clean(IReadOnlyList<int> codepoints)
    {
        var set = new SortedSet<int>();
        foreach (var cp in codepoints)
        {
            if (cp >= 32 && cp <= 0x10FFFF && !(cp >= 0xD800 && cp <= 0xDFFF) && cp != 0x7F)
            {
                set.Add(cp);
            }
        }

        // The fallback glyph and the space are always wanted.
        set.Add('?');
        set.Add(' ');
        return set.ToArray();
    }

    /// <summary>The white block the atlas of these glyphs would offer shapes; CPU only, no window needed.</summary>
    internal static Rectangle? WhiteCornerOfAtlas(string path, IReadOnlyList<int> codepoints, int baseSize = DefaultBaseSize)
    {
        var atlas = Rasterise(path, Clean(codepoints), baseSize);
        if (atlas is null)
        {
            return null;
        }

        try
        {
            return FindWhiteCorner(atlas.Image);
        }
        finally
        {
            atlas.Free();
        }
    }

    /// <summary>CPU half of loading: glyph bitmaps and their atlas image. Safe off the main thread.</summary>
    private static Atlas? Rasterise(string path, int[] codepoints, int baseSize)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Font file '{path}' cannot be read ({e.Message}); text falls back to raylib's built-in font.");
            return null;
        }

        for (int size = Math.Max(baseSize, MinBaseSize); size >= MinBaseSize; size = (int)(size * 0.8f))
        {
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
            {
                glyphs = Rl.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
            }

            if (glyphs == null)
            {
                Debug.LogWarning($"'{path}' is not a font raylib can read; text falls back to raylib's built-in font.");
                return null;
            }

            // raylib sizes the atlas from the glyph area; row packing (0) can overflow it where skyline packing (1) fits.
            int failed = 0;
            for (int method = 0; method <= 1; method++)
            {
                int failuresBefore = RaylibLog.PackFailuresOnThisThread;
                Rectangle* rects = null;
                var image = Rl.GenImageFontAtlas(glyphs, &rects, codepoints.Length, size, Padding, method);
                failed = RaylibLog.PackFailuresOnThisThread - failuresBefore;
                if (failed == 0 && image.Data != null)
                {
                    // The atlas holds the pixels now; the per-glyph bitmaps would only double the memory.
                    for (int i = 0; i < codepoints.Length; i++)
                    {
                        Rl.UnloadImage(glyphs[i].Image);
                        glyphs[i].Image = default;
                    }

                    return new Atlas(glyphs, rects, image, codepoints.Length, size);
                }

                Rl.UnloadImage(image);
                Rl.MemFree(rects);
            }

            Debug.LogWarning($"Font atlas at {size}px could not hold all {codepoints.Length} glyphs ({failed} failed to package); retrying smaller.");
            Rl.UnloadFontData(glyphs, codepoints.Length);
        }

        Debug.LogWarning($"Font '{path}' does not fit an atlas even at {MinBaseSize}px; text falls back to raylib's built-in font.");
        return null;
    }

    private sealed class Atlas
    {
        public Atlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int count, int size)
        {
            Glyphs = glyphs;
            Recs = recs;
            Image = image;
            Count = count;
            Size = size;
        }

        public GlyphInfo* Glyphs { get; }

        public Rectangle* Recs { get; }

        public Image Image { get; }

        public int Count { get; }

        public int Size { get; }

        public void Free()
        {
            Rl.UnloadImage(Image);
            Rl.MemFree(Recs);
            Rl.UnloadFontData(Glyphs, Count);
        }
    }
}
