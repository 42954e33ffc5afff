/*
 * Drives the ad facade with fake adapters to pin down which network a placement tries, in what
 * order, and what that does to its cursor, queues and counters. A test describes its placements as
 * scenes, registers named adapters, starts the host, then calls a show, load or availability
 * method by placement index. Adapters append entries such as "A.show" to a shared call list, so
 * comparing that list proves both who was asked and in which order. Registration comes before
 * start-up, and the list is cleared after the set-up so that it holds just the calls under test.
 */
using SkyMech.Engine;
using static SkyMech.Ads.AdNetworkType;

namespace SkyMech.Ads.Tests;

public sealed class SelectionTests
{
    /// <summary>
    /// Registers A, B and C whether or not the scene names them, so a scene picks its slots and
    /// back-up by type. The final clear matters because the tests compare the whole call list.
    /// </summary>
    private static AdsHost ThreeNetworks(VAScene scene, VarnelAdsShowAdMechanism mechanism = VarnelAdsShowAdMechanism.RoundRobin)
    {
        var ads = new AdsHost(scene);
        ads.Ads.showAdMechanism = mechanism;
        ads.Register(ADMOBINTERSTITIAL, "A");
        ads.Register(CHARTBOOST, "B");
        ads.Register(APPLOVININTERSTITIAL, "C");
        ads.StartUp();
        ads.ShowWithoutLoads();
        ads.Calls.Clear();
        return ads;
    }

