/*
 * Drives ad network adapters with scripted vendor SDKs and compares the text lines that the ad
 * facade puts out. Event tests bind a scripted SDK while an AdapterRig is built, fetch an adapter
 * from the facade, then feed a row of space-separated words through Run: "show" or "load" call the
 * adapter, and other words are raised as SDK events. The whole output list is compared with the
 * pipe-separated expectation, so an extra, missing or misplaced line fails the row. Other tests
 * check the recorded SDK calls for start order, consent, reloads and lost loads, or ask the
 * factories directly. Plugin bindings are static, so a rig or an AdsProcess.Reset has to surround
 * each use of them.
 */
using static SkyMech.Ads.AdNetworkType;

namespace SkyMech.Ads.Tests.Adapters;

/// <summary>
/// A word repeated in a row tests suppression: the second identical event usually must add no line.
/// Only completion messages of the house network are expected to count twice.
/// </summary>
public sealed class VendorAdapterTests
{
    /// <summary>
    /// Splitting an empty string would give one empty entry, not none, so a row that expects
    /// silence needs its own branch. "a|b" gives two lines and "" gives an empty list.
    /// </summary>
    private static List<string> Lines(string expected) => expected.Length == 0 ? [] : [.. expected.Split('|')];

    /// <summary>
    /// Returns the output caused by the steps alone. Spaces separate the events, so an event whose
    /// own name holds a space is written with an underscore.
    /// </summary>
    private static List<string> Run(AdapterRig rig, string events, Action<string> step)
    {
        // The result is dropped on purpose: lines put out while the rig was starting must not
        // count towards the row's expectation.
        rig.Out();
        foreach (var ev in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Replacing after the split keeps such a name in one piece: "load_failed" reaches the
            // step as "load failed". Words matched in a step's own switch therefore cannot contain
            // an underscore.
            step(ev.Replace('_', ' '));
        }

        return rig.Out();
    }

    // AppLovin: "show" / "load" go to the adapter; the rest are the SDK's text events.
    [Theory]
    [InlineData(APPLOVININTERSTITIAL, "LOADEDINTER LOADEDINTER LOADINTERFAILED", "Ad Loaded APPLOVININTERSTITIAL")]
    [InlineData(APPLOVININTERSTITIAL, "LOADINTERFAILED", "Ad failed to Load APPLOVININTERSTITIAL")]
    [InlineData(APPLOVININTERSTITIAL, "DISPLAYEDINTER HIDDENINTER", "")]
    [InlineData(APPLOVININTERSTITIAL, "LOADEDINTER show DISPLAYEDINTER DISPLAYEDINTER HIDDENINTER HIDDENINTER", "Ad Loaded APPLOVININTERSTITIAL|InterstitialAd shown APPLOVININTERSTITIAL|Ad closed APPLOVININTERSTITIAL")]
    [InlineData(APPLOVINREWARDEDVIDEO, "load LOADEDREWARDED show DISPLAYEDREWARDED REWARDAPPROVEDINFO HIDDENREWARDED HIDDENREWARDED", "Ad Loaded APPLOVINREWARDEDVIDEO|Rewarded video Ad shown APPLOVINREWARDEDVIDEO|Rewarded video Ad completed APPLOVINREWARDEDVIDEO")]
    [InlineData(APPLOVINREWARDEDVIDEO, "load LOADREWARDEDFAILED LOADEDREWARDED", "Ad failed to Load APPLOVINREWARDEDVIDEO")]
    [InlineData(APPLOVINREWARDEDVIDEO, "LOADEDINTER LOADEDREWARDED", "Ad Loaded APPLOVININTERSTITIAL")]
    public void AppLovin_events_pass_once_to_the_facade_by_format(AdNetworkType network, string events, string expected)
    {
        // Both formats report an ad as ready, so a "show" step is not turned down for lack of one.
        var sdk = new ScriptedAppLovin { HasInterstitial = true, HasRewarded = true };
        // Both formats are placed in every row, because one SDK object carries the events of both.
        // That lets LOADEDINTER in a rewarded row be reported under the interstitial's name.
        using var rig = new AdapterRig(AdapterRig.Placement(APPLOVININTERSTITIAL, APPLOVINREWARDEDVIDEO), () => VAPlugins.AppLovin = sdk);
        var adapter = rig.Ads.getFromAdNetworkList(network)!;

        // An interstitial result counts without a "load" step, since start-up already preloads
        // one. A rewarded result needs the step first: "LOADEDINTER LOADEDREWARDED" yields only
        // the interstitial line. After a failure, a late LOADEDREWARDED is ignored too, because
        // the load has already been answered.
        var output = Run(rig, events, ev =>
        {
            switch (ev)
            {
                case "show": adapter.showAd(1); break;
                case "load": adapter.requestAd(1); break;
                default: sdk.Raise(ev); break;
            }
        });

        Assert.Equal(Lines(expected), output);
    }

