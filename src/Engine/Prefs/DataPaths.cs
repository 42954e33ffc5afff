namespace SkyMech.Engine;

/// <summary>Where per-user data lives on each desktop platform.</summary>
public static class DataPaths
{
    /// <summary>
    /// The per-user data directory for <paramref name="appName"/>, created if missing: %APPDATA% on Windows,
    /// ~/Library/Application Support on macOS, $XDG_DATA_HOME (or ~/.local/share) elsewhere.
    /// </summary>
    public static string DefaultProfileDirectory(string appName = "SkyMech")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (appName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || appName is "." or "..")
        {
            throw new ArgumentException($"'{appName}' is not a valid folder name.", nameof(appName));
        }

        var directory = Path.Combine(Root(), appName);
        Directory.CreateDirectory(directory);
        return directory;
    }

    private static string Root()
    {
        const Environment.SpecialFolderOption create = Environment.SpecialFolderOption.Create;
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, create);
        }
        else if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, create);
            root = home.Length == 0 ? home : Path.Combine(home, "Library", "Application Support");
        }
        else
        {
            // On Linux and BSD this is $XDG_DATA_HOME when it is an absolute path, else ~/.local/share.
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, create);
        }

        // An empty root would silently put saves in the working directory.
        return root.Length != 0
            ? root
            : throw new InvalidOperationException("The user's data folder cannot be determined (no home directory?).");
    }
}
