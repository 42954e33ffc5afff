using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkyMech.Engine;
using SkyMech.Engine.Net;

namespace SkyMech.Ads;

/// <summary>
/// The exchanges with the mediation server: the device sync once per process, the statistics at every
/// pause. An answer that does not decode or parse changes nothing; set-up runs with what was there.
/// </summary>
public sealed partial class ServerConfig
{
    public const string DeviceIdKey = "VarnelAds_DeviceID";
    public const string AppIdKey = "VarnelAds_AppID";
    public const string RegionKey = "VarnelAds_Region";
    public const string SessionTokenKey = "sessionToken";
    public const string HideAllAdsKey = "varnelads_hide_all_ads";

    private static ServerConfig? instance;

    private bool statsUploadInFlight;

    public static ServerConfig Instance => instance ??= new ServerConfig();

    /// <summary>
    /// Where the server lives and how requests are signed; empty means no server. Settings, never built in.
    /// </summary>
    public MediationServerSettings Settings { get; set; } = MediationServerSettings.None;

    /// <summary>The scene's transport's request, or null when there is none (or no server).</summary>
    public static WebRequestOperation? networkCall(int url, string strJson) =>
        EngineObject.FindObjectOfType<NetworkLayer>()?.syncWithServer(url, strJson);

    /// <summary>Once per process, after the device id is known; ends with set-up whatever the answer.</summary>
    public IEnumerator syncWithServer()
    {
        var facade = VarnelAds.Instance;
        if (facade is null)
        {
            yield break;
        }

        var snapshot = VAAdnetworkUtils.getQueueEventStatsAll();
        var json = DeviceRequest(facade, snapshot, statsKeysFirst: false);
        var handle = networkCall(1, PayloadCodec.CompressJson(json));
        if (handle is null)
        {
            Debug.Log("Varnel_Mediation: error: syncWithServer" + (Settings.IsConfigured ? "no NetworkLayer in the scene" : "no mediation server configured"));

            // Set-up comes a frame later, as after any answer.
            yield return null;
        }
        else
        {
            yield return handle;
            using var www = handle.webRequest;
            if (www.result != WebRequestResult.Success)
            {
                Debug.Log("Varnel_Mediation: error: syncWithServer" + www.error);
            }
            else
            {
                Debug.Log("Varnel_Mediation: success: recieve response ");
                ApplySyncAnswer(ReadBody(www, "Response is compressed : " + (www.GetResponseHeader("CONTENT-LENGTH") ?? string.Empty)), snapshot);
            }
        }

        facade = VarnelAds.Instance ?? facade;
        facade.setDeviceSyncAlreadyCalled(true);
        facade.SetupAdNetworks();
    }

    /// <summary>At every pause after the first sync; only the counts the server acknowledged leave the queue.</summary>
    public IEnumerator sendNetworkStats()
    {
        var facade = VarnelAds.Instance;
        if (facade is null)
        {
            yield break;
        }

        if (!Settings.IsConfigured)
        {
            VALogManager.Log("sendNetworkStats: no mediation server configured, statistics kept");
            yield break;
        }

        // Two uploads in flight would both send the same counts and both subtract them; the later pause
        // leaves them queued for the next one.
        if (statsUploadInFlight)
        {
            VALogManager.Log("sendNetworkStats: an upload is still in flight, statistics kept");
            yield break;
        }

        var snapshot = VAAdnetworkUtils.getQueueEventStats();
        var handle = networkCall(2, PayloadCodec.CompressJson(DeviceRequest(facade, snapshot, statsKeysFirst: true)));
        if (handle is null)
        {
            yield break;
        }

        statsUploadInFlight = true;
        try
        {
            yield return handle;
        }
        finally
        {
            statsUploadInFlight = false;
        }

        using var www = handle.webRequest;
        if (www.result != WebRequestResult.Success)
        {
            yield break;
        }

        var text = ReadBody(www, "Response is compressed : ");
        Debug.Log("Final length is : " + text.Length.ToString(CultureInfo.InvariantCulture));
        if (!VAJson.TryParseObject(text, out var document))
        {
            yield break;
        }

        using (document)
        {
            var answer = document!.RootElement;
            if (!(VAJson.Text(answer, "message")?.Contains("completed", StringComparison.Ordinal) ?? false))
            {
                yield break;
            }

            if (snapshot.HasEventStats)
            {
                VAAdnetworkUtils.resetQueueEventStats(snapshot);
            }

            StoreSessionToken(answer);
        }
    }

