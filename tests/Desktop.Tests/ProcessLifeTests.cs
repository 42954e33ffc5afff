/*
 * Runs the desktop program as a real process and checks what remains visible from outside: exit
 * codes, stdout and stderr, the log file and the saved preferences. Most tests go through
 * DesktopProcess; the private Run and Start are for runs that need changed environment variables
 * or a process that can be signalled while it is alive. Each test uses its own temporary profile
 * folder, so logs and preferences do not mix.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using SkyMech.Engine;

namespace SkyMech.Desktop.Tests;

/// <summary>What a player sees of the process itself: the version, the log, a clean stop.</summary>
[Collection("Raylib")]
public sealed partial class ProcessLifeTests
{
    [Fact]
    public void Version_prints_the_builds_version_and_exits_0_before_anything_else()
    {
        using var temp = new TempFolder();
        // The profile path points to a folder that does not exist, so its absence afterwards
        // proves that --version returned before any profile was set up.
        var run = DesktopProcess.RunHeadless("--version", "--profile", Path.Combine(temp.Path, "never"));

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("SkyMech " + ProcessGuards.Version, run.Stdout.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", ProcessGuards.Version);
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "never")), "--version touches no profile");
    }

    [Fact]
    public void With_no_display_the_player_gets_one_clear_line_and_no_stack()
    {
        using var temp = new TempFolder();
        // An empty DISPLAY overrides the one inherited from the session, so the window cannot open
        // even on a developer's desktop.
        var run = Run(new() { ["DISPLAY"] = string.Empty }, "dotnet", DesktopProcess.ProgramPath(), "--profile", temp.Path);

        Assert.Equal(Program.ExitFailure, run.ExitCode);
        var errors = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Stderr is the failure message, so any extra lines are shown when the count is wrong.
        Assert.True(errors.Length == 1, run.Stderr);
        Assert.Contains("No display", errors[0], StringComparison.Ordinal);
        // Stack trace lines in .NET start with three spaces and "at"; the log must not contain
        // them either.
        Assert.DoesNotContain("   at ", File.ReadAllText(Path.Combine(temp.Path, "skymech.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_opens_with_version_system_and_runtime_and_stamps_every_line()
    {
        using var temp = new TempFolder();
        // Two frames of a simple scene are enough to have the log written and the program end by
        // itself.
        var run = DesktopProcess.RunWithDisplay("--profile", temp.Path, "--scene", "calibration", "--screenshot", Path.Combine(temp.Path, "s.png"), "--frames", "2");
        Assert.True(run.ExitCode == 0, run.Stderr);

        var lines = File.ReadAllLines(Path.Combine(temp.Path, "skymech.log"));
        // Skips the 24 characters of the time stamp, then the level letter and its space, so the
        // version text starts at index 26.
        Assert.StartsWith("SkyMech " + ProcessGuards.Version + " on ", lines[0][(Stamp.Length + 2)..], StringComparison.Ordinal);
        Assert.Contains(".NET", lines[0], StringComparison.Ordinal);
        // Lines that begin with three spaces continue the entry above them and carry no stamp of
        // their own.
        Assert.All(lines.Where(l => !l.StartsWith("   ", StringComparison.Ordinal)), l => Assert.Matches(StampPattern(), l));
    }

    [Fact]
    public void Sigterm_quits_like_the_close_button_and_the_window_place_is_saved()
    {
        // A missing tool fails the test instead of skipping it, so a machine that lacks xvfb does
        // not pass unnoticed.
        if (!OperatingSystem.IsLinux() || FindOnPath("xvfb-run") is not { } xvfb)
        {
            Assert.Fail(DesktopProcess.InstallHint);
            return;
        }

        using var temp = new TempFolder();
        var pidFile = Path.Combine(temp.Path, "pid");
        // The shell writes its own id and then becomes the game, so the signal reaches the game itself.
        var script = $"echo $$ > '{pidFile}'; exec dotnet '{DesktopProcess.ProgramPath()}' --profile '{temp.Path}' --scene calibration";
        // The process started here is xvfb-run, not the game, which is why the game's id has to
        // come from the file.
        using var process = Start(new(), xvfb, "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", script);
        var log = Path.Combine(temp.Path, "skymech.log");
        // Waiting for the first frame matters: a signal sent earlier could arrive before the
        // program is ready to handle it. The existence check comes first because the log appears
        // only once the program is running.
        Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("First frame presented", StringComparison.Ordinal), 60), "the window never came up");

        // The shell wrote the file before it became the game, so it is complete by now.
        int pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        using (var kill = Process.Start("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        // The wrapper ends after the game does, so this covers both, and its exit code is expected
        // to be 0.
        Assert.True(process.WaitForExit(30_000), "the game did not stop on SIGTERM");
        Assert.Equal(0, process.ExitCode);
        Assert.Contains("SIGTERM received: quitting", File.ReadAllText(log), StringComparison.Ordinal);
        // Opened only after the exit, when the program has finished writing its preferences.
        using var prefs = PreferenceStores.OpenFile(Path.Combine(temp.Path, PreferenceStores.DefaultFileName));
        // The placement must parse back to a window as large as the virtual screen.
        Assert.True(prefs.TryGetString(DisplaySettings.PlacementKey, out var placement) && WindowPlacement.Parse(placement) is { Width: 1280, Height: 720 }, placement);
    }

    /// <summary>
    /// Only the length of this sample is used, to skip the stamp at the start of a log line.
    /// </summary>
    private const string Stamp = "2026-01-01 00:00:00.000 ";

    /// <summary>
    /// Date, time with milliseconds, then one of the level letters I, W, E or D.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [IWED] ")]
    private static partial Regex StampPattern();

    /// <summary>
    /// Starts reading both pipes before it waits, so that a child with much output cannot block on
    /// a full pipe.
    /// </summary>
    private static DesktopProcess.Result Run(Dictionary<string, string> env, string file, params string[] args)
    {
        using var p = Start(env, file, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(90_000), "did not exit");
        p.WaitForExit();
        return new DesktopProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static Process Start(Dictionary<string, string> env, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env)
        {
            // Adds to or replaces the inherited environment; the other variables stay as they are.
            info.Environment[k] = v;
        }

        return Process.Start(info) ?? throw new InvalidOperationException($"could not start {file}");
    }

    /// <summary>
    /// Checks ten times per second until the condition holds or the time is up; 60 seconds means
    /// 600 tries.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, int seconds)
    {
        for (int i = 0; i < seconds * 10; i++)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        // One last check, since the condition may have come true during the final sleep.
        return condition();
    }

    /// <summary>
    /// Gives the first PATH entry that contains the file, or null when none does.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
