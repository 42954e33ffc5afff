using System.Runtime.InteropServices;

namespace SkyMech.Engine.Raylib;

/// <summary>
/// CPU time used so far by every thread of the process, software GL's rasterisers included. On a shared machine
/// it moves far less with the load than wall time does, so benchmarks time passes with it too.
/// </summary>
internal static partial class ProcessCpu
{
    private const int ClockProcessCpuTime = 2;
    private const int ClockThreadCpuTime = 3;

    public static double NowMs()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ClockProcessCpuTime, out var ts) == 0)
        {
            return (ts.Seconds * 1e3) + (ts.Nanoseconds / 1e6);
        }

        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>CPU time of the calling thread alone, or NaN where it cannot be read: a headless frame's own work.</summary>
    public static double ThreadNowMs() =>
        OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out var ts) == 0 ? (ts.Seconds * 1e3) + (ts.Nanoseconds / 1e6) : double.NaN;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
