/*
 * Collects the host settings for one run of the program from a JSON settings file and the command
 * line, checks them, and turns them into an options object. Parse does the work: ReadSettingsFile
 * fills a table of raw text, ReadArguments writes over it, and only the merged values are checked.
 * Problems with a setting come back as a failed HostOptionsResult holding a readable message, so
 * callers test the result instead of catching exceptions. FromArgs is Parse plus logging. Neither
 * of them assigns Current, the process-wide instance, so that step is left to the caller.
 */
using System.Globalization;
using System.Text.Json;
using SkyMech.Engine;

namespace SkyMech.Game.HostBridge;

/// <summary>How the bridge is set up for this process: chosen on the command line or in the settings file.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Inclusive limit: 99 passes and 100 is refused. Parse enforces it; the Age property itself
    /// takes any int.
    /// </summary>
    public const int MaxAge = 99;
    public const int MaxChannelLength = 32;

    /// <summary>The keys read from the command line (as --key) and from the settings file.</summary>
    private static readonly string[] Keys = { "host", "channel", "age", "reward" };

    /// <summary>
    /// Starts as a default instance in test mode, so readers get a usable value before any options
    /// have been parsed.
    /// </summary>
    public static HostOptions Current { get; set; } = new();

    /// <summary>
    /// The defaults of these four properties are repeated as locals in Parse. Change both together,
    /// or new HostOptions() and a parse of empty input will disagree.
    /// </summary>
    public HostMode Mode { get; init; } = HostMode.Test;

    public string Channel { get; init; } = "xiaomi";

    public int Age { get; init; } = 8;

    public bool Reward { get; init; } = true;

    /// <summary>The host when <see cref="Mode"/> is <see cref="HostMode.Host"/>.</summary>
    public IHostApplication? Application { get; init; }

    /// <summary>The desktop's simulated host, when that is the attached host.</summary>
    public SimulatedHost? Simulated => Mode == HostMode.Host ? Application as SimulatedHost : null;

    /// <summary>
    /// Reads the options the desktop program was started with and logs any error. The caller decides
    /// what a bad value means (the desktop stops with the message).
    /// </summary>
    public static HostOptionsResult FromArgs(string[] args, string? settingsFilePath = null)
    {
        var result = Parse(args, settingsFilePath);
        if (result.Error is { } error)
        {
            Debug.LogError(error);
        }
        else
        {
            Debug.Log("Host: " + result.Options);
        }

        return result;
    }

    /// <summary>
    /// Reads --host test|configured|simulated, --channel NAME, --age N and --reward true|false (also as
    /// --key=value), over the same keys ("host", "channel", "age", "reward") of a JSON settings file;
    /// the command line wins. Other arguments and keys belong to other parts of the program and are
    /// skipped. A settings file that does not exist counts as empty. Never throws.
    /// </summary>
    public static HostOptionsResult Parse(string[] args, string? settingsFilePath)
    {
        // Maps each option name to its text and to where that text came from. The source is kept
        // only so that an error can point at the flag or the file entry to correct.
        var raw = new Dictionary<string, (string value, string source)>(StringComparer.Ordinal);
        // The file must be read before the arguments: both write to the same table, and the later
        // write wins.
        if (settingsFilePath is not null && ReadSettingsFile(settingsFilePath, raw) is { } fileError)
        {
            return HostOptionsResult.Failure(fileError);
        }

        if (ReadArguments(args ?? Array.Empty<string>(), raw) is { } argError)
        {
            return HostOptionsResult.Failure(argError);
        }

        var mode = HostMode.Test;
        bool simulated = false;
        string channel = "xiaomi";
        int age = 8;
        bool reward = true;

        // An absent key leaves the default above untouched. The host name is matched without
        // regard to case, so "Simulated" and "simulated" select the same mode.
        if (raw.TryGetValue("host", out var host))
        {
            switch (host.value.ToUpperInvariant())
            {
                case "TEST":
                    mode = HostMode.Test;
                    break;
                case "CONFIGURED":
                    mode = HostMode.Configured;
                    break;
                case "SIMULATED":
                    mode = HostMode.Host;
                    simulated = true;
                    break;
                default:
                    return Bad(host, "must be test, configured or simulated");
            }
        }

        if (raw.TryGetValue("channel", out var ch))
        {
            if (!IsChannelName(ch.value))
            {
                return Bad(ch, $"must be 1 to {MaxChannelLength} letters, digits, '-' or '_'");
            }

            channel = ch.value;
        }

        if (raw.TryGetValue("age", out var a))
        {
            // NumberStyles.None admits digits only, so "-1", "+5", " 8" and "1.5" all fail, as
            // does a number too big for int. The parsed age therefore cannot be negative, and only
            // the upper limit needs its own test.
            if (!int.TryParse(a.value, NumberStyles.None, CultureInfo.InvariantCulture, out age) || age > MaxAge)
            {
                return Bad(a, $"must be a whole number from 0 to {MaxAge}");
            }
        }

        if (raw.TryGetValue("reward", out var r))
        {
            // bool.TryParse ignores case and surrounding white space, so "True" is accepted, but
            // "1" and "yes" are not.
            if (!bool.TryParse(r.value, out reward))
            {
                return Bad(r, "must be true or false");
            }
        }

        // The simulated host is built only after every check has passed, and it receives its own
        // copy of the channel, age and reward. Setting those on the host later does not change
        // these options.
        return HostOptionsResult.Success(new HostOptions
        {
            Mode = mode,
            Channel = channel,
            Age = age,
            Reward = reward,
            Application = simulated ? new SimulatedHost(channel, age, reward) : null,
        });
    }

    public override string ToString()
    {
        // Host mode reads "attached" when Application is anything but a SimulatedHost, null
        // included.
        string mode = Mode switch
        {
            HostMode.Test => "test",
            HostMode.Configured => "configured",
            _ => Simulated is not null ? "simulated" : "attached",
        };
        // The test mode text is a fixed literal and ignores Channel, Age and Reward.
        return mode == "test"
            ? "test mode (channel none, age 18, no rewarded videos, rewards granted at once)"
            : string.Create(CultureInfo.InvariantCulture, $"{mode}, channel {Channel}, age {Age}, rewarded videos {(Reward ? "on" : "off")}");
    }

    /// <summary>
    /// For "--age 120" this gives: Host option --age is '120': it must be a whole number from 0 to
    /// 99.
    /// </summary>
    private static HostOptionsResult Bad((string value, string source) entry, string rule) =>
        HostOptionsResult.Failure($"Host option {entry.source} is '{entry.value}': it {rule}");

    /// <summary>
    /// Nothing is trimmed and only ASCII counts: "shop_1" passes, while "my shop", an accented
    /// letter or an empty string fails.
    /// </summary>
    private static bool IsChannelName(string s)
    {
        if (s.Length is 0 or > MaxChannelLength)
        {
            return false;
        }

        foreach (char c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns null on success, otherwise the error text. Keys are case-sensitive, so "--Age" is
    /// skipped as unknown, and when a key is repeated the last value wins.
    /// </summary>
    private static string? ReadArguments(string[] args, Dictionary<string, (string, string)> into)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i] ?? string.Empty;
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                continue;
            }

            // Splits at the first '=' only: "--channel=a=b" gives key "channel" and value "a=b".
            // "--age=" gives an empty value, which gets through here and is refused by the checks
            // in Parse.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? arg[2..] : arg[2..eq];
            if (Array.IndexOf(Keys, key) < 0)
            {
                continue;
            }

            string value;
            if (eq >= 0)
            {
                value = arg[(eq + 1)..];
            }
            else if (i + 1 < args.Length && !(args[i + 1] ?? string.Empty).StartsWith("--", StringComparison.Ordinal))
            {
                // Advancing i consumes the value so the loop does not look at it again. In "--age
                // -1" the "-1" is taken as the value, because only a leading "--" marks the next
                // option.
                value = args[++i] ?? string.Empty;
            }
            else
            {
                return $"Host option --{key} needs a value";
            }

            into[key] = (value, "--" + key);
        }

        return null;
    }

    private static string? ReadSettingsFile(string path, Dictionary<string, (string, string)> into)
    {
        string text;
        try
        {
            // The read below can still fail after this test, for instance when the file is locked,
            // so both stay inside the try.
            if (!File.Exists(path))
            {
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Settings file '{path}' could not be read: {e.Message}";
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            return $"Settings file '{path}' is not valid JSON: {e.Message}";
        }

        using (doc)
        {
            // EnumerateObject throws on anything but an object, so an array or a bare value has to
            // be turned away first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"Settings file '{path}' must hold a JSON object";
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (Array.IndexOf(Keys, property.Name) < 0)
                {
                    continue;
                }

                string source = $"\"{property.Name}\" in '{path}'";
                var v = property.Value;
                // Each value is reduced to the text a command line would carry, so Parse needs one
                // set of checks for both sources. The number 12 becomes "12"; 12.0 becomes "12.0",
                // which Parse then refuses as an age.
                string? value = property.Name switch
                {
                    "age" => v.ValueKind == JsonValueKind.Number ? v.GetRawText() : null,
                    "reward" => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetRawText() : null,
                    _ => v.ValueKind == JsonValueKind.String ? v.GetString() : null,
                };
                // A wrong JSON type, such as "age": "12", fails at once, even if the command line
                // also gives that key. A value of the right type but out of range is checked only
                // after merging, so an argument can override it.
                if (value is null)
                {
                    string wanted = property.Name switch
                    {
                        "age" => "a number",
                        "reward" => "true or false",
                        _ => "a string",
                    };
                    return $"Host option {source} must be {wanted}, not {v.GetRawText()}";
                }

                into[property.Name] = (value, source);
            }
        }

        return null;
    }
}
