using System.Security.Cryptography;

namespace SkyMech.Engine;

/// <summary>Facts about the machine. Partial so the backend can add its graphics and device details.</summary>
public static partial class SystemInfo
{
    internal const string DeviceIdFileName = "device-id";

    private static readonly object DeviceIdGate = new();
    private static string? profileDirectory;
    private static string? deviceId;

    /// <summary>Folder that keeps the device id; the cached id is dropped and read again from there.</summary>
    public static void Configure(string profileDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(profileDirectory);
        lock (DeviceIdGate)
        {
            SystemInfo.profileDirectory = profileDirectory;
            deviceId = null;
        }
    }

    /// <summary>
    /// 32 lowercase hex characters, random per install and kept in the profile folder. Without a
    /// folder (headless) it lives for the session only; setting it overrides it for the session.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            lock (DeviceIdGate)
            {
                return deviceId ??= LoadOrCreate(profileDirectory);
            }
        }

        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            lock (DeviceIdGate)
            {
                deviceId = value;
            }
        }
    }

    internal static void Reset()
    {
        lock (DeviceIdGate)
        {
            profileDirectory = null;
            deviceId = null;
        }
    }

    internal static bool IsValidDeviceId(string text)
    {
        if (text.Length != 32)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    private static string LoadOrCreate(string? folder)
    {
        if (folder is null)
        {
            return NewId();
        }

        var path = Path.Combine(folder, DeviceIdFileName);
        if (File.Exists(path))
        {
            try
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsValidDeviceId(stored))
                {
                    return stored;
                }

                Debug.LogWarning($"Device id file {path} holds no valid id; making a new one");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Device id file {path} is unreadable ({ex.Message}); making a new one");
            }
        }

        var id = NewId();
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside and moved over, so a crash never leaves half an id behind.
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not save device id to {path} ({ex.Message}); it will change next run");
        }

        return id;
    }

    private static string NewId() => RandomNumberGenerator.GetHexString(32, lowercase: true);
}
