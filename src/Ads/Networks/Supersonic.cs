/*
 * Connects one ironSource agent to the ad layer through three adapters: interstitial, rewarded
 * video and offerwall. Initializing an adapter passes on the consent, starts the agent if no other
 * adapter has yet, and then attaches that adapter's handlers once. A show asks the agent whether
 * an ad is ready, marks the adapter's own slot and calls the agent; the outcome arrives as agent
 * events. Handlers put those events to the slot first and report to the facade only what it
 * accepts, except rewarded availability, which is compared with the last value reported. The agent
 * and the started flag are shared, while each adapter has its own slot.
 */
namespace SkyMech.Ads;

/// <summary>The ironSource ("Supersonic") agent is shared by its three adapters and started once per process.</summary>
public static class VASupersonicManager
{
    /// <summary>
    /// Set when a start is attempted, not when the agent confirms it; only Reset clears it, and
    /// until then further starts do nothing.
    /// </summary>
    public static bool IsStarted { get; private set; }

    public static void startSupersonic(string appKey)
    {
        if (VAPlugins.IronSource is { } agent)
        {
            startSupersonic(agent, appKey);
        }
    }

    public static void setUserConsent(bool consent)
    {
        if (VAPlugins.IronSource is { } agent)
        {
            setUserConsent(agent, consent);
        }
    }

    internal static void startSupersonic(IIronSourcePlugin agent, string appKey)
    {
        if (IsStarted)
        {
            return;
        }

        // Set before the calls below, so a start requested again from inside one of them returns
        // at once.
        IsStarted = true;
        SdkCall.Run(
            () =>
            {
                agent.ReportAppStarted();
                agent.SetClientSideCallbacks(true);
                agent.ValidateIntegration();
                agent.SetUserId("uniqueUserId");
                agent.Init(appKey);
            },
            "ironSource start");
    }

    internal static void setUserConsent(IIronSourcePlugin agent, bool consent) => SdkCall.Run(() => agent.SetConsent(consent), "ironSource consent");

    internal static void Reset() => IsStarted = false;
}

/// <summary>What the ironSource adapters share: the agent, its start, and the consent line.</summary>
public abstract class VASupersonicAdapter : AdNetwork
{
    private protected readonly IIronSourcePlugin agent;
    private protected readonly AdSlot slot = new();
    /// <summary>
    /// True once Subscribe has run. Nothing here detaches handlers, so without this flag a second
    /// initialize would attach them twice to the shared agent.
    /// </summary>
    private bool listening;

    private protected VASupersonicAdapter(IIronSourcePlugin agent) => this.agent = agent;

    private protected static VarnelAds? Facade => VarnelAds.Instance;

    private protected abstract string Name { get; }

    /// <summary>The consent goes to the agent before it starts, so its first request already honours a "no".</summary>
    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        setUserConsent(userConsent);
        VASupersonicManager.startSupersonic(agent, appKey);
        if (!listening)
        {
            listening = true;
            Subscribe();
        }

        isInitialized = true;
    }

    public override void setUserConsent(bool userConsent)
    {
        VASupersonicManager.setUserConsent(agent, userConsent);
        VALogManager.Log(Name + ": setting userConsent " + userConsent);
    }

    private protected abstract void Subscribe();

    /// <summary>
    /// Returns false, leaving the slot untouched, when the agent has nothing ready. True means the
    /// show was handed to the agent, not that an ad opened; that is reported by the events.
    /// </summary>
    private protected bool Show(Func<bool> ready, Action show, string what)
    {
        if (!SdkCall.Ask(ready, what + " ready"))
        {
            return false;
        }

        // Comes before the call so that the slot knows of the show before any event the agent
        // raises from inside it.
        slot.BeginShow();
        SdkCall.Run(show, what + " show");
        return true;
    }
}

/// <summary>ironSource interstitials (type 12).</summary>
public sealed class VASupersonicInterstitial : VASupersonicAdapter
{
    public VASupersonicInterstitial(IIronSourcePlugin agent)
        : base(agent)
    {
    }

