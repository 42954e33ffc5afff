using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Content.Models;

public static partial class ModelLibrary
{
    /// <summary>Height of a training drone's body above the ground it hovers over.</summary>
    public const float DroneHeight = 1.6f;

    /// <summary>Where the beast's head sits on its body, and the beast's height to the top of its head.</summary>
    public static readonly Vector3 BeastHeadAt = new(0f, 7.6f, 3.2f);

    private static readonly Color DroneShell = Color.FromHex("#F28C28");
    private static readonly Color DroneStripe = Color.FromHex("#1E2024");
    private static readonly Color DroneRotor = Color.FromHex("#C9CED6");
    private static readonly Color DroneEye = new(2.2f, 0.35f, 0.2f);
    private static readonly Color TargetWhite = Color.FromHex("#F4F4F0");
    private static readonly Color BeastHide = new(0.16f, 0.42f, 0.18f);
    private static readonly Color BeastBelly = new(0.78f, 0.2f, 0.12f);
    private static readonly Color BeastSpine = new(0.85f, 0.12f, 0.08f);
    private static readonly Color BeastEye = new(1f, 0.85f, 0.1f, 0f);

    /// <summary>
    /// A training drone about 1.6 across: an orange shell with black hazard stripes, four rotors on crossed arms,
    /// a red sensor eye at the front (+Z) and a bull's-eye on its back. It hovers at <see cref="DroneHeight"/>.
    /// </summary>
    public static Mesh TrainingDrone()
    {
        var b = new MeshBuilder();
        var c = new Vector3(0f, DroneHeight, 0f);
        b.AddBox(c, new Vector3(0.62f, 0.26f, 0.82f), DroneShell);
        b.AddTaperedBox(c + new Vector3(0f, 0.13f, -0.04f), new Vector2(0.56f, 0.7f), new Vector2(0.36f, 0.44f), 0.14f, DroneShell);
        foreach (var z in (ReadOnlySpan<float>)[-0.22f, 0.16f])
        {
            b.AddBox(c + new Vector3(0f, 0f, z), new Vector3(0.64f, 0.27f, 0.08f), DroneStripe);
        }

        // Bull's-eye on the back: it is there to be shot.
        b.AddCylinder(c + new Vector3(0f, 0.215f, -0.04f), 0.17f, 0.02f, 12, TargetWhite);
        b.AddCylinder(c + new Vector3(0f, 0.225f, -0.04f), 0.11f, 0.02f, 12, CrossRed);
        b.AddCylinder(c + new Vector3(0f, 0.235f, -0.04f), 0.05f, 0.02f, 8, TargetWhite);

        // Sensor head with its glowing eye, and a short gun barrel under it.
        b.AddBox(c + new Vector3(0f, -0.02f, 0.47f), new Vector3(0.3f, 0.18f, 0.14f), DroneStripe);
        b.AddBox(c + new Vector3(0f, -0.01f, 0.545f), new Vector3(0.16f, 0.08f, 0.02f), DroneEye);
        CylinderZ(b, c + new Vector3(0f, -0.16f, 0.45f), 0.035f, 0.3f, 6, Gunmetal);

        foreach (var sx in Sides)
        {
            foreach (var sz in Sides)
            {
                var tip = new Vector3(sx * 0.62f, 0.05f, sz * 0.62f);
                using (b.WithTransform(Matrix4x4.CreateRotationY(MathF.Atan2(sx, sz)) * Matrix4x4.CreateTranslation(c + (tip * 0.5f))))
                {
                    b.AddBox(Vector3.Zero, new Vector3(0.07f, 0.06f, tip.Length()), Gunmetal);
                }

                b.AddCylinder(c + tip + new Vector3(0f, 0.04f, 0f), 0.07f, 0.14f, 6, DroneStripe);
                b.AddCylinder(c + tip + new Vector3(0f, 0.12f, 0f), 0.34f, 0.02f, 10, DroneRotor);
            }

            // Skids to land on.
            b.AddBox(c + new Vector3(sx * 0.24f, -0.34f, 0f), new Vector3(0.05f, 0.04f, 0.7f), DroneStripe);
            b.AddBox(c + new Vector3(sx * 0.24f, -0.24f, 0f), new Vector3(0.04f, 0.18f, 0.04f), DroneStripe);
        }

        return b.Build("TrainingDrone");
    }

