/*
 * Sends an app's ad set-up, or just its version, to the mediation server and blocks the calling
 * thread for the answer. configureServer turns the facade into text with AppJson, then applies the
 * answer to that same facade; checkForUpdates changes no facade and hands the parsed answer over.
 * Both go through postAppJson, which needs a NetworkLayer in the scene, and both decode the body
 * by its content encoding before parsing it. A missing transport, a failed request and an
 * unreadable answer end as null.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkyMech.Engine;
using SkyMech.Engine.Net;

namespace SkyMech.Ads;

/// <summary>
/// The configuration upload of a build tool and the plug-in update check. Nothing in the game calls them;
/// they wait for their answer, so they belong to tools, never to a frame.
/// </summary>
public sealed partial class ServerConfig
{
    /// <summary>
    /// Two seconds longer than NetworkLayer.TimeoutSeconds, so this wait gives up after that limit
    /// and not before it.
    /// </summary>
    private static readonly TimeSpan ToolWait = TimeSpan.FromSeconds(NetworkLayer.TimeoutSeconds + 2);

    /// <summary>Posts and waits until the request is done; null when there is no transport or server.</summary>
    public static WebRequest? postAppJson(int url, string json)
    {
        var handle = networkCall(url, PayloadCodec.CompressJson(json));
        if (handle is null)
        {
            return null;
        }

        // The result of SpinUntil is dropped, so a request still running after ToolWait is
        // returned as it stands. Callers must check result before they read the body, and they
        // dispose the request.
        SpinWait.SpinUntil(() => handle.isDone, ToolWait);
        return handle.webRequest;
    }

    /// <summary>
    /// Uploads the facade's configuration; the answer is applied and its "message" returned (null on error or
    /// without one). <paramref name="allAdNetworks"/> is the integrated-network list object ("appAdnetwork").
    /// </summary>
    public static string? configureServer(VarnelAds VAInstance, string allAdNetworks)
    {
        ArgumentNullException.ThrowIfNull(VAInstance);
        using var www = postAppJson(0, AppJson(VAInstance, allAdNetworks));
        if (www is null || www.result != WebRequestResult.Success)
        {
            // A missing request and a failed one both come here; the fallback text stands in
            // wherever there is no error text.
            Debug.Log("error" + (www?.error ?? "no mediation server"));
            return null;
        }

        // Lowercased here for the log test below; DecodeBody does the same for itself.
        var encoding = ContentEncoding(www).ToLowerInvariant();
        var text = DecodeBody(www.downloadHandler.text, encoding);
        Debug.Log(encoding is "gzip" or "binary/octet stream"
            ? "Varnel_Mediation: Response is compressed : " + text.Length.ToString(CultureInfo.InvariantCulture)
            : "Varnel_Mediation: Response is not compressed : ");
        // A body that could not be decompressed arrives as empty text and stops here, before the
        // facade is touched.
        if (!VAJson.TryParseObject(text, out var document))
        {
            return null;
        }

        using (document)
        {
            // Applied before the message is read, so an answer without "message" still changes the
            // facade although the method returns null.
            populateVarnelAdsParamsFromResponse(document!.RootElement, VAInstance);
            return VAJson.Text(document.RootElement, "message");
        }
    }

    /// <summary>The update check: the parsed answer when it has "message" and "mediation_patch_adnetworks", else null.</summary>
    public static JsonDocument? checkForUpdates(VarnelAds VAInstance)
    {
        _ = VAInstance;
        // The version is placed between the quotes unescaped, so sdkVersionID must not contain a
        // quote or a backslash.
        using var www = postAppJson(4, "{\"sdkVersion\":\"" + VAConstants.sdkVersionID + "\"}");
        if (www is null || www.result != WebRequestResult.Success ||
            !VAJson.TryParseObject(DecodeBody(www.downloadHandler.text, ContentEncoding(www)), out var document))
        {
            return null;
        }

        var root = document!.RootElement;
        // The patch list is only tested for presence; its type and content are left to the caller.
        if (VAJson.Text(root, "message") is null || !root.TryGetProperty("mediation_patch_adnetworks", out _))
        {
            // A rejected document is not handed on, so it has to be released here.
            document.Dispose();
            return null;
        }

        // Ownership passes to the caller, who must dispose the document once done with its
        // elements.
        return document;
    }

    /// <summary>
    /// Writes the JSON by hand: the first member of an object is marked first, and nested arrays
    /// and objects append their own leading comma.
    /// </summary>
    private static string AppJson(VarnelAds a, string allAdNetworks)
    {
        var sb = new StringBuilder(1024).Append('{');
        VAJson.Member(sb, "package", a.bundleIdentifier, first: true);
        VAJson.Member(sb, "title", a.productName);
        VAJson.Member(sb, "tamardkVersion", VAConstants.VarnelAdsVersion);
        VAJson.Member(sb, "sdkVersionID", VAConstants.sdkVersionID);
        VAJson.Member(sb, "sdkVersion", VAConstants.sdkVersionID);
        VAJson.Member(sb, "userSignature", a.userSignature);
        VAJson.Member(sb, "totalSequences", a.scenesArray.Length);
        // An empty rate-us address is replaced by the factory's base address followed by the
        // bundle identifier; the asRateUsURL below is sent as it is, even when empty.
        VAJson.Member(sb, "gpRateUsURL", a.adIDList.gpRateUsURL.Length > 0 ? a.adIDList.gpRateUsURL : AdNetworkFactory.gpRateUsURL + a.bundleIdentifier);
        VAJson.Member(sb, "asRateUsURL", a.adIDList.asRateUsURL);
        VAJson.Member(sb, "isHideAds", a.hideAds ? 1 : 0);
        VAJson.Member(sb, "mediationLog", a.ShowLog ? 1 : 0);
        VAJson.Member(sb, "childDirected", a.ChildDirected ? 1 : 0);
        sb.Append(", \"analytics\":[ ");
        // Writes three fixed entries with an_id 1, 2 and 3; their value is the text "false", not a
        // JSON boolean.
        for (int i = 1; i <= 3; i++)
        {
            sb.Append(i > 1 ? ", {" : "{");
            VAJson.Member(sb, "an_id", i, first: true);
            VAJson.Member(sb, "an_value", "false");
            sb.Append('}');
        }

        sb.Append(" ]");
        VAJson.Member(sb, "store", (int)a.platform);
        sb.Append(", \"sequences\":[ ");
        for (int i = 0; i < a.scenesArray.Length; i++)
        {
            var s = a.scenesArray[i];
            sb.Append(i > 0 ? ", {" : "{");
            VAJson.Member(sb, "seqTitleID", (int)s.sceneType, first: true);
            VAJson.Member(sb, "isFirstSkip", s.interstitialAndVideo.skipFirst ? 1 : 0);
            VAJson.Member(sb, "failOverAdID", (int)s.interstitialAndVideo.failOver);
            VAJson.Member(sb, "isFirstSkipRewardedVideo", s.rewardedVideo.skipFirst ? 1 : 0);
            // A rewarded fail-over of 0 is sent as -1, while the interstitial one above is sent
            // unchanged, 0 included.
            VAJson.Member(sb, "failOverAdIDRewardedVideo", s.rewardedVideo.failOver == 0 ? -1 : (int)s.rewardedVideo.failOver);
            Orders(sb, "interstitialAndVideo", s.interstitialAndVideo.networkList);
            Orders(sb, "rewardedVideo", s.rewardedVideo.networkList);
            sb.Append(", \"native\":{");
            // The enabled flags of native and banner are the strings "true" and "false", unlike
            // the 1 and 0 used for the skip flags.
            VAJson.Member(sb, "enabled", s.native.enabled ? "true" : "false", first: true);
            VAJson.Member(sb, "adID", (int)s.native.adType);
            VAJson.Member(sb, "width", s.native.width);
            VAJson.Member(sb, "height", s.native.height);
            VAJson.Member(sb, "position", s.native.position);
            sb.Append("}, \"banner\":{");
            VAJson.Member(sb, "enabled", s.banner.enabled ? "true" : "false", first: true);
            VAJson.Member(sb, "adID", (int)s.banner.adType);
            VAJson.Member(sb, "size", (int)s.banner.size);
            VAJson.Member(sb, "position", (int)s.banner.position);
            sb.Append("}}");
        }

        sb.Append(" ]");
        sb.Append(", \"appAdnetwork\":");
        // Inserted without quoting or escaping, so IntegratedList has to return valid JSON on
        // every path.
        sb.Append(IntegratedList(allAdNetworks));
        return sb.Append('}').ToString();

        // Priority comes from the position in the array, counted from 1: a list of two networks
        // gets adOrder 1 and 2, and an empty list gives an empty array.
        static void Orders(StringBuilder sb, string key, AdNetworkType[] list)
        {
            sb.Append(", ");
            VAJson.String(sb, key);
            sb.Append(":[ ");
            for (int i = 0; i < list.Length; i++)
            {
                sb.Append(i > 0 ? ", {" : "{");
                VAJson.Member(sb, "adID", (int)list[i], first: true);
                VAJson.Member(sb, "adOrder", i + 1);
                sb.Append('}');
            }

            sb.Append(" ]");
        }
    }

    // The list object's array as JSON text; an empty array for anything that is not such an object.
    private static string IntegratedList(string allAdNetworks)
    {
        if (VAJson.TryParseObject(allAdNetworks, out var document))
        {
            using (document)
            {
                if (document!.RootElement.TryGetProperty("appAdnetwork", out var list) && list.ValueKind == JsonValueKind.Array)
                {
                    // GetRawText returns a string of its own, so the text outlives the document
                    // disposed on the way out.
                    return list.GetRawText();
                }
            }
        }

        return "[ ]";
    }
}
