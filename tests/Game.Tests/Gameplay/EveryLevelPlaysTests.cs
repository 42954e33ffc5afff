using SkyMech.Engine;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>Every level, contracts included, takes a stretch of real play without a warning or an error in the log.</summary>
public sealed class EveryLevelPlaysTests
{
    public static TheoryData<int> Levels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int level = 0; level <= 17; level++)
            {
                data.Add(level);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_minute_of_play_logs_no_warning_or_error(int level)
    {
        using var host = new GameHost();
        GameBoot.StartLevel(level, atOnce: true);

        // The autopilot closes the objective and plays as a player would: moving, turning, firing, rockets.
        var pilot = new Autopilot(host);
        pilot.PlayUntil(() => false, (int)(60f / host.FrameTime));

        var bad = host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.True(bad.Count == 0, $"level {level}: {string.Join(" | ", bad.Take(5))}");
        Assert.True(pilot.Frames > 0);
        Assert.False(host.IsActive("Dialogs/ObjectiveDialog"), $"level {level}: the objective never went away");
    }
}
