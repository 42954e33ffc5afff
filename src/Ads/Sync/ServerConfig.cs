using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>
/// The exchanges with the mediation server. Until a server is configured the device sync takes the
/// path of an unreachable server: the configuration supplied with the facade stays in force and set-up runs.
/// </summary>
public sealed class ServerConfig
{
    public const string DeviceIdKey = "VarnelAds_DeviceID";
    public const string AppIdKey = "VarnelAds_AppID";
    public const string RegionKey = "VarnelAds_Region";
    public const string SessionTokenKey = "sessionToken";
    public const string HideAllAdsKey = "varnelads_hide_all_ads";

    private static ServerConfig? instance;

    public static ServerConfig Instance => instance ??= new ServerConfig();

    /// <summary>
    /// Where the server lives and how requests are signed; empty means no server. Settings, never built in.
    /// </summary>
    public MediationServerSettings Settings { get; set; } = MediationServerSettings.None;

    /// <summary>Once per process, after the device id is known; ends with set-up whatever the answer.</summary>
    public IEnumerator syncWithServer()
    {
        var facade = VarnelAds.Instance;
        if (!Settings.IsConfigured)
        {
            Debug.Log("Varnel_Mediation: error: syncWithServer" + "no mediation server configured");
        }

        yield return null;
        facade = VarnelAds.Instance ?? facade;
        if (facade is null)
        {
            yield break;
        }

        facade.setDeviceSyncAlreadyCalled(true);
        facade.SetupAdNetworks();
    }

    /// <summary>
    /// An answer's body as text. A compressed body is decoded within the codec's caps; one that is not a valid
    /// payload gives the empty text and one log line, so the caller goes on with the configuration it has.
    /// </summary>
    public static string DecodeBody(string? body, string? contentEncoding)
    {
        string encoding = (contentEncoding ?? string.Empty).ToLowerInvariant();
        if (encoding is not ("gzip" or "binary/octet stream"))
        {
            return body ?? string.Empty;
        }

        if (PayloadCodec.TryUnZip(body, out string text, out string error))
        {
            return text;
        }

        Debug.Log("Varnel_Mediation: Exception occured while Unzipping json..." + error);
        return string.Empty;
    }

    /// <summary>At every pause after the first sync. Without a server there is nowhere to send to: the counters stay.</summary>
    public IEnumerator sendNetworkStats()
    {
        if (!Settings.IsConfigured)
        {
            VALogManager.Log("sendNetworkStats: no mediation server configured, statistics kept");
        }

        yield break;
    }
}

/// <summary>The server's base address and the request-signing key, from the player's settings or the environment.</summary>
public sealed record MediationServerSettings(string BaseUrl, string SigningKey)
{
    public static readonly MediationServerSettings None = new(string.Empty, string.Empty);

    public bool IsConfigured => BaseUrl.Length > 0 && SigningKey.Length > 0;

    /// <summary>Never prints the key.</summary>
    public override string ToString() => $"MediationServerSettings {{ BaseUrl = {BaseUrl}, SigningKey = {(SigningKey.Length > 0 ? "(set)" : "(none)")} }}";
}

/// <summary>
/// Real-time bidding: not part of this build yet. Every bid fails at once, so placements keep their
/// configured lists exactly as after a failed exchange.
/// </summary>
public sealed class RTBManager
{
    public RTBManager(int sceneSize) => this.sceneSize = sceneSize;

    public int sceneSize { get; }

    public void LoadAdNetworkFromAPI(int sceneIndex, int sceneID, RequestedAdType requestedAdType, bool isFirstCall, bool userConsent) =>
        VarnelAds.Instance?.UpdateSceneFaildForRTB(requestedAdType, sceneIndex, isFirstCall);
}
