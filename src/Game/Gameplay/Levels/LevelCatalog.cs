using System.Text.Json;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Levels;

/// <summary>
/// The one catalog of levels (Content/Levels/catalog.json) that the level selection, the level setup, the
/// worlds, the openings and the hub all read. A record that breaks a rule is left out with one log line
/// naming it; the rest of the catalog stands. A file that cannot be read at all gives an empty catalog.
/// </summary>
public sealed class LevelCatalog
{
    public const string File = "Levels/catalog.json";

    /// <summary>Above this no level can be built to be won; 0 or less is never a target either.</summary>
    public const int MaxKillTarget = 200;

    public const float MaxDelay = 60f;

    /// <summary>The destruction scenes a level's opening may name.</summary>
    public static readonly string[] Openings =
        ["CutScene1", "DinoThrowFire", "secondLevelDestrucionScene", "DinoEdvasion", "FifthLevelDestrucionScene"];

    /// <summary>The mission handlers a level may name.</summary>
    public static readonly string[] MissionNames =
    [
        "AccidentHandler", "AmbulanceHandler", "RoofTopFireHandler", "petrolPumpBlastHandler", "PersonHitHandler",
        "HiestHandler", "TriosLevelHandler", "RobotBattleHandler", "TutorialHandler",
    ];

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static LevelCatalog? shipped;

    private readonly SortedDictionary<int, LevelRecord> records;

    private LevelCatalog(SortedDictionary<int, LevelRecord> records) => this.records = records;

    /// <summary>The shipped catalog, read once per process (its log lines come once, at start-up).</summary>
    public static LevelCatalog Shipped => shipped ??= Load();

    /// <summary>The records in index order.</summary>
    public IEnumerable<LevelRecord> Records => records.Values;

    /// <summary>One past the highest index with a record (0 for an empty catalog).</summary>
    public int Span => records.Count == 0 ? 0 : records.Keys.Max() + 1;

    public LevelRecord? Get(int index) => records.TryGetValue(index, out var r) ? r : null;

    public static void Reset() => shipped = null;

    public static LevelCatalog Load() => Parse(
        System.IO.File.Exists(Path.Combine(Resources.ContentRoot, File)) ? Resources.LoadText(File) : null, File);

    public static LevelCatalog Parse(string? text, string source)
    {
        var table = new SortedDictionary<int, LevelRecord>();
        if (text is null)
        {
            Debug.LogError($"Level catalog '{source}' is missing: no level can start");
            return new LevelCatalog(table);
        }

        List<JsonElement>? entries;
        try
        {
            entries = JsonSerializer.Deserialize<FileShape>(text, Json)?.Levels;
        }
        catch (JsonException e)
        {
            Debug.LogError($"Level catalog '{source}' is not valid: {e.Message}");
            return new LevelCatalog(table);
        }

        for (int i = 0; i < (entries?.Count ?? 0); i++)
        {
            var entry = entries![i];
            LevelRecord? record = null;
            string? problem;
            try
            {

                record = entry.Deserialize<LevelRecord>(Json);
                problem = record is null ? "it is empty" : Problem(record);
            }
            catch (JsonException e)
            {
                problem = e.Message;
            }

            string which = record is { Index: >= 0 } ? $"level {record.Index}" : $"entry {i}";
            if (problem is not null)
            {
                Debug.LogError($"Level catalog '{source}': {which} is left out ({problem})");
            }
            else if (!table.TryAdd(record!.Index, record))
            {
                Debug.LogError($"Level catalog '{source}': level {record.Index} appears twice, the first record is kept");
            }
        }

        return new LevelCatalog(table);
    }

    /// <summary>Why the record cannot make a level, or null when it can.</summary>
    public static string? Problem(LevelRecord r)
    {
        if (r.Index < 0)
        {
            return "it has no valid index";
        }

        if (r.Type is not ("shooting" or "rescue" or "dual" or "battle"))
        {
            return $"the type '{r.Type}' is unknown";
        }

        if (string.IsNullOrWhiteSpace(r.Name) || string.IsNullOrWhiteSpace(r.Objective))
        {
            return "it needs a name and an objective key";
        }

        bool counts = r.Kind is LevelType.Shooting or LevelType.Dual;
        if (counts && r.KillTarget is < 1 or > MaxKillTarget)
        {
            return $"a kill target of {r.KillTarget} is outside 1..{MaxKillTarget}";
        }

        if (!counts && r.KillTarget != 0)
        {
            return $"a {r.Type} level takes no kill target, it has {r.KillTarget}";
        }

        if (r.ObjectiveDelay is not (>= 0f and <= MaxDelay) || r.ControlsDelay is not (>= 0f and <= MaxDelay))
        {
            return $"its delays must lie within 0..{MaxDelay} s";
        }

        if (r.Opening is { } o && !Openings.Contains(o, StringComparer.Ordinal))
        {
            return $"the opening '{o}' is unknown";
        }

        if (r.Missions.FirstOrDefault(m => !MissionNames.Contains(m, StringComparer.Ordinal)) is { } unknown)
        {
            return $"the mission '{unknown}' is unknown";
        }

        return null;
    }

    private sealed class FileShape
    {
        public List<JsonElement>? Levels { get; init; }
    }
}
