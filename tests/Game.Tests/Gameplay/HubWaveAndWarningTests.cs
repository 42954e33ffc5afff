using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

public sealed class HubWaveAndWarningTests
{
    private const string Counter = "Canvas/GamePlayUI/Kills/Count";

    [Theory]
    [InlineData(12, 20f)]
    [InlineData(15, 20f)]
    [InlineData(17, 10f)]
    public void A_full_wave_of_an_extra_level_heals_the_robot_and_starts_the_count_again(int extraLevel, float heal)
    {
        using var level = PlayedLevel.Start(extraLevel);
        level.DismissObjective();

        // An extra level's wave size comes from its mission handler, as the robot battle raises it.
        level.Hub.SetEnemiesToKill(5);
        level.Host.Step();
        string counter = level.Host.ReadLabel(Counter);
        level.Robot.healthLeft = 500f;

        var wave = Soldiers(11);
        Kill(wave.Take(4));
        Assert.Equal(4, level.Hub.enemiesKilledSoFar);
        Assert.Equal(500f, level.Robot.healthLeft);

        Kill(wave.Skip(4).Take(1));
        Assert.Equal(0, level.Hub.enemiesKilledSoFar);
        Assert.Equal(500f + heal, level.Robot.healthLeft);

        // The second wave heals again; the counter keeps its text and the level never completes by kills.
        Kill(wave.Skip(5).Take(6));
        Assert.Equal(1, level.Hub.enemiesKilledSoFar);
        Assert.Equal(500f + (2 * heal), level.Robot.healthLeft);
        level.Host.RunFor(2f);
        Assert.Equal(counter, level.Host.ReadLabel(Counter));
        Assert.False(GameConstants.levelComplete);
    }

    [Fact]
    public void The_low_health_warning_starts_once_ignores_repeats_and_stops_above_a_fifth()
    {
        using var level = PlayedLevel.Start(7);
        level.DismissObjective();

        // Only the test's own hits count here: the gunners would finish the robot off within the 10 s.
        foreach (var gunner in level.Host.FindComponents<NPCAttack>())
        {
            gunner.enabled = false;
        }

        var beep = SoundManager.Instance!.warningBeep!;
        const string glow = "Canvas/GamePlayUI/Glow";

        level.Robot.ApplyDamage(850f);
        level.Host.Step();
        Assert.True(GameConstants.isShowingWarning);
        Assert.True(beep.isPlaying);
        Assert.True(level.Host.IsActive(glow));

        // A second low reading does not start the beep over.
        level.Host.Step(20);
        float into = beep.time;
        Assert.True(into > 0f);
        level.Robot.ApplyDamage(10f);
        level.Host.Step();
        Assert.True(beep.time >= into);

        // The beep gives up after 10 s even while health stays low, and a further hit does not restart it.
        level.Host.RunFor(10f);
        Assert.False(beep.isPlaying);
        level.Robot.ApplyDamage(10f);
        level.Host.Step();
        Assert.False(beep.isPlaying);
        Assert.True(GameConstants.isShowingWarning);

        // Healed above a fifth: the warning is off, and the next low reading starts it once more.
        level.Robot.AddHealth(200f);
        level.Host.Step();
        Assert.False(GameConstants.isShowingWarning);
        Assert.False(level.Host.IsActive(glow));
        level.Robot.ApplyDamage(200f);
        level.Host.Step();
        Assert.True(beep.isPlaying);
    }

    /// <summary>Stand-in soldiers away from the robot, as an extra level's spawner would bring them.</summary>
    private static List<CharacterDamage> Soldiers(int count)
    {
        var list = new List<CharacterDamage>();
        for (int i = 0; i < count; i++)
        {
            var soldier = new GameObject(FormattableString.Invariant($"Wave_{i}")) { tag = "Enemy" };
            soldier.transform.position = new Vector3(200f + (i * 3f), 0f, 200f);
            list.Add(soldier.AddComponent<CharacterDamage>());
        }

        return list;
    }

    private static void Kill(IEnumerable<CharacterDamage> soldiers)
    {
        foreach (var soldier in soldiers)
        {
            soldier.ApplyDamage(soldier.hitPoints + 1f, Vector3.Zero, Vector3.Zero, null, true, false);
        }
    }
}
