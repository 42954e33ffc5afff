using System.Numerics;

namespace SkyMech.Engine.UI;

public enum SelectableTransition
{
    None,
    ColorTint,
}

/// <summary>
/// Base of every widget the pointer can work: interactable flag, state tint of its target graphic and the
/// pointer hooks the <see cref="UiSystem"/> calls. A press always ends in exactly one release, even when the
/// widget is disabled or hidden while held, so hold-to-act controls cannot get stuck on.
/// </summary>
public abstract class Selectable : Behaviour
{
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.88f, 0.88f, 0.88f);
    public Color pressedColor = new(0.68f, 0.68f, 0.68f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Reached by arrow keys, Tab and the D-pad (off for on-screen sticks and in-play controls).</summary>
    public bool navigable = true;

    /// <summary>Focused first when its screen or dialog opens.</summary>
    public bool preferredFocus;

    private bool interactableFlag = true;
    private Graphic? target;

    public bool interactable
    {
        get => interactableFlag;
        set
        {
            if (interactableFlag == value)
            {
                return;
            }

            interactableFlag = value;
            if (!value && isActiveAndEnabled)
            {
                UiSystem.Current.EndInteraction(this);
            }
        }
    }

    /// <summary>The graphic tinted by the widget's state; defaults to a graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target is not null && target.tintSource == this)
            {
                target.tintSource = null;
            }

            target = value;
            if (value is not null)
            {
                value.tintSource = this;
            }
        }
    }

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The pointer is over this widget (and no other widget holds the pointer).</summary>
    public bool isHovered { get; internal set; }

    /// <summary>The pointer went down on this widget and has not been released yet.</summary>
    public bool isPointerDown { get; private set; }

    /// <summary>Shown as pressed: held by the pointer while over it, or by Enter / A while focused (buttons also count their hotkey).</summary>
    public virtual bool isPressed => (isPointerDown && isHovered) || isSubmitHeld;

    /// <summary>Enter or A went down on this focused widget and is still held.</summary>
    public bool isSubmitHeld { get; private set; }

    public bool isFocused => UiSystem.Current.focused == this;

    public Color currentTint
    {
        get
        {
            if (transition == SelectableTransition.None)
            {
                return Color.white;
            }

            if (!IsInteractable())
            {
                return disabledColor;
            }

            return isPressed ? pressedColor : isHovered ? highlightedColor : normalColor;
        }
    }

    public bool IsInteractable() => interactableFlag && isActiveAndEnabled;

    protected internal override void Awake()
    {
        if (target is null)
        {
            targetGraphic = GetComponent<Graphic>();
        }
    }

    /// <summary>Takes part in navigation: <see cref="navigable"/> and no <see cref="NoFocusNavigation"/> above it.</summary>
    public bool isNavigable => navigable && !underNoNavigation;

    private bool underNoNavigation;

    protected internal override void OnEnable()
    {
        underNoNavigation = GetComponentInParent<NoFocusNavigation>() is not null;
        UiSystem.Current.Register(this);
    }

    protected internal override void OnDisable() => UiSystem.Current.Unregister(this);

    /// <summary>The pointer went down over the widget; it now holds the pointer until release.</summary>
    protected virtual void OnPointerDown(Vector2 screenPoint)
    {
    }

    /// <summary>Every frame after the press while the pointer is held, wherever it is.</summary>
    protected virtual void OnPointerDrag(Vector2 screenPoint)
    {
    }

    /// <summary>The press ended; <paramref name="over"/> is false when released elsewhere or cancelled.</summary>
    protected virtual void OnPointerUp(Vector2 screenPoint, bool over)
    {
    }

    /// <summary>Released over the same widget that was pressed.</summary>
    protected virtual void OnPointerClick()
    {
    }

    /// <summary>Once a frame while enabled, after the pointer: hotkeys and keyboard control.</summary>
    protected virtual void OnKeyboard()
    {
    }

    /// <summary>Enter or A went down while the widget had the focus.</summary>
    protected virtual void OnSubmitDown()
    {
    }

    /// <summary>Enter or A came up (<paramref name="completed"/>) or the focus moved away first; a completed submit clicks.</summary>
    protected virtual void OnSubmitUp(bool completed)
    {
        if (completed)
        {
            OnPointerClick();
        }
    }

    /// <summary>The widget was disabled, hidden or made non-interactable: drop any non-pointer press.</summary>
    protected virtual void OnCancel()
    {
    }

    /// <summary>Drawn after the object's children (key hints, arrows).</summary>
    protected internal virtual void PaintOverlay(IUiPainter painter, Rect screenRect, float scale)
    {
    }

    internal void HandlePointerDown(Vector2 p)
    {
        isPointerDown = true;
        OnPointerDown(p);
    }

    internal void HandlePointerDrag(Vector2 p) => OnPointerDrag(p);

    internal void HandlePointerUp(Vector2 p, bool over)
    {
        isPointerDown = false;
        OnPointerUp(p, over);
        if (over)
        {
            OnPointerClick();
        }
    }

    internal void HandleKeyboard() => OnKeyboard();

    internal void HandleSubmitDown()
    {
        isSubmitHeld = true;
        OnSubmitDown();
    }

    internal void HandleSubmitUp(bool completed)
    {
        isSubmitHeld = false;
        OnSubmitUp(completed);
    }

    /// <summary>Another element is drawn over the widget's centre (a dialog's dim, say): keys leave it alone.</summary>
    internal bool IsCoveredForKeys()
    {
        // A concealed control still answers its keys: only what is drawn over it may block them.
        var hit = UiSystem.Current.HitTest(RectTransform.ReferenceRectOf(transform).center * Canvas.scaleFactor, true);
        return hit.graphic is not null && hit.selectable != this;
    }

    internal void HandleCancel() => OnCancel();

    internal override void OnCloned()
    {
        base.OnCloned();
        isPointerDown = false;
        isHovered = false;
        isSubmitHeld = false;
    }

    /// <summary>Window point to the widget's reference units.</summary>
    protected static Vector2 ToReference(Vector2 screenPoint) => Canvas.ScreenToReference(screenPoint);

    protected Rect ReferenceRect() => RectTransform.ReferenceRectOf(transform);
}
