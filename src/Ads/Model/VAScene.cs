namespace SkyMech.Ads;

/// <summary>One placement: the scene id it reports and its settings per ad format.</summary>
public sealed class VAScene
{
    public SceneTypes sceneType;
    public VAInterstitialAndVideoSettings interstitialAndVideo = new();
    public VARewardedVideoSettings rewardedVideo = new();
    public VANativeAdSettings native = new();
    public VABannerSettings banner = new();
}

/// <summary>
/// The shape shared by the interstitial and the rewarded setting. Both lists hold ids of the one
/// network-type id space, so the selection walks them with the same code.
/// </summary>
public abstract class VAAdListSettings
{
    public bool skipFirst;
    public AdNetworkType[] networkList = [];
    public AdNetworkType failOver = AdNetworkType.EMPTY;
    public bool isFirst = true;
    public int count;

    /// <summary>True until the first read; reading it clears it.</summary>
    public bool IsFirst
    {
        get
        {
            bool value = isFirst;
            isFirst = false;
            return value;
        }
    }

    public int Count
    {
        get => count;
        set => count = value;
    }
}

public sealed class VAInterstitialAndVideoSettings : VAAdListSettings
{
}

public sealed class VARewardedVideoSettings : VAAdListSettings
{
}

public sealed class VABannerSettings
{
    public bool enabled;
    public AdNetworkTypeBanner adType = AdNetworkTypeBanner.ADMOBBANNER;
    public AdmobBannerSize size = AdmobBannerSize.SmartBanner;
    public AdPosition position = AdPosition.Top;
}

/// <summary>Carried for the server's sake; no operation reads it.</summary>
public sealed class VANativeAdSettings
{
    public bool enabled;
    public NativeAds adType = NativeAds.ADMOBNATIVEAD;
    public int position;
    public int width;
    public int height;
}

public static class VAConstants
{
    public const string REQUEST_LOADED = "loaded";
    public const string REQUEST_FAILED = "failed";
    public const string VarnelAdsVersion = "3.2.2";
    public const string sdkVersionID = "39";
    public const float LOAD_THRESHOLD = 5.0f;
    public const string networkErrorMsg = "Sorry! There was a Network Error";
}
