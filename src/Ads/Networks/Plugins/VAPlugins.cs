namespace SkyMech.Ads;

/// <summary>
/// The network SDKs of this process. A platform binding (or the simulated network) sets them before the
/// layer sets up; a network whose plug-in is missing gets no adapter and is skipped. The house network's
/// plug-in lives on the facade's <see cref="VAWrapper"/>.
/// </summary>
public static class VAPlugins
{
    public static IAdmobPlugin? Admob { get; set; }

    public static IAppLovinPlugin? AppLovin { get; set; }

    public static IChartboostPlugin? Chartboost { get; set; }

    public static IIronSourcePlugin? IronSource { get; set; }

    internal static void Reset()
    {
        Admob = null;
        AppLovin = null;
        Chartboost = null;
        IronSource = null;
    }
}
