/*
 * Drives AppLovin interstitials, rewarded videos and banners through one plugin interface. The two
 * full-screen adapters share a base class that starts the SDK and subscribes to its text events. A
 * load or show is first noted in the adapter's slot and then sent to the SDK; the answer comes
 * back later as text, which Accept matches to a slot step before OnEvent hands it to the facade.
 * The banner adapter stands apart: it has no slot and subscribes to no events. Initialize has to
 * run before loads and shows, because it sets the key and, for the full-screen formats, the
 * subscription.
 */
namespace SkyMech.Ads;

/// <summary>
/// What the AppLovin adapters share: the SDK's start and its text events. Each adapter passes on only the
/// events of its own format, and each at most once per load or show, to the facade's translation.
/// </summary>
public abstract class VAApplovinAdapter : AdNetwork
{
    private protected readonly IAppLovinPlugin plugin;
    private protected readonly AdSlot slot = new();
    /// <summary>
    /// Keeps a repeated initialize from subscribing twice, which would run Accept twice for one
    /// event.
    /// </summary>
    private bool listening;

    private protected VAApplovinAdapter(IAppLovinPlugin plugin) => this.plugin = plugin;

    private protected abstract string Name { get; }

    public override void setUserConsent(bool userConsent)
    {
        // The text is spelled out because bool.ToString() would give "True" or "False" with a
        // capital.
        SdkCall.Run(() => plugin.SetHasUserConsent(userConsent ? "true" : "false"), Name + " consent");
        VALogManager.Log(Name + ": setting userConsent " + userConsent);
    }

    private protected void StartSdk(string gameObjectName)
    {
        // The key goes in before the SDK starts. These calls are made directly, so an exception
        // leaves initialize before isInitialized is set.
        plugin.SetSdkKey(appKey);
        plugin.InitializeSdk();
        plugin.SetUnityAdListener(gameObjectName);
        if (!listening)
        {
            listening = true;
            plugin.EventReceived += OnEvent;
        }
    }

    /// <summary>Whether the event is this adapter's and may pass now; null when it is another format's.</summary>
    private protected abstract bool? Accept(string ev);

    private void OnEvent(string ev)
    {
        // Accept also moves the slot on, so call it just once per event. Both null and false stop
        // the event here.
        if (ev is not null && Accept(ev) == true)
        {
            // Without a facade instance the event is dropped, although the slot has already moved
            // on.
            VarnelAds.Instance?.onAppLovinEventReceived(ev);
        }
    }
}

/// <summary>AppLovin interstitials (type 18). After a close the facade asks for the next one.</summary>
public sealed class VAApplovinInterstitial : VAApplovinAdapter
{
    public VAApplovinInterstitial(IAppLovinPlugin plugin)
        : base(plugin)
    {
    }

    private protected override string Name => "VAApplovinInterstitial";

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        StartSdk(gameObjectName);
        setUserConsent(userConsent);
        // The first interstitial is requested during the start; the rewarded adapter leaves its
        // first load to a later requestAd.
        requestAd(1);
        isInitialized = true;
    }

    public override void requestAd(int sceneID)
    {
        VALogManager.Log("VAApplovinInterstitial: requestAd called");
        // When the slot refuses a new load, the SDK is not called.
        if (slot.BeginLoad())
        {
            SdkCall.Run(plugin.PreloadInterstitial, "AppLovin preload");
        }
    }

    public override bool showAd(int sceneID)
    {
        if (!IsAdAvailable(sceneID))
        {
            return false;
        }

        // The slot enters the show before the SDK is called, so an event raised during that call
        // already finds it there.
        slot.BeginShow();
        SdkCall.Run(plugin.ShowPreloadedInterstitial, "AppLovin show");
        // True means the show was asked for; the display itself is reported by a later
        // DISPLAYEDINTER event.
        return true;
    }

    public override bool IsAdAvailable(int sceneID) => SdkCall.Ask(plugin.HasPreloadedInterstitial, "AppLovin has interstitial");

    /// <summary>
    /// The plugin's events reach both full-screen adapters: "LOADEDREWARDED" matches none of these
    /// markers, so it yields null here and is left to the rewarded adapter.
    /// </summary>
    private protected override bool? Accept(string ev)
    {
        if (ev.Contains("DISPLAYEDINTER", StringComparison.Ordinal))
        {
            return slot.Opened();
        }

        if (ev.Contains("HIDDENINTER", StringComparison.Ordinal))
        {
            return slot.Closed();
        }

        // Success and failure both answer the load, so whichever comes first uses up that answer.
        if (ev.Contains("LOADEDINTER", StringComparison.Ordinal) || ev == "LOADINTERFAILED")
        {
            return slot.Answered();
        }

        return null;
    }
}

