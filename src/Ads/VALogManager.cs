using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>
/// The layer's logger: writes through the engine's log, and only while logging is switched on.
/// One process-wide instance; the switch follows the facade's ShowLog and the server's setting.
/// </summary>
public sealed class VALogManager
{
    public const string Prefix = "Varnel_Mediation: ";
    private static VALogManager? instance;

    public bool logEnabled;

    public static VALogManager Instance => instance ??= new VALogManager();

    public static void Log(string message)
    {
        if (Instance.logEnabled)
        {
            Debug.Log(Prefix + message);
        }
    }

    public static void LogWarrning(string message)
    {
        if (Instance.logEnabled)
        {
            Debug.LogWarning(message);
        }
    }

    public static void LogError(string message)
    {
        if (Instance.logEnabled)
        {
            Debug.LogError(message);
        }
    }

    public void EnableLog(bool value) => logEnabled = value;

    public bool IsLogEnabled() => logEnabled;
}
