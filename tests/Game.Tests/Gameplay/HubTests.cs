/*
 * Plays the real game scene to check the gameplay hub: completion by kills, failure after the
 * robot's death, weapon damage, a missing pick-up position, and static event handlers across
 * restarts. Most tests begin with LevelRun.Start, which boots a level, runs it until its kill
 * target is in, and gives the robot so much health that stray enemy fire cannot settle the result.
 * They then kill enemies or call the hub directly, advance game time, and read the labels, the
 * dialogs and the static GameConstants flags. The timing checks sit just before and just after a
 * delay, so the order and length of the RunFor calls matter.
 */
using System.Numerics;
using System.Reflection;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Robot;
using SkyMech.Game.Gameplay.Weapons;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

public sealed class HubTests
{
    /// <summary>
    /// Both levels have a kill target of 10, but kills complete level 5, while level 7 is of type 3
    /// and stays open.
    /// </summary>
    private const int ShootingTen = 5;
    private const int DualTen = 7;

    [Fact]
    public void A_shooting_level_completes_once_one_and_a_half_seconds_after_the_tenth_kill()
    {
        using var run = LevelRun.Start(ShootingTen);
        Assert.Equal(10, run.Hub.totalEnemiesToKill);
        Assert.Equal("0/10", run.Host.ReadLabel("Canvas/GamePlayUI/Kills/Count"));

        run.Kill(10);
        run.Host.Step();
        Assert.Equal("10/10", run.Host.ReadLabel("Canvas/GamePlayUI/Kills/Count"));
        // The step above and these 1.35 s end just short of the 1.5 s delay, so the level must
        // still be open.
        run.Host.RunFor(1.35f);
        Assert.False(GameConstants.levelComplete);

        // An 11th kill while the first delay is running must not start it over. After 0.2 s more,
        // about 1.55 s have passed since the tenth kill but only 0.2 s since this one, so a
        // restarted delay would fail the next check.
        run.Kill(1);
        run.Host.RunFor(0.2f);
        Assert.True(GameConstants.levelComplete);
        Assert.True(run.Host.IsActive("Dialogs/LevelCompleteDialog"));
        Assert.Equal("11/10", run.Host.ReadLabel("Canvas/GamePlayUI/Kills/Count"));

        // The 11th kill's own completion would be due now; the coins show the dialog ran once.
        run.Host.RunFor(2f);
        Assert.Equal(GpUiManager.CoinsPerLevel, PlayerPrefs.GetInt(MyPlayerPrefs.coins, 0));
    }

    [Fact]
    public void A_dual_level_never_completes_by_kills()
    {
        using var run = LevelRun.Start(DualTen);
        Assert.Equal(3, run.Hub.currentLevelType);
        Assert.Equal(10, run.Hub.totalEnemiesToKill);

        // The target is reached, and 3 s is twice the delay that completes a shooting level, so a
        // completion by kills would have shown by then.
        run.Kill(10);
        run.Host.RunFor(3f);

        Assert.Equal(10, run.Hub.enemiesKilledSoFar);
        Assert.False(GameConstants.levelComplete);
        Assert.False(run.Host.IsActive("Dialogs/LevelCompleteDialog"));
    }

    /// <summary>
    /// With the flag set, the tenth kill lands 2 s after death and completes the level about 1.5 s
    /// later, well before the failure due at 6 s. That failure must then not happen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Death_opens_the_fail_dialog_six_seconds_later_unless_a_completion_gets_in_first(bool lastKillsInTime)
    {
        using var run = LevelRun.Start(ShootingTen);
        run.CloseObjective();
        // Nine kills leave the count one short, so the single kill further down decides between
        // the two outcomes.
        run.Kill(9);
        // The damage is taken from the current health because LevelRun.Start raised that to a
        // million.
        run.Extension.ApplyDamage(run.Extension.healthLeft + 1f);
        float diedAt = Time.time;
        run.Host.Step();
        Assert.False(run.Host.IsActive("Character/Robot"));
        Assert.True(run.Host.IsActive("Character/RobotDeathScene"));

        run.Host.RunFor(2f);
        if (lastKillsInTime)
        {
            run.Kill(1);
            run.Host.RunFor(1.6f);
            Assert.True(GameConstants.levelComplete);
        }

        // Subtracting the time already spent brings both cases to 5.8 s after death: about 3.8 s
        // remain without the last kill and 2.2 s with it.
        run.Host.RunFor(5.8f - (Time.time - diedAt));
        Assert.False(GameConstants.levelFailed);
        // This crosses the 6 s mark, to about 6.1 s. The dialogs are checked 1.2 s later than the
        // flag.
        run.Host.RunFor(0.3f);
        Assert.Equal(!lastKillsInTime, GameConstants.levelFailed);
        run.Host.RunFor(1.2f);
        Assert.Equal(!lastKillsInTime, run.Host.IsActive("Dialogs/LevelFailDialog"));
        Assert.Equal(lastKillsInTime, run.Host.IsActive("Dialogs/LevelCompleteDialog"));
    }