    /// <summary>
    /// Checks the calls made on the SDK instead of the facade's output, as their order and number
    /// do not show there.
    /// </summary>
    [Fact]
    public void AppLovin_starts_with_the_key_the_listener_and_the_consent_text_and_reloads_after_a_close()
    {
        var sdk = new ScriptedAppLovin { HasInterstitial = true };
        using var rig = new AdapterRig(AdapterRig.Placement(APPLOVININTERSTITIAL), () => VAPlugins.AppLovin = sdk);
        rig.Ads.adNetworkFactory.appLovinID = "lovin";
        // The comparison is exact, so consent has to be passed before the first preload and no
        // second preload may happen during start-up.
        Assert.Equal(["SetSdkKey ", "InitializeSdk", "Listener VarnelAds", "Consent true", "PreloadInterstitial"], sdk.Calls);
        Assert.True(rig.Host.Log.Contains("VAApplovinInterstitial: setting userConsent True"));

        sdk.Raise("LOADEDINTER");
        rig.Ads.getFromAdNetworkList(APPLOVININTERSTITIAL)!.showAd(1);
        sdk.Raise("HIDDENINTER");
        // One preload comes from start-up and one from HIDDENINTER. The load, show and close steps
        // must run in this order for the close to belong to a shown ad.
        Assert.Equal(2, sdk.Calls.Count(c => c == "PreloadInterstitial"));
    }

