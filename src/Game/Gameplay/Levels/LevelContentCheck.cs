/*
 * Compares each level's record with its world data and the two string tables, and collects the
 * mismatches as text instead of throwing. Problems walks the level indexes and asks the caller's
 * world function for the data of each one that has a record. It gets the badly placed enemies from
 * EnemiesOnLanes, which measures every spot against the closed traffic loops through
 * DistanceToSegment. An empty list means that no check found anything.
 */
using System.Numerics;
using SkyMech.Game.Gameplay.Worlds;

namespace SkyMech.Game.Gameplay.Levels;

/// <summary>
/// Holds the level catalog against the world files and both string tables: every problem found is one line
/// naming its level, so a content change that breaks a level shows which and why.
/// </summary>
public static class LevelContentCheck
{
    public static IReadOnlyList<string> Problems(
        LevelCatalog catalog,
        int totalLevels,
        Func<int, WorldData?> world,
        IReadOnlyDictionary<string, string> zh,
        IReadOnlyDictionary<string, string> en)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(world);
        var problems = new List<string>();
        // Runs to the larger bound so that missing records at the end are reported too: with a
        // Span of 8 and totalLevels 10, indexes 8, 9 and 10 each give "no record".
        for (int i = 0; i < Math.Max(catalog.Span, totalLevels + 1); i++)
        {
            var r = catalog.Get(i);
            if (r is null)
            {
                problems.Add($"level {i}: no record");
                continue;
            }

            void Problem(string what) => problems.Add($"level {i}: {what}");

            foreach (var key in new[] { r.Name, r.Objective })
            {
                if (!zh.ContainsKey(key) || !en.ContainsKey(key))
                {
                    Problem($"the key '{key}' is missing from a string table");
                }
            }

            var data = world(i);
            if (data is null)
            {
                Problem("its world file is missing or malformed");
                // The checks below are skipped without a world, so a level reported here can show
                // more problems once its file loads.
                continue;
            }

            int enemies = data.Enemies?.Count ?? 0;
            if (r.KillTarget > enemies)
            {
                Problem($"a kill target of {r.KillTarget} with {enemies} enemies in its world");
            }

            foreach (var spot in EnemiesOnLanes(data))
            {
                Problem(FormattableString.Invariant($"the enemy at [{spot[0]}, {spot[1]}] stands on a traffic lane (vehicles would wait for it for ever)"));
            }

            // Both points are needed to count as a person; a world with only one of them counts as
            // having none.
            bool person = data.Points?.PickUp is not null && data.Points.FinalSpot is not null;
            if (r.CarriesPerson != person)
            {
                Problem(r.CarriesPerson ? "carries a person but its world has no pick-up point and final spot" : "its world waits with a person it does not carry");
            }

            if (r.Kind is LevelType.Rescue or LevelType.Dual && !r.CarriesPerson)
            {
                Problem($"a {r.Type} level without a person to carry");
            }

            bool regular = i <= totalLevels;
            // True when both or neither are set. No opening and no hub gives true == true, a
            // problem; no opening with the hub gives true == false, which passes.
            if (regular && (r.Opening is null) == !r.CameraFromHub)
            {
                Problem("needs exactly one of an opening scene and the hub to give the camera back");
            }

            // Extra levels learn their pick-up point only from the trios handler.
            if (!regular && r.CarriesPerson && !r.Missions.Contains("TriosLevelHandler"))
            {
                Problem("an extra level with a person needs a TriosLevelHandler");
            }

            if (r.Kind == LevelType.Battle && !r.Missions.Contains("RobotBattleHandler"))
            {
                Problem("a battle level needs a RobotBattleHandler");
            }
        }

        return problems;
    }

    /// <summary>Metres from a lane's middle an enemy must keep: a vehicle stops for whoever stands in its way.</summary>
    public const float LaneClearance = 3f;

    /// <summary>The enemy spots of <paramref name="data"/> standing within <see cref="LaneClearance"/> of a traffic loop.</summary>
    public static IEnumerable<float[]> EnemiesOnLanes(WorldData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var route in data.Traffic ?? [])
        {
            if (route.Path is not { Count: > 1 })
            {
                continue;
            }

            var loop = TrafficBuilder.Rounded(route.Path.Select(p => new Vector3(p[0], 0f, p[1])).ToList(), TrafficBuilder.CornerRadius);
            foreach (var spot in data.Enemies ?? [])
            {
                // Height is dropped here and for the lane, so only the ground distance counts.
                var at = new Vector3(spot[0], 0f, spot[1]);
                for (int i = 0; i < loop.Count; i++)
                {
                    if (DistanceToSegment(at, loop[i], loop[(i + 1) % loop.Count]) < LaneClearance)
                    {
                        yield return spot;
                        // One hit per route is enough, but a spot near two routes is returned once
                        // for each.
                        break;
                    }
                }
            }
        }
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // Projects p onto the segment and clamps to its ends; the length test avoids dividing by
        // zero when both ends coincide. From (0,0,0) to (10,0,0), p = (12,0,2) gives 1.2, clamped
        // to 1, so the distance is about 2.83 and counts as on the lane.
        float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }
}
