using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.Net;

namespace SkyMech.MediationServer.Tests;

/// <summary>A headless game with the ad facade and its transport, pointed at a test server, its clock on the wall's time.</summary>
public sealed class ClientHost : IDisposable
{
    private readonly INetworkReachabilityProvider previousReachability;
    private readonly bool previousLoopback;

    public ClientHost(ServerFixture server, string key = ServerFixture.Key, params VAScene[] scenes)
        : this(server, null, key, scenes)
    {
    }

    /// <summary>With a preference store of the test's own (the headless host starts with an empty one).</summary>
    public ClientHost(ServerFixture server, IPreferenceStore? store, string key = ServerFixture.Key, params VAScene[] scenes)
    {
        Host = new HeadlessHost(start: DateTime.Now);
        if (store is not null)
        {
            PlayerPrefs.Store = store;
        }

        AdsProcess.Reset();
        previousReachability = Application.ReachabilityProvider;
        previousLoopback = WebRequest.AllowLoopbackHttp;
        WebRequest.AllowLoopbackHttp = true;
        Application.ReachabilityProvider = new FixedReachabilityProvider(NetworkReachability.ReachableViaLocalAreaNetwork);
        ServerConfig.Instance.Settings = new MediationServerSettings(server.AdminBase, key);
        var root = new GameObject(VarnelAds.gameObjectName);
        Ads = root.AddComponent<VarnelAds>();
        root.AddComponent<NetworkLayer>();
        Ads.bundleIdentifier = "com.varnel.skymech";
        Ads.scenesArray = scenes;
    }

    public HeadlessHost Host { get; }

    public VarnelAds Ads { get; }

    public List<string> Calls { get; } = new();

    public void Register(AdNetworkType type) =>
        Ads.adNetworkFactory.RegisterAdapter(type, () => new ScriptedAdapter(type.ToString(), Calls));

    /// <summary>Steps frames, in real time, until the condition holds (the requests run on the thread pool).</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    public void StartUp()
    {
        Ads.initialize(true);
        Assert.True(RunUntil(() => Ads.initialized), "set-up ran");
    }

    public void Dispose()
    {
        Application.ReachabilityProvider = previousReachability;
        WebRequest.AllowLoopbackHttp = previousLoopback;
        AdsProcess.Reset();
        Host.Dispose();
    }
}

/// <summary>A network that starts and loads on request, recording what it was asked.</summary>
public sealed class ScriptedAdapter(string name, List<string> calls) : AdNetwork
{
    public override void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
        calls.Add(name + ".init");
        isInitialized = true;
    }

    public override void setUserConsent(bool userConsent)
    {
    }

    public override bool showAd(int sceneID)
    {
        calls.Add(name + ".show");
        return true;
    }

    public override bool IsAdAvailable(int sceneID) => false;

    public override void requestAd(int sceneID) => calls.Add(name + ".load");
}
