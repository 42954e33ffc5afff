using System.Text.Json;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Levels;

/// <summary>A marker below a level's object: its path, and where to put it when the record places it.</summary>
public sealed class LevelMarker
{
    /// <summary>Path of the marker below the level's object ("StartPosition", "Markers/PickUp").</summary>
    public string Child { get; init; } = string.Empty;

    /// <summary>Position relative to the level's object, [x, y, z]; null when something else places the marker.</summary>
    public float[]? Position { get; init; }

    /// <summary>Heading in degrees around the vertical axis.</summary>
    public float Yaw { get; init; }
}

/// <summary>What a level asks of the player.</summary>
public enum LevelType
{
    Shooting,
    Rescue,
    Dual,

    /// <summary>Waves of robots; counted as a shooting level by the level setup, won by its mission.</summary>
    Battle,
}

/// <summary>
/// Everything about one level that is not geometry: its kind, kill target, string keys, timings and opening.
/// The world file (Content/Worlds) holds where things stand; this holds what the level is.
/// </summary>
public sealed class LevelRecord
{
    public const string StartMarker = "StartPosition";
    public const string PickingMarker = "PickingPosition";

    public int Index { get; init; } = -1;

    /// <summary>Name of the level's object (the handler's child); "LevelN" when left out.</summary>
    public string? Object { get; init; }

    /// <summary>String-table key of the level card's name.</summary>
    public string Name { get; init; } = string.Empty;

    /// <summary>"shooting", "rescue", "dual" or "battle".</summary>
    public string Type { get; init; } = string.Empty;

    /// <summary>Kills that win a shooting level or arm a dual one; 0 for rescue and battle levels.</summary>
    public int KillTarget { get; init; }

    /// <summary>String-table key of the objective.</summary>
    public string Objective { get; init; } = string.Empty;

    /// <summary>Seconds from the level start to the objective dialog.</summary>
    public float ObjectiveDelay { get; init; } = 10f;

    /// <summary>Seconds the opening keeps the controls hidden.</summary>
    public float ControlsDelay { get; init; } = 10f;

    /// <summary>The destruction scene that hands the camera back (a component name), or null.</summary>
    public string? Opening { get; init; }

    /// <summary>The hub gives the player camera back 2 s in, for the levels without a destruction scene.</summary>
    public bool CameraFromHub { get; init; }

    /// <summary>The mission handlers that play the level's incident and hand out its objectives.</summary>
    public List<string> Missions { get; init; } = [];

    /// <summary>The level has a person for the robot to carry.</summary>
    public bool CarriesPerson { get; init; }

    /// <summary>Where the robot starts, when the record places it rather than the world.</summary>
    public LevelMarker? StartPosition { get; init; }

    /// <summary>The pick-up marker, when the record places it rather than the world.</summary>
    public LevelMarker? PickingPosition { get; init; }

    public string ObjectName => string.IsNullOrEmpty(Object) ? $"Level{Index}" : Object;

    public LevelType Kind => Type switch
    {
        "rescue" => LevelType.Rescue,
        "dual" => LevelType.Dual,
        "battle" => LevelType.Battle,
        _ => LevelType.Shooting,
    };

    public bool IsShootingLevel => Kind is LevelType.Shooting or LevelType.Battle;

    public bool IsRescueLevel => Kind == LevelType.Rescue;

    public bool IsDualLevel => Kind == LevelType.Dual;

    /// <summary>The start marker: the record's own, or one at the level's origin for the world to move.</summary>
    public LevelMarker Start => StartPosition ?? new LevelMarker { Child = StartMarker, Position = [0f, 0f, 0f] };

    /// <summary>The pick-up marker of a regular rescue or dual level: the record's own, or one for the world to move.</summary>
    public LevelMarker? Picking(int totalLevels) =>
        PickingPosition ?? (Index <= totalLevels && Kind is LevelType.Rescue or LevelType.Dual
            ? new LevelMarker { Child = PickingMarker, Position = [0f, 0f, 0f] }
            : null);
}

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
