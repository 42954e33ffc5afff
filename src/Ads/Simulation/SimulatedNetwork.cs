namespace SkyMech.Ads.Simulation;

/// <summary>
/// The machinery every simulated SDK shares: seeded fill and latency, events delivered on a later tick
/// (as a real SDK answers later, on the main thread), and the countdown of the ad on show.
/// </summary>
internal sealed class SimulatedNetwork
{
    private readonly List<(double At, Action Run)> pending = new();
    private readonly List<SimulatedFullScreenAd> open = new();
    private readonly List<Action<SimulatedFullScreenAd>> finishers = new();
    private ulong rng;
    private double now;
    private bool ticked;

    public SimulatedNetwork(string name, SimulatedNetworkSettings settings, ISimulatedAdSurface surface)
    {
        Name = name;
        Settings = settings;
        Surface = surface;
        rng = (ulong)(uint)settings.Seed * 0x9E3779B97F4A7C15UL + 1;
    }

    public string Name { get; }

    public SimulatedNetworkSettings Settings { get; }

    public ISimulatedAdSurface Surface { get; }

    /// <summary>Loads asked of this network so far.</summary>
    public int Loads { get; private set; }

    /// <summary>Runs an action on a later tick, after the given seconds (0: the next tick).</summary>
    public void Post(Action run, double afterSeconds = 0) => pending.Add((now + Math.Max(0, afterSeconds), run));

    /// <summary>Answers a load after a drawn latency: filled or not by the fill rate.</summary>
    public void Load(Action filled, Action<string> failed)
    {
        Loads++;
        bool fills = NextUnit() < Settings.FillRate;
        double min = Math.Max(0, Settings.MinLatency);
        double latency = min + (NextUnit() * Math.Max(0, Settings.MaxLatency - min));
        Post(fills ? filled : () => failed("No fill"), latency);
    }

    /// <summary>
    /// Puts a full-screen ad on the surface. Opening is reported on the next tick; the countdown runs on
    /// engine time; <paramref name="finished"/> runs once when it ends with the ad still open.
    /// </summary>
    public SimulatedFullScreenAd Present(SimulatedAdFormat format, bool closeOnlyAtEnd, Action opened, Action? finished, Action clicked, Action closed)
    {
        float seconds = format == SimulatedAdFormat.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        SimulatedFullScreenAd? ad = null;
        ad = new SimulatedFullScreenAd(
            Name,
            format,
            Math.Max(0, seconds),
            closeOnlyAtEnd,
            onClose: a =>
            {
                int i = open.IndexOf(a);
                if (i < 0)
                {
                    return;
                }

                open.RemoveAt(i);
                finishers.RemoveAt(i);
                a.Open = false;
                Surface.HideFullScreen(a);
                Post(closed);
            },
            onClick: _ => Post(clicked));
        open.Add(ad);
        finishers.Add(a =>
        {
            if (format == SimulatedAdFormat.Rewarded)
            {
                a.RewardEarned = true;
            }

            if (finished is not null)
            {
                Post(finished);
            }
        });
        Surface.ShowFullScreen(ad);
        Post(opened);
        return ad;
    }

    public void Tick(double time)
    {
        double dt = ticked ? Math.Max(0, time - now) : 0;
        ticked = true;
        now = time;
        for (int i = 0; i < open.Count; i++)
        {
            var ad = open[i];
            if (ad.Remaining > 0f)
            {
                ad.Remaining = (float)Math.Max(0, ad.Remaining - dt);
                if (ad.Remaining <= 0f)
                {
                    finishers[i](ad);
                }
            }
        }

        if (pending.Count == 0)
        {
            return;
        }

        // What runs now may post more; that waits for a later tick.
        var due = new List<Action>();
        for (int i = 0; i < pending.Count;)
        {
            if (pending[i].At <= now)
            {
                due.Add(pending[i].Run);
                pending.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }

        foreach (var run in due)
        {
            run();
        }
    }

    /// <summary>SplitMix64: the same answers for the same seed on every machine.</summary>
    private double NextUnit()
    {
        ulong z = rng += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / 9007199254740992.0);
    }
}
