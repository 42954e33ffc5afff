using System.Numerics;

namespace SkyMech.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Values of <see cref="Image.fillOrigin"/> for horizontal fills.</summary>
public enum OriginHorizontal
{
    Left,
    Right,
}

/// <summary>Values of <see cref="Image.fillOrigin"/> for vertical fills.</summary>
public enum OriginVertical
{
    Bottom,
    Top,
}

/// <summary>Values of <see cref="Image.fillOrigin"/> for radial fills: where the sweep starts.</summary>
public enum Origin360
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>A flat or textured rectangle, optionally rounded or partly filled (bars, cooldown dials).</summary>
public sealed class Image : Graphic
{
    public Texture2D? sprite;
    public ImageType type;
    public FillMethod fillMethod;

    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value, by fill method.</summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise on screen from the origin when set.</summary>
    public bool fillClockwise = true;

    /// <summary>Corner radius in reference units (untextured rectangles only).</summary>
    public float cornerRadius;

    /// <summary>Fits the sprite inside the rectangle keeping its proportions.</summary>
    public bool preserveAspect;

    private float fill = 1f;

    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void Paint(IUiPainter painter, Rect screenRect, float scale)
    {
        var c = drawColor;
        if (c.a <= 0f || screenRect.width <= 0f || screenRect.height <= 0f)
        {
            return;
        }

        var rect = screenRect;
        if (sprite is not null && preserveAspect)
        {
            rect = FitAspect(rect, sprite.width / (float)sprite.height);
        }

        if (type == ImageType.Simple || fill >= 1f)
        {
            DrawPart(painter, rect, new Rect(0f, 0f, 1f, 1f), c, scale);
            return;
        }

        if (fill <= 0f)
        {
            return;
        }

        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                float w = rect.width * fill;
                bool fromRight = fillOrigin == (int)OriginHorizontal.Right;
                DrawPart(
                    painter,
                    new Rect(fromRight ? rect.xMax - w : rect.x, rect.y, w, rect.height),
                    new Rect(fromRight ? 1f - fill : 0f, 0f, fill, 1f),
                    c,
                    scale);
                break;
            case FillMethod.Vertical:
                float h = rect.height * fill;
                bool fromTop = fillOrigin == (int)OriginVertical.Top;
                DrawPart(
                    painter,
                    new Rect(rect.x, fromTop ? rect.y : rect.yMax - h, rect.width, h),
                    new Rect(0f, fromTop ? 0f : 1f - fill, 1f, fill),
                    c,
                    scale);
                break;
            default:
                PaintRadial(painter, rect, c, scale);
                break;
        }
    }

    /// <summary>Screen angle in degrees of a radial origin; angles grow clockwise on screen because y points down.</summary>
    internal static float OriginAngle(int origin) => origin switch
    {
        (int)Origin360.Right => 0f,
        (int)Origin360.Top => 270f,
        (int)Origin360.Left => 180f,
        _ => 90f,
    };

    private void DrawPart(IUiPainter painter, Rect dest, Rect uv, Color c, float scale)
    {
        if (sprite is not null)
        {
            var src = new Rect(uv.x * sprite.width, uv.y * sprite.height, uv.width * sprite.width, uv.height * sprite.height);
            painter.DrawTexture(sprite, src, dest, c);
            return;
        }

        float radius = MathF.Min(cornerRadius * scale, MathF.Min(dest.width, dest.height) / 2f);
        painter.FillRect(dest, c, MathF.Max(0f, radius));
    }

    /// <summary>
    /// The pie is cut into slices of at most 90 degrees so each one is convex (a wedge inside the rectangle),
    /// and each slice lists its points counter-clockwise as seen on screen, the winding raylib's fans expect.
    /// A sprite cannot be drawn as a fan, so a textured radial fill shows its tint colour only.
    /// </summary>
    private void PaintRadial(IUiPainter painter, Rect rect, Color c, float scale)
    {
        float start = OriginAngle(fillOrigin);
        float sweep = fill * 360f;
        float lo = fillClockwise ? start : start - sweep;
        float hi = fillClockwise ? start + sweep : start;
        var center = rect.center;
        float hw = rect.width / 2f;
        float hh = rect.height / 2f;
        if (cornerRadius * scale >= MathF.Min(hw, hh) - 0.5f)
        {
            // A round image fills as a round pie, so the fill never shows the square's corners.
            PaintPie(painter, center, hw, hh, lo, hi, c);
            return;
        }

        float corner = MathF.Atan2(hh, hw) * MathUtil.Rad2Deg;
        Span<float> corners = stackalloc float[] { corner, 180f - corner, 180f + corner, 360f - corner };
        Span<Vector2> points = stackalloc Vector2[8];
        Span<float> inside = stackalloc float[8];
        for (float a = lo; a < hi - 1e-4f; a += 90f)
        {
            float b = MathF.Min(hi, a + 90f);
            int n = 0;
            foreach (float k in corners)
            {
                for (float turn = -360f; turn <= 720f; turn += 360f)
                {
                    float ca = k + turn;
                    if (ca > a + 1e-4f && ca < b - 1e-4f)
                    {
                        inside[n++] = ca;
                    }
                }
            }

            inside[..n].Sort();
            int count = 0;
            points[count++] = center;
            points[count++] = Edge(center, hw, hh, b);
            for (int i = n - 1; i >= 0; i--)
            {
                points[count++] = Edge(center, hw, hh, inside[i]);
            }

            points[count++] = Edge(center, hw, hh, a);
            painter.FillFan(points[..count], c);
        }
    }

    /// <summary>A pie on the ellipse inside the rectangle, in convex slices of at most 90 degrees.</summary>
    private static void PaintPie(IUiPainter painter, Vector2 center, float hw, float hh, float lo, float hi, Color c)
    {
        const int Steps = 8;
        Span<Vector2> points = stackalloc Vector2[Steps + 2];
        for (float a = lo; a < hi - 1e-4f; a += 90f)
        {
            float b = MathF.Min(hi, a + 90f);
            points[0] = center;
            for (int k = Steps; k >= 0; k--)
            {
                float rad = (a + ((b - a) * k / Steps)) * MathUtil.Deg2Rad;
                points[Steps + 1 - k] = center + new Vector2(MathF.Cos(rad) * hw, MathF.Sin(rad) * hh);
            }

            painter.FillFan(points, c);
        }
    }

    /// <summary>Where a ray from the centre at the given screen angle leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 center, float hw, float hh, float degrees)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        float cos = MathF.Cos(rad);
        float sin = MathF.Sin(rad);
        float tx = MathF.Abs(cos) < 1e-6f ? float.PositiveInfinity : hw / MathF.Abs(cos);
        float ty = MathF.Abs(sin) < 1e-6f ? float.PositiveInfinity : hh / MathF.Abs(sin);
        float t = MathF.Min(tx, ty);
        return center + new Vector2(cos * t, sin * t);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + ((r.width - w) / 2f), r.y, w, r.height);
        }

        float h = r.width / aspect;
        return new Rect(r.x, r.y + ((r.height - h) / 2f), r.width, h);
    }
}
