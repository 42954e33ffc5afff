using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>The "progress will not be saved" banner along the bottom edge of every screen of the game scene, clear of the menu's buttons and dialogs.</summary>
public static class SaveNoticePart
{
    public const string Name = "SaveNotice";

    private static readonly Color Warning = new(0.55f, 0.16f, 0.12f, 0.94f);

    public static SaveNotice Build()
    {
        var canvas = Ui.Canvas("Notices", CanvasOrders.SaveNotice);
        var notice = new GameObject(Name).AddComponent<SaveNotice>();
        using (Runtime.Current.DeferActivation())
        {
            var banner = Ui.Button(canvas, Name, string.Empty, UiPlace.At(AnchorPreset.Bottom, 0f, -8f, 700f, 44f), notice.Dismiss);
            banner.gameObject.SetActive(false);
            if (banner.targetGraphic is Image background)
            {
                background.color = Warning;
                background.cornerRadius = 14f;
            }

            var caption = ShellStyle.Caption(banner);
            caption.fontSize = 22f;
            caption.color = Color.white;
            ShellStyle.Localize(caption, "prefs.unsaved");
            notice.banner = banner.gameObject;
        }

        return notice;
    }
}
