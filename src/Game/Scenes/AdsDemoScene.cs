using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.DesktopAds;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes;

/// <summary>
/// The ad layer's developer screen ("--open ads-demo"): the SDK's sample panel over the game's facade and
/// shipped placements, with the simulated network on so what it shows can be watched.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    /// <summary>The value of "--open" that starts here.</summary>
    public const string OpenName = "ads-demo";

    public static void Register() => SceneManager.Register(new SceneDefinition(Name, Build));

    public static void Build()
    {
        if (!SimulatedAdsSetting.Current.Enabled)
        {
            SimulatedAdsSetting.Current = SimulatedAdsSetting.Current with { Enabled = true };
        }

        // No health notice or menu comes first to apply the language: the placeholders read in the saved one.
        LocalizationManagers.GetInstance.setLang(SystemLanguage.Saved());

        // The panel's own consent toggle and initialise button start the layer, not the consent dialog.
        AdsPart.ConsentDeferred = true;
        AdsPart.EnsureBuilt(startDeferred: false);

        // A test screen is for reading the layer's lines, from the first press on.
        VALogManager.Instance.EnableLog(true);
        var canvas = Ui.Canvas("Canvas", CanvasOrders.Screen);
        SamplePanel.Build(canvas, name => LocalizationManagers.GetInstance.GetValue("ads.demo." + name));
        new GameObject("BackRouter").AddComponent<BackRouter>();
    }
}