    [Fact]
    public void Round_robin_falls_over_to_the_back_up_and_the_next_show_tries_the_second_network()
    {
        using var ads = ThreeNetworks(AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL, CHARTBOOST], APPLOVININTERSTITIAL));
        // A refused show is still recorded, which is why "A.show" appears ahead of the back-up's
        // "C.show".
        ads.Adapters["A"].Shows = false;

        ads.Ads.ShowInterstitial(0);
        Assert.Equal(["A.show", "C.show"], ads.Calls);
        // The cursor moves on although the back-up was the one asked last: 0 to 1 here, then 1
        // back to 0 after the second show, as the list has two slots.
        Assert.Equal(1, ads.Ads.scenesArray[0].interstitialAndVideo.count);

        ads.Calls.Clear();
        ads.Ads.ShowInterstitial(0);
        Assert.Equal(["B.show"], ads.Calls);
        Assert.Equal(0, ads.Ads.scenesArray[0].interstitialAndVideo.count);
    }

    [Fact]
    public void Round_robin_skip_first_shows_nothing_once_and_keeps_the_cursor()
    {
        var scene = AdsHost.Scene(SceneTypes.OnPause, [ADMOBINTERSTITIAL, CHARTBOOST], APPLOVININTERSTITIAL);
        scene.interstitialAndVideo.skipFirst = true;
        using var ads = ThreeNetworks(scene);

        ads.Ads.ShowInterstitial(0);
        Assert.Empty(ads.Calls);
        // The skipped show uses up the whole request, back-up included, and leaves the cursor at
        // 0, so the next show begins with A and not B.
        Assert.Equal(0, scene.interstitialAndVideo.count);

        ads.Ads.ShowInterstitial(0);
        Assert.Equal(["A.show"], ads.Calls);
    }

    [Fact]
    public void An_empty_slot_at_the_cursor_only_moves_the_cursor_for_shows_and_availability()
    {
        var scene = AdsHost.Scene(SceneTypes.MainMenu, [EMPTY, CHARTBOOST, EMPTY]);
        using var ads = ThreeNetworks(scene);
        ads.Adapters["B"].Available = true;

        ads.Ads.ShowInterstitial(0);
        Assert.Empty(ads.Calls);
        // No search for a filled slot takes place: the show at index 0 yields nothing and just
        // moves the cursor to 1, where B waits.
        Assert.Equal(1, scene.interstitialAndVideo.count);

        Assert.True(ads.Ads.IsInterstitialAvailable(0));
        ads.Ads.ShowInterstitial(0);
        Assert.Equal(["B.show"], ads.Calls);
        // The show of B left the cursor on the last, empty slot. This query answers false and also
        // moves the cursor, 2 wrapping to 0, whereas the earlier query that found B left it in
        // place. The order of these asserts therefore matters.
        Assert.False(ads.Ads.IsInterstitialAvailable(0));
        Assert.Equal(0, scene.interstitialAndVideo.count);
    }

    [Fact]
    public void Priority_walks_in_order_past_missing_unstarted_and_failing_networks()
    {
        // EMPTY and a network the build has no adapter for are skipped as well.
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.OnSuccess, [EMPTY, HEYZAPINTERSTITIAL, ADMOBINTERSTITIAL, CHARTBOOST, APPLOVININTERSTITIAL]));
        ads.Ads.showAdMechanism = VarnelAdsShowAdMechanism.Priority;
        // An adapter that did not start is passed over without being asked, so A leaves a log line
        // but no call. B starts and refuses, so it does leave a call.
        ads.Register(ADMOBINTERSTITIAL, "A", a => a.Starts = false);
        ads.Register(CHARTBOOST, "B", b => b.Shows = false);
        ads.Register(APPLOVININTERSTITIAL, "C");
        ads.StartUp();
        ads.ShowWithoutLoads();
        ads.Calls.Clear();

        ads.Ads.ShowInterstitial(0);

        Assert.Equal(["B.show", "C.show"], ads.Calls);
        Assert.True(ads.Log.Contains("AdNetwork SDK not found. Moving to next..."));
        Assert.True(ads.Log.Contains("FakeAdapter not initialized. Moving to next..."));
    }

    [Fact]
    public void Priority_skip_first_skips_only_the_top_slot_on_the_first_show()
    {
        var scene = AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL, CHARTBOOST]);
        scene.interstitialAndVideo.skipFirst = true;
        using var ads = ThreeNetworks(scene, VarnelAdsShowAdMechanism.Priority);

        ads.Ads.ShowInterstitial(0);
        ads.Ads.ShowInterstitial(0);

        // Unlike round robin, the skipping show still delivers an ad: it starts one slot down at
        // B, and the second show starts at the top with A.
        Assert.Equal(["B.show", "A.show"], ads.Calls);
    }

    [Fact]
    public void Priority_availability_stops_at_the_first_empty_slot()
    {
        using var ads = ThreeNetworks(AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL, EMPTY, CHARTBOOST]), VarnelAdsShowAdMechanism.Priority);
        ads.Adapters["B"].Available = true;
        ads.Adapters["A"].Shows = false;

        // Availability and showing treat the gap differently. The query ends at the empty second
        // slot and never sees that B is available, while the show walks A, the gap, then B.
        Assert.False(ads.Ads.IsInterstitialAvailable(0));
        ads.Ads.ShowInterstitial(0);
        Assert.Equal(["A.show", "B.show"], ads.Calls);
    }

    [Fact]
    public void A_network_whose_loads_failed_is_not_shown_but_counted_and_asked_to_load_again()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL]));
        ads.Register(ADMOBINTERSTITIAL, "A", a => a.LoadSucceeds = false);
        ads.StartUp();
        var a = ads.Adapters["A"];
        ads.Ads.onAdLoadFailed(ADMOBINTERSTITIAL);
        ads.Calls.Clear();

        ads.Ads.ShowInterstitial(0);

        // The show turns into a new load request, yet it still counts as one request for network 0
        // at this placement.
        Assert.Equal(["A.load"], ads.Calls);
        Assert.Equal(1, PlayerPrefs.GetInt(VAAdnetworkUtils.RequestKey(0, (int)SceneTypes.OnSuccess)));
        Assert.Equal(["failed"], a.statusForLoadCallbackList);
    }

    [Fact]
    public void A_network_that_never_answers_its_load_is_passed_over_for_the_back_up_and_keeps_its_placement_queued()
    {
        using var ads = new AdsHost(
            AdsHost.Scene(SceneTypes.MainMenu),
            AdsHost.Scene(SceneTypes.RewardedVideo, rewarded: [ADMOBREWARDEDVIDEO], rewardedFailOver: VARNELADSREWARDEDVIDEO));
        // Null means the load gets no answer at all, as opposed to true for success and false for
        // failure.
        ads.Register(ADMOBREWARDEDVIDEO, "Silent", s => s.LoadSucceeds = null);
        ads.Register(VARNELADSREWARDEDVIDEO, "House");
        ads.StartUp();
        // House has no load recorded for it in this test, yet it can be shown once it is marked as
        // having no request callback.
        ads.Adapters["House"].hasRequestCallback = false;
        ads.Calls.Clear();

        ads.Ads.LoadRewarded(1);
        ads.Host.Step(600);
        ads.Ads.ShowRewardedVideo(1);

        Assert.Equal(["Silent.load", "House.show"], ads.Calls);
        // Placement 1 stays queued because no answer has removed it, and that outstanding load
        // keeps the network out of the snapshot's list checked next.
        Assert.Equal([1], ads.Adapters["Silent"].sceneIndexForLoadCallbackList);
        Assert.DoesNotContain((int)ADMOBREWARDEDVIDEO, VAAdnetworkUtils.getQueueEventStats().networks!);
    }

    [Fact]
    public void A_failed_rewarded_load_in_priority_order_loads_the_next_slot_once_then_stops_at_the_wrap()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.RewardedVideo, rewarded: [ADMOBREWARDEDVIDEO, APPLOVINREWARDEDVIDEO]));
        ads.Ads.showAdMechanism = VarnelAdsShowAdMechanism.Priority;
        ads.Register(ADMOBREWARDEDVIDEO, "R1", r => r.LoadSucceeds = false);
        ads.Register(APPLOVINREWARDEDVIDEO, "R2", r => r.LoadSucceeds = false);
        ads.StartUp();
        ads.Calls.Clear();

        ads.Ads.LoadRewarded(0);

        // R1 fails and moves the cursor to 1, R2 fails and wraps it to 0, and there the chain
        // ends. Without that stop, two networks that keep failing would load each other in turn
        // endlessly.
        Assert.Equal(["R1.load", "R2.load"], ads.Calls);
        Assert.Equal(0, ads.Ads.scenesArray[0].rewardedVideo.count);
    }

    [Fact]
    public void Requests_made_before_set_up_are_replayed_once_two_seconds_after_it_in_call_order()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL]), AdsHost.Scene(SceneTypes.OnPause, [CHARTBOOST]), AdsHost.Scene(SceneTypes.MainMenu, rewarded: [ADMOBREWARDEDVIDEO]));
        ads.Register(ADMOBINTERSTITIAL, "A");
        ads.Register(CHARTBOOST, "B");
        ads.Register(ADMOBREWARDEDVIDEO, "R");
        // The rewarded request is made first but replayed last: interstitials are replayed before
        // rewarded videos, and call order holds within the interstitials (placement 1, then 0).
        ads.Ads.ShowRewardedVideo(2);
        ads.Ads.ShowInterstitial(1);
        ads.Ads.ShowInterstitial(0);

        ads.StartUp();
        ads.ShowWithoutLoads();
        ads.Host.RunFor(1.9f);
        Assert.DoesNotContain(ads.Calls, c => c.EndsWith(".show", StringComparison.Ordinal));

        ads.Host.RunFor(0.2f);
        Assert.Equal(["B.show", "A.show", "R.show"], ads.Calls.Where(c => c.EndsWith(".show", StringComparison.Ordinal)));
        Assert.Empty(ads.Ads.pendingInterstitialReqSceneIndexList);
        Assert.Empty(ads.Ads.pendingRewardedReqSceneIndexList);

        ads.Host.RunFor(5f);
        // Still three shows after five more seconds, so the emptied lists are not replayed again.
        Assert.Equal(3, ads.Calls.Count(c => c.EndsWith(".show", StringComparison.Ordinal)));
    }

    [Fact]
    public void Impressions_and_clicks_count_against_the_placement_the_adapter_is_showing()
    {
        using var ads = ThreeNetworks(AdsHost.Scene(SceneTypes.OnPause, [ADMOBINTERSTITIAL]));
        ads.Ads.ShowInterstitial(0);

        ads.Ads.onInterstitialAdShown(ADMOBINTERSTITIAL);
        ads.Ads.onAdClick(ADMOBINTERSTITIAL);
        ads.Ads.onAdClick(ADMOBINTERSTITIAL); // the queue is empty now: not counted

        // The values are network, scene type, requests, impressions and clicks. Two clicks were
        // reported but one is counted, since the first took the placement off the queue.
        Assert.Equal([new VAEventStat(0, 6, 1, 1, 1)], VAAdnetworkUtils.getQueueEventStatsAll().eventStats);
    }

    [Fact]
    public void Out_of_range_placements_do_nothing_and_never_throw()
    {
        using var ads = ThreeNetworks(AdsHost.Scene(SceneTypes.OnPause, [ADMOBINTERSTITIAL]));

        // With one scene, index 0 is the sole valid placement; the calls cover indexes past the
        // end and a negative one.
        ads.Ads.ShowInterstitial(3);
        ads.Ads.ShowInterstitial(-1);
        ads.Ads.ShowRewardedVideo(7);
        ads.Ads.LoadRewarded(9);

        Assert.Empty(ads.Calls);
        Assert.False(ads.Ads.IsInterstitialAvailable(5));
        Assert.True(ads.Log.Contains("sceneList.Length 1"));
    }
}
