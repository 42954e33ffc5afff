using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>
/// A screen-space UI root. Layouts are authored for 1280 x 720 reference units; the canvas scales them by
/// min(width / 1280, height / 720), so the whole reference area stays visible and the canvas grows in the
/// other direction on wider or taller windows (corner-anchored widgets follow the corners, centred ones stay centred).
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Higher draws on top and is hit-tested first.</summary>
    public int sortingOrder;

    internal int registrationStamp;

    /// <summary>Screen pixels per reference unit for the current window.</summary>
    public static float scaleFactor => ScaleFor(Screen.width, Screen.height);

    /// <summary>The whole window in reference units, origin top-left.</summary>
    public static Rect screenReferenceRect
    {
        get
        {
            float s = scaleFactor;
            return new Rect(0f, 0f, Screen.width / s, Screen.height / s);
        }
    }

    /// <summary>False for a canvas nested in another one; it draws as part of its parent.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
            {
                var c = p.gameObject.GetComponent<Canvas>();
                if (c is not null && c.isActiveAndEnabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public static float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            // A minimised window: keep the maths finite.
            return 1f;
        }

        return MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
    }

    public static Vector2 ScreenToReference(Vector2 pixels) => pixels / scaleFactor;

    public static Vector2 ReferenceToScreen(Vector2 units) => units * scaleFactor;

    protected internal override void OnEnable() => UiSystem.Current.Register(this);

    protected internal override void OnDisable() => UiSystem.Current.Unregister(this);
}
