/*
 * Runs the facade against simulated ad networks that draw on a headless surface, checking the
 * whole path from load through show, countdown and close to the callbacks. SimRig joins a host,
 * the simulation and the surface. A test advances engine time through the host, acts on the
 * surface's current ad as a player would, steps again so the outcome reaches the facade, then
 * compares the callback lines logged since the last read. Fill rates of 0 and 1 make loads certain
 * to fail or succeed, and a fixed seed keeps the rest repeatable.
 */
using SkyMech.Ads.Simulation;
using SkyMech.Ads.Tests.Adapters;
using SkyMech.Engine;
using static SkyMech.Ads.AdNetworkType;

namespace SkyMech.Ads.Tests.Simulation;

public sealed class SimulatedNetworkTests
{
    /// <summary>A facade with the simulation installed over a headless surface, started up.</summary>
    private sealed class SimRig : IDisposable
    {
        /// <summary>
        /// Number of log entries already consumed by Out, so that each read returns just the newer
        /// callbacks.
        /// </summary>
        private int mark;

        public SimRig(SimulatedAdsOptions options, params VAScene[] scenes)
        {
            Host = new AdsHost(scenes);
            // The simulation goes in before StartUp, so the networks are in place when the facade
            // starts. Surface is already set here because property initialisers run before the
            // constructor body.
            Sim = SimulatedAds.Install(Host.Ads, Surface, options);
            Host.StartUp();
        }

        public AdsHost Host { get; }

        public VarnelAds Ads => Host.Ads;

        public HeadlessAdSurface Surface { get; } = new();

        public SimulatedAds Sim { get; }

        /// <summary>
        /// Waits for any answer, failure included, so it also serves networks with a fill rate of
        /// 0. It returns false if the limit of 200 runs out first. The type must have an adapter,
        /// as the lookup result is used without a null check.
        /// </summary>
        public bool LoadAnswered(AdNetworkType type) =>
            Host.Host.RunUntil(() => Ads.getFromAdNetworkList(type)!.statusForLoadCallbackList.Count > 0, 200);

        /// <summary>
        /// Reading moves the mark, so a second call returns only what was logged in between. Tests
        /// also call it and ignore the result, to drop lines from loading.
        /// </summary>
        public List<string> Out()
        {
            var lines = FacadeCallbacks.Since(Host.Log, mark);
            mark = Host.Log.Entries.Count;
            return lines;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Sets the fill of two networks and leaves the others at their defaults. The seed is fixed so
    /// that latencies and outcomes repeat from run to run.
    /// </summary>
    private static SimulatedAdsOptions Options(float admobFill = 1f, float appLovinFill = 1f)
    {
        var options = new SimulatedAdsOptions(seed: 7);
        options[SimulatedNetworkId.Admob].FillRate = admobFill;
        options[SimulatedNetworkId.AppLovin].FillRate = appLovinFill;
        return options;
    }

    [Fact]
    public void An_interstitial_loads_shows_counts_down_to_its_close_button_and_reloads_after_the_close()
    {
        using var rig = new SimRig(Options(), AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL]));
        Assert.True(rig.LoadAnswered(ADMOBINTERSTITIAL));
        rig.Out();

        rig.Ads.ShowInterstitial(0);
        var ad = rig.Surface.Current;
        Assert.NotNull(ad);
        Assert.Equal(("AdMob", SimulatedAdFormat.Interstitial), (ad.Network, ad.Format));
        // Closing before the countdown has ended is ignored: the same ad is still current one
        // second later. At 3.1 seconds in total the close button works.
        ad.Close();
        rig.Host.Host.RunFor(1f);
        Assert.False(ad.CanClose);
        Assert.Same(ad, rig.Surface.Current);

        ad.Click();
        rig.Host.Host.RunFor(2.1f);
        Assert.True(ad.CanClose);
        ad.Close();
        rig.Host.Host.Step();

