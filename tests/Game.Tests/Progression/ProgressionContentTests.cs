/*
 * Checks the level, contract and robot content behind the progression screens, both as loaded from
 * the shipped files and as replaced when an entry or a file is missing or bad. Each test creates a
 * GameHost first and, where problems matter, reads its log: a clean load leaves only Info entries,
 * while a bad source leaves one other line. ProgressionContent.BuiltIn is the yardstick for
 * replacements and is compared by identity, so an equal copy would fail.
 */
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Progression;

public sealed class ProgressionContentTests
{
    [Fact]
    public void The_shipped_files_hold_the_level_plan_and_the_four_robots()
    {
        using var host = new GameHost();

        var content = ProgressionContent.Load();

        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
        // Levels take indices 0 to 11 and contracts carry on from 12 to 17, so both lists share
        // one numbering and must stay in order.
        Assert.Equal(Enumerable.Range(0, 12), content.Levels.Select(l => l.Index));
        Assert.Equal(Enumerable.Range(12, 6), content.Contracts.Select(l => l.Index));
        // Joins the first letter of each kind's name in index order, so D stands at indices 6, 7
        // and 11. Two kinds with the same initial could not be told apart here.
        Assert.Equal("SRRSRSDDSRSD", string.Concat(content.Levels.Select(l => l.Kind.ToString()[0])));
        Assert.Equal(LevelKind.Battle, content.Contracts[^1].Kind);
        Assert.Equal(new[] { 0, 500, 1500, 3000 }, content.Robots.Select(r => r.Price));

        // Every key the screens show exists in both languages.
        var strings = LocalizationManagers.GetInstance;
        var keys = content.Levels.Concat(content.Contracts)
            .SelectMany(l => new[] { l.NameKey, l.ObjectiveKey!, ProgressionContent.KindKey(l.Kind) })
            .Concat(content.Robots.Select(r => r.NameKey));
        foreach (var key in keys)
        {
            Assert.True(strings.dic1.ContainsKey(key) && strings.dic2.ContainsKey(key), key);
        }
    }

    [Fact]
    public void A_level_the_catalog_lacks_keeps_its_card_and_the_later_cards_their_place()
    {
        using var host = new GameHost();
        var catalog = LevelCatalog.Parse("""{"levels": [{"index": 0, "name": "a", "objective": "o", "type": "rescue"}, {"index": 2, "name": "c", "objective": "o", "type": "dual", "killTarget": 2}, {"index": 12, "name": "x", "objective": "o", "type": "battle"}]}""", "test");

        var (levels, contracts) = ProgressionContent.LevelsFrom(catalog);

        Assert.Equal(Enumerable.Range(0, 12), levels.Select(l => l.Index));
        Assert.Equal(("a", LevelKind.Rescue), (levels[0].NameKey, levels[0].Kind));
        // Index 1 is absent from the catalog, so the built-in level itself fills the slot and the
        // entry with index 2 stays at position 2.
        Assert.Same(ProgressionContent.BuiltIn.Levels[1], levels[1]);
        Assert.Equal(("c", LevelKind.Dual), (levels[2].NameKey, levels[2].Kind));
        // Contracts get no such filling: only index 12 is given, and exactly one contract comes
        // out.
        Assert.Equal(("x", LevelKind.Battle), (Assert.Single(contracts).NameKey, contracts[0].Kind));
    }

    [Theory]
    [InlineData(null, "missing")]
    [InlineData("not json", "malformed")]
    [InlineData("{ \"robots\": [{\"name\": \"a\"}, {\"name\": \"b\"}, {\"name\": \"c\"}] }", "must list 4 robots")]
    [InlineData("{ \"robots\": [{\"name\": \"a\"}, {\"name\": \"b\", \"power\": 1.5}, {\"name\": \"c\"}, {\"name\": \"d\"}] }", "robot 1 has a stat outside 0..1")]
    [InlineData("{ \"robots\": [{\"name\": \"a\"}, {\"name\": \"b\"}, {\"name\": \"c\"}, {\"name\": \"d\", \"price\": -5}] }", "robot 3 has a negative price")]
    [InlineData("{ \"robots\": [{\"name\": \"a\"}, {\"name\": \" \"}, {\"name\": \"c\"}, {\"name\": \"d\"}] }", "robot 1 has no name key")]
    public void A_bad_robot_file_falls_back_to_the_built_in_robots_with_one_line(string? text, string reason)
    {
        using var host = new GameHost();

        var robots = ProgressionContent.ParseRobots(text, "robots.json");

        // One bad robot discards the whole list, good entries included. The robot numbers in the
        // expected reasons count from zero, so robot 3 is the fourth.
        Assert.Same(ProgressionContent.BuiltIn.Robots, robots);
        var line = Assert.Single(host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_in_the_content_folder_is_one_line_too()
    {
        using var host = new GameHost();
        // ContentRoot is static and outlives this test, so the shipped path is kept and put back
        // in the finally block.
        string shipped = Resources.ContentRoot;
        Resources.ContentRoot = Directory.CreateTempSubdirectory("skymech-no-content-").FullName;
        try
        {
            var content = ProgressionContent.Load();

            Assert.Equal(12, content.Levels.Count);
            Assert.Equal(4, content.Robots.Count);
            Assert.Equal(2, host.Log.Entries.Count(e => e.Level != LogLevel.Info));
            Assert.True(host.Log.Contains("Level catalog 'Levels/catalog.json' is missing"));
            Assert.True(host.Log.Contains("Content 'robots.json' is missing"));
        }
        finally
        {
            // The delete must come before the restore: it reads ContentRoot, which would otherwise
            // already point at the shipped content.
            Directory.Delete(Resources.ContentRoot, recursive: true);
            Resources.ContentRoot = shipped;
        }
    }
}
