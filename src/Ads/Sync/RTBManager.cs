/*
 * Asks the mediation server which ad network a placement should load next and hands the answer to
 * the VarnelAds facade. RTBManager holds one RTBScene per placement index; LoadAdNetworkFromAPI
 * marks the slot as Requested, sends through RTBNetworkManager and attaches handlers for that ad
 * type. RTBNetworkManager runs the exchange as a coroutine on the facade: it builds the JSON,
 * waits for the POST, reads the answer and calls back into the same RTBScene. The scene records
 * Completed or Failed and releases the waiting handlers. Interstitial and rewarded bids keep
 * separate states and handlers, so both can be in flight for one placement.
 */
using System.Collections;
using System.Text;
using SkyMech.Engine;
using SkyMech.Engine.Net;

namespace SkyMech.Ads;

public static class RTBConstants
{
    public const string Interstitial_Hash_Key = "interstitialAd";
    public const string Rewarded_Hash_Key = "RewardedAd";
    public const string Interstitial_Failover_Hash_Key = "interstitialFailover";
    public const string Rewarded_Failover_Hash_Key = "rewardedFailover";
    /// <summary>
    /// The same key text that populateVarnelAdsParamsFromResponse reads, there as a literal.
    /// </summary>
    public const string RTBKey = "isRtb";
}

/// <summary>
/// The index is the placement's position in sceneList, not its server id; initializing is the
/// isFirstCall flag of LoadAdNetworkFromAPI, carried through unchanged.
/// </summary>
public delegate void RTBSuccess(RequestedAdType adType, int index, VAScene? scene, bool initializing);

public delegate void RTBFailure(RequestedAdType adType, int index, bool initializing);

/// <summary>
/// Callback side of the exchange. GetAdNetowrksListFromAPI passes the placement index as sceneID,
/// so an implementer must treat that argument as an array position.
/// </summary>
public interface RTBNetworkResponseInterface
{
    void OnRequestSucceedWithScene(RequestedAdType requestedAdType, int sceneID, VAScene? scene, bool initializing);

    void OnRequestFailed(RequestedAdType requestedAdType, int sceneID, bool initializing);
}

/// <summary>Real-time bidding: per placement and ad type, the server names the next network and its back-up.</summary>
public sealed class RTBManager
{
    /// <summary>
    /// A negative size gives an empty list, where Enumerable.Range alone would throw. Each slot
    /// gets its own RTBScene, so placements share no state.
    /// </summary>
    public RTBManager(int size) => sceneList = Enumerable.Range(0, Math.Max(0, size)).Select(_ => new RTBScene()).ToArray();

    public RTBScene[] sceneList { get; }

    public int sceneSize => sceneList.Length;

    /// <summary>Asks for a bid unless one for this placement and type is in flight.</summary>
    public void LoadAdNetworkFromAPI(int sceneIndex, int sceneID, RequestedAdType requestedAdType, bool isFirstCall, bool userConsent)
    {
        // An unknown placement is dropped silently: nothing is sent and neither handler will run.
        if (sceneIndex < 0 || sceneIndex >= sceneList.Length)
        {
            return;
        }

        var s = sceneList[sceneIndex];
        // Only Requested blocks; Idle, Completed and Failed let a new bid start. A second
        // interstitial call during the wait stops here, while a rewarded call for the same
        // placement goes on.
        if (s.GetSceneState(requestedAdType) == RequestState.Requested)
        {
            return;
        }

        s.getRTBAdNetwork(sceneIndex, sceneID, requestedAdType, isFirstCall, userConsent);
        // The handlers look up VarnelAds.Instance when the answer arrives, not now, so a null
        // instance at that time drops the result instead of throwing.
        RTBSuccess success = (type, index, scene, initializing) =>
        {
            VALogManager.Log("RTBNetworkResponseInterface OnFetchCompletedWithNewScene");
            VarnelAds.Instance?.replaceAndLoadRTBAdNetworkInSceneList(type, index, scene, initializing);
        };
        RTBFailure failure = (type, index, initializing) => VarnelAds.Instance?.UpdateSceneFaildForRTB(type, index, initializing);
        if (requestedAdType == RequestedAdType.InterstitialAd)
        {
            s.SubscribeInterstitialSuccess(success);
            s.SubscribeInterstitialFail(failure);
        }
        else
        {
            s.SubscribeRewardedVideoSuccess(success);
            s.SubscribeRewardedVideoFail(failure);
        }
    }
}

