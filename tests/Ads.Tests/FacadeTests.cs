/*
 * Runs the VarnelAds facade through AdsHost and checks start-up order, the device id, offline
 * behaviour, hidden ads, banners, focus changes, native messages and rewards. A typical test
 * builds the scenes, registers recording adapters under short names, calls StartUp and compares
 * ads.Calls, where adapters append entries such as "A.init". Adapters, id sources and plug-ins
 * have to be in place before start-up, because that is when the facade uses them. The facade's
 * events are static, so each test that subscribes also unsubscribes in a finally block to keep its
 * handler out of later tests.
 */
using SkyMech.Engine;
using static SkyMech.Ads.AdNetworkType;

namespace SkyMech.Ads.Tests;

public sealed class FacadeTests
{
    /// <summary>
    /// Delivers the scripted answer inside the call, before returning true, so the facade gets its
    /// id without any platform service behind it.
    /// </summary>
    private sealed class ScriptedIdSource(string? answer) : IAdvertisingIdSource
    {
        public bool generateAdvertisingId(string gameObjectName)
        {
            AdvertisementIdentifierWrapper.Deliver(gameObjectName, answer);
            return true;
        }
    }

    /// <summary>
    /// Writes its calls to the caller's list under a name prefix, so banner entries can be told
    /// apart from those of other adapters.
    /// </summary>
    private sealed class Banner(List<string> calls, string name) : VABannerAdNetwork
    {
        public override void showBanner() => calls.Add(name + ".show");

        public override void hideBanner() => calls.Add(name + ".hide");
    }

