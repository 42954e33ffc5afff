/*
 * Brings planes down in a running level and follows the result through the kill count, the failure
 * dialog and the jet's health bar. Damage goes in through DamageManager.ApplyDamage together with
 * the object that fired, and that object decides whether an enemy plane counts as a kill.
 * EnemyPlane builds a 60-point target with a named wreck, while Yeses and Wrecks read the outcome
 * from the log and the scene. Most checks need at least one step after the hit, because the
 * removal and the count are read on the next frame.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay.Enemies;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>Planes shot down in a running level: enemy planes against the kill count, the player's jet against the level.</summary>
public sealed class PlaneTests
{
    /// <summary>
    /// The kill counter of this level runs to 10, as the "1/10" label check expects.
    /// </summary>
    private const int ShootingTen = 5;
    private const int PoliceStation = 3;
    private const string Wreck = "TestWreck";
    private const string Fail = "Dialogs/LevelFailDialog";

    /// <summary>
    /// Who is passed as the source of the damage; None passes null.
    /// </summary>
    public enum Killer
    {
        PlayersJet,
        ShooterWithJetChild,
        OtherPlane,
        None,
    }

    [Theory]
    [InlineData(Killer.PlayersJet, true)]
    [InlineData(Killer.ShooterWithJetChild, true)]
    [InlineData(Killer.OtherPlane, false)]
    [InlineData(Killer.None, false)]
    public void An_enemy_plane_counts_as_a_kill_only_when_the_players_jet_shot_it_down(Killer kind, bool counts)
    {
        using var run = PlayedLevel.Start(ShootingTen);
        run.Host.RunFor(2.2f);
        var plane = EnemyPlane(new Vector3(5f, 40f, 9f));
        GameObject? killer = kind switch
        {
            Killer.PlayersJet => run.Hub.jet,
            Killer.ShooterWithJetChild => ShooterCarrying<PlayerController>(),
            Killer.OtherPlane => EnemyPlane(Vector3.Zero).gameObject,
            _ => null,
        };

        // Two hits of 30 against 60 points: the first leaves 30 and the plane alive, the second
        // brings it to exactly 0, which is already lethal.
        plane.ApplyDamage(30f, killer);
        run.Host.Step();
        Assert.Equal(0, run.Hub.enemiesKilledSoFar);
        Assert.True(plane.gameObject.IsAlive());

        plane.ApplyDamage(30f, killer);
        run.Host.Step();

        Assert.Equal(counts ? 1 : 0, run.Hub.enemiesKilledSoFar);
        Assert.Equal(counts ? 1 : 0, Yeses(run.Host));
        Assert.Equal(counts ? "1/10" : "0/10", run.Host.ReadLabel("Canvas/GamePlayUI/Kills/Count"));
        // The same value is expected whoever fired, so it does not depend on the kill being
        // counted.
        Assert.Equal(1, GameConstants.reasonOfFailure);
        Assert.False(plane.gameObject.IsAlive());
        var wreck = Assert.Single(Wrecks(run.Host));
        Assert.Equal(new Vector3(5f, 40f, 9f), wreck.transform.position);
    }

    [Fact]
    public void A_plane_dies_once_however_many_lethal_hits_land_before_it_is_removed()
    {
        using var run = PlayedLevel.Start(ShootingTen);
        run.Host.RunFor(2.2f);
        var plane = EnemyPlane(Vector3.Zero);

        plane.ApplyDamage(100f, run.Hub.jet);
        // The second lethal hit lands in the same frame as the first and the third one step later,
        // so both sides of the removal are covered.
        plane.ApplyDamage(100f, run.Hub.jet);
        run.Host.Step();
        plane.ApplyDamage(100f, run.Hub.jet);
        run.Host.Step();

        Assert.Equal(1, run.Hub.enemiesKilledSoFar);
        Assert.Equal(1, Yeses(run.Host));
        Assert.Single(Wrecks(run.Host));
        // 60 - 100 = -40, so only the first hit was subtracted.
        Assert.Equal(-40f, plane.HP);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_players_jet_going_down_fails_the_level_with_the_destroyed_banner_whoever_shot_it(bool shotByAPlane)
    {
        using var run = PlayedLevel.Start(ShootingTen);
        run.DismissObjective();
        Assert.Equal(0, GameConstants.reasonOfFailure);
        var jet = Jet(run);
        var killer = shotByAPlane ? EnemyPlane(Vector3.Zero).gameObject : null;

        // One point more than the jet has left, so the hit is lethal whatever its health is by
        // now.
        jet.ApplyDamage(jet.HP + 1f, killer);
        run.Host.Step();

        Assert.True(GameConstants.levelFailed);
        Assert.False(run.Hub.jet.IsAlive());
        // The failure is flagged after one step, but its dialog is only expected after a further
        // wait of about two seconds.
        run.Host.RunFor(2.1f);
        Assert.True(run.Host.IsActive(Fail));
        Assert.True(run.Host.IsActive(Fail + "/ReasonDestroyed"));
        Assert.False(run.Host.IsActive(Fail + "/ReasonTime"));
    }

    [Fact]
    public void The_players_jet_going_down_after_the_level_was_won_changes_nothing()
    {
        using var run = PlayedLevel.Start(ShootingTen);
        run.DismissObjective();
        foreach (var enemy in run.Enemies())
        {
            enemy.ApplyDamage(1e6f, Vector3.Zero, Vector3.Zero, null, true, false);
        }

        Assert.True(run.Host.RunUntil(() => run.Host.IsActive("Dialogs/LevelCompleteDialog"), 1000), "the level never completed");

        var jet = Jet(run);
        jet.ApplyDamage(jet.HP + 1f, EnemyPlane(Vector3.Zero).gameObject);
        // Longer than the 2.1 s within which a failed level shows its dialog, so a late failure
        // would be caught.
        run.Host.RunFor(2.5f);

        Assert.False(GameConstants.levelFailed);
        Assert.False(run.Host.IsActive(Fail));
        Assert.True(run.Host.IsActive("Dialogs/LevelCompleteDialog"));
    }

    [Fact]
    public void The_jet_bar_shows_the_hit_points_in_fifths_and_stays_put_on_the_lethal_hit()
    {
        using var run = PlayedLevel.Start(ShootingTen);
        var jet = Jet(run);
        var bar = run.Hub.healthBarFiller!;
        var robotMeter = run.Host.FindComponent<SkyMech.Game.GameplayUi.GpUiManager>()!.healthBarFiller!;
        // Two different objects have a field named healthBarFiller; the test needs the jet's bar
        // and the robot's meter to be separate images.
        Assert.NotSame(robotMeter, bar);
        Assert.Equal(1f, bar.fillAmount);

        // Hit points 100: a step goes with each fifth of them, however many hits that takes.
        var hits = new[] { (1f, 1f), (19f, 0.8f), (0.5f, 0.8f), (40f, 0.4f), (19.5f, 0.2f), (15f, 0.2f), (4f, 0.2f) };
        // The points left are 99, 80, 79.5, 39.5, 20, 5 and 1. The bar shows fifths rounded up:
        // 79.5 / 20 is just under 4, so 0.8, and a single point still shows 0.2.
        foreach (var (damage, fill) in hits)
        {
            jet.ApplyDamage(damage, null);
            Assert.Equal(fill, bar.fillAmount, 4);
        }

        Assert.Equal(1f, jet.HP, 4);
        Assert.Equal(1f, robotMeter.fillAmount);
        // Set by hand to a value the hit points would not give, so that any write to the bar on
        // the lethal hit would show.
        bar.fillAmount = 0.6f;
        jet.ApplyDamage(1f, null);
        Assert.Equal(0.6f, bar.fillAmount, 4);
        Assert.True(jet.isDead);
    }

    [Fact]
    public void Hits_on_an_enemy_plane_leave_the_jet_bar_alone()
    {
        using var run = PlayedLevel.Start(ShootingTen);
        var plane = EnemyPlane(Vector3.Zero);

        plane.ApplyDamage(10f, run.Hub.jet);

        Assert.Equal(1f, run.Hub.healthBarFiller!.fillAmount);
    }

    [Fact]
    public void The_full_health_video_restores_the_jet_only_when_the_video_completes()
    {
        var app = new RecordingHost();
        // A level without enemy planes, so nothing else touches the jet while the video plays.
        using var run = PlayedLevel.Start(PoliceStation, new HostOptions { Mode = HostMode.Host, Application = app });
        run.BecomeJet();
        var jet = Jet(run);
        // Raises only the maximum; the jet still has 100 points, so 50 and 20 leave 30. The refill
        // must then reach 120, not the former 100.
        jet.HPmax = 120f;
        jet.ApplyDamage(50f, null);
        jet.ApplyDamage(20f, null);
        var bar = run.Hub.healthBarFiller!;
        // The robot is hurt as well, so that a reward given to it instead of the jet would change
        // the health noted here.
        run.Robot.ApplyDamage(100f);
        float robotHealth = run.Robot.healthLeft;

        // The jet's repair button, on the jet's controls.
        run.Host.ClickControl(PlayedLevel.JetControls + "JetFullHealth");
        run.Host.Step(3);
        Assert.Contains("openVideo", app.Calls);
        Assert.Equal(30f, jet.HP);

        // 30 of 120 hit points: two fifths left on the bar.
        Assert.Equal(0.4f, bar.fillAmount, 4);

        // Posts the reward message by hand in place of a finished video. Until it arrives the jet
        // stays at 30 points.
        NativeMessages.Current.Post(RewardNode.ObjectName, "RewardSuccess");
        run.Host.Step();

        Assert.Equal(120f, jet.HP);
        Assert.Equal(1f, bar.fillAmount);
        Assert.Equal(robotHealth, run.Robot.healthLeft);
    }

    [Fact]
    public void The_power_up_button_adds_the_weapon_bonuses_once_its_video_is_watched()
    {
        using var run = PlayedLevel.Start(ShootingTen);
        run.DismissObjective();
        var bridge = Constant.Instance!;
        (float rocket, float gun) = (bridge.fAddDaoDanDamage, bridge.fAddZiDanDamage);

        run.Host.ClickControl("Canvas/GamePlayUI/AddDamage");
        // The level starts with the default options, where Reward is off, and no reward message is
        // posted here; two steps are enough for both bonuses.
        run.Host.Step(2);

        Assert.Equal((rocket + 500f, gun + 10f), (bridge.fAddDaoDanDamage, bridge.fAddZiDanDamage));
    }

    private static DamageManager Jet(PlayedLevel run) => run.Hub.jet!.GetComponent<DamageManager>()!;

    private static DamageManager EnemyPlane(Vector3 at)
    {
        GameObject template;
        // The wreck is built as a template, so it is not itself counted as a wreck in the scene.
        using (GameObject.BuildTemplates())
        {
            template = new GameObject(Wreck);
        }

        var plane = new GameObject("EnemyPlane");
        plane.transform.position = at;
        var damage = plane.AddComponent<DamageManager>();
        damage.HP = damage.HPmax = 60f;
        damage.wreck = template;
        plane.AddComponent<EnemyDead>();
        return damage;
    }

    /// <summary>A shooter whose jet controller sits on a child, as on a jet carried inside a rig.</summary>
    private static GameObject ShooterCarrying<T>()
        where T : Component
    {
        var shooter = new GameObject("Shooter");
        // The component goes on a child, so a kill is credited only if the search for it looks
        // below the shooter itself.
        new GameObject("Body", shooter.transform).AddComponent(typeof(T));
        return shooter;
    }

    /// <summary>
    /// One "Yes" in the log is expected for each counted kill, which makes it a second witness
    /// beside the hub's counter.
    /// </summary>
    private static int Yeses(HeadlessHost host) => host.Log.Entries.Count(e => e.Message == "Yes");

    /// <summary>
    /// The template has the same name as its copies, so it is filtered out along with objects
    /// already destroyed.
    /// </summary>
    private static List<GameObject> Wrecks(HeadlessHost host) =>
        host.Runtime.Objects.Where(o => o.name == Wreck && !o.isTemplate && o.IsAlive()).ToList();
}
