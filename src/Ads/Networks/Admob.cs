namespace SkyMech.Ads;

/// <summary>
/// The AdMob SDK objects of one interstitial or rewarded adapter, and the translation of their events into
/// the facade's callbacks. Interstitials are single use: every load makes a new one.
/// </summary>
public sealed class VAAdmob
{
    public static string outputMessage = string.Empty;

    /// <summary>Only <see cref="RequestBanner"/> makes one; the banner adapter keeps its own.</summary>
    public IAdmobBannerView? bannerView;
    public IAdmobInterstitial? interstitial;
    public IAdmobRewardedVideo? rewardBasedVideo;
    public bool userConsent = true;

    private const string NetworkError = "Network Error";

    private readonly IAdmobPlugin plugin;
    private readonly AdSlot interstitialSlot = new();
    private readonly AdSlot rewardedSlot = new();
    private IAdmobInterstitial? shownInterstitial;

    public VAAdmob(IAdmobPlugin plugin) => this.plugin = plugin;

    private static VarnelAds? Facade => VarnelAds.Instance;

    public AdmobAdRequest createAdRequest()
    {
        VALogManager.Log(userConsent
            ? "Provided user consent is " + true + " but allowing to show Ads using default behaviour"
            : "Provided user consent is " + false + " but restricting to show only NPA");
        return BuildRequest(userConsent);
    }

    /// <summary>The request of every AdMob load: child-directed as the server says, non-personalised without consent.</summary>
    internal static AdmobAdRequest BuildRequest(bool consent)
    {
        var builder = new AdmobAdRequestBuilder().TagForChildDirectedTreatment(Facade?.ChildDirected ?? false);
        return (consent ? builder.AddExtra("color_bg", "9B30FF") : builder.AddExtra("npa", "1")).Build();
    }

    /// <summary>A new interstitial and a new load. The one it replaces is dropped: its load answers no longer count.</summary>
    public void InitializeInterstitial(string adUnitID)
    {
        VALogManager.Log("VAAdmobInterstitial: requestAd called");
        var ad = plugin.CreateInterstitial(adUnitID);
        interstitial = ad;
        interstitialSlot.ForgetLoad();
        interstitialSlot.BeginLoad();
        ad.OnAdLoaded += () => InterstitialLoaded(ad, null);
        ad.OnAdFailedToLoad += message => InterstitialLoaded(ad, message ?? string.Empty);
        ad.OnAdOpening += () =>
        {
            if (ad == shownInterstitial && interstitialSlot.Opened())
            {
                Facade?.onInterstitialAdShown(AdNetworkType.ADMOBINTERSTITIAL);
            }
        };
        ad.OnAdClosed += () =>
        {
            if (ad != shownInterstitial || !interstitialSlot.Closed() || Facade is not { } facade)
            {
                return;
            }

            facade.onAdClosed(AdNetworkType.ADMOBINTERSTITIAL);
            if (!facade.isRTB)
            {
                facade.getFromAdNetworkList(AdNetworkType.ADMOBINTERSTITIAL)?.requestAd(1);
            }
        };
        ad.OnAdLeavingApplication += () =>
        {
            if (ad == shownInterstitial && interstitialSlot.Clicked())
            {
                Facade?.onAdClick(AdNetworkType.ADMOBINTERSTITIAL);
            }
        };
        ad.LoadAd(createAdRequest());
    }

    /// <summary>Takes the SDK's rewarded video and listens to it; loading is <see cref="RequestRewardBasedVideo"/>'s.</summary>
    public void initRewardedBasedVideo()
    {
        if (rewardBasedVideo is not null)
        {
            return;
        }

        var video = plugin.RewardedVideo;
        rewardBasedVideo = video;
        video.OnAdLoaded += () => RewardedLoaded(null);
        video.OnAdFailedToLoad += message => RewardedLoaded(message ?? string.Empty);
        video.OnAdOpening += () => Forward(rewardedSlot.Opened(), f => f.onRewardedVideoAdShown(AdNetworkType.ADMOBREWARDEDVIDEO));
        video.OnAdStarted += () => { };
        video.OnAdRewarded += (_, _) => Forward(rewardedSlot.Rewarded(), f => f.onRewardedVideoAdCompleted(AdNetworkType.ADMOBREWARDEDVIDEO));
        video.OnAdClosed += () => Forward(rewardedSlot.Closed(), f => f.onAdClosed(AdNetworkType.ADMOBREWARDEDVIDEO));
        video.OnAdLeavingApplication += () => Forward(rewardedSlot.Clicked(), f => f.onRewardedVideoAdClicked(AdNetworkType.ADMOBREWARDEDVIDEO));
    }

