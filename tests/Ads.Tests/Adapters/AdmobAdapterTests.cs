/*
 * Drives the AdMob adapters with a ScriptedAdmob whose events the tests raise by hand, and checks
 * which facade callbacks come out. Start builds the rig and the scripted SDK; a test then raises
 * events on sdk.Last or sdk.Video, calls the facade or an adapter, and reads the outcome with
 * rig.Out(), which returns the callbacks since its previous call. The banner tests hand the
 * scripted SDK straight to a VAAdmobBannerAd instead. The SDK has to be bound before the facade
 * starts, because start-up already requests an interstitial.
 */
using static SkyMech.Ads.AdNetworkType;

namespace SkyMech.Ads.Tests.Adapters;

public sealed class AdmobAdapterTests
{
    /// <summary>
    /// The plug-in is assigned in the bind callback, which the rig runs before StartUp, so sdk.Last
    /// already exists on return. Start-up loads no rewarded video; tests ask for that with
    /// LoadRewarded. The caller has to dispose the rig.
    /// </summary>
    private static (AdapterRig Rig, ScriptedAdmob Sdk) Start(bool consent = true)
    {
        var sdk = new ScriptedAdmob();
        var rig = new AdapterRig(AdapterRig.Placement(ADMOBINTERSTITIAL, ADMOBREWARDEDVIDEO), () => VAPlugins.Admob = sdk);
        if (!consent)
        {
            // Consent is withdrawn only after start-up, so the interstitial request that start-up
            // made still went out under the earlier setting.
            foreach (var adapter in rig.Ads.adNetworksObjHashTable.Values)
            {
                adapter.setUserConsent(false);
            }
        }

        return (rig, sdk);
    }

    // "show" goes through the facade; every other step is an event of the current interstitial.
    [Theory]
    [InlineData("loaded", "Ad Loaded ADMOBINTERSTITIAL")]
    [InlineData("failed", "Ad failed to Load ADMOBINTERSTITIAL")]
    [InlineData("network error", "")]
    [InlineData("loaded loaded failed", "Ad Loaded ADMOBINTERSTITIAL")]
    [InlineData("opening closed leaving", "")]
    [InlineData("loaded show opening leaving closed", "Ad Loaded ADMOBINTERSTITIAL|InterstitialAd shown ADMOBINTERSTITIAL|Ad clicked ADMOBINTERSTITIAL|Ad closed ADMOBINTERSTITIAL")]
    [InlineData("loaded show opening opening closed closed leaving", "Ad Loaded ADMOBINTERSTITIAL|InterstitialAd shown ADMOBINTERSTITIAL|Ad closed ADMOBINTERSTITIAL")]
    public void Interstitial_events_become_facade_callbacks_once_each(string events, string expected)
    {
        var (rig, sdk) = Start();
        // Deconstruction leaves rig a plain local; this second variable is what disposes the host
        // when the test ends, even after a failed assertion.
        using var _ = rig;
        // Held in a local because a close can make the adapter request another interstitial, and
        // sdk.Last would then point at the new one.
        var ad = sdk.Last;
        foreach (var ev in events.Split(' '))
        {
            switch (ev)
            {
                case "loaded": ad.Loaded(); break;
                case "failed": ad.Fail("Internal error"); break;
                case "network error": ad.Fail(VAConstants.networkErrorMsg); break;
                case "show": rig.Ads.ShowInterstitial(0); break;
                case "opening": ad.Open(); break;
                case "closed": ad.Close(); break;
                case "leaving": ad.Leave(); break;
            }
        }

        // An empty expectation needs its own branch: splitting "" gives one empty string, not an
        // empty list.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split('|'), rig.Out());
    }

    /// <summary>
    /// The text of the failure decides: this message is treated as a network error and must leave
    /// no entry in the adapter's status list, whereas "Internal error" in the theory above is
    /// reported as a failed load.
    /// </summary>
    [Fact]
    public void A_network_error_leaves_no_failed_entry_so_nothing_falls_over()
    {
        var (rig, sdk) = Start();
        using var _ = rig;
        sdk.Last.Fail("Sorry! There was a Network Error");

        Assert.Empty(rig.Ads.getFromAdNetworkList(ADMOBINTERSTITIAL)!.statusForLoadCallbackList);
    }

