namespace SkyMech.Ads;

/// <summary>
/// What the Chartboost adapters share: starting the SDK once, its initialised event, and events of one kind
/// of ad at the default location. Each event passes at most once per load or show.
/// </summary>
public abstract class VAChartBoostAdapter : AdNetwork
{
    private protected const string Location = IChartboostPlugin.DefaultLocation;

    private protected readonly IChartboostPlugin plugin;
    private protected readonly AdSlot slot = new();
    private bool listening;

    private protected VAChartBoostAdapter(IChartboostPlugin plugin) => this.plugin = plugin;

    private protected abstract ChartboostAdKind Kind { get; }

    private protected static VarnelAds? Facade => VarnelAds.Instance;

    /// <summary>The more-apps page has no consent of its own; the others restrict data collection without it.</summary>
    private protected virtual string? ConsentLogName => GetType().Name;

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        if (!listening)
        {
            listening = true;
            plugin.DidInitialize += OnInitialized;
            plugin.DidCache += (kind, location) => OnKind(kind, location, () => Loaded(true));
            plugin.DidFailToLoad += (kind, location, _) => OnKind(kind, location, () => Loaded(false));
            plugin.DidDisplay += (kind, location) => OnKind(kind, location, Displayed);
            plugin.DidClick += (kind, location) => OnKind(kind, location, Clicked);
            plugin.DidClose += (kind, location) => OnKind(kind, location, ClosedEvent);
            plugin.DidDismiss += (kind, location) => OnKind(kind, location, Dismissed);
            plugin.DidCompleteRewardedVideo += (location, _) => OnKind(ChartboostAdKind.RewardedVideo, location, Completed);
        }

        // A "no" must hold from the first request on.
        setUserConsent(userConsent);
        if (plugin.IsInitialized)
        {
            // Another Chartboost adapter started the SDK already: its initialised event has been and gone.
            OnInitialized(true);
        }
        else
        {
            plugin.CreateWithAppId(appKey, appSignature);
        }

        plugin.SetAutoCacheAds(false);
    }

    public override bool showAd(int sceneID)
    {
        if (!IsAdAvailable(sceneID))
        {
            return false;
        }

        slot.BeginShow();
        SdkCall.Run(() => plugin.Show(Kind, Location), GetType().Name + " show");
        return true;
    }

    public override bool IsAdAvailable(int sceneID) => SdkCall.Ask(() => plugin.Has(Kind, Location), GetType().Name + " has ad");

    public override void setUserConsent(bool userConsent)
    {
        if (ConsentLogName is not { } name)
        {
            return;
        }

        SdkCall.Run(() => plugin.RestrictDataCollection(!userConsent), name + " consent");
        VALogManager.Log(userConsent
            ? name + ": setting userConsent to true because flag is " + userConsent
            : name + ": setting userConsent to false because flag is " + userConsent);
    }

    // Before the SDK has started, a cache request would be lost and the load would wait for an answer that never
    // comes; the initialised event asks for the first one instead.
    private protected void Cache()
    {
        if (SdkCall.Ask(() => plugin.IsInitialized, "Chartboost initialised") && slot.BeginLoad())
        {
            SdkCall.Run(() => plugin.Cache(Kind, Location), GetType().Name + " cache");
        }
    }

    private protected virtual void OnInitialized(bool ok)
    {
        SdkCall.Run(() => plugin.SetAutoCacheAds(false), "Chartboost auto cache");
        if (ok)
        {
            requestAd(1);
        }

        isInitialized = ok;
    }

    private protected virtual void Displayed()
    {
    }

    private protected virtual void Clicked()
    {
    }

    private protected virtual void ClosedEvent()
    {
    }

    private protected virtual void Dismissed()
    {
    }

    private protected virtual void Completed()
    {
    }

    private void Loaded(bool ok)
    {
        if (!slot.Answered() || Facade is not { } facade)
        {
            return;
        }

        if (ok)
        {
            facade.onAdLoadSuccessfully(type);
        }
        else
        {
            facade.onAdLoadFailed(type);
        }
    }

    private void OnKind(ChartboostAdKind kind, string location, Action handle)
    {
        if (kind == Kind && location == Location)
        {
            handle();
        }
    }
}

