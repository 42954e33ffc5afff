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

    /// <summary>
    /// Counts the time since the clock last counted. The first creation in a process reads the saved total and
    /// the time away since the last quit; later creations only add the time since the previous count.
    /// </summary>
    protected override void Awake()
    {
        currentDate = Clock.Now;
        if (!GameConstants.adjustTimer)
        {
            GameConstants.adjustTimer = true;
            oldDate = ParseDate(PlayerPrefs.GetString(PrefKeys.SysString, string.Empty), currentDate);
            var span = currentDate - oldDate;
            GameConstants.difference = Add(ParseSpan(PlayerPrefs.GetString(PrefKeys.Difference, string.Empty), span, span), span, span + span);
        }
        else
        {
            oldDate = DateTime.FromBinary(GameConstants.gameStartTime);
            GameConstants.difference = Add(GameConstants.difference, currentDate - oldDate, GameConstants.difference);
        }

        GameConstants.gameStartTime = currentDate.ToBinary();
        Debug.LogDebug(GameConstants.difference.Hours);
    }

    /// <summary>
    /// Claims on the menu and selection screens only: a load that plays a level keeps the total, and the
    /// award waits for the next visit there. Runs after every screen of the scene is up, so the dialog is the
    /// top one for Escape too.
    /// </summary>
    protected override void Start()
    {
        if (GameConstants.difference.TotalHours < 24.0 || LevelInPlay())
        {
            return;
        }

        Debug.Log("Claim Reward");
        VarnelTamarUtills.logScreen(VarnelTamarUtills.ProductName + " Daily Reward Claimed ");
        GameConstants.difference = TimeSpan.Zero;

        // Saved at once: the keys are otherwise written only at quit, and a run that ends without a clean
        // quit would read the old total again and claim a second time.
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetString(PrefKeys.SysString, FormatDate(currentDate));
            PlayerPrefs.SetString(PrefKeys.Difference, FormatSpan(TimeSpan.Zero));
        }
        claimed = true;
        awardDialog?.SetActive(true);
    }

    protected override void OnApplicationQuit()
    {
        currentDate = Clock.Now;
        oldDate = DateTime.FromBinary(GameConstants.gameStartTime);
        GameConstants.difference = Add(GameConstants.difference, currentDate - oldDate, GameConstants.difference);
        GameConstants.gameStartTime = currentDate.ToBinary();
        Debug.Log(GameConstants.difference);
        using (PlayerPrefs.Batch())
        {
            PlayerPrefs.SetString(PrefKeys.SysString, FormatDate(currentDate));
            PlayerPrefs.SetString(PrefKeys.Difference, FormatSpan(GameConstants.difference));
        }
    }

    private static bool LevelInPlay() => FindObjectOfType<GameManager>()?.levelInPlay ?? false;

    /// <summary>The sum, or <paramref name="fallback"/> when it does not fit a time span.</summary>
    private static TimeSpan Add(TimeSpan a, TimeSpan b, TimeSpan fallback)
    {
        long ticks = a.Ticks + b.Ticks;
        // Overflow flips the sign only when both operands share one the result lacks.
        bool overflow = ((a.Ticks ^ ticks) & (b.Ticks ^ ticks)) < 0;
        return overflow || ticks == long.MinValue ? fallback : new TimeSpan(ticks);
    }

    /// <summary>A damaged value reads as its default, as a missing one would; so does a quit later than now.</summary>
    private static DateTime ParseDate(string text, DateTime now)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary))
        {
            return now;
        }

        try
        {
            var date = DateTime.FromBinary(binary);
            return date > now ? now : date;
        }
        catch (ArgumentException)
        {
            return now;
        }
    }

    /// <summary>A saved total that is damaged, negative or too large to add <paramref name="gap"/> to reads as its default.</summary>
    private static TimeSpan ParseSpan(string text, TimeSpan fallback, TimeSpan gap) =>
        TimeSpan.TryParseExact(text, "c", CultureInfo.InvariantCulture, out var span) && span >= TimeSpan.Zero && span <= TimeSpan.MaxValue - gap.Duration()
            ? span
            : fallback;
}
