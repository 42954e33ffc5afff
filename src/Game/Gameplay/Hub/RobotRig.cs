using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Gameplay.Robot;
using SkyMech.Game.Gameplay.Weapons;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Gameplay.Hub;

/// <summary>The player's robot as a level uses it: body, controller, extension, two miniguns and a rocket launcher.</summary>
public sealed record RobotRig(
    GameObject Robot,
    HeroCtrl Controller,
    HeroControllerExtension Extension,
    MiniGun_FireScript_Handler Gun,
    MiniGun_FireScript_Handler Gun2,
    LauncherMechanics_Handler Launcher,
    GameObject Dust)
{
    /// <summary>The barrel animations of the first and second gun (the hub's Gun and Gun1).</summary>
    public Animation Barrels => Gun.GetComponent<Animation>()!;

    public Animation Barrels2 => Gun2.GetComponent<Animation>()!;

    public const float GunRange = 40f;

    /// <summary>The spinning barrels under each gun, keyed by the guns' open and close clips.</summary>
    public const string BarrelsPath = "Barrels";

    /// <summary>Where the two minigun lines meet the robot's centre line, in metres ahead.</summary>
    public const float ConvergenceDistance = 12f;

    /// <summary>The robot's own layer, which the follow camera's wall casts leave out.</summary>
    public const int PlayerLayer = 8;

    /// <summary>How far right of the robot the follow camera looks over its shoulder.</summary>
    public const float ShoulderOffset = 0.9f;

    /// <summary>How far up the follow camera looks from its orbit, so the crosshair sits on enemies out to their range.</summary>
    public const float ViewLift = 3f;

    /// <summary>The follow camera's pitch on foot, as a landing sets it.</summary>
    public const int GroundPitch = 5;

    private static readonly Color RocketBody = Color.FromHex("#E9EDF2");
    private static readonly Color RocketTip = Color.FromHex("#D8402F");
    private static readonly Color DustColor = new(0.72f, 0.66f, 0.56f, 0.55f);
    private static readonly Color BarrelColor = Color.FromHex("#3A3F47");

    /// <summary>Builds the robot (weapons hidden until the level shows them) under <paramref name="parent"/>.</summary>
    public static RobotRig Build(Transform parent, int variant)
    {
        var robot = new GameObject("Robot") { tag = WeaponTags.Player, layer = PlayerLayer };
        robot.transform.SetParent(parent, false);
        robot.AddComponent<MeshRenderer>().mesh = ModelLibrary.HeroRobot(variant);
        var controller = robot.AddComponent<HeroCtrl>();
        var extension = robot.AddComponent<HeroControllerExtension>();

        var thrusters = new GameObject("Thrusters", robot.transform);
        thrusters.transform.localPosition = new Vector3(0f, 0.9f, -0.45f);
        thrusters.AddComponent<MeshRenderer>().mesh = new MeshBuilder()
            .AddCone(new Vector3(0f, -0.5f, 0f), 0.22f, 0.6f, 10, new Color(2f, 1.4f, 0.4f))
            .Build("Thrusters");
        thrusters.SetActive(false);
        extension.flyParticles = [thrusters];

        var gun = AddGun(robot, "MiniGun", new Vector3(0.72f, 1.3f, 0.55f), gunOne: true);
        var gun2 = AddGun(robot, "MiniGun2", new Vector3(0.6f, 1.15f, 0.55f), gunOne: false);
        extension.miniGun = gun.gameObject;
        extension.miniGun2 = gun2.gameObject;

        var launcherObject = new GameObject("RocketLauncher", robot.transform) { tag = WeaponTags.Launcher };
        launcherObject.transform.localPosition = new Vector3(-0.55f, 2.1f, -0.1f);
        var launcher = launcherObject.AddComponent<LauncherMechanics_Handler>();
        launcher.rocketSpawn_Point = launcherObject;
        launcher.rocket = RocketTemplate();
        extension.rocketLauncher = launcherObject;
        foreach (var weapon in new[] { extension.miniGun, extension.miniGun2, extension.rocketLauncher })
        {
            weapon.SetActive(false);
        }

        // A ring of dust at the feet, shown for a moment after a hard landing.
        var dust = new GameObject("LandingDust");
        dust.transform.SetParent(robot.transform, false);
        dust.AddComponent<MeshRenderer>().mesh = new MeshBuilder().AddCylinder(new Vector3(0f, 0.05f, 0f), 1.6f, 0.1f, 16, DustColor).Build("Dust");
        dust.SetActive(false);

        return new RobotRig(robot, controller, extension, gun, gun2, launcher, dust);
    }

    private static MiniGun_FireScript_Handler AddGun(GameObject robot, string name, Vector3 local, bool gunOne)
    {
        var turret = new GameObject(name + "Turret", robot.transform);
        turret.transform.localPosition = local;

        // The guns sit right of the body: angle them in so their lines cross the robot's centre line ahead,
        // and what the player centres on screen at fighting range is what they hit.
        turret.transform.localRotation = MathUtil.LookRotation(new Vector3(-local.X, 0f, ConvergenceDistance - local.Z));
        var gunObject = new GameObject(name, turret.transform);
        new GameObject("LineEnd", gunObject.transform).transform.localPosition = new Vector3(0f, 0f, GunRange);
        var front = new GameObject(name + "Front", gunObject.transform);
        front.transform.localPosition = new Vector3(0f, 0f, 0.35f);
        var flash = new GameObject("Flash", front.transform);
        flash.AddComponent<MeshRenderer>().mesh = new MeshBuilder().AddSphere(Vector3.Zero, 0.16f, new Color(2f, 1.6f, 0.5f)).Build("MuzzleFlash");
        flash.SetActive(false);
        AddBarrels(gunObject);
        var gun = gunObject.AddComponent<MiniGun_FireScript_Handler>();
        gun.startPosition = gunObject.transform;
        gun.gunOne = gunOne;
        gun.miniGun_FrontSideRotator = front;
        gun.ParentTransform = turret.transform;
        return gun;
    }

    /// <summary>The barrel cluster and its animation: the barrels push out and spin up on "gun_open", spin down on "gun_close".</summary>
    private static void AddBarrels(GameObject gunObject)
    {
        var barrels = new GameObject(BarrelsPath, gunObject.transform);
        var shape = new GameObject("Shape", barrels.transform);
        shape.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
        var mesh = new MeshBuilder().AddCylinder(new Vector3(0f, 0.05f, 0f), 0.035f, 0.1f, 8, BarrelColor);
        for (int i = 0; i < 3; i++)
        {
            float a = i * 2f * MathF.PI / 3f;
            mesh.AddCylinder(new Vector3(MathF.Cos(a) * 0.055f, 0.3f, MathF.Sin(a) * 0.055f), 0.025f, 0.5f, 6, BarrelColor);
        }

        shape.AddComponent<MeshRenderer>().mesh = mesh.Build("Barrels");
        var animation = gunObject.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.AddClip(BarrelClip(GamePlayManager.BarrelOpen, 0f, 0.12f, turns: 3));
        animation.AddClip(BarrelClip(GamePlayManager.BarrelClose, 0.12f, 0f, turns: 2));
    }

    /// <summary>Clip times are for speed 1; the hub plays them at speed 5, so 3.5 s of clip spin the barrels for 0.7 s.</summary>
    private static AnimationClip BarrelClip(string name, float fromPush, float toPush, int turns)
    {
        const float length = GamePlayManager.BarrelOpenTime * GamePlayManager.BarrelSpeed;
        var clip = new AnimationClip(name, WrapMode.Once);
        clip.AddPositionKey(BarrelsPath, 0f, new Vector3(0f, 0f, fromPush))
            .AddPositionKey(BarrelsPath, length, new Vector3(0f, 0f, toPush));

        // Quarter turns keep every step between keys under 180 degrees, so the roll never turns back.
        int steps = turns * 4;
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            // Steady spin-up on open and spin-down on close: the angle grows with the square of the time.
            float eased = fromPush < toPush ? MathF.Sqrt(t) : 1f - MathF.Sqrt(1f - t);
            clip.AddRotationKey(BarrelsPath, eased * length, new Vector3(0f, 0f, i * 90f));
        }

        return clip;
    }

    private static GameObject RocketTemplate()
    {
        using (GameObject.BuildTemplates())
        {
            var rocket = new GameObject("Rocket") { tag = "Rocket" };
            var volume = rocket.AddComponent<SphereCollider>();
            volume.isTrigger = true;
            volume.radius = 0.3f;
            var body = new GameObject(RocketFlightAnimation.BodyPath, rocket.transform);
            var shape = new GameObject("Shape", body.transform);
            shape.transform.localRotation = MathUtil.Euler(90f, 0f, 0f);
            shape.AddComponent<MeshRenderer>().mesh = new MeshBuilder()
                .AddCylinder(Vector3.Zero, 0.12f, 0.8f, 10, RocketBody)
                .AddCone(new Vector3(0f, 0.4f, 0f), 0.12f, 0.25f, 10, RocketTip)
                .Build("Rocket");
            rocket.AddComponent<HomingMissile_Launcher>();
            RocketFlightAnimation.Attach(rocket);
            return rocket;
        }
    }
}
