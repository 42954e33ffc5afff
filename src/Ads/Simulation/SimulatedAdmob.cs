/*
 * Plays AdMob's three formats on top of a SimulatedNetwork, which answers loads and runs
 * full-screen ads; banners go straight to its surface. Interstitials and the rewarded video keep
 * their load state in a Fill: LoadAd fills it, Show empties it, and a Show without a loaded ad
 * does nothing and raises no event. A banner has no Fill and appears once it is both loaded and
 * asked for. Each LoadAd first adds its request to the shared Requests list, even when no load
 * follows.
 */
namespace SkyMech.Ads.Simulation;

/// <summary>AdMob as the simulation plays it: interstitials, the rewarded singleton and banner views.</summary>
public sealed class SimulatedAdmob : IAdmobPlugin
{
    private readonly SimulatedNetwork network;
    private readonly Rewarded rewarded;

    internal SimulatedAdmob(SimulatedNetwork network)
    {
        this.network = network;
        rewarded = new Rewarded(this);
    }

    /// <summary>Every request a load carried, in order; what consent and child-directed treatment did to it.</summary>
    public List<AdmobAdRequest> Requests { get; } = new();

    public IAdmobRewardedVideo RewardedVideo => rewarded;

    public IAdmobInterstitial CreateInterstitial(string adUnitId) => new Interstitial(this);

    public IAdmobBannerView CreateBannerView(string adUnitId, AdmobBannerSize size, AdPosition position) => new Banner(this, size, position);

    /// <summary>One full-screen ad's fill: one load out at a time, and a loaded ad is kept until it is shown.</summary>
    private sealed class Fill
    {
        private bool loading;

        public bool Loaded { get; private set; }

        public void Load(SimulatedNetwork network, Action loaded, Action<string> failed)
        {
            // A repeated load is dropped without either callback, so a caller waiting for an
            // answer gets only that of the load already out, or none if an ad is loaded.
            if (loading || Loaded)
            {
                return;
            }

            loading = true;
            network.Load(
                () =>
                {
                    // The flags change before the callback, so a handler already sees IsLoaded as
                    // true; likewise a failure handler can ask for a new load at once.
                    loading = false;
                    Loaded = true;
                    loaded();
                },
                reason =>
                {
                    loading = false;
                    failed(reason);
                });
        }

        /// <summary>Hands the loaded ad to a show; false when there is none.</summary>
        public bool Take()
        {
            // Read and cleared together, so one load gives one show: a second Show finds false and
            // returns.
            bool had = Loaded;
            Loaded = false;
            return had;
        }
    }

    private sealed class Interstitial : IAdmobInterstitial
    {
        private readonly SimulatedAdmob sdk;
        private readonly Fill fill = new();
        private bool used;

        public Interstitial(SimulatedAdmob sdk) => this.sdk = sdk;

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdOpening;

        public event Action? OnAdClosed;

        public event Action? OnAdLeavingApplication;

        public void LoadAd(AdmobAdRequest request)
        {
            sdk.Requests.Add(request);
            // After its show this object only records requests and raises no load event; the next
            // ad needs a new CreateInterstitial.
            if (!used)
            {
                fill.Load(sdk.network, () => OnAdLoaded?.Invoke(), reason => OnAdFailedToLoad?.Invoke(reason));
            }
        }

        public bool IsLoaded() => fill.Loaded;

        public void Show()
        {
            if (!fill.Take())
            {
                return;
            }

            // Single use, as the real interstitial.
            used = true;
            sdk.network.Present(
                SimulatedAdFormat.Interstitial,
                closeOnlyAtEnd: true,
                opened: () => OnAdOpening?.Invoke(),
                finished: null,
                clicked: () => OnAdLeavingApplication?.Invoke(),
                closed: () => OnAdClosed?.Invoke());
        }
    }

    /// <summary>
    /// One instance serves the whole SimulatedAdmob, so unlike the interstitial it can load again
    /// once a show has emptied its fill.
    /// </summary>
    private sealed class Rewarded : IAdmobRewardedVideo
    {
        private readonly SimulatedAdmob sdk;
        private readonly Fill fill = new();

        public Rewarded(SimulatedAdmob sdk) => this.sdk = sdk;

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdOpening;

        public event Action? OnAdStarted;

        public event Action<string, double>? OnAdRewarded;

        public event Action? OnAdClosed;

        public event Action? OnAdLeavingApplication;

        public void LoadAd(AdmobAdRequest request, string adUnitId)
        {
            sdk.Requests.Add(request);
            fill.Load(sdk.network, () => OnAdLoaded?.Invoke(), reason => OnAdFailedToLoad?.Invoke(reason));
        }

        public bool IsLoaded() => fill.Loaded;

        public void Show()
        {
            if (!fill.Take())
            {
                return;
            }

            // May be closed before the countdown ends. The reward hangs on the finished callback
            // and not on the close, so a close alone earns nothing.
            sdk.network.Present(
                SimulatedAdFormat.Rewarded,
                closeOnlyAtEnd: false,
                opened: () =>
                {
                    OnAdOpening?.Invoke();
                    OnAdStarted?.Invoke();
                },
                finished: () => OnAdRewarded?.Invoke("coins", 1),
                clicked: () => OnAdLeavingApplication?.Invoke(),
                closed: () => OnAdClosed?.Invoke());
        }
    }

    private sealed class Banner : IAdmobBannerView
    {
        private readonly SimulatedAdmob sdk;
        private readonly SimulatedBannerAd strip;
        private bool loaded;
        private bool wanted;
        private bool destroyed;

        public Banner(SimulatedAdmob sdk, AdmobBannerSize size, AdPosition position)
        {
            this.sdk = sdk;
            // A click leaves for the advertiser's page; coming back closes that page.
            strip = new SimulatedBannerAd(sdk.network.Name, size, position, _ => sdk.network.Post(() =>
            {
                OnAdLeavingApplication?.Invoke();
                OnAdClosed?.Invoke();
            }));
        }

        public event Action? OnAdLoaded;

        public event Action<string>? OnAdFailedToLoad;

        public event Action? OnAdClosed;

        public event Action? OnAdLeavingApplication;

        public void LoadAd(AdmobAdRequest request)
        {
            sdk.Requests.Add(request);
            // Unlike Fill, this does not hold back repeated loads: each raises its own event, and
            // Present ignores the later ones while the strip is visible.
            sdk.network.Load(
                () =>
                {
                    // A load still out when Destroy is called answers here; without this check a
                    // destroyed banner would raise events.
                    if (destroyed)
                    {
                        return;
                    }

                    loaded = true;
                    // A handler may call Show or Destroy here; Present checks the flags afresh, so
                    // the strip is not shown twice or after a destroy.
                    OnAdLoaded?.Invoke();
                    Present();
                },
                reason =>
                {
                    if (!destroyed)
                    {
                        OnAdFailedToLoad?.Invoke(reason);
                    }
                });
        }

        public void Show()
        {
            wanted = true;
            Present();
        }

        public void Destroy()
        {
            if (destroyed)
            {
                return;
            }

            destroyed = true;
            if (strip.Visible)
            {
                strip.Visible = false;
                sdk.network.Surface.HideBanner(strip);
            }
        }

        // A banner view shows as soon as it has both an ad and the request to show (in either order).
        private void Present()
        {
            // With Show before the load, wanted is true but loaded false, so nothing happens until
            // the answer sets loaded and calls this again. Visible keeps a strip from being shown
            // twice.
            if (loaded && wanted && !destroyed && !strip.Visible)
            {
                strip.Visible = true;
                sdk.network.Surface.ShowBanner(strip);
            }
        }
    }
}
