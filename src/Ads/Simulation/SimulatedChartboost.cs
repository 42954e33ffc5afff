/*
 * Plays an ad plug-in that is initialised once, caches ads by kind and location, and shows them on
 * request. SimulatedNetwork draws the fill and runs the callbacks on a later tick, so no event
 * arrives inside the call that caused it. A pair moves from loading to cached when its load fills,
 * and Show takes it out again, so the next show needs another Cache call.
 */
namespace SkyMech.Ads.Simulation;

/// <summary>Chartboost as the simulation plays it: interstitials, rewarded videos and the more-apps page.</summary>
public sealed class SimulatedChartboost : IChartboostPlugin
{
    private readonly SimulatedNetwork network;
    private readonly HashSet<(ChartboostAdKind, string)> loading = new();
    private readonly HashSet<(ChartboostAdKind, string)> cached = new();

    internal SimulatedChartboost(SimulatedNetwork network) => this.network = network;

    public event Action<bool>? DidInitialize;

    public event Action<ChartboostAdKind, string>? DidCache;

    public event Action<ChartboostAdKind, string, string>? DidFailToLoad;

    public event Action<ChartboostAdKind, string>? DidDisplay;

    public event Action<ChartboostAdKind, string>? DidClick;

    public event Action<ChartboostAdKind, string>? DidClose;

    public event Action<ChartboostAdKind, string>? DidDismiss;

    public event Action<string, int>? DidCompleteRewardedVideo;

    public bool IsInitialized { get; private set; }

    public bool AutoCache { get; private set; } = true;

    public bool DataCollectionRestricted { get; private set; }

    public void CreateWithAppId(string appId, string appSignature)
    {
        if (IsInitialized)
        {
            return;
        }

        // The flag flips on a later tick together with the event, so a Cache call made right after
        // this one still does nothing.
        network.Post(() =>
        {
            IsInitialized = true;
            DidInitialize?.Invoke(true);
        });
    }

    public void SetAutoCacheAds(bool autoCache) => AutoCache = autoCache;

    public void RestrictDataCollection(bool restrict) => DataCollectionRestricted = restrict;

    public void Cache(ChartboostAdKind kind, string location)
    {
        var key = (kind, location);
        // Dropped without an event before initialisation, while the same pair is loading, or while
        // it waits to be shown; other pairs load side by side.
        if (!IsInitialized || loading.Contains(key) || cached.Contains(key))
        {
            return;
        }

        loading.Add(key);
        network.Load(
            () =>
            {
                loading.Remove(key);
                cached.Add(key);
                DidCache?.Invoke(kind, location);
            },
            reason =>
            {
                loading.Remove(key);
                DidFailToLoad?.Invoke(kind, location, reason);
            });
    }

    public bool Has(ChartboostAdKind kind, string location) => cached.Contains((kind, location));

    public void Show(ChartboostAdKind kind, string location)
    {
        // Remove both tests for the ad and spends it, so a second Show returns silently until a
        // new load fills.
        if (!cached.Remove((kind, location)))
        {
            return;
        }

        var format = kind switch
        {
            ChartboostAdKind.RewardedVideo => SimulatedAdFormat.Rewarded,
            ChartboostAdKind.MoreApps => SimulatedAdFormat.MoreApps,
            _ => SimulatedAdFormat.Interstitial,
        };
        // A completion is passed for rewarded videos alone, with the amount 1. The network
        // discards it when the ad closes before its countdown ends, so no DidCompleteRewardedVideo
        // follows.
        network.Present(
            format,
            closeOnlyAtEnd: kind == ChartboostAdKind.Interstitial,
            opened: () => DidDisplay?.Invoke(kind, location),
            finished: kind == ChartboostAdKind.RewardedVideo ? () => DidCompleteRewardedVideo?.Invoke(location, 1) : null,
            clicked: () => DidClick?.Invoke(kind, location),
            closed: () =>
            {
                // The real SDK reports both when the player closes an ad.
                DidClose?.Invoke(kind, location);
                DidDismiss?.Invoke(kind, location);
            });
    }
}
