/*
 * Translates ad network messages into impression and click counts, public events and follow-up
 * requests. The handlers for the house network, AppLovin, RevMob and StartApp map their own
 * message names onto the shared on... methods, which look the adapter up by type. Those methods
 * share the adapter's sceneIndexForLoadCallbackList, a queue of placements whose head is the one
 * an event is counted for. An impression reads or removes that head depending on hasClickCallback;
 * a click, a close or a failed show removes it. For a network that is not in the list the counting
 * is skipped, but the public events are still raised.
 */
namespace SkyMech.Ads;

/// <summary>What adapters and native SDK messages report back, and the queue bookkeeping behind it.</summary>
public sealed partial class VarnelAds
{
    public void onAdLoadSuccessfully(AdNetworkType type)
    {
        VALogManager.Log("Ad Loaded " + type);
        if (getFromAdNetworkList(type) is not { } adapter)
        {
            return;
        }

        adapter.statusForLoadCallbackList.Add(VAConstants.REQUEST_LOADED);
        // With bidding on, a non-rewarded load already takes its placement off the queue, so a
        // later impression is counted for the next head, or not at all if none is left.
        if (isRTB && !adapter.isRewardedAd)
        {
            dequeueIndex(adapter.sceneIndexForLoadCallbackList);
        }
    }

    /// <summary>
    /// The failure is put on record before LoadNextAdForScene runs, so the status list is up to
    /// date when the next ad is looked for. A network that is not in the list triggers no such
    /// follow-up.
    /// </summary>
    public void onAdLoadFailed(AdNetworkType type)
    {
        VALogManager.LogWarrning("Ad failed to Load " + type);
        if (getFromAdNetworkList(type) is not { } adapter)
        {
            return;
        }

        adapter.statusForLoadCallbackList.Add(VAConstants.REQUEST_FAILED);
        LoadNextAdForScene(adapter);
    }

    public void onInterstitialAdShown(AdNetworkType type)
    {
        VALogManager.Log("InterstitialAd shown " + type);
        // Counted before the event is raised, so an exception in a subscriber cannot lose the
        // impression.
        saveQueueImpression(type);
        onInterstitialAdShownEvent?.Invoke();
    }

    public void onVideoAdShown(AdNetworkType type)
    {
        VALogManager.Log("VideoAd shown " + type);
        // For TAPJOYADS no impression is saved and the queue keeps its head; the event is raised
        // all the same.
        if (type != AdNetworkType.TAPJOYADS)
        {
            saveQueueImpression(type);
        }

        onVideoAdShownEvent?.Invoke();
    }

    public void onPopupAdShown(AdNetworkType type)
    {
        VALogManager.Log("PopupAd shown " + type);
        saveQueueImpression(type);
        onPopupAdShownEvent?.Invoke();
    }

    public void onRewardedVideoAdShown(AdNetworkType type)
    {
        VALogManager.Log("Rewarded video Ad shown " + type);
        saveQueueImpression(type);
        onRewardedVideoAdShownEvent?.Invoke();
    }

    /// <summary>
    /// Raises the event and leaves the queue alone; removing the placement is left to the close or
    /// the click.
    /// </summary>
    public void onRewardedVideoAdCompleted(AdNetworkType type)
    {
        VALogManager.Log("Rewarded video Ad completed " + type);
        onRewardedVideoAdCompletedEvent?.Invoke();
    }

    public void onAdClick(AdNetworkType type)
    {
        VALogManager.Log("Ad clicked " + type);
        saveQueueClick(type);
    }

    /// <summary>
    /// Counts the click like onAdClick, but also raises a public event, which onAdClick does not.
    /// </summary>
    public void onRewardedVideoAdClicked(AdNetworkType type)
    {
        VALogManager.Log("Rewarded video ad clicked " + type);
        saveQueueClick(type);
        onRewardedVideoAdClickEvent?.Invoke();
    }

