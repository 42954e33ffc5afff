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

    [GlobalSetup]
    public void Setup()
    {
        host = GameLevel.StartHeadless(GameLevel.Heaviest);
        Console.WriteLine($"// level {GameLevel.Heaviest}: {host.Runtime.ObjectCount} objects");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Budget share: mean / 16.7 ms.</summary>
    [Benchmark]
    public void LevelFrame()
    {
        host.Runtime.Tick(Frame);
        GameLevel.MakeRobotDurable();
    }

    /// <summary>The restart path: the scene manager's load of the game scene on the same level, applied by one frame.</summary>
    [Benchmark]
    public void RestartLevel()
    {
        SkyMech.Game.Shell.GameConstants.PlayLevel = true;
        SkyMech.Game.Shell.GameConstants.currentLevel = GameLevel.Heaviest;
        SceneManager.LoadScene(SkyMech.Game.Scenes.GameScenes.GamePlay);
        host.Runtime.Tick(Frame);
    }
}
