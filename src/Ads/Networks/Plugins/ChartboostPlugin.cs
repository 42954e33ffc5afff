namespace SkyMech.Ads;

/// <summary>The three kinds of Chartboost ad; each event says which one it is about.</summary>
public enum ChartboostAdKind
{
    Interstitial,
    RewardedVideo,
    MoreApps,
}

/// <summary>
/// The Chartboost SDK as the adapters use it. Ads are cached and shown by location; the adapters use
/// <see cref="DefaultLocation"/> only.
/// </summary>
public interface IChartboostPlugin
{
    const string DefaultLocation = "Default";

    /// <summary>The SDK finished starting; false when it could not.</summary>
    event Action<bool>? DidInitialize;

    event Action<ChartboostAdKind, string>? DidCache;

    /// <summary>Kind, location and the SDK's error text.</summary>
    event Action<ChartboostAdKind, string, string>? DidFailToLoad;

    event Action<ChartboostAdKind, string>? DidDisplay;

    event Action<ChartboostAdKind, string>? DidClick;

    event Action<ChartboostAdKind, string>? DidClose;

    event Action<ChartboostAdKind, string>? DidDismiss;

    /// <summary>A rewarded video was watched to the end: location and reward.</summary>
    event Action<string, int>? DidCompleteRewardedVideo;

    bool IsInitialized { get; }

    void CreateWithAppId(string appId, string appSignature);

    void SetAutoCacheAds(bool autoCache);

    void RestrictDataCollection(bool restrict);

    void Cache(ChartboostAdKind kind, string location);

    bool Has(ChartboostAdKind kind, string location);

    void Show(ChartboostAdKind kind, string location);
}
