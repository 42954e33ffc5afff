using System.Diagnostics.CodeAnalysis;
using System.Net.NetworkInformation;

namespace SkyMech.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
    ReachableViaCarrierDataNetwork,
}

public interface IUrlOpener
{
    void Open(Uri uri);
}

public interface INetworkReachabilityProvider
{
    NetworkReachability GetReachability();
}

/// <summary>URL opening and network state; the window/lifecycle half of the class lives elsewhere.</summary>
public static partial class Application
{
    private static IUrlOpener urlOpener = new ShellUrlOpener();
    private static INetworkReachabilityProvider reachabilityProvider = new SystemReachabilityProvider();

    public static IUrlOpener UrlOpener
    {
        get => Volatile.Read(ref urlOpener);
        set => Volatile.Write(ref urlOpener, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static INetworkReachabilityProvider ReachabilityProvider
    {
        get => Volatile.Read(ref reachabilityProvider);
        set => Volatile.Write(ref reachabilityProvider, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Whether some network is up; says nothing about whether a given server answers.</summary>
    public static NetworkReachability internetReachability => ReachabilityProvider.GetReachability();

    /// <summary>Opens an http or https address in the user's browser; anything else is refused and logged.</summary>
    public static void OpenURL(string url)
    {
        if (!TryParseBrowserUrl(url, out var uri))
        {
            Debug.LogWarning($"Application.OpenURL refused '{url}': only absolute http and https URLs are opened");
            return;
        }

        try
        {
            UrlOpener.Open(uri);
        }
        catch (Exception ex)
        {
            Debug.LogWarning($"Application.OpenURL failed for {uri.AbsoluteUri}: {ex.Message}");
        }
    }

    internal static bool TryParseBrowserUrl(string? url, [NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0)
        {
            return true;
        }

        uri = null;
        return false;
    }
}

/// <summary>Keeps opened URLs instead of launching anything; for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> opened = new();

    public IReadOnlyList<Uri> Opened
    {
        get
        {
            lock (opened)
            {
                return opened.ToArray();
            }
        }
    }

    public void Open(Uri uri)
    {
        lock (opened)
        {
            opened.Add(uri);
        }
    }
}

/// <summary>Hands the URL to the desktop's default browser.</summary>
public sealed class ShellUrlOpener : IUrlOpener
{
    private readonly string? launcher;

    public ShellUrlOpener()
    {
    }

    /// <summary>Runs <paramref name="launcher"/> with the URL as its only argument, on any OS.</summary>
    internal ShellUrlOpener(string launcher) => this.launcher = launcher;

    public void Open(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var address = uri.AbsoluteUri;
        try
        {
            System.Diagnostics.ProcessStartInfo start;
            if (launcher is null && OperatingSystem.IsWindows())
            {
                start = new System.Diagnostics.ProcessStartInfo(address) { UseShellExecute = true };
            }
            else
            {
                // The URL travels as one argv entry; no shell ever parses it.
                var program = launcher ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
                start = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
                start.ArgumentList.Add(address);
            }

            using var process = System.Diagnostics.Process.Start(start);
        }
        catch (Exception ex)
        {
            Debug.LogWarning($"Could not open {address}: {ex.Message}");
        }
    }
}

/// <summary>Asks the OS whether any interface is up. Desktop has no carrier networks to tell apart.</summary>
public sealed class SystemReachabilityProvider : INetworkReachabilityProvider
{
    private int failureLogged;

    public NetworkReachability GetReachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable()
                ? NetworkReachability.ReachableViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException ex)
        {
            // A broken probe should not lock players out; real requests still fail on their own.
            if (Interlocked.Exchange(ref failureLogged, 1) == 0)
            {
                Debug.LogWarning($"Network state unavailable, assuming reachable: {ex.Message}");
            }

            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}

/// <summary>A reachability that tests and headless runs set by hand.</summary>
public sealed class FixedReachabilityProvider : INetworkReachabilityProvider
{
    public FixedReachabilityProvider(NetworkReachability value) => Value = value;

    public NetworkReachability Value { get; set; }

    public NetworkReachability GetReachability() => Value;
}
