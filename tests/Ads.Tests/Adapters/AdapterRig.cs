namespace SkyMech.Ads.Tests.Adapters;

/// <summary>A facade that is up, with one placement naming the networks under test; reads the callbacks that came out.</summary>
public sealed class AdapterRig : IDisposable
{
    private int mark;

    public AdapterRig(VAScene scene, Action bindPlugins)
    {
        Host = new AdsHost(scene);
        bindPlugins();
        Host.StartUp();
        Out();
    }

    public AdsHost Host { get; }

    public VarnelAds Ads => Host.Ads;

    public static VAScene Placement(AdNetworkType interstitial, AdNetworkType rewarded = AdNetworkType.EMPTY) =>
        AdsHost.Scene(SceneTypes.OnSuccess, [interstitial], rewarded: rewarded == AdNetworkType.EMPTY ? [] : [rewarded]);

    /// <summary>The facade callbacks since the last call.</summary>
    public List<string> Out()
    {
        var lines = FacadeCallbacks.Since(Host.Log, mark);
        mark = Host.Log.Entries.Count;
        return lines;
    }

    public void Dispose() => Host.Dispose();
}
