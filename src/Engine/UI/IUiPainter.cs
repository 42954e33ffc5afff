using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>A rectangle in screen pixels, origin top-left, y down.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 center => new(x + (width / 2f), y + (height / 2f));

    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;
}

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What the UI needs from a backend to draw itself. All coordinates are screen pixels.</summary>
public interface IUiPainter
{
    void FillRect(Rect rect, Color color, float cornerRadius = 0f);

    void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f);

    /// <summary>A convex polygon given as a triangle fan around points[0] (radial fills, joystick rings).</summary>
    void FillFan(ReadOnlySpan<Vector2> points, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Draws the source part of a texture (in texture pixels) into the destination rectangle.</summary>
    void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint);

    void DrawText(string text, Vector2 position, float fontSize, Color color);

    Vector2 MeasureText(string text, float fontSize);

    void PushClip(Rect rect);

    void PopClip();
}