    [Fact]
    public void Minigun_and_rocket_hits_deal_their_damage_and_two_boosts_add_to_every_later_hit()
    {
        using var run = LevelRun.Start(ShootingTen, new HostOptions { Mode = HostMode.Configured, Reward = true });
        var enemy = run.Enemies()[0];

        // Range takes a start and a count, so the expected damages are 3 to 7.
        Assert.Equal(Enumerable.Range(3, 5), MinigunHits(run.Hub, enemy));
        Assert.Equal(2000f, RocketHit(run.Hub, enemy));

        run.Hub.clickAddDamage();
        run.Hub.clickAddDamage();

        // The expected damages are now 23 to 27, so the two boosts together add 20 to a minigun
        // hit and 1000 to a rocket hit.
        Assert.Equal(Enumerable.Range(23, 5), MinigunHits(run.Hub, enemy));
        Assert.Equal(3000f, RocketHit(run.Hub, enemy));
    }

    [Fact]
    public void An_extra_level_with_no_pick_up_position_picks_up_where_the_robot_stands_with_one_line()
    {
        // The arena has no trios handler, so nothing ever gives the hub a pick-up position.
        using var level = PlayedLevel.Start(17);
        level.DismissObjective();
        Assert.Null(level.Hub.pickingUpPosition);
        var at = level.RobotBody.position;
        // Lines above Info that were logged before the call are counted here and skipped below, so
        // Assert.Single sees just what the pick-up itself logged.
        int warnings = level.Host.Log.Entries.Count(e => e.Level != LogLevel.Info);

        level.Hub.OnPickingPosition();
        level.Host.Step();

        var line = Assert.Single(level.Host.Log.Entries.Where(e => e.Level != LogLevel.Info).Skip(warnings));
        Assert.Contains("level 17 has no pick-up position", line.Message, StringComparison.Ordinal);
        Assert.True(Vector3.Distance(at, level.RobotBody.position) < 0.05f, $"the robot moved from {at} to {level.RobotBody.position}");
    }

    [Fact]
    public void No_static_handler_survives_a_hundred_restarts()
    {
        var events = new (Type owner, string name)[]
        {
            (typeof(CharacterDamage), nameof(CharacterDamage.EnemyKilled)),
            (typeof(LevelHandler), nameof(LevelHandler.SetEnemiesToKill)),
            (typeof(GpUiManager), nameof(GpUiManager.OnRobotDied)),
            (typeof(MiniGun_FireScript_Handler), nameof(MiniGun_FireScript_Handler.GunBulletsFired)),
            (typeof(HeroControllerExtension), nameof(HeroControllerExtension.NormalizedHealthLeft)),
            (typeof(LevelEndHandler), nameof(LevelEndHandler.OnRestartPressed)),
        };
        using var run = LevelRun.Start(ShootingTen);
        var before = events.Select(e => Subscribers(e.owner, e.name)).ToArray();
        // An event with no subscriber at the start would make the comparison at the end prove
        // nothing.
        Assert.All(before, n => Assert.True(n >= 1));

        var hubs = new HashSet<GamePlayManager> { run.Hub };
        for (int i = 0; i < 100; i++)
        {
            // The handler is looked up again on each pass because a restart rebuilds the scene.
            // The two steps after it let the new scene come up before its hub is read.
            run.Host.FindComponent<PauseHandler>()!.RestartClicked();
            run.Host.Step(2);
            hubs.Add(run.Hub);
        }

        // Every restart built a fresh hub, and the hub of each run is the one live instance.
        Assert.Equal(101, hubs.Count);
        Assert.Single(run.Host.FindComponents<GamePlayManager>());
        // A handler left behind by an old scene would raise its event's count, by up to 100 over
        // the loop.
        Assert.Equal(before, events.Select(e => Subscribers(e.owner, e.name)).ToArray());
    }

