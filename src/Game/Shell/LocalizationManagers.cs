using SkyMech.Engine;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Shell;

/// <summary>The process-wide string tables "zh" and "en" and the current language.</summary>
public sealed class LocalizationManagers
{
    private static LocalizationManagers? _instance;

    public string language = "zh";
    public readonly Dictionary<string, string> dic1 = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> dic2 = new(StringComparer.Ordinal);

    // Missing keys already logged, by table (true: "zh").
    private readonly HashSet<(bool Zh, string Key)> reported = new();

    private LocalizationManagers()
    {
        Load("zh", dic1);
        Load("en", dic2);
    }

    public static LocalizationManagers GetInstance
    {
        get
        {
            if (_instance is null)
            {
                if (SystemLanguage.PlayerChooses)
                {
                    SystemLanguage.EnsureSaved();
                }
                else if (!PlayerPrefs.HasKey(PrefKeys.Lang))
                {
                    string channel = Constant.Instance?.getChannel() ?? "none";
                    PlayerPrefs.SetString(PrefKeys.Lang, ChannelTable.Current.StartsInEnglish(channel) ? "en" : "zh");
                }

                _instance = new LocalizationManagers();
            }

            return _instance;
        }
    }

    /// <summary>Forgets the manager so the next access builds it again (a new process, for tests).</summary>
    public static void Reset() => _instance = null;

    public void setLang(string lan) => language = lan;

    /// <summary>
    /// The text for the key in the current language; a key that table lacks shows the other language's text
    /// (logged once per key and table), and null when neither has it.
    /// </summary>
    public string? GetValue(string key)
    {
        bool zh = language == "zh";
        var table = zh ? dic1 : dic2;
        if (table.TryGetValue(key, out var v))
        {
            return v;
        }

        var other = zh ? dic2 : dic1;
        other.TryGetValue(key, out var fallback);
        if (!string.IsNullOrWhiteSpace(key) && reported.Add((zh, key)))
        {
            string tableName = zh ? "zh" : "en";
            Debug.LogWarning(fallback is null
                ? $"String table '{tableName}' has no key '{Printable(key)}', nor has the other table: the label stays empty"
                : $"String table '{tableName}' has no key '{Printable(key)}': showing the '{(zh ? "en" : "zh")}' text");
        }

        return fallback;
    }

    /// <summary>Text from a table as it may safely go into the log: no control characters, no broken bytes, short.</summary>
    public static string Printable(string text)
    {
        const int Max = 40;
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, Max));
        foreach (char c in text)
        {
            if (sb.Length == Max)
            {
                return sb.Append('…').ToString();
            }

            sb.Append(char.IsControl(c) || char.IsSurrogate(c) || c == (char)0xFFFD ? '?' : c);
        }

        return sb.ToString();
    }

    /// <summary>Reads "key=value" lines split at line feeds; bad lines are skipped with a log line.</summary>
    public static void Parse(string tableName, string text, Dictionary<string, string> into)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0 || (i == lines.Length - 1 && line.Trim().Length == 0))
            {
                continue;
            }

            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                // The line itself stays out of the log: a damaged table is any bytes at all.
                Debug.LogWarning($"String table '{tableName}' line {i + 1}: no '=', skipped ({line.Length} characters)");
                continue;
            }

            string key = line[..eq];
            int next = line.IndexOf('=', eq + 1);
            string value = next < 0 ? line[(eq + 1)..] : line[(eq + 1)..next];
            if (!into.TryAdd(key, value))
            {
                Debug.LogWarning($"String table '{tableName}' line {i + 1}: key '{Printable(key)}' repeated, skipped");
            }
        }
    }

    private static void Load(string name, Dictionary<string, string> into)
    {
        var text = Resources.LoadText(Path.Combine("Strings", name + ".txt"));
        if (text is null)
        {
            Debug.LogError($"String table '{name}' is missing: its labels show the other language");
            return;
        }

        Parse(name, text, into);
        if (into.Count == 0)
        {
            Debug.LogError($"String table '{name}' has no entries: its labels show the other language");
        }
    }
}
