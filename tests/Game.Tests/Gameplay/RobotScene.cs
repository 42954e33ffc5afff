/*
 * Builds a small world holding one armed robot and records the events it raises, so that tests can
 * act on the robot and then read lists. The constructor assembles the robot under deferred
 * activation, subscribes the recorders and runs two frames. AddGun and RocketTemplate supply the
 * weapons, while Wall and Enemy place targets on request. The events belong to the types and not
 * to this robot, so a scene has to be disposed to detach its recorders before another test runs.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Robot;
using SkyMech.Game.Gameplay.Weapons;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Tests.Kits.Shooter;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>
/// The robot at the origin facing +Z with its controller, extension, two miniguns (30 m lines along +Z)
/// and a rocket launcher, plus recorders on every robot and weapon event.
/// </summary>
internal sealed class RobotScene : IDisposable
{
    public const float GunRange = 30f;

    public RobotScene()
    {
        Host = new GameHost();
        // Components are added and filled in while activation is held back, so they do not wake
        // half configured when the references between them are still missing.
        using (Host.Runtime.DeferActivation())
        {
            Robot = new GameObject("Robot") { tag = "Player" };
            Ctrl = Robot.AddComponent<HeroCtrl>();
            // Input axes are ignored so that the robot moves only when a test calls the
            // controller.
            Ctrl.readInputAxes = false;
            Ext = Robot.AddComponent<HeroControllerExtension>();
            // A total of 1000 makes reported fractions easy to read: 800 left is 0.8.
            Ext.totalHealth = 1000f;
            Ext.healthLeft = 1000f;
            Thrusters = new GameObject("Thrusters", Robot.transform);
            Thrusters.SetActive(false);
            Ext.flyParticles = new[] { Thrusters };

            Gun = AddGun("MiniGun", new Vector3(0.8f, 1.2f, 0f), gunOne: true);
            Gun2 = AddGun("MiniGun2", new Vector3(-0.8f, 1.2f, 0f), gunOne: false);
            Ext.miniGun = Gun.gameObject;
            Ext.miniGun2 = Gun2.gameObject;

            var launcherObject = new GameObject("RocketLauncher", Robot.transform) { tag = "Launcher" };
            launcherObject.transform.localPosition = new Vector3(0f, 2.2f, -0.3f);
            Launcher = launcherObject.AddComponent<LauncherMechanics_Handler>();
            // The launcher object is its own spawn point, so rockets start 2.2 above and 0.3
            // behind the robot's origin.
            Launcher.rocketSpawn_Point = launcherObject;
            Launcher.rocket = RocketTemplate();
            Ext.rocketLauncher = launcherObject;
            // Weapons start hidden, and a test that needs them has to show them first.
            foreach (var weapon in new[] { Ext.miniGun, Ext.miniGun2, Ext.rocketLauncher })
            {
                weapon.SetActive(false);
            }
        }

        MiniGun_FireScript_Handler.GunBulletsFired += OnGunHit;
        HomingMissile_Launcher.RocketFired += OnRocketHit;
        LauncherMechanics_Handler.SetRocketButton += OnRocketButton;
        HeroControllerExtension.NormalizedHealthLeft += OnHealth;
        HeroControllerExtension.HasPickedUpPerson += OnPickedUp;
        HeroCtrl.RobotFlyingStopped += OnFlyingStopped;
        // The frames run after subscribing, so events raised during start-up are recorded too.
        Host.Step(2);
    }

    public GameHost Host { get; }

    public GameObject Robot { get; }

    public HeroCtrl Ctrl { get; }

    public HeroControllerExtension Ext { get; }

    public GameObject Thrusters { get; }

    public MiniGun_FireScript_Handler Gun { get; }

    public MiniGun_FireScript_Handler Gun2 { get; }

    public LauncherMechanics_Handler Launcher { get; }

    /// <summary>
    /// Holds one entry per hit event in the order raised, so an enemy hit twice appears twice.
    /// </summary>
    public List<GameObject> GunHits { get; } = new();

    public List<(GameObject enemy, HomingMissile_Launcher rocket)> RocketHits { get; } = new();

    public List<(bool ready, float at)> RocketButton { get; } = new();

    public List<float> Health { get; } = new();

    public int PickedUp { get; private set; }

    /// <summary>
    /// Keeps the flying state as it was when the stop event came; false means the robot was already
    /// down.
    /// </summary>
    public List<bool> StoppedWhileFlying { get; } = new();

    /// <summary>When set, rocket hits are applied the way the hub does: rocket removed, this damage dealt.</summary>
    public float? RocketDamage { get; set; }

    /// <summary>
    /// The box is 6 wide, 6 high and 0.5 thick along Z, so it stands across the line of a robot
    /// facing +Z.
    /// </summary>
    public static GameObject Wall(Vector3 position, string tag = "Envirenment")
    {
        var wall = new GameObject("Wall") { tag = tag };
        wall.transform.position = position;
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 0.5f);
        return wall;
    }

    /// <summary>A soldier with a body child and an aim child (the lock-on point) 1.5 m above its origin.</summary>
    public static CharacterDamage Enemy(Vector3 position, float hitPoints = 1000f)
    {
        var enemy = ShooterFixture.Soldier(hitPoints, position, ShooterFixture.CorpseTemplate());
        // The collider is raised by 1 so that it is centred on the body and not on the feet.
        enemy.GetComponent<BoxCollider>()!.center = new Vector3(0f, 1f, 0f);
        new GameObject("Body", enemy.transform);
        new GameObject("Aim", enemy.transform).transform.localPosition = new Vector3(0f, 1.5f, 0f);
        return enemy;
    }

    public void Dispose()
    {
        // Recorders are detached before the host goes down, so nothing raised during the shutdown
        // reaches them.
        MiniGun_FireScript_Handler.GunBulletsFired -= OnGunHit;
        HomingMissile_Launcher.RocketFired -= OnRocketHit;
        LauncherMechanics_Handler.SetRocketButton -= OnRocketButton;
        HeroControllerExtension.NormalizedHealthLeft -= OnHealth;
        HeroControllerExtension.HasPickedUpPerson -= OnPickedUp;
        HeroCtrl.RobotFlyingStopped -= OnFlyingStopped;
        Host.Dispose();
    }

    private MiniGun_FireScript_Handler AddGun(string name, Vector3 local, bool gunOne)
    {
        var gunObject = new GameObject(name, Robot.transform);
        gunObject.transform.localPosition = local;
        // The end marker is a child of the gun at local Z 30, so the firing line turns and moves
        // with the gun.
        new GameObject("LineEnd", gunObject.transform).transform.localPosition = new Vector3(0f, 0f, GunRange);
        var front = new GameObject("Front", Robot.transform);
        // The flash hangs under the rotating front part and starts switched off.
        var flash = new GameObject("Flash", front.transform);
        flash.SetActive(false);
        var gun = gunObject.AddComponent<MiniGun_FireScript_Handler>();
        gun.startPosition = gunObject.transform;
        gun.gunOne = gunOne;
        gun.miniGun_FrontSideRotator = front;
        gun.ParentTransform = new GameObject(name + "Turret", Robot.transform).transform;
        return gun;
    }

    private static GameObject RocketTemplate()
    {
        // The rocket is built inside a template scope, because it serves as the launcher's pattern
        // for shots and is not itself a rocket in flight. The scope closes as the method returns.
        using (GameObject.BuildTemplates())
        {
            var rocket = new GameObject("Rocket") { tag = "Rocket" };
            var volume = rocket.AddComponent<SphereCollider>();
            volume.isTrigger = true;
            volume.radius = 0.3f;
            // The body child takes its name from RocketFlightAnimation and is made before Attach
            // is called on the rocket.
            new GameObject(RocketFlightAnimation.BodyPath, rocket.transform).AddComponent<MeshRenderer>();
            rocket.AddComponent<HomingMissile_Launcher>();
            RocketFlightAnimation.Attach(rocket);
            return rocket;
        }
    }

    private void OnGunHit(GameObject enemy) => GunHits.Add(enemy);

    private void OnRocketHit(GameObject enemy, HomingMissile_Launcher rocket)
    {
        RocketHits.Add((enemy, rocket));
        // With RocketDamage null the hit is only recorded. Any value, even 0, removes the rocket
        // and calls ApplyDamage, and then the enemy must carry a CharacterDamage.
        if (RocketDamage is { } damage)
        {
            rocket.DestroyGameobject();
            enemy.GetComponent<CharacterDamage>()!.ApplyDamage(damage, Vector3.Zero, Vector3.Zero, Robot.transform, true, false, null, 0f);
        }
    }

    private void OnRocketButton(bool ready) => RocketButton.Add((ready, Time.time));

    private void OnHealth(float fraction) => Health.Add(fraction);

    private void OnPickedUp() => PickedUp++;

    private void OnFlyingStopped() => StoppedWhileFlying.Add(Ctrl.PlayerState());
}