/// <summary>One placement's bid state per ad type and the handlers waiting for its next answer.</summary>
public sealed class RTBScene : RTBNetworkResponseInterface
{
    public int sceneType;
    public RequestState interstitialLoadState = RequestState.Idle;
    public RequestState rewardedLoadState = RequestState.Idle;

    /// <summary>
    /// One-shot list: OnRequestSucceedWithScene empties it as it delivers, so each new bid has to
    /// subscribe again.
    /// </summary>
    public event RTBSuccess? onGetRTBInterstitialSuccess;

    public event RTBFailure? onGetRTBInterstitialFail;

    public event RTBSuccess? onGetRTBRewardedVideoSuccess;

    public event RTBFailure? onGetRTBRewardedVideoFail;

    public RequestState GetSceneState(RequestedAdType requestedAdType) =>
        requestedAdType == RequestedAdType.InterstitialAd ? interstitialLoadState : rewardedLoadState;

    /// <summary>
    /// The state is set before sending, so the Completed or Failed written by the callback comes
    /// later and is not overwritten.
    /// </summary>
    public void getRTBAdNetwork(int sceneIndex, int scenenID, RequestedAdType requestedAdType, bool initializing, bool userConsent)
    {
        SetState(requestedAdType, RequestState.Requested);
        RTBNetworkManager.SendPostRequest(requestedAdType, sceneIndex, scenenID, this, initializing, userConsent);
    }

    public void SubscribeInterstitialSuccess(RTBSuccess handler) => onGetRTBInterstitialSuccess += handler;

    public void UnsubscribeInterstitialSuccess(RTBSuccess handler) => onGetRTBInterstitialSuccess -= handler;

    public void SubscribeInterstitialFail(RTBFailure handler) => onGetRTBInterstitialFail += handler;

    public void UnsubscribeInterstitialFail(RTBFailure handler) => onGetRTBInterstitialFail -= handler;

    public void SubscribeRewardedVideoSuccess(RTBSuccess handler) => onGetRTBRewardedVideoSuccess += handler;

    public void UnsubscribeRewardedVideoSuccess(RTBSuccess handler) => onGetRTBRewardedVideoSuccess -= handler;

    public void SubscribeRewardedVideoFail(RTBFailure handler) => onGetRTBRewardedVideoFail += handler;

    public void UnsubscribeRewardedVideoFail(RTBFailure handler) => onGetRTBRewardedVideoFail -= handler;

    public void OnRequestSucceedWithScene(RequestedAdType requestedAdType, int sceneID, VAScene? scene, bool initializing)
    {
        SetState(requestedAdType, RequestState.Completed);
        RTBSuccess? handlers;
        if (requestedAdType == RequestedAdType.InterstitialAd)
        {
            // Taken and cleared before the call: a handler that starts the next bid for this
            // placement can subscribe at once without its new subscription being wiped. The state
            // is already Completed by then, so that bid is not refused as in flight.
            handlers = onGetRTBInterstitialSuccess;
            onGetRTBInterstitialSuccess = null;
        }
        else
        {
            handlers = onGetRTBRewardedVideoSuccess;
            onGetRTBRewardedVideoSuccess = null;
        }

        handlers?.Invoke(requestedAdType, sceneID, scene, initializing);
    }

