/*
 * Starts the ad layer, holds the state that the selection code reads, and runs banners. Control
 * passes from initialize to the advertising-id helper, whose success or failure ends in StartSync,
 * and SetupAdNetworks later registers and initialises the adapters. The initialized flag divides
 * the two phases: interstitial, rewarded and banner requests made before it are remembered, then
 * replayed by SetupAdNetworks. Settings that the set-up reads, such as isRTB, sceneSize,
 * userConsent and the placements, must therefore be in place before SetupAdNetworks is called.
 */
using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>
/// The single entry point of the ad-mediation layer, on the persistent object "VarnelAds". It owns the
/// adapters, the placements and the start-up chain: consent, advertising id, server sync, adapter set-up.
/// </summary>
public sealed partial class VarnelAds : Behaviour
{
    public const string gameObjectName = "VarnelAds";

    /// <summary>
    /// Seconds between set-up and the replay of early requests. Adapters with a request callback
    /// refuse to show until a load result is recorded, and this wait leaves room for one.
    /// </summary>
    private const float CachedRequestDelay = 2f;

    private static VarnelAds? _instance;

    /// <summary>
    /// Holds one adapter per network type, filled by Register. Presence does not mean ready: an
    /// adapter whose initialisation failed or was passed over stays in the table, so show paths
    /// also test isInitialized.
    /// </summary>
    public readonly Dictionary<AdNetworkType, AdNetwork> adNetworksObjHashTable = new();
    /// <summary>
    /// Filled on demand by ShowBanner, not during set-up.
    /// </summary>
    public readonly Dictionary<AdNetworkTypeBanner, VABannerAdNetwork> bannerAdsList = new();
    public AdNetworkFactory adNetworkFactory = new();
    public VABannerAdFactory bannerAdFactory = new();
    /// <summary>
    /// The AdNetworkTypeBanner value of the banner on screen as an int, or -1 when none is shown.
    /// </summary>
    public int visibleBannerEnum = -1;
    /// <summary>
    /// Read once, when SetupAdNetworks creates the RTBManager; a later change does not reach a
    /// manager that exists.
    /// </summary>
    public int sceneSize;
    /// <summary>
    /// Stays null until SetupAdNetworks runs in bidding mode, so callers outside the set-up use a
    /// null-conditional call.
    /// </summary>
    public RTBManager? rtbManager;
    /// <summary>
    /// SetupAdNetworks reads this to choose which adapters to register, while the show and load
    /// methods read it again at each call.
    /// </summary>
    public bool isRTB;
    public bool userConsent = true;
    public bool initCalled;
    public bool loadAdmobNativeAdAfterInit;
    public bool initAdmobBanner;
    public bool isShowBannerPending;
    public bool deviceSyncAlreadyCalled;
    public int pendingBannerSceneIndex;
    public int isMac;
    /// <summary>
    /// The scene type, as a number, of the placement last shown or asked about. showAd passes it to
    /// the adapter, so it has to be set first.
    /// </summary>
    public int currentSceneID;
    public VarnelAdsShowAdMechanism showAdMechanism = VarnelAdsShowAdMechanism.RoundRobin;
    public string? uniqueDeviceID;
    public string userSignature = string.Empty;
    public string productName = string.Empty;
    public Platform platform = Platform.Google;
    public string bundleIdentifier = string.Empty;
    public string bundleVersion = string.Empty;
    public string supportEmail = string.Empty;
    public bool hideAds;
    public bool ShowLog = true;
    public bool ChildDirected;
    /// <summary>
    /// Placement indices in the public methods are positions in this array, not scene types;
    /// getSceneIDFromScene converts one to the other.
    /// </summary>
    public VAScene[] scenesArray = [];
    public VAAdIDList adIDList = new();
    /// <summary>
    /// Indices asked for before set-up, in call order and with duplicates kept. They are
    /// range-checked at replay, not here.
    /// </summary>
    public List<int> pendingInterstitialReqSceneIndexList = new();
    public List<int> pendingRewardedReqSceneIndexList = new();
    public bool initialized;

    /// <summary>The house network's SDK link; its plug-in is absent on desktop.</summary>
    public VAWrapper varnelAdsWrapper = new();

