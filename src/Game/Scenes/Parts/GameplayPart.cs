using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Audio;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Enemies;
using SkyMech.Game.Gameplay.Hub;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The level's objects as the scene flow switches them: the world of the selected level, its level handler,
/// the player's robot with its weapons and camera, armed enemies and the hub that ties them together.
/// </summary>
public static class GameplayPart
{
    public const float EnemyHitPoints = 100f;
    public const float EnemyDamage = 4f;
    public const float EnemyFireRate = 0.6f;
    public const float EnemyRange = 35f;
    public const float JetHitPoints = 100f;
    public const float DroneHitPoints = 60f;
    public const float BeastHitPoints = 2200f;
    public const float BeastDamageFactor = 1.5f;
    public const float BeastFireRate = 1.6f;
    public const float BeastRange = 40f;
    public const float BeastTurnSpeed = 70f;

    /// <summary>Where the reveal's jet lands in its opening: in the cut-scene camera's view, short of the pile-up.</summary>
    private static readonly Vector3 RevealSpot = new(-4f, 0f, 15f);

    private static readonly Color WreckSparks = new(2f, 1.5f, 0.4f);

    public sealed record Result(
        GameObject Environment,
        GameObject levelHandler,
        GameObject gpManager,
        GameObject character,
        GameObject npcManager,
        GameObject mainCam,
        GamePlayManager Hub)
    {
        /// <summary>The level's world when a level is being played, else null.</summary>
        public BuiltWorld? World { get; init; }
    }

    public static Result Build(GamePlayContext context)
    {
        using (Runtime.Current.DeferActivation())
        {
            int level = GameConstants.currentLevel;

            // Only a level start needs the world; menu and selection loads skip the cost of building it.
            bool playing = GameConstants.PlayLevel && !GameConstants.TakeToSs && !GameConstants.takeToMm;
            var environment = Inactive(new GameObject("Environment"));
            var world = playing ? WorldBuilder.Build(level) : null;
            world?.Root.transform.SetParent(environment.transform, false);

            var levelHandlerObject = Inactive(new GameObject("LevelHandler"));
            var handler = LevelSetup.Build(levelHandlerObject, LevelCatalog.Shipped);
            if (world is not null)
            {
                PlaceMarkers(handler, level, world);
            }

            // Only the second child (the robot) is switched on when the level starts; the jet stays first.
            var character = new GameObject("Character");
            var rig = RobotRig.Build(character.transform, 0);
            var jetSide = JetPart.Build(character.transform, 0, world);
            var jet = jetSide.Jet;
            jet.transform.SetAsFirstSibling();
            var robot = rig.Robot;
            robot.SetActive(false);
            if (world is not null)
            {
                robot.transform.SetPositionAndRotation(world.StartPoint.position, world.StartPoint.rotation);
            }

            var cam = Inactive(new GameObject("MainCamera") { tag = "MainCamera" });
            cam.AddComponent<Camera>().fieldOfView = 60f;
            var shaker = cam.AddComponent<ShakeCamera>();
            shaker.shakePosition = true;
            rig.Gun.cam = new CameraShakeLink(shaker);
            rig.Gun2.cam = rig.Gun.cam;
            var heroCamera = cam.AddComponent<HeroCamera>();
            heroCamera.target = robot.transform;
            heroCamera.angleH = robot.transform.eulerAngles.Y;
            heroCamera.shoulderOffset = RobotRig.ShoulderOffset;
            heroCamera.viewLift = RobotRig.ViewLift;

            // On foot the view keeps the pitch a landing gives it, so the crosshair runs level across the street.
            heroCamera.minAngleY = heroCamera.maxAngleY = RobotRig.GroundPitch;
            heroCamera.angleV = RobotRig.GroundPitch;
            rig.Gun.aimView = cam.transform;
            rig.Gun2.aimView = cam.transform;
            rig.Controller.heroCamera = heroCamera;
            rig.Controller.cameraTransform = cam.transform;

            var npcs = Inactive(new GameObject("NpcManager"));
            if (world is not null)
            {
                ArmEnemies(world);
                AirCombatPart.ArmPlanes(world, jet);
                MoveIntoLevel(handler, level, world);
            }

            var (wreck, flares) = DeathScene(character.transform);
            var gpManager = Inactive(new GameObject("GamePlayManager"));
            var hub = gpManager.AddComponent<GamePlayManager>();
            hub.myPlayer = robot;
            hub.playerCam = cam;
            hub.levelHandler = handler;
            hub.miniGunFireHandler = rig.Gun;
            hub.miniGunFireHandler2 = rig.Gun2;
            hub.rocketLauncherHandler = rig.Launcher;
            hub.Gun = rig.Barrels;
            hub.Gun1 = rig.Barrels2;
            hub.dustParticles = rig.Dust;
            hub.jet = jet;
            hub.jetcam = jetSide.JetCam;
            hub.jetParent = character;
            hub.transferRobo = jetSide.TransferRobo;
            hub.timeToTransform = JetPart.TransformTime;
            hub.robotConversionSound = Sound(gpManager, "ConversionSound", "metalSound");
            hub.boostSound = Sound(gpManager, "BoostSound", "flyTakeOff");
            hub.robotDeathScene = wreck;
            hub.flareParticles = flares;

            if (world is not null)
            {
                AddOpening(handler, level, world, cam);
            }

            return new Result(environment, levelHandlerObject, gpManager, character, npcs, cam, hub) { World = world };
        }
    }

