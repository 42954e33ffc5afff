/*
 * Fixes the numeric ids for ad networks, placements, server values and request states, and the
 * order in which networks are walked. The interstitial and rewarded enums split AdNetworkType
 * between them under the same names and numbers. AdNetworkTypeOrder relies on that: Walk casts
 * members of either enum to AdNetworkType by number, and its lists are built once, when the class
 * is initialised.
 */
namespace SkyMech.Ads;

/// <summary>Every interstitial and video network; the ids are shared with the server and the statistics.</summary>
public enum AdNetworkType
{
    /// <summary>
    /// Has to be set explicitly: the default of this enum is 0, which is a real network, not EMPTY.
    /// </summary>
    EMPTY = -1,
    ADMOBINTERSTITIAL = 0,
    LEADBOLTINTERSTITIAL = 2,
    LEADBOLTREWARDEDVIDEO = 4,
    CHARTBOOST = 5,
    CHARTBOOSTMOREAPPS = 6,
    HEYZAPINTERSTITIAL = 7,
    REVMOBFULLSCREEN = 8,
    ADCOLONY = 9,
    QUILLADS = 10,
    REVMOBVIDEO = 11,
    SUPERSONICINTERSTITIAL = 12,
    SUPERSONICOFFERWALL = 14,
    SUPERSONICREWARDEDVIDEO = 15,
    APPLOVININTERSTITIAL = 18,
    VARNELADS = 19,
    APPLOVINREWARDEDVIDEO = 20,
    ADMOBREWARDEDVIDEO = 21,
    HEYZAPVIDEO = 22,
    REVMOBREWARDEDVIDEO = 24,
    CHARTBOOSTREWARDEDVIDEO = 25,
    QUILLADSREWARDEDVIDEO = 26,
    VUNGLEADS = 29,
    TAPJOYADS = 30,
    MOBVISTAINTERSTITIAL = 31,
    MOBVISTAREWARDEDVIDEO = 32,
    FACEBOOKINTERSTITIAL = 33,
    FACEBOOKREWARDEDVIDEO = 34,
    VARNELADSREWARDEDVIDEO = 35,
    STARTAPPINTERSTITIAL = 36,
    STARTAPPREWARDEDVIDEO = 37,
    KIDOZINTERSTITIAL = 38,
    KIDOZREWARDEDVIDEO = 39,
    MOPUBINTERSTITIAL = 40,
    MOPUBREWARDEDVIDEO = 41,
}

/// <summary>The types allowed in an interstitial/video list.</summary>
public enum AdNetworkTypeInterstitialAndVideo
{
    /// <summary>
    /// A member added here needs the same number in AdNetworkType, otherwise Walk would produce a
    /// value without a name there.
    /// </summary>
    EMPTY = -1,
    ADMOBINTERSTITIAL = 0,
    LEADBOLTINTERSTITIAL = 2,
    CHARTBOOST = 5,
    CHARTBOOSTMOREAPPS = 6,
    HEYZAPINTERSTITIAL = 7,
    REVMOBFULLSCREEN = 8,
    ADCOLONY = 9,
    QUILLADS = 10,
    REVMOBVIDEO = 11,
    SUPERSONICINTERSTITIAL = 12,
    SUPERSONICOFFERWALL = 14,
    APPLOVININTERSTITIAL = 18,
    VARNELADS = 19,
    HEYZAPVIDEO = 22,
    VUNGLEADS = 29,
    TAPJOYADS = 30,
    MOBVISTAINTERSTITIAL = 31,
    FACEBOOKINTERSTITIAL = 33,
    STARTAPPINTERSTITIAL = 36,
    KIDOZINTERSTITIAL = 38,
    MOPUBINTERSTITIAL = 40,
}

/// <summary>The types allowed in a rewarded list.</summary>
public enum AdNetworkTypeRewardedVideo
{
    /// <summary>
    /// EMPTY is the one value shared with the interstitial list; every other network id belongs to
    /// one of the two.
    /// </summary>
    EMPTY = -1,
    LEADBOLTREWARDEDVIDEO = 4,
    SUPERSONICREWARDEDVIDEO = 15,
    APPLOVINREWARDEDVIDEO = 20,
    ADMOBREWARDEDVIDEO = 21,
    REVMOBREWARDEDVIDEO = 24,
    CHARTBOOSTREWARDEDVIDEO = 25,
    QUILLADSREWARDEDVIDEO = 26,
    MOBVISTAREWARDEDVIDEO = 32,
    FACEBOOKREWARDEDVIDEO = 34,
    VARNELADSREWARDEDVIDEO = 35,
    STARTAPPREWARDEDVIDEO = 37,
    KIDOZREWARDEDVIDEO = 39,
    MOPUBREWARDEDVIDEO = 41,
}

/// <summary>
/// Ids 28 and 42 do not occur in AdNetworkType, so banner networks are missing from the lists of
/// AdNetworkTypeOrder.
/// </summary>
public enum AdNetworkTypeBanner
{
    ADMOBBANNER = 28,
    APPLOVINBANNER = 42,
}

/// <summary>
/// Id 27 is likewise left free in AdNetworkType and in the banner enum, so it stands for one
/// network across all of them.
/// </summary>
public enum NativeAds
{
    ADMOBNATIVEAD = 27,
}

