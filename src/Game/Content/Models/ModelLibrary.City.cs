/*
 * Builds the meshes of a city block: buildings, a hospital, trees, street lamps and small props,
 * each from coloured primitives. Every public builder fills its own MeshBuilder and ends with
 * Build, so no geometry is shared between calls. Building and Hospital both start with
 * BuildingShell, which makes walls, windows and parapet and returns the roof height that later
 * parts are placed on. Variation comes from a SeedRandom made per call and drawn in a fixed order,
 * so the same arguments give the same model. Adding, removing or moving a draw changes what
 * follows it for existing seeds.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Content.Models;

public static partial class ModelLibrary
{
    public const float FloorHeight = 3.2f;
    /// <summary>
    /// The window-spacing loop in BuildingShell depends on this limit: with at least one window per
    /// wall, more than 121 floors would exceed WindowBudget at any pitch and the loop would not
    /// end.
    /// </summary>
    public const int MaxFloors = 40;

    /// <summary>
    /// The storeys start on top of the plinth, so a height above the ground floor is this plus a
    /// multiple of FloorHeight.
    /// </summary>
    private const float PlinthHeight = 0.3f;

    // Windows dominate a tall building's triangles; past this many they are spaced out.
    private const int WindowBudget = 480;

    private static readonly Color Roof = Color.FromHex("#6C6F75");
    private static readonly Color WindowGlass = Color.FromHex("#3A5470");
    private static readonly Color WindowSky = Color.FromHex("#6D8DAF");
    private static readonly Color WindowLit = Color.FromHex("#F3D98E");
    private static readonly Color Bark = Color.FromHex("#6B4A2E");
    /// <summary>
    /// Shared by the hospital's crosses and canopy trim and by the barrier's stripes, so a change
    /// recolours them all.
    /// </summary>
    private static readonly Color CrossRed = Color.FromHex("#D62828");

    /// <summary>
    /// The seed picks by index modulo the length, so adding or reordering colours repaints existing
    /// buildings.
    /// </summary>
    private static readonly Color[] AwningColors =
    [
        Color.FromHex("#C8372D"), Color.FromHex("#2F7D4F"), Color.FromHex("#2C5FA8"), Color.FromHex("#E39B2D"), Color.FromHex("#7A3E8C"),
    ];

    /// <summary>
    /// A block of <paramref name="floors"/> storeys (3.2 each over a short plinth) with rows of windows, a shop
    /// front facing +Z and a parapet roof; <paramref name="seed"/> varies windows, awning and roof clutter. At
    /// <paramref name="night"/> more windows are lit and they glow, as do the shop windows.
    /// </summary>
    public static Mesh Building(float width, float depth, int floors, Color wall, int seed, bool night = false)
    {
        // Checked before any geometry is made, because the spacing and roof sums below rely on
        // sides of at least 3 and a bounded floor count.
        ValidateBuilding(width, depth, floors);
        var rng = new SeedRandom(seed);
        var b = new MeshBuilder();
        // The shell takes one draw per upper-floor window, so the awning and roof clutter of a
        // seed also depend on the building's size. Night changes no draw count, so a block keeps
        // its awning and roof after dark.
        var height = BuildingShell(b, width, depth, floors, wall, rng, WindowGlass, skipCentreColumn: false, night);

        // Shop front: door, two display windows and an awning.
        var front = (depth / 2f) + 0.02f;
        var awning = AwningColors[rng.Next(AwningColors.Length)];
        FrontQuad(b, new Vector3(0f, PlinthHeight + 1.15f, front), new Vector2(1.2f, 2.3f), Color.FromHex("#3B2A20"));
        // Leaves 0.4 between door and window and 0.6 to the wall's end. A width of 10 gives 3.4,
        // so each window spans 1.0 to 4.4 from the centre of a wall that ends at 5.
        var shopWidth = MathF.Min((width - 2.4f) / 2f - 0.4f, 4f);
        // Fronts up to 4.8 wide get only the door; at the minimum width of 3 the sum above is even
        // negative (-0.1).
        if (shopWidth > 0.8f)
        {
            foreach (var s in Sides)
            {
                FrontQuad(b, new Vector3(s * (1.0f + (shopWidth / 2f)), PlinthHeight + 1.3f, front), new Vector2(shopWidth, 1.8f), night ? Glowing(WindowLit) : WindowSky);
            }
        }

        b.AddWedge(new Vector3(0f, PlinthHeight + 2.75f, front + 0.45f), new Vector3(MathF.Min(width - 0.6f, 10f), 0.35f, 0.9f), awning, ridge: 0f);

        RoofClutter(b, width, depth, height, rng);
        return b.Build($"Building{floors}F");
    }

    /// <summary>A white three-storey hospital with red crosses on the facade and the roof.</summary>
    public static Mesh Hospital()
    {
        const float width = 18f;
        const float depth = 14f;
        var b = new MeshBuilder();
        var white = Color.FromHex("#F1F3F5");
        // A fixed seed, so the hospital has the same lit windows each time.
        var rng = new SeedRandom(7);
        // Three floors give a height of 0.3 + 9.6 = 9.9. The 18-wide front gets seven columns 2.57
        // apart, and only the one at 0 is left out for the cross.
        var height = BuildingShell(b, width, depth, 3, white, rng, Color.FromHex("#4C7FA8"), skipCentreColumn: true);
        var front = (depth / 2f) + 0.02f;

        // Entrance: glass doors under a canopy on two posts.
        FrontQuad(b, new Vector3(0f, PlinthHeight + 1.2f, front), new Vector2(3f, 2.4f), WindowSky);
        b.AddBox(new Vector3(0f, PlinthHeight + 2.7f, front + 1.4f), new Vector3(5f, 0.25f, 2.8f), white);
        // Slightly larger than the canopy and overlapping its underside by 0.005, so it shows as a
        // red rim with no gap.
        b.AddBox(new Vector3(0f, PlinthHeight + 2.54f, front + 1.4f), new Vector3(5.04f, 0.08f, 2.84f), CrossRed);
        foreach (var s in Sides)
        {
            b.AddCylinder(new Vector3(s * 2.3f, PlinthHeight + 1.3f, front + 2.6f), 0.1f, 2.6f, 6, Steel);
        }

        // Facade cross in the window-free centre column.
        var crossY = PlinthHeight + (FloorHeight * 2f);
        // The cross is centred at 6.7, on the line between the two upper floors. Its arms reach
        // 1.35 sideways, short of the nearest windows, whose inner edges are at about 1.92.
        b.AddBox(new Vector3(0f, crossY, front + 0.05f), new Vector3(0.9f, 2.7f, 0.1f), CrossRed);
        b.AddBox(new Vector3(0f, crossY, front + 0.05f), new Vector3(2.7f, 0.9f, 0.1f), CrossRed);

        // Roof cross on a white pad, readable from the air.
        b.AddBox(new Vector3(0f, height + 0.05f, 0f), new Vector3(7f, 0.1f, 7f), white);
        // The bars sink 0.01 into the pad, whose top is at height + 0.1, and stand 0.05 above it,
        // so no faces coincide with the pad's top.
        b.AddBox(new Vector3(0f, height + 0.12f, 0f), new Vector3(1.6f, 0.06f, 5f), CrossRed);
        b.AddBox(new Vector3(0f, height + 0.12f, 0f), new Vector3(5f, 0.06f, 1.6f), CrossRed);
        return b.Build("Hospital");
    }

    /// <summary>A tree 3 to 4.5 tall; the seed picks broadleaf, pine or poplar and the shade of green.</summary>
    public static Mesh Tree(int seed = 0)
    {
        var rng = new SeedRandom(seed);
        var b = new MeshBuilder();
        // Kind, scale and shade are drawn in this order before the switch, so changing the shape
        // of one kind leaves the others' seeds alone.
        var kind = rng.Next(3);
        var scale = 0.85f + (rng.NextFloat() * 0.3f);
        var green = Color.Lerp(Color.FromHex("#3E8A3A"), Color.FromHex("#6DAA3C"), rng.NextFloat());
        // Scales about the origin by 0.85 to 1.15, which keeps the trunk's base on y = 0.
        using (b.WithTransform(Matrix4x4.CreateScale(scale)))
        {
            switch (kind)
            {
                case 0:
                    b.AddFrustum(new Vector3(0f, 0.8f, 0f), 0.17f, 0.11f, 1.6f, 6, Bark);
                    b.AddSphere(new Vector3(0f, 2.35f, 0f), 1.1f, green, rings: 5, segments: 7);
                    b.AddSphere(new Vector3(0.55f, 2.0f, 0.25f), 0.7f, Tint(green, 0.85f), rings: 4, segments: 6);
                    b.AddSphere(new Vector3(-0.45f, 2.15f, -0.35f), 0.65f, Tint(green, 1.1f), rings: 4, segments: 6);
                    break;
                case 1:
                    var pine = Tint(green, 0.7f);
                    b.AddFrustum(new Vector3(0f, 0.5f, 0f), 0.16f, 0.1f, 1.0f, 6, Bark);
                    // The three cones overlap in height (0.9 to 2.5, 1.8 to 3.2, 2.65 to 3.95), so
                    // no gap shows between the tiers; each is a little lighter than the one below.
                    b.AddCone(new Vector3(0f, 1.7f, 0f), 1.2f, 1.6f, 7, pine);
                    b.AddCone(new Vector3(0f, 2.5f, 0f), 0.95f, 1.4f, 7, Tint(pine, 1.1f));
                    b.AddCone(new Vector3(0f, 3.3f, 0f), 0.65f, 1.3f, 7, Tint(pine, 1.2f));
                    break;
                default:
                    b.AddFrustum(new Vector3(0f, 0.6f, 0f), 0.14f, 0.1f, 1.2f, 6, Bark);
                    // System.Numerics applies the left matrix first: the unit sphere is stretched,
                    // then lifted to 2.6. Swapped, the lift would be stretched too, to 4.42. The
                    // crown's lower end at 0.9 covers the trunk's top at 1.2.
                    using (b.WithTransform(Matrix4x4.CreateScale(0.7f, 1.7f, 0.7f) * Matrix4x4.CreateTranslation(0f, 2.6f, 0f)))
                    {
                        b.AddSphere(Vector3.Zero, 1f, green, rings: 6, segments: 7);
                    }

                    break;
            }
        }

        return b.Build("Tree");
    }

    /// <summary>A street lamp about 4.9 tall whose head overhangs towards +Z.</summary>
    public static Mesh StreetLamp()
    {
        var b = new MeshBuilder();
        var paint = Color.FromHex("#4B5058");
        b.AddFrustum(new Vector3(0f, 0.2f, 0f), 0.18f, 0.12f, 0.4f, 6, Joint);
        b.AddCylinder(new Vector3(0f, 2.6f, 0f), 0.06f, 4.4f, 6, paint);
        b.AddBox(new Vector3(0f, 4.75f, 0.5f), new Vector3(0.08f, 0.08f, 1.0f), paint);
        b.AddTaperedBox(new Vector3(0f, 4.7f, 1.05f), new Vector2(0.3f, 0.5f), new Vector2(0.2f, 0.4f), 0.16f, Joint);
        // The light lies 0.005 below the head's underside at 4.62, and its corners are ordered so
        // that it faces down.
        b.AddQuad(
            new Vector3(-0.13f, 4.615f, 0.83f), new Vector3(0.13f, 4.615f, 0.83f),
            new Vector3(0.13f, 4.615f, 1.27f), new Vector3(-0.13f, 4.615f, 1.27f), Color.FromHex("#FFE7A0"));
        return b.Build("StreetLamp");
    }

    /// <summary>A wooden crate, 1 on each side, standing on y = 0.</summary>
    public static Mesh Crate()
    {
        var b = new MeshBuilder();
        var board = Color.FromHex("#B5834A");
        var frame = Color.FromHex("#80562E");
        // The boards stop 0.03 short of the frame on every side, so the frame stands proud while
        // the crate still measures exactly 1.
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.94f, 0.94f, 0.94f), board);
        foreach (var y in (ReadOnlySpan<float>)[0.05f, 0.95f])
        {
            foreach (var s in Sides)
            {
                b.AddBox(new Vector3(0f, y, s * 0.45f), new Vector3(1f, 0.1f, 0.1f), frame);
                // Only 0.8 long, to fit between the two full-length beams above instead of
                // overlapping them at the corners; the uprights are shortened for the same reason.
                b.AddBox(new Vector3(s * 0.45f, y, 0f), new Vector3(0.1f, 0.1f, 0.8f), frame);
            }
        }

        foreach (var sx in Sides)
        {
            foreach (var sz in Sides)
            {
                b.AddBox(new Vector3(sx * 0.45f, 0.5f, sz * 0.45f), new Vector3(0.1f, 0.8f, 0.1f), frame);
            }

            // Diagonal braces on all four faces.
            using (b.WithTransform(Matrix4x4.CreateRotationZ(sx * MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0.5f, sx * 0.475f)))
            {
                // The sign picks both the face and the lean, so opposite braces tilt opposite
                // ways. The brace spans 0.455 to 0.495 from the centre: it bites into the board at
                // 0.47 and stays just behind the frame at 0.5.
                b.AddBox(Vector3.Zero, new Vector3(1.05f, 0.09f, 0.04f), frame);
            }

            using (b.WithTransform(Matrix4x4.CreateRotationX(sx * MathF.PI / 4f) * Matrix4x4.CreateTranslation(sx * 0.475f, 0.5f, 0f)))
            {
                b.AddBox(Vector3.Zero, new Vector3(0.04f, 0.09f, 1.05f), frame);
            }
        }

        return b.Build("Crate");
    }

    /// <summary>A concrete road barrier 2 long along X and 0.82 tall, with a red and white band.</summary>
    public static Mesh Barrier()
    {
        const float length = 2f;
        var b = new MeshBuilder();
        var concrete = Color.FromHex("#B9B6AE");
        // The profiles are drawn in X and Y and extruded along Z; the quarter turn lays that
        // length along X.
        using (b.WithTransform(Matrix4x4.CreateRotationY(HalfPi)))
        {
            // The outline bends inward at y = 0.35, so it is split there into two convex pieces.
            // Both are 0.14 wide to each side at the joint and must stay equal for the faces to
            // meet.
            b.AddPrism(Vector3.Zero, [new(-0.3f, 0f), new(0.3f, 0f), new(0.3f, 0.1f), new(0.14f, 0.35f), new(-0.14f, 0.35f), new(-0.3f, 0.1f)], length, concrete);
            b.AddPrism(Vector3.Zero, [new(-0.14f, 0.35f), new(0.14f, 0.35f), new(0.09f, 0.82f), new(-0.09f, 0.82f)], length, Tint(concrete, 1.05f));
        }

        // The band hugs the slightly leaning upper faces.
        static float Face(float y) => 0.14f - ((y - 0.35f) / 0.47f * 0.05f) + 0.004f;
        // Both edges must stay between 0.35 and 0.82, the range Face describes. It gives about
        // 0.123 at 0.55 and 0.107 at 0.7, each 0.004 outside the concrete.
        const float low = 0.55f;
        const float high = 0.7f;
        const int stripes = 8;
        for (var i = 0; i < stripes; i++)
        {
            var x0 = -length / 2f + (i * length / stripes);
            var x1 = x0 + (length / stripes);
            var color = i % 2 == 0 ? CrossRed : Color.white;
            b.AddQuad(new Vector3(x0, low, Face(low)), new Vector3(x1, low, Face(low)), new Vector3(x1, high, Face(high)), new Vector3(x0, high, Face(high)), color);
            // The same stripe on the back, with the X order reversed so that it faces -Z.
            b.AddQuad(new Vector3(x1, low, -Face(low)), new Vector3(x0, low, -Face(low)), new Vector3(x0, high, -Face(high)), new Vector3(x1, high, -Face(high)), color);
        }

        return b.Build("Barrier");
    }

    /// <summary>A fuel dispenser on its island, about 2 tall, displays facing ±Z.</summary>
    public static Mesh PetrolPump()
    {
        var b = new MeshBuilder();
        var brand = Color.FromHex("#1F8A4C");
        var body = Color.FromHex("#EDEDED");
        b.AddBox(new Vector3(0f, 0.08f, 0f), new Vector3(1.4f, 0.16f, 0.9f), Color.FromHex("#A7A9AC"));
        b.AddBox(new Vector3(0f, 0.96f, 0f), new Vector3(0.7f, 1.6f, 0.45f), body);
        b.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(0.72f, 0.28f, 0.47f), brand);
        b.AddBox(new Vector3(0f, 1.9f, 0f), new Vector3(0.8f, 0.3f, 0.52f), brand);
        b.AddBox(new Vector3(0f, 2.06f, 0f), new Vector3(0.6f, 0.04f, 0.4f), Color.FromHex("#F4C542"));
        foreach (var s in Sides)
        {
            // The body's faces are at 0.225, so the display floats 0.001 in front and the digits
            // another 0.001, which keeps the layers from flickering into each other.
            var face = s * 0.226f;
            var display = new Vector3(0f, 1.4f, face);
            var digits = new Vector3(0f, 1.45f, face + (s * 0.001f));
            if (s > 0f)
            {
                FrontQuad(b, display, new Vector2(0.5f, 0.32f), Joint);
                FrontQuad(b, digits, new Vector2(0.32f, 0.08f), Color.FromHex("#7CFF6B"));
            }
            else
            {
                BackQuad(b, display, new Vector2(0.5f, 0.32f), Joint);
                BackQuad(b, digits, new Vector2(0.32f, 0.08f), Color.FromHex("#7CFF6B"));
            }

            // Nozzle holster and hose on each flank.
            b.AddBox(new Vector3(s * 0.38f, 1.05f, 0f), new Vector3(0.06f, 0.3f, 0.16f), Joint);
            b.AddBox(new Vector3(s * 0.42f, 1.12f, 0f), new Vector3(0.05f, 0.08f, 0.2f), brand);
            b.AddBox(new Vector3(s * 0.4f, 0.7f, 0.05f), new Vector3(0.04f, 0.6f, 0.04f), Rubber);
        }

        return b.Build("PetrolPump");
    }

    private static void ValidateBuilding(float width, float depth, int floors)
    {
        // Written as a negated comparison so that NaN fails too; width < 3f would let it through.
        // IsFinite then stops positive infinity, which passes the first test.
        if (!(width >= 3f) || !(depth >= 3f) || !float.IsFinite(width) || !float.IsFinite(depth))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Buildings are at least 3 x 3, got {width} x {depth}.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(floors, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(floors, MaxFloors);
    }

    /// <summary>Walls, plinth, ground-floor ledge, upper-floor windows and parapet; returns the roof height.</summary>
    private static float BuildingShell(MeshBuilder b, float width, float depth, int floors, Color wall, SeedRandom rng, Color glass, bool skipCentreColumn, bool night = false)
    {
        var height = PlinthHeight + (floors * FloorHeight);
        b.AddBox(new Vector3(0f, height / 2f, 0f), new Vector3(width, height, depth), wall);
        b.AddBox(new Vector3(0f, PlinthHeight / 2f, 0f), new Vector3(width + 0.1f, PlinthHeight, depth + 0.1f), Tint(wall, 0.6f));
        if (floors > 1)
        {
            // Marks the top of the ground floor; on a single storey it would fall on the roof
            // line, so it is left out.
            b.AddBox(new Vector3(0f, PlinthHeight + FloorHeight, 0f), new Vector3(width + 0.16f, 0.18f, depth + 0.16f), Tint(wall, 0.8f));
        }

        // Windows sit just proud of the wall, darker than it; a true recess would need a hole cut in the wall.
        var pitch = 2.4f;
        // Counts the windows of all four walls and widens the spacing by a fifth until they fit. A
        // 20 x 20 block of 40 floors starts at 1248 windows and stops at a pitch of about 4.98
        // with three per wall, 468 in all.
        while ((floors - 1) * 2 * (WindowCount(width, pitch) + WindowCount(depth, pitch)) > WindowBudget)
        {
            pitch *= 1.2f;
        }

        // The pitch starts at 2.4 and only grows, so this gives 1.3; the 55% share would matter
        // only for a starting pitch below about 2.36.
        var windowWidth = MathF.Min(1.3f, pitch * 0.55f);
        var lit = night ? Glowing(Tint(WindowLit, 0.9f)) : Tint(WindowLit, 0.9f);
        var litShare = night ? 0.3f : 0.12f;
        // Starts at 1 because the ground floor belongs to the shop front or entrance; a one-storey
        // block gets no windows here.
        for (var floor = 1; floor < floors; floor++)
        {
            var y = PlinthHeight + (floor * FloorHeight) + 1.6f;
            for (var side = 0; side < 4; side++)
            {
                // Sides 0 and 1 are the front and back, which run along X; 2 and 3 are the flanks,
                // which run along Z.
                var along = side < 2 ? width : depth;
                var count = WindowCount(along, pitch);
                var spacing = along / count;
                for (var i = 0; i < count; i++)
                {
                    // Centres each window in an equal share of the wall: a width of 10 has three,
                    // at -3.33, 0 and 3.33.
                    var offset = (-along / 2f) + ((i + 0.5f) * spacing);
                    // Skipped before the roll, so a left-out window takes no draw from the stream.
                    if (skipCentreColumn && side == 0 && MathF.Abs(offset) < 1.6f)
                    {
                        continue;
                    }

                    var roll = rng.NextFloat();
                    // One roll decides all three cases. By day 12% are lit, 23% show sky and 65%
                    // are plain glass; at night 30%, 5% and 65%. Windows lit by day stay lit at
                    // night because the roll is the same. litShare must stay below 0.35 or no
                    // window shows sky.
                    var color = roll < litShare ? lit : roll < 0.35f ? WindowSky : glass;
                    var size = new Vector2(windowWidth, 1.6f);
                    switch (side)
                    {
                        case 0: FrontQuad(b, new Vector3(offset, y, (depth / 2f) + 0.02f), size, color); break;
                        case 1: BackQuad(b, new Vector3(offset, y, (-depth / 2f) - 0.02f), size, color); break;
                        case 2: SideQuad(b, new Vector3((width / 2f) + 0.02f, y, offset), size, 1f, color); break;
                        default: SideQuad(b, new Vector3((-width / 2f) - 0.02f, y, offset), size, -1f, color); break;
                    }
                }
            }
        }

        // Parapet round a flat roof.
        var rim = Tint(wall, 0.85f);
        const float parapet = 0.6f;
        const float thick = 0.25f;
        var py = height + (parapet / 2f);
        b.AddBox(new Vector3(0f, py, (depth - thick) / 2f), new Vector3(width, parapet, thick), rim);
        b.AddBox(new Vector3(0f, py, -(depth - thick) / 2f), new Vector3(width, parapet, thick), rim);
        // Shortened by both rims' thickness, so the side walls fit between the front and back ones
        // without overlapping at the corners.
        b.AddBox(new Vector3((width - thick) / 2f, py, 0f), new Vector3(thick, parapet, depth - (2f * thick)), rim);
        b.AddBox(new Vector3(-(width - thick) / 2f, py, 0f), new Vector3(thick, parapet, depth - (2f * thick)), rim);
        b.AddPlane(new Vector3(0f, height + 0.01f, 0f), new Vector2(width - (2f * thick), depth - (2f * thick)), 1, 1, Roof);
        // The top of the walls, not of the parapet, so callers can stand things on the roof.
        return height;
    }

    /// <summary>The colour with alpha 0, which the scene shader draws unlit: lamps and lit windows at night.</summary>
    private static Color Glowing(Color c) => new(c.r, c.g, c.b, 0f);

    /// <summary>
    /// Keeps 0.6 of the wall free and rounds down: 18 at a pitch of 2.4 gives 7. The minimum of one
    /// keeps the caller's along / count from dividing by zero. The budget loop and the layout both
    /// use it, so their counts agree.
    /// </summary>
    private static int WindowCount(float along, float pitch) => Math.Max(1, (int)((along - 0.6f) / pitch));

    private static void RoofClutter(MeshBuilder b, float width, float depth, float roof, SeedRandom rng)
    {
        // Clutter shrinks with the roof so a kiosk-sized block does not wear a full stair tower.
        var k = Math.Clamp(MathF.Min(width, depth) / 8f, 0.35f, 1f);
        // Keeps units inside the parapet: on an 8-wide roof centres stay within 2.8, so edges
        // reach 3.35 and the rim starts at 3.75.
        var usableX = (width / 2f) - (1.2f * k);
        var usableZ = (depth / 2f) - (1.2f * k);
        var units = 1 + rng.Next(3);
        for (var i = 0; i < units; i++)
        {
            var at = new Vector3(rng.Range(-usableX, usableX), roof + (0.35f * k), rng.Range(-usableZ, usableZ));
            b.AddBox(at, new Vector3(1.1f, 0.7f, 0.8f) * k, Steel);
            b.AddBox(at + new Vector3(0f, 0.36f * k, 0f), new Vector3(0.6f, 0.02f, 0.6f) * k, Joint);
        }

        // A shorter side under 4.8 gets only the small units, since the tank and stair housing
        // below are not scaled by k.
        if (k < 0.6f)
        {
            return;
        }

        if (rng.NextFloat() < 0.5f)
        {
            // Water tank on legs.
            var tank = new Vector3(rng.Range(-usableX, usableX) * 0.5f, roof, rng.Range(-usableZ, usableZ) * 0.5f);
            foreach (var sx in Sides)
            {
                foreach (var sz in Sides)
                {
                    b.AddBox(tank + new Vector3(sx * 0.5f, 0.5f, sz * 0.5f), new Vector3(0.1f, 1f, 0.1f), Joint);
                }
            }

            // Rests on the legs' tops at 1.0 and ends at 2.4, where the cone begins.
            b.AddCylinder(tank + new Vector3(0f, 1.7f, 0f), 0.8f, 1.4f, 8, Color.FromHex("#8A6A4C"));
            b.AddCone(tank + new Vector3(0f, 2.6f, 0f), 0.85f, 0.4f, 8, Joint);
        }
        else
        {
            // Stair housing.
            b.AddBox(new Vector3(rng.Range(-usableX, usableX) * 0.5f, roof + 1.2f, rng.Range(-usableZ, usableZ) * 0.5f), new Vector3(2.2f, 2.4f, 2.2f), Steel);
        }

        // Tank and stair housing each take two draws, so this roll is at the same place in the
        // stream whichever was built.
        if (rng.NextFloat() < 0.35f)
        {
            b.AddCylinder(new Vector3(usableX * 0.8f, roof + 2f, -usableZ * 0.8f), 0.04f, 4f, 4, Joint);
        }
    }

    /// <summary>SplitMix64: small, seedable and the same on every runtime, so models never change between runs.</summary>
    private sealed class SeedRandom
    {
        private ulong state;

        /// <summary>
        /// The cast through uint lets negative seeds work: -1 enters as 4294967295. Mix is
        /// reversible, so different seeds give different starting states.
        /// </summary>
        public SeedRandom(int seed)
        {
            // Scrambling the seed keeps neighbouring seeds from walking the same stream one step apart.
            state = Mix((ulong)(uint)seed ^ 0x5DEECE66DUL);
        }

        /// <summary>
        /// The step and the products in Mix rely on ulong wrap-around, so this must not run in a
        /// checked context.
        /// </summary>
        public ulong NextULong() => Mix(state += 0x9E3779B97F4A7C15UL);

        private static ulong Mix(ulong z)
        {
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>
        /// Uses the top 24 bits, which a float holds exactly, so the result runs from 0 to just
        /// under 1. With more bits, rounding could return 1 itself.
        /// </summary>
        public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

        /// <summary>
        /// Gives 0 to max - 1. max must be positive: zero throws a DivideByZeroException and a
        /// negative value turns into a huge divisor.
        /// </summary>
        public int Next(int max) => (int)(NextULong() % (ulong)max);

        public float Range(float min, float max) => min + ((max - min) * NextFloat());
    }
}