    /// <summary>
    /// What the level needs from the HUD once both are built: the jet's death fails the level through the HUD,
    /// and the jet's hits show on its own five-step bar, apart from the robot's health meter.
    /// </summary>
    public static void BindHud(Result level, GpUiManager hud)
    {
        level.Hub.healthBarFiller = hud.jetCanvas?.transform.Find("JetHealth/JetTrack/Fill")?.gameObject.GetComponent<SkyMech.Engine.UI.Image>();
        if (level.Hub.jet?.GetComponent<PlayerDead>() is { } jetDeath)
        {
            jetDeath.gpUiManager = hud;
        }

        if (hud.GetComponent<HudLevelKind>() is { } kind)
        {
            kind.weapon = level.Hub.miniGunFireHandler?.gameObject;
        }
    }

    /// <summary>The world's named points are where the level's start and pick-up markers stand.</summary>
    private static void PlaceMarkers(LevelHandler handler, int level, BuiltWorld world)
    {
        if (level < 0 || level >= handler.transform.childCount)
        {
            return;
        }

        var model = handler.transform.GetChild(level).GetComponent<LevelModel>();
        if (model is null)
        {
            return;
        }

        // A kill target the world's enemies cannot meet would make a level that never ends.
        int enemies = world.Enemies.Count;
        if ((model.isShootingLevel || model.isDualLevel) && level <= GameConstants.TotalLevels && model.criminalCount > enemies)
        {
            model.fault = $"a kill target of {model.criminalCount} with {enemies} enemies in its world";
        }

        Move(model.transform, model.startPositionName, world.StartPoint);
        if (world.PickUpPoint is { } pickUp)
        {
            Move(model.transform, model.pickingPositionName, pickUp);
        }
    }

    /// <summary>
    /// The level's destruction scene at the start point. The handler switches the player camera off for the
    /// opening only where something gives it back: the scene, or the hub in levels 6, 7 and 9.
    /// </summary>
    private static void AddOpening(LevelHandler handler, int level, BuiltWorld world, GameObject cam)
    {
        if (LevelCatalog.Shipped.Get(level)?.CameraFromHub == true)
        {
            handler.playerCam = cam;
            return;
        }

        if (level < 0 || level >= handler.transform.childCount || DestructionScenes.SceneTypeOf(level) is null)
        {
            return;
        }

        var opening = new GameObject("Opening", handler.transform.GetChild(level));
        opening.transform.SetPositionAndRotation(world.StartPoint.position, world.StartPoint.rotation);
        if (DestructionScenes.Build(level, opening.transform, cam.transform) is { } scene)
        {
            handler.playerCam = cam;
            if (level == JetPart.RevealLevel)
            {
                JetPart.BuildReveal(scene.transform, RevealSpot, 0);
            }
        }
    }

    /// <summary>
    /// The enemies and the mission's points are the level's own content: they go below the level's object, which
    /// the level handler switches on when the level starts, and stand where the world put them.
    /// </summary>
    private static void MoveIntoLevel(LevelHandler handler, int level, BuiltWorld world)
    {
        if (level < 0 || level >= handler.transform.childCount)
        {
            return;
        }

        var content = handler.transform.GetChild(level);
        var root = world.Root.transform;
        for (int i = root.childCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (child.name is "Enemies" or WorldBuilder.PickUpPointName or WorldBuilder.FinalSpotName
                || child.name.StartsWith(WorldBuilder.PickUpPointName, StringComparison.Ordinal))
            {
                child.SetParent(content, true);
            }
        }
    }

    private static void Move(Transform level, string path, Transform to)
    {
        if (path.Length > 0 && level.Find(path) is { } marker)
        {
            marker.SetPositionAndRotation(to.position, to.rotation);
        }
    }

