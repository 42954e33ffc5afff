using SkyMech.Engine;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;
using Xunit.Abstractions;

namespace SkyMech.Game.Tests.Gameplay;

public sealed class AutopilotTests
{
    /// <summary>Extra levels have no timer; the autopilot gets as long as a regular level's.</summary>
    private const float ExtraLevelBudget = 300f;

    private readonly ITestOutputHelper output;

    public AutopilotTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<int> Levels => new(LevelCatalog.Load().Records.Select(r => r.Index));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_every_level_through_the_controls_before_its_timer_runs_out(int level)
    {
        using var host = new GameHost();
        var record = LevelCatalog.Shipped.Get(level)!;
        GameBoot.StartLevel(level, atOnce: true);

        // The opening runs before the objective; the timer starts when the player closes it.
        var ui = host.FindComponent<GpUiManager>()!;
        bool timed = level <= GameConstants.TotalLevels;
        float timerSeconds = timed ? 1f / ui.timeDecreaseAmount : ExtraLevelBudget;
        int budget = (int)MathF.Ceiling((LevelHandler.ObjectiveDelay(level) + timerSeconds) / host.FrameTime);

        // A scripted player: it closes the objective, fights, rescues, through the controls only.
        var pilot = new Autopilot(host);
        bool won = pilot.PlayUntil(() => GameConstants.levelComplete || GameConstants.levelFailed, budget);
        var robot = GamePlayManager.Instance!.playerControllerExtension!;
        int rockets = host.Log.Entries.Count(e => e.Message == "rocketFireButtonPressed");
        int pickUps = host.Log.Entries.Count(e => e.Message == "pickUpButtonPressed");
        output.WriteLine(FormattableString.Invariant($"level {level}: {pilot.Frames} frames ({pilot.Frames * host.FrameTime:0} s), kills {pilot.KillsShown()}, timer {ui.timerFiller?.fillAmount}, health {robot.healthLeft}/{robot.totalHealth}, rockets {rockets}, pick-ups {pickUps}"));

        Assert.True(won, $"level {level} still running after {pilot.Frames} frames with {pilot.KillsShown()} kills and {pickUps} pick-ups");
        Assert.False(GameConstants.levelFailed, $"level {level} failed");
        Assert.True(GameConstants.levelComplete);
        if (timed)
        {
            Assert.True(ui.timerFiller!.fillAmount > 0f);
        }

        if (level == 0)
        {
            // The first level's tutorial is played through before the hunt, every prompt in turn.
            output.WriteLine(string.Join(" | ", pilot.TutorialPrompts));
            Assert.Equal(SkyMech.Game.Scenes.Parts.TutorialPart.Prompts.Length, pilot.TutorialPrompts.Count);
            Assert.False(host.IsActive(Autopilot.Tutorial));
        }

        if (record.KillTarget > 0)
        {
            Assert.True(pilot.KillsShown() >= record.KillTarget);
            Assert.True(rockets > 0, "the autopilot never fired a rocket");
        }

        if (record.Kind is LevelType.Shooting or LevelType.Battle)
        {
            // Enemy fire is tuned so that a player who keeps moving and shooting ends with most of the robot standing.
            Assert.InRange(robot.normalizeHealth(), 0.4f, 0.8f);
        }

        // A rescue is won by carrying: one press of the pick-up per person saved.
        int persons = record.CarriesPerson ? 1 + (host.Find("PickUpZone2") is null ? 0 : 1) : 0;
        Assert.Equal(persons, pickUps);
        host.RunFor(2.5f);
        Assert.True(host.IsActive("Dialogs/LevelCompleteDialog"));
    }

    [Fact]
    public void In_the_bank_quarter_the_autopilot_turns_jet_shoots_down_a_plane_and_lands_as_the_robot_again()
    {
        using var host = new GameHost();
        GameBoot.StartLevel(5, atOnce: true);
        var hub = GamePlayManager.Instance!;
        var pilot = new Autopilot(host);

        // The to-jet button comes up with the robot's controls once the opening is over.
        pilot.Transform();
        Assert.True(pilot.PlayUntil(() => hub.isJetForm, 60 * 20), "the robot never became the jet");
        int planes = host.FindComponents<SkyMech.Game.Kits.Flight.EnemyPlaneAI>(includeInactive: false).Count;

        // Each plane shot down by the jet logs its "Yes" and counts as a kill.
        int jetKills() => host.Log.Entries.Count(e => e.Message == "Yes");
        bool down = pilot.PlayUntil(() => jetKills() >= 1 || GameConstants.levelFailed, pilot.Frames + (60 * 90));
        var jet = hub.jet!.GetComponent<SkyMech.Game.Kits.Flight.DamageManager>()!;
        output.WriteLine(FormattableString.Invariant($"jet: {pilot.Frames} frames, planes {planes}, kills by the jet {jetKills()}, rockets {pilot.RocketsFired}, jet HP {jet.HP}"));
        Assert.True(down && !GameConstants.levelFailed, $"no plane down after {pilot.Frames} frames (jet HP {jet.HP})");
        pilot.Step();
        Assert.True(pilot.KillsShown() >= 1);

        pilot.Transform();
        Assert.True(pilot.PlayUntil(() => hub.myPlayer!.activeSelf, pilot.Frames + (60 * 10)), "the jet never turned back into the robot");
        Assert.False(hub.isJetForm);
        Assert.True(pilot.PlayUntil(() => host.IsActive(Autopilot.ToJetButton), pilot.Frames + 180));
        Assert.False(GameConstants.levelFailed);
    }
}
