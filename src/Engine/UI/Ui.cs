/*
 * Builds ready-wired UI objects for scene code: each widget builder creates a placed child through
 * Create, adds its graphics and child parts, then adds the widget component and connects them.
 * Activation is deferred while this happens, because Awake in the widgets reads references such as
 * targetGraphic that must already be set. Initial values are applied before the caller's listener
 * is attached, so building a control does not report a change. Sizes of inner parts derive from
 * the height in the UiPlace, and several builders fall back to a fixed height when that is not
 * positive.
 */
using System.Numerics;
using CanvasComponent = SkyMech.Engine.UI.Canvas;

namespace SkyMech.Engine.UI;

/// <summary>
/// One-line builders for scene code. Each makes a named child object with a <see cref="RectTransform"/>
/// placed by a <see cref="UiPlace"/> and the widget's parts, and defers Awake until the parts are wired.
/// The static colours are the house style; change them before building to restyle.
/// </summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.13f, 0.88f);
    public static readonly Color ButtonColor = new(0.17f, 0.23f, 0.33f, 0.95f);
    public static readonly Color AccentColor = new(0.27f, 0.62f, 1f, 1f);
    public static readonly Color TrackColor = new(0.05f, 0.06f, 0.09f, 0.85f);
    public static readonly Color TextColor = Color.white;
    public static readonly float FontSize = 24f;
    public static readonly float CornerRadius = 8f;

    /// <summary>A root object with a full-window canvas.</summary>
    public static CanvasComponent Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        // The scope lasts until the method returns, so sortingOrder is set before activation is
        // released.
        using (Runtime.Current.DeferActivation())
        {
            var go = new GameObject(name);
            go.AddComponent<RectTransform>().SetAnchors(AnchorPreset.StretchAll);
            var canvas = go.AddComponent<CanvasComponent>();
            canvas.sortingOrder = sortingOrder;
            return canvas;
        }
    }

    /// <summary>An empty placed object, for grouping.</summary>
    public static RectTransform Create(Component parent, string name, UiPlace place)
    {
        // Opens no deferral of its own; a builder that adds a component needing setup must call
        // this inside its own scope. The RectTransform goes on first so that the place can be
        // applied.
        var go = new GameObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(place);
        return rt;
    }

    /// <summary>
    /// Size comes before position here, while UiPlace takes position first; both are Vector2, so
    /// the compiler will not catch a swap.
    /// </summary>
    public static Image Panel(Component parent, string name, AnchorPreset anchor, Vector2 size, Color color, Vector2 position = default) =>
        Panel(parent, name, new UiPlace(anchor, position, size), color);

    public static Image Panel(Component parent, string name, UiPlace place, Color color) => Image(parent, name, place, color);

    public static Image Image(Component parent, string name, UiPlace place, Color color, Texture2D? sprite = null)
    {
        using (Runtime.Current.DeferActivation())
        {
            var image = Create(parent, name, place).gameObject.AddComponent<Image>();
            image.color = color;
            image.sprite = sprite;
            return image;
        }
    }

    /// <summary>A text label (not a raycast target). A font size of 0 uses <see cref="FontSize"/>.</summary>
    public static Text Label(Component parent, string name, string text, UiPlace place, float fontSize = 0f, TextAlign alignment = TextAlign.MiddleCenter, Color? color = null)
    {
        using (Runtime.Current.DeferActivation())
        {
            var label = Create(parent, name, place).gameObject.AddComponent<Text>();
            label.text = text;
            // Zero and negative sizes both select the default.
            label.fontSize = fontSize > 0f ? fontSize : FontSize;
            label.alignment = alignment;
            label.color = color ?? TextColor;
            return label;
        }
    }

    /// <summary>
    /// A rounded button with a centred "Label" child. A null <paramref name="keyHint"/> shows the hotkey's
    /// name in the corner; an empty one shows nothing.
    /// </summary>
    public static Button Button(Component parent, string name, string text, UiPlace place, Action? onClick = null, KeyCode hotkey = KeyCode.None, string? keyHint = null)
    {
        using (Runtime.Current.DeferActivation())
        {
            var rt = Create(parent, name, place);
            var background = rt.gameObject.AddComponent<Image>();
            background.color = ButtonColor;
            background.cornerRadius = CornerRadius;
            var button = rt.gameObject.AddComponent<Button>();
            // Set explicitly before Awake, which looks for a graphic on the same object only when
            // none is assigned.
            button.targetGraphic = background;
            button.hotkey = hotkey;
            // Only null falls back to the key's name, so an empty string from the caller survives
            // and hides the hint.
            button.keyHint = keyHint ?? (hotkey == KeyCode.None ? string.Empty : KeyName(hotkey));
            if (onClick is not null)
            {
                button.onClick.AddListener(onClick);
            }

            // Text takes at most half the button's height: 40 gives 20, while 60 would give 30 and
            // is held to 24. A height that is not positive, as a stretched place may have, uses
            // the full default.
            float size = place.size.Y > 0f ? MathF.Min(FontSize, place.size.Y * 0.5f) : FontSize;
            // Text turns its raycastTarget off, so a press on the caption reaches the button's
            // background.
            Label(rt, "Label", text, UiPlace.Fill(6f), size);
            return button;
        }
    }

    /// <summary>A slider with a "Fill" bar and a round "Handle" child.</summary>
    public static Slider Slider(Component parent, string name, UiPlace place, float min = 0f, float max = 1f, float value = 0f, Action<float>? onValueChanged = null, bool wholeNumbers = false)
    {
        using (Runtime.Current.DeferActivation())
        {
            var rt = Create(parent, name, place);
            // Both the bar's rounding and the handle follow this height: at 24 the bar's corner
            // radius is 12 and the handle is 31.2 across.
            float h = place.size.Y > 0f ? place.size.Y : 24f;
            var track = rt.gameObject.AddComponent<Image>();
            track.color = TrackColor;
            track.cornerRadius = h / 2f;

            var fill = Panel(rt, "Fill", UiPlace.Fill(), AccentColor);
            fill.raycastTarget = false;
            fill.cornerRadius = h / 2f;
            // The pivot sits at the left edge, the end that stays fixed while Slider moves the
            // right anchor.
            fill.rectTransform!.pivot = new Vector2(0f, 0.5f);

            var handle = Panel(rt, "Handle", UiPlace.Center(h * 1.3f, h * 1.3f), Color.white);
            handle.cornerRadius = h;

            var slider = rt.gameObject.AddComponent<Slider>();
            // The handle takes the state tint. Left unset, Awake would pick the track image on the
            // slider's own object instead.
            slider.targetGraphic = handle;
            slider.fillRect = fill.rectTransform;
            // The handle's parent is the slider itself, so the pointer is mapped onto the slider's
            // full rectangle.
            slider.handleRect = handle.rectTransform;
            // The range must precede the value, since each setter clamps at once. For 10 to 20
            // with value 15, the current number goes 0, 1, 10 and then 15; setting 15 first would
            // cut it to 1 and end at 10.
            slider.minValue = min;
            slider.maxValue = max;
            slider.wholeNumbers = wholeNumbers;
            slider.SetValueWithoutNotify(value);
            if (onValueChanged is not null)
            {
                slider.onValueChanged.AddListener(onValueChanged);
            }

            return slider;
        }
    }

    /// <summary>A check box ("Box" with a "Checkmark") and a "Label" to its right; the whole row is clickable.</summary>
    public static Toggle Toggle(Component parent, string name, string label, UiPlace place, bool isOn = false, Action<bool>? onValueChanged = null)
    {
        using (Runtime.Current.DeferActivation())
        {
            var rt = Create(parent, name, place);
            float h = place.size.Y > 0f ? place.size.Y : 32f;
            // This clear image gives the row a surface for the pointer, as the label is not a
            // raycast target.
            rt.gameObject.AddComponent<Image>().color = Color.clear;

            var box = Panel(rt, "Box", UiPlace.At(AnchorPreset.Left, 0f, 0f, h, h), ButtonColor);
            box.cornerRadius = h * 0.2f;
            var check = Panel(box, "Checkmark", UiPlace.Fill(h * 0.22f), AccentColor);
            check.raycastTarget = false;
            check.cornerRadius = h * 0.1f;

            // For a stretched label the size is relative to the row. At height 32 the gap is 42:
            // the label is 42 narrower and shifted 21 right, so its left edge clears the box by 10
            // and its right edge stays at the row's end.
            float gap = h + 10f;
            Label(rt, "Label", label, new UiPlace(AnchorPreset.StretchAll, new Vector2(gap / 2f, 0f), new Vector2(-gap, 0f)), MathF.Min(FontSize, h * 0.7f), TextAlign.MiddleLeft);

            var toggle = rt.gameObject.AddComponent<Toggle>();
            // Tints the visible box; the default lookup would find the row's clear image.
            toggle.targetGraphic = box;
            toggle.graphic = check;
            // Follows the graphic assignment so that the checkmark's visibility matches the
            // starting state.
            toggle.SetIsOnWithoutNotify(isOn);
            if (onValueChanged is not null)
            {
                toggle.onValueChanged.AddListener(onValueChanged);
            }

            return toggle;
        }
    }

    /// <summary>A dropdown box with a "Label" caption; its list opens as "{name} List" with rows "Items/Item N".</summary>
    public static Dropdown Dropdown(Component parent, string name, UiPlace place, IEnumerable<string> options, int value = 0, Action<int>? onValueChanged = null)
    {
        using (Runtime.Current.DeferActivation())
        {
            var rt = Create(parent, name, place);
            float h = place.size.Y > 0f ? place.size.Y : 40f;
            var background = rt.gameObject.AddComponent<Image>();
            background.color = ButtonColor;
            background.cornerRadius = CornerRadius;

            // Room kept on the right for the arrow. At height 40 it is 36, so the caption gets
            // offset -12 and size -48, which leaves 12 free on the left and 36 on the right.
            float arrowSpace = h * 0.9f;
            var caption = Label(rt, "Label", string.Empty, new UiPlace(AnchorPreset.StretchAll, new Vector2(6f - (arrowSpace / 2f), 0f), new Vector2(-12f - arrowSpace, 0f)), MathF.Min(FontSize, h * 0.5f), TextAlign.MiddleLeft);

            var dropdown = rt.gameObject.AddComponent<Dropdown>();
            dropdown.targetGraphic = background;
            dropdown.captionText = caption;
            // The options are filled in before the value that selects among them.
            dropdown.options.AddRange(options);
            dropdown.SetValueWithoutNotify(value);
            if (onValueChanged is not null)
            {
                dropdown.onValueChanged.AddListener(onValueChanged);
            }

            return dropdown;
        }
    }

    /// <summary>A round stick base with a "Knob" child.</summary>
    public static Joystick Joystick(Component parent, string name, UiPlace place, string horizontalAxis = "Horizontal", string verticalAxis = "Vertical") =>
        Joystick<Joystick>(parent, name, place, horizontalAxis, verticalAxis);

    /// <summary>The same stick with a joystick of the caller's own kind (one that adds to the release, say).</summary>
    public static T Joystick<T>(Component parent, string name, UiPlace place, string horizontalAxis = "Horizontal", string verticalAxis = "Vertical")
        where T : Joystick, new()
    {
        // The generic form does the work for both overloads; T only changes which component is
        // added, so a subclass gets the same parts and wiring.
        using (Runtime.Current.DeferActivation())
        {
            var rt = Create(parent, name, place);
            var area = rt.gameObject.AddComponent<Image>();
            area.color = new Color(1f, 1f, 1f, 0.14f);
            area.cornerRadius = MathF.Max(place.size.X, place.size.Y);

            // The knob is 0.45 of the shorter side, so a 200 by 160 place gives 72. There is no
            // fallback size here, so the place needs a positive width and height.
            float knobSize = MathF.Min(place.size.X, place.size.Y) * 0.45f;
            var knob = Panel(rt, "Knob", UiPlace.Center(knobSize, knobSize), new Color(1f, 1f, 1f, 0.55f));
            knob.raycastTarget = false;
            knob.cornerRadius = knobSize;

            var stick = rt.gameObject.AddComponent<T>();
            stick.targetGraphic = area;
            stick.knob = knob.rectTransform;
            stick.horizontalAxis = horizontalAxis;
            stick.verticalAxis = verticalAxis;
            return stick;
        }
    }

    /// <summary>An invisible drag area.</summary>
    public static TouchPad TouchPad(Component parent, string name, UiPlace place, string horizontalAxis = "Horizontal_Touch", float sensitivity = 0.1f)
    {
        using (Runtime.Current.DeferActivation())
        {
            var rt = Create(parent, name, place);
            // Nothing is drawn, but the pad needs a graphic for the pointer to hit. TouchPad uses
            // no transition, so its state tint stays white.
            rt.gameObject.AddComponent<Image>().color = Color.clear;
            var pad = rt.gameObject.AddComponent<TouchPad>();
            // Only the horizontal axis is set; verticalAxis stays empty, so vertical movement is
            // written to no axis until the caller names one.
            pad.horizontalAxis = horizontalAxis;
            pad.sensitivity = sensitivity;
            return pad;
        }
    }

    /// <summary>The short name a key hint shows for a key.</summary>
    public static string KeyName(KeyCode key) => InputDevices.Name(key);
}