    private static void ArmEnemies(BuiltWorld world)
    {
        var gunners = world.Data.Gunners;
        var corpses = new Dictionary<EnemyModel, GameObject>();
        for (int i = 0; i < world.Enemies.Count; i++)
        {
            var enemy = world.Enemies[i];
            var model = i < world.EnemyModels.Count ? world.EnemyModels[i] : EnemyModel.Soldier;
            if (!corpses.TryGetValue(model, out var corpse))
            {
                corpse = corpses[model] = Corpse(model);
            }

            // The minigun locks onto an enemy's second child: the chest, not the feet.
            var aim = new GameObject("Aim", enemy.transform);
            aim.transform.localPosition = new Vector3(0f, model switch { EnemyModel.Drone => ModelLibrary.DroneHeight, EnemyModel.Beast => 4.5f, _ => 1.2f }, 0f);
            var damage = enemy.AddComponent<CharacterDamage>();
            damage.hitPoints = model == EnemyModel.Beast ? BeastHitPoints : model == EnemyModel.Drone ? DroneHitPoints : EnemyHitPoints;
            damage.deadReplacement = corpse;
            var attack = enemy.AddComponent<NPCAttack>();
            attack.damage = (gunners?.Damage ?? EnemyDamage) * (model == EnemyModel.Beast ? BeastDamageFactor : 1f);
            attack.fireRate = model == EnemyModel.Beast ? BeastFireRate : gunners?.FireRate ?? EnemyFireRate;
            attack.attackRange = model == EnemyModel.Beast ? BeastRange : gunners?.Range ?? EnemyRange;
            attack.firePoint = enemy.transform.Find(WorldBuilder.FirePointName);
            if (model == EnemyModel.Beast)
            {
                attack.turnSpeed = BeastTurnSpeed;
                attack.isDinoAttack = true;
            }
            else if (model == EnemyModel.Drone)
            {
                enemy.AddComponent<EnemyHover>().phase = i * 1.7f;
            }
        }
    }

    /// <summary>What an enemy leaves behind: a soldier lying down, a drone crashed on its side, the beast felled.</summary>
    private static GameObject Corpse(EnemyModel model)
    {
        using (GameObject.BuildTemplates())
        {
            var corpse = new GameObject("Dead" + model);
            corpse.AddComponent<FallOver>();
            var body = new GameObject("Body", corpse.transform);
            switch (model)
            {
                case EnemyModel.Drone:
                    body.transform.localPosition = new Vector3(0f, 0.45f - ModelLibrary.DroneHeight, 0f);
                    body.transform.localRotation = MathUtil.Euler(14f, 0f, 28f);
                    body.AddComponent<MeshRenderer>().mesh = ModelLibrary.TrainingDrone();
                    break;
                case EnemyModel.Beast:
                    body.transform.localPosition = new Vector3(-1.6f, 1.5f, 0f);
                    body.transform.localRotation = MathUtil.Euler(0f, 0f, 84f);
                    body.AddComponent<MeshRenderer>().mesh = ModelLibrary.Beast();
                    break;
                default:
                    body.transform.localPosition = new Vector3(0f, 0.2f, 0f);
                    body.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
                    body.AddComponent<MeshRenderer>().mesh = ModelLibrary.Soldier();
                    break;
            }

            body.SetActive(false);
            return corpse;
        }
    }

    private static (GameObject Wreck, GameObject Flares) DeathScene(Transform parent)
    {
        var wreck = new GameObject("RobotDeathScene");
        wreck.transform.SetParent(parent, false);
        var body = new GameObject("Wreck", wreck.transform);
        body.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        body.transform.localRotation = MathUtil.Euler(-80f, 0f, 0f);
        body.AddComponent<MeshRenderer>().mesh = ModelLibrary.HeroRobot(0);
        var flares = new GameObject("Flares", wreck.transform);
        flares.transform.localPosition = new Vector3(0f, 0.9f, 0.4f);
        var sparks = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            sparks.AddSphere(new Vector3(MathF.Cos(a) * 0.6f, 0.2f * (i % 3), MathF.Sin(a) * 0.6f), 0.09f, WreckSparks);
        }

        flares.AddComponent<MeshRenderer>().mesh = sparks.Build("Sparks");
        wreck.SetActive(false);
        return (wreck, flares);
    }

    private static AudioSource Sound(GameObject owner, string name, string clip)
    {
        var source = new GameObject(name, owner.transform).AddComponent<AudioSource>();
        source.clip = SoundBank.Get(clip);
        source.playOnAwake = false;
        return source;
    }

    private static GameObject Inactive(GameObject go)
    {
        go.SetActive(false);
        return go;
    }
}
