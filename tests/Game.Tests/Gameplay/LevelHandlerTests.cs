/*
 * Drives a level handler through LevelHandlerScene and checks what it announces, in what order and
 * how long after the listener subscribed. Most expectations are computed from the level's catalog
 * record, so a changed position or kill target needs no edit here, while the objective times are
 * written out per level. Further tests cover levels that cannot be set up, which must log one line
 * and return to the main menu, and check that the shipped records build complete level objects.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Gameplay;

public class LevelHandlerTests
{
    // Frames are 1/60 s; an announcement due at t arrives within a few frames after it, never before.
    private const float Slack = 0.06f;

    [Theory]
    [InlineData(0, 16f)]
    [InlineData(6, 1f)]
    [InlineData(7, 1f)]
    [InlineData(9, 1f)]
    [InlineData(3, 10f)]
    [InlineData(12, 10f)]
    public void Announces_the_records_facts_at_their_times(int level, float objectiveAt)
    {
        var record = LevelHandlerScene.Shipped.Get(level)!;
        using var scene = new LevelHandlerScene(LevelHandlerScene.Shipped, level);
        // Long enough for the latest announcement, the objective of level 0 at 16 s plus the
        // slack.
        scene.Host.RunFor(17f);
        var heard = scene.Heard;
        var model = scene.Handler.levelModel!;

        var start = Assert.Single(heard, h => h.What == "start");
        Assert.InRange(start.At, 1f, 1f + Slack);
        Assert.Same(model.startPosition, start.Value);
        var p = record.Start.Position!;
        Assert.Equal(new Vector3(p[0], p[1], p[2]), ((Transform)start.Value!).position);
        Assert.True(start.ContentActive, "the start position comes after the level content is switched on");
        Assert.False(start.CameraOn, "the robot's camera is off once the level content is on");

        bool armed = record.IsShootingLevel || record.IsDualLevel;
        var weapons = heard.Where(h => h.What == "weapons").ToList();
        Assert.Equal(armed ? 1 : 0, weapons.Count);
        if (armed)
        {
            // Weapons may share the start position's time but not come after it.
            Assert.InRange(weapons[0].At, 1f, start.At);
        }

        // Pairs each type flag with the number announced for it and keeps the pairs whose flag is
        // set, so a dual record expects just 3. The cast to object matches the boxed values stored
        // in Heard.
        var expectedTypes = new[] { (record.IsShootingLevel, 1), (record.IsRescueLevel, 2), (record.IsDualLevel, 3) }
            .Where(t => t.Item1).Select(t => (object?)t.Item2);
        var types = heard.Where(h => h.What == "type").ToList();
        Assert.Equal(expectedTypes, types.Select(h => h.Value));
        Assert.All(types, h => Assert.InRange(h.At, 2f, 2f + Slack));

        // After the type, in this order: the pick-up point (rescue, dual), then the kill target (shooting, dual).
        bool regular = level <= GameConstants.TotalLevels;
        // The list keeps the order of arrival, so comparing it with the expected list checks order
        // as well as presence.
        var after = heard.Where(h => h.What is "pickup" or "target").Select(h => h.What).ToList();
        // A level above TotalLevels expects neither announcement, whatever its type. Among the
        // others, a record that is neither rescue nor dual counts as shooting.
        var expected = !regular ? new List<string>()
            : record.IsRescueLevel ? new List<string> { "pickup" }
            : record.IsDualLevel ? new List<string> { "pickup", "target" }
            : new List<string> { "target" };
        Assert.Equal(expected, after);
        Assert.All(heard.Where(h => h.What is "pickup" or "target"), h => Assert.InRange(h.At, 2f, 2f + Slack));
        if (after.Contains("pickup"))
        {
            Assert.Same(model.pickingPosition, heard.Single(h => h.What == "pickup").Value);
        }

        if (after.Contains("target"))
        {
            // The announced number and the handler's own field must both equal the record's
            // target.
            Assert.Equal(record.KillTarget, heard.Single(h => h.What == "target").Value);
            Assert.Equal(record.KillTarget, scene.Handler.criminalsToKill);
        }

        var objective = Assert.Single(heard, h => h.What == "objective");
        Assert.InRange(objective.At, objectiveAt, objectiveAt + Slack);
        // The announcement carries the record's text key, such as "ls.obj.6", and not a translated
        // sentence.
        Assert.Equal(record.Objective, objective.Value);
    }

    [Fact]
    public void Asked_again_the_objective_is_raised_again()
    {
        using var scene = new LevelHandlerScene(LevelHandlerScene.Shipped, 6);
        // Level 6 announces its objective at 1 s, so one entry exists by 1.5 s. The direct call
        // adds the second at once, with no further stepping.
        scene.Host.RunFor(1.5f);
        scene.Handler.SetObjectiveText();
        Assert.Equal(new object?[] { "ls.obj.6", "ls.obj.6" }, scene.Heard.Where(h => h.What == "objective").Select(h => h.Value));
    }

    /// <summary>
    /// Each row holds the catalog JSON (null means the shipped catalog), the level to start, and a
    /// piece of text the log line must contain.
    /// </summary>
    public static TheoryData<string?, int, string> Unusable => new()
    {
        { null, 40, "level 40 has no record" },
        { null, -1, "level -1 has no record" },
        // Level 1 sits between two records: its object is there but carries no record.
        { """{"levels":[{"index":0,"name":"n","objective":"o","type":"shooting","killTarget":3,"startPosition":{"child":"Start","position":[0,0,0]}},{"index":2,"name":"n","objective":"o","type":"rescue","startPosition":{"child":"Start","position":[0,0,0]}}]}""", 1, "level 1 has no record" },
        // Named but not placed, and no world to provide it.
        { """{"levels":[{"index":0,"name":"n","objective":"o","type":"shooting","killTarget":3,"startPosition":{"child":"Spawn/Start"}}]}""", 0, "names a missing child 'Spawn/Start'" },
        { """{"levels":[{"index":0,"name":"n","objective":"o","type":"dual","killTarget":3,"startPosition":{"child":"Start","position":[0,0,0]},"pickingPosition":{"child":"PickUp"}}]}""", 0, "names a missing child 'PickUp'" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_level_that_cannot_be_set_up_logs_once_and_lands_on_the_main_menu(string? records, int level, string problem)
    {
        var table = records is null ? LevelHandlerScene.Shipped : LevelCatalog.Parse(records, "test");
        // Stale hand-over flags must not send the reload anywhere but the menu.
        using var scene = new LevelHandlerScene(table, level, () =>
        {
            GameConstants.TakeToSs = true;
            GameConstants.PlayLevel = true;
        });
        scene.Host.Step(3);

        // Only lines with the handler's prefix are counted, so other log entries do not matter,
        // but a second report of the same problem fails.
        var line = Assert.Single(scene.Host.Log.Entries, e => e.Message.StartsWith(LevelHandler.LogPrefix, StringComparison.Ordinal));
        Assert.Contains(problem, line.Message, StringComparison.Ordinal);
        Assert.Contains("back to the main menu", line.Message, StringComparison.Ordinal);
        // The test scene creates no GameManager, so finding one shows that another scene has been
        // loaded.
        var manager = scene.Host.FindComponent<GameManager>();
        Assert.NotNull(manager);
        Assert.True(manager.mainMenu!.activeSelf);
        Assert.False(GameConstants.PlayLevel);
        Assert.False(GameConstants.TakeToSs);
    }

    [Fact]
    public void Every_catalog_record_builds_its_level_object_whole()
    {
        using var host = new GameHost();
        var catalog = LevelCatalog.Load();
        // Checked right after loading, so any entry above or below Info is tied to reading the
        // catalog and not to building levels.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);

        // Every level the level selection can start has its record.
        var cards = ProgressionContent.Load();
        Assert.All(cards.Levels.Concat(cards.Contracts), card => Assert.NotNull(catalog.Get(card.Index)));

        var root = new GameObject("LevelHandler");
        // The root stays inactive throughout, so this examines what Build and ResolveMarkers
        // produce and not a running level.
        root.SetActive(false);
        LevelSetup.Build(root, catalog);
        foreach (var record in catalog.Records)
        {
            // A level's object sits at the child position equal to its index, which is why a gap
            // in the catalog still needs an object.
            var model = root.transform.GetChild(record.Index).GetComponent<LevelModel>()!;
            // A null result means that no marker is missing. It runs before pickingPosition is
            // read below.
            Assert.Null(model.ResolveMarkers());
            bool regular = record.Index <= GameConstants.TotalLevels;
            // The comparison works both ways: a regular rescue or dual level must have a pick-up
            // point, and any other level must not have one.
            Assert.True((regular && (record.IsRescueLevel || record.IsDualLevel)) == (model.pickingPosition is not null), $"level {record.Index}");
            Assert.Equal(record.ObjectiveDelay, model.objectiveDelay);
        }
    }

    private static Dictionary<string, string> Table(string name)
    {
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        LocalizationManagers.Parse(name, Resources.LoadText($"Strings/{name}.txt")!, into);
        return into;
    }
}
