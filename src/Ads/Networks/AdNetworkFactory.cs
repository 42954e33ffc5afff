/*
 * Creates ad adapters by type and hands each one the ids and capability flags of the current
 * store. Setup copies one store's group of ids into the factory's fields; a later request looks up
 * a constructor, runs it, stamps the type on the result and lets a switch over that type fill in
 * keys and flags. Setup has to run before adapters are requested, because an adapter receives the
 * values held at that moment and is not updated afterwards. Vendor constructors give null while
 * their plug-in is not bound, and callers receive that null. Banners have a smaller factory of
 * their own, which sets only the type.
 */
namespace SkyMech.Ads;

/// <summary>
/// Turns a network-type id into a new adapter, and holds the ids and addresses of the current store.
/// Only adapters that exist in the build are made: an adapter becomes available by registering its
/// constructor; ids without one give null and are skipped by every caller.
/// </summary>
public sealed class AdNetworkFactory
{
    /// <summary>Store-page prefixes: a package name follows.</summary>
    public static readonly string amRateUsURL = "https://www.amazon.com/gp/mas/dl/android?p=";
    public static readonly string gpRateUsURL = "https://play.google.com/store/apps/details?id=";

    /// <summary>
    /// From here to revmobIds the fields keep their initial values until setupAdNetworkIDs runs.
    /// Configure assigns the current strings to an adapter, so running the setup again changes what
    /// later adapters get, not what existing ones hold.
    /// </summary>
    public string moreFunURL = string.Empty;
    public string rateUsURL = string.Empty;
    public string admobInterstitialID = string.Empty;
    public string admobRewardedVideoID = string.Empty;
    public string heyzapID = string.Empty;
    public string chartboostID = string.Empty;
    public string chartboostSignature = string.Empty;
    public string adColonyAppID = string.Empty;
    public string adColonyZoneID = string.Empty;
    public string quillAdsID = string.Empty;
    public string leadboltAppKey = string.Empty;
    public string supersonicAppKey = string.Empty;
    public string appLovinID = string.Empty;
    public string varneladsAppKey = string.Empty;
    public string tapJoyAdsID = string.Empty;
    public string tapJoyAdsPlacement = string.Empty;
    public string vungleAdsID = string.Empty;
    public string mobvistaAppKey = string.Empty;
    public string mobvistaAppID = string.Empty;
    public string mvInterstitialUnitID = string.Empty;
    public string mvVideoUnitID = string.Empty;
    public string facebookInterstitialId = string.Empty;
    public string facebookRewardedId = string.Empty;
    public string startAppDeveloperId = string.Empty;
    public string startAppApplicationId = string.Empty;
    public string kidozPubId = string.Empty;
    public string kidozSecToken = string.Empty;
    public string mopubIntesrstialAdUnit = string.Empty;
    public string mopubRewardedAdUnit = string.Empty;
    public string vunglePlacementName = string.Empty;
    /// <summary>
    /// Setup replaces this dictionary as a whole and gives it one entry, under the key "Android"
    /// for either store group.
    /// </summary>
    public Dictionary<string, string> revmobIds = new();