    /// <summary>Loads the rewarded video; a second request while one is out waits for that one's answer.</summary>
    public void RequestRewardBasedVideo(string rewardedVideoAdUnitID)
    {
        if (rewardBasedVideo is not { } video)
        {
            return;
        }

        if (SdkCall.Ask(video.IsLoaded, "AdMob rewarded IsLoaded"))
        {
            // Nothing new will come from the SDK; say again what it has.
            Facade?.onAdLoadSuccessfully(AdNetworkType.ADMOBREWARDEDVIDEO);
            return;
        }

        if (!rewardedSlot.BeginLoad())
        {
            VALogManager.Log("VAAdmobRewardedVideo: a load is already out");
            return;
        }

        SdkCall.Run(() => video.LoadAd(createAdRequest(), rewardedVideoAdUnitID), "AdMob rewarded LoadAd");
    }

    public bool ShowInterstitial()
    {
        if (interstitial is not { } ad || !SdkCall.Ask(ad.IsLoaded, "AdMob interstitial IsLoaded"))
        {
            return false;
        }

        shownInterstitial = ad;
        interstitialSlot.BeginShow();
        SdkCall.Run(ad.Show, "AdMob interstitial Show");
        return true;
    }

    public bool ShowRewardBasedVideo()
    {
        if (rewardBasedVideo is not { } video || !SdkCall.Ask(video.IsLoaded, "AdMob rewarded IsLoaded"))
        {
            return false;
        }

        rewardedSlot.BeginShow();
        SdkCall.Run(video.Show, "AdMob rewarded Show");
        return true;
    }

    public bool IsInterstitialLoaded() => interstitial is { } ad && SdkCall.Ask(ad.IsLoaded, "AdMob interstitial IsLoaded");

    public bool IsRewardedVideoLoaded() => rewardBasedVideo is { } video && SdkCall.Ask(video.IsLoaded, "AdMob rewarded IsLoaded");

    public void setUserConsent(bool consent) => userConsent = consent;

    /// <summary>Not used by the layer: creates and loads a banner view.</summary>
    public void RequestBanner(string bannerAdUnitID, AdmobBannerSize adSize, AdPosition adPosition)
    {
        bannerView?.Destroy();
        bannerView = plugin.CreateBannerView(bannerAdUnitID, adSize, adPosition);
        bannerView.LoadAd(BuildRequest(userConsent));
    }

    public void RequestNativeExpressAdView()
    {
    }

    private static void Forward(bool accepted, Action<VarnelAds> callback)
    {
        if (accepted && Facade is { } facade)
        {
            callback(facade);
        }
    }

    // A failure whose text says the device is offline is swallowed: no "failed" entry, no fail-over.
    private void InterstitialLoaded(IAdmobInterstitial ad, string? failure)
    {
        if (ad != interstitial || !interstitialSlot.Answered())
        {
            return;
        }

        Report(AdNetworkType.ADMOBINTERSTITIAL, failure);
    }

    private void RewardedLoaded(string? failure)
    {
        if (rewardedSlot.Answered())
        {
            Report(AdNetworkType.ADMOBREWARDEDVIDEO, failure);
        }
    }

    private static void Report(AdNetworkType type, string? failure)
    {
        if (failure is null)
        {
            Facade?.onAdLoadSuccessfully(type);
        }
        else if (!failure.Contains(NetworkError, StringComparison.Ordinal))
        {
            Facade?.onAdLoadFailed(type);
        }
    }
}

/// <summary>AdMob interstitials (type 0). The scene id is not used.</summary>
public sealed class VAAdmobInterstitial : AdNetwork
{
    public VAAdmob admob;

