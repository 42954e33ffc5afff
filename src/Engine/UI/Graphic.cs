namespace SkyMech.Engine.UI;

/// <summary>Something the UI draws in its object's rectangle; a raycast target also catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Catches the pointer even when fully transparent, so an invisible panel can block what is below.</summary>
    public bool raycastTarget = true;

    /// <summary>The selectable whose state tint this graphic shows.</summary>
    internal Selectable? tintSource;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The colour to draw with: <see cref="color"/> times the owning selectable's state tint.</summary>
    public Color drawColor => tintSource is { } s && s.isActiveAndEnabled ? color * s.currentTint : color;

    /// <summary>Draws into the object's rectangle in pixels; <paramref name="scale"/> is pixels per reference unit.</summary>
    protected internal abstract void Paint(IUiPainter painter, Rect screenRect, float scale);
}
