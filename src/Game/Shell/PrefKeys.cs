namespace SkyMech.Game.Shell;

/// <summary>Saved keys outside <see cref="MyPlayerPrefs"/>; the strings are the on-disk names.</summary>
public static class PrefKeys
{
    /// <summary>String, interface language "zh" or "en"; missing or empty reads as <see cref="PrefDefaults.Lang"/>.</summary>
    public const string Lang = "lang";

    /// <summary>Int, 1 once the player rated or declined for good; default 0.</summary>
    public const string RateUs = "RateUs";

    /// <summary>Int, level-completion counter for the rate-us offer; default <see cref="PrefDefaults.RateIt"/>.</summary>
    public const string RateIt = "RateIt";

    /// <summary>String, decimal <see cref="DateTime.ToBinary"/> of the last quit.</summary>
    public const string SysString = "sysString";

    /// <summary>String, the daily-reward clock's difference saved at quit. The misspelling is the stored name.</summary>
    public const string Difference = "differnce";

    /// <summary>Int, the user's advertising consent; default 0.</summary>
    public const string SetConsent = "setConsent";

    /// <summary>Int, 1 once the consent dialog was answered; default 0.</summary>
    public const string ShowConsent = "showConsent";
}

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
