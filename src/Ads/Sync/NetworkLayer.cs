using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using SkyMech.Engine;
using SkyMech.Engine.Net;

namespace SkyMech.Ads;

/// <summary>
/// The transport to the mediation server: one signed form POST per exchange. The signature covers the
/// endpoint's name and the date only; the key and the base address are settings, never logged.
/// </summary>
public sealed class NetworkLayer : Behaviour
{
    public const string KEY_DATE = "DATE";
    public const string KEY_SECURE_KEY = "SIGNATURE";
    public const int TimeoutSeconds = 10;

    /// <summary>Path under the base address and signing name, by endpoint index.</summary>
    public static readonly IReadOnlyList<(string path, string name)> Endpoints =
    [
        ("/json/syncApp", "syncApp"),
        ("/analytics/syncUserDevice", "syncUserDevice"),
        ("/analytics/saveNetworkStats", "saveNetworkStats"),
        ("/analytics/loadAutoMediation", "loadAutoMediation"),
        ("/analytics/getPluginPatch", "getPluginPatch"),
    ];

    public string date_value = string.Empty;
    public string signature_value = string.Empty;

    /// <summary>Starts the exchange; null when there is no server to send to or the index is unknown.</summary>
    public WebRequestOperation? syncWithServer(int url_index, string json)
    {
        var settings = ServerConfig.Instance.Settings;
        if (!settings.IsConfigured || url_index < 0 || url_index >= Endpoints.Count)
        {
            return null;
        }

        Debug.Log("into server");
        var (path, name) = Endpoints[url_index];
        CreateToken_Salt(name, settings.SigningKey);
        var form = new WebForm();
        form.AddField("appJson", json);
        var request = WebRequest.Post(settings.BaseUrl.TrimEnd('/') + path, form);
        request.SetRequestHeader(KEY_DATE, date_value);
        request.SetRequestHeader(KEY_SECURE_KEY, signature_value);
        request.SetRequestHeader("Accept-Encoding", "application/gzip");
        request.SetRequestHeader("Content-Encoding", "application/gzip");
        request.timeout = TimeoutSeconds;
        request.maxResponseBytes = PayloadCodec.MaxEncodedLength;

        // A signed call that is sent elsewhere would carry its signature there; and the answer's
        // Content-Encoding names the payload encoding, which the codec decodes itself.
        request.followRedirects = false;
        request.decompressContent = false;
        return request.SendWebRequest();
    }

    public void CreateToken_Salt(string message) => CreateToken_Salt(message, ServerConfig.Instance.Settings.SigningKey);

    private void CreateToken_Salt(string message, string key)
    {
        date_value = FormatDate(Clock.Now);
        signature_value = Signature(message, date_value, key);
    }

    /// <summary>
    /// "Thu, 7 May 2026 09:05:01 GMT+08:00". Day and month names are always English, whatever the player's
    /// language, so a server can read the date back.
    /// </summary>
    public static string FormatDate(DateTime now) =>
        now.ToString("ddd, d MMM yyyy HH:mm:ss", CultureInfo.InvariantCulture) + " GMT" +
        string.Format(CultureInfo.InvariantCulture, "{0:zzz}", now);

    public static string Signature(string message, string date, string key)
    {
        var text = "(request-target): post /" + message + "\n" + "date: " + date;
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(text));
        return "keyId=\"pda\",algorithm=\"hmac-sha256\",headers=\"(request-target) date\",signature=\"" + Convert.ToBase64String(mac) + "\"";
    }
}
