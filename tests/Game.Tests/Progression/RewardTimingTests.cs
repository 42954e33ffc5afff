/*
 * Tests the daily reward and the timed reward offer by moving the host's clock instead of waiting.
 * The daily tests open the progression scene at a fixed time with preferences already saved,
 * because loading it adds the time since the saved quit to the saved total and claims when a day
 * is full. The total lives in the static GameConstants and in PlayerPrefs, both of which survive a
 * scene reload, so a second Load can play the part of a later run. The offer test needs no such
 * scene and wires its timer by hand.
 */
using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Progression;

public sealed class RewardTimingTests
{
    private const string Dialog = "Dialogs/DailyAward";
    /// <summary>
    /// ToBinary encodes the kind as well as the time, so the comparisons with gameStartTime hold
    /// only while both sides are local times.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);

    /// <summary>Saved total and minutes since the saved quit (null: the key is absent), and whether the clock claims.</summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("23:00:00", 30, false)]
    [InlineData("23:59:00", 2, true)]
    [InlineData("1.02:00:00", 0, true)]
    public void The_clock_claims_once_24_hours_have_gathered(string? saved, int? minutesAway, bool claims)
    {
        using var scene = ProgressionScene.Open(start: Start, prefs: () =>
        {
            // A null leaves the key unwritten, which differs from saving a zero and covers the
            // very first run.
            if (saved is not null)
            {
                PlayerPrefs.SetString(PrefKeys.Difference, saved);
            }

            if (minutesAway is { } m)
            {
                PlayerPrefs.SetString(PrefKeys.SysString, DailyRewardManager.FormatDate(Start.AddMinutes(-m)));
            }
        });

        Assert.Equal(claims, scene.Host.Log.Contains("Claim Reward"));
        Assert.Equal(claims, scene.Logged("SkyMech Daily Reward Claimed "));
        Assert.Equal(claims, scene.Active(Dialog));
        // A claim drops the total to zero instead of carrying the surplus over: 26 hours leave 0,
        // not 2. Without a claim the parts add up, as in 23:00 plus 30 minutes giving 23:30.
        var expected = claims ? TimeSpan.Zero : TimeSpan.Parse(saved ?? "0", CultureInfo.InvariantCulture) + TimeSpan.FromMinutes(minutesAway ?? 0);
        Assert.Equal(expected, GameConstants.difference);
        Assert.Equal(Start.ToBinary(), GameConstants.gameStartTime);
    }

    [Fact]
    public void A_claim_is_saved_at_once_so_a_reload_does_not_claim_again()
    {
        using var scene = ProgressionScene.Open(start: Start, prefs: () =>
        {
            // Exactly 24 hours with no time away is already enough for a claim.
            PlayerPrefs.SetString(PrefKeys.Difference, "1.00:00:00");
            PlayerPrefs.SetString(PrefKeys.SysString, DailyRewardManager.FormatDate(Start));
        });
        Assert.True(scene.Active(Dialog));

        // Removes the first claim's line, so the check below can only see a second one.
        scene.Host.Log.Clear();
        scene.Host.Clock.Advance(TimeSpan.FromMinutes(5));
        scene.Load();

        Assert.False(scene.Host.Log.Contains("Claim Reward"));
        // Only the five minutes since the first load count. Had the saved 24 hours survived the
        // claim, this load would have claimed again.
        Assert.Equal(TimeSpan.FromMinutes(5), GameConstants.difference);
    }

    [Fact]
    public void Claiming_the_award_pays_50_each_time_it_is_shown()
    {
        using var scene = ProgressionScene.Open(start: Start, prefs: () =>
        {
            PlayerPrefs.SetInt(MyPlayerPrefs.coins, 7);
            PlayerPrefs.SetString(PrefKeys.Difference, "1.00:00:00");
        });
        var sound = scene.Context.Sound!;
        // The scroll sound starts with the dialog and the stamp follows: silent after about 0.1 s,
        // started by about 0.7 s.
        scene.Host.RunFor(0.1f);
        Assert.True(sound.scrollSound!.isPlaying);
        Assert.False(sound.stampSound!.isPlaying);
        scene.Host.RunFor(0.6f);
        Assert.True(sound.stampSound.isPlaying);
        var claim = sound.claimReward!;

        scene.Host.ClickControl(Dialog + "/Panel/Claim");
        Assert.False(scene.Active(Dialog));
        Assert.True(claim.isPlaying);
        Assert.Equal(57, ProgressionScene.Coins);

        // Shows the award again by hand, without another claim by the clock. Escape closes it with
        // the same payment as the button, taking 57 to 107.
        scene.Context.DailyAward!.SetActive(true);
        scene.Host.Step();
        scene.Host.TapKey(KeyCode.Escape);

        Assert.False(scene.Active(Dialog));
        Assert.Equal(107, ProgressionScene.Coins);
    }

    [Fact]
    public void Quitting_saves_both_keys_in_their_stored_forms_and_the_next_run_adds_the_time_away()
    {
        using var scene = ProgressionScene.Open(start: Start);
        scene.Host.Clock.Advance(TimeSpan.FromMinutes(90));

        // Shutdown plays the part of quitting and is what writes both keys.
        scene.Host.Runtime.Shutdown();

        var quit = Start.AddMinutes(90);
        Assert.Equal(quit.ToBinary().ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString(PrefKeys.SysString, ""));
        Assert.Equal("01:30:00", PlayerPrefs.GetString(PrefKeys.Difference, ""));

        // A new process three hours later.
        GameConstants.Reset();
        scene.Host.Clock.Advance(TimeSpan.FromHours(3));
        scene.Load();
        // The statics were reset, so the 1.5 hours can only come from the saved total; the 3 hours
        // away bring it to 4.5.
        Assert.Equal(TimeSpan.FromHours(4.5), GameConstants.difference);
        Assert.Equal(quit.AddHours(3).ToBinary(), GameConstants.gameStartTime);
    }

    [Fact]
    public void Reward_presses_at_0_and_20_seconds_bring_the_offer_back_at_30()
    {
        using var host = new GameHost();
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Panel(canvas, "Offer", UiPlace.Box(0f, 0f, 300f, 100f), Color.white);
        var offer = panel.gameObject;
        var inside = Ui.Button(panel, "Inside", "a", UiPlace.Fill(10f));
        var outside = Ui.Button(canvas, "Outside", "b", UiPlace.Box(400f, 0f, 200f, 100f));
        var timer = new GameObject("Timer").AddComponent<RewardBtnTime>();
        // One button is hidden along with the offer; the other stays clickable, which makes a
        // second press during the wait possible.
        timer.btns.AddRange([inside, outside]);
        timer.RewardProps = offer;
        host.Step();

        // The press lands on the release frame of each click; the wait counts from the first press only.
        host.ClickControl("Canvas/Offer/Inside");
        Assert.False(offer.activeSelf);
        host.RunFor(20f - host.FrameTime);
        host.ClickControl("Canvas/Outside");
        Assert.False(offer.activeSelf);

        // About 29.8 s after the first press the offer is still hidden, and at about 30.1 s it is
        // back. A wait restarted by the second press would last until 50 s.
        host.RunFor(9.8f);
        Assert.False(offer.activeSelf);
        host.RunFor(0.3f);
        Assert.True(offer.activeSelf);
        Assert.False(timer.isShow);
    }
}
