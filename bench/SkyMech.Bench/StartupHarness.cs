/*
 * Launches the built desktop program repeatedly and takes its start-up times from the lines it
 * prints, so the clock is the program's own. Run finds the program's dll, then for each of three
 * cases Measure collects the times from several processes and Report prints their median and
 * extremes. The desktop program must be built beforehand, or Run returns 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace SkyMech.Bench;

/// <summary>
/// Process start to the first presented frame, to the interactive main menu with the intro skipped, and to the
/// first frame of the heaviest level, as the desktop program itself reports them, over several cold starts
/// (run under Xvfb here).
/// </summary>
public static partial class StartupHarness
{
    private const int Runs = 7;

    public static int Run()
    {
        string? dll = FindDesktopProgram();
        if (dll is null)
        {
            Console.Error.WriteLine("build the desktop program first: dotnet build src/Desktop -c Release");
            return 1;
        }

        Report("start to first frame (the health notice)", Measure(dll, FirstFrame(), "--frames", "2"));
        // Measure waits for the program to exit by itself, so each case passes a frame count. The
        // menu case gets 900, as its line comes later than the first frame's.
        Report("start to the interactive main menu, intro skipped (a returning player)", Measure(dll, MenuReady(), "--open", "menu", "--frames", "900"));
        Report("start to the first frame of --level 11", Measure(dll, FirstFrame(), "--level", "11", "--frames", "2"));
        return 0;
    }

    /// <summary>
    /// The first group of the given pattern must capture the number of milliseconds. A run without
    /// a matching line is reported and left out, so the list can be shorter than Runs, or empty.
    /// </summary>
    private static List<double> Measure(string dll, Regex line, params string[] args)
    {
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            // A new, empty profile for each run keeps anything saved by one run from affecting the
            // next.
            string profile = Directory.CreateTempSubdirectory("skymech-startup-").FullName;
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { dll, "--profile", profile }.Concat(args))
            {
                info.ArgumentList.Add(a);
            }

            using var p = Process.Start(info)!;
            // Both pipes are drained at once. If standard error were left unread, the child could
            // block on a full pipe while ReadToEnd here waited for it to finish.
            var stderr = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = stderr.Result;
            var m = line.Match(output);
            if (m.Success)
            {
                times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            else
            {
                Console.Error.WriteLine($"run {i} of {string.Join(' ', args)}: no '{line}' line (exit {p.ExitCode})");
            }

            Directory.Delete(profile, true);
        }

        return times;
    }

    private static void Report(string what, List<double> times)
    {
        if (times.Count == 0)
        {
            Console.WriteLine($"{what}: no run reported it");
            return;
        }

        // Sorting gives the minimum, median and maximum by index. With seven times the median is
        // entry 3; with an even count, say four, it is entry 2, the upper of the middle two.
        times.Sort();
        Console.WriteLine($"{what}, {times.Count} runs: median {times[times.Count / 2]:F0} ms, min {times[0]:F0} ms, max {times[^1]:F0} ms");
    }

    private static string? FindDesktopProgram()
    {
        // Climbs from the bench's own output folder to the one holding the solution file. Release
        // is tried before Debug, so a Debug build is timed only when no Release build exists.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SkyMech.sln")))
            {
                foreach (var config in new[] { "Release", "Debug" })
                {
                    var candidate = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, "net10.0", "SkyMech.dll");
                    if (File.Exists(candidate))
                    {
                        return candidate;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The wording must match what the desktop program prints; if either side changes alone, no run
    /// yields a time.
    /// </summary>
    [GeneratedRegex(@"First frame presented (\d+) ms after process start")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Main menu interactive (\d+) ms after process start")]
    private static partial Regex MenuReady();
}
