using System.Globalization;
using SkyMech.Engine;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Progression;

/// <summary>The daily clock over reloads, claims, quits and damaged saved values.</summary>
public sealed class DailyClockTests
{
    private const string Dialog = "Dialogs/DailyAward";
    private static readonly DateTime Start = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// A run from a fresh clock (saved total and minutes played before each reload) and the minutes to the
    /// quit: the saved total must count every minute of the run exactly once.
    /// </summary>
    [Theory]
    [InlineData("00:00:00", new[] { 120 }, 1, "02:01:00")]
    [InlineData("00:00:00", new[] { 30, 30 }, 1, "01:01:00")]
    [InlineData("23:00:00", new[] { 60 }, 1, "00:01:00")]
    [InlineData("23:00:00", new[] { 60, 10 }, 5, "00:15:00")]
    public void Every_minute_counts_once_across_reloads_claims_and_the_quit(string saved, int[] minutesBeforeReload, int minutesToQuit, string stored)
    {
        using var scene = ProgressionScene.Open(start: Start, prefs: () =>
        {
            PlayerPrefs.SetString(PrefKeys.Difference, saved);
            PlayerPrefs.SetString(PrefKeys.SysString, DailyRewardManager.FormatDate(Start));
        });
        foreach (int minutes in minutesBeforeReload)
        {
            scene.Host.Clock.Advance(TimeSpan.FromMinutes(minutes));
            scene.Load();
        }

        scene.Host.Clock.Advance(TimeSpan.FromMinutes(minutesToQuit));
        scene.Host.Runtime.Shutdown();

        Assert.Equal(stored, PlayerPrefs.GetString(PrefKeys.Difference, ""));
    }

    /// <summary>Saved values that are damaged or out of range read as their defaults instead of stopping the clock.</summary>
    [Theory]
    [InlineData("10675199.02:48:05.4775807", -1L, "00:02:00")]
    [InlineData("-10675199.02:48:05.4775808", -1L, "00:02:00")]
    [InlineData("03:00:00", 2L, "03:00:00")]
    [InlineData("03:00:00", 3L, "03:00:00")]
    [InlineData("03:00:00", 4L, "03:00:00")]
    [InlineData("not a span", -1L, "00:02:00")]
    public void Damaged_clock_values_read_as_their_defaults(string saved, long sysString, string expected)
    {
        // -1: a minute ago; 2: the last tick of time; 3: far in the future, local; 4: not a date at all.
        string quit = sysString switch
        {
            -1L => DailyRewardManager.FormatDate(Start.AddMinutes(-1)),
            2L => DateTime.MaxValue.ToBinary().ToString(CultureInfo.InvariantCulture),
            3L => DailyRewardManager.FormatDate(new DateTime(9999, 12, 31, 23, 0, 0, DateTimeKind.Local)),
            _ => long.MaxValue.ToString(CultureInfo.InvariantCulture),
        };
        using var scene = ProgressionScene.Open(start: Start, prefs: () =>
        {
            PlayerPrefs.SetString(PrefKeys.Difference, saved);
            PlayerPrefs.SetString(PrefKeys.SysString, quit);
        });

        Assert.Equal(TimeSpan.Parse(expected, CultureInfo.InvariantCulture), GameConstants.difference);
        Assert.False(scene.Host.Log.Contains("Exception"));
        scene.Host.Runtime.Shutdown();
        Assert.Equal(DailyRewardManager.FormatDate(Start), PlayerPrefs.GetString(PrefKeys.SysString, ""));
    }

    [Fact]
    public void The_award_waits_through_a_level_for_the_next_visit_to_the_selection_screens()
    {
        using var host = new GameHost(start: Start);
        PlayerPrefs.SetString(PrefKeys.Difference, "1.00:00:00");
        PlayerPrefs.SetString(PrefKeys.SysString, DailyRewardManager.FormatDate(Start));
        GameBoot.StartLevel(0, atOnce: true);
        host.Step();

        Assert.True(host.Runtime.FindByPath("GameManager")!.GetComponent<GameManager>()!.levelInPlay);
        Assert.False(host.Runtime.FindByPath(Dialog)!.activeInHierarchy);
        Assert.False(host.Log.Contains("Claim Reward"));
        Assert.True(GameConstants.difference >= TimeSpan.FromDays(1));

        GameConstants.TakeToSs = true;
        host.LoadScene(SceneNames.GamePlay);
        host.Step();

        Assert.True(host.Runtime.FindByPath(Dialog)!.activeInHierarchy);
        Assert.True(host.Log.Contains("Claim Reward"));
        Assert.Equal("00:00:00", PlayerPrefs.GetString(PrefKeys.Difference, ""));
    }
}
