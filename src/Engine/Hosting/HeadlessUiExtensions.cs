using System.Numerics;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Hosting;

/// <summary>
/// Drives widgets the way a player does: the pointer moves to the control's centre and the mouse button
/// goes down and up across frames, so hit testing, blockers and capture are all exercised.
/// Controls are named by their object path from the root, e.g. "HUD/Pause/Resume".
/// </summary>
public static class HeadlessUiExtensions
{
    public static UiSystem GetUi(this HeadlessHost host) => host.Runtime.GetSystem<UiSystem>();

    /// <summary>The widget at a path, active or not; null when there is none.</summary>
    public static Selectable? FindControl(this HeadlessHost host, string path) =>
        host.Runtime.FindByPath(path)?.GetComponent<Selectable>();

    public static T? FindControl<T>(this HeadlessHost host, string path)
        where T : Selectable => host.Runtime.FindByPath(path)?.GetComponent<T>();

    /// <summary>The control's rectangle in window pixels.</summary>
    public static Rect GetControlRect(this HeadlessHost host, string path) => Require(host, path).GetScreenRect();

    /// <summary>Moves the pointer to the control's centre, presses the mouse button and runs a frame.</summary>
    public static void PressControl(this HeadlessHost host, string path) => host.PressControl(Require(host, path).GetComponent<Selectable>()
        ?? throw new InvalidOperationException($"'{path}' has no control on it (Button, Slider, Toggle...)"));

    public static void PressControl(this HeadlessHost host, Selectable control)
    {
        var center = CheckReachable(host, control);
        if (Input.GetMouseButton(0))
        {
            throw new InvalidOperationException($"Cannot press '{PathOf(control)}': the mouse button is already held");
        }

        host.InputSource.SetPointer(center);
        host.InputSource.SetKey(KeyCode.Mouse0, true);
        host.Step();
    }

    /// <summary>Moves the pointer to the control's centre, lets the mouse button go and runs a frame.</summary>
    public static void ReleaseControl(this HeadlessHost host, string path) => host.ReleaseAt(RectOf(Require(host, path).transform).center);

    public static void ReleaseControl(this HeadlessHost host, Selectable control) => host.ReleaseAt(RectOf(control.transform).center);

    /// <summary>Press, a frame, release over the same control, a frame.</summary>
    public static void ClickControl(this HeadlessHost host, string path)
    {
        host.PressControl(path);
        host.ReleaseControl(path);
    }

    public static void ClickControl(this HeadlessHost host, Selectable control)
    {
        host.PressControl(control);
        host.ReleaseControl(control);
    }

    /// <summary>The path of the control with the focus ("Canvas/Menu/Play"), or null.</summary>
    public static string? FocusedPath(this HeadlessHost host) => host.GetUi().focused is { } f ? PathOf(f) : null;

    /// <summary>The text of the Text on the object at the path, or of the first active one below it.</summary>
    public static string ReadLabel(this HeadlessHost host, string path)
    {
        var go = host.Runtime.FindByPath(path) ?? throw new InvalidOperationException($"No UI object at '{path}'");
        var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>();
        if (text is null)
        {
            string why = go.GetComponentInChildren<Text>(true) is null ? "has no Text" : "has only inactive Text";
            throw new InvalidOperationException($"'{path}' {why}");
        }

        return text.text;
    }

    private static RectTransform Require(HeadlessHost host, string path)
    {
        var go = host.Runtime.FindByPath(path) ?? throw new InvalidOperationException($"No UI object at '{path}'");
        return go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not a UI object (no RectTransform)");
    }

    private static Rect RectOf(Transform t) => UiRects.Scale(RectTransform.ReferenceRectOf(t), Canvas.scaleFactor);

    /// <summary>Fails unless the pointer at the control's centre would reach exactly this control.</summary>
    private static Vector2 CheckReachable(HeadlessHost host, Selectable control)
    {
        string path = PathOf(control);
        if (!control.IsAlive())
        {
            throw new InvalidOperationException($"'{path}' is destroyed");
        }

        if (!control.gameObject.activeInHierarchy)
        {
            throw new InvalidOperationException($"'{path}' is inactive");
        }

        if (!control.enabled)
        {
            throw new InvalidOperationException($"'{path}' has its {control.GetType().Name} disabled");
        }

        if (!control.interactable)
        {
            throw new InvalidOperationException($"'{path}' is not interactable");
        }

        var center = RectOf(control.transform).center;
        var hit = host.GetUi().HitTest(center);
        if (hit.selectable != control)
        {
            string what = hit.graphic is null ? "nothing catches the pointer there" : $"'{PathOf(hit.graphic)}' is on top";
            throw new InvalidOperationException($"'{path}' is covered at its centre ({center.X:0.#}, {center.Y:0.#}): {what}");
        }

        return center;
    }

    private static void ReleaseAt(this HeadlessHost host, Vector2 point)
    {
        host.InputSource.SetPointer(point);
        host.InputSource.SetKey(KeyCode.Mouse0, false);
        host.Step();
    }

    private static string PathOf(Component c) => c.IsAlive() ? c.transform.GetPath() : c.name;
}
