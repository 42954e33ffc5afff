/*
 * Builds the widgets the selection screens have in common on top of the engine's Ui helpers. Text
 * is created empty and gets its words from a LocalizationText component attached by Localize, so
 * callers pass keys and not wording. Coins and padlocks are put together from rounded images sized
 * in proportion to the place given. Nothing is kept between calls: each builder adds objects or
 * components under what it is given and returns the part the caller goes on to use.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>Builders shared by the selection screens: localised labels and buttons, dialogs, coin and padlock glyphs.</summary>
internal static class ProgressionUi
{
    public static Text Label(Component parent, string name, string key, UiPlace place, float size, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var text = Ui.Label(parent, name, string.Empty, place, size, align, color);
        Localize(text, key);
        return text;
    }

    /// <summary>
    /// The caption is found by the child name "Label"; without that child the button is still
    /// returned, but gets no font size and no localised text. A fontSize of 0 keeps the size
    /// Ui.Button chose, and color applies only if the target graphic is an Image.
    /// </summary>
    public static Button Button(Component parent, string name, string key, UiPlace place, Action? onClick, KeyCode hotkey = KeyCode.None, string? keyHint = null, Color? color = null, float fontSize = 0f)
    {
        var button = Ui.Button(parent, name, string.Empty, place, onClick, hotkey, keyHint);
        if (button.transform.Find("Label")?.GetComponent<Text>() is { } label)
        {
            if (fontSize > 0f)
            {
                label.fontSize = fontSize;
            }

            Localize(label, key);
        }

        if (color is { } c && button.targetGraphic is Image image)
        {
            image.color = c;
        }

        return button;
    }

    /// <summary>A rounded clickable surface with no label of its own, for cards that lay out their own face.</summary>
    public static Button Surface(Component parent, string name, UiPlace place, Color color, Action onClick)
    {
        var image = Ui.Image(parent, name, place, color);
        image.cornerRadius = 14f;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Each call adds another component, so call it once per text. To change the wording later, set
    /// key on the returned component.
    /// </summary>
    public static LocalizationText Localize(Text text, string key)
    {
        var loc = text.gameObject.AddComponent<LocalizationText>();
        loc.key = key;
        return loc;
    }

    /// <summary>A full-window dimmer that catches the pointer, so a dialog is modal.</summary>
    public static Image Blocker(Component parent) => Ui.Panel(parent, "Blocker", UiPlace.Fill(), ProgressionStyle.Blocker);

    /// <summary>A dialog root (full window, modal) with a centred panel; returns the panel.</summary>
    public static Image Dialog(Component parent, string name, float width, float height, out GameObject root)
    {
        // Hide or show the dialog through root, not the returned panel: hiding the panel alone
        // would leave the blocker catching the pointer.
        var rt = Ui.Create(parent, name, UiPlace.Fill());
        root = rt.gameObject;
        Blocker(rt);
        // The frame is 4 units larger than the panel and shares its centre, so a 2-unit edge shows
        // on every side; its corner radius is 2 larger as well (20 against 18), which keeps the
        // edge even round the corners.
        var edge = Ui.Panel(rt, "Frame", UiPlace.Center(width + 4f, height + 4f), ProgressionStyle.PanelEdge);
        edge.cornerRadius = 20f;
        edge.raycastTarget = false;
        var panel = Ui.Panel(rt, "Panel", UiPlace.Center(width, height), ProgressionStyle.Panel);
        panel.cornerRadius = 18f;
        return panel;
    }

    public static BackAction Back(GameObject root, Action onBack)
    {
        var back = root.AddComponent<BackAction>();
        back.onBack = onBack;
        return back;
    }

    /// <summary>A gold coin: a rim and a lighter face.</summary>
    public static Image Coin(Component parent, string name, UiPlace place)
    {
        var rim = Ui.Image(parent, name, place, ProgressionStyle.GoldDark);
        rim.raycastTarget = false;
        rim.cornerRadius = 999f;
        // The rim is 12% of the coin's width but at least 2 units: 4.8 on a 40-unit coin, and the
        // minimum takes over below about 17 units.
        var face = Ui.Image(rim, "Face", UiPlace.Fill(MathF.Max(2f, place.size.X * 0.12f)), ProgressionStyle.Gold);
        face.raycastTarget = false;
        face.cornerRadius = 999f;
        return rim;
    }

    /// <summary>A padlock drawn from rounded bars: the shackle's two sides and top over a body with a keyhole.</summary>
    public static RectTransform Padlock(Component parent, string name, UiPlace place)
    {
        var rt = Ui.Create(parent, name, place);
        float w = place.size.X;
        float h = place.size.Y;
        // Every part scales with the place. For 50 by 60, bar is 7, shackleW 32 and left 9, so the
        // right side starts at 34 and ends at 41, leaving 9 on both sides.
        float bar = MathF.Max(3f, w * 0.14f);
        float shackleW = w * 0.64f;
        float shackleH = h * 0.5f;
        float left = (w - shackleW) / 2f;
        Glyph(rt, "ShackleLeft", UiPlace.Box(left, 0f, bar, shackleH), ProgressionStyle.Steel, bar / 2f);
        Glyph(rt, "ShackleRight", UiPlace.Box(left + shackleW - bar, 0f, bar, shackleH), ProgressionStyle.Steel, bar / 2f);
        Glyph(rt, "ShackleTop", UiPlace.Box(left, 0f, shackleW, bar), ProgressionStyle.Steel, bar / 2f);
        // The body starts at 42% of the height while the shackle reaches down to 50%, so the two
        // overlap and no gap shows between them.
        Glyph(rt, "Body", UiPlace.Box(0f, h * 0.42f, w, h * 0.58f), ProgressionStyle.Gold, w * 0.14f);
        float hole = w * 0.18f;
        Glyph(rt, "Keyhole", UiPlace.Box((w - hole) / 2f, h * 0.58f, hole, h * 0.24f), ProgressionStyle.GoldDark, hole / 2f);
        return rt;
    }

    /// <summary>A coin and a number: the coin counter of a screen's top bar; returns the number label.</summary>
    public static Text CoinCounter(Component parent, UiPlace place)
    {
        var box = Ui.Panel(parent, "Coins", place, ProgressionStyle.Track);
        box.cornerRadius = place.size.Y / 2f;
        box.raycastTarget = false;
        // Leaves 8 units above and below the coin: a counter 56 high gets a 40-unit icon.
        float icon = place.size.Y - 16f;
        Coin(box, "Icon", UiPlace.At(AnchorPreset.Left, 10f, 0f, icon, icon));
        var caption = Label(box, "Caption", "coins", UiPlace.At(AnchorPreset.Left, icon + 18f, 0f, 80f, place.size.Y), ProgressionStyle.SmallSize, TextAlign.MiddleLeft, ProgressionStyle.Muted);
        caption.wrap = false;
        // The width is what remains after the icon and 110 units for caption and margins, so a
        // counter 56 high must be wider than 150 to leave room for the number.
        var value = Ui.Label(box, "Value", "0", UiPlace.At(AnchorPreset.Right, -16f, 0f, place.size.X - icon - 110f, place.size.Y), 30f, TextAlign.MiddleRight, ProgressionStyle.Gold);
        return value;
    }

    /// <summary>
    /// Pointer hits are off so that a decorative shape does not take a press from the surface under
    /// it.
    /// </summary>
    private static void Glyph(Component parent, string name, UiPlace place, Color color, float radius)
    {
        var image = Ui.Image(parent, name, place, color);
        image.cornerRadius = radius;
        image.raycastTarget = false;
    }
}
