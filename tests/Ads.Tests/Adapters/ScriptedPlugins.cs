/*
 * Stands in for four ad SDKs so that tests control what each one answers and when. Commands are
 * recorded in lists, counters or flags and trigger no event themselves; readiness queries return
 * properties that a test can set. The test raises events through Raise and similar methods, which
 * run the subscribed handlers synchronously before returning. FacadeCallbacks covers the other
 * end: it picks the facade's callback lines out of the log, so that a test can compare the events
 * put in with the callbacks that came out.
 */
using SkyMech.Engine;

namespace SkyMech.Ads.Tests.Adapters;

/// <summary>
/// Plug-ins whose events a test raises by hand, as often and as late as it likes: the misbehaving SDK.
/// Calls into them are recorded in <see cref="Calls"/> as "LoadAd", "Show" and the like.
/// </summary>
public sealed class ScriptedAdmob : IAdmobPlugin
{
    /// <summary>
    /// Filled only by the interstitials. Rewarded loads are counted in Loads, and banners keep
    /// their own Shown and Destroyed flags.
    /// </summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// In order of creation. Replaced ads stay in the list, so a test can still raise late events
    /// on them.
    /// </summary>
    public List<Interstitial> Interstitials { get; } = new();

    public List<Banner> Banners { get; } = new();

    /// <summary>
    /// Property initialisers run before the constructor body, so both objects exist here. Sharing
    /// the list puts rewarded requests in one sequence with the others.
    /// </summary>
    public ScriptedAdmob() => Video.RequestLog = Requests;

    public Rewarded Video { get; } = new();

    public IAdmobRewardedVideo RewardedVideo => Video;

    /// <summary>The request of every load, interstitial, rewarded and banner alike.</summary>
    public List<AdmobAdRequest> Requests { get; } = new();

    /// <summary>
    /// Throws while no interstitial has been created, so use it only after the facade has started
    /// or requested one.
    /// </summary>
    public Interstitial Last => Interstitials[^1];

    /// <summary>The SDK throws when asked for an interstitial, as a broken binding might.</summary>
    public bool Broken { get; set; }

    public IAdmobInterstitial CreateInterstitial(string adUnitId)
    {
        // Thrown before anything is added, so Interstitials stays as it was. Banners and the
        // rewarded video ignore this switch.
        if (Broken)
        {
            throw new InvalidOperationException("SDK missing");
        }

        var ad = new Interstitial(this);
        Interstitials.Add(ad);
        return ad;
    }

    public IAdmobBannerView CreateBannerView(string adUnitId, AdmobBannerSize size, AdPosition position)
    {
        var banner = new Banner(this, size, position);
        Banners.Add(banner);
        return banner;
    }

    /// <summary>
    /// One object per creation, each with its own events and Ready flag, which is how a test tells
    /// a replaced ad from its successor.
    /// </summary>
    public sealed class Interstitial(ScriptedAdmob sdk) : IAdmobInterstitial
    {
        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdOpening;

        public event Action? OnAdClosed;

        public event Action? OnAdLeavingApplication;

        public bool Ready { get; set; }

        /// <summary>
        /// Only records. The load stays unanswered until the test calls Loaded or Fail.
        /// </summary>
        public void LoadAd(AdmobAdRequest request)
        {
            sdk.Requests.Add(request);
            sdk.Calls.Add("LoadAd");
        }

        public bool IsLoaded() => Ready;

        /// <summary>
        /// Raises no opening event and leaves Ready true; the test calls Open itself.
        /// </summary>
        public void Show() => sdk.Calls.Add("Show");

        public void Loaded()
        {
            // Set before the event, so a handler that asks IsLoaded already gets true.
            Ready = true;
            OnAdLoaded?.Invoke();
        }

        /// <summary>
        /// Leaves Ready alone: failing an ad that had loaded doesn't unload it.
        /// </summary>
        public void Fail(string message) => OnAdFailedToLoad?.Invoke(message);

        public void Open() => OnAdOpening?.Invoke();

        public void Close() => OnAdClosed?.Invoke();

        public void Leave() => OnAdLeavingApplication?.Invoke();
    }

    /// <summary>
    /// A single object serves all rewarded loads of one ScriptedAdmob, unlike interstitials, so
    /// successive loads share its events and state.
    /// </summary>
    public sealed class Rewarded : IAdmobRewardedVideo
    {
        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdOpening;

        public event Action? OnAdStarted;

        public event Action<string, double>? OnAdRewarded;

        public event Action? OnAdClosed;

        public event Action? OnAdLeavingApplication;