    public void onAdClosed(AdNetworkType type)
    {
        VALogManager.Log("Ad closed " + type);
        DropHead(type);
    }

    /// <summary>
    /// No impression is recorded; the placement is only removed, so that the next event is not
    /// counted for an ad that never appeared.
    /// </summary>
    public void onAdShowFailed(AdNetworkType type)
    {
        VALogManager.LogWarrning("Ad failed to show " + type);
        DropHead(type);
    }

    /// <summary>Records an impression for the placement at the head of the adapter's queue; unplaced events are not counted.</summary>
    public void saveQueueImpression(AdNetworkType type)
    {
        if (getFromAdNetworkList(type) is not { } adapter)
        {
            return;
        }

        VALogManager.Log("saveQueueImpression: AD LIST CONTAINS THIS NETWORK");
        var queue = adapter.sceneIndexForLoadCallbackList;
        if (queue.Count == 0)
        {
            return;
        }

        // Without a click to come, nothing else will consume the head.
        int sceneID = adapter.hasClickCallback ? peekIndex(queue) : dequeueIndex(queue);
        // With placements 3 and 5 queued, 3 is recorded either way. An adapter with a click
        // callback still has 3, 5 afterwards, so the click can find 3; one without has only 5
        // left.
        VAAdnetworkUtils.SaveQueueImpression(type, sceneID);
    }

    /// <summary>
    /// Takes the head that the impression left in place and counts the click for it. With an empty
    /// queue the click is not counted, since there is no placement to book it on.
    /// </summary>
    public void saveQueueClick(AdNetworkType type)
    {
        if (getFromAdNetworkList(type) is not { } adapter)
        {
            return;
        }

        VALogManager.Log("saveQueueImpression: AD LIST CONTAINS THIS NETWORK");
        if (adapter.sceneIndexForLoadCallbackList.Count == 0)
        {
            return;
        }

        VAAdnetworkUtils.SaveQueueClick(type, dequeueIndex(adapter.sceneIndexForLoadCallbackList));
    }

    // House network messages.
    public void didInitializeEvent(string data)
    {
        // Surrounding spaces and letter case do not matter, so " TRUE " counts as true; null or
        // any other text counts as false.
        bool b = string.Equals(data?.Trim(), "true", StringComparison.OrdinalIgnoreCase);
        // When isMac is 1 the wrapper stays uninitialised whatever the message says; the adapters
        // below still receive the parsed value.
        if (isMac == 1)
        {
            varnelAdsWrapper.sdkInitialized = false;
            VALogManager.Log("Varnelads_SDK Did Initialize but is Mac is " + isMac);
        }
        else
        {
            varnelAdsWrapper.sdkInitialized = b;
            VALogManager.Log("Varnelads_SDK Did Initialize " + b);
        }

        foreach (var t in new[] { AdNetworkType.VARNELADS, AdNetworkType.VARNELADSREWARDEDVIDEO })
        {
            if (getFromAdNetworkList(t) is { } adapter)
            {
                adapter.isInitialized = b;
            }
        }
    }

    // A house message repeated for one load or show passes once (the house adapters keep the count).
    public void didDisplayInterstitialEvent(string location)
    {
        if (HouseInterstitial(s => s.OpenedOrUnasked()))
        {
            onInterstitialAdShown(AdNetworkType.VARNELADS);
        }
    }

    /// <summary>
    /// Unlike the rewarded close further down, this one reports no completion.
    /// </summary>
    public void didCloseInterstitialEvent(string location)
    {
        if (HouseInterstitial(s => s.ClosedOrUnasked()))
        {
            onAdClosed(AdNetworkType.VARNELADS);
        }
    }

    public void didClickInterstitialEvent(string location)
    {
        if (HouseInterstitial(s => s.ClickedOrUnasked()))
        {
            onAdClick(AdNetworkType.VARNELADS);
        }
    }

