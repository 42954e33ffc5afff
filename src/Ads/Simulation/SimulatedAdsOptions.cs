namespace SkyMech.Ads.Simulation;

/// <summary>The SDKs the simulation stands in for.</summary>
public enum SimulatedNetworkId
{
    Admob,
    AppLovin,
    Chartboost,
    IronSource,
    House,
}

/// <summary>How one simulated network behaves. Loads answer after a seeded latency and fill with the fill rate.</summary>
public sealed class SimulatedNetworkSettings
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public float FillRate { get; set; } = 1f;

    /// <summary>Seconds of engine time (unscaled) before a load answers; each load draws in [min, max].</summary>
    public float MinLatency { get; set; } = 0.4f;

    public float MaxLatency { get; set; } = 1.2f;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public float InterstitialSeconds { get; set; } = 3f;

    /// <summary>Seconds a rewarded video must stay open to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    public int Seed { get; set; } = 1;
}

/// <summary>Settings of every simulated network, and whether the simulation also answers the advertising id.</summary>
public sealed class SimulatedAdsOptions
{
    public SimulatedAdsOptions(int seed = 1)
    {
        foreach (var id in Enum.GetValues<SimulatedNetworkId>())
        {
            Networks[id] = new SimulatedNetworkSettings { Seed = seed + (int)id };
        }
    }

    public Dictionary<SimulatedNetworkId, SimulatedNetworkSettings> Networks { get; } = new();

    /// <summary>
    /// Answer the advertising id with a made-up one when the platform has no source. Without an id the house
    /// network refuses to start (it treats the device as a Mac), so its simulation would never show.
    /// </summary>
    public bool ProvideAdvertisingId { get; set; } = true;

    public SimulatedNetworkSettings this[SimulatedNetworkId id] => Networks[id];
}