    public VAAdmobInterstitial(IAdmobPlugin plugin) => admob = new VAAdmob(plugin);

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        try
        {
            admob.userConsent = userConsent;
            admob.InitializeInterstitial(appKey);
            isInitialized = true;
        }
        catch (Exception e)
        {
            VALogManager.LogError("Admob Exception: " + e.Message + " " + e.StackTrace);
        }
    }

    public override void requestAd(int sceneID) => SdkCall.Run(() => admob.InitializeInterstitial(appKey), "AdMob interstitial load");

    public override bool showAd(int sceneID) => admob.ShowInterstitial();

    public override bool IsAdAvailable(int sceneID) => admob.IsInterstitialLoaded();

    public override void setUserConsent(bool userConsent)
    {
        VALogManager.Log("VAAdmobInterstitial: setting userConsent " + userConsent);
        admob.setUserConsent(userConsent);
    }
}

/// <summary>AdMob rewarded videos (type 21), over the SDK's one rewarded object. Initialising does not load.</summary>
public sealed class VAAdmobRewardedVideo : AdNetwork
{
    public VAAdmob admob;

    public VAAdmobRewardedVideo(IAdmobPlugin plugin) => admob = new VAAdmob(plugin);

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        try
        {
            admob.userConsent = userConsent;
            admob.initRewardedBasedVideo();
            isInitialized = true;
        }
        catch (Exception e)
        {
            VALogManager.LogError("ADMOB Exception: " + e.Message + " " + e.StackTrace);
        }
    }

    public override void requestAd(int sceneID)
    {
        VALogManager.Log("VAAdmobRewardedVideo: requestAd called");
        admob.RequestRewardBasedVideo(appKey);
    }

    public override bool showAd(int sceneID) => admob.ShowRewardBasedVideo();

    public override bool IsAdAvailable(int sceneID) => admob.IsRewardedVideoLoaded();

    public override void setUserConsent(bool userConsent)
    {
        VALogManager.Log("VAAdmobRewardedVideo: setting userConsent " + userConsent);
        admob.setUserConsent(userConsent);
    }
}

/// <summary>
/// AdMob banners (type 28). Each request makes a new view; hiding destroys it. Consent can be withdrawn
/// here but not granted again.
/// </summary>
public sealed class VAAdmobBannerAd : VABannerAdNetwork
{
    public IAdmobBannerView? bannerView;
    public string adID = string.Empty;
    public bool userConsent = true;

    private readonly IAdmobPlugin plugin;

    public VAAdmobBannerAd(IAdmobPlugin plugin) => this.plugin = plugin;

    public override void initialize(string bannerID, string gameObjectName, bool userConsent)
    {
        adID = bannerID;
        this.userConsent = userConsent;
    }

    public override void RequestBanner(AdmobBannerSize adSize, AdPosition adPosition)
    {
        if (adSize is < AdmobBannerSize.Banner or > AdmobBannerSize.SmartBanner)
        {
            return;
        }

        CreateBanner(adSize, adPosition);
    }

    public override void showBanner()
    {
        if (bannerView is { } view)
        {
            SdkCall.Run(view.Show, "AdMob banner Show");
        }
    }

    public override void hideBanner()
    {
        if (bannerView is { } view)
        {
            bannerView = null;
            SdkCall.Run(view.Destroy, "AdMob banner Destroy");
        }
    }

    public override void setUserConsent(bool consent)
    {
        VALogManager.Log("VAAdmobBannerAd: setting userConsent " + consent);
        if (!consent)
        {
            userConsent = false;
        }
    }

    // A view left over from an earlier request is destroyed first: nothing else could ever hide it.
    private void CreateBanner(AdmobBannerSize size, AdPosition position)
    {
        hideBanner();
        SdkCall.Run(
            () =>
            {
                var view = plugin.CreateBannerView(adID, size, position);
                bannerView = view;
                view.LoadAd(VAAdmob.BuildRequest(userConsent));
            },
            "AdMob banner load");
    }
}

/// <summary>AdMob native ads: present in the model, nothing to do.</summary>
public sealed class VAAdmobNativeAd
{
}
