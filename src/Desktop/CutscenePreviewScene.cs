/*
 * Sets up a short street, a player camera and the destruction scene chosen by Level. Level must be
 * set before Build runs, because Build reads it once. The scene builder receives the camera rig's
 * transform, so the rig is placed and given its components first.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Gameplay.Cutscenes;

namespace SkyMech.Desktop;

/// <summary>A street with a player camera and one level's destruction scene, for looking at the scene on its own.</summary>
internal static class CutscenePreviewScene
{
    public const string Name = "cutscene";

    /// <summary>The level whose scene is shown ("--level").</summary>
    public static int Level { get; set; }

    public static void Build()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().mesh = new MeshBuilder()
            .AddPlane(Vector3.Zero, new Vector2(200f, 200f), 1, 1, new Color(0.36f, 0.38f, 0.36f))
            .AddBox(new Vector3(0f, 0.01f, 20f), new Vector3(10f, 0.02f, 140f), new Color(0.2f, 0.2f, 0.22f))
            .Build("Ground");
        for (int i = 0; i < 6; i++)
        {
            var block = new GameObject("Building" + i);
            // Even blocks go left and odd ones right, with opposite yaws, at z from -10 to 60.
            block.transform.localPosition = new Vector3(i % 2 == 0 ? -16f : 16f, 0f, -10f + (i * 14f));
            block.transform.localRotation = MathUtil.Euler(0f, i % 2 == 0 ? 90f : 270f, 0f);
            block.AddComponent<MeshRenderer>().mesh = ModelLibrary.Building(12f, 10f, 3 + (i % 3), new Color(0.7f, 0.62f - (i * 0.03f), 0.5f), i);
        }

        var rig = new GameObject("PlayerCam");
        rig.transform.SetPositionAndRotation(new Vector3(0f, 4f, -8f), MathUtil.Euler(10f, 0f, 0f));
        var camera = rig.AddComponent<Camera>();
        // Stays off when a destruction scene is built; a null result below turns it on, so the
        // street is still shown.
        camera.enabled = false;
        rig.AddComponent<ShakeCamera>();
        if (DestructionScenes.Build(Level, new GameObject("Level").transform, rig.transform) is null)
        {
            camera.enabled = true;
        }
    }
}