    [Theory]
    [InlineData(CHARTBOOST, "cached cached failed", "Ad Loaded CHARTBOOST")]
    [InlineData(CHARTBOOST, "failed", "Ad failed to Load CHARTBOOST")]
    [InlineData(CHARTBOOST, "cached show clicked clicked dismissed dismissed", "Ad Loaded CHARTBOOST|InterstitialAd shown CHARTBOOST|Ad clicked CHARTBOOST|Ad closed CHARTBOOST")]
    [InlineData(CHARTBOOST, "cached show dismissed", "Ad Loaded CHARTBOOST|InterstitialAd shown CHARTBOOST|Ad closed CHARTBOOST")]
    [InlineData(CHARTBOOST, "clicked dismissed", "")]
    [InlineData(CHARTBOOSTREWARDEDVIDEO, "cached show displayed displayed completed completed dismissed", "Ad Loaded CHARTBOOSTREWARDEDVIDEO|Rewarded video Ad shown CHARTBOOSTREWARDEDVIDEO|Rewarded video Ad completed CHARTBOOSTREWARDEDVIDEO|Ad closed CHARTBOOSTREWARDEDVIDEO")]
    [InlineData(CHARTBOOSTREWARDEDVIDEO, "cached show dismissed completed", "Ad Loaded CHARTBOOSTREWARDEDVIDEO|Rewarded video Ad shown CHARTBOOSTREWARDEDVIDEO|Ad closed CHARTBOOSTREWARDEDVIDEO|Rewarded video Ad completed CHARTBOOSTREWARDEDVIDEO")]
    [InlineData(CHARTBOOSTREWARDEDVIDEO, "cached show displayed clicked dismissed", "Ad Loaded CHARTBOOSTREWARDEDVIDEO|Rewarded video Ad shown CHARTBOOSTREWARDEDVIDEO|Ad clicked CHARTBOOSTREWARDEDVIDEO|Ad closed CHARTBOOSTREWARDEDVIDEO")]
    [InlineData(CHARTBOOSTMOREAPPS, "cached show displayed clicked closed dismissed", "Ad Loaded CHARTBOOSTMOREAPPS|InterstitialAd shown CHARTBOOSTMOREAPPS|Ad clicked CHARTBOOSTMOREAPPS|Ad closed CHARTBOOSTMOREAPPS")]
    public void Chartboost_events_of_each_kind_pass_once_to_the_facade(AdNetworkType network, string events, string expected)
    {
        var sdk = new ScriptedChartboost();
        // All three kinds are placed together, so an event meant for one adapter could wrongly
        // reach another and would then appear as an extra line.
        using var rig = new AdapterRig(
            AdsHost.Scene(SceneTypes.OnSuccess, [CHARTBOOST, CHARTBOOSTMOREAPPS], rewarded: [CHARTBOOSTREWARDEDVIDEO]),
            () => VAPlugins.Chartboost = sdk);
        // Caching starts only after the SDK reports itself started. Without this call there would
        // be no open load for the first "cached" or "failed" to answer.
        sdk.Initialized(true);
        var adapter = rig.Ads.getFromAdNetworkList(network)!;
        // Ties the facade's network type to the SDK's ad kind; any type not named here is treated
        // as an interstitial.
        var kind = network switch
        {
            CHARTBOOSTREWARDEDVIDEO => ChartboostAdKind.RewardedVideo,
            CHARTBOOSTMOREAPPS => ChartboostAdKind.MoreApps,
            _ => ChartboostAdKind.Interstitial,
        };
        // Marks the kind as ready in the SDK, which showAd needs to return true below.
        sdk.Ready.Add(kind);

        // Shows and closes are matched to an open show: "clicked dismissed" alone stays silent. A
        // rewarded completion that arrives after the dismissal is still reported, so closing must
        // not discard the pending reward.
        var output = Run(rig, events, ev =>
        {
            if (ev == "show")
            {
                // A refused show fails here, at its cause, instead of later as a missing output
                // line.
                Assert.True(adapter.showAd(1));
            }
            else
            {
                sdk.Raise(kind, ev);

                // The same event of another kind or location is not this adapter's.
                sdk.Raise(kind == ChartboostAdKind.Interstitial ? ChartboostAdKind.MoreApps : ChartboostAdKind.Interstitial, ev, "Elsewhere");
            }
        });

        Assert.Equal(Lines(expected), output);
    }

