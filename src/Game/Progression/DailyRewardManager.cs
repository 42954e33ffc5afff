using System.Globalization;
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>
/// The daily-reward clock: play-and-away time accumulated across runs in the saved keys "sysString"
/// (decimal <see cref="DateTime.ToBinary"/> of the last quit) and "differnce" (the total, as invariant "c"
/// text). When 24 hours have gathered it claims: the total starts again from zero and the award dialog shows.
/// </summary>
public sealed class DailyRewardManager : Behaviour
{
    public DateTime currentDate;
    public DateTime oldDate;

    /// <summary>The daily award dialog, shown when the clock claims.</summary>
    public GameObject? awardDialog;

    private bool claimed;

    /// <summary>True when this manager claimed the reward at its creation.</summary>
    public bool hasClaimed => claimed;

    public static string FormatDate(DateTime date) => date.ToBinary().ToString(CultureInfo.InvariantCulture);

    public static string FormatSpan(TimeSpan span) => span.ToString("c", CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        if (!GameConstants.adjustTimer)
        {
            GameConstants.adjustTimer = true;
            GameConstants.gameStartTime = Clock.Now.ToBinary();
        }

        currentDate = Clock.Now;
        oldDate = ParseDate(PlayerPrefs.GetString(PrefKeys.SysString, FormatDate(currentDate)), currentDate);
        var span = currentDate - oldDate;
        GameConstants.difference = ParseSpan(PlayerPrefs.GetString(PrefKeys.Difference, FormatSpan(span)), span) + span;
        Debug.LogDebug(GameConstants.difference.Hours);

        if (GameConstants.difference.TotalHours >= 24.0)
        {
            Debug.Log("Claim Reward");
            VarnelTamarUtills.logScreen(VarnelTamarUtills.ProductName + " Daily Reward Claimed ");
            GameConstants.difference = TimeSpan.Zero;

            // Saved at once: the keys are otherwise written only at quit, and every reload of the game
            // scene before then would read the old total again and claim a second time.
            PlayerPrefs.SetString(PrefKeys.SysString, FormatDate(currentDate));
            PlayerPrefs.SetString(PrefKeys.Difference, FormatSpan(TimeSpan.Zero));
            claimed = true;
        }
    }

    /// <summary>Shown after every screen of the scene is up, so it is the top dialog for Escape too.</summary>
    protected override void Start()
    {
        if (claimed)
        {
            awardDialog?.SetActive(true);
        }
    }

    protected override void OnApplicationQuit()
    {
        currentDate = Clock.Now;
        oldDate = DateTime.FromBinary(GameConstants.gameStartTime);
        GameConstants.difference += currentDate - oldDate;
        Debug.Log(GameConstants.difference);
        PlayerPrefs.SetString(PrefKeys.SysString, FormatDate(currentDate));
        PlayerPrefs.SetString(PrefKeys.Difference, FormatSpan(GameConstants.difference));
    }

    /// <summary>A damaged value reads as its default, as a missing one would.</summary>
    private static DateTime ParseDate(string text, DateTime fallback)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary))
        {
            return fallback;
        }

        try
        {
            return DateTime.FromBinary(binary);
        }
        catch (ArgumentException)
        {
            return fallback;
        }
    }

    private static TimeSpan ParseSpan(string text, TimeSpan fallback) =>
        TimeSpan.TryParseExact(text, "c", CultureInfo.InvariantCulture, out var span) ? span : fallback;
}
