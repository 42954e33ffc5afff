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
        var orbit = cameraObject.AddComponent<WorldOrbit>();
        orbit.target = new Vector3(0f, 2f, 0f);
        orbit.radius = size * 0.5f;
        orbit.height = size * 0.2f;
    }
}

/// <summary>Circles a point at a fixed height, always looking at it.</summary>
internal sealed class WorldOrbit : Behaviour
{
    public Vector3 target;
    public float radius = 80f;
    public float height = 40f;
    public float degreesPerSecond = 6f;
    public float angle = 215f;

    protected override void LateUpdate()
    {
        angle += degreesPerSecond * Time.deltaTime;
        float a = angle * MathUtil.Deg2Rad;
        transform.position = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(target);
    }
}
