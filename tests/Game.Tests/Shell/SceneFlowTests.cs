/*
 * Checks how GameManager chooses the opening screen from the static hand-over flags, applies and
 * toggles the saved language, and copes with unassigned references; a last test times the opening
 * controls of real levels. Most tests set flags or preferences first and then create a Fixture,
 * which wires a GameManager to empty groups. Its work happens as the Fixture's deferred activation
 * ends, so results can be read at once without stepping a frame.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

public sealed class SceneFlowTests
{
    /// <summary>Hand-over flags before a load, the screen that opens, and the flags it leaves.</summary>
    [Theory]
    [InlineData(false, false, false, "menu", false, false, false)]
    [InlineData(false, true, false, "game", false, false, false)]
    [InlineData(false, true, true, "menu", false, true, false)]
    [InlineData(false, false, true, "menu", false, false, false)]
    [InlineData(true, false, false, "selection", false, false, false)]
    [InlineData(true, true, false, "selection", false, false, false)]
    [InlineData(true, true, true, "selection", false, false, false)]
    public void The_flags_pick_exactly_one_screen_and_are_consumed(bool takeToSs, bool playLevel, bool takeToMm, string opens, bool ssAfter, bool playAfter, bool mmAfter)
    {
        // TakeToSs wins over both other flags. Without it, PlayLevel opens the game unless
        // takeToMm is set too, and then the menu opens. In that case PlayLevel stays true for the
        // next load, while the flags are otherwise cleared.
        using var host = new GameHost();
        GameConstants.TakeToSs = takeToSs;
        GameConstants.PlayLevel = playLevel;
        GameConstants.takeToMm = takeToMm;

        var f = new Fixture();

        Assert.Equal(opens == "menu", f.Menu.activeSelf);
        Assert.All(f.Selection, s => Assert.Equal(opens == "selection", s.activeSelf));
        Assert.All(f.Level, o => Assert.Equal(opens == "game", o.activeSelf));
        // Child 1 is the robot and child 0 the jet, so a level begins in robot form.
        Assert.Equal(opens == "game", f.Character.transform.GetChild(1).gameObject.activeSelf);
        Assert.False(f.Character.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(opens == "game", host.Log.Contains("game set"));
        Assert.Equal((ssAfter, playAfter, mmAfter), (GameConstants.TakeToSs, GameConstants.PlayLevel, GameConstants.takeToMm));
    }

    [Theory]
    [InlineData(null, "zh")]
    [InlineData("", "zh")]
    [InlineData("en", "en")]
    [InlineData("zh", "zh")]
    public void The_saved_language_is_applied_on_every_load(string? saved, string expected)
    {
        using var host = new GameHost();
        // A language that no row expects is set first, so a correct result cannot be left over
        // from before the load. The saved key is then rewritten, and a missing or empty one must
        // give "zh".
        LocalizationManagers.GetInstance.setLang("other");
        PlayerPrefs.DeleteKey("lang");
        if (saved is not null)
        {
            PlayerPrefs.SetString("lang", saved);
        }

        _ = new Fixture();

        Assert.Equal(expected, LocalizationManagers.GetInstance.language);
    }

    [Theory]
    [InlineData(null, "en")]
    [InlineData("zh", "en")]
    [InlineData("en", "zh")]
    [InlineData("fr", "en")]
    public void Language_button_toggles(string? saved, string expected)
    {
        using var host = new GameHost();
        var f = new Fixture();
        // The preference changes after the Fixture has loaded, so the button must go by the saved
        // value at the moment of the click. Just "en" leads to "zh"; no value, or an unknown one
        // such as "fr", leads to "en".
        PlayerPrefs.DeleteKey("lang");
        if (saved is not null)
        {
            PlayerPrefs.SetString("lang", saved);
        }

        f.Manager.onChangeLangClick();

        Assert.Equal(expected, PlayerPrefs.GetString("lang"));
        Assert.Equal(expected, LocalizationManagers.GetInstance.language);
    }

    [Fact]
    public void Missing_scene_references_do_not_stop_the_flow()
    {
        using var host = new GameHost();
        // Picks the game branch, where the manager would switch on the level groups, none of which
        // is assigned here.
        GameConstants.PlayLevel = true;
        using (host.Runtime.DeferActivation())
        {
            new GameObject("GameManager").AddComponent<GameManager>();
        }

        host.RunFor(11f);

        Assert.True(host.Log.Contains("game set"));
        Assert.False(GameConstants.PlayLevel);
    }

    [Theory]
    [InlineData(0, 16f)]
    [InlineData(6, 2f)]
    [InlineData(7, 2f)]
    [InlineData(9, 2f)]
    [InlineData(1, 10f)]
    [InlineData(5, 10f)]
    [InlineData(11, 10f)]
    [InlineData(12, 10f)]
    public void Opening_controls_wait_for_the_levels_cutscene(int level, float wait)
    {
        using var host = new GameHost();
        GameBoot.StartLevel(level, atOnce: true);
        string[] opened = ["Canvas/GamePlayUI/RobotControls", "Canvas/GamePlayUI/JetMap", "Canvas/GamePlayUI/ConvertToJet"];
        const string jet = "Canvas/GamePlayUI/JetControls";

        // Only the active body's controls ever show: the jet's set stays off through the opening too.
        host.RunFor(wait - 0.05f);
        Assert.All(opened, p => Assert.False(host.IsActive(p), p));
        Assert.False(host.IsActive(jet));

        host.RunFor(0.1f);
        Assert.All(opened, p => Assert.True(host.IsActive(p), p));
        Assert.False(host.IsActive(jet));
    }

    /// <summary>A scene-flow component wired to stand-in groups, created the way a scene builds it.</summary>
    private sealed class Fixture
    {
        public Fixture()
        {
            // Activation waits until this block ends, so the manager does not start before its
            // references are assigned.
            using (Runtime.Current.DeferActivation())
            {
                Menu = Group("Menu");
                Selection = [Group("LevelSelection"), Group("RobotSelection"), Group("DailyAward")];
                // The positions must match the indexes used for the assignments below.
                Level = [Group("Environment"), Group("LevelHandler"), Group("Manager"), Group("Hud"), Group("Npcs"), Group("Camera")];
                Character = new GameObject("Character");
                // The order of these two calls fixes the child indexes: jet 0, robot 1.
                Group("Jet").transform.SetParent(Character.transform);
                Group("Robot").transform.SetParent(Character.transform);
                Manager = new GameObject("GameManager").AddComponent<GameManager>();
                Manager.mainMenu = Menu;
                Manager.ssDetails = Selection;
                Manager.Environment = Level[0];
                Manager.levelHandler = Level[1];
                Manager.gpManager = Level[2];
                Manager.gpUiManager = Level[3];
                Manager.npcManager = Level[4];
                Manager.mainCam = Level[5];
                Manager.character = Character;
            }
        }

        public GameObject Menu { get; }

        public GameObject[] Selection { get; }

        public GameObject[] Level { get; }

        public GameObject Character { get; }

        public GameManager Manager { get; }

        /// <summary>
        /// Groups start switched off, so one found active must have been switched on by the
        /// manager.
        /// </summary>
        private static GameObject Group(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            return go;
        }
    }
}
