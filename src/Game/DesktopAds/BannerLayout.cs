using System.Numerics;
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.DesktopAds;

/// <summary>
/// Where a banner strip goes: at its placement's position if that leaves every control of the screen
/// clear, otherwise at the nearest free spot along the same edge, then along the other edge; nowhere when
/// all of them would cover a control. Rectangles are in reference units (1280 x 720 and wider).
/// </summary>
public static class BannerLayout
{
    /// <summary>A smart banner spans the window; this is its height.</summary>
    public const float SmartBannerHeight = 60f;

    // Per position (by value): itself, the other spots on its edge, the opposite edge's, then the centre.
    private static readonly AdPosition[][] Orders =
    [
        [AdPosition.Top, AdPosition.TopLeft, AdPosition.TopRight, AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.BottomRight, AdPosition.Center],
        [AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.BottomRight, AdPosition.Top, AdPosition.TopLeft, AdPosition.TopRight, AdPosition.Center],
        [AdPosition.TopLeft, AdPosition.Top, AdPosition.TopRight, AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.BottomRight, AdPosition.Center],
        [AdPosition.TopRight, AdPosition.Top, AdPosition.TopLeft, AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.BottomRight, AdPosition.Center],
        [AdPosition.BottomLeft, AdPosition.Bottom, AdPosition.BottomRight, AdPosition.Top, AdPosition.TopLeft, AdPosition.TopRight, AdPosition.Center],
        [AdPosition.BottomRight, AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.Top, AdPosition.TopLeft, AdPosition.TopRight, AdPosition.Center],
        [AdPosition.Center, AdPosition.Top, AdPosition.TopLeft, AdPosition.TopRight, AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.BottomRight],
    ];

    /// <summary>The spots tried for a position, in order; an unknown position is taken as the centre.</summary>
    public static IReadOnlyList<AdPosition> Candidates(AdPosition position) =>
        Orders[(int)position is >= 0 and < 7 ? (int)position : (int)AdPosition.Center];

    public static Rect RectAt(AdPosition position, Vector2 size, Rect window)
    {
        float left = window.x;
        float right = window.xMax - size.X;
        float middle = window.center.X - (size.X / 2f);
        float top = window.y;
        float bottom = window.yMax - size.Y;
        float centre = window.center.Y - (size.Y / 2f);
        var (x, y) = position switch
        {
            AdPosition.Top => (middle, top),
            AdPosition.Bottom => (middle, bottom),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (middle, centre),
        };
        return new Rect(x, y, size.X, size.Y);
    }

    /// <summary>The first candidate spot that overlaps none of <paramref name="keepClear"/>; false when there is none.</summary>
    public static bool TryPlace(AdPosition position, Vector2 size, Rect window, IReadOnlyList<Rect> keepClear, out Rect placed)
    {
        foreach (var candidate in Candidates(position))
        {
            var rect = RectAt(candidate, size, window);
            if (!OverlapsAny(keepClear, rect))
            {
                placed = rect;
                return true;
            }
        }

        placed = default;
        return false;
    }

    public static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    private static bool OverlapsAny(IReadOnlyList<Rect> rects, Rect r)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            if (Overlaps(rects[i], r))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The controls a banner must not cover: every active, interactable control outside the banner's own
    /// object, except full-window catchers (a dialog's blocker, the camera's drag pad), which sit under everything.
    /// </summary>
    public static List<Rect> ControlsToKeepClear(GameObject? banner)
    {
        var rects = new List<Rect>();
        CollectControlsToKeepClear(banner, rects);
        return rects;
    }

    /// <summary>The same into a list the caller keeps, so a layout run every frame allocates nothing.</summary>
    public static void CollectControlsToKeepClear(GameObject? banner, List<Rect> into)
    {
        into.Clear();
        var window = Canvas.screenReferenceRect;
        float windowArea = window.width * window.height;
        var controls = UiSystem.Current.Selectables;
        for (int i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (!control.IsInteractable() || control is TouchPad || control.rectTransform is not { } rt || IsInside(control.transform, banner))
            {
                continue;
            }

            var rect = rt.GetReferenceRect();
            if (rect.width > 0f && rect.height > 0f && rect.width * rect.height < windowArea * 0.5f)
            {
                into.Add(rect);
            }
        }
    }

    private static bool IsInside(Transform t, GameObject? root)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (root is not null && p.gameObject == root)
            {
                return true;
            }
        }

        return false;
    }
}
