using SkyMech.Engine;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>One announcement as the hub would receive it, with the scene time since the level started.</summary>
internal sealed record Heard(float At, string What, object? Value, bool ContentActive = false, bool CameraOn = false);

/// <summary>
/// A small scene holding only a level handler built from level records, a camera rig for it to switch off,
/// and a listener standing in for the hub. Activated like the scene flow activates the level.
/// </summary>
internal sealed class LevelHandlerScene : IDisposable
{
    public const string Name = "level-handler-test";

    public LevelHandlerScene(LevelCatalog table, int level, Action? beforeLoad = null)
    {
        Host = new GameHost();
        GameConstants.currentLevel = level;
        SceneManager.Register(new SceneDefinition(Name, () =>
        {
            var rig = new GameObject("PlayerCam");
            Camera = rig.AddComponent<Camera>();
            var root = new GameObject("LevelHandler");
            root.SetActive(false);
            Handler = LevelSetup.Build(root, table);
            Handler.playerCam = rig;
            var listener = new GameObject("Hub").AddComponent<HubStandIn>();
            listener.heard = Heard;
            listener.scene = this;
            root.SetActive(true);
        }));
        beforeLoad?.Invoke();
        Host.LoadScene(Name);
    }

    public GameHost Host { get; }

    public LevelHandler Handler { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public List<Heard> Heard { get; } = new();

    public float StartedAt { get; set; } = -1f;

    public static LevelCatalog Shipped => LevelCatalog.Shipped;

    public void Dispose() => Host.Dispose();

    /// <summary>Subscribes to every announcement the way the hub does, and writes down what arrives when.</summary>
    internal sealed class HubStandIn : Behaviour
    {
        public List<Heard> heard = null!;
        public LevelHandlerScene scene = null!;

        protected override void OnEnable()
        {
            scene.StartedAt = Time.time;
            LevelHandler.SetLevelType += OnType;
            LevelHandler.SetLevelObjectiveText += OnObjective;
            LevelHandler.ShowWeaponary += OnWeapons;
            LevelHandler.SetStartPosition += OnStart;
            LevelHandler.SetPickUpPosition += OnPickUp;
            LevelHandler.SetEnemiesToKill += OnTarget;
        }

        protected override void OnDisable()
        {
            LevelHandler.SetLevelType -= OnType;
            LevelHandler.SetLevelObjectiveText -= OnObjective;
            LevelHandler.ShowWeaponary -= OnWeapons;
            LevelHandler.SetStartPosition -= OnStart;
            LevelHandler.SetPickUpPosition -= OnPickUp;
            LevelHandler.SetEnemiesToKill -= OnTarget;
        }

        private float Now => Time.time - scene.StartedAt;

        private void OnType(int type) => heard.Add(new Heard(Now, "type", type));

        private void OnObjective(string text) => heard.Add(new Heard(Now, "objective", text));

        private void OnWeapons() => heard.Add(new Heard(Now, "weapons", null));

        private void OnPickUp(Transform t) => heard.Add(new Heard(Now, "pickup", t));

        private void OnTarget(int count) => heard.Add(new Heard(Now, "target", count));

        private void OnStart(Transform t)
        {
            var content = scene.Handler.levelModel!.gameObject;
            heard.Add(new Heard(Now, "start", t, content.activeInHierarchy, scene.Camera.enabled));
        }
    }
}
