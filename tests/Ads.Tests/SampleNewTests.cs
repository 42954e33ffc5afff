/*
 * Drives the sample panel as a user would, by clicking controls found by path, and checks the
 * effect on the facade, the labels and the log. Build switches logging on, creates the panel and
 * steps once; it must run inside an AdsHost, which supplies the facade and the log. Pick chooses a
 * dropdown entry, and SampleLines reduces the log to the panel's own messages. The tests cover a
 * full interstitial and rewarded session, the pair of queue toggles, and the banner kind.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using static SkyMech.Ads.AdNetworkType;

namespace SkyMech.Ads.Tests;

public sealed class SampleNewTests
{
    private const string Controls = "Canvas/SampleNew/Controls/";

    private static SampleNew Build(AdsHost ads)
    {
        // Logging is turned on before the panel exists, since the tests read what the panel writes
        // from its first message on.
        VALogManager.Instance.EnableLog(true);
        var sample = SamplePanel.Build(Ui.Canvas());
        ads.Host.Step();
        return sample;
    }

    /// <summary>
    /// Keeps entries with the "Sample: " mark and those ending in "Ad called ". The trailing space
    /// is part of the logged text, and without it the show and request lines would be lost.
    /// </summary>
    private static List<string> SampleLines(AdsHost ads) => ads.Log.Entries
        .Select(e => e.Message)
        .Where(m => m.Contains("Sample: ", StringComparison.Ordinal) || m.EndsWith("Ad called ", StringComparison.Ordinal))
        .ToList();

    /// <summary>
    /// The first click opens the dropdown, which creates the list that the second click needs. The
    /// list is found under its own root, so its path does not start with Controls. Items count from
    /// 0.
    /// </summary>
    private static void Pick(AdsHost ads, string dropdown, int item)
    {
        ads.Host.ClickControl(Controls + dropdown);
        ads.Host.ClickControl(dropdown + " List/Items/Item " + item);
    }

    [Fact]
    public void Initialise_then_a_chosen_placement_shows_its_network_and_every_step_is_logged()
    {
        using var ads = new AdsHost(
            AdsHost.Scene(SceneTypes.MainMenu, [ADMOBINTERSTITIAL]),
            AdsHost.Scene(SceneTypes.OnPause, [APPLOVININTERSTITIAL, EMPTY], rewarded: [ADMOBREWARDEDVIDEO]));
        ads.Register(ADMOBINTERSTITIAL, "A");
        ads.Register(APPLOVININTERSTITIAL, "L");
        ads.Register(ADMOBREWARDEDVIDEO, "R");
        var sample = Build(ads);
        // Placements are filled in by initialisation, so the dropdown starts without options.
        Assert.Empty(sample.sceneDropdown!.options);

        // The consent toggle starts on, so one click turns it off. It has to come before
        // Initialize, which passes the value on.
        ads.Host.ClickControl(Controls + "Consent");
        ads.Host.ClickControl(Controls + "Initialize");
        Assert.True(ads.Host.RunUntil(() => ads.Ads.initialized, 10));
        ads.ShowWithoutLoads();
        Assert.False(ads.Ads.userConsent);
        Assert.Equal(["MainMenu", "OnPause"], sample.sceneDropdown.options);
        // The first placement is selected without a click, and its networks are listed one per
        // line.
        Assert.Equal("AdNetworks: \nADMOBINTERSTITIAL\n", ads.Host.ReadLabel("Canvas/SampleNew/Networks/Text"));

        Pick(ads, "Placement", 1);
        // EMPTY is listed like any other entry even though no adapter stands behind it.
        Assert.Equal("AdNetworks: \nAPPLOVININTERSTITIAL\nEMPTY\n", ads.Host.ReadLabel("Canvas/SampleNew/Networks/Text"));
        ads.Host.ClickControl(Controls + "Show");
        Assert.Contains("L.show", ads.Calls);
        // Shows that the chosen placement decides: A belongs to the first one and must stay
        // silent.
        Assert.DoesNotContain("A.show", ads.Calls);

        Pick(ads, "Kind", SampleNew.RewardedKind);
        Assert.Equal("AdNetworks: \nADMOBREWARDEDVIDEO\n", ads.Host.ReadLabel("Canvas/SampleNew/Networks/Text"));
        // Cleared so that the exact lists below hold only what the Request and Show buttons cause.
        ads.Calls.Clear();
        ads.Host.ClickControl(Controls + "Request");
        Assert.Equal(["R.load"], ads.Calls);
        ads.Host.ClickControl(Controls + "Show");
        Assert.Equal(["R.load", "R.show"], ads.Calls);
        // The callbacks are raised by hand because the recording adapters do not report events
        // themselves.
        ads.Ads.onRewardedVideoAdShown(ADMOBREWARDEDVIDEO);
        ads.Ads.onRewardedVideoAdCompleted(ADMOBREWARDEDVIDEO);
        ads.Ads.onInterstitialAdShown(APPLOVININTERSTITIAL);
        ads.Host.Step();

        // The whole list is compared in order, so an extra, missing or repeated message fails,
        // including a handler attached twice.
        Assert.Equal(
            [
                "Varnel_Mediation: Sample: userConsent toggle value is False",
                "Varnel_Mediation: Sample: onVarnelAdsInitialization called ",
                "Varnel_Mediation: showAd called ",
                "Varnel_Mediation: request Ad called ",
                "Varnel_Mediation: showAd called ",
                "Varnel_Mediation: Sample: onRewardedVideoAdShown called",
                "Varnel_Mediation: Sample: Event received : Rewarded Video Complete",
                "Varnel_Mediation: Sample: onInterstitialAdShown called",
            ],
            SampleLines(ads));
        // The pane must show the newest message last. The fallback to empty text turns an empty
        // pane into a failed assertion instead of a null error.
        Assert.Contains("Sample: onInterstitialAdShown called", sample.GetComponentInChildren<SampleLogPane>()!.Lines.LastOrDefault() ?? string.Empty, StringComparison.Ordinal);
    }

    [Fact]
    public void The_queue_toggles_are_one_of_two_and_set_the_facade()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.MainMenu));
        Build(ads);
        var roundRobin = ads.Host.FindControl<Toggle>(Controls + "RoundRobin")!;
        var priority = ads.Host.FindControl<Toggle>(Controls + "Priority")!;
        Assert.True(roundRobin.isOn);
        Assert.False(priority.isOn);

        // Turning one toggle on must both set the facade's queue type and turn the other off.
        ads.Host.ClickControl(priority);
        Assert.Equal(VarnelAdsShowAdMechanism.Priority, ads.Ads.GetAdNetworkQueueType());
        Assert.False(roundRobin.isOn);

        // Clicking the one that is on leaves it on: there is no third state.
        ads.Host.ClickControl(priority);
        Assert.True(priority.isOn);
        Assert.False(roundRobin.isOn);
        Assert.Equal(VarnelAdsShowAdMechanism.Priority, ads.Ads.GetAdNetworkQueueType());

        ads.Host.ClickControl(roundRobin);
        Assert.Equal(VarnelAdsShowAdMechanism.RoundRobin, ads.Ads.GetAdNetworkQueueType());
        Assert.False(priority.isOn);
    }

    [Fact]
    public void Banner_kind_shows_the_placements_banner_and_request_hides_it()
    {
        var scene = AdsHost.Scene(SceneTypes.MainMenu);
        scene.banner.enabled = true;
        // The position appears in the recorded request below, which proves that it is taken from
        // the scene.
        scene.banner.position = AdPosition.Top;
        using var ads = new AdsHost(scene);
        var banner = new RecordingBanner(ads.Calls);
        ads.Ads.bannerAdFactory.RegisterAdapter(AdNetworkTypeBanner.ADMOBBANNER, () => banner);
        // The panel is built first and start-up is run by the test rather than by the Initialize
        // button.
        Build(ads);
        ads.StartUp();

        Pick(ads, "Kind", SampleNew.BannerKind);
        Assert.Equal("AdNetworks: \nADMOBBANNER\n", ads.Host.ReadLabel("Canvas/SampleNew/Networks/Text"));
        ads.Host.ClickControl(Controls + "Show");
        // For the banner kind the Request button hides the banner instead of loading one, hence
        // the final banner.hide entry.
        ads.Host.ClickControl(Controls + "Request");
        Assert.Equal(["banner.request Top", "banner.show", "banner.hide"], ads.Calls);
        Assert.Equal(-1, ads.Ads.visibleBannerEnum);
    }

    /// <summary>
    /// Records the position along with the request, but not the size, so the test does not depend
    /// on the banner size.
    /// </summary>
    private sealed class RecordingBanner(List<string> calls) : VABannerAdNetwork
    {
        public override void RequestBanner(AdmobBannerSize adSize, AdPosition adPosition) => calls.Add("banner.request " + adPosition);

        public override void showBanner() => calls.Add("banner.show");

        public override void hideBanner() => calls.Add("banner.hide");
    }
}
