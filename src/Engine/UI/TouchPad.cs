using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>
/// A drag area (camera look): while pressed, each frame's pointer movement in reference units times
/// <see cref="sensitivity"/> goes to a virtual axis (y up for the optional vertical one); 0 once released.
/// </summary>
public class TouchPad : Selectable
{
    public string horizontalAxis = "Horizontal_Touch";

    /// <summary>Empty leaves vertical movement unused.</summary>
    public string verticalAxis = string.Empty;

    public float sensitivity = 0.1f;

    private Vector2 lastPointer;

    public TouchPad()
    {
        transition = SelectableTransition.None;
        navigable = false;
    }

    /// <summary>What was written this frame: x right, y up.</summary>
    public Vector2 delta { get; private set; }

    protected override void OnPointerDown(Vector2 screenPoint)
    {
        lastPointer = screenPoint;
        Write(Vector2.Zero);
    }

    protected override void OnPointerDrag(Vector2 screenPoint)
    {
        var moved = (screenPoint - lastPointer) / Canvas.scaleFactor;
        lastPointer = screenPoint;
        Write(new Vector2(moved.X, -moved.Y) * sensitivity);
    }

    protected override void OnPointerUp(Vector2 screenPoint, bool over) => Write(Vector2.Zero);

    private void Write(Vector2 d)
    {
        delta = d;
        if (!string.IsNullOrEmpty(horizontalAxis))
        {
            Input.SetVirtualAxis(horizontalAxis, d.X);
        }

        if (!string.IsNullOrEmpty(verticalAxis))
        {
            Input.SetVirtualAxis(verticalAxis, d.Y);
        }
    }
}
