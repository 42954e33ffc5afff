namespace SkyMech.Engine;

/// <summary>
/// The machine's services a host is built with besides its audio device: where preferences are kept, how an
/// address is opened, the per-user folder and the content folder. The host installs them and its platform's
/// audio device at once into the engine's statics (<see cref="AudioDevice"/>, <see cref="PlayerPrefs"/>,
/// <see cref="Application"/>, <see cref="SystemInfo"/>, <see cref="Resources"/>), so none is left over from an
/// earlier host.
/// </summary>
public sealed class PlatformServices
{
    public required IPreferenceStore Preferences { get; init; }

    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>The profile folder (device id, logs); null keeps nothing on disk beyond the preferences.</summary>
    public required string? DataPath { get; init; }

    /// <summary>The folder the content files are read from.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string ShippedContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Checks the platform has every service, then hands each to the static that serves it.</summary>
    public static void Install(IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var audio = platform.Audio;
        ArgumentNullException.ThrowIfNull(audio, nameof(IPlatform.Audio));
        platform.Services.Install(audio);
    }

    private void Install(IAudioDevice audio)
    {
        ArgumentNullException.ThrowIfNull(Preferences);
        ArgumentNullException.ThrowIfNull(UrlOpener);
        ArgumentException.ThrowIfNullOrWhiteSpace(ContentRoot);
        if (DataPath is not null)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(DataPath);
        }

        AudioDevice.Current = audio;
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
