namespace SkyMech.Engine;

/// <summary>
/// The machine's services a host is built with: where sound goes, where preferences are kept, how an address is
/// opened, the per-user folder and the content folder. The host installs them all at once into the engine's
/// statics (<see cref="AudioDevice"/>, <see cref="PlayerPrefs"/>, <see cref="Application"/>,
/// <see cref="SystemInfo"/>, <see cref="Resources"/>), so none is left over from an earlier host.
/// </summary>
public sealed class PlatformServices
{
    public required IAudioDevice Audio { get; init; }

    public required IPreferenceStore Preferences { get; init; }

    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>The profile folder (device id, logs); null keeps nothing on disk beyond the preferences.</summary>
    public required string? DataPath { get; init; }

    /// <summary>The folder the content files are read from.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string ShippedContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Checks every service is there, then hands each to the static that serves it.</summary>
    public void Install()
    {
        ArgumentNullException.ThrowIfNull(Audio);
        ArgumentNullException.ThrowIfNull(Preferences);
        ArgumentNullException.ThrowIfNull(UrlOpener);
        ArgumentException.ThrowIfNullOrWhiteSpace(ContentRoot);
        if (DataPath is not null)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(DataPath);
        }

        AudioDevice.Current = Audio;
        PlayerPrefs.Store = Preferences;
        Application.UrlOpener = UrlOpener;
        Application.persistentDataPath = DataPath ?? string.Empty;
        if (DataPath is not null)
        {
            SystemInfo.Configure(DataPath);
        }

        Resources.ContentRoot = ContentRoot;
    }
}
