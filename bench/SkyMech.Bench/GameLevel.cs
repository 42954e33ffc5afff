using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game;
using SkyMech.Game.Gameplay;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Scenes;
using SkyMech.Game.Shell;

namespace SkyMech.Bench;

/// <summary>Starts a shipped level in the game scene the way a level card does and runs it past its opening.</summary>
public static class GameLevel
{
    /// <summary>Most enemies (17, tied with level 10) and more props than any other level with that many.</summary>
    public const int Heaviest = 11;

    /// <summary>The longest opening hands the camera back 14 s in.</summary>
    public const float OpeningSeconds = 16f;

    /// <summary>Registers the game on a fresh process state; call once per host.</summary>
    public static void Register()
    {
        GameProcess.Reset();
        HostOptions.Current = new HostOptions();
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        GameScenes.RegisterAll();
    }

    /// <summary>Loads the game scene on a level with the flags a level card sets.</summary>
    public static void Load(Runtime runtime, int level)
    {
        GameConstants.PlayLevel = true;
        GameConstants.currentLevel = level;
        runtime.LoadSceneNow(GameScenes.GamePlay);
    }

    /// <summary>The idle robot must outlive the run: the gunners keep shooting at it.</summary>
    public static void MakeRobotDurable()
    {
        if (GamePlayManager.Instance?.playerControllerExtension is { } extension)
        {
            extension.totalHealth = extension.healthLeft = 1e9f;
        }
    }

    /// <summary>Worst case: every gunner's range covers the whole map, so each one looks for the robot every frame.</summary>
    public static int ExtendGunnerRange(HeadlessHost host)
    {
        var gunners = host.FindComponents<NPCAttack>(includeInactive: false);
        foreach (var g in gunners)
        {
            g.attackRange = 1000f;
        }

        return gunners.Count;
    }

    /// <summary>Presses the objective's OK as a player does, so what follows is play, not the paused dialog.</summary>
    public static void DismissObjective()
    {
        var objective = EngineObject.FindObjectsOfType<ObjectiveDialogueHandler>().FirstOrDefault();
        objective?.OkButtonClicked();
    }

    public static HeadlessHost StartHeadless(int level)
    {
        var host = new HeadlessHost(seed: 7);
        Register();
        Load(host.Runtime, level);
        host.RunFor(2.2f);
        MakeRobotDurable();
        host.RunFor(OpeningSeconds - 2.2f);
        DismissObjective();
        host.Step();
        MakeRobotDurable();
        return host;
    }
}