    /// <summary>
    /// Follows one adapter from creation through SDK start, show and reload, counting cache
    /// requests at each stage.
    /// </summary>
    [Fact]
    public void Chartboost_is_ready_only_once_its_sdk_says_so_and_caches_once_per_load()
    {
        var sdk = new ScriptedChartboost();
        using var rig = new AdapterRig(AdapterRig.Placement(CHARTBOOST), () => VAPlugins.Chartboost = sdk);
        // Consent is pushed again while the SDK is still starting, which accounts for the second
        // "Restrict False" at the end of the expected calls.
        rig.Ads.updateAdNetworkUserConsentFromHashTable();
        var adapter = rig.Ads.getFromAdNetworkList(CHARTBOOST)!;
        Assert.False(adapter.isInitialized);
        // No "Cache Interstitial" is in the list yet: creating the SDK does not make the adapter
        // initialized, and nothing may be cached before it is.
        Assert.Equal(["Restrict False", "Create ", "AutoCache False", "Restrict False"], sdk.Calls);

        sdk.Initialized(true);
        // The repeated start report must not open a second load, so the count below stays at 1.
        sdk.Initialized(true);
        Assert.True(adapter.isInitialized);
        Assert.Equal(1, sdk.Calls.Count(c => c == "Cache Interstitial"));

        sdk.Raise(ChartboostAdKind.Interstitial, "cached");
        sdk.Ready.Add(ChartboostAdKind.Interstitial);
        adapter.showAd(1);
        sdk.Raise(ChartboostAdKind.Interstitial, "dismissed");
        // The dismissal of the shown ad adds exactly one request to the one made at start, giving
        // 2.
        Assert.Equal(2, sdk.Calls.Count(c => c == "Cache Interstitial"));

        adapter.setUserConsent(false);
        // The SDK flag is the inverse of consent: consent false becomes restrict true.
        Assert.Equal("Restrict True", sdk.Calls[^1]);
        Assert.True(rig.Host.Log.Contains("VAChartBoost: setting userConsent to false because flag is False"));
    }

    [Theory]
    [InlineData(SUPERSONICINTERSTITIAL, "ready ready load_failed", "Ad Loaded SUPERSONICINTERSTITIAL")]
    [InlineData(SUPERSONICINTERSTITIAL, "load_failed", "Ad failed to Load SUPERSONICINTERSTITIAL")]
    [InlineData(SUPERSONICINTERSTITIAL, "ready show show_succeeded show_succeeded clicked clicked closed closed init_failed show_failed", "Ad Loaded SUPERSONICINTERSTITIAL|InterstitialAd shown SUPERSONICINTERSTITIAL|Ad clicked SUPERSONICINTERSTITIAL|Ad closed SUPERSONICINTERSTITIAL")]
    [InlineData(SUPERSONICREWARDEDVIDEO, "available available unavailable unavailable available", "Ad Loaded SUPERSONICREWARDEDVIDEO|Ad failed to Load SUPERSONICREWARDEDVIDEO|Ad Loaded SUPERSONICREWARDEDVIDEO")]
    [InlineData(SUPERSONICREWARDEDVIDEO, "show opened started ended rewarded rewarded rewarded_closed", "Rewarded video Ad shown SUPERSONICREWARDEDVIDEO|Rewarded video Ad completed SUPERSONICREWARDEDVIDEO")]
    [InlineData(SUPERSONICREWARDEDVIDEO, "show opened rewarded_closed rewarded", "Rewarded video Ad shown SUPERSONICREWARDEDVIDEO|Rewarded video Ad completed SUPERSONICREWARDEDVIDEO")]
    [InlineData(SUPERSONICREWARDEDVIDEO, "show opened rewarded_closed rewarded_closed rewarded_show_failed", "Rewarded video Ad shown SUPERSONICREWARDEDVIDEO")]
    [InlineData(SUPERSONICREWARDEDVIDEO, "opened rewarded", "")]
    [InlineData(SUPERSONICOFFERWALL, "show offerwall_opened offerwall_opened offerwall_closed offerwall_show_failed", "InterstitialAd shown SUPERSONICOFFERWALL")]
    public void IronSource_events_of_each_format_pass_once_to_the_facade(AdNetworkType network, string events, string expected)
    {
        // All three formats claim to have an ad, so showAd can return true whichever network the
        // row names.
        var sdk = new ScriptedIronSource { InterstitialIsReady = true, RewardedIsAvailable = true, OfferwallIsAvailable = true };
        using var rig = new AdapterRig(
            AdsHost.Scene(SceneTypes.OnSuccess, [SUPERSONICINTERSTITIAL, SUPERSONICOFFERWALL], rewarded: [SUPERSONICREWARDEDVIDEO]),
            () => VAPlugins.IronSource = sdk);
        var adapter = rig.Ads.getFromAdNetworkList(network)!;

        // Rewarded availability is reported on change only: available, available, unavailable,
        // unavailable, available gives three lines. An "opened" or "rewarded" with no show before
        // it gives none, while a reward arriving after the close still completes that show.
        // Closing an offerwall writes no line.
        var output = Run(rig, events, ev =>
        {
            if (ev == "show")
            {
                Assert.True(adapter.showAd(1));
            }
            else
            {
                sdk.Raise(ev);
            }
        });

        Assert.Equal(Lines(expected), output);
    }