    /// <summary>The raging beast's body without its head: two-legged, about 8 tall, spines down its back.</summary>
    public static Mesh BeastBody()
    {
        var b = new MeshBuilder();
        AddBeastBody(b);
        return b.Build("BeastBody");
    }

    /// <summary>The beast's head, jaw forward (+Z), to sit at <see cref="BeastHeadAt"/> on its body.</summary>
    public static Mesh BeastHead()
    {
        var b = new MeshBuilder();
        AddBeastHead(b);
        return b.Build("BeastHead");
    }

    /// <summary>The whole beast in one mesh, head on, for when nothing moves the head on its own.</summary>
    public static Mesh Beast()
    {
        var b = new MeshBuilder();
        AddBeastBody(b);
        using (b.WithTransform(Matrix4x4.CreateTranslation(BeastHeadAt)))
        {
            AddBeastHead(b);
        }

        return b.Build("Beast");
    }

    private static void AddBeastBody(MeshBuilder b)
    {
        b.AddBox(new Vector3(-1.2f, 1.6f, 0f), new Vector3(1.1f, 3.2f, 1.4f), BeastHide);
        b.AddBox(new Vector3(1.2f, 1.6f, 0f), new Vector3(1.1f, 3.2f, 1.4f), BeastHide);
        b.AddBox(new Vector3(-1.2f, 0.25f, 0.6f), new Vector3(1.3f, 0.5f, 2f), BeastBelly);
        b.AddBox(new Vector3(1.2f, 0.25f, 0.6f), new Vector3(1.3f, 0.5f, 2f), BeastBelly);
        b.AddTaperedBox(new Vector3(0f, 3f, 0f), new Vector2(3.4f, 4.2f), new Vector2(2.4f, 3f), 3.6f, BeastHide, new Vector2(0f, 0.8f));
        b.AddTaperedBox(new Vector3(0f, 3.2f, 0.9f), new Vector2(2.2f, 2.6f), new Vector2(1.6f, 1.8f), 3f, BeastBelly, new Vector2(0f, 0.9f));
        b.AddTaperedBox(new Vector3(0f, 6.4f, 1.6f), new Vector2(1.8f, 2f), new Vector2(1.2f, 1.4f), 1.6f, BeastHide, new Vector2(0f, 0.8f));
        b.AddTaperedBox(new Vector3(0f, 3.6f, -2.2f), new Vector2(1.8f, 1.6f), new Vector2(0.3f, 0.3f), 1.2f, BeastHide, new Vector2(0f, -4f));
        b.AddBox(new Vector3(-1.9f, 5.2f, 2.2f), new Vector3(0.45f, 1.4f, 0.45f), BeastHide);
        b.AddBox(new Vector3(1.9f, 5.2f, 2.2f), new Vector3(0.45f, 1.4f, 0.45f), BeastHide);
        for (int i = 0; i < 6; i++)
        {
            b.AddCone(new Vector3(0f, 6.8f - (i * 0.9f), 1.3f - (i * 0.75f)), 0.35f, 0.9f, 4, BeastSpine);
        }
    }

    private static void AddBeastHead(MeshBuilder b)
    {
        b.AddTaperedBox(new Vector3(0f, 0f, 0.4f), new Vector2(1.8f, 2.6f), new Vector2(1.5f, 2.2f), 1.3f, BeastHide, new Vector2(0f, 0.4f));
        b.AddBox(new Vector3(0f, -0.3f, 1.1f), new Vector3(1.5f, 0.4f, 1.9f), BeastBelly);
        b.AddBox(new Vector3(-0.6f, 1.05f, 1.2f), new Vector3(0.3f, 0.25f, 0.3f), BeastEye);
        b.AddBox(new Vector3(0.6f, 1.05f, 1.2f), new Vector3(0.3f, 0.25f, 0.3f), BeastEye);
        for (int i = 0; i < 4; i++)
        {
            b.AddCone(new Vector3(-0.6f + (i * 0.4f), -0.05f, 1.95f), 0.1f, 0.35f, 4, Color.white);
        }
    }
}