    [Fact]
    public void A_second_load_replaces_the_interstitial_and_the_replaced_ones_late_answer_changes_nothing()
    {
        var (rig, sdk) = Start();
        using var _ = rig;
        var first = sdk.Last;
        // Goes to the adapter directly, so a new request is made while the first is still
        // unanswered.
        rig.Ads.getFromAdNetworkList(ADMOBINTERSTITIAL)!.requestAd(1);
        var second = sdk.Last;
        Assert.NotSame(first, second);

        // This sets the replaced ad's own Ready flag to true, yet the facade must go on reporting
        // nothing available: availability follows the second ad alone.
        first.Loaded();
        Assert.Empty(rig.Out());
        Assert.False(rig.Ads.IsInterstitialAvailable(0));

        second.Loaded();
        Assert.Equal(["Ad Loaded ADMOBINTERSTITIAL"], rig.Out());
    }

    /// <summary>
    /// The close is raised twice but may cause one new load at most. Without bidding the count goes
    /// from before to before + 1; with bidding it stays at before.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_closed_interstitial_is_replaced_by_a_new_load_only_without_bidding(bool bidding, int newLoads)
    {
        var (rig, sdk) = Start();
        using var _ = rig;
        rig.Ads.isRTB = bidding;
        var ad = sdk.Last;
        ad.Loaded();
        Assert.True(rig.Ads.getFromAdNetworkList(ADMOBINTERSTITIAL)!.showAd(1));
        ad.Open();
        // Counted after the show, so that only loads caused by the close are measured.
        int before = sdk.Interstitials.Count;

        ad.Close();
        ad.Close();

        Assert.Equal(before + newLoads, sdk.Interstitials.Count);
    }

    [Fact]
    public void Showing_before_the_ad_loaded_returns_false_and_the_facade_asks_again()
    {
        var (rig, sdk) = Start();
        using var _ = rig;
        var adapter = rig.Ads.getFromAdNetworkList(ADMOBINTERSTITIAL)!;
        Assert.False(adapter.showAd(1));
        // Calls already holds the "LoadAd" from start-up, so the check is for a missing "Show" and
        // not for an empty list.
        Assert.DoesNotContain("Show", sdk.Calls);
    }

    /// <summary>
    /// The cases fix the order rules: a close without "rewarded" gives no completion, a "rewarded"
    /// after the close still gives one, repeated events count once, a "loaded" after a failure is
    /// ignored, and events without a prior load request produce nothing.
    /// </summary>
    [Theory]
    [InlineData("load loaded show opening started rewarded closed", "Ad Loaded ADMOBREWARDEDVIDEO|Rewarded video Ad shown ADMOBREWARDEDVIDEO|Rewarded video Ad completed ADMOBREWARDEDVIDEO|Ad closed ADMOBREWARDEDVIDEO")]
    [InlineData("load loaded show opening closed", "Ad Loaded ADMOBREWARDEDVIDEO|Rewarded video Ad shown ADMOBREWARDEDVIDEO|Ad closed ADMOBREWARDEDVIDEO")]
    [InlineData("load loaded show opening closed rewarded", "Ad Loaded ADMOBREWARDEDVIDEO|Rewarded video Ad shown ADMOBREWARDEDVIDEO|Ad closed ADMOBREWARDEDVIDEO|Rewarded video Ad completed ADMOBREWARDEDVIDEO")]
    [InlineData("load loaded show opening rewarded rewarded closed closed", "Ad Loaded ADMOBREWARDEDVIDEO|Rewarded video Ad shown ADMOBREWARDEDVIDEO|Rewarded video Ad completed ADMOBREWARDEDVIDEO|Ad closed ADMOBREWARDEDVIDEO")]
    [InlineData("load loaded show opening leaving leaving", "Ad Loaded ADMOBREWARDEDVIDEO|Rewarded video Ad shown ADMOBREWARDEDVIDEO|Rewarded video ad clicked ADMOBREWARDEDVIDEO")]
    [InlineData("load failed loaded", "Ad failed to Load ADMOBREWARDEDVIDEO")]
    [InlineData("load network error", "")]
    [InlineData("loaded opening rewarded closed", "")]
    public void Rewarded_events_become_facade_callbacks_and_the_reward_comes_from_the_rewarded_event_only(string events, string expected)
    {
        var (rig, sdk) = Start();
        using var _ = rig;
        // "network error" contains the separator, so it is joined with an underscore before the
        // split and restored in the default branch before it reaches Raise.
        foreach (var ev in events.Replace("network error", "network_error").Split(' '))
        {
            switch (ev)
            {
                case "load": rig.Ads.LoadRewarded(0); break;
                case "show": rig.Ads.ShowRewardedVideo(0); break;
                // Raise throws on a name it doesn't know, so a misspelt step fails the test
                // instead of being skipped.
                default: sdk.Video.Raise(ev.Replace('_', ' ')); break;
            }
        }

        Assert.Equal(expected.Length == 0 ? [] : expected.Split('|'), rig.Out());
    }

