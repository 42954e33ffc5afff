using System.Numerics;
using Raylib_cs;
using SkyMech.Engine.UI;
using static SkyMech.Engine.Raylib.RaylibConvert;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace SkyMech.Engine.Raylib;

/// <summary>
/// The UI's drawing surface on raylib: screen pixels, origin top-left, y down. Large untextured shapes (veils,
/// dialog panels) go through a shader that skips raylib's white shapes texture: on software GL that sample is
/// over a third of a blended pixel's cost. Small ones stay in the default batch, as a shader switch costs more
/// than they would save.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private const int TextureIdleFrames = 600;

    /// <summary>Pixels from which a shape is worth a shader switch.</summary>
    internal const float FlatFromArea = 128f * 128f;

    private readonly FlatShader flat;
    private (RlTexture Texture, Rectangle Rect)? savedShapes;
    private bool inFrame;
    private bool flatOn;

    private readonly Dictionary<Texture2D, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> idle = new();
    private Rect[] clips = new Rect[16];
    private int clipDepth;
    private Vector2[] fan = new Vector2[64];
    private int frame;
    private bool warnedClipBalance;

    /// <summary>Needs an open window (compiles the shapes shader).</summary>
    public RaylibUiPainter(RaylibFont font)
    {
        Font = font;
        flat = new FlatShader();
    }

    public RaylibFont Font { get; }

    /// <summary>Vertex colour only; shared with the renderer's sky.</summary>
    internal Shader FlatShader => flat.Shader;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public int UploadedTextureCount => textures.Count;

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
    {
        if (rect.width <= 0f || rect.height <= 0f)
        {
            return;
        }

        Shape(rect.width * rect.height);
        if (cornerRadius < 0.5f)
        {
            Rl.DrawRectangleRec(ToRl(rect), ToRl(color));
        }
        else
        {
            Rl.DrawRectangleRounded(ToRl(rect), Roundness(rect, cornerRadius), Segments(cornerRadius), ToRl(color));
        }
    }

    /// <summary>The stroke lies inside the rectangle, like a border.</summary>
    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f)
    {
        if (rect.width <= 0f || rect.height <= 0f || thickness <= 0f)
        {
            return;
        }

        // A stroke covers little, whatever its box.
        Shape(0f);
        if (cornerRadius < 0.5f)
        {
            Rl.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));
            return;
        }

        // raylib strokes rounded rectangles outside their edge; shrink so the outline stays within the rect.
        var inner = new Rect(rect.x + thickness, rect.y + thickness, rect.width - (2f * thickness), rect.height - (2f * thickness));
        if (inner.width <= 0f || inner.height <= 0f)
        {
            FillRect(rect, color, cornerRadius);
            return;
        }

        var radius = MathF.Max(cornerRadius - thickness, 0.5f);
        Rl.DrawRectangleRoundedLinesEx(ToRl(inner), Roundness(inner, radius), Segments(cornerRadius), thickness, ToRl(color));
    }

    public void FillFan(ReadOnlySpan<Vector2> points, Color color)
    {
        int n = points.Length;
        if (n < 3)
        {
            return;
        }

        // raylib culls fans that are not counter-clockwise on screen (negative signed area with y down).
        float area = 0f;
        var c = points[0];
        for (int i = 1; i + 1 < n; i++)
        {
            var a = points[i] - c;
            var b = points[i + 1] - c;
            area += (a.X * b.Y) - (a.Y * b.X);
        }

        Shape(MathF.Abs(area) * 0.5f);
        if (area <= 0f)
        {
            fixed (Vector2* p = points)
            {
                Rl.DrawTriangleFan(p, n, ToRl(color));
            }

            return;
        }

        if (fan.Length < n)
        {
            fan = new Vector2[Math.Max(n, fan.Length * 2)];
        }

        fan[0] = c;
        for (int i = 1; i < n; i++)
        {
            fan[i] = points[n - i];
        }

        fixed (Vector2* p = fan)
        {
            Rl.DrawTriangleFan(p, n, ToRl(color));
        }
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius > 0f)
        {
            Shape(MathF.PI * radius * radius);
            Rl.DrawCircleV(center, radius, ToRl(color));
        }
    }

    public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var gpu = Acquire(texture);
        Textured();
        Rl.DrawTexturePro(gpu, ToRl(source), ToRl(destination), Vector2.Zero, 0f, ToRl(tint));
    }

    public void DrawText(string text, Vector2 position, float fontSize, Color color)
    {
        if (!string.IsNullOrEmpty(text) && fontSize > 0f)
        {
            Textured();
            Font.Draw(text, position, fontSize, ToRl(color));
            if (savedShapes is null && Font.WhitePixel is { } white)
            {
                // From now on small shapes sample the atlas's white block and batch with the text.
                savedShapes = (Rl.GetShapesTexture(), Rl.GetShapesTextureRectangle());
                Rl.SetShapesTexture(Font.Texture, white);
            }
        }
    }

    public Vector2 MeasureText(string text, float fontSize) =>
        string.IsNullOrEmpty(text) || fontSize <= 0f ? Vector2.Zero : Font.Measure(text, fontSize);

    /// <summary>Limits drawing to the rectangle, intersected with any clip already pushed.</summary>
    public void PushClip(Rect rect)
    {
        if (clipDepth > 0)
        {
            rect = Intersect(clips[clipDepth - 1], rect);
        }

        if (clipDepth == clips.Length)
        {
            Array.Resize(ref clips, clips.Length * 2);
        }

        clips[clipDepth++] = rect;
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (clipDepth == 0)
        {
            WarnClipBalance("PopClip without a matching PushClip");
            return;
        }

        clipDepth--;
        if (clipDepth > 0)
        {
            ApplyClip(clips[clipDepth - 1]);
        }
        else
        {
            Rl.EndScissorMode();
        }
    }

    public void Dispose()
    {
        if (savedShapes is { } saved)
        {
            // The font's texture goes with the font; raylib must not draw shapes through it afterwards.
            Rl.SetShapesTexture(saved.Texture, saved.Rect);
            savedShapes = null;
        }

        flat.Dispose();
        foreach (var t in textures.Values)
        {
            Rl.UnloadTexture(t.Texture);
        }

        textures.Clear();
    }

    internal void BeginFrame(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        frame++;
        clipDepth = 0;
        inFrame = true;
        if (frame % 120 == 0)
        {
            ReleaseIdleTextures();
        }
    }

    internal void EndFrame()
    {
        // Whatever draws after the frame (an overlay, the next 3D pass) expects raylib's default shader.
        Textured();
        inFrame = false;
        if (clipDepth > 0)
        {
            WarnClipBalance($"{clipDepth} clip(s) still pushed at the end of the frame");
            clipDepth = 0;
            Rl.EndScissorMode();
        }
    }

    /// <summary>
    /// A switch flushes raylib's batch, so the flat shader is entered only for a large shape and then kept for
    /// the shapes after it until something textured is drawn.
    /// </summary>
    private void Shape(float area)
    {
        if (inFrame && !flatOn && area >= FlatFromArea)
        {
            flatOn = true;
            Rl.BeginShaderMode(flat.Shader);
        }
    }

    private void Textured()
    {
        if (flatOn)
        {
            flatOn = false;
            Rl.EndShaderMode();
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static void ApplyClip(Rect r)
    {
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Rl.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static float Roundness(Rect r, float radius) => Math.Clamp(2f * radius / MathF.Min(r.width, r.height), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 3f) + 3, 3, 12);

    private RlTexture Acquire(Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var up))
        {
            if (up.Version != texture.Version)
            {
                fixed (Color32* p = texture.pixels)
                {
                    Rl.UpdateTexture(up.Texture, p);
                }

                up.Version = texture.Version;
            }

            up.LastUsed = frame;
            return up.Texture;
        }

        RlTexture gpu;
        fixed (Color32* p = texture.pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Rl.LoadTextureFromImage(image);
        }

        Rl.SetTextureFilter(gpu, TextureFilter.Bilinear);
        textures[texture] = new Uploaded { Texture = gpu, Version = texture.Version, LastUsed = frame };
        return gpu;
    }

    private void ReleaseIdleTextures()
    {
        idle.Clear();
        foreach (var (texture, up) in textures)
        {
            if (frame - up.LastUsed > TextureIdleFrames)
            {
                idle.Add(texture);
            }
        }

        foreach (var texture in idle)
        {
            Rl.UnloadTexture(textures[texture].Texture);
            textures.Remove(texture);
        }

        idle.Clear();
    }

    private void WarnClipBalance(string what)
    {
        if (!warnedClipBalance)
        {
            warnedClipBalance = true;
            Debug.LogWarning("UI painter: " + what);
        }
    }

    private sealed class Uploaded
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
    }
}
