using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.HostBridge;

/// <summary>Building blocks of the host's panels: a dimmed full-window blocker, a centred window, localised labels.</summary>
internal static class HostUi
{
    public const float TitleSize = TypeScale.Title;
    public const float BodySize = TypeScale.Body;
    public const float ButtonTextSize = TypeScale.Button;

    public static readonly Color Dim = Palette.Dim;
    public static readonly Color WindowColor = Palette.Panel;
    public static readonly Color Danger = Palette.Danger;
    public static readonly Color DangerFocus = Palette.DangerFocus;
    public static readonly Color Success = Palette.SuccessText;

    /// <summary>A panel over the whole window that catches the pointer, so nothing below is clicked by mistake.</summary>
    public static Image Blocker(Component parent, string name)
    {
        var blocker = Ui.Panel(parent, name, UiPlace.Fill(), Dim);
        blocker.raycastTarget = true;
        return blocker;
    }

    public static Image Window(Component parent, float width, float height)
    {
        var window = Ui.Panel(parent, "Window", UiPlace.Center(width, height), WindowColor);
        window.cornerRadius = 18f;
        return window;
    }

    public static Text Label(Component parent, string name, string key, UiPlace place, float size, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var label = Ui.Label(parent, name, string.Empty, place, size, align, color);
        label.gameObject.AddComponent<LocalizationText>().key = key;
        return label;
    }

    public static Text FormatLabel(Component parent, string name, string key, Func<int> argument, UiPlace place, float size, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var label = Ui.Label(parent, name, string.Empty, place, size, align, color);
        var format = label.gameObject.AddComponent<LocalizationFormatText>();
        format.key = key;
        format.numberSource = argument;
        return label;
    }

    /// <summary>A button whose caption follows the language; <paramref name="keyHint"/> names the key that works it.</summary>
    public static Button Button(Component parent, string name, string key, UiPlace place, Action? onClick = null, string keyHint = "")
    {
        var button = Ui.Button(parent, name, string.Empty, place, onClick, KeyCode.None, keyHint);
        var caption = button.transform.Find("Label")!.gameObject;
        caption.GetComponent<Text>()!.fontSize = ButtonTextSize;
        caption.AddComponent<LocalizationText>().key = key;
        if (button.targetGraphic is Image background)
        {
            background.cornerRadius = 12f;
        }

        return button;
    }

    /// <summary>A countdown dial: a square track that fills clockwise from the top around a hole with the seconds in it.</summary>
    public static (Image fill, Text seconds) Dial(Component parent, UiPlace place, float inset, float fontSize)
    {
        var dial = Ui.Panel(parent, "Dial", place, Ui.TrackColor);
        dial.raycastTarget = false;
        var fill = Ui.Panel(dial, "Fill", UiPlace.Fill(), Ui.AccentColor);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = (int)Origin360.Top;
        var hole = Ui.Panel(dial, "Hole", UiPlace.Fill(inset), WindowColor);
        hole.raycastTarget = false;
        hole.cornerRadius = 10f;
        var seconds = Ui.Label(hole, "Seconds", "0", UiPlace.Fill(), fontSize);
        return (fill, seconds);
    }

    /// <summary>Makes Escape (through the scene's back router) run <paramref name="onBack"/> while the panel is shown.</summary>
    public static void OnEscape(GameObject panel, Action onBack) => panel.AddComponent<BackAction>().onBack = onBack;
}
