namespace SkyMech.Engine;

/// <summary>
/// A line of steps such as "C4 - . E4 | G4 - - .": a token starts something on its step, "-" holds what the
/// step before started, "." rests and "|" only marks bars for the reader.
/// </summary>
public static class StepPattern
{
    public static string[] Steps(string pattern) =>
        pattern.Replace('|', ' ').Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Whether the token starts something: neither a rest nor a hold.</summary>
    public static bool Starts(string token) => token is not ("." or "-");

    /// <summary>How many steps what starts at <paramref name="step"/> lasts: its own and the holds after it.</summary>
    public static int Held(string[] steps, int step)
    {
        int held = 1;
        while (step + held < steps.Length && steps[step + held] == "-")
        {
            held++;
        }

        return held;
    }
}