        Assert.Null(rig.Surface.Current);
        Assert.Equal(["InterstitialAd shown ADMOBINTERSTITIAL", "Ad clicked ADMOBINTERSTITIAL", "Ad closed ADMOBINTERSTITIAL"], rig.Out());
        // One load came from start-up, before any show, and the second was started by the close.
        Assert.Equal(2, rig.Sim.LoadsOf(SimulatedNetworkId.Admob));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end_even_while_the_game_is_paused(bool watched)
    {
        using var rig = new SimRig(Options(), AdsHost.Scene(SceneTypes.RewardedVideo, rewarded: [ADMOBREWARDEDVIDEO]));
        int rewards = 0;
        // The event is static and outlives the rig, so the handler is kept in a variable and
        // removed in the finally block; otherwise it would go on counting in later tests.
        VarnelAds.AdEvent onReward = () => rewards++;
        VarnelAds.onRewardedVideoAdCompletedEvent += onReward;
        try
        {
            rig.Ads.LoadRewarded(0);
            Assert.True(rig.LoadAnswered(ADMOBREWARDEDVIDEO));
            rig.Ads.ShowRewardedVideo(0);
            var ad = rig.Surface.Current!;
            // This network lets the player leave from the start, so closing early is possible and
            // the reward depends on the time watched.
            Assert.True(ad.CanClose);

            // The pause dialog's time scale: the countdown runs on unscaled time.
            Time.timeScale = 0.00001f;
            // At this time scale 5.1 seconds would be 0.000051 seconds of scaled time, so a reward
            // earned here proves the countdown ignores the scale.
            rig.Host.Host.RunFor(watched ? 5.1f : 2f);
            Time.timeScale = 1f;
            Assert.Equal(watched, ad.RewardEarned);
            ad.Close();
            rig.Host.Host.Step(2);
        }
        finally
        {
            VarnelAds.onRewardedVideoAdCompletedEvent -= onReward;
        }

        Assert.Equal(watched ? 1 : 0, rewards);
        // The completion line comes before the close line, and leaving early removes just that
        // line. Nothing was read from the log earlier, so the load line is included.
        var expected = watched
            ? new[] { "Ad Loaded ADMOBREWARDEDVIDEO", "Rewarded video Ad shown ADMOBREWARDEDVIDEO", "Rewarded video Ad completed ADMOBREWARDEDVIDEO", "Ad closed ADMOBREWARDEDVIDEO" }
            : new[] { "Ad Loaded ADMOBREWARDEDVIDEO", "Rewarded video Ad shown ADMOBREWARDEDVIDEO", "Ad closed ADMOBREWARDEDVIDEO" };
        Assert.Equal(expected, rig.Out());
    }

    [Theory]
    [InlineData(0f, 1f, "AppLovin")]
    [InlineData(1f, 0f, "AdMob")]
    public void Round_robin_interstitials_fall_over_from_an_unfilled_network_to_the_filled_one(float admobFill, float appLovinFill, string shown)
    {
        using var rig = new SimRig(Options(admobFill, appLovinFill), AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL], APPLOVININTERSTITIAL));
        // Both networks must have answered before the show, so that the choice rests on fill and
        // not on a load still under way.
        Assert.True(rig.LoadAnswered(ADMOBINTERSTITIAL));
        Assert.True(rig.LoadAnswered(APPLOVININTERSTITIAL));

        rig.Ads.ShowInterstitial(0);

