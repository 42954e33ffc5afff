using System.Numerics;
using SkyMech.Ads;
using SkyMech.Ads.Simulation;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.DesktopAds;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The ad layer's two persistent objects: the facade with the shipped configuration, and the consent
/// dialog on a canvas of its own above the game's dialogs. Both are built once per run and survive loads.
/// </summary>
public static class AdsPart
{
    public const string ConfigurationPath = "Ads/varnelads.json";
    public const string ConsentCanvasName = "Consent";
    public const string ConsentDialogName = "ConsentDialog";

    // Above the game's dialogs, below the host's pages and the loading overlay.

    /// <summary>
    /// Set by a run that goes straight to a screen or a level: the consent dialog does not come up by itself
    /// and the layer does not start; About still opens it. Nothing is stored, so the next run asks as usual.
    /// </summary>
    public static bool ConsentDeferred { get; set; }

    /// <summary>
    /// The consent dialog of this run, building the layer on the first call. <paramref name="startDeferred"/>
    /// false leaves a deferred layer for the caller to start (the sample panel has its own initialise button).
    /// </summary>
    public static GameObject? EnsureBuilt(bool startDeferred = true)
    {
        if (VarnelAds.Instance is null)
        {
            Build(startDeferred);
        }

        return EngineObject.FindObjectOfType<ConsentScript>(includeInactive: true)?.dialog;
    }

    private static void Build(bool startDeferred)
    {
        var config = VarnelAdsConfiguration.Parse(Resources.LoadText(ConfigurationPath));
        var facade = new GameObject(VarnelAds.gameObjectName).AddComponent<VarnelAds>();
        config.ApplyTo(facade);
        facade.gameObject.AddComponent<NetworkLayer>();
        ConfigureServer();
        if (SimulatedAdsSetting.Current.Enabled)
        {
            // Before consent starts the layer: set-up gives adapters only to networks with a plug-in.
            SimulatedAds.Install(facade, SimulatedAdView.Current, SimulatedAdsSetting.Current.ToOptions());
        }

        var canvas = Ui.Canvas(ConsentCanvasName, CanvasOrders.Consent);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var consent = canvas.gameObject.AddComponent<ConsentScript>();
        config.ApplyTo(consent);
        BuildDialog(canvas, consent);
        consent.enabled = !ConsentDeferred;
        if (ConsentDeferred && startDeferred && SimulatedAdsSetting.Current.Enabled)
        {
            // A developer watching the simulated ads on a chosen screen: the layer starts all the same, with the
            // stored answer, or without personalised ads when nobody has answered yet. Nothing is stored.
            facade.initialize(!ConsentScript.showConsent() && ConsentScript.getuserconsent());
        }
    }

    /// <summary>
    /// The mediation server from the environment: SKYMECH_ADS_SERVER (its base address, https or loopback
    /// http) and SKYMECH_ADS_KEY (the signing key; the development default when unset). Unset: no server.
    /// The cross promotion asks the same server's root. Safe to call again.
    /// </summary>
    public static void ConfigureServer()
    {
        var settings = MediationServerSettings.From(Environment.GetEnvironmentVariable("SKYMECH_ADS_SERVER"),
            Environment.GetEnvironmentVariable("SKYMECH_ADS_KEY"), out var problem);
        if (problem is not null)
        {
            Debug.LogWarning("Ads: mediation server not used: " + problem);
        }

        if (settings.IsConfigured && settings.BaseUrl.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            // From(...) admits plain http only to loopback.
            SkyMech.Engine.Net.WebRequest.AllowLoopbackHttp = true;
        }

        ServerConfig.Instance.Settings = settings;
        TamarCrossPromoSystem.CustomCrossPromo.ServerBase =
            settings.IsConfigured && Uri.TryCreate(settings.BaseUrl, UriKind.Absolute, out var address) ? address.GetLeftPart(UriPartial.Authority) : string.Empty;
    }

    private static void BuildDialog(Component canvas, ConsentScript consent)
    {
        var root = ShellStyle.Dialog(canvas, ConsentDialogName, new Vector2(700f, 440f), "consent.title");
        consent.dialog = root.gameObject;
        consent.bg = root.transform.Find("Panel")?.gameObject.GetComponent<Image>();

        var body = ShellStyle.Label(root, "Body", "consent.body", UiPlace.Center(600f, 150f, 0f, -20f), ShellStyle.BodySize);
        body.color = ShellStyle.Quiet;
        var ok = ShellStyle.Button(root, "Ok", "consent.ok", UiPlace.Center(280f, 64f, 0f, 108f), consent.Yes, KeyCode.Return, color: ShellStyle.Accent);
        consent.okButton = ok.targetGraphic as Image;
        var privacy = ShellStyle.Button(root, "Privacy", "consent.privacy", UiPlace.Center(280f, 54f, 0f, 174f), consent.openPrivacyPolicy, KeyCode.P, color: ShellStyle.Secondary, size: 24f);
        consent.privacyButton = privacy.targetGraphic as Image;

        // Escape closes a dialog reopened from About; a first-start dialog waits for an answer.
        root.gameObject.AddComponent<BackAction>().onBack = consent.Close;
    }
}