    public void OnRequestFailed(RequestedAdType requestedAdType, int sceneID, bool initializing)
    {
        SetState(requestedAdType, RequestState.Failed);
        RTBFailure? handlers;
        if (requestedAdType == RequestedAdType.InterstitialAd)
        {
            // Same take-then-clear order as on success, so a failure handler may retry from inside
            // its own call.
            handlers = onGetRTBInterstitialFail;
            onGetRTBInterstitialFail = null;
        }
        else
        {
            handlers = onGetRTBRewardedVideoFail;
            onGetRTBRewardedVideoFail = null;
        }

        handlers?.Invoke(requestedAdType, sceneID, initializing);
    }

    /// <summary>
    /// Must split the types exactly as GetSceneState does, InterstitialAd against everything else;
    /// otherwise LoadAdNetworkFromAPI would test a state that was never written.
    /// </summary>
    private void SetState(RequestedAdType type, RequestState state)
    {
        if (type == RequestedAdType.InterstitialAd)
        {
            interstitialLoadState = state;
        }
        else
        {
            rewardedLoadState = state;
        }
    }
}

/// <summary>The bid exchange with the server, run as a routine on the facade.</summary>
public sealed class RTBNetworkManager
{
    /// <summary>
    /// Returns without a result; the outcome reaches amInterface later, from the coroutine.
    /// </summary>
    public static void SendPostRequest(RequestedAdType requestedAdType, int sceneIndex, int sceneID, RTBNetworkResponseInterface amInterface, bool initializing, bool userConsent)
    {
        var facade = VarnelAds.Instance;
        if (facade is null)
        {
            // No facade to run on: the request never completes, as with no transport.
            return;
        }

        facade.StartCoroutine(new RTBNetworkManager().GetAdNetowrksListFromAPI(requestedAdType, sceneIndex, sceneID, amInterface, initializing, userConsent));
    }

    public static WebRequestOperation? NetworkCall(int url, string strJson) => ServerConfig.networkCall(url, strJson);

    /// <summary>
    /// Picks the decoding from the Content-Encoding header, compared in lower case. NetworkLayer
    /// switches automatic decompression off, so a packed body arrives still encoded and
    /// PayloadCodec has to unpack it; under any other encoding the text is used as it stands.
    /// </summary>
    public static string GetResponseString(WebRequest www)
    {
        ArgumentNullException.ThrowIfNull(www);
        var encoding = ServerConfig.ContentEncoding(www).ToLowerInvariant();
        if (encoding is not ("gzip" or "binary/octet stream"))
        {
            return www.downloadHandler.text;
        }

        if (PayloadCodec.TryUnZip(www.downloadHandler.text, out var text, out var error))
        {
            return text;
        }

        Debug.Log("Uncompression gave error..." + error);
        // VAJson.TryParseObject refuses empty text, so a body that cannot be unpacked ends as a
        // failed request rather than an exception.
        return string.Empty;
    }

    /// <summary>The answer as a placement holding only the requested type's winner and back-up; null unless completed.</summary>
    public static VAScene? CovertResponseToScene(System.Text.Json.JsonElement response, RequestedAdType requestedAdType)
    {
        // The session token stays out of the log.
        VALogManager.Log("Response  : " + (VAJson.Text(response, "sessionToken") is { Length: > 0 } token ? response.GetRawText().Replace(token, "(token)", StringComparison.Ordinal) : response.GetRawText()));
        // A case-sensitive substring test: "sync completed" passes, "Completed" does not, and a
        // missing message counts as not completed.
        if (!(VAJson.Text(response, "message")?.Contains("completed", StringComparison.Ordinal) ?? false))
        {
            return null;
        }

        VALogManager.Log("Completed  : " + VAJson.Text(response, "failOverAdID"));
        // VAJson.Int gives 0 for a missing or non-integer value, so an adID of "7" with no
        // failOverAdID becomes winner 7 and back-up 0. The casts do not check that the number
        // names a member of the enum.
        var winner = (AdNetworkType)VAJson.Int(response, "adID");
        var backUp = (AdNetworkType)VAJson.Int(response, "failOverAdID");
        var scene = new VAScene();
        if (requestedAdType == RequestedAdType.RewardedVideoAd)
        {
            scene.rewardedVideo = new VARewardedVideoSettings { failOver = backUp, networkList = [winner] };
            VALogManager.Log("RFO " + backUp + " Roriginal " + winner);
        }
        else
        {
            scene.interstitialAndVideo = new VAInterstitialAndVideoSettings { failOver = backUp, networkList = [winner] };
            VALogManager.Log("FO " + backUp + " original " + winner);
        }

        return scene;
    }

