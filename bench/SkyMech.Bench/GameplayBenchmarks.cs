using BenchmarkDotNet.Attributes;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;

namespace SkyMech.Bench;

/// <summary>
/// The heaviest shipped level headless, past its opening, with the idle robot in sight of its gunners:
/// one frame of the whole game, and a restart of the game scene on the level.
/// </summary>
[MemoryDiagnoser]
public class GameplayBenchmarks
{
    private const float Frame = 1f / 60f;

    private HeadlessHost host = null!;

    [GlobalSetup(Targets = [nameof(LevelFrame), nameof(RestartLevel)])]
    public void Setup()
    {
        host = GameLevel.StartHeadless(GameLevel.Heaviest);
        Console.WriteLine($"// level {GameLevel.Heaviest}: {host.Runtime.ObjectCount} objects");
    }

    [GlobalSetup(Target = nameof(LevelFrameEveryGunnerInRange))]
    public void SetupInRange()
    {
        host = GameLevel.StartHeadless(GameLevel.Heaviest);
        int gunners = GameLevel.ExtendGunnerRange(host);
        host.Step(60);
        GameLevel.MakeRobotDurable();
        int engaged = host.FindComponents<SkyMech.Game.Kits.Shooter.NPCAttack>(includeInactive: false).Count(g => g.isAttacking);
        Console.WriteLine($"// level {GameLevel.Heaviest}: {gunners} gunners in range, {engaged} with a clear sight line");
    }

    [GlobalSetup(Target = nameof(JetLevelFrame))]
    public void SetupJet()
    {
        host = GameLevel.StartJetHeadless(GameLevel.Heaviest);
        var pilots = host.FindComponents<SkyMech.Game.Kits.Flight.EnemyPlaneAI>(includeInactive: false);
        Console.WriteLine($"// level {GameLevel.Heaviest} in jet form: {pilots.Count} enemy planes, {pilots.Count(p => p.Engaged)} engaged, {SkyMech.Game.Kits.Flight.ProjectileField.Current.Count} shots in flight");
    }

    [GlobalSetup(Target = nameof(LevelFrameWithoutTraffic))]
    public void SetupWithoutTraffic()
    {
        host = GameLevel.StartHeadless(GameLevel.Heaviest);
        int vehicles = GameLevel.StopTraffic(host);
        Console.WriteLine($"// level {GameLevel.Heaviest}: {vehicles} traffic vehicles switched off");
    }

    [GlobalSetup(Target = nameof(LevelFrameTrafficBlocked))]
    public void SetupTrafficBlocked()
    {
        host = GameLevel.StartHeadless(GameLevel.Heaviest);
        GameLevel.BlockTraffic(host);
        host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>As <see cref="LevelFrame"/> with the level's traffic switched off: the difference is what traffic costs.</summary>
    [Benchmark]
    public void LevelFrameWithoutTraffic()
    {
        host.Runtime.Tick(Frame);
        GameLevel.MakeRobotDurable();
    }

    /// <summary>As <see cref="LevelFrame"/> with the robot standing in a car's lane: stop events every physics step.</summary>
    [Benchmark]
    public void LevelFrameTrafficBlocked()
    {
        host.Runtime.Tick(Frame);
        GameLevel.MakeRobotDurable();
    }

    /// <summary>Budget share: mean / 16.7 ms.</summary>
    [Benchmark]
    public void LevelFrame()
    {
        host.Runtime.Tick(Frame);
        GameLevel.MakeRobotDurable();
    }

    /// <summary>As <see cref="LevelFrame"/>, every gunner casting its sight line and the ones that see the robot shooting.</summary>
    [Benchmark]
    public void LevelFrameEveryGunnerInRange()
    {
        host.Runtime.Tick(Frame);
        GameLevel.MakeRobotDurable();
    }

    /// <summary>Jet form: the jet circling and firing among 20 enemy planes that hunt and shoot it. Budget share: mean / 16.7 ms.</summary>
    [Benchmark]
    public void JetLevelFrame()
    {
        host.Runtime.Tick(Frame);
        GameLevel.MakeFightDurable();
        GameLevel.MakeRobotDurable();
    }

    /// <summary>The restart path: the scene manager's load of the game scene on the same level, applied by one frame.</summary>
    [Benchmark]
    public void RestartLevel()
    {
        SkyMech.Game.GameBoot.StartLevel(GameLevel.Heaviest);
        host.Runtime.Tick(Frame);
    }
}
