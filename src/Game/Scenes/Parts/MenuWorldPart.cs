/*
 * Builds the animated scene behind the menu and hands its actors to a MainMenuLive component.
 * Build places the camera, city and robot, then prepares the shoot-down group, the converter, the
 * flying jet and its chase camera, all of them inactive at first. The robot, these groups and the
 * enemy spawner are stored in the component's fields, so it can switch between them. Position and
 * facing of the robot are worked out once and passed to the helpers, which keeps the acts lined up
 * on the same spot.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The small city behind the main menu: the robot on its pad, the jets it shoots down, the transformation,
/// the jet that flies off with its chase camera, and the enemy planes crossing the sky.
/// </summary>
public static class MenuWorldPart
{
    public const string RootName = "Live";

    public static MainMenuLive Build(Transform parent, ShellContent.MenuWorldData data)
    {
        var root = new GameObject(RootName, parent);
        var live = root.AddComponent<MainMenuLive>();
        // Limits configured variants to 0 to 3: -1 becomes 0 and 7 becomes 3.
        int variant = Math.Clamp(data.RobotVariant, 0, 3);
        var robotAt = new Vector3(data.Robot.X, 0.2f, data.Robot.Z);

        // The robot turns three-quarters to the camera, towards the city where the jets come from.
        var facing = MathUtil.Euler(0f, 200f, 0f);

        var cam = data.Camera;
        var camPosition = new Vector3(cam.X, cam.Y, cam.Z);
        // The configured Look values are a point, not a direction, so the camera position is
        // subtracted. The two must differ, as a zero vector gives no direction to look in.
        var camRotation = MathUtil.LookRotation(new Vector3(cam.LookX, cam.LookY, cam.LookZ) - camPosition, Vector3.UnitY);
        var menuCamera = new GameObject("MenuCamera", root.transform);
        menuCamera.transform.SetPositionAndRotation(camPosition, camRotation);
        menuCamera.AddComponent<Camera>().fieldOfView = 50f;
        var drift = menuCamera.AddComponent<MenuIdle>();
        drift.bob = 0.04f;
        drift.swayDegrees = 1.2f;
        drift.swayRate = 0.12f;

        BuildCity(root.transform, data, robotAt);

        var robot = Model(root.transform, "robot", ShellModels.Robot(variant), robotAt, facing);
        robot.AddComponent<MenuIdle>();

        live.robot = robot;
        live.destryjets = BuildShootDown(root.transform, robotAt, facing);
        live.converter = BuildConverter(root.transform, variant, robotAt, facing);

        var jet = Model(root.transform, "flyingRobot", ShellModels.Jet(variant), robotAt + new Vector3(0f, 1.2f, 0f), facing);
        // Inactive before its flight component is added, so the jet does not set off while the
        // robot still stands there. It waits 1.2 above the robot's feet, level with the
        // converter's sparks.
        jet.SetActive(false);
        jet.AddComponent<MenuJetFlight>();
        live.flyingRobot = jet;

        var jetcam = new GameObject("jetcam", root.transform) { tag = "MainCamera" };
        jetcam.SetActive(false);
        // Same pose as the menu camera, so the chase view opens from the picture already on
        // screen, apart from its wider field of view (58 instead of 50).
        jetcam.transform.SetPositionAndRotation(camPosition, camRotation);
        jetcam.AddComponent<Camera>().fieldOfView = 58f;
        jetcam.AddComponent<MenuChaseCamera>().target = jet.transform;
        live.jetcam = jetcam;

        var spawner = new GameObject("enemyspawner", root.transform).AddComponent<MenuEnemySpawner>();
        spawner.planeMesh = ShellModels.EnemyPlane();
        // Spawned planes are to hang under the live root, so they are hidden and removed along
        // with it.
        spawner.spawnParent = root.transform;
        live.enemyspawner = spawner.gameObject;
        return live;
    }

    /// <summary>
    /// The static flag is left off for the robot and the jets, which move, and set for the pieces
    /// of the city.
    /// </summary>
    private static GameObject Model(Transform parent, string name, Mesh mesh, Vector3 position, Quaternion rotation, bool isStatic = false)
    {
        var go = new GameObject(name, parent) { isStatic = isStatic };
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }

    private static void BuildCity(Transform root, ShellContent.MenuWorldData data, Vector3 robotAt)
    {
        var city = new GameObject("City", root);
        Model(city.transform, "Ground", ShellModels.Ground(400f), Vector3.Zero, Quaternion.Identity, isStatic: true);
        // The robot's position includes a height of 0.2; the pad needs the same X and Z but lies
        // on the ground, hence Y is reset.
        Model(city.transform, "Pad", ShellModels.Pad(), robotAt with { Y = 0f }, Quaternion.Identity, isStatic: true);
        foreach (var b in data.Buildings)
        {
            // Shop fronts face the viewer at the origin.
            float yaw = MathF.Atan2(-b.X, -b.Z) * MathUtil.Rad2Deg;
            // The angle points from the building back to the origin: at X 10, Z 10 it is -135
            // degrees, which turns the +Z side towards (-1, -1).
            Model(city.transform, "Building", ShellModels.Building(b), new Vector3(b.X, 0f, b.Z), MathUtil.Euler(0f, yaw, 0f), isStatic: true);
        }

        for (int i = 0; i < 8; i++)
        {
            // Eight steps of 7.5 run from -26 to 26.5. Lamps are shifted by 3.7, about half a
            // step, so they stand between the trees but on a line farther back, at Z 23.6.
            float x = -26f + (i * 7.5f);
            Model(city.transform, "Tree", ShellModels.Tree(1 + (i % 2)), new Vector3(x, 0f, 12.2f + ((i % 3) * 0.4f)), MathUtil.Euler(0f, i * 47f, 0f), isStatic: true);
            Model(city.transform, "Lamp", ShellModels.StreetLamp(), new Vector3(x + 3.7f, 0f, 23.6f), MathUtil.Euler(0f, 180f, 0f), isStatic: true);
        }
    }

    private static GameObject BuildShootDown(Transform root, Vector3 robotAt, Quaternion facing)
    {
        var group = new GameObject("destryjets", root);
        group.SetActive(false);
        var shoot = group.AddComponent<MenuShootDown>();
        var mesh = ShellModels.EnemyPlane();
        var starts = new[] { new Vector3(20f, 10f, 40f), new Vector3(25f, 12.5f, 45f) };
        for (int i = 0; i < starts.Length; i++)
        {
            var plane = Model(group.transform, $"Jet{i + 1}", mesh, starts[i], Quaternion.Identity);
            // Plane and blast are added in the same pass, so the same index in both lists belongs
            // to one jet.
            shoot.planes.Add(plane.transform);
            var blast = new GameObject($"Blast{i + 1}", group.transform).AddComponent<ParticleBurst>().Explosion(1.6f);
            blast.playOnAwake = false;
            shoot.explosions.Add(blast);
        }

        // The minigun on the robot's right arm, aimed where the jets will be when they are hit.
        var gun = robotAt + Vector3.Transform(new Vector3(0.75f, 1.35f, 0.6f), facing);
        // Leads the target: the first plane's start plus its travel until the shot, minus the gun
        // position, gives the direction. Velocity and shootTime are read from the component, so it
        // must be added before this, and later changes to them do not re-aim the muzzle. The gun
        // sits at height 1.55 (0.2 + 1.35), as the facing turns around the vertical axis alone.
        var aim = starts[0] + (shoot.velocity * shoot.shootTime) - gun;
        var muzzle = new GameObject("Muzzle", group.transform);
        muzzle.transform.SetPositionAndRotation(gun, MathUtil.LookRotation(aim, Vector3.UnitY));
        shoot.muzzle = muzzle.AddComponent<ParticleBurst>().MuzzleFlash(1.4f);
        return group;
    }

    private static GameObject BuildConverter(Transform root, int variant, Vector3 robotAt, Quaternion facing)
    {
        var group = new GameObject("converter", root);
        group.SetActive(false);
        // The group takes over the robot's place and facing, so parts set to their local pivots
        // coincide with the standing robot when the two are swapped.
        group.transform.SetPositionAndRotation(robotAt, facing);
        var converter = group.AddComponent<MenuConverter>();
        foreach (var (mesh, pivot) in ShellModels.RobotParts(variant).Placed())
        {
            var part = new GameObject(mesh.name, group.transform);
            part.transform.localPosition = pivot;
            part.AddComponent<MeshRenderer>().mesh = mesh;
            // Parts are listed in the order that Placed returns them, so anything that relies on
            // an index depends on that order.
            converter.robotParts.Add(part.transform);
        }

        var jet = new GameObject("Jet", group.transform);
        jet.AddComponent<MeshRenderer>().mesh = ShellModels.Jet(variant);
        converter.jet = jet.transform;

        var sparks = new GameObject("Sparks", group.transform);
        sparks.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        sparks.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        var burst = sparks.AddComponent<ParticleBurst>().Sparks(1.5f);
        // The converter holds the burst and has to trigger it; becoming active does not set it
        // off.
        burst.playOnAwake = false;
        burst.burstCount = 40;
        converter.sparks = burst;
        return group;
    }
}
