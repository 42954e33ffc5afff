using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Content.Models;

/// <summary>Pieces for the contract sites: docks, hills, the stadium and the arena.</summary>
public static partial class ModelLibrary
{
    public const float ContainerLength = 12.2f;
    public const float ContainerWidth = 2.44f;
    public const float ContainerHeight = 2.6f;
    public const float StandStep = 1.6f;
    public const float StandRise = 0.9f;
    public const int MaxStandTiers = 20;

    private const int HillTierCount = 3;

    private static readonly Color Rock = Color.FromHex("#7D7468");
    private static readonly Color Concrete = Color.FromHex("#B4B0A6");

    // Crowd colours, so full stands read as people from the air rather than as plain steps.
    private static readonly Color[] Crowd =
    [
        Color.FromHex("#D94F4F"), Color.FromHex("#F2C14E"), Color.FromHex("#F4F4F0"), Color.FromHex("#3A7BD5"),
        Color.FromHex("#2F9E62"), Color.FromHex("#E8884A"), Color.FromHex("#30343B"),
    ];

    /// <summary>A street lamp whose bulb glows and throws a warm pool of light on the ground, for night levels.</summary>
    public static Mesh StreetLamp(bool lit)
    {
        if (!lit)
        {
            return StreetLamp();
        }

        var b = new MeshBuilder();
        b.Append(StreetLamp(), Matrix4x4.Identity);

        // Alpha 0 makes the shader show these colours unlit; the pool only half glows so the ground shows through.
        b.AddBox(new Vector3(0f, 4.6f, 1.05f), new Vector3(0.24f, 0.04f, 0.4f), Glowing(Color.FromHex("#FFE2A0")));
        b.AddCylinder(new Vector3(0f, 0.1f, 1.05f), 3f, 0.02f, 12, new Color(0.5f, 0.42f, 0.3f, 0.6f));
        return b.Build("StreetLampLit");
    }