        public int Loads { get; private set; }

        public bool Ready { get; set; }

        /// <summary>
        /// Null until the ScriptedAdmob constructor links it to the shared Requests list.
        /// </summary>
        public List<AdmobAdRequest>? RequestLog { get; set; }

        public void LoadAd(AdmobAdRequest request, string adUnitId)
        {
            RequestLog?.Add(request);
            Loads++;
        }

        public bool IsLoaded() => Ready;

        /// <summary>
        /// Uses up the video: IsLoaded is false from here until "loaded" is raised or Ready is set
        /// again. Opening, reward and close events are still up to the test.
        /// </summary>
        public void Show() => Ready = false;

        /// <summary>
        /// Fires one event by name, in whatever order the caller likes; no sequence is enforced.
        /// Only "loaded" changes Ready, and an unknown name throws.
        /// </summary>
        public void Raise(string ev)
        {
            switch (ev)
            {
                case "loaded": Ready = true; OnAdLoaded?.Invoke(); break;
                case "failed": OnAdFailedToLoad?.Invoke("Internal error"); break;
                case "network error": OnAdFailedToLoad?.Invoke("Sorry! There was a Network Error"); break;
                case "opening": OnAdOpening?.Invoke(); break;
                case "started": OnAdStarted?.Invoke(); break;
                case "rewarded": OnAdRewarded?.Invoke("coins", 1); break;
                case "closed": OnAdClosed?.Invoke(); break;
                case "leaving": OnAdLeavingApplication?.Invoke(); break;
                default: throw new ArgumentException(ev);
            }
        }
    }

    /// <summary>
    /// Size and position are those passed at creation. Shown and Destroyed are only ever switched
    /// on, so both can be true for a view that was shown and then destroyed.
    /// </summary>
    public sealed class Banner(ScriptedAdmob sdk, AdmobBannerSize size, AdPosition position) : IAdmobBannerView
    {
        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdClosed;

        public event Action? OnAdLeavingApplication;

        public AdmobBannerSize Size => size;

        public AdPosition Position => position;

        public bool Shown { get; private set; }

        public bool Destroyed { get; private set; }

        public void LoadAd(AdmobAdRequest request) => sdk.Requests.Add(request);

        public void Show() => Shown = true;

        public void Destroy() => Destroyed = true;

        /// <summary>
        /// Raises the four events once each and doesn't look at Destroyed, which lets a test
        /// deliver events to a view that is already gone.
        /// </summary>
        public void RaiseAll()
        {
            OnAdLoaded?.Invoke();
            OnAdFailedToLoad?.Invoke("x");
            OnAdClosed?.Invoke();
            OnAdLeavingApplication?.Invoke();
        }
    }
}

/// <summary>
/// This SDK reports through one string event, so interstitial and rewarded messages arrive on the
/// same channel.
/// </summary>
public sealed class ScriptedAppLovin : IAppLovinPlugin
{
    public event Action<string>? EventReceived;

    public List<string> Calls { get; } = new();

    public bool HasInterstitial { get; set; }

    public bool HasRewarded { get; set; }

    /// <summary>
    /// Passes the text on unchecked; unlike the other Raise methods it accepts any string, so a
    /// misspelt message isn't caught here.
    /// </summary>
    public void Raise(string ev) => EventReceived?.Invoke(ev);

    public void SetSdkKey(string sdkKey) => Calls.Add("SetSdkKey " + sdkKey);

    public void InitializeSdk() => Calls.Add("InitializeSdk");

    public void SetUnityAdListener(string gameObjectName) => Calls.Add("Listener " + gameObjectName);

    public void SetHasUserConsent(string value) => Calls.Add("Consent " + value);

    public void PreloadInterstitial() => Calls.Add("PreloadInterstitial");

    public bool HasPreloadedInterstitial() => HasInterstitial;

    /// <summary>
    /// The recorded names are shorter than the method names: this one is "ShowInterstitial", and
    /// the rewarded pair below is "LoadRewarded" and "ShowRewarded". Assertions must use the
    /// recorded form.
    /// </summary>
    public void ShowPreloadedInterstitial() => Calls.Add("ShowInterstitial");

    public void LoadIncentInterstitial() => Calls.Add("LoadRewarded");

    public bool IsIncentInterstitialReady() => HasRewarded;

    public void ShowRewardedInterstitial() => Calls.Add("ShowRewarded");

    /// <summary>
    /// The enum is recorded by its member name, for example "Position Bottom".
    /// </summary>
    public void SetAdPosition(AdPosition position) => Calls.Add("Position " + position);

