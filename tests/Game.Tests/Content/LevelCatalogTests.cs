/*
 * Checks the level catalog at two stages: parsing, which drops bad records and logs a line for
 * them, and the content check, which compares records with world data and string tables and
 * returns problems as text. The shipped data must pass both without complaint. The other tests
 * feed small JSON texts, each built to break a particular rule. A GameHost is created first in
 * each test, so its log is in place before anything is loaded.
 */
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Content;

public sealed class LevelCatalogTests
{
    /// <summary>
    /// A valid record with index 0, placed ahead of the bad one to show that its neighbours
    /// survive.
    /// </summary>
    private const string Good = """{"index": 0, "name": "n0", "objective": "o0", "type": "shooting", "killTarget": 3}""";

    private static Dictionary<string, string> Strings(string name)
    {
        // Ordinal comparison makes the keys case-sensitive, so a key that differs only in case
        // counts as missing.
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        LocalizationManagers.Parse(name, Resources.LoadText($"Strings/{name}.txt")!, into);
        return into;
    }

    [Fact]
    public void The_shipped_catalog_agrees_with_the_world_files_and_both_string_tables()
    {
        using var host = new GameHost();
        var catalog = LevelCatalog.Load();

        var problems = LevelContentCheck.Problems(catalog, GameConstants.TotalLevels, WorldBuilder.Load, Strings("zh"), Strings("en"));

        Assert.Empty(problems);
        // The problem list alone is not enough: a record dropped during parsing is reported in the
        // log, so warnings and errors must be absent too.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(18, catalog.Span);
    }