    /// <summary>A shipping container (12.2 x 2.44 x 2.6) running along Z, ribbed sides and doors at -Z.</summary>
    public static Mesh Container(Color paint)
    {
        const float l = ContainerLength;
        const float w = ContainerWidth;
        const float h = ContainerHeight;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, h / 2f, 0f), new Vector3(w, h, l), paint);
        var rib = Tint(paint, 0.78f);
        const int ribs = 10;
        foreach (var s in Sides)
        {
            for (var i = 0; i < ribs; i++)
            {
                var z = (-l / 2f) + ((i + 0.5f) * l / ribs);
                SideQuad(b, new Vector3(s * ((w / 2f) + 0.01f), h / 2f, z), new Vector2(0.5f, h - 0.3f), s, rib);
            }
        }

        BackQuad(b, new Vector3(-0.6f, h / 2f, (-l / 2f) - 0.01f), new Vector2(1.1f, h - 0.3f), rib);
        BackQuad(b, new Vector3(0.6f, h / 2f, (-l / 2f) - 0.01f), new Vector2(1.1f, h - 0.3f), rib);
        b.AddBox(new Vector3(0f, h + 0.01f, 0f), new Vector3(w - 0.2f, 0.02f, l - 0.2f), Tint(paint, 0.9f));
        foreach (var sx in Sides)
        {
            foreach (var sz in Sides)
            {
                b.AddBox(new Vector3(sx * ((w / 2f) - 0.1f), (h + 0.02f) / 2f, sz * ((l / 2f) - 0.1f)), new Vector3(0.22f, h + 0.02f, 0.22f), Tint(paint, 0.6f));
            }
        }

        return b.Build("Container");
    }

    /// <summary>
    /// A ship-to-shore gantry crane about 34 tall: a portal on four legs over the quay and a boom reaching out 30
    /// towards +Z, where the ships lie.
    /// </summary>
    public static Mesh Crane(Color paint)
    {
        var b = new MeshBuilder();
        var dark = Tint(paint, 0.7f);
        foreach (var (x, z) in CraneLegs())
        {
            b.AddBox(new Vector3(x, 11f, z), new Vector3(1f, 22f, 1f), paint);
            b.AddBox(new Vector3(x, 0.4f, z), new Vector3(1.6f, 0.8f, 2.2f), Joint);
        }

        foreach (var y in (ReadOnlySpan<float>)[10f, 21.5f])
        {
            foreach (var s in Sides)
            {
                b.AddBox(new Vector3(s * 5f, y, 0f), new Vector3(1f, 1f, 9f), paint);
                b.AddBox(new Vector3(0f, y, s * 4f), new Vector3(11f, 1f, 1f), dark);
            }
        }

        // Boom with its trolley and hanging spreader, then the machinery house and the A-frame with its stays.
        b.AddBox(new Vector3(0f, 23.5f, 8f), new Vector3(3f, 1.8f, 44f), paint);
        b.AddBox(new Vector3(0f, 22.4f, 20f), new Vector3(2.4f, 1f, 2.6f), dark);
        b.AddBox(new Vector3(0f, 15f, 20f), new Vector3(0.12f, 14f, 0.12f), Joint);
        b.AddBox(new Vector3(0f, 7.8f, 20f), new Vector3(2.6f, 0.5f, 6f), Color.FromHex("#F2C14E"));
        b.AddBox(new Vector3(0f, 26.4f, -10f), new Vector3(4.6f, 4f, 6f), Color.FromHex("#E9E9E4"));
        b.AddBox(new Vector3(0f, 23.2f, 12f), new Vector3(1.8f, 1.4f, 2.4f), Color.FromHex("#E9E9E4"));
        foreach (var s in Sides)
        {
            Strut(b, new Vector3(s * 1.2f, 24.4f, -4f), new Vector3(s * 0.3f, 34f, 0f), 0.6f, paint);
            Strut(b, new Vector3(s * 1.2f, 24.4f, 4f), new Vector3(s * 0.3f, 34f, 0f), 0.6f, paint);
            Strut(b, new Vector3(s * 0.3f, 34f, 0f), new Vector3(s * 1.2f, 24.4f, 29f), 0.2f, Joint);
            Strut(b, new Vector3(s * 0.3f, 34f, 0f), new Vector3(s * 1.2f, 24.4f, -13f), 0.2f, Joint);
        }

        b.AddBox(new Vector3(0f, 34.2f, 0f), new Vector3(1.4f, 0.6f, 1.2f), dark);
        return b.Build("Crane");
    }

    /// <summary>Where the crane's solid parts stand: its four legs and its portal, as (centre, size).</summary>
    public static IReadOnlyList<(Vector3 Center, Vector3 Size)> CraneSolids()
    {
        var list = new List<(Vector3, Vector3)>();
        foreach (var (x, z) in CraneLegs())
        {
            list.Add((new Vector3(x, 11f, z), new Vector3(1.6f, 22f, 2.2f)));
        }

        list.Add((new Vector3(0f, 25f, -2f), new Vector3(11f, 7f, 14f)));
        return list;
    }

    /// <summary>
    /// A low-poly hill of <see cref="HillTiers"/> rocky terraces with grass on each step, <paramref name="height"/>
    /// tall on a <paramref name="width"/> x <paramref name="depth"/> footprint.
    /// </summary>
    public static Mesh Hill(float width, float depth, float height, Color grass, int seed)
    {
        var b = new MeshBuilder();
        var rng = new SeedRandom(seed);
        var rock = Color.Lerp(Rock, grass, 0.45f);
        var tiers = HillTiers(width, depth, height, seed);
        for (var i = 0; i < tiers.Count; i++)
        {
            var (c, top) = tiers[i];

            // Each terrace flares out below its walkable top, so the slopes lean like rock.
            var bottom = new Vector2(MathF.Min(top.X * 1.25f, width), MathF.Min(top.Z * 1.25f, depth));
            b.AddTaperedBox(c, bottom, new Vector2(top.X, top.Z), top.Y, Tint(rock, 0.9f + (0.2f * rng.NextFloat())));
            b.AddBox(new Vector3(c.X, c.Y + (top.Y / 2f) + 0.03f, c.Z), new Vector3(top.X - 0.2f, 0.06f, top.Z - 0.2f), Tint(grass, 0.9f + (0.15f * i)));
        }

        return b.Build("Hill");
    }

    /// <summary>The hill's terraces as (centre, size of the walkable top and the tier's height), bottom first.</summary>
    public static IReadOnlyList<(Vector3 Center, Vector3 Size)> HillTiers(float width, float depth, float height, int seed)
    {
        if (!(width >= 2f) || !(depth >= 2f) || !(height > 0f) || !float.IsFinite(width + depth + height))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A hill needs a footprint of 2 x 2 and a height, got {width} x {depth} x {height}.");
        }

        var rng = new SeedRandom(seed ^ 0x4811);
        var list = new List<(Vector3, Vector3)>(HillTierCount);
        Span<float> rises = stackalloc float[HillTierCount];
        var total = 0f;
        for (var i = 0; i < HillTierCount; i++)
        {
            rises[i] = rng.Range(0.85f, 1.15f);
            total += rises[i];
        }

        var offset = Vector2.Zero;
        var floor = 0f;
        for (var i = 0; i < HillTierCount; i++)
        {
            // Uneven terraces so neighbouring hills do not read as the same stepped pyramid.
            var k = 0.78f - (i * 0.24f);
            var size = new Vector3(width * (k + rng.Range(-0.05f, 0.05f)), height * rises[i] / total, depth * (k + rng.Range(-0.05f, 0.05f)));
            if (i > 0)
            {
                // Upper terraces drift off-centre, staying within the one below.
                var room = new Vector2(width * 0.1f, depth * 0.1f);
                offset += new Vector2(rng.Range(-room.X, room.X), rng.Range(-room.Y, room.Y));
            }

            list.Add((new Vector3(offset.X, floor + (size.Y / 2f), offset.Y), size));
            floor += size.Y;
        }

        return list;
    }

    /// <summary>
    /// Stepped stands <paramref name="width"/> long facing +Z with <paramref name="tiers"/> rows of spectators,
    /// a back wall and a roof over the top rows.
    /// </summary>
    public static Mesh Stands(float width, int tiers, Color seats, int seed)
    {
        if (!(width >= 4f) || !float.IsFinite(width) || tiers < 1 || tiers > MaxStandTiers)
        {
            throw new ArgumentOutOfRangeException(nameof(tiers), $"Stands are at least 4 wide with 1 to {MaxStandTiers} tiers, got {width} and {tiers}.");
        }

        var rng = new SeedRandom(seed);
        var b = new MeshBuilder();
        var depth = tiers * StandStep;
        for (var k = 0; k < tiers; k++)
        {
            var top = (k + 1) * StandRise;
            var z = (depth / 2f) - ((k + 0.5f) * StandStep);
            b.AddBox(new Vector3(0f, top / 2f, z), new Vector3(width, top, StandStep), k % 2 == 0 ? Concrete : Tint(Concrete, 0.9f));

            // The crowd: seat-coloured gaps between patches of spectators on every step, drawn as the top and
            // front faces only since the step above hides the rest.
            var cells = Math.Max(1, (int)(width / 3f));
            var cell = width / cells;
            for (var i = 0; i < cells; i++)
            {
                var roll = rng.NextFloat();
                var colour = roll < 0.35f ? seats : Crowd[rng.Next(Crowd.Length)];
                var x = (-width / 2f) + ((i + 0.5f) * cell);
                var h = new Vector2((cell - 0.2f) / 2f, StandStep * 0.3f);
                var y = top + 0.45f;
                var front = z + 0.2f + h.Y;
                b.AddQuad(
                    new Vector3(x - h.X, y, front), new Vector3(x + h.X, y, front),
                    new Vector3(x + h.X, y, front - (2f * h.Y)), new Vector3(x - h.X, y, front - (2f * h.Y)), colour);
                FrontQuad(b, new Vector3(x, top + 0.225f, front), new Vector2(cell - 0.2f, 0.45f), Tint(colour, 0.85f));
            }
        }

        var height = (tiers * StandRise) + 3f;
        b.AddBox(new Vector3(0f, height / 2f, (-depth / 2f) - 0.3f), new Vector3(width, height, 0.6f), Tint(Concrete, 0.75f));
        var roofDepth = MathF.Min(depth, 8f);
        b.AddBox(new Vector3(0f, height + 0.2f, (-depth / 2f) + (roofDepth / 2f) - 0.6f), new Vector3(width + 0.4f, 0.4f, roofDepth), Tint(seats, 0.85f));
        return b.Build("Stands");
    }

    /// <summary>A football pitch <paramref name="width"/> x <paramref name="depth"/>, mown in stripes, with lines and goals at ±Z.</summary>
    public static Mesh Pitch(float width, float depth)
    {
        var b = new MeshBuilder();
        var grass = Color.FromHex("#4E9A44");
        const int stripes = 10;
        for (var i = 0; i < stripes; i++)
        {
            var z = (-depth / 2f) + ((i + 0.5f) * depth / stripes);
            b.AddBox(new Vector3(0f, 0.02f, z), new Vector3(width, 0.04f, depth / stripes), i % 2 == 0 ? grass : Tint(grass, 1.12f));
        }

        var line = Color.FromHex("#F4F4F0");
        var inner = new Vector2(width - 4f, depth - 4f);
        const float t = 0.15f;
        const float y = 0.05f;
        foreach (var s in Sides)
        {
            b.AddBox(new Vector3(s * inner.X / 2f, y, 0f), new Vector3(t, 0.02f, inner.Y), line);
            b.AddBox(new Vector3(0f, y, s * inner.Y / 2f), new Vector3(inner.X, 0.02f, t), line);

            // Penalty box and goal on each end.
            var box = new Vector2(MathF.Min(40f, inner.X * 0.6f), MathF.Min(16f, inner.Y * 0.16f));
            b.AddBox(new Vector3(0f, y, s * ((inner.Y / 2f) - box.Y)), new Vector3(box.X, 0.02f, t), line);
            foreach (var side in Sides)
            {
                b.AddBox(new Vector3(side * box.X / 2f, y, s * ((inner.Y / 2f) - (box.Y / 2f))), new Vector3(t, 0.02f, box.Y), line);
                b.AddBox(new Vector3(side * 3.66f, 1.22f, s * ((inner.Y / 2f) + 0.6f)), new Vector3(0.15f, 2.44f, 0.15f), line);
            }

            b.AddBox(new Vector3(0f, 2.44f, s * ((inner.Y / 2f) + 0.6f)), new Vector3(7.5f, 0.15f, 0.15f), line);
            b.AddBox(new Vector3(0f, 1.22f, s * ((inner.Y / 2f) + 1.8f)), new Vector3(7.3f, 2.4f, 0.05f), Tint(line, 0.8f));
        }

        b.AddBox(new Vector3(0f, y, 0f), new Vector3(inner.X, 0.02f, t), line);
        const int segments = 24;
        var radius = MathF.Min(9.15f, inner.X / 5f);
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            using (b.WithTransform(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius)))
            {
                b.AddBox(Vector3.Zero, new Vector3(radius * MathF.Tau / segments, 0.02f, t), line);
            }
        }

        return b.Build("Pitch");
    }

    /// <summary>An ambulance van about 5.6 long, 2.1 wide and 2.9 tall with its light bar, red bands and crosses.</summary>
    public static Mesh Ambulance()
    {
        var b = new MeshBuilder();
        var white = Color.FromHex("#F4F5F2");
        b.AddBox(new Vector3(0f, 1.55f, -0.6f), new Vector3(2.1f, 2.3f, 4.2f), white);
        b.AddBox(new Vector3(0f, 1.05f, 1.95f), new Vector3(2.0f, 1.3f, 1.3f), white);
        b.AddTaperedBox(new Vector3(0f, 2.0f, 1.75f), new Vector2(1.96f, 0.9f), new Vector2(1.9f, 0.4f), 0.6f, Glass, new Vector2(0f, -0.25f));
        b.AddBox(new Vector3(0f, 0.45f, 0.2f), new Vector3(2.14f, 0.2f, 5.4f), Rubber);
        FrontQuad(b, new Vector3(0f, 0.85f, 2.601f), new Vector2(1.2f, 0.35f), Joint);
        foreach (var s in Sides)
        {
            SideQuad(b, new Vector3(s * 1.051f, 1.3f, -0.6f), new Vector2(4.1f, 0.3f), s, CrossRed);
            SideQuad(b, new Vector3(s * 1.052f, 2.0f, -0.9f), new Vector2(0.3f, 0.9f), s, CrossRed);
            SideQuad(b, new Vector3(s * 1.053f, 2.0f, -0.9f), new Vector2(0.9f, 0.3f), s, CrossRed);
            SideQuad(b, new Vector3(s * 1.001f, 1.7f, 1.95f), new Vector2(0.9f, 0.6f), s, Glass);
            FrontQuad(b, new Vector3(s * 0.7f, 1.0f, 2.601f), new Vector2(0.35f, 0.2f), Headlight);
            BackQuad(b, new Vector3(s * 0.8f, 1.2f, -2.701f), new Vector2(0.25f, 0.4f), TailLight);
            b.AddBox(new Vector3(s * 0.45f, 2.8f, 0.9f), new Vector3(0.7f, 0.2f, 0.35f), s > 0 ? Color.FromHex("#2F6BFF") : CrossRed);
            Wheel(b, new Vector3(s * 0.9f, 0.38f, 1.7f), 0.38f, 0.28f);
            Wheel(b, new Vector3(s * 0.9f, 0.38f, -1.8f), 0.38f, 0.28f);
        }

        b.AddBox(new Vector3(0f, 2.72f, -0.9f), new Vector3(1.8f, 0.04f, 0.5f), CrossRed);
        b.AddBox(new Vector3(0f, 2.72f, -0.9f), new Vector3(0.5f, 0.04f, 1.8f), CrossRed);
        return b.Build("Ambulance");
    }

    /// <summary>A concrete wall <paramref name="length"/> long along X, 0.8 thick and <paramref name="height"/> tall, with piers and a coping.</summary>
    public static Mesh Wall(float length, float height, Color paint)
    {
        if (!(length >= 1f) || !(height > 0f) || !float.IsFinite(length + height))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"A wall needs a length of 1 and a height, got {length} x {height}.");
        }

        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, height / 2f, 0f), new Vector3(length, height, 0.8f), paint);
        b.AddBox(new Vector3(0f, height + 0.1f, 0f), new Vector3(length + 0.1f, 0.2f, 1.0f), Tint(paint, 0.8f));
        var piers = Math.Max(1, (int)(length / 6f));
        for (var i = 0; i <= piers; i++)
        {
            var x = (-length / 2f) + (i * length / piers);
            b.AddBox(new Vector3(x, height / 2f, 0f), new Vector3(0.7f, height, 1.1f), Tint(paint, 0.88f));
        }

        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(length, 1f, 0.84f), Tint(paint, 0.7f));
        return b.Build("Wall");
    }

    private static IEnumerable<(float X, float Z)> CraneLegs()
    {
        foreach (var sx in Sides)
        {
            foreach (var sz in Sides)
            {
                yield return (sx * 5f, sz * 4f);
            }
        }
    }

    /// <summary>A square beam from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Strut(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var along = to - from;
        var length = along.Length();
        var dir = along / length;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        var rotation = axis.LengthSquared() < 1e-8f ? Matrix4x4.Identity : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        using (b.WithTransform(rotation * Matrix4x4.CreateTranslation((from + to) * 0.5f)))
        {
            b.AddBox(Vector3.Zero, new Vector3(thickness, length, thickness), color);
        }
    }
}