    /// <summary>
    /// Applies a device-sync answer; false (and nothing changed) when it is not a JSON object. The counts the
    /// request carried leave the queue, not every counter: what was counted while it flew stays queued.
    /// </summary>
    public static bool ApplySyncAnswer(string body, VAStatsSnapshot sent)
    {
        ArgumentNullException.ThrowIfNull(sent);
        if (!VAJson.TryParseObject(body, out var document))
        {
            return false;
        }

        Debug.Log("success: recieve response ");
        using (document)
        {
            var answer = document!.RootElement;
            if (VAJson.Text(answer, "message")?.Contains("completed", StringComparison.Ordinal) ?? false)
            {
                VAAdnetworkUtils.resetQueueEventStats(sent);
            }

            StoreSessionToken(answer);
            if (VarnelAds.Instance is { } facade)
            {
                populateVarnelAdsParamsFromResponse(answer, facade);
            }
        }

        return true;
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

    internal static string ContentEncoding(WebRequest www) =>
        www.GetResponseHeader("Content-Encoding") ?? www.GetResponseHeader("CONTENT-ENCODING") ?? string.Empty;

    private static string ReadBody(WebRequest www, string compressedLine)
    {
        var encoding = ContentEncoding(www).ToLowerInvariant();
        var text = DecodeBody(www.downloadHandler.text, encoding);
        if (encoding is "gzip" or "binary/octet stream")
        {
            Debug.Log(compressedLine);
        }

        return text;
    }

    private static void StoreSessionToken(JsonElement answer)
    {
        if (VAJson.Text(answer, "sessionToken") is { } token)
        {
            PlayerPrefs.SetString(SessionTokenKey, token);
        }
        else
        {
            Debug.Log("Varnel_Mediation: sessionToken is null from server");
        }
    }

    /// <summary>The device request: the sync's key order, or the statistics upload's (versions before the store).</summary>
    private static string DeviceRequest(VarnelAds facade, VAStatsSnapshot snapshot, bool statsKeysFirst)
    {
        var sb = new StringBuilder(256);
        sb.Append('{');
        VAJson.Member(sb, "package", facade.bundleIdentifier, first: true);
        if (statsKeysFirst)
        {
            Versions(sb);
            VAJson.Member(sb, "store", (int)facade.platform);
            VAJson.Member(sb, "uniqueDeviceID", facade.uniqueDeviceID ?? string.Empty);
        }
        else
        {
            VAJson.Member(sb, "store", (int)facade.platform);
            VAJson.Member(sb, "uniqueDeviceID", facade.uniqueDeviceID ?? string.Empty);
            Versions(sb);
        }

        VAJson.Member(sb, "appID", PlayerPrefs.GetString(AppIdKey, string.Empty));
        VAJson.Member(sb, "deviceID", PlayerPrefs.GetString(DeviceIdKey, string.Empty));
        VAJson.Member(sb, "region", PlayerPrefs.GetString(RegionKey, string.Empty));
        VAJson.Member(sb, "sessionToken", PlayerPrefs.GetString(SessionTokenKey, string.Empty));
        if (snapshot.HasEventStats)
        {
            sb.Append(", ");
            VAJson.String(sb, "adsQueueEventStats");
            sb.Append(':');
            snapshot.WriteEventStats(sb);
        }

        return sb.Append('}').ToString();

        static void Versions(StringBuilder sb)
        {
            VAJson.Member(sb, "tamardkVersion", VAConstants.VarnelAdsVersion);
            VAJson.Member(sb, "sdkVersionID", VAConstants.sdkVersionID);
            VAJson.Member(sb, "sdkVersion", VAConstants.sdkVersionID);
        }
    }
}

/// <summary>The server's base address and the request-signing key, from the player's settings or the environment.</summary>
public sealed record MediationServerSettings(string BaseUrl, string SigningKey)
{
    public static readonly MediationServerSettings None = new(string.Empty, string.Empty);

    public bool IsConfigured => BaseUrl.Length > 0 && SigningKey.Length > 0;

    /// <summary>
    /// A base address that is https, or http to a loopback address, and a key of six printable ASCII
    /// characters; anything else is no server (the reason says why, without the key).
    /// </summary>
    public static MediationServerSettings From(string? baseUrl, string? signingKey, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(baseUrl))
        {
            return None;
        }

        var key = string.IsNullOrEmpty(signingKey) ? MediationDevelopmentDefaults.SigningKey : signingKey;
        if (key.Length != 6 || key.Any(c => c is <= ' ' or >= (char)127))
        {
            problem = "the signing key must be six printable ASCII characters";
            return None;
        }

        if (!WebRequest.TryCheckUrlPolicy(baseUrl, out var reason))
        {
            problem = "the server address is refused: " + reason;
            return None;
        }

        return new MediationServerSettings(baseUrl.TrimEnd('/'), key);
    }

    /// <summary>Never prints the key.</summary>
    public override string ToString() => $"MediationServerSettings {{ BaseUrl = {BaseUrl}, SigningKey = {(SigningKey.Length > 0 ? "(set)" : "(none)")} }}";
}
