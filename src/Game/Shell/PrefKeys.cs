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
