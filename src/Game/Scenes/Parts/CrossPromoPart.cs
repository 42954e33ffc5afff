using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;
using TamarCrossPromoSystem;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The cross-promotion banner of the main menu: bottom right, above About, clear of every control. It stays
/// hidden until the server's first icon shows, so without a server nothing is there.
/// </summary>
public static class CrossPromoPart
{
    public const string Name = "CrossPromo";
    public const string OwnPackage = "com.varnel.skymech";

    public static CustomCrossPromo Build(RectTransform menu)
    {
        var root = Ui.Create(menu, Name, UiPlace.At(AnchorPreset.BottomRight, -40f, -100f, 160f, 184f));
        AdsPart.ConfigureServer();
        var frame = Ui.Create(root, "Frame", UiPlace.Fill());
        var back = Ui.Panel(frame, "Back", UiPlace.Fill(), new Color(0.02f, 0.04f, 0.08f, 0.6f));
        back.raycastTarget = false;
        back.cornerRadius = 12f;
        var caption = ShellStyle.Label(frame, "Caption", "menu.more", UiPlace.At(AnchorPreset.TopLeft, 0f, 6f, 160f, 30f), 20f, TextAlign.MiddleCenter, ShellStyle.AccentBright);
        caption.raycastTarget = false;

        var icon = Ui.Button(frame, "Icon", string.Empty, UiPlace.At(AnchorPreset.BottomLeft, 12f, -12f, 136f, 136f), null);
        var image = (Image)icon.targetGraphic!;
        image.color = Color.white;
        image.preserveAspect = true;

        var promo = root.gameObject.AddComponent<CustomCrossPromo>();
        promo.ApplicationPackage = OwnPackage;
        promo.is3DGame = true;
        promo.banner = image;
        promo.showWhenPromoting = frame.gameObject;
        icon.onClick.AddListener(promo.onClick);
        frame.gameObject.SetActive(false);
        return promo;
    }
}
