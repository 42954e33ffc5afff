using SkyMech.Engine;

namespace SkyMech.Ads.Simulation;

/// <summary>
/// A simulated ad network behind every network plug-in, for watching and testing the mediation path without
/// vendor SDKs. Install it before the layer sets up (before consent starts it); it ticks on the facade's object.
/// </summary>
public sealed class SimulatedAds
{
    private readonly SimulatedNetwork[] networks;

    private SimulatedAds(ISimulatedAdSurface surface, SimulatedAdsOptions options)
    {
        Surface = surface;
        Options = options;
        networks = Enum.GetValues<SimulatedNetworkId>()
            .Select(id => new SimulatedNetwork(DisplayName(id), options[id], surface))
            .ToArray();
        Admob = new SimulatedAdmob(networks[(int)SimulatedNetworkId.Admob]);
        AppLovin = new SimulatedAppLovin(networks[(int)SimulatedNetworkId.AppLovin]);
        Chartboost = new SimulatedChartboost(networks[(int)SimulatedNetworkId.Chartboost]);
        IronSource = new SimulatedIronSource(networks[(int)SimulatedNetworkId.IronSource]);
        House = new SimulatedHouseNetwork(networks[(int)SimulatedNetworkId.House]);
    }

    public ISimulatedAdSurface Surface { get; }

    public SimulatedAdsOptions Options { get; }

    public SimulatedAdmob Admob { get; }

    public SimulatedAppLovin AppLovin { get; }

    public SimulatedChartboost Chartboost { get; }

    public SimulatedIronSource IronSource { get; }

    public SimulatedHouseNetwork House { get; }

    /// <summary>Loads asked of a network so far.</summary>
    public int LoadsOf(SimulatedNetworkId id) => networks[(int)id].Loads;

    /// <summary>
    /// Binds every plug-in to the simulation and starts its clock on the facade's object. With
    /// <see cref="SimulatedAdsOptions.ProvideAdvertisingId"/> and no platform source, it answers the id too.
    /// </summary>
    public static SimulatedAds Install(VarnelAds facade, ISimulatedAdSurface surface, SimulatedAdsOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(facade);
        ArgumentNullException.ThrowIfNull(surface);
        var sim = new SimulatedAds(surface, options ?? new SimulatedAdsOptions());
        VAPlugins.Admob = sim.Admob;
        VAPlugins.AppLovin = sim.AppLovin;
        VAPlugins.Chartboost = sim.Chartboost;
        VAPlugins.IronSource = sim.IronSource;
        facade.varnelAdsWrapper.plugin = sim.House;
        if (sim.Options.ProvideAdvertisingId && AdvertisementIdentifierWrapper.Source is null)
        {
            AdvertisementIdentifierWrapper.Source = new SimulatedAdvertisingId();
        }

        var clock = facade.gameObject.GetComponent<SimulatedAdsClock>() ?? facade.gameObject.AddComponent<SimulatedAdsClock>();
        clock.Simulation = sim;
        VALogManager.Log("Simulated ad networks installed");
        return sim;
    }

    /// <summary>Advances every network to the given engine time (unscaled seconds).</summary>
    public void Tick(double now)
    {
        foreach (var network in networks)
        {
            network.Tick(now);
        }
    }

    private static string DisplayName(SimulatedNetworkId id) => id switch
    {
        SimulatedNetworkId.Admob => "AdMob",
        SimulatedNetworkId.AppLovin => "AppLovin",
        SimulatedNetworkId.Chartboost => "Chartboost",
        SimulatedNetworkId.IronSource => "ironSource",
        _ => "Varnel",
    };

    private sealed class SimulatedAdvertisingId : IAdvertisingIdSource
    {
        public bool generateAdvertisingId(string gameObjectName)
        {
            AdvertisementIdentifierWrapper.Deliver(gameObjectName, "simulated-advertising-id");
            return true;
        }
    }
}

/// <summary>Ticks the simulation every frame on unscaled engine time, so ads count down while the game is paused.</summary>
public sealed class SimulatedAdsClock : Behaviour
{
    public SimulatedAds? Simulation { get; set; }

    protected override void Update() => Simulation?.Tick(Time.unscaledTimeAsDouble);
}
