using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Missions;
using SkyMech.Game.Kits.Path;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Kits.Tween;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The incidents: each builds its handler with its actors and cut-scene camera under the level object, set in a
/// frame around the place it happens (the pick-up point, facing back to where the robot starts).
/// </summary>
internal static class MissionScenes
{
    public const string CutSceneCamName = "CutSceneCam";
    public const float RobotDamage = 4f;
    public const int ArenaWaves = 4;
    public const float RobotFireRate = 0.8f;

    /// <summary>An arena robot is armoured: it takes three times a soldier's fire.</summary>
    public const float RobotHitPoints = 3f * GameplayPart.EnemyHitPoints;

    private static readonly Color SlowCarPaint = Color.FromHex("#2E6DB4");
    private static readonly Color FastCarPaint = Color.FromHex("#C0392B");
    private static readonly Color Charred = new(0.14f, 0.13f, 0.12f);
    private static readonly Color Debris = new(0.35f, 0.35f, 0.38f);
    private static readonly Color FireRed = Color.FromHex("#B3261E");
    private static readonly Color Glass = new(0.55f, 0.75f, 0.9f);

    /// <summary>An incident's camera path, what it must show, and the ground its vehicles and people use.</summary>
    private sealed record Shot(Vector3 From, Vector3 To, Vector3[] Subjects, Vector3[] Ground)
    {
        public bool Sees(IncidentSight sight)
        {
            foreach (var g in Ground)
            {
                if (sight.Inside(g + new Vector3(0f, 1f, 0f), 0.8f))
                {
                    return false;
                }
            }

            for (int i = 0; i < 6; i++)
            {
                var eye = Vector3.Lerp(From, To, i / 5f);
                if (sight.Inside(eye, 0.8f) || Subjects.Any(s => sight.Inside(s, 0.1f) || sight.Blocked(eye, s)))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Where an incident happens: its centre, the way back to the robot's start, and the side.</summary>
    private readonly record struct Frame(Vector3 At, Vector3 Back, Vector3 Side)
    {
        public Vector3 Point(float back, float side, float up = 0f) => At + (Back * back) + (Side * side) + new Vector3(0f, up, 0f);

        public Vector3 Ground(float back, float side) => new Vector3(At.X, 0f, At.Z) + (Back * back) + (Side * side);
    }

    public static void Accident(MissionPart.Parts p, GameObject? zone, GameObject? person)
    {
        var f = FrameAt(p, zone, AccidentShot);
        var root = Root(p, "Accident");
        var h = root.AddComponent<AccidentHandler>();
        bool contract = p.Level > GameConstants.TotalLevels;
        h.timeDelay = contract ? 2f : 3f;
        h.timeOfHit = contract ? 3f : 4f;
        var crash = f.Ground(8f, 0f);

        var slow = Prop(root, "SlowCar", ModelLibrary.Car(SlowCarPaint), f.Ground(8f, -4f - (6f * h.timeOfHit)));
        var mover = slow.AddComponent<PathMover>();
        mover.speed = 6f;
        mover.waypoints.Add(slow.transform.position);
        mover.waypoints.Add(crash + (f.Side * 12f));
        h.slowCar = mover;

        var fast = Prop(root, "FastCar", ModelLibrary.Car(FastCarPaint), f.Ground(60f, 0f));
        var rush = fast.AddComponent<TimedMove>();
        rush.delay = h.timeDelay + h.timeOfHit - 1.4f;
        rush.time = 1.4f;
        rush.to = crash;
        h.fastCar = fast;

        var hit = new GameObject("HitParticle", root.transform);
        hit.AddComponent<Blast>().At(crash + new Vector3(0f, 1f, 0f));
        Sparks(hit, crash + new Vector3(0f, 1f, 0f));
        hit.SetActive(false);
        h.hitParticle = hit;

        h.damagedCar = Wreck(root, "DamagedCar", crash, f, 2);
        h.dyingPerson = person;
        h.dummySpot = zone;
        MissionSwitch.Off(person);
        MissionSwitch.Off(zone);
        var shot = AccidentShot(f);
        h.cutSceneCam = CutCamera(root, shot.From, shot.To, h.timeDelay + h.timeOfHit + 1f, shot.Subjects[0]);
    }

    /// <summary>The crash on the road 8 m short of the person, seen from the kerb at some 14 m.</summary>
    private static Shot AccidentShot(Frame f) => new(
        f.Point(16f, 10f, 5f),
        f.Point(13f, 12f, 4f),
        [f.Ground(8f, 0f) + new Vector3(0f, 1f, 0f)],
        [f.Ground(8f, 0f), f.Ground(8f, 8f), f.Ground(20f, 0f), f.Ground(8f, -8f)]);

    public static void Ambulance(MissionPart.Parts p, GameObject? zone, GameObject? person)
    {
        var f = FrameAt(p, zone, AmbulanceShot);
        var root = Root(p, "Ambulance");
        var h = root.AddComponent<AmbulanceHandler>();
        var stop = f.Ground(6f, 0f);
        var van = Prop(root, "Ambulance", ModelLibrary.Ambulance(), f.Ground(6f, -40f));
        var mover = van.AddComponent<PathMover>();
        mover.speed = 8f;
        mover.moveOnStart = true;
        mover.waypoints.Add(van.transform.position);
        mover.waypoints.Add(stop + (f.Side * 6f));
        mover.waypoints.Add(stop + (f.Side * 30f));
        h.ambulance = mover;
        var signs = new GameObject("BreakDown", van.transform);
        Smoke(signs, new Vector3(0f, 1.6f, 2.2f), grey: true);
        signs.SetActive(false);
        var breakDown = van.AddComponent<BreakDown>();
        breakDown.mover = mover;
        breakDown.signs = signs;

        // The one left standing once it dies: where the moving one stops, bonnet smoking.
        var parked = Prop(root, "DummyAmbulance", ModelLibrary.Ambulance(), stop + (f.Side * 6f));
        parked.transform.rotation = Facing(f.Side);
        Smoke(parked, new Vector3(0f, 1.6f, 2.2f), grey: true);
        parked.SetActive(false);
        h.dummyAmbulance = parked;

        var driver = Prop(root, "Driver", ModelLibrary.Person(Color.FromHex("#2F6E3B"), 5), stop + (f.Side * 2.5f) + (f.Back * 2f));
        driver.transform.rotation = Facing(-f.Back);
        driver.SetActive(false);
        h.ambulanceDriver = driver;
        h.patient = person;
        h.pickingSpot = zone;
        MissionSwitch.Off(person);
        MissionSwitch.Off(zone);
        var shot = AmbulanceShot(f);
        h.cutSceneCam = CutCamera(root, shot.From, shot.To, AmbulanceHandler.Length, shot.Subjects[0], van.transform);
    }

    /// <summary>The van coming down the street and dying where it stops, watched from across the road at 12-18 m.</summary>
    private static Shot AmbulanceShot(Frame f) => new(
        f.Point(18f, -10f, 5f),
        f.Point(17f, -1f, 4f),
        [f.Ground(6f, 6f) + new Vector3(0f, 1.2f, 0f), f.Ground(6f, -14f) + new Vector3(0f, 1.2f, 0f)],
        [f.Ground(6f, -30f), f.Ground(6f, -20f), f.Ground(6f, -10f), f.Ground(6f, 0f), f.Ground(6f, 6f), f.Ground(6f, 10f)]);

    public static void RoofFire(MissionPart.Parts p, GameObject? zone)
    {
        var f = FrameAt(p, zone, RoofShot);
        var root = Root(p, "RoofTopFire");
        var h = root.AddComponent<RoofTopFireHandler>();
        h.delay = p.Level > GameConstants.TotalLevels ? 6f : 7f;

        // The roof burns for the whole level; the worker waits in the smoke beside the fire.
        // Tall enough to show over the parapet from the street and from across the block.
        var fire = new GameObject("RoofFire", root.transform);
        Flames(fire, f.Point(-3f, 3f, 1.2f), 4.6f);
        Flames(fire, f.Point(-5f, -2f, 1.2f), 5.2f);
        Flames(fire, f.Point(-1f, -4f, 1.2f), 4f);
        SmokeColumn(fire, f.Point(-4f, 0f, 3f));

        var street = f.Ground(16f, 0f);
        var engine = Prop(root, "DummyFireCar", ModelLibrary.Truck(FireRed), street + (f.Side * -32f));
        var engineMove = engine.AddComponent<TimedMove>();
        engineMove.time = 3.5f;
        engineMove.ease = EaseType.EaseOutQuad;
        engineMove.to = street + (f.Side * -4f);
        var van = Prop(root, "DummyAmbulance", ModelLibrary.Ambulance(), street + (f.Side * 34f));
        var vanMove = van.AddComponent<TimedMove>();
        vanMove.delay = 1.5f;
        vanMove.time = 3.5f;
        vanMove.ease = EaseType.EaseOutQuad;
        vanMove.to = street + (f.Side * 5f);
        h.dummyFireCar = engine;
        h.dummyAmbulance = van;

        var realEngine = Prop(root, "RealFireCar", ModelLibrary.Truck(FireRed), street + (f.Side * -4f));
        realEngine.transform.rotation = Facing(f.Side);
        realEngine.SetActive(false);
        var realVan = Prop(root, "RealAmbulance", ModelLibrary.Ambulance(), street + (f.Side * 5f));
        realVan.transform.rotation = Facing(-f.Side);
        realVan.SetActive(false);
        h.realFireCar = realEngine;
        h.realAmbulance = realVan;

        var crew = new GameObject("Characters", root.transform);
        for (int i = 0; i < 3; i++)
        {
            var fireman = Prop(crew, "Fireman", ModelLibrary.Person(Color.FromHex("#E0B030"), 10 + i), street + (f.Back * -3f) + (f.Side * (-6f + (i * 2f))));
            fireman.transform.rotation = Facing(-f.Back);
        }

        crew.SetActive(false);
        h.characters = crew;
        h.pickingPoint = zone;
        MissionSwitch.Off(zone);
        var shot = RoofShot(f);
        // Between roof and street in the picture, but in the open air above the street, not inside the building.
        h.cutSceneCam = CutCamera(root, shot.From, shot.To, h.delay, street + new Vector3(0f, MathF.Max(f.At.Y, 6f) * 0.75f, 0f));
    }

    /// <summary>
    /// The burning roof and the street below, where the fire engine pulls up, in one picture: far enough back
    /// (40-70 m) that both fit the view's height, looking between them.
    /// </summary>
    private static Shot RoofShot(Frame f)
    {
        float height = MathF.Max(f.At.Y, 6f);
        var street = f.Ground(16f, 0f);
        // Above the roof, or the roof's own edge hides the fire.
        return new Shot(
            f.Ground(16f + (height * 1.2f) + 12f, 14f) + new Vector3(0f, height + 7f, 0f),
            f.Ground(16f + (height * 1.2f) + 4f, 6f) + new Vector3(0f, height + 4.5f, 0f),
            // Above the roof's parapet, where the flames and the smoke rise.
            [f.At + new Vector3(0f, 3.5f, 0f), street + (f.Side * -4f) + new Vector3(0f, 1.5f, 0f)],
            [street + (f.Side * -14f), street + (f.Side * -4f), street, street + (f.Side * 5f), street + (f.Side * 14f)]);
    }

    public static void PetrolBlast(MissionPart.Parts p, GameObject? zone, GameObject? person)
    {
        var f = FrameAt(p, zone, PetrolShot);
        var root = Root(p, "PetrolPumpBlast");
        var h = root.AddComponent<petrolPumpBlastHandler>();
        var at = f.Ground(7f, 3f);
        var car = Prop(root, "RepairedCar", ModelLibrary.Car(Color.FromHex("#E8E8E4")), at);
        car.transform.rotation = Facing(f.Side);
        h.repairedCar = car;
        h.damagedCar = Wreck(root, "DamagedCar", at, f, 1);
        h.damagedCar.SetActive(false);
        var blast = new GameObject("ExplosionParticles", root.transform);
        var b = blast.AddComponent<Blast>();
        b.scale = 3f;
        b.At(at + new Vector3(0f, 1f, 0f)).At(at + new Vector3(1.5f, 2.5f, 0.5f));
        Sparks(blast, at + new Vector3(0f, 1.2f, 0f));
        blast.SetActive(false);
        h.explosionParticles = blast;

        // The attendant is thrown clear by the blast and lies by the pumps once the smoke clears.
        h.pickingSpot = zone;
        MissionSwitch.Off(zone);
        var shot = PetrolShot(f);
        h.cutSceneCam = CutCamera(root, shot.From, shot.To, petrolPumpBlastHandler.Length, shot.Subjects[0]);
        if (person is not null && zone is not null)
        {
            person.transform.SetParent(zone.transform, true);
        }
    }

    /// <summary>The car by the pumps going up, seen from across the forecourt at 12-16 m.</summary>
    private static Shot PetrolShot(Frame f) => new(
        f.Point(19f, -10f, 4f),
        f.Point(17f, -5f, 6f),
        [f.Ground(7f, 3f) + new Vector3(0f, 1.5f, 0f)],
        [f.Ground(7f, 3f)]);

    public static void PersonHit(MissionPart.Parts p, GameObject? zone, GameObject? person)
    {
        var f = FrameAt(p, zone, PersonHitShot);
        var root = Root(p, "PersonHit");
        var h = root.AddComponent<PersonHitHandler>();
        h.walkingDelay = 1f;
        h.hitDelay = 2.5f;
        var hitAt = f.Ground(1.6f, 0f);

        var walker = new GameObject("WalkingPerson", root.transform);
        var body = new GameObject("Body", walker.transform);
        body.AddComponent<MeshRenderer>().mesh = ModelLibrary.Person(Color.FromHex("#F2F2F2"), 3);
        walker.transform.position = hitAt + (f.Side * 3.5f);
        var path = walker.AddComponent<PathMover>();
        path.speed = 1.4f;
        path.waypoints.Add(walker.transform.position);
        path.waypoints.Add(hitAt - (f.Side * 4f));
        walker.AddComponent<Animator>().runtimeAnimatorController = WalkerController();
        h.walkingPerson = walker;

        var car = Prop(root, "HittingCar", ModelLibrary.Car(Color.FromHex("#F1C40F")), f.Ground(-40f, 0f));
        var brake = car.AddComponent<TimedMove>();
        brake.delay = h.walkingDelay + h.hitDelay - 1.5f;
        brake.time = 1.7f;
        brake.ease = EaseType.EaseOutQuad;
        brake.to = hitAt + (f.Back * 3.2f);
        var wheels = car.AddComponent<Animation>();
        wheels.AddClip(Spin(), "roll");
        wheels.Play("roll");
        h.wheelAnims = [wheels];

        // The traffic that drives on after, round the scene, once the objective is up.
        var traffic = Prop(root, "TrafficCar", ModelLibrary.Car(Color.FromHex("#27865A")), f.Ground(-4f, -60f));
        var lane = traffic.AddComponent<PathMover>();
        lane.speed = 9f;
        lane.loop = true;
        lane.moveOnStart = true;
        lane.waypoints.Add(f.Ground(-4f, -60f));
        lane.waypoints.Add(f.Ground(-4f, 60f));
        h.trafficCar = traffic;

        h.realInjuredPerson = person;
        h.pickingSpot = zone;
        MissionSwitch.Off(person);
        MissionSwitch.Off(zone);
        float length = h.walkingDelay + h.hitDelay + 6f;
        var shot = PersonHitShot(f);
        h.cutSceneCam = CutCamera(root, shot.From, shot.To, length, shot.Subjects[0]);
    }

    /// <summary>The crossing from the pavement at 10-13 m: the walker ahead, the car coming on from behind them.</summary>
    private static Shot PersonHitShot(Frame f) => new(
        f.Point(10f, 9f, 3f),
        f.Point(9f, 6f, 3.5f),
        [f.Ground(1.6f, 0f) + new Vector3(0f, 1f, 0f), f.Ground(-6f, 0f) + new Vector3(0f, 1f, 0f)],
        [f.Ground(1.6f, 4f), f.Ground(1.6f, 0f), f.Ground(1.6f, -4f), f.Ground(-10f, 0f), f.Ground(-20f, 0f)]);

    /// <summary>The robbers stand in the street from the start; the handler only brings them out.</summary>
    public static void Heist(MissionPart.Parts p)
    {
        var root = Root(p, "Heist");
        root.AddComponent<HiestHandler>();
    }

    /// <summary>Gunmen shoot a bystander and run; afterwards the level's people and spots come out.</summary>
    public static TriosLevelHandler Trios(MissionPart.Parts p, GameObject? zone, GameObject? person, Image fade)
    {
        var root = Root(p, "Trios");
        var h = root.AddComponent<TriosLevelHandler>();
        h.blackImage = fade;
        bool extra = p.Level > GameConstants.TotalLevels;
        // Regular levels end the shooting as the controls come up; level 7 shows its objective at once.
        h.delayTime = p.Level switch
        {
            7 => 3f,
            12 => 7f,
            13 or 14 => 6f,
            15 => AmbulanceHandler.Length,
            16 => 9.5f,
            _ => 8.5f,
        };

        if (!extra)
        {
            h.pickingPosition1 = zone;
            h.realCivilian = person;
            MissionSwitch.Off(zone);
            MissionSwitch.Off(person);
        }

        // Extra levels with their own incident only use the fade; the others play the shooting.
        bool ownIntro = !extra || p.Record.Missions.Count == 1;
        if (!ownIntro)
        {
            return h;
        }

        var f = ShootingFrame(p, TriosShot);
        var civilians = new GameObject("DummyCivilians", root.transform);
        var victim = Prop(civilians, "Civilian", ModelLibrary.Person(Color.FromHex("#3E7CB1"), 2), f.Ground(0f, 0f));
        victim.transform.rotation = Facing(f.Back);
        var shot = victim.AddComponent<Animation>();
        shot.playAutomatically = false;
        shot.AddClip(new AnimationClip(TriosLevelHandler.GotShotClip)
            .AddRotationKey(string.Empty, 0f, Facing(f.Back))
            .AddRotationKey(string.Empty, 0.6f, Facing(f.Back) * MathUtil.Euler(-85f, 0f, 0f)));
        // On with the level object: the handler only switches the gang on, and the bystander off at the end.
        h.dummyCivilians = civilians;

        var gang = new GameObject("DummyCriminals", root.transform);
        for (int i = 0; i < 3; i++)
        {
            var gunman = Prop(gang, "Gunman", ModelLibrary.Soldier(), f.Ground(-7f, -3f + (i * 3f)));
            gunman.transform.rotation = Facing(f.Back);
            var run = gunman.AddComponent<PathMover>();
            run.speed = 7f;
            run.waypoints.Add(gunman.transform.position);
            run.waypoints.Add(f.Ground(-30f, (i - 1) * 12f));
            var legs = gunman.AddComponent<Animation>();
            legs.playAutomatically = false;
            legs.AddClip(Stride(), TriosLevelHandler.RunClip);
            if (i == 1)
            {
                Muzzle(gunman, f);
            }
        }

        gang.SetActive(false);
        h.dummyCriminals = gang;
        var view = TriosShot(f);
        h.cutSceneCam = CutCamera(root, view.From, view.To, h.delayTime, view.Subjects[0]);
        h.cutSceneCam.SetActive(false);
        return h;
    }

    /// <summary>The shooting from the side at 10-14 m: the bystander and the gunmen in one picture.</summary>
    private static Shot TriosShot(Frame f) => new(
        f.Point(12f, 8f, 4f),
        f.Point(10f, 4f, 3f),
        [f.Ground(-3f, 0f) + new Vector3(0f, 1.2f, 0f), f.Ground(0f, 0f) + new Vector3(0f, 1f, 0f), f.Ground(-7f, 0f) + new Vector3(0f, 1f, 0f)],
        [f.Ground(0f, 0f), f.Ground(-7f, -3f), f.Ground(-7f, 3f)]);

    /// <summary>The arena: the camera sweeps over the empty ground, the spawn gates light up, the first wave comes.</summary>
    public static void Battle(MissionPart.Parts p)
    {
        var root = Root(p, "RobotBattle");
        var h = root.AddComponent<RobotBattleHandler>();
        // The arena floor's middle; the gates stand well inside its walls.
        var centre = new Vector3(0f, 0f, 10f);
        var points = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 0.4f;
            var at = centre + new Vector3(MathF.Sin(a) * 22f, 0f, MathF.Cos(a) * 22f);
            var spawn = new GameObject("SpawnPoint", root.transform);
            spawn.transform.SetPositionAndRotation(at, Facing(centre - at));
            points.Add(spawn);
        }

        h.spawnPositions = points.ToArray();
        h.enemyTemplate = EnemyRobotTemplate();
        h.minimumEnemiesToSpawn = 2;
        h.maximumEnemiesToSpawn = 3;
        h.wavesToWin = ArenaWaves;

        var cut = new GameObject("CutScene", root.transform);
        var gates = new List<GameObject>();
        foreach (var spawn in points)
        {
            var gate = Prop(cut, "Gate", new MeshBuilder().AddCylinder(Vector3.Zero, 2.2f, 0.15f, 16, new Color(0.4f, 1.6f, 2f)).Build("Gate"), spawn.transform.position + new Vector3(0f, 0.05f, 0f));
            gate.SetActive(false);
            gates.Add(gate);
        }

        h.group2Objects = gates.ToArray();
        h.group2ActiveTime = 2f;
        h.cutSceneLength = 3f;
        h.cutScene = cut;
        var cam = CutCamera(cut, centre + new Vector3(-30f, 18f, -24f), centre + new Vector3(24f, 14f, -24f), 5f, centre + new Vector3(0f, 1.5f, 0f));
        cam.transform.SetParent(cut.transform, true);
    }

    private static GameObject EnemyRobotTemplate()
    {
        using (GameObject.BuildTemplates())
        {
            var robot = new GameObject("EnemyRobot") { tag = "Enemy" };
            robot.AddComponent<MeshRenderer>().mesh = ModelLibrary.EnemyRobot();
            var capsule = robot.AddComponent<CapsuleCollider>();
            capsule.height = 2.6f;
            capsule.radius = 0.7f;
            capsule.center = new Vector3(0f, 1.3f, 0f);
            // As on the soldiers: the fire point first, then the chest the guns lock onto.
            var firePoint = new GameObject("FirePoint", robot.transform);
            firePoint.transform.localPosition = new Vector3(0.5f, 1.5f, 0.8f);
            new GameObject("Aim", robot.transform).transform.localPosition = new Vector3(0f, 1.4f, 0f);
            var damage = robot.AddComponent<CharacterDamage>();
            damage.hitPoints = RobotHitPoints;

            // The wreck takes the robot's place: a fallen robot left standing would shield the next one from
            // that gate.
            damage.deadReplacement = RobotWreck();
            var attack = robot.AddComponent<NPCAttack>();
            // A wave of two or three robots fires together: each fires slower than a lone gunner.
            attack.damage = RobotDamage;
            attack.fireRate = RobotFireRate;
            attack.attackRange = GameplayPart.EnemyRange;
            attack.firePoint = firePoint.transform;
            return robot;
        }
    }

    /// <summary>A felled arena robot: the body tipped onto its back, with nothing left to hit or to fire.</summary>
    private static GameObject RobotWreck()
    {
        var wreck = new GameObject("DeadEnemyRobot");
        wreck.AddComponent<SkyMech.Game.Gameplay.Enemies.FallOver>();
        var body = new GameObject("Body", wreck.transform);
        body.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        body.transform.localRotation = MathUtil.Euler(-84f, 0f, 0f);
        body.AddComponent<MeshRenderer>().mesh = ModelLibrary.EnemyRobot();
        body.SetActive(false);
        return wreck;
    }

    /// <summary>The incident set round the pick-up point, facing back to the start where the world lets the camera see it.</summary>
    private static Frame FrameAt(MissionPart.Parts p, GameObject? zone, Func<Frame, Shot> shot)
    {
        var at = zone?.transform.position ?? p.World.StartPoint.position + new Vector3(0f, 0f, 25f);
        var back = p.World.StartPoint.position - at;
        back.Y = 0f;
        back = back.LengthSquared() < 1f ? Vector3.UnitZ : Vector3.Normalize(back);
        return Clear(p, at, back, shot);
    }

    /// <summary>The street ahead of the start, where the gang strikes in a shooting level.</summary>
    private static Frame ShootingFrame(MissionPart.Parts p, Func<Frame, Shot> shot)
    {
        var start = p.World.StartPoint;
        var ahead = start.forward;
        ahead.Y = 0f;
        ahead = ahead.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(ahead);
        // Short of the destruction scene, which plays some 20 m ahead.
        return Clear(p, start.position + (ahead * 12f), -ahead, shot);
    }

    /// <summary>
    /// Turns the frame about its centre, 15° at a time either way from the planned side, until the whole camera
    /// path sees every subject and nothing of the set stands in a building: a planned view that looks into a
    /// wall is filmed from the open side of the street instead.
    /// </summary>
    private static Frame Clear(MissionPart.Parts p, Vector3 at, Vector3 back, Func<Frame, Shot> shot)
    {
        var sight = new IncidentSight(p.World.Root);
        for (int i = 0; i <= 24; i++)
        {
            float yaw = (i + 1) / 2 * 15f * (i % 2 == 1 ? 1f : -1f);
            var turned = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
            var f = new Frame(at, turned, Vector3.Cross(Vector3.UnitY, turned));
            if (shot(f).Sees(sight))
            {
                return f;
            }
        }

        Debug.Log($"Level {p.Level}: no side of the incident at {at} gives its camera a clear view; filmed as planned");
        return new Frame(at, back, Vector3.Cross(Vector3.UnitY, back));
    }

    private static GameObject Root(MissionPart.Parts p, string name) => new(name, p.LevelObject);

    private static GameObject Prop(GameObject parent, string name, Mesh mesh, Vector3 world)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.position = world;
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }

