/*
 * Drives the level selection screen as a player would, by clicking controls found by their paths,
 * and checks which cards are open and which level starts. ProgressionScene.Open takes the host
 * options, a callback that saves the starting values and, where needed, other content; ShowLevels
 * then brings up the screen. Whether the host offers rewarded videos changes the rules: without
 * them all the regular cards open. Starting a level loads the GamePlay scene, so those tests step
 * the host before they look at the scene and the log.
 */
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Progression;

public sealed class LevelSelectionTests
{
    private const string Screen = "Canvas/LevelSelection";
    private const string Cards = Screen + "/SimpleLevels/Cards";
    private const string Gift = Screen + "/SimpleLevels/Libao";
    private const string GiftPanel = Screen + "/Libao2";
    private const string Briefing = Screen + "/Jiaocheng";

    [Fact]
    public void Without_rewarded_videos_every_card_opens_at_each_creation()
    {
        // Test mode: the bridge answers getReward false.
        using var scene = ProgressionScene.Open(prefs: () => PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, 2));
        // The second round starts from a counter lowered to 3 and a reloaded scene, so reaching 11
        // again shows that the cards are opened at each creation and not just once.
        for (int creation = 0; creation < 2; creation++)
        {
            scene.ShowLevels();

            // The counter holds the index of the last open card, not a number of cards: 11 opens
            // all of the 12.
            Assert.Equal(11, ProgressionScene.Unlocked);
            AssertCards(scene, 12, unlocked: 11, markers: false);
            Assert.False(scene.Active(Gift));
            Assert.True(scene.Host.Log.Contains("changeState4"));

            PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, 3);
            scene.Load();
        }
    }

    [Fact]
    public void Fresh_install_with_videos_opens_only_the_first_card()
    {
        using var scene = ProgressionScene.Open(ProgressionScene.RewardsOn);
        scene.ShowLevels();

        // Even at 0 the first card is open, because a card is locked only when its index is above
        // the counter.
        Assert.Equal(0, ProgressionScene.Unlocked);
        AssertCards(scene, 12, unlocked: 0, markers: false);
        Assert.True(scene.Active(Gift));
    }

    /// <summary>
    /// The gift's rule: +5 per video, and when the counter lands exactly on the last card it is kept there and
    /// the gift goes away; any other value, even past the last card, keeps the gift. With the game's 12 cards
    /// 0 gives 5, 10, 15 and 1 gives 6, 11 (gift gone); with 11 cards it is the other way round.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 2, 10, true)]
    [InlineData(12, 0, 3, 15, true)]
    [InlineData(12, 1, 2, 11, false)]
    [InlineData(11, 0, 2, 10, false)]
    [InlineData(11, 1, 2, 11, true)]
    public void Gift_videos_unlock_five_at_a_time(int cards, int start, int videos, int expected, bool giftStays)
    {
        // Shortens only the list of levels, which moves the last card from index 11 to 10 in the
        // rows with 11 cards; contracts and robots stay as they are.
        var content = new ProgressionContent(ProgressionContent.BuiltIn.Levels.Take(cards).ToList(), ProgressionContent.BuiltIn.Contracts, ProgressionContent.BuiltIn.Robots);
        using var scene = ProgressionScene.Open(ProgressionScene.RewardsOn, () => PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, start), content);
        scene.ShowLevels();

        for (int v = 0; v < videos; v++)
        {
            scene.Host.ClickControl(Gift);
            Assert.True(scene.Active(GiftPanel));
            scene.Host.ClickControl(GiftPanel + "/Panel/Watch");
            Assert.False(scene.Active(GiftPanel));
        }

        Assert.Equal(expected, ProgressionScene.Unlocked);
        Assert.Equal(giftStays, scene.Active(Gift));
        // After a video the locked cards also show their marker, which stays hidden on a fresh
        // install. With 12 cards and a counter of 10, only card 11 has both lock and marker; at 15
        // no card has either.
        AssertCards(scene, cards, unlocked: expected, markers: true);
    }

    [Fact]
    public void A_locked_card_only_clicks_and_its_start_does_not_play()
    {
        // A counter of 2 leaves cards 0 to 2 open, so card 3 is the first locked one.
        using var scene = ProgressionScene.Open(ProgressionScene.RewardsOn, () => PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, 2));
        scene.ShowLevels();

        scene.Host.ClickControl(Cards + "/Card3/Lock");
        Assert.True(scene.Click.isPlaying);
        Assert.False(scene.Active(Briefing));

        // Reached without the card (the briefing stays open while the counter is lowered elsewhere, say).
        scene.Levels.LevelCardClicked(3);
        scene.Host.Step();
        scene.Context.Sound!.SetSelectionScreenMusic(true);
        // The click sound is stopped and the music started beforehand, so that what is checked
        // below comes from pressing Start and not from the earlier click.
        scene.Click.Stop();
        scene.Host.ClickControl(Briefing + "/Panel/Start");
        scene.Host.Step(2);

        Assert.True(scene.Click.isPlaying);
        // Start silences the selection music even though the locked level is refused and the scene
        // stays.
        Assert.False(scene.Music.isPlaying);
        Assert.False(GameConstants.PlayLevel);
        Assert.Equal(ProgressionScene.Name, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_open_card_briefs_its_level_and_starts_it()
    {
        using var scene = ProgressionScene.Open(ProgressionScene.RewardsOn, () => PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, 5));
        scene.ShowLevels();

        scene.Host.ClickControl(Cards + "/Card3");
        scene.Host.Step();

        Assert.True(scene.Active(Briefing));
        // Cards and currentLevel count from 0 and the label from 1, so card 3 reads as level 4
        // while currentLevel below is 3.
        Assert.Equal("第4关", scene.Host.ReadLabel(Briefing + "/Panel/LevelTag"));
        Assert.Equal("警察局", scene.Host.ReadLabel(Briefing + "/Panel/Name"));
        Assert.Equal("射击", scene.Host.ReadLabel(Briefing + "/Panel/Kind"));
        Assert.True(scene.Host.Log.Contains("changeState12"));

        scene.Host.ClickControl(Briefing + "/Panel/Start");
        scene.Host.Step();

        // The log is what shows that the level really began, since the name of the loaded scene is
        // the same when the player just goes back to the menu.
        Assert.True(scene.Host.Log.Contains("game set"), "the reloaded game scene started the level");
        Assert.Equal(3, GameConstants.currentLevel);
        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Contracts_replace_the_regular_cards_and_are_never_locked()
    {
        // No progress is saved, so the counter is 0, and a contract that starts all the same shows
        // that it ignores the counter.
        using var scene = ProgressionScene.Open(ProgressionScene.RewardsOn);
        scene.ShowLevels();

        scene.Host.ClickControl(Screen + "/SimpleLevels/Contracts");
        Assert.False(scene.Active(Screen + "/SimpleLevels"));
        Assert.True(scene.Active(Screen + "/ContractsPanel"));
        Assert.True(scene.Logged("SkyMech => Contracts button pressed."));

        // Escape on the contracts panel goes back one step to the regular cards and does not leave
        // the screen.
        scene.Host.TapKey(KeyCode.Escape);
        Assert.True(scene.Active(Screen + "/SimpleLevels"));
        Assert.False(scene.Active(Screen + "/ContractsPanel"));

        scene.Host.ClickControl(Screen + "/SimpleLevels/Contracts");
        scene.Host.ClickControl(Screen + "/ContractsPanel/Cards/Contract14");
        scene.Host.Step();
        // Contract numbers carry on after the 12 regular levels, 0 to 11, so level 14 is the third
        // contract: 14 - 12 + 1 = 3.
        Assert.Equal("任务3", scene.Host.ReadLabel(Briefing + "/Panel/LevelTag"));
        scene.Host.ClickControl(Briefing + "/Panel/Start");
        scene.Host.Step();

        Assert.Equal(14, GameConstants.currentLevel);
        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_ad_video_plays_the_chosen_level_only_while_the_screen_is_up()
    {
        using var scene = ProgressionScene.Open(ProgressionScene.RewardsOn, () => PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, 5));
        scene.ShowLevels();
        // Opening the card is enough to choose level 2; Start is not pressed, so only the video
        // event can begin it.
        scene.Host.ClickControl(Cards + "/Card2");

        // With the screen hidden the same event must do nothing, although a level has been chosen.
        scene.LevelRoot.SetActive(false);
        VarnelAds.RaiseRewardedVideoCompleted();
        scene.Host.Step();
        Assert.False(GameConstants.PlayLevel);

        scene.LevelRoot.SetActive(true);
        VarnelAds.RaiseRewardedVideoCompleted();
        scene.Host.Step();

        Assert.True(GameConstants.isWatchVideoLevel);
        Assert.True(scene.Host.Log.Contains("game set"), "the reloaded game scene started the level");
        Assert.Equal(2, GameConstants.currentLevel);
        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Escape_closes_the_briefing_then_leaves_for_the_menu()
    {
        using var scene = ProgressionScene.Open(ProgressionScene.RewardsOn);
        scene.ShowLevels();
        scene.Host.ClickControl(Cards + "/Card0");

        scene.Host.TapKey(KeyCode.Escape);
        Assert.False(scene.Active(Briefing));
        Assert.Equal(ProgressionScene.Name, SceneManager.GetActiveScene().name);

        scene.Host.TapKey(KeyCode.Escape);
        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
        // With neither flag set, the loaded game scene is asked neither to play a level nor to
        // return to the selection screens.
        Assert.False(GameConstants.PlayLevel || GameConstants.TakeToSs);
    }

    /// <summary>
    /// With rewards the counter goes from 0 to 5, so level 7 itself is still locked after one
    /// video. Without them the 11 comes from opening the screen, and the request only shows the
    /// tip.
    /// </summary>
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 11)]
    public void A_video_for_a_level_unlocks_five_or_shows_the_tip(bool rewards, int expected)
    {
        var options = new HostOptions { Mode = HostMode.Configured, Reward = rewards };
        using var scene = ProgressionScene.Open(options);
        scene.ShowLevels();

        scene.Levels.watchVideoToPlay(7);

        Assert.Equal(7, scene.Levels.levelNo);
        Assert.Equal(expected, ProgressionScene.Unlocked);
        Assert.Equal(!rewards, scene.Host.Log.Contains("showTip：该关卡未解锁"));
    }

    /// <summary>
    /// Compares each card with the counter. Child 0 of a card is its lock and child 1 its marker,
    /// so their order in the card matters. With unlocked at 0 and 12 cards, cards 1 to 11 must be
    /// locked.
    /// </summary>
    private static void AssertCards(ProgressionScene scene, int count, int unlocked, bool markers)
    {
        var cards = scene.Levels.levelCards!;
        // Checked first, so that leftover or missing cards are reported before the loop reads them
        // by index.
        Assert.Equal(count, cards.childCount);
        for (int i = 0; i < count; i++)
        {
            var card = cards.GetChild(i);
            bool locked = i > unlocked;
            Assert.True(locked == card.GetChild(0).gameObject.activeSelf, $"card {i} lock");
            Assert.True((markers && locked) == card.GetChild(1).gameObject.activeSelf, $"card {i} marker");
        }
    }
}