    /// <summary>
    /// Three adapters share one SDK agent, so start-up work has to happen once for the group and
    /// not once per adapter.
    /// </summary>
    [Fact]
    public void IronSource_starts_its_agent_once_for_three_adapters_with_consent_first_and_reloads_after_a_close()
    {
        var sdk = new ScriptedIronSource { InterstitialIsReady = true };
        using var rig = new AdapterRig(
            AdsHost.Scene(SceneTypes.OnSuccess, [SUPERSONICINTERSTITIAL, SUPERSONICOFFERWALL], rewarded: [SUPERSONICREWARDEDVIDEO]),
            () => VAPlugins.IronSource = sdk);

        // Consent and load calls are filtered out, leaving the agent's start sequence to be
        // compared exactly. A second start by another adapter would appear as duplicate entries.
        var start = sdk.Calls.Where(c => !c.StartsWith("Consent", StringComparison.Ordinal) && c != "LoadInterstitial").ToList();
        Assert.Equal(["AppStarted", "ClientSideCallbacks True", "Validate", "UserId uniqueUserId", "Init "], start);
        // Checked on the unfiltered list, so consent must precede even "AppStarted".
        Assert.Equal("Consent True", sdk.Calls[0]);
        // The adapters that did not start the agent themselves must still end up initialized.
        Assert.All(rig.Ads.adNetworksObjHashTable.Values, a => Assert.True(a.isInitialized));

        sdk.Raise("ready");
        rig.Ads.getFromAdNetworkList(SUPERSONICINTERSTITIAL)!.showAd(1);
        sdk.Raise("closed");
        // One load comes from start-up and one from the close of the shown ad.
        Assert.Equal(2, sdk.Calls.Count(c => c == "LoadInterstitial"));
    }

    [Fact]
    public void Offerwall_credits_add_up_and_unreadable_or_negative_amounts_add_nothing()
    {
        var sdk = new ScriptedIronSource();
        using var rig = new AdapterRig(AdapterRig.Placement(SUPERSONICOFFERWALL), () => VAPlugins.IronSource = sdk);
        // The credit total belongs to the concrete class, hence the cast; another adapter type
        // would throw here.
        var offerwall = (VASupersonicOfferwall)rig.Ads.getFromAdNetworkList(SUPERSONICOFFERWALL)!;

        // Numbers and numeric text both count, giving 5 + 3 = 8. The negative amount, the word and
        // the dictionary without the key leave the total unchanged.
        sdk.Credit(new Dictionary<string, object> { ["credits"] = 5 });
        sdk.Credit(new Dictionary<string, object> { ["credits"] = "3" });
        sdk.Credit(new Dictionary<string, object> { ["credits"] = -2 });
        sdk.Credit(new Dictionary<string, object> { ["credits"] = "many" });
        sdk.Credit(new Dictionary<string, object>());
        Assert.Equal(8, offerwall.userCredits);

        // An amount beyond the int range on top of 8 must stop at int.MaxValue and not wrap to a
        // negative total.
        sdk.Credit(new Dictionary<string, object> { ["credits"] = long.MaxValue });
        Assert.Equal(int.MaxValue, offerwall.userCredits);
    }

    /// <summary>
    /// Stands in for the house SDK by noting the name of each call, without its arguments. Its bool
    /// methods answer true, so a false seen through the wrapper can only come from the wrapper
    /// itself.
    /// </summary>
    private sealed class HousePlugin : IVarnelAdsNativePlugin
    {
        public List<string> Calls { get; } = new();