    private static Quaternion Facing(Vector3 direction) => MathUtil.Euler(0f, MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg, 0f);

    /// <summary>A camera above the others (deeper), drifting from one point to another while it watches.</summary>
    private static GameObject CutCamera(GameObject root, Vector3 from, Vector3 to, float time, Vector3 focus, Transform? follow = null)
    {
        var go = new GameObject(CutSceneCamName, root.transform);
        go.transform.position = from;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.depth = 1f;
        var look = go.AddComponent<CutSceneLook>();
        look.focus = follow is null ? focus : new Vector3(0f, 1.2f, 0f);
        look.follow = follow;
        go.transform.LookAt(focus);
        Tweener.MoveTo(go, to, time, EaseType.EaseInOutSine);
        return go;
    }

    /// <summary>Two crumpled, charred cars with debris on the road and smoke rising.</summary>
    private static GameObject Wreck(GameObject root, string name, Vector3 at, Frame f, int cars)
    {
        var wreck = new GameObject(name, root.transform);
        wreck.transform.position = at;
        for (int i = 0; i < cars; i++)
        {
            var hulk = Prop(wreck, "Hulk", ModelLibrary.Car(i == 0 ? Charred : new Color(0.3f, 0.1f, 0.08f)), at + (f.Side * (i * 2.6f)) + (f.Back * (i * 1.2f)));
            hulk.transform.rotation = Facing(f.Side) * MathUtil.Euler(i == 0 ? 6f : -4f, i * 55f, i == 0 ? 8f : -12f);
        }

        var bits = new MeshBuilder();
        for (int i = 0; i < 14; i++)
        {
            float a = i * 2.4f;
            float r = 1.5f + ((i * 37) % 5 * 0.6f);
            bits.AddBox(new Vector3(MathF.Cos(a) * r, 0.06f, MathF.Sin(a) * r), new Vector3(0.35f + (i % 3 * 0.15f), 0.1f, 0.25f + (i % 2 * 0.2f)), i % 4 == 0 ? Glass : Debris);
        }

        var debris = new GameObject("Debris", wreck.transform);
        debris.transform.position = at;
        debris.AddComponent<MeshRenderer>().mesh = bits.Build("Debris");
        Smoke(wreck, new Vector3(0f, 1.4f, 0f), grey: true);
        Flames(wreck, at + new Vector3(0.4f, 0.9f, 0f));
        wreck.SetActive(false);
        return wreck;
    }

