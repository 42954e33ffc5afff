using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>What is under a point: the top-most raycast graphic and the interactable widget that receives it
/// (null when the graphic belongs to nothing interactable, which then blocks everything below).</summary>
public readonly record struct UiHit(Graphic? graphic, Selectable? selectable)
{
    public bool hitAnything => graphic is not null;

    public bool blocked => graphic is not null && selectable is null;
}

/// <summary>
/// Routes the pointer and keys to widgets right after input is polled, and draws every canvas.
/// Later siblings draw over earlier ones and children over parents; canvases go by sortingOrder, then
/// by when they were enabled. The pointer goes to whatever is drawn on top.
/// </summary>
public sealed partial class UiSystem : IPreUpdateSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> hitOrder = new();
    private readonly List<Canvas> drawOrder = new();
    private readonly List<Selectable> selectables = new();
    private Selectable[] keyboardPass = Array.Empty<Selectable>();
    private bool selectablesChanged;
    private int stamp;

    public UiSystem() =>
        // The renderer draws the UI after the 3D pass of every frame.
        Runtime.Current.GetSystem<RenderWorld>().UiDrawers += Draw;

    public static UiSystem Current => Runtime.Current.GetSystem<UiSystem>();

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The enabled controls, in no particular order (what a layout must keep clear, say).</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>The widget holding the pointer between press and release.</summary>
    public Selectable? pressed { get; private set; }

    public Selectable? hovered { get; private set; }

    /// <summary>The pointer was over some UI raycast target this frame; gameplay should ignore the click then.</summary>
    public bool pointerOverUi { get; private set; }

    public int topSortingOrder
    {
        get
        {
            int top = 0;
            foreach (var c in canvases)
            {
                top = Math.Max(top, c.sortingOrder);
            }

            return top;
        }
    }

    public void PreUpdate()
    {
        var pos = Input.mousePosition;
        if (pressed is { } stale && !stale.IsInteractable())
        {
            EndInteraction(stale);
        }

        var hit = HitTest(pos);
        pointerOverUi = hit.hitAnything;
        var over = hit.selectable;

        // While a widget holds the pointer nothing else lights up under it.
        SetHovered(pressed is null || over == pressed ? over : null);

        if (pressed is { } held)
        {
            if (Input.GetMouseButton(0))
            {
                held.HandlePointerDrag(pos);
            }
            else
            {
                pressed = null;
                held.HandlePointerUp(pos, over == held);
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            focused = over;
            if (over is not null)
            {
                // Set first: the handler may disable the widget, which must find it captured to release it.
                pressed = over;
                over.HandlePointerDown(pos);
            }
        }

        bool screenChanged = selectablesChanged;
        if (selectablesChanged)
        {
            keyboardPass = selectables.ToArray();
            selectablesChanged = false;
        }

        UpdateFocus(screenChanged);
        foreach (var s in keyboardPass)
        {
            if (s.isActiveAndEnabled)
            {
                s.HandleKeyboard();
            }
        }
    }

    /// <summary>The top-most raycast target under a window point, and the widget it belongs to.</summary>
    public UiHit HitTest(Vector2 screenPoint) => HitTest(screenPoint, false);

    /// <summary>As <see cref="HitTest(Vector2)"/>; with <paramref name="withConcealed"/> concealed controls count too.</summary>
    public UiHit HitTest(Vector2 screenPoint, bool withConcealed)
    {
        var point = screenPoint / Canvas.scaleFactor;
        var screen = Canvas.screenReferenceRect;
        Sort(hitOrder);
        for (int i = hitOrder.Count - 1; i >= 0; i--)
        {
            var canvas = hitOrder[i];
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas)
            {
                continue;
            }

            var graphic = HitNode(canvas.transform, screen, point, true, withConcealed);
            if (graphic is not null)
            {
                return new UiHit(graphic, ReceiverOf(graphic));
            }
        }

        return default;
    }

    /// <summary>Draws every active root canvas, lowest sortingOrder first, each depth-first in hierarchy order.</summary>
    public void Draw(IUiPainter painter)
    {
        float scale = Canvas.scaleFactor;
        var screen = Canvas.screenReferenceRect;
        Sort(drawOrder);
        foreach (var canvas in drawOrder)
        {
            if (canvas.isActiveAndEnabled && canvas.isRootCanvas)
            {
                DrawNode(canvas.transform, screen, painter, scale, true);
            }
        }

        DrawFocusRing(painter, scale);
    }

    /// <summary>The widget on the object at a path from its root ("HUD/Pause/Resume"), active or not.</summary>
    public Selectable? FindControl(string path) => FindControl<Selectable>(path);

    public T? FindControl<T>(string path)
        where T : Selectable => Runtime.Current.FindByPath(path)?.GetComponent<T>();

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            c.registrationStamp = ++stamp;
            canvases.Add(c);
        }
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(Selectable s)
    {
        if (!selectables.Contains(s))
        {
            selectables.Add(s);
            selectablesChanged = true;
        }
    }

    internal void Unregister(Selectable s)
    {
        if (selectables.Remove(s))
        {
            selectablesChanged = true;
        }

        EndInteraction(s);
    }

    /// <summary>Ends a press of <paramref name="s"/> as if the pointer had been lifted elsewhere: released, not clicked.</summary>
    internal bool ReleasePress(Selectable s)
    {
        if (pressed != s)
        {
            return false;
        }

        pressed = null;
        s.HandlePointerUp(Input.mousePosition, false);
        return true;
    }

    /// <summary>Drops hover, focus and any press of a widget that can no longer be used; a held press is released (not clicked).</summary>
    internal void EndInteraction(Selectable s)
    {
        if (hovered == s)
        {
            hovered = null;
            s.isHovered = false;
        }

        if (focused == s)
        {
            focused = null;
        }

        if (submitting == s)
        {
            submitting = null;
            s.HandleSubmitUp(false);
        }

        if (pressed == s)
        {
            pressed = null;
            s.HandlePointerUp(Input.mousePosition, false);
        }

        s.HandleCancel();
    }

    private void SetHovered(Selectable? s)
    {
        if (hovered == s)
        {
            return;
        }

        if (hovered is not null)
        {
            hovered.isHovered = false;
        }

        hovered = s;
        if (s is not null)
        {
            s.isHovered = true;
        }
    }

    private void Sort(List<Canvas> order)
    {
        order.Clear();
        order.AddRange(canvases);
        // Insertion sort: few canvases, stable, no allocation.
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i];
            int j = i - 1;
            while (j >= 0 && Before(c, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registrationStamp < b.registrationStamp);

    private static Rect NodeRect(GameObject go, Rect parent, bool root)
    {
        if (root)
        {
            return parent;
        }

        var rt = go.GetComponent<RectTransform>();
        return rt is null ? parent : rt.CalculateRect(parent);
    }

    /// <summary>Children are on top of their parent and later children on top of earlier ones, so they are tried first.</summary>
    private static Graphic? HitNode(Transform t, Rect parentRect, Vector2 point, bool root, bool withConcealed)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || (!withConcealed && UiConceal.On(go)))
        {
            return null;
        }

        var rect = NodeRect(go, parentRect, root);
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var g = HitNode(t.GetChild(i), rect, point, false, withConcealed);
            if (g is not null)
            {
                return g;
            }
        }

        if (!rect.Contains(point))
        {
            return null;
        }

        var components = go.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { raycastTarget: true } g && g.isActiveAndEnabled)
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>The nearest enabled widget on the graphic's object or above it; a non-interactable one swallows the hit.</summary>
    private static Selectable? ReceiverOf(Graphic graphic)
    {
        for (var t = graphic.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable s && s.isActiveAndEnabled)
                {
                    return s.IsInteractable() ? s : null;
                }
            }

            if (t.gameObject.GetComponent<Canvas>() is { } c && c.isRootCanvas)
            {
                break;
            }
        }

        return null;
    }

    private static void DrawNode(Transform t, Rect parentRect, IUiPainter painter, float scale, bool root)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || UiConceal.On(go))
        {
            return;
        }

        var rect = NodeRect(go, parentRect, root);
        var screen = UiRects.Scale(rect, scale);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.isActiveAndEnabled)
            {
                g.Paint(painter, screen, scale);
            }
        }

        for (int i = 0; i < t.childCount; i++)
        {
            DrawNode(t.GetChild(i), rect, painter, scale, false);
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable s && s.isActiveAndEnabled)
            {
                s.PaintOverlay(painter, screen, scale);
            }
        }
    }
}