    /// <summary>
    /// Separate from initCalled because the id helper may answer more than once, and the second
    /// answer must not start another sync.
    /// </summary>
    private bool syncStarted;

    /// <summary>
    /// The events of this type are static, so handlers stay attached when the facade object is
    /// destroyed; a subscriber with a shorter life has to detach itself.
    /// </summary>
    public delegate void AdEvent();

    public static event AdEvent? onInterstitialAdShownEvent;

    public static event AdEvent? onVideoAdShownEvent;

    public static event AdEvent? onRewardedVideoAdShownEvent;

    public static event AdEvent? onRewardedVideoAdCompletedEvent;

    public static event AdEvent? onRewardedVideoAdClickEvent;

    public static event AdEvent? onPopupAdShownEvent;

    public static event AdEvent? onVarnelAdsInitializationSuccess;

    /// <summary>The facade, found in the loaded scenes on first use; null when there is none.</summary>
    public static VarnelAds? Instance
    {
        get
        {
            // Looks again whenever the held reference is null or no longer alive, so a caller that
            // got null may succeed later. Without a current runtime no search is made.
            if (!_instance.IsAlive())
            {
                _instance = Runtime.HasCurrent ? FindObjectOfType<VarnelAds>() : null;
                if (_instance is not null)
                {
                    DontDestroyOnLoad(_instance.gameObject);
                }
            }

            return _instance;
        }
    }

    /// <summary>Called by the consent screen once consent is settled; runs once per process.</summary>
    public void initialize(bool userConsent)
    {
        if (initCalled)
        {
            VALogManager.Log("initialize already called");
            return;
        }

        // Set before the rest runs, so a repeated call stops at the check above.
        initCalled = true;
        // Stored before the id request because inititalizeAdNetworks and ShowBanner later hand
        // this field to the adapters.
        this.userConsent = userConsent;
        VALogManager.Instance.EnableLog(ShowLog);
        // The storage-permission request of phones has no desktop counterpart.
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            VALogManager.Log("Internet connectivity not found...");
            return;
        }

