/*
 * Turns a level's JSON file into a tree of game objects under one "World" root and returns it as a
 * BuiltWorld. Loading comes first: the text is parsed and checked, and any problem found there
 * gives null, for which a plain ground is built instead. The checks matter later, because the
 * building methods index coordinate arrays and use counts without testing them again. Building
 * then sets the global render settings, lays ground, roads and props, and places the start point
 * before the enemies, since enemies without a facing turn towards it. Prop meshes are shared
 * through a cache that lasts for one build.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using SkyMech.Engine;
using SkyMech.Game.Content.Models;

namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>
/// Builds a level's streets, scenery, named points and enemy gunners from its world file. Scenery is static so the
/// renderer merges it into a few chunks; solid props carry box colliders tagged as environment.
/// </summary>
public static class WorldBuilder
{
    /// <summary>
    /// The string is the tag's real value, spelling included, so compare against this constant
    /// instead of typing the word again.
    /// </summary>
    public const string EnvironmentTag = "Envirenment";
    public const string EnemyTag = "Enemy";
    public const string StartPointName = "StartPoint";
    /// <summary>
    /// The first pick-up uses this name bare and further ones add a number from 2, such as
    /// PickUpPoint2. Pads differ: they are numbered from 1, starting at TakeOffPad1.
    /// </summary>
    public const string PickUpPointName = "PickUpPoint";
    public const string FinalSpotName = "FinalSpot";
    public const string FirePointName = "FirePoint";
    public const string PlaneName = "EnemyPlane";
    public const string PadName = "TakeOffPad";

    /// <summary>Radius of a take-off pad; its zone reaches a little past the paint.</summary>
    public const float PadRadius = 4.5f;

    /// <summary>Lowest patrol height of an enemy plane, so none starts in the streets.</summary>
    public const float LowestPatrol = 25f;

    /// <summary>Kept clear of solid props so the robot never starts inside one.</summary>
    public const float StartClearance = 3f;

    /// <summary>
    /// Lets world files be written by hand: property names match in any case, and comments and
    /// trailing commas are accepted. Values such as prop kinds still have to match exactly.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The kinds Check accepts. A new one also needs a key and a mesh in PropMesh, whose last case
    /// would otherwise draw it as a person, and an entry in SoftKinds if it must not block the way.
    /// </summary>
    private static readonly string[] Kinds =
    [
        "building", "hospital", "car", "bus", "truck", "tree", "lamp", "barrier", "crate", "pump", "person",
        "ambulance", "container", "crane", "hill", "stands", "pitch", "patch", "wall",
    ];

    // Scenery the robot walks over or through: flat markings, foliage, lamp posts and bystanders.
    private static readonly string[] SoftKinds = ["tree", "lamp", "person", "pitch", "patch"];

    /// <summary>
    /// Tint picks from these by seed modulo the array's length, for people and containers as well
    /// as cars. Adding, removing or reordering entries therefore recolours uncoloured props in
    /// existing worlds.
    /// </summary>
    private static readonly Color[] CarColors =
    [
        Color.FromHex("#C0392B"), Color.FromHex("#2E6DB4"), Color.FromHex("#E8E8E4"), Color.FromHex("#F1C40F"),
        Color.FromHex("#3B3F45"), Color.FromHex("#27865A"), Color.FromHex("#E67E22"),
    ];

    private static readonly Color Asphalt = Color.FromHex("#3A3D42");
    private static readonly Color Pavement = Color.FromHex("#9A9891");
    private static readonly Color LinePaint = Color.FromHex("#EDEBDD");
    private static readonly Color PadDark = Color.FromHex("#2B2F36");
    private static readonly Color PadYellow = Color.FromHex("#F2C230");
    /// <summary>
    /// Channels above 1 are brighter than full white in that channel, which gives the lights and
    /// markers their glow.
    /// </summary>
    private static readonly Color PadLight = new(0.4f, 1.6f, 2.2f);
    private static readonly Color PickUpGlow = new(1.8f, 1.5f, 0.3f);
    private static readonly Color FinalGlow = new(0.35f, 1.9f, 0.6f);
    private static readonly Color InjuredShirt = Color.FromHex("#F2F2F2");
    private static readonly Color EdgePost = Color.FromHex("#4A4E55");
    private static readonly Color EdgeYellow = Color.FromHex("#F2C230");
    private static readonly Color EdgeBlack = Color.FromHex("#23252A");
    private static readonly Color EdgeLight = new(2.2f, 0.5f, 0.25f);

    /// <summary>How far inside the ground's rim the fence stands, and how far before it the robot stops.</summary>
    private const float EdgeInset = 2f;
    private const float EdgeStandOff = 1.2f;
    /// <summary>
    /// An upper limit for the gap between fence posts; BuildEdge shrinks it so that a whole number
    /// of gaps fills the side.
    /// </summary>
    private const float EdgePostSpacing = 4f;

    /// <summary>
    /// Pads the number to two digits: level 3 gives Worlds/level03.json and level 12 gives
    /// Worlds/level12.json. The invariant culture keeps the name the same on every machine.
    /// </summary>
    public static string FileFor(int level) => $"Worlds/level{level.ToString("00", CultureInfo.InvariantCulture)}.json";

    /// <summary>The level's world; a missing or malformed file gives a plain ground with a start point.</summary>
    public static BuiltWorld Build(int level)
    {
        var data = Load(level) ?? Plain();
        return Build(data);
    }

    /// <summary>The parsed and checked world file, or null after one log line.</summary>
    public static WorldData? Load(int level)
    {
        var file = FileFor(level);
        // Existence is tested under the content root first, so an absent file becomes null and a
        // warning without LoadText being called.
        var text = File.Exists(Path.Combine(Resources.ContentRoot, file)) ? Resources.LoadText(file) : null;
        if (text is null)
        {
            Debug.LogWarning($"World '{file}' is missing: building a plain ground");
            return null;
        }

        return Parse(text, file);
    }

    /// <summary>Null (with one log line naming <paramref name="source"/>) when the text is not a usable world.</summary>
    public static WorldData? Parse(string text, string source)
    {
        string? problem;
        WorldData? data = null;
        try
        {
            data = JsonSerializer.Deserialize<WorldData>(text, Json);
            // Deserialize returns null only for the JSON literal null; blank text throws and is
            // handled as a JsonException below. Either way the outcome is one string in problem,
            // so a single warning covers parse errors and failed checks alike.
            problem = data is null ? "it is empty" : Check(data);
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }

        if (problem is not null)
        {
            Debug.LogWarning($"World '{source}' is malformed ({problem}): building a plain ground");
            return null;
        }

        return data;
    }

    /// <summary>A flat field with only a start point, for when the file cannot be used.</summary>
    public static WorldData Plain() => new()
    {
        Name = "plain",
        Ground = new GroundData { Size = [200f, 200f], Color = "#6E8B4E" },
        Points = new PointsData { Start = [0f, 0f, 0f] },
    };

    /// <summary>
    /// Does not run Check itself, so data that did not come through Parse or Plain must already
    /// meet the same rules: the code below indexes points, roads, props and enemy spots directly.
    /// Optional sections may be null and are then skipped or given defaults.
    /// </summary>
    public static BuiltWorld Build(WorldData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ApplyAtmosphere(data.Atmosphere);
        var root = new GameObject("World");
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);

        // The airspace size is needed here because the rim has to reach past the area planes and
        // jets can fly over. Zero means no airspace was given.
        BuildGround(root.transform, data.Ground, data.Airspace?.Size is { Length: 2 } sky ? new Vector2(sky[0], sky[1]) : Vector2.Zero);
        if (data.Roads is { Count: > 0 } roads)
        {
            Static(root.transform, "Roads", RoadMesh(roads), Vector3.Zero, 0f);
        }

        var scenery = new GameObject("Scenery");
        scenery.transform.SetParent(root.transform, false);
        bool night = data.Atmosphere?.Night ?? false;
        var props = data.Props ?? [];
        for (int i = 0; i < props.Count; i++)
        {
            // The list position is passed on because it decides how high a patch lies over earlier
            // ones.
            PlaceProp(scenery.transform, props[i], i, night, meshes);
        }

        var points = data.Points ?? new PointsData();
        var start = Point(root.transform, StartPointName, points.Start ?? [0f, 0f, 0f]);
        Transform? pickUp = null;
        if (points.PickUp is { } p)
        {
            pickUp = PickUp(root.transform, PickUpPointName, p, points.PickUpHeight, 3);
        }

        var more = new List<Transform>();
        foreach (var extra in points.MorePickUps ?? [])
        {
            // The count is read before the new entry is added, so the first further pick-up is
            // PickUpPoint2 with seed 4. Seed 3 belongs to the first pick-up, which keeps the seeds
            // distinct.
            more.Add(PickUp(root.transform, FormattableString.Invariant($"{PickUpPointName}{more.Count + 2}"), extra.At!, extra.Height, more.Count + 4));
        }

        Transform? final = null;
        if (points.FinalSpot is { } f)
        {
            final = Point(root.transform, FinalSpotName, f);
            Marker(final, "FinalSpotMarker", Beacon(), FinalGlow);
        }

        var pads = new List<Jet.JetToRobotConversionTriger>();
        foreach (var at in points.Pads ?? [])
        {
            pads.Add(Pad(root.transform, at, pads.Count));
        }

        TrafficBuilder.Build(root.transform, data.Traffic);

        // Holds one model per enemy spot at the same index, so it must be made from the same
        // data.Enemies list that BuildEnemies walks.
        var models = EnemyModels(data);
        var enemies = BuildEnemies(root.transform, data.Enemies, models, start.position);
        var ground = data.Ground?.Size is { Length: 2 } g ? new Vector2(g[0], g[1]) : new Vector2(200f, 200f);
        // The airspace is widened to the ground on each axis separately, so the flying area is
        // never smaller than the walking area. A 200 by 200 ground with a 150 by 600 airspace
        // gives 200 by 600, and half sizes of 100 and 300.
        var air = data.Airspace?.Size is { Length: 2 } a ? Vector2.Max(new Vector2(a[0], a[1]), ground) : ground;
        return new BuiltWorld(root, start, pickUp, final, enemies, data)
        {
            MorePickUps = more,
            EnemyModels = models,
            Pads = pads,
            Planes = BuildPlanes(root.transform, data.Planes),
            AirspaceHalfSize = air * 0.5f,
            Ceiling = data.Airspace?.Ceiling ?? 160f,
        };
    }

    /// <summary>A helipad: a dark disc with a yellow ring, a white H and glowing corner lights, over a conversion zone.</summary>
    private static Jet.JetToRobotConversionTriger Pad(Transform root, float[] at, int index)
    {
        var point = Point(root, FormattableString.Invariant($"{PadName}{index + 1}"), at);
        // Three discs are stacked 0.01 apart so that their surfaces do not coincide. Their radii
        // are 4.5, 4.15 and 3.8, which leaves the yellow one visible as a ring 0.35 wide. The
        // three boxes above them form the H.
        var paint = new MeshBuilder()
            .AddCylinder(new Vector3(0f, 0.04f, 0f), PadRadius, 0.08f, 24, PadDark)
            .AddCylinder(new Vector3(0f, 0.05f, 0f), PadRadius - 0.35f, 0.08f, 24, PadYellow)
            .AddCylinder(new Vector3(0f, 0.06f, 0f), PadRadius - 0.7f, 0.08f, 24, PadDark)
            .AddBox(new Vector3(-1f, 0.11f, 0f), new Vector3(0.45f, 0.04f, 3f), LinePaint)
            .AddBox(new Vector3(1f, 0.11f, 0f), new Vector3(0.45f, 0.04f, 3f), LinePaint)
            .AddBox(new Vector3(0f, 0.11f, 0f), new Vector3(2f, 0.04f, 0.45f), LinePaint);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns offset by an eighth put the lights at 45, 135, 225 and 315 degrees,
            // about 3.18 from the centre on both axes.
            float a = (i * MathF.Tau / 4f) + (MathF.PI / 4f);
            paint.AddSphere(new Vector3(MathF.Sin(a) * PadRadius, 0.2f, MathF.Cos(a) * PadRadius), 0.22f, PadLight);
        }

        var go = new GameObject("Paint");
        go.transform.SetParent(point, false);
        go.AddComponent<MeshRenderer>().mesh = paint.Build("Pad");
        // The zone goes on the point itself, not on the paint child, so that the trigger and the
        // conversion component share one object. Its radius comes to 5.
        var zone = point.gameObject.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = PadRadius + 0.5f;
        return point.gameObject.AddComponent<Jet.JetToRobotConversionTriger>();
    }

    /// <summary>A person lying injured in a glowing ring, waiting to be carried.</summary>
    private static Transform PickUp(Transform root, string name, float[] place, float height, int seed)
    {
        var point = Point(root, name, place);
        // Point places everything at ground level, so the height is added afterwards, for instance
        // for someone on a roof. A height that is not finite counts as 0, because it would spoil
        // the whole position.
        point.localPosition += new Vector3(0f, float.IsFinite(height) ? height : 0f, 0f);
        Marker(point, "PickUpMarker", Ring(2.2f, PickUpGlow), PickUpGlow);
        var person = new GameObject("PickUpPerson");
        person.transform.SetParent(point, false);
        // In front of the point, where the robot is lined up to lift them.
        person.transform.localPosition = new Vector3(0f, 0.18f, 1.6f);
        // The quarter turn about X lays the standing model down, and the 0.18 offset above lifts
        // the body off the surface.
        person.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        person.AddComponent<MeshRenderer>().mesh = ModelLibrary.Person(InjuredShirt, seed);
        // A trigger, so the lying person does not act as a solid obstacle to the robot coming to
        // lift them.
        person.AddComponent<CapsuleCollider>().isTrigger = true;
        return point;
    }

    /// <summary>
    /// Returns the first problem as a phrase for Parse's warning, or null when the data can be
    /// built. Limits are often written as !(x &gt;= n) instead of x &lt; n because every comparison
    /// with NaN is false, so the negated form rejects NaN too. When adding a field that the builder
    /// indexes or divides by, add its rule here.
    /// </summary>
    private static string? Check(WorldData data)
    {
        if (data.Ground?.Size is { } size && (size.Length != 2 || !(size[0] >= 10f) || !(size[1] >= 10f)))
        {
            return "ground size must be [width, depth] of at least 10";
        }

        // Comes before the other point checks because they read data.Points without a null test.
        if (data.Points?.Start is null)
        {
            return "it has no start point";
        }

        if (!IsPlace(data.Points.Start) || (data.Points.PickUp is { } pu && !IsPlace(pu)) || (data.Points.FinalSpot is { } fs && !IsPlace(fs))
            || (data.Points.MorePickUps?.Any(m => m is null || !IsPlace(m.At) || !float.IsFinite(m.Height)) ?? false))
        {
            return "a point is not [x, z] or [x, z, facing]";
        }

        if (data.Points.Pads?.Any(pad => pad is not { Length: 2 } || !AllFinite(pad)) ?? false)
        {
            return "a pad is not [x, z]";
        }

        // Further pick-ups are named from number 2, so they only make sense after a first one.
        if (data.Points.MorePickUps is { Count: > 0 } && data.Points.PickUp is null)
        {
            return "further pick-up points need a first one";
        }

        for (int i = 0; i < (data.Roads?.Count ?? 0); i++)
        {
            var r = data.Roads![i];
            if (r.From is not { Length: 2 } || r.To is not { Length: 2 } || !(r.Width > 0f) || !AllFinite(r.From) || !AllFinite(r.To))
            {
                return $"road {i} needs from, to and a width";
            }
        }

        for (int i = 0; i < (data.Props?.Count ?? 0); i++)
        {
            var p = data.Props![i];
            // Ordinal comparison makes kinds case sensitive: "tree" passes and "Tree" is refused.
            // The switches on Kind rely on the exact spelling.
            if (p is null || !Kinds.Contains(p.Kind, StringComparer.Ordinal))
            {
                return $"prop {i} has the unknown kind '{p?.Kind}'";
            }

            if (p.At is not { Length: 2 or 3 } || !AllFinite(p.At))
            {
                return $"prop {i} ({p.Kind}) needs 'at' as [x, z] or [x, y, z]";
            }

            // The tallest possible result is tested, not just the base, since Floors may add up to
            // FloorsVary storeys. Were MaxFloors 12, a base of 10 with a variation of 3 would be
            // refused.
            if (p.Kind == "building" && (!(p.W >= 2f) || !(p.D >= 2f) || p.Floors < 1 || p.Floors + p.FloorsVary > ModelLibrary.MaxFloors || p.FloorsVary < 0))
            {
                return $"prop {i} is a building of an impossible size";
            }

            // One rule serves all five kinds, so a pitch or patch needs a height above 0 as well,
            // although its mesh is made from width and depth alone.
            if (p.Kind is "hill" or "stands" or "pitch" or "patch" or "wall" && (!(p.W >= 2f) || !(p.D >= 2f) || !(p.H > 0f) || !(p.W <= 1000f && p.D <= 1000f && p.H <= 200f)))
            {
                return $"prop {i} is a {p.Kind} of an impossible size";
            }

            // For stands, Floors means rows of seats, and the minimum width rises from 2 to 4.
            if (p.Kind == "stands" && (p.Floors is < 1 or > ModelLibrary.MaxStandTiers || !(p.W >= 4f)))
            {
                return $"prop {i} has stands of {p.Floors} rows or narrower than 4, not 1 to {ModelLibrary.MaxStandTiers} rows";
            }

            // A step is required only for more than one copy; without it the copies would all
            // stand on the same spot.
            if (p.Repeat < 1 || (p.Repeat > 1 && p.Step is not { Length: 2 }) || !(p.Scale > 0f))
            {
                return $"prop {i} has a bad repeat, step or scale";
            }

            // Refusing unreadable colours here means that a prop from a file reaches its fallback
            // colour only when it gives none.
            if (p.Color is not null && !Color.TryParseHex(p.Color, out _))
            {
                return $"prop {i} has the colour '{p.Color}'";
            }
        }

        for (int i = 0; i < (data.Traffic?.Count ?? 0); i++)
        {
            var route = data.Traffic![i];
            // Two points suffice because the loop closes itself, out and back. The vehicle list
            // may be absent, but each entry present must be a known vehicle.
            if (route?.Path is not { Count: >= 2 } path || path.Any(p => p is not { Length: 2 } || !AllFinite(p))
                || !(route.Speed is > 0f and < 60f) || (route.Vehicles?.Any(v => !TrafficBuilder.IsVehicle(v)) ?? false))
            {
                return $"traffic route {i} needs a path of two or more [x, z], a speed and only cars and buses";
            }
        }

        if (data.Tutorial is { } t && (t.Walk is not { Length: 2 } || t.Flight is not { Length: 2 } || !AllFinite(t.Walk) || !AllFinite(t.Flight)))
        {
            return "the tutorial needs a walk and a flight target as [x, z]";
        }

        // Null means the file leaves that value unset and is allowed. Damage may be 0, while fire
        // rate and range must be above 0. NaN matches none of the ranges and is refused.
        if (data.Gunners is { } g && (g.Damage is not (null or >= 0f and < 1000f) || g.FireRate is not (null or > 0f and < 60f) || g.Range is not (null or > 0f and < 1000f)))
        {
            return "gunners need a damage of 0 or more, a fire rate and a range above 0";
        }

        // Leaving the model out gives soldiers. Beasts are not chosen here but through the
        // separate list of spot indices.
        if (data.EnemyModel is not (null or "soldier" or "drone"))
        {
            return $"the enemy model '{data.EnemyModel}' is unknown";
        }

        // Beasts holds zero-based positions in Enemies, so three enemies allow 0 to 2. EnemyModels
        // writes to its array at these positions without testing them.
        if (data.Beasts?.Any(i => i < 0 || i >= (data.Enemies?.Count ?? 0)) ?? false)
        {
            return "a beast names an enemy spot that is not there";
        }

        if (data.Airspace is { } sky && (sky.Size is not { Length: 2 } || !AllFinite(sky.Size) || !(sky.Size[0] is >= 10f and <= 5000f) || !(sky.Size[1] is >= 10f and <= 5000f) || !(sky.Ceiling is > LowestPatrol and <= 1000f)))
        {
            return $"the airspace needs a size of [width, depth] from 10 to 5000 and a ceiling above {LowestPatrol}";
        }

        foreach (var plane in data.Planes ?? [])
        {
            // The optional fourth number is the circuit radius, from 10 to 2000 inclusive. A post
            // without it gets the default in BuildPlanes.
            if (plane is not { Length: 3 or 4 } || !AllFinite(plane) || plane[1] < LowestPatrol || (plane.Length == 4 && plane[3] is < 10f or > 2000f))
            {
                return $"a plane post is not [x, height, z] or [x, height, z, radius], at least {LowestPatrol} high";
            }
        }

        foreach (var e in data.Enemies ?? [])
        {
            if (!IsPlace(e))
            {
                return "an enemy spot is not [x, z] or [x, z, facing]";
            }
        }

        return null;
    }

    /// <summary>
    /// Accepts [x, z] or [x, z, facing] and refuses null. Prop positions do not use it, because
    /// their three-number form means [x, y, z].
    /// </summary>
    private static bool IsPlace(float[]? v) => v is { Length: 2 or 3 } && AllFinite(v);

    private static bool AllFinite(float[] v) => v.All(float.IsFinite);

    /// <summary>
    /// Text that does not parse gives the fallback without a warning. Check does not look at
    /// atmosphere or ground colours, so a mistyped one simply takes its default here.
    /// </summary>
    private static Color Hex(string? hex, Color fallback) => Color.TryParseHex(hex, out var c) ? c : fallback;

    /// <summary>
    /// RenderSettings is global and outlives a level, so every value is assigned on each build,
    /// even when the file has no atmosphere. A setting assigned only sometimes would carry over
    /// from the level before.
    /// </summary>
    private static void ApplyAtmosphere(AtmosphereData? a)
    {
        a ??= new AtmosphereData();
        RenderSettings.skyColor = Hex(a.Sky, new Color(0.36f, 0.58f, 0.88f));
        RenderSettings.horizonColor = Hex(a.Horizon, new Color(0.74f, 0.83f, 0.92f));
        RenderSettings.fog = true;
        // Fog without a colour of its own takes the horizon's, so that distant scenery fades into
        // the sky. The horizon must therefore be set first.
        RenderSettings.fogColor = Hex(a.Fog, RenderSettings.horizonColor);
        RenderSettings.fogStartDistance = a.FogStart;
        // Keeps the end at least 1 beyond the start, so the fog range is never zero or reversed: a
        // start of 80 with an end of 50 gives 81.
        RenderSettings.fogEndDistance = MathF.Max(a.FogEnd, a.FogStart + 1f);
        var dir = a.SunDirection is { Length: 3 } d && AllFinite(d) ? new Vector3(d[0], d[1], d[2]) : new Vector3(-0.45f, -0.8f, 0.4f);
        // A direction of almost no length cannot be normalised without giving NaN, so [0, 0, 0]
        // becomes straight down.
        RenderSettings.sunDirection = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : -Vector3.UnitY;
        RenderSettings.sunColor = Hex(a.Sun, new Color(1f, 0.95f, 0.85f));
        RenderSettings.sunIntensity = a.SunIntensity;
        RenderSettings.ambientLight = Hex(a.Ambient, new Color(0.46f, 0.52f, 0.62f));
        RenderSettings.ambientGroundLight = Hex(a.AmbientGround, new Color(0.32f, 0.3f, 0.26f));
    }

    private static void BuildGround(Transform root, GroundData? ground, Vector2 air)
    {
        var size = ground?.Size is { Length: 2 } s ? new Vector2(s[0], s[1]) : new Vector2(200f, 200f);
        var colour = Hex(ground?.Color, Color.FromHex("#6E8B4E"));
        var b = new MeshBuilder();
        // Centred at -0.25 and 0.5 thick, the slab has its top at height 0, the level that points,
        // props and roads are placed from.
        b.AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(size.X, 0.5f, size.Y), colour);

        // A darker rim frames the playable area against the fog.
        var rim = Hex(ground?.Rim, Color.Lerp(colour, Color.black, 0.25f));
        // Takes the larger reach on each axis. A ground of 200 without airspace gives max(360,
        // 300) = 360, and with an airspace of 600 it gives 900. The rim lies 0.05 lower than the
        // ground, so the two tops do not flicker.
        var rimSize = Vector2.Max(size + new Vector2(160f), air + new Vector2(300f));
        b.AddBox(new Vector3(0f, -0.3f, 0f), new Vector3(rimSize.X, 0.5f, rimSize.Y), rim);
        var go = Static(root, "Ground", b.Build("Ground"), Vector3.Zero, 0f);
        go.tag = EnvironmentTag;
        // Matches the ground slab only, so the rim is scenery with no collider.
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.25f, 0f);
        box.size = new Vector3(size.X, 0.5f, size.Y);
        BuildEdge(root, size);
    }

    /// <summary>
    /// A hazard fence with lit posts around the playable area, and the edge that holds the robot inside it
    /// (a little short of the ground's rim, so the fence stands on the ground).
    /// </summary>
    private static void BuildEdge(Transform root, Vector2 size)
    {
        // Half the ground less the inset: a ground of 200 puts the fence 98 from the centre on
        // each side.
        var half = (size / 2f) - new Vector2(EdgeInset);
        var b = new MeshBuilder();
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 and 1 run along X at the low and high Z edge; sides 2 and 3 run along Z at
            // the low and high X edge.
            bool alongX = side < 2;
            float length = alongX ? half.X * 2f : half.Y * 2f;
            float across = alongX ? (side == 0 ? -half.Y : half.Y) : (side == 2 ? -half.X : half.X);
            // Rounding up keeps the gap within EdgePostSpacing: a side of 196 gets 49 posts 4
            // apart, and one of 195 also gets 49, about 3.98 apart. The minimum of 2 keeps both
            // rail colours on a very short side.
            int posts = Math.Max(2, (int)MathF.Ceiling(length / EdgePostSpacing));
            float step = length / posts;
            for (int i = 0; i < posts; i++)
            {
                float along = (-length / 2f) + (i * step);
                var post = alongX ? new Vector3(along, 0f, across) : new Vector3(across, 0f, along);
                var mid = alongX ? new Vector3(along + (step / 2f), 0f, across) : new Vector3(across, 0f, along + (step / 2f));
                var rail = alongX ? new Vector3(step, 0.35f, 0.12f) : new Vector3(0.12f, 0.35f, step);
                b.AddBox(post + new Vector3(0f, 1.3f, 0f), new Vector3(0.22f, 2.6f, 0.22f), EdgePost);
                b.AddBox(post + new Vector3(0f, 2.7f, 0f), new Vector3(0.34f, 0.22f, 0.34f), EdgeLight);
                // The two rails swap colours at every post, which gives the checkered hazard
                // pattern.
                b.AddBox(mid + new Vector3(0f, 1.1f, 0f), rail, i % 2 == 0 ? EdgeYellow : EdgeBlack);
                b.AddBox(mid + new Vector3(0f, 0.55f, 0f), rail, i % 2 == 0 ? EdgeBlack : EdgeYellow);
            }
        }

        var fence = Static(root, "EdgeFence", b.Build("EdgeFence"), Vector3.Zero, 0f);
        var edge = fence.AddComponent<WorldEdge>();
        // With the fence at 98 the robot is held at 96.8, so its body stops before the rails
        // instead of inside them.
        edge.halfExtents = half - new Vector2(EdgeStandOff);
    }

    /// <summary>
    /// Puts all roads into one mesh. Each is modelled along its own Z axis around the origin and
    /// then turned and moved into place.
    /// </summary>
    private static Mesh RoadMesh(List<RoadData> roads)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            var from = new Vector3(r.From![0], 0f, r.From[1]);
            var to = new Vector3(r.To![0], 0f, r.To[1]);
            var along = to - from;
            float length = along.Length();
            // Endpoints that coincide give no direction to lay a road in, so the entry is skipped.
            if (length < 0.01f)
            {
                continue;
            }

            // X comes first because the angle is measured from the Z axis: a road from [0, 0] to
            // [10, 0] gets 90 degrees.
            float yaw = MathF.Atan2(along.X, along.Z);
            var place = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
            // The scope ends with each pass of the loop, so one road's transform does not carry
            // over to the next.
            using var scope = b.WithTransform(place);

            // Later roads sit a hair higher so crossings do not flicker.
            float lift = 0.02f + (i * 0.004f);
            b.AddBox(new Vector3(0f, lift, 0f), new Vector3(r.Width, 0.04f, length), Asphalt);
            if (r.Kerbs)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // The offset of half the pavement's width sets its inner side flush with the
                    // road: a road 8 wide has pavements from 4 to 6.5 on both sides.
                    b.AddBox(new Vector3(side * ((r.Width / 2f) + 1.25f), 0.08f, 0f), new Vector3(2.5f, 0.16f, length), Pavement);
                }
            }

            // Dashes are 3 long, start every 6 and keep 2 clear at the ends. A road of length 20
            // gets them from -8 to -5, -2 to 1 and 4 to 7; one of length 4 or less gets none.
            for (float z = (-length / 2f) + 2f; z < (length / 2f) - 2f; z += 6f)
            {
                b.AddBox(new Vector3(0f, lift + 0.025f, z + 1.5f), new Vector3(0.25f, 0.01f, 3f), LinePaint);
            }
        }

        return b.Build("Roads");
    }

    /// <summary>
    /// Makes Repeat copies of one entry, each moved on by Step. At [10, 0] with a step of [0, 8],
    /// three copies stand at z 0, 8 and 16.
    /// </summary>
    private static void PlaceProp(Transform parent, PropData p, int index, bool night, Dictionary<string, Mesh> meshes)
    {
        // With three numbers the middle one is the height, unlike points and enemy spots, where
        // the third is a facing.
        var at = p.At!.Length == 3 ? new Vector3(p.At[0], p.At[1], p.At[2]) : new Vector3(p.At[0], 0f, p.At[1]);
        var step = p.Step is { Length: 2 } s ? new Vector3(s[0], 0f, s[1]) : Vector3.Zero;
        if (p.Kind == "patch")
        {
            // Later patches sit a hair higher so overlapping ones (a pier on the water) do not flicker.
            at += new Vector3(0f, 0.005f + (index * 0.0004f), 0f);
        }

        for (int i = 0; i < p.Repeat; i++)
        {
            // Each copy has its own seed, so a repeated row varies in colour, shape or storeys
            // instead of showing one model over and over.
            int seed = p.Seed + i;
            var mesh = PropMesh(p, seed, night, meshes);
            var go = Static(parent, p.Kind!, mesh, at + (step * i), p.Rot);
            if (p.Scale != 1f)
            {
                go.transform.localScale = new Vector3(p.Scale, p.Scale, p.Scale);
            }

            // Soft props end here with neither collider nor environment tag.
            if (SoftKinds.Contains(p.Kind, StringComparer.Ordinal))
            {
                continue;
            }

            go.tag = EnvironmentTag;
            // The hill's terraces take the same size and seed as its mesh, so that what can be
            // stood on matches what is seen.
            var solids = p.Kind switch
            {
                "hill" => ModelLibrary.HillTiers(p.W, p.D, p.H, seed),
                "crane" => ModelLibrary.CraneSolids(),
                _ => null,
            };
            if (solids is null)
            {
                // The bounds are in the mesh's own space, before p.Scale, which is applied on the
                // transform and not multiplied in here.
                var box = go.AddComponent<BoxCollider>();
                box.center = mesh.BoundsCenter;
                box.size = mesh.BoundsSize;
                continue;
            }

            // Shapes a single box would misrepresent get one per part: terraces to stand on, legs to walk between.
            foreach (var (center, size) in solids)
            {
                // Parts are children of the prop, so they follow its position, turn and scale.
                // Each carries the tag itself because the colliders sit on the parts, not on the
                // prop.
                var part = new GameObject(p.Kind!) { tag = EnvironmentTag };
                part.transform.SetParent(go.transform, false);
                var box = part.AddComponent<BoxCollider>();
                box.center = center;
                box.size = size;
            }
        }
    }

    /// <summary>
    /// Returns a shared mesh for props that would look the same. The key must hold whatever changes
    /// the mesh, or two different props would end up with the same one; trees with seeds 1 and 5,
    /// for example, share "tree|1". Night is left out because it is fixed for the life of the
    /// cache.
    /// </summary>
    private static Mesh PropMesh(PropData p, int seed, bool night, Dictionary<string, Mesh> meshes)
    {
        string key = p.Kind switch
        {
            "building" => FormattableString.Invariant($"b|{p.W}|{p.D}|{Floors(p, seed)}|{p.Color}|{seed}"),
            "car" or "person" => $"{p.Kind}|{Tint(p, seed)}|{seed % 5}",
            "tree" => $"tree|{seed % 4}",
            "bus" or "truck" or "container" or "crane" => $"{p.Kind}|{(p.Kind == "container" ? Tint(p, seed) : p.Color)}",
            "hill" or "stands" or "pitch" or "patch" or "wall" => FormattableString.Invariant($"{p.Kind}|{p.W}|{p.D}|{p.H}|{p.Floors}|{p.Color}|{seed}"),
            _ => p.Kind!,
        };
        if (!meshes.TryGetValue(key, out var mesh))
        {
            // Any kind without a case of its own falls through to the person at the end, which is
            // how "person" itself is drawn.
            mesh = p.Kind switch
            {
                "building" => ModelLibrary.Building(p.W, p.D, Floors(p, seed), Hex(p.Color, Color.FromHex("#C9B79C")), seed, night),
                "hospital" => ModelLibrary.Hospital(),
                "car" => ModelLibrary.Car(Tint(p, seed)),
                "bus" => ModelLibrary.Bus(p.Color is null ? null : Hex(p.Color, Color.white)),
                "truck" => ModelLibrary.Truck(p.Color is null ? null : Hex(p.Color, Color.white)),
                "tree" => ModelLibrary.Tree(seed % 4),
                "lamp" => ModelLibrary.StreetLamp(night),
                "barrier" => ModelLibrary.Barrier(),
                "crate" => ModelLibrary.Crate(),
                "pump" => ModelLibrary.PetrolPump(),
                "ambulance" => ModelLibrary.Ambulance(),
                "container" => ModelLibrary.Container(Tint(p, seed)),
                "crane" => ModelLibrary.Crane(Hex(p.Color, Color.FromHex("#C8372D"))),
                "hill" => ModelLibrary.Hill(p.W, p.D, p.H, Hex(p.Color, Color.FromHex("#6E9A4A")), seed),
                "stands" => ModelLibrary.Stands(p.W, p.Floors, Hex(p.Color, Color.FromHex("#2C5FA8")), seed),
                "pitch" => ModelLibrary.Pitch(p.W, p.D),
                "patch" => Patch(p.W, p.D, Hex(p.Color, Color.FromHex("#5E6A70"))),
                "wall" => ModelLibrary.Wall(p.W, p.H, Hex(p.Color, Color.FromHex("#A9A49A"))),
                _ => ModelLibrary.Person(Tint(p, seed), seed % 5),
            };
            meshes[key] = mesh;
        }

        return mesh;
    }

    private static Mesh Patch(float width, float depth, Color colour)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.04f, depth), colour);
        return b.Build("Patch");
    }

    /// <summary>
    /// Picks a storey count from the seed, so the same file gives the same skyline each time. The
    /// result runs from Floors to Floors + FloorsVary inclusive: with 4 and 3, seed 1 gives 7919 %
    /// 4 = 3 and so 7 storeys, and seed 0 gives 4. The unsigned casts keep the remainder from going
    /// negative.
    /// </summary>
    private static int Floors(PropData p, int seed) =>
        p.FloorsVary <= 0 ? p.Floors : p.Floors + (int)((uint)(seed * 7919) % (uint)(p.FloorsVary + 1));

    /// <summary>
    /// A given colour wins; otherwise the seed chooses from CarColors. Seed 9 gives 9 % 7 = 2, the
    /// third entry. The unsigned cast keeps a negative seed inside the array.
    /// </summary>
    private static Color Tint(PropData p, int seed) => p.Color is null ? CarColors[(uint)seed % (uint)CarColors.Length] : Hex(p.Color, Color.white);

    /// <summary>
    /// For scenery that stays put: isStatic marks the object for merging, so anything that has to
    /// move should be made without this helper. Yaw is in degrees, and position is relative to the
    /// parent.
    /// </summary>
    private static GameObject Static(Transform parent, string name, Mesh mesh, Vector3 position, float yaw)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = MathUtil.Euler(0f, yaw, 0f);
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }

    /// <summary>
    /// Places an empty object at ground height from [x, z], with an optional facing in degrees;
    /// without one it faces along Z.
    /// </summary>
    private static Transform Point(Transform root, string name, float[] place)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = new Vector3(place[0], 0f, place[1]);
        go.transform.localRotation = MathUtil.Euler(0f, place.Length == 3 ? place[2] : 0f, 0f);
        return go.transform;
    }

    private static void Marker(Transform point, string name, Mesh mesh, Color glow)
    {
        var go = new GameObject(name);
        go.transform.SetParent(point, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        // The beacon's mesh is plain white, so its colour comes from this line.
        r.color = glow;
    }

    /// <summary>A flat ring of glowing segments lying on the ground, for a place to walk to.</summary>
    public static Mesh Ring(float radius, Color colour)
    {
        var b = new MeshBuilder();
        const int segments = 16;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var c = new Vector3(MathF.Sin(a) * radius, 0.06f, MathF.Cos(a) * radius);
            using var scope = b.WithTransform(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(c));
            // A segment fills 0.7 of its share of the circle, which leaves gaps between them: at
            // radius 2.2 it is about 0.60 long out of 0.86. Turning by the same angle as the
            // position lays its long side along the circle.
            b.AddBox(Vector3.Zero, new Vector3(radius * MathF.Tau / segments * 0.7f, 0.08f, 0.3f), colour);
        }

        return b.Build("Ring");
    }

    /// <summary>A disc with a mast and a cone on top, seen from afar: a place to fly to.</summary>
    public static Mesh Beacon()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0.04f, 0f), 3f, 0.08f, 20, Color.white);
        b.AddCylinder(new Vector3(0f, 4f, 0f), 0.25f, 8f, 8, Color.white);
        b.AddCone(new Vector3(0f, 8.6f, 0f), 0.9f, 1.2f, 8, Color.white);
        return b.Build("Beacon");
    }

    private static EnemyModel[] EnemyModels(WorldData data)
    {
        var models = new EnemyModel[data.Enemies?.Count ?? 0];
        // The world's general model goes in first and beasts then overwrite their spots. Four
        // enemies with "drone" and beasts [2] become Drone, Drone, Beast, Drone.
        Array.Fill(models, data.EnemyModel == "drone" ? EnemyModel.Drone : EnemyModel.Soldier);
        foreach (int i in data.Beasts ?? [])
        {
            models[i] = EnemyModel.Beast;
        }

        return models;
    }

    /// <summary>
    /// Builds one object per spot and returns them in the order of the file, so list position i
    /// matches spots[i] and models[i]. Without spots it returns an empty list and adds no group.
    /// </summary>
    private static List<GameObject> BuildEnemies(Transform root, List<float[]>? spots, EnemyModel[] models, Vector3 start)
    {
        var list = new List<GameObject>();
        if (spots is null || spots.Count == 0)
        {
            return list;
        }

        var group = new GameObject("Enemies");
        group.transform.SetParent(root, false);
        var meshes = new Dictionary<EnemyModel, Mesh>();
        for (int i = 0; i < spots.Count; i++)
        {
            var s = spots[i];
            var model = models[i];
            var go = new GameObject(FormattableString.Invariant($"{model}_{i}")) { tag = EnemyTag };
            go.transform.SetParent(group.transform, false);
            go.transform.localPosition = new Vector3(s[0], 0f, s[1]);
            // A facing in the file wins. Otherwise the enemy looks at the start point, unless it
            // stands within 0.1 of it, where there is no usable direction. The target's height is
            // set to 0 so that the enemy turns without tilting.
            if (s.Length == 3)
            {
                go.transform.localRotation = MathUtil.Euler(0f, s[2], 0f);
            }
            else if (Vector3.DistanceSquared(start, go.transform.position) > 0.01f)
            {
                go.transform.LookAt(new Vector3(start.X, 0f, start.Z));
            }

            // Enemies of the same model share one mesh, built when the first of them is met.
            if (!meshes.TryGetValue(model, out var mesh))
            {
                mesh = meshes[model] = model switch
                {
                    EnemyModel.Drone => ModelLibrary.TrainingDrone(),
                    EnemyModel.Beast => ModelLibrary.Beast(),
                    _ => ModelLibrary.Soldier(),
                };
            }

            go.AddComponent<MeshRenderer>().mesh = mesh;
            var (center, radius, height, muzzle) = Body(model);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.center = center;
            capsule.radius = radius;
            capsule.height = height;
            // The muzzle is a child object, so it turns and moves with the enemy and shots leave
            // from the right place.
            var fire = new GameObject(FirePointName);
            fire.transform.SetParent(go.transform, false);
            fire.transform.localPosition = muzzle;
            list.Add(go);
        }

        return list;
    }

    /// <summary>An enemy's collider (centre, radius, height) and where its shots leave from.</summary>
    public static (Vector3 Center, float Radius, float Height, Vector3 Muzzle) Body(EnemyModel model) => model switch
    {
        EnemyModel.Drone => (new Vector3(0f, ModelLibrary.DroneHeight, 0f), 0.55f, 1.3f, new Vector3(0f, ModelLibrary.DroneHeight - 0.16f, 0.62f)),
        EnemyModel.Beast => (new Vector3(0f, 4.2f, 0.6f), 2.1f, 8.4f, ModelLibrary.BeastHeadAt + new Vector3(0f, -0.2f, 2.2f)),
        _ => (new Vector3(0f, 0.9f, 0f), 0.35f, 1.8f, new Vector3(0f, 1.12f, 0.85f)),
    };

    /// <summary>Plane bodies at their posts, each carrying its circuit's radius for the game to arm it with.</summary>
    private static List<GameObject> BuildPlanes(Transform root, List<float[]>? posts)
    {
        var list = new List<GameObject>();
        if (posts is null || posts.Count == 0)
        {
            return list;
        }

        var group = new GameObject("Planes");
        group.transform.SetParent(root, false);
        var mesh = ModelLibrary.EnemyPlane();
        for (int i = 0; i < posts.Count; i++)
        {
            var p = posts[i];
            var go = new GameObject(FormattableString.Invariant($"{PlaneName}_{i}"));
            go.transform.SetParent(group.transform, false);
            // The middle number is the height here, unlike enemy spots, which have none. The yaw
            // set below adds 137 degrees per plane so that they do not all start in the same
            // direction: the first three get 90, 227 and 364.
            go.transform.localPosition = new Vector3(p[0], p[1], p[2]);

            // Tangent to the circuit round the post, so it sets off along it.
            go.transform.localRotation = MathUtil.Euler(0f, 90f + (i * 137f % 360f), 0f);
            go.AddComponent<MeshRenderer>().mesh = mesh;
            // A post of three numbers gets a circuit radius of 90.
            go.AddComponent<PatrolPost>().Radius = p.Length == 4 ? p[3] : 90f;
            list.Add(go);
        }

        return list;
    }
}
