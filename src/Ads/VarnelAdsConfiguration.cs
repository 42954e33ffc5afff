using System.Text.Json;
using System.Text.Json.Serialization;
using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>
/// The configuration a game ships with the facade (a content file): identity, switches, placements,
/// ids and addresses per store, and the consent dialog's brand and privacy addresses. The server's
/// answer overwrites it at run time.
/// </summary>
public sealed record VarnelAdsConfiguration
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = VAJson.MaxDepth,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public string productName { get; init; } = string.Empty;

    public string userSignature { get; init; } = string.Empty;

    public Platform platform { get; init; } = Platform.Google;

    public string bundleIdentifier { get; init; } = string.Empty;

    public string bundleVersion { get; init; } = string.Empty;

    public string supportEmail { get; init; } = string.Empty;

    public bool hideAds { get; init; }

    public bool ChildDirected { get; init; }

    public bool isRTB { get; init; }

    public VarnelAdsShowAdMechanism showAdMechanism { get; init; } = VarnelAdsShowAdMechanism.RoundRobin;

    public bool ShowLog { get; init; } = true;

    public VAScene[] scenesArray { get; init; } = [];

    public VAAdIDList adIDList { get; init; } = new();

    public ConsentSettings consent { get; init; } = new();

    /// <summary>The file's values; missing or broken text gives the defaults with one log line.</summary>
    public static VarnelAdsConfiguration Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Debug.LogWarning("Ad configuration missing: the ad layer starts with no placements");
            return new VarnelAdsConfiguration();
        }

        try
        {
            var config = JsonSerializer.Deserialize<VarnelAdsConfiguration>(json, Options) ?? new VarnelAdsConfiguration();
            // A null left by an explicit "null" in the file is an empty value, not a crash later.
            return config with
            {
                scenesArray = config.scenesArray?.Where(s => s is not null).Select(Complete).ToArray() ?? [],
                adIDList = config.adIDList ?? new VAAdIDList(),
                consent = config.consent ?? new ConsentSettings(),
            };
        }
        catch (JsonException e)
        {
            Debug.LogWarning("Ad configuration unreadable (" + e.Message + "): the ad layer starts with no placements");
            return new VarnelAdsConfiguration();
        }
    }

    /// <summary>Copies the configured values onto the facade, as if set on the scene object.</summary>
    public void ApplyTo(VarnelAds facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.productName = productName;
        facade.userSignature = userSignature;
        facade.platform = platform;
        facade.bundleIdentifier = bundleIdentifier;
        facade.bundleVersion = bundleVersion;
        facade.supportEmail = supportEmail;
        facade.hideAds = hideAds;
        facade.ChildDirected = ChildDirected;
        facade.isRTB = isRTB;
        facade.showAdMechanism = showAdMechanism;
        facade.ShowLog = ShowLog;
        facade.scenesArray = scenesArray;
        facade.adIDList = adIDList;
    }

    public void ApplyTo(ConsentScript consentScript)
    {
        ArgumentNullException.ThrowIfNull(consentScript);
        consentScript.selectedBrand = consent.selectedBrand;
        consentScript.privacyPolicyLink = consent.privacyPolicyLink ?? [];
    }

    private static VAScene Complete(VAScene s)
    {
        s.interstitialAndVideo ??= new VAInterstitialAndVideoSettings();
        s.rewardedVideo ??= new VARewardedVideoSettings();
        s.interstitialAndVideo.networkList ??= [];
        s.rewardedVideo.networkList ??= [];
        s.native ??= new VANativeAdSettings();
        s.banner ??= new VABannerSettings();
        return s;
    }

    public sealed class ConsentSettings
    {
        public ConsentScript.brand selectedBrand { get; init; } = ConsentScript.brand.Varnel;

        public string[] privacyPolicyLink { get; init; } = [];
    }
}
