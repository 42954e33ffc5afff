using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The meshes of the menu background and the stand-in level, built once per process and shared by every
/// load of the game scene (the models are the same each time; only the objects are new).
/// </summary>
public static class ShellModels
{
    private static readonly Dictionary<string, Mesh> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, RobotParts> Parts = new();

    public static Mesh Robot(int variant) => Get($"robot{variant}", () => ModelLibrary.HeroRobot(variant));

    public static RobotParts RobotParts(int variant)
    {
        if (!Parts.TryGetValue(variant, out var parts))
        {
            parts = ModelLibrary.HeroRobotParts(variant);
            Parts[variant] = parts;
        }

        return parts;
    }

    public static Mesh Jet(int variant) => Get($"jet{variant}", () => ModelLibrary.HeroJet(variant));

    public static Mesh EnemyPlane() => Get("enemyPlane", ModelLibrary.EnemyPlane);

    public static Mesh Tree(int seed) => Get($"tree{seed}", () => ModelLibrary.Tree(seed));

    public static Mesh StreetLamp() => Get("lamp", ModelLibrary.StreetLamp);

    public static Mesh Person(int seed) => Get($"person{seed}", () => ModelLibrary.Person(seed % 2 == 0 ? Color.FromHex("#D9534F") : Color.FromHex("#3E7CB1"), seed));

    public static Mesh Building(ShellContent.BuildingData b)
    {
        string key = $"building:{b.Width}:{b.Depth}:{b.Floors}:{b.Color}:{b.Seed}";
        return Get(key, () =>
        {
            if (!Color.TryParseHex(b.Color, out var wall))
            {
                wall = Color.FromHex("#8C96A2");
            }

            return ModelLibrary.Building(
                Math.Clamp(b.Width, 3f, 40f),
                Math.Clamp(b.Depth, 3f, 40f),
                Math.Clamp(b.Floors, 1, ModelLibrary.MaxFloors),
                wall,
                b.Seed);
        });
    }

    /// <summary>A square of ground with a darker road across it and kerbs, lying on y = 0.</summary>
    public static Mesh Ground(float size) => Get($"ground{size}", () =>
    {
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, new Vector2(size, size), 8, 8, Color.FromHex("#55704A"));
        b.AddBox(new Vector3(0f, 0.01f, 18f), new Vector3(size, 0.02f, 9f), Color.FromHex("#3A3D42"));
        b.AddBox(new Vector3(0f, 0.02f, 18f), new Vector3(size, 0.02f, 0.25f), Color.FromHex("#E8D36A"));
        b.AddBox(new Vector3(0f, 0.08f, 13.3f), new Vector3(size, 0.16f, 0.5f), Color.FromHex("#9C9C96"));
        b.AddBox(new Vector3(0f, 0.08f, 22.7f), new Vector3(size, 0.16f, 0.5f), Color.FromHex("#9C9C96"));
        return b.Build("Ground");
    });

    /// <summary>A round landing pad with a yellow ring: where the robot stands in the menu.</summary>
    public static Mesh Pad() => Get("pad", () =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0.1f, 0f), 3.2f, 0.2f, 16, Color.FromHex("#4A4F57"));
        b.AddCylinder(new Vector3(0f, 0.205f, 0f), 2.7f, 0.01f, 16, Color.FromHex("#F2C230"));
        b.AddCylinder(new Vector3(0f, 0.21f, 0f), 2.4f, 0.01f, 16, Color.FromHex("#4A4F57"));
        return b.Build("Pad");
    });

    /// <summary>The intro's floor: a wide dark apron round the pad, lying just below y = 0.</summary>
    public static Mesh IntroFloor() => Get("introFloor", () =>
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, -0.05f, 0f), 60f, 0.1f, 32, Color.FromHex("#1C232D"));
        return b.Build("IntroFloor");
    });

    /// <summary>
    /// The intro's skyline: blocks of a city far off round the pad, their lit windows facing the pad, for the
    /// fog to fade into the night.
    /// </summary>
    public static Mesh IntroSkyline() => Get("introSkyline", () =>
    {
        var b = new MeshBuilder();
        var wall = Color.FromHex("#121A26");
        var window = Color.FromHex("#FFD27A");
        for (int i = 0; i < 30; i++)
        {
            float a = i * MathF.Tau / 30f;
            float r = 42f + ((i * 7) % 5 * 2f);
            float w = 5f + ((i * 5) % 4 * 1.5f);
            float h = 5f + ((i * 11) % 6 * 1.1f);
            using (b.WithTransform(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r)))
            {
                b.AddBox(new Vector3(0f, h / 2f, 0f), new Vector3(w, h, 5f), wall);
                for (float y = 2f; y < h - 1f; y += 2.5f)
                {
                    for (float x = (-w / 2f) + 1f; x < (w / 2f) - 0.5f; x += 1.6f)
                    {
                        // Some windows dark, in a pattern that does not repeat from block to block.
                        if (((int)(x * 3f) + (int)y + i) % 3 != 0)
                        {
                            b.AddBox(new Vector3(x, y, -2.55f), new Vector3(0.6f, 0.8f, 0.1f), window);
                        }
                    }
                }
            }
        }

        return b.Build("IntroSkyline");
    });

    /// <summary>
    /// The intro's lights on the floor: a ring round the pad and dashes leading away from it, white so the
    /// renderer's tint sets their glow.
    /// </summary>
    public static Mesh IntroRing() => Get("introRing", () =>
    {
        var b = new MeshBuilder();
        const int Segments = 40;
        const float Radius = 3.45f;
        float length = MathF.Tau * Radius / Segments * 1.08f;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            using (b.WithTransform(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * Radius, 0.02f, MathF.Cos(a) * Radius)))
            {
                b.AddBox(Vector3.Zero, new Vector3(length, 0.03f, 0.14f), Color.white);
            }
        }

        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 8;
            for (int d = 0; d < 3; d++)
            {
                float r = 4.6f + (d * 1.6f);
                using (b.WithTransform(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * r, 0.02f, MathF.Cos(a) * r)))
                {
                    b.AddBox(Vector3.Zero, new Vector3(0.12f, 0.03f, 0.8f), Color.white);
                }
            }
        }

        return b.Build("IntroRing");
    });

    /// <summary>Builds every mesh a game-scene load needs, one per step, yielding the share done.</summary>
    public static IEnumerable<float> Warm(ShellContent content)
    {
        var jobs = new List<Action>
        {
            () => Robot(content.MenuWorld.RobotVariant),
            () => RobotParts(content.MenuWorld.RobotVariant),
            () => Jet(content.MenuWorld.RobotVariant),
            () => Robot(0),
            () => Jet(0),
            () => EnemyPlane(),
            () => Ground(400f),
            () => Pad(),
            () => Tree(1),
            () => Tree(2),
            () => StreetLamp(),
            () => Person(1),
            () => Person(2),
        };
        foreach (var b in content.MenuWorld.Buildings.Concat(content.PlaceholderWorld.Buildings))
        {
            jobs.Add(() => Building(b));
        }

        for (int i = 0; i < jobs.Count; i++)
        {
            jobs[i]();
            yield return (i + 1f) / jobs.Count;
        }
    }

    private static Mesh Get(string key, Func<Mesh> build)
    {
        if (!Cache.TryGetValue(key, out var mesh))
        {
            mesh = build();
            Cache[key] = mesh;
        }

        return mesh;
    }
}