        public void init(string appKey, string gameObjectName, string? deviceID, int isMac, bool userConsent) => Calls.Add("init");

        public bool showInterstitial(int sceneID) => Record("showInterstitial");

        public bool hasInterstitialForScene(int sceneID) => Record("hasInterstitial");

        public void loadInterstitialForScene(int sceneID) => Record("loadInterstitial");

        public bool showRewardedVideo(int sceneID) => Record("showRewarded");

        public bool isRewardedVideoAvailable(int sceneID) => Record("hasRewarded");

        public void requestRewardedVideo(int sceneID) => Record("requestRewarded");

        public void sendStatsOnPause(string? deviceID) => Record("stats");

        public void dumpSDKData() => Record("dump");

        /// <summary>
        /// Returning true lets the bool members use this as their whole body; the void members
        /// simply discard the value.
        /// </summary>
        private bool Record(string call)
        {
            Calls.Add(call);
            return true;
        }
    }

    [Fact]
    public void The_house_wrapper_says_no_and_calls_nothing_until_its_sdk_reports_it_started()
    {
        var plugin = new HousePlugin();
        var wrapper = new VAWrapper { plugin = plugin };
        // Makes the same seven calls before and after the start report, so the two results differ
        // only by the wrapper's state.
        void All()
        {
            wrapper.showInterstitial(1);
            wrapper.hasInterstitialForScene(1);
            wrapper.loadInterstitialForScene(1);
            wrapper.showRewardedVideo(1);
            wrapper.isRewardedVideoAvailable(1);
            wrapper.requestRewardedVideo(1);
            wrapper.DumpSDKData();
        }

        All();
        // The expression is false only if all three answers are false. Any true one ends the
        // evaluation early and fails the assertion.
        Assert.False(wrapper.showRewardedVideo(1) || wrapper.hasInterstitialForScene(1) || wrapper.checkInitialized());
        // Must come before the start report below, as the list is never cleared.
        Assert.Empty(plugin.Calls);

        wrapper.updateSDKInitialize(true);
        All();
        // The exact list proves that each wrapper call reaches the plugin once, in the order made
        // above, and that the refused calls were not queued and replayed.
        Assert.Equal(["showInterstitial", "hasInterstitial", "loadInterstitial", "showRewarded", "hasRewarded", "requestRewarded", "dump"], plugin.Calls);
    }

    [Fact]
    public void A_configured_network_without_an_adapter_or_plugin_is_skipped_with_one_log_line()
    {
        // One network appears three times in a scene, twice in the list and once as fail-over, and
        // the other appears in two scenes. Both must still give a single log line each.
        using var ads = new AdsHost(
            AdsHost.Scene(SceneTypes.OnSuccess, [HEYZAPINTERSTITIAL, ADMOBINTERSTITIAL, HEYZAPINTERSTITIAL], HEYZAPINTERSTITIAL),
            AdsHost.Scene(SceneTypes.OnPause, [ADMOBINTERSTITIAL]));
        ads.StartUp();

        Assert.Empty(ads.Ads.adNetworksObjHashTable);
        // Assert.Single fails on no match as well as on several, so it covers both the presence
        // and the uniqueness of the message.
        Assert.Single(ads.Log.Entries, e => e.Message.Contains("AdNetwork HEYZAPINTERSTITIAL has no adapter or SDK in this build, skipped", StringComparison.Ordinal));
        Assert.Single(ads.Log.Entries, e => e.Message.Contains("AdNetwork ADMOBINTERSTITIAL has no adapter or SDK in this build, skipped", StringComparison.Ordinal));
        // Has no assertion after it: the test passes if showing with an empty registry does not
        // throw.
        ads.Ads.ShowInterstitial(0);
    }