    // The vendor adapters exist only where their SDK's plug-in is bound (VAPlugins); the house network always.
    private readonly Dictionary<AdNetworkType, Func<AdNetwork?>> adapters = new()
    {
        [AdNetworkType.VARNELADS] = () => new VAInterstitial(),
        [AdNetworkType.VARNELADSREWARDEDVIDEO] = () => new VARewardedVideo(),
        [AdNetworkType.ADMOBINTERSTITIAL] = () => VAPlugins.Admob is { } p ? new VAAdmobInterstitial(p) : null,
        [AdNetworkType.ADMOBREWARDEDVIDEO] = () => VAPlugins.Admob is { } p ? new VAAdmobRewardedVideo(p) : null,
        [AdNetworkType.APPLOVININTERSTITIAL] = () => VAPlugins.AppLovin is { } p ? new VAApplovinInterstitial(p) : null,
        [AdNetworkType.APPLOVINREWARDEDVIDEO] = () => VAPlugins.AppLovin is { } p ? new VAApplovinRewardedVideo(p) : null,
        [AdNetworkType.CHARTBOOST] = () => VAPlugins.Chartboost is { } p ? new VAChartBoost(p) : null,
        [AdNetworkType.CHARTBOOSTMOREAPPS] = () => VAPlugins.Chartboost is { } p ? new VAChartBoostMoreApps(p) : null,
        [AdNetworkType.CHARTBOOSTREWARDEDVIDEO] = () => VAPlugins.Chartboost is { } p ? new VAChartBoostRewardedVideo(p) : null,
        [AdNetworkType.SUPERSONICINTERSTITIAL] = () => VAPlugins.IronSource is { } p ? new VASupersonicInterstitial(p) : null,
        [AdNetworkType.SUPERSONICOFFERWALL] = () => VAPlugins.IronSource is { } p ? new VASupersonicOfferwall(p) : null,
        [AdNetworkType.SUPERSONICREWARDEDVIDEO] = () => VAPlugins.IronSource is { } p ? new VASupersonicRewardedVideo(p) : null,
    };

    // What the built-in vendor adapters need to exist; an adapter registered by hand needs nothing.
    private readonly Dictionary<AdNetworkType, Func<bool>> needsPlugin = new()
    {
        [AdNetworkType.ADMOBINTERSTITIAL] = () => VAPlugins.Admob is not null,
        [AdNetworkType.ADMOBREWARDEDVIDEO] = () => VAPlugins.Admob is not null,
        [AdNetworkType.APPLOVININTERSTITIAL] = () => VAPlugins.AppLovin is not null,
        [AdNetworkType.APPLOVINREWARDEDVIDEO] = () => VAPlugins.AppLovin is not null,
        [AdNetworkType.CHARTBOOST] = () => VAPlugins.Chartboost is not null,
        [AdNetworkType.CHARTBOOSTMOREAPPS] = () => VAPlugins.Chartboost is not null,
        [AdNetworkType.CHARTBOOSTREWARDEDVIDEO] = () => VAPlugins.Chartboost is not null,
        [AdNetworkType.SUPERSONICINTERSTITIAL] = () => VAPlugins.IronSource is not null,
        [AdNetworkType.SUPERSONICOFFERWALL] = () => VAPlugins.IronSource is not null,
        [AdNetworkType.SUPERSONICREWARDEDVIDEO] = () => VAPlugins.IronSource is not null,
    };

    /// <summary>
    /// Handed out by GetBannerAdID rather than by Configure, since banner adapters take their id as
    /// an argument of initialize.
    /// </summary>
    public string admobBannerID { get; set; } = string.Empty;

    public string admobNativeAdID { get; set; } = string.Empty;

    /// <summary>
    /// Makes the adapter of a network type available; a later registration replaces an earlier one. The
    /// constructor may give null (its SDK is missing): the type then has no adapter.
    /// </summary>
    public void RegisterAdapter(AdNetworkType networkType, Func<AdNetwork?> create)
    {
        // A null delegate is refused before either table is touched, so a failed registration
        // leaves the earlier constructor and its plug-in rule in force. A delegate that returns
        // null is accepted.
        ArgumentNullException.ThrowIfNull(create);
        adapters[networkType] = create;
        // Without this removal HasAdapter would go on asking for the built-in adapter's plug-in. A
        // replacement for ADMOBINTERSTITIAL, for example, would be reported as missing while
        // VAPlugins.Admob is null, although getAdNetworkInstance could make it.
        needsPlugin.Remove(networkType);
    }

    /// <summary>Whether the build can make the type's adapter now: it has one, and its SDK's plug-in is bound.</summary>
    public bool HasAdapter(AdNetworkType networkType) =>
        adapters.ContainsKey(networkType) && (!needsPlugin.TryGetValue(networkType, out var present) || present());