    /// <summary>
    /// Counts an event's handlers through the private static field of the same name that C# creates
    /// for an event declared without its own accessors. The field is null when nobody subscribes,
    /// which counts as 0.
    /// </summary>
    private static int Subscribers(Type owner, string name)
    {
        var field = owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!;
        return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>The distinct damages of many minigun hits on a tough enemy.</summary>
    private static IEnumerable<int> MinigunHits(GamePlayManager hub, CharacterDamage enemy)
    {
        // The set drops repeats and sorts, so it compares directly with an ascending range. With
        // five equally likely damages, 300 hits leave practically no chance of missing one.
        var seen = new SortedSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // Refilling before each hit keeps the enemy alive and makes the difference below the
            // damage of one hit. Floats near a million are 0.0625 apart, so rounding gives back
            // the whole number.
            enemy.hitPoints = 1e6f;
            hub.GunBulletsFired(enemy.gameObject);
            seen.Add((int)MathF.Round(1e6f - enemy.hitPoints));
        }

        return seen;
    }

    /// <summary>
    /// Reports the hit to the hub directly with a bare launcher object, so no rocket has to fly and
    /// find its target.
    /// </summary>
    private static float RocketHit(GamePlayManager hub, CharacterDamage enemy)
    {
        enemy.hitPoints = 1e6f;
        var rocket = new GameObject("Rocket").AddComponent<HomingMissile_Launcher>();
        hub.RocketFired(enemy.gameObject, rocket);
        return 1e6f - enemy.hitPoints;
    }

    /// <summary>The real game scene started on a level the way a level card starts it.</summary>
    private sealed class LevelRun : IDisposable
    {
        /// <summary>
        /// Game time just after boot, before the 2.2 s wait in Start. CloseObjective measures the
        /// objective's delay from here.
        /// </summary>
        private readonly float startedAt;

        private LevelRun(GameHost host)
        {
            Host = host;
            startedAt = Time.time;
        }

        public GameHost Host { get; }

        /// <summary>
        /// Read from the static instance on each use, so after a restart it gives the new hub and
        /// not the one the run began with.
        /// </summary>
        public GamePlayManager Hub => GamePlayManager.Instance!;

        public HeroControllerExtension Extension => Hub.playerControllerExtension!;

        public static LevelRun Start(int level, HostOptions? options = null)
        {
            var host = new GameHost(options);
            GameBoot.StartLevel(level, atOnce: true);
            var run = new LevelRun(host);

            // The level announces its type and kill target 2 s in.
            host.RunFor(2.2f);

            // The gunners may hit the robot meanwhile; this much health leaves its fate to the test.
            run.Extension.totalHealth = run.Extension.healthLeft = 1e6f;
            return run;
        }

        public List<CharacterDamage> Enemies() =>
            Host.FindComponents<CharacterDamage>(includeInactive: false).Where(d => !d.isDead).ToList();

        /// <summary>
        /// Kills the first living enemies found. The count is checked first because Take would
        /// quietly return fewer and the test would then fail somewhere less clear.
        /// </summary>
        public void Kill(int count)
        {
            var alive = Enemies();
            Assert.True(alive.Count >= count, $"only {alive.Count} enemies left");
            foreach (var enemy in alive.Take(count))
            {
                enemy.ApplyDamage(enemy.hitPoints + 1f, Vector3.Zero, Vector3.Zero, null, true, false);
            }
        }

        /// <summary>Waits for the objective and dismisses it as the player does, which starts the meters.</summary>
        public void CloseObjective()
        {
            // Waits just for what is left of the objective's delay, plus 0.2 s of slack, since
            // Start has already used up some of it.
            Host.RunFor(LevelHandler.ObjectiveDelay(GameConstants.currentLevel) + 0.2f - (Time.time - startedAt));
            Host.ClickControl("Dialogs/ObjectiveDialog/Ok");
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }
}
