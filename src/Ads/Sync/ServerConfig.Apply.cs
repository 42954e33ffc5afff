/*
 * Copies a server configuration answer onto the VarnelAds facade, its ad id list and PlayerPrefs.
 * populateVarnelAdsParamsFromResponse takes the single values first, then turns each entry of
 * "sequences" into a VAScene through Placement, and last hands each entry of "adIDs" to
 * setAdNetworkKey, which finds the target field by name through reflection. Most single values go
 * through SetIfPresent, so a key that is absent leaves the current setting alone; logging and ad
 * hiding are worked out anew on each call.
 */
using System.Reflection;
using System.Text.Json;
using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>How an answer's configuration is applied to the facade. Values are read by the lenient rules.</summary>
public sealed partial class ServerConfig
{
    // Field names without the store prefix, by ad value type; null: ignored. Types 20 and up have no Amazon field.
    private static readonly string?[] KeyFields =
    [
        null, "AdmobBannerAdUnitID", "AdmobInterstitialAdUnitID", "LeadboltAppKey", "RevmobMediaID", "HeyzapID",
        "ChartboostAppID", "ChartboostAppSignature", "AdcolonyAppID", "AdcolonyZoneID", "QuilladsAppID", "SupersonicAppKey",
        null, null, "ApplovinID", null, "VarneladsAppKey", "AdmobRewardedVideoAdUnitID", "AdmobAppID", "AdmobNativeAdUnitID",
        "VungleID", "TapJoyID", "TapJoyPlacement", "MobVistaAppKey", "MobVistaAppID", "MobVistaInterstitialID", "MobVistaVideoID",
        "FacebookInterstitialUnitId", "FacebookRewardedUnitId", "StartappDeveloperId", "StartappApplicationId", "KidozPubId",
        "KidozSecToken", "MopubIntesrstialAdUnit", "MopubRewardedAdUnit", "VunglePlacementName",
    ];

