/*
 * Feeds small JSON texts to the shell content loader and checks how it treats values it can't use.
 * A bad value must cost one warning that names the field by its path, and only that field's
 * fallback is compared. A section or list given as null is different: it counts as left out, so
 * defaults apply without a warning. Each test builds its host first, because the warnings are read
 * from that host's log.
 */
using System.Globalization;
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

public sealed class ShellContentRangeTests
{
    /// <summary>A value that would hang the game or break a model: one line naming the field, and the built-in value.</summary>
    [Theory]
    [InlineData("{ \"loading\": { \"alphaDecreaseAmount\": 0 } }", "loading.alphaDecreaseAmount", "0.05")]
    [InlineData("{ \"loading\": { \"alphaDecreaseAmount\": -1 } }", "loading.alphaDecreaseAmount", "0.05")]
    [InlineData("{ \"intro\": { \"sceneToLoad\": \"Nowhere\" } }", "intro.sceneToLoad", "GamePlay")]
    [InlineData("{ \"intro\": { \"seconds\": 1e30 } }", "intro.seconds", "5")]
    [InlineData("{ \"menuWorld\": { \"robotVariant\": 7 } }", "menuWorld.robotVariant", "0")]
    [InlineData("{ \"menuWorld\": { \"camera\": { \"y\": 1e9 } } }", "menuWorld.camera.y", "1.5")]
    [InlineData("{ \"menuWorld\": { \"buildings\": [ { \"floors\": 500 } ] } }", "menuWorld.buildings[0].floors", "8")]
    [InlineData("{ \"placeholderWorld\": { \"buildings\": [ { \"color\": \"teal\" } ] } }", "placeholderWorld.buildings[0].color", "#8C96A2")]
    public void An_out_of_range_field_logs_one_line_and_takes_its_default(string json, string field, string fallback)
    {
        using var host = new GameHost();

        var content = ShellContent.Load(json);

        // Fails on no warning as well as on two, so one bad field can't be reported twice.
        var line = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        // For the seconds case the line has to start with the content path and "intro.seconds is
        // ", and end with "using 5".
        Assert.StartsWith($"{ShellContent.Path}: {field} is ", line.Message, StringComparison.Ordinal);
        Assert.EndsWith("using " + fallback, line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Message);
        // Reads back the field the case names, as text in the invariant culture so that 0.05 keeps
        // its point under every locale. The last arm catches all other names, so a new case for
        // another field needs an arm of its own or it is compared with a building colour.
        string got = field switch
        {
            "loading.alphaDecreaseAmount" => content.Loading.AlphaDecreaseAmount.ToString(CultureInfo.InvariantCulture),
            "intro.sceneToLoad" => content.Intro.SceneToLoad,
            "intro.seconds" => content.Intro.Seconds.ToString(CultureInfo.InvariantCulture),
            "menuWorld.robotVariant" => content.MenuWorld.RobotVariant.ToString(CultureInfo.InvariantCulture),
            "menuWorld.camera.y" => content.MenuWorld.Camera.Y.ToString(CultureInfo.InvariantCulture),
            "menuWorld.buildings[0].floors" => content.MenuWorld.Buildings[0].Floors.ToString(CultureInfo.InvariantCulture),
            _ => content.PlaceholderWorld.Buildings[0].Color,
        };
        Assert.Equal(fallback, got);
    }

    [Fact]
    public void Null_sections_read_as_empty_ones()
    {
        using var host = new GameHost();

        var content = ShellContent.Load("{ \"intro\": null, \"menuWorld\": { \"robot\": null, \"buildings\": null } }");

        Assert.Equal(("GamePlay", 5f), (content.Intro.SceneToLoad, content.Intro.Seconds));
        // A null list comes back as an empty one, so callers can loop over it without a null
        // check.
        Assert.Empty(content.MenuWorld.Buildings);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
