using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Enemies;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The level's air war built from the air-combat kit: the jet's flight, weapons, indicator and cameras, and
/// the world's enemy planes armed, piloted and hunting the jet.
/// </summary>
public static class AirCombatPart
{
    public const float PlaneHitPoints = 80f;

    /// <summary>Enemy planes fly a little slower than the jet (a cruise of 26 against 30), so it can catch them.</summary>
    public const float PlaneSpeedScale = 5.2f;

    public const float PlaneGunDamage = 0.5f;

    public const float PlaneRocketDamage = 7f;

    /// <summary>Seconds between two rockets of one enemy pilot.</summary>
    public const float PlaneRocketPause = 18f;

    /// <summary>
    /// The jet's flight, weapons and indicator with its cockpit camera, and the jet's camera view (off until
    /// the jet is the active body). Returns the camera object.
    /// </summary>
    public static GameObject ArmJet(GameObject jet, BuiltWorld? world)
    {
        var flight = jet.AddComponent<FlightSystem>();
        flight.WeaponControl = jet.AddComponent<WeaponController>();
        flight.WeaponControl.PlayerSounds = true;
        Bound(flight, world);
        var indicator = jet.AddComponent<Indicator>();
        var cockpit = new GameObject("CockpitCamera", jet.transform);
        // Just over the canopy: the nose shows below the horizon without filling the view.
        cockpit.transform.localPosition = new Vector3(0f, 0.62f, 1.15f);
        var lens = cockpit.AddComponent<Camera>();
        lens.fieldOfView = 72f;
        lens.nearClipPlane = 0.1f;
        lens.enabled = false;
        indicator.CockpitCamera.Add(cockpit);

        var jetcam = new GameObject("JetCamera") { tag = "MainCamera" };
        jetcam.SetActive(false);
        jetcam.AddComponent<Camera>().fieldOfView = 62f;
        jetcam.AddComponent<FlightView>().Target = jet.transform;
        return jetcam;
    }

    /// <summary>The world's plane bodies as enemy planes: flight, weapons, hit points, a wreck and a pilot after the jet.</summary>
    public static void ArmPlanes(BuiltWorld world, GameObject jet)
    {
        if (world.Planes.Count == 0)
        {
            return;
        }

        var wreck = Wreck("EnemyPlaneWreck", ModelLibrary.EnemyPlane());
        foreach (var plane in world.Planes)
        {
            ArmPlane(plane, jet.transform, wreck, world);
        }
    }

    /// <summary>One enemy plane, ready to fly from where it stands.</summary>
    public static EnemyPlaneAI ArmPlane(GameObject plane, Transform target, GameObject wreck, BuiltWorld? world)
    {
        var flight = plane.AddComponent<FlightSystem>();
        flight.SpeedScale = PlaneSpeedScale;
        Bound(flight, world);
        var weapons = plane.AddComponent<WeaponController>();
        flight.WeaponControl = weapons;
        var gun = weapons.Weapons[WeaponController.Gun];
        gun.Damage = PlaneGunDamage;
        gun.FireInterval = 0.14f;
        gun.Spread = 0.025f;
        gun.Color = new Color(1f, 0.35f, 0.25f);
        var rockets = weapons.Weapons[WeaponController.Rockets];
        rockets.Damage = PlaneRocketDamage;
        rockets.AmmoMax = rockets.Ammo = 4;
        rockets.Homing = 35f;
        rockets.ExplosionRadius = 6f;
        var damage = plane.AddComponent<DamageManager>();
        damage.HP = damage.HPmax = PlaneHitPoints;
        damage.wreck = wreck;
        plane.AddComponent<EnemyDead>();
        var pilot = plane.AddComponent<EnemyPlaneAI>();
        pilot.Target = target;

        // A rocket from each pilot every 7 s, at 20 a rocket, brought an idle jet down in seconds in the busy levels.
        pilot.RocketPause = PlaneRocketPause;
        if (plane.GetComponent<PatrolPost>() is { } post)
        {
            pilot.SetPost(plane.transform.position, post.Radius);
        }

        return pilot;
    }

    /// <summary>A wreck template: the model's scorched remains, trailing smoke and flame as it falls.</summary>
    public static GameObject Wreck(string name, Mesh model)
    {
        using (GameObject.BuildTemplates())
        {
            var wreck = new GameObject(name);
            var body = new GameObject("Body", wreck.transform);
            body.AddComponent<MeshRenderer>().mesh = ModelLibrary.PlaneWreck(model, name.Length);
            var smoke = new GameObject("Smoke", wreck.transform).AddComponent<ParticleBurst>().SmokeTrail(2.2f);
            smoke.startColor = new Color(0.22f, 0.21f, 0.2f, 0.85f);
            smoke.endColor = new Color(0.4f, 0.4f, 0.4f, 0f);
            smoke.emissionRate = 45f;
            smoke.radius = 0.7f;
            smoke.minLifetime = 1.2f;
            smoke.maxLifetime = 3f;
            smoke.endSize = 3.2f;
            smoke.maxParticles = 160;
            smoke.gravityModifier = -0.25f;
            var flame = new GameObject("Flame", wreck.transform).AddComponent<ParticleBurst>().SmokeTrail(0.9f);
            flame.startColor = new Color(1f, 0.65f, 0.2f, 0.95f);
            flame.endColor = new Color(1f, 0.2f, 0.05f, 0f);
            flame.emissionRate = 18f;
            flame.minLifetime = 0.2f;
            flame.maxLifetime = 0.45f;
            wreck.AddComponent<PlaneWreck>();
            return wreck;
        }
    }

    /// <summary>
    /// The jet in the air at once, instead of the robot and without the transformation: for screens, benchmarks
    /// and tests that start in the middle of a flight.
    /// </summary>
    public static FlightSystem FlyJetNow(GamePlayManager hub, Vector3 at, float heading, float speed = 30f)
    {
        var jet = hub.jet!;
        hub.myPlayer?.SetActive(false);
        hub.playerCam?.SetActive(false);
        jet.transform.SetPositionAndRotation(at, MathUtil.Euler(0f, heading, 0f));
        jet.SetActive(true);
        hub.jetcam?.SetActive(true);
        hub.gpUiManager?.RobotControlsHide();
        hub.gpUiManager?.JetControlsActive();
        hub.jetButton?.SetActive(false);
        hub.robotButton?.SetActive(true);
        var flight = jet.GetComponent<FlightSystem>()!;
        flight.ResetAttitude(heading, speed);
        return flight;
    }

    /// <summary>Planes keep to the world's airspace and under its ceiling.</summary>
    private static void Bound(FlightSystem flight, BuiltWorld? world)
    {
        if (world is null)
        {
            return;
        }

        flight.AreaHalfSize = world.AirspaceHalfSize;
        flight.Ceiling = world.Ceiling;
    }
}