    /// <summary>Copies the ids of the facade's store into the factory.</summary>
    public void setupAdNetworkIDs()
    {
        // With no facade instance nothing is copied and the fields keep what they had. Platform
        // and id list are read at the moment of the call, so a change to either takes effect here
        // only after another call.
        if (VarnelAds.Instance is { } facade)
        {
            setupAdNetworkIDs(facade.platform, facade.adIDList);
        }
    }

    /// <summary>
    /// Both branches assign the same set of fields, so switching from one store to the other leaves
    /// no id of the previous store behind. A new id field has to be added to both branches to keep
    /// that true.
    /// </summary>
    public void setupAdNetworkIDs(Platform platform, VAAdIDList ids)
    {
        // Checked before the first assignment, so a null list throws and leaves the ids as they
        // were rather than half replaced.
        ArgumentNullException.ThrowIfNull(ids);
        if (platform == Platform.Amazon)
        {
            rateUsURL = ids.gpRateUsURL;
            // Built from rateUsURL, which therefore has to be assigned first; otherwise the link
            // would carry the value of an earlier setup.
            moreFunURL = rateUsURL + "&showAll=1";
            admobBannerID = ids.amAdmobBannerAdUnitID;
            admobInterstitialID = ids.amAdmobInterstitialAdUnitID;
            admobRewardedVideoID = ids.amAdmobRewardedVideoAdUnitID;
            admobNativeAdID = ids.amAdmobNativeAdUnitID;
            leadboltAppKey = ids.amLeadboltAppKey;
            heyzapID = ids.amHeyzapID;
            chartboostID = ids.amChartboostAppID;
            chartboostSignature = ids.amChartboostAppSignature;
            adColonyAppID = ids.amAdcolonyAppID;
            adColonyZoneID = ids.amAdcolonyZoneID;
            quillAdsID = ids.amQuilladsAppID;
            supersonicAppKey = ids.amSupersonicAppKey;
            appLovinID = ids.amApplovinID;
            varneladsAppKey = ids.amVarneladsAppKey;
            tapJoyAdsID = ids.amTapJoyID;
            tapJoyAdsPlacement = ids.amTapJoyPlacement;
            vungleAdsID = ids.amVungleID;
            mobvistaAppKey = ids.amMobVistaAppKey;
            mobvistaAppID = ids.amMobVistaAppID;
            mvInterstitialUnitID = ids.amMobVistaInterstitialID;
            mvVideoUnitID = ids.amMobVistaVideoID;
            facebookInterstitialId = ids.amFacebookInterstitialUnitId;
            facebookRewardedId = ids.amFacebookRewardedUnitId;
            startAppDeveloperId = ids.amStartappDeveloperId;
            startAppApplicationId = ids.amStartappApplicationId;
            kidozPubId = ids.amKidozPubId;
            kidozSecToken = ids.amKidozSecToken;
            mopubIntesrstialAdUnit = ids.amMopubIntesrstialAdUnit;
            mopubRewardedAdUnit = ids.amMopubRewardedAdUnit;
            vunglePlacementName = ids.amVunglePlacementName;
            revmobIds = new Dictionary<string, string> { ["Android"] = ids.amRevmobMediaID };
            // Leaving here keeps the Google assignments below from overwriting the Amazon ids.
            return;
        }

        // The Apple group is the server's business; the build reads the Google group for both.
        moreFunURL = ids.gpMoreAppsURL;
        rateUsURL = ids.gpRateUsURL;
        admobBannerID = ids.gpAdmobBannerAdUnitID;
        admobInterstitialID = ids.gpAdmobInterstitialAdUnitID;
        admobRewardedVideoID = ids.gpAdmobRewardedVideoAdUnitID;
        admobNativeAdID = ids.gpAdmobNativeAdUnitID;
        leadboltAppKey = ids.gpLeadboltAppKey;
        heyzapID = ids.gpHeyzapID;
        chartboostID = ids.gpChartboostAppID;
        chartboostSignature = ids.gpChartboostAppSignature;
        adColonyAppID = ids.gpAdcolonyAppID;
        adColonyZoneID = ids.gpAdcolonyZoneID;
        quillAdsID = ids.gpQuilladsAppID;
        supersonicAppKey = ids.gpSupersonicAppKey;
        appLovinID = ids.gpApplovinID;
        varneladsAppKey = ids.gpVarneladsAppKey;
        tapJoyAdsID = ids.gpTapJoyID;
        tapJoyAdsPlacement = ids.gpTapJoyPlacement;
        vungleAdsID = ids.gpVungleID;
        mobvistaAppKey = ids.gpMobVistaAppKey;
        mobvistaAppID = ids.gpMobVistaAppID;
        mvInterstitialUnitID = ids.gpMobVistaInterstitialID;
        mvVideoUnitID = ids.gpMobVistaVideoID;
        facebookInterstitialId = ids.gpFacebookInterstitialUnitId;
        facebookRewardedId = ids.gpFacebookRewardedUnitId;
        startAppDeveloperId = ids.gpStartappDeveloperId;
        startAppApplicationId = ids.gpStartappApplicationId;
        kidozPubId = ids.gpKidozPubId;
        kidozSecToken = ids.gpKidozSecToken;
        mopubIntesrstialAdUnit = ids.gpMopubIntesrstialAdUnit;
        mopubRewardedAdUnit = ids.gpMopubRewardedAdUnit;
        vunglePlacementName = ids.gpVunglePlacementName;
        revmobIds = new Dictionary<string, string> { ["Android"] = ids.gpRevmobMediaID };
    }

