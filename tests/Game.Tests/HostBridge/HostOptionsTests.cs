/*
 * Checks how host options are put together from defaults, a JSON settings file and the command
 * line, in rising order of precedence. Good input is parsed and flattened by Describe into one
 * line of mode, channel, age and reward, which the cases compare as text. Bad input must come back
 * as a failed result whose error names the culprit, not as an exception. File cases share the
 * settings.json name inside a temporary directory that belongs to one test instance.
 */
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Tests.HostBridge;

public sealed class HostOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each case starts with an empty
    /// directory and no settings.json left by another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("skymech-host-options-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The empty line shows the defaults. Names and values match in either case, "--key value" and
    /// "--key=value" mean the same, and options of other features, such as --screenshot, are passed
    /// over. A repeated option takes its last value: "--age 0 --age 17" gives 17, and 0 is itself
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("", "test xiaomi 8 True")]
    [InlineData("--host configured", "configured xiaomi 8 True")]
    [InlineData("--host simulated --channel oppo --age 12 --reward false", "simulated oppo 12 False")]
    [InlineData("--host=Configured --channel=hw --age=16 --reward=TRUE", "configured hw 16 True")]
    [InlineData("--screenshot out.png --frames 3 --host configured --channel foo-2", "configured foo-2 8 True")]
    [InlineData("--age 0 --age 17", "test xiaomi 17 True")]
    public void Good_command_lines(string line, string expected)
    {
        var result = HostOptions.Parse(Split(line), settingsFilePath: null);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, Describe(result.Options!));
    }

    /// <summary>
    /// A value that is missing differs from one that is empty: "--channel --age 3" needs a value
    /// because the next option is not taken as one, while "--channel=" is reported as ''. Ages 100
    /// and -3 lie just outside and below the range of 0 to 99.
    /// </summary>
    [Theory]
    [InlineData("--host phone", "--host is 'phone'")]
    [InlineData("--host", "--host needs a value")]
    [InlineData("--channel --age 3", "--channel needs a value")]
    [InlineData("--channel=", "--channel is ''")]
    [InlineData("--channel xiao_mi!", "letters, digits")]
    [InlineData("--age twelve", "--age is 'twelve'")]
    [InlineData("--age -3", "from 0 to 99")]
    [InlineData("--age 100", "from 0 to 99")]
    [InlineData("--reward yes", "must be true or false")]
    public void Bad_command_lines_name_the_option_and_the_rule(string line, string message)
    {
        var result = HostOptions.Parse(Split(line), settingsFilePath: null);

        Assert.False(result.Ok);
        Assert.Null(result.Options);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the second case the file sets simulated, vivo and 16; the command line replaces host and
    /// channel, age 16 stays, and reward falls back to its default of true. Comments, trailing
    /// commas and unknown keys such as "server" are accepted.
    /// </summary>
    [Theory]
    [InlineData("""{ "host": "simulated", "channel": "vivo", "age": 16, "reward": false, "server": "https://x" }""", "", "simulated vivo 16 False")]
    [InlineData("""{ "host": "simulated", "channel": "vivo", /* note */ "age": 16, }""", "--channel hw --host configured", "configured hw 16 True")]
    [InlineData(null, "--host configured", "configured xiaomi 8 True")]
    public void Settings_file_gives_the_same_keys_and_the_command_line_wins(string? json, string line, string expected)
    {
        string path = Path.Combine(dir, "settings.json");
        // With null no file is written, so the path points at nothing; that must still parse,
        // using the defaults and the command line.
        if (json is not null)
        {
            File.WriteAllText(path, json);
        }

        var result = HostOptions.Parse(Split(line), path);

        Assert.True(result.Ok, result.Error);
        Assert.Equal(expected, Describe(result.Options!));
    }

    /// <summary>
    /// JSON types are strict here: the age "12" is refused as a string, although the command line,
    /// where everything is text, accepts 12.
    /// </summary>
    [Theory]
    [InlineData("{ \"age\": \"12\" }", "\"age\" in")]
    [InlineData("{ \"age\": 12.5 }", "whole number")]
    [InlineData("{ \"reward\": \"no\" }", "true or false")]
    [InlineData("{ \"host\": 3 }", "must be a string")]
    [InlineData("{ \"host\": \"simulated\" ", "not valid JSON")]
    [InlineData("[1, 2]", "must hold a JSON object")]
    public void Bad_settings_files_are_reported_not_thrown(string json, string message)
    {
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, json);

        var result = HostOptions.FromArgs(Array.Empty<string>(), path);

        Assert.False(result.Ok);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
        // The path must appear in the message so the user can tell which file to mend.
        Assert.Contains(path, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_simulated_host_takes_the_chosen_answers()
    {
        var options = HostOptions.Parse(Split("--host simulated --channel oppo --age 12 --reward false"), null).Options!;

        Assert.Equal(HostMode.Host, options.Mode);
        // One object serves both as the application the bridge talks to and as the simulated host,
        // so its answers must match the parsed options.
        Assert.Same(options.Application, options.Simulated);
        Assert.Equal(("oppo", 12, false), (options.Simulated!.GetChannel(), options.Simulated.GetAge(), options.Simulated.GetReward()));
    }

    /// <summary>
    /// Splits on spaces only and knows no quoting, so a case cannot hold a value with a space; an
    /// empty line becomes an empty array.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static string Describe(HostOptions o)
    {
        // A simulated host has the mode HostMode.Host, which would print as "host"; checking
        // Simulated first gives the word used on the command line.
        string mode = o.Simulated is not null ? "simulated" : o.Mode.ToString().ToLowerInvariant();
        return $"{mode} {o.Channel} {o.Age} {o.Reward}";
    }
}
