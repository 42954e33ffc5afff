/*
 * Starts the built desktop program for tests and returns its exit code and captured output.
 * RunHeadless and RunWithDisplay choose the command line, ProgramPath finds the assembly to run,
 * and Start launches the process, drains both pipes and enforces the time limit. The same code
 * also provides the test collection for work that must not run in parallel, and a temporary folder
 * that removes itself.
 */
using System.Diagnostics;

namespace SkyMech.Desktop.Tests;

/// <summary>
/// Test classes marked with this collection name run one after another and not alongside other
/// collections, which matters for code that opens windows or changes process-wide state.
/// </summary>
[CollectionDefinition("Raylib", DisableParallelization = true)]
public sealed class RaylibCollection
{
}

/// <summary>Runs the built desktop program as a child process, under a virtual X server when one is available.</summary>
internal static class DesktopProcess
{
    public const string InstallHint = "install xvfb (apt-get install -y xvfb xauth libgl1-mesa-dri)";

    /// <summary>
    /// Applies to a whole run; a program still going after this is killed and the test fails.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Starts the program without a display, for runs that must end before any window opens.</summary>
    public static Result RunHeadless(params string[] args) => Start("dotnet", [ProgramPath(), .. args]);

    /// <summary>Starts the program with a display: xvfb-run when installed, else the session's DISPLAY.</summary>
    public static Result RunWithDisplay(params string[] args)
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is not null)
        {
            // -a lets xvfb-run pick a free display number, and -s passes the screen size and depth
            // to the virtual server.
            return Start(xvfb, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", ProgramPath(), .. args]);
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return Start("dotnet", [ProgramPath(), .. args]);
        }

        Assert.Fail(InstallHint);
        // Assert.Fail throws, so this return only satisfies the compiler.
        return null!;
    }

    /// <summary>
    /// Prefers the copy beside the test assembly. Otherwise it looks in the desktop project's
    /// output and fails the test, with a hint to build, if neither exists.
    /// </summary>
    public static string ProgramPath()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "SkyMech.dll");
        if (File.Exists(beside))
        {
            return beside;
        }

        // Fall back to the desktop project's own output, same configuration as this test assembly.
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
        // Walks up from the test output folder until some ancestor contains src/Desktop/bin, so
        // the depth of the test folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "SkyMech.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        Assert.Fail($"SkyMech.dll was not found next to {AppContext.BaseDirectory} or in src/Desktop/bin; build SkyMech.sln first");
        return null!;
    }

    private static Result Start(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            // ArgumentList quotes each argument itself, so paths with spaces arrive intact.
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {file}");
        // Both pipes are read while the program runs. If one were left unread, a full pipe buffer
        // would block the child and the wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            // The whole tree is killed because under xvfb-run the game is a child of the wrapper.
            // That also closes the pipes, which the Result reads in the message wait for.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"SkyMech did not exit within {Timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none; empty PATH entries are
    /// skipped.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
            {
                return Path.Combine(dir, name);
            }
        }

        return null;
    }
}

/// <summary>A fresh folder per test, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path already has its value here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The property hides the Path class inside this type, hence the full System.IO.Path names. The
    /// GUID keeps parallel tests apart.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skymech-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open, or a folder already gone, must not fail
        // the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