    /// <summary>A new adapter for the type with its ids and flags set, or null when the build has none.</summary>
    public AdNetwork? getAdNetworkInstance(AdNetworkType networkType)
    {
        int id = (int)networkType;
        // An enum variable can hold a number that has no member, so both tests are needed: -1 and
        // 42 fail the range, and a gap between 0 and 41 fails IsDefined. A type refused here gives
        // null even if a constructor was registered for it.
        if (id < 0 || id > 41 || !Enum.IsDefined(networkType))
        {
            return null;
        }

        // A type with no constructor leaves create null, which the null-conditional call further
        // down turns into a null result.
        adapters.TryGetValue(networkType, out var create);
        if (networkType == AdNetworkType.FACEBOOKINTERSTITIAL)
        {
            // Logs whether a constructor is registered, before it runs. The class name is fixed
            // text, so it appears for whichever adapter was registered and even if the constructor
            // then gives null.
            SkyMech.Engine.Debug.Log("FB AD network..." + (create is null ? "null" : "VAFacebookInterstitial"));
        }

        // Covers two cases with one answer: no constructor is registered, or the constructor ran
        // and gave null because its plug-in is not bound. The plug-in is looked up on each call,
        // so a type that gave null earlier can succeed once the plug-in is there. An exception
        // from the constructor is not caught and reaches the caller.
        if (create?.Invoke() is not { } adapter)
        {
            return null;
        }

        // Has to come before Configure, which picks its case from the adapter's type and not from
        // the argument.
        adapter.type = networkType;
        Configure(adapter);
        return adapter;
    }

    /// <summary>
    /// The banner factory does not set ids, so the id for VABannerAdNetwork.initialize has to be
    /// supplied separately. AppLovin has one id for banners, interstitials and rewarded videos,
    /// while AdMob has a separate unit for each; a banner type not named here gives an empty
    /// string.
    /// </summary>
    public string GetBannerAdID(AdNetworkTypeBanner bannerType) => bannerType switch
    {
        AdNetworkTypeBanner.APPLOVINBANNER => appLovinID,
        AdNetworkTypeBanner.ADMOBBANNER => admobBannerID,
        _ => string.Empty,
    };