    /// <summary>
    /// As an iterator it runs nothing until the coroutine is stepped, so the null check throws on
    /// the first step, not at the call.
    /// </summary>
    public IEnumerator GetAdNetowrksListFromAPI(RequestedAdType requestedAdType, int sceneIndex, int sceneID, RTBNetworkResponseInterface amInterface, bool initializing, bool userConsent)
    {
        ArgumentNullException.ThrowIfNull(amInterface);
        Debug.Log("RTB: GetAdNetowrksListFromAPI, user consent is " + userConsent);
        var facade = VarnelAds.Instance;
        var sb = new StringBuilder(192).Append('{');
        VAJson.Member(sb, "package", facade?.bundleIdentifier ?? string.Empty, first: true);
        VAJson.Member(sb, "sdkVersion", VAConstants.sdkVersionID);
        VAJson.Member(sb, "region", PlayerPrefs.GetString(ServerConfig.RegionKey, string.Empty));
        // Without a facade the store falls back to Google, just as the package falls back to empty
        // text.
        VAJson.Member(sb, "store", (int)(facade?.platform ?? Platform.Google));
        VAJson.Member(sb, "sceneID", sceneID);
        VAJson.Member(sb, "sceneIndex", sceneIndex);
        VAJson.Member(sb, "adType", requestedAdType == RequestedAdType.InterstitialAd ? 1 : 2);
        VAJson.Member(sb, "userConsent", userConsent ? "true" : "false");
        // Index 3 in NetworkLayer.Endpoints is loadAutoMediation; reordering that list would send
        // bids to another path under another signing name.
        var handle = NetworkCall(3, PayloadCodec.CompressJson(sb.Append('}').ToString()));
        if (handle is null)
        {
            // Nothing was sent: the state stays Requested, as for a request that never completes.
            yield break;
        }

        // Both callbacks lie beyond this wait, and one pass through the routine makes at most one
        // of them.
        yield return handle;
        using var www = handle.webRequest;
        // The order of the tests matters: the body is read and unpacked only after the transport
        // reports success.
        if (www.result == WebRequestResult.Success && VAJson.TryParseObject(GetResponseString(www), out var document))
        {
            using (document)
            {
                var response = document!.RootElement;
                if (VAJson.Text(response, "message")?.Contains("completed", StringComparison.Ordinal) ?? false)
                {
                    // Stored before the callback, so a request started by a handler already finds
                    // the new token in PlayerPrefs.
                    if (VAJson.Text(response, "sessionToken") is { } token)
                    {
                        PlayerPrefs.SetString(ServerConfig.SessionTokenKey, token);
                    }

                    // The scene holds only numbers read out of the answer, no JsonElement, so it
                    // stays usable after the document is disposed.
                    amInterface.OnRequestSucceedWithScene(requestedAdType, sceneIndex, CovertResponseToScene(response, requestedAdType), initializing);
                    yield break;
                }
            }
        }

        // Reached after a transport error, an unreadable body or an answer without "completed". It
        // also moves the state off Requested, without which the placement could not ask again.
        amInterface.OnRequestFailed(requestedAdType, sceneIndex, initializing);
    }
}
