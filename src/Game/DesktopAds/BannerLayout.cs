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

    /// <summary>The position first, then the other spots on its edge, then the opposite edge's, then the centre.</summary>
    public static IEnumerable<AdPosition> Candidates(AdPosition position)
    {
        AdPosition[] top = [AdPosition.Top, AdPosition.TopLeft, AdPosition.TopRight];
        AdPosition[] bottom = [AdPosition.Bottom, AdPosition.BottomLeft, AdPosition.BottomRight];
        bool onTop = position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
        bool onBottom = position is AdPosition.Bottom or AdPosition.BottomLeft or AdPosition.BottomRight;
        yield return position;
        var first = onBottom ? bottom : top;
        var second = onBottom ? top : bottom;
        foreach (var p in first.Concat(second))
        {
            if (p != position)
            {
                yield return p;
            }
        }

        if (onTop || onBottom)
        {
            yield return AdPosition.Center;
        }
    }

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
            if (!keepClear.Any(r => Overlaps(r, rect)))
            {
                placed = rect;
                return true;
            }
        }

        placed = default;
        return false;
    }

    public static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// The controls a banner must not cover: every active, interactable control outside the banner's own
    /// object, except full-window catchers (a dialog's blocker, the camera's drag pad), which sit under everything.
    /// </summary>
    public static List<Rect> ControlsToKeepClear(GameObject? banner)
    {
        var window = Canvas.screenReferenceRect;
        float windowArea = window.width * window.height;
        var rects = new List<Rect>();
        foreach (var control in UiSystem.Current.Selectables)
        {
            if (!control.IsInteractable() || control.rectTransform is not { } rt || IsInside(control.transform, banner) || control is TouchPad)
            {
                continue;
            }

            var rect = rt.GetReferenceRect();
            if (rect.width * rect.height < windowArea * 0.5f && rect.width > 0f && rect.height > 0f)
            {
                rects.Add(rect);
            }
        }

        return rects;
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
