/*
 * Pins down how the desktop program reads its command line. Most tests call
 * DesktopOptions.TryParse in process and check either the parsed values or the exact error text.
 * The last test starts the real program as a child process, to see that a refused command line
 * reaches the user as an exit code and text on stderr.
 */
namespace SkyMech.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_option_in_both_spellings()
    {
        // Mixes the spaced form and the "=" form. A negative seed is a value here, although it
        // starts with a dash.
        string[] args = ["--profile", "p", "--screenshot=s.png", "--frames", "12", "--seed=-5", "--fullscreen", "--scene", "calibration"];

        // The parser's error is passed as the assertion message, so a failure shows why the line
        // was refused.
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);

        Assert.Equal(("p", "s.png", 12, -5, true, "calibration"), (o.Profile, o.Screenshot, o.Frames, o.Seed, o.Fullscreen, o.Scene));
        // When two switches contradict each other, the later one wins.
        Assert.True(DesktopOptions.TryParse(["--fullscreen", "--windowed"], out var last, out _));
        Assert.False(last.Fullscreen);
        // An empty command line is valid and gives the defaults; an option that was not given
        // stays null instead of zero.
        Assert.True(DesktopOptions.TryParse([], out var defaults, out _));
        Assert.Equal(("game", null, null, false), (defaults.Scene, defaults.Profile, defaults.Frames, defaults.Fullscreen));
    }

    [Fact]
    public void A_list_of_frames_saves_one_picture_at_each_and_stops_after_the_last()
    {
        Assert.True(DesktopOptions.TryParse(["--screenshot", "out/inc.png", "--frames", "540,60,300,60"], out var o, out var error), error);

        // The frames come back sorted and without duplicates: 540,60,300,60 becomes 60, 300, 540.
        Assert.Equal([60, 300, 540], o.ShotFrames);
        // With a list, the run length is the largest frame, so the program lasts until the last
        // picture is due.
        Assert.Equal(540, o.Frames);
        // The frame number goes between the file name and its extension, which keeps the pictures
        // from overwriting each other.
        Assert.Equal(["out/inc-60.png", "out/inc-300.png", "out/inc-540.png"], o.ShotFrames.Select(o.ShotPath));
        Assert.True(DesktopOptions.TryParse(["--screenshot", "one.png", "--frames", "90"], out var single, out _));
        // A single frame keeps the name exactly as given, with no number added.
        Assert.Equal("one.png", single.ShotPath(90));
        Assert.True(DesktopOptions.TryParse(["--screenshot", "bare", "--frames", "1,2"], out var bare, out _));
        // A name without an extension gets .png after the number.
        Assert.Equal("bare-1.png", bare.ShotPath(1));
    }

    /// <summary>
    /// Messages are compared in full, so a change of wording, or of the scene and level limits
    /// quoted in them, must be made here too. The first string of each row is the expected message
    /// and the rest are the arguments. An option followed by another option counts as having no
    /// value, as in --profile --frames 3.
    /// </summary>
    [Theory]
    [InlineData("a list of frames (--frames A,B,...) is for pictures: it needs --screenshot FILE", "--frames", "10,20")]
    [InlineData("--frames needs a whole number of at least 1, not '10,,20'", "--screenshot", "s.png", "--frames", "10,,20")]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'stray'", "stray")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--profile needs a value", "--profile", "--frames", "3")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not '2x'", "--frames", "2x")]
    [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("unknown option '--windowed=yes'", "--windowed=yes")]
    [InlineData("--lang is zh or en, not 'fr'", "--lang", "fr")]
    [InlineData("--open pause is a state of a level and needs --level N", "--open", "pause")]
    [InlineData("--scene cutscene shows the levels 0 to 11, not 12", "--scene", "cutscene", "--level", "12")]
    [InlineData("--level needs a level from 0 to 17, not '18'", "--scene", "world", "--level", "18")]
    [InlineData("--open settings is a menu screen; with --level use one of objective, playing, pause, won, lost, timeout, revive, boost, fire, jet, cockpit, dogfight, dogfight-cockpit, pad, carry, hospital, final, tutorial", "--level", "3", "--open", "settings")]
    public void Rejects_malformed_command_lines(string message, params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// Null means the option was absent, while an empty array means it was given without values.
    /// The values are taken up to the next option, either as separate words or as one
    /// comma-separated list after "=".
    /// </summary>
    [Theory]
    [InlineData(null, "--lang", "en")]
    [InlineData(new string[0], "--simulated-ads", "--lang", "en")]
    [InlineData(new[] { "0.5", "2", "7" }, "--simulated-ads", "0.5", "2", "7", "--lang", "en")]
    [InlineData(new[] { "0.5", "2" }, "--simulated-ads=0.5,2", "--lang", "en")]
    public void Simulated_ads_take_their_values_up_to_the_next_option(string[]? values, params string[] args)
    {
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(values, o.SimulatedAdsArgs);
        // Shows that the option with a variable number of values did not swallow the --lang after
        // it.
        Assert.Equal("en", o.Lang);
    }

    /// <summary>
    /// These are the upper limits that must still pass: level 17 for a world and 11 for a cutscene.
    /// The rejected rows above hold the first values beyond them, 18 and 12.
    /// </summary>
    [Theory]
    [InlineData("world", 17)]
    [InlineData("world", 12)]
    [InlineData("cutscene", 11)]
    public void Previews_reach_every_world_but_only_the_regular_openings(string scene, int level)
    {
        string[] args = ["--scene", scene, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)];

        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal((scene, level), (o.Scene, o.Level));
    }

    /// <summary>
    /// These runs need no display, because bad arguments must end the program before a window
    /// opens.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown scene 'nowhere'", "--scene", "nowhere")]
    [InlineData("--simulated-ads: the fill rate is a share from 0 to 1 (or 0% to 100%), not '2'", "--simulated-ads", "2")]
    public void Program_prints_usage_to_stderr_and_exits_2(string message, params string[] args)
    {
        var run = DesktopProcess.RunHeadless(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr, StringComparison.Ordinal);
        Assert.Contains("usage: SkyMech", run.Stderr, StringComparison.Ordinal);
        // Errors and usage go to stderr alone, so stdout must stay empty.
        Assert.Equal(string.Empty, run.Stdout);
    }
}
