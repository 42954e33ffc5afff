using System.Numerics;

namespace SkyMech.Engine;

public enum DrawShape
{
    Cube,
    Sphere,
    Line,

    /// <summary>A camera-facing quad from <see cref="DrawItem.Position"/> (the head) to <see cref="DrawItem.End"/>
    /// (the tail), <see cref="DrawItem.Size"/>.X wide, its colour fading from the head's to <see cref="DrawItem.EndColor"/>.</summary>
    Streak,
}

public struct DrawItem
{
    public DrawShape Shape;
    public Vector3 Position;
    public Vector3 Size;
    public Vector3 End;
    public Color32 Color;
    public Color32 EndColor;
    public bool Lit;
}

/// <summary>
/// Shapes pushed during a frame and drawn once by the renderer (particles, muzzle flashes, tracers).
/// The buffer is reused, so steady use allocates nothing.
/// </summary>
public sealed class DrawList3D
{
    // Room from the start for an incident's blasts and fires at once, so the first big one allocates nothing.
    private DrawItem[] items = new DrawItem[2048];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public void Cube(Vector3 position, Vector3 size, Color color, bool lit = false) =>
        Add(new DrawItem { Shape = DrawShape.Cube, Position = position, Size = size, Color = color, Lit = lit });

    public void Sphere(Vector3 position, float radius, Color color, bool lit = false) =>
        Add(new DrawItem { Shape = DrawShape.Sphere, Position = position, Size = new Vector3(radius), Color = color, Lit = lit });

    public void Line(Vector3 from, Vector3 to, Color color) =>
        Add(new DrawItem { Shape = DrawShape.Line, Position = from, End = to, Color = color });

    /// <summary>A tracer or trail: a flat band facing the camera, bright at the head and fading to the tail's colour.</summary>
    public void Streak(Vector3 head, Vector3 tail, float width, Color headColor, Color tailColor) =>
        Add(new DrawItem { Shape = DrawShape.Streak, Position = head, End = tail, Size = new Vector3(width, 0f, 0f), Color = headColor, EndColor = tailColor });

    public void Clear() => Count = 0;

    private void Add(in DrawItem item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }
}
