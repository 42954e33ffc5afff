/*
 * Plays a mediation agent with three ad formats that follow different loading rules. Init starts
 * the rewarded video and the offerwall, which retry by themselves after a failed load, while
 * interstitials wait for LoadInterstitial. SimulatedNetwork answers loads and runs show callbacks
 * on later ticks, and those callbacks update the ready flags before raising the matching event. A
 * show without a ready ad is answered with a failure event rather than an exception.
 */
namespace SkyMech.Ads.Simulation;

/// <summary>
/// The ironSource agent as the simulation plays it. Rewarded videos and the offerwall load by themselves
/// once the agent starts, and again after each show or failed load.
/// </summary>
public sealed class SimulatedIronSource : IIronSourcePlugin
{
    /// <summary>
    /// Counted from the failed answer in the time given to Tick: a failure at 12 is retried on the
    /// first tick at 17 or later.
    /// </summary>
    private const float RetrySeconds = 5f;
    private const int OfferwallCredits = 10;

    private readonly SimulatedNetwork network;
    private bool started;
    private bool interLoading;
    private bool interReady;
    private bool rewardedLoading;
    private bool rewardedReady;
    /// <summary>
    /// Set by the first fill and not cleared by a show, so one load serves repeated ShowOfferwall
    /// calls.
    /// </summary>
    private bool offerwallReady;

    internal SimulatedIronSource(SimulatedNetwork network) => this.network = network;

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

    /// <summary>How often the agent was started; the layer must start it once.</summary>
    public int InitCount { get; private set; }

    public string? UserId { get; private set; }

    public bool? Consent { get; private set; }

    public void ReportAppStarted()
    {
    }

    public void SetClientSideCallbacks(bool enabled)
    {
    }

    public void ValidateIntegration()
    {
    }

    public void SetUserId(string userId) => UserId = userId;

    public void Init(string appKey)
    {
        // Counted ahead of the guard: a second Init makes this 2 while the loads still start once.
        InitCount++;
        if (started)
        {
            return;
        }

        if (string.IsNullOrEmpty(appKey))
        {
            network.Post(() => OnInitFailed?.Invoke("no app key"));
        }

        started = true;
        LoadRewarded();
        LoadOfferwall();
    }

    public void SetConsent(bool consent) => Consent = consent;

    /// <summary>
    /// After a failed load or a close the caller must call this again, as neither path schedules
    /// another load.
    /// </summary>
    public void LoadInterstitial()
    {
        if (!started || interLoading || interReady)
        {
            return;
        }

        interLoading = true;
        network.Load(
            () =>
            {
                interLoading = false;
                // Set before the event, so a handler can call ShowInterstitial straight away.
                interReady = true;
                InterstitialReady?.Invoke();
            },
            reason =>
            {
                interLoading = false;
                InterstitialLoadFailed?.Invoke(reason);
            });
    }

    public bool IsInterstitialReady() => interReady;

    public void ShowInterstitial()
    {
        if (!interReady)
        {
            // Posted rather than raised here, so the caller does not receive the failure inside
            // its own call.
            network.Post(() => InterstitialShowFailed?.Invoke("no interstitial ready"));
            return;
        }

        interReady = false;
        network.Present(SimulatedAdFormat.Interstitial, true, () => InterstitialShowSucceeded?.Invoke(), null, () => InterstitialClicked?.Invoke(), () => InterstitialClosed?.Invoke());
    }

    public bool IsRewardedVideoAvailable() => rewardedReady;

    public void ShowRewardedVideo()
    {
        if (!rewardedReady)
        {
            network.Post(() => RewardedVideoShowFailed?.Invoke("no rewarded video available"));
            return;
        }

        rewardedReady = false;
        // Posted ahead of Present so that listeners hear the availability drop before
        // RewardedVideoOpened: actions due on the same tick run in the order they were posted.
        // IsRewardedVideoAvailable is already false by then.
        network.Post(() => RewardedVideoAvailabilityChanged?.Invoke(false));
        // The ad may be closed early, and the network then discards the end callback:
        // RewardedVideoClosed arrives without RewardedVideoEnded or RewardedVideoRewarded.
        network.Present(
            SimulatedAdFormat.Rewarded,
            false,
            () =>
            {
                RewardedVideoOpened?.Invoke();
                RewardedVideoStarted?.Invoke();
            },
            () =>
            {
                RewardedVideoEnded?.Invoke();
                RewardedVideoRewarded?.Invoke("coins", 1);
            },
            () => { },
            () =>
            {
                RewardedVideoClosed?.Invoke();
                LoadRewarded();
            });
    }

    public bool IsOfferwallAvailable() => offerwallReady;

    public void ShowOfferwall()
    {
        if (!offerwallReady)
        {
            network.Post(() => OfferwallShowFailed?.Invoke("no offerwall available"));
            return;
        }

        // A click takes two ticks to pay, because the network posts the callback and the callback
        // posts the credit. If the player clicks and closes between the same two ticks,
        // OfferwallClosed comes before the credit of 10.
        network.Present(
            SimulatedAdFormat.Offerwall,
            false,
            () => OfferwallOpened?.Invoke(),
            null,
            () => network.Post(() => OfferwallAdCredited?.Invoke(new Dictionary<string, object> { ["credits"] = OfferwallCredits, ["totalCredits"] = OfferwallCredits })),
            () => OfferwallClosed?.Invoke());
    }

    private void LoadRewarded()
    {
        if (rewardedLoading || rewardedReady)
        {
            return;
        }

        rewardedLoading = true;
        network.Load(
            () =>
            {
                rewardedLoading = false;
                rewardedReady = true;
                RewardedVideoAvailabilityChanged?.Invoke(true);
            },
            _ =>
            {
                rewardedLoading = false;
                // Raised on each failed try, so listeners can hear false repeatedly: once when a
                // video is shown and again if the reload finds no fill.
                RewardedVideoAvailabilityChanged?.Invoke(false);
                network.Post(LoadRewarded, RetrySeconds);
            });
    }

    /// <summary>
    /// Needs no loading flag: Init starts it once, and the retry is posted after a failure alone,
    /// so one load runs at a time and the chain ends at the first fill.
    /// </summary>
    private void LoadOfferwall() => network.Load(
        () =>
        {
            offerwallReady = true;
            OfferwallAvailable?.Invoke(true);
        },
        _ =>
        {
            OfferwallAvailable?.Invoke(false);
            network.Post(LoadOfferwall, RetrySeconds);
        });
}