        Assert.Equal(shown, rig.Surface.Current?.Network);
        Assert.Single(rig.Surface.Shown);
    }

    /// <summary>
    /// The last value is the cursor after loading. A first failure moves it from 0 to 1; when the
    /// second network fails too, it wraps to 0 and nothing can be shown.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "AppLovin", 1)]
    [InlineData(1f, 0f, "AdMob", 0)]
    [InlineData(0f, 0f, null, 0)]
    public void A_rewarded_load_that_fails_mid_queue_loads_the_next_priority_network(float admobFill, float appLovinFill, string? shown, int cursor)
    {
        var scene = AdsHost.Scene(SceneTypes.RewardedVideo, rewarded: [ADMOBREWARDEDVIDEO, APPLOVINREWARDEDVIDEO]);
        using var rig = new SimRig(Options(admobFill, appLovinFill), scene);
        rig.Ads.showAdMechanism = VarnelAdsShowAdMechanism.Priority;

        rig.Ads.LoadRewarded(0);
        // Leaves time for two loads in a row, since the second network is asked only after the
        // first has failed.
        rig.Host.Host.RunFor(3f);
        rig.Ads.ShowRewardedVideo(0);

        Assert.Equal(shown, rig.Surface.Current?.Network);
        Assert.Equal(cursor, scene.rewardedVideo.count);
        // The second network is loaded once when the first has no fill, even if it then fails as
        // well, and not at all when the first succeeds.
        Assert.Equal(admobFill == 0f ? 1 : 0, rig.Sim.LoadsOf(SimulatedNetworkId.AppLovin));
    }

    [Fact]
    public void A_banner_appears_at_its_placement_once_loaded_and_goes_with_hide()
    {
        var scene = AdsHost.Scene(SceneTypes.MainMenu);
        scene.banner = new VABannerSettings { enabled = true, size = AdmobBannerSize.Banner, position = AdPosition.Bottom };
        using var rig = new SimRig(Options(), scene);

        rig.Ads.ShowBanner(0);
        Assert.True(rig.Host.Host.RunUntil(() => rig.Surface.Banners.Count == 1, 200));
        // Kept in a variable because hiding takes the banner off the surface's list, and its
        // Visible flag is checked after that.
        var banner = rig.Surface.Banners[0];
        Assert.Equal((AdPosition.Bottom, (320, 50)), (banner.Position, banner.SizeInDp));

        rig.Ads.HideBanner();
        Assert.Empty(rig.Surface.Banners);
        Assert.False(banner.Visible);
    }

    [Fact]
    public void The_house_network_starts_with_the_simulated_advertising_id_and_rewards_on_close()
    {
        using var rig = new SimRig(Options(), AdsHost.Scene(SceneTypes.RewardedVideo, rewarded: [VARNELADSREWARDEDVIDEO]));
        Assert.True(rig.Host.Host.RunUntil(() => rig.Ads.varnelAdsWrapper.sdkInitialized, 10));
        Assert.Equal(0, rig.Ads.isMac);

        rig.Ads.LoadRewarded(0);
        Assert.True(rig.LoadAnswered(VARNELADSREWARDEDVIDEO));
        rig.Ads.ShowRewardedVideo(0);
        var ad = rig.Surface.Current!;
        // In contrast to the AdMob rewarded ad, this one cannot be closed at the start, so the
        // test has to run past the countdown before closing.
        Assert.False(ad.CanClose);
        rig.Host.Host.RunFor(5.1f);
        ad.Close();
        rig.Host.Host.Step(3);

        Assert.Contains("Rewarded video Ad completed VARNELADSREWARDEDVIDEO", rig.Out());
        Assert.Null(rig.Surface.Current);
    }

    [Fact]
    public void Fill_and_latency_are_seeded_and_follow_engine_time()
    {
        // Queues 200 loads at time 0 on a fresh network, then ticks to just under the minimum
        // latency and to the maximum. With latencies from 1 to 2 seconds, no answer may come by
        // 0.99 and all must be there by 2.0.
        List<bool> Outcomes(int seed, float fill, out int answeredEarly)
        {
            var network = new SimulatedNetwork("X", new SimulatedNetworkSettings { Seed = seed, FillRate = fill, MinLatency = 1f, MaxLatency = 2f }, new HeadlessAdSurface());
            var outcomes = new List<bool>();
            network.Tick(0);
            for (int i = 0; i < 200; i++)
            {
                network.Load(() => outcomes.Add(true), _ => outcomes.Add(false));
            }

            network.Tick(0.99);
            answeredEarly = outcomes.Count;
            network.Tick(2.0);
            return outcomes;
        }

        var a = Outcomes(3, 0.5f, out int early);
        Assert.Equal(0, early);
        Assert.Equal(200, a.Count);
        Assert.Equal(a, Outcomes(3, 0.5f, out _));
        Assert.NotEqual(a, Outcomes(4, 0.5f, out _));
        // The expected number of fills is 100 of 200. The band is wide enough for chance, and with
        // a fixed seed the count cannot vary between runs.
        Assert.InRange(a.Count(x => x), 70, 130);
        Assert.All(Outcomes(3, 0f, out _), x => Assert.False(x));
        Assert.All(Outcomes(3, 1f, out _), x => Assert.True(x));
    }

    /// <summary>
    /// Two types can share one simulated network, as the Chartboost and ironSource rows do. The
    /// offerwall row expects no close line from the facade although its ad does leave the surface.
    /// </summary>
    [Theory]
    [InlineData(ADMOBINTERSTITIAL, "AdMob", true)]
    [InlineData(APPLOVININTERSTITIAL, "AppLovin", true)]
    [InlineData(CHARTBOOST, "Chartboost", true)]
    [InlineData(CHARTBOOSTMOREAPPS, "Chartboost", true)]
    [InlineData(SUPERSONICINTERSTITIAL, "ironSource", true)]
    [InlineData(SUPERSONICOFFERWALL, "ironSource", false)]
    [InlineData(VARNELADS, "Varnel", true)]
    public void Every_simulated_interstitial_network_loads_shows_and_closes_through_the_facade(AdNetworkType type, string network, bool reportsClose)
    {
        using var rig = new SimRig(Options(), AdsHost.Scene(SceneTypes.OnSuccess, [type]));
        var adapter = rig.Ads.getFromAdNetworkList(type)!;
        // Waits for start-up and fill together, since some adapters may still be starting while
        // others load. The read after it drops those lines, so the counts below cover a single
        // show.
        Assert.True(rig.Host.Host.RunUntil(() => adapter.isInitialized && adapter.IsAdAvailable(4), 300));
        rig.Host.Host.Step(2);
        rig.Out();

        rig.Ads.ShowInterstitial(0);
        var ad = rig.Surface.Current!;
        Assert.Equal(network, ad.Network);
        rig.Host.Host.RunFor(3.1f);
        ad.Close();
        rig.Host.Host.Step(3);

        var output = rig.Out();
        // Exact counts catch a callback that is delivered twice as well as one that is lost.
        Assert.Equal(1, output.Count(l => l == "InterstitialAd shown " + type));
        Assert.Equal(reportsClose ? 1 : 0, output.Count(l => l == "Ad closed " + type));
        Assert.Null(rig.Surface.Current);
    }

    // The house network rewards at its completion message and again at its close, as its messages are defined.
    [Theory]
    [InlineData(ADMOBREWARDEDVIDEO, "AdMob", 1)]
    [InlineData(APPLOVINREWARDEDVIDEO, "AppLovin", 1)]
    [InlineData(CHARTBOOSTREWARDEDVIDEO, "Chartboost", 1)]
    [InlineData(SUPERSONICREWARDEDVIDEO, "ironSource", 1)]
    [InlineData(VARNELADSREWARDEDVIDEO, "Varnel", 2)]
    public void Every_simulated_rewarded_network_rewards_a_watched_video_through_the_facade(AdNetworkType type, string network, int rewards)
    {
        using var rig = new SimRig(Options(), AdsHost.Scene(SceneTypes.RewardedVideo, rewarded: [type]));
        var adapter = rig.Ads.getFromAdNetworkList(type)!;
        Assert.True(rig.Host.Host.RunUntil(() => adapter.isInitialized, 10));
        rig.Ads.LoadRewarded(0);
        // Availability alone is not enough: the facade must also have recorded the "loaded" answer
        // before the show is tried.
        Assert.True(rig.Host.Host.RunUntil(() => adapter.IsAdAvailable(15) && adapter.statusForLoadCallbackList.Contains("loaded"), 300));
        int rewarded = 0;
        VarnelAds.AdEvent onReward = () => rewarded++;
        VarnelAds.onRewardedVideoAdCompletedEvent += onReward;
        try
        {
            rig.Ads.ShowRewardedVideo(0);
            var ad = rig.Surface.Current!;
            Assert.Equal((network, SimulatedAdFormat.Rewarded), (ad.Network, ad.Format));
            rig.Host.Host.RunFor(5.1f);
            // The ad has run 5.1 seconds, so it counts as watched; the steps that follow let the
            // close and any reward tied to it arrive before counting.
            ad.Close();
            rig.Host.Host.Step(3);
        }
        finally
        {
            VarnelAds.onRewardedVideoAdCompletedEvent -= onReward;
        }

        Assert.Equal(rewards, rewarded);
        Assert.Contains("Rewarded video Ad shown " + type, rig.Out());
    }
}