    public static void populateVarnelAdsParamsFromResponse(JsonElement responseArray, VarnelAds VAInstance)
    {
        ArgumentNullException.ThrowIfNull(VAInstance);
        // TryGetProperty further down throws on anything but an object, so other kinds leave here
        // with nothing changed.
        if (responseArray.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        var r = responseArray;
        // Any text containing "test" in any case counts, such as "TestMode"; a missing key means
        // false and switches logging off.
        bool testMode = VAJson.Text(r, "mediationMode")?.ToLowerInvariant().Contains("test", StringComparison.Ordinal) ?? false;
        VAInstance.EnableLog(testMode);
        Debug.Log(testMode ? "Varnel_Mediation: logs are on" : "Varnel_Mediation: logs are off");

        // The presence test keeps the current setting when the key is absent. Once present, only
        // the integer 1, quoted or not, gives true; a JSON true reads as 0 here and so gives
        // false.
        if (VAJson.Text(r, "childDirected") is not null)
        {
            VAInstance.ChildDirected = VAJson.Int(r, "childDirected") == 1;
            Debug.Log("Varnel_Mediation: ChildDirected is " + VAInstance.ChildDirected);
        }

        if (VAJson.Text(r, "isRtb") is { } rtb)
        {
            // Only 1 acts; any other value leaves auto mediation as it was.
            if (VAJson.Int(r, "isRtb") == 1)
            {
                VAInstance.setAutoMediation(true);
            }

            Debug.Log("Varnel_Mediation: RTB is found : " + rtb);
        }

        SetIfPresent(r, "gpRateUsURL", v => VAInstance.adIDList.gpRateUsURL = v);
        SetIfPresent(r, "asRateUsURL", v => VAInstance.adIDList.asRateUsURL = v);
        SetIfPresent(r, "deviceID", v => PlayerPrefs.SetString(DeviceIdKey, v));
        SetIfPresent(r, "appID", v => PlayerPrefs.SetString(AppIdKey, v));
        SetIfPresent(r, "region", v => PlayerPrefs.SetString(RegionKey, v));
        SetIfPresent(r, "package", v => VAInstance.bundleIdentifier = v);
        SetIfPresent(r, "title", v => VAInstance.productName = v);
        if (VAJson.Text(r, "adsQueueType")?.Contains("priority", StringComparison.Ordinal) ?? false)
        {
            VAInstance.setAdNetworkQueueType(VarnelAdsShowAdMechanism.Priority);
            Debug.Log("Varnel_Mediation: ShowAd mechanism is " + VarnelAdsShowAdMechanism.Priority);
        }

        // Either source is enough: with the stored flag at 1, an answer with isHideAds 0 still
        // hides the ads.
        VAInstance.hideAds = PlayerPrefs.GetInt(HideAllAdsKey, 0) == 1 || VAJson.Int(r, "isHideAds") == 1;
        Debug.Log("Varnel_Mediation: isHideAds is " + VAInstance.hideAds);
        SetIfPresent(r, "supportURL", v => VAInstance.supportEmail = v);
        SetIfPresent(r, "gpMoreAppsURL", v => VAInstance.adIDList.gpMoreAppsURL = v);
        SetIfPresent(r, "asMoreAppsURL", v => VAInstance.adIDList.asMoreAppsURL = v);

        // Lists of another kind are junk and leave what is configured.
        if (r.TryGetProperty("sequences", out var sequences) && sequences.ValueKind == JsonValueKind.Array)
        {
            // One scene per element, junk included, because Placement turns a non-object into a
            // scene of zeros and empty lists. Positions therefore match the server's list, and an
            // empty list removes all placements.
            var scenes = new VAScene[sequences.GetArrayLength()];
            int i = 0;
            foreach (var element in sequences.EnumerateArray())
            {
                scenes[i++] = Placement(element);
            }

            VAInstance.scenesArray = scenes;
            VAInstance.setSceneSize(scenes.Length);
        }

        if (r.TryGetProperty("adIDs", out var ids) && ids.ValueKind == JsonValueKind.Array)
        {
            foreach (var element in ids.EnumerateArray())
            {
                // A missing adValue is passed on as empty text and overwrites the id held so far.
                setAdNetworkKey(VAJson.Int(element, "adValueType"), VAJson.Int(element, "OS"), VAJson.Text(element, "adValue") ?? string.Empty, VAInstance);
            }
        }
    }

    /// <summary>Stores one ad id by value type and store (41 Google, 42 Apple, 43 Amazon); anything else is ignored.</summary>
    public static void setAdNetworkKey(int type, int platform, string key, VarnelAds VAInstance)
    {
        ArgumentNullException.ThrowIfNull(VAInstance);
        // Type 2 on platform 41 gives "gp" plus "AdmobInterstitialAdUnitID"; type 20 on platform
        // 43 gives no prefix and is ignored.
        string? prefix = platform switch { 41 => "gp", 42 => "as", 43 when type < 20 => "am", _ => null };
        // The range tests must come before the lookup, since type comes straight from the answer
        // and would otherwise index outside KeyFields.
        if (prefix is null || type < 1 || type >= KeyFields.Length || KeyFields[type] is not { } name)
        {
            return;
        }

        // GetField matches the exact, case-sensitive name and returns null when there is none,
        // which skips the write silently. Renaming a field of VAAdIDList without its KeyFields
        // entry therefore loses that id with no error.
        typeof(VAAdIDList).GetField(prefix + name, BindingFlags.Public | BindingFlags.Instance)?.SetValue(VAInstance.adIDList, key ?? string.Empty);
    }

    /// <summary>Every key read without a presence test: a missing back-up is network 0, a missing list empty.</summary>
    internal static VAScene Placement(JsonElement e)
    {
        // The enum casts accept any integer, so a number without a named member is stored as it
        // is.
        var scene = new VAScene
        {
            sceneType = (SceneTypes)VAJson.Int(e, "seqTitleID"),
            interstitialAndVideo = new VAInterstitialAndVideoSettings
            {
                skipFirst = VAJson.Int(e, "isFirstSkip") == 1,
                failOver = (AdNetworkType)VAJson.Int(e, "failOverAdID"),
                networkList = List(e, "interstitialAndVideo"),
            },
            rewardedVideo = new VARewardedVideoSettings
            {
                skipFirst = VAJson.Int(e, "isFirstSkipRewardedVideo") == 1,
                failOver = (AdNetworkType)VAJson.Int(e, "failOverAdIDRewardedVideo"),
                networkList = List(e, "rewardedVideo"),
            },
        };

        // The kind of e is tested first because TryGetProperty throws on a non-object. Without a
        // "native" object, scene.native keeps the value VAScene gave it.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("native", out var native) && native.ValueKind == JsonValueKind.Object)
        {
            scene.native = new VANativeAdSettings
            {
                enabled = Bool(native, "enabled"),
                width = VAJson.Int(native, "width"),
                height = VAJson.Int(native, "height"),
                position = VAJson.Int(native, "position"),
            };
        }

        // An empty "banner" object still replaces the settings, with enabled false and the other
        // members 0.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("banner", out var banner) && banner.ValueKind == JsonValueKind.Object)
        {
            scene.banner = new VABannerSettings
            {
                adType = (AdNetworkTypeBanner)VAJson.Int(banner, "adID"),
                enabled = Bool(banner, "enabled"),
                size = (AdmobBannerSize)VAJson.Int(banner, "size"),
                position = (AdPosition)VAJson.Int(banner, "position"),
            };
        }

        return scene;
    }

    /// <summary>"true"/"false" in any case; otherwise any non-empty text is true.</summary>
    internal static bool Bool(JsonElement obj, string key) => VAJson.Text(obj, key) switch
    {
        null or "" => false,
        var t when t.Equals("false", StringComparison.OrdinalIgnoreCase) => false,
        _ => true,
    };

    /// <summary>
    /// Keeps the order and length of the JSON array, which is the order the networks were listed
    /// in. An entry without a readable adID becomes network 0 instead of being skipped: adIDs "5",
    /// missing, "8" give 5, 0, 8.
    /// </summary>
    private static AdNetworkType[] List(JsonElement e, string key)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return [];
        }

        var result = new List<AdNetworkType>(list.GetArrayLength());
        foreach (var item in list.EnumerateArray())
        {
            result.Add((AdNetworkType)VAJson.Int(item, "adID"));
        }

        return result.ToArray();
    }

    /// <summary>
    /// Present means that VAJson.Text finds a scalar: a number arrives as its raw text and an empty
    /// string still overwrites, while null, an object or an array counts as absent.
    /// </summary>
    private static void SetIfPresent(JsonElement r, string key, Action<string> set)
    {
        if (VAJson.Text(r, key) is { } value)
        {
            set(value);
        }
    }
}
