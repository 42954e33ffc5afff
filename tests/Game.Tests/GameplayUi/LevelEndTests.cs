/*
 * Takes levels to their end through the HUD and checks what is stored, shown and loaded
 * afterwards. The tests open a HudScene, usually call Start so that the objective is dismissed and
 * the meters run, then raise the complete or fail dialog by a direct call or by letting the timer
 * drain. Results are read back from PlayerPrefs, the static GameConstants, the host log and the
 * dialog paths. Open sets the current level and loads the scene, so preferences are seeded after
 * it and before the outcome. Disposing the scene puts the time scale back to 1.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.GameplayUi;

public sealed class LevelEndTests
{
    /// <summary>
    /// Winning level 3 with 3 unlocked opens level 4. Replaying it with 7 unlocked leaves 7, and
    /// winning level 5 with only 3 unlocked leaves 3. Level 11 is the ceiling: winning it at 11
    /// stays at 11.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(3, 7, 7)]
    [InlineData(5, 3, 3)]
    [InlineData(11, 11, 11)]
    public void Completion_adds_fifty_coins_and_unlocks_only_from_the_frontier(int level, int unlockedBefore, int unlockedAfter)
    {
        using var scene = HudScene.Open(level: level);
        PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, unlockedBefore);
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, 120);
        scene.Start();

        scene.Hud.ShowLevelCompleteDialogue();
        scene.Host.Step();

        Assert.Equal(unlockedAfter, HudScene.Unlocked);
        // 120 seeded plus 50 for the win is 170, and the balance label must already show the total
        // with the award in it.
        Assert.Equal(170, HudScene.Coins);
        Assert.Equal("170", scene.Host.ReadLabel("Dialogs/LevelCompleteDialog/Balance"));
        Assert.True(scene.Shows("Dialogs/LevelCompleteDialog"));
        Assert.True(scene.Hud.isGamePaused);
        Assert.True(scene.Host.Log.Contains("changeState3"));
        // The coin field comes up later than its dialog: it is still hidden one step after the win
        // and must be visible 2.05 seconds on.
        Assert.False(scene.Shows("Dialogs/LevelCompleteDialog/CoinField"));
        scene.Host.RunFor(2.05f);
        Assert.True(scene.Shows("Dialogs/LevelCompleteDialog/CoinField"));
    }

    [Fact]
    public void Keys_held_across_the_win_dialog_do_nothing_there_and_its_own_keys_work_only_after_a_moment()
    {
        using var scene = HudScene.Open(level: 3);
        scene.Start();
        int restarts = 0, nexts = 0;
        // The handlers are kept in variables because the events are static: the finally block
        // needs the same delegates to unsubscribe, or they would go on counting after this test.
        LevelEndHandler.RestartButtonPressed onRestart = () => restarts++;
        LevelEndHandler.NextButtonPressed onNext = () => nexts++;
        LevelEndHandler.OnRestartPressed += onRestart;
        LevelEndHandler.OnNextPressed += onNext;
        try
        {
            // The last kill: the player still holds fire's neighbours, rocket and Enter, as the dialog comes up.
            scene.Host.SetKey(KeyCode.R, true);
            scene.Host.SetKey(KeyCode.Return, true);
            scene.Hud.ShowLevelCompleteDialogue();
            scene.Host.RunFor(1.5f);
            // The keys went down before the dialog opened, so neither 1.5 seconds of holding nor
            // the release may count as a press on it.
            scene.Host.SetKey(KeyCode.R, false);
            scene.Host.SetKey(KeyCode.Return, false);
            scene.Host.Step(2);
            Assert.Equal((0, 0), (restarts, nexts));

            // Rocket is no key of the dialog; a quick restart key right after the dialog opens is ignored too.
            scene.Host.TapKey(KeyCode.R);
            scene.Host.Step(2);
            Assert.Equal(0, restarts);
            // A reload gives a fresh dialog to test the quick key on. The counters live in the
            // test, so they carry over and must still be zero.
            scene.Load();
            scene.Start();
            scene.Hud.ShowLevelCompleteDialogue();
            scene.Host.Step();
            scene.Host.TapKey(HudPart.RestartKey);
            scene.Host.Step(2);
            Assert.Equal(0, restarts);

            // Once the moment has passed, the dialog's own keys, shown on its buttons, work.
            scene.Host.RunFor(HudPart.DialogKeyGuard);
            // The wait above lasts the full guard time on top of the steps already run, so the
            // same key that was ignored before must now restart exactly once.
            Assert.Equal("Bksp", scene.Host.FindControl<Button>("Dialogs/LevelCompleteDialog/Restart")!.currentHint);
            scene.Host.TapKey(HudPart.RestartKey);
            scene.Host.Step(2);
            Assert.Equal(1, restarts);
        }
        finally
        {
            LevelEndHandler.OnRestartPressed -= onRestart;
            LevelEndHandler.OnNextPressed -= onNext;
        }
    }

    [Fact]
    public void The_rate_prompt_comes_on_the_third_completion_only()
    {
        using var scene = HudScene.Open();
        var shown = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            // An outcome sticks to its attempt, so the scene is rebuilt before each completion.
            // The completion counter is in PlayerPrefs and survives the reload.
            scene.Load();
            scene.Start();
            scene.Hud.ShowLevelCompleteDialogue();
            shown.Add(scene.Hud.rateUsDialogue!.activeSelf);
        }

        Assert.Equal([false, false, true, false], shown);
        // From the default of 1, four completions bring the counter to 5.
        Assert.Equal(5, PlayerPrefs.GetInt(GpUiManager.RateItKey, 1));

        // With RateUsKey set to 1, a completion with the counter at 6 must leave the prompt
        // hidden.
        PlayerPrefs.SetInt(GpUiManager.RateUsKey, 1);
        PlayerPrefs.SetInt(GpUiManager.RateItKey, 6);
        scene.Load();
        scene.Hud.ShowLevelCompleteDialogue();
        Assert.False(scene.Hud.rateUsDialogue!.activeSelf);
    }

    [Fact]
    public void Time_out_fails_with_reason_zero_and_stamps_banner_zero()
    {
        using var scene = HudScene.Open();
        // At this rate the full bar, a fill of 1, is empty within the 1.02 seconds run below.
        scene.Hud.timeDecreaseAmount = 1f;
        scene.Start();

        scene.Host.RunFor(1.02f);
        Assert.True(GameConstants.levelFailed);
        Assert.Equal(0, GameConstants.reasonOfFailure);
        Assert.Equal(0f, scene.Hud.timerFiller!.fillAmount);
        Assert.True(scene.Hud.isGamePaused);
        // Failure is staged: the flags and the pause come at once, the dialog about a second
        // later, and the reason banner about a second after that. Each stage is checked before the
        // next is due.
        Assert.False(scene.Shows("Dialogs/LevelFailDialog"));

        scene.Host.RunFor(1.05f);
        Assert.True(scene.Shows("Dialogs/LevelFailDialog"));
        Assert.False(scene.Shows("Dialogs/LevelFailDialog/ReasonTime"));

        scene.Host.RunFor(1.05f);
        Assert.True(scene.Shows("Dialogs/LevelFailDialog/ReasonTime"));
        Assert.False(scene.Shows("Dialogs/LevelFailDialog/ReasonDestroyed"));
        Assert.True(scene.Host.Log.Contains("changeState11"));
    }

    [Fact]
    public void Above_the_regular_levels_the_timer_never_runs()
    {
        using var scene = HudScene.Open(level: 14);
        scene.Hud.timeDecreaseAmount = 1f;
        scene.Start();
        // Three seconds at this rate would empty the bar on a regular level, so a fill still at 1
        // shows that the timer is not running.
        scene.Host.RunFor(3f);

        Assert.Equal(1f, scene.Hud.timerFiller!.fillAmount);
        Assert.False(GameConstants.levelFailed);
    }

    [Theory]
    [InlineData("complete-then-fail", true)]
    [InlineData("fail-then-complete", false)]
    public void The_first_outcome_wins(string order, bool completed)
    {
        using var scene = HudScene.Open(level: 2);
        PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, 2);
        scene.Start();

        if (completed)
        {
            scene.Hud.ShowLevelCompleteDialogue();
            // Empty health and a direct call are two separate ways to fail, and neither may undo a
            // win.
            scene.Hud.UpdateHealthBar(0f);
            scene.Hud.ShowLevelFailDialogue();
        }
        else
        {
            scene.Hud.ShowLevelFailDialogue();
            scene.Hud.ShowLevelCompleteDialogue();
        }

        // The fail dialog appears with a delay, so the run must outlast it. Checking at once would
        // miss a losing outcome that shows up late.
        scene.Host.RunFor(3f);
        Assert.Equal(order == "complete-then-fail", GameConstants.levelComplete);
        Assert.Equal(!completed, GameConstants.levelFailed);
        Assert.Equal(completed, scene.Shows("Dialogs/LevelCompleteDialog"));
        Assert.Equal(!completed, scene.Shows("Dialogs/LevelFailDialog"));
        // A win pays 50 coins and moves the unlock from 2 to 3. If the failure came first, both
        // stay as they were.
        Assert.Equal(completed ? 50 : 0, HudScene.Coins);
        Assert.Equal(completed ? 3 : 2, HudScene.Unlocked);
    }

    /// <summary>Which dialog button, from which level, and the screen the reload opens.</summary>
    [Theory]
    [InlineData("LevelCompleteDialog/Next", 3, false, "selection", 4)]
    [InlineData("LevelCompleteDialog/Next", 11, false, "selection", 11)]
    [InlineData("LevelCompleteDialog/Next", 3, true, "menu", 4)]
    [InlineData("LevelCompleteDialog/Restart", 3, false, "game", 3)]
    [InlineData("LevelCompleteDialog/Home", 3, false, "menu", 3)]
    [InlineData("LevelFailDialog/Restart", 5, false, "game", 5)]
    [InlineData("LevelFailDialog/Home", 5, false, "menu", 5)]
    [InlineData("LevelFailDialog/WatchVideo", 5, false, "selection", 6)]
    [InlineData("PauseDialog/Restart", 5, false, "game", 5)]
    [InlineData("PauseDialog/Home", 5, false, "menu", 5)]
    public void Leaving_the_level_lands_on_the_right_screen(string button, int level, bool watchVideoLevel, string opens, int levelAfter)
    {
        using var scene = HudScene.Open(level: level);
        GameConstants.isWatchVideoLevel = watchVideoLevel;
        scene.Start();
        if (button.StartsWith("LevelComplete", StringComparison.Ordinal))
        {
            scene.Hud.ShowLevelCompleteDialogue();
        }
        else if (button.StartsWith("LevelFail", StringComparison.Ordinal))
        {
            scene.Hud.ShowLevelFailDialogue();
            // The fail dialog needs about a second to appear, and its buttons cannot be clicked
            // before that. The complete dialog is up at once.
            scene.Host.RunFor(1.1f);
        }
        else
        {
            scene.Host.TapKey(KeyCode.Escape);
        }

        scene.Host.Step();
        // Read after the dialog is up, so the 50 coins for a win are already included. Only the
        // video button may add to this figure, and configured mode grants its reward without
        // playing a video.
        int coins = HudScene.Coins;
        scene.Host.ClickControl("Dialogs/" + button);
        scene.Host.Step(3);

        // Looked up after the click because leaving loads the real game scene, whose GameManager
        // holds the screens compared here.
        var flow = scene.Host.FindComponent<GameManager>()!;
        Assert.Equal(opens == "menu", flow.mainMenu!.activeSelf);
        Assert.Equal(opens == "selection", flow.ssDetails[0].activeSelf);
        Assert.Equal(opens == "game", flow.gpUiManager!.activeSelf);
        Assert.Equal(levelAfter, GameConstants.currentLevel);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(button.EndsWith("WatchVideo", StringComparison.Ordinal) ? coins + 50 : coins, HudScene.Coins);
    }
}