    private protected override string Name => "VASupersonicInterstitial";

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        base.initialize(gameObjectName, uniqueDeviceID, userConsent);
        // The agent does not load interstitials by itself, so the first load is asked for here,
        // after the base has attached the handlers that hear its answer.
        requestAd(1);
    }

    public override void requestAd(int sceneID)
    {
        VALogManager.Log("VASupersonicInterstitial, requestAd called");
        if (slot.BeginLoad())
        {
            SdkCall.Run(agent.LoadInterstitial, "ironSource interstitial load");
        }
    }

    public override bool showAd(int sceneID) => Show(agent.IsInterstitialReady, agent.ShowInterstitial, "ironSource interstitial");

    public override bool IsAdAvailable(int sceneID) => SdkCall.Ask(agent.IsInterstitialReady, "ironSource interstitial ready");

    private protected override void Subscribe()
    {
        agent.InterstitialReady += () =>
        {
            // The slot is asked before the facade is looked up, so it gets the answer even when no
            // facade exists; the handlers below do the same.
            if (slot.Answered())
            {
                Facade?.onAdLoadSuccessfully(type);
            }
        };
        agent.InterstitialLoadFailed += _ =>
        {
            if (slot.Answered())
            {
                Facade?.onAdLoadFailed(type);
            }
        };
        agent.InterstitialShowSucceeded += () =>
        {
            if (slot.Opened())
            {
                Facade?.onInterstitialAdShown(type);
            }
        };
        agent.InterstitialClicked += () =>
        {
            if (slot.Clicked())
            {
                Facade?.onAdClick(type);
            }
        };
        agent.InterstitialClosed += () =>
        {
            if (!slot.Closed() || Facade is not { } facade)
            {
                return;
            }

            facade.onAdClosed(type);

            // Nothing else would ever load the next one: the agent does not, and the facade only retries rewarded loads.
            if (!facade.isRTB)
            {
                requestAd(1);
            }
        };
    }
}

/// <summary>
/// ironSource rewarded videos (type 15). The agent loads them itself and reports availability; a change to
/// available is a load success, a change to unavailable a failure.
/// </summary>
public sealed class VASupersonicRewardedVideo : VASupersonicAdapter
{
    /// <summary>
    /// Last availability reported to the facade, null before any. The first answer is therefore
    /// news either way: answers of false, false, true, true give one failure and one success.
    /// </summary>
    private bool? available;

    public VASupersonicRewardedVideo(IIronSourcePlugin agent)
        : base(agent)
    {
    }

    private protected override string Name => "VASupersonicRewardedVideo";

    public override bool showAd(int sceneID) => Show(agent.IsRewardedVideoAvailable, agent.ShowRewardedVideo, "ironSource rewarded");

    public override bool IsAdAvailable(int sceneID) => SdkCall.Ask(agent.IsRewardedVideoAvailable, "ironSource rewarded available");

    private protected override void Subscribe()
    {
        agent.RewardedVideoAvailabilityChanged += now =>
        {
            // The same answer again is no news.
            if (available == now || Facade is not { } facade)
            {
                return;
            }

            // Stored only when there is a facade to tell; an answer that came without one is not
            // remembered, so the same answer later is still reported.
            available = now;
            if (now)
            {
                facade.onAdLoadSuccessfully(type);
            }
            else
            {
                facade.onAdLoadFailed(type);
            }
        };
        agent.RewardedVideoOpened += () =>
        {
            if (slot.Opened())
            {
                Facade?.onRewardedVideoAdShown(type);
            }
        };
        // The reward's name and amount are ignored; the facade is told only that this ad type was
        // completed, and only if the slot accepts the reward.
        agent.RewardedVideoRewarded += (_, _) =>
        {
            if (slot.Rewarded())
            {
                Facade?.onRewardedVideoAdCompleted(type);
            }
        };

        // The close only ends the show here: a reward after it still counts once, a second close nothing.
        agent.RewardedVideoClosed += () => slot.Closed();
    }
}

/// <summary>The ironSource offerwall (type 14): its opening counts as an interstitial impression; credits add up.</summary>
public sealed class VASupersonicOfferwall : VASupersonicAdapter
{
    public int userCredits;

    public VASupersonicOfferwall(IIronSourcePlugin agent)
        : base(agent)
    {
    }

    private protected override string Name => "VASupersonicOfferwall";

    public override bool showAd(int sceneID) => Show(agent.IsOfferwallAvailable, agent.ShowOfferwall, "ironSource offerwall");

    public override bool IsAdAvailable(int sceneID) => SdkCall.Ask(agent.IsOfferwallAvailable, "ironSource offerwall available");

    private protected override void Subscribe()
    {
        agent.OfferwallOpened += () =>
        {
            if (slot.Opened())
            {
                Facade?.onInterstitialAdShown(type);
            }
        };
        agent.OfferwallClosed += () => slot.Closed();
        agent.OfferwallAdCredited += credits => userCredits = AddCredits(userCredits, credits);
    }

    // A missing, negative or unreadable amount adds nothing; the counter saturates instead of wrapping.
    private static int AddCredits(int total, IReadOnlyDictionary<string, object>? report)
    {
        if (report is null || !report.TryGetValue("credits", out var value))
        {
            return total;
        }

        // Widened to long so that an amount above the int range reaches the clamp below intact.
        // Text is parsed with the invariant culture, so "25" gives 25 whatever the device's
        // locale; a double or other type counts as 0.
        long credits = value switch
        {
            int i => i,
            long l => l,
            string s when long.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var p) => p,
            _ => 0,
        };
        // Adds at most the room left up to int.MaxValue. With a total of 2147483600 and 100
        // credited, the room is 47, so the result is 2147483647. The cast is in range because the
        // minimum never exceeds that room.
        return credits <= 0 ? total : total + (int)Math.Min(int.MaxValue - total, credits);
    }
}