    private static void Smoke(GameObject parent, Vector3 local, bool grey)
    {
        var go = new GameObject("Smoke", parent.transform);
        go.transform.localPosition = local;
        go.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        var p = go.AddComponent<ParticleBurst>().SmokeTrail(3f);
        p.emissionRate = 14f;
        p.gravityModifier = -0.25f;
        p.startColor = grey ? new Color(0.35f, 0.35f, 0.36f, 0.85f) : new Color(0.9f, 0.9f, 0.9f, 0.7f);
        p.endColor = new Color(0.5f, 0.5f, 0.5f, 0f);
    }

    /// <summary>Fire glows: unlit, yellow at the root going red and out as it rises.</summary>
    private static void Flames(GameObject parent, Vector3 world, float scale = 2f)
    {
        var go = new GameObject("Flames", parent.transform);
        go.transform.position = world;
        go.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        var p = go.AddComponent<ParticleBurst>().SmokeTrail(scale);
        p.emissionRate = 40f;
        p.gravityModifier = -0.4f;
        p.startColor = new Color(1f, 0.78f, 0.2f);
        p.endColor = new Color(0.85f, 0.15f, 0.05f, 0f);
        p.lit = false;
    }

    /// <summary>The dark column a burning building sends up, seen from streets away.</summary>
    private static void SmokeColumn(GameObject parent, Vector3 world)
    {
        var go = new GameObject("SmokeColumn", parent.transform);
        go.transform.position = world;
        go.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        var p = go.AddComponent<ParticleBurst>().SmokeTrail(5f);
        p.emissionRate = 10f;
        p.minLifetime = 3f;
        p.maxLifetime = 4.5f;
        p.gravityModifier = -0.35f;
        p.startColor = new Color(0.22f, 0.21f, 0.2f, 0.9f);
        p.endColor = new Color(0.45f, 0.45f, 0.46f, 0f);
    }

