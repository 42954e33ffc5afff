/*
 * Loads the shell content once from the bundled resource and then from missing, broken or empty
 * JSON. Both routes must end in the same intro and loading values, so a lost or damaged file
 * changes nothing there.
 */
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Shell;

public sealed class ShellContentTests
{
    [Fact]
    public void Bundled_file_gives_the_scene_values()
    {
        using var host = new GameHost();
        var content = ShellContent.Load(Resources.LoadText(ShellContent.Path));

        Assert.False(host.Log.Contains("not valid"));
        Assert.Equal(("GamePlay", 5f, 0.05f), (content.Intro.SceneToLoad, content.Intro.Seconds, content.Loading.AlphaDecreaseAmount));
        Assert.True(content.MenuWorld.Buildings.Count >= 5);
        Assert.True(content.PlaceholderWorld.Buildings.Count >= 3);
        // The colour is passed as the failure message, so a failing building shows the text that
        // didn't parse.
        Assert.All(content.MenuWorld.Buildings.Concat(content.PlaceholderWorld.Buildings), b => Assert.True(Color.TryParseHex(b.Color, out _), b.Color));
    }

    /// <summary>
    /// Null and an empty object fall back quietly. Only JSON that is cut short or has an array at
    /// its root is logged as not valid.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("{ \"intro\": { \"seconds\": ", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("{ }", false)]
    public void Missing_or_broken_file_falls_back_to_the_built_in_values(string? json, bool logged)
    {
        using var host = new GameHost();

        var content = ShellContent.Load(json);

        Assert.Equal(("GamePlay", 5f, 0.05f), (content.Intro.SceneToLoad, content.Intro.Seconds, content.Loading.AlphaDecreaseAmount));
        Assert.Equal(logged, host.Log.Contains("not valid"));
    }
}
