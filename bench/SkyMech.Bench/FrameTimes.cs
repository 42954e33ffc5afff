namespace SkyMech.Bench;

/// <summary>Summaries of measured frame times, shared by the window harnesses.</summary>
internal static class FrameTimes
{
    /// <summary>The sorted value at p·(count − 1), rounded down; <paramref name="p"/> in 0..1.</summary>
    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
