using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>The look of the shell's screens and dialogs, and builders for their recurring pieces.</summary>
public static class ShellStyle
{
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color AccentBright = Palette.AccentBright;
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Panel = Palette.Panel;
    public static readonly Color PanelEdge = Palette.PanelEdge;
    public static readonly Color Dim = Palette.Dim;
    public static readonly Color Secondary = Palette.Secondary;
    public static readonly Color Quiet = Palette.Quiet;
    public static readonly Color LoadingBackground = Palette.LoadingBackground;

    public const float TitleSize = TypeScale.Title;
    public const float BodySize = TypeScale.Body;
    public const float ButtonSize = TypeScale.Button;

    /// <summary>Makes the label follow the string table.</summary>
    public static Text Localize(Text label, string key)
    {
        label.gameObject.AddComponent<LocalizationText>().key = key;
        return label;
    }

    public static Text Label(Component parent, string name, string key, UiPlace place, float size, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var label = Ui.Label(parent, name, string.Empty, place, size, align, color);
        return Localize(label, key);
    }

    /// <summary>A rounded button whose caption comes from the string table.</summary>
    public static Button Button(Component parent, string name, string key, UiPlace place, Action? onClick, KeyCode hotkey = KeyCode.None, string? keyHint = null, Color? color = null, float size = ButtonSize)
    {
        var button = Ui.Button(parent, name, string.Empty, place, onClick, hotkey, keyHint);
        var label = Caption(button);
        label.fontSize = size;
        Localize(label, key);
        if (color is { } c && button.targetGraphic is { } g)
        {
            g.color = c;
        }

        return button;
    }

    public static Text Caption(Button button) => button.transform.Find("Label")!.gameObject.GetComponent<Text>()!;

    /// <summary>
    /// A dialog on the dialogs canvas: a full-screen dim that takes the pointer (and holds back the
    /// hotkeys of what is below), a framed panel and a title. Built inactive; controls go straight under
    /// the returned root, placed from the centre of the screen.
    /// </summary>
    public static RectTransform Dialog(Component canvas, string name, Vector2 panelSize, string titleKey)
    {
        using (Runtime.Current.DeferActivation())
        {
            var root = Ui.Image(canvas, name, UiPlace.Fill(), Dim).rectTransform!;
            root.gameObject.SetActive(false);
            var edge = Ui.Panel(root, "Frame", UiPlace.Center(panelSize.X + 4f, panelSize.Y + 4f), PanelEdge);
            edge.cornerRadius = 18f;
            edge.raycastTarget = false;
            var panel = Ui.Panel(root, "Panel", UiPlace.Center(panelSize.X, panelSize.Y), Panel);
            panel.cornerRadius = 16f;
            var title = Label(root, "Title", titleKey, UiPlace.Center(panelSize.X - 60f, 64f, 0f, (-panelSize.Y / 2f) + 52f), TitleSize);
            title.shadowColor = new Color(0f, 0f, 0f, 0.5f);
            var rule = Ui.Panel(root, "Rule", UiPlace.Center(panelSize.X - 120f, 2f, 0f, (-panelSize.Y / 2f) + 92f), PanelEdge);
            rule.raycastTarget = false;
            return root;
        }
    }

    /// <summary>
    /// The loading screen: the title, "loading" and a bar. The intro's loading picture and the overlay
    /// that fades over the freshly built game scene are the same screen, so one hands over to the other.
    /// </summary>
    public static (Image layer, LoadingBar bar) LoadingScreen(Component parent, string name)
    {
        using (Runtime.Current.DeferActivation())
        {
            var layer = Ui.Image(parent, name, UiPlace.Fill(), LoadingBackground);
            layer.raycastTarget = false;
            var title = Label(layer, "Title", "app.title", UiPlace.Center(900f, 80f, 0f, -70f), 56f, TextAlign.MiddleCenter, Color.white);
            title.shadowColor = new Color(0f, 0.3f, 0.8f, 0.5f);
            Label(layer, "Text", "loading.text", UiPlace.Center(600f, 36f, 0f, 20f), BodySize, TextAlign.MiddleCenter, Quiet);

            var track = Ui.Panel(layer, "Track", UiPlace.Center(520f, 14f, 0f, 70f), new Color(1f, 1f, 1f, 0.12f));
            track.cornerRadius = 7f;
            track.raycastTarget = false;
            var fill = Ui.Panel(track, "Fill", UiPlace.Fill(), Accent);
            fill.cornerRadius = 7f;
            fill.raycastTarget = false;
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0f;
            var percent = Ui.Label(layer, "Percent", "0%", UiPlace.Center(200f, 28f, 0f, 102f), 20f, TextAlign.MiddleCenter, Quiet);

            var bar = layer.gameObject.AddComponent<LoadingBar>();
            bar.fill = fill;
            bar.percent = percent;
            return (layer, bar);
        }
    }
}