        GenerateAdvertisingIdentifier();
    }

    public void GenerateAdvertisingIdentifier()
    {
        // A helper that cannot be started will send no answer, so the failure path is called
        // directly and start-up still goes on.
        if (!AdvertisementIdentifierWrapper.init(gameObjectName))
        {
            didFailedToGenerateAdvertisingID("unable to call the script");
        }
    }

    /// <summary>The helper's answer. The id itself is never written to the log.</summary>
    public void didGeneratedAdvertisingID(string deviceID)
    {
        // An unusable id takes the failure path, so the sync starts with the device identifier
        // instead of stopping here.
        if (!AdvertisementIdentifierWrapper.IsUsableId(deviceID))
        {
            didFailedToGenerateAdvertisingID("the helper answered with an unusable id");
            return;
        }

        VALogManager.Log("didGeneratedAdvertisingID");
        StartSync(deviceID, 0);
    }

    public void didFailedToGenerateAdvertisingID(string reason)
    {
        VALogManager.Log("didFailedToGenerateAdvertisingID" + reason);
        // The second argument records where the id came from: 0 for the advertising id, 1 for this
        // device identifier.
        StartSync(SystemInfo.deviceUniqueIdentifier, 1);
    }

    public string? getDeviceUniqueIdentifier() => uniqueDeviceID;

    public void setAdNetworkQueueType(VarnelAdsShowAdMechanism type) => showAdMechanism = type;

    public VarnelAdsShowAdMechanism GetAdNetworkQueueType() => showAdMechanism;

    /// <summary>
    /// Call this before SetupAdNetworks: bidding registers a wider set of adapters, and the manager
    /// is created there.
    /// </summary>
    public void setAutoMediation(bool isEnabled) => isRTB = isEnabled;

    public bool IsRTB() => isRTB;

    public void setSceneSize(int n) => sceneSize = n;

    public void setDeviceSyncAlreadyCalled(bool value) => deviceSyncAlreadyCalled = value;

    public void EnableLog(bool value)
    {
        ShowLog = value;
        VALogManager.Instance.EnableLog(value);
    }

    /// <summary>Builds and starts the adapters, replays early requests and announces the layer is up.</summary>
    public void SetupAdNetworks()
    {
        // Store ids are set up before an adapter is created, since the same factory builds the
        // adapters.
        adNetworkFactory.setupAdNetworkIDs(platform, adIDList);
        if (!isRTB)
        {
            createAdNetworkHashTable();
            inititalizeAdNetworks();
            // Raised after the adapters were started, so earlier requests stay queued, and before
            // the steps below, because ShowBanner and LoadRewarded turn back while it is false.
            initialized = true;
        }
        else
        {
            createAdNetworkHashTableForRTB();
            inititalizeAdNetworks();
            initialized = true;
            // The manager must exist before the next call, which uses it without a null check.
            rtbManager ??= new RTBManager(sceneSize);
            loadAdNetworksAndFailoverForAllScenes();
        }

        // ShowBanner kept just the latest index, so one banner is replayed, at once and without
        // the delay given to the cached requests.
        if (isShowBannerPending)
        {
            ShowBanner(pendingBannerSceneIndex);
        }

        StartCoroutine(ProcessCachedAdRequest());
        varnelAdsInitializationSucceeded();
        // Preloads placement index 4. With fewer than five placements, the range check in
        // LoadRewarded makes this do nothing.
        LoadRewarded(4);
    }

    public static void varnelAdsInitializationSucceeded() => onVarnelAdsInitializationSuccess?.Invoke();

    /// <summary>For the game's tests: a rewarded video completed, without a network behind it.</summary>
    internal static void RaiseRewardedVideoCompleted() => onRewardedVideoAdCompletedEvent?.Invoke();

    /// <summary>
    /// Pushes the stored value to adapters that exist already, so set userConsent first. Adapters
    /// created later receive it through initialize.
    /// </summary>
    public void updateAdNetworkUserConsentFromHashTable()
    {
        foreach (var adapter in adNetworksObjHashTable.Values)
        {
            adapter.setUserConsent(userConsent);
        }

        foreach (var banner in bannerAdsList.Values)
        {
            banner.setUserConsent(userConsent);
        }
    }

    public void DumpVarneladsSDKData()
    {
        if (varnelAdsWrapper.sdkInitialized)
        {
            varnelAdsWrapper.DumpSDKData();
        }
    }

    public void ShowBanner(int sceneIndex)
    {
        if (!initialized)
        {
            // A second early call overwrites the index: after requests for 1 and then 3, placement
            // 3 is shown.
            isShowBannerPending = true;
            pendingBannerSceneIndex = sceneIndex;
            return;
        }

        if (hideAds || sceneIndex < 0 || sceneIndex > scenesArray.Length - 1 || !scenesArray[sceneIndex].banner.enabled)
        {
            return;
        }

        var setting = scenesArray[sceneIndex].banner;
        var t = setting.adType;
        // The first use of a banner type creates and initialises its adapter; later calls reuse
        // it. A type the factory cannot serve returns before the current banner is touched.
        if (!bannerAdsList.TryGetValue(t, out var adapter))
        {
            adapter = bannerAdFactory.GetBannerAdInstance(t);
            if (adapter is null)
            {
                VALogManager.Log("No Banner Found");
                return;
            }

            bannerAdsList[t] = adapter;
            adapter.initialize(adNetworkFactory.GetBannerAdID(t), gameObjectName, userConsent);
        }

        // The old banner is hidden before the new one is requested, so two don't overlap. This
        // also holds for a repeat of the same type, whose size or position may differ between
        // placements.
        if (visibleBannerEnum != -1 && bannerAdsList.TryGetValue((AdNetworkTypeBanner)visibleBannerEnum, out var visible))
        {
            visible.hideBanner();
        }

        adapter.RequestBanner(setting.size, setting.position);
        adapter.showBanner();
        visibleBannerEnum = (int)t;
    }

    public void HideBanner()
    {
        if (visibleBannerEnum != -1)
        {
            if (bannerAdsList.TryGetValue((AdNetworkTypeBanner)visibleBannerEnum, out var adapter))
            {
                VALogManager.Log("Hiding Banner");
                adapter.hideBanner();
            }
            else
            {
                VALogManager.Log("unable to hide Banner");
            }
        }

        // Reset even when no adapter was found. Clearing the pending flag also cancels a banner
        // asked for before set-up.
        visibleBannerEnum = -1;
        isShowBannerPending = false;
    }

    public void LoadNativeAd(int sceneIndex)
    {
    }

    public void ShowNativeAd()
    {
    }

    public void HideNativeAd()
    {
    }

    public AdNetwork? getFromAdNetworkList(AdNetworkType type) => adNetworksObjHashTable.GetValueOrDefault(type);

    /// <summary>
    /// The interstitial adapter wins when both are registered; null means that neither is.
    /// </summary>
    public AdNetwork? getStartAppAdNetwork() =>
        getFromAdNetworkList(AdNetworkType.STARTAPPINTERSTITIAL) ?? getFromAdNetworkList(AdNetworkType.STARTAPPREWARDEDVIDEO);

    /// <summary>The player bought ad removal: the next sync turns the hide switch on for good.</summary>
    public void hideAllAds()
    {
        VALogManager.Log("Hiding all ads will never show again");
        PlayerPrefs.SetInt(ServerConfig.HideAllAdsKey, 1);
        // "Never again" starts now: the banner on screen goes too, not only at the next sync.
        HideBanner();
    }

    public string? GetStore() => platform switch
    {
        Platform.Google => "google",
        Platform.Apple => "apple",
        Platform.Amazon => "amazon",
        _ => null,
    };

    /// <summary>The more-apps address; before set-up resolves the store's ids, the configured one.</summary>
    public string MoreFunURL()
    {
        // Ids are resolved on demand, so the address can be asked for before set-up. While it
        // stays empty, each call resolves them again.
        if (adNetworkFactory.moreFunURL.Length == 0)
        {
            adNetworkFactory.setupAdNetworkIDs(platform, adIDList);
        }

        return adNetworkFactory.moreFunURL;
    }

    public string RateUsURL()
    {
        if (adNetworkFactory.rateUsURL.Length == 0)
        {
            adNetworkFactory.setupAdNetworkIDs(platform, adIDList);
        }

        return adNetworkFactory.rateUsURL;
    }

    public string SupportEmail() => supportEmail;

    protected override void Awake()
    {
        // The first live facade wins. A second one, for example from a scene loaded again, removes
        // its own object and leaves the adapters and queues of the first untouched.
        if (_instance.IsAlive() && _instance != this)
        {
            Destroy(gameObject);
            return;
        }

        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // The comparison matters when a duplicate is destroyed: its clean-up must not clear the
        // reference to the surviving facade.
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Going to the background uploads the statistics, once the first sync has finished.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        // False means the return to the foreground, where nothing is uploaded.
        if (!pauseStatus)
        {
            return;
        }

        if (!deviceSyncAlreadyCalled)
        {
            VALogManager.Log("holding OnApplicationPause because isDeviceSyncd is " + deviceSyncAlreadyCalled);
            return;
        }

        StartCoroutine(ServerConfig.Instance.sendNetworkStats());
        // House statistics go out only if the registered VARNELADS adapter is a VAInterstitial; a
        // missing adapter fails the same test.
        if (getFromAdNetworkList(AdNetworkType.VARNELADS) is VAInterstitial house)
        {
            house.sendStatsOnPause(uniqueDeviceID);
        }
    }

    private void StartSync(string deviceID, int mac)
    {
        if (syncStarted)
        {
            VALogManager.Log("advertising id answered again; the sync already runs");
            return;
        }

        // The flag and the id are stored before the coroutine starts, because the adapters are
        // later initialised with uniqueDeviceID.
        syncStarted = true;
        uniqueDeviceID = deviceID;
        isMac = mac;
        varnelAdsWrapper.isMac = mac;
        StartCoroutine(ServerConfig.Instance.syncWithServer());
    }

    /// <summary>
    /// Registers just the networks that placements name, fail-overs included. The shared set keeps
    /// a network without an adapter from being logged again for each placement that lists it.
    /// </summary>
    private void createAdNetworkHashTable()
    {
        var skipped = new HashSet<AdNetworkType>();
        foreach (var scene in scenesArray)
        {
            foreach (var t in scene.interstitialAndVideo.networkList)
            {
                Register(t, skipped);
            }

            foreach (var t in scene.rewardedVideo.networkList)
            {
                Register(t, skipped);
            }

            Register(scene.interstitialAndVideo.failOver, skipped);
            Register(scene.rewardedVideo.failOver, skipped);
        }
    }

    /// <summary>
    /// Registers the whole order lists, because a bidding answer can put a network into a placement
    /// that its configured list did not name. No set is passed, so networks without an adapter are
    /// passed over silently.
    /// </summary>
    private void createAdNetworkHashTableForRTB()
    {
        foreach (var t in AdNetworkTypeOrder.InterstitialAndVideo)
        {
            Register(t);
        }

        foreach (var t in AdNetworkTypeOrder.RewardedVideo)
        {
            Register(t);
        }
    }

    /// <summary>With <paramref name="skipped"/>, a configured network the build cannot serve is logged once.</summary>
    private void Register(AdNetworkType t, HashSet<AdNetworkType>? skipped = null)
    {
        // A type listed by several placements gets one adapter, which those placements share along
        // with its load queues.
        if (t == AdNetworkType.EMPTY || adNetworksObjHashTable.ContainsKey(t))
        {
            return;
        }

        if (adNetworkFactory.getAdNetworkInstance(t) is { } adapter)
        {
            adNetworksObjHashTable[t] = adapter;
        }
        else if (skipped?.Add(t) == true)
        {
            VALogManager.Log("AdNetwork " + t + " has no adapter or SDK in this build, skipped");
        }
    }

    private void inititalizeAdNetworks()
    {
        foreach (var adapter in adNetworksObjHashTable.Values)
        {
            // With ads hidden, non-rewarded adapters are registered but not initialised here,
            // while rewarded ones start as usual because the player asks for those.
            if (!hideAds || adapter.isRewardedAd)
            {
                VALogManager.Log("Initializing ad " + adapter.type);
                try
                {
                    adapter.initialize(gameObjectName, uniqueDeviceID, userConsent);
                }
                catch (Exception e)
                {
                    // One broken SDK must not keep the others from starting; it stays uninitialised and is skipped.
                    VALogManager.LogError("Initializing ad " + adapter.type + " failed: " + e.Message);
                }
            }
        }

        // The adapter started here is not added to the table, so placements cannot select it.
        if (!adNetworksObjHashTable.ContainsKey(AdNetworkType.VARNELADS) && !adNetworksObjHashTable.ContainsKey(AdNetworkType.VARNELADSREWARDEDVIDEO))
        {
            // The house SDK always starts once the layer is up, even with no house slot configured.
            adNetworkFactory.getAdNetworkInstance(AdNetworkType.VARNELADS)?.initialize(gameObjectName, uniqueDeviceID, userConsent);
            VALogManager.Log("Initializing varnel if no varnel slot....");
        }
    }

    private void loadAdNetworksAndFailoverForAllScenes()
    {
        for (int i = 0; i < scenesArray.Length; i++)
        {
            // Asks for interstitials, one request per placement. The null-forgiving mark relies on
            // SetupAdNetworks having created the manager just before.
            rtbManager!.LoadAdNetworkFromAPI(i, (int)scenesArray[i].sceneType, RequestedAdType.InterstitialAd, true, userConsent);
        }

        VALogManager.Log("Auto Mediation: initializing all Integrated Adnetworks ");
    }

    private IEnumerator ProcessCachedAdRequest()
    {
        yield return new WaitForSeconds(CachedRequestDelay);
        // Copied and cleared before the replay, because the show methods can add to these same
        // lists, and changing a list while looping over it throws. Interstitials go first, then
        // rewarded videos, each in the order they were asked for.
        var interstitials = pendingInterstitialReqSceneIndexList.ToArray();
        var rewarded = pendingRewardedReqSceneIndexList.ToArray();
        pendingInterstitialReqSceneIndexList.Clear();
        pendingRewardedReqSceneIndexList.Clear();
        foreach (int i in interstitials)
        {
            ShowInterstitial(i);
        }

        foreach (int i in rewarded)
        {
            ShowRewardedVideo(i);
        }
    }
}
