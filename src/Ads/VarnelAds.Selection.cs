/*
 * Routes show, preload and availability calls for a placement index to an ad adapter. A show
 * request passes the connectivity, start-up and range checks, picks the placement's interstitial
 * or rewarded list, and takes the bidding, round-robin or priority path; the three paths meet in
 * showAd. Loads start in LoadRewarded and the RTB methods, and a failed load continues in
 * LoadNextAdForScene. The paths share currentSceneID, the list cursor setting.count, and two
 * queues on the adapter: load results and the placement indices that wait for them. currentSceneID
 * must be set before showAd runs, because the adapter receives that field.
 */
using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>How a placement's request becomes a call on one adapter: priority or round robin, fail-over, preloads.</summary>
public sealed partial class VarnelAds
{
    public void ShowInterstitial(int index)
    {
        // Connectivity is tested ahead of initialized, so a request made offline is dropped and
        // does not enter the replay queue.
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            VALogManager.Log("Internet connectivity not found...");
            return;
        }

        if (!initialized)
        {
            VALogManager.Log("Not initialized, is init called by user  " + initCalled);
            // The raw index is queued without a range check, because scenesArray may hold other
            // placements by the time it is replayed. ProcessCachedAdRequest sends it back through
            // this method, where the check below then applies.
            pendingInterstitialReqSceneIndexList.Add(index);
            return;
        }

        // With three placements, 0 to 2 pass and 3 is refused. With none, Length - 1 is -1, so 0
        // is refused as well.
        if (index < 0 || index > scenesArray.Length - 1)
        {
            VALogManager.Log("sceneList.Length " + scenesArray.Length);
            return;
        }

        var scene = scenesArray[index];
        currentSceneID = (int)scene.sceneType;
        var setting = scene.interstitialAndVideo;
        if (isRTB)
        {
            VALogManager.Log("Showing Scene with RTB " + scene.sceneType);
            if (setting.networkList.Length == 0)
            {
                VALogManager.Log("Scene List is Empty");
                return;
            }

            // The show comes first and uses the list as it stands. The API request after it goes
            // out whether or not an ad was shown.
            showAdForRTB(RequestedAdType.InterstitialAd, index);
            rtbManager?.LoadAdNetworkFromAPI(index, currentSceneID, RequestedAdType.InterstitialAd, false, userConsent);
            return;
        }