/// <summary>Kinds of ids and keys the server can deliver.</summary>
public enum AdValueType
{
    /// <summary>
    /// A numbering of its own, unrelated to the network ids: 5 is HeyzapID here but CHARTBOOST in
    /// AdNetworkType.
    /// </summary>
    AdmobBannerAdUnitID = 1,
    AdmobInterstitialAdUnitID = 2,
    LeadboltAppKey = 3,
    RevmobMediaID = 4,
    HeyzapID = 5,
    ChartboostAppID = 6,
    ChartboostAppSignature = 7,
    AdColonyAppID = 8,
    AdColonyZoneID = 9,
    QuillAdsID = 10,
    SupersonicAppKey = 11,
    GoogleAnalyticsTrackingCode = 12,
    FlurryAnalyticsAppKey = 13,
    AppLovinID = 14,
    OguryInterstitialAPIKey = 15,
    VarneladsAppKey = 16,
    AdmobRewardedVideoAdUnitID = 17,
    AdmobAppID = 18,
    AdmobNativeAdID = 19,
    VungleAdID = 20,
    TapJoyAdID = 21,
    TapJoyPlacement = 22,
    MobVistaAppKey = 23,
    MobVistaAPPID = 24,
    MobVistaInterstitialID = 25,
    MobVistaVideoID = 26,
    FacebookInterstitialUnitID = 27,
    FacebookRewardedUnitID = 28,
    StartAppDeveloperID = 29,
    StartAppApplicationID = 30,
    KidozPubID = 31,
    KidozSecToken = 32,
    MopubIntesrstialAdUnit = 33,
    MopubRewardedAdUnit = 34,
    VunglePlacementID = 35,
}

/// <summary>The store the build is published in.</summary>
public enum Platform
{
    /// <summary>
    /// These numbers overlap with network ids (41 is also MOPUBREWARDEDVIDEO, 42 also
    /// APPLOVINBANNER), so a bare number means nothing without its enum.
    /// </summary>
    Google = 41,
    Apple = 42,
    Amazon = 43,
}

/// <summary>
/// Has no member for 0, so an unset value is neither mechanism. SampleNew falls back to RoundRobin
/// when there is no layer to ask.
/// </summary>
public enum VarnelAdsShowAdMechanism
{
    RoundRobin = 1,
    Priority = 2,
}

public enum RequestedAdType
{
    InterstitialAd = 1,
    RewardedVideoAd = 2,
}

/// <summary>
/// Numbering starts at 1, so a field left at its default of 0 is not Idle and must be given a state
/// explicitly.
/// </summary>
public enum RequestState
{
    Idle = 1,
    Requested = 2,
    Completed = 3,
    Failed = 4,
}

public enum AdmobBannerSize
{
    Banner = 1,
    MediumRectangle = 2,
    IABBanner = 3,
    Leaderboard = 4,
    SmartBanner = 5,
}

/// <summary>Where a banner or native ad sits on the screen.</summary>
public enum AdPosition
{
    /// <summary>
    /// Being 0, this is also what an unset position means.
    /// </summary>
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>Placement kinds: the scene ids adapters receive and statistics record.</summary>
public enum SceneTypes
{
    /// <summary>
    /// These ids start at 1 and are not array positions; the sample screen selects a placement by
    /// its index in scenesArray instead.
    /// </summary>
    MainMenu = 1,
    SelectionScene = 2,
    FinalScene = 3,
    OnSuccess = 4,
    OnFailure = 5,
    OnPause = 6,
    StoreScene = 7,
    Gameplay = 8,
    MidScene1 = 9,
    MidScene2 = 10,
    MidScene3 = 11,
    AppExit = 12,
    LoadingScene1 = 13,
    LoadingScene2 = 14,
    RewardedVideo = 15,
}

public enum VAAnalytics
{
    FireBaseAnalytics = 1,
    GoogleAnalytics = 2,
    FlurryAnalytics = 3,
}

/// <summary>
/// Walks network types the way the server and the statistics expect: ascending id read as an unsigned
/// number, so <see cref="AdNetworkType.EMPTY"/> comes last.
/// </summary>
public static class AdNetworkTypeOrder
{
    /// <summary>
    /// Includes EMPTY as its last entry, as do the two lists below, so code that walks them must
    /// expect it.
    /// </summary>
    public static readonly IReadOnlyList<AdNetworkType> All = Walk<AdNetworkType>();

    /// <summary>
    /// Holds AdNetworkType values rather than the narrower enum, so entries can be compared
    /// directly with those of All.
    /// </summary>
    public static readonly IReadOnlyList<AdNetworkType> InterstitialAndVideo = Walk<AdNetworkTypeInterstitialAndVideo>();

    public static readonly IReadOnlyList<AdNetworkType> RewardedVideo = Walk<AdNetworkTypeRewardedVideo>();

    /// <summary>
    /// Gives 1 to 15 in ascending order, copied into an array so that the enum is not read again at
    /// each walk.
    /// </summary>
    public static readonly IReadOnlyList<int> SceneIds = Enum.GetValues<SceneTypes>().Select(s => (int)s).Order().ToArray();

    /// <summary>
    /// Converts each member to its number, casts that to AdNetworkType and sorts it as unsigned.
    /// EMPTY, -1, becomes 4294967295 and lands behind 41, where a signed sort would put it first;
    /// the rewarded list therefore runs 4, 15, 20 and on to 41, then EMPTY. The unchecked keeps
    /// that conversion from throwing in a build with overflow checks.
    /// </summary>
    private static AdNetworkType[] Walk<T>()
        where T : struct, Enum =>
        Enum.GetValues<T>().Select(v => (AdNetworkType)Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture))
            .OrderBy(v => unchecked((uint)(int)v)).ToArray();
}
