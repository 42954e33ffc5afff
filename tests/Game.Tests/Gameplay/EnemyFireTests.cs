using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

public sealed class EnemyFireTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Gunners_hold_fire_until_the_objective_is_dismissed_and_while_the_game_is_paused(int levelIndex)
    {
        using var level = PlayedLevel.Start(levelIndex);
        var gunner = level.EnemyAhead(8f).GetComponent<NPCAttack>()!;

        // The objective is up (level 3 shows it after 10 s, level 7 after 1 s) and the player has not pressed OK.
        level.Host.RunFor(12f);
        Assert.True(level.Host.IsActive(PlayedLevel.Ok));
        Assert.Equal(0, gunner.shotsFired);
        Assert.Equal(level.Robot.totalHealth, level.Robot.healthLeft);

        level.Host.ClickControl(PlayedLevel.Ok);
        level.Host.RunFor(2f);
        Assert.True(gunner.shotsFired > 0);
        Assert.True(level.Robot.healthLeft < level.Robot.totalHealth);

        // Paused: the gunner stops, and starts again once the player resumes.
        level.Host.TapKey(KeyCode.Escape);
        Assert.True(level.Host.IsActive("Dialogs/PauseDialog"));
        int shots = gunner.shotsFired;
        float health = level.Robot.healthLeft;
        // The pause all but stops time; at full speed the gunner still holds, so the hold does not hang on that.
        Time.timeScale = 1f;
        level.Host.RunFor(3f);
        Assert.Equal(shots, gunner.shotsFired);
        Assert.Equal(health, level.Robot.healthLeft);

        level.Host.ClickControl("Dialogs/PauseDialog/Resume");
        level.Host.RunFor(2f);
        Assert.True(gunner.shotsFired > shots);
    }
}
