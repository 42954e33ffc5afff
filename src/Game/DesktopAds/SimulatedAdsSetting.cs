using System.Globalization;
using System.Text.Json;
using SkyMech.Ads.Simulation;

namespace SkyMech.Game.DesktopAds;

/// <summary>
/// The desktop's simulated ad network: off for players (their rewards come through the host bridge), on for
/// developers who want to watch the mediation path. Chosen with "--simulated-ads [FILL [LATENCY [SEED]]]"
/// or the "simulatedAds" key of the settings file; the command line wins.
/// </summary>
public sealed record SimulatedAdsSetting
{
    public const string SettingsKey = "simulatedAds";
    public const string OptionName = "--simulated-ads";

    public const float DefaultFillRate = 0.9f;
    public const float DefaultLatency = 1f;
    public const int DefaultSeed = 1;

    /// <summary>Longer than this a load would look like a hang rather than a slow network.</summary>
    public const float MaxLatency = 30f;

    public static SimulatedAdsSetting Off { get; } = new();

    /// <summary>The options this process runs with.</summary>
    public static SimulatedAdsSetting Current { get; set; } = Off;

    public bool Enabled { get; init; }

    /// <summary>The share of loads that succeed, 0 to 1.</summary>
    public float FillRate { get; init; } = DefaultFillRate;

    /// <summary>Seconds a load takes before it answers.</summary>
    public float Latency { get; init; } = DefaultLatency;

    /// <summary>Seeds which loads fail, so a run can be repeated.</summary>
    public int Seed { get; init; } = DefaultSeed;

    /// <summary>
    /// The values that followed "--simulated-ads" on the command line (null: the option was not given) over
    /// the settings file's "simulatedAds" (true, false, or an object with "fillRate", "latency" and "seed").
    /// "--simulated-ads off" turns a file's choice off for one run. A missing file counts as empty. Never throws.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string>? commandLine, string? settingsFilePath, out SimulatedAdsSetting options, out string error)
    {
        options = Off;
        error = string.Empty;
        if (commandLine is not null)
        {
            return TryParseArguments(commandLine, out options, out error);
        }

        return settingsFilePath is null || TryReadSettings(settingsFilePath, out options, out error);
    }

    /// <summary>The simulation's settings: every network with this fill rate, loads spread around the latency.</summary>
    public SimulatedAdsOptions ToOptions()
    {
        var options = new SimulatedAdsOptions(Seed);
        foreach (var network in options.Networks.Values)
        {
            network.FillRate = FillRate;
            network.MinLatency = Latency * 0.5f;
            network.MaxLatency = Latency * 1.5f;
        }

        return options;
    }

    public override string ToString() => Enabled
        ? string.Create(CultureInfo.InvariantCulture, $"simulated ads on: fill rate {FillRate:0.##}, latency {Latency:0.##} s, seed {Seed}")
        : "simulated ads off";

    private static bool TryParseArguments(IReadOnlyList<string> values, out SimulatedAdsSetting options, out string error)
    {
        options = Off;
        error = string.Empty;
        if (values.Count == 1 && values[0] is "off" or "on")
        {
            options = values[0] == "on" ? new SimulatedAdsSetting { Enabled = true } : Off;
            return true;
        }

        if (values.Count > 3)
        {
            error = $"{OptionName} takes at most FILL LATENCY SEED, not {values.Count} values";
            return false;
        }

        var result = new SimulatedAdsSetting { Enabled = true };
        string source = OptionName;
        if (values.Count > 0)
        {
            if (!TryFillRate(values[0], source, out var fill, out error))
            {
                return false;
            }

            result = result with { FillRate = fill };
        }

        if (values.Count > 1)
        {
            if (!TryLatency(values[1], source, out var latency, out error))
            {
                return false;
            }

            result = result with { Latency = latency };
        }

        if (values.Count > 2)
        {
            if (!int.TryParse(values[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
            {
                error = $"{source}: the seed must be a whole number, not '{values[2]}'";
                return false;
            }

            result = result with { Seed = seed };
        }

        options = result;
        return true;
    }

    /// <summary>"0.8" or "80%".</summary>
    private static bool TryFillRate(string text, string source, out float fill, out string error)
    {
        error = string.Empty;
        bool percent = text.EndsWith('%');
        string number = percent ? text[..^1] : text;
        if (float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out fill))
        {
            fill = percent ? fill / 100f : fill;
            if (fill is >= 0f and <= 1f)
            {
                return true;
            }
        }

        error = $"{source}: the fill rate is a share from 0 to 1 (or 0% to 100%), not '{text}'";
        return false;
    }

    /// <summary>Seconds, "1.5" or "1.5s".</summary>
    private static bool TryLatency(string text, string source, out float latency, out string error)
    {
        error = string.Empty;
        string number = text.EndsWith('s') ? text[..^1] : text;
        if (float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out latency) && latency is >= 0f and <= MaxLatency)
        {
            return true;
        }

        error = $"{source}: the latency is seconds from 0 to {MaxLatency}, not '{text}'";
        return false;
    }

    private static bool TryReadSettings(string path, out SimulatedAdsSetting options, out string error)
    {
        options = Off;
        error = string.Empty;
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return true;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Settings file '{path}' could not be read: {e.Message}";
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(SettingsKey, out var value))
            {
                // The host options report a file that is not an object; here it only means "not switched on".
                return true;
            }

            string source = $"\"{SettingsKey}\" in '{path}'";
            switch (value.ValueKind)
            {
                case JsonValueKind.True:
                    options = new SimulatedAdsSetting { Enabled = true };
                    return true;
                case JsonValueKind.False:
                    return true;
                case JsonValueKind.Object:
                    return TryReadObject(value, source, out options, out error);
                default:
                    error = $"{source} must be true, false or an object with fillRate, latency and seed, not {value.GetRawText()}";
                    return false;
            }
        }
        catch (JsonException e)
        {
            error = $"Settings file '{path}' is not valid JSON: {e.Message}";
            return false;
        }
    }

    private static bool TryReadObject(JsonElement value, string source, out SimulatedAdsSetting options, out string error)
    {
        options = Off;
        error = string.Empty;
        var result = new SimulatedAdsSetting { Enabled = true };
        foreach (var property in value.EnumerateObject())
        {
            var v = property.Value;
            string where = $"{source}.{property.Name}";
            switch (property.Name)
            {
                case "enabled" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    result = result with { Enabled = v.GetBoolean() };
                    break;
                case "fillRate" when v.ValueKind == JsonValueKind.Number:
                    if (!TryFillRate(v.GetRawText(), where, out var fill, out error))
                    {
                        return false;
                    }

                    result = result with { FillRate = fill };
                    break;
                case "latency" when v.ValueKind == JsonValueKind.Number:
                    if (!TryLatency(v.GetRawText(), where, out var latency, out error))
                    {
                        return false;
                    }

                    result = result with { Latency = latency };
                    break;
                case "seed" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var seed):
                    result = result with { Seed = seed };
                    break;
                case "enabled" or "fillRate" or "latency" or "seed":
                    error = $"{where} has the wrong kind of value: {v.GetRawText()}";
                    return false;
                default:
                    error = $"{where} is not a setting of the simulated ads (enabled, fillRate, latency, seed)";
                    return false;
            }
        }

        options = result;
        return true;
    }
}
