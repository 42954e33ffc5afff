/*
 * Plays shipped levels one step at a time and judges a mission's opening incident by the camera
 * that is main on each step. One test counts the steps on the cutscene camera until the
 * objective's OK button appears. The other remembers the incident camera and its subjects on each
 * step, stops at the first step without that camera, and then measures the last remembered
 * picture. Subjects links an incident's root name to the children that must be visible, and
 * IncidentLevels picks the levels from the catalog.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay.Missions;

/// <summary>How an incident reaches the player's screen: watched whole, then the objective and the controls.</summary>
public sealed class IncidentPresentationTests
{
    /// <summary>Levels whose own objective time (1 s) falls inside their incident.</summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    public void The_objective_waits_for_the_incident_to_end(int level)
    {
        using var played = PlayedLevel.Start(level);
        var host = played.Host;
        int watched = 0;
        int frame = 0;
        // Counts the steps taken until OK is active. The cap of 1200 ends the loop when the
        // objective fails to open, and the first assertion after it reports that.
        for (; frame < 20 * 60 && !host.IsActive(PlayedLevel.Ok); frame++)
        {
            host.Step();
            // With no main camera the name is null, which does not match, so such a step is not
            // counted as watched.
            bool incident = Camera.main?.gameObject.name == MissionScenes.CutSceneCamName;
            watched += incident ? 1 : 0;
        }

        Assert.True(host.IsActive(PlayedLevel.Ok), $"level {level}: the objective never showed");
        Assert.NotEqual(MissionScenes.CutSceneCamName, Camera.main?.gameObject.name);
        Assert.True(watched > 2 * 60, $"level {level}: the incident was on screen for only {watched} frames");
        Assert.True(frame > 2 * 60, $"level {level}: the objective opened at frame {frame}, before the incident could be seen");
        // OK is already active, so this goes straight to the click and then waits for the robot's
        // controls, which proves they come up after the incident.
        played.DismissObjective();
    }

    /// <summary>What each incident must show, by its root's name.</summary>
    private static readonly Dictionary<string, string[]> Subjects = new()
    {
        ["Accident"] = ["SlowCar", "FastCar"],
        ["Ambulance"] = ["Ambulance"],
        ["RoofTopFire"] = ["RoofFire/Flames", "DummyFireCar", "DummyAmbulance"],
        ["PetrolPumpBlast"] = ["DamagedCar"],
        ["PersonHit"] = ["WalkingPerson", "HittingCar"],
        ["Trios"] = ["DummyCivilians/Civilian"],
    };

    public static TheoryData<int> IncidentLevels()
    {
        var data = new TheoryData<int>();
        // A level is taken when at least one of its missions is outside these three names, so a
        // level mixing one of them with an incident still counts, and a level without missions
        // does not.
        foreach (var r in LevelCatalog.Shipped.Records.Where(r => r.Missions.Any(m => m is not ("TutorialHandler" or "HiestHandler" or "RobotBattleHandler"))))
        {
            data.Add(r.Index);
        }

        return data;
    }

    /// <summary>
    /// On the incident's last frame, as the camera cuts back to play, what happened is in the picture, near
    /// enough to read and with nothing in front of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(IncidentLevels))]
    public void Each_incident_ends_with_its_subjects_in_the_picture(int level)
    {
        using var played = PlayedLevel.Start(level);
        var host = played.Host;
        var checkedNames = new List<string>();
        Camera? last = null;
        List<(string Name, Vector3 At)> seen = [];
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            host.Step();
            var cam = Camera.main;
            // The parent's name is the key into Subjects, so an incident whose root is missing
            // from that table is passed over as if no incident were on screen.
            if (cam is { gameObject.activeInHierarchy: true } && cam.GetComponent<CutSceneLook>() is not null
                && Subjects.TryGetValue(cam.transform.parent!.gameObject.name, out var names))
            {
                last = cam;
                var root = cam.transform.parent!;
                // Rebuilt on each incident step, so the final value belongs to the last one.
                // Children that are missing or inactive drop out here, and the positions are kept
                // as values, unaffected by later movement.
                seen = names.Select(n => (n, root.Find(n))).Where(t => t.Item2 is { gameObject.activeInHierarchy: true }).Select(t => (t.n, t.Item2!.position)).ToList();
                continue;
            }

            // Steps before the incident fall through here because no camera has been remembered
            // yet; the first step after it ends the loop.
            if (last is not null)
            {
                break;
            }
        }

        Assert.NotNull(last);
        // One visible subject is enough to pass. On failure the message lists the root's children,
        // with + for active and - for inactive.
        Assert.True(seen.Count > 0, $"level {level}: nothing to check under {last!.transform.parent!.gameObject.name}: {string.Join(",", last.transform.parent!.Children.Select(c => c.gameObject.name + (c.gameObject.activeInHierarchy ? "+" : "-")))}");
        var eye = last!.transform.position;
        foreach (var (name, at) in seen)
        {
            // Flames and smoke rise out of a roof: the lowest point of them clear of it is what shows.
            var target = at + new Vector3(0f, 1f, 0f);
            // The target starts 1 above the subject and rises by 1 while it touches a collider, at
            // most six times, so it ends no higher than 7 above.
            for (int lift = 0; lift < 6 && Physics.CheckSphere(target, 0.05f); lift++)
            {
                target.Y += 1f;
            }

            var screen = last.WorldToScreenPoint(target);
            float distance = Vector3.Distance(eye, target);
            // A positive Z means in front of the camera. The 4% margin keeps the target off the
            // edges: on a screen 1000 wide, X must lie between 40 and 960.
            Assert.True(screen.Z > 0f && screen.X > 0.04f * Screen.width && screen.X < 0.96f * Screen.width && screen.Y > 0.04f * Screen.height && screen.Y < 0.96f * Screen.height, $"level {level}: {name} at {target} is outside the picture ({screen} of {Screen.width}x{Screen.height})");
            Assert.True(distance is > 5f and < 75f, $"level {level}: {name} is {distance:0.0} m from the camera");
            Assert.False(Physics.Linecast(eye, target, out var hit), $"level {level}: {hit.collider?.gameObject.name} stands between the camera and {name}");
            checkedNames.Add(name);
        }
    }
}