    public void ShowAd() => Calls.Add("ShowAd");

    public void HideAd() => Calls.Add("HideAd");
}

public sealed class ScriptedChartboost : IChartboostPlugin
{
    public event Action<bool>? DidInitialize;

    public event Action<ChartboostAdKind, string>? DidCache;

    public event Action<ChartboostAdKind, string, string>? DidFailToLoad;

    public event Action<ChartboostAdKind, string>? DidDisplay;

    public event Action<ChartboostAdKind, string>? DidClick;

    public event Action<ChartboostAdKind, string>? DidClose;

    public event Action<ChartboostAdKind, string>? DidDismiss;

    public event Action<string, int>? DidCompleteRewardedVideo;

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Holds the kinds that Has reports as cached. The location is ignored, so a kind is ready
    /// everywhere or nowhere.
    /// </summary>
    public HashSet<ChartboostAdKind> Ready { get; } = new();

    public bool IsInitialized { get; set; }

    /// <summary>
    /// Only the app id is recorded; the signature is dropped.
    /// </summary>
    public void CreateWithAppId(string appId, string appSignature) => Calls.Add("Create " + appId);

    /// <summary>
    /// A bool is recorded with a capital letter, as "AutoCache True" or "AutoCache False".
    /// </summary>
    public void SetAutoCacheAds(bool autoCache) => Calls.Add("AutoCache " + autoCache);

    public void RestrictDataCollection(bool restrict) => Calls.Add("Restrict " + restrict);

    public void Cache(ChartboostAdKind kind, string location) => Calls.Add("Cache " + kind);

    public bool Has(ChartboostAdKind kind, string location) => Ready.Contains(kind);

    public void Show(ChartboostAdKind kind, string location) => Calls.Add("Show " + kind);

    /// <summary>
    /// Updates the flag before the event, so a handler that reads IsInitialized sees the new value.
    /// Passing false simulates a failed start.
    /// </summary>
    public void Initialized(bool ok)
    {
        IsInitialized = ok;
        DidInitialize?.Invoke(ok);
    }

    /// <summary>
    /// Doesn't touch Ready: after "cached" a test must add the kind itself if Has is to agree. The
    /// location can be overridden to raise an event for a place other than the default, and
    /// "completed" passes on no kind.
    /// </summary>
    public void Raise(ChartboostAdKind kind, string ev, string location = IChartboostPlugin.DefaultLocation)
    {
        switch (ev)
        {
            case "cached": DidCache?.Invoke(kind, location); break;
            case "failed": DidFailToLoad?.Invoke(kind, location, "no fill"); break;
            case "displayed": DidDisplay?.Invoke(kind, location); break;
            case "clicked": DidClick?.Invoke(kind, location); break;
            case "closed": DidClose?.Invoke(kind, location); break;
            case "dismissed": DidDismiss?.Invoke(kind, location); break;
            case "completed": DidCompleteRewardedVideo?.Invoke(location, 5); break;
            default: throw new ArgumentException(ev);
        }
    }
}

public sealed class ScriptedIronSource : IIronSourcePlugin
{
    public event Action<string>? OnInitFailed;

    public event Action? InterstitialReady;

    public event Action<string>? InterstitialLoadFailed;

    public event Action? InterstitialShowSucceeded;

    public event Action<string>? InterstitialShowFailed;

    public event Action? InterstitialClicked;

    public event Action? InterstitialClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoOpened;

    public event Action? RewardedVideoStarted;

    public event Action? RewardedVideoEnded;

    public event Action<string, int>? RewardedVideoRewarded;

    public event Action? RewardedVideoClosed;

    public event Action<string>? RewardedVideoShowFailed;

    public event Action<bool>? OfferwallAvailable;

    public event Action? OfferwallOpened;

    public event Action<string>? OfferwallShowFailed;

    public event Action<IReadOnlyDictionary<string, object>>? OfferwallAdCredited;

    public event Action? OfferwallClosed;

    public List<string> Calls { get; } = new();

    /// <summary>
    /// The three readiness flags are independent of the events, so a test can make the SDK's
    /// announcements and its answers disagree.
    /// </summary>
    public bool InterstitialIsReady { get; set; }

    public bool RewardedIsAvailable { get; set; }

    public bool OfferwallIsAvailable { get; set; }

    public void ReportAppStarted() => Calls.Add("AppStarted");

    public void SetClientSideCallbacks(bool enabled) => Calls.Add("ClientSideCallbacks " + enabled);

    public void ValidateIntegration() => Calls.Add("Validate");

