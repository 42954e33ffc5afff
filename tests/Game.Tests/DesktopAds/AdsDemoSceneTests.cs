/*
 * Takes the ads demo panel from its Initialize button to a shown interstitial, through the
 * controls a user would press. The one test loads the scene with consent unanswered, starts the ad
 * layer, picks a placement, waits for its ad to load and then reads the screen and the log.
 * Network reachability is static state, so the constructor replaces it and Dispose puts the
 * earlier provider back.
 */
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.DesktopAds;
using SkyMech.Game.Scenes;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.DesktopAds;

public sealed class AdsDemoSceneTests : IDisposable
{
    private const string Controls = "Canvas/SampleNew/Controls/";
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor body replaces the
    /// provider.
    /// </summary>
    private readonly INetworkReachabilityProvider previousReachability = Application.ReachabilityProvider;

    public AdsDemoSceneTests() =>
        Application.ReachabilityProvider = new FixedReachabilityProvider(NetworkReachability.ReachableViaLocalAreaNetwork);

    public void Dispose() => Application.ReachabilityProvider = previousReachability;

    [Fact]
    public void The_panel_initialises_the_game_layer_and_shows_a_chosen_placement_from_the_simulated_network()
    {
        using var host = new GameHost(consentAnswered: false);
        // English is chosen before the scene loads, because the ad's title is compared with
        // "Advert" further down.
        PlayerPrefs.SetString(PrefKeys.Lang, "en");
        AdsDemoScene.Register();
        host.LoadScene(AdsDemoScene.Name);
        host.Step(30);
        var ads = VarnelAds.Instance!;
        Assert.False(ads.initCalled, "the panel's own button starts the layer");
        Assert.False(host.IsActive("Consent/ConsentDialog"));

        host.ClickControl(Controls + "Initialize");
        Assert.True(host.RunUntil(() => ads.initialized && ads.getFromAdNetworkList(AdNetworkType.VARNELADS) is { isInitialized: true }, 120));
        host.ClickControl(Controls + "Placement");
        // Item 3 selects the placement with index 3, the one whose interstitial is awaited below.
        host.ClickControl("Placement List/Items/Item 3");
        Assert.Equal("OnPause", host.ReadLabel(Controls + "Placement"));
        Assert.Equal("AdNetworks: \nVARNELADS\n", host.ReadLabel("Canvas/SampleNew/Networks/Text"));

        var view = SimulatedAdView.Current;
        Assert.True(host.RunUntil(() => ads.IsInterstitialAvailable(3), 120), "the house interstitial loaded");
        host.ClickControl(Controls + "Show");
        host.Step(3);

        Assert.True(view.IsFullScreenShowing);
        Assert.Equal("Advert", host.ReadLabel("SimulatedAds/FullScreen/Window/Title"));
        var lines = host.Log.Entries.Select(e => e.Message).ToList();
        // The lines are compared as whole messages, so the trailing spaces in two of them count.
        Assert.Contains("Varnel_Mediation: Sample: userConsent toggle value is True", lines);
        Assert.Contains("Varnel_Mediation: Sample: onVarnelAdsInitialization called ", lines);
        Assert.Contains("Varnel_Mediation: showAd called ", lines);
        Assert.Contains("Varnel_Mediation: Sample: onInterstitialAdShown called", lines);
    }
}
