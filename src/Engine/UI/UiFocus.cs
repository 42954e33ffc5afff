using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>A step of keyboard or gamepad navigation this frame.</summary>
public enum NavigationMove
{
    None,
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
}

/// <summary>
/// Focus without a mouse: arrows, the D-pad and the left stick move the focus to the nearest control in
/// that direction, Tab and Shift+Tab go through them in reading order, Enter or A works the focused one.
/// Only controls the player could click take part: navigable, interactable and not under a dialog. With
/// <see cref="UiSystem.autoFocus"/> on, a screen or dialog that opens focuses its first sensible control,
/// and closing a dialog gives the focus back to what it covered.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    private readonly List<Selectable> candidates = new();
    private readonly List<Selectable> coveredFocus = new();
    private Selectable? focusedControl;
    private Selectable? submitting;
    private NavigationMove heldMove;
    private float heldFor;
    private bool needsFocus;

    /// <summary>Focus the first sensible control whenever what is on screen changes (off by default).</summary>
    public bool autoFocus { get; set; }

    /// <summary>The ring is drawn: the focus came from keys or a gamepad, not from a click or a touch.</summary>
    public bool focusVisible { get; private set; }

    /// <summary>This frame's navigation step (a slider reads Left / Right from it).</summary>
    public NavigationMove move { get; private set; }

    public Color focusRingColor { get; set; } = new(1f, 0.82f, 0.25f, 1f);

    /// <summary>The control that gets the keys: the last one navigated to, auto-focused or pressed.</summary>
    public Selectable? focused
    {
        get => focusedControl;
        set
        {
            if (focusedControl == value)
            {
                return;
            }

            CancelSubmit();
            focusedControl = value;
        }
    }

    /// <summary>Focuses a control with the ring shown, as if navigated to.</summary>
    public void Focus(Selectable? control)
    {
        focused = control;
        focusVisible = control is not null;
    }

    /// <summary>The controls navigation can reach now, in reading order.</summary>
    public IReadOnlyList<Selectable> NavigationTargets()
    {
        CollectCandidates();
        return candidates;
    }

    private static bool IsSubmitKeyDown() => Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.GamepadSouth);

    private static bool IsSubmitKeyHeld() => Input.GetKey(KeyCode.Return) || Input.GetKey(KeyCode.GamepadSouth);

    private void UpdateFocus(bool screenChanged)
    {
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Mouse1))
        {
            focusVisible = false;
        }

        if (focusedControl is { } current && !IsCandidate(current))
        {
            if (current.isActiveAndEnabled && current.IsInteractable())
            {
                // Under a dialog: it comes back when the dialog closes.
                coveredFocus.Remove(current);
                coveredFocus.Add(current);
            }

            focused = null;
            needsFocus = true;
        }

        needsFocus |= screenChanged;
        move = ReadMove();
        if (autoFocus && needsFocus && focusedControl is null && AnyNavigable())
        {
            var pick = DefaultFocus();
            if (pick is not null)
            {
                focused = pick;
                focusVisible = InputDevices.last != InputDevice.Touch;
                needsFocus = false;
            }
        }
        else if (focusedControl is not null)
        {
            needsFocus = false;
        }

        bool sliderStep = focusedControl is Slider && move is NavigationMove.Left or NavigationMove.Right;
        if (move != NavigationMove.None && !sliderStep && !MoveTakenByHotkey(move))
        {
            // The step is used up: a slider the focus lands on must not take it too.
            Navigate(move);
            move = NavigationMove.None;
        }

        UpdateSubmit();
    }

    private void UpdateSubmit()
    {
        if (submitting is { } s)
        {
            if (!IsSubmitKeyHeld())
            {
                submitting = null;
                s.HandleSubmitUp(true);
            }

            return;
        }

        if (focusedControl is { } f && IsSubmitKeyDown() && f.IsInteractable())
        {
            focusVisible = true;
            submitting = f;
            f.HandleSubmitDown();
        }
    }

    private void CancelSubmit()
    {
        if (submitting is { } s)
        {
            submitting = null;
            s.HandleSubmitUp(false);
        }
    }

    private NavigationMove ReadMove()
    {
        var now = HeldMove();
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            heldMove = NavigationMove.None;
            return Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? NavigationMove.Previous : NavigationMove.Next;
        }

        if (now != heldMove)
        {
            heldMove = now;
            heldFor = 0f;
            return now;
        }

        if (now == NavigationMove.None)
        {
            return now;
        }

        // A held direction repeats, as a held key does in a text field.
        float before = heldFor;
        heldFor += Time.unscaledDeltaTime;
        if (heldFor < RepeatDelay)
        {
            return NavigationMove.None;
        }

        int stepsBefore = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatInterval);
        int stepsNow = (int)((heldFor - RepeatDelay) / RepeatInterval);
        return stepsNow != stepsBefore ? now : NavigationMove.None;
    }

    private static NavigationMove HeldMove()
    {
        float x = Input.GetGamepadAxis(GamepadAxis.LeftX);
        float y = Input.GetGamepadAxis(GamepadAxis.LeftY);
        const float t = InputDevices.GamepadAxisThreshold;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.GamepadDpadUp) || (y <= -t && MathF.Abs(y) >= MathF.Abs(x)))
        {
            return NavigationMove.Up;
        }

        if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.GamepadDpadDown) || (y >= t && MathF.Abs(y) >= MathF.Abs(x)))
        {
            return NavigationMove.Down;
        }

        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.GamepadDpadLeft) || x <= -t)
        {
            return NavigationMove.Left;
        }

        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.GamepadDpadRight) || x >= t)
        {
            return NavigationMove.Right;
        }

        return NavigationMove.None;
    }

    /// <summary>A key that is some visible button's own hotkey (the robot list's arrows) works that button instead.</summary>
    private bool MoveTakenByHotkey(NavigationMove m)
    {
        var key = m switch
        {
            NavigationMove.Up => KeyCode.UpArrow,
            NavigationMove.Down => KeyCode.DownArrow,
            NavigationMove.Left => KeyCode.LeftArrow,
            NavigationMove.Right => KeyCode.RightArrow,
            _ => KeyCode.Tab,
        };
        if (!Input.GetKey(key))
        {
            return false;
        }

        foreach (var s in keyboardPass)
        {
            if (s is Button b && (b.hotkey == key || b.altHotkey == key) && b.IsInteractable() && !b.IsCoveredForKeys())
            {
                return true;
            }
        }

        return false;
    }

    private void Navigate(NavigationMove m)
    {
        focusVisible = true;
        CollectCandidates();
        if (candidates.Count == 0)
        {
            return;
        }

        if (focusedControl is null || !candidates.Contains(focusedControl))
        {
            focused = DefaultFocus();
            return;
        }

        if (m is NavigationMove.Next or NavigationMove.Previous)
        {
            int i = candidates.IndexOf(focusedControl);
            int n = candidates.Count;
            focused = candidates[(i + (m == NavigationMove.Next ? 1 : n - 1)) % n];
            return;
        }

        var next = Nearest(focusedControl, m) ?? WrapAround(focusedControl, m);
        if (next is not null)
        {
            focused = next;
        }
    }

    /// <summary>The closest candidate whose centre lies past the focused one's in the direction; sideways distance costs more.</summary>
    private Selectable? Nearest(Selectable from, NavigationMove m)
    {
        var a = RectOf(from);
        var dir = m switch
        {
            NavigationMove.Up => new Vector2(0f, -1f),
            NavigationMove.Down => new Vector2(0f, 1f),
            NavigationMove.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from)
            {
                continue;
            }

            var b = RectOf(c);
            if (Vector2.Dot(b.center - a.center, dir) <= 1f)
            {
                continue;
            }

            bool vertical = dir.X == 0f;
            float ahead = vertical ? Gap(a.y, a.yMax, b.y, b.yMax) : Gap(a.x, a.xMax, b.x, b.xMax);
            float aside = vertical ? Gap(a.x, a.xMax, b.x, b.xMax) : Gap(a.y, a.yMax, b.y, b.yMax);
            float centreAside = vertical ? MathF.Abs(b.center.X - a.center.X) : MathF.Abs(b.center.Y - a.center.Y);
            float score = ahead + (aside * 4f) + (centreAside * 0.1f);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }

    /// <summary>Past the last control of a row or column: the first one at its other end (two answers just toggle).</summary>
    private Selectable? WrapAround(Selectable from, NavigationMove m)
    {
        var a = RectOf(from);
        bool vertical = m is NavigationMove.Up or NavigationMove.Down;
        float sign = m is NavigationMove.Down or NavigationMove.Right ? 1f : -1f;
        Selectable? best = null;
        float farthest = 0f;
        foreach (var c in candidates)
        {
            var b = RectOf(c);
            bool inLine = vertical ? Gap(a.x, a.xMax, b.x, b.xMax) <= 0f : Gap(a.y, a.yMax, b.y, b.yMax) <= 0f;
            float back = -sign * (vertical ? b.center.Y - a.center.Y : b.center.X - a.center.X);
            if (c != from && inLine && back > farthest)
            {
                farthest = back;
                best = c;
            }
        }

        return best;
    }

    /// <summary>Distance between two spans on one axis; 0 when they overlap.</summary>
    private static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    private static Rect RectOf(Selectable s) => RectTransform.ReferenceRectOf(s.transform);

    private Selectable? DefaultFocus()
    {
        CollectCandidates();
        for (int i = coveredFocus.Count - 1; i >= 0; i--)
        {
            var back = coveredFocus[i];
            if (candidates.Contains(back))
            {
                coveredFocus.RemoveRange(i, coveredFocus.Count - i);
                return back;
            }

            if (!back.isActiveAndEnabled)
            {
                coveredFocus.RemoveAt(i);
            }
        }

        Selectable? primary = null;
        foreach (var c in candidates)
        {
            if (c.preferredFocus)
            {
                return c;
            }

            if (primary is null && c is Button b && (b.hotkey == KeyCode.Return || b.altHotkey == KeyCode.Return))
            {
                primary = c;
            }
        }

        return primary ?? (candidates.Count > 0 ? candidates[0] : null);
    }

    private bool AnyNavigable()
    {
        foreach (var s in keyboardPass)
        {
            if (s.isNavigable && s.IsInteractable())
            {
                return true;
            }
        }

        return false;
    }

    private bool IsCandidate(Selectable s) => s.isNavigable && s.IsInteractable() && !s.IsCoveredForKeys();

    private void CollectCandidates()
    {
        candidates.Clear();
        foreach (var s in keyboardPass)
        {
            if (s.isActiveAndEnabled && IsCandidate(s))
            {
                candidates.Add(s);
            }
        }

        // Reading order: rows top to bottom (centres within a few units count as one row), then left to right.
        candidates.Sort(static (p, q) =>
        {
            var a = RectOf(p).center;
            var b = RectOf(q).center;
            int rowA = (int)MathF.Floor(a.Y / 24f);
            int rowB = (int)MathF.Floor(b.Y / 24f);
            return rowA != rowB ? rowA.CompareTo(rowB) : a.X.CompareTo(b.X);
        });
    }

    private void DrawFocusRing(IUiPainter painter, float scale)
    {
        if (focusedControl is not { } f || !focusVisible || InputDevices.last == InputDevice.Touch || !f.isActiveAndEnabled)
        {
            return;
        }

        var r = UiRects.Scale(RectOf(f), scale);
        float pad = 4f * scale;
        var ring = new Rect(r.x - pad, r.y - pad, r.width + (2f * pad), r.height + (2f * pad));
        float radius = MathF.Min(ring.height * 0.5f, 16f * scale);
        painter.StrokeRect(ring, new Color(0f, 0f, 0f, 0.45f), 6f * scale, radius);
        painter.StrokeRect(ring, focusRingColor, 3f * scale, radius);
    }
}
