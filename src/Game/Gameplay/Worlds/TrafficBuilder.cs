/*
 * Turns route data into moving cars and buses. Build rounds each route's corners, measures the
 * resulting loop, and gives every vehicle its own copy of the points starting at a different
 * distance, so vehicles on one route begin evenly spaced. Vehicle assembles the object: body,
 * axles, spin animation, mover, and a trigger zone whose two components hold that mover and
 * animation. Meshes are shared within one Build call and the spin clip across all calls, so
 * changing either affects several vehicles.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Kits.Path;

namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>
/// The world's moving traffic: cars and buses going round their street loops, spread out along them, each with
/// spinning wheels and a stop zone ahead that halts it for the robot and for enemies.
/// </summary>
public static class TrafficBuilder
{
    public const string GroupName = "Traffic";
    public const string StopZoneName = "StopZone";
    public const string WheelSpin = "spin";
    public const float DefaultSpeed = 8f;
    public const float CornerRadius = 6f;

    /// <summary>
    /// Seconds for one full wheel turn; the clip does not depend on the route's speed.
    /// </summary>
    private const float SpinTime = 0.5f;
    private const int CornerSteps = 6;

    private static readonly Color[] Paints =
    [
        Color.FromHex("#C0392B"), Color.FromHex("#2E6DB4"), Color.FromHex("#E8E8E4"), Color.FromHex("#F1C40F"),
        Color.FromHex("#3B3F45"), Color.FromHex("#27865A"), Color.FromHex("#E67E22"),
    ];

    /// <summary>Size and wheel layout of a vehicle kind: length, width, height, axle z positions, wheel radius, half track, tyre width.</summary>
    private sealed record Shape(float Length, float Width, float Height, float FrontAxle, float RearAxle, float WheelRadius, float HalfTrack, float TyreWidth);

    /// <summary>
    /// Axle positions are measured along z with the front positive, so a vehicle faces +z.
    /// </summary>
    private static readonly Shape CarShape = new(4f, 1.8f, 1.45f, 1.3f, -1.3f, 0.34f, 0.8f, 0.26f);
    private static readonly Shape BusShape = new(11f, 2.5f, 3.2f, 3.3f, -3.1f, 0.5f, 1.05f, 0.36f);

    /// <summary>The kinds a route may carry.</summary>
    public static bool IsVehicle(string? kind) => kind is "car" or "bus";

    /// <summary>Builds every route's vehicles under a "Traffic" object of <paramref name="root"/>; the movers.</summary>
    public static List<PathMover> Build(Transform root, List<TrafficData>? routes)
    {
        var movers = new List<PathMover>();
        if (routes is null || routes.Count == 0)
        {
            return movers;
        }

        var group = new GameObject(GroupName);
        group.transform.SetParent(root, false);
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        // Counts across all routes, so paints and object names carry on from one route to the next
        // instead of restarting.
        int painted = 0;
        foreach (var route in routes)
        {
            // Path must be set and each point needs at least two numbers, x and z; the road lies
            // at height 0.
            var loop = Rounded(route.Path!.Select(p => new Vector3(p[0], 0f, p[1])).ToList(), CornerRadius);
            float length = LoopLength(loop);
            var vehicles = route.Vehicles ?? [];
            for (int k = 0; k < vehicles.Count; k++)
            {
                var mover = Vehicle(group.transform, vehicles[k], painted++, meshes);
                // Spacing uses the rounded loop's length, the one actually driven: on 120 m, three
                // vehicles start at 0, 40 and 80 m.
                mover.waypoints = StartingAt(loop, length * k / vehicles.Count);
                mover.speed = route.Speed;
                movers.Add(mover);
            }
        }

        return movers;
    }

    /// <summary>The loop with its corners cut into short arcs, so vehicles turn through them rather than on the spot.</summary>
    public static List<Vector3> Rounded(List<Vector3> loop, float radius)
    {
        int n = loop.Count;
        var result = new List<Vector3>(n * 5);
        for (int i = 0; i < n; i++)
        {
            var a = loop[(i + n - 1) % n];
            var b = loop[i];
            var c = loop[(i + 1) % n];
            // Taking at most 45% of the shorter side keeps the arcs at both its ends from
            // overlapping: sides of 20 and 10 m cut the radius from 6 to 4.5 m.
            float r = MathF.Min(radius, MathF.Min(Vector3.Distance(a, b), Vector3.Distance(b, c)) * 0.45f);
            // Coinciding points give a radius of 0; keeping the corner as it is avoids normalising
            // a zero vector below.
            if (r < 0.01f)
            {
                result.Add(b);
                continue;
            }

            var p0 = b + (Vector3.Normalize(a - b) * r);
            var p2 = b + (Vector3.Normalize(c - b) * r);
            for (int s = 0; s <= CornerSteps; s++)
            {
                float t = (float)s / CornerSteps;
                float u = 1f - t;
                // A quadratic Bézier curve from p0 to p2 with the corner as control point, so it
                // leaves and joins the straight sides without a kink.
                result.Add((u * u * p0) + (2f * u * t * b) + (t * t * p2));
            }
        }

        return result;
    }

    /// <summary>The same loop as points starting <paramref name="distance"/> metres along it.</summary>
    public static List<Vector3> StartingAt(List<Vector3> loop, float distance)
    {
        int n = loop.Count;
        for (int i = 0; i < n; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % n];
            float d = Vector3.Distance(a, b);
            // The last side takes whatever distance is left, so rounding errors cannot run past
            // the loop; the clamp below then holds the start on that side.
            if (distance > d && i < n - 1)
            {
                distance -= d;
                continue;
            }

            var start = d > 1e-4f ? Vector3.Lerp(a, b, Math.Clamp(distance / d, 0f, 1f)) : a;
            var points = new List<Vector3>(n + 1) { start };
            // Goes once round and ends on the point behind the start. On a square of 10 m sides,
            // distance 15 starts midway between points 1 and 2, then lists 2, 3, 0, 1.
            for (int j = 1; j <= n; j++)
            {
                points.Add(loop[(i + j) % n]);
            }

            return points;
        }

        // Reached only when the loop is empty.
        return new List<Vector3>(loop);
    }

    private static float LoopLength(List<Vector3> loop)
    {
        float length = 0f;
        for (int i = 0; i < loop.Count; i++)
        {
            // The modulo adds the closing side from the last point back to the first.
            length += Vector3.Distance(loop[i], loop[(i + 1) % loop.Count]);
        }

        return length;
    }

    private static PathMover Vehicle(Transform parent, string kind, int index, Dictionary<string, Mesh> meshes)
    {
        // Anything other than "bus" is built as a car.
        var shape = kind == "bus" ? BusShape : CarShape;
        var paint = Paints[index % Paints.Length];
        // Car bodies are cached per paint, since the colour is part of the mesh; buses share one
        // body.
        string key = kind == "bus" ? "bus" : FormattableString.Invariant($"car|{index % Paints.Length}");
        if (!meshes.TryGetValue(key, out var body))
        {
            body = meshes[key] = kind == "bus" ? ModelLibrary.Bus(null, wheels: false) : ModelLibrary.Car(paint, wheels: false);
        }

        string axleKey = kind + "|axle";
        if (!meshes.TryGetValue(axleKey, out var axle))
        {
            axle = meshes[axleKey] = ModelLibrary.Axle(shape.HalfTrack, shape.WheelRadius, shape.TyreWidth);
        }

        var go = new GameObject(FormattableString.Invariant($"{(kind == "bus" ? "Bus" : "Car")}_{index}")) { tag = WorldBuilder.EnvironmentTag };
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshRenderer>().mesh = body;
        var solid = go.AddComponent<BoxCollider>();
        // Raised by half the height so the box stands on the ground rather than being half sunk in
        // it.
        solid.center = new Vector3(0f, shape.Height / 2f, 0f);
        solid.size = new Vector3(shape.Width, shape.Height, shape.Length);

        // These names must match the ones SpinClip keys, or the wheels would not turn.
        foreach (var (name, z) in (ReadOnlySpan<(string, float)>)[("FrontWheels", shape.FrontAxle), ("RearWheels", shape.RearAxle)])
        {
            var wheels = new GameObject(name, go.transform);
            wheels.transform.localPosition = new Vector3(0f, shape.WheelRadius, z);
            wheels.AddComponent<MeshRenderer>().mesh = axle;
        }

        var spin = go.AddComponent<Animation>();
        spin.clip = SpinClip();

        // A ball just ahead of the bumper, clear of the ground and of the vehicle's own body.
        float reach = (shape.Width / 2f) + 0.4f;
        var zone = new GameObject(StopZoneName, go.transform);
        // For a car the radius is 1.3 m and the centre sits at height 1.5, z 3.6: the ball clears
        // the ground by 0.2 m and the bumper at z 2 by 0.3 m.
        zone.transform.localPosition = new Vector3(0f, reach + 0.2f, (shape.Length / 2f) + reach + 0.3f);
        var ball = zone.AddComponent<SphereCollider>();
        ball.isTrigger = true;
        ball.radius = reach;
        var mover = go.AddComponent<PathMover>();
        mover.loop = true;
        mover.moveOnStart = true;
        var controller = zone.AddComponent<TrafficController>();
        // Controller and queue steer the same mover and animation, so a change to how one halts or
        // restarts the car must take the other into account.
        controller.car = mover;
        controller.wheelAnims = [spin];
        var queue = zone.AddComponent<TrafficQueue>();
        queue.car = mover;
        queue.wheelAnims = [spin];
        return mover;
    }

    private static AnimationClip? spinClip;

    /// <summary>Both axles roll forward, a quarter of a turn per key so no step reads backwards.</summary>
    private static AnimationClip SpinClip()
    {
        if (spinClip is not null)
        {
            return spinClip;
        }

        var clip = new AnimationClip(WheelSpin, WrapMode.Loop);
        // Nine keys, 45 degrees apart, run from 0 to 360 over 0.5 s; the last pose equals the
        // first, so the loop repeats without a jump.
        for (int i = 0; i <= 8; i++)
        {
            float t = i * SpinTime / 8f;
            var turn = new Vector3(i * 45f, 0f, 0f);
            clip.AddRotationKey("FrontWheels", t, turn).AddRotationKey("RearWheels", t, turn);
        }

        return spinClip = clip;
    }
}
