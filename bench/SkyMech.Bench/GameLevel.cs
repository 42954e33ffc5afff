using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Gameplay;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Scenes;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Bench;

/// <summary>Starts a shipped level in the game scene the way a level card does and runs it past its opening.</summary>
public static class GameLevel
{
    /// <summary>Most enemies (17, tied with level 10) and more props than any other level with that many.</summary>
    public const int Heaviest = 11;

    /// <summary>The longest opening hands the camera back 14 s in.</summary>
    public const float OpeningSeconds = 16f;

    /// <summary>
    /// Registers the game on a fresh process state, as for a returning player who has answered the ad consent
    /// (a fresh process would otherwise measure a level under the consent dialog); call once per host.
    /// </summary>
    public static void Register()
    {
        GameProcess.Reset();
        AdsPart.ConsentDeferred = true;
        HostOptions.Current = new HostOptions();
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        GameScenes.RegisterAll();
    }

    /// <summary>The idle robot must outlive the run: the gunners keep shooting at it.</summary>
    public static void MakeRobotDurable()
    {
        if (GamePlayManager.Instance?.playerControllerExtension is { } extension)
        {
            extension.totalHealth = extension.healthLeft = 1e9f;
        }
    }

    /// <summary>Worst case: every gunner's range covers the whole map, so each one looks for the robot every frame.</summary>
    public static int ExtendGunnerRange(HeadlessHost host)
    {
        var gunners = host.FindComponents<NPCAttack>(includeInactive: false);
        foreach (var g in gunners)
        {
            g.attackRange = 1000f;
        }

        return gunners.Count;
    }

    /// <summary>Presses the objective's OK as a player does, so what follows is play, not the paused dialog.</summary>
    public static void DismissObjective()
    {
        var objective = EngineObject.FindObjectsOfType<ObjectiveDialogueHandler>().FirstOrDefault();
        objective?.OkButtonClicked();
    }

    /// <summary>Enemy planes in the air for the jet-form measurements.</summary>
    public const int JetPlanes = 20;

    /// <summary>
    /// Jet form on the level: the jet in the air circling and firing its gun, and enemy planes topped up to
    /// <paramref name="planes"/>, all within sight of it, so every pilot hunts and shoots. Nobody can die, so
    /// the sky stays this full for the whole run.
    /// </summary>
    public static void EnterDogfight(int planes = JetPlanes)
    {
        var hub = GamePlayManager.Instance!;
        var at = hub.myPlayer!.transform.position + new Vector3(0f, 60f, 0f);
        var jet = AirCombatPart.FlyJetNow(hub, at, 0f);
        jet.gameObject.AddComponent<CirclingGunner>();
        var pilots = EngineObject.FindObjectsOfType<EnemyPlaneAI>();
        var mesh = ModelLibrary.EnemyPlane();
        var wreck = AirCombatPart.Wreck("BenchWreck", mesh);
        for (int i = pilots.Count; i < planes; i++)
        {
            float a = i * MathF.Tau / planes;
            var body = new GameObject($"BenchPlane_{i}");
            body.transform.SetPositionAndRotation(at + new Vector3(MathF.Sin(a) * 160f, 10f + (i % 5 * 8f), MathF.Cos(a) * 160f), MathUtil.Euler(0f, (a * MathUtil.Rad2Deg) + 180f, 0f));
            body.AddComponent<MeshRenderer>().mesh = mesh;
            AirCombatPart.ArmPlane(body, jet.transform, wreck, null).SetPost(at, 150f);
        }

        MakeFightDurable();
    }

    /// <summary>Every plane, the jet included, back to full hit points beyond any damage a run can deal.</summary>
    public static void MakeFightDurable()
    {
        var planes = DamageManager.Live;
        for (int i = 0; i < planes.Count; i++)
        {
            planes[i].HP = planes[i].HPmax = 1e9f;
        }
    }

    public static HeadlessHost StartJetHeadless(int level, int planes = JetPlanes)
    {
        var host = StartHeadless(level);
        EnterDogfight(planes);

        // Past the first engagements: projectiles in the air, rockets spent and reloading.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            MakeFightDurable();
            MakeRobotDurable();
        }

        return host;
    }

    /// <summary>The jet's stand-in pilot: a steady climbing turn with the gun held down.</summary>
    private sealed class CirclingGunner : Behaviour
    {
        protected internal override void Update()
        {
            var flight = GetComponent<FlightSystem>()!;
            flight.Speed = 5f;
            flight.AxisControl(new Vector2(0.35f, 0.02f));
            flight.WeaponControl?.LaunchWeapon();
        }
    }

    public static HeadlessHost StartHeadless(int level)
    {
        var host = new HeadlessHost(seed: 7);
        Register();
        GameBoot.StartLevel(level, atOnce: true);
        host.RunFor(2.2f);
        MakeRobotDurable();
        host.RunFor(OpeningSeconds - 2.2f);
        DismissObjective();
        host.Step();
        MakeRobotDurable();
        return host;
    }

    /// <summary>Switches every traffic vehicle off; how many there were.</summary>
    public static int StopTraffic(HeadlessHost host)
    {
        var movers = host.FindComponents<SkyMech.Game.Kits.Path.PathMover>(includeInactive: false);
        foreach (var mover in movers)
        {
            mover.gameObject.SetActive(false);
        }

        return movers.Count;
    }

    /// <summary>Stands the robot just ahead of a traffic vehicle, so it stays stopped for it.</summary>
    public static void BlockTraffic(HeadlessHost host)
    {
        var car = host.FindComponents<SkyMech.Game.Kits.Path.PathMover>(includeInactive: false).First();
        var robot = SkyMech.Game.Gameplay.GamePlayManager.Instance!.myPlayer!;
        robot.transform.position = car.transform.position + (car.transform.forward * 8f);
    }
}
