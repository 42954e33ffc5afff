using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Robot;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>
/// The real game scene on one level, started the way a level card starts it, with a bridge outside test mode
/// so the accidental-touch signals show in the log.
/// </summary>
internal sealed class PlayedLevel : IDisposable
{
    public const string Ok = "Dialogs/ObjectiveDialog/Ok";
    public const string Controls = "Canvas/GamePlayUI/RobotControls/";
    public const string JetControls = "Canvas/GamePlayUI/JetControls/";
    public const string ToJet = "Canvas/GamePlayUI/ConvertToJet";
    public const string ToRobot = JetControls + "ToRobot";

    public static readonly HostOptions Configured = new() { Mode = HostMode.Configured, Reward = false };

    private PlayedLevel(GameHost host) => Host = host;

    public GameHost Host { get; }

    public GamePlayManager Hub => GamePlayManager.Instance!;

    public HeroControllerExtension Robot => Hub.playerControllerExtension!;

    public Transform RobotBody => Hub.myPlayer!.transform;

    public int Wuchus => Host.Log.Entries.Count(e => e.Message == "wuchu");

    public static PlayedLevel Start(int level, HostOptions? options = null, string? lang = null)
    {
        var host = new GameHost(options ?? Configured);
        if (lang is not null)
        {
            PlayerPrefs.SetString(PrefKeys.Lang, lang);
        }

        GameBoot.StartLevel(level, atOnce: true);
        host.Step();
        return new PlayedLevel(host);
    }

    /// <summary>Waits for the objective and presses OK as the player does; the meters then run.</summary>
    public void DismissObjective()
    {
        Assert.True(Host.RunUntil(() => Host.IsActive(Ok), 2000), "the objective never showed");
        Host.ClickControl(Ok);
        Host.Step();
        Assert.True(Host.RunUntil(() => Host.IsActive(Controls + "Fly"), 1000), "the robot's controls never came up");
    }

    /// <summary>From the level's start to the jet in the air, through the objective's OK and the to-jet button.</summary>
    public void BecomeJet()
    {
        DismissObjective();
        Assert.True(Host.RunUntil(() => Host.IsActive(ToJet), 1000), "the to-jet button never showed");
        Host.ClickControl(ToJet);
        Assert.True(Host.RunUntil(() => Host.IsActive(ToRobot), 600), "the way back to the robot never showed");
    }

    public List<CharacterDamage> Enemies() =>
        Host.FindComponents<CharacterDamage>(includeInactive: true).Where(d => !d.isDead).ToList();

    /// <summary>Stands a live enemy on the robot's centre line, facing it, where both gun lines meet.</summary>
    public CharacterDamage EnemyAhead(float distance = 12f, int which = 0)
    {
        var enemy = Enemies()[which];
        var at = RobotBody.position + (Flat(RobotBody.forward) * distance);
        enemy.transform.position = new Vector3(at.X, 0f, at.Z);
        enemy.transform.LookAt(new Vector3(RobotBody.position.X, 0f, RobotBody.position.Z));
        return enemy;
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        Host.Dispose();
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
}