    public void didSucceedToLoadRewardedVideoEvent(string location)
    {
        if (HouseRewarded(s => s.AnsweredOrUnasked()))
        {
            onAdLoadSuccessfully(AdNetworkType.VARNELADSREWARDEDVIDEO);
        }
    }

    public void didFailToLoadRewardedVideoEvent(string location)
    {
        // Uses the same AnsweredOrUnasked check as the success message, because either one is the
        // answer to a load.
        if (HouseRewarded(s => s.AnsweredOrUnasked()))
        {
            onAdLoadFailed(AdNetworkType.VARNELADSREWARDEDVIDEO);
        }
    }

    public void didDisplayRewardedVideoEvent(string location)
    {
        if (HouseRewarded(s => s.OpenedOrUnasked()))
        {
            onRewardedVideoAdShown(AdNetworkType.VARNELADSREWARDEDVIDEO);
        }
    }

    /// <summary>The reward amount is only logged; the game grants its own reward on the event.</summary>
    public void didCompleteRewardedVideoEvent(string dataString)
    {
        // Stays 0 when the message is not a JSON object; the completion is reported regardless.
        int reward = 0;
        if (VAJson.TryParseObject(dataString, out var document))
        {
            using (document)
            {
                reward = VAJson.Int(document!.RootElement, "reward");
            }
        }

        VALogManager.Log("onRewardedVideoAdCompleted with reward " + reward);
        if (HouseRewarded(s => s.RewardedOrUnasked()))
        {
            onRewardedVideoAdCompleted(AdNetworkType.VARNELADSREWARDEDVIDEO);
        }
    }

    /// <summary>The house network rewards at its close too, even after its completion message.</summary>
    public void didCloseRewardedVideoEvent(string location)
    {
        if (HouseRewarded(s => s.ClosedOrUnasked()))
        {
            // Subscribers can therefore get the completion event twice for one video, at its
            // completion and at its close. It is raised before the placement is dropped.
            onRewardedVideoAdCompleted(AdNetworkType.VARNELADSREWARDEDVIDEO);
            onAdClosed(AdNetworkType.VARNELADSREWARDEDVIDEO);
        }
    }

    /// <summary>
    /// Most events are recognised by a word anywhere in the text, but LOADINTERFAILED must match
    /// exactly. The interstitial tests run first and do not return, so an event such as
    /// "LOADEDINTER" also passes through the rewarded tests, where it matches nothing.
    /// </summary>
    public void onAppLovinEventReceived(string ev)
    {
        // A null message becomes empty text, which matches none of the tests.
        ev ??= string.Empty;
        if (ev.Contains("DISPLAYEDINTER", StringComparison.Ordinal))
        {
            onInterstitialAdShown(AdNetworkType.APPLOVININTERSTITIAL);
        }
        else if (ev.Contains("HIDDENINTER", StringComparison.Ordinal))
        {
            onAdClosed(AdNetworkType.APPLOVININTERSTITIAL);
            // The next interstitial is requested at the close, after the old placement has left
            // the queue, and only while bidding is off.
            RequestAgain(AdNetworkType.APPLOVININTERSTITIAL, onlyWithoutBidding: true);
        }
        else if (ev.Contains("LOADEDINTER", StringComparison.Ordinal))
        {
            onAdLoadSuccessfully(AdNetworkType.APPLOVININTERSTITIAL);
        }
        else if (ev == "LOADINTERFAILED")
        {
            onAdLoadFailed(AdNetworkType.APPLOVININTERSTITIAL);
        }

        // The return keeps this message out of the rewarded tests below, so it raises nothing; the
        // completion is reported at HIDDENREWARDED instead.
        if (ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal))
        {
            return;
        }

