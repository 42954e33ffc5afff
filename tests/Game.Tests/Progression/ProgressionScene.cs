using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Progression;
using SkyMech.Game.Scenes;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Progression;

/// <summary>
/// A small scene holding only what the progression screens need (bridge, sound, the progression part and
/// the Escape router), built through the real scene load. The sounds the tests listen to get long silent
/// clips of their own, so "was it started" still reads true a few frames later.
/// </summary>
internal sealed class ProgressionScene : IDisposable
{
    public const string Name = "progression-test";
    private const string Empty = "progression-test-empty";

    public static readonly HostOptions RewardsOn = new() { Mode = HostMode.Configured, Reward = true };

    private ProgressionScene(HostOptions? options, ProgressionContent? content, DateTime? start)
    {
        var hostOptions = options ?? new HostOptions();
        Host = new GameHost(hostOptions, start);
        Analytics.AddSink(Events);
        SceneManager.Register(new SceneDefinition(Empty, () => { }));
        SceneManager.Register(new SceneDefinition(Name, () =>
        {
            var ctx = new GamePlayContext(Ui.Canvas("Canvas", CanvasOrders.Screen), Ui.Canvas("Dialogs", CanvasOrders.Dialog));
            ctx.Bridge = HostPart.Build(hostOptions);
            ctx.Sound = SoundPart.Build();
            ctx.Sound.buttonClickSound = Source(ctx.Sound, "click");
            ctx.Sound.ss = Source(ctx.Sound, "ss");
            ctx.Sound.claimReward = Source(ctx.Sound, "claim");
            ctx.Sound.scrollSound = Source(ctx.Sound, "scroll");
            ctx.Sound.stampSound = Source(ctx.Sound, "stamp");
            ProgressionPart.Build(ctx, content ?? ProgressionContent.BuiltIn);
            new GameObject("BackRouter").AddComponent<BackRouter>();
            Context = ctx;
        }));
    }

    public GameHost Host { get; }

    public MemoryAnalyticsSink Events { get; } = new();

    public GamePlayContext Context { get; private set; } = null!;

    public GameObject LevelRoot => Context.LevelSelection!;

    public GameObject RobotRoot => Context.RobotSelection!;

    public LevelSelectionScript Levels => LevelRoot.GetComponent<LevelSelectionScript>()!;

    public RobotSelectionHandler Robots => RobotRoot.GetComponent<RobotSelectionHandler>()!;

    public AudioSource Click => Context.Sound!.buttonClickSound!;

    public AudioSource Music => Context.Sound!.ss!;

    public static int Coins => PlayerPrefs.GetInt(MyPlayerPrefs.coins, 0);

    public static int Unlocked => PlayerPrefs.GetInt(MyPlayerPrefs.LevelsUnlocked, 0);

    /// <summary>A host with <paramref name="prefs"/> saved before the scene is first built.</summary>
    public static ProgressionScene Open(HostOptions? options = null, Action? prefs = null, ProgressionContent? content = null, DateTime? start = null)
    {
        var scene = new ProgressionScene(options, content, start);
        prefs?.Invoke();
        scene.Load();
        return scene;
    }

    /// <summary>Builds the scene again, as a reload of the game scene would.</summary>
    public void Load()
    {
        Host.LoadScene(Name);
        Host.Step();
    }

    /// <summary>The level selection as the scene flow opens it.</summary>
    public void ShowLevels()
    {
        LevelRoot.SetActive(true);
        Host.Step();
    }

    public void ShowRobots()
    {
        RobotRoot.SetActive(true);
        Host.Step();
    }

    public bool Active(string path) => Host.Runtime.FindByPath(path) is { activeInHierarchy: true };

    /// <summary>Tears the scene down so no screen stays subscribed to the ad facade's static events.</summary>
    public void Dispose()
    {
        Host.LoadScene(Empty);
        Analytics.RemoveSink(Events);
        Host.Dispose();
    }

    public bool Logged(string analyticsEvent) => Events.Events.Any(e => e.Name == analyticsEvent);

    private static AudioSource Source(Component owner, string name)
    {
        var source = new GameObject(name, owner.transform).AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = AudioClip.Create(name, new float[44100 * 5], 44100);
        return source;
    }
}
