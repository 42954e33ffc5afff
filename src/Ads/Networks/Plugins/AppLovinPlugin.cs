namespace SkyMech.Ads;

/// <summary>
/// The AppLovin SDK as the adapters use it. It reports everything as text events ("LOADEDINTER",
/// "DISPLAYEDREWARDED", ...), which the facade translates (<see cref="VarnelAds.onAppLovinEventReceived"/>).
/// </summary>
public interface IAppLovinPlugin
{
    /// <summary>Every event of the SDK, interstitial and rewarded alike.</summary>
    event Action<string>? EventReceived;

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    /// <summary>The object the SDK names as its listener; events still arrive through <see cref="EventReceived"/>.</summary>
    void SetUnityAdListener(string gameObjectName);

    /// <summary>The consent flag as the SDK takes it: the text "true" or "false".</summary>
    void SetHasUserConsent(string value);

    void PreloadInterstitial();

    bool HasPreloadedInterstitial();

    void ShowPreloadedInterstitial();

    void LoadIncentInterstitial();

    bool IsIncentInterstitialReady();

    void ShowRewardedInterstitial();

    void SetAdPosition(AdPosition position);

    void ShowAd();

    void HideAd();
}