    // R = rewarded, C = reports clicks, Q = reports load results; the table of the network list.
    private void Configure(AdNetwork a)
    {
        // A type without a case keeps the key and flags its constructor left, so a newly supported
        // network needs a case here as well as a constructor in the table.
        switch (a.type)
        {
            // For AdMob the key is the ad unit id, which VAAdmobInterstitial passes on as appKey
            // whenever it creates an interstitial.
            case AdNetworkType.ADMOBINTERSTITIAL: Flags(a, admobInterstitialID, false, true, true); break;
            case AdNetworkType.LEADBOLTINTERSTITIAL: Flags(a, leadboltAppKey, false, true, true); break;
            case AdNetworkType.LEADBOLTREWARDEDVIDEO: Flags(a, leadboltAppKey, true, true, true); break;
            case AdNetworkType.CHARTBOOST:
            case AdNetworkType.CHARTBOOSTMOREAPPS:
                Flags(a, chartboostID, false, true, true);
                a.appSignature = chartboostSignature;
                break;
            case AdNetworkType.HEYZAPINTERSTITIAL: Flags(a, heyzapID, false, true, true); break;
            case AdNetworkType.REVMOBFULLSCREEN:
            case AdNetworkType.REVMOBVIDEO:
                // Passing the adapter's own appKey back leaves it unchanged, because this
                // network's ids travel in appIds.
                Flags(a, a.appKey, false, true, true);
                // Each adapter gets its own copy, so a change one makes to its ids does not reach
                // the factory or other adapters.
                a.appIds = new Dictionary<string, string>(revmobIds);
                break;
            case AdNetworkType.ADCOLONY:
                Flags(a, adColonyAppID, false, false, true);
                a.adColonyZoneID = adColonyZoneID;
                break;
            case AdNetworkType.QUILLADS: Flags(a, quillAdsID, false, false, false); break;
            case AdNetworkType.SUPERSONICINTERSTITIAL: Flags(a, supersonicAppKey, false, true, true); break;
            // Shares its key with the other two Supersonic types but reports neither clicks nor
            // load results, so all three flags are false.
            case AdNetworkType.SUPERSONICOFFERWALL: Flags(a, supersonicAppKey, false, false, false); break;
            case AdNetworkType.SUPERSONICREWARDEDVIDEO: Flags(a, supersonicAppKey, true, false, true); break;
            case AdNetworkType.APPLOVININTERSTITIAL: Flags(a, appLovinID, false, false, true); break;
            // Marked as reporting clicks but not load results, unlike the rewarded house type
            // below, which is marked as reporting both.
            case AdNetworkType.VARNELADS: Flags(a, varneladsAppKey, false, true, false); break;
            case AdNetworkType.APPLOVINREWARDEDVIDEO: Flags(a, appLovinID, true, false, true); break;
            case AdNetworkType.ADMOBREWARDEDVIDEO: Flags(a, admobRewardedVideoID, true, true, true); break;
            case AdNetworkType.HEYZAPVIDEO: Flags(a, heyzapID, false, true, true); break;
            case AdNetworkType.REVMOBREWARDEDVIDEO:
                Flags(a, a.appKey, true, true, true);
                a.appIds = new Dictionary<string, string>(revmobIds);
                break;
            case AdNetworkType.CHARTBOOSTREWARDEDVIDEO:
                Flags(a, chartboostID, true, true, true);
                a.appSignature = chartboostSignature;
                break;
            case AdNetworkType.QUILLADSREWARDEDVIDEO: Flags(a, quillAdsID, true, false, true); break;
            case AdNetworkType.VUNGLEADS:
                Flags(a, vungleAdsID, false, true, true);
                a.vunglePlacementName = vunglePlacementName;
                break;
            case AdNetworkType.TAPJOYADS:
                Flags(a, tapJoyAdsID, false, true, true);
                a.tapJoyPlacementName = tapJoyAdsPlacement;
                break;
            case AdNetworkType.MOBVISTAINTERSTITIAL:
                Flags(a, mobvistaAppKey, false, true, true);
                a.mobvistaAppID = mobvistaAppID;
                // The two Mobvista types share app key and app id and differ in the unit: the
                // interstitial one here, the video one for the rewarded type.
                a.mobvistaAdUitID = mvInterstitialUnitID;
                break;
            case AdNetworkType.MOBVISTAREWARDEDVIDEO:
                Flags(a, mobvistaAppKey, true, true, true);
                a.mobvistaAppID = mobvistaAppID;
                a.mobvistaAdUitID = mvVideoUnitID;
                break;
            case AdNetworkType.FACEBOOKINTERSTITIAL: Flags(a, facebookInterstitialId, false, true, true); break;
            case AdNetworkType.FACEBOOKREWARDEDVIDEO: Flags(a, facebookRewardedId, true, true, true); break;
            case AdNetworkType.VARNELADSREWARDEDVIDEO: Flags(a, varneladsAppKey, true, true, true); break;
            case AdNetworkType.STARTAPPINTERSTITIAL:
                Flags(a, startAppApplicationId, false, true, true);
                a.developerID = startAppDeveloperId;
                break;
            case AdNetworkType.STARTAPPREWARDEDVIDEO:
                Flags(a, startAppApplicationId, true, true, true);
                a.developerID = startAppDeveloperId;
                break;
            case AdNetworkType.KIDOZINTERSTITIAL:
                Flags(a, kidozPubId, false, false, true);
                // For the two Kidoz types developerID carries kidozSecToken, whereas the StartApp
                // types put startAppDeveloperId in the same field.
                a.developerID = kidozSecToken;
                break;
            case AdNetworkType.KIDOZREWARDEDVIDEO:
                Flags(a, kidozPubId, true, false, true);
                a.developerID = kidozSecToken;
                break;
            case AdNetworkType.MOPUBINTERSTITIAL: Flags(a, mopubIntesrstialAdUnit, false, true, true); break;
            case AdNetworkType.MOPUBREWARDEDVIDEO: Flags(a, mopubRewardedAdUnit, true, true, true); break;
        }
    }

