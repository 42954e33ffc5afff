using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>
/// The entry point of the ad layer on its persistent object. This is the part the game's screens use:
/// the rewarded-video events, the product name and the store addresses.
/// </summary>
public sealed class VarnelAds : Behaviour
{
    public const string gameObjectName = "VarnelAds";

    private static VarnelAds? _instance;

    public string productName = "SkyMech";
    public string rateUsURL = string.Empty;
    public string moreFunURL = string.Empty;

    public static event Action? onRewardedVideoAdShownEvent;

    public static event Action? onRewardedVideoAdCompletedEvent;

    public static VarnelAds? Instance => _instance.IsAlive() ? _instance : null;

    public string RateUsURL() => rateUsURL;

    public string MoreFunURL() => moreFunURL;

    /// <summary>Called when a rewarded video of the ad layer earned its reward.</summary>
    public static void RaiseRewardedVideoCompleted() => onRewardedVideoAdCompletedEvent?.Invoke();

    public static void RaiseRewardedVideoShown() => onRewardedVideoAdShownEvent?.Invoke();

    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this)
        {
            Destroy(gameObject);
            return;
        }

        _instance = this;
        DontDestroyOnLoad(gameObject);
    }
}

/// <summary>The game-facing helper for ads and screen logging. Its ad operations do nothing on purpose.</summary>
public static class VarnelTamarUtills
{
    public static void showAd(int index)
    {
    }

    public static void hideBanner()
    {
    }

    public static void showBanner()
    {
    }

    public static void logScreen(string screenName)
    {
        try
        {
            Analytics.CustomEvent(screenName, new Dictionary<string, object> { ["value"] = 1.0 });
            Debug.Log("QUILLANALYTICS Loged");
        }
        catch (Exception e)
        {
            Debug.Log("Error While Loging Screen::" + e.Message);
        }
    }

    public static string ProductName => VarnelAds.Instance?.productName ?? "SkyMech";
}
