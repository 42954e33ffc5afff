/*
 * Plays the first level's tutorial by placing the robot on its targets and clicking its buttons,
 * then reads CurrentPrompt and the HUD. CurrentPrompt is the index of the current step, and the
 * tests wait for it with frame limits because some steps end by themselves. The tests cover the
 * full run in two languages, the fade that hides the robot's return, targets reached out of order,
 * and a level without a tutorial. Target turns a point's name into a place to put the robot.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay.Tutorial;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The first level's tutorial in the real game scene, played through its controls.</summary>
public sealed class TutorialTests
{
    private const string Root = "Canvas/GamePlayUI/" + TutorialPart.RootName;
    private const string Prompt = Root + "/Heading/Prompt";
    private const string FlyButton = Root + "/FlyButton";

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_prompts_come_in_order_in_the_players_language_and_the_tutorial_closes_itself(string lang)
    {
        using var level = PlayedLevel.Start(0, lang: lang);
        var host = level.Host;
        var tutorial = host.FindComponent<TutorialHandler>()!;
        var shown = new List<string>();
        int ended = 0;
        void Ended() => ended++;
        // The event is static and would outlive this test, so the finally block has to remove the
        // handler even when an assertion fails.
        TutorialHandler.LevelCompleteHandler += Ended;
        try
        {
            // Runs up to the given number of frames until the condition holds, and tests it once
            // more after the last frame. On the way it notes each visible prompt when its text
            // changes, so A, A, B is stored as A, B. It also clicks Ok whenever that is active.
            // Time that should count towards the list of prompts has to pass through here and not
            // through host.Step.
            bool Step(Func<bool> until, int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    if (until())
                    {
                        return true;
                    }

                    host.Step();
                    string text = host.ReadLabel(Prompt);
                    if (host.IsActive(Prompt) && text.Length > 0 && (shown.Count == 0 || shown[^1] != text))
                    {
                        shown.Add(text);
                    }

                    if (host.IsActive(PlayedLevel.Ok))
                    {
                        host.ClickControl(PlayedLevel.Ok);
                    }
                }

                return until();
            }

            Assert.True(Step(() => tutorial.CurrentPrompt == 0 && host.IsActive(Prompt), 900), "the walk prompt never showed");
            Assert.True(host.IsActive(Root + "/Stick"));
            level.RobotBody.position = Target(TutorialPart.WalkPointName);

            // The index goes from 0 to 2 here: reaching the point leads to step 1, which ends
            // without any input from the test.
            Assert.True(Step(() => tutorial.CurrentPrompt == 2, 1200), "the touch pad step never ended");
            Assert.True(host.IsActive(FlyButton));
            Assert.False(host.IsActive(Root + "/LookHint"));
            Assert.False(host.IsActive(Root + "/Stick"));
            host.ClickControl(FlyButton);
            Assert.True(Step(() => level.Hub.playerController!.PlayerState(), 60), "the tutorial's fly button did not take off");
            Assert.True(host.IsActive(Root + "/PointerToFly"));

            Assert.True(Step(() => tutorial.CurrentPrompt == 5, 900), "the flight prompts never came");
            Assert.True(host.IsActive(Root + "/MapHint"));
            Assert.True(host.IsActive(Root + "/Stick"));
            // Lifted 2 m above the point because the robot is in the air at this stage.
            level.RobotBody.position = Target(TutorialPart.FlightPointName) + new Vector3(0f, 2f, 0f);

            Assert.True(Step(() => tutorial.CurrentPrompt == 6, 30), "the flight target did not fire");
            Assert.False(host.IsActive(Root + "/MapHint"));
            // The same button that took off earlier now lands, since the robot is flying.
            host.ClickControl(FlyButton);
            Assert.True(Step(() => !level.Hub.playerController!.PlayerState(), 120), "the second press did not land");
            Assert.False(host.IsActive(Root + "/Heading"));

            // The wait in seconds is divided by the frame time to get a number of steps, with 0.2
            // s to spare.
            Assert.True(Step(() => ended == 1, (int)((TutorialHandler.CompleteWait + 0.2f) / host.FrameTime)));
            Assert.True(host.IsActive(Root));
            // The condition is never true, so this just lets the closing wait run out, and its
            // result is ignored.
            Step(() => false, (int)((TutorialHandler.CloseWait + 0.1f) / host.FrameTime));
            Assert.False(host.IsActive(Root));
            Assert.Equal(1, ended);
            Assert.False(GameConstants.levelComplete);
            Assert.True(host.Log.Contains("GamePlayManager: tutorial complete"));
        }
        finally
        {
            TutorialHandler.LevelCompleteHandler -= Ended;
        }

        var expected = TutorialPart.Prompts.Select(k => LocalizationManagers.GetInstance.GetValue(k)!).ToList();
        // Compares the complete sequence, so a missing, repeated or misplaced prompt fails as
        // surely as a wrong translation.
        Assert.Equal(expected, shown);
        // Chinese characters lie above 0x2E80, so the first prompt must contain one in zh and none
        // in en.
        Assert.Equal(lang == "zh", shown[0].Any(c => c > 0x2E80));
    }

    [Fact]
    public void The_robot_goes_back_to_the_start_only_while_the_screen_is_dark()
    {
        using var level = PlayedLevel.Start(0);
        var host = level.Host;
        var tutorial = host.FindComponent<TutorialHandler>()!;
        Assert.True(host.RunUntil(() => tutorial.CurrentPrompt == 0, 900));
        // Taken before the robot is moved, as this is the place it must return to.
        var start = level.RobotBody.position;
        var walk = Target(TutorialPart.WalkPointName);
        level.RobotBody.position = walk;
        var black = tutorial.blackImage!;
        float darkest = 0f;
        // A negative value means the return has not been seen yet; real alphas are never below 0,
        // so it also limits the capture to the first time.
        float alphaAtReset = -1f;
        for (int i = 0; i < 600 && tutorial.CurrentPrompt != 1; i++)
        {
            var before = level.RobotBody.position;
            host.Step();
            if (black.gameObject.activeSelf)
            {
                darkest = MathF.Max(darkest, black.color.a);
            }

            // A jump from over 1 m away to within 0.3 m of the start in one step can only be the
            // reset, not walking.
            if (alphaAtReset < 0f && Vector3.Distance(level.RobotBody.position, start) < 0.3f && Vector3.Distance(before, start) > 1f)
            {
                alphaAtReset = black.color.a;
            }
        }

        Assert.Equal(1, tutorial.CurrentPrompt);

        // The fade stops at the first step past 0.9 and the robot moves while it holds there.
        Assert.InRange(darkest, TutorialHandler.DarkAlpha, TutorialHandler.DarkAlpha + tutorial.fadeAmount + 1e-4f);
        Assert.Equal(darkest, alphaAtReset);
        Assert.False(black.gameObject.activeSelf);
        Assert.True(black.color.a < TutorialHandler.ClearAlpha);
    }

    [Fact]
    public void Walk_points_fire_once_for_the_player_only_and_the_flight_target_may_come_first()
    {
        using var level = PlayedLevel.Start(0);
        var host = level.Host;
        var tutorial = host.FindComponent<TutorialHandler>()!;
        Assert.True(host.RunUntil(() => tutorial.CurrentPrompt == 0, 900));

        // An enemy (or anything not the player) walking through a target is nothing to the tutorial.
        var enemy = level.Enemies()[0];
        enemy.transform.position = Target(TutorialPart.FlightPointName);
        host.Step(3);
        Assert.Equal(0, tutorial.CurrentPrompt);
        // Taken far off so that the enemy is not standing on the target when the robot arrives
        // there.
        enemy.transform.position = new Vector3(200f, 0f, 200f);

        // The flight target reached on foot, before any take-off, still asks for the fly button.
        level.RobotBody.position = Target(TutorialPart.FlightPointName);
        host.Step(3);
        // The index jumps from 0 straight to 6, skipping the steps between.
        Assert.Equal(6, tutorial.CurrentPrompt);
        Assert.True(host.IsActive(FlyButton));
        Assert.False(tutorial.isFlying);

        // That press counts as the first take-off.
        host.ClickControl(FlyButton);
        host.Step(2);
        // With isFlying still false, the press leads to step 3, the one after the first take-off,
        // and not to the landing that step 6 otherwise waits for.
        Assert.Equal(3, tutorial.CurrentPrompt);
        Assert.True(tutorial.isFlying);
        Assert.True(level.Hub.playerController!.PlayerState());

        // Back and forth over the first target: one step only.
        var walk = Target(TutorialPart.WalkPointName);
        level.RobotBody.position = walk;
        host.Step(3);
        level.RobotBody.position = walk + new Vector3(30f, 0f, 0f);
        host.Step(3);
        level.RobotBody.position = walk;
        host.Step(3);
        // Three placements, two of them on the point, must leave one walk point marked as used,
        // not counting the one that completes the level.
        Assert.Equal(1, host.FindComponents<TutorialWalkPoint>().Count(p => p.once && !p.isLevelComplete));
        Assert.True(host.RunUntil(() => tutorial.CurrentPrompt == 1, 600));
        int fades = 0;
        bool wasOn = false;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            bool on = tutorial.blackImage!.gameObject.activeSelf;
            // Counts the moments when the overlay switches on. Step 1 has already been reached, so
            // another fade would mean that the second visit fired again.
            fades += on && !wasOn ? 1 : 0;
            wasOn = on;
        }

        Assert.Equal(0, fades);
    }

    [Fact]
    public void Only_the_first_level_has_a_tutorial()
    {
        using var level = PlayedLevel.Start(3);
        level.Host.Step(5);
        Assert.Null(level.Host.FindComponent<TutorialHandler>());
        Assert.Null(level.Host.Find(Root));
    }

    /// <summary>
    /// Looks the point up by name, so the level must be loaded and the object present. The 0.05 m
    /// lift keeps the robot's feet just clear of the ground.
    /// </summary>
    private static Vector3 Target(string name) =>
        GameObject.Find(name)!.transform.position + new Vector3(0f, 0.05f, 0f);
}
