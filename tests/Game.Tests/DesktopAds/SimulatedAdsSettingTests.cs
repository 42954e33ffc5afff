/*
 * Checks how the simulated ads setting is read from command-line values and from a JSON settings
 * file. TryParse takes both sources and returns false with a reason when one is bad. Null values
 * mean that the option was not given, so the file decides; an array, even an empty one, takes
 * over. The tests write their files through Settings, into a temporary folder that Dispose
 * deletes.
 */
using SkyMech.Game.DesktopAds;

namespace SkyMech.Game.Tests.DesktopAds;

public sealed class SimulatedAdsSettingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so cases do not share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("skymech-ads-options").FullName;

    private string Settings(string json)
    {
        string path = Path.Combine(folder, "skymech.settings.json");
        // The file name is fixed, so a second call within a test overwrites the first file, and a
        // path returned earlier then leads to the new text.
        File.WriteAllText(path, json);
        return path;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Off_for_players_unless_asked_for()
    {
        // Neither a missing file nor one without the simulatedAds key is an error; both leave the
        // ads off.
        Assert.True(SimulatedAdsSetting.TryParse(null, Path.Combine(folder, "missing.json"), out var none, out _));
        Assert.False(none.Enabled);
        Assert.True(SimulatedAdsSetting.TryParse(null, Settings("""{ "host": "simulated" }"""), out var other, out _));
        Assert.False(other.Enabled);
        Assert.True(SimulatedAdsSetting.TryParse(null, Settings("""{ "simulatedAds": false }"""), out var no, out _));
        Assert.False(no.Enabled);
    }

    /// <summary>
    /// An empty array switches the ads on with the defaults 0.9, 1 and 1. A share may be written as
    /// a percentage, so "40%" gives 0.4, and seconds may carry an s. Both ends of the latency
    /// range, 0 and 30, are accepted, as is a negative seed.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0.9f, 1f, 1)]
    [InlineData(new[] { "on" }, 0.9f, 1f, 1)]
    [InlineData(new[] { "0.25" }, 0.25f, 1f, 1)]
    [InlineData(new[] { "40%", "2.5s" }, 0.4f, 2.5f, 1)]
    [InlineData(new[] { "0", "0", "-7" }, 0f, 0f, -7)]
    [InlineData(new[] { "1", "30", "42" }, 1f, 30f, 42)]
    public void The_command_line_switches_it_on_with_fill_rate_latency_and_seed(string[] values, float fill, float latency, int seed)
    {
        Assert.True(SimulatedAdsSetting.TryParse(values, null, out var o, out var error), error);
        Assert.Equal((true, fill, latency, seed), (o.Enabled, o.FillRate, o.Latency, o.Seed));
    }

    /// <summary>
    /// The first string is the expected message and the rest become the values. In the fourth row
    /// 0.5 is a good fill rate, so the complaint is about 31, just above the limit of 30.
    /// </summary>
    [Theory]
    [InlineData("the fill rate is a share from 0 to 1 (or 0% to 100%), not '1.5'", "1.5")]
    [InlineData("the fill rate is a share from 0 to 1 (or 0% to 100%), not '-0.1'", "-0.1")]
    [InlineData("the fill rate is a share from 0 to 1 (or 0% to 100%), not 'half'", "half")]
    [InlineData("the latency is seconds from 0 to 30, not '31'", "0.5", "31")]
    [InlineData("the seed must be a whole number, not '1.5'", "0.5", "1", "1.5")]
    [InlineData("takes at most FILL LATENCY SEED, not 4 values", "0.5", "1", "2", "3")]
    public void Bad_values_on_the_command_line_are_refused_with_the_reason(string message, params string[] values)
    {
        Assert.False(SimulatedAdsSetting.TryParse(values, null, out var o, out var error));
        Assert.Contains(message, error, StringComparison.Ordinal);
        // A refused command line still fills the out setting, and leaves it switched off.
        Assert.False(o.Enabled);
    }

    [Fact]
    public void The_settings_file_switches_it_on_and_the_command_line_wins()
    {
        string path = Settings("""{ "simulatedAds": { "fillRate": 0.5, "latency": 2, "seed": 9 } }""");
        Assert.True(SimulatedAdsSetting.TryParse(null, path, out var file, out var error), error);
        Assert.Equal((true, 0.5f, 2f, 9), (file.Enabled, file.FillRate, file.Latency, file.Seed));

        // "off" beats a file that switches the ads on.
        Assert.True(SimulatedAdsSetting.TryParse(["off"], path, out var off, out _));
        Assert.False(off.Enabled);
        Assert.True(SimulatedAdsSetting.TryParse(["0.1"], path, out var cli, out _));
        // The sources are not merged: latency and seed return to the defaults 1 and 1 instead of
        // taking 2 and 9 from the file.
        Assert.Equal((0.1f, 1f, 1), (cli.FillRate, cli.Latency, cli.Seed));

        Assert.True(SimulatedAdsSetting.TryParse(null, Settings("""{ "simulatedAds": true }"""), out var on, out _));
        // A bare true changes nothing but Enabled, so the result must equal a setting with
        // defaults elsewhere.
        Assert.Equal(new SimulatedAdsSetting { Enabled = true }, on);
    }

    /// <summary>
    /// Messages name the offending key. A number in quotes is refused in the file, although the
    /// command line reads its values from text, and an unknown key is an error rather than being
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "simulatedAds": "yes" }""", "must be true, false or an object")]
    [InlineData("""{ "simulatedAds": { "fillRate": 2 } }""", "fillRate: the fill rate is a share from 0 to 1")]
    [InlineData("""{ "simulatedAds": { "latency": "1" } }""", "latency has the wrong kind of value")]
    [InlineData("""{ "simulatedAds": { "fill": 0.5 } }""", "fill is not a setting of the simulated ads")]
    [InlineData("""{ "simulatedAds": tru }""", "is not valid JSON")]
    public void A_bad_settings_file_is_refused_with_where_and_why(string json, string message)
    {
        Assert.False(SimulatedAdsSetting.TryParse(null, Settings(json), out _, out var error));
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