    [Theory]
    [InlineData(ADMOBINTERSTITIAL, typeof(VAAdmobInterstitial))]
    [InlineData(ADMOBREWARDEDVIDEO, typeof(VAAdmobRewardedVideo))]
    [InlineData(APPLOVINREWARDEDVIDEO, typeof(VAApplovinRewardedVideo))]
    [InlineData(CHARTBOOSTMOREAPPS, typeof(VAChartBoostMoreApps))]
    [InlineData(SUPERSONICOFFERWALL, typeof(VASupersonicOfferwall))]
    public void A_vendor_adapter_exists_and_counts_as_integrated_only_while_its_plugin_is_bound(AdNetworkType type, Type adapterClass)
    {
        // No rig or host is used here, so the test clears the static bindings itself, before the
        // first check and again in the finally block even when an assertion fails.
        AdsProcess.Reset();
        try
        {
            var factory = new AdNetworkFactory();
            Assert.Null(factory.getAdNetworkInstance(type));
            Assert.False(factory.HasAdapter(type));

            VAPlugins.Admob = new ScriptedAdmob();
            VAPlugins.AppLovin = new ScriptedAppLovin();
            VAPlugins.Chartboost = new ScriptedChartboost();
            VAPlugins.IronSource = new ScriptedIronSource();

            // The same factory object that answered null above now finds the adapter, so bindings
            // must be looked up on each request and not fixed when the factory is built.
            Assert.True(factory.HasAdapter(type));
            var adapter = factory.getAdNetworkInstance(type);
            Assert.IsType(adapterClass, adapter);
            Assert.Equal(type, adapter!.type);
            // The cast writes the enum's number instead of its name, and the list is expected to
            // carry it as quoted text.
            Assert.Contains("\"adID\":\"" + (int)type + "\"", VAAdnetworkUtils.getIntegratedAdNetworksList(factory, []).json);
        }
        finally
        {
            AdsProcess.Reset();
        }
    }

    [Theory]
    [InlineData(AdNetworkTypeBanner.ADMOBBANNER, typeof(VAAdmobBannerAd))]
    [InlineData(AdNetworkTypeBanner.APPLOVINBANNER, typeof(VAApplovinBannerAd))]
    public void Banner_adapters_exist_while_their_plugin_is_bound(AdNetworkTypeBanner type, Type adapterClass)
    {
        AdsProcess.Reset();
        try
        {
            // With nothing bound after the reset, either banner type must give null instead of an
            // adapter that has no SDK behind it.
            Assert.Null(new VABannerAdFactory().GetBannerAdInstance(type));
            VAPlugins.Admob = new ScriptedAdmob();
            VAPlugins.AppLovin = new ScriptedAppLovin();
            Assert.IsType(adapterClass, new VABannerAdFactory().GetBannerAdInstance(type));
        }
        finally
        {
            AdsProcess.Reset();
        }
    }

    [Fact]
    public void An_sdk_that_never_answers_a_load_is_asked_once_until_the_load_counts_as_lost()
    {
        // This SDK is never told to raise an event, so every load stays unanswered.
        var sdk = new ScriptedAppLovin();
        using var rig = new AdapterRig(AdapterRig.Placement(APPLOVININTERSTITIAL, APPLOVINREWARDEDVIDEO), () => VAPlugins.AppLovin = sdk);
        // The first request opens the load; the one straight after it and the one at 30 on the
        // host's clock find it still pending and must not reach the SDK.
        rig.Ads.LoadRewarded(0);
        rig.Ads.LoadRewarded(0);
        rig.Host.Host.RunFor(30f);
        rig.Ads.LoadRewarded(0);
        Assert.Equal(1, sdk.Calls.Count(c => c == "LoadRewarded"));

        // 30 + 31 puts the clock at 61, by which point the load must count as lost and a new
        // request goes through. The test thus pins the limit only to somewhere between 30 and 61.
        rig.Host.Host.RunFor(31f);
        rig.Ads.LoadRewarded(0);
        Assert.Equal(2, sdk.Calls.Count(c => c == "LoadRewarded"));
        // Giving up on a load is silent: neither a loaded nor a failed line is written.
        Assert.Empty(rig.Out());
    }