    [Theory]
    [InlineData("""{"index": 1, "name": "n", "objective": "o", "type": "shooting", "killTarget": 100000}""", "kill target of 100000 is outside 1..200")]
    [InlineData("""{"index": 1, "name": "n", "objective": "o", "type": "dual", "killTarget": -5}""", "kill target of -5")]
    [InlineData("""{"index": 1, "name": "n", "objective": "o", "type": "shooting"}""", "kill target of 0")]
    [InlineData("""{"index": 1, "name": "n", "objective": "o", "type": "rescue", "killTarget": 4}""", "rescue level takes no kill target")]
    [InlineData("""{"index": 1, "name": "n", "objective": "o", "type": "racing"}""", "type 'racing' is unknown")]
    [InlineData("""{"index": 1, "name": "n", "type": "rescue"}""", "needs a name and an objective key")]
    [InlineData("""{"index": 1, "name": "n", "objective": "o", "type": "rescue", "objectiveDelay": -1}""", "delays must lie within")]
    [InlineData("""{"index": 1, "name": "n", "objective": "o", "type": "rescue", "opening": "Fireworks"}""", "opening 'Fireworks' is unknown")]
    [InlineData("""{"index": 1, "name": "n", "objective": "o", "type": "rescue", "missions": ["Picnic"]}""", "mission 'Picnic' is unknown")]
    [InlineData("""{"index": 1, "name": "n", "objective": "o", "type": "rescue", "killTarget": "many"}""", "entry 1 is left out")]
    public void A_bad_record_is_left_out_alone_with_one_line_naming_it(string bad, string reason)
    {
        using var host = new GameHost();
        string third = """{"index": 2, "name": "n2", "objective": "o2", "type": "rescue"}""";

        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are.
        var catalog = LevelCatalog.Parse($$"""{"levels": [{{Good}}, {{bad}}, {{third}}]}""", "test");

        // The indices keep their gap: the record after the bad one stays 2 and is not renumbered.
        Assert.Equal(new[] { 0, 2 }, catalog.Records.Select(r => r.Index));
        var line = Assert.Single(host.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
        // An unreadable record is named by its place in the list and a readable but invalid one by
        // its level index. Both are 1 here.
        Assert.Contains(reason.StartsWith("entry", StringComparison.Ordinal) ? "entry 1" : "level 1", line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ not json", "is not valid")]
    public void An_unreadable_catalog_is_empty_with_one_line(string? text, string reason)
    {
        using var host = new GameHost();
        // Neither a missing text nor broken JSON throws: the caller gets a catalog without
        // records, plus one logged line.
        Assert.Empty(LevelCatalog.Parse(text, "test").Records);
        Assert.Contains(reason, Assert.Single(host.Log.Entries, e => e.Level != LogLevel.Info).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two columns are fragments that the test wraps into whole JSON objects. In the last
    /// row the enemy at (21.5, 15) is 1.5 from the path's side at x = 20, which still counts as on
    /// the lane.
    /// </summary>
    public static TheoryData<string, string, string> Mismatches => new()
    {
        // record fields, world points and enemies, the problem reported
        { "\"type\": \"shooting\", \"killTarget\": 3, \"opening\": \"CutScene1\"", "\"enemies\": [[5, 5]]", "kill target of 3 with 1 enemies" },
        { "\"type\": \"rescue\", \"carriesPerson\": true, \"opening\": \"CutScene1\"", "\"points\": {\"start\": [0, 0], \"pickUp\": [4, 4]}", "no pick-up point and final spot" },
        { "\"type\": \"rescue\", \"opening\": \"CutScene1\"", "", "rescue level without a person" },
        { "\"type\": \"shooting\", \"killTarget\": 1", "\"enemies\": [[5, 5]]", "exactly one of an opening scene and the hub" },
        { "\"type\": \"shooting\", \"killTarget\": 1, \"opening\": \"CutScene1\", \"cameraFromHub\": true", "\"enemies\": [[5, 5]]", "exactly one of an opening scene and the hub" },
        { "\"type\": \"shooting\", \"killTarget\": 1, \"opening\": \"CutScene1\", \"name\": \"ls.name.none\"", "\"enemies\": [[5, 5]]", "'ls.name.none' is missing" },
        { "\"type\": \"shooting\", \"killTarget\": 1, \"opening\": \"CutScene1\"", "\"enemies\": [[5, 5], [21.5, 15]], \"traffic\": [{\"path\": [[-20, 0], [20, 0], [20, 30], [-20, 30]], \"vehicles\": [\"car\"]}]", "the enemy at [21.5, 15] stands on a traffic lane" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void The_content_check_names_the_level_and_what_disagrees(string record, string world, string problem)
    {
        using var host = new GameHost();
        // Adds a name that is meant to exist in the tables, unless the row brings its own, as the
        // row for the missing string does.
        string fields = record.Contains("\"name\"", StringComparison.Ordinal) ? record : "\"name\": \"ls.name.0\", " + record;
        var catalog = LevelCatalog.Parse($$"""{"levels": [{"index": 0, "objective": "ls.obj.0", {{fields}}}]}""", "test");
        // Supplies a start point unless the row defines points itself, and adds the comma only if
        // more follows. An empty fragment gives {"points": {"start": [0, 0]}}.
        string worldText = "{" + (world.Contains("points", StringComparison.Ordinal) ? world : "\"points\": {\"start\": [0, 0]}" + (world.Length > 0 ? ", " + world : string.Empty)) + "}";
        var data = WorldBuilder.Parse(worldText, "test world");

        // The loader ignores the level number and hands back the world parsed above.
        var problems = LevelContentCheck.Problems(catalog, 0, _ => data, Strings("zh"), Strings("en"));

        // Looks for the expected problem among possibly several, so a row may trip other rules
        // too.
        Assert.Contains(problems, p => p.StartsWith("level 0: ", StringComparison.Ordinal) && p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void An_extra_level_with_a_person_but_no_trios_handler_is_reported()
    {
        using var host = new GameHost();
        var catalog = LevelCatalog.Parse("""{"levels": [{"index": 0, "name": "ls.name.0", "objective": "ls.obj.0", "type": "rescue", "carriesPerson": true, "missions": ["AccidentHandler"]}]}""", "test");
        var data = WorldBuilder.Parse("""{"points": {"start": [0, 0], "pickUp": [4, 4], "finalSpot": [40, 40]}}""", "w");

        // The limit of -1 makes level 0 count as an extra level.
        var problems = LevelContentCheck.Problems(catalog, -1, _ => data, Strings("zh"), Strings("en"));

        // The whole list is compared, so this must be the only problem. The record has neither an
        // opening nor the hub camera, which is thus accepted for an extra level.
        Assert.Equal(new[] { "level 0: an extra level with a person needs a TriosLevelHandler" }, problems);
    }
}
