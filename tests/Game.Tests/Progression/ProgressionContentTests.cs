using SkyMech.Engine;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Progression;

public sealed class ProgressionContentTests
{
    private const string GoodLevel = "{\"index\": 0, \"name\": \"ls.name.0\", \"type\": \"shooting\"}";

    [Fact]
    public void The_shipped_files_hold_the_level_plan_and_the_four_robots()
    {
        using var host = new GameHost();

        var content = ProgressionContent.Load();

        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(Enumerable.Range(0, 12), content.Levels.Select(l => l.Index));
        Assert.Equal(Enumerable.Range(12, 6), content.Contracts.Select(l => l.Index));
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

    [Theory]
    [InlineData(null, "missing")]
    [InlineData("{ \"levels\": [", "malformed")]
    [InlineData("{ \"levels\": [] }", "\"levels\" is missing or empty")]
    [InlineData("{ \"levels\": [{\"index\": 1, \"name\": \"x\", \"type\": \"rescue\"}], \"contracts\": [" + GoodLevel + "] }", "should have index 0")]
    [InlineData("{ \"levels\": [{\"index\": 0, \"name\": \"x\", \"type\": \"racing\"}], \"contracts\": [] }", "unknown type 'racing'")]
    [InlineData("{ \"levels\": [" + GoodLevel + "], \"contracts\": [{\"index\": 1, \"name\": \"c\", \"type\": \"rescue\"}] }", "1 regular levels")]
    public void A_bad_level_file_falls_back_to_the_built_in_levels_with_one_line(string? text, string reason)
    {
        using var host = new GameHost();

        var (levels, contracts) = ProgressionContent.ParseLevels(text, "levels.json");

        Assert.Same(ProgressionContent.BuiltIn.Levels, levels);
        Assert.Same(ProgressionContent.BuiltIn.Contracts, contracts);
        var line = Assert.Single(host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains("levels.json", line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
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

        Assert.Same(ProgressionContent.BuiltIn.Robots, robots);
        var line = Assert.Single(host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_in_the_content_folder_is_one_line_too()
    {
        using var host = new GameHost();
        string shipped = Resources.ContentRoot;
        Resources.ContentRoot = Directory.CreateTempSubdirectory("skymech-no-content-").FullName;
        try
        {
            var content = ProgressionContent.Load();

            Assert.Equal(12, content.Levels.Count);
            Assert.Equal(4, content.Robots.Count);
            Assert.Equal(2, host.Log.Entries.Count(e => e.Level != LogLevel.Info));
            Assert.True(host.Log.Contains("Content 'levels.json' is missing"));
            Assert.True(host.Log.Contains("Content 'robots.json' is missing"));
        }
        finally
        {
            Directory.Delete(Resources.ContentRoot, recursive: true);
            Resources.ContentRoot = shipped;
        }
    }
}
