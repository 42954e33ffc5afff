/*
 * Plays a native ad plug-in whose answers are string messages posted to a named game object
 * instead of C# events. After init it keeps one interstitial in stock by itself, loading again
 * after a close or a failed load. Rewarded videos load when asked for. SimulatedNetwork supplies
 * the delays and the fill, and the loading and loaded flags keep a format from loading twice at a
 * time.
 */
using SkyMech.Engine;

namespace SkyMech.Ads.Simulation;

/// <summary>
/// The house network's native SDK as the simulation plays it. It answers the way the real plug-in does:
/// native messages to the object it was given at init.
/// </summary>
public sealed class SimulatedHouseNetwork : IVarnelAdsNativePlugin
{
    private readonly SimulatedNetwork network;
    private string target = VarnelAds.gameObjectName;
    private bool started;
    private bool interLoading;
    private bool interLoaded;
    private bool rewardedLoading;
    private bool rewardedLoaded;

    internal SimulatedHouseNetwork(SimulatedNetwork network) => this.network = network;

    public int StatsSent { get; private set; }

    public void init(string appKey, string gameObjectName, string? deviceID, int isMac, bool userConsent)
    {
        // The receiver is replaced on repeated calls too, and Send reads it at delivery, so ads
        // already loading or on show report to the new object.
        target = gameObjectName;
        if (started)
        {
            return;
        }

        started = true;
        network.Post(() =>
        {
            Send("didInitializeEvent", "true");
            loadInterstitialForScene(0);
        });
    }

    public bool showInterstitial(int sceneID)
    {
        if (!interLoaded)
        {
            return false;
        }

        interLoaded = false;
        network.Present(
            SimulatedAdFormat.Interstitial,
            true,
            () => Send("didDisplayInterstitialEvent", "Default"),
            null,
            () => Send("didClickInterstitialEvent", "Default"),
            () =>
            {
                Send("didCloseInterstitialEvent", "Default");
                loadInterstitialForScene(sceneID);
            });
        return true;
    }

    /// <summary>
    /// The scene is ignored because one interstitial serves them all: once the load for scene 0
    /// fills, a query for scene 3 is also true.
    /// </summary>
    public bool hasInterstitialForScene(int sceneID) => interLoaded;

    public void loadInterstitialForScene(int sceneID)
    {
        if (!started || interLoading || interLoaded)
        {
            return;
        }

        // The house network loads its interstitials quietly: no message either way.
        interLoading = true;
        network.Load(
            () =>
            {
                interLoading = false;
                interLoaded = true;
            },
            _ =>
            {
                interLoading = false;
                // interLoading is already off, so a direct call may start a load during the 5
                // second wait. If that load is still running or has filled, the delayed call
                // returns at the guard.
                network.Post(() => loadInterstitialForScene(sceneID), 5);
            });
    }

    /// <summary>The house network rewards on close, so its close button waits for the end of the video.</summary>
    public bool showRewardedVideo(int sceneID)
    {
        if (!rewardedLoaded)
        {
            return false;
        }

        // Cleared before presenting, so a second call returns false. Closing the video loads
        // nothing new.
        rewardedLoaded = false;
        network.Present(
            SimulatedAdFormat.Rewarded,
            true,
            () => Send("didDisplayRewardedVideoEvent", "Default"),
            () => Send("didCompleteRewardedVideoEvent", "{\"reward\": 1}"),
            () => Send("didClickRewardedVideoEvent", "Default"),
            () => Send("didCloseRewardedVideoEvent", "Default"));
        return true;
    }

    public bool isRewardedVideoAvailable(int sceneID) => rewardedLoaded;

    /// <summary>
    /// Unlike for interstitials, both outcomes are reported and a failure is not retried; the
    /// caller must ask again.
    /// </summary>
    public void requestRewardedVideo(int sceneID)
    {
        if (!started || rewardedLoading || rewardedLoaded)
        {
            return;
        }

        rewardedLoading = true;
        network.Load(
            () =>
            {
                rewardedLoading = false;
                rewardedLoaded = true;
                Send("didSucceedToLoadRewardedVideoEvent", "Default");
            },
            _ =>
            {
                rewardedLoading = false;
                Send("didFailToLoadRewardedVideoEvent", "Default");
            });
    }

    public void sendStatsOnPause(string? deviceID) => StatsSent++;

    public void dumpSDKData()
    {
    }

    private void Send(string message, string argument) => NativeMessages.Current.Post(target, message, argument);
}