    [Fact]
    public void A_second_rewarded_load_while_loading_asks_the_sdk_once_and_a_closed_video_is_not_reloaded()
    {
        var (rig, sdk) = Start();
        using var _ = rig;
        rig.Ads.LoadRewarded(0);
        rig.Ads.LoadRewarded(0);
        Assert.Equal(1, sdk.Video.Loads);

        sdk.Video.Raise("loaded");
        rig.Ads.ShowRewardedVideo(0);
        sdk.Video.Raise("opening");
        sdk.Video.Raise("closed");

        // Still 1 after the close: unlike the interstitial, a rewarded video is loaded again only
        // when the game asks.
        Assert.Equal(1, sdk.Video.Loads);
        Assert.Equal(["Ad Loaded ADMOBREWARDEDVIDEO", "Rewarded video Ad shown ADMOBREWARDEDVIDEO", "Ad closed ADMOBREWARDEDVIDEO"], rig.Out());
    }

    /// <summary>
    /// Each row names one extra that must be present with its value and one that must be absent, so
    /// the two consent states can't leak into each other's requests.
    /// </summary>
    [Theory]
    [InlineData(true, "color_bg", "9B30FF", "npa", "Provided user consent is True but allowing to show Ads using default behaviour")]
    [InlineData(false, "npa", "1", "color_bg", "Provided user consent is False but restricting to show only NPA")]
    public void Every_request_follows_consent_and_child_directed_treatment(bool consent, string key, string value, string absent, string logLine)
    {
        var (rig, sdk) = Start(consent);
        using var _ = rig;
        // Set after start-up but before the three requests below, so all of them have to pick it
        // up.
        rig.Ads.ChildDirected = true;
        rig.Ads.getFromAdNetworkList(ADMOBINTERSTITIAL)!.requestAd(1);
        rig.Ads.LoadRewarded(0);
        var banner = new VAAdmobBannerAd(sdk);
        // This banner is built outside the facade and is told the consent through initialize, not
        // through the adapters that Start changed.
        banner.initialize("banner-unit", VarnelAds.gameObjectName, consent);
        banner.RequestBanner(AdmobBannerSize.Banner, AdPosition.Bottom);

        // The first entry is the start-up interstitial, requested before consent and
        // child-directed treatment were set. The remaining three are the interstitial, the
        // rewarded video and the banner, which share one request list.
        var requests = sdk.Requests.Skip(1).ToList();
        Assert.Equal(3, requests.Count);
        Assert.All(requests, r =>
        {
            Assert.True(r.ChildDirected);
            Assert.Equal(value, r.Extras[key]);
            Assert.False(r.Extras.ContainsKey(absent));
        });
        Assert.True(rig.Host.Log.Contains(logLine));
    }

    [Fact]
    public void An_sdk_that_throws_while_starting_leaves_the_adapter_uninitialised_and_logged()
    {
        var sdk = new ScriptedAdmob { Broken = true };
        // Built without Start because Broken has to be set before the rig starts up: the exception
        // must come from the first CreateInterstitial.
        using var rig = new AdapterRig(AdapterRig.Placement(ADMOBINTERSTITIAL), () => VAPlugins.Admob = sdk);

        Assert.False(rig.Ads.getFromAdNetworkList(ADMOBINTERSTITIAL)!.isInitialized);
        Assert.True(rig.Host.Log.Contains("Admob Exception: SDK missing"));
        // Showing through the facade must also cope with the uninitialised adapter without
        // throwing.
        rig.Ads.ShowInterstitial(0);
        Assert.DoesNotContain("Show", sdk.Calls);
    }