    private static void Sparks(GameObject parent, Vector3 world)
    {
        var go = new GameObject("Sparks", parent.transform);
        go.transform.position = world;
        go.AddComponent<ParticleBurst>().Sparks(2f);
    }

    private static void Muzzle(GameObject gunman, Frame f)
    {
        var flash = new GameObject("Shots", gunman.transform);
        flash.transform.localPosition = new Vector3(0.3f, 1.4f, 0.6f);
        var p = flash.AddComponent<ParticleBurst>().MuzzleFlash(1.5f);
        p.looping = true;
        p.emissionRate = 12f;
    }

    private static AnimatorController WalkerController()
    {
        var controller = new AnimatorController("Walker").AddBool(PersonHitHandler.StumbleParameter);
        var walk = new AnimationClip("Walk", WrapMode.Loop)
            .AddPositionKey("Body", 0f, Vector3.Zero)
            .AddPositionKey("Body", 0.25f, new Vector3(0f, 0.06f, 0f))
            .AddPositionKey("Body", 0.5f, Vector3.Zero);
        var fall = new AnimationClip("Stumble")
            .AddRotationKey("Body", 0f, Vector3.Zero)
            .AddRotationKey("Body", 0.25f, new Vector3(-30f, 0f, 20f))
            .AddRotationKey("Body", 0.7f, new Vector3(-88f, 0f, 60f))
            .AddPositionKey("Body", 0f, Vector3.Zero)
            .AddPositionKey("Body", 0.7f, new Vector3(0.4f, 0.2f, 0.3f));
        controller.AddState("Walk", walk).AddTransition("Stumble").When(PersonHitHandler.StumbleParameter);
        controller.AddState("Stumble", fall);
        controller.entryState = "Walk";
        return controller;
    }

    private static AnimationClip Spin() => new AnimationClip("roll", WrapMode.Loop)
        .AddPositionKey(string.Empty, 0f, Vector3.Zero)
        .AddPositionKey(string.Empty, 1f, Vector3.Zero);

    private static AnimationClip Stride() => new AnimationClip(TriosLevelHandler.RunClip, WrapMode.Loop)
        .AddRotationKey(string.Empty, 0f, new Vector3(8f, 0f, -4f))
        .AddRotationKey(string.Empty, 0.2f, new Vector3(8f, 0f, 4f))
        .AddRotationKey(string.Empty, 0.4f, new Vector3(8f, 0f, -4f));
}
