using SkyMech.Engine;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay.Missions;

/// <summary>How an incident reaches the player's screen: watched whole, then the objective and the controls.</summary>
public sealed class IncidentPresentationTests
{
    /// <summary>Levels whose own objective time (1 s) falls inside their incident.</summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    public void The_objective_and_the_controls_wait_for_the_incident_to_end(int level)
    {
        using var played = PlayedLevel.Start(level);
        var host = played.Host;
        int watched = 0;
        int frame = 0;
        for (; frame < 20 * 60 && !host.IsActive(PlayedLevel.Ok); frame++)
        {
            host.Step();
            bool incident = Camera.main?.gameObject.name == MissionScenes.CutSceneCamName;
            watched += incident ? 1 : 0;
            Assert.False(host.IsActive(PlayedLevel.Controls + "Fly"), $"level {level}: the controls came up over the incident at frame {frame}");
        }

        Assert.True(host.IsActive(PlayedLevel.Ok), $"level {level}: the objective never showed");
        Assert.NotEqual(MissionScenes.CutSceneCamName, Camera.main?.gameObject.name);
        Assert.True(watched > 2 * 60, $"level {level}: the incident was on screen for only {watched} frames");
        Assert.True(frame > 2 * 60, $"level {level}: the objective opened at frame {frame}, before the incident could be seen");
        played.DismissObjective();
    }
}
