using System.Globalization;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Shell;

/// <summary>
/// The language on desktop with no host channel: the first start follows the system's language (Chinese
/// for any zh locale, else English) and from then on the player's own choice is kept. A host channel
/// keeps its own rule: the health screen writes the channel's language at every start.
/// </summary>
public static class SystemLanguage
{
    /// <summary>The operating system's UI locale tag, e.g. "zh-CN" or "en-US" ("" when unknown).</summary>
    public static string Locale { get; set; } = CultureInfo.CurrentUICulture.Name;

    /// <summary>True with no host channel (test mode): the language is the player's.</summary>
    public static bool PlayerChooses => Constant.Instance is { } bridge ? bridge.isTest : HostOptions.Current.Mode == HostMode.Test;

    public static string ForLocale(string? tag) =>
        tag is not null && tag.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? "zh" : "en";

    /// <summary>Writes the system's language when the player has none saved yet.</summary>
    public static void EnsureSaved()
    {
        if (string.IsNullOrEmpty(Engine.PlayerPrefs.GetString(PrefKeys.Lang, string.Empty)))
        {
            Engine.PlayerPrefs.SetString(PrefKeys.Lang, ForLocale(Locale));
        }
    }

    /// <summary>The saved language; missing, the system's with no host channel, else Chinese.</summary>
    public static string Saved()
    {
        string lang = Engine.PlayerPrefs.GetString(PrefKeys.Lang, string.Empty);
        return lang.Length > 0 ? lang : PlayerChooses ? ForLocale(Locale) : PrefDefaults.Lang;
    }

    /// <summary>Stores a language the player picked and shows it at once.</summary>
    public static void Choose(string lang)
    {
        Engine.PlayerPrefs.SetString(PrefKeys.Lang, lang);
        LocalizationManagers.GetInstance.setLang(lang);
    }
}