    /// <summary>
    /// Overwrites whatever the adapter's constructor set, so for a type with a case the table
    /// decides. The three booleans are positional: true, false, true, as for
    /// SUPERSONICREWARDEDVIDEO, means rewarded, no click reports, load results reported.
    /// </summary>
    private static void Flags(AdNetwork a, string key, bool rewarded, bool clicks, bool loads)
    {
        a.appKey = key;
        a.isRewardedAd = rewarded;
        a.hasClickCallback = clicks;
        a.hasRequestCallback = loads;
    }
}

/// <summary>Creates banner adapters; like the network factory, only for banners the build has.</summary>
public sealed class VABannerAdFactory
{
    /// <summary>
    /// The plug-in is checked inside each constructor, at the time of the request, so one bound
    /// after this factory was created is still found.
    /// </summary>
    private readonly Dictionary<AdNetworkTypeBanner, Func<VABannerAdNetwork?>> adapters = new()
    {
        [AdNetworkTypeBanner.ADMOBBANNER] = () => VAPlugins.Admob is { } p ? new VAAdmobBannerAd(p) : null,
        [AdNetworkTypeBanner.APPLOVINBANNER] = () => VAPlugins.AppLovin is { } p ? new VAApplovinBannerAd(p) : null,
    };

    /// <summary>
    /// Replaces an earlier constructor of the same type. Any banner type is stored, but
    /// GetBannerAdInstance makes only the AdMob and AppLovin ones.
    /// </summary>
    public void RegisterAdapter(AdNetworkTypeBanner bannerType, Func<VABannerAdNetwork?> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        adapters[bannerType] = create;
    }

    public VABannerAdNetwork? GetBannerAdInstance(AdNetworkTypeBanner bannerType)
    {
        // The tests run in order and stop at the first that applies, so create is called only for
        // an accepted type with a constructor. A constructor that gives null counts as no adapter.
        if (bannerType is not (AdNetworkTypeBanner.ADMOBBANNER or AdNetworkTypeBanner.APPLOVINBANNER)
            || !adapters.TryGetValue(bannerType, out var create)
            || create() is not { } adapter)
        {
            return null;
        }

        // Only the type is set here. The caller still has to pass the banner id and consent to
        // initialize before RequestBanner, since the AdMob adapter builds its view from the id
        // stored there.
        adapter.type = bannerType;
        return adapter;
    }
}
