/*
 * Drives the robot selection screen through its controls and reads the outcome from PlayerPrefs,
 * GameConstants, the handler's fields and which objects are active. Preferences are set before the
 * scene is built, because RobotSelectionFirstTime decides whether showing the screen starts the
 * guided unlock. Returning sets that flag together with the coins; the guided unlock test alone
 * leaves it unset. Between them the tests follow buying, browsing, the way from a level briefing
 * to the robots and on into the game, and the coin video, and the last one projects the models to
 * compare them with the UI.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.Progression;
using SkyMech.Game.Progression.Screens;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Progression;

public sealed class RobotSelectionTests
{
    private const string Screen = "Canvas/RobotSelection";
    private const string Buy = Screen + "/StatsPanel/BuyButton";
    private const string Select = Screen + "/StatsPanel/SelectButton";
    /// <summary>
    /// A purchase runs from Buy to Yes in the confirmation and, when it succeeds, to Ok in the
    /// success dialog.
    /// </summary>
    private const string Yes = Screen + "/ConfirmationDialogue/Panel/Yes";
    private const string Ok = Screen + "/PurchaseSuccessfulDialogue/Panel/Ok";
    private const string Right = Screen + "/RightArrow";
    private const string Left = Screen + "/LeftArrow";

    /// <summary>
    /// Indexed by robot number. Entry 0 only keeps the positions aligned: the tests look up robots
    /// 1 and above.
    /// </summary>
    private static readonly string[] RobotKeys = ["", MyPlayerPrefs.robot1, MyPlayerPrefs.robot2, MyPlayerPrefs.robot3];

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, -1)]
    [InlineData(3, 0)]
    [InlineData(3, -1)]
    public void Unlocking_costs_the_price_and_needs_all_of_it(int robot, int offset)
    {
        // Taken from the content the scene uses when none is passed in, so the test follows a
        // change of price.
        int price = ProgressionContent.BuiltIn.Robots[robot].Price;
        // An offset of 0 gives exactly the price and -1 leaves the player one coin short, the two
        // sides of the limit.
        using var scene = ProgressionScene.Open(prefs: () => Returning(coins: price + offset));
        scene.ShowRobots();
        // The screen opens on robot 0, so robot 3 takes three clicks to the right.
        for (int i = 0; i < robot; i++)
        {
            scene.Host.ClickControl(Right);
        }

        scene.Host.ClickControl(Buy);
        scene.Host.ClickControl(Yes);

        bool enough = offset >= 0;
        // The exact price leaves 0 coins; a failed purchase leaves the coins untouched and the
        // robot's key unset.
        Assert.Equal(enough ? 0 : price + offset, ProgressionScene.Coins);
        Assert.Equal(enough ? 1 : 0, PlayerPrefs.GetInt(RobotKeys[robot], 0));
        Assert.Equal(enough, scene.Active(Screen + "/PurchaseSuccessfulDialogue"));
        Assert.Equal(!enough, scene.Active(Screen + "/NotEnoughCoinsDialogue"));
        Assert.Equal(enough, scene.Active(Select));
        Assert.Equal(!enough, scene.Active(Buy));
        // The coin label has to follow the saved total without the screen being reopened.
        Assert.Equal(ProgressionScene.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.Host.ReadLabel(Screen + "/TopBar/Coins/Value"));
        Assert.False(scene.Active(Screen + "/ConfirmationDialogue"));
    }

    [Fact]
    public void The_guided_unlock_runs_once_and_spends_nothing()
    {
        // The first-time flag stays unset, which starts the guided unlock. The 40 coins are there
        // so that any spending would show.
        using var scene = ProgressionScene.Open(prefs: () => PlayerPrefs.SetInt(MyPlayerPrefs.coins, 40));
        scene.ShowRobots();
        var h = scene.Robots;

        Assert.True(h.isShowingTutorial);
        Assert.True(scene.Active(Buy) && !scene.Active(Select));
        Assert.True(Pulse(Buy, scene).isPlaying);
        Assert.True(scene.Active(Screen + "/StatsPanel/TutorialHint"));
        // With these four disabled, the player is led along Buy, Yes and Ok.
        foreach (var go in new[] { h.backButton, h.rightArrow, h.watchVideoButton, h.noButton })
        {
            Assert.False(go!.GetComponent<Button>()!.interactable, go.name);
        }

        scene.Host.TapKey(KeyCode.Escape); // back is off during the guided unlock
        Assert.True(scene.RobotRoot.activeSelf);

        scene.Host.ClickControl(Buy);
        Assert.False(Pulse(Buy, scene).isPlaying);
        // The pulse changes the button's scale, so stopping it must also put the resting scale
        // back, or the button would keep whatever size it had at that moment.
        Assert.Equal(RobotSelectionHandler.RestScale, h.buyButton!.transform.localScale.X);
        Assert.True(Pulse(Yes, scene).isPlaying);

        scene.Host.ClickControl(Yes);
        Assert.True(scene.Active(Screen + "/PurchaseSuccessfulDialogue"));
        Assert.True(Pulse(Ok, scene).isPlaying);

        scene.Host.ClickControl(Ok);
        Assert.False(h.isShowingTutorial);
        Assert.False(Pulse(Ok, scene).isPlaying);
        Assert.False(scene.Active(Screen + "/StatsPanel/TutorialHint"));
        Assert.True(h.backButton!.GetComponent<Button>()!.interactable);
        Assert.True(scene.Active(Select) && !scene.Active(Buy));
        Assert.Equal(40, ProgressionScene.Coins);
        // The guided unlock writes no robot key. Its only saved trace checked here is the
        // first-time flag, which keeps it from running again.
        Assert.All(RobotKeys.Skip(1), k => Assert.Equal(0, PlayerPrefs.GetInt(k, 0)));
        Assert.Equal(1, PlayerPrefs.GetInt(MyPlayerPrefs.RobotSelectionFirstTime, 0));

        // Hiding and showing the screen goes through its opening logic again without rebuilding
        // the scene, so the saved flag must be respected on each showing.
        scene.RobotRoot.SetActive(false);
        scene.ShowRobots();
        Assert.False(h.isShowingTutorial);
        Assert.True(scene.Active(Select) && !scene.Active(Buy));
        Assert.True(h.selectButton!.GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Arrows_walk_the_robots_and_showing_the_screen_starts_at_the_first()
    {
        using var scene = ProgressionScene.Open(prefs: () => Returning(coins: 0));
        scene.ShowRobots();
        var h = scene.Robots;
        AssertShowing(scene, 0);
        // The arrow that would lead past an end is hidden: left on the first robot, right on the
        // last.
        Assert.True(scene.Active(Right) && !scene.Active(Left));

        for (int i = 1; i <= 3; i++)
        {
            scene.Host.ClickControl(Right);
            AssertShowing(scene, i);
        }

        Assert.True(scene.Active(Left) && !scene.Active(Right));
        scene.Host.ClickControl(Left);
        AssertShowing(scene, 2);

        // The screen is closed on robot 2, so finding robot 0 afterwards proves that showing it
        // resets the choice.
        scene.RobotRoot.SetActive(false);
        scene.ShowRobots();
        AssertShowing(scene, 0);
        Assert.True(scene.Active(Right) && !scene.Active(Left));
    }

    [Fact]
    public void A_briefing_opens_the_robots_whose_select_plays_the_level_and_back_returns()
    {
        using var scene = ProgressionScene.Open(ProgressionScene.RewardsOn, () =>
        {
            Returning(coins: 0);
            PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, 5);
        });
        scene.ShowLevels();
        const string Cards = "Canvas/LevelSelection/SimpleLevels/Cards";
        const string Robot = "Canvas/LevelSelection/Jiaocheng/Panel/Robot";

        // A locked level cannot be played through the robot selection either.
        scene.Levels.LevelCardClicked(8);
        // Level 8 lies beyond the 5 unlocked, so the button must leave the level selection open.
        scene.Host.ClickControl(Robot);
        Assert.True(scene.LevelRoot.activeSelf);
        Assert.False(scene.RobotRoot.activeSelf);
        // Closes the briefing that the refused press left open, before the next card is clicked.
        scene.Host.TapKey(KeyCode.Escape);

        scene.Host.ClickControl(Cards + "/Card2");
        scene.Host.ClickControl(Robot);
        Assert.False(scene.LevelRoot.activeSelf);
        Assert.True(scene.RobotRoot.activeSelf);
        Assert.Equal(2, GameConstants.currentLevel);

        // Set by hand so that the check below proves going back clears it, rather than finding it
        // never set.
        GameConstants.isWatchVideoLevel = true;
        scene.Host.TapKey(KeyCode.Escape);
        Assert.True(scene.LevelRoot.activeSelf);
        Assert.False(scene.RobotRoot.activeSelf);
        Assert.False(GameConstants.isWatchVideoLevel || GameConstants.PlayLevel);

        // Picks another level than before, so currentLevel must end as 4 and not keep the 2 from
        // the abandoned visit.
        scene.Host.ClickControl(Cards + "/Card4");
        scene.Host.ClickControl(Robot);
        // The music is started first, otherwise finding it silent after Select would prove
        // nothing.
        scene.Context.Sound!.SetSelectionScreenMusic(true);
        // Select leaves this small test scene for the real game scene; the extra step gives the
        // started level a frame to run.
        scene.Host.ClickControl(Select);
        scene.Host.Step();

        Assert.False(scene.Music.isPlaying);
        Assert.True(scene.Host.Log.Contains("game set"), "the reloaded game scene started the level");
        Assert.Equal(4, GameConstants.currentLevel);
        Assert.Equal(SceneNames.GamePlay, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_coin_video_pays_100_and_hides_the_offer_for_30_seconds()
    {
        using var scene = ProgressionScene.Open(ProgressionScene.RewardsOn, () => Returning(coins: 10));
        scene.ShowRobots();
        const string Offer = Screen + "/FreeReward";

        scene.Host.ClickControl(Offer + "/WatchVideo");

        Assert.Equal(110, ProgressionScene.Coins);
        Assert.Equal("110", scene.Host.ReadLabel(Screen + "/TopBar/Coins/Value"));
        Assert.True(scene.Host.Log.Contains("Adding Coins"));
        Assert.False(scene.Active(Offer));
        // The offer is still hidden after about 29.5 s and back by about 30.1 s, which brackets
        // the 30-second wait.
        scene.Host.RunFor(29.5f);
        Assert.False(scene.Active(Offer));
        scene.Host.RunFor(0.6f);
        Assert.True(scene.Active(Offer));
    }

    /// <summary>Every robot, at every turn of the turntable, lands in the part of the screen the UI leaves free.</summary>
    [Fact]
    public void The_robots_are_framed_between_the_arrows_and_clear_of_the_panels()
    {
        using var scene = ProgressionScene.Open(prefs: () => Returning(coins: 0));
        scene.ShowRobots();
        var camera = scene.RobotRoot.GetComponentInChildren<Camera>()!;
        Assert.Same(camera, Camera.main);
        // The projected points are compared with the UI's screen rectangles, so both must be in
        // the same 1280 by 720 pixels.
        var view = camera.GetView(1280, 720);

        Rect Of(string path) => scene.Host.Runtime.FindByPath(Screen + "/" + path)!.GetComponent<RectTransform>()!.GetScreenRect();
        var clear = new[] { "TopBar", "StatsPanel", "FreeReward", "RobotName", "LeftArrow", "RightArrow" };

        // The robots sit two levels below the showroom, while the pedestal and its rim are its
        // direct children and are checked along with them.
        var showroom = scene.Robots.robotSprites[0].transform.parent!.parent!;
        var pieces = scene.Robots.robotSprites.Concat(new[] { showroom.Find("Pedestal")!.gameObject, showroom.Find("Rim")!.gameObject });
        foreach (var robot in pieces)
        {
            var mesh = robot.GetComponent<MeshRenderer>()!.mesh!;
            // The farthest the mesh bounds reach from the turning axis along X or Z. With X from
            // -0.5 to 0.8 and Z from -0.6 to 0.4 the radius is 0.8.
            float radius = MathF.Max(
                MathF.Max(MathF.Abs(mesh.BoundsMin.X), MathF.Abs(mesh.BoundsMax.X)),
                MathF.Max(MathF.Abs(mesh.BoundsMin.Z), MathF.Abs(mesh.BoundsMax.Z)));
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            // Walks a full circle in 16 steps of 22.5 degrees, at the lowest and highest point of
            // the mesh, so 32 points span each model's screen rectangle.
            for (int a = 0; a < 16; a++)
            {
                float angle = a * MathF.PI / 8f;
                foreach (float y in new[] { mesh.BoundsMin.Y, mesh.BoundsMax.Y })
                {
                    var world = robot.transform.position + new Vector3(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));
                    var p = view.WorldToScreenPoint(world);
                    // A point behind the camera has no meaningful screen position and would spoil
                    // the rectangle.
                    Assert.True(p.Z > 0f);
                    (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
                    (minY, maxY) = (MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
                }
            }

            var model = new Rect(minX, minY, maxX - minX, maxY - minY);
            foreach (var name in clear)
            {
                var r = Of(name);
                // The comparison is strict, so edges that only touch pass: a model ending at x 400
                // does not overlap an arrow starting there.
                bool overlaps = model.x < r.xMax && r.x < model.xMax && model.y < r.yMax && r.y < model.yMax;
                Assert.False(overlaps, $"{robot.name} at x {minX:0}..{maxX:0}, y {minY:0}..{maxY:0} runs into {name}");
            }

        }

        foreach (var robot in scene.Robots.robotSprites)
        {
            var b = robot.GetComponent<MeshRenderer>()!.mesh!;
            float top = view.WorldToScreenPoint(robot.transform.position + new Vector3(0f, b.BoundsMax.Y, 0f)).Y;
            float feet = view.WorldToScreenPoint(robot.transform.position + new Vector3(0f, b.BoundsMin.Y, 0f)).Y;
            // Screen Y grows downwards, so the feet have the larger value: top 150 and feet 500
            // make 350 px. This lower limit keeps the overlap check from being met by shrinking
            // the robots.
            Assert.True(feet - top > 320f, $"{robot.name} is only {feet - top:0} px tall");
        }
    }

    /// <summary>
    /// Saves the state of a player who is past the guided unlock. It has to run as the prefs action
    /// of Open, before the scene is built.
    /// </summary>
    private static void Returning(int coins)
    {
        PlayerPrefs.SetInt(MyPlayerPrefs.RobotSelectionFirstTime, 1);
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, coins);
    }

    private static AttentionPulse Pulse(string path, ProgressionScene scene) =>
        scene.Host.Runtime.FindByPath(path)!.GetComponent<AttentionPulse>()!;

    private static void AssertShowing(ProgressionScene scene, int robot)
    {
        var h = scene.Robots;
        var info = ProgressionContent.BuiltIn.Robots[robot];
        Assert.Equal(robot, h.currentRobot);
        // Comparing the whole list of active models proves that the expected robot is visible and
        // the other three are hidden.
        Assert.Equal(new[] { robot }, Enumerable.Range(0, 4).Where(i => h.robotSprites[i].activeSelf));
        Assert.Equal(new[] { info.Stamina, info.Health, info.Energy, info.Power }, new[] { h.stamina!.fillAmount, h.health!.fillAmount, h.energy!.fillAmount, h.power!.fillAmount });
        Assert.Equal(info.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), h.cost!.text);
        // Compares the localization key instead of the shown text, so the language in use does not
        // matter.
        Assert.Equal(info.NameKey, h.robotName!.key);
    }
}
