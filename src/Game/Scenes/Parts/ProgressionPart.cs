using SkyMech.Engine;
using SkyMech.Game.Progression;
using SkyMech.Game.Progression.Screens;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The selection screens (levels, robots) and the reward dialogs of the game scene. The scene flow opens
/// the level selection; a card opens its briefing, whose start plays the level and whose robot button
/// opens the robot selection, whose select plays it and whose back returns to the level selection.
/// </summary>
public static class ProgressionPart
{
    public static void Build(GamePlayContext context) => Build(context, ProgressionContent.Load());

    public static void Build(GamePlayContext context, ProgressionContent content)
    {
        using (Runtime.Current.DeferActivation())
        {
            var levels = LevelSelectionScreen.Build(context.Screens, content);
            var robots = RobotSelectionScreen.Build(context.Screens, content);
            levels.robotSelection = robots.gameObject;
            robots.levelSelection = levels.gameObject;
            context.LevelSelection = levels.gameObject;
            context.RobotSelection = robots.gameObject;

            // The robot selection is reached from a briefing, never opened with the selection screens.
            context.SelectionScreens.Add(levels.gameObject);

            var award = DailyAwardDialog.Build(context.Dialogs);
            context.DailyAward = award.gameObject;
            var clock = new GameObject("DailyReward").AddComponent<DailyRewardManager>();
            clock.awardDialog = award.gameObject;
        }
    }
}
