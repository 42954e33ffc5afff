using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>
/// An on-screen stick. Pressing inside its area grabs the knob, which follows the pointer within
/// <see cref="radius"/> of the centre; the offset goes to two virtual axes (-1..1, y up) every frame while
/// held and back to 0 on release. Nothing is written while idle, so keys and other writers of the axes still work.
/// </summary>
public class Joystick : Selectable
{
    public Joystick() => navigable = false;

    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    /// <summary>Centre-anchored child moved with the stick.</summary>
    public RectTransform? knob;

    /// <summary>Travel of the knob in reference units; 0 means half the smaller side of the area.</summary>
    public float radius;

    /// <summary>Offsets shorter than this fraction of the radius read as 0.</summary>
    public float deadZone;

    /// <summary>The stick's position, x right and y up, each -1..1.</summary>
    public Vector2 value { get; private set; }

    /// <summary>
    /// Lets go of the stick as if the finger had been lifted: the press ends (a finger still down no longer
    /// steers it) and the knob and axes go back to the centre. Scripted scenes call it to take the stick away.
    /// </summary>
    public void Release()
    {
        if (!UiSystem.Current.ReleasePress(this))
        {
            Center();
        }
    }

    protected override void OnPointerDown(Vector2 screenPoint) => Track(screenPoint);

    protected override void OnPointerDrag(Vector2 screenPoint) => Track(screenPoint);

    protected override void OnPointerUp(Vector2 screenPoint, bool over) => Center();

    private void Center()
    {
        value = Vector2.Zero;
        if (knob is not null)
        {
            knob.anchoredPosition = Vector2.Zero;
        }

        Write();
    }

    private void Track(Vector2 screenPoint)
    {
        var area = ReferenceRect();
        float r = radius > 0f ? radius : MathF.Min(area.width, area.height) / 2f;
        if (r <= 0f)
        {
            return;
        }

        var offset = ToReference(screenPoint) - area.center;
        float length = offset.Length();
        if (length > r)
        {
            offset *= r / length;
        }

        if (knob is not null)
        {
            knob.anchoredPosition = offset;
        }

        var v = offset / r;
        value = v.Length() < deadZone ? Vector2.Zero : new Vector2(v.X, -v.Y);
        Write();
    }

    private void Write()
    {
        if (!string.IsNullOrEmpty(horizontalAxis))
        {
            Input.SetVirtualAxis(horizontalAxis, value.X);
        }

        if (!string.IsNullOrEmpty(verticalAxis))
        {
            Input.SetVirtualAxis(verticalAxis, value.Y);
        }
    }
}
