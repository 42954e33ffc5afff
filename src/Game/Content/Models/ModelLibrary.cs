/*
 * Generates the mechs and aircraft and holds the colours and shape helpers that the other models
 * share. Each builder fills a MeshBuilder with primitives and returns its Build result; helpers
 * such as Plate, Fin and CylinderZ wrap a primitive in a temporary transform that turns it to the
 * axis needed. The hero mech takes a longer path: HeroRobotParts models each limb around its own
 * joint, mirrors it and pairs it with a pivot, and HeroRobot moves those parts to their pivots and
 * merges them. System.Numerics matrices act on row vectors, so in a product the leftmost transform
 * applies first.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Content.Models;

/// <summary>
/// The game's generated low-poly models, flat shaded with per-vertex colours. Every model faces +Z with Y up;
/// ground objects stand on y = 0 centred on the origin, aircraft are centred on the origin. Each call builds a
/// new mesh, so callers cache what they reuse.
/// </summary>
public static partial class ModelLibrary
{
    /// <summary>
    /// Must equal the number of entries in HeroPalettes, since HeroPalette checks a variant against
    /// this constant and then indexes the array.
    /// </summary>
    public const int HeroVariantCount = 4;

    /// <summary>
    /// A quarter turn in radians, used to swing primitives built along Y onto X or Z.
    /// </summary>
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// These shades are shared by vehicles, mechs and aircraft, so changing one recolours models of
    /// several kinds.
    /// </summary>
    private static readonly Color Joint = Color.FromHex("#2A2E35");
    private static readonly Color Gunmetal = Color.FromHex("#4A515C");
    private static readonly Color Steel = Color.FromHex("#8D96A3");
    private static readonly Color Rubber = Color.FromHex("#1D1F23");
    private static readonly Color Glass = Color.FromHex("#2C3E52");
    private static readonly Color Headlight = Color.FromHex("#FFF3C4");
    /// <summary>
    /// Also colours the warheads of the hero jet's missiles and of the mech's rocket pod.
    /// </summary>
    private static readonly Color TailLight = Color.FromHex("#D11F1F");
    private static readonly Color EnemyRed = Color.FromHex("#B81E25");
    private static readonly Color EnemyBlack = Color.FromHex("#1B1C20");
    private static readonly Color EnemyGlow = Color.FromHex("#FF3B2F");

    /// <summary>
    /// The colour set of one hero variant, used by both the mech and the jet so that the two forms
    /// match. Visor also lights the chest panel and, darkened, tints the jet's canopy.
    /// </summary>
    private sealed record Palette(Color Primary, Color Secondary, Color Accent, Color Visor);

    /// <summary>
    /// Indexed by variant, so the order of entries decides which hero gets which colours.
    /// </summary>
    private static readonly Palette[] HeroPalettes =
    [
        new(Color.FromHex("#2F6FD6"), Color.FromHex("#E9EDF2"), Color.FromHex("#FFC531"), Color.FromHex("#5CE1FF")),
        new(Color.FromHex("#2E9E5B"), Color.FromHex("#DADFD6"), Color.FromHex("#FF8A2A"), Color.FromHex("#B8FF6A")),
        new(Color.FromHex("#F0A22B"), Color.FromHex("#3B414C"), Color.FromHex("#2FD0FF"), Color.FromHex("#7DF9FF")),
        new(Color.FromHex("#7B4BD8"), Color.FromHex("#CDD2DB"), Color.FromHex("#4FF0C4"), Color.FromHex("#FF7BF2")),
    ];

    /// <summary>The hero mech in rest pose, about 2.2 tall, feet on y = 0, minigun on the right arm.</summary>
    public static Mesh HeroRobot(int variant)
    {
        // The parts arrive already mirrored, so merging them needs no further flip.
        var parts = HeroRobotParts(variant);
        var b = new MeshBuilder();
        foreach (var (mesh, pivot) in parts.Placed())
        {
            // Each part's vertices are relative to its joint, so a translation alone gives the
            // rest pose. The soles at y = -1 in a leg, for instance, land on 0 with the hip pivot
            // at 1.0.
            b.Append(mesh, Matrix4x4.CreateTranslation(pivot));
        }

        return b.Build($"HeroRobot{variant}");
    }

    /// <summary>The hero mech split at neck, shoulders and hips; see <see cref="RobotParts"/>.</summary>
    /// <remarks>
    /// The parts are modelled with the right arm at -X and then mirrored, because the world is left-handed:
    /// facing +Z, the right hand (minigun) is at +X and the left shoulder (rocket pod) at -X.
    /// </remarks>
    public static RobotParts HeroRobotParts(int variant)
    {
        // Looked up first, so an invalid variant throws before any part is built.
        var p = HeroPalette(variant);
        // The side arguments are in modelling space and the pivots in final space, so their signs
        // differ: the left arm is built with side +1, flipped to -X, and hung at x = -0.52. Change
        // the two together, or limbs end up facing inwards on the wrong shoulder or hip. Torso and
        // hips share the height 1.0, which keeps the legs attached.
        return new RobotParts(
            MirrorX(RobotTorso(p, variant)),
            MirrorX(RobotHead(p, variant)),
            MirrorX(RobotArm(p, side: 1f, minigun: false, $"HeroRobot{variant}.LeftArm")),
            MirrorX(RobotArm(p, side: -1f, minigun: true, $"HeroRobot{variant}.RightArm")),
            MirrorX(RobotLeg(p, side: 1f, $"HeroRobot{variant}.LeftLeg")),
            MirrorX(RobotLeg(p, side: -1f, $"HeroRobot{variant}.RightLeg")),
            TorsoPivot: new Vector3(0f, 1.0f, 0f),
            HeadPivot: new Vector3(0f, 1.78f, 0f),
            LeftShoulderPivot: new Vector3(-0.52f, 1.64f, 0f),
            RightShoulderPivot: new Vector3(0.52f, 1.64f, 0f),
            LeftHipPivot: new Vector3(-0.2f, 1.0f, 0f),
            RightHipPivot: new Vector3(0.2f, 1.0f, 0f));
    }

    /// <summary>
    /// Returns a new mesh flipped across the YZ plane under the same name, leaving the input as a
    /// separate object. The rocket pod modelled at x = 0.4 ends up at -0.4, and the antenna at
    /// -0.12 moves to +0.12.
    /// </summary>
    private static Mesh MirrorX(Mesh mesh)
    {
        var b = new MeshBuilder();
        // A scale with one negative axis also reverses triangle winding, so which way the faces
        // point depends on how Append treats such a matrix.
        b.Append(mesh, Matrix4x4.CreateScale(-1f, 1f, 1f));
        return b.Build(mesh.name);
    }

    /// <summary>The hero in jet form: about 4 long, nose at +Z, centred on the origin.</summary>
    public static Mesh HeroJet(int variant)
    {
        var p = HeroPalette(variant);
        var b = new MeshBuilder();

        // Fuselage: a lathe along Z, slightly flattened.
        using (b.WithTransform(Matrix4x4.CreateRotationX(HalfPi) * Matrix4x4.CreateScale(1.1f, 0.8f, 1f)))
        {
            // Profile points are (radius, distance along the axis), and the quarter turn about X
            // sends the axis from +Y to +Z, so 2.05 is the nose tip. The scale comes after the
            // turn and therefore flattens the hull in final Y, not along its length.
            b.AddLathe(Vector3.Zero, [new(0f, 2.05f), new(0.1f, 1.8f)], 8, Gunmetal);
            // Starts at the same point (0.1, 1.8) where the nose cap ends; move both or a gap
            // opens at the colour change.
            b.AddLathe(Vector3.Zero, [new(0.1f, 1.8f), new(0.24f, 1.3f), new(0.33f, 0.6f), new(0.35f, -0.6f), new(0.3f, -1.6f), new(0.26f, -1.85f)], 8, p.Primary);
        }

        // Canopy: a stretched low sphere half sunk into the spine.
        using (b.WithTransform(Matrix4x4.CreateScale(0.2f, 0.17f, 0.55f) * Matrix4x4.CreateTranslation(0f, 0.22f, 0.85f)))
        {
            // The unit sphere is scaled first and moved second. In the opposite order the offset
            // would shrink as well, from y = 0.22 to about 0.037 and from z = 0.85 to about 0.47.
            b.AddSphere(Vector3.Zero, 1f, Tint(p.Visor, 0.55f), rings: 6, segments: 8);
        }

        b.AddBox(new Vector3(0f, 0.27f, -0.6f), new Vector3(0.12f, 0.08f, 1.5f), p.Secondary);

        // Intakes either side of the cockpit.
        foreach (var s in Sides)
        {
            b.AddTaperedBox(new Vector3(s * 0.36f, -0.05f, 0.0f), new Vector2(0.2f, 1.1f), new Vector2(0.16f, 0.9f), 0.26f, p.Primary);
            // The intake's front edge is at z = 0.55 at its base and slopes back above, so 0.56
            // keeps the dark opening in front of it.
            FrontQuad(b, new Vector3(s * 0.36f, -0.05f, 0.56f), new Vector2(0.15f, 0.2f), Joint);
        }

        // Main wings, with accent tips and a missile under each.
        Plate(b, Mirror([new(0.3f, 0.55f), new(2.0f, -0.65f), new(2.0f, -1.0f), new(0.3f, -1.2f)], 1f), -0.04f, 0.07f, p.Primary);
        // Repeats the outline of the line before for the other side, so both need the same edit.
        // The root at x = 0.3 lies inside the hull, which hides the joint.
        Plate(b, Mirror([new(0.3f, 0.55f), new(2.0f, -0.65f), new(2.0f, -1.0f), new(0.3f, -1.2f)], -1f), -0.04f, 0.07f, p.Primary);
        foreach (var s in Sides)
        {
            // The inner corners lie on the wing's own edges: at x = 1.6 the leading edge has
            // fallen from 0.55 to about -0.37. The extra 0.01 of thickness lifts the tip's faces
            // clear of the wing's.
            Plate(b, Mirror([new(1.6f, -0.37f), new(2.0f, -0.65f), new(2.0f, -1.0f), new(1.6f, -1.05f)], s), -0.04f, 0.08f, p.Accent);
            CylinderZ(b, new Vector3(s * 1.3f, -0.14f, -0.5f), 0.05f, 0.9f, 6, p.Secondary);
            // The missile body ends at z = -0.5 + 0.45 = -0.05, exactly where this cone, 0.2 long
            // and centred at 0.05, begins.
            ConeZ(b, new Vector3(s * 1.3f, -0.14f, 0.05f), 0.05f, 0.2f, 6, TailLight);
        }

        // Tailplanes and twin canted fins.
        foreach (var s in Sides)
        {
            Plate(b, Mirror([new(0.25f, -1.25f), new(1.0f, -1.7f), new(1.0f, -1.95f), new(0.25f, -1.95f)], s), -0.02f, 0.05f, p.Secondary);
            // A positive turn about Z tips +Y towards -X, so the factor of -0.3 leans each fin
            // outwards on its own side. At height 0.85 that moves the top by about 0.25.
            Fin(b, new Vector3(s * 0.24f, 0.16f, 0f), s * -0.3f, [new(-1.0f, 0f), new(-1.5f, 0.85f), new(-1.8f, 0.85f), new(-1.95f, 0f)], 0.05f, p.Primary);
            Fin(b, new Vector3(s * 0.24f, 0.16f, 0f), s * -0.3f, [new(-1.56f, 0.7f), new(-1.5f, 0.85f), new(-1.8f, 0.85f), new(-1.82f, 0.7f)], 0.06f, p.Accent);
        }

        // Engine nozzles with their glow.
        foreach (var s in Sides)
        {
            FrustumZ(b, new Vector3(s * 0.13f, -0.02f, -1.95f), 0.15f, 0.12f, 0.3f, 8, Joint);
            // Reaches z = -2.11, 0.01 beyond the nozzle's end at -2.1, so the glow shows from
            // behind.
            CylinderZ(b, new Vector3(s * 0.13f, -0.02f, -2.08f), 0.1f, 0.06f, 8, Color.FromHex("#FF9A3C"));
        }

        return b.Build($"HeroJet{variant}");
    }

    /// <summary>Heavy red and black walker, about 2.6 tall and broader than the hero.</summary>
    public static Mesh EnemyRobot()
    {
        // Built directly as one mesh with feet on y = 0, without joints or pivots. The shape is
        // the same on both sides, so it needs no mirroring as the hero does.
        var b = new MeshBuilder();
        foreach (var s in Sides)
        {
            // Legs: thick, with armoured knees and wide feet.
            b.AddTaperedBox(new Vector3(s * 0.34f, 0.09f, 0.08f), new Vector2(0.42f, 0.62f), new Vector2(0.34f, 0.48f), 0.18f, EnemyBlack);
            b.AddTaperedBox(new Vector3(s * 0.34f, 0.48f, 0f), new Vector2(0.3f, 0.34f), new Vector2(0.36f, 0.4f), 0.6f, EnemyRed);
            b.AddTaperedBox(new Vector3(s * 0.34f, 0.84f, 0.1f), new Vector2(0.34f, 0.26f), new Vector2(0.28f, 0.2f), 0.2f, EnemyBlack);
            b.AddTaperedBox(new Vector3(s * 0.34f, 1.1f, 0f), new Vector2(0.32f, 0.36f), new Vector2(0.4f, 0.42f), 0.42f, Gunmetal);
        }

        b.AddBox(new Vector3(0f, 1.35f, 0f), new Vector3(0.82f, 0.24f, 0.5f), EnemyBlack);
        b.AddTaperedBox(new Vector3(0f, 1.78f, 0f), new Vector2(0.9f, 0.6f), new Vector2(1.3f, 0.76f), 0.64f, EnemyRed);
        b.AddTaperedBox(new Vector3(0f, 1.76f, 0.36f), new Vector2(0.6f, 0.06f), new Vector2(0.8f, 0.08f), 0.44f, EnemyBlack);
        // Centred on the front of the chest plate, with half its depth sunk in and the rest
        // standing out.
        b.AddBox(new Vector3(0f, 1.8f, 0.4f), new Vector3(0.22f, 0.12f, 0.04f), EnemyGlow);
        b.AddBox(new Vector3(0f, 1.86f, -0.44f), new Vector3(0.8f, 0.5f, 0.2f), EnemyBlack);
        foreach (var s in Sides)
        {
            // Exhaust stacks behind the shoulders.
            b.AddCylinder(new Vector3(s * 0.28f, 2.22f, -0.46f), 0.07f, 0.36f, 6, Gunmetal);
        }

        // Head sunk between the shoulders, one red eye slit.
        b.AddTaperedBox(new Vector3(0f, 2.24f, 0.06f), new Vector2(0.42f, 0.42f), new Vector2(0.34f, 0.34f), 0.28f, EnemyBlack);
        b.AddBox(new Vector3(0f, 2.26f, 0.27f), new Vector3(0.3f, 0.07f, 0.04f), EnemyGlow);
        b.AddBox(new Vector3(0f, 2.42f, 0.04f), new Vector3(0.08f, 0.08f, 0.34f), EnemyRed);

        foreach (var s in Sides)
        {
            // Spiked pauldrons.
            b.AddTaperedBox(new Vector3(s * 0.8f, 2.12f, 0f), new Vector2(0.5f, 0.56f), new Vector2(0.36f, 0.42f), 0.22f, EnemyBlack);
            // A top size of zero draws the box to a point, giving a spike. Its base at 2.36 - 0.13
            // = 2.23 rests on the top of the pauldron.
            b.AddTaperedBox(new Vector3(s * 0.8f, 2.36f, 0f), new Vector2(0.18f, 0.18f), Vector2.Zero, 0.26f, EnemyRed);

            // Arms end in twin cannons.
            b.AddBox(new Vector3(s * 0.82f, 1.8f, 0f), new Vector3(0.24f, 0.4f, 0.26f), Gunmetal);
            b.AddTaperedBox(new Vector3(s * 0.84f, 1.4f, 0.08f), new Vector2(0.36f, 0.5f), new Vector2(0.32f, 0.42f), 0.42f, EnemyRed);
            // The ±0.07 is not multiplied by s because the two barrels lie evenly about the arm's
            // centre. They start at z = 0.3, inside the forearm, so their back ends are hidden.
            CylinderZ(b, new Vector3(s * 0.84f - 0.07f, 1.3f, 0.6f), 0.06f, 0.6f, 6, EnemyBlack);
            CylinderZ(b, new Vector3(s * 0.84f + 0.07f, 1.3f, 0.6f), 0.06f, 0.6f, 6, EnemyBlack);
            // Spans z 0.89 to 0.95 and so caps the barrels, which end at 0.9, tying the pair
            // together.
            b.AddBox(new Vector3(s * 0.84f, 1.3f, 0.92f), new Vector3(0.3f, 0.16f, 0.06f), EnemyRed);
        }

        return b.Build("EnemyRobot");
    }

    /// <summary>Red and black delta-winged interceptor, about 4.2 long, nose at +Z.</summary>
    public static Mesh EnemyPlane()
    {
        var b = new MeshBuilder();
        using (b.WithTransform(Matrix4x4.CreateRotationX(HalfPi) * Matrix4x4.CreateScale(1f, 0.85f, 1f)))
        {
            // Red cap and black hull meet at (0.09, 1.9) in both profiles; the same turn about X
            // as in HeroJet points the tip to +Z.
            b.AddLathe(Vector3.Zero, [new(0f, 2.15f), new(0.09f, 1.9f)], 6, EnemyRed);
            b.AddLathe(Vector3.Zero, [new(0.09f, 1.9f), new(0.22f, 1.3f), new(0.32f, 0.4f), new(0.34f, -1.2f), new(0.28f, -1.95f)], 6, EnemyBlack);
        }

        using (b.WithTransform(Matrix4x4.CreateScale(0.17f, 0.16f, 0.5f) * Matrix4x4.CreateTranslation(0f, 0.2f, 0.95f)))
        {
            // Scaled, then lifted into place by the surrounding transform; most of its height of
            // 0.32 is what shows above the hull.
            b.AddSphere(Vector3.Zero, 1f, Color.FromHex("#7A1014"), rings: 6, segments: 6);
        }

        foreach (var s in Sides)
        {
            Plate(b, Mirror([new(0.26f, 0.9f), new(1.85f, -1.25f), new(1.85f, -1.5f), new(0.26f, -1.7f)], s), -0.05f, 0.07f, EnemyRed);
            // Shares the wing's height but is 0.01 thicker, so the black tip covers the red
            // instead of flickering with it.
            Plate(b, Mirror([new(1.2f, -0.5f), new(1.85f, -1.25f), new(1.85f, -1.5f), new(1.2f, -1.55f)], s), -0.05f, 0.08f, EnemyBlack);
            Plate(b, Mirror([new(0.22f, 1.45f), new(0.62f, 1.05f), new(0.62f, 0.92f), new(0.22f, 0.95f)], s), 0.02f, 0.04f, EnemyRed);
            b.AddTaperedBox(new Vector3(s * 0.34f, -0.1f, -0.1f), new Vector2(0.18f, 1.3f), new Vector2(0.14f, 1.1f), 0.22f, EnemyBlack);
            CylinderZ(b, new Vector3(s * 1.0f, -0.16f, -0.4f), 0.06f, 1.0f, 6, Gunmetal);
            // Begins at z = 0.1, where the missile body of length 1.0 centred at -0.4 ends.
            ConeZ(b, new Vector3(s * 1.0f, -0.16f, 0.2f), 0.06f, 0.2f, 6, EnemyGlow);
        }

        // With no cant the fin stands upright on the centre line, so one call is enough.
        Fin(b, new Vector3(0f, 0.2f, 0f), 0f, [new(-0.9f, 0f), new(-1.55f, 0.95f), new(-1.85f, 0.95f), new(-1.95f, 0f)], 0.06f, EnemyRed);
        Fin(b, new Vector3(0f, 0.2f, 0f), 0f, [new(-1.45f, 0.8f), new(-1.55f, 0.95f), new(-1.85f, 0.95f), new(-1.88f, 0.8f)], 0.07f, EnemyBlack);
        FrustumZ(b, new Vector3(0f, 0f, -2.05f), 0.26f, 0.22f, 0.26f, 8, Joint);
        // Ends at z = -2.195, just past the nozzle's rear at -2.18, which keeps the glow visible.
        CylinderZ(b, new Vector3(0f, 0f, -2.17f), 0.18f, 0.05f, 8, EnemyGlow);
        return b.Build("EnemyPlane");
    }

    /// <summary>
    /// The one place where a variant is validated; the jet and the mech parts both get their
    /// colours through it.
    /// </summary>
    private static Palette HeroPalette(int variant)
    {
        // The cast to uint turns negative numbers into huge ones, -1 into 4294967295, so one
        // comparison rejects both ends of the range.
        if ((uint)variant >= HeroVariantCount)
        {
            throw new ArgumentOutOfRangeException(nameof(variant), variant, $"Hero variants are 0..{HeroVariantCount - 1}.");
        }

        return HeroPalettes[variant];
    }

    /// <summary>Around the hip joint: pelvis, chest, back thrusters and the left-shoulder rocket pod.</summary>
    private static Mesh RobotTorso(Palette p, int variant)
    {
        // Heights count from the hip joint at y = 1.0: the chest centre at 0.5 stands at 1.5 in
        // the assembled mech. The pod is placed at +X because HeroRobotParts mirrors the result.
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.04f, 0f), new Vector3(0.58f, 0.2f, 0.36f), Joint);
        b.AddTaperedBox(new Vector3(0f, 0.06f, 0.17f), new Vector2(0.22f, 0.06f), new Vector2(0.3f, 0.08f), 0.2f, p.Primary);
        b.AddTaperedBox(new Vector3(0f, 0.21f, 0f), new Vector2(0.38f, 0.26f), new Vector2(0.46f, 0.3f), 0.14f, Gunmetal);
        b.AddTaperedBox(new Vector3(0f, 0.5f, 0f), new Vector2(0.6f, 0.4f), new Vector2(0.86f, 0.5f), 0.46f, p.Primary);
        b.AddTaperedBox(new Vector3(0f, 0.52f, 0.24f), new Vector2(0.4f, 0.04f), new Vector2(0.66f, 0.06f), 0.36f, p.Secondary);
        b.AddBox(new Vector3(0f, 0.52f, 0.28f), new Vector3(0.16f, 0.12f, 0.04f), p.Visor);
        b.AddBox(new Vector3(0f, 0.76f, 0f), new Vector3(0.56f, 0.08f, 0.4f), p.Secondary);

        // Back pack with two thrusters and folded wing roots that hint at the jet form.
        b.AddBox(new Vector3(0f, 0.5f, -0.31f), new Vector3(0.5f, 0.42f, 0.16f), Gunmetal);
        foreach (var s in Sides)
        {
            b.AddFrustum(new Vector3(s * 0.14f, 0.22f, -0.33f), 0.09f, 0.06f, 0.16f, 6, Joint);
            // The cant of 0.9 radians, about 52 degrees, spreads each stub outwards; the accent
            // tip on the next line repeats root and cant and has to follow any change.
            Fin(b, new Vector3(s * 0.18f, 0.58f, -0.36f), s * -0.9f, [new(0f, 0f), new(-0.1f, 0.36f), new(-0.2f, 0.36f), new(-0.24f, 0f)], 0.04f, p.Primary);
            Fin(b, new Vector3(s * 0.18f, 0.58f, -0.36f), s * -0.9f, [new(-0.09f, 0.3f), new(-0.1f, 0.36f), new(-0.2f, 0.36f), new(-0.21f, 0.3f)], 0.05f, p.Accent);
        }

        // Rocket pod over the left shoulder: 2x2 tubes with warheads showing.
        b.AddBox(new Vector3(0.36f, 0.8f, -0.12f), new Vector3(0.1f, 0.12f, 0.12f), Joint);
        // Variant 2 takes its dark Secondary here, while the other variants use Primary.
        b.AddBox(new Vector3(0.4f, 0.94f, -0.06f), new Vector3(0.3f, 0.24f, 0.4f), variant == 2 ? p.Secondary : p.Primary);
        b.AddBox(new Vector3(0.4f, 1.07f, -0.06f), new Vector3(0.26f, 0.03f, 0.34f), p.Accent);
        for (var i = 0; i < 4; i++)
        {
            // The remainder picks the column and the integer division the row. For i = 1 that
            // gives x = 0.465 and y = 0.885; for i = 3 the same x and y = 0.995.
            var tube = new Vector3(0.4f + ((i % 2) - 0.5f) * 0.13f, 0.94f + ((i / 2) - 0.5f) * 0.11f, 0.15f);
            CylinderZ(b, tube, 0.045f, 0.04f, 6, Joint);
            // Starts at z = 0.165, just inside the tube's front end at 0.17, so the warhead seems
            // to rise out of it.
            ConeZ(b, tube + new Vector3(0f, 0f, 0.04f), 0.03f, 0.05f, 6, TailLight);
        }

        return b.Build($"HeroRobot{variant}.Torso");
    }

    /// <summary>Around the neck joint.</summary>
    private static Mesh RobotHead(Palette p, int variant)
    {
        var b = new MeshBuilder();
        // Starts slightly below the joint at y = -0.01, so neck and chest stay joined.
        b.AddCylinder(new Vector3(0f, 0.04f, 0f), 0.08f, 0.1f, 6, Joint);
        b.AddTaperedBox(new Vector3(0f, 0.2f, 0f), new Vector2(0.32f, 0.34f), new Vector2(0.28f, 0.3f), 0.26f, p.Secondary);
        b.AddTaperedBox(new Vector3(0f, 0.2f, 0.17f), new Vector2(0.26f, 0.04f), new Vector2(0.3f, 0.04f), 0.1f, p.Visor);
        b.AddTaperedBox(new Vector3(0f, 0.1f, 0.16f), new Vector2(0.2f, 0.06f), new Vector2(0.26f, 0.06f), 0.06f, p.Primary);
        b.AddBox(new Vector3(0f, 0.35f, 0f), new Vector3(0.06f, 0.06f, 0.32f), p.Accent);
        foreach (var s in Sides)
        {
            // The cylinder is built at the origin, turned to lie along X and only then moved;
            // moving it first would swing the offset round as well.
            using (b.WithTransform(Matrix4x4.CreateRotationZ(HalfPi) * Matrix4x4.CreateTranslation(s * 0.17f, 0.2f, -0.02f)))
            {
                b.AddCylinder(Vector3.Zero, 0.07f, 0.05f, 6, p.Primary);
            }
        }

        // Off centre on purpose of the layout: at -X here, the antenna comes out at +X after
        // mirroring.
        b.AddBox(new Vector3(-0.12f, 0.38f, -0.06f), new Vector3(0.02f, 0.12f, 0.02f), Steel);
        b.AddBox(new Vector3(-0.12f, 0.43f, -0.06f), new Vector3(0.035f, 0.03f, 0.035f), p.Accent);
        return b.Build($"HeroRobot{variant}.Head");
    }

    /// <summary>Around the shoulder joint, hanging down; side is +1 for the left (+X) arm, -1 for the right.</summary>
    private static Mesh RobotArm(Palette p, float side, bool minigun, string name)
    {
        // Multiplying the X offsets by the side pushes armour and gun parts away from the body, so
        // one set of numbers serves both arms.
        var s = side;
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.18f, 0.18f, 0.18f), Joint);
        b.AddTaperedBox(new Vector3(s * 0.05f, 0.07f, 0f), new Vector2(0.32f, 0.38f), new Vector2(0.24f, 0.28f), 0.2f, p.Secondary);
        b.AddBox(new Vector3(s * 0.06f, 0.18f, 0f), new Vector3(0.2f, 0.03f, 0.26f), p.Accent);
        b.AddBox(new Vector3(s * 0.02f, -0.22f, 0f), new Vector3(0.15f, 0.3f, 0.17f), Gunmetal);
        b.AddBox(new Vector3(s * 0.02f, -0.4f, 0f), new Vector3(0.18f, 0.09f, 0.2f), Joint);
        b.AddTaperedBox(new Vector3(s * 0.02f, -0.58f, 0.02f), new Vector2(0.2f, 0.24f), new Vector2(0.23f, 0.27f), 0.28f, p.Primary);
        // The plain arm ends in a fist and returns here; everything after this block belongs to
        // the gun.
        if (!minigun)
        {
            b.AddBox(new Vector3(s * 0.02f, -0.78f, 0.03f), new Vector3(0.13f, 0.13f, 0.16f), Joint);
            return b.Build(name);
        }

        // Minigun slung under the forearm, barrels pointing forward.
        var axis = new Vector3(s * 0.02f, -0.74f, 0f);
        // Covers z -0.05 to 0.29, so the barrels, which start at 0.28, are rooted inside the
        // housing.
        CylinderZ(b, axis + new Vector3(0f, 0f, 0.12f), 0.11f, 0.34f, 8, Gunmetal);
        b.AddBox(axis + new Vector3(s * 0.13f, 0.02f, 0.06f), new Vector3(0.1f, 0.16f, 0.2f), p.Accent);
        for (var i = 0; i < 6; i++)
        {
            // Six barrels 60 degrees apart on a circle of radius 0.06; for i = 1 the offset is
            // (0.03, 0.052). Tau is a float, so the division by 6 keeps its fraction.
            var a = MathF.Tau * i / 6f;
            CylinderZ(b, axis + new Vector3(MathF.Cos(a) * 0.06f, MathF.Sin(a) * 0.06f, 0.58f), 0.022f, 0.6f, 5, Steel);
        }

        // The two collars have radii 0.095 and 0.1, more than the barrels' outer reach of 0.06 +
        // 0.022 = 0.082, so they enclose the whole bundle.
        CylinderZ(b, axis + new Vector3(0f, 0f, 0.72f), 0.095f, 0.05f, 8, Joint);
        CylinderZ(b, axis + new Vector3(0f, 0f, 0.36f), 0.1f, 0.05f, 8, Joint);
        return b.Build(name);
    }

    /// <summary>Around the hip joint, reaching down to the sole at y = -1.</summary>
    private static Mesh RobotLeg(Palette p, float side, string name)
    {
        // Only the thigh and its accent band shift with the side; the rest is centred under the
        // hip.
        var s = side;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, -0.02f, 0f), new Vector3(0.18f, 0.16f, 0.18f), Joint);
        b.AddTaperedBox(new Vector3(s * 0.01f, -0.25f, 0f), new Vector2(0.2f, 0.24f), new Vector2(0.26f, 0.3f), 0.4f, p.Primary);
        b.AddBox(new Vector3(s * 0.02f, -0.25f, 0f), new Vector3(0.27f, 0.06f, 0.28f), p.Accent);
        b.AddTaperedBox(new Vector3(0f, -0.5f, 0.07f), new Vector2(0.2f, 0.2f), new Vector2(0.2f, 0.14f), 0.16f, p.Secondary);
        b.AddTaperedBox(new Vector3(0f, -0.7f, 0f), new Vector2(0.24f, 0.28f), new Vector2(0.21f, 0.24f), 0.36f, p.Secondary);
        b.AddTaperedBox(new Vector3(0f, -0.7f, 0.13f), new Vector2(0.14f, 0.04f), new Vector2(0.1f, 0.04f), 0.26f, p.Primary);
        b.AddBox(new Vector3(0f, -0.88f, 0f), new Vector3(0.16f, 0.06f, 0.16f), Joint);
        // Its underside is at -0.935 - 0.065 = -1.0, which the hip pivot at height 1.0 brings to
        // the ground. Change leg length and pivot together, or the mech floats or sinks.
        b.AddTaperedBox(new Vector3(0f, -0.935f, 0.06f), new Vector2(0.28f, 0.48f), new Vector2(0.22f, 0.34f), 0.13f, Gunmetal);
        b.AddTaperedBox(new Vector3(0f, -0.95f, 0.3f), new Vector2(0.26f, 0.06f), new Vector2(0.2f, 0.03f), 0.1f, p.Primary);
        return b.Build(name);
    }

    /// <summary>
    /// Sign factors for the X axis, +1 first. Loops run once per entry and Bus also picks its door
    /// side by the sign, so the values must stay at one of each sign.
    /// </summary>
    private static readonly float[] Sides = [1f, -1f];

    /// <summary>
    /// Scales the colour channels and keeps alpha; a factor below 1 darkens. Nothing is clamped, so
    /// a factor above 1 can push a channel past 1.
    /// </summary>
    private static Color Tint(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// Returns a fresh array with X multiplied by the side, so (2.0, -0.65) becomes (-2.0, -0.65)
    /// for -1. The points keep their order, which means a mirrored outline runs round the other
    /// way.
    /// </summary>
    private static Vector2[] Mirror(Vector2[] outlineXZ, float side)
    {
        var result = new Vector2[outlineXZ.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = new Vector2(outlineXZ[i].X * side, outlineXZ[i].Y);
        }

        return result;
    }

    /// <summary>A flat convex plate lying in XZ (wings, stabilisers) at height y.</summary>
    private static void Plate(MeshBuilder b, ReadOnlySpan<Vector2> outlineXZ, float y, float thickness, Color color)
    {
        // The prism's outline Y maps to +Z, its depth to Y.
        using (b.WithTransform(Matrix4x4.CreateRotationX(HalfPi) * Matrix4x4.CreateTranslation(0f, y, 0f)))
        {
            // Built at the origin, since the surrounding transform supplies the height. It applies
            // until the using block ends, so later shapes are unaffected.
            b.AddPrism(Vector3.Zero, outlineXZ, thickness, color);
        }
    }

    /// <summary>A vertical fin: outline as (z, height) in the YZ plane, rooted at <paramref name="root"/>, leaning by <paramref name="cant"/> about Z.</summary>
    private static void Fin(MeshBuilder b, Vector3 root, float cant, ReadOnlySpan<Vector2> outlineZY, float thickness, Color color)
    {
        // Rotating the prism a quarter turn about Y sends its X to -Z and its depth to X.
        Span<Vector2> outline = stackalloc Vector2[outlineZY.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            // Negating X cancels the sign change of the quarter turn: a point given at z = -1.5 is
            // stored as 1.5 and comes out at -1.5 again.
            outline[i] = new Vector2(-outlineZY[i].X, outlineZY[i].Y);
        }

        // Stand upright, lean, then move: the lean has to come before the translation so that the
        // fin pivots about its root and not about the model's origin.
        using (b.WithTransform(Matrix4x4.CreateRotationY(HalfPi) * Matrix4x4.CreateRotationZ(cant) * Matrix4x4.CreateTranslation(root)))
        {
            b.AddPrism(Vector3.Zero, outline, thickness, color);
        }
    }

    /// <summary>A rectangle facing +Z centred on <paramref name="center"/>.</summary>
    private static void FrontQuad(MeshBuilder b, Vector3 center, Vector2 size, Color color)
    {
        // The corners go round so that the first edge crossed with the second points along the
        // facing direction, here +X with +Y giving +Z. SideQuad and BackQuad keep the same rule,
        // and reversing the order would turn the face inwards.
        var h = size * 0.5f;
        b.AddQuad(
            center + new Vector3(-h.X, -h.Y, 0f), center + new Vector3(h.X, -h.Y, 0f),
            center + new Vector3(h.X, h.Y, 0f), center + new Vector3(-h.X, h.Y, 0f), color);
    }

    /// <summary>A rectangle on a side wall: facing +X or -X (by <paramref name="side"/>), size as (z, y).</summary>
    private static void SideQuad(MeshBuilder b, Vector3 center, Vector2 size, float side, Color color)
    {
        var h = size * 0.5f;
        // Maps wall coordinates to a point; X stays at the centre's value, so the panel is
        // parallel to the wall.
        Vector3 At(float z, float y) => center + new Vector3(0f, y, z);
        // The sign decides which way round the corners go, starting at +Z for a +X face and at -Z
        // for a -X face. It doesn't move the panel, so the centre must already lie on the matching
        // side.
        if (side > 0f)
        {
            b.AddQuad(At(h.X, -h.Y), At(-h.X, -h.Y), At(-h.X, h.Y), At(h.X, h.Y), color);
        }
        else
        {
            b.AddQuad(At(-h.X, -h.Y), At(h.X, -h.Y), At(h.X, h.Y), At(-h.X, h.Y), color);
        }
    }

    /// <summary>A rectangle facing -Z centred on <paramref name="center"/>.</summary>
    private static void BackQuad(MeshBuilder b, Vector3 center, Vector2 size, Color color)
    {
        // Starts at +X and runs to -X, the reverse of FrontQuad, which makes the face look towards
        // -Z.
        var h = size * 0.5f;
        b.AddQuad(
            center + new Vector3(h.X, -h.Y, 0f), center + new Vector3(-h.X, -h.Y, 0f),
            center + new Vector3(-h.X, h.Y, 0f), center + new Vector3(h.X, h.Y, 0f), color);
    }

    /// <summary>
    /// The cylinder is centred, so it reaches half its length either way along Z from the given
    /// point.
    /// </summary>
    private static void CylinderZ(MeshBuilder b, Vector3 center, float radius, float length, int segments, Color color)
    {
        using (b.WithTransform(Matrix4x4.CreateRotationX(HalfPi) * Matrix4x4.CreateTranslation(center)))
        {
            b.AddCylinder(Vector3.Zero, radius, length, segments, color);
        }
    }

    /// <summary>Cone along Z with its tip towards +Z.</summary>
    private static void ConeZ(MeshBuilder b, Vector3 center, float radius, float length, int segments, Color color)
    {
        // The turn takes local +Y to +Z, which sends the tip forwards; a negative angle would
        // point it at the tail.
        using (b.WithTransform(Matrix4x4.CreateRotationX(HalfPi) * Matrix4x4.CreateTranslation(center)))
        {
            b.AddCone(Vector3.Zero, radius, length, segments, color);
        }
    }

    /// <summary>Frustum along Z; <paramref name="backRadius"/> at -Z, <paramref name="frontRadius"/> at +Z.</summary>
    private static void FrustumZ(MeshBuilder b, Vector3 center, float backRadius, float frontRadius, float length, int segments, Color color)
    {
        // The same turn brings the lower end to -Z, so the first radius passed on is the one at
        // the back.
        using (b.WithTransform(Matrix4x4.CreateRotationX(HalfPi) * Matrix4x4.CreateTranslation(center)))
        {
            b.AddFrustum(Vector3.Zero, backRadius, frontRadius, length, segments, color);
        }
    }

    /// <summary>Wheel or drum: a cylinder along X.</summary>
    private static void CylinderX(MeshBuilder b, Vector3 center, float radius, float width, int segments, Color color)
    {
        // The negative quarter turn about Z takes local +Y to +X, and the translation then carries
        // the drum to its centre.
        using (b.WithTransform(Matrix4x4.CreateRotationZ(-HalfPi) * Matrix4x4.CreateTranslation(center)))
        {
            b.AddCylinder(Vector3.Zero, radius, width, segments, color);
        }
    }
}