/// <summary>
/// Chartboost interstitials (type 5). The SDK reports no display, so the impression is counted at the click
/// or, without one, at the dismissal.
/// </summary>
public sealed class VAChartBoost : VAChartBoostAdapter
{
    private bool clicked;

    public VAChartBoost(IChartboostPlugin plugin)
        : base(plugin)
    {
    }

    private protected override ChartboostAdKind Kind => ChartboostAdKind.Interstitial;

    public override void requestAd(int sceneID)
    {
        VALogManager.Log("VAChartBoost: requestAd called");
        Cache();
    }

    public override bool showAd(int sceneID)
    {
        clicked = false;
        return base.showAd(sceneID);
    }

    private protected override void Clicked()
    {
        if (slot.Clicked() && Facade is { } facade)
        {
            facade.onInterstitialAdShown(type);
            facade.onAdClick(type);
            clicked = true;
        }
    }

    private protected override void Dismissed()
    {
        if (!slot.Closed() || Facade is not { } facade)
        {
            return;
        }

        if (!clicked)
        {
            facade.onInterstitialAdShown(type);
        }

        clicked = false;
        facade.onAdClosed(type);
        if (!facade.isRTB)
        {
            requestAd(1);
        }
    }
}

/// <summary>Chartboost rewarded videos (type 25).</summary>
public sealed class VAChartBoostRewardedVideo : VAChartBoostAdapter
{
    public VAChartBoostRewardedVideo(IChartboostPlugin plugin)
        : base(plugin)
    {
    }

    private protected override ChartboostAdKind Kind => ChartboostAdKind.RewardedVideo;

    public override void requestAd(int sceneID)
    {
        VALogManager.Log("VAChartBoostRewardedVideo: requestAd called");
        Cache();
    }

    private protected override void Displayed()
    {
        if (slot.Opened())
        {
            Facade?.onRewardedVideoAdShown(type);
        }
    }

    private protected override void Clicked()
    {
        if (slot.Clicked())
        {
            Facade?.onAdClick(type);
        }
    }

    private protected override void Completed()
    {
        if (slot.Rewarded())
        {
            Facade?.onRewardedVideoAdCompleted(type);
        }
    }

    // The dismissal counts the impression only when no display was reported for this video.
    private protected override void Dismissed()
    {
        bool displayed = slot.IsOpen;
        if (!slot.Closed() || Facade is not { } facade)
        {
            return;
        }

        if (!displayed)
        {
            facade.onRewardedVideoAdShown(type);
        }

        facade.onAdClosed(type);
    }
}

/// <summary>The Chartboost more-apps page (type 6). It is cached again after every close.</summary>
public sealed class VAChartBoostMoreApps : VAChartBoostAdapter
{
    public VAChartBoostMoreApps(IChartboostPlugin plugin)
        : base(plugin)
    {
    }

    private protected override ChartboostAdKind Kind => ChartboostAdKind.MoreApps;

    private protected override string? ConsentLogName => null;

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        base.initialize(gameObjectName, uniqueDeviceID, userConsent);
        Cache();
    }

    public override void requestAd(int sceneID) => Cache();

    public override bool showAd(int sceneID)
    {
        if (base.showAd(sceneID))
        {
            return true;
        }

        Cache();
        return false;
    }

    private protected override void Displayed()
    {
        if (slot.Opened())
        {
            Facade?.onInterstitialAdShown(type);
        }
    }

    private protected override void Clicked()
    {
        if (slot.Clicked())
        {
            Facade?.onAdClick(type);
        }
    }

    private protected override void ClosedEvent() => Closed();

    private protected override void Dismissed() => Closed();

    // The SDK reports both a close and a dismissal for one page; the first one ends it.
    private void Closed()
    {
        if (slot.Closed())
        {
            Facade?.onAdClosed(type);
            Cache();
        }
    }
}
