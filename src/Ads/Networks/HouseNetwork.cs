namespace SkyMech.Ads;

/// <summary>
/// The house network's native SDK as the layer sees it. A platform that has the SDK supplies one;
/// it answers through the house-network messages of the facade (didInitializeEvent and the rest).
/// </summary>
public interface IVarnelAdsNativePlugin
{
    void init(string appKey, string gameObjectName, string? deviceID, int isMac, bool userConsent);

    bool showInterstitial(int sceneID);

    bool hasInterstitialForScene(int sceneID);

    void loadInterstitialForScene(int sceneID);

    bool showRewardedVideo(int sceneID);

    bool isRewardedVideoAvailable(int sceneID);

    void requestRewardedVideo(int sceneID);

    void sendStatsOnPause(string? deviceID);

    void dumpSDKData();
}

/// <summary>The facade's link to the house network's SDK: whether it started, and whether the id is a fallback.</summary>
public sealed class VAWrapper
{
    public int isMac;
    public bool sdkInitialized;

    /// <summary>Null where the SDK does not exist (desktop): the house adapters then never become ready.</summary>
    public IVarnelAdsNativePlugin? plugin;

    public void init(string appKey, string gameObjectName, string? deviceID, bool userConsent)
    {
        if (plugin is null)
        {
            VALogManager.Log("Varnelads_SDK not available on this platform");
            return;
        }

        plugin.init(appKey, gameObjectName, deviceID, isMac, userConsent);
    }
}

/// <summary>The house network's interstitial (type 19). It loads by itself, so it reports no load results.</summary>
public sealed class VAInterstitial : AdNetwork
{
    private static VAWrapper? Wrapper => VarnelAds.Instance?.varnelAdsWrapper;

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent) =>
        Wrapper?.init(appKey, gameObjectName, uniqueDeviceID, userConsent);

    public override bool showAd(int sceneID) => Wrapper?.plugin?.showInterstitial(sceneID) ?? false;

    public override bool IsAdAvailable(int sceneID) => Wrapper?.plugin?.hasInterstitialForScene(sceneID) ?? false;

    public override void LoadAdForScene(int sceneID) => Wrapper?.plugin?.loadInterstitialForScene(sceneID);

    public void sendStatsOnPause(string? deviceID) => Wrapper?.plugin?.sendStatsOnPause(deviceID);
}

/// <summary>The house network's rewarded video (type 35).</summary>
public sealed class VARewardedVideo : AdNetwork
{
    private static VAWrapper? Wrapper => VarnelAds.Instance?.varnelAdsWrapper;

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent) =>
        Wrapper?.init(appKey, gameObjectName, uniqueDeviceID, userConsent);

    public override bool showAd(int sceneID) => Wrapper?.plugin?.showRewardedVideo(sceneID) ?? false;

    public override bool IsAdAvailable(int sceneID) => Wrapper?.plugin?.isRewardedVideoAvailable(sceneID) ?? false;

    public override void requestAd(int sceneID)
    {
        VALogManager.Log("VARewardedVideo: requestAd called");
        Wrapper?.plugin?.requestRewardedVideo(sceneID);
    }

    public void sendStatsOnPause(string? deviceID) => Wrapper?.plugin?.sendStatsOnPause(deviceID);
}
