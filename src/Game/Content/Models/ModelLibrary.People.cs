/*
 * Builds the human figures, civilians and enemy gunners, from coloured boxes standing on y = 0 and
 * facing +Z. Each public method fills its own MeshBuilder and returns the built mesh, so no
 * geometry carries over between calls. A civilian varies with its shirt and seed and gets its head
 * from HumanHead; the gunner takes no input and builds its own head, helmet and visor. Parts sit
 * at absolute heights, so moving one means moving whatever rests on it.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Content.Models;

public static partial class ModelLibrary
{
    /// <summary>
    /// Person picks an entry by seed and Soldier takes entry 1, so reordering this list can
    /// recolour both, and a new length can change which tone a seed gives.
    /// </summary>
    private static readonly Color[] SkinTones =
    [
        Color.FromHex("#F1C9A5"), Color.FromHex("#E0AC84"), Color.FromHex("#C68B5E"), Color.FromHex("#8D5A3B"), Color.FromHex("#5E3A26"),
    ];

    private static readonly Color[] HairColors =
    [
        Color.FromHex("#2B1D14"), Color.FromHex("#5A3A1E"), Color.FromHex("#A7732E"), Color.FromHex("#D9B46A"), Color.FromHex("#1A1A1A"), Color.FromHex("#8E8E8E"),
    ];

    private static readonly Color[] TrouserColors =
    [
        Color.FromHex("#34486B"), Color.FromHex("#2D2F33"), Color.FromHex("#6B5B45"), Color.FromHex("#4B5A3A"),
    ];

    /// <summary>A civilian about 1.7 tall; the seed picks skin, hair and trousers.</summary>
    public static Mesh Person(Color shirt, int seed = 0)
    {
        // The draws run in a fixed order: skin, hair, trousers. Adding or moving one changes how
        // existing seeds look.
        var rng = new SeedRandom(seed);
        var skin = SkinTones[rng.Next(SkinTones.Length)];
        var hair = HairColors[rng.Next(HairColors.Length)];
        var trousers = TrouserColors[rng.Next(TrouserColors.Length)];
        var b = new MeshBuilder();
        foreach (var s in Sides)
        {
            b.AddBox(new Vector3(s * 0.09f, 0.04f, 0.03f), new Vector3(0.13f, 0.08f, 0.25f), Rubber);
            // Legs run from 0.08, the top of the shoes, to 0.86, overlapping the hip block that
            // starts at 0.82.
            b.AddBox(new Vector3(s * 0.09f, 0.47f, 0f), new Vector3(0.14f, 0.78f, 0.17f), trousers);
            b.AddBox(new Vector3(s * 0.25f, 1.13f, 0f), new Vector3(0.1f, 0.5f, 0.12f), shirt);
            b.AddBox(new Vector3(s * 0.25f, 0.83f, 0f), new Vector3(0.08f, 0.1f, 0.1f), skin);
        }

        b.AddBox(new Vector3(0f, 0.88f, 0f), new Vector3(0.34f, 0.12f, 0.2f), trousers);
        // Centred at 1.16 and 0.46 tall, the torso ends at 1.39, exactly where HumanHead starts
        // the neck.
        b.AddTaperedBox(new Vector3(0f, 1.16f, 0f), new Vector2(0.34f, 0.2f), new Vector2(0.42f, 0.22f), 0.46f, shirt);
        HumanHead(b, skin, hair);
        return b.Build("Person");
    }

    /// <summary>
    /// Enemy gunner: dark fatigues under the enemy's red vest (a red torso picks a gunner out of a street at the
    /// range it shoots from), red visor and armband, rifle levelled forward.
    /// </summary>
    public static Mesh Soldier()
    {
        var uniform = Color.FromHex("#2F352B");
        var vest = EnemyRed;
        var helmet = Color.FromHex("#22262A");
        var skin = SkinTones[1];
        var b = new MeshBuilder();
        foreach (var s in Sides)
        {
            b.AddBox(new Vector3(s * 0.09f, 0.06f, 0.03f), new Vector3(0.14f, 0.12f, 0.26f), Rubber);
            b.AddBox(new Vector3(s * 0.09f, 0.49f, 0f), new Vector3(0.15f, 0.76f, 0.18f), uniform);

            // Both arms reach forward to the rifle.
            b.AddBox(new Vector3(s * 0.25f, 1.24f, 0f), new Vector3(0.11f, 0.28f, 0.13f), uniform);
            b.AddBox(new Vector3(s * 0.2f, 1.1f, 0.14f), new Vector3(0.1f, 0.1f, 0.3f), uniform);
            b.AddBox(new Vector3(s * 0.14f, 1.1f, 0.3f), new Vector3(0.08f, 0.08f, 0.08f), skin);
        }

        // Slightly larger than the sleeve (0.125 x 0.145 against 0.11 x 0.13), so the band's faces
        // stand clear of it.
        b.AddBox(new Vector3(0.25f, 1.29f, 0f), new Vector3(0.125f, 0.07f, 0.145f), CrossRed);
        b.AddBox(new Vector3(0f, 0.9f, 0f), new Vector3(0.34f, 0.12f, 0.2f), uniform);
        b.AddTaperedBox(new Vector3(0f, 1.17f, 0f), new Vector2(0.36f, 0.22f), new Vector2(0.44f, 0.24f), 0.46f, uniform);
        // Deeper than the torso beneath, 0.26 to 0.27 against 0.22 to 0.24, so the red shows on
        // chest and back.
        b.AddTaperedBox(new Vector3(0f, 1.2f, 0f), new Vector2(0.38f, 0.26f), new Vector2(0.42f, 0.27f), 0.3f, vest);

        // Head under a helmet with a glowing red visor.
        b.AddBox(new Vector3(0f, 1.43f, 0f), new Vector3(0.1f, 0.06f, 0.1f), skin);
        b.AddBox(new Vector3(0f, 1.57f, 0f), new Vector3(0.2f, 0.24f, 0.22f), skin);
        b.AddTaperedBox(new Vector3(0f, 1.7f, -0.01f), new Vector2(0.27f, 0.29f), new Vector2(0.2f, 0.22f), 0.14f, helmet);
        // Reaches z 0.125, past the face at 0.11.
        b.AddBox(new Vector3(0f, 1.59f, 0.105f), new Vector3(0.21f, 0.06f, 0.04f), EnemyGlow);

        // Rifle: receiver, barrel, magazine and stock.
        b.AddBox(new Vector3(0f, 1.14f, 0.42f), new Vector3(0.07f, 0.1f, 0.5f), Rubber);
        // Starts at z 0.66, just inside the receiver's end at 0.67, so no gap shows.
        CylinderZ(b, new Vector3(0f, 1.16f, 0.82f), 0.02f, 0.32f, 5, Gunmetal);
        b.AddBox(new Vector3(0f, 1.04f, 0.45f), new Vector3(0.05f, 0.14f, 0.07f), Rubber);
        b.AddBox(new Vector3(0f, 1.12f, 0.12f), new Vector3(0.06f, 0.12f, 0.14f), Gunmetal);
        return b.Build("Soldier");
    }

    /// <summary>
    /// Heights are fixed for a torso ending at 1.39.
    /// </summary>
    private static void HumanHead(MeshBuilder b, Color skin, Color hair)
    {
        b.AddBox(new Vector3(0f, 1.42f, 0f), new Vector3(0.1f, 0.06f, 0.1f), skin);
        b.AddBox(new Vector3(0f, 1.56f, 0f), new Vector3(0.2f, 0.24f, 0.22f), skin);
        b.AddBox(new Vector3(0f, 1.7f, -0.01f), new Vector3(0.22f, 0.06f, 0.24f), hair);
        b.AddBox(new Vector3(0f, 1.6f, -0.11f), new Vector3(0.22f, 0.18f, 0.04f), hair);
        foreach (var s in Sides)
        {
            // Eyes are flat quads 0.001 in front of the face at z 0.11; level with it, the two
            // surfaces would flicker.
            FrontQuad(b, new Vector3(s * 0.05f, 1.58f, 0.111f), new Vector2(0.03f, 0.03f), Rubber);
        }
    }
}