        VALogManager.Log("Showing Scene " + scene.sceneType);
        if (setting.networkList.Length == 0)
        {
            VALogManager.Log("Scene List is Empty");
        }
        else if (showAdMechanism == VarnelAdsShowAdMechanism.RoundRobin)
        {
            ShowWithRoundRobin(setting, index, rewarded: false);
        }
        else
        {
            ShowWithPriority(setting, index, rewarded: false);
        }
    }

    /// <summary>
    /// Keeps the order of checks of ShowInterstitial, with its own replay queue and the placement's
    /// rewarded list. The bidding path ends with the show; a rewarded bidding request is made from
    /// LoadRewarded instead.
    /// </summary>
    public void ShowRewardedVideo(int index)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            VALogManager.Log("Internet connectivity not found...");
            return;
        }

        if (!initialized)
        {
            VALogManager.Log("Not initialized, is init called by user  " + initCalled);
            pendingRewardedReqSceneIndexList.Add(index);
            return;
        }

        if (index < 0 || index > scenesArray.Length - 1)
        {
            return;
        }

        var scene = scenesArray[index];
        currentSceneID = (int)scene.sceneType;
        var setting = scene.rewardedVideo;
        if (isRTB)
        {
            VALogManager.Log("Showing Scene with RTB" + scene.sceneType);
            if (setting.networkList.Length == 0)
            {
                VALogManager.Log("Scene List is Empty");
                return;
            }

            showAdForRTB(RequestedAdType.RewardedVideoAd, index);
            return;
        }

        VALogManager.Log("Showing Scene " + scene.sceneType);
        if (setting.networkList.Length == 0)
        {
            VALogManager.Log("Scene List is Empty");
        }
        else if (showAdMechanism == VarnelAdsShowAdMechanism.RoundRobin)
        {
            ShowWithRoundRobin(setting, index, rewarded: true);
        }
        else
        {
            ShowWithPriority(setting, index, rewarded: true);
        }
    }

    public bool IsInterstitialAvailable(int index) => IsAvailable(index, rewarded: false);

    public bool IsRewardedVideoAvailable(int index) => IsAvailable(index, rewarded: true);

    /// <summary>Preloads the rewarded video of a placement.</summary>
    public void LoadRewarded(int index)
    {
        if (!initialized)
        {
            VALogManager.Log("Varnelads not initialized");
            return;
        }

        if (index < 0 || index > scenesArray.Length - 1)
        {
            return;
        }

        var scene = scenesArray[index];
        if (isRTB)
        {
            // The bidding path is taken before networkList is read, so an empty local list does
            // not stop the request.
            rtbManager?.LoadAdNetworkFromAPI(index, (int)scene.sceneType, RequestedAdType.RewardedVideoAd, false, userConsent);
            return;
        }

        var setting = scene.rewardedVideo;
        if (setting.networkList.Length == 0)
        {
            VALogManager.Log("Rewarded Video list is empty");
            return;
        }

        // Under priority a preload restarts at the top of the list, and LoadNextAdForScene moves
        // the cursor down as loads fail. Under round robin the cursor stays where the last show
        // left it, so the network preloaded is the one whose turn comes next.
        if (showAdMechanism == VarnelAdsShowAdMechanism.Priority)
        {
            setting.count = 0;
        }

        var t = setting.networkList[Cursor(setting)];
        // A network that is EMPTY, unregistered or not initialised ends the preload before
        // anything is queued on an adapter.
        if (Ready(t) is not { } adapter)
        {
            return;
        }

        if (isAdAlreadyLoaded(adapter))
        {
            VALogManager.Log("Adnetwork " + t + " is already loaded");
        }
        else
        {
            // The index is queued before the request so that a failed load can be traced to its
            // placement: LoadNextAdForScene reads the head of this queue.
            adapter.sceneIndexForLoadCallbackList.Add(index);
            adapter.requestAd((int)scene.sceneType);
        }
    }

    /// <summary>The single place where an adapter is told to show; true when it did.</summary>
    public bool showAd(AdNetwork adapter, int sceneID, int sceneIndex)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        VALogManager.Log("Showing ad " + adapter.type);
        // An adapter with a request callback may show only after a load result was recorded. An
        // empty list means that no answer has come yet, so the caller moves on without the request
        // being counted.
        if (adapter.hasRequestCallback)
        {
            if (adapter.statusForLoadCallbackList.Count == 0)
            {
                return false;
            }

            // Reading the result empties the list, so one recorded load pays for one show attempt.
            // After a failure the attempt is still counted, and outside bidding a non-rewarded
            // adapter is asked to load again for a later request.
            if (deQueue(adapter.statusForLoadCallbackList) != VAConstants.REQUEST_LOADED)
            {
                VAAdnetworkUtils.IncreaseRequestCount(adapter.type, sceneID);
                if (!isRTB && !adapter.isRewardedAd)
                {
                    adapter.requestAd(1);
                }

                return false;
            }
        }

        // The queue is reduced to this one placement before the adapter is called, so a lookup at
        // its head during the show finds this index and not one left by an earlier load.
        adapter.sceneIndexForLoadCallbackList.Clear();
        adapter.sceneIndexForLoadCallbackList.Add(sceneIndex);
        VAAdnetworkUtils.IncreaseRequestCount(adapter.type, sceneID);
        if (!adapter.showAd(currentSceneID))
        {
            // The index added above is taken back when the show fails. The count is tested first
            // because the adapter's own showAd may already have emptied the queue.
            if (adapter.sceneIndexForLoadCallbackList.Count > 0)
            {
                VALogManager.Log("Ad unable to show " + adapter.type);
                dequeueIndex(adapter.sceneIndexForLoadCallbackList);
            }

            return false;
        }

        VALogManager.Log("showAd: Ad shown " + adapter.type);
        return true;
    }

    /// <summary>A failed load: rewarded placements try their next network.</summary>
    public void LoadNextAdForScene(AdNetwork adapter)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        // The head is read but not removed, and it is a placement index, not a scene id; -1 stands
        // for an empty queue.
        int i = peekIndexForFailedCallback(adapter.sceneIndexForLoadCallbackList);
        if (isRTB)
        {
            VALogManager.Log("LoadNextAdFromSceneList for RTB");
            if (i == -1)
            {
                VALogManager.Log("AM: Unable to find Backup Ad");
            }
            else if (adapter.isRewardedAd)
            {
                // A rewarded fail-over is requested here, after its primary failed, whereas
                // LoadAdForRTB requests an interstitial's fail-over together with the primary.
                // That is why the interstitial branch below has nothing left to load.
                LoadFailOverAdForRTB(RequestedAdType.RewardedVideoAd, i);
            }
            else
            {
                VALogManager.Log("Not loading failOver Int/Video  for RTB");
            }

            return;
        }

        VALogManager.Log("LoadNextAdFromSceneList for non RTB");
        if (i < 0 || i > scenesArray.Length - 1 || !adapter.isRewardedAd)
        {
            return;
        }

        var scene = scenesArray[i];
        var r = scene.rewardedVideo;
        AdNetworkType next;
        if (showAdMechanism == VarnelAdsShowAdMechanism.RoundRobin)
        {
            next = r.failOver;
            // Round robin allows one step: when network A fails, the fail-over F is requested, and
            // when F itself fails, next equals adapter.type and the chain stops. Without that
            // comparison F would be requested again after each failure.
            if (next == AdNetworkType.EMPTY || next == adapter.type)
            {
                return;
            }
        }
        else
        {
            if (r.networkList.Length == 0)
            {
                return;
            }

            // The modulo marks the end of the list. With A, B, C and the cursor at 0, A failing
            // gives 1 and loads B, B failing gives 2 and loads C, and C failing gives 3 % 3 = 0,
            // which ends the chain instead of starting over. An EMPTY entry ends it too.
            r.count = (r.count + 1) % r.networkList.Length;
            next = r.networkList[r.count];
            if (r.count == 0 || next == AdNetworkType.EMPTY)
            {
                return;
            }
        }

        if (getFromAdNetworkList(next) is not { } nextAdapter)
        {
            return;
        }

        if (isAdAlreadyLoaded(nextAdapter))
        {
            VALogManager.Log("LoadSecondaryAd " + next + " is already loaded");
            return;
        }

        // The same placement index is handed to the next adapter, so if that load fails as well,
        // this method can carry on from it.
        nextAdapter.sceneIndexForLoadCallbackList.Add(i);
        nextAdapter.requestAd((int)scene.sceneType);
    }

    /// <summary>The bidding answer for a placement: its list for that format becomes the winner and the answer's back-up.</summary>
    public void replaceAndLoadRTBAdNetworkInSceneList(RequestedAdType adType, int index, VAScene? scene_new, bool isFirstCall)
    {
        VALogManager.Log("UpdateSceneFinishedForRTB: for SceneID " + index);
        if (scene_new is null || index < 0 || index > scenesArray.Length - 1)
        {
            return;
        }

        VAAdListSettings target = Setting(scenesArray[index], adType);
        VAAdListSettings answer = Setting(scene_new, adType);
        // The new array keeps the answer's length, but just its first entry is copied, since the
        // bidding methods read entry 0 and failOver. An answer of A, B, C with fail-over D leaves
        // A in front, two entries at the enum's default, and D as fail-over. An empty answer gives
        // an empty list, and loading then goes straight to the fail-over.
        var list = new AdNetworkType[answer.networkList.Length];
        if (list.Length > 0)
        {
            list[0] = answer.networkList[0];
        }

        target.networkList = list;
        target.failOver = answer.failOver;
        // On a first call the placement is updated without requesting an ad.
        if (!isFirstCall)
        {
            LoadAdForRTB(adType, index);
        }
    }

    /// <summary>
    /// Nothing is overwritten when bidding fails: the placement keeps its present list and
    /// fail-over, and the load runs from those. While initializing, the method does no more than
    /// log.
    /// </summary>
    public void UpdateSceneFaildForRTB(RequestedAdType requestedAdType, int index, bool initializing)
    {
        VALogManager.Log("UpdateSceneFaildForRTB: looking for previous settings for SceneID " + index);
        if (!initializing)
        {
            LoadAdForRTB(requestedAdType, index);
        }
    }

    /// <summary>
    /// Requests the winner at entry 0 unless it is already loaded, then decides whether the
    /// fail-over is needed now.
    /// </summary>
    public void LoadAdForRTB(RequestedAdType adType, int index)
    {
        if (index < 0 || index > scenesArray.Length - 1)
        {
            return;
        }

        var scene = scenesArray[index];
        var setting = Setting(scene, adType);
        var p = setting.networkList.Length == 0 ? AdNetworkType.EMPTY : setting.networkList[0];
        var primary = Ready(p);
        if (primary is not null && !isAdAlreadyLoaded(primary))
        {
            primary.sceneIndexForLoadCallbackList.Add(index);
            primary.requestAd((int)scene.sceneType);
        }

        // An interstitial gets its fail-over loaded at once, even if the primary is ready. A
        // rewarded placement does so only when no primary can be used; otherwise the fail-over
        // waits for LoadNextAdForScene to report a failure.
        if (adType == RequestedAdType.InterstitialAd || primary is null)
        {
            LoadFailOverAdForRTB(adType, index);
        }
    }

    public void LoadFailOverAdForRTB(RequestedAdType adType, int index)
    {
        VALogManager.Log("inside LoadFailOverAdForRTB");
        if (index < 0 || index > scenesArray.Length - 1)
        {
            return;
        }

        var scene = scenesArray[index];
        var setting = Setting(scene, adType);
        var f = setting.failOver;
        // A fail-over equal to the primary offers no second chance, so it is not requested twice.
        if (setting.networkList.Length > 0 && f == setting.networkList[0])
        {
            return;
        }

        if (Ready(f) is not { } backup)
        {
            VALogManager.Log("inside LoadFailOverAdForRTB BakUp Ad not found");
            return;
        }

        if (isAdAlreadyLoaded(backup))
        {
            return;
        }

        // The index is queued for rewarded adapters because, in bidding mode, LoadNextAdForScene
        // acts on it for them alone.
        if (backup.isRewardedAd)
        {
            backup.sceneIndexForLoadCallbackList.Add(index);
        }

        backup.requestAd((int)scene.sceneType);
    }

    /// <summary>
    /// Tries the winner, then the fail-over, within one request. It repeats the range check and
    /// sets currentSceneID itself, so it can also be called without going through ShowInterstitial
    /// or ShowRewardedVideo.
    /// </summary>
    public void showAdForRTB(RequestedAdType adType, int index)
    {
        if (index < 0 || index > scenesArray.Length - 1)
        {
            return;
        }

        var scene = scenesArray[index];
        currentSceneID = (int)scene.sceneType;
        var setting = Setting(scene, adType);
        if (setting.skipFirst && setting.IsFirst)
        {
            VALogManager.Log("skipFirst is enable for this scene ");
            return;
        }

        // An empty list is treated as EMPTY, which Ready turns into null, so the request falls
        // through to the fail-over without an index error.
        var p = setting.networkList.Length == 0 ? AdNetworkType.EMPTY : setting.networkList[0];
        var f = setting.failOver;
        if (Ready(p) is { } primary)
        {
            VALogManager.Log("showAdForRTB: for Scene Index " + index + " " + primary.GetType().Name);
            if (showAd(primary, currentSceneID, index))
            {
                VALogManager.Log(p + " shown as " + (primary.isRewardedAd ? "rewarded video" : "Interstitial") + " (Primary Ad)");
                return;
            }
        }

        VALogManager.Log("showAdForRTB: unable to show PrimaryAd");
        // Reached when the primary is missing, not initialised, or refused to show; a fail-over
        // that refuses too ends the request.
        if (Ready(f) is { } backup)
        {
            VALogManager.Log(showAd(backup, currentSceneID, index) ? f + " shown as (failover Ad)" : "showAdForRTB: unable to show failOver ad " + f);
        }
    }

    /// <summary>"loaded" when the list holds a load success, else the empty string.</summary>
    public static string peek(List<string> statusForLoadCallbackList) =>
        statusForLoadCallbackList.Contains(VAConstants.REQUEST_LOADED) ? VAConstants.REQUEST_LOADED : string.Empty;

    /// <summary>Like <see cref="peek"/>, and the list is emptied: a show consumes every load result.</summary>
    public static string deQueue(List<string> statusForLoadCallbackList)
    {
        // The result must be read before the list is cleared. A list with one failure and one
        // success yields the success and is left with no entries, so a second call no longer
        // reports it.
        string result = peek(statusForLoadCallbackList);
        statusForLoadCallbackList.Clear();
        return result;
    }

    /// <summary>
    /// Looks without consuming, unlike deQueue, so load paths can skip a needless request and leave
    /// the result for the next show.
    /// </summary>
    public static bool isAdAlreadyLoaded(AdNetwork adapter) => adapter.statusForLoadCallbackList.Contains(VAConstants.REQUEST_LOADED);

    /// <summary>The scene id of the placement at the head of the queue, or -1.</summary>
    public int peekIndex(List<int> sceneIndexForLoadCallbackList) =>
        sceneIndexForLoadCallbackList.Count == 0 ? -1 : getSceneIDFromScene(sceneIndexForLoadCallbackList[0]);

    /// <summary>Like <see cref="peekIndex"/>, and the head is removed.</summary>
    public int dequeueIndex(List<int> sceneIndexForLoadCallbackList)
    {
        int id = peekIndex(sceneIndexForLoadCallbackList);
        if (sceneIndexForLoadCallbackList.Count > 0)
        {
            sceneIndexForLoadCallbackList.RemoveAt(0);
        }

        return id;
    }

    /// <summary>
    /// Returns the placement index itself, while peekIndex returns the scene id found through it.
    /// Don't swap them: LoadNextAdForScene uses this value to index scenesArray.
    /// </summary>
    public static int peekIndexForFailedCallback(List<int> sceneIndexForLoadCallbackList) =>
        sceneIndexForLoadCallbackList.Count == 0 ? -1 : sceneIndexForLoadCallbackList[0];

    /// <summary>The scene id of a placement; -1 for an index that names none (the placements may have been replaced).</summary>
    public int getSceneIDFromScene(int index) =>
        index >= 0 && index < scenesArray.Length ? (int)scenesArray[index].sceneType : -1;

    /// <summary>
    /// RewardedVideoAd selects the rewarded list; each other request type falls to the shared
    /// interstitial and video list.
    /// </summary>
    private static VAAdListSettings Setting(VAScene scene, RequestedAdType adType) =>
        adType == RequestedAdType.RewardedVideoAd ? scene.rewardedVideo : scene.interstitialAndVideo;

    // A cursor that a shorter list from the server left out of range starts again at the top.
    private static int Cursor(VAAdListSettings setting)
    {
        // Callers index the list with the result, so they must rule out an empty list first: there
        // the cursor is 0, yet entry 0 does not exist. A cursor of 4 on a list of three returns to
        // 0.
        if (setting.count < 0 || setting.count >= setting.networkList.Length)
        {
            setting.count = 0;
        }

        return setting.count;
    }

    /// <summary>The registered and initialised adapter of a type, or null.</summary>
    private AdNetwork? Ready(AdNetworkType t) =>
        t != AdNetworkType.EMPTY && adNetworksObjHashTable.TryGetValue(t, out var adapter) && adapter.isInitialized ? adapter : null;

    /// <summary>
    /// Gives one network its turn per request, with the fail-over as the single alternative. With
    /// A, B, fail-over F and the cursor at 0, the first request tries A and then F, and the next
    /// one starts at B.
    /// </summary>
    private void ShowWithRoundRobin(VAAdListSettings setting, int index, bool rewarded)
    {
        var t = setting.networkList[Cursor(setting)];
        if (t == AdNetworkType.EMPTY)
        {
            // An EMPTY slot uses up the request, fail-over included, but the cursor moves on so
            // that the next request meets the following entry.
            setting.count = (setting.count + 1) % setting.networkList.Length;
            return;
        }

        var f = setting.failOver;
        // Tested before the cursor moves, so a skipped request leaves the same network next in
        // turn.
        if (setting.skipFirst && setting.IsFirst)
        {
            return;
        }

        // The cursor moves before the show and regardless of its outcome, so a network that cannot
        // show does not hold up the rotation.
        setting.count = (setting.count + 1) % setting.networkList.Length;
        if (Ready(t) is { } primary && showAd(primary, currentSceneID, index))
        {
            if (rewarded)
            {
                VALogManager.Log(t + " (Primary Ad) shown successfully ");
            }

            return;
        }

        if (Ready(f) is { } backup)
        {
            bool shown = showAd(backup, currentSceneID, index);
            if (rewarded)
            {
                VALogManager.Log(shown ? f + " (Failover ad) shown successfully" : " Unable to Show " + f + " (Failover Ad)");
            }
        }
    }

    /// <summary>
    /// Walks the list from the top on each request and stops at the first adapter that shows. It
    /// neither reads nor moves setting.count, and it does not use failOver; the rest of the list
    /// plays that part.
    /// </summary>
    private void ShowWithPriority(VAAdListSettings setting, int index, bool rewarded)
    {
        for (int i = 0; i < setting.networkList.Length; i++)
        {
            // Asked again for each entry, and a skip moves the loop on instead of leaving it, so
            // later entries depend on what IsFirst answers then.
            if (setting.skipFirst && setting.IsFirst)
            {
                if (!rewarded)
                {
                    VALogManager.Log("skipping Ad due to skip first is true and is first Ad");
                }

                continue;
            }

            var t = setting.networkList[i];
            if (t == AdNetworkType.EMPTY)
            {
                if (!rewarded)
                {
                    VALogManager.Log("Continuing showInterstitialWithPriority because slot is empty");
                }

                continue;
            }

            // This lookup and the initialised test below make the same decision as Ready, kept
            // apart so that the log can tell the two cases from each other.
            if (!adNetworksObjHashTable.TryGetValue(t, out var adapter))
            {
                VALogManager.Log(rewarded ? "showRewardedVideoWithPriority, AdNetwork SDK not found. Moving to next..." : "AdNetwork SDK not found. Moving to next...");
                continue;
            }

            if (!adapter.isInitialized)
            {
                if (!rewarded)
                {
                    VALogManager.Log(adapter.GetType().Name + " not initialized. Moving to next...");
                }

                continue;
            }

            if (showAd(adapter, currentSceneID, index))
            {
                if (!rewarded)
                {
                    VALogManager.Log(t + " shown successfully breaking showInterstitialWithPriority");
                }

                return;
            }

            if (!rewarded)
            {
                VALogManager.Log(t + " unable to show at index " + i);
            }
        }
    }

    /// <summary>
    /// Answers from the adapters' own IsAdAvailable and shows nothing. Before start-up, or for an
    /// index out of range, the answer is false and no request is queued.
    /// </summary>
    private bool IsAvailable(int index, bool rewarded)
    {
        if (!initialized || index < 0 || index > scenesArray.Length - 1)
        {
            return false;
        }

        var scene = scenesArray[index];
        // Asking changes shared state: currentSceneID now names this placement.
        currentSceneID = (int)scene.sceneType;
        VAAdListSettings setting = rewarded ? scene.rewardedVideo : scene.interstitialAndVideo;
        if (setting.networkList.Length == 0)
        {
            VALogManager.Log("Scene List is Empty");
            return false;
        }

        if (showAdMechanism == VarnelAdsShowAdMechanism.Priority)
        {
            foreach (var slot in setting.networkList)
            {
                if (slot == AdNetworkType.EMPTY)
                {
                    return false;
                }

                // Under priority one available network is enough, whatever its position, because
                // ShowWithPriority goes on past adapters that cannot show.
                if (adNetworksObjHashTable.TryGetValue(slot, out var a) && a.IsAdAvailable(currentSceneID))
                {
                    return true;
                }
            }

            return false;
        }

        var t = setting.networkList[Cursor(setting)];
        if (t == AdNetworkType.EMPTY)
        {
            // As in ShowWithRoundRobin, an EMPTY slot moves the cursor, so asking again looks at
            // the following entry.
            setting.count = (setting.count + 1) % setting.networkList.Length;
            return false;
        }

        if (adNetworksObjHashTable.TryGetValue(t, out var adapter) && adapter.IsAdAvailable(currentSceneID))
        {
            return true;
        }

        // The fail-over counts as well, because ShowWithRoundRobin tries it in the same request
        // when the network in turn cannot show.
        return setting.failOver != AdNetworkType.EMPTY
            && adNetworksObjHashTable.TryGetValue(setting.failOver, out var backup)
            && backup.IsAdAvailable(currentSceneID);
    }
}
