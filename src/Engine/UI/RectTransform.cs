using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>Common anchor setups; the pivot sits on the anchor so the position is an offset from that point.</summary>
public enum AnchorPreset
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    StretchTop,
    StretchMiddle,
    StretchBottom,
    StretchLeft,
    StretchCenter,
    StretchRight,
    StretchAll,
}

/// <summary>Where a widget goes: an anchor preset, the offset from the anchor, and the size (reference units).</summary>
public readonly record struct UiPlace(AnchorPreset anchor, Vector2 position, Vector2 size)
{
    public static UiPlace At(AnchorPreset anchor, float x, float y, float width, float height) =>
        new(anchor, new Vector2(x, y), new Vector2(width, height));

    public static UiPlace Center(float width, float height, float x = 0f, float y = 0f) =>
        At(AnchorPreset.Center, x, y, width, height);

    /// <summary>A box measured from the parent's top-left corner.</summary>
    public static UiPlace Box(float x, float y, float width, float height) => At(AnchorPreset.TopLeft, x, y, width, height);

    /// <summary>Fills the parent, inset on every side.</summary>
    public static UiPlace Fill(float inset = 0f) => new(AnchorPreset.StretchAll, Vector2.Zero, new Vector2(-2f * inset, -2f * inset));
}

/// <summary>
/// The layout rectangle of a UI object, placed inside its parent's rectangle (or the whole canvas).
/// Convention: y grows DOWN everywhere. Anchors and pivot are fractions of a rectangle with (0,0) at the
/// top-left and (1,1) at the bottom-right; a positive anchoredPosition.Y moves the widget down.
/// The rectangle is (anchorMax - anchorMin) * parentSize + sizeDelta big, and its pivot lands on the
/// anchor point (interpolated by pivot between the two anchor corners) plus anchoredPosition.
/// Everything is in 1280 x 720 reference units until <see cref="GetScreenRect"/> scales it to pixels.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    public void SetAnchors(AnchorPreset preset)
    {
        (anchorMin, anchorMax, pivot) = PresetValues(preset);
    }

    public void Place(UiPlace place)
    {
        SetAnchors(place.anchor);
        anchoredPosition = place.position;
        sizeDelta = place.size;
    }

    /// <summary>This rectangle given the parent's, both in reference units.</summary>
    public Rect CalculateRect(Rect parent)
    {
        float minX = parent.x + (anchorMin.X * parent.width);
        float minY = parent.y + (anchorMin.Y * parent.height);
        float maxX = parent.x + (anchorMax.X * parent.width);
        float maxY = parent.y + (anchorMax.Y * parent.height);
        float w = maxX - minX + sizeDelta.X;
        float h = maxY - minY + sizeDelta.Y;
        float pivotX = minX + ((maxX - minX) * pivot.X) + anchoredPosition.X;
        float pivotY = minY + ((maxY - minY) * pivot.Y) + anchoredPosition.Y;
        return new Rect(pivotX - (pivot.X * w), pivotY - (pivot.Y * h), w, h);
    }

    /// <summary>The rectangle in reference units, origin at the top-left of the window.</summary>
    public Rect GetReferenceRect() => ReferenceRectOf(transform);

    /// <summary>The rectangle in window pixels, origin top-left, y down.</summary>
    public Rect GetScreenRect() => UiRects.Scale(GetReferenceRect(), Canvas.scaleFactor);

    /// <summary>The rectangle an object occupies: a root canvas is the window, a plain transform passes its parent's through.</summary>
    internal static Rect ReferenceRectOf(Transform t)
    {
        var go = t.gameObject;
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas)
        {
            return Canvas.screenReferenceRect;
        }

        var parentRect = t.parent is null ? Canvas.screenReferenceRect : ReferenceRectOf(t.parent);
        var rt = go.GetComponent<RectTransform>();
        return rt is null ? parentRect : rt.CalculateRect(parentRect);
    }

    internal static (Vector2 min, Vector2 max, Vector2 pivot) PresetValues(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0f, 0f), new(0f, 0f), new(0f, 0f)),
        AnchorPreset.Top => (new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f)),
        AnchorPreset.TopRight => (new(1f, 0f), new(1f, 0f), new(1f, 0f)),
        AnchorPreset.Left => (new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.Right => (new(1f, 0.5f), new(1f, 0.5f), new(1f, 0.5f)),
        AnchorPreset.BottomLeft => (new(0f, 1f), new(0f, 1f), new(0f, 1f)),
        AnchorPreset.Bottom => (new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f)),
        AnchorPreset.BottomRight => (new(1f, 1f), new(1f, 1f), new(1f, 1f)),
        AnchorPreset.StretchTop => (new(0f, 0f), new(1f, 0f), new(0.5f, 0f)),
        AnchorPreset.StretchMiddle => (new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.StretchBottom => (new(0f, 1f), new(1f, 1f), new(0.5f, 1f)),
        AnchorPreset.StretchLeft => (new(0f, 0f), new(0f, 1f), new(0f, 0.5f)),
        AnchorPreset.StretchCenter => (new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 0.5f)),
        AnchorPreset.StretchRight => (new(1f, 0f), new(1f, 1f), new(1f, 0.5f)),
        _ => (new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f)),
    };
}

internal static class UiRects
{
    public static Rect Scale(Rect r, float s) => new(r.x * s, r.y * s, r.width * s, r.height * s);
}