    /// <summary>
    /// Gives the position of the first entry containing the fragment, or -1. Comparing two
    /// positions shows which message was logged first.
    /// </summary>
    private static int IndexOf(MemoryLogSink log, string fragment)
    {
        var entries = log.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Message.Contains(fragment, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    [Fact]
    public void Start_up_runs_id_sync_set_up_event_and_preload_in_that_order_and_only_once()
    {
        using var ads = new AdsHost(
            AdsHost.Scene(SceneTypes.MainMenu, [ADMOBINTERSTITIAL]),
            AdsHost.Scene(SceneTypes.OnFailure),
            AdsHost.Scene(SceneTypes.OnSuccess),
            AdsHost.Scene(SceneTypes.OnPause),
            AdsHost.Scene(SceneTypes.RewardedVideo, rewarded: [ADMOBREWARDEDVIDEO]));
        ads.Register(ADMOBINTERSTITIAL, "A");
        ads.Register(ADMOBREWARDEDVIDEO, "R");
        int raised = 0;
        // The delegate is kept in a variable so that the finally block removes the very handler
        // that was added.
        VarnelAds.AdEvent onUp = () =>
        {
            raised++;
            // Writing into the adapters' own list places the event among their calls, so one
            // comparison covers the whole order.
            ads.Calls.Add("initialized-event");
        };
        VarnelAds.onVarnelAdsInitializationSuccess += onUp;
        try
        {
            ads.StartUp();
            // The second call passes the opposite consent, so a restart would show up as a changed
            // userConsent or as repeated init entries after the steps below.
            ads.Ads.initialize(false);
            ads.Host.Step(5);
        }
        finally
        {
            VarnelAds.onVarnelAdsInitializationSuccess -= onUp;
        }

        // The desktop has no advertising id: the engine's device id stands in and the sync takes the offline path.
        int id = IndexOf(ads.Log, "didFailedToGenerateAdvertisingIDunable to call the script");
        int sync = IndexOf(ads.Log, "error: syncWithServer");
        int setUp = IndexOf(ads.Log, "Initializing ad ADMOBINTERSTITIAL");
        // Checking only id against zero is enough: a missing sync or set-up entry gives -1, which
        // fails the comparison. With id 4 and sync -1, for example, 4 < -1 is false.
        Assert.True(id >= 0 && id < sync && sync < setUp, $"id {id}, sync {sync}, set-up {setUp}");
        // Both adapters are set up before the event is raised, and the rewarded one is loaded only
        // after it. An A.load entry would fail the test too, since the list must match exactly.
        Assert.Equal(["A.init", "R.init", "initialized-event", "R.load"], ads.Calls);
        Assert.Equal(1, raised);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, ads.Ads.uniqueDeviceID);
        Assert.Equal(1, ads.Ads.isMac);
        Assert.True(ads.Ads.deviceSyncAlreadyCalled);
        Assert.True(ads.Log.Contains("initialize already called"));
        Assert.True(ads.Ads.userConsent, "a second call changes nothing");
        Assert.True(ads.Adapters["A"].Consent);
    }

    [Fact]
    public void An_advertising_id_from_the_platform_is_used_and_never_logged()
    {
        const string secret = "38400000-8cf0-11bd-b23e-10b96e40000d";
        using var ads = new AdsHost();
        // The source is replaced after the host is built and before StartUp, which is when the id
        // is asked for.
        AdvertisementIdentifierWrapper.Source = new ScriptedIdSource(secret);

        ads.StartUp();

        Assert.Equal(secret, ads.Ads.getDeviceUniqueIdentifier());
        // isMac is 0 when the platform's id is used and 1 when the device identifier stands in.
        // The wrapper must hold the same value as the facade.
        Assert.Equal(0, ads.Ads.isMac);
        Assert.Equal(0, ads.Ads.varnelAdsWrapper.isMac);
        Assert.DoesNotContain(ads.Log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(ads.Log.Entries, e => e.Message.Contains(ads.Ads.getDeviceUniqueIdentifier()!, StringComparison.Ordinal));
    }

    /// <summary>
    /// Empty, blank and multi-line answers are all delivered as if they had succeeded, so the
    /// facade has to judge the text itself and not rely on the source's return value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("id\nwith a line break")]
    public void An_unusable_advertising_id_falls_back_to_the_device_identifier(string answer)
    {
        using var ads = new AdsHost();
        AdvertisementIdentifierWrapper.Source = new ScriptedIdSource(answer);

        ads.StartUp();

        Assert.Equal(SystemInfo.deviceUniqueIdentifier, ads.Ads.uniqueDeviceID);
        Assert.Equal(1, ads.Ads.isMac);
    }

    [Fact]
    public void Without_internet_nothing_starts_and_show_requests_are_not_cached()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL]));
        // The network is cut before initialize, so start-up stops ahead of the id request and
        // uniqueDeviceID stays null.
        ads.Reachability.Value = NetworkReachability.NotReachable;

        ads.Ads.initialize(true);
        // A long run of steps shows that no delayed part of start-up gets going later.
        ads.Host.Step(200);
        ads.Ads.ShowInterstitial(0);

        Assert.False(ads.Ads.initialized);
        Assert.False(ads.Ads.deviceSyncAlreadyCalled);
        Assert.Null(ads.Ads.uniqueDeviceID);
        // The request is dropped rather than queued, so no interstitial is left waiting in this
        // list.
        Assert.Empty(ads.Ads.pendingInterstitialReqSceneIndexList);
        Assert.True(ads.Log.Contains("Internet connectivity not found..."));
    }

    [Fact]
    public void With_hide_ads_only_rewarded_networks_start_and_interstitials_show_nothing()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL], rewarded: [ADMOBREWARDEDVIDEO]));
        // Set before StartUp, because the flag decides which adapters get set up at all.
        ads.Ads.hideAds = true;
        ads.Register(ADMOBINTERSTITIAL, "A");
        ads.Register(ADMOBREWARDEDVIDEO, "R");
        ads.StartUp();
        ads.ShowWithoutLoads();

        ads.Ads.ShowInterstitial(0);

        // One exact entry proves two things: A was never initialised, and the interstitial request
        // reached no adapter.
        Assert.Equal(["R.init"], ads.Calls);
    }

    [Fact]
    public void A_banner_asked_for_before_set_up_shows_at_set_up_unless_hidden_first()
    {
        var bannerScene = AdsHost.Scene(SceneTypes.Gameplay);
        bannerScene.banner.enabled = true;
        // The banner scene comes third, so ShowBanner(2) below addresses it by its position in
        // this list.
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.MainMenu), AdsHost.Scene(SceneTypes.OnPause), bannerScene);
        ads.Ads.bannerAdFactory.RegisterAdapter(AdNetworkTypeBanner.ADMOBBANNER, () => new Banner(ads.Calls, "Banner"));

        // No adapter has been set up yet, so the facade has to remember the request and carry it
        // out during StartUp.
        ads.Ads.ShowBanner(2);
        ads.StartUp();

        Assert.Equal(["Banner.show"], ads.Calls.Where(c => c.StartsWith("Banner", StringComparison.Ordinal)));
        // visibleBannerEnum holds the number of the network on screen, and goes back to -1 once
        // the banner is hidden.
        Assert.Equal((int)AdNetworkTypeBanner.ADMOBBANNER, ads.Ads.visibleBannerEnum);

        ads.Ads.HideBanner();
        Assert.Equal(-1, ads.Ads.visibleBannerEnum);
        Assert.Equal("Banner.hide", ads.Calls[^1]);
    }

    [Fact]
    public void Hiding_the_banner_before_set_up_cancels_it()
    {
        var bannerScene = AdsHost.Scene(SceneTypes.Gameplay);
        bannerScene.banner.enabled = true;
        using var ads = new AdsHost(bannerScene);
        ads.Ads.bannerAdFactory.RegisterAdapter(AdNetworkTypeBanner.ADMOBBANNER, () => new Banner(ads.Calls, "Banner"));

        ads.Ads.ShowBanner(0);
        // Hiding must clear the remembered request. If it only acted on a visible banner, StartUp
        // would still show this one.
        ads.Ads.HideBanner();
        ads.StartUp();

        Assert.DoesNotContain("Banner.show", ads.Calls);
    }

    /// <summary>
    /// Each row blocks the banner in one way: an index past the single scene, a scene whose banner
    /// is disabled, and ads hidden as a whole.
    /// </summary>
    [Theory]
    [InlineData(5, true, false)]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    public void A_banner_that_cannot_show_leaves_the_visible_banner_as_it_was(int index, bool enabled, bool hideAds)
    {
        var bannerScene = AdsHost.Scene(SceneTypes.Gameplay);
        bannerScene.banner.enabled = enabled;
        using var ads = new AdsHost(bannerScene);
        ads.Ads.bannerAdFactory.RegisterAdapter(AdNetworkTypeBanner.ADMOBBANNER, () => new Banner(ads.Calls, "Banner"));
        ads.StartUp();
        // Set after StartUp, so start-up itself is the same for all rows and only the show request
        // meets the flag.
        ads.Ads.hideAds = hideAds;
        // A marker that differs from -1 and from the banner's own number, so both a reset and a
        // successful show would be noticed.
        ads.Ads.visibleBannerEnum = 42;

        ads.Ads.ShowBanner(index);

        Assert.Equal(42, ads.Ads.visibleBannerEnum);
        Assert.Empty(ads.Calls);
    }

    [Fact]
    public void Losing_focus_before_the_first_sync_holds_the_upload_and_after_it_reaches_the_house_network()
    {
        var plugin = new RecordingPlugin();
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.MainMenu, [VARNELADS]));
        // The recording plug-in goes in before initialize so that the pauses below are counted by
        // it.
        ads.Ads.varnelAdsWrapper.plugin = plugin;
        ads.Ads.initialize(true);
        ads.Ads.ShowLog = true;

        // No step has run since initialize, so the device sync is not done and the upload is held
        // back, leaving the count at 0.
        ads.Host.Runtime.SetFocus(false);
        Assert.True(ads.Log.Contains("holding OnApplicationPause because isDeviceSyncd is False"));
        Assert.Equal(0, plugin.StatsSent);
        ads.Host.Runtime.SetFocus(true);

        Assert.True(ads.Host.RunUntil(() => ads.Ads.initialized, 10));
        // Loss, gain, loss: two uploads are expected because only losing focus sends statistics.
        // The earlier held loss is not made up for later, or the count would be 3.
        ads.Host.Runtime.SetFocus(false);
        ads.Host.Runtime.SetFocus(true);
        ads.Host.Runtime.SetFocus(false);

        Assert.Equal(2, plugin.StatsSent);
    }

    [Fact]
    public void House_network_messages_arrive_by_object_name_and_a_closed_video_rewards_again()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.RewardedVideo, rewarded: [VARNELADSREWARDEDVIDEO]));
        ads.Ads.varnelAdsWrapper.plugin = new RecordingPlugin();
        AdvertisementIdentifierWrapper.Source = new ScriptedIdSource("a-real-id");
        ads.StartUp();
        int rewards = 0;
        VarnelAds.AdEvent onReward = () => rewards++;
        VarnelAds.onRewardedVideoAdCompletedEvent += onReward;
        try
        {
            // Messages are addressed by object name and method name, as native code would send
            // them. The step is inside the try block so the handler is still attached when they
            // are handled.
            var messages = NativeMessages.Current;
            messages.Post(VarnelAds.gameObjectName, "didInitializeEvent", "TRUE");
            messages.Post(VarnelAds.gameObjectName, "didCompleteRewardedVideoEvent", "{\"reward\": \"25\"}");
            messages.Post(VarnelAds.gameObjectName, "didCloseRewardedVideoEvent", "main");
            ads.Host.Step();
        }
        finally
        {
            VarnelAds.onRewardedVideoAdCompletedEvent -= onReward;
        }

        Assert.True(ads.Ads.getFromAdNetworkList(VARNELADSREWARDEDVIDEO)!.isInitialized);
        Assert.True(ads.Ads.varnelAdsWrapper.sdkInitialized);
        // Counts raised events and not the amount: one for the completed video and one more for
        // closing it. The 25 from the JSON appears only in the log line.
        Assert.Equal(2, rewards);
        Assert.True(ads.Log.Contains("onRewardedVideoAdCompleted with reward 25"));
    }

    /// <summary>
    /// Approval of the reward raises nothing. The event is tied to the rewarded video being hidden,
    /// so granting on both would pay the player twice.
    /// </summary>
    [Theory]
    [InlineData("HIDDENREWARDED", 1)]
    [InlineData("REWARDAPPROVEDINFO", 0)]
    [InlineData("DISPLAYEDINTER", 0)]
    public void AppLovin_grants_the_reward_when_its_video_is_hidden(string ev, int rewards)
    {
        using var ads = new AdsHost();
        int raised = 0;
        VarnelAds.AdEvent onReward = () => raised++;
        VarnelAds.onRewardedVideoAdCompletedEvent += onReward;
        try
        {
            // Called directly on a facade that was never started, so the mapping from event text
            // to reward is tested by itself.
            ads.Ads.onAppLovinEventReceived(ev);
        }
        finally
        {
            VarnelAds.onRewardedVideoAdCompletedEvent -= onReward;
        }

        Assert.Equal(rewards, raised);
    }

    [Fact]
    public void A_second_facade_removes_itself_and_the_first_survives_scene_loads()
    {
        using var ads = new AdsHost();
        // The scene builds another facade under the same object name, which is what reloading a
        // scene that contains one would do.
        SceneManager.Register("next", () => new GameObject(VarnelAds.gameObjectName).AddComponent<VarnelAds>());

        ads.Host.LoadScene("next");
        // The step lets the removal of the duplicate take effect before the components are
        // counted.
        ads.Host.Step();

        Assert.Same(ads.Ads, VarnelAds.Instance);
        Assert.Single(ads.Host.FindComponents<VarnelAds>());
    }

    [Fact]
    public void Hide_all_ads_is_stored_for_the_next_sync()
    {
        using var ads = new AdsHost();
        // StartUp has not run, so the choice must be written even when no network is set up yet.
        ads.Ads.hideAllAds();
        Assert.Equal(1, PlayerPrefs.GetInt(ServerConfig.HideAllAdsKey));
    }

    /// <summary>
    /// Counts the statistics uploads and answers true to every availability and show question. Its
    /// init reports nothing back, so a test that needs an initialised house network has to post
    /// that message itself.
    /// </summary>
    private sealed class RecordingPlugin : IVarnelAdsNativePlugin
    {
        public int StatsSent { get; private set; }

        public void init(string appKey, string gameObjectName, string? deviceID, int isMac, bool userConsent)
        {
        }

        public bool showInterstitial(int sceneID) => true;

        public bool hasInterstitialForScene(int sceneID) => true;

        public void loadInterstitialForScene(int sceneID)
        {
        }

        public bool showRewardedVideo(int sceneID) => true;

        public bool isRewardedVideoAvailable(int sceneID) => true;

        public void requestRewardedVideo(int sceneID)
        {
        }

        public void sendStatsOnPause(string? deviceID) => StatsSent++;

        public void dumpSDKData()
        {
        }
    }
}
