namespace SkyMech.Game.Shell;

/// <summary>What each saved key reads as when it is absent.</summary>
public static class PrefDefaults
{
    public const float MusicValue = 0.6f;
    public const float FxValue = 0.8f;
    public const int LevelsUnlocked = 0;
    public const int Coins = 0;
    public const int RobotSelectionFirstTime = 0;
    public const int RobotUnlocked = 0;
    public const int RateUs = 0;
    public const int RateIt = 1;
    public const int SetConsent = 0;
    public const int ShowConsent = 0;

    /// <summary>Language when the key is missing or empty; the "overseas" channel starts with "en" instead.</summary>
    public const string Lang = "zh";

    public const string OverseasLang = "en";
}