    /// <summary>
    /// Sizes 0 and 6 lie just outside the accepted 1 to 5. A C# enum cast doesn't check its range,
    /// so both reach RequestBanner and must be turned down there without a view being created.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(6, null)]
    [InlineData(1, AdmobBannerSize.Banner)]
    [InlineData(2, AdmobBannerSize.MediumRectangle)]
    [InlineData(5, AdmobBannerSize.SmartBanner)]
    public void A_banner_request_creates_a_view_only_for_the_five_sizes(int size, AdmobBannerSize? made)
    {
        var sdk = new ScriptedAdmob();
        var banner = new VAAdmobBannerAd(sdk);
        banner.initialize("unit", VarnelAds.gameObjectName, true);

        banner.RequestBanner((AdmobBannerSize)size, AdPosition.Top);

        Assert.Equal(made is null ? 0 : 1, sdk.Banners.Count);
        if (made is { } m)
        {
            Assert.Equal(m, sdk.Banners[0].Size);
        }
    }

    [Fact]
    public void Banner_views_are_made_per_request_and_destroyed_on_hide_or_by_the_next_request()
    {
        var sdk = new ScriptedAdmob();
        var banner = new VAAdmobBannerAd(sdk);
        banner.initialize("unit", VarnelAds.gameObjectName, true);

        banner.RequestBanner(AdmobBannerSize.Banner, AdPosition.Top);
        banner.showBanner();
        banner.RequestBanner(AdmobBannerSize.Leaderboard, AdPosition.Bottom);
        // The second request destroyed the first view. Shown is still true because the scripted
        // banner never resets it.
        Assert.True(sdk.Banners[0].Destroyed);
        Assert.True(sdk.Banners[0].Shown);

        banner.hideBanner();
        // The second hide finds no view and must do nothing.
        banner.hideBanner();
        Assert.True(sdk.Banners[1].Destroyed);
        Assert.Null(banner.bannerView);
        // Late events from a destroyed view must not throw.
        sdk.Banners[1].RaiseAll();
    }

    /// <summary>
    /// Withdrawal sticks: after true, false, true the banner still counts as without consent, and
    /// its request carries "npa" = "1".
    /// </summary>
    [Fact]
    public void Banner_consent_can_be_withdrawn_but_not_granted_again()
    {
        var sdk = new ScriptedAdmob();
        var banner = new VAAdmobBannerAd(sdk);
        banner.initialize("unit", VarnelAds.gameObjectName, true);

        banner.setUserConsent(false);
        banner.setUserConsent(true);
        banner.RequestBanner(AdmobBannerSize.Banner, AdPosition.Top);

        Assert.False(banner.userConsent);
        Assert.Equal("1", sdk.Requests[^1].Extras["npa"]);
    }

    [Fact]
    public void The_interstitial_on_show_still_reports_its_close_after_a_new_one_was_requested()
    {
        var (rig, sdk) = Start();
        using var _ = rig;
        var shown = sdk.Last;
        shown.Loaded();
        rig.Ads.ShowInterstitial(0);
        shown.Open();
        // Replaces the pending interstitial while the old one is on screen. The old ad must keep
        // its close callback, but its late "loaded" must be dropped.
        rig.Ads.getFromAdNetworkList(ADMOBINTERSTITIAL)!.requestAd(1);
        // Discards the callbacks of loading and showing, so that only what follows is compared.
        rig.Out();

        shown.Close();
        shown.Loaded();

        Assert.Equal(["Ad closed ADMOBINTERSTITIAL"], rig.Out());
    }

    [Fact]
    public void A_rewarded_request_while_the_sdk_already_holds_a_video_reports_it_without_a_new_load()
    {
        var (rig, sdk) = Start();
        using var _ = rig;
        // Sets the flag without raising "loaded", so the callback can only come from the adapter
        // asking IsLoaded when it is told to load.
        sdk.Video.Ready = true;

        rig.Ads.LoadRewarded(0);

        Assert.Equal(0, sdk.Video.Loads);
        Assert.Equal(["Ad Loaded ADMOBREWARDEDVIDEO"], rig.Out());
    }
}
