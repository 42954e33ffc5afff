using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Kits.Tween;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>
/// Builds the destruction scene of a level: its cut-scene camera on a short flight, the vehicle or beast that
/// causes the damage and the fire or wreck that appears. The actors and the camera sit under the scene's
/// object and go when it switches itself off; the fire, the wreck and the damaged building stay in the street.
/// </summary>
public static class DestructionScenes
{
    public const string RootName = "DestructionScene";
    public const string CameraName = "CutSceneCam";

    private static readonly Color Charred = new(0.12f, 0.11f, 0.1f);
    private static Mesh? beastBody;
    private static Mesh? beastHead;

    /// <summary>Which destruction scene a level carries, or null where the hub gives the camera back itself.</summary>
    public static Type? SceneTypeOf(int level) => LevelCatalog.Shipped.Get(level)?.Opening switch
    {
        nameof(CutScene1) => typeof(CutScene1),
        nameof(secondLevelDestrucionScene) => typeof(secondLevelDestrucionScene),
        nameof(DinoEdvasion) => typeof(DinoEdvasion),
        nameof(FifthLevelDestrucionScene) => typeof(FifthLevelDestrucionScene),
        nameof(DinoThrowFire) => typeof(DinoThrowFire),
        _ => null,
    };

    /// <summary>
    /// The level's destruction scene under <paramref name="parent"/>, in its local space (the street runs along
    /// +Z, the damage happens about 20 m ahead), with its camera back on <paramref name="playerCamera"/>; null
    /// for a level without one.
    /// </summary>
    public static DestructionScene? Build(int level, Transform parent, Transform playerCamera)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(playerCamera);
        var type = SceneTypeOf(level);
        if (type is null)
        {
            return null;
        }

