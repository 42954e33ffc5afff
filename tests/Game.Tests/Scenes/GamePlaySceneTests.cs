/*
 * Checks the game scene from outside by running a GameHost through simulated time and reading
 * which objects, cameras and labels are live. The tests cover the menu's timed background, a
 * started level and both ways out of it, repeated loads, and the overlay that covers a load. Each
 * test builds its own host in a using declaration and moves it on with calls such as RunFor and
 * Step. What an assert sees therefore depends on how much time was run before it, so steps and
 * asserts cannot be reordered freely.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Scenes;

public sealed class GamePlaySceneTests
{
    /// <summary>
    /// Ends in a slash because the tests append a bare child name, such as jetcam, to it.
    /// </summary>
    private const string Live = "Canvas/MainMenu/Live/";

    [Fact]
    public void Menu_background_plays_its_steps_on_time()
    {
        using var host = new GameHost();
        host.OpenMenu();
        // Times count from the opened menu and must not decrease, because the loop runs only the
        // difference between entries. Each switch is bracketed: 15.9 and 16.1 pin the change from
        // robot to converter to within 0.1 s of 16 s.
        var checkpoints = new (float at, string path, bool active)[]
        {
            (3.9f, "destryjets", false), (4.1f, "destryjets", true),
            (15.9f, "robot", true), (15.9f, "converter", false),
            (16.1f, "robot", false), (16.1f, "converter", true),
            (17.4f, "converter", true), (17.4f, "flyingRobot", false), (17.4f, "jetcam", false),
            (17.6f, "converter", false), (17.6f, "flyingRobot", true), (17.6f, "jetcam", true),
            (30.4f, "enemyspawner", true), (30.6f, "enemyspawner", false),
        };
        float now = 0f;

        foreach (var (at, path, active) in checkpoints)
        {
            host.RunFor(at - now);
            now = at;
            Assert.True(host.IsActive(Live + path) == active, $"{path} at {at} s should be {(active ? "on" : "off")}");
        }

        // The jet is on its way and the chase camera has taken over the view.
        Assert.Same(host.Find(Live + "jetcam")!.GetComponent<Camera>(), Camera.main);
        var jet = host.Find(Live + "flyingRobot")!.transform.position;
        Assert.True(jet.Y > 10f, $"jet climbed to {jet.Y}");
        Assert.True(host.FindComponent<MenuEnemySpawner>()!.spawned >= 10);
    }

    /// <summary>
    /// Both ways have to end in the pause dialog, since the Home click after the branch is shared.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("escape")]
    public void Stand_in_level_shows_the_level_and_goes_back_to_the_menu(string leave)
    {
        using var host = new GameHost();
        GameBoot.StartLevel(4, atOnce: true);
        host.Step(2);

        Assert.False(host.IsActive("Canvas/MainMenu"));
        Assert.All(["Environment", "Character/Robot", "MainCamera", "NpcManager", "Canvas/GamePlayUI"], p => Assert.True(host.IsActive(p), p));
        Assert.False(host.IsActive("Character/Jet"));
        // Levels count from zero in StartLevel, so 4 gives the label of level 5.
        Assert.Equal("第5关", host.ReadLabel("Canvas/GamePlayUI/Level"));
        Assert.Same(host.Find("MainCamera")!.GetComponent<Camera>(), Camera.main);

        if (leave == "click")
        {
            host.ClickControl("Canvas/GamePlayUI/Pause");
        }
        else
        {
            host.TapKey(KeyCode.Escape);
        }

        host.ClickControl("Dialogs/PauseDialog/Home");
        host.Step(2);

        Assert.True(host.IsActive("Canvas/MainMenu"));
        Assert.False(host.IsActive("Canvas/GamePlayUI"));
    }

    [Fact]
    public void Reloads_keep_one_callback_receiver_and_one_ad_facade_and_rewire_the_flow()
    {
        using var host = new GameHost();
        for (int i = 0; i < 3; i++)
        {
            host.OpenMenu();
        }

        Assert.Single(host.Runtime.Objects, o => o.name == RewardNode.ObjectName);
        // The facade's singleton outlives a test's runtime, so a later test's one may step aside for it.
        Assert.InRange(host.Runtime.Objects.Count(o => o.name == Ads.VarnelAds.gameObjectName), 0, 1);
        Assert.NotNull(Ads.VarnelAds.Instance);

        var gm = host.FindComponent<GameManager>()!;
        var references = new[] { gm.mainMenu, gm.levelHandler, gm.gpManager, gm.gpUiManager, gm.Environment, gm.character, gm.npcManager, gm.mainCam, gm.robotControls, gm.jetControls, gm.jetMap, gm.convertToJetButton };
        // IsAlive is asked because a reference to an object destroyed with an earlier scene is
        // still a non-null C# reference.
        Assert.All(references, r => Assert.True(r.IsAlive()));
        Assert.True(gm.character!.transform.childCount > 1);
        Assert.All(gm.ssDetails, s => Assert.True(s.IsAlive()));
    }

    [Fact]
    public void Overlay_can_cover_a_load_and_show_its_progress()
    {
        using var host = new GameHost();
        host.OpenMenu();
        // Lets the overlay of the menu's own load fade out, or the next assert would still find it
        // up.
        host.RunFor(2f);
        var layer = host.Find("Loading/Layer")!;
        Assert.False(layer.activeSelf);
        // Kept to show at the end that the scene was really replaced and not just left standing.
        var oldMenu = host.FindComponent<MainMenuHandler>();

        var op = LoadingHandler.Instance!.LoadSceneWithProgress("GamePlay");

        Assert.True(layer.activeSelf);
        Assert.Equal(1f, layer.GetComponent<Engine.UI.Image>()!.color.a);
        var bar = layer.GetComponent<LoadingBar>()!;
        host.Step(3);
        // The load steps at the end of a frame, so the bar shows the share of the frame before.
        Assert.InRange(bar.value, 0.01f, op.progress);
        // Shows that the load is still under way, so the bar was compared with a partial value.
        Assert.True(op.progress < 0.9f);
        Assert.True(host.RunUntil(() => op.isDone, 100));
        host.Step();
        Assert.NotSame(oldMenu, host.FindComponent<MainMenuHandler>());
        Assert.True(host.IsActive("Canvas/MainMenu"));
    }
}
