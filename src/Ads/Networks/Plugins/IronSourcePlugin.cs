namespace SkyMech.Ads;

/// <summary>The ironSource ("Supersonic") agent as the adapters use it: one agent for three formats.</summary>
public interface IIronSourcePlugin
{
    event Action<string>? OnInitFailed;

    event Action? InterstitialReady;

    event Action<string>? InterstitialLoadFailed;

    event Action? InterstitialShowSucceeded;

    event Action<string>? InterstitialShowFailed;

    event Action? InterstitialClicked;

    event Action? InterstitialClosed;

    /// <summary>True when a rewarded video can be shown; the agent loads by itself.</summary>
    event Action<bool>? RewardedVideoAvailabilityChanged;

    event Action? RewardedVideoOpened;

    event Action? RewardedVideoStarted;

    event Action? RewardedVideoEnded;

    /// <summary>The reward's name and amount.</summary>
    event Action<string, int>? RewardedVideoRewarded;

    event Action? RewardedVideoClosed;

    event Action<string>? RewardedVideoShowFailed;

    event Action<bool>? OfferwallAvailable;

    event Action? OfferwallOpened;

    event Action<string>? OfferwallShowFailed;

    /// <summary>The agent's credit report; its "credits" entry is the amount credited now.</summary>
    event Action<IReadOnlyDictionary<string, object>>? OfferwallAdCredited;

    event Action? OfferwallClosed;

    void ReportAppStarted();

    void SetClientSideCallbacks(bool enabled);

    void ValidateIntegration();

    void SetUserId(string userId);

    void Init(string appKey);

    void SetConsent(bool consent);

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    bool IsOfferwallAvailable();

    void ShowOfferwall();
}
