namespace SkyMech.Ads.Simulation;

/// <summary>
/// Where the simulated network shows its placeholder ads. The simulation keeps all the logic (countdown,
/// reward, events); a surface only draws what it is given and passes the player's close and click back
/// through <see cref="SimulatedFullScreenAd.Close"/>, <see cref="SimulatedFullScreenAd.Click"/> and
/// <see cref="SimulatedBannerAd.Click"/>. Every call comes on the main thread.
/// </summary>
public interface ISimulatedAdSurface
{
    /// <summary>A full-screen ad opens; draw it every frame until <see cref="HideFullScreen"/>.</summary>
    void ShowFullScreen(SimulatedFullScreenAd ad);

    void HideFullScreen(SimulatedFullScreenAd ad);

    /// <summary>A banner strip appears at <see cref="SimulatedBannerAd.Position"/>, in front of the scene.</summary>
    void ShowBanner(SimulatedBannerAd banner);

    void HideBanner(SimulatedBannerAd banner);
}

/// <summary>The kinds of full-screen placeholder the simulation shows.</summary>
public enum SimulatedAdFormat
{
    Interstitial,
    Rewarded,
    MoreApps,
    Offerwall,
}

/// <summary>One full-screen placeholder on show: what to draw, and the player's two buttons.</summary>
public sealed class SimulatedFullScreenAd
{
    private readonly Action<SimulatedFullScreenAd> onClose;
    private readonly Action<SimulatedFullScreenAd> onClick;

    internal SimulatedFullScreenAd(string network, SimulatedAdFormat format, float seconds, bool closeOnlyAtEnd, Action<SimulatedFullScreenAd> onClose, Action<SimulatedFullScreenAd> onClick)
    {
        Network = network;
        Format = format;
        Seconds = seconds;
        Remaining = seconds;
        CloseOnlyAtEnd = closeOnlyAtEnd;
        this.onClose = onClose;
        this.onClick = onClick;
    }

    /// <summary>The network's display name ("AdMob", "AppLovin", ...).</summary>
    public string Network { get; }

    public SimulatedAdFormat Format { get; }

    /// <summary>Length of the countdown, in seconds.</summary>
    public float Seconds { get; }

    /// <summary>Seconds left on the countdown, 0 once it ran out. Engine time, unscaled: a paused game still counts down.</summary>
    public float Remaining { get; internal set; }

    public bool Finished => Remaining <= 0f;

    /// <summary>A rewarded ad earned its reward (the countdown ran out while it was open).</summary>
    public bool RewardEarned { get; internal set; }

    /// <summary>False while the close button must not be offered yet.</summary>
    public bool CanClose => Open && (!CloseOnlyAtEnd || Finished);

    /// <summary>True until the ad is closed.</summary>
    public bool Open { get; internal set; } = true;

    internal bool CloseOnlyAtEnd { get; }

    /// <summary>The player pressed the close button. Ignored while <see cref="CanClose"/> is false.</summary>
    public void Close()
    {
        if (CanClose)
        {
            onClose(this);
        }
    }

    /// <summary>The player clicked the ad itself.</summary>
    public void Click()
    {
        if (Open)
        {
            onClick(this);
        }
    }
}

/// <summary>One banner strip: what to draw, where, and a click.</summary>
public sealed class SimulatedBannerAd
{
    private readonly Action<SimulatedBannerAd> onClick;

    internal SimulatedBannerAd(string network, AdmobBannerSize size, AdPosition position, Action<SimulatedBannerAd> onClick)
    {
        Network = network;
        Size = size;
        Position = position;
        this.onClick = onClick;
    }

    public string Network { get; }

    public AdmobBannerSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The strip's size in density-independent pixels (AdMob's sizes; the smart banner spans the width).</summary>
    public (int Width, int Height) SizeInDp => Size switch
    {
        AdmobBannerSize.MediumRectangle => (300, 250),
        AdmobBannerSize.IABBanner => (468, 60),
        AdmobBannerSize.Leaderboard => (728, 90),
        AdmobBannerSize.SmartBanner => (-1, 50),
        _ => (320, 50),
    };

    public bool Visible { get; internal set; }

    public void Click()
    {
        if (Visible)
        {
            onClick(this);
        }
    }
}

/// <summary>A surface that draws nothing and remembers what is on show; for tests and headless runs.</summary>
public sealed class HeadlessAdSurface : ISimulatedAdSurface
{
    private readonly List<SimulatedBannerAd> banners = new();

    /// <summary>The full-screen ad on show, or null.</summary>
    public SimulatedFullScreenAd? Current { get; private set; }

    public IReadOnlyList<SimulatedBannerAd> Banners => banners;

    /// <summary>Every full-screen ad shown so far, in order.</summary>
    public List<SimulatedFullScreenAd> Shown { get; } = new();

    public void ShowFullScreen(SimulatedFullScreenAd ad)
    {
        Current = ad;
        Shown.Add(ad);
    }

    public void HideFullScreen(SimulatedFullScreenAd ad)
    {
        if (Current == ad)
        {
            Current = null;
        }
    }

    public void ShowBanner(SimulatedBannerAd banner)
    {
        if (!banners.Contains(banner))
        {
            banners.Add(banner);
        }
    }

    public void HideBanner(SimulatedBannerAd banner) => banners.Remove(banner);
}
