using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace SkyMech.Bench;

/// <summary>
/// Process start to the first presented frame of the desktop program, as the program itself reports it,
/// over several cold starts (run under Xvfb here).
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

        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            string profile = Directory.CreateTempSubdirectory("skymech-startup-").FullName;
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { dll, "--profile", profile, "--frames", "2" })
            {
                info.ArgumentList.Add(a);
            }

            using var p = Process.Start(info)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = FirstFrame().Match(output);
            if (m.Success)
            {
                times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            else
            {
                Console.Error.WriteLine($"run {i}: no first-frame line (exit {p.ExitCode})");
            }

            Directory.Delete(profile, true);
        }

        if (times.Count == 0)
        {
            return 1;
        }

        times.Sort();
        Console.WriteLine($"start to first frame over {times.Count} runs: median {times[times.Count / 2]:F0} ms, min {times[0]:F0} ms, max {times[^1]:F0} ms");
        return 0;
    }

    private static string? FindDesktopProgram()
    {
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

    [GeneratedRegex(@"First frame presented (\d+) ms after process start")]
    private static partial Regex FirstFrame();
}
