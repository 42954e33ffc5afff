namespace SkyMech.Ads;

/// <summary>What an AdMob load asks for: child-directed treatment and the key-value extras.</summary>
public sealed class AdmobAdRequest
{
    public AdmobAdRequest(bool childDirected, IReadOnlyDictionary<string, string> extras)
    {
        ChildDirected = childDirected;
        Extras = extras;
    }

    public bool ChildDirected { get; }

    public IReadOnlyDictionary<string, string> Extras { get; }
}

/// <summary>Builds an <see cref="AdmobAdRequest"/> step by step, the way the SDK's builder does.</summary>
public sealed class AdmobAdRequestBuilder
{
    private readonly Dictionary<string, string> extras = new();
    private bool childDirected;

    public AdmobAdRequestBuilder TagForChildDirectedTreatment(bool value)
    {
        childDirected = value;
        return this;
    }

    public AdmobAdRequestBuilder AddExtra(string key, string value)
    {
        extras[key] = value;
        return this;
    }

    public AdmobAdRequest Build() => new(childDirected, new Dictionary<string, string>(extras));
}

/// <summary>
/// The AdMob SDK as the adapters use it. A binding on a platform with the SDK implements it; the desktop
/// build binds the simulated network. Events may arrive at any later frame, on the main thread.
/// </summary>
public interface IAdmobPlugin
{
    /// <summary>A new single-use interstitial for the ad unit; every load makes a new one.</summary>
    IAdmobInterstitial CreateInterstitial(string adUnitId);

    /// <summary>The SDK's one rewarded-video object.</summary>
    IAdmobRewardedVideo RewardedVideo { get; }

    IAdmobBannerView CreateBannerView(string adUnitId, AdmobBannerSize size, AdPosition position);
}

public interface IAdmobInterstitial
{
    event Action? OnAdLoaded;

    /// <summary>The text is the SDK's reason; "Network Error" in it means the device is offline.</summary>
    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    void LoadAd(AdmobAdRequest request);

    bool IsLoaded();

    void Show();
}

public interface IAdmobRewardedVideo
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdOpening;

    event Action? OnAdStarted;

    /// <summary>The reward's kind and amount as the ad unit is configured.</summary>
    event Action<string, double>? OnAdRewarded;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    void LoadAd(AdmobAdRequest request, string adUnitId);

    bool IsLoaded();

    void Show();
}

public interface IAdmobBannerView
{
    event Action? OnAdLoaded;

    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdClosed;

    event Action? OnAdLeavingApplication;

    void LoadAd(AdmobAdRequest request);

    void Show();

    void Destroy();
}
