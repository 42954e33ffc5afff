/*
 * Plays AppLovin behind a single text event: each load result, full-screen show, click and close
 * becomes a string sent through EventReceived. The interstitial and the rewarded video each keep a
 * loading and a loaded flag, which allow one load at a time and one show per load. The banner
 * needs no load: ShowAd puts a strip on the surface at the position set before. The key, the start
 * and the consent are only recorded and change nothing in how ads load or show here.
 */
namespace SkyMech.Ads.Simulation;

/// <summary>AppLovin as the simulation plays it: text events for interstitials and rewarded videos, one banner.</summary>
public sealed class SimulatedAppLovin : IAppLovinPlugin
{
    private readonly SimulatedNetwork network;
    /// <summary>
    /// Strips by position, created on first use and reused, so a position keeps the same strip
    /// object.
    /// </summary>
    private readonly SimulatedBannerAd[] banners = new SimulatedBannerAd[7];
    private bool interLoading;
    private bool interLoaded;
    private bool rewardLoading;
    private bool rewardLoaded;
    private AdPosition position = AdPosition.Bottom;
    private SimulatedBannerAd? visibleBanner;

    internal SimulatedAppLovin(SimulatedNetwork network) => this.network = network;

    public event Action<string>? EventReceived;

    public string SdkKey { get; private set; } = string.Empty;

    public bool Initialized { get; private set; }

    /// <summary>The last consent text the SDK was given, null before any.</summary>
    public string? HasUserConsent { get; private set; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void InitializeSdk() => Initialized = true;

    public void SetUnityAdListener(string gameObjectName)
    {
    }

    public void SetHasUserConsent(string value) => HasUserConsent = value;

    public void PreloadInterstitial()
    {
        if (interLoading || interLoaded)
        {
            return;
        }

        interLoading = true;
        network.Load(
            () =>
            {
                interLoading = false;
                interLoaded = true;
                Raise("LOADEDINTER");
            },
            _ =>
            {
                // Cleared before the event, so a handler that preloads again at once is not turned
                // away.
                interLoading = false;
                Raise("LOADINTERFAILED");
            });
    }

    public bool HasPreloadedInterstitial() => interLoaded;

    public void ShowPreloadedInterstitial()
    {
        if (!interLoaded)
        {
            return;
        }

        // Spent before the show, so a second call returns without an event and the next preload
        // can start while this ad is open.
        interLoaded = false;
        network.Present(SimulatedAdFormat.Interstitial, true, () => Raise("DISPLAYEDINTER"), null, () => Raise("CLICKEDINTER"), () => Raise("HIDDENINTER"));
    }

    public void LoadIncentInterstitial()
    {
        if (rewardLoading || rewardLoaded)
        {
            return;
        }

        rewardLoading = true;
        network.Load(
            () =>
            {
                rewardLoading = false;
                rewardLoaded = true;
                Raise("LOADEDREWARDED");
            },
            _ =>
            {
                rewardLoading = false;
                Raise("LOADREWARDEDFAILED");
            });
    }

    public bool IsIncentInterstitialReady() => rewardLoaded;

    /// <summary>The facade grants the reward when the video is hidden, so the close waits for the end.</summary>
    public void ShowRewardedInterstitial()
    {
        if (!rewardLoaded)
        {
            return;
        }

        rewardLoaded = false;
        network.Present(SimulatedAdFormat.Rewarded, true, () => Raise("DISPLAYEDREWARDED"), () => Raise("REWARDAPPROVEDINFO"), () => Raise("CLICKEDREWARDED"), () => Raise("HIDDENREWARDED"));
    }

    /// <summary>
    /// Takes effect at the next ShowAd; a strip already on show stays where it is.
    /// </summary>
    public void SetAdPosition(AdPosition position) => this.position = position;

    public void ShowAd()
    {
        // Keeps at most one strip on show, also when the position has changed since the last call.
        HideAd();
        // Keeps the index inside the seven entries: a value of 9 would use 6, and -1 would use 0.
        int slot = Math.Clamp((int)position, 0, banners.Length - 1);
        var banner = banners[slot] ??= new SimulatedBannerAd(network.Name, AdmobBannerSize.Banner, position, _ => network.Post(() => Raise("CLICKEDBANNER")));
        banner.Visible = true;
        visibleBanner = banner;
        network.Surface.ShowBanner(banner);
    }

    public void HideAd()
    {
        if (visibleBanner is { } banner)
        {
            banner.Visible = false;
            visibleBanner = null;
            network.Surface.HideBanner(banner);
        }
    }

    private void Raise(string ev) => EventReceived?.Invoke(ev);
}