        if (ev.Contains("LOADEDREWARDED", StringComparison.Ordinal))
        {
            onAdLoadSuccessfully(AdNetworkType.APPLOVINREWARDEDVIDEO);
        }
        else if (ev.Contains("DISPLAYEDREWARDED", StringComparison.Ordinal))
        {
            onRewardedVideoAdShown(AdNetworkType.APPLOVINREWARDEDVIDEO);
        }
        else if (ev.Contains("LOADREWARDEDFAILED", StringComparison.Ordinal))
        {
            onAdLoadFailed(AdNetworkType.APPLOVINREWARDEDVIDEO);
        }
        else if (ev.Contains("HIDDENREWARDED", StringComparison.Ordinal))
        {
            // The network grants the reward when its video is hidden.
            onRewardedVideoAdCompleted(AdNetworkType.APPLOVINREWARDEDVIDEO);
        }
    }

    // RevMob messages.
    public void SessionIsStarted()
    {
        foreach (var t in new[] { AdNetworkType.REVMOBFULLSCREEN, AdNetworkType.REVMOBVIDEO })
        {
            if (getFromAdNetworkList(t) is { } adapter)
            {
                // Set first, so that requestAd already finds the adapter initialised.
                adapter.isInitialized = true;
                adapter.requestAd(1);
            }
        }

        // The rewarded adapter is only marked as initialised; no ad is requested for it here.
        if (getFromAdNetworkList(AdNetworkType.REVMOBREWARDEDVIDEO) is { } rewarded)
        {
            rewarded.isInitialized = true;
        }
    }

    public void AdDidReceive(string revMobAdType)
    {
        // The comparison is case-sensitive and other types are ignored; the two video kinds report
        // their loads through VideoLoaded and RewardedVideoLoaded.
        if (revMobAdType == "Fullscreen")
        {
            onAdLoadSuccessfully(AdNetworkType.REVMOBFULLSCREEN);
        }
    }

    public void AdDidFail(string revMobAdType)
    {
        if (revMobAdType == "Fullscreen")
        {
            onAdLoadFailed(AdNetworkType.REVMOBFULLSCREEN);
        }
    }

    public void AdDisplayed(string revMobAdType)
    {
        // A type that matches no case is ignored without a log line.
        switch (revMobAdType)
        {
            case "Fullscreen": onInterstitialAdShown(AdNetworkType.REVMOBFULLSCREEN); break;
            case "Video": onVideoAdShown(AdNetworkType.REVMOBVIDEO); break;
            case "RewardedVideo": onRewardedVideoAdShown(AdNetworkType.REVMOBREWARDEDVIDEO); break;
        }
    }

    public void UserClickedInTheAd(string revMobAdType)
    {
        switch (revMobAdType)
        {
            case "Fullscreen":
                // The click is booked before the new request, so it is counted against the queue
                // as it stood when the ad was clicked.
                onAdClick(AdNetworkType.REVMOBFULLSCREEN);
                RequestAgain(AdNetworkType.REVMOBFULLSCREEN);
                break;
            case "Video":
                onAdClick(AdNetworkType.REVMOBVIDEO);
                RequestAgain(AdNetworkType.REVMOBVIDEO);
                break;
        }
    }

    /// <summary>
    /// Fullscreen and video ads are requested again after their close, with bidding on or off; a
    /// rewarded video only gives up its placement.
    /// </summary>
    public void UserClosedTheAd(string revMobAdType)
    {
        switch (revMobAdType)
        {
            case "Fullscreen":
                onAdClosed(AdNetworkType.REVMOBFULLSCREEN);
                RequestAgain(AdNetworkType.REVMOBFULLSCREEN);
                break;
            case "Video":
                onAdClosed(AdNetworkType.REVMOBVIDEO);
                RequestAgain(AdNetworkType.REVMOBVIDEO);
                break;
            case "RewardedVideo":
                onAdClosed(AdNetworkType.REVMOBREWARDEDVIDEO);
                break;
        }
    }

    public void VideoLoaded() => onAdLoadSuccessfully(AdNetworkType.REVMOBVIDEO);

    public void VideoNotCompletelyLoaded() => onAdLoadFailed(AdNetworkType.REVMOBVIDEO);

    public void VideoStarted() => onVideoAdShown(AdNetworkType.REVMOBVIDEO);

    public void RewardedVideoLoaded() => onAdLoadSuccessfully(AdNetworkType.REVMOBREWARDEDVIDEO);

    public void RewardedVideoNotCompletelyLoaded() => onAdLoadFailed(AdNetworkType.REVMOBREWARDEDVIDEO);

    /// <summary>
    /// One message stands for the whole run of shown, completed and closed. Shown must come first,
    /// because the close removes the head the impression is counted for. With only placement 4
    /// queued, an adapter with a click callback records 4 and the close removes it; without one,
    /// the impression removes 4 and the close finds nothing to drop.
    /// </summary>
    public void RewardedVideoCompleted()
    {
        onRewardedVideoAdShown(AdNetworkType.REVMOBREWARDEDVIDEO);
        onRewardedVideoAdCompleted(AdNetworkType.REVMOBREWARDEDVIDEO);
        onAdClosed(AdNetworkType.REVMOBREWARDEDVIDEO);
    }

    // StartApp messages.
    public void didLoadAd() => onAdLoadSuccessfully(AdNetworkType.STARTAPPINTERSTITIAL);

    /// <summary>
    /// The error text is dropped; only the failure itself is passed on.
    /// </summary>
    public void failedLoadAd(string error) => onAdLoadFailed(AdNetworkType.STARTAPPINTERSTITIAL);

    public void didShowAd()
    {
        onInterstitialAdShown(AdNetworkType.STARTAPPINTERSTITIAL);
        // The replacement is requested as soon as the ad is shown, not at its close, and only
        // while bidding is off.
        RequestAgain(AdNetworkType.STARTAPPINTERSTITIAL, onlyWithoutBidding: true);
    }

    public void didCloseAd() => onAdClosed(AdNetworkType.STARTAPPINTERSTITIAL);

    public void didClickAd() => onAdClick(AdNetworkType.STARTAPPINTERSTITIAL);

    /// <summary>
    /// Raises the rewarded completion event under the interstitial type; the type is used only for
    /// the log line, so subscribers cannot tell the networks apart.
    /// </summary>
    public void didCompleteVideo() => onRewardedVideoAdCompleted(AdNetworkType.STARTAPPINTERSTITIAL);

    /// <summary>
    /// Lets the message through unfiltered when the listed adapter is missing or not a
    /// VAInterstitial; otherwise its slot decides. Call it once per message, as the slot keeps
    /// count of what it has accepted.
    /// </summary>
    private bool HouseInterstitial(Func<AdSlot, bool> accept) =>
        getFromAdNetworkList(AdNetworkType.VARNELADS) is not VAInterstitial house || accept(house.slot);

    /// <summary>
    /// Same rule for the rewarded adapter, with its own type and slot.
    /// </summary>
    private bool HouseRewarded(Func<AdSlot, bool> accept) =>
        getFromAdNetworkList(AdNetworkType.VARNELADSREWARDEDVIDEO) is not VARewardedVideo house || accept(house.slot);

    /// <summary>
    /// By default it requests whether or not bidding is on; with onlyWithoutBidding set, it does
    /// nothing while isRTB is true. A network that is not in the list is skipped.
    /// </summary>
    private void RequestAgain(AdNetworkType type, bool onlyWithoutBidding = false)
    {
        if (onlyWithoutBidding && isRTB)
        {
            return;
        }

        getFromAdNetworkList(type)?.requestAd(1);
    }

    /// <summary>
    /// Removes the oldest placement without counting anything: 3, 5 becomes 5. An empty queue or an
    /// unlisted network is left as it is, so a late or repeated close does not throw.
    /// </summary>
    private void DropHead(AdNetworkType type)
    {
        if (getFromAdNetworkList(type) is { } adapter && adapter.sceneIndexForLoadCallbackList.Count > 0)
        {
            adapter.sceneIndexForLoadCallbackList.RemoveAt(0);
        }
    }
}
