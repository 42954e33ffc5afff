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

    /// <summary>The text for the key in the current language, or null when the table has no such key.</summary>
    public string? GetValue(string key)
    {
        var table = language == "zh" ? dic1 : dic2;
        return table.TryGetValue(key, out var v) ? v : null;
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
                Debug.LogWarning($"String table '{tableName}' line {i + 1}: no '=', skipped: \"{line}\"");
                continue;
            }

            string key = line[..eq];
            int next = line.IndexOf('=', eq + 1);
            string value = next < 0 ? line[(eq + 1)..] : line[(eq + 1)..next];
            if (!into.TryAdd(key, value))
            {
                Debug.LogWarning($"String table '{tableName}' line {i + 1}: key '{key}' repeated, skipped");
            }
        }
    }

    private static void Load(string name, Dictionary<string, string> into)
    {
        var text = Resources.LoadText(Path.Combine("Strings", name + ".txt"));
        if (text is null)
        {
            Debug.LogError($"String table '{name}' is missing: its labels stay empty");
            return;
        }

        Parse(name, text, into);
    }
}
