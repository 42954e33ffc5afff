using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Worlds;

namespace SkyMech.Desktop;

/// <summary>A level's world on its own, seen from a camera slowly circling above it, for checking its look.</summary>
internal static class WorldPreviewScene
{
    public const string Name = "world";

    public static void Build(int level)
    {
        var world = WorldBuilder.Build(level);
        var size = world.Data.Ground?.Size is { Length: 2 } s ? MathF.Max(s[0], s[1]) : 200f;
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 600f;
        var orbit = cameraObject.AddComponent<OrbitCamera>();
        orbit.target = new Vector3(0f, 2f, 0f);
        orbit.degreesPerSecond = 6f;
        orbit.angle = 215f;
        orbit.radius = size * 0.5f;
        orbit.height = size * 0.2f;
    }
}
