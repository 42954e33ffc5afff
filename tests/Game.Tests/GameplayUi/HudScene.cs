using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Scenes;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.GameplayUi;

/// <summary>
/// A scene with the bridge, the sound manager and the HUD part, its root switched on as the scene flow
/// does when a level starts. The hub reloads the real game scene, so leaving lands on a screen.
/// </summary>
internal sealed class HudScene : IDisposable
{
    public const string Name = "hud-test";

    public static readonly HostOptions RewardsOn = new() { Mode = HostMode.Configured, Reward = true };
    public static readonly HostOptions RewardsOff = new() { Mode = HostMode.Configured, Reward = false };

    private HudScene(HostOptions? options, bool withHub)
    {
        var hostOptions = options ?? RewardsOn;
        Host = new GameHost(hostOptions);
        SceneManager.Register(new SceneDefinition(Name, () =>
        {
            var ctx = new GamePlayContext(Ui.Canvas("Canvas", CanvasOrders.Screen), Ui.Canvas("Dialogs", CanvasOrders.Dialog));
            ctx.Bridge = HostPart.Build(hostOptions);
            ctx.Sound = SoundPart.Build();
            ctx.RateUsDialog = new GameObject("RateUs");
            ctx.RateUsDialog.SetActive(false);
            Part = HudPart.Build(ctx);
            var robot = new GameObject("Robot");
            Robot = robot.AddComponent<FakeHealth>();
            Part.gpUiManager.myPlayer = robot;
            if (withHub)
            {
                new GameObject("GamePlayManager").AddComponent<GamePlayManager>().gpUiManager = Part.gpUiManager;
            }
            Part.Root.SetActive(true);
            new GameObject("BackRouter").AddComponent<BackRouter>();
        }));
    }

    public GameHost Host { get; }

    public HudPart.Result Part { get; private set; } = null!;

    public GpUiManager Hud => Part.gpUiManager;

    public FakeHealth Robot { get; private set; } = null!;

    public static int Coins => PlayerPrefs.GetInt(MyPlayerPrefs.coins, 0);

    public static int Unlocked => PlayerPrefs.GetInt(MyPlayerPrefs.LevelsUnlocked, 0);

    public static HudScene Open(HostOptions? options = null, int level = 0, bool withHub = true)
    {
        var scene = new HudScene(options, withHub);
        GameConstants.currentLevel = level;
        scene.Load();
        return scene;
    }

    /// <summary>A fresh attempt: the scene built again, as a restart reloads it.</summary>
    public void Load()
    {
        Host.LoadScene(Name);
        Host.Step();
    }

    /// <summary>The objective shown and dismissed the way the player does it; the meters then run.</summary>
    public void Start()
    {
        Hud.ShowObjectiveDialogue("Destroy 10 enemies");
        Host.Step();
        Host.ClickControl("Dialogs/ObjectiveDialog/Ok");
        Host.Step();
    }

    /// <summary>The robot's controls up and the jet's down, as at the end of the level's opening.</summary>
    public void RobotForm()
    {
        Hud.JetControlsHide();
        Hud.RobotControlsActive();
    }

    public bool Shows(string path) => Host.IsActive(path);

    public void Dispose()
    {
        Time.timeScale = 1f;
        Host.Dispose();
    }

    internal sealed class FakeHealth : Behaviour, IHeroHealth
    {
        public float total = 1000f;

        public float healthLeft { get; set; } = 1000f;

        public void AddHealth(float amount) => healthLeft = MathF.Min(total, healthLeft + amount);

        public void doubleHealth()
        {
            total *= 2f;
            healthLeft *= 2f;
        }
    }
}