    /// <summary>
    /// Delivers its id inside the call, before returning, so start-up has no later answer to wait
    /// for.
    /// </summary>
    private sealed class FixedIdSource : IAdvertisingIdSource
    {
        public bool generateAdvertisingId(string gameObjectName)
        {
            AdvertisementIdentifierWrapper.Deliver(gameObjectName, "a-real-id");
            return true;
        }
    }

    // "show" and "request" go through the facade; the rest are the house SDK's messages to it.
    [Theory]
    [InlineData("show display display click click close close", "InterstitialAd shown VARNELADS|Ad clicked VARNELADS|Ad closed VARNELADS")]
    [InlineData("display close", "InterstitialAd shown VARNELADS|Ad closed VARNELADS")]
    [InlineData("request loaded loaded failed", "Ad Loaded VARNELADSREWARDEDVIDEO")]
    [InlineData("request loaded rshow rdisplay rdisplay complete complete rclose rclose", "Ad Loaded VARNELADSREWARDEDVIDEO|Rewarded video Ad shown VARNELADSREWARDEDVIDEO|Rewarded video Ad completed VARNELADSREWARDEDVIDEO|Rewarded video Ad completed VARNELADSREWARDEDVIDEO|Ad closed VARNELADSREWARDEDVIDEO")]
    [InlineData("request failed loaded", "Ad failed to Load VARNELADSREWARDEDVIDEO")]
    public void House_messages_pass_once_per_load_or_show(string events, string expected)
    {
        var plugin = new HousePlugin();
        using var rig = new AdapterRig(
            AdsHost.Scene(SceneTypes.OnSuccess, [VARNELADS], rewarded: [VARNELADSREWARDEDVIDEO]),
            () => AdvertisementIdentifierWrapper.Source = new FixedIdSource());
        // The plugin is put in place and the SDK reported as started before any step runs, because
        // the wrapper refuses every show and load until then.
        rig.Ads.varnelAdsWrapper.plugin = plugin;
        rig.Ads.didInitializeEvent("true");

        var output = Run(rig, events, ev =>
        {
            // A word without a case here does nothing, so a new word in the rows needs its own
            // case. Unlike the vendor rows, "display close" is reported even with no show before
            // it.
            switch (ev)
            {
                case "show": rig.Ads.ShowInterstitial(0); break;
                case "rshow": rig.Ads.ShowRewardedVideo(0); break;
                case "request": rig.Ads.LoadRewarded(0); break;
                case "display": rig.Ads.didDisplayInterstitialEvent("Default"); break;
                case "click": rig.Ads.didClickInterstitialEvent("Default"); break;
                case "close": rig.Ads.didCloseInterstitialEvent("Default"); break;
                case "loaded": rig.Ads.didSucceedToLoadRewardedVideoEvent("Default"); break;
                case "failed": rig.Ads.didFailToLoadRewardedVideoEvent("Default"); break;
                case "rdisplay": rig.Ads.didDisplayRewardedVideoEvent("Default"); break;
                // Each completion message counts, so two of them give two completed lines, while
                // the repeated display and close messages give one line each.
                case "complete": rig.Ads.didCompleteRewardedVideoEvent("{\"reward\": 1}"); break;
                case "rclose": rig.Ads.didCloseRewardedVideoEvent("Default"); break;
            }
        });

        Assert.Equal(Lines(expected), output);
        // Rows with a "request" step must reach the plugin exactly once, even after a rewarded ad
        // has closed. Rows without it must not cause a rewarded request at all.
        Assert.Equal(events.Contains("request", StringComparison.Ordinal) ? 1 : 0, plugin.Calls.Count(c => c == "requestRewarded"));
    }
}
