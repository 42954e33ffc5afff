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

/// <summary>
/// The facade's link to the house network's SDK. Until the SDK reports that it started
/// (<see cref="VarnelAds.didInitializeEvent"/>), every call but <see cref="init"/> does nothing or says no.
/// </summary>
public sealed class VAWrapper
{
    public int isMac;
    public bool sdkInitialized;

    /// <summary>Null where the SDK does not exist (desktop without the simulation): the house adapters then never become ready.</summary>
    public IVarnelAdsNativePlugin? plugin;

    public void init(string appKey, string gameObjectName, string? deviceID, bool userConsent)
    {
        if (plugin is not { } sdk)
        {
            VALogManager.Log("Varnelads_SDK not available on this platform");
            return;
        }

        SdkCall.Run(() => sdk.init(appKey, gameObjectName, deviceID, isMac, userConsent), "Varnelads_SDK init");
    }

    public bool showInterstitial(int sceneID) => Ask(p => p.showInterstitial(sceneID), "showInterstitial");

    public bool hasInterstitialForScene(int sceneID) => Ask(p => p.hasInterstitialForScene(sceneID), "isInterstitialLoaded");

    public void loadInterstitialForScene(int sceneID) => Run(p => p.loadInterstitialForScene(sceneID), "loadInterstitialForScene");

    public bool showRewardedVideo(int sceneID) => Ask(p => p.showRewardedVideo(sceneID), "showRewardedVideo");

    public bool isRewardedVideoAvailable(int sceneID) => Ask(p => p.isRewardedVideoAvailable(sceneID), "isRewardedVideoAvailable");

    public void requestRewardedVideo(int sceneID) => Run(p => p.requestRewardedVideo(sceneID), "requestRewardedVideo");

    /// <summary>The SDK keeps its own statistics and sends what it has, started or not.</summary>
    public void sendStatsOnPause(string? deviceID)
    {
        if (plugin is { } sdk)
        {
            SdkCall.Run(() => sdk.sendStatsOnPause(deviceID), "Varnelads_SDK sendStatsOnPause");
        }
    }

    public void DumpSDKData() => Run(p => p.dumpSDKData(), "dumpSDKData");

    public bool checkInitialized() => sdkInitialized;

    public void updateSDKInitialize(bool initialize) => sdkInitialized = initialize;

    public void SetIsMac(int isMacAvailable) => isMac = isMacAvailable;

    private bool Ask(Func<IVarnelAdsNativePlugin, bool> call, string what) =>
        sdkInitialized && plugin is { } sdk && SdkCall.Ask(() => call(sdk), "Varnelads_SDK " + what);

    private void Run(Action<IVarnelAdsNativePlugin> call, string what)
    {
        if (sdkInitialized && plugin is { } sdk)
        {
            SdkCall.Run(() => call(sdk), "Varnelads_SDK " + what);
        }
    }
}

/// <summary>The house network's interstitial (type 19). It loads by itself, so it reports no load results.</summary>
public sealed class VAInterstitial : AdNetwork
{
    /// <summary>The SDK's messages go to the facade by name; it checks them here so each counts once per show.</summary>
    internal readonly AdSlot slot = new();

    private static VAWrapper? Wrapper => VarnelAds.Instance?.varnelAdsWrapper;

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent) =>
        Wrapper?.init(appKey, gameObjectName, uniqueDeviceID, userConsent);

    public override bool showAd(int sceneID)
    {
        bool shown = Wrapper?.showInterstitial(sceneID) ?? false;
        if (shown)
        {
            slot.BeginShow();
        }

        return shown;
    }

    public override bool IsAdAvailable(int sceneID) => Wrapper?.hasInterstitialForScene(sceneID) ?? false;

    public override void LoadAdForScene(int sceneID) => Wrapper?.loadInterstitialForScene(sceneID);

    public void sendStatsOnPause(string? deviceID) => Wrapper?.sendStatsOnPause(deviceID);
}

/// <summary>The house network's rewarded video (type 35).</summary>
public sealed class VARewardedVideo : AdNetwork
{
    /// <summary>The SDK's messages go to the facade by name; it checks them here so each counts once per load or show.</summary>
    internal readonly AdSlot slot = new();

    private static VAWrapper? Wrapper => VarnelAds.Instance?.varnelAdsWrapper;

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent) =>
        Wrapper?.init(appKey, gameObjectName, uniqueDeviceID, userConsent);

    public override bool showAd(int sceneID)
    {
        bool shown = Wrapper?.showRewardedVideo(sceneID) ?? false;
        if (shown)
        {
            slot.BeginShow();
        }

        return shown;
    }

    public override bool IsAdAvailable(int sceneID) => Wrapper?.isRewardedVideoAvailable(sceneID) ?? false;

    public override void requestAd(int sceneID)
    {
        VALogManager.Log("VARewardedVideo: requestAd called");

        // Before the SDK started the wrapper drops the request; no load is out then.
        if (Wrapper is { } wrapper && wrapper.checkInitialized() && slot.BeginLoad())
        {
            wrapper.requestRewardedVideo(sceneID);
        }
    }

    public void sendStatsOnPause(string? deviceID) => Wrapper?.sendStatsOnPause(deviceID);
}