        var root = new GameObject(RootName, parent);
        var props = new GameObject(RootName + "Props", parent);
        DestructionScene scene = type == typeof(CutScene1) ? BuildTankerFire(root, props, level)
            : type == typeof(secondLevelDestrucionScene) ? BuildPileUp(root, props)
            : type == typeof(DinoEdvasion) ? BuildRampage(root, props)
            : type == typeof(FifthLevelDestrucionScene) ? BuildCrash(root, props)
            : BuildFireThrow(root, props);
        scene.playerCam = playerCamera.gameObject;
        return scene;
    }

    /// <summary>A fuel truck runs into a building at the right of the street and goes up; the street stays open.</summary>
    private static CutScene1 BuildTankerFire(GameObject root, GameObject props, int level)
    {
        var scene = root.AddComponent<CutScene1>();
        var building = Solid(Prop(props, "BurningBlock", ModelLibrary.Building(12f, 10f, 4 + (level % 3), new Color(0.72f, 0.66f, 0.56f), level), new Vector3(8f, 0f, 26f), 180f));
        var truck = Prop(props, "FuelTruck", ModelLibrary.Truck(new Color(0.85f, 0.45f, 0.1f)), new Vector3(-34f, 0f, 18f), 90f);
        Tweener.MoveTo(truck, props.transform.TransformPoint(new Vector3(6f, 0f, 19f)), 2f, EaseType.EaseInQuad);
        scene.fire = Fire(props, "fire", new[] { new Vector3(3f, 1.5f, 19f), new Vector3(6f, 3f, 22f), new Vector3(9f, 6f, 23f) }, building.transform);
        SolidStandIn(scene.fire, ModelLibrary.Truck(null), new Vector3(6f, 0f, 19f), 90f);
        Camera(root, new[] { new Vector3(-12f, 4f, 2f), new Vector3(-4f, 3f, 6f), new Vector3(10f, 6f, 4f) }, 6f, new Vector3(3f, 4.5f, 16f));
        return scene;
    }

    /// <summary>The beast stamps up to a warehouse and sets it alight with its breath.</summary>
    private static DinoThrowFire BuildFireThrow(GameObject root, GameObject props)
    {
        var scene = root.AddComponent<DinoThrowFire>();
        var building = Solid(Prop(props, "Warehouse", ModelLibrary.Building(14f, 10f, 3, new Color(0.55f, 0.6f, 0.66f), 8), new Vector3(6f, 0f, 24f), 270f));
        var beast = Beast(root, new Vector3(-18f, 0f, 32f), new Vector3(-7f, 0f, 25f), 2f);
        beast.transform.LookAt(root.transform.parent!.TransformPoint(new Vector3(6f, 0f, 24f)));
        scene.fire = Fire(props, "fire", new[] { new Vector3(-1f, 4f, 24.5f), new Vector3(3f, 3f, 24f), new Vector3(5f, 7f, 23f) }, building.transform);
        Camera(root, new[] { new Vector3(-3f, 3f, 2f), new Vector3(-7f, 5f, 6f), new Vector3(-9f, 8f, 10f) }, 6f, new Vector3(-2f, 4f, 25f));
        return scene;
    }

    /// <summary>A car brakes too late and ploughs into a bus; both catch fire.</summary>
    private static secondLevelDestrucionScene BuildPileUp(GameObject root, GameObject props)
    {
        var scene = root.AddComponent<secondLevelDestrucionScene>();
        var bus = Solid(Prop(props, "Bus", ModelLibrary.Bus(), new Vector3(0f, 0f, 22f), 90f));
        var car = Prop(props, "Car", ModelLibrary.Car(new Color(0.2f, 0.35f, 0.8f)), new Vector3(0f, 0f, -12f), 0f);
        Tweener.MoveTo(car, props.transform.TransformPoint(new Vector3(0f, 0f, 19f)), 2f, EaseType.EaseInQuad);
        scene.fire = Fire(props, "fire", new[] { new Vector3(0f, 1f, 19.5f), new Vector3(-2f, 2f, 22f), new Vector3(2f, 2.5f, 22f) }, bus.transform);

        SolidStandIn(scene.fire, ModelLibrary.Car(new Color(0.2f, 0.35f, 0.8f)), new Vector3(0f, 0f, 19f), 0f);
        Camera(root, new[] { new Vector3(8f, 2.5f, 4f), new Vector3(10f, 4f, 14f), new Vector3(6f, 7f, 30f) }, 8f, new Vector3(0f, 1.5f, 20f));
        return scene;
    }

    /// <summary>The beast tramples a parked car on its way through the old town.</summary>
    private static DinoEdvasion BuildRampage(GameObject root, GameObject props)
    {
        var scene = root.AddComponent<DinoEdvasion>();
        var car = Solid(Prop(root, "ParkedCar", ModelLibrary.Car(new Color(0.85f, 0.8f, 0.2f)), new Vector3(0f, 0f, 20f), 90f));
        // Down the middle of the street, where old towns leave room; from the side it would walk through houses.
        var beast = Beast(root, new Vector3(0f, 0f, 48f), new Vector3(0f, 0f, 24f), 4f);
        beast.transform.LookAt(root.transform.parent!.TransformPoint(new Vector3(0f, 0f, 20f)));
        scene.wreckedCar = Wreck(props, new Vector3(0f, 0f, 20f), car);
        Camera(root, new[] { new Vector3(-4f, 3f, 4f), new Vector3(3f, 4f, 6f), new Vector3(5f, 8f, 10f) }, 14f, new Vector3(0f, 4f, 0f), beast.transform);
        return scene;
    }

    /// <summary>A speeding car leaves the road, hits a wall and burns out.</summary>
    private static FifthLevelDestrucionScene BuildCrash(GameObject root, GameObject props)
    {
        var scene = root.AddComponent<FifthLevelDestrucionScene>();
        Solid(Prop(props, "Tower", ModelLibrary.Building(12f, 12f, 8, new Color(0.6f, 0.64f, 0.7f), 4), new Vector3(0f, 0f, 28f), 180f));
        var car = Prop(root, "SpeedingCar", ModelLibrary.Car(new Color(0.8f, 0.1f, 0.1f)), new Vector3(-20f, 0f, 0f), 45f);
        Tweener.MoveTo(car, root.transform.TransformPoint(new Vector3(0f, 0f, 20f)), 2f, EaseType.EaseInQuad);
        scene.wreckedCar = Wreck(props, new Vector3(0f, 0f, 20f), car);
        Camera(root, new[] { new Vector3(6f, 2f, 2f), new Vector3(9f, 3f, 10f), new Vector3(8f, 6f, 12f) }, 7f, new Vector3(0f, 1.5f, 18f));
        return scene;
    }

    /// <summary>Makes a scene prop block the robot like the street's own buildings and cars.</summary>
    private static GameObject Solid(GameObject prop)
    {
        prop.tag = "Envirenment";
        var mesh = prop.GetComponent<MeshRenderer>()!.mesh!;
        var box = prop.AddComponent<BoxCollider>();
        box.center = mesh.BoundsCenter;
        box.size = mesh.BoundsSize;
        return prop;
    }

    /// <summary>
    /// The solid body of a vehicle that drives in during the scene, under the damage object so it turns solid
    /// only once the vehicle has crashed: on its way in it would shove the robot or block the scene's view.
    /// </summary>
    private static void SolidStandIn(GameObject damage, Mesh mesh, Vector3 local, float yaw) =>
        Solid(Prop(damage, "Crashed" + mesh.name, mesh, local, yaw)).GetComponent<MeshRenderer>()!.enabled = false;

    private static GameObject Prop(GameObject parent, string name, Mesh mesh, Vector3 local, float yaw)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = local;
        go.transform.localRotation = MathUtil.Euler(0f, yaw, 0f);
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }

    /// <summary>An inactive fire: blasts on the way in, then flames that keep burning on the damaged object.</summary>
    private static GameObject Fire(GameObject parent, string name, Vector3[] blasts, Transform knocked)
    {
        var fire = new GameObject(name, parent.transform);
        fire.SetActive(false);
        var blast = fire.AddComponent<DestructionBlast>();
        foreach (var p in blasts)
        {
            blast.AddBlast(parent.transform.TransformPoint(p));
            Flames(fire, p);
        }

        blast.knocked.Add(knocked);
        return fire;
    }

    /// <summary>An inactive wreck standing in for <paramref name="intact"/>: a charred, crumpled car that smokes.</summary>
    private static GameObject Wreck(GameObject parent, Vector3 local, GameObject intact)
    {
        var wreck = new GameObject("wreckedCar", parent.transform);
        wreck.SetActive(false);
        var body = Solid(Prop(wreck, "Hulk", ModelLibrary.Car(Charred), local, 70f));
        body.transform.localRotation = MathUtil.Euler(8f, 70f, 160f);
        body.transform.localPosition = local + new Vector3(0f, 1.3f, 0f);
        var blast = wreck.AddComponent<DestructionBlast>();
        blast.AddBlast(parent.transform.TransformPoint(local + new Vector3(0f, 1f, 0f)));
        blast.AddBlast(parent.transform.TransformPoint(local + new Vector3(1.5f, 2f, 0.5f)));
        blast.replaced.Add(intact);
        var smoke = new GameObject("Smoke", wreck.transform);
        smoke.transform.localPosition = local + new Vector3(0f, 1.5f, 0f);
        smoke.AddComponent<ParticleBurst>().SmokeTrail(3f);
        Flames(wreck, local + new Vector3(0f, 0.8f, 0f));
        return wreck;
    }

    private static void Flames(GameObject parent, Vector3 local)
    {
        var go = new GameObject("Flames", parent.transform);
        go.transform.localPosition = local;
        go.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        var p = go.AddComponent<ParticleBurst>().SmokeTrail(2f);
        p.emissionRate = 40f;
        p.gravityModifier = -0.4f;
        p.startColor = new Color(1f, 0.55f, 0.1f);
        p.endColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        p.lit = false;
    }

    private static void Camera(GameObject root, Vector3[] path, float time, Vector3 focus, Transform? follow = null)
    {
        var go = new GameObject(CameraName, root.transform);
        go.transform.localPosition = path[0];
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        var look = go.AddComponent<CutSceneLook>();
        look.follow = follow;
        look.focus = follow is null ? root.transform.TransformPoint(focus) : focus;
        var world = new Vector3[path.Length - 1];
        for (int i = 1; i < path.Length; i++)
        {
            world[i - 1] = root.transform.TransformPoint(path[i]);
        }

        Tweener.MoveTo(go, world, time, EaseType.EaseInOutSine);
    }

    /// <summary>A big two-legged beast walking from <paramref name="from"/> to <paramref name="to"/> in the given seconds.</summary>
    private static GameObject Beast(GameObject root, Vector3 from, Vector3 to, float time)
    {
        var beast = new GameObject("Beast", root.transform);
        beast.transform.localPosition = from;
        var bodyGo = new GameObject("Body", beast.transform);
        bodyGo.AddComponent<MeshRenderer>().mesh = beastBody ??= ModelLibrary.BeastBody();
        var headGo = new GameObject("Head", bodyGo.transform);
        headGo.transform.localPosition = ModelLibrary.BeastHeadAt;
        headGo.AddComponent<MeshRenderer>().mesh = beastHead ??= ModelLibrary.BeastHead();
        var stride = beast.AddComponent<BeastStride>();
        stride.body = bodyGo.transform;
        stride.head = headGo.transform;
        Tweener.MoveTo(beast, root.transform.TransformPoint(to), time);
        return beast;
    }
}
