/*
 * Supplies the shared base of the UI tests and a painter that records instead of drawing. UiTest
 * adds a canvas to the runtime test's host; its pointer helpers set the input state and then step
 * the host, since widgets react during a step. Logged buttons write into Events, so a test can
 * compare the order of presses, releases and clicks. RecordingPainter turns each drawing call into
 * a PaintCall, in the order received.
 */
using System.Numerics;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.Tests.Core;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.UI;

/// <summary>A canvas named "Canvas" and pointer helpers that go through the real input path.</summary>
public abstract class UiTest : RuntimeTest
{
    protected UiTest()
    {
        // xUnit creates a new instance of the class for each test, so each one starts with a fresh
        // canvas and an empty Events list.
        Root = Ui.Canvas("Canvas");
    }

    protected Canvas Root { get; }

    protected List<string> Events { get; } = new();

    /// <summary>
    /// In expressions inside derived classes, the bare name System means this property and not the
    /// namespace.
    /// </summary>
    protected UiSystem System => Host.GetUi();

    protected void MoveTo(float x, float y)
    {
        Host.SetPointer(new Vector2(x, y));
        Host.Step();
    }

    protected void Down(float x, float y)
    {
        // Position and key change before the same step, so the press is seen at the new point
        // without a frame of hovering first.
        Host.SetPointer(new Vector2(x, y));
        Host.SetKey(KeyCode.Mouse0, true);
        Host.Step();
    }

    protected void Up(float x, float y)
    {
        Host.SetPointer(new Vector2(x, y));
        Host.SetKey(KeyCode.Mouse0, false);
        Host.Step();
    }

    protected void Tap(float x, float y)
    {
        // Takes two steps: press and release must fall in separate frames, or the key would
        // already be up again when the host looks.
        Down(x, y);
        Up(x, y);
    }

    /// <summary>A button that writes "name.press", "name.release" and "name.click" into <see cref="Events"/>.</summary>
    protected Button Logged(Component parent, string name, UiPlace place)
    {
        var b = Ui.Button(parent, name, name, place);
        b.onPress.AddListener(() => Events.Add(name + ".press"));
        b.onRelease.AddListener(() => Events.Add(name + ".release"));
        b.onClick.AddListener(() => Events.Add(name + ".click"));
        return b;
    }
}

/// <summary>Keeps every painter call; text is measured with the headless estimate so positions are predictable.</summary>
public sealed class RecordingPainter : IUiPainter
{
    public List<PaintCall> Calls { get; } = new();

    /// <summary>
    /// Evaluated lazily against the live list: painting more before enumerating adds to the result,
    /// and painting while enumerating throws.
    /// </summary>
    public IEnumerable<PaintCall> Of(string kind) => Calls.Where(c => c.Kind == kind);

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) =>
        Calls.Add(new PaintCall("FillRect", rect, color) { Radius = cornerRadius });

    /// <summary>
    /// The thickness is not recorded, so tests can't check it through Calls.
    /// </summary>
    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f) =>
        Calls.Add(new PaintCall("StrokeRect", rect, color) { Radius = cornerRadius });

    public void FillFan(ReadOnlySpan<Vector2> points, Color color) =>
        Calls.Add(new PaintCall("FillFan", default, color) { Points = points.ToArray() });

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Calls.Add(new PaintCall("FillCircle", new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color));

    public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint) =>
        Calls.Add(new PaintCall("DrawTexture", destination, tint) { Source = source });

    public void DrawText(string text, Vector2 position, float fontSize, Color color) =>
        Calls.Add(new PaintCall("DrawText", new Rect(position.X, position.Y, 0f, fontSize), color) { Text = text });

    public Vector2 MeasureText(string text, float fontSize) => new(TextLayout.EstimateWidth(text, fontSize), fontSize);

    public void PushClip(Rect rect) => Calls.Add(new PaintCall("PushClip", rect, default));

    public void PopClip() => Calls.Add(new PaintCall("PopClip", default, default));
}

/// <summary>
/// Kind is the name of the painter method, and members that a kind doesn't use keep their defaults.
/// Record equality compares Points by reference, so two fans with the same corners are not equal;
/// compare the arrays' contents instead.
/// </summary>
public sealed record PaintCall(string Kind, Rect Rect, Color Color)
{
    public float Radius { get; init; }

    public Vector2[] Points { get; init; } = Array.Empty<Vector2>();

    public Rect Source { get; init; }

    public string Text { get; init; } = string.Empty;
}
