/*
 * Runs the mission handlers in small scenes built in code and checks when they raise their events
 * and what they switch on or off. Scene registers a build function and loads it; the build usually
 * returns an inactive root, which is activated once its handler's fields are filled in. The
 * handlers report through static events that outlive a scene, so tests that subscribe remove their
 * listeners in a finally block. The helpers at the end make the cars, walkers and child objects
 * the handlers need. The arena robot test uses a full played level instead.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay.Missions;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Path;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Tests.Gameplay.Missions;

public sealed class MissionHandlerTests
{
    private const string SceneName = "mission-test";
    private const float Frame = 1f / 60f;

    /// <summary>A scene of what <paramref name="build"/> makes, switched on once it is all set, as a level object is.</summary>
    private static GameHost Scene(Func<GameObject?> build, Action? beforeLoad = null)
    {
        var host = new GameHost();
        // The build may return null when it has made its objects active itself; then there is
        // nothing left to switch on. It has run by the time Scene returns, so callers can use what
        // it assigned straight away.
        host.Runtime.RegisterScene(new SceneDefinition(SceneName, () => build()?.SetActive(true)));
        // Runs ahead of the load so that a listener is in place for an event raised as the scene
        // starts, as the heist's is expected at 0 s.
        beforeLoad?.Invoke();
        host.LoadScene(SceneName);
        return host;
    }

    /// <summary>
    /// Starts inactive so that handlers can be added and filled in before Scene switches the object
    /// on.
    /// </summary>
    private static GameObject Off(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>Handler, how it is set up, and when (seconds after it starts) it asks for the objective.</summary>
    public static TheoryData<string, float> Timings => new()
    {
        { "accident 1.5 + 2", 1.5f + 2f + 1f },
        { "accident 3 + 4", 3f + 4f + 1f },
        { "ambulance", 8.8f },
        { "petrol", 5f },
        { "person hit 1 + 2.5", 1f + 2.5f + 6f },
        { "roof 7", 7f },
        { "heist", 0f },
    };

    /// <summary>
    /// Each setup is run until just before its due time, where nothing may have been heard, and
    /// then 12 s further, where exactly one event must have arrived.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timings))]
    public void Each_incident_asks_for_the_objective_once_at_its_time(string setup, float at)
    {
        var heard = new List<float>();
        void Heard() => heard.Add(Time.time);
        void Listen(bool on)
        {
            // Listens to all six handlers whichever one is under test, so a request from another
            // handler would break the single-event check too.
            if (on)
            {
                AccidentHandler.ShowLevelObjective += Heard;
                AmbulanceHandler.ShowLevelObjective += Heard;
                petrolPumpBlastHandler.ShowLevelObjective += Heard;
                PersonHitHandler.ShowLevelObjective += Heard;
                RoofTopFireHandler.ShowLevelObjective += Heard;
                HiestHandler.ShowLevelObjective += Heard;
            }
            else
            {
                AccidentHandler.ShowLevelObjective -= Heard;
                AmbulanceHandler.ShowLevelObjective -= Heard;
                petrolPumpBlastHandler.ShowLevelObjective -= Heard;
                PersonHitHandler.ShowLevelObjective -= Heard;
                RoofTopFireHandler.ShowLevelObjective -= Heard;
                HiestHandler.ShowLevelObjective -= Heard;
            }
        }

        float started = 0f;
        try
        {
            using var host = Scene(
                () =>
                {
                    var made = Off("Handler");
                    switch (setup)
                    {
                        case "accident 1.5 + 2": Accident(made, 1.5f, 2f); break;
                        case "accident 3 + 4": Accident(made, 3f, 4f); break;
                        case "ambulance": made.AddComponent<AmbulanceHandler>().ambulance = Mover(made); break;
                        case "petrol": made.AddComponent<petrolPumpBlastHandler>(); break;
                        case "person hit 1 + 2.5": PersonHit(made); break;
                        case "roof 7": made.AddComponent<RoofTopFireHandler>().delay = 7f; break;
                        // Catches "heist" and also any text without a case of its own, so a new
                        // Timings row needs a matching case here.
                        default: made.AddComponent<HiestHandler>(); break;
                    }

                    // Event times are absolute, so the start is noted while the scene is built and
                    // subtracted later.
                    started = Time.time;
                    return made;
                },
                () => Listen(true));
            // Skips the early check for a setup due at once, where the run time would be negative.
            // For "petrol", due at 5 s, the scene runs 4.85 s in silence first.
            if (at > 0.2f)
            {
                host.RunFor(at - 0.15f);
                Assert.Empty(heard);
            }

            // Nothing more comes however long the level runs: once per scene load.
            host.RunFor(12f);
            float when = Assert.Single(heard) - started;
            // Allows one frame early and three late: an objective due at 5 s may come between
            // about 4.98 and 5.05 s.
            Assert.InRange(when, at - Frame, at + (3 * Frame));
        }
        finally
        {
            // Removing a listener that was not added does nothing in C#, so this also holds when
            // the scene failed before Listen(true) ran.
            Listen(false);
        }
    }

    [Fact]
    public void The_accident_plays_the_crash_then_swaps_the_cars_for_the_wreck_and_shows_the_person()
    {
        AccidentHandler h = null!;
        using var host = Scene(() =>
        {
            var go = Off("Accident");
            h = Accident(go, 1f, 2f);
            return go;
        });
        var cam = h.cutSceneCam!;
        // With a delay of 1 s and the hit 2 s after it, the checks fall at 1.1 s (slow car
        // moving), 3.1 s (crash effect on, camera still on) and 4.1 s. The swap is due at 1 + 2 +
        // 1 = 4 s, as in the Timings rows.
        host.RunFor(1.1f);
        Assert.True(h.slowCar!.isMoving);
        host.RunFor(2f);
        Assert.True(h.hitParticle!.activeSelf);
        Assert.True(cam.activeSelf);
        host.RunFor(1f);
        Assert.False(cam.activeSelf);
        Assert.False(h.fastCar!.activeSelf || h.slowCar.gameObject.activeSelf || h.hitParticle.activeSelf);
        Assert.True(h.damagedCar!.activeSelf && h.dyingPerson!.activeSelf && h.dummySpot!.activeSelf);
    }

    [Fact]
    public void The_trios_fade_moves_the_pick_up_while_the_screen_is_black()
    {
        TriosLevelHandler h = null!;
        var order = new List<string>();
        using var host = Scene(() =>
        {
            var go = Off("Trios");
            h = go.AddComponent<TriosLevelHandler>();
            var canvas = Ui.Canvas("Canvas", 0);
            h.blackImage = Ui.Panel(canvas, "Black", UiPlace.Fill(), Color.black);
            h.blackImage.gameObject.SetActive(false);
            h.pickingPosition2 = new GameObject("Second");
            h.pickingPosition2.SetActive(false);
            h.realCivilian2 = new GameObject("Civilian2");
            h.realCivilian2.SetActive(false);
            return go;
        });
        // Each event is logged with the state of the screen at that moment, an alpha above 0.9
        // counting as black, so one list proves both the order and the cover.
        void Exit() => order.Add("exit@" + (h.blackImage!.color.a > 0.9f ? "black" : "seen"));
        void Moved(Transform t) => order.Add($"pickup {t.gameObject.name}@" + (h.blackImage!.color.a > 0.9f ? "black" : "seen"));
        TriosLevelHandler.OnExitPickingPosition += Exit;
        TriosLevelHandler.SetPickUpPosition += Moved;
        try
        {
            host.RunFor(6f);
            h.ShowCriminals();
            Assert.True(h.realCivilian2!.activeSelf);
            Assert.True(h.blackImage!.gameObject.activeSelf);
            host.RunFor(1.5f);
            // The exit from the old pick-up must come before the new one is set, and both while
            // the screen is black.
            Assert.Equal(new[] { "exit@black", "pickup Second@black" }, order);
            h.ShowPickingPosition();
            Assert.True(h.pickingPosition2!.activeSelf);
            // By 3.5 s after ShowCriminals the fade must be over and the image's object off again.
            host.RunFor(2f);
            Assert.False(h.blackImage.gameObject.activeSelf);
        }
        finally
        {
            TriosLevelHandler.OnExitPickingPosition -= Exit;
            TriosLevelHandler.SetPickUpPosition -= Moved;
        }
    }

    [Theory]
    [InlineData(2, 4, 6)]
    [InlineData(1, 3, 3)]
    [InlineData(3, 4, 7)]
    public void A_wave_never_takes_a_spawn_point_of_the_wave_before(int min, int max, int points)
    {
        RobotBattleHandler h = null!;
        using var host = Scene(() =>
        {
            // Made active, with its fields set right after the component is added, so the build
            // returns null and Scene has nothing to activate.
            h = new GameObject("Battle").AddComponent<RobotBattleHandler>();
            h.minimumEnemiesToSpawn = min;
            h.maximumEnemiesToSpawn = max;
            h.spawnPositions = Enumerable.Range(0, points).Select(i => new GameObject($"P{i}")).ToArray();
            return null;
        });
        var targets = new List<int>();
        void Target(int n) => targets.Add(n);
        RobotBattleHandler.SetEnemiesToKill += Target;
        try
        {
            int[] previous = [];
            bool sharedInWave = false;
            // The waves follow one another on the same handler. The first is compared with an
            // empty list, so it may use any point.
            for (int wave = 0; wave < 200; wave++)
            {
                h.SelectSpawnPositions();
                // The maximum is exclusive: 2 and 4 give waves of 2 or 3 robots.
                Assert.InRange(h.numberOfEnemiesToSpawn, min, max - 1);
                Assert.Equal(h.numberOfEnemiesToSpawn, targets[^1]);
                Assert.Empty(h.newPositions.Intersect(previous));
                // A repeated index means two robots share a point. The closing assertion asks for
                // this at least once, unless the largest previous wave could leave only one point
                // free: the three rows leave at least 3, 1 and 4, so the middle row is exempt.
                sharedInWave |= h.newPositions.Distinct().Count() < h.newPositions.Length;
                // Copied, so the comparison holds even if the handler refills its array for the
                // next wave.
                previous = h.newPositions.ToArray();
            }

            // Within one wave two robots may come out of the same point.
            Assert.True(sharedInWave || points - max + 1 <= 1);
        }
        finally
        {
            RobotBattleHandler.SetEnemiesToKill -= Target;
        }
    }

    [Fact]
    public void An_empty_wave_lets_the_next_draw_from_every_point()
    {
        using var host = Scene(() => null);
        var h = new GameObject("Battle").AddComponent<RobotBattleHandler>();
        h.spawnPositions = [new GameObject("A"), new GameObject("B")];
        h.minimumEnemiesToSpawn = 0;
        // With an exclusive maximum of 1 the wave can only be empty, which must leave
        // lastEnemiesCount at 0.
        h.maximumEnemiesToSpawn = 1;
        h.SelectSpawnPositions();
        Assert.Equal(0, h.lastEnemiesCount);
        h.minimumEnemiesToSpawn = 2;
        h.maximumEnemiesToSpawn = 3;
        var seen = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            // Reset before each draw so that the handler takes the wave before as empty. Otherwise
            // the two robots just placed would hold back points, and there are only two.
            h.lastEnemiesCount = 0;
            h.SelectSpawnPositions();
            seen.UnionWith(h.newPositions);
        }

        // The positions are indices into spawnPositions. The set has no fixed order, so it is
        // sorted before the comparison.
        Assert.Equal(new[] { 0, 1 }, seen.Order());
    }

    [Fact]
    public void A_felled_arena_robot_leaves_a_wreck_that_neither_fires_nor_shields_the_next_robot_from_its_gate()
    {
        using var level = PlayedLevel.Start(17);
        level.DismissObjective();
        var battle = level.Host.FindComponent<RobotBattleHandler>()!;
        Assert.True(level.Host.RunUntil(() => battle.Standing > 0, 600), "no wave came");
        // The wave and its positions are stored before any damage is done, because the robots are
        // then replaced by wrecks.
        var wave = CharacterDamage.Live.Where(d => d.name.StartsWith("EnemyRobot", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(wave);
        var spots = wave.Select(d => d.transform.position).ToList();

        foreach (var robot in wave)
        {
            robot.ApplyDamage(1000f, Vector3.Zero, Vector3.Zero, null, true, false);
        }

        level.Host.Step(2);
        Assert.Equal(0, battle.Standing);
        foreach (var at in spots)
        {
            // A shot across the gate at chest height meets nothing: the next robot there is in the open.
            var chest = at + new Vector3(0f, 1.4f, 0f);
            // Starts 6 m to one side of the gate and runs 12 m along X, so it passes over the spot
            // and ends 6 m beyond it.
            bool struck = Physics.Raycast(chest + new Vector3(6f, 0f, 0f), -Vector3.UnitX, out var hit, 12f);
            Assert.False(struck, struck ? $"a shot across {at} struck {hit.gameObject.name}" : "");
        }

        // One wreck per robot: fewer would mean a robot vanished, more that one fell twice.
        Assert.Equal(wave.Count, level.Host.FindComponents<SkyMech.Game.Gameplay.Enemies.FallOver>().Count(w => w.name.StartsWith("DeadEnemyRobot", StringComparison.Ordinal)));
        Assert.DoesNotContain(level.Host.FindComponents<NPCAttack>(), a => a.isActiveAndEnabled && a.name.StartsWith("EnemyRobot", StringComparison.Ordinal));
    }

    [Fact]
    public void The_final_spot_completes_once_for_the_player_and_never_for_others()
    {
        GameObject spot = null!;
        GameObject player = null!;
        GameObject car = null!;
        using var host = Scene(() =>
        {
            spot = new GameObject("FinalSpot");
            // The radius of 3 leaves both walkers outside at the start, 20 m away on either side.
            var trigger = spot.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 3f;
            spot.AddComponent<FinalSpotHandler>();
            // The order of these two children matters: the beacon must be child 1, which the test
            // reads back by index.
            new GameObject("MapPoint", spot.transform);
            new GameObject("Beacon", spot.transform).AddComponent<MeshRenderer>();
            car = Walker("Car", "Untagged", new Vector3(20f, 0f, 0f));
            player = Walker("Robot", "Player", new Vector3(-20f, 0f, 0f));
            player.AddComponent<HeroCtrl>().readInputAxes = false;
            return null;
        });
        int completed = 0;
        void Completed() => completed++;
        FinalSpotHandler.LevelCompleteHandler += Completed;
        try
        {
            // The car gets 3 s in the spot, longer than the player needs to complete it, and it
            // stays there when the player arrives.
            car.transform.position = Vector3.Zero;
            host.RunFor(3f);
            Assert.Equal(0, completed);

            player.transform.position = Vector3.Zero;
            // Brackets the delay: at 1.9 s the player's control is already off but nothing is
            // complete, and at 2.1 s the level is.
            host.RunFor(1.9f);
            Assert.Equal(0, completed);
            Assert.False(player.GetComponent<HeroCtrl>()!.enabled);
            host.RunFor(0.2f);
            Assert.Equal(1, completed);
            Assert.False(spot.transform.GetChild(1).GetComponent<MeshRenderer>()!.enabled);

            // Leaves the spot and enters it again, for long enough that a second completion would
            // have been counted.
            player.transform.position = new Vector3(-20f, 0f, 0f);
            host.RunFor(0.5f);
            player.transform.position = Vector3.Zero;
            host.RunFor(3f);
            Assert.Equal(1, completed);
        }
        finally
        {
            FinalSpotHandler.LevelCompleteHandler -= Completed;
        }
    }

    private static GameObject Walker(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<CapsuleCollider>();
        // Kinematic, so the walker stays where the test puts it instead of falling.
        go.AddComponent<Rigidbody>().isKinematic = true;
        return go;
    }

    /// <summary>
    /// The parts the crash should reveal start inactive and the fast car and camera start active,
    /// so the later assertions see real changes.
    /// </summary>
    private static AccidentHandler Accident(GameObject go, float timeDelay, float timeOfHit)
    {
        var h = go.AddComponent<AccidentHandler>();
        h.timeDelay = timeDelay;
        h.timeOfHit = timeOfHit;
        h.slowCar = Mover(go);
        h.fastCar = Child(go, "Fast", true);
        h.hitParticle = Child(go, "Hit", false);
        h.damagedCar = Child(go, "Damaged", false);
        h.dyingPerson = Child(go, "Person", false);
        h.dummySpot = Child(go, "Spot", false);
        h.cutSceneCam = Child(go, "Cam", true);
        return h;
    }

    /// <summary>
    /// The delays of 1 and 2.5 s match the "person hit 1 + 2.5" row of Timings; change them
    /// together.
    /// </summary>
    private static void PersonHit(GameObject go)
    {
        var walker = Child(go, "Walker", true);
        walker.AddComponent<PathMover>().waypoints.AddRange([Vector3.Zero, new Vector3(0f, 0f, 20f)]);
        var h = go.AddComponent<PersonHitHandler>();
        h.walkingPerson = walker;
        h.walkingDelay = 1f;
        h.hitDelay = 2.5f;
    }

    private static PathMover Mover(GameObject parent)
    {
        var car = Child(parent, "Car", true);
        var mover = car.AddComponent<PathMover>();
        mover.waypoints.AddRange([Vector3.Zero, new Vector3(0f, 0f, 100f)]);
        return mover;
    }

    /// <summary>
    /// Sets the child's own flag only: under an inactive parent it stays out of play until the
    /// parent is switched on.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool active)
    {
        var go = new GameObject(name, parent.transform);
        go.SetActive(active);
        return go;
    }
}
