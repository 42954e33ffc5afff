using System.Globalization;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The level's objects as the scene flow switches them. For now a stand-in world: a lit street, a few
/// buildings, the player's robot, a camera, the level number and a way back to the menu.
/// </summary>
public static class GameplayPart
{
    public sealed record Result(
        GameObject Environment,
        GameObject levelHandler,
        GameObject gpManager,
        GameObject character,
        GameObject npcManager,
        GameObject mainCam);

    public static Result Build(GamePlayContext context)
    {
        using (Runtime.Current.DeferActivation())
        {
            var environment = BuildEnvironment(ShellContent.Current.PlaceholderWorld);
            var levelHandler = Inactive(new GameObject("LevelHandler"));
            var gpManager = Inactive(new GameObject("GamePlayManager"));

            // Only the second child (the robot) is switched on when the level starts.
            var character = new GameObject("Character");
            var jet = new GameObject("Jet", character.transform);
            jet.transform.localPosition = new Vector3(0f, 3f, 0f);
            jet.AddComponent<MeshRenderer>().mesh = ShellModels.Jet(0);
            jet.SetActive(false);
            var robot = new GameObject("Robot", character.transform);
            robot.AddComponent<MeshRenderer>().mesh = ShellModels.Robot(0);
            robot.AddComponent<MenuIdle>();
            robot.SetActive(false);

            var npcs = Inactive(new GameObject("NpcManager"));
            for (int i = 0; i < 2; i++)
            {
                var person = new GameObject($"Person{i + 1}", npcs.transform);
                person.transform.SetPositionAndRotation(new Vector3(i == 0 ? -4f : 4.5f, 0f, 6f + i), MathUtil.Euler(0f, i == 0 ? 150f : 210f, 0f));
                person.AddComponent<MeshRenderer>().mesh = ShellModels.Person(i + 1);
            }

            var cam = Inactive(new GameObject("MainCamera") { tag = "MainCamera" });
            var camAt = new Vector3(0f, 3.4f, -8f);
            cam.transform.SetPositionAndRotation(camAt, MathUtil.LookRotation(new Vector3(0f, 1.3f, 0f) - camAt, Vector3.UnitY));
            cam.AddComponent<Camera>().fieldOfView = 55f;

            return new Result(environment, levelHandler, gpManager, character, npcs, cam);
        }
    }

    private static GameObject Inactive(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    private static GameObject BuildEnvironment(ShellContent.WorldData data)
    {
        var env = Inactive(new GameObject("Environment"));
        Model(env.transform, "Ground", ShellModels.Ground(400f), new Vector3(0f, 0f, -18f), 0f);
        foreach (var b in data.Buildings)
        {
            Model(env.transform, "Building", ShellModels.Building(b), new Vector3(b.X, 0f, b.Z), MathF.Atan2(-b.X, -b.Z) * MathUtil.Rad2Deg);
        }

        for (int i = 0; i < 6; i++)
        {
            float x = i < 3 ? -9f : 9f;
            float z = -4f + ((i % 3) * 8f);
            Model(env.transform, "Tree", ShellModels.Tree(1 + (i % 2)), new Vector3(x, 0f, z), i * 61f);
        }

        return env;
    }

    private static void Model(Transform parent, string name, Mesh mesh, Vector3 position, float yaw)
    {
        var go = new GameObject(name, parent) { isStatic = true };
        go.transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));
        go.AddComponent<MeshRenderer>().mesh = mesh;
    }
}
