namespace SkyMech.Ads;

/// <summary>
/// The one development default shared by the local mediation server and the game (this file is linked
/// into both). It only works against a server you run yourself; a real deployment sets its own key.
/// </summary>
public static class MediationDevelopmentDefaults
{
    /// <summary>Six ASCII characters, as the protocol's signing key is.</summary>
    public const string SigningKey = "skyDev";

    public const string LocalBaseUrl = "http://127.0.0.1:5080/admin";
}