    public void SetUserId(string userId) => Calls.Add("UserId " + userId);

    public void Init(string appKey) => Calls.Add("Init " + appKey);

    public void SetConsent(bool consent) => Calls.Add("Consent " + consent);

    public void LoadInterstitial() => Calls.Add("LoadInterstitial");

    public bool IsInterstitialReady() => InterstitialIsReady;

    public void ShowInterstitial() => Calls.Add("ShowInterstitial");

    public bool IsRewardedVideoAvailable() => RewardedIsAvailable;

    public void ShowRewardedVideo() => Calls.Add("ShowRewarded");

    public bool IsOfferwallAvailable() => OfferwallIsAvailable;

    public void ShowOfferwall() => Calls.Add("ShowOfferwall");

    /// <summary>
    /// Interstitial and rewarded events share this switch, so the names matter: "closed" is the
    /// interstitial's, "rewarded closed" the video's. An unknown name throws.
    /// </summary>
    public void Raise(string ev)
    {
        switch (ev)
        {
            case "init failed": OnInitFailed?.Invoke("x"); break;
            case "ready": InterstitialReady?.Invoke(); break;
            case "load failed": InterstitialLoadFailed?.Invoke("x"); break;
            case "show succeeded": InterstitialShowSucceeded?.Invoke(); break;
            case "show failed": InterstitialShowFailed?.Invoke("x"); break;
            case "clicked": InterstitialClicked?.Invoke(); break;
            case "closed": InterstitialClosed?.Invoke(); break;
            // Announces availability only; RewardedIsAvailable must be set separately.
            case "available": RewardedVideoAvailabilityChanged?.Invoke(true); break;
            case "unavailable": RewardedVideoAvailabilityChanged?.Invoke(false); break;
            case "opened": RewardedVideoOpened?.Invoke(); break;
            case "started": RewardedVideoStarted?.Invoke(); break;
            case "ended": RewardedVideoEnded?.Invoke(); break;
            case "rewarded": RewardedVideoRewarded?.Invoke("coins", 1); break;
            case "rewarded closed": RewardedVideoClosed?.Invoke(); break;
            case "rewarded show failed": RewardedVideoShowFailed?.Invoke("x"); break;
            case "offerwall available": OfferwallAvailable?.Invoke(true); break;
            case "offerwall opened": OfferwallOpened?.Invoke(); break;
            case "offerwall show failed": OfferwallShowFailed?.Invoke("x"); break;
            case "offerwall closed": OfferwallClosed?.Invoke(); break;
            default: throw new ArgumentException(ev);
        }
    }

    /// <summary>
    /// Separate from Raise because the test has to supply the report's contents.
    /// </summary>
    public void Credit(IReadOnlyDictionary<string, object> report) => OfferwallAdCredited?.Invoke(report);
}

/// <summary>The facade's callbacks as its log shows them ("Ad Loaded ADMOBINTERSTITIAL" and the like), in order.</summary>
public static class FacadeCallbacks
{
    /// <summary>
    /// The message beginnings that count as callbacks. A callback whose text starts differently is
    /// silently left out of the result, so this list must keep step with the facade's log wording.
    /// </summary>
    private static readonly string[] Heads =
    [
        "Ad Loaded ", "Ad failed to Load ", "InterstitialAd shown ", "VideoAd shown ", "PopupAd shown ",
        "Rewarded video Ad shown ", "Rewarded video Ad completed ", "Ad clicked ", "Rewarded video ad clicked ",
        "Ad closed ", "Ad failed to show ",
    ];

    /// <summary>
    /// Reads from index from to the end of the log; when from equals the entry count, the result is
    /// empty. AdapterRig passes the count it saw last time, so each entry is looked at once.
    /// </summary>
    public static List<string> Since(MemoryLogSink log, int from)
    {
        var found = new List<string>();
        var entries = log.Entries;
        for (int i = from; i < entries.Count; i++)
        {
            // Drops the log tag, so "Varnel_Mediation: Ad Loaded ADMOBINTERSTITIAL" is matched and
            // returned as "Ad Loaded ADMOBINTERSTITIAL".
            string m = entries[i].Message.Replace("Varnel_Mediation: ", string.Empty, StringComparison.Ordinal);
            // The comparison is case-sensitive and anchored at the start, so "Rewarded video ad
            // clicked " isn't mistaken for "Ad clicked ".
            if (Array.Exists(Heads, h => m.StartsWith(h, StringComparison.Ordinal)))
            {
                found.Add(m);
            }
        }

        return found;
    }
}
