using SkyMech.Engine;
using SkyMech.Engine.Hosting;

namespace SkyMech.Ads.Tests;

/// <summary>
/// A headless host with one facade on its object, network reachable, and fake adapters to register.
/// Everything the layer keeps process-wide is put back on dispose.
/// </summary>
public sealed class AdsHost : IDisposable
{
    private readonly INetworkReachabilityProvider previousReachability;
    private readonly IUrlOpener previousOpener;

    public AdsHost(params VAScene[] scenes)
    {
        Host = new HeadlessHost();
        AdsProcess.Reset();
        previousReachability = Application.ReachabilityProvider;
        previousOpener = Application.UrlOpener;
        Reachability = new FixedReachabilityProvider(NetworkReachability.ReachableViaLocalAreaNetwork);
        Application.ReachabilityProvider = Reachability;
        Ads = new GameObject(VarnelAds.gameObjectName).AddComponent<VarnelAds>();
        Ads.scenesArray = scenes;
    }

    public HeadlessHost Host { get; }

    public VarnelAds Ads { get; }

    public FixedReachabilityProvider Reachability { get; }

    /// <summary>What the fakes were told, in order, as "A.show" and the like.</summary>
    public List<string> Calls { get; } = new();

    public MemoryLogSink Log => Host.Log;

    /// <summary>Makes the type's adapter a fake; it exists once set-up builds the registry.</summary>
    public void Register(AdNetworkType type, string name, Action<FakeAdapter>? setup = null)
    {
        Ads.adNetworkFactory.RegisterAdapter(type, () =>
        {
            var fake = new FakeAdapter(name, Calls);
            setup?.Invoke(fake);
            Adapters[name] = fake;
            return fake;
        });
    }

    public Dictionary<string, FakeAdapter> Adapters { get; } = new();

    /// <summary>Consent, the id fallback, the offline sync and set-up: the layer is up after this.</summary>
    public void StartUp()
    {
        Ads.initialize(true);
        Assert.True(Host.RunUntil(() => Ads.initialized, 10), "set-up ran");
    }

    /// <summary>The fakes report no load results, so only selection decides what is shown.</summary>
    public void ShowWithoutLoads()
    {
        foreach (var fake in Adapters.Values)
        {
            fake.hasRequestCallback = false;
        }
    }

    public void Dispose()
    {
        Application.ReachabilityProvider = previousReachability;
        Application.UrlOpener = previousOpener;
        AdsProcess.Reset();
        Host.Dispose();
    }

    public static VAScene Scene(SceneTypes type, AdNetworkType[]? interstitials = null, AdNetworkType failOver = AdNetworkType.EMPTY, AdNetworkType[]? rewarded = null, AdNetworkType rewardedFailOver = AdNetworkType.EMPTY) => new()
    {
        sceneType = type,
        interstitialAndVideo = new VAInterstitialAndVideoSettings { networkList = interstitials ?? [], failOver = failOver },
        rewardedVideo = new VARewardedVideoSettings { networkList = rewarded ?? [], failOver = rewardedFailOver },
    };
}

/// <summary>A network whose answers a test scripts: whether it starts, shows, has an ad, and how it answers a load.</summary>
public sealed class FakeAdapter : AdNetwork
{
    private readonly List<string> calls;

    public FakeAdapter(string name, List<string> calls)
    {
        Name = name;
        this.calls = calls;
    }

    public string Name { get; }

    public bool Starts { get; set; } = true;

    public bool Shows { get; set; } = true;

    public bool Available { get; set; }

    /// <summary>Null: the network never answers a load.</summary>
    public bool? LoadSucceeds { get; set; }

    public bool? Consent { get; private set; }

    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        calls.Add(Name + ".init");
        Consent = userConsent;
        isInitialized = Starts;
    }

    public override void setUserConsent(bool userConsent) => Consent = userConsent;

    public override bool showAd(int sceneID)
    {
        calls.Add(Name + ".show");
        return Shows;
    }

    public override bool IsAdAvailable(int sceneID) => Available;

    public override void requestAd(int sceneID)
    {
        calls.Add(Name + ".load");
        switch (LoadSucceeds)
        {
            case true: VarnelAds.Instance!.onAdLoadSuccessfully(type); break;
            case false: VarnelAds.Instance!.onAdLoadFailed(type); break;
        }
    }
}