/// <summary>AppLovin rewarded videos (type 20). The facade grants the reward when the video is hidden.</summary>
public sealed class VAApplovinRewardedVideo : VAApplovinAdapter
{
    public VAApplovinRewardedVideo(IAppLovinPlugin plugin)
        : base(plugin)
    {
    }

    private protected override string Name => "VAApplovinRewardedVideo";

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        StartSdk(gameObjectName);
        setUserConsent(userConsent);
        isInitialized = true;
    }

    public override void requestAd(int sceneID)
    {
        VALogManager.Log("VAApplovinRewardedVideo: requestAd called");
        if (slot.BeginLoad())
        {
            SdkCall.Run(plugin.LoadIncentInterstitial, "AppLovin rewarded load");
        }
    }

    public override bool showAd(int sceneID)
    {
        if (!IsAdAvailable(sceneID))
        {
            return false;
        }

        slot.BeginShow();
        SdkCall.Run(plugin.ShowRewardedInterstitial, "AppLovin rewarded show");
        return true;
    }

    /// <summary>
    /// Readiness is asked of the SDK, not read from the slot, and sceneID plays no part in it.
    /// </summary>
    public override bool IsAdAvailable(int sceneID) => SdkCall.Ask(plugin.IsIncentInterstitialReady, "AppLovin rewarded ready");

    private protected override bool? Accept(string ev)
    {
        // Tested first, so a text with this marker is never forwarded and leaves the slot
        // untouched, whatever else it contains.
        if (ev.Contains("REWARDAPPROVEDINFO", StringComparison.Ordinal))
        {
            return null;
        }

        if (ev.Contains("LOADEDREWARDED", StringComparison.Ordinal) || ev.Contains("LOADREWARDEDFAILED", StringComparison.Ordinal))
        {
            return slot.Answered();
        }

        if (ev.Contains("DISPLAYEDREWARDED", StringComparison.Ordinal))
        {
            return slot.Opened();
        }

        if (ev.Contains("HIDDENREWARDED", StringComparison.Ordinal))
        {
            return slot.Closed();
        }

        return null;
    }
}

/// <summary>AppLovin banners (type 42): one banner the SDK places itself; showing is part of the request.</summary>
public sealed class VAApplovinBannerAd : VABannerAdNetwork
{
    private readonly IAppLovinPlugin plugin;

    public VAApplovinBannerAd(IAppLovinPlugin plugin) => this.plugin = plugin;

    public override void initialize(string bannerID, string gameObjectName, bool userConsent)
    {
        // The three calls share one action, so an exception in one skips those after it. Here
        // bannerID serves as the SDK key.
        SdkCall.Run(
            () =>
            {
                plugin.SetSdkKey(bannerID);
                plugin.InitializeSdk();
                plugin.SetUnityAdListener(gameObjectName);
            },
            "AppLovin banner start");
    }

    public override void RequestBanner(AdmobBannerSize adSize, AdPosition adPosition)
    {
        SdkCall.Run(
            () =>
            {
                // The position is set before ShowAd so that it applies to the banner being shown.
                plugin.SetAdPosition(adPosition);
                plugin.ShowAd();
            },
            "AppLovin banner show");
        VALogManager.Log("initializeApplovinBanner " + adPosition);
    }

    public override void hideBanner() => SdkCall.Run(plugin.HideAd, "AppLovin banner hide");

    public override void setUserConsent(bool consent)
    {
        SdkCall.Run(() => plugin.SetHasUserConsent(consent ? "true" : "false"), "AppLovin banner consent");
        VALogManager.Log("VAApplovinBannerAd: setting userConsent " + consent);
    }
}
