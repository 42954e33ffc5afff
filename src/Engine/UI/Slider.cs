/*
 * Holds one number within a range, sets it from the pointer, from left and right navigation or
 * from code, and shows it by moving the anchors of a fill and a handle. These routes all end in
 * Set, which clamps, rounds if asked, stores, updates the visuals and raises onValueChanged only
 * if the number changed and notice was wanted. Changing a limit or wholeNumbers passes the current
 * number through Set silently, so set the range first and the value last.
 */
using System.Numerics;

namespace SkyMech.Engine.UI;

/// <summary>A horizontal value slider: press anywhere on it or drag the knob; left / right (keys, D-pad, stick) step it while focused.</summary>
public class Slider : Selectable
{
    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Moved to the value; its parent (when not the slider itself) is the track the pointer maps onto.</summary>
    public RectTransform? handleRect;

    /// <summary>Change per arrow key; 0 means one for whole numbers, else a tenth of the range.</summary>
    public float keyboardStep;

    private float min;
    private float max = 1f;
    private float current;
    private bool whole;
    private UiEvent<float> changed;

    public Slider()
    {
        changed = new UiEvent<float>(this, nameof(onValueChanged));
    }

    public UiEvent<float> onValueChanged => changed;

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            // Refits the current value without an event. From the defaults, a minimum of 10 leaves
            // limits 10 and 1, so the value moves from 0 to 1 until maxValue follows.
            Set(current, false);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, false);
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, false);
        }
    }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => MathUtil.InverseLerp(min, max, current);
        set => Set(min + ((max - min) * MathUtil.Clamp01(value)), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override void Awake()
    {
        base.Awake();
        // Assigning fillRect or handleRect moves nothing by itself, so both are brought to the
        // value here.
        UpdateVisuals();
    }

    protected override void OnPointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);

    protected override void OnPointerDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    protected override void OnKeyboard()
    {
        if (!isFocused || !IsInteractable())
        {
            return;
        }

        float step = keyboardStep > 0f ? keyboardStep : whole ? 1f : (max - min) / 10f;
        var move = UiSystem.Current.move;
        if (move == NavigationMove.Left)
        {
            // The setter clamps, so a step at the end of the range changes nothing and raises no
            // event.
            value = current - step;
        }
        else if (move == NavigationMove.Right)
        {
            value = current + step;
        }
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        changed = changed.CloneFor(this);
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        // With a track starting at 100 and 200 wide, a pointer at 150 gives 0.25, or 2.5 on a
        // range of 0 to 10.
        var area = handleRect is not null && handleRect.transform.parent is { } p && p != transform ? p : transform;
        var track = RectTransform.ReferenceRectOf(area);
        float x = ToReference(screenPoint).X;
        float t = track.width <= 0f ? 0f : MathUtil.Clamp01((x - track.x) / track.width);
        value = min + ((max - min) * t);
    }

    private void Set(float v, bool notify)
    {
        // The limits may come in either order, and NaN becomes the lower one.
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        if (whole)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
            // Rounding can leave the range: with limits 0.5 and 3.5, a value of 3.5 rounds to 4
            // and is brought back to 3.
            v = Math.Clamp(v, MathF.Ceiling(lo), MathF.Floor(hi));
        }

        bool differs = !v.Equals(current);
        // Stored before the event, so a listener that reads value sees the new number.
        current = v;
        UpdateVisuals();
        if (differs && notify)
        {
            changed.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = fillRect.anchorMin with { X = 0f };
            fillRect.anchorMax = fillRect.anchorMax with { X = t };
        }

        if (handleRect is not null)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = t };
            handleRect.anchorMax = handleRect.anchorMax with { X = t };
        }
    }
}
